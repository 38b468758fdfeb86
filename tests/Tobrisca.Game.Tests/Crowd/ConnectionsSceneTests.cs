/*
 * Reads the results of a windowed "connections" run, supplied by the shared scene fixture, rather
 * than driving the game itself. The stills and log lines are checked first, then the saved state
 * is parsed under the house rules to confirm the portal links the log reported.
 */
using System.Text.RegularExpressions;

namespace Tobrisca.Game.Tests;

/// <summary>The connections scene in a window: its stills, the lost room joined by portals, and its log lines.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class ConnectionsSceneTests(SceneRuns runs)
{
    [SkippableFact]
    public async Task TheConnectionsSceneJoinsTheLostRoomByPortalsAndTakesItsStills()
    {
        var run = await runs.Window("connections");
        run.CheckCommon();
        // The whole list is compared, so an extra still fails as well as a missing one. Ordinal
        // order puts "34-portal" before "34b-portal-esperando", because '-' sorts before 'b'.
        Assert.Equal(
        [
            "29-escalera-vista-previa", "30-paleta-conexiones", "31-casa-conectada", "32-escalera-gatos", "33-ascensor",
            "34-portal", "34b-portal-esperando", "35-casa-con-portales",
        ], run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.StartsWith("room with no connection: True ", run.Line("room with no connection: "));
        Assert.Matches(new Regex(@"^cats \d+, unconnected rooms 1$"), run.Line("cats "));
        Assert.Equal(
            ["portal in small (0,2): ok", "portal in small (5,3): ok", "portal in long (1,-2): ok"],
            run.Lines("portal in "));
        Assert.Matches(new Regex(@"^fourth portal in the lobby: paired with i\d+$"), run.Line("fourth portal in the lobby: "));
        Assert.Equal("unconnected after portals: 0", run.Line("unconnected after portals: "));
        Assert.StartsWith("end: frames ", run.End);

        // the four portals stand in two pairs, each pointing at the other
        var state = run.State(HouseRig.Rules);
        var portals = state.modules.SelectMany(m => m.items).Where(i => i.def == "portal").ToList();
        Assert.Equal(4, portals.Count);
        // Single throws if a link names no portal or several, so a dangling link fails here too.
        Assert.All(portals, p => Assert.Equal(p.id, portals.Single(q => q.id == p.link).link));
    }
}
