/*
 * Exercises the 3D album book without a window: a rig supplies the scene and a paging object that
 * records what the book asks of it, and the tests feed in mouse events, page changes and time
 * steps. Input reaches the book through Pointer, Click, Turn or a raised paging change, and Step
 * then moves an animation on by a given number of seconds. Results are read back from the book's
 * turn state, spread and paint count, and from the pages, rarities and cards the paging object
 * recorded. A turn makes progress only after the opening has ended, so most tests start from an
 * already opened rig.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The 3D book's turns and pointer on a headless scene, following a paging stand-in.</summary>
public class Album3DTests
{
    /// <summary>
    /// The offset and the 800 width are chosen so screen and view coordinates differ: the view's
    /// centre is at x 500, and a drag fraction of 0.1 is 80 units.
    /// </summary>
    private static readonly GuiRect View = new(100, 50, 800, 600);
    private const float RightOfCentre = 700, LeftOfCentre = 300;

    /// <summary>Presses at x and drags by a fraction of the view's width.</summary>
    private static void Drag(Album3D book, float x, params float[] fractions)
    {
        // Each fraction is measured from the press point, not from the previous drag: -0.1 then
        // -0.3 from 700 visits 620 and then 460.
        book.Pointer(AlbumRig.Mouse(EventType.MouseDown, x, 300), View);
        foreach (var f in fractions) book.Pointer(AlbumRig.Mouse(EventType.MouseDrag, x + f * View.Width, 300), View);
    }

    private static void Release(Album3D book, float x) => book.Pointer(AlbumRig.Mouse(EventType.MouseUp, x, 300), View);

    /// <summary>
    /// Steps at 60 a second until no turn is left. The cap of 80 steps, about 1.33 s, outlasts a
    /// full 0.8 s turn and keeps a turn that never ends from hanging the test; callers must check
    /// the result themselves.
    /// </summary>
    private static void Settle(Album3D book)
    {
        for (int i = 0; i < 80 && book.Turning; i++) book.Step(1 / 60f);
    }

    /// <summary>
    /// On the 800-wide view the threshold is 24 units: 0.029 moves 23.2 and starts nothing, while
    /// 0.031 moves 24.8 and starts a turn.
    /// </summary>
    [Theory]
    [InlineData(-0.029f, false)]
    [InlineData(-0.031f, true)]
    public void ADragOfLessThanThreePercentOfTheViewStartsNoTurn(float fraction, bool turns)
    {
        var rig = AlbumRig.Open();
        Drag(rig.Book, RightOfCentre, fraction);
        Assert.Equal(turns, rig.Book.Turning);
        if (turns) Assert.Equal("Page_Next", rig.Book.TurnState);
    }

    /// <summary>
    /// Progress is the drag over half the view's width, so t is twice the fraction: 0.2 of 800 is
    /// 160 units, and 160 / 400 = 0.4, the first value that completes.
    /// </summary>
    [Theory]
    [InlineData(-0.195f, 0.39f, 0)]
    [InlineData(-0.2f, 0.4f, 1)]
    [InlineData(-0.3f, 0.6f, 1)]
    public void AReleaseFromPointFourOnCompletesTheTurnAndBelowItFallsBack(float fraction, float t, int spread)
    {
        var rig = AlbumRig.Open();
        // The first drag, to -0.1, gets the turn started; the second sets the progress that the
        // release is judged by.
        Drag(rig.Book, RightOfCentre, -0.1f, fraction);
        Assert.Equal(t, rig.Book.TurnAt, 4);
        Release(rig.Book, RightOfCentre + fraction * View.Width);
        Settle(rig.Book);
        Assert.False(rig.Book.Turning);
        Assert.Equal(spread, rig.Book.Spread);
        // a completed hand turn writes its left page back, once, without a second turn
        Assert.Equal(spread == 1 ? [1] : Array.Empty<int>(), rig.Paging.GoneTo);
        // The paging object and the book must agree afterwards. Spread 1 has left page 1, so
        // writing that page back leads to the same spread.
        Assert.Equal(Album.SpreadOf(rig.Paging.BookPage), rig.Book.Spread);
    }

    [Fact]
    public void DraggingBackPastThePressPointLetsTheLeafLieDown()
    {
        var rig = AlbumRig.Open();
        // The leaf is lifted by the drag to the left, and the pointer then ends 80 units right of
        // the press point.
        Drag(rig.Book, RightOfCentre, -0.3f, 0.1f);
        Assert.True(rig.Book.Turning);
        // Progress stops at 0 instead of going negative, and the turn stays in hand until the
        // release rather than becoming a turn backwards.
        Assert.Equal(0, rig.Book.TurnAt);
        Release(rig.Book, RightOfCentre + 80);
        Settle(rig.Book);
        Assert.Equal(0, rig.Book.Spread);
    }

    /// <summary>
    /// Spread -1 in the data stands for the last spread, whose number depends on the rules' cards.
    /// A null state means that no turn started.
    /// </summary>
    [Theory]
    [InlineData(1, LeftOfCentre, -0.2f, null)] // left from the left half
    [InlineData(1, RightOfCentre, 0.2f, null)] // right from the right half
    [InlineData(1, LeftOfCentre, 0.2f, "Page_Prev")]
    [InlineData(1, RightOfCentre, -0.2f, "Page_Next")]
    [InlineData(0, LeftOfCentre, 0.2f, null)] // nothing before the first spread
    [InlineData(-1, RightOfCentre, -0.2f, null)] // nor after the last
    public void TheHalfPressedDecidesTheDirectionAndNoTurnPassesAnEnd(int spread, float x, float fraction, string? state)
    {
        var rig = AlbumRig.Open();
        int last = Album.SpreadCount(rig.Rules) - 1;
        // Max is needed for the first spread, whose left side is the endpaper and has no page
        // number of its own to go to.
        rig.Paging.BookGoToPage(Math.Max(0, Album.LeftPage(spread < 0 ? last : spread)));
        // Going from spread 0 to 1 is an animated turn, which has to finish before the drag under
        // test can start one.
        Settle(rig.Book);
        rig.Book.Step(1);
        Drag(rig.Book, x, fraction);
        Assert.Equal(state, rig.Book.TurnState);
        // The setup's own BookGoToPage call was recorded too; without clearing it the Empty checks
        // below would fail.
        rig.Paging.GoneTo.Clear();
        Release(rig.Book, x);
        Settle(rig.Book);
        // Turn refuses past the ends too
        if (spread == 0) { rig.Book.Turn(-1); Assert.Empty(rig.Paging.GoneTo); }
        if (spread < 0) { rig.Book.Turn(+1); Assert.Empty(rig.Paging.GoneTo); }
    }

    [Fact]
    public void APageTwoSpreadsAwayIsAJumpAndOneAwayAnAnimatedTurn()
    {
        var rig = AlbumRig.Open();
        // Pages map to spreads as (page + 1) / 2 in whole numbers: page 3 gives 2 and page 5 gives
        // 3. From spread 0 this is two away, so the book is there at once without animation.
        rig.Paging.BookGoToPage(3); // spread 2
        Assert.False(rig.Book.Turning);
        Assert.Equal(2, rig.Book.Spread);
        rig.Paging.BookGoToPage(5); // spread 3
        Assert.Equal("Page_Next", rig.Book.TurnState);
        rig.Book.Step(0.4f);
        // 0.4 s is half of the 0.8 s an animated turn takes, so the second equal step finishes it.
        Assert.Equal(0.5f, rig.Book.TurnAt, 3);
        rig.Book.Step(0.4f);
        Assert.False(rig.Book.Turning);
        Assert.Equal(3, rig.Book.Spread);
        // the page was already on the spread: nothing written back
        Assert.Equal([3, 5], rig.Paging.GoneTo);
    }

    [Fact]
    public void ChangesDuringATurnAreAppliedOnceAfterIt()
    {
        var rig = AlbumRig.Open();
        rig.Book.Turn(+1);
        Assert.True(rig.Book.Turning);
        // Setting BookPage directly and then raising the change imitates a change from elsewhere,
        // and leaves GoneTo to record just what the book itself asks for.
        rig.Paging.BookPage = 7;
        rig.Paging.Raise();
        rig.Paging.Raise();
        rig.Paging.BookPage = 9; // spread 5
        rig.Paging.Raise();
        // Read after the turn has begun, so the paints made at its start are not in the difference
        // checked below.
        int painted = rig.Book.PagesPainted;
        Settle(rig.Book);
        // Page 7, on spread 4, is passed over: the book reads the page when the turn is done, and
        // by then it is 9.
        Assert.Equal(5, rig.Book.Spread);
        Assert.False(rig.Book.Turning);
        // the turn's uncovered page and the leaf's new front, then one jump's spread; the jump is not undone
        Assert.Equal(painted + 2 + 3, rig.Book.PagesPainted);
        // Page 1 was written back by the turn before the test set 9; a write at the turn's end
        // would have put the page back to 1 and lost the later change.
        Assert.Equal(9, rig.Paging.BookPage);
        Assert.Equal([1], rig.Paging.GoneTo);
    }

    [Fact]
    public void ATurnAskedDuringTheOpeningWaitsForIt()
    {
        // A plain rig is used because the opening itself is under test; Show starts it.
        var rig = new AlbumRig();
        rig.Book.Show();
        Assert.True(rig.Book.Opening);
        rig.Book.Turn(+1);
        // The waiting turn already has a state although its progress stays at 0, so TurnState
        // alone does not tell that the leaf is moving.
        Assert.Equal("Page_Next", rig.Book.TurnState);
        rig.Book.Step(0.4f);
        Assert.True(rig.Book.Opening);
        Assert.Equal(0, rig.Book.TurnAt);
        rig.Book.Step(0.4f); // the opening ends in this step
        Assert.False(rig.Book.Opening);
        // Time left over in the step that ends the opening is not passed on to the turn, which
        // begins from 0 in the next step.
        Assert.Equal(0, rig.Book.TurnAt);
        rig.Book.Step(0.4f);
        Assert.Equal(0.5f, rig.Book.TurnAt, 3);
    }

    [Fact]
    public void HidingDropsATurnAndShowingPaintsTheSpreadOfThePage()
    {
        var rig = AlbumRig.Open();
        // Left without a release, so Hide meets a turn still held by the hand.
        Drag(rig.Book, RightOfCentre, -0.3f);
        rig.Book.Hide();
        Assert.False(rig.Book.Turning);
        rig.Paging.BookPage = 4;
        rig.Paging.Raise(); // hidden: not followed
        Assert.Equal(0, rig.Book.Spread);
        rig.Book.Show();
        // Page 4 lies on spread 2. Show reads the page afresh, which makes up for the change that
        // went unfollowed while hidden.
        Assert.Equal(2, rig.Book.Spread);
        rig.Host.RunFrame();
        Assert.Contains(rig.Host.RecordedRenders, r => r.Camera == rig.Book.AlbumCamera);
    }

    /// <summary>
    /// Guards the cost of an idle book: page paints, leaf poses and album camera renders are
    /// counted separately, since each could start repeating without the others.
    /// </summary>
    [Fact]
    public void PagesArePaintedOnlyWhenAPageChanges()
    {
        var rig = AlbumRig.Open();
        int painted = rig.Book.PagesPainted;
        Assert.Equal(3, painted); // the spread on showing: left, right and the leaf's front
        var leaf = rig.Book.Node.GetComponentsBelow<AlbumLeaf>().Single();
        // Taken after showing, so the loop checks that the leaf's pose is not worked out again
        // while nothing turns.
        int poses = leaf.Poses, paints = 0, views = 0;
        for (int i = 0; i < 30; i++)
        {
            rig.Host.RunFrame();
            // A render without a camera is a page paint. The counts are added up frame by frame
            // because the recorded renders do not pile up over frames: the one found after the
            // repaint below is gone after hiding.
            paints += rig.Host.RecordedRenders.Count(r => r.Camera is null);
            views += rig.Host.RecordedRenders.Count(r => r.Camera == rig.Book.AlbumCamera);
        }
        Assert.Equal(painted, rig.Book.PagesPainted);
        Assert.Equal(0, paints);
        Assert.Equal(poses, leaf.Poses);
        // a steady book is drawn again only for the house's changing light; never fogged
        Assert.InRange(views, 0, 30 / 64f / Album3D.RedrawSeconds + 1);
        Assert.False(rig.Book.AlbumCamera.Fog);
        // The book has a layer of its own that the main camera leaves out, so it is seen through
        // its own camera alone.
        Assert.False(rig.Packs.Main.DrawsLayer(Album3D.Layer));
        // the same spread changing (a selection) repaints it
        rig.Paging.Raise();
        Assert.Equal(painted + 3, rig.Book.PagesPainted);
        rig.Host.RunFrame();
        Assert.Single(rig.Host.RecordedRenders, r => r.Camera == rig.Book.AlbumCamera);
        rig.Book.Hide();
        rig.Host.RunFrame();
        rig.Host.RunFrame();
        Assert.DoesNotContain(rig.Host.RecordedRenders, r => r.Camera == rig.Book.AlbumCamera);
    }

    /// <summary>
    /// Turns a world position into the 0 to 1 point that Click and OverTab take. The viewport's Y
    /// runs upwards while the view's runs down, hence 1 - Y; 0.25 from the bottom becomes 0.75 from
    /// the top.
    /// </summary>
    private static Vector2 ViewPoint(Album3D book, Vector3 world)
    {
        var v = book.AlbumCamera.WorldToViewport(world);
        return new Vector2(v.X, 1 - v.Y);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void AClickOnATabAsksForItsRarity(int rarity)
    {
        var rig = AlbumRig.Open();
        // The tab is found by its rarity's name, so the place in Rarities must equal the number
        // the click asks for.
        var tab = rig.Book.Node.Find("Tab_" + Album3D.Rarities[rarity])!.GetComponent<MeshRenderer>()!;
        var (lo, hi) = tab.WorldBounds;
        // the tongue's tip, out beyond the pages
        var tip = ViewPoint(rig.Book, new Vector3(hi.X - 0.05f, hi.Y, (lo.Z + hi.Z) / 2));
        Assert.True(rig.Book.OverTab(tip));
        // Hovering is a query and must not ask for a rarity by itself.
        Assert.Empty(rig.Paging.RaritiesAsked);
        rig.Book.Click(tip);
        Assert.Equal([rarity], rig.Paging.RaritiesAsked);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    public void AClickOnACardPicksItsSlotThroughTheTextureCoordinate(int slot)
    {
        var rig = AlbumRig.Open(owned: 30);
        // The slot's centre is used, well away from the edges it may share with a neighbour.
        var r = rig.Book.Pages.Rects[slot];
        float u = r.u + r.w / 2, v = r.v + r.h / 2;
        // Lays the page coordinate out in the world: u runs from the spine along x, v runs along z
        // about the page's middle, and Rise(u) follows the curve of the paper. Leaving out the
        // rise would put the point off the surface and shift the click.
        var onPage = Album3D.Origin + new Vector3(u * AlbumArt.PageW, AlbumArt.PageTop + AlbumArt.Rise(u), (v - 0.5f) * AlbumArt.PageH);
        var at = ViewPoint(rig.Book, onPage);
        Assert.False(rig.Book.OverTab(at));
        rig.Book.Click(at);
        // On spread 0 the right side is page 0, so the expected card comes from that page's slots.
        var card = rig.Paging.BookPageSlotsOf(0).Single(s => s.slot == slot).def;
        var (id, point) = Assert.Single(rig.Paging.Picked);
        Assert.Equal(card.id, id);
        Assert.Equal(at, point);
        // on the endpaper, nothing; during a turn, nothing
        var end = Album3D.Origin + new Vector3(-u * AlbumArt.PageW, AlbumArt.PageTop + AlbumArt.Rise(u), (v - 0.5f) * AlbumArt.PageH);
        // The mirrored point, at -u, lies left of the spine on the endpaper. Neither this click
        // nor the one during the turn may add to the single pick.
        rig.Book.Click(ViewPoint(rig.Book, end));
        rig.Book.Turn(+1);
        rig.Book.Click(at);
        Assert.Single(rig.Paging.Picked);
    }

    [Fact]
    public void AShortPressAndReleaseClicksAndALongerMovePicksNothing()
    {
        var rig = AlbumRig.Open(owned: 30);
        var r = rig.Book.Pages.Rects[4];
        float u = r.u + r.w / 2, v = r.v + r.h / 2;
        var p = ViewPoint(rig.Book, Album3D.Origin + new Vector3(u * AlbumArt.PageW, AlbumArt.PageTop + AlbumArt.Rise(u), (v - 0.5f) * AlbumArt.PageH));
        // Undoes the view mapping, as Pointer takes screen units while Click takes a fraction of
        // the view.
        var screen = new Vector2(View.X + p.X * View.Width, View.Y + p.Y * View.Height);
        var down = AlbumRig.Mouse(EventType.MouseDown, screen.X, screen.Y);
        rig.Book.Pointer(down, View);
        // A press inside the view is marked as used, so whatever handles the event next does not
        // act on it as well.
        Assert.Equal(EventType.Used, down.Type);
        // A slip of 3 units between press and release still counts as a click.
        rig.Book.Pointer(AlbumRig.Mouse(EventType.MouseUp, screen.X + 3, screen.Y), View);
        Assert.Single(rig.Paging.Picked);
        // a move of 20 units, too short to turn, is no click
        rig.Book.Pointer(AlbumRig.Mouse(EventType.MouseDown, screen.X, screen.Y), View);
        rig.Book.Pointer(AlbumRig.Mouse(EventType.MouseDrag, screen.X, screen.Y + 20), View);
        rig.Book.Pointer(AlbumRig.Mouse(EventType.MouseUp, screen.X, screen.Y + 20), View);
        Assert.Single(rig.Paging.Picked);
        // a press outside the view is left to others
        var outside = AlbumRig.Mouse(EventType.MouseDown, View.X - 1, 300);
        rig.Book.Pointer(outside, View);
        // One unit left of the view is already outside, and the event must keep its type so other
        // controls can have it.
        Assert.Equal(EventType.MouseDown, outside.Type);
    }

    [Fact]
    public void TheDemoScrubHoldsAHandTurnAndItsReleaseDecides()
    {
        var rig = AlbumRig.Open();
        // The argument is the turn's progress and not a drag fraction: 0.6 gives TurnAt 0.6, where
        // a drag would need 0.3 of the width.
        rig.Book.DemoScrub(0.3f);
        rig.Book.DemoScrub(0.6f);
        Assert.Equal(0.6f, rig.Book.TurnAt, 4);
        // A full second is longer than a whole turn, so progress that ran on by itself would show
        // here.
        rig.Book.Step(1);
        Assert.Equal(0.6f, rig.Book.TurnAt, 4); // held while dragging
        rig.Book.DemoRelease();
        Settle(rig.Book);
        // 0.6 is past the 0.4 limit, so the release completes the turn just as a mouse release
        // does.
        Assert.Equal(1, rig.Book.Spread);
        Assert.Equal([1], rig.Paging.GoneTo);
    }

    [Fact]
    public void ScreenBoundsCoverTheBookInsideTheView()
    {
        var rig = AlbumRig.Open();
        var b = rig.Book.ScreenBounds(View);
        // The edges may pass the view by 8 units at most: the left one lies between 92 and 260,
        // the right one between 740 and 908.
        Assert.InRange(b.X, View.X - 8, View.X + View.Width * 0.2f);
        Assert.InRange(b.XMax, View.X + View.Width * 0.8f, View.XMax + 8);
        Assert.True(b.Height > View.Height * 0.4f);
        // The book's middle may be 40 units either side of the view's centre at 500, which leaves
        // room for tabs on one side.
        Assert.InRange(b.X + b.Width / 2 - (View.X + View.Width / 2), -40, 40);
    }

    /// <summary>
    /// The sizes keep a 4:3 shape: a large window stops at 1120 by 840, 1280x720 is limited by its
    /// height (576) and 800x1280 by its width (784). A window of 0 by 0 gets the largest size
    /// instead of an empty view.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1120, 840)]
    [InlineData(1280, 720, 768, 576)]
    [InlineData(800, 1280, 784, 588)]
    [InlineData(0, 0, 1120, 840)]
    public void TheViewIsNoLargerThanTheWindowShowsIt(int sw, int sh, int w, int h) =>
        Assert.Equal((w, h), Album3D.ViewSizeFor(sw, sh));
}
