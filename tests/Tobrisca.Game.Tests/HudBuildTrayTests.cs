/*
 * Covers the build tray from its scale to its cards. Pure functions of `BuildTray` are tested on
 * room definitions and costs: the picture and label, the time text, the cost columns and the
 * offer. The remaining tests run an `OverlayKit` in build mode, mostly through `BuildMode`, and
 * look at drawn text, glyph colours and the result of clicks. Positions inside the tray are
 * written in mock-up units multiplied by `Hud.TrayK`, so a change to the layout has to be carried
 * into the click points here.
 */
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class HudBuildTrayTests
{
    static RulesData Rules => HouseRig.Rules;

    /// <summary>
    /// The expected scale is the smaller of width / 1672 and height / 941. At 1280 × 1080 that is
    /// 0.7656 against 1.1477, so the width decides; at 1280 × 720 it is 0.7656 against 0.7651, so
    /// the height does.
    /// </summary>
    [Theory]
    // the full-height canvas: the mock-up fills its 1080 units
    [InlineData(1920, 1080, 1.1477152f, 599.1f)]
    // a narrow canvas: the tray follows the width, glued to the bottom, and the house gets more room above it
    [InlineData(1280, 1080, 0.7655502f, 759.2f)]
    // a large interface size: the height rules
    [InlineData(1280, 720, 0.7651435f, 399.4f)]
    public void TheTrayScalesToTheCanvasAndKeepsItsRimAboveTheBottom(int w, int h, float k, float rim)
    {
        using var kit = new OverlayKit(width: w, height: h);
        // The canvas size is set by hand because the layout is read with no frame stepped in
        // between.
        kit.Hud.vw = w;
        kit.Hud.vh = h;
        Assert.Equal(k, kit.Hud.TrayK, 5);
        Assert.Equal(rim, kit.Hud.Panels.Get<ModeTray>().RimTop, 1);
        var tray = kit.Hud.Panels.Get<ModeTray>().Rect;
        // The rim lies 419 units above the bottom, and the rectangle starts a further 0.78 × 32
        // units higher. At 1920 × 1080 the rim is at 599.1 and the rectangle runs from about 570.5
        // to 1050.2.
        Assert.Equal(h - 419 * k - 0.78f * 32 * k, tray.Y, 2);
        Assert.Equal(h - 26 * k, tray.YMax, 2);
        Assert.True(1672 * k <= w + 0.01f);
    }

    [Fact]
    public void InBuildModeTheTrayTakesTheDockAndTheCameraFramesTheHouseAboveItsRim()
    {
        using var kit = new OverlayKit(house: true);
        kit.Interaction.SetMode(Mode.Build);
        kit.Steps(3);
        Assert.True(kit.Hud.HasModeTray);
        Assert.Equal(kit.Hud.Panels.Get<ModeTray>().RimTop, kit.Hud.ContentBottom);
        // The camera gets the share of the height above the rim, 599.1 / 1080 or about 0.555, and
        // has to return to 1 when the tray goes.
        Assert.Equal(kit.Hud.Panels.Get<ModeTray>().RimTop / 1080f, kit.Rig.viewShare, 4);
        Assert.Contains("Construir", kit.Text);
        Assert.DoesNotContain("Menú", kit.Text);

        // "Volver a jugar" goes back to play and the dock
        var k = kit.Hud.TrayK;
        // The middle of the 54-unit button, about (1877, 612) at this scale.
        kit.Click(new Vector2(1920 - 64 * k + 27 * k, 506 * k + 27 * k));
        kit.Steps(2);
        Assert.Equal(Mode.Play, kit.Interaction.Mode);
        Assert.Equal(1f, kit.Rig.viewShare);
        Assert.Contains("Menú", kit.Text);
    }

    [Theory]
    [InlineData("small", "room_small", "Pequeña 1x1")]
    [InlineData("hall", "room_hall", "Salón 2x2")]
    [InlineData("elevator", "room_elevator", "Ascensor")]
    // rooms the table does not name: the picture by shape, the label by their own name and size
    [InlineData("tall", "room_hall", "Habitación alta 1x2")]
    [InlineData("gallery", "room_long", "Galería 4x1")]
    public void ACardIsLabelledByItsRoomNeverAsAnotherOne(string id, string icon, string label) =>
        Assert.Equal((icon, label), BuildTray.BuildPicture(Rules.Module(id)!));

    [Fact]
    public void AnUnknownLiftOrStairsReadsAsTheConnector()
    {
        // The connector kind is looked at before the shape: without it the 1x2 stairs would get
        // the picture of a tall room. A connector's label also drops the definition's own name and
        // size, which the plain 2x1 room keeps.
        Assert.Equal(("room_elevator", "Ascensor"), BuildTray.BuildPicture(new ModuleDef { id = "lift2", name = "Cabina", width = 1, height = 1, connector = "elevator" }));
        Assert.Equal(("room_stairs", "Escalera"), BuildTray.BuildPicture(new ModuleDef { id = "st2", name = "Caracol", width = 1, height = 2, connector = "stairs" }));
        Assert.Equal(("room_large", "Doble 2x1"), BuildTray.BuildPicture(new ModuleDef { id = "d", name = "Doble", width = 2, height = 1 }));
    }

    [Theory]
    [InlineData(0, "0 s")]
    [InlineData(-1, "0 s")]
    [InlineData(0.5, "30 min")]
    [InlineData(0.25, "15 min")]
    [InlineData(1.5, "1,5 h")]
    [InlineData(4, "4 h")]
    public void TheTimePillWritesMinutesUnderAnHour(double hours, string text)
    {
        // The decimal comma in "1,5 h" depends on the culture, so it is fixed for the call and put
        // back in `finally`, even when the assertion fails, to keep it from leaking into other
        // tests on the thread.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("es-ES");
        try { Assert.Equal(text, BuildTray.BuildTime(hours)); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// Cookies take a column when there is a cookie price, and each material takes one: 100 cookies
    /// and 4 materials make 5 columns at size 18, while 4 materials alone make 4 at size 20.
    /// </summary>
    [Theory]
    [InlineData(100, 4, 5, 18)]
    [InlineData(100, 3, 4, 20)]
    [InlineData(0, 4, 4, 20)]
    [InlineData(0, 5, 5, 18)]
    public void FiveCostColumnsTakeTheSmallerFont(int cookies, int materials, int columns, float size)
    {
        var cost = new Cost { cookies = cookies };
        for (int i = 0; i < materials; i++) cost.materials["m" + i] = 1;
        Assert.Equal((columns, size), BuildTray.BuildColumns(cost));
    }

    [Fact]
    public void AWaitingFreeCopyAndFreeBuildShowGratisWithNoTimeAndAZeroPriceKeepsItsHours()
    {
        var s = LocalBackend.NewGame(Rules, new SystemRandom(1));
        var small = Rules.Module("small")!;
        // One waiting copy makes the offer free and instant although the room has a price, which
        // is why the entry is cleared before the priced case.
        s.freeModules["small"] = 1;
        var waiting = BuildTray.BuildOffer(Rules, s, small);
        Assert.True(waiting.free);
        Assert.Equal(0, waiting.hours);

        s.freeModules.Clear();
        var priced = BuildTray.BuildOffer(Rules, s, small);
        Assert.False(priced.free);
        Assert.Equal(150, priced.cost.cookies);
        Assert.True(priced.hours > 0);

        s.freeBuild = true;
        Assert.Equal((true, 0.0), (BuildTray.BuildOffer(Rules, s, small).free, BuildTray.BuildOffer(Rules, s, small).hours));

        s.freeBuild = false;
        // No cost is set, so the price is zero and the card reads as free. Unlike a waiting copy
        // or free building, that does not waive the work, and the hours must remain.
        var nothing = new ModuleDef { id = "shed", name = "Caseta", width = 1, height = 1, buyable = true, hours = 2 };
        var zero = BuildTray.BuildOffer(Rules, s, nothing);
        Assert.True(zero.free);
        Assert.Equal(PlotLogic.BuildHours(Rules, s, nothing, 0, 0), zero.hours);
        Assert.True(zero.hours > 0);
    }

    [Fact]
    public void TheTrayHasACardPerBuyableRoomAndAClickOnlyChoosesIt()
    {
        using var kit = BuildMode(160);
        string text = kit.Text;
        foreach (var label in new[] { "Pequeña1x1", "Grande2x1", "Larga3x1", "Habitaciónalta1x2", "Salón2x2", "Galería4x1", "Escalera", "Ascensor" })
            Assert.Contains(label, text);
        // cookies and materials written the Spanish way, the cookies the player cannot pay in red
        Assert.Contains("1.200", text);
        Assert.Contains("x14", text);
        // the new game's free small room waits: no price, no work
        Assert.True(kit.State.freeModules.GetValueOrDefault("small") >= 1);
        // The pattern relies on the order in which texts are drawn: the small room's label, price
        // and time have to come before the next card's label.
        Assert.Matches("Pequeña1x1.*1x1.*GRATIS.*0s.*Grande2x1", text);

        int n = Rules.modules.Count(m => m.buyable);
        float k = kit.Hud.TrayK;
        // The cards share what is left of the width after 102 units at the sides and a 10-unit gap
        // between neighbours. The third centre is then two cards and two gaps along, plus half a
        // card.
        float w = (1920 - 102 * k - 10 * k * (n - 1)) / n;
        var third = new Vector2(52 * k + 2 * (w + 10 * k) + w / 2, 549 * k + 100 * k);
        int rooms = kit.State.modules.Count;
        kit.Click(third);
        kit.Steps(2);
        // Choosing a card sets the room to place and nothing else: the number of modules and the
        // cookies must be as before.
        Assert.Equal("long", kit.Interaction.BuildDefId);
        Assert.Equal(rooms, kit.State.modules.Count);
        Assert.Equal(160, kit.State.cookies);
    }

    [Fact]
    public void TheCostInRedIsThePriceThePlayerCannotPay()
    {
        using var kit = BuildMode(160);
        // Pairs each drawn text with whether its first glyph has the colour used for missing
        // resources, so a price is tested together with its colour and not just for being present.
        var texts = new List<(string text, bool red)>();
        var list = kit.App.LastGui;
        foreach (var c in list.Commands)
            if (c.Kind == DrawCommandKind.Text) texts.Add((list.TextOf(c), Close(list.Glyphs(c)[0].Color, Hud.MissingRed)));
        // 150 cookies for the small room are met with 160; the large room's 400 are not, nor the hall's planks
        Assert.Contains(("150", false), texts);
        Assert.Contains(("400", true), texts);
        Assert.Contains(("x14", true), texts);
    }

    [Fact]
    public void OnTouchScreensTheLiftPairTurnsFromTheTrayWhileALiftIsChosen()
    {
        using var kit = BuildMode(160);
        kit.Game.Pointer.MobilePlatform = true;
        float k = kit.Hud.TrayK;
        // The middle of the 62-unit turn button, about (1724, 597) at full size. It is computed
        // once and reused to show that nothing answers there when the button is gone.
        var turn = new Vector2(1920 - 202 * k + 31 * k, 489 * k + 31 * k);
        kit.Interaction.ChooseRoom("elevator");
        // on a touch screen a tooltip shows under a held finger
        kit.Hover(turn);
        Assert.DoesNotContain("Girarelpardelascensor", kit.Text);
        kit.Step(f => f.TouchDown(0, turn.X, turn.Y));
        kit.Step();
        Assert.Contains("Girarelpardelascensor", kit.Text);
        // The finger that held the tooltip is lifted and the frames are run before the click, so
        // the click is a press of its own.
        kit.Step(f => f.TouchUp(0));
        kit.Steps(2);
        kit.Click(turn);
        kit.Steps(2);
        Assert.False(kit.Interaction.ElevatorUp);
        kit.Interaction.ChooseRoom("small");
        kit.Hover(turn);
        Assert.DoesNotContain("Girarelpardelascensor", kit.Text);
        // without touch the rotate key turns it, and the tray has no button for it
        kit.Game.Pointer.MobilePlatform = false;
        kit.Interaction.ChooseRoom("elevator");
        kit.Hover(turn);
        Assert.DoesNotContain("Girarelpardelascensor", kit.Text);
    }

    /// <summary>
    /// The tray's rectangle starts at about 570.5, so the first pointer position is just above it
    /// and the second lies over it. In both, the hint must be drawn clear of the tray.
    /// </summary>
    [Theory]
    [InlineData(900, 560)]
    [InlineData(900, 700)]
    public void ThePlacementHintStaysAboveTheTray(float x, float y)
    {
        using var kit = BuildMode(160);
        kit.Hover(new Vector2(x, y));
        kit.Step();
        string? hint = kit.Interaction.HoverText;
        Assert.False(string.IsNullOrEmpty(hint));
        var list = kit.App.LastGui;
        float? bottom = null;
        // Drawn text carries no spaces, so the hint is stripped of them to be found. The greatest
        // glyph origin is kept as the lowest line; if nothing matches, `bottom` stays null and the
        // test fails instead of passing unchecked.
        foreach (var c in list.Commands)
            if (c.Kind == DrawCommandKind.Text && list.TextOf(c) == hint.Replace(" ", ""))
                foreach (var g in list.Glyphs(c)) bottom = MathF.Max(bottom ?? 0, g.Origin.Y);
        Assert.NotNull(bottom);
        Assert.True(bottom < kit.Hud.Panels.Get<ModeTray>().Rect.Y, $"the hint's text reaches {bottom}, the tray starts at {kit.Hud.Panels.Get<ModeTray>().Rect.Y}");
    }

    // a new game in build mode with so many cookies
    static OverlayKit BuildMode(double cookies)
    {
        // The state is finished before the kit takes it, and three frames are run so that the tray
        // is laid out and drawn when the caller reads it. The caller disposes the kit.
        var s = LocalBackend.NewGame(Rules, new SystemRandom(1));
        s.tutorial = -1;
        s.cookies = cookies;
        var kit = new OverlayKit(s, house: true);
        kit.Interaction.SetMode(Mode.Build);
        kit.Steps(3);
        return kit;
    }

    /// <summary>
    /// Allows a small difference per channel, as drawn colours need not equal the constant exactly.
    /// Alpha is left out, so a faded red still counts as red.
    /// </summary>
    static bool Close(Rgba a, Rgba b) => MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f;
}
