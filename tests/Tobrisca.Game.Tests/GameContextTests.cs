/*
 * Checks what a GameContext hands to its views and that two contexts stay apart. The first test
 * works on a bare HeadlessHost scene: Probe derives from GameView, and Attach has to give it its
 * context and run OnInit a single time. The second boots whole games through ShellHarness, each
 * over its own folder, then changes one and looks for traces in the others. The settings files are
 * written before Boot, because booting is what reads them.
 */
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class GameContextTests
{
    sealed class Probe : GameView
    {
        public int Inits;
        public GameContext Seen => Game;
        protected override void OnInit() => Inits++;
    }

    [Fact]
    public void AViewStartsOnceWithItsContextAndNotWithout()
    {
        using var host = new HeadlessHost();
        var game = new GameContext(host.Scene);
        var loose = host.Scene.Create("Loose").AddComponent<Probe>();
        Assert.False(loose.Started);
        // AddComponent alone gives the view no context, so reading Game through Seen throws
        // instead of returning null.
        Assert.Throws<InvalidOperationException>(() => loose.Seen);

        var probe = game.Attach<Probe>(host.Scene.Create("Probe"));
        Assert.True(probe.Started);
        Assert.Equal(1, probe.Inits);
        Assert.Same(game, probe.Seen);
        // A second Init is refused, and the count below shows that it throws before OnInit can run
        // again.
        Assert.Throws<InvalidOperationException>(() => probe.Init(game));
        Assert.Equal(1, probe.Inits);
        Assert.Throws<InvalidOperationException>(() => game.Backend); // set by the boot, not before
    }

    [Fact]
    public void TwoGamesInOneProcessShareNothing()
    {
        using var a = new ShellHarness();
        using var b = new ShellHarness();
        File.WriteAllText(Path.Combine(a.Folder, SettingsStore.FileName), "{ \"tb.fx.fps\": 30 }");
        File.WriteAllText(Path.Combine(b.Folder, SettingsStore.FileName), "{ \"tb.fx.fps\": 60 }");
        var ga = a.Boot();
        var gb = b.Boot();
        Assert.True(ga.Ready && gb.Ready);
        Assert.Equal((30, 60), (ga.Settings.FpsLimit, gb.Settings.FpsLimit));
        Assert.NotSame(ga.Palette, gb.Palette);
        Assert.NotSame(ga.Palette.Solid(Palette.Select), gb.Palette.Solid(Palette.Select));
        Assert.NotSame(ga.Assets, gb.Assets);
        Assert.NotSame(ga.Fonts.Default, gb.Fonts.Default);

        ga.Pointer.ShowTouches = true;
        Assert.False(gb.Pointer.ShowTouches);
        ga.Saves.Save();
        Assert.True(File.Exists(Path.Combine(a.Folder, SaveFile.FileName)));
        Assert.False(File.Exists(Path.Combine(b.Folder, SaveFile.FileName)));

        // a third boot whose rules are broken says so in its own log only, and the others run on
        using var c = new ShellHarness();
        c.RulesOverride["Rules/rules"] = "{ not json";
        var gc = c.Boot();
        Assert.False(gc.Ready);
        Assert.Contains(c.Log, l => l.StartsWith("Tobrisca: the rules could not be loaded.", StringComparison.Ordinal));
        Assert.DoesNotContain(a.Log, l => l.Contains("rules could not be loaded"));
        // At 3600 times the speed, one second of frames is enough to move gameHours, so a still
        // runs after c has failed.
        ga.Clock.timeScale = 3600;
        double hours = ga.State.gameHours;
        a.RunSeconds(1);
        Assert.True(ga.State.gameHours > hours);
    }
}
