using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class HyperSparksTests
{
    // working, the station's boost seconds, the cat shown; the bursts over one second of frames
    [Theory]
    [InlineData(true, 30.0, true, 5)]
    [InlineData(true, 0.0, true, 0)]
    [InlineData(false, 30.0, true, 0)]
    [InlineData(true, 30.0, false, 0)]
    public void OnlyAShownCatWorkingAtABoostedStationSparks(bool working, double hyper, bool shown, int bursts)
    {
        var scene = new Scene();
        var sparks = scene.Create("Crowd").AddComponent<HyperSparks>();
        var cat = scene.Create("Cat");
        cat.ActiveSelf = shown;
        var a = new CatCrowd.Agent { go = cat, working = working, station = new ItemInstance { id = "s1", hyperSeconds = hyper } };
        // 30 frames of a second: a burst every 0.18 s, so every sixth frame, the first at once
        for (int i = 0; i < 30; i++) sparks.Step([a], 1 / 30f);
        Assert.Equal(bursts, sparks.Bursts);
    }

    [Fact]
    public void TheBoostRunningOutStopsTheSparks()
    {
        var scene = new Scene();
        var sparks = scene.Create("Crowd").AddComponent<HyperSparks>();
        var station = new ItemInstance { id = "s1", hyperSeconds = 5 };
        var a = new CatCrowd.Agent { go = scene.Create("Cat"), working = true, station = station };
        sparks.Step([a], 1);
        int before = sparks.Bursts;
        station.hyperSeconds = 0;
        for (int i = 0; i < 10; i++) sparks.Step([a], 1);
        Assert.Equal(1, before);
        Assert.Equal(before, sparks.Bursts);
    }
}
