/*
 * Checks how the interface's short messages are grouped by kind, given an icon, merged, expired
 * and placed, and how command line switches are read. The text rules are called directly on
 * ToastStack, while merging and placing go through Hud.Toast on a headless app. A toast's end is
 * compared with unscaled scene time and an expired one leaves the list when the interface draws,
 * so a test has to run frames, or set Until itself, to see it go.
 */
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class HudToastTests
{
    /// <summary>
    /// The kind decides which messages merge, so it leaves out the part that varies. In "Faltan
    /// galletas: 5" the colon at index 15 ends the kind and is kept in it, so any number after it
    /// gives the same kind. In ":: dos puntos" the search passes over the first colon and stops at
    /// the second, at index 1. A text without an early mark gives its first fourteen characters, or
    /// all of itself when it is shorter.
    /// </summary>
    [Theory]
    [InlineData("¡Nuevo gatito!", "¡Nuevo gatito!")]
    [InlineData("Sin luz ni agua: las estaciones están paradas", "Sin luz ni agua:")]
    [InlineData("Faltan galletas: 5", "Faltan galletas:")]
    // the first character is not looked at
    [InlineData("!Hola a todo el mundo", "!Hola a todo e")]
    [InlineData(":: dos puntos", "::")]
    [InlineData("Un gato se aburre en la cocina", "Un gato se abu")]
    // a mark beyond index 23 falls back to fourteen characters
    [InlineData("Una frase larga sin signos hasta aquí: 3", "Una frase larg")]
    [InlineData("Catorce letras", "Catorce letras")]
    [InlineData("Corto", "Corto")]
    public void KindIsTheLeadUpToAnEarlyMarkElseFourteenCharacters(string text, string kind) =>
        Assert.Equal(kind, ToastStack.Kind(text));

    /// <summary>
    /// The order of the rules counts, because a text can hold words of more than one. "La mafia
    /// robó 40 cookies" must stay a warning although it names cookies, as the sale that shows coins
    /// does. A rule added or moved ahead of others can change rows here.
    /// </summary>
    [Theory]
    [InlineData("¡Sabotaje de Lola! La casa está paralizada", "warning")]
    [InlineData("La mafia robó 40 cookies", "warning")]
    [InlineData("No hay sitio en el comedero", "cross")]
    [InlineData("Falta un constructor", "cross")]
    [InlineData("La despensa está llena", "cross")]
    [InlineData("Vendiste 3 tablas por 40 cookies", "coins")]
    [InlineData("Recogiste el frasco", "coins")]
    [InlineData("Encargo entregado", "orders")]
    [InlineData("Expedición de nivel 2 en marcha", "map")]
    [InlineData("Limpiaste una mancha", "broom")]
    [InlineData("Un regalo para ti", "gift")]
    [InlineData("Plato de la casa listo", "pot")]
    [InlineData("Mejora terminada", "hammer")]
    [InlineData("Tigre usa la herramienta", "tools")]
    [InlineData("Llegó una carta", "cat")]
    [InlineData("Compra hecha en la tienda", "shop")]
    [InlineData("Buenas noches", "paw")]
    public void TheIconComesFromTheFirstRuleTheWordsMatch(string text, string icon) =>
        Assert.Equal(icon, ToastStack.Icon(text));

    /// <summary>
    /// Starts a game with fixed seeds, so runs are repeatable, and runs one frame before handing it
    /// over. The caller owns the app and has to dispose it, which the tests do with "using var _ =
    /// app".
    /// </summary>
    static (EngineApp app, Hud hud) Boot()
    {
        var app = EngineApp.Headless();
        var game = new GameContext(app.Scene, app: app);
        // the interface draws once the game has a state
        var rules = HouseRig.Rules;
        game.UseBackend(new LocalBackend(rules, LocalBackend.NewGame(rules, new SystemRandom(1)), new SystemRandom(1)));
        PaperLook.Keep(game.Assets);
        var hud = game.Attach<Hud>(app.Scene.Create("hud"));
        app.Host.RunFrame();
        return (app, hud);
    }

    [Fact]
    public void TheGuiPassAllocatesNothingOutsideItsDrawing()
    {
        using var app = EngineApp.Headless();
        var hud = new GameContext(app.Scene, app: app).Attach<Hud>(app.Scene.Create("hud"));
        app.Host.RunFrame();
        hud.Toast("Faltan galletas: 5");
        hud.DrawGui(); // outside a GUI pass: only the bookkeeping runs
        // The DrawGui call above has already paid for anything that is allocated just once. The
        // counter covers this thread alone, so work on other threads does not disturb the
        // difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) hud.DrawGui();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // No frame has run since the toast was added, so scene time has stood still and the ten
        // draws cannot have expired it.
        Assert.Single(hud.ShownToasts);
    }

    [Fact]
    public void RepeatsMergeIntoTheirKindWithACountAndOnlyTheLastThreeStay()
    {
        var (app, hud) = Boot();
        using var _ = app;
        // Null and empty texts are dropped without an entry, so callers may pass on a missing
        // message.
        hud.Toast(null);
        hud.Toast("");
        Assert.Empty(hud.ShownToasts);

        // All three share the kind "Faltan galletas:", so one entry remains, with the newest text
        // and a count of 3. The second call's "coins" does not replace the icon.
        hud.Toast("Faltan galletas: 5");
        hud.Toast("Faltan galletas: 7", "coins");
        hud.Toast("Faltan galletas: 9");
        var only = Assert.Single(hud.ShownToasts);
        Assert.Equal("Faltan galletas: 9  (×3)", only.Text);
        // the first one's icon stays through the merges, an explicit one included
        Assert.Equal("cross", only.Icon);

        // Neither text has an early mark, and both begin with "Un gato se abu", so they merge
        // although they end differently.
        hud.Toast("Un gato se aburre en la cocina");
        hud.Toast("Un gato se aburre en el baño", "cat");
        Assert.Equal(2, hud.ShownToasts.Count);
        Assert.Equal("Un gato se aburre en el baño  (×2)", hud.ShownToasts[1].Text);

        hud.Toast("¡Nuevo gatito!", "album");
        Assert.Equal("album", hud.ShownToasts[^1].Icon);
        // Three kinds are already listed, so this fourth one pushes out "Faltan galletas:", the
        // oldest. The cable message after it pushes out the bored cat in the same way.
        hud.Toast("Llegó una carta");
        hud.Toast("Se rompió un cable en la cocina: sala a oscuras");
        Assert.Equal(["¡Nuevo gatito!", "Llegó una carta", "Se rompió un cable en la cocina: sala a oscuras"], hud.ShownToasts.Select(t => t.Text));

        // 4 s of real time later the message is gone: a repeat stands alone and its count starts over
        app.Host.RunFrames(250);
        hud.Toast("Llegó una carta");
        Assert.Equal("Llegó una carta", Assert.Single(hud.ShownToasts).Text);
        hud.Toast("Llegó una carta");
        Assert.Equal("Llegó una carta  (×2)", Assert.Single(hud.ShownToasts).Text);
        // The log holds what a frame drew, so the merged text can be found there only after
        // another frame.
        app.Host.RunFrame();
        Assert.Contains("Llegóunacarta(×2)", app.LastGui.AllText());
    }

    [Fact]
    public void AnExpiredToastOfTheKindIsNeverMergedInto()
    {
        var (app, hud) = Boot();
        using var _ = app;
        hud.Toast("Llegó una carta");
        // still listed (it goes at the next draw), but past its time
        hud.ShownToasts[0].Until = app.Scene.Time.UnscaledTime - 0.01;
        // The kind matches the listed entry, but its time is checked as well. A second entry
        // without a count is added, and both stay listed until the next draw.
        hud.Toast("Llegó una carta");
        Assert.Equal(["Llegó una carta", "Llegó una carta"], hud.ShownToasts.Select(t => t.Text));
    }

    /// <summary>
    /// Each row holds the open window, the number of toasts, then the column's x, width and y. The
    /// column is 680 wide, so x is 960 - 340 = 620. The number varies from 1 to 3 between rows
    /// without moving the column.
    /// </summary>
    public static TheoryData<HudWindow, int, float, float, float> Columns => new()
    {
        // nothing open: under the top bar, centred
        { HudWindow.None, 2, 1920 / 2f - 340, 680, 72 },
        // any window: the top bar's row above it, which no window frame reaches
        { HudWindow.Shop, 2, 1920 / 2f - 340, 680, ToastStack.TopRow },
        { HudWindow.StationUpgrade, 1, 1920 / 2f - 340, 680, ToastStack.TopRow },
        { HudWindow.Bag, 2, 1920 / 2f - 340, 680, ToastStack.TopRow },
        { HudWindow.Book, 3, 1920 / 2f - 340, 680, ToastStack.TopRow },
    };

    [Theory]
    [MemberData(nameof(Columns))]
    public void TheColumnFollowsWhatIsOpen(HudWindow open, int n, float x, float width, float y)
    {
        var (app, hud) = Boot();
        using var _ = app;
        hud.Open(open);
        Assert.Equal((x, width, y), hud.Panels.Get<ToastStack>().Column(n));
    }

    [Fact]
    public void ToastsStandBelowABannerAndTheirRectsAreKeptForTheLabels()
    {
        using var kit = new OverlayKit();
        var hud = kit.Hud;
        hud.Toast("Llegó una carta");
        hud.Toast("Expedición de nivel 2 en marcha");
        // past the fade-in, which slides them down 18 units
        kit.Steps(20);
        Assert.Equal(2, hud.Panels.Get<ToastStack>().Rects.Count);
        Assert.Equal(72, hud.Panels.Get<ToastStack>().Rects[0].Y, 1);
        Assert.True(hud.Panels.Get<ToastStack>().Rects[1].Y >= hud.Panels.Get<ToastStack>().Rects[0].YMax);
        // Y and height are taken from the rect itself, so this compares only x and width with the
        // column's.
        Assert.All(hud.Panels.Get<ToastStack>().Rects, r => Assert.Equal(new GuiRect(1920 / 2f - 340, r.Y, 680, r.Height), r));

        // a sabotage's banner pushes them down
        kit.State.attack = new AttackState { kind = "dirt", by = "Lola" };
        kit.Steps(2);
        // Without a banner the first toast stands at 72. A bottom of 64 plus the gap of 8 would
        // give that same 72, so the banner has to reach past 72 for the next check to show a push.
        Assert.True(hud.Panels.Get<Banner>().Bottom > 72);
        Assert.Equal(hud.Panels.Get<Banner>().Bottom + 8, hud.Panels.Get<ToastStack>().Rects[0].Y, 1);
    }
}

public class CommandLineTests
{
    /// <summary>
    /// "low" gives 0 and "medium" gives 1 in any case of letters. An unknown word, a switch with
    /// nothing after it and no switch at all give 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { "-demoQuality", "low" }, 0)]
    [InlineData(new[] { "-x", "-demoQuality", "MEDIUM" }, 1)]
    [InlineData(new[] { "-demoQuality", "ultra" }, 2)]
    [InlineData(new[] { "-demoQuality" }, 2)]
    [InlineData(new string[0], 2)]
    public void StartQualityFollowsTheSwitchByPosition(string[] args, int level) =>
        Assert.Equal(level, GameBootstrap.StartQuality(args, new EngineLog()));

    /// <summary>
    /// The switch has to match as a whole argument, so a longer name that begins the same does not
    /// count. As the last argument it has no value, and the result is null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "-captureLoading", "a.png" }, "a.png")]
    [InlineData(new[] { "a.png", "-captureLoading" }, null)]
    [InlineData(new[] { "-captureLoadingX", "a.png" }, null)]
    public void ASwitchValueIsTheNextArgument(string[] args, string? value) =>
        Assert.Equal(value, CommandLine.Value(args, "-captureLoading"));
}
