using System.Collections;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>Pieces of the default tour on a headless runner.</summary>
public class DefaultTourTests
{
    // A desk clicked once a frame by the tour: how many clicks the limit lets through must come from the runner's
    // clock, so a slow machine and a fast one end with the same hurry on the desk.
    [Theory]
    [InlineData(0.005)]
    [InlineData(0.25)]
    public void TheHyperClicksCountTheSameWhateverAFrameTakesInRealTime(double realFrameSeconds)
    {
        string folder = Path.Combine(Path.GetTempPath(), "tobrisca-tourclicks-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var app = EngineApp.Headless(1280, 720, services: new EngineServices(new EngineLog(_ => { }), new DataFolder(Path.Combine(folder, "data"))));
            ((HeadlessHost)app.Host).DefaultFrameSeconds = realFrameSeconds;
            var state = new GameState();
            var room = HouseRig.Add(state, "long", 1, 0, width: 2);
            var desk = HouseRig.Put(state, room, "worker_desk", 2, 2);
            var game = new GameContext(app.Scene, ["-captureDir", Path.Combine(folder, "capture")], app);
            game.UseBackend(new LocalBackend(HouseRig.Rules, state, new SystemRandom(3)));
            var d = game.Attach(app.Scene.Create("Director"), new DemoDirector { StartScene = Scene });
            IEnumerator Scene(DemoDirector d)
            {
                // a few frames first, as the tour has run for a while before it clicks
                yield return d.Frames(10);
                yield return new DefaultTour(d).HyperClicks(desk.id!, DefaultTour.HyperClickCount);
                d.End("end: frames " + d.frame, dumpState: false);
            }
            for (int i = 0; i < 200 && app.Host.RunFrame(); i++) { }
            Assert.Equal("end: frames 0", d.EndReason);

            // at 1/30 s a frame the 40 clicks span 1.3 s: eight go through in the first second, eight more once
            // the first ones are a second old, and the rest find the limit full
            var e = HouseRig.Rules.economy!;
            Assert.Equal(8, e.maxClicksPerSecond);
            Assert.Equal(16 * e.hyperSecondsPerClick, desk.hyperSeconds);
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }
}
