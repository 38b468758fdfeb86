/*
 * Checks the guide cats' topic queue, layout arithmetic and drawing, the tutorial panel, and the
 * debug window with its switch. The interactive tests change the game state or send pointer input,
 * step a HudFrameKit so the HUD runs a frame, then read the panel's state, the interface rects or
 * the frame's text. The theories call the panels' static functions directly, so their rows pin
 * exact coordinates, frames and strings. Tests that need visits, saves, keys or start-up boot a
 * whole game through ShellHarness. Expected screen texts are written without spaces, because that
 * is how the collected text reads.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The guide cats, the tutorial panel and the debug window, headless at 1920 × 1080.</summary>
public class HudGuideTests
{
    /// <summary>
    /// Lets the HUD run n frames with no new input, for effects that need more than one frame to
    /// settle.
    /// </summary>
    static void Steps(HudFrameKit kit, int n)
    {
        for (int i = 0; i < n; i++) kit.Step();
    }

    /// <summary>
    /// Spreads a click over three frames, so the HUD sees the pointer arrive, then the press, then
    /// the release. A caller can assert straight afterwards, since the release frame has already
    /// run.
    /// </summary>
    static void Click(HudFrameKit kit, Vector2 at)
    {
        kit.Step(f => f.MoveMouse(at.X, at.Y));
        kit.Step(f => f.Press());
        kit.Step(f => f.Release());
    }

    // the guide's close button: the only 34 × 34 interface rect
    static GuiRect GuideClose(Hud hud) => hud.uiRects.Last(r => r.Width == 34 && r.Height == 34);

    /// <summary>
    /// Follows two topics from a shared trigger frame to the end of both. The attack is set before
    /// the shop opens, yet the shop shows first, so the order comes from the table and not from the
    /// order of the changes.
    /// </summary>
    [Fact]
    public void TopicsTriggeredTogetherQueueInTableOrderAndALaterOneShowsEvenWhenItsTriggerHasGone()
    {
        using var kit = new HudFrameKit(guide: true);
        var hud = kit.Hud;
        var s = kit.Game.State;
        // the friends topic (sixth) and the shop (fifth) first hold in the same frame
        s.attack = new AttackState { kind = "dirt", by = "Lola" };
        // No frame may run between setting the attack and this call, or the friends topic would be
        // noticed alone and shown first.
        hud.Open(HudWindow.Shop);
        kit.Step();
        Assert.Equal("shop", hud.Panels.Get<GuidePanel>().Current?.id);
        Assert.Equal(["friends"], hud.Panels.Get<GuidePanel>().Queued);
        Assert.Contains("Bigotes", kit.Text);

        // the attack ends and the shop shuts: the friends topic still comes when the shop's ends
        s.attack = null;
        hud.Close();
        kit.Step();
        // The shop window is shut by now, but its topic stays until the player closes it.
        Assert.Equal("shop", hud.Panels.Get<GuidePanel>().Current?.id);
        Click(kit, GuideClose(hud).Center);
        Assert.Contains("shop", s.guideSeen);
        // Closing marks the topic seen at once; the queued one takes its place in a following
        // frame.
        kit.Step();
        Assert.Equal("friends", hud.Panels.Get<GuidePanel>().Current?.id);
        Assert.Empty(hud.Panels.Get<GuidePanel>().Queued);
        Assert.Equal(0, hud.Panels.Get<GuidePanel>().Page);

        // a seen topic is never queued again by itself
        hud.Panels.Get<GuidePanel>().GuideDone();
        // With the attack gone and the shop already in guideSeen, reopening the window leaves
        // nothing to queue.
        hud.Open(HudWindow.Shop);
        Steps(kit, 2);
        Assert.Null(hud.Panels.Get<GuidePanel>().Current);
        Assert.Empty(hud.Panels.Get<GuidePanel>().Queued);
    }

    /// <summary>
    /// Covers both ways a topic ends: the close button on page 0, and the last page's own button.
    /// Each must put the topic's id in guideSeen, while merely showing the topic must not.
    /// </summary>
    [Fact]
    public void ClosingOnTheFirstPageMarksTheTopicSeenAsReadingItToTheEndDoes()
    {
        using var kit = new HudFrameKit(guide: true);
        var hud = kit.Hud;
        // One broken cable in the first module is enough to trigger the breakdowns topic on the
        // next frame.
        kit.Game.State.breakdowns.Add(new Breakdown { moduleId = kit.Game.State.modules[0].id, kind = "cable" });
        kit.Step();
        Assert.Equal(("breakdowns", 0), (hud.Panels.Get<GuidePanel>().Current?.id, hud.Panels.Get<GuidePanel>().Page));
        Assert.DoesNotContain("breakdowns", kit.Game.State.guideSeen);
        Click(kit, GuideClose(hud).Center);
        Assert.Null(hud.Panels.Get<GuidePanel>().Current);
        Assert.Contains("breakdowns", kit.Game.State.guideSeen);

        // read to the end: the page buttons walk it, a click in the cloud first reveals the page at once
        hud.Panels.Get<GuidePanel>().DemoGuide("decorate", 0);
        kit.Step();
        // PageAt is the guide-clock time at which the page began. The value -999 puts that start
        // so far back that the whole text counts as shown, so anything later means the letters are
        // still appearing.
        Assert.True(hud.Panels.Get<GuidePanel>().PageAt > -999);
        var cloud = hud.uiRects.Last(r => r.Width == 540);
        Click(kit, new Vector2(cloud.X + 200, cloud.Y + 60));
        Assert.Equal(-999, hud.Panels.Get<GuidePanel>().PageAt);
        // Turning the page starts its text afresh, so PageAt is set back again to have the whole
        // page shown before the button is tried.
        hud.Panels.Get<GuidePanel>().GuidePage(1);
        hud.Panels.Get<GuidePanel>().PageAt = -999;
        kit.Step();
        // The cloud's rect was read on the first page, so this point, 70 in from the right and 26
        // up from the bottom, relies on the cloud keeping its place when the page turns.
        Assert.Contains("Entendido", HoverTip(kit, new Vector2(cloud.XMax - 70, cloud.YMax - 26)));
        Click(kit, new Vector2(cloud.XMax - 70, cloud.YMax - 26));
        Assert.Contains("decorate", kit.Game.State.guideSeen);
    }

    /// <summary>
    /// Gives the whole frame's text, not the tip alone, after one frame that moves the pointer and
    /// one with it at rest.
    /// </summary>
    static string? HoverTip(HudFrameKit kit, Vector2 at)
    {
        kit.Step(f => f.MoveMouse(at.X, at.Y));
        kit.Step();
        return kit.Text;
    }

    /// <summary>
    /// Opening the shop is the trigger in both halves, and the first test shows that it queues a
    /// topic in ordinary play. Here demo mode and then an active tutorial hold it back.
    /// </summary>
    [Fact]
    public void NothingIsQueuedInDemoModeOrDuringTheTutorialButAShownTopicStays()
    {
        using (var demo = new HudFrameKit(demo: true, guide: true))
        {
            demo.Hud.Open(HudWindow.Shop);
            Steps(demo, 2);
            Assert.Null(demo.Hud.Panels.Get<GuidePanel>().Current);
            Assert.Empty(demo.Hud.Panels.Get<GuidePanel>().Queued);
        }

        using var kit = new HudFrameKit(guide: true);
        var hud = kit.Hud;
        var tutorial = kit.Game.Tutorial = kit.Game.Attach<Tutorial>(kit.App.Scene.Create("tutorial"));
        kit.Game.Backend.StartTutorial();
        Assert.True(tutorial.Active);
        // DemoGuide puts the topic up directly, without the queue, so it can be on screen while
        // the tutorial runs.
        hud.Panels.Get<GuidePanel>().DemoGuide("market", 1);
        hud.Open(HudWindow.Shop);
        Steps(kit, 2);
        Assert.Equal(("market", 1), (hud.Panels.Get<GuidePanel>().Current?.id, hud.Panels.Get<GuidePanel>().Page));
        Assert.Empty(hud.Panels.Get<GuidePanel>().Queued);
    }

    /// <summary>
    /// A visit swaps Game.State for another house. A mark written to the current state would land
    /// in the friend's house and be missing from the player's own.
    /// </summary>
    [Fact]
    public void DuringAVisitTheSeenMarkGoesToThePlayersOwnHouse()
    {
        using var h = new ShellHarness();
        var g = h.Boot();
        // Kept from before the visit, since g.State refers to a different object afterwards.
        var own = g.State;
        own.friends.Add(new FriendState { id = "f1", name = "Lola", level = 2 });
        g.Visits.Visit("f1");
        Assert.NotSame(own, g.State);
        g.Hud.Panels.Get<GuidePanel>().DemoGuide("friends", 3);
        g.Hud.Panels.Get<GuidePanel>().GuideDone();
        Assert.Contains("friends", own.guideSeen);
        Assert.DoesNotContain("friends", g.State.guideSeen);
    }

    /// <summary>
    /// While talking, the frame index is the whole part of t × 11, modulo 8: 0.73 × 11 = 8.03 wraps
    /// to 0, the first mouth, and 0.46 × 11 = 5.06 gives index 5, which shows face 3 again. While
    /// silent, t modulo 3.7 decides: 3.75 leaves 0.05, inside the blink, so face 6 replaces the
    /// mood, while 3.9 leaves 0.2 and the mood returns.
    /// </summary>
    [Theory]
    // talking: the mouth cycles through its eight frames at 11 a second
    [InlineData(0f, true, "5", "1")]
    [InlineData(0.1f, true, "5", "2")]
    [InlineData(0.19f, true, "5", "3")]
    [InlineData(0.46f, true, "5", "3")]
    [InlineData(0.73f, true, "5", "1")]
    // silent: a blink for the first 0.13 s of every 3.7 s, else the mood
    [InlineData(0.12f, false, "5", "6")]
    [InlineData(0.14f, false, "5", "5")]
    [InlineData(3.75f, false, "7", "6")]
    [InlineData(3.9f, false, "7", "7")]
    [InlineData(7.41f, false, "8", "6")]
    public void TheFaceTalksAtElevenFramesASecondAndBlinksEveryThreePointSevenSeconds(float t, bool talking, string mood, string frame) =>
        Assert.Equal(frame, GuidePanel.GuideFaceMood(t, talking, mood));

    /// <summary>
    /// Mood 9 has no picture, so Bigotes falls back to face 1; an unknown guide has no first face
    /// either and ends at the plain cat.
    /// </summary>
    [Theory]
    [InlineData("rayas", "8", "guide_rayas_8")]
    [InlineData("bigotes", "9", "guide_bigotes_1")]
    [InlineData("nadie", "5", "cat")]
    public void AFaceFallsBackToTheGuidesFirstFaceThenToTheCat(string who, string mood, string id)
    {
        using var kit = new HudFrameKit(guide: true);
        // The clock must be past the opening 0.13 s, or the blink face would come back instead of
        // the mood under test. The range check below guards that.
        Steps(kit, 12);
        Assert.InRange(kit.Hud.Panels.Get<GuidePanel>().GuideClock % 3.7f, 0.13f, 3.7f);
        Assert.Equal(id, kit.Hud.Panels.Get<GuidePanel>().GuideFace(who, false, mood));
    }

    /// <summary>
    /// Asking for any face of a guide should also prepare the blink face. The test asks for the
    /// mood face first, then measures what asking for the blink picture still allocates.
    /// </summary>
    [Fact]
    public void AGuidesBlinkIsPaintedWithItsFirstFaceSoTheFirstBlinkCostsNothing()
    {
        using var kit = new HudFrameKit(guide: true);
        Steps(kit, 12);
        var guide = kit.Hud.Panels.Get<GuidePanel>();
        Assert.InRange(guide.GuideClock % 3.7f, 0.13f, 3.7f);
        Assert.Equal("guide_rayas_8", guide.GuideFace("rayas", false, "8"));
        // The counter covers this thread's allocations. The small id string built in the next line
        // is counted too, which the 16 KB limit easily absorbs.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(kit.Hud.HasIcon("guide_rayas_" + GuidePanel.BlinkMood));
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        // painting a face on its first blink costs about a megabyte
        Assert.True(spent < 16 * 1024, $"{spent} bytes for the first blink");
    }

    /// <summary>
    /// The places are tried in the order above, below, left, right, with a gap of 18, and each is
    /// held inside the area before it is tested against the target. Above the first target: x = 850
    /// − 342 = 508, y = 500 − 200 − 18 = 282. For the target at y 100, above would be −118, is held
    /// to 60 and then overlaps it, so below wins at 100 + 60 + 18 = 178. The inside corner, 24 in,
    /// needs a target wider than 0.45 × 1920 = 864: 1200 qualifies, 860 does not.
    /// </summary>
    public static TheoryData<string, GuiRect?, float, GuiRect> Places => new()
    {
        // the guide is 684 × 200, the allowed area 8..canvas − 8 wide and 60..920 high
        { "no target", null, 1920, new(10, 720, 684, 200) },
        { "above", new GuiRect(800, 500, 100, 100), 1920, new(508, 282, 684, 200) },
        { "below: above leaves the area and covers the target once held in", new GuiRect(800, 100, 100, 60), 1920, new(508, 178, 684, 200) },
        { "left of a tall target", new GuiRect(1500, 100, 300, 800), 1920, new(798, 400, 684, 200) },
        { "right of a tall target at the left edge", new GuiRect(20, 100, 100, 800), 1920, new(138, 400, 684, 200) },
        { "inside the lower-left corner of a target wider than 45 %", new GuiRect(360, 70, 1200, 760), 1920, new(384, 606, 684, 200) },
        { "every place covers the target: bottom left", new GuiRect(600, 60, 860, 860), 1920, new(10, 720, 684, 200) },
        { "a canvas narrower than the guide: held at the left", new GuiRect(200, 400, 100, 100), 600, new(8, 182, 684, 200) },
    };

    /// <summary>
    /// The bottom limit of 920 is passed in, and the guide is 684 × 200 in each row. The failure
    /// message names the row and the place actually returned.
    /// </summary>
    [Theory]
    [MemberData(nameof(Places))]
    public void TheGuideSitsBesideItsTargetInsideTheAllowedArea(string why, GuiRect? target, float canvasWidth, GuiRect place) =>
        Assert.True(place == GuidePanel.GuidePlace(target, 684, 200, 920, canvasWidth), why + ": " + GuidePanel.GuidePlace(target, 684, 200, 920, canvasWidth));

    /// <summary>
    /// Dot i lies i quarters of the way from the cloud to a point 6 outside the target, and its
    /// size is 20 − 4i. In the first row the trail runs from (610, 720) to (794, 606), so dot 1 is
    /// centred at (656, 691.5); taking off half its size of 16 gives (648, 683.5). In the last row
    /// the start takes the target's middle, x = 350, as that lies within the cloud.
    /// </summary>
    [Theory]
    // the target below and right of the cloud: the trail starts at the cloud's corner, 30 and 20 in
    [InlineData(800, 500, 100, 700, 1, 648, 683.5f, 16)]
    [InlineData(800, 500, 100, 700, 3, 744, 630.5f, 8)]
    // the target above the cloud's middle: the trail goes straight up to the frame
    [InlineData(300, 300, 100, 700, 2, 344, 557, 12)]
    public void TheTrailsDotsShrinkFromTheCloudToTheFrame(float tx, float ty, float cx, float cy, int i, float x, float y, float size)
    {
        var dot = GuidePanel.GuideTrailDot(new GuiRect(tx, ty, 100, 100), new GuiRect(cx, cy, 540, 200), i);
        Assert.Equal(new GuiRect(x, y, size, size), dot);
    }

    /// <summary>
    /// First pins the picker's geometry, then uses the same functions to click in a live HUD.
    /// Buttons are 52 wide at a pitch of 60, five to a row, so button 8 is the fourth of the second
    /// row: x = 106 + 3 × 60 = 286, y = 886 + 60 = 946.
    /// </summary>
    [Fact]
    public void ThePickerHangsTwoRowsOfTopicsFromItsCornerAndOpensTheOnePicked()
    {
        var at = new Vector2(98, 914);
        Assert.Equal(new GuiRect(98, 844, 316, 174), GuidePanel.GuidePickerPanel(at));
        Assert.Equal(new GuiRect(106, 886, 52, 52), GuidePanel.GuidePickerButton(at, 0));
        Assert.Equal(new GuiRect(346, 886, 52, 52), GuidePanel.GuidePickerButton(at, 4));
        Assert.Equal(new GuiRect(286, 946, 52, 52), GuidePanel.GuidePickerButton(at, 8));

        using var kit = new HudFrameKit(guide: true);
        var hud = kit.Hud;
        kit.Step();
        // the guide button sits above the dock, at (14, content bottom − 82)
        var button = new Vector2(14 + 37, hud.ContentBottom - 82 + 37);
        Click(kit, button);
        Assert.True(hud.Panels.Get<GuidePanel>().PickerOpen);
        // The picker hangs from a corner 12 above the guide button's top edge; this must match the
        // corner the panel itself uses, or the click misses the topic.
        var corner = new Vector2(98, hud.ContentBottom - 82 - 12);
        Click(kit, GuidePanel.GuidePickerButton(corner, 3).Center);
        Assert.False(hud.Panels.Get<GuidePanel>().PickerOpen);
        // Index 3 is the fourth topic, the market, which begins at its first page.
        Assert.Equal(("market", 0), (hud.Panels.Get<GuidePanel>().Current?.id, hud.Panels.Get<GuidePanel>().Page));
        kit.Step();
        Assert.Contains("Sr.Bigotes", kit.Text);

        // open again, then a window opens: the picker does not stay over it
        hud.Panels.Get<GuidePanel>().Current = null;
        kit.Step();
        Click(kit, button);
        Assert.True(hud.Panels.Get<GuidePanel>().PickerOpen);
        hud.Open(HudWindow.Shop);
        kit.Step();
        kit.Step();
        Assert.False(hud.Panels.Get<GuidePanel>().PickerOpen);
    }

    /// <summary>
    /// The unshown rest is kept in fully transparent ink so that line breaks don't move as letters
    /// appear. Text with an angle bracket would clash with the colour tags, so it is simply cut:
    /// three letters of "a &lt;b&gt; c" give "a &lt;". With nothing left to hide, no tag is added.
    /// </summary>
    [Theory]
    [InlineData("Hola mundo", 4, false, "Hola<color=#00000000> mundo</color>")]
    [InlineData("Hola mundo", 0, false, "<color=#00000000>Hola mundo</color>")]
    [InlineData("Hola mundo", 10, false, "Hola mundo")]
    [InlineData("a <b> c", 3, true, "a <")]
    [InlineData("a <b> c", 7, true, "a <b> c")]
    public void TheShownTextGrowsPlainlyWithAnAngleBracketElseKeepsItsRestInvisible(string text, int shown, bool plain, string expected) =>
        Assert.Equal(expected, GuidePanel.GuideShownText(text, shown, plain));

    /// <summary>
    /// The arrow stands 5 after the last letter: 100 + 389 + 5 = 494, and 494 + 16 = 510 just fits.
    /// One unit more reaches 511, so it drops a line of 25, from y 66 to 91, and starts at the left
    /// padding, 100 + 2.
    /// </summary>
    [Theory]
    [InlineData(200, 24, 305, 66)]
    [InlineData(389, 24, 494, 66)]
    // 16 more would pass the right edge (510): the next line, at the left padding
    [InlineData(390, 24, 102, 91)]
    public void TheArrowFollowsTheTextOrWrapsAtTheRightEdge(float endX, float endY, float x, float y) =>
        Assert.Equal(new Vector2(x, y), GuidePanel.GuideArrowAt(new GuiRect(100, 42, 410, 100), new Vector2(endX, endY), 25, 2));

    /// <summary>
    /// The page's start is moved back in time instead of waiting, so the test sets exactly how long
    /// ago the last letter appeared: 0.05 s is too soon for the arrow, 0.2 s is enough.
    /// </summary>
    [Fact]
    public void TheArrowWaitsAFewFramesAfterTheLastLetter()
    {
        using var kit = new HudFrameKit(guide: true);
        var hud = kit.Hud;
        hud.Panels.Get<GuidePanel>().DemoGuide("decorate", 1);
        float duration = hud.Panels.Get<GuidePanel>().DemoGuideDuration();
        Assert.True(duration > 1, $"{duration}");
        // The arrow is recognised by its rectangles 2.4 high; it is drawn from eight of them.
        int Bars() => kit.Gui.Of(DrawCommandKind.Rect).Count(c => MathF.Abs(c.Rect.Height - 2.4f) < 1e-3f);
        // all letters shown at once, but the page began just now: no arrow yet
        hud.Panels.Get<GuidePanel>().PageAt = hud.Panels.Get<GuidePanel>().GuideClock - duration - 0.05f;
        kit.Step();
        Assert.Equal(0, Bars());
        hud.Panels.Get<GuidePanel>().PageAt = hud.Panels.Get<GuidePanel>().GuideClock - duration - 0.2f;
        kit.Step();
        Assert.Equal(8, Bars());
    }

    /// <summary>
    /// The height is 98 plus the text, plus 50 with a button, plus the caption and 4 when there is
    /// one: 98 + 50 + 50 + 26 + 4 = 228. A caption of 0 adds nothing, not even the 4. With a window
    /// open the panel's foot stays 8 above the content bottom, here 928, so a taller panel grows
    /// upwards.
    /// </summary>
    [Theory]
    // a lapse caption adds its own height (one line of 26, or two when it wraps) and 4
    [InlineData(50, 0, false, false, 84, 70, 148)]
    [InlineData(50, 26, true, false, 84, 70, 228)]
    [InlineData(50, 52, true, false, 84, 70, 254)]
    [InlineData(50, 0, true, true, 16, 928 - 198 - 8, 198)]
    [InlineData(120, 26, false, true, 16, 928 - 248 - 8, 248)]
    public void TheTutorialPanelGrowsWithItsLinesAndDropsToTheBottomLeftUnderAWindow(float th, float lapse, bool button, bool open, float x, float y, float h) =>
        Assert.Equal(new GuiRect(x, y, 560, h), TutorialPanel.TutorialPanelRect(th, lapse, button, open, 928));

    /// <summary>
    /// 90 letters give 90 / 45 = 2 s; 900 would give 20 s and is held at 6.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(90, 2f)]
    [InlineData(270, 6f)]
    [InlineData(900, 6f)]
    public void TheTutorsFaceTalksForTheTextAtFortyFiveLettersASecondAtMostSix(int length, float seconds) =>
        Assert.Equal(seconds, TutorialPanel.TutorialTalkSeconds(length), 4);

    /// <summary>
    /// Walks the panel through its life in one HUD: absent before the start, first step, button,
    /// caption, moved under a window, and skipped.
    /// </summary>
    [Fact]
    public void TheTutorialPanelShowsTheStepMovesOnWithItsButtonAndGoesAtOnceWhenSkipped()
    {
        using var kit = new HudFrameKit(guide: true);
        var hud = kit.Hud;
        var tutorial = kit.Game.Tutorial = kit.Game.Attach<Tutorial>(kit.App.Scene.Create("tutorial"));
        kit.Step();
        // Attaching the tutorial does not start it, so no panel is drawn yet.
        Assert.DoesNotContain("Primerospasos", kit.Text);

        kit.Game.Backend.StartTutorial();
        kit.Step();
        Assert.Contains("Primerospasos·1de23", kit.Text);
        Assert.Contains("Bienvenidoalamansión", kit.Text);
        var panel = hud.uiRects.First(r => r.Width == 560);
        Assert.Equal(new Vector2(84, 70), panel.Position);
        // The panel's height less 148 is the height of its text when the button shows without a
        // caption. The click therefore falls 20 below the button's top, which follows the text by
        // 6, however many lines the text takes.
        Click(kit, new Vector2(panel.X + 190, panel.Y + 64 + (panel.Height - 148) + 6 + 20));
        Assert.Equal(Tutorial.Step.Gift1, tutorial.Current);
        // the gift steps have no button; a fast-forward shows its caption
        kit.Game.Backend.SetTutorial((int)Tutorial.Step.CollectJar);
        kit.Step();
        Assert.Contains("Adelantamos4horas", kit.Text);
        Assert.DoesNotContain("Empezar", kit.Text);

        // a window open: the panel goes to the bottom left above the dock
        hud.Open(HudWindow.Orders);
        Steps(kit, 2);
        // The panel has moved, so its rect must be read again before the skip button is found from
        // its lower right corner.
        panel = hud.uiRects.Last(r => r.Width == 560);
        Assert.Equal((16f, hud.ContentBottom - 8), (panel.X, panel.YMax));

        Click(kit, new Vector2(panel.XMax - 87, panel.YMax - 21));
        Assert.False(tutorial.Active);
        kit.Step();
        Assert.DoesNotContain("Primerospasos", kit.Text);
    }

    /// <summary>
    /// Speed 0 pauses and leaves the time scale alone, so 600 survives the pause. Another speed
    /// ends the pause and sets its own scale: 1 for k = 1, 60 for k = 2, 3600 for k = 4. Clicking 1
    /// while paused at scale 1 must still resume, so the pause counts when deciding whether a speed
    /// is already on.
    /// </summary>
    [Theory]
    // speed k clicked while (paused, time scale) → (paused, time scale)
    [InlineData(0, true, 60f, true, 60f)]
    [InlineData(2, true, 1f, false, 60f)]
    [InlineData(0, false, 600f, true, 600f)]
    [InlineData(1, false, 1f, false, 1f)]
    [InlineData(4, false, 60f, false, 3600f)]
    [InlineData(1, true, 1f, false, 1f)]
    public void ASpeedClickedWhileOnDoesNothingElseItPausesOrRunsAtThatSpeed(int k, bool paused, float timeScale, bool pausedAfter, float scaleAfter)
    {
        DebugPanel.DebugSpeedClick(k, ref paused, ref timeScale);
        Assert.Equal((pausedAfter, scaleAfter), (paused, timeScale));
    }

    [Fact]
    public void TheDebugWindowIsThereOnlyWithTheSwitch()
    {
        using (var kit = new HudFrameKit(guide: true))
        {
            // The toggle is called directly, past the key, so the panel itself must refuse when
            // the switch is missing.
            kit.Hud.Panels.Get<DebugPanel>().ToggleDebug();
            kit.Step();
            Assert.DoesNotContain("Debugdelgreybox", kit.Text);
            Assert.DoesNotContain(kit.Hud.uiRects, r => r.Width == 460);
        }
        using var debug = new HudFrameKit(debug: true, guide: true);
        debug.Hud.Panels.Get<DebugPanel>().ToggleDebug();
        debug.Step();
        Assert.Contains("Debugdelgreybox", debug.Text);
        Assert.Contains("Construccióngratis:NO", debug.Text);
        Assert.Contains("×3600", debug.Text);
    }

    /// <summary>
    /// Sends the real key through scripted input, where the test above calls the toggle itself; the
    /// start argument alone decides the outcome.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDebugKeyOpensTheWindowOnlyInAGameStartedWithTheSwitch(bool withSwitch)
    {
        using var h = new ShellHarness { Input = new ScriptedInput() };
        var g = h.Boot(withSwitch ? ["-tobriscaDebug"] : null);
        h.Input.Then(f => f.Tap(Key.F1));
        h.App!.Host.RunFrames(2);
        Assert.Equal(withSwitch, g.Hud.Panels.Get<DebugPanel>().DebugShown);
    }

    /// <summary>
    /// The first press returns false and changes nothing; the second returns true, replaces the
    /// state and leaves exactly one backup.
    /// </summary>
    [Fact]
    public void NewGameFromTheDebugWindowAsksTwiceAndCopiesTheSaveAside()
    {
        using var h = new ShellHarness();
        var g = h.Boot(["-tobriscaDebug"]);
        g.Backend.DebugAddCookies(777);
        // The save has to be on disk before the new game, as that is what gets copied aside.
        Assert.True(g.Saves.Save());
        var before = g.State;
        Assert.False(g.Hud.Panels.Get<DebugPanel>().DebugNewGamePress());
        Assert.Same(before, g.State);
        Assert.Empty(h.Backups("antes-de-la-cuenta"));
        Assert.True(g.Hud.Panels.Get<DebugPanel>().DebugNewGamePress());
        Assert.NotSame(before, g.State);
        var backup = Assert.Single(h.Backups("antes-de-la-cuenta"));
        // The backup is read back through the backend's own deserialiser, and its cookies,
        // including the 777 added, must match the old state.
        Assert.Equal(before.cookies, LocalBackend.Deserialize(File.ReadAllText(backup), g.Rules).cookies);
    }

    /// <summary>
    /// The spawned cats serve as the marker: if going on with the start-up began the game afresh,
    /// their number would not be expected to hold.
    /// </summary>
    [Fact]
    public void AskingTheAgeAgainDoesNotStartTheTutorialAgainWhenTheStartUpGoesOn()
    {
        using var h = new ShellHarness();
        var g = h.Boot(["-tobriscaDebug"]);
        g.Backend.DebugSpawnCats(3);
        int cats = g.State.cats.Count;
        Assert.True(cats > 0);
        g.Hud.Panels.Get<DebugPanel>().ToggleDebug();
        g.Hud.Panels.Get<DebugPanel>().DebugAgeGateAgain();
        // Asking again does three things together: it shows the gate, hides the debug window and
        // clears the record that the age was asked.
        Assert.Equal((MenuScreen.AgeGate, false, false), (g.Hud.Menu, g.Hud.Panels.Get<DebugPanel>().DebugShown, g.Settings.AgeAsked));
        g.Settings.SetAge(true);
        g.Hud.ContinueStartup();
        Assert.Equal(MenuScreen.None, g.Hud.Menu);
        Assert.Equal(cats, g.State.cats.Count);
    }
}
