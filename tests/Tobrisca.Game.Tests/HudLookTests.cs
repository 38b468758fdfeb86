/*
 * Checks the HUD's look on a headless app: painted paper and kit textures, text fitting, styles,
 * icon lookup, nine-slice frames, Spanish number formats and a budget for steady frames.
 * HudLookKit owns the app, the game and the Hud; its Frame queues one scripted input step, runs a
 * GUI pass that sets up the styles before the test's drawing code, and returns the draw list.
 * Tests then read that list command by command, or call static Hud and HudKitPieces functions with
 * no kit. The speed test drives the GUI with its own input, because Frame itself allocates.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>A HUD on a headless app with the shipped rules, and a way to run GUI code in a real pass.</summary>
public sealed class HudLookKit : IDisposable
{
    public EngineApp App { get; } = EngineApp.Headless(1920, 1080);
    public GameContext Game { get; }
    public Hud Hud { get; }
    public ScriptedInput Script { get; } = new() { ScreenWidth = 1920, ScreenHeight = 1080 };

    /// <summary>A HUD with the shipped rules (unless told not) on its paper look (unless the kit is asked for).</summary>
    public HudLookKit(bool rules = true, bool kit = false)
    {
        Game = new GameContext(App.Scene, app: App);
        if (rules)
        {
            // Both random sources get the fixed seed 1, so each run starts from the same new game.
            var r = SampleHouses.ShippedRules();
            Game.UseBackend(new LocalBackend(r, LocalBackend.NewGame(r, new SystemRandom(1)), new SystemRandom(1)));
        }
        // The look is chosen before the Hud is attached, so the Hud starts on the art it will be
        // tested with.
        if (!kit) PaperLook.Keep(Game.Assets);
        Hud = Game.Attach<Hud>(App.Scene.Create("hud"));
    }

    /// <summary>Runs one GUI frame (layout and repaint, plus any input the edit adds) and returns what it drew.</summary>
    public DrawList Frame(Action ui, Action<ScriptedInput.ScriptedFrame>? edit = null)
    {
        // A step is queued even without an edit, so each pass has its own input frame to play.
        Script.Then(edit ?? (_ => { }));
        // Styles runs inside the pass and before ui, so ui can use the Hud's styles at once. Tests
        // that read a style outside a pass run an empty frame first for this reason.
        return App.Gui.RunFrame(Script, () => { Hud.Styles(); ui(); });
    }

    public void Dispose() => App.Dispose();
}

public class HudLookTests
{
    static Rgba Px(GuiTexture t, int x, int y) => t.GetPixel(x, y);

    [Fact]
    public void PaperIsARoundedCardWithAnOutlineAFaintGrainAndAClearRim()
    {
        var fill = Hud.Cream;
        var edge = Hud.Ink;
        var paper = Hud.Paper(fill, edge, 2.2f);
        Assert.Equal((48, 48), (paper.Width, paper.Height));
        for (int i = 0; i < 48; i++)
        {
            // the outermost ring is clear all round
            Assert.Equal(0, Px(paper, i, 0).A);
            Assert.Equal(0, Px(paper, i, 47).A);
            Assert.Equal(0, Px(paper, 0, i).A);
            Assert.Equal(0, Px(paper, 47, i).A);
        }
        // the corner is cut round: well inside the square's corner, still clear
        Assert.Equal(0, Px(paper, 3, 3).A);
        // along the middle of each side: two texels of edge (the line measured inwards), then fill
        foreach (var (x, y, dx, dy) in new[] { (24, 1, 0, 1), (24, 46, 0, -1), (1, 24, 1, 0), (46, 24, -1, 0) })
        {
            // Each tuple is a starting texel and the step that leads inwards. From (24, 46) with
            // step (0, -1), rows 46 and 45 must be edge and row 44 fill.
            Assert.True(Near(Px(paper, x, y), edge), $"edge at {x},{y}");
            Assert.True(Near(Px(paper, x + dx, y + dy), edge), "edge one in");
            Assert.True(Near(Px(paper, x + 2 * dx, y + 2 * dy), fill), "fill after the line");
        }
        // opaque inside, and never more than 3.5 % darker than the colour (plus rounding)
        for (int y = 1; y < 47; y++)
            for (int x = 1; x < 47; x++)
            {
                var p = Px(paper, x, y);
                // The band is a cross that keeps 12 texels away from the sides in at least one
                // direction, so it misses the rounded corners. Only there is full opacity
                // demanded.
                bool band = (y >= 12 && y <= 35) || (x >= 12 && x <= 35);
                if (band) Assert.Equal(1f, p.A, 2);
                // Partly clear texels on the rounded corners are skipped; the colour limits hold
                // for opaque ones only.
                if (p.A < 1) continue;
                // An opaque texel is judged as edge if it is near the edge colour, otherwise as
                // fill. An opaque blend halfway between the two would therefore fail the ranges
                // below.
                var c = Near(p, edge) ? edge : fill;
                Assert.InRange(p.R, c.R * 0.965f - 0.003f, c.R + 0.003f);
                Assert.InRange(p.B, c.B * 0.965f - 0.003f, c.B + 0.003f);
            }
        // the shape is symmetric (alpha mirrored both ways)
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++)
            {
                // Column 0 is compared with 47, 1 with 46 and so on. Colour is left out because
                // the grain changes it from texel to texel.
                Assert.Equal(Px(paper, x, y).A, Px(paper, 47 - x, y).A, 3);
                Assert.Equal(Px(paper, x, y).A, Px(paper, x, 47 - y).A, 3);
            }
        // the grain is there: the fill is not one flat colour
        var shades = new HashSet<float>();
        // Row 20 from column 10 to 37 lies wholly inside the line, so different reds can come only
        // from the grain and not from the edge.
        for (int x = 10; x < 38; x++) shades.Add(Px(paper, x, 20).R);
        Assert.True(shades.Count > 3);
    }

    /// <summary>
    /// Compares the three colour channels and ignores alpha. The tolerance of 0.05 is wider than
    /// the grain's 3.5 % darkening, so a grained texel still matches its base colour.
    /// </summary>
    static bool Near(Rgba a, Rgba b) => MathF.Abs(a.R - b.R) < 0.05f && MathF.Abs(a.G - b.G) < 0.05f && MathF.Abs(a.B - b.B) < 0.05f;

    // A measure where each character is 1 unit per size point: "abcdef" is 6 × size wide.
    static (float, string, List<float>) FitWith(string text, float max, float min, float width)
    {
        var tried = new List<float>();
        // A size is noted only when first measured, so the repeated measuring while shortening
        // adds nothing to the list. Text elements count a surrogate pair as one: three cats at
        // size 12 are 36 wide.
        var r = Hud.Fit(text, max, min, width, (t, size) => { if (!tried.Contains(size)) tried.Add(size); return new System.Globalization.StringInfo(t).LengthInTextElements * size; });
        return (r.size, r.text, tried);
    }

    /// <summary>
    /// A width that is met exactly counts as fitting: "Miga" is 4 × 17 = 68. "Bigotes" has seven
    /// characters, so it needs 119 at 17, 105 at 15, 91 at 13 and 84 at 12. "Sr Bigotes" in 48 has
    /// room for four characters at 12, which gives "Sr " and "…", and then the blank goes.
    /// </summary>
    [Theory]
    // fits at 17 at once
    [InlineData("Miga", 17, 12, 68, 17, "Miga", new float[] { 17 })]
    // 17 too wide, 15 too wide, 13 too wide, then 12 (the steps of 2 pass below min, so min is tried last)
    [InlineData("Bigotes", 17, 12, 84, 12, "Bigotes", new float[] { 17, 15, 13, 12 })]
    // 15 fits
    [InlineData("Bigotes", 17, 12, 105, 15, "Bigotes", new float[] { 17, 15 })]
    // shortened at min: the longest start that fits, with the blank before the cut removed
    [InlineData("Sr Bigotes", 14, 12, 48, 12, "Sr…", new float[] { 14, 12 })]
    // nothing fits even as two characters: one character and "…"
    [InlineData("Bigotes", 12, 12, 5, 12, "B…", new float[] { 12 })]
    public void FitTextTriesSizesInStepsOfTwoThenShortens(string text, float max, float min, float width, float size, string fitted, float[] tried)
    {
        var (s, t, sizes) = FitWith(text, max, min, width);
        Assert.Equal(size, s);
        Assert.Equal(fitted, t);
        // The sizes are compared as a whole list, so trying another size after one has fitted
        // fails as well: in a width of 105, 13 must not be measured.
        Assert.Equal(tried, sizes);
        Assert.DoesNotContain(" …", t);
    }

    [Fact]
    public void FitTextOfAnEmptyTextAnswersAtOnceAndNeverSplitsASurrogatePair()
    {
        // an empty text in a negative width used to read a character of an empty string
        Assert.Equal((17f, ""), Hud.Fit("", 17, 12, -4, (t, s) => t.Length * s));
        using var kit = new HudLookKit(rules: false);
        // A null text is answered like an empty one, with the largest size, even though the width
        // is negative.
        Assert.Equal((17f, ""), kit.Hud.FitText(null, null, 17, 12, -4));

        // "🐈🐈🐈" is three pairs; no cut lands between the halves of one
        const string cats = "\U0001F408\U0001F408\U0001F408";
        // At size 12 one cat and "…" take 24 of the 30 units; two cats and "…" would take 36. In a
        // width of 1 nothing fits, and one whole cat is kept all the same.
        var (_, t, _) = FitWith(cats, 12, 12, 30);
        Assert.Equal("\U0001F408…", t);
        var (_, one, _) = FitWith(cats, 12, 12, 1);
        Assert.Equal("\U0001F408…", one);
        foreach (var s in new[] { t, one })
            for (int i = 0; i < s.Length; i++)
                if (char.IsHighSurrogate(s[i])) Assert.True(i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]));
    }

    [Fact]
    public void FitTextOnTheBodyFontShortensALongNameAndKeepsItsAnswer()
    {
        using var kit = new HudLookKit(rules: false);
        kit.Frame(() => { });
        var (size, text) = kit.Hud.FitText("Señora Bigotes de la Mansión Grande", null, 17, 12, 120);
        Assert.Equal(12, size);
        Assert.EndsWith("…", text);
        Assert.True(Hud.TextWidth(text, kit.Hud.KitLabel(12)) <= 120);
        // Assert.Same wants the very same string object, so a width only 0.4 larger must get the
        // kept answer instead of a newly built text.
        Assert.Same(text, kit.Hud.FitText("Señora Bigotes de la Mansión Grande", null, 17, 12, 120.4f).text);
    }

    /// <summary>
    /// The size is px × k, rounded and held to at least 11: 30 × 0.5 is 15, while 12 × 0.5 is 6 and
    /// becomes 11. 12.5 going down and 13.5 going up tells rounding to even from rounding halves
    /// up.
    /// </summary>
    [Theory]
    [InlineData(1f, 12.5f, 12f)]
    [InlineData(1f, 13.5f, 14f)]
    [InlineData(0.5f, 30f, 15f)]
    [InlineData(0.5f, 12f, 11f)]
    [InlineData(0.1f, 40f, 11f)]
    public void MockFontRoundsHalvesToEvenAndNeverGoesBelowEleven(float k, float px, float size) =>
        Assert.Equal(size, new Hud.Mock(Vector2.Zero, k).Font(px));

    [Fact]
    public void MockMapsMockUpPixelsToCanvasUnits()
    {
        var m = new Hud.Mock(new Vector2(100, 50), 0.5f);
        // Position is origin plus scaled offset, 100 + 20 × 0.5 = 110 and 50 + 20 × 0.5 = 60;
        // width and height are only scaled. F scales too, but without the lower limit of 11 that
        // Font has.
        Assert.Equal(new GuiRect(110, 60, 50, 25), m.R(20, 20, 100, 50));
        Assert.Equal(7, m.F(14));
    }

    [Fact]
    public void KitLabelWithNoFontIsTheBodyFontsStyle()
    {
        using var kit = new HudLookKit(rules: false);
        var hud = kit.Hud;
        // Styles are kept per set of arguments, and a missing font must resolve to the body font
        // before the lookup. Otherwise the same style would be made twice, and these identity
        // checks would fail.
        Assert.Same(hud.KitLabel(14), hud.KitLabel(14, hud.BodyFont));
        Assert.Same(hud.KitLabel(14, null, TextAnchor.MiddleCenter, false, true), hud.KitLabel(14, hud.BodyFont, TextAnchor.MiddleCenter, false, true));
        Assert.NotSame(hud.KitLabel(14), hud.KitLabel(14, hud.BoldFont));
        var faded = hud.KitLabel(14, null, TextAnchor.MiddleLeft, enabled: false, cream: true);
        // A disabled label keeps its colour and drops to 0.4 alpha.
        Assert.Equal(Hud.Cream.WithAlpha(0.4f), faded.Normal.TextColor);
        Assert.Same(hud.WrapLabel(14), hud.WrapLabel(14, hud.BodyFont));
        Assert.True(hud.WrapLabel(14).WordWrap);
    }

    [Theory]
    [InlineData(0.005f, false, "Progreso: 0 %")]
    [InlineData(1.7f, true, "Progreso: 100 %")]
    [InlineData(0.45f, true, "Progreso: 45 %")]
    public void PaperBarDrawsTrackFillAndInkRimWithItsPercentage(float fill, bool filled, string tip)
    {
        using var kit = new HudLookKit(rules: false);
        var bar = new GuiRect(100, 100, 200, 20);
        // The pointer is placed inside the bar because the percentage is shown as a tooltip, which
        // the last assertion reads from the Hud.
        var list = kit.Frame(() => kit.Hud.PaperBar(bar, fill, new Rgba(0.55f, 0.8f, 0.51f)), f => f.MoveMouse(150, 110));
        var rects = list.Of(DrawCommandKind.Rect);
        // The order is track, fill, rim. At 0.005 the fill would be 1 unit of 200 wide and is left
        // out, so only two rects remain.
        Assert.Equal(filled ? 3 : 2, rects.Count);
        Assert.Equal(bar, rects[0].Rect);
        Assert.Equal(10, rects[0].Radius);
        // The fill is clamped to the track: 1.7 gives the full 200 units, 0.45 gives 90.
        if (filled) Assert.Equal(200 * Math.Clamp(fill, 0, 1), rects[1].Rect.Width, 3);
        var rim = rects[^1];
        Assert.Equal(Hud.Ink, rim.Outline);
        Assert.Equal(1.6f, rim.OutlineWidth);
        Assert.Equal(tip, kit.Hud.tip);
    }

    [Fact]
    public void BubbleTailStaysSixteenInsideThePanelAndOverlapsItsRim()
    {
        using var kit = new HudLookKit(rules: false);
        var panel = new GuiRect(200, 100, 300, 120);
        var left = kit.Frame(() => Hud.BubbleTail(panel, new Vector2(20, 400))).Of(DrawCommandKind.Rect);
        // The target at x 20 lies left of the panel, so the tail's middle stops at 200 + 16 = 216.
        // Its first strip is 24 wide and starts at 204; its top at 217 is 3 units above the
        // panel's lower edge at 220.
        Assert.Equal(216 - 12, left[0].Rect.X, 3);
        Assert.Equal(24, left[0].Rect.Width, 3);
        Assert.Equal(217, left[0].Rect.Y, 3);
        var right = kit.Frame(() => Hud.BubbleTail(panel, new Vector2(900, 400))).Of(DrawCommandKind.Rect);
        // The same limit on the right: the target at 900 is held to 500 - 16 = 484.
        Assert.Equal(484 - 12, right[0].Rect.X, 3);
        // the tip is solid ink, the wide end paper
        Assert.All(right.Take(18).Where((_, i) => i % 2 == 1), r => Assert.Equal(Hud.Cream, r.Color));
        Assert.All(right.Skip(18), r => Assert.Equal(Hud.Ink, r.Color));
    }

    [Fact]
    public void KitFrameSlicesAButtonToFitItsRect()
    {
        using var kit = new HudLookKit(rules: false);
        var piece = new GuiTexture(512, 160, "ui_button");
        piece.Fill(new Rgba(0.9f, 0.8f, 0.6f));
        // The piece is registered under the HUD/ path, while KitFrame and HasIcon are asked for
        // the bare id.
        kit.Game.Assets.Register("HUD/ui_button", piece);
        bool drew = false;
        var list = kit.Frame(() => drew = kit.Hud.KitFrame(new GuiRect(0, 0, 100, 32), "ui_button"));
        Assert.True(drew);
        var patches = list.Of(DrawCommandKind.Image);
        // the middle row has no height of its own: six patches, the top row one unit taller as the overlap
        Assert.Equal(6, patches.Count);
        // The borders shrink by the smaller of two factors, so that neither opposite pair exceeds
        // the rect. Height decides here: 32 / 144 = 0.222 against 100 / 157.4 = 0.635. The side
        // borders become 17.49 wide and the top and bottom rows 16 each, which uses up all 32
        // units.
        float k = MathF.Min(32 / 144f, 100 / (2 * 512 * 0.1537f));
        float side = 512 * 0.1537f * k;
        Assert.Equal(17.49f, side, 2);
        Assert.Equal(16, 72 * k, 3);
        var top = patches.Take(3).ToList();
        // The left and middle columns are one unit wider than their share and reach under their
        // right neighbour, which hides seams. The last column has no neighbour and keeps its plain
        // width.
        Assert.Equal(side + 1, top[0].Rect.Width, 3);
        Assert.Equal(17, top[0].Rect.Height, 3);
        Assert.Equal(100 - 2 * side + 1, top[1].Rect.Width, 3);
        Assert.Equal(side, top[2].Rect.Width, 3);
        Assert.Equal(100 - side, top[2].Rect.X, 3);
        var bottom = patches.Skip(3).ToList();
        // The bottom row starts at 16 although the top row is 17 tall; that is the one unit of
        // overlap.
        Assert.All(bottom, p => Assert.Equal(16, p.Rect.Y, 3));
        Assert.All(bottom, p => Assert.Equal(16, p.Rect.Height, 3));
        // no kit for the other events: the frame answers true without drawing, and a missing piece is false
        Assert.True(kit.Hud.HasIcon("ui_button"));
        Assert.False(kit.Hud.KitFrame(new GuiRect(0, 0, 10, 10), "ui_window"));
        // A single registered piece does not count as having the kit.
        Assert.False(kit.Hud.HasKit);
    }

    [Fact]
    public void WithoutKitArtThePanelsArePaperCardsAndRegisterTheirRects()
    {
        using var kit = new HudLookKit(rules: false);
        var r = new GuiRect(10, 20, 300, 200);
        var list = kit.Frame(() =>
        {
            // The drawing code runs for layout and again for repaint, so the list is emptied at
            // the start of each run. Without this the count of five would add up over the events.
            kit.Hud.uiRects.Clear();
            kit.Hud.InfoPanel(r); kit.Hud.WindowPanel(r); kit.Hud.TrayPanel(r); kit.Hud.Panel(r);
            kit.Hud.EarWindow(r, 0.5f);
        });
        Assert.Equal(5, kit.Hud.uiRects.Count);
        var boxes = list.Of(DrawCommandKind.NineSlice);
        Assert.Equal(5, boxes.Count);
        Assert.All(boxes, b => Assert.Same(kit.Hud.paperCard!.Normal.Background, b.Texture));
        // The card of the ear window starts 16 units below the rect's top, and its lower edge
        // stays at 220: 36 + 184.
        Assert.Equal(new GuiRect(10, 36, 300, 184), boxes[4].Rect);
        // seven paper textures: card, tag, the button's four states, the box, the text field's two
        Assert.Equal(9, kit.Hud.PapersMade);
        Assert.False(kit.Hud.HasKit);
    }

    [Fact]
    public void EveryIconTheInterfaceNamesResolvesAndEveryBagKeyHasOne()
    {
        using var kit = new HudLookKit(kit: true);
        var hud = kit.Hud;
        var icons = kit.Game.Fonts.Icons!;
        foreach (var id in HudIcons.Glyphs.Keys)
        {
            var icon = hud.Icon(id);
            // An icon is either a glyph with a codepoint or a texture. For a glyph the next check
            // also asks the icon font itself, since a codepoint alone does not prove that the font
            // can draw it.
            Assert.True(icon is { Codepoint: > 0 } || icon?.Texture != null, id);
            if (icon!.Font != null) Assert.True(icons.HasGlyph(icon.Codepoint), id);
        }
        foreach (var id in HudIcons.Painted)
            Assert.NotNull(hud.Icon(id)?.Texture);
        var rules = kit.Game.Rules;
        // One tool number per profession and one blueprint are enough, because ItemIconId drops
        // the number from a tool key and everything after the prefix from a blueprint key.
        var keys = rules.consumables.Select(c => c.id).Concat(rules.materials.Select(m => m.id)).Concat(rules.items.Select(i => i.id))
            .Concat(Enum.GetValues<Profession>().Select(p => Bag.ToolKey(p, 3))).Append(Bag.BlueprintKey(Profession.Cook, 2)).Append(Bag.SkinVoucher);
        foreach (var key in keys) Assert.True(hud.HasIcon(Hud.ItemIconId(key)), key);
        // the price arrows keep their own green and red
        Assert.True(hud.Icon("arrow_cheaper")!.Colour is { A: 1, G: > 0.5f });
        Assert.True(hud.Icon("arrow_dearer")!.Colour is { A: 1, R: > 0.7f });
    }

    [Fact]
    public void OnThePaperLookTheKitPiecesAreMissingAndNoGlyphStandsInForThem()
    {
        using var kit = new HudLookKit();
        Assert.Null(kit.Hud.Icon("ui_window"));
        Assert.Null(kit.Hud.Icon("paper_card"));
        Assert.False(kit.Hud.HasKit);
    }

    /// <summary>Every picture id the game's code names in a literal: kit pieces, papers, the pack's hints and the "icon_" ids.</summary>
    static IEnumerable<string> IdsTheCodeNames()
    {
        // The ids are read from the C# sources under game, so a newly written literal is covered
        // without touching this test.
        var root = Path.Combine(Architecture.CodeMap.FindRoot(), "game");
        var literal = new System.Text.RegularExpressions.Regex("\"((?:ui|paper|pack|icon)_[a-z_]+)\"");
        // item and station ids that happen to share a prefix are rules data, not pictures
        var notPictures = new HashSet<string>(StringComparer.Ordinal) { "paper_lantern" };
        // Build output is passed over. An id that ends in an underscore is only the start of a
        // name put together at run time, so it has no picture of its own. Ordinal order keeps the
        // failure message stable.
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar) && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar))
            .SelectMany(f => literal.Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Where(id => !notPictures.Contains(id) && !id.EndsWith('_'))
            .Distinct().Order(StringComparer.Ordinal);
    }

    [Fact]
    public void EveryPictureIdTheCodeNamesIsFoundAndTheKitPiecesArePainted()
    {
        using var kit = new HudLookKit(kit: true);
        var hud = kit.Hud;
        var ids = IdsTheCodeNames().ToList();
        // the scan itself finds the pieces: a broken pattern would pass on nothing
        Assert.Contains("ui_window", ids);
        Assert.Contains("ui_avatar_ring", ids);
        Assert.Contains("pack_swipe", ids);
        var missing = ids.Where(id => hud.Icon(id) is null).ToList();
        Assert.True(missing.Count == 0, "no picture for " + string.Join(", ", missing));
        foreach (var id in HudKitPieces.Ids)
        {
            var tex = hud.Icon(id)?.Texture;
            Assert.True(tex is { Width: >= 32, Height: >= 24 }, id);
            // painted, not blank: a good share of the texels is opaque, and the corner is clear (rounded or a hint on nothing)
            int solid = 0;
            // Every second texel in both directions is sampled, a quarter of them all, which is
            // why the threshold divides by 4. A piece of 32 × 24 has 192 samples and needs at
            // least 16 solid ones.
            for (int y = 0; y < tex!.Height; y += 2)
                for (int x = 0; x < tex.Width; x += 2)
                    if (tex.GetPixel(x, y).A > 0.5f) solid++;
            Assert.True(solid > tex.Width * tex.Height / 4 * 0.08f, id + " is nearly blank");
            Assert.True(tex.GetPixel(0, 0).A < 0.1f, id);
        }
        Assert.True(hud.HasKit);
    }

    [Fact]
    public void EveryWindowOnTheKitLooksFindsEveryPictureItAsksFor()
    {
        // the shipped rules and a house with a bit of everything, every window opened in turn on the kit layouts
        var lines = new List<string>();
        var rules = SampleHouses.ShippedRules();
        // Missing pictures are found through the log. The list is locked for writing and for
        // reading, so a line logged from another thread cannot disturb it.
        using var kit = new OverlayKit(SampleHouses.Showcase(rules), house: true, rules: rules,
            before: g => g.Log.Sink = line => { lock (lines) lines.Add(line); }, paper: false);
        Assert.True(kit.Hud.HasKit);
        kit.Steps(2);
        foreach (var w in Enum.GetValues<HudWindow>())
        {
            if (w == HudWindow.None) continue;
            kit.Hud.Open(w);
            // A window asks for its pictures while it draws, so it gets a few steps before it is
            // closed again.
            kit.Steps(3);
            kit.Hud.Close();
        }
        foreach (int tab in (ReadOnlySpan<int>)[0, 1, 2, 3, 4])
        {
            kit.Hud.DemoShop(tab);
            kit.Steps(2);
        }
        kit.Hud.DemoBag(-1, null);
        kit.Steps(2);
        List<string> missing;
        // The filter depends on the wording of the logged line; the two have to change together.
        lock (lines) missing = lines.Where(l => l.Contains("no icon for", StringComparison.Ordinal)).ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Theory]
    [InlineData("ui_window")]
    [InlineData("ui_button")]
    [InlineData("ui_card")]
    [InlineData("ui_slot")]
    [InlineData("ui_tile")]
    [InlineData("ui_price")]
    [InlineData("ui_tray")]
    [InlineData("ui_status_track")]
    [InlineData("ui_top_tab")]
    public void AStretchedKitPieceIsEvenAcrossItsMiddleSoNineSlicesShowNoSeam(string id)
    {
        // the middle band of a nine-slice is stretched: a texel column across it must not change along the row
        var tex = HudKitPieces.Paint(id)!;
        var (l, t, r, b) = Hud.KitBorders[id];
        // The borders are fractions of the texture's size. Rounding inwards and one more texel
        // keep the walk clear of them: a border of 0.1537 on 512 texels ends at 78.7, so x runs
        // from 80 to 432.
        int y0 = (int)MathF.Ceiling(t * tex.Height) + 1, y1 = (int)(tex.Height * (1 - b)) - 1;
        int x0 = (int)MathF.Ceiling(l * tex.Width) + 1, x1 = (int)(tex.Width * (1 - r)) - 1;
        int mx = (x0 + x1) / 2, my = (y0 + y1) / 2;
        var centre = tex.GetPixel(mx, my);
        Assert.True(centre.A > 0.9f, id + " has a clear middle");
        for (int x = x0; x <= x1; x++)
        {
            var c = tex.GetPixel(x, my);
            // The three channel differences are added up and measured against the centre texel,
            // not the neighbour, so a slow gradient along the row is caught too.
            Assert.True(MathF.Abs(c.R - centre.R) + MathF.Abs(c.G - centre.G) + MathF.Abs(c.B - centre.B) < 0.02f, id + " varies along its middle row at " + x);
        }
    }

    [Fact]
    public void AnUnknownIconIsLookedUpOnceAndDrawsAQuestionMark()
    {
        using var kit = new HudLookKit(rules: false);
        var hud = kit.Hud;
        kit.Frame(() => { });
        int before = hud.IconLookups;
        Assert.Null(hud.Icon("no_such_icon"));
        Assert.Null(hud.Icon("no_such_icon"));
        // Two calls cost one lookup, so a miss is remembered just like a hit.
        Assert.Equal(before + 1, hud.IconLookups);
        Assert.Null(hud.Icon(""));
        Assert.Null(hud.Icon(null));
        var list = kit.Frame(() => hud.DrawIcon(new GuiRect(0, 0, 40, 40), "no_such_icon"));
        Assert.Equal("?", list.AllText());
        // The count has not moved since the first miss: the empty id, the null id and the drawing
        // of the unknown icon all got by without a lookup.
        Assert.Equal(before + 1, hud.IconLookups);
    }

    [Fact]
    public void IconsDrawInInkWhateverTheGuiColourAndFitTheirRect()
    {
        using var kit = new HudLookKit(rules: false);
        var hud = kit.Hud;
        var list = kit.Frame(() =>
        {
            // The GUI is made disabled and faint red to show that neither reaches the icons.
            // DrawIcon must also leave the Enabled flag as it found it.
            var gui = GuiSystem.Current!;
            gui.Enabled = false;
            gui.Color = new Rgba(1, 0, 0, 0.2f);
            hud.DrawIcon(new GuiRect(0, 0, 80, 40), "paw");
            hud.DrawIcon(new GuiRect(100, 0, 40, 80), "cookie");
            Assert.False(gui.Enabled);
        });
        var glyph = list.Glyphs(list.Of(DrawCommandKind.Text)[0])[0];
        Assert.Equal(Hud.Ink, glyph.Color);
        // The shorter side decides: 80 × 40 gives a glyph of size 40. The cookie becomes a 40 × 40
        // square centred in 40 × 80, hence its y of 20, and white leaves its painted colours
        // unchanged.
        Assert.Equal(40, glyph.Size);
        var cookie = list.Of(DrawCommandKind.Image)[0];
        Assert.Equal(Rgba.White, cookie.Color);
        Assert.Equal(new GuiRect(100, 20, 40, 40), cookie.Rect);
    }

    /// <summary>
    /// A tool key loses its number only when the profession is a known one; "tool_nobody_1" is
    /// treated as a plain item and kept whole. For blueprints the prefix alone decides.
    /// </summary>
    [Theory]
    [InlineData("tool_cook_1", "item_tool_cook")]
    [InlineData("tool_cook_4", "item_tool_cook")]
    [InlineData("tool_explorer_2", "item_tool_explorer")]
    [InlineData("blueprint_builder_3", "item_blueprint")]
    [InlineData("blueprint_anything", "item_blueprint")]
    [InlineData("kibble", "item_kibble")]
    [InlineData("tool_nobody_1", "item_tool_nobody_1")]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void ItemIconIdsByBagKey(string? key, string? id) => Assert.Equal(id, Hud.ItemIconId(key));

    [Theory]
    [InlineData(1500, "1.500")]
    [InlineData(999, "999")]
    [InlineData(1234567, "1.234.567")]
    [InlineData(-12000, "-12.000")]
    [InlineData(0, "0")]
    public void WholeNumbersAreGroupedTheSpanishWay(long n, string text)
    {
        Assert.Equal(text, HudNumbers.FormatWhole(n));
        Assert.Equal(text, new HudNumbers().Whole(n));
    }

    /// <summary>
    /// Halves do not round up: 0.125 is 12.5 and gives 12, 0.005 is 0.5 and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.45, "45 %")]
    [InlineData(0.125, "12 %")]
    [InlineData(1.0, "100 %")]
    [InlineData(0.005, "0 %")]
    public void PercentagesHaveASpaceBeforeTheSign(double share, string text) => Assert.Equal(text, new HudNumbers().Percent(share));

    [Fact]
    public void DecimalsTakeAComma()
    {
        Assert.Equal("2,5", HudNumbers.FormatNumber(2.5, "0.#"));
        Assert.Equal("3", HudNumbers.FormatNumber(3, "0.#"));
        Assert.Equal("1.500,25", HudNumbers.FormatNumber(1500.25, "#,0.00"));
        var numbers = new HudNumbers();
        // A repeated value and format must return the same string object, so a number that stays
        // on screen costs no new text each frame.
        Assert.Same(numbers.Number(2.5, "0.#"), numbers.Number(2.5, "0.#"));
    }

    [Fact]
    public void StylesAreMadeOnceWithTheBodyFontInInkAndTheDefaultSkinIsPaper()
    {
        using var kit = new HudLookKit(rules: false);
        var hud = kit.Hud;
        kit.Frame(() => { });
        var label = hud.label!;
        kit.Frame(() => { });
        Assert.Same(label, hud.label);
        Assert.Equal(hud.BodyFont, label.Font);
        Assert.Equal(17, label.FontSize);
        Assert.Equal(Hud.Ink, label.Normal.TextColor);
        Assert.Equal(hud.TitleFont, hud.title!.Font);
        Assert.Equal(hud.BoldFont, hud.number!.Font);
        // The switched-on state of the button shares its texture with paperOn instead of having a
        // second one painted.
        Assert.Same(hud.paperButton!.OnNormal.Background, hud.paperOn!.Normal.Background);
        var skin = kit.App.Gui.Skin;
        Assert.NotNull(skin.Button.Normal.Background);
        Assert.Equal(16, skin.Box.Border.Left);
        Assert.Equal(12, skin.TextField.Border.Left);
        Assert.NotSame(skin.TextField.Normal.Background, skin.TextField.Focused.Background);
        Assert.Equal(Hud.Ink, skin.Button.Hover.TextColor);
        Assert.True(hud.GenderFont!.HasGlyph(0x2642) && hud.GenderFont.HasGlyph(0x2640));
    }
}

public class HudLookSpeedTests
{
    [Fact]
    public void AHundredSteadyFramesOfAPanelAllocateNothingAndStayInAFewBatches()
    {
        using var kit = new HudLookKit();
        var batcher = new GuiBatcher();
        var panel = new GuiRect(100, 80, 560, HudLookSheet.PanelHeight(560));
        var bar = HudLookSheet.PanelBar(panel);
        void Ui()
        {
            HudLookSheet.Canvas(kit.Hud, GuiSystem.Current!);
            HudLookSheet.Panel(kit.Hud, panel);
        }
        // The speed test has its own InputSystem because polling must stay apart from the measured
        // GUI pass, and because Frame creates a new closure on each call.
        var input = new InputSystem();
        var script = new ScriptedInput { ScreenWidth = 1920, ScreenHeight = 1080 };
        // the pointer rests on the bar, so its tooltip is asked for every frame too
        script.Then(f => f.MoveMouse(bar.X + 40, bar.Y + 9));
        // The delegate is made once, up here. Converting Ui on each call would allocate and spoil
        // the count of zero bytes.
        Action ui = Ui;
        // The first frames fill the caches for styles and texts, so they run before the measuring
        // starts.
        for (int i = 0; i < 3; i++)
        {
            input.Update(script);
            batcher.Build(kit.App.Gui.RunFrame(input, ui));
        }
        // the GUI pass and its batch plan; polling the scripted input is not part of it
        Assert.Equal(0, SteadyFrames.Bytes(() => input.Update(script), () => batcher.Build(kit.App.Gui.RunFrame(input, ui))));
        var list = kit.App.Gui.DrawList;
        Assert.True(list.Count > 40, $"the panel drew {list.Count} commands");
        // twenty icons: nineteen glyphs of the icon font and the painted cookie
        Assert.Equal(19, list.Of(DrawCommandKind.Text).Count(c => list.Glyphs(c).Length == 1 && list.Glyphs(c)[0].Font.IsIconFont));
        Assert.Single(list.Of(DrawCommandKind.Image));
        Assert.InRange(batcher.DrawCalls, 1, 3);
        Assert.StartsWith("Progreso: 62 %", kit.Hud.tip);
    }
}
