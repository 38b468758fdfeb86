namespace Tobrisca.Core;

/// <summary>Station levels 1 to 10: speed, queue length, jar size, look and the price of each level.</summary>
public static class StationLevels
{
    public const int Max = 10;

    // --- Speed and jar capacity, used by production and the views ---

    public static int Clamp(int level) => Math.Max(1, Math.Min(Max, level));

    public static double Speed(int level) => 1 + 0.08 * (Clamp(level) - 1);

    /// <summary>Starting level of a station placed in a room of that level.</summary>
    public static int FromRoom(int roomLevel) => roomLevel >= 3 ? 7 : roomLevel == 2 ? 4 : 1;

    public static int QueueSize(int level, int craftQueueSize)
    {
        int l = Clamp(level);
        return craftQueueSize + (l > 3 ? 1 : 0) + (l > 7 ? 1 : 0);
    }

    public static int QueueSize(RulesData r, int level) => QueueSize(level, r.economy!.craftQueueSize);

    /// <summary>Model tier in the house view: 0 for levels 1 to 3, 1 for 4 to 6, 2 from 7.</summary>
    public static int Look(int level)
    {
        int l = Clamp(level);
        return l >= 7 ? 2 : l >= 4 ? 1 : 0;
    }

    public static double JarCapacity(RulesData r, double speed, int level) =>
        Economy.JarCapacity(r, speed * (1 + 0.1 * (Clamp(level) - 1)));

    /// <summary>The jar cap of a worker desk for the cat seated there now (speed 1 when nobody is).</summary>
    public static double JarCapacity(RulesData r, GameState s, ItemInstance station)
    {
        double speed = 1;
        var cat = Crafting.CatAt(s, station);
        if (cat != null)
        {
            int skill = Economy.SkillForTool(r, cat.tools[(int)Profession.Worker]);
            speed = Food.WorkFactor(r, cat) * (Economy.Speed(r, skill) * (1 + Buffs.Bonus(s, cat)));
        }
        return JarCapacity(r, speed, station.level);
    }

    // --- Prices, checks and the repair of loaded levels ---

    /// <summary>The price of reaching the target level; null above the priced levels.</summary>
    public static StationLevelCost? Cost(RulesData r, int targetLevel)
    {
        if (targetLevel < 2 || targetLevel > Max) return null;
        var list = r.economy!.stationLevels;
        int i = targetLevel - 2;
        return i < list.Count ? list[i] : null;
    }

    /// <summary>What the bag lacks of the cost's materials, e.g. "3 Madera, 1 Tela"; empty when nothing.</summary>
    public static string Missing(RulesData r, GameState s, StationLevelCost cost)
    {
        var parts = new List<string>();
        foreach (var (key, need) in cost.materials)
        {
            int have = Bag.Count(s, key);
            if (have < need) parts.Add(PlayerText.Num(need - have) + " " + Bag.Name(r, key));
        }
        return string.Join(", ", parts);
    }

    public static Check CanInvest(RulesData r, GameState s, ItemInstance? item, double amount)
    {
        if (!IsStation(r, item)) return Check.Fail("Mesa no encontrada");
        var cost = Cost(r, item!.level + 1);
        if (cost == null) return Check.Fail("¡Nivel máximo!");
        if (!double.IsFinite(amount) || amount <= 0) return Check.Fail("Elige cuántas galletas invertir");
        // Only what the bar lacks is ever taken, so that is what must be affordable.
        amount = Math.Min(amount, Math.Max(0, cost.cookies - item.invested));
        if (amount <= 0) return Check.Fail("La barra ya está llena");
        if (amount > s.cookies) return Check.Fail("No tienes suficientes galletas");
        return Check.Pass;
    }

    public static Check CanUpgrade(RulesData r, GameState s, ItemInstance? item)
    {
        if (!IsStation(r, item)) return Check.Fail("Mesa no encontrada");
        var cost = Cost(r, item!.level + 1);
        if (cost == null) return Check.Fail("¡Nivel máximo!");
        if (item.invested < cost.cookies) return Check.Fail("Llena la barra de galletas primero");
        string missing = Missing(r, s, cost);
        if (missing.Length > 0) return Check.Fail("Falta: " + missing);
        return Check.Pass;
    }

    /// <summary>Gives old saves their room's starting level and brings levels and bars back in range.</summary>
    public static void Migrate(RulesData r, GameState s)
    {
        foreach (var m in s.modules)
        {
            foreach (var item in m.items)
            {
                if (!IsStation(r, item)) continue;
                item.level = item.level <= 0 ? FromRoom(m.roomLevel) : Clamp(item.level);
                var cost = Cost(r, item.level + 1);
                item.invested = cost == null || double.IsNaN(item.invested)
                    ? 0
                    : Math.Max(0, Math.Min(cost.cookies, item.invested));
            }
        }
    }

    public static bool IsStation(RulesData r, ItemInstance? item) =>
        item != null && r.ItemOf(item)?.kind == ItemKind.Station;
}
