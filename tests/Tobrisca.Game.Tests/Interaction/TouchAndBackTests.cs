/*
 * Feeds simulated touches, clicks and key presses to the interaction layer and checks what ends up
 * selected, built, open or active. Touch sets up a two-room house with a desk and an aimed camera,
 * and a test then turns world points into screen points and sends input through the rig. State is
 * read back from the rig's Ix, Hud and Game objects between inputs, so a check placed between
 * finger down and finger up tells which of the two acted. The later tests cover the Back action
 * and its CanGoBack flag.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class TouchAndBackTests
{
    /// <summary>
    /// The rig is handed over undisposed, so the calling test owns it and binds it to a using
    /// variable. Passing touch: false gives the setup used for clicks and keys.
    /// </summary>
    static (InteractionRig r, ModuleInstance room, ItemInstance desk) Touch(bool touch = true)
    {
        var s = InteractionRig.TwoRooms(out _, out var room);
        var desk = HouseRig.Put(s, room, "worker_desk", 4, 8);
        var r = new InteractionRig(s, touch: touch);
        r.Aim(new Vector3(11, 1.5f, 3), distance: 10);
        return (r, room, desk);
    }

    [Fact]
    public void ATouchOnAnItemActsAsTheFingerGoesDown()
    {
        var (r, room, desk) = Touch();
        using var _r = r;
        // Screen projects through the camera aimed in Touch, so the point holds as long as the
        // camera stays put.
        var at = r.Screen(r.ItemAt(desk));
        r.Step(f => f.TouchDown(0, at.X, at.Y));
        // Checked while the finger is still down: waiting for the lift would fail here.
        Assert.Equal(desk.id, r.Ix.SelectedStationId);
        r.Step(f => f.TouchUp(0));
    }

    [Fact]
    public void ATouchOnEmptySpaceActsOnlyOnAShortStillTapAndPansWhenTheFingerMoves()
    {
        var (r, room, _) = Touch();
        using var _r = r;
        var at = r.Screen(new Vector3(14, 3, 3));
        r.Step(f => f.TouchDown(0, at.X, at.Y));
        Assert.Null(r.Ix.SelectedModuleId);
        r.Step(f => f.TouchUp(0));
        Assert.Equal(room.id, r.Ix.SelectedModuleId);

        // Without this, the room picked by the tap above would still be selected and the null
        // check after the pan would prove nothing.
        r.Ix.ClearSelection();
        r.Step(f => f.TouchDown(0, at.X, at.Y));
        // Thirteen pixels sideways is enough to turn the touch into a pan, which is read before
        // the finger lifts.
        r.Step(f => f.TouchMove(0, at.X + 13, at.Y));
        Assert.True(r.Game.Pointer.OneFingerPan);
        r.Step(f => f.TouchUp(0));
        Assert.Null(r.Ix.SelectedModuleId);

        // a still finger held too long is no tap either
        r.Step(f => f.TouchDown(0, at.X, at.Y));
        r.Idle(3, 0.25);
        r.Step(f => f.TouchUp(0));
        Assert.Null(r.Ix.SelectedModuleId);
    }

    [Fact]
    public void InTouchBuildModeTheRoomIsPlacedWhenTheFingerLiftsNeverWhenItGoesDown()
    {
        // Plenty of cookies, and materials below, so that cost cannot be what stops the room from
        // being placed.
        var s = new GameState { cookies = 50000 };
        HouseRig.Add(s, "lobby", 0, 0);
        using var r = new InteractionRig(s, touch: true);
        r.Backend.DebugAddMaterials(100);
        r.Aim(new Vector3(24, 4, 3), distance: 40);
        r.Ix.SetMode(Mode.Build);
        // x = 12 falls in column 1, the free slot right of the lobby, which is the slot checked
        // below.
        var at = r.Screen(new Vector3(12, 2, 0));
        r.Step(f => f.TouchDown(0, at.X, at.Y));
        Assert.True(r.Ix.Ghost.ActiveSelf);
        Assert.Null(PlotLogic.ModuleAt(r.State, 1, 0));
        r.Step(f => f.TouchUp(0));
        Assert.Equal("small", PlotLogic.ModuleAt(r.State, 1, 0)?.def);
        // no finger, no hover: the preview goes
        r.Idle();
        Assert.False(r.Ix.Ghost.ActiveSelf);
    }

    [Fact]
    public void ATouchThatBeganOverTheInterfaceNeverReachesTheWorld()
    {
        var (r, _, desk) = Touch();
        using var _r = r;
        // The block is held until the test ends, so it covers finger down and finger up, and
        // PointerHeld is still true at the last check.
        using var held = r.Game.WorldInput.Block("test");
        var at = r.Screen(r.ItemAt(desk));
        r.Step(f => f.TouchDown(0, at.X, at.Y));
        r.Step(f => f.TouchUp(0));
        Assert.Null(r.Ix.SelectedStationId);
        Assert.Null(r.Ix.SelectedModuleId);
        Assert.True(r.Rig.PointerHeld);
    }

    [Fact]
    public void WhileAMenuIsOpenNothingReachesTheWorldAndTheShortcutsSleep()
    {
        var (r, _, desk) = Touch(touch: false);
        using var _r = r;
        r.Hud.OpenMenu(MenuScreen.Options);
        // Both inputs do something without a menu: a click on the desk would select it and B would
        // enter build mode.
        r.Click(r.ItemAt(desk));
        r.Key(Key.B);
        Assert.Null(r.Ix.SelectedStationId);
        Assert.Equal(Mode.Play, r.Ix.Mode);
        Assert.True(r.Rig.PointerHeld && r.Rig.KeysHeld);
    }

    [Fact]
    public void TheBuildAndDecorKeysSwitchModesAndTheBuildKeyInBuildReturnsToPlay()
    {
        var (r, _, _) = Touch(touch: false);
        using var _r = r;
        r.Key(Key.B);
        Assert.Equal(Mode.Build, r.Ix.Mode);
        r.Key(Key.V);
        Assert.Equal(Mode.Decor, r.Ix.Mode);
        r.Key(Key.B);
        Assert.Equal(Mode.Build, r.Ix.Mode);
        r.Key(Key.B);
        Assert.Equal(Mode.Play, r.Ix.Mode);
    }

    [Fact]
    public void BackUndoesTheInnermostThingOpenInOrderAndThenOpensThePause()
    {
        var (r, room, desk) = Touch(touch: false);
        using var _r = r;
        // State is stacked from the outermost layer to the innermost, and Back must take it off in
        // reverse. Selecting the station also sets SelectedModuleId, which the loop below reads
        // for its "selected" step.
        r.Ix.SelectStation(desk.id);
        r.Ix.SetMode(Mode.Build);
        r.Hud.Arm("coffee");
        r.Hud.Open(HudWindow.Bag);
        r.Hud.Panels.Get<GuidePanel>().Current = GuidePanel.GuideTopics[0];
        r.Hud.OpenMenu(MenuScreen.Options);

        // the frame the menu opened in: nothing more
        r.Ix.Back();
        Assert.True(r.Hud.MenuOpen);
        Assert.True(r.Ix.CanGoBack);

        var steps = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            // A fresh frame comes before each Back, because a Back in the frame that opened a menu
            // does nothing, as checked above.
            r.Idle();
            r.Ix.Back();
            // Records what is still on top after the step, not what was closed: the first Back
            // closes the options menu, so the first entry is "guide". The order of the conditions
            // matters, since outer layers are still open beneath inner ones.
            steps.Add(r.Hud.MenuOpen ? "menu " + r.Hud.Menu : r.Hud.Panels.Get<GuidePanel>().Current is not null ? "guide" : r.Hud.Window != HudWindow.None ? "window"
                : r.Hud.ArmedConsumable is not null ? "armed" : r.Ix.Mode != Mode.Play ? "mode"
                : r.Ix.SelectedModuleId is not null ? "selected" : "nothing");
        }
        // menu closed; guide closed; window closed; disarmed; back to play; selection cleared; pause; pause closed again
        Assert.Equal(["guide", "window", "armed", "mode", "selected", "nothing", "menu Pause", "nothing"], steps);
    }

    [Fact]
    public void CanGoBackIsFalseOnlyWithNothingOpenOrUnderAMenuThatCannotGoBack()
    {
        var (r, room, _) = Touch(touch: false);
        using var _r = r;
        Assert.False(r.Ix.CanGoBack);
        r.Ix.SelectModule(room.id);
        Assert.True(r.Ix.CanGoBack);
        // The selection is still there, but an open menu decides first, and the intro cannot be
        // backed out of.
        r.Hud.OpenMenu(MenuScreen.Intro);
        Assert.False(r.Ix.CanGoBack);
        r.Hud.OpenMenu(MenuScreen.Pause);
        Assert.True(r.Ix.CanGoBack);
    }

    [Fact]
    public void OnAVisitBackGoesHomeAndTheVisitStartsInPlayMode()
    {
        var (r, room, _) = Touch(touch: false);
        using var _r = r;
        var own = r.State;
        // Build mode is set beforehand so that finding Play after the visit starts shows a real
        // change.
        r.Ix.SetMode(Mode.Build);
        var friend = new GameState();
        HouseRig.Add(friend, "lobby", 0, 0);
        r.Game.Visits.VisitHouse("Nacho", friend);
        Assert.Same(friend, r.State);
        Assert.Equal(Mode.Play, r.Ix.Mode);
        // Nothing is selected and no menu is open here, so the visit alone makes going back
        // possible.
        Assert.True(r.Ix.CanGoBack);
        r.Key(Key.Escape);
        Assert.Same(own, r.State);
        Assert.Null(r.Game.Visits.VisitingFriend);
    }
}
