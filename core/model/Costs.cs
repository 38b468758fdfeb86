namespace Tobrisca.Core;

/// <summary>Prices of rooms and items, checked against and taken from the player's means.</summary>
public static class Costs
{
    // Products such as 50 × 1.1 land a hair above the whole number in doubles; that hair must not round up.
    private const double RoundingTolerance = 1e-9;

    public static Cost Module(RulesData r, GameState s, ModuleDef def)
    {
        if (def.id != null && s.freeModules.TryGetValue(def.id, out var freeCount) && freeCount >= 1)
            return new Cost { free = true };

        int n = 0;
        if (def.connector == null)
        {
            foreach (var m in s.modules)
                if (m.def == def.id) n++;
        }
        double step = r.economy?.moduleCostStep ?? 0.25;
        double factor = 1 + step * n;

        var cost = new Cost { cookies = def.cookies };
        foreach (var (id, qty) in def.materials)
            cost.materials[id] = CeilScaled(qty, factor);
        return cost;
    }

    public static Cost Times(Cost c, int n)
    {
        if (c.free) return c;
        var cost = new Cost { cookies = c.cookies * n };
        foreach (var (id, qty) in c.materials)
            cost.materials[id] = qty * n;
        return cost;
    }

    public static Cost Item(ItemDef def)
    {
        var cost = new Cost { cookies = def.cookies };
        foreach (var (id, qty) in def.materials)
            cost.materials[id] = qty;
        return cost;
    }

    public static bool CanAfford(GameState s, Cost c)
    {
        if (c.free || s.freeBuild) return true;
        if (s.cookies < c.cookies) return false;
        foreach (var (id, qty) in c.materials)
        {
            // A material listed with nothing to pay is met even when the bag lacks the key.
            if (qty > 0 && Bag.Count(s, id) < qty) return false;
        }
        return true;
    }

    /// <summary>"Falta: " and what is short; with the rules, materials are named as the player knows them.</summary>
    public static string Missing(GameState s, Cost c, RulesData? rules = null)
    {
        var parts = new List<string>();
        if (s.cookies < c.cookies)
            parts.Add(PlayerText.Num(c.cookies - Math.Truncate(s.cookies)) + " cookies");
        foreach (var (id, qty) in c.materials)
        {
            int have = Bag.Count(s, id);
            if (have < qty)
                parts.Add(PlayerText.Num(qty - have) + " " + (rules != null ? Bag.Name(rules, id) : id));
        }
        return "Falta: " + string.Join(", ", parts);
    }

    public static void Pay(GameState s, Cost c)
    {
        if (c.free || s.freeBuild) return;
        s.cookies -= c.cookies;
        foreach (var (id, qty) in c.materials)
        {
            // Straight on the count, not through Bag.Add: a material used up keeps its key at 0, so the bag's
            // key order (which the market's refresh pool follows) does not change under the player.
            bool had = s.inventory.TryGetValue(id, out int held);
            if (had || qty > 0) s.inventory[id] = held - qty;
        }
    }

    /// <summary>The smallest whole number not below qty × factor, with exact products kept exact.</summary>
    public static int CeilScaled(int qty, double factor)
    {
        double v = qty * factor;
        double nearest = Math.Round(v);
        if (Math.Abs(v - nearest) <= RoundingTolerance * Math.Max(1.0, Math.Abs(v)))
            return (int)nearest;
        return (int)Math.Ceiling(v);
    }
}
