using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>Play mode on a lobby and a small room beside it (a door between them), clicked with the mouse.</summary>
public class PlayInputTests
{
    // the door between the lobby (column 0) and the small room (column 1), at mid height of its collider
    static readonly Vector3 DoorAt = new(8, 1.1f, 3);

    /// <summary>
    /// Furnish runs on the state before the rig is built, so the view has the items from its first
    /// frame; tests keep hold of an item by assigning it to a local inside the lambda. The caller
    /// owns the returned rig and disposes of it, which is why each test starts with a using on it.
    /// </summary>
    static (InteractionRig rig, ModuleInstance lobby, ModuleInstance room) Make(Action<GameState, ModuleInstance>? furnish = null)
    {
        var s = InteractionRig.TwoRooms(out var lobby, out var room);
        furnish?.Invoke(s, room);
        var rig = new InteractionRig(s);
        rig.Aim(new Vector3(9, 1.5f, 3), distance: 11);
        return (rig, lobby, room);
    }

    /// <summary>
    /// Puts a collider with a marker component straight into the scene, without the house view
    /// knowing of it. The set callback fills in the marker's fields, so a test can also give it ids
    /// that match nothing in the state.
    /// </summary>
    static Node Tagged<T>(InteractionRig r, Vector3 at, Action<T>? set = null) where T : MarkerComponent, new()
    {
        var n = r.Scene.Create(typeof(T).Name);
        n.Position = at;
        n.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        var t = n.AddComponent<T>();
        set?.Invoke(t);
        return n;
    }

    [Fact]
    public void AClickOnADoorTogglesItAndSaysSoWithTheDoorIcon()
    {
        var (r, _, _) = Make();
        using var _r = r;
        // The two rooms share exactly one door, so Single also checks the layout the test relies
        // on.
        var key = r.Scene.All<DoorTag>().Single().key!;
        r.Click(DoorAt);
        Assert.Contains(key, r.State.closedDoors);
        Assert.Equal("door", r.Hud.ShownToasts[^1].Icon);
        // The same point is clicked again, so a closed door has to be pickable where the open one
        // was.
        r.Click(DoorAt);
        Assert.DoesNotContain(key, r.State.closedDoors);
    }

    [Fact]
    public void ADoorBehindACatIsNotToggledTheCatIsPressedInstead()
    {
        var (r, _, room) = Make();
        using var _r = r;
        var cat = InteractionRig.AddCat(r.State, room);
        // At z = 1.5 the cat stands between the camera and the door at z = 3, and the pointer is
        // aimed at the door itself.
        r.StandInCat(cat.id!, new Vector3(8, 1.1f, 1.5f), new Vector3(1, 1, 0.6f));
        var s = r.Screen(DoorAt);
        r.Step(f => f.MoveMouse(s.X, s.Y).Press());
        // The press alone leaves the door as it is and only remembers the cat; the release decides
        // that it was a click.
        Assert.Empty(r.State.closedDoors);
        Assert.Equal(cat.id, r.Ix.pressCat);
        // released where it was pressed: a click on the cat, which selects it
        r.Step(f => f.Release());
        Assert.Null(r.Ix.pressCat);
        Assert.Equal(cat.id, r.Ix.SelectedCatId);
        Assert.False(r.Ix.Dragging);
    }

    [Theory]
    [InlineData("orders")]
    [InlineData("mailbox")]
    public void TheOrderBoardOpensTheOrdersAndTheMailboxSaysItIsEmpty(string kind)
    {
        var (r, _, _) = Make();
        using var _r = r;
        var at = new Vector3(10, 2.5f, -0.8f);
        // Both cases use the same box in the same place, so only the marker's kind can make the
        // outcome differ.
        Tagged<EnvTag>(r, at, t => t.kind = kind);
        r.Click(at);
        if (kind == "orders")
        {
            Assert.Equal(HudWindow.Orders, r.Hud.Window);
            Assert.Empty(r.Hud.ShownToasts);
        }
        else
        {
            Assert.Equal(HudWindow.None, r.Hud.Window);
            Assert.Equal((Interaction.EmptyMailbox, "mailbox"), (r.Hud.ShownToasts[^1].Text, r.Hud.ShownToasts[^1].Icon));
        }
    }

    [Fact]
    public void AClickOnTheFuseBoxResetsTheFuse()
    {
        var (r, _, _) = Make();
        using var _r = r;
        var at = new Vector3(10, 2.5f, 1);
        Tagged<FuseTag>(r, at);
        r.Click(at);
        // The expected text is taken from a second backend with an empty state, which keeps the
        // wording out of the test but relies on the reply being the same for both states.
        Assert.Equal(new LocalBackend(r.Rules, new GameState(), new SystemRandom(1)).ClickFuse().message, r.LastToast);
    }

    [Fact]
    public void DuringAnAttackACatIsFedAndNeverPickedUp()
    {
        var (r, _, room) = Make();
        using var _r = r;
        var cat = InteractionRig.AddCat(r.State, room);
        r.State.attack = new AttackState { kind = "mafia" };
        var at = new Vector3(10, 0.5f, 2);
        r.StandInCat(cat.id!, at);
        var s = r.Screen(at);
        // The toast is checked before the button comes up, so feeding happens on the press.
        r.Step(f => f.MoveMouse(s.X, s.Y).Press());
        // the backend's own answer to feeding a cat that is not hiding
        Assert.Equal("Ese gato no está escondido", r.LastToast);
        // Pulls of 30 and 60 pixels are well past the 8 that pick a cat up, so an empty call log
        // shows that the press never became a hold.
        r.Step(f => f.MoveMouse(s.X + 30, s.Y));
        r.Step(f => f.MoveMouse(s.X + 60, s.Y).Release());
        Assert.False(r.Ix.Dragging);
        Assert.Null(r.Ix.pressCat);
        Assert.Empty(r.Crowd.calls);
    }

    /// <summary>
    /// The limit itself does not count: a pull of exactly 8 pixels leaves the cat alone and 9 takes
    /// it.
    /// </summary>
    [Theory]
    [InlineData(8, false)]
    [InlineData(9, true)]
    public void APressedCatIsPickedUpOnlyWhenPulledMoreThanEightPixels(float pull, bool picked)
    {
        var (r, _, room) = Make();
        using var _r = r;
        var cat = InteractionRig.AddCat(r.State, room);
        var at = new Vector3(10, 0.5f, 2);
        r.StandInCat(cat.id!, at);
        var s = r.Screen(at);
        r.Step(f => f.MoveMouse(s.X, s.Y).Press());
        r.Step(f => f.MoveMouse(s.X + pull, s.Y));
        Assert.Equal(picked, r.Ix.Dragging);
        // The frame of the pick-up logs only the hold; moves of the held cat are logged from a
        // later frame on.
        Assert.Equal(picked ? ["hold " + cat.id] : [], r.Crowd.calls);
        if (picked)
        {
            Assert.Equal(cat.id, r.Ix.SelectedCatId);
            Assert.Equal(at, r.Ix.lastHold);
        }
        else Assert.Null(r.Ix.SelectedCatId);
    }

    [Fact]
    public void EscapeDuringADragLetsTheCatGoAndKeepsItSelected()
    {
        var (r, _, room) = Make();
        using var _r = r;
        var cat = InteractionRig.AddCat(r.State, room);
        var at = new Vector3(10, 0.5f, 2);
        r.StandInCat(cat.id!, at);
        var s = r.Screen(at);
        r.Step(f => f.MoveMouse(s.X, s.Y).Press());
        r.Step(f => f.MoveMouse(s.X + 30, s.Y));
        Assert.True(r.Ix.Dragging);
        // The script never releases the button, so it is the key that ends the drag.
        r.Key(Key.Escape);
        Assert.False(r.Ix.Dragging);
        // held at the pointer that frame, then let go where it is, with no speed
        Assert.Equal(["hold " + cat.id, "at " + cat.id, "release " + cat.id + " " + room.id], r.Crowd.calls);
        Assert.Equal(Vector3.Zero, r.Crowd.released);
        Assert.Equal(cat.id, r.Ix.SelectedCatId);
    }

    [Fact]
    public void AClickOnAWorkingCatSelectsItAndHypersItsStation()
    {
        ItemInstance desk = null!;
        var (r, _, room) = Make((s, m) => desk = HouseRig.Put(s, m, "worker_desk", 4, 8));
        using var _r = r;
        var cat = InteractionRig.AddCat(r.State, room, desk.id);
        var at = new Vector3(10, 0.5f, 2);
        r.StandInCat(cat.id!, at);
        r.Click(at);
        Assert.Equal(cat.id, r.Ix.SelectedCatId);
        Assert.Equal(room.id, r.Ix.SelectedModuleId);
        Assert.True(desk.hyperSeconds > 0);
    }

    [Fact]
    public void DirtIsCleanedWithCoinsAndAToastButDirtThatCannotBeCleanedShowsCoinsAndNoToast()
    {
        var (r, _, room) = Make();
        using var _r = r;
        r.State.dirt.Add(new DirtSpot { id = "d1", moduleId = room.id, gx = 6, gy = 3 });
        // Adding nothing leaves the cookies as they are, but the call goes through the backend, so
        // the view hears of a change and makes the mark in the next frame.
        r.Backend.DebugAddCookies(0);
        r.Idle();
        var spot = r.View.dirtObjects["d1"].Position;
        double before = r.State.cookies;
        r.Click(spot);
        Assert.Empty(r.State.dirt);
        Assert.Equal("+2 cookies", r.LastToast);
        Assert.Equal(before + 2, r.State.cookies);
        Assert.NotNull(r.Ix.LastCoins);

        // a mark whose spot is already gone (cleaned by a cat this very frame)
        r.Hud.Panels.Get<ToastStack>().Clear();
        var stale = new Vector3(11, 0.3f, 1.5f);
        Tagged<DirtTag>(r, stale, t => t.spotId = "gone");
        r.Click(stale);
        Assert.Empty(r.Hud.ShownToasts);
        // The coins were already set by the first click, so the test is where they are now: within
        // 0.6 of the second mark.
        Assert.True(Vector3.Distance(r.Ix.LastCoins!.Value, stale) < 0.6f);
    }

    /// <summary>
    /// Only whole cookies are paid out: a jar of 1.5 gives 1 and keeps 0.5, while 0.9 gives nothing
    /// and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(0.9, false)]
    [InlineData(1.5, true)]
    public void AWorkerStationIsSelectedAndItsJarCollectedFromOneCookieOn(double jar, bool collected)
    {
        ItemInstance desk = null!;
        var (r, _, room) = Make((s, m) => desk = HouseRig.Put(s, m, "worker_desk", 4, 8));
        using var _r = r;
        desk.jar = jar;
        double cookies = r.State.cookies;
        r.Click(r.ItemAt(desk));
        // Selecting does not depend on the jar, so both cases expect the station and its room to
        // be selected.
        Assert.Equal(desk.id, r.Ix.SelectedStationId);
        Assert.Equal(room.id, r.Ix.SelectedModuleId);
        Assert.Equal(collected ? cookies + 1 : cookies, r.State.cookies);
        Assert.Equal(collected ? 0.5 : 0.9, desk.jar, 6);
        Assert.Equal(collected ? "+1 cookies" : null, r.LastToast);
        Assert.Equal(collected, r.Ix.LastCoins is not null);
    }

    [Theory]
    // a cat at work: the click spurs it, as a click on the cat does; no cat: nothing to spur; a full jar: collected instead
    [InlineData(true, 0.2, true)]
    [InlineData(false, 0.2, false)]
    [InlineData(true, 1.5, false)]
    public void AClickOnAStationWhoseCatWorksSpursIt(bool seated, double jar, bool spurred)
    {
        ItemInstance desk = null!;
        var (r, _, room) = Make((s, m) => desk = HouseRig.Put(s, m, "worker_desk", 4, 8));
        using var _r = r;
        if (seated) InteractionRig.AddCat(r.State, room, desk.id);
        desk.jar = jar;
        r.Click(r.ItemAt(desk));
        Assert.Equal(desk.id, r.Ix.SelectedStationId);
        Assert.Equal(spurred, desk.hyperSeconds > 0);
    }

    [Fact]
    public void AFeederOrALitterBoxOpensItsBubble()
    {
        ItemInstance feeder = null!, box = null!;
        var (r, _, _) = Make((s, m) => { feeder = HouseRig.Put(s, m, "table", 2, 7); box = HouseRig.Put(s, m, "litter_box", 10, 2); });
        using var _r = r;
        r.Click(r.ItemAt(feeder));
        Assert.Equal(feeder.id, r.Ix.BubbleItemId);
        // The feeder is no worker station: its click opens the bubble and leaves the station
        // selection empty.
        Assert.Null(r.Ix.SelectedStationId);
        // Clicked with the feeder's bubble still open, so one click has to move the bubble over to
        // the box.
        r.Click(r.ItemAt(box));
        Assert.Equal(box.id, r.Ix.BubbleItemId);
    }

    /// <summary>
    /// The gap runs from the frame of the first click to that of the second: 0.25 + 0.05 = 0.3
    /// still frames the room, and 0.25 + 0.1 = 0.35 does not.
    /// </summary>
    [Theory]
    [InlineData(0.3, true)]
    [InlineData(0.35, false)]
    public void TwoClicksOnOneRoomWithinThreeTenthsFrameIt(double gap, bool framed)
    {
        var (r, _, room) = Make();
        using var _r = r;
        var floor = new Vector3(13, 2.5f, 3);
        var s = r.Screen(floor);
        // Press and release fall in one frame here, so that the gap has a single starting point;
        // the rig's own Click would spread them over two.
        r.Step(f => f.MoveMouse(s.X, s.Y).Click());
        var before = r.Rig.target;
        // the clock takes at most a quarter second a frame
        r.Idle(1, 0.25);
        r.Step(f => f.Click(), gap - 0.25);
        Assert.Equal(room.id, r.Ix.SelectedModuleId);
        // The camera looks 0.6 below the room's centre when it frames a room.
        var focus = r.View.RoomCenter(room) + new Vector3(0, -0.6f, 0);
        Assert.Equal(framed ? focus : before, r.Rig.target);
    }

    [Fact]
    public void ClicksOnTwoRoomsInQuickSuccessionOnlySelect()
    {
        var (r, lobby, room) = Make();
        using var _r = r;
        var before = r.Rig.target;
        // Each click takes two frames of 1/64 second, so the second comes about 0.03 seconds after
        // the first, well inside the double-click time. Only the change of room keeps the camera
        // still.
        r.Click(new Vector3(4, 2.5f, 3));
        r.Click(new Vector3(13, 2.5f, 3));
        Assert.Equal(room.id, r.Ix.SelectedModuleId);
        Assert.Equal(before, r.Rig.target);
    }

    /// <summary>
    /// The held time adds up to 0.25 + 0.1875 = 0.4375 seconds with no bubble yet, then 0.5 with
    /// the pointer 12 pixels off, which still opens nothing. Back at 6 pixels the bubble opens in
    /// the next frame, so drifting holds the long press back but does not cancel it.
    /// </summary>
    [Fact]
    public void AStillPressOnAnItemOpensItsBubbleAfterTheLongPressAndNotWhenThePointerDrifted()
    {
        ItemInstance desk = null!;
        var (r, _, _) = Make((s, m) => desk = HouseRig.Put(s, m, "worker_desk", 4, 8));
        using var _r = r;
        var s = r.Screen(r.ItemAt(desk));
        r.Step(f => f.MoveMouse(s.X, s.Y).Press());
        // the clock takes at most a quarter second a frame
        r.Idle(1, 0.25);
        r.Idle(1, 0.1875);
        Assert.Null(r.Ix.BubbleItemId);
        r.Step(f => f.MoveMouse(s.X + 12, s.Y), 0.0625);
        Assert.Null(r.Ix.BubbleItemId);
        r.Step(f => f.MoveMouse(s.X + 6, s.Y));
        Assert.Equal(desk.id, r.Ix.BubbleItemId);
        r.Step(f => f.Release());

        // pressing elsewhere closes it
        var floor = r.Screen(new Vector3(14, 3, 3));
        r.Step(f => f.MoveMouse(floor.X, floor.Y).Click());
        Assert.Null(r.Ix.BubbleItemId);
    }

    /// <summary>
    /// Builds art that has only scenery ids; their order is the order in which a window goes
    /// through them.
    /// </summary>
    static KitArt Sceneries(params string[] ids) => new() { sceneries = ids.Select(id => new KitArt.Scenery { id = id }).ToList() };

    /// <summary>
    /// With the list garden, city, beach, a window without a skin goes to the second entry, so it
    /// counts as showing the first. The last entry wraps round to the first, and an id that is not
    /// in the list leads to the first as well.
    /// </summary>
    [Theory]
    [InlineData(null, "bg_city_day", "Paisaje: Ciudad")]
    [InlineData("bg_beach", "bg_garden", "Paisaje: Jardín")]
    [InlineData("bg_unknown", "bg_garden", "Paisaje: Jardín")]
    public void AWindowTurnsToTheNextSceneryWrappingToTheFirst(string? skin, string next, string toast)
    {
        ItemInstance window = null!;
        var (r, _, _) = Make((s, m) => { window = HouseRig.Put(s, m, "window_simple", 6, 3); window.skin = skin; });
        using var _r = r;
        // Registered after the rig is built, so the click has to work with art that was not there
        // when the interaction was attached.
        r.Game.Assets.Register("Kit/KitArt", Sceneries("bg_garden", "bg_city_day", "bg_beach"));
        r.Click(r.ItemAt(window));
        Assert.Equal(next, window.skin);
        Assert.Equal(toast, r.LastToast);
    }

    [Fact]
    public void AWindowWhoseNextSceneryIsRefusedKeepsItsViewAndSaysWhy()
    {
        ItemInstance window = null!;
        var (r, _, _) = Make((s, m) => window = HouseRig.Put(s, m, "window_simple", 6, 3));
        using var _r = r;
        // Two sceneries give the window a next one to ask for, so the click does reach the
        // backend.
        r.Game.Assets.Register("Kit/KitArt", Sceneries("bg_garden", "bg_city_day"));
        // a pick tag that names the window in a room the backend does not know: the skin is refused
        var at = new Vector3(12, 2.5f, 1);
        Tagged<ItemTag>(r, at, t => { t.moduleId = "m-gone"; t.itemId = window.id; });
        r.Click(at);
        // The view changes only if the backend accepts, so the skin is still unset and the toast
        // carries the backend's reason.
        Assert.Null(window.skin);
        Assert.Equal("No encontrado", r.LastToast);
    }

    [Fact]
    public void ARightClickDisarmsFirstAndThenClearsTheSelection()
    {
        var (r, _, room) = Make();
        using var _r = r;
        r.Ix.SelectModule(room.id);
        // With a room selected and a consumable armed, a right click has two things it could undo;
        // the first one takes only the consumable.
        r.Hud.Arm("coffee");
        var s = r.Screen(new Vector3(13, 2.5f, 3));
        r.Step(f => f.MoveMouse(s.X, s.Y).Press(1));
        r.Step(f => f.Release(1));
        Assert.Null(r.Hud.ArmedConsumable);
        Assert.Equal(room.id, r.Ix.SelectedModuleId);
        // The pointer has not moved, so the same right click now clears the selection only because
        // nothing is armed any more.
        r.Step(f => f.Press(1));
        r.Step(f => f.Release(1));
        Assert.Null(r.Ix.SelectedModuleId);
    }
}
