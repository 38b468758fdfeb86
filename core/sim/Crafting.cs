namespace Tobrisca.Core;

/// <summary>Craft queues and construction. The worker queries come first; the passes are filled in with crafting.</summary>
public static class Crafting
{
    // --- Worker queries, shared by production, assignment and the views ---

    /// <summary>The station's worker: the first cat in state order seated there.</summary>
    public static CatInstance? CatAt(GameState s, ItemInstance? station)
    {
        if (station?.id == null) return null;
        foreach (var c in s.cats)
            if (string.Equals(c.stationId, station.id, StringComparison.Ordinal)) return c;
        return null;
    }

    /// <summary>The cat can work now: in a room, home, healthy, rested, not pregnant and grown up.</summary>
    public static bool Present(GameState s, CatInstance? cat)
    {
        if (cat == null) return false;
        double now = s.gameHours;
        return cat.moduleId != null && cat.expedition == null && cat.injuredUntil <= now
            && now >= cat.restUntil && cat.pregnancy == null && now >= cat.growingUntil;
    }

    /// <summary>A worker desk with queued jobs crafts instead of filling its jar.</summary>
    public static bool WorkerBusy(ItemInstance desk) => desk.queue.Count > 0;

    // --- Passes of the house step ---

    /// <summary>Advances every staffed craft queue by one slice.</summary>
    /// <remarks>Placeholder: changes nothing until crafting arrives.</remarks>
    public static void Step(RulesData r, GameState s, double h, double morale, List<string>? events)
    {
    }

    /// <summary>Advances the current building site or room upgrade by one slice.</summary>
    /// <remarks>Placeholder: changes nothing until construction arrives.</remarks>
    public static void Construction(RulesData r, GameState s, double h, double morale, List<string>? events)
    {
    }
}
