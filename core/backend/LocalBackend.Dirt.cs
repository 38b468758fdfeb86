/*
 * Cleans litter boxes and dirt spots and scatters new spots. Cleaning a box resets its use count,
 * while cleaning a spot drops it from the state's dirt list and may pay cookies. AddDirt draws the
 * squares itself and checks them with SpotNear, whereas DebugSpawnDirt leaves the choice to
 * HouseSim.
 */
namespace Tobrisca.Core;

// Litter boxes and dirt spots: the player's cleaning and the tutorial's and debug menu's dirt.
public partial class LocalBackend
{
    /// <summary>
    /// Caps the random draws of one AddDirt call, so a room with no suitable square left ends with
    /// fewer spots instead of looping for ever.
    /// </summary>
    private const int AddDirtTries = 600;

    public OpResult CleanLitter(string itemId)
    {
        PlotLogic.FindItemModule(State, itemId, out var item);
        if (item == null || !Litter.IsBox(Rules, item)) return OpResult.Fail("Eso no es un arenero");
        if (Rules.ItemOf(item)!.litterUses <= 0) return OpResult.Fail("Este arenero se limpia solo");
        item.litterUsed = 0;
        Notify();
        return OpResult.Ok("Arenero limpio");
    }

    public OpResult CleanSpot(string spotId)
    {
        var s = State;
        int i = s.dirt.FindIndex(d => string.Equals(d.id, spotId, StringComparison.Ordinal));
        if (i < 0) return OpResult.Fail("No encontrado");
        var spot = s.dirt[i];
        s.dirt.RemoveAt(i);
        int pay = Rules.economy!.dirtClickCookies;
        // Sabotage spots pay nothing, and the message below follows the same flag.
        if (!spot.attack) s.cookies += pay;
        Notify();
        return spot.attack
            ? OpResult.Ok("Mancha del sabotaje limpia")
            : OpResult.Ok("+" + PlayerText.Num(pay) + " cookies");
    }

    /// <summary>Scatters spots over the room's free floor, never two next to each other; no spot limit.</summary>
    public OpResult AddDirt(string moduleId, int count)
    {
        var s = State;
        var m = PlotLogic.Module(s, moduleId);
        if (m == null) return OpResult.Fail("No encontrado");

        var g = DecorLogic.Grid(Rules, m);
        var blocked = DecorLogic.FloorBlocked(Rules, m, null);
        int added = 0;
        for (int tries = 0; added < count && tries < AddDirtTries; tries++)
        {
            int x = rng.Next(g.W), y = rng.Next(g.D);
            if (!HouseSim.FreeSquare(g, blocked, x, y) || SpotNear(s, m.id, x, y)) continue;
            HouseSim.AddSpot(s, m, x, y);
            added++;
        }
        Notify();
        return OpResult.Ok(PlayerText.Num(added) + " desechos");
    }

    public int DebugSpawnDirt(string moduleId, int count)
    {
        var m = PlotLogic.Module(State, moduleId);
        if (m == null) return 0;
        int made = 0;
        // Makes count attempts and repeats none that fails, so the result can be lower than count.
        for (int n = 0; n < count; n++)
            if (HouseSim.SpawnDirt(Rules, State, m, rng)) made++;
        Notify();
        return made;
    }

    private static bool SpotNear(GameState s, string? moduleId, int x, int y)
    {
        // Diagonals count as near: a spot at (3, 3) rules out x 2 to 4 with y 2 to 4. The long
        // casts keep extreme coordinates from overflowing.
        foreach (var d in s.dirt)
            if (string.Equals(d.moduleId, moduleId, StringComparison.Ordinal)
                && Math.Abs((long)d.gx - x) <= 1 && Math.Abs((long)d.gy - y) <= 1) return true;
        return false;
    }
}
