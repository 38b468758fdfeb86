using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class HudToastTests
{
    [Theory]
    [InlineData("¡Nuevo gatito!", "¡Nuevo gatito!")]
    [InlineData("Faltan galletas: 5", "Faltan galletas:")]
    [InlineData("Un gato se aburre en la cocina", "Un gato se abu")]
    [InlineData("Una frase larga sin signos hasta aquí: 3", "Una frase larg")]
    [InlineData("Corto", "Corto")]
    public void KindIsTheLeadUpToAnEarlyMarkElseFourteenCharacters(string text, string kind) =>
        Assert.Equal(kind, Hud.KindOf(text));

    [Fact]
    public void TheGuiPassAllocatesNothingOutsideItsDrawing()
    {
        using var app = EngineApp.Headless();
        var hud = new GameContext(app.Scene, app: app).Attach<Hud>(app.Scene.Create("hud"));
        app.Host.RunFrame();
        hud.Toast("Faltan galletas: 5");
        hud.DrawGui(); // outside a GUI pass: only the bookkeeping runs
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) hud.DrawGui();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Single(hud.toasts);
    }

    [Fact]
    public void RepeatsMergeIntoTheNewestOfTheirKindAndOnlyThreeStay()
    {
        using var app = EngineApp.Headless();
        var game = new GameContext(app.Scene, app: app);
        // the interface draws once the game has a state
        var rules = SampleHouses.ShippedRules();
        game.UseBackend(new LocalBackend(rules, LocalBackend.NewGame(rules, new SystemRandom(1)), new SystemRandom(1)));
        var hud = game.Attach<Hud>(app.Scene.Create("hud"));
        app.Host.RunFrame();

        hud.Toast(null);
        hud.Toast("");
        Assert.Empty(hud.toasts);

        hud.Toast("Faltan galletas: 5");
        hud.Toast("Faltan galletas: 7");
        hud.Toast("Faltan galletas: 9");
        var only = Assert.Single(hud.toasts);
        Assert.Equal("Faltan galletas: 9  (×3)", only.Text);

        hud.Toast("Un gato se aburre en la cocina");
        hud.Toast("Un gato se aburre en el baño");
        Assert.Equal(2, hud.toasts.Count);
        Assert.Equal("Un gato se aburre en el baño  (×2)", hud.toasts[1].Text);

        hud.Toast("¡Nuevo gatito!");
        hud.Toast("Llegó una carta");
        Assert.Equal(["Un gato se aburre en el baño  (×2)", "¡Nuevo gatito!", "Llegó una carta"], hud.toasts.Select(t => t.Text));

        // 4 s of real time later the message is gone and a repeat starts afresh
        app.Host.RunFrames(250);
        hud.Toast("Llegó una carta");
        Assert.Equal("Llegó una carta", Assert.Single(hud.toasts).Text);
        app.Host.RunFrame();
        Assert.Contains("Llegóunacarta", app.LastGui.AllText());
    }
}

public class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "-demoQuality", "low" }, 0)]
    [InlineData(new[] { "-x", "-demoQuality", "MEDIUM" }, 1)]
    [InlineData(new[] { "-demoQuality", "ultra" }, 2)]
    [InlineData(new[] { "-demoQuality" }, 2)]
    [InlineData(new string[0], 2)]
    public void StartQualityFollowsTheSwitchByPosition(string[] args, int level) =>
        Assert.Equal(level, GameBootstrap.StartQuality(args, new EngineLog()));

    [Theory]
    [InlineData(new[] { "-captureLoading", "a.png" }, "a.png")]
    [InlineData(new[] { "a.png", "-captureLoading" }, null)]
    [InlineData(new[] { "-captureLoadingX", "a.png" }, null)]
    public void ASwitchValueIsTheNextArgument(string[] args, string? value) =>
        Assert.Equal(value, CommandLine.Value(args, "-captureLoading"));
}
