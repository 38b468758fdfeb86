using System.Globalization;
using Tobrisca.Engine;
using R = Tobrisca.Game.FreeSpace.Rank;

namespace Tobrisca.Game.Tests;

/// <summary>The frame's free space: who keeps off whom, where a piece goes when its own place is taken.</summary>
public class FreeSpaceTests
{
    static FreeSpace Space()
    {
        var s = new FreeSpace();
        s.Reset(1920, 1080);
        return s;
    }

    static readonly GuiRect Canvas = new(0, 0, 1920, 1080);

    [Theory]
    // a higher rank keeps a lower one off; the nearest side beside it wins (above: 66 away, below would be 86)
    [InlineData(R.Panel, 100, 100, 200, 100, R.Toast, 150, 120, 100, 40, 150, 54)]
    // an equal or lower rank does not: the piece keeps its own place
    [InlineData(R.Toast, 100, 100, 200, 100, R.Toast, 150, 120, 100, 40, 150, 120)]
    [InlineData(R.Label, 100, 100, 200, 100, R.Toast, 150, 120, 100, 40, 150, 120)]
    // touching edges are no overlap
    [InlineData(R.Panel, 100, 100, 200, 100, R.Toast, 300, 100, 50, 50, 300, 100)]
    // blocked near the top: it goes below rather than off the canvas
    [InlineData(R.Panel, 0, 0, 1920, 60, R.Toast, 900, 10, 100, 40, 900, 66)]
    public void APieceTakesItsPlaceOrTheNearestFreeOneBesideWhatOutranksIt(
        R rankA, float ax, float ay, float aw, float ah, R rankB, float bx, float by, float bw, float bh, float x, float y)
    {
        var s = Space();
        s.Take(rankA, "a", new GuiRect(ax, ay, aw, ah));
        ReadOnlySpan<GuiRect> want = [new GuiRect(bx, by, bw, bh)];
        var placed = s.Place(rankB, "b", want, Canvas);
        Assert.Equal(new GuiRect(x, y, bw, bh), placed);
        Assert.Equal(2, s.All.Length);
    }

    [Fact]
    public void AChainOfBlockersIsWalkedRoundAndReachBoundsTheWalk()
    {
        var s = Space();
        // a column of two panels: the toast wanting the first slides past both, to the side
        s.Take(R.Panel, "p", new GuiRect(100, 100, 300, 100), 0);
        s.Take(R.Panel, "p", new GuiRect(100, 206, 300, 100), 1);
        ReadOnlySpan<GuiRect> want = [new GuiRect(120, 120, 200, 60)];
        var placed = s.Place(R.Toast, "t", want, Canvas)!.Value;
        Assert.False(s.Blocker(R.Toast, placed).HasValue);
        // within a short reach there is no free place: nothing is taken
        Assert.Null(s.Place(R.Needs, "n", want, Canvas, reach: 50));
        foreach (var t in s.All) Assert.NotEqual("n", t.Owner);
    }

    [Theory]
    // a stack's later piece keeps off its earlier ones; other pieces of one rank do not
    [InlineData(true, 166)]
    [InlineData(false, 140)]
    public void APieceOfAStackKeepsOffItsEarlierPieces(bool stack, float y)
    {
        var s = Space();
        ReadOnlySpan<GuiRect> first = [new GuiRect(100, 100, 300, 60)], second = [new GuiRect(100, 140, 300, 60)];
        s.Place(R.Toast, "t", first, Canvas, 0, stack: stack);
        Assert.Equal(y, s.Place(R.Toast, "t", second, Canvas, 1, stack: stack)!.Value.Y);
    }

    [Fact]
    public void TakingAgainReplacesAVeilStartsALayerAndANewEventReturnsToTheBottom()
    {
        var s = Space();
        s.Take(R.Panel, "p", new GuiRect(0, 0, 100, 100));
        s.Take(R.Panel, "p", new GuiRect(500, 0, 100, 100));
        Assert.Equal(1, s.All.Length);
        Assert.True(s.IsFree(R.Toast, new GuiRect(0, 0, 100, 100)));
        s.Veil();
        // over the veil what stands under it is no obstacle, nor an overlap
        Assert.True(s.IsFree(R.Toast, new GuiRect(500, 0, 100, 100)));
        s.Take(R.Toast, "t", new GuiRect(500, 0, 100, 100));
        var overlaps = new List<(FreeSpace.Taken, FreeSpace.Taken)>();
        s.Overlaps(overlaps);
        Assert.Empty(overlaps);
        s.NewEvent();
        Assert.False(s.IsFree(R.Toast, new GuiRect(500, 0, 100, 100)));
    }

    [Theory]
    // a guide over a window is what it explains: no fault; a toast over a window is
    [InlineData(R.Guide, false)]
    [InlineData(R.Toast, true)]
    public void AWindowIsABackdropOnlyForPiecesThatOutrankIt(R rank, bool fault)
    {
        var s = Space();
        s.Take(R.Window, "window", new GuiRect(100, 100, 800, 600), backdrop: true);
        s.Take(rank, "piece", new GuiRect(200, 200, 100, 100));
        var overlaps = new List<(FreeSpace.Taken, FreeSpace.Taken)>();
        s.Overlaps(overlaps);
        Assert.Equal(fault, overlaps.Count == 1);
    }

    [Fact]
    public void ASteadyFrameOfTakesAndPlacesAllocatesNothing()
    {
        var s = Space();
        void Frame()
        {
            s.Reset(1920, 1080);
            for (int i = 0; i < 20; i++) s.Take(R.Panel, "p", new GuiRect(i * 90, 0, 80, 60), i);
            ReadOnlySpan<GuiRect> want = [new GuiRect(400, 20, 300, 60)];
            s.Place(R.Toast, "t", want, Canvas);
            s.DropFrom("p", 10);
        }
        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 10; k++) Frame();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}

/// <summary>
/// The interface reference scene, the default tour, the tutorial, the upgrade window and the pack opening played
/// headless: on the frame of every still, no two pieces
/// of the frame overlap where they must not, and no text runs out of the box it was given.
/// </summary>
[Trait(TestKind.Name, TestKind.Scene)]
public class FreeSpaceSceneTests
{
    /// <summary>How far a text may run past its box (pixels) before it shows as cut or spilling.</summary>
    const float TextSlack = 2;

    [Theory]
    [InlineData("uiref")]
    [InlineData("")]
    [InlineData("tutorial")]
    [InlineData("mejoras")]
    [InlineData("packs")]
    public void OnEveryStillNoPanelsOverlapAndNoTextRunsOutOfItsBox(string scene)
    {
        using var shell = new ShellHarness();
        string capture = Path.Combine(shell.Folder, "capture");
        var args = new List<string> { "-tobriscaDemo", "-captureDir", capture, "-demoNoFrames" };
        if (scene.Length > 0) args.AddRange(["-demoScene", scene]);
        var game = shell.Boot([.. args]);
        var app = shell.App!;
        var director = shell.Game!.Node.GetComponent<DemoDirector>()!;
        var texts = new List<DrawnText>();
        app.Gui.DrawnTexts = texts;
        var overlaps = new List<(FreeSpace.Taken A, FreeSpace.Taken B)>();
        var faults = new List<string>();
        int stills = 0, asked = 0;
        for (int i = 0; i < DemoDirector.MaxSceneSteps && app.Host.RunFrame(); i++)
        {
            if (director.StillsAsked != asked)
            {
                asked = director.StillsAsked;
                stills++;
                string still = director.LastStill!;
                overlaps.Clear();
                game.Hud.Space.Overlaps(overlaps);
                foreach (var (a, b) in overlaps) faults.Add(still + ": " + Name(a) + " over " + Name(b));
                foreach (var t in texts)
                    if (RunsOut(t) is { } how) faults.Add(still + ": \"" + t.Text + "\" " + how);
            }
            texts.Clear();
        }
        Assert.True(app.Host.HasQuit, "the scene ended by itself");
        Assert.NotEqual(0, stills);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    static string Name(FreeSpace.Taken t) => string.Format(CultureInfo.InvariantCulture, "{0} {1} ({2:0},{3:0} {4:0}×{5:0})",
        t.Owner, t.Index, t.Rect.X, t.Rect.Y, t.Rect.Width, t.Rect.Height);

    /// <summary>
    /// How a text runs out of its box: wider than a line it may not wrap, or with lines below the box (more than
    /// a third of a line past it: a line's height holds the font's whole ascent and descent, so a single line set
    /// in a tight box shows whole); else null.
    /// </summary>
    static string? RunsOut(DrawnText t)
    {
        if (string.IsNullOrWhiteSpace(t.Text) || t.Lines == 0) return null;
        // a text outside the clip it is drawn in is scrolled out of sight, not cut
        if (!Hud.Overlap(t.Box, t.Clip)) return null;
        if (!t.Wraps && t.Width > t.Box.Width + TextSlack)
            return string.Format(CultureInfo.InvariantCulture, "is {0:0} px wide in a box of {1:0}{2}", t.Width, t.Box.Width, t.Cut ? ", cut" : "");
        float line = t.Height / t.Lines;
        if (t.Height - t.Box.Height > MathF.Max(TextSlack, line / 3))
            return string.Format(CultureInfo.InvariantCulture, "is {0} lines, {1:0} px high, in a box of {2:0}{3}", t.Lines, t.Height, t.Box.Height, t.Cut ? ", cut" : "");
        return null;
    }
}
