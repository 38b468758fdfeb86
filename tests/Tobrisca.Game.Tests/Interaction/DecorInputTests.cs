/*
 * Drives decor mode through a test rig and checks what follows: the ghost box, the hover text, the
 * toasts and the saved house state. Make builds the lobby and the small room and switches to decor
 * mode; a test then selects a room, chooses an item and aims, in that order. Point aims with the
 * demo pointer and is enough for a preview, while ClickAt goes through the mouse and can place
 * things. The second class counts the bytes of plain frames first, then requires hovering or
 * holding frames on the same rig to cost exactly as much.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>Decor mode on a lobby and a small room beside it: the snap, the preview, the hints and the clicks.</summary>
public class DecorInputTests
{
    /// <summary>
    /// World length of one floor square: a 2 by 2 item is 1 unit across, and square 6 runs from 3
    /// to 3.5 along its axis.
    /// </summary>
    const float Sq = 0.5f;

    /// <summary>
    /// The furnish callback runs before the rig is built on the state, so the view starts with the
    /// furniture already there and locals assigned in the callback are set once Make returns. The
    /// rig comes back in decor mode with no room selected, and the caller disposes it.
    /// </summary>
    static InteractionRig Make(Action<GameState, ModuleInstance, ModuleInstance>? furnish = null, RulesData? rules = null)
    {
        var s = InteractionRig.TwoRooms(out var lobby, out var room);
        furnish?.Invoke(s, lobby, room);
        var r = new InteractionRig(s, rules: rules);
        // Some items cost materials as well as cookies, such as the armchair with its 1 Tela. The
        // stock keeps a placement check from failing for want of them.
        r.Backend.DebugAddMaterials(100);
        r.Aim(new Vector3(10, 1, 3), distance: 12, pitch: 25);
        r.Ix.SetMode(Mode.Decor);
        return r;
    }

    /// <summary>
    /// Both lookups rely on TwoRooms adding the lobby first and the small room second.
    /// </summary>
    static ModuleInstance Small(InteractionRig r) => r.State.modules[1];
    static ModuleInstance LobbyOf(InteractionRig r) => r.State.modules[0];

    // Aims the demo pointer at a world point for a frame.
    static void Point(InteractionRig r, Vector3 at)
    {
        // The demo pointer stays on after this frame, so a test that goes on to use the mouse or
        // the keyboard has to turn it off first.
        r.Ix.DemoPointer = true;
        r.Ix.DemoPoint = at;
        r.Idle();
    }

    // A real click, the camera turned to the point first so no interface lies under it.
    static void ClickAt(InteractionRig r, Vector3 at)
    {
        // An earlier Point may have left the demo pointer on, and this click must come from the
        // mouse position.
        r.Ix.DemoPointer = false;
        r.Aim(at, distance: 10, pitch: 25);
        r.Click(at);
    }

    /// <summary>
    /// Pins the rounding rule at the halves, where rounding away from zero would differ: it would
    /// turn 0.5 into 1, 2.5 into 3 and -0.5 into -1. With halves to even, 1.5 and 2.5 both land on
    /// 2, and 0.51 is already past the half and gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(0.51f, 1)]
    public void SquaresRoundToTheNearestWithHalvesToEven(float v, int square) => Assert.Equal(square, Interaction.Nearest(v));

    /// <summary>
    /// The room's left edge is at x = 8, and a two-square item starts one square before the
    /// pointer. Aimed 1.4 squares in, it starts at 0.4, which rounds to 0; at 2.6 it starts at 1.6,
    /// which rounds to 2. The depth is 3.3 in both cases, so 2.3 gives row 2.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 0)]
    [InlineData(2.6f, 2)]
    public void ATwoSquareItemIsCentredOnThePointerAndTheGhostCoversItsSquares(float squares, int gx)
    {
        using var r = Make();
        var room = Small(r);
        r.Ix.SelectModule(room.id);
        r.Ix.ChooseItem("armchair");
        Point(r, new Vector3(8 + squares * Sq, 0, 3.3f * Sq));
        var spot = r.Ix.LastDecorSpot!.Value;
        Assert.Equal((gx, 2, 0, null), (spot.Gx, spot.Gy, spot.Rot, spot.HostId));
        Assert.True(r.Ix.Ghost.ActiveSelf);
        // The ghost is a box placed by its centre, so it sits half its height of 1 above the
        // floor.
        Assert.Equal(r.View.FootprintCenter(room, gx, 2, 2, 2) + new Vector3(0, 0.5f, 0), r.Ix.Ghost.Position);
        Assert.Equal(new Vector3(1, 1, 1), r.Ix.Ghost.LocalScale);
        Assert.Equal("Sillón: 180 cookies, 1 Tela", r.Ix.HoverText);
        Assert.True(r.Ix.HoverOk);
        Assert.Equal(Palette.Ok, r.Ix.Ghost.GetComponent<MeshRenderer>()!.ColorOverride);
    }

    /// <summary>
    /// One square is 0.5 wide, so 3.25 is the middle of square 6, and a one-square item aimed there
    /// starts at 6.5 - 0.5 = 6. The lamp goes through the wall branch, where the second coordinate
    /// counts upwards; the lantern goes through the ceiling branch, where it counts into the depth
    /// of the floor.
    /// </summary>
    [Theory]
    [InlineData("paper_lantern")]
    [InlineData("lamp")]
    public void CeilingItemsAreAimedOnTheFloorAndHangBelowTheCeilingAndWallItemsSnapUpTheBackWallBothWithoutAFrontMarker(string def)
    {
        using var r = Make();
        var room = Small(r);
        r.Ix.SelectModule(room.id);
        r.Ix.ChooseItem(def);
        bool wall = def == "lamp";
        // square (6, 6) of the floor, or of the back wall
        Point(r, wall ? r.View.FloorOrigin(room) + new Vector3(3.25f, 3.25f, 6) : r.View.SquareCenter(room, 6, 6));
        var spot = r.Ix.LastDecorSpot!.Value;
        Assert.Equal((6, 6), (spot.Gx, spot.Gy));
        var item = r.Rules.Item(def)!;
        // A hanging item touches the ceiling with its top, so its centre is half its height below.
        // A wall item is centred on its wall square.
        var centre = wall ? r.View.WallCenter(room, 6, 6, 1, 1)
            : r.View.FootprintCenter(room, 6, 6, 1, 1) + new Vector3(0, r.View.CeilingHeight(room) - item.h / 2, 0);
        Assert.Equal(centre, r.Ix.Ghost.Position);
        // A wall preview has a fixed thickness of 0.15, whereas the ceiling preview takes its
        // height from the item's rules.
        Assert.Equal(wall ? new Vector3(0.5f, 0.5f, 0.15f) : new Vector3(0.5f, item.h, 0.5f), r.Ix.Ghost.LocalScale);
        Assert.False(r.Ix.GhostFront.ActiveSelf);
    }

    /// <summary>
    /// A surface counts if it can hold things and also stands in the selected room: the lobby's
    /// table is refused although it is a table, and the armchair although it is in the right room.
    /// In both refusals there is no spot at all and the ghost is hidden, instead of being shown in
    /// red.
    /// </summary>
    [Theory]
    [InlineData("own table", true)]
    [InlineData("other room's table", false)]
    [InlineData("armchair", false)]
    public void ATabletopItemNeedsASurfaceOfThisRoomUnderThePointer(string under, bool shown)
    {
        ItemInstance host = null!;
        using var r = Make((s, lobby, room) => host = under switch
        {
            "own table" => HouseRig.Put(s, room, "table", 6, 8),
            "other room's table" => HouseRig.Put(s, lobby, "table", 6, 8),
            _ => HouseRig.Put(s, room, "armchair", 6, 8),
        });
        r.Idle();
        r.Ix.SelectModule(Small(r).id);
        r.Ix.ChooseItem("teacup_set");
        // the middle of the host's top
        var hostDef = r.Rules.Item(host.def)!;
        // The host may stand in the lobby, so its room is looked up; using the small room would
        // aim at the wrong place.
        var hostRoom = r.State.modules.First(m => m.items.Contains(host));
        var top = r.View.FootprintCenter(hostRoom, host.gx, host.gy, hostDef.w, hostDef.d) + new Vector3(0, hostDef.h * 0.95f, 0);
        Point(r, top);
        Assert.Equal(shown, r.Ix.Ghost.ActiveSelf);
        if (shown)
        {
            var spot = r.Ix.LastDecorSpot!.Value;
            Assert.Equal(host.id, spot.HostId);
            // on the table top, which is 0.6 high; the cup is 0.2
            Assert.Equal(0.7f, spot.Center.Y, 3);
            Assert.Equal("Juego de té: 60 cookies", r.Ix.HoverText);
        }
        else
        {
            Assert.Null(r.Ix.LastDecorSpot);
            Assert.Equal(Interaction.NeedsTableHint, r.Ix.HoverText);
        }
    }

    [Fact]
    public void AFlatRugPreviewsAsAThinBoxAndAFailedCheckIsRedWithItsReason()
    {
        var rules = SampleHouses.ShippedRules();
        // A height of 0 would give a box with no thickness, so this item shows that the preview
        // falls back to 0.04.
        rules.items.Add(new ItemDef { id = "flat_rug", name = "Alfombra plana", kind = ItemKind.Decor, placement = Placement.Rug, w = 2, d = 2, h = 0, cookies = 5 });
        // The index is rebuilt after the item is added and before the rig receives these rules, so
        // that the new id can be looked up.
        rules.Index();
        using var r = Make(rules: rules);
        var room = Small(r);
        r.Ix.SelectModule(room.id);
        r.Ix.ChooseItem("flat_rug");
        Point(r, r.View.FootprintCenter(room, 6, 8, 2, 2));
        Assert.Equal(new Vector3(1, 0.04f, 1), r.Ix.Ghost.LocalScale);
        Assert.Equal(0, r.Ix.Ghost.Position.Y, 5);

        // over the doorway an armchair may not stand
        r.Ix.ChooseItem("armchair");
        Point(r, r.View.FootprintCenter(room, 0, 5, 2, 2));
        // A failed check keeps the ghost visible, and the hover text gives the reason where the
        // price would stand.
        Assert.False(r.Ix.HoverOk);
        Assert.True(r.Ix.HoverFailure);
        Assert.Equal("Deja libre la puerta", r.Ix.HoverText);
        Assert.Equal(Palette.Bad, r.Ix.Ghost.GetComponent<MeshRenderer>()!.ColorOverride);
    }

    /// <summary>
    /// The marker lies 0.06 outside the box on the faced side: 1.5 / 2 + 0.06 = 0.81 along the
    /// depth for turns 0 and 2, and 1 / 2 + 0.06 = 0.56 to the left for turn 1. Its length is 0.7
    /// of that side, so 0.7 for the side of 1 and 1.05 for the side of 1.5. The height of 0.03 is
    /// measured from the underside of the box, which is at 0 here.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -0.81f, 0.7f)]
    [InlineData(1, -0.56f, 0, 1.05f)]
    [InlineData(2, 0, 0.81f, 0.7f)]
    public void TheFrontMarkerLiesAlongTheSideTheItemFaces(int rot, float dx, float dz, float width)
    {
        // a box 1 across and 1.5 deep, standing on the floor
        var (position, rotation, scale) = Interaction.FrontMarkerPose(rot, new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1.5f));
        Assert.Equal(dx, position.X, 4);
        Assert.Equal(0.03f, position.Y, 4);
        Assert.Equal(dz, position.Z, 4);
        Assert.Equal(width, scale.X, 4);
        Assert.Equal((0.05f, 0.1f), (scale.Y, scale.Z));
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, (rot * 90 + 180) * MathF.PI / 180).W, rotation.W, 4);
    }

    /// <summary>
    /// The desk covers 3 by 2 squares, so its box is 1.5 by 1, and a quarter turn swaps the two.
    /// The preview is checked right after the frame with the wheel notch, with no idle frame
    /// between, so a ghost that lagged one frame would fail.
    /// </summary>
    [Fact]
    public void TheWheelTurnsTheItemAndItsPreviewAtOnce()
    {
        using var r = Make();
        var room = Small(r);
        r.Ix.SelectModule(room.id);
        r.Ix.ChooseItem("worker_desk");
        var at = r.View.FootprintCenter(room, 6, 6, 3, 2);
        r.Aim(at, distance: 10, pitch: 25);
        var s = r.Screen(at);
        r.Step(f => f.MoveMouse(s.X, s.Y));
        Assert.Equal(new Vector3(1.5f, 1.2f, 1), r.Ix.Ghost.LocalScale);
        float front = r.Ix.GhostFront.Position.Z;
        r.Step(f => f.MoveMouse(s.X, s.Y).Wheel(-1));
        Assert.Equal(1, r.Ix.DecorRot);
        Assert.Equal(new Vector3(1, 1.2f, 1.5f), r.Ix.Ghost.LocalScale);
        Assert.True(r.Ix.GhostFront.ActiveSelf);
        // The first turn moves the marker from the near side of the desk to its left side, which
        // changes its depth.
        Assert.NotEqual(front, r.Ix.GhostFront.Position.Z);
        r.Step(f => f.MoveMouse(s.X, s.Y).Wheel(1));
        Assert.Equal(0, r.Ix.DecorRot);
    }

    /// <summary>
    /// The jar and the level are given unusual values so that a move made by removing the desk and
    /// putting down a new one would show. Together with the same reference and unchanged cookies,
    /// they prove that the existing item was moved free of charge.
    /// </summary>
    [Fact]
    public void MovingAnItemKeepsItUntilAPlacementSucceedsAndThenEndsDecorMode()
    {
        ItemInstance desk = null!;
        using var r = Make((s, _, room) => { desk = HouseRig.Put(s, room, "worker_desk", 6, 8); desk.jar = 2.5; desk.level = 4; });
        r.Idle();
        var room = Small(r);
        double cookies = r.State.cookies;
        // Make leaves the rig in decor mode, but a move is started here from play mode, which is
        // also where it ends.
        r.Ix.SetMode(Mode.Play);
        Assert.True(r.Ix.StartMoveItem(desk.id!));
        // Starting the move also selects the desk's room, so no SelectModule call is needed before
        // the clicks.
        Assert.Equal((Mode.Decor, true, "worker_desk", room.id), (r.Ix.Mode, r.Ix.MoveOnce, r.Ix.DecorDefId, r.Ix.SelectedModuleId));
        Assert.Equal(Interaction.MoveHint, r.LastToast);

        // refused: in the doorway
        ClickAt(r, r.View.FootprintCenter(room, 0, 5, 3, 2));
        Assert.Equal("Deja libre la puerta", r.LastToast);
        Assert.Equal((Mode.Decor, true, "worker_desk"), (r.Ix.Mode, r.Ix.MoveOnce, r.Ix.DecorDefId));
        Assert.Equal((6, 8), (desk.gx, desk.gy));

        // one square to the right of where it stands: it does not block itself
        ClickAt(r, r.View.FootprintCenter(room, 7, 8, 3, 2));
        Assert.Equal((Mode.Play, false, null), (r.Ix.Mode, r.Ix.MoveOnce, r.Ix.DecorDefId));
        Assert.Same(desk, room.items.Single());
        Assert.Equal((7, 8, 2.5, 4), (desk.gx, desk.gy, desk.jar, desk.level));
        Assert.Equal(cookies, r.State.cookies);
    }

    /// <summary>
    /// With touch there is no hover, so the ghost is hidden until a finger is down. Touching must
    /// not place anything yet; lifting the finger does, at the square last previewed.
    /// </summary>
    [Fact]
    public void OnATouchscreenTheGhostShowsWhileTheFingerIsDownAndTheItemIsPlacedWhenItLifts()
    {
        var s = InteractionRig.TwoRooms(out _, out var room);
        using var r = new InteractionRig(s, touch: true);
        r.Backend.DebugAddMaterials(100);
        var at = r.View.FootprintCenter(room, 6, 8, 2, 2);
        r.Ix.SetMode(Mode.Decor);
        r.Ix.SelectModule(room.id);
        r.Ix.ChooseItem("armchair");
        r.Idle();
        // aimed once the decor tray has taken its share of the screen, so the camera stands still under the finger
        r.Aim(at, distance: 10, pitch: 25);
        r.Idle();
        Assert.False(r.Ix.Ghost.ActiveSelf);
        var p = r.Screen(at);
        r.Step(f => f.TouchDown(0, p.X, p.Y));
        Assert.True(r.Ix.Ghost.ActiveSelf);
        Assert.Empty(room.items);
        r.Step(f => f.TouchUp(0));
        var chair = room.items.Single();
        Assert.Equal(("armchair", 6, 8), (chair.def, chair.gx, chair.gy));
        Assert.Equal("Sillón colocado", r.LastToast);
    }

    /// <summary>
    /// Comparing the whole serialized state also catches changes outside the desk, such as a cost
    /// taken or an item slipped into the bag.
    /// </summary>
    [Fact]
    public void EscapeWhileMovingLeavesTheItemWhereItWas()
    {
        ItemInstance desk = null!;
        using var r = Make((s, _, room) => desk = HouseRig.Put(s, room, "worker_desk", 6, 8));
        r.Idle();
        string before = LocalBackend.Serialize(r.State);
        r.Ix.StartMoveItem(desk.id!);
        Point(r, r.View.FootprintCenter(Small(r), 2, 2, 3, 2));
        // Turned off before the key is sent, so the cancel arrives with ordinary input after the
        // preview has stood over another spot.
        r.Ix.DemoPointer = false;
        r.Key(Key.Escape);
        Assert.Equal((Mode.Play, false, null), (r.Ix.Mode, r.Ix.MoveOnce, r.Ix.MovingItemId));
        Assert.Equal(before, LocalBackend.Serialize(r.State));
    }

    /// <summary>
    /// The first placement clears the room selection but keeps the portal chosen, so the second
    /// click places its partner without another ChooseItem. Once the pair is complete the room
    /// stays selected, and with none selected the hint is the general one again.
    /// </summary>
    [Fact]
    public void TheFirstPortalOfAPairAsksForTheOtherRoomAndTheSecondDoesNot()
    {
        using var r = Make();
        var room = Small(r);
        var lobby = LobbyOf(r);
        r.Ix.SelectModule(room.id);
        r.Ix.ChooseItem("portal");
        ClickAt(r, r.View.FootprintCenter(room, 6, 8, 2, 2));
        Assert.Equal("Portal colocado: ahora entra en la habitación donde quieres que salga el otro", r.LastToast);
        Assert.Null(r.Ix.SelectedModuleId);
        r.Idle();
        Assert.Equal(Interaction.PickPortalRoomHint, r.Ix.HoverText);

        // a click on the lobby picks it and frames it
        ClickAt(r, new Vector3(4, 2, 3));
        Assert.Equal(lobby.id, r.Ix.SelectedModuleId);
        Assert.Equal(r.View.RoomCenter(lobby) + new Vector3(0, -0.6f, 0), r.Rig.target);

        ClickAt(r, r.View.FootprintCenter(lobby, 6, 8, 2, 2));
        Assert.StartsWith("Portal conectado", r.LastToast);
        Assert.Equal(lobby.id, r.Ix.SelectedModuleId);
        r.Ix.SelectModule(null);
        r.Idle();
        Assert.Equal(Interaction.PickRoomHint, r.Ix.HoverText);
    }

    /// <summary>
    /// The cup is tied to the table by its hostId, and the click hits only the table, so finding
    /// both in the inventory shows that removal follows that link. No room is selected, which a
    /// placement would need.
    /// </summary>
    [Fact]
    public void ARightClickPutsTheItemAndWhatStandsOnItInTheBagEvenWithNoRoomChosen()
    {
        ItemInstance table = null!;
        using var r = Make((s, _, room) =>
        {
            table = HouseRig.Put(s, room, "table", 6, 8);
            var cup = HouseRig.Put(s, room, "teacup_set", 7, 8);
            cup.hostId = table.id;
        });
        r.Idle();
        Assert.Null(r.Ix.SelectedModuleId);
        var at = r.ItemAt(table);
        r.Aim(at, distance: 10, pitch: 25);
        var s = r.Screen(at);
        r.Step(f => f.MoveMouse(s.X, s.Y).Press(1));
        r.Step(f => f.Release(1));
        Assert.Empty(Small(r).items);
        Assert.Equal((1, 1), (r.State.inventory["table"], r.State.inventory["teacup_set"]));
        Assert.Equal("Comedero guardado en el bolso", r.LastToast);

        // on nothing: nothing happens
        r.Hud.Panels.Get<ToastStack>().Clear();
        var sky = r.Screen(at + new Vector3(0, 30, -20));
        r.Step(f => f.MoveMouse(sky.X, sky.Y).Press(1));
        r.Step(f => f.Release(1));
        Assert.Empty(r.Hud.ShownToasts);
    }

    /// <summary>
    /// One window in the bag makes the price text end in "gratis". The scenery is chosen after the
    /// item and ends up as the skin of the placed window. Unlike moving an item, an ordinary
    /// placement leaves decor mode on.
    /// </summary>
    [Fact]
    public void ANewWindowGetsTheChosenSceneryAndAnItemFromTheBagCostsNothing()
    {
        using var r = Make();
        var room = Small(r);
        r.State.inventory["window_simple"] = 1;
        double cookies = r.State.cookies;
        r.Ix.SelectModule(room.id);
        r.Ix.ChooseItem("window_simple");
        r.Ix.ChooseScenery("bg_beach");
        var at = new Vector3(12, 2, 6);
        Point(r, at);
        Assert.EndsWith(": gratis", r.Ix.HoverText);
        ClickAt(r, at);
        var window = room.items.Single();
        Assert.Equal(("window_simple", "bg_beach"), (window.def, window.skin));
        Assert.Equal(cookies, r.State.cookies);
        Assert.Equal(Mode.Decor, r.Ix.Mode);
    }
}

/// <summary>
/// Steady frames of hovering and holding add nothing to what a plain frame of the rig allocates (its headless
/// host and interface take a little each frame of their own).
/// </summary>
public class DecorAndDragSteadyFrameTests
{
    /// <summary>
    /// Baseline for one rig: play mode with the demo pointer already on, so the pointer's own cost
    /// is part of it. The idle frames let one-time work finish before anything is counted.
    /// DemoPoint has to be set before the call.
    /// </summary>
    static long PlainFrames(InteractionRig r)
    {
        r.Ix.SetMode(Mode.Play);
        r.Ix.DemoPointer = true;
        r.Idle(3);
        return SteadyFrames.Bytes(() => { }, () => r.Host.RunFrame());
    }

    [Theory]
    [InlineData("armchair")]
    [InlineData("teacup_set")]
    [InlineData("painting")]
    public void HoveringAnItemOverARoomAllocatesNothingMore(string def)
    {
        var s = InteractionRig.TwoRooms(out _, out var room);
        HouseRig.Put(s, room, "table", 6, 8);
        using var r = new InteractionRig(s);
        r.Aim(new Vector3(12, 1, 3), distance: 12, pitch: 25);
        // The painting's point is higher and 3 units deeper than the table, so that the ray meets
        // the back wall; the other two items are aimed low over the table, which the cup needs as
        // its surface.
        r.Ix.DemoPoint = r.View.FootprintCenter(room, 6, 8, 3, 2) + new Vector3(0, def == "painting" ? 2 : 0.45f, def == "painting" ? 3 : 0);
        long plain = PlainFrames(r);

        r.Ix.SetMode(Mode.Decor);
        r.Ix.SelectModule(room.id);
        r.Ix.ChooseItem(def);
        r.Ix.DemoPointer = true;
        r.Idle(3);
        // Without a visible ghost in the right room the byte counts could match simply because
        // nothing was being hovered.
        Assert.True(r.Ix.Ghost.ActiveSelf);
        Assert.Equal(room.id, r.Ix.LastDecorSpot?.RoomId);
        Assert.Equal(plain, SteadyFrames.Bytes(() => { }, () => r.Host.RunFrame()));
    }

    [Fact]
    public void HoldingACatOverARoomAllocatesNothingMore()
    {
        var s = InteractionRig.TwoRooms(out _, out var room);
        HouseRig.Put(s, room, "cat_bed", 6, 8);
        var cat = InteractionRig.AddCat(s, room);
        using var r = new InteractionRig(s);
        r.Aim(new Vector3(12, 1, 3), distance: 12, pitch: 25);
        r.Ix.DemoPoint = new Vector3(12, 1, 3);
        long plain = PlainFrames(r);
        // The baseline turned the demo pointer on, while the drag below is made with the mouse.
        r.Ix.DemoPointer = false;

        var at = new Vector3(12, 0.5f, 2);
        r.StandInCat(cat.id!, at);
        var p = r.Screen(at);
        r.Step(f => f.MoveMouse(p.X, p.Y).Press());
        r.Step(f => f.MoveMouse(p.X + 40, p.Y));
        r.Idle(3);
        Assert.True(r.Ix.Dragging);
        r.Crowd.logHolds = false;
        Assert.Equal(plain, SteadyFrames.Bytes(() => { }, () => r.Host.RunFrame()));
        // Checked again after the measurement, to be sure that the cat was still held during the
        // counted frames.
        Assert.True(r.Ix.Dragging);
    }
}
