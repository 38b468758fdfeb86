/*
 * Checks how talk data is parsed and queried, and whether the built-in talk art can show it.
 * TalkDataTests reads one parsed fixture for look-ups, picks and colours, and parses broken or
 * absent text separately to see the empty result and the logging. TalkArtTests compares the icon
 * table and the shipped talk.json with the font, then samples pixels of the painted bubble shapes.
 * Both classes keep their parsed or painted object in a static field that the tests only read.
 */
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The talk data: reading, later duplicates, the weighted pick, colours and unreadable files.</summary>
public class TalkDataTests
{
    /// <summary>
    /// The odd entries each serve a check: FISH and "hungry" come twice, one weight is 0 and
    /// another absent, and one colour is unreadable. The unknown field must not stop the parse.
    /// </summary>
    const string Fixture = """
    {
      "language": "es",
      "glyphs": [
        { "id": "FISH", "category": "food", "colour": "#00f", "mark": "F" },
        { "id": "FISH", "category": "food", "colour": "#ff000080", "mark": "P" },
        { "id": "HEART", "category": "emotion", "colour": "pink!", "mark": "<3" },
        { "id": "SUN", "colour": "yellow" },
        { "id": "DUSK", "colour": "#4080c0cc" },
        { "id": "MOSS", "colour": "#0a08" }
      ],
      "phrasePools": [
        { "trigger": "hungry", "phrases": [ { "glyphs": ["FISH"] } ] },
        { "trigger": "hungry", "phrases": [
            { "glyphs": ["A"], "weight": 3 }, { "glyphs": ["B"], "weight": 0 }, { "glyphs": ["C"] } ] },
        { "trigger": "empty", "phrases": [] }
      ],
      "conversations": [ { "lines": [ { "glyphs": ["HEART"] } ], "gloss": "hola" } ],
      "unknown": 5
    }
    """;

    static readonly TalkData Data = TalkData.Parse(Fixture);

    [Fact]
    public void LaterDuplicatesWinAndLookUpsTakeNull()
    {
        Assert.Equal("P", Data.Find("FISH")!.mark);
        Assert.Null(Data.Find(null));
        Assert.Null(Data.Find("NOPE"));
        Assert.True(Data.Has("hungry"));
        // A pool without phrases still counts as present, although Pick finds nothing in it.
        Assert.True(Data.Has("empty"));
        Assert.False(Data.Has(null));
        Assert.False(Data.Has("tired"));
        // The later "hungry" pool replaces the earlier one; merging them would give 4 phrases.
        Assert.Equal(3, Data.byTrigger["hungry"].phrases.Count);
        Assert.Single(Data.conversations);
    }

    [Fact]
    public void PickDrawsByWeightCountingZeroAsOne()
    {
        var rand = new ScriptedRandom();
        var picked = new List<string>();
        for (int r = 0; r < 5; r++)
        {
            // The weights 3, 0 and absent count as 3, 1 and 1, 5 in total. Draws 0 to 2 therefore
            // land on A, 3 on B and 4 on C.
            rand.Ints.Enqueue(r);
            picked.Add(Data.Pick("hungry", rand)![0]);
        }
        Assert.Equal(["A", "A", "A", "B", "C"], picked);
        // The upper bound of the draw must be the corrected total 5, not the written sum.
        Assert.All(rand.Draws, d => Assert.Equal("i 0 5", d));
        Assert.Null(Data.Pick("empty", rand));
        Assert.Null(Data.Pick("tired", rand));
        Assert.Null(Data.Pick(null, rand));
    }

    /// <summary>
    /// Eight digits end in alpha: 80 is 128/255, or 0.502. In the four-digit #0a08 each digit is
    /// doubled, so a gives aa, 0.667, and 8 gives 88, 0.533. HEART has an unreadable colour and
    /// NOPE is no glyph; both get the default.
    /// </summary>
    [Theory]
    [InlineData("FISH", 1, 0, 0, 0.502f)]
    [InlineData("SUN", 1, 1, 0, 1)]
    [InlineData("DUSK", 0.251f, 0.502f, 0.753f, 0.8f)]
    [InlineData("MOSS", 0, 0.667f, 0, 0.533f)]
    [InlineData("HEART", 1, 0.96f, 0.84f, 1)]
    [InlineData("NOPE", 1, 0.96f, 0.84f, 1)]
    public void ColourReadsHtmlColoursAndNamesElseTheDefault(string id, float r, float g, float b, float a)
    {
        var c = Data.Colour(id);
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(a, c.A, 3);
    }

    /// <summary>
    /// Only the first text is broken JSON. The others parse but have the wrong shape or a null
    /// inside, and one bad spot must empty all the data, not just its own list.
    /// </summary>
    [Theory]
    [InlineData("{ \"glyphs\": [ ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"glyphs\": null }")]
    [InlineData("{ \"phrasePools\": [ { \"trigger\": \"hungry\", \"phrases\": null } ] }")]
    [InlineData("{ \"conversations\": [ { \"lines\": [ null ] } ] }")]
    public void AnUnreadableFileGivesEmptyDataAndALogLine(string text)
    {
        var said = new List<string>();
        var data = TalkData.Parse(text, new EngineLog(said.Add));
        Assert.Empty(data.glyphs);
        Assert.Empty(data.phrasePools);
        Assert.Empty(data.conversations);
        Assert.Null(data.Pick("hungry", new ScriptedRandom()));
        // Single also proves that the failure is logged once.
        Assert.StartsWith("Tobrisca: talk data unreadable. ", Assert.Single(said));
    }

    [Fact]
    public void NoFileGivesEmptyDataQuietly()
    {
        // The log callback fails the test, so a null text, unlike an unreadable one, must not log
        // a word.
        var data = TalkData.Parse(null, new EngineLog(_ => Assert.Fail("logged")));
        Assert.Empty(data.glyphs);
        Assert.False(data.Has("hungry"));
    }
}

/// <summary>The code-built talk art: its icon pictures exist in the icon font and every shipped glyph shows something.</summary>
public class TalkArtTests
{
    [Fact]
    public void EveryShippedGlyphHasAnIconOfTheFontOrAMark()
    {
        var icons = new Fonts(new Assets()).Icons!;
        var art = TalkArt.BuiltIn();
        foreach (var (id, name) in TalkArt.BuiltInIcons)
            Assert.True(icons.CodepointByName(name) > 0, id + " → " + name);
        var shipped = TalkData.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Rules", "talk.json")));
        // A fixed count: adding or removing a shipped glyph means changing it here and in the talk
        // scene's log pattern.
        Assert.Equal(54, shipped.glyphs.Count);
        foreach (var g in shipped.glyphs)
            Assert.True(art.Icon(g.id) is not null || !string.IsNullOrEmpty(g.mark), g.id);
        Assert.Null(art.Icon(null));
        Assert.Null(art.Get("HEART"));
    }

    static readonly TalkArt Painted = TalkArt.BuiltIn();

    public static TheoryData<string> ShapeTypes => new(BubbleShapes.Types);

    [Theory]
    [MemberData(nameof(ShapeTypes))]
    public void EveryTypeHasAPaintedShapeWhoseTailBoxAndBandSitOnThePicture(string type)
    {
        // Single fails if a type has no shape or more than one.
        var shape = Assert.Single(Painted.Shapes(type));
        var tex = shape.texture!;
        // Size equals the texture's pixels, so box, tail and band can be used directly as pixel
        // coordinates below.
        Assert.Equal(new System.Numerics.Vector2(tex.Width, tex.Height), shape.size);
        // the glyph box is on the body: opaque at its corners and centre
        foreach (var (x, y) in new[] { (shape.box.X + 2, shape.box.Y + 2), (shape.box.XMax - 2, shape.box.YMax - 2), (shape.box.Center.X, shape.box.Center.Y) })
            Assert.True(tex.GetPixel((int)x, (int)y).A > 0.99f, $"{type}: the box is not on the body at {x},{y}");
        // the tail ends at its tip: paint just above it, nothing just below
        bool above = false;
        // Pixel rows count downwards, so subtracting dy looks above the tip. One painted pixel in
        // this patch of 13 by 9 is enough, which allows for a thin or slanting tail.
        for (int dy = 2; dy <= 10; dy++)
            for (int dx = -6; dx <= 6; dx++)
                above |= tex.GetPixel((int)shape.tail.X + dx, (int)shape.tail.Y - dy).A > 0.5f;
        Assert.True(above, type + ": no tail above its tip");
        // Looking 4 pixels down leaves room for a soft edge at the tip.
        Assert.True(tex.GetPixel((int)shape.tail.X, (int)shape.tail.Y + 4).A < 0.05f, type + ": paint below the tip");
        // the stretch band lies inside the box, right of the tail, so a wider line keeps the tail on the cat
        Assert.True(shape.Stretches);
        Assert.True(shape.stretchFrom > shape.box.X && shape.stretchTo < shape.box.XMax, type);
        Assert.True(shape.tail.X < shape.stretchFrom, type);
        // the corners of the picture stay clear
        Assert.True(tex.GetPixel(0, 0).A < 0.05f && tex.GetPixel(tex.Width - 1, tex.Height - 1).A < 0.05f, type);
    }

    [Fact]
    public void TheSevenShapesLookDifferent()
    {
        var shapes = BubbleShapes.Types.Select(t => Painted.Shapes(t).Single().texture!).ToList();
        // Starting j after i compares each pair once.
        for (int i = 0; i < shapes.Count; i++)
            for (int j = i + 1; j < shapes.Count; j++)
            {
                // Only every fourth pixel is read in both directions, so 200 samples stand for
                // about 3200 pixels.
                int differ = 0;
                for (int y = 0; y < shapes[i].Height; y += 4)
                    for (int x = 0; x < shapes[i].Width; x += 4)
                    {
                        Rgba a = shapes[i].GetPixel(x, y), b = shapes[j].GetPixel(x, y);
                        // Sums the differences of the four channels, so faint ones do not count:
                        // 0.05 in each makes 0.2, below the limit.
                        if (MathF.Abs(a.A - b.A) + MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) > 0.3f) differ++;
                    }
                Assert.True(differ > 200, $"{BubbleShapes.Types[i]} and {BubbleShapes.Types[j]} differ at {differ} samples");
            }
    }
}
