using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class HudWindowTests
{
    /// <summary>A window that writes down what the frame gave it.</summary>
    sealed class Recorder(HudWindow id, string? title) : FeatureWindow
    {
        public override HudWindow Id => id;
        public override string? Title => title;
        public readonly List<(GuiRect content, float scale)> Draws = [];
        public override void Draw(GuiSystem gui, GuiRect content) => Draws.Add((content, gui.Matrix.M11));
    }

    static (EngineApp app, Hud hud) Interface(int width, int height)
    {
        var app = EngineApp.Headless(width, height);
        var game = new GameContext(app.Scene, app: app);
        // the interface draws once the game has a state
        var rules = SampleHouses.ShippedRules();
        game.UseBackend(new LocalBackend(rules, LocalBackend.NewGame(rules, new SystemRandom(1)), new SystemRandom(1)));
        PaperLook.Keep(game.Assets);
        return (app, game.Attach<Hud>(app.Scene.Create("Hud")));
    }

    [Fact]
    public void TheRegistryKeepsOneWindowPerIdAndRefusesNoneAndTwins()
    {
        var (app, hud) = Interface(1280, 720);
        using var _ = app;
        // a registry of its own, so the game's windows do not count
        var windows = new HudWindows(hud);
        var shop = new Recorder(HudWindow.Market, "Mercado de jugadores");
        windows.Register(shop);
        Assert.Same(shop, windows[HudWindow.Market]);
        Assert.Same(shop, windows.Get<Recorder>());
        Assert.Null(windows[HudWindow.Breeding]);
        Assert.Throws<InvalidOperationException>(() => windows.Register(new Recorder(HudWindow.Market, "Otro mercado")));
        Assert.Throws<ArgumentException>(() => windows.Register(new Recorder(HudWindow.None, null)));
        Assert.Same(shop, windows[HudWindow.Market]);
    }

    [Fact]
    public void EveryWindowOfTheGameIsRegisteredUnderItsOwnIdWhenTheInterfaceStarts()
    {
        var (app, hud) = Interface(1280, 720);
        using var _ = app;
        var classes = typeof(FeatureWindow).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(FeatureWindow)) && !t.IsAbstract).ToList();
        Assert.Equal(classes.Count, hud.Windows.All.Count);
        foreach (var t in classes) Assert.Single(hud.Windows.All, w => w.GetType() == t);
        Assert.Equal(hud.Windows.All.Count, hud.Windows.All.Select(w => w.Id).Distinct().Count());
    }

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    public void TheOpenWindowDrawsInItsFrameOnTheCanvasAndOpeningItAgainClosesIt(int width, int height, float scale)
    {
        var (app, hud) = Interface(width, height);
        using var _ = app;
        var shop = new Recorder(HudWindow.Market, "Mercado de jugadores");
        var book = new Recorder(HudWindow.Book, null);
        // in place of the game's own windows of those ids, if it has them
        hud.Windows.Replace(shop);
        hud.Windows.Replace(book);
        app.Host.RunFrame();
        Assert.Empty(shop.Draws);

        hud.Toggle(HudWindow.Market);
        app.Host.RunFrame();
        Assert.NotEmpty(shop.Draws);
        Assert.Empty(book.Draws);
        // the canvas is 1080 units high whatever the screen: the standard frame sits at (vw / 2 - 600, 70), 1200 × 760
        float vw = width / scale;
        Assert.All(shop.Draws, d => Assert.Equal(new GuiRect(vw / 2 - 600 + 20, 70 + 84, 1160, 660), d.content));
        Assert.All(shop.Draws, d => Assert.Equal(scale, d.scale, 4));

        hud.Toggle(HudWindow.Market);
        Assert.Equal(HudWindow.None, hud.Window);
        int drawn = shop.Draws.Count;
        app.Host.RunFrame();
        Assert.Equal(drawn, shop.Draws.Count);

        hud.Toggle(HudWindow.Book); // a window without a title draws its own frame on the whole canvas
        app.Host.RunFrame();
        Assert.All(book.Draws, d => Assert.Equal(new GuiRect(0, 0, vw, 1080), d.content));

        // a titled window without its object yet: the frame with its title, nothing inside
        var bare = Enum.GetValues<HudWindow>().FirstOrDefault(w => w != HudWindow.None && Hud.WindowTitle(w) is not null && hud.Windows[w] is null);
        if (bare == HudWindow.None) return;
        hud.Open(bare);
        app.Host.RunFrame();
        Assert.Contains(Hud.WindowTitle(bare)!.Replace(" ", ""), app.LastGui.AllText());
    }
}
