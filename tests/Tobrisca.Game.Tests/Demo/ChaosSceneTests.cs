using System.Text.RegularExpressions;

namespace Tobrisca.Game.Tests;

/// <summary>The chaos scene in a window: the lift, the stairs, a door and a fight.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class ChaosSceneTests(SceneRuns runs)
{
    [SkippableFact]
    public async Task TheChaosSceneSendsCatsThroughTheHouseAndIntoAFight()
    {
        var run = await runs.Window("chaos");
        run.CheckCommon();
        Assert.Equal("elevator ride: True", run.Line("elevator ride: "));
        Assert.Equal("stairs: True", run.Lines("stairs: ").First());
        Assert.NotEmpty(run.Lines("lift: floor "));
        // the rider and the climber are in the room they were sent to, whether or not they still walk in it
        var ride = Regex.Match(run.Line("after the ride: "), @"^after the ride: room (m\d+) \(wanted (m\d+)\) · rides \d+, ");
        Assert.True(ride.Success && ride.Groups[1].Value == ride.Groups[2].Value, run.Line("after the ride: "));
        var climb = Regex.Match(run.Line("after the stairs: "), @"^after the stairs: room (m\d+) \(wanted (m\d+)\)$");
        Assert.True(climb.Success && climb.Groups[1].Value == climb.Groups[2].Value, run.Line("after the stairs: "));
        var door = run.Lines("door: ").ToList();
        // the door is at rest when the victim takes its place behind it, so the walker's push knocks it over
        Assert.Equal(new[] { "door: True", "door: knocked over" }, door);
        Assert.Matches(@"^fight: \(-?\d+\.\d, -?\d+\.\d, -?\d+\.\d\)$", run.Line("fight: "));
        foreach (var still in new[] { "c11-ascensor-espera", "c12-ascensor-dentro", "c13-ascensor-llega", "c21-escalera", "c22-escalera-arriba", "c31-puerta-golpe", "c32-puerta-mareado", "c41-pelea", "c42-pelea-ganador" })
            Assert.Contains(still, run.Stills.Keys);
        // riders, waiting cats and walkers that share a route keep out of each other beyond a moment
        Assert.StartsWith("overlap: sustained 0,", run.Line("overlap: "));
        Assert.StartsWith("end: frames ", run.End);
    }
}
