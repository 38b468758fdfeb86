using System.Collections;
using System.Globalization;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class StationUpgradesScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunStationUpgrades();

    /// <summary>Cookies the first, partial investment puts into the desk.</summary>
    public const double PartialInvestment = 40;

    /// <summary>
    /// The station upgrades scene, with the simulation paused throughout: a worker desk at level 1, its upgrade
    /// window, a partial and then the full investment without the materials, the upgrade once they are there,
    /// the list of levels, and the desk's look at levels 4 and 7.
    /// </summary>
    public IEnumerator RunStationUpgrades()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var S = Game.State;
        var ix = Game.Interaction;
        var hud = Game.Hud;
        SampleHouseSetUp(cats: DefaultCats);
        b.DebugSetFreeBuild(false);

        Game.Clock.paused = true;
        if (UpgradeDesk(S) is not ({ } room, { id: { } id } desk))
        {
            Log("no worker desk");
            End(UpgradesEndLine(0), dumpState: false);
            yield break;
        }
        var cost = PrepareDesk(b, room, desk);
        for (int i = 0; i < 3; i++) yield return null;

        capturing = true;
        hud.Close();
        ix.SelectStation(id);
        ix.FocusRoom();
        Game.Rig.SnapNow();
        yield return Frames(24);
        yield return Still("m0-estacion");

        hud.OpenStationUpgrade(id);
        yield return Frames(24);
        yield return Still("m1-panel");

        Log("partial investment: " + (b.InvestStation(id, PartialInvestment).ok ? "True" : "False"));
        yield return Frames(24);
        yield return Still("m2-invertido");

        Log("full investment: " + (b.InvestStation(id, cost?.cookies ?? 0).ok ? "True" : "False"));
        yield return Frames(24);
        yield return Still("m3-faltan-materiales");

        b.DebugAddMaterials(10);
        hud.UpgradeSelectedStation();
        yield return Frames(5);
        yield return Still("m4-mejorado");

        yield return Frames(18);
        Driver.StationUpgradeTab(1);
        yield return Frames(24);
        yield return Still("m5-niveles");

        hud.Close();
        foreach (var (level, still) in new[] { (4, "m6-aspecto-nv4"), (7, "m7-aspecto-nv7") })
        {
            b.DebugSetStationLevel(id, level);
            // the level is set by hand, not raised: the toast of the last real upgrade no longer says it
            Driver.ClearToasts();
            ix.ClearSelection();
            ix.SelectModule(room.id);
            ix.FocusRoom();
            Game.Rig.SnapNow();
            yield return Frames(24);
            yield return Still(still);
        }
        End(UpgradesEndLine(desk.level), dumpState: false);
    }

    private string UpgradesEndLine(int level) =>
        string.Format(CultureInfo.InvariantCulture, "end: station level {0}, cats {1}, frames {2}", level, Collection.InHouse(Game.State), frame);

    /// <summary>
    /// The worker desk to upgrade: the first in a room other than the lobby, else the lobby's; none when the
    /// house has no desk at all.
    /// </summary>
    public static (ModuleInstance Room, ItemInstance Desk)? UpgradeDesk(GameState s)
    {
        foreach (bool lobbyToo in new[] { false, true })
            foreach (var m in s.modules)
            {
                if (!lobbyToo && m.def == "lobby") continue;
                foreach (var it in m.items)
                    if (it.def == "worker_desk") return (m, it);
            }
        return null;
    }

    /// <summary>
    /// The desk back at level 1 with a cat of its room at it, and the bag without any of the materials its next
    /// level asks for, so that the full investment still lacks them. Returns that level's price.
    /// </summary>
    public static StationLevelCost? PrepareDesk(IGameBackend b, ModuleInstance room, ItemInstance desk)
    {
        var s = b.State;
        b.DebugSetStationLevel(desk.id!, 1);
        if (Crafting.CatAt(s, desk) is null && s.cats.FirstOrDefault(c => c.moduleId == room.id) is { id: { } cat })
            b.AssignCatToStation(cat, desk.id!);
        var cost = StationLevels.Cost(b.Rules, 2);
        if (cost is not null)
            foreach (var key in cost.materials.Keys) s.inventory.Remove(key);
        // adds nothing, but tells the views the bag changed
        b.DebugAddCookies(0);
        return cost;
    }
}
