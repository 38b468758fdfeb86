namespace Tobrisca.Core;

/// <summary>Queries about raising a room's level: the next upgrade, its materials, its hours and whether it may start.</summary>
public static class Rooms
{
    /// <summary>The first upgrade in list order that reaches the room's level + 1; null at the top level.</summary>
    public static RoomUpgrade? Next(RulesData rules, ModuleInstance room)
    {
        var upgrades = rules.economy?.roomUpgrades;
        if (upgrades == null) return null;
        long wanted = (long)room.roomLevel + 1;
        foreach (var up in upgrades)
            if (up != null && up.level == wanted) return up;
        return null;
    }

    /// <summary>Materials per plot cell times the room's cells, in the upgrade's order.</summary>
    public static Dictionary<string, int> Cost(RulesData rules, ModuleInstance room, RoomUpgrade up)
    {
        var cost = new Dictionary<string, int>();
        // Sizes come from saves: multiply in long and cap, so a huge room costs "too much", never a wrapped amount.
        long cells = Math.Max(0L, (long)room.width * room.height);
        foreach (var (key, qty) in up.perCell)
        {
            long total = qty * cells;
            cost[key] = (int)Math.Clamp(total, int.MinValue, int.MaxValue);
        }
        return cost;
    }

    public static double UpgradeHours(RulesData rules, GameState state, RoomUpgrade up) =>
        state.freeBuild ? 0 : up.hours * PlotLogic.EarlyBuildFactor(rules, state);

    public static Check CanUpgrade(RulesData rules, GameState state, ModuleInstance? room)
    {
        if (room == null) return Check.Fail("No encontrado");
        if (Navigation.IsConnector(rules, room)) return Check.Fail("Las escaleras y los ascensores no tienen niveles");
        if (room.buildHoursLeft > 0) return Check.Fail("Primero tiene que terminarse la obra");
        if (room.upgradeHoursLeft > 0) return Check.Fail("Ya se está mejorando");
        var up = Next(rules, room);
        if (up == null) return Check.Fail("Ya está en el nivel más alto");
        if (state.freeBuild) return Check.Pass;
        foreach (var (key, qty) in Cost(rules, room, up))
        {
            int have = Bag.Count(state, key);
            if (have < qty)
                return Check.Fail("Falta: " + PlayerText.Num((long)qty - have) + " " + Bag.Name(rules, key));
        }
        return Check.Pass;
    }
}
