/*
 * Drives a camera rig through a ShellKit, which feeds it frames and mouse, key and touch input,
 * and checks where the view ends up. xUnit builds the class anew for each case, so each starts
 * with a fresh rig that has already run idle once. Tests set the wanted fields (target, distance,
 * yaw, pitch) or send input through Step, then read those fields back or project the target to the
 * screen. The camera eases after the wanted values, so tests that set a view and then look at the
 * camera's position call SnapNow in between. Touch tests build their own rig in TouchRig.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public sealed class CameraRigTests : IDisposable
{
    readonly ShellKit kit;
    readonly Camera cam;
    readonly CameraRig rig;
    /// <summary>
    /// Tangent of half the 40 degree field of view. A half height h just fits the screen at a
    /// distance of h / Tan20; for a half width the divisor is also multiplied by the aspect, 16 /
    /// 9.
    /// </summary>
    static readonly float Tan20 = MathF.Tan(20 * MathF.PI / 180);

    public CameraRigTests() : this(false) { }

    CameraRigTests(bool touch)
    {
        kit = new ShellKit(touch);
        kit.Settings.Persist = false;
        var node = kit.Scene.Create("Main Camera");
        cam = node.AddComponent<Camera>();
        cam.FieldOfView = 40;
        rig = kit.Game.Attach<CameraRig>(node);
        kit.Idle();
    }

    public void Dispose() => kit.Dispose();

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void StartsAtRestOnTheWantedValuesFacingTheFront()
    {
        Assert.Equal(70f, rig.Distance, 3);
        Assert.Same(cam, rig.Camera);
        var forward = rig.Node.Forward;
        Assert.True(forward.Z > 0.9f && forward.Y < 0, $"forward {forward}");
        Assert.Equal(70f, Vector3.Distance(rig.Node.Position, new Vector3(32, 4, 3)), 2);
        var s = cam.WorldToScreen(new Vector3(32, 4, 3));
        Assert.Equal(640f, s.X, 1);
        Assert.Equal(360f, s.Y, 1);
    }

    /// <summary>
    /// The target must sit in the middle of the top part: for a share of 0.5 at y = 720 * 0.5 / 2 =
    /// 180, at a depth of 70 / 0.5 = 140. The share is held at 0.3 or more, so 0.1 gives y = 108
    /// and a depth of about 233.3.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.1f, 0.3f)]
    public void ViewShareKeepsTheTargetCentredInTheTopOfTheScreen(float share, float used)
    {
        rig.viewShare = share;
        rig.SnapNow();
        Assert.Equal(used, rig.currentShare, 4);
        var s = cam.WorldToScreen(rig.target);
        Assert.Equal(640f, s.X, 1);
        Assert.Equal(720f * used / 2f, s.Y, 1);
        Assert.Equal(70f / used, s.Z, 2); // stands back 1 / share as far
    }

    [Fact]
    public void WheelZoomsByStepsWithinLimits()
    {
        // Zooming multiplies, so a notch in and a notch out do not cancel: 70 * 0.88 = 61.6, then
        // 61.6 * 1.12 = 68.99.
        kit.Step(f => f.Wheel(1));
        Assert.Equal(70f * 0.88f, rig.distance, 3);
        kit.Step(f => f.Wheel(-1));
        Assert.Equal(70f * 0.88f * 1.12f, rig.distance, 3);
        for (int i = 0; i < 40; i++) kit.Step(f => f.Wheel(1));
        Assert.Equal(4f, rig.distance);
        for (int i = 0; i < 60; i++) kit.Step(f => f.Wheel(-1));
        Assert.Equal(140f, rig.distance);

        // The notch goes inwards on purpose: at the limit of 140 an outward one would change
        // nothing even if the rig still listened.
        rig.TakeScroll(true);
        kit.Step(f => f.Wheel(1));
        Assert.Equal(140f, rig.distance);
    }

    [Fact]
    public void WithinTheHouseThePanAndTheZoomStopNearItsBox()
    {
        var centre = new Vector3(20, 4, 3);
        var half = new Vector3(20, 8, 3);
        // The box runs from x 0 to 40 and y -4 to 12. A target far outside is pulled to PanMargin
        // beyond the box on each axis, here left of 0 and above 12.
        rig.KeepWithin(centre, half);
        rig.target = new Vector3(-500, 300, 3);
        for (int i = 0; i < 60; i++) kit.Step(f => f.Wheel(-1));
        float far = rig.distance;
        // The box brings the outer limit in, but the whole house must still fit, so HouseDistance
        // is the least that limit may be.
        Assert.True(far < 140f && far >= rig.HouseDistance(half), $"zoomed out to {far}");
        Near(new Vector3(centre.X - half.X - CameraRig.PanMargin, centre.Y + half.Y + CameraRig.PanMargin, 3), rig.target);
        // without limits the same wheel goes all the way out
        using var free = new CameraRigTests();
        for (int i = 0; i < 60; i++) free.kit.Step(f => f.Wheel(-1));
        Assert.Equal(140f, free.rig.distance);
    }

    [Theory]
    // steep: it would stand in the slab or the roof above the room, so it stands in front of the house
    [InlineData(45f, 0f, 5f, true)]
    [InlineData(30f, 30f, 6f, true)]
    // level with the room deep inside it: it may stand in the room
    [InlineData(10f, 0f, 5f, false)]
    public void CloseInTheCameraNeverStandsInTheHouseAboveTheRoom(float pitch, float yaw, float targetZ, bool backedOff)
    {
        // At distance 4 a pitch of 45 puts the camera 4 * sin 45 = 2.83 above the target and at z
        // = 5 - 2.83 = 2.17, inside the house, so it must back off. At a pitch of 10 it is only
        // 0.69 higher and may stay.
        rig.target = new Vector3(10, 2, targetZ);
        rig.distance = 4;
        rig.pitch = pitch;
        rig.yaw = yaw;
        rig.SnapNow();
        var at = rig.Node.Position;
        if (backedOff) Assert.True(at.Z <= -CameraRig.FrontClearance + 1e-3f, $"camera at {at}");
        else Assert.Equal(4f, Vector3.Distance(at, rig.target), 3);
        Assert.True(at.Z <= -CameraRig.FrontClearance + 1e-3f || at.Y - rig.target.Y <= CameraRig.RoomRise, $"camera at {at}");
        // still looking at the target, only from further back
        var s = cam.WorldToScreen(rig.target);
        Assert.Equal(640f, s.X, 1);
        Assert.Equal(360f, s.Y, 1);
    }

    [Fact]
    public void RightDragTurnsAndTiltsWithinLimits()
    {
        // The mouse is placed before the button goes down, so the drag is measured from here. A
        // pixel turns by 0.15 degrees: 100 give 15, and the next 300 would reach 60 but stop at
        // 30.
        kit.Step(f => f.MoveMouse(500, 300));
        kit.Step(f => f.Press(1));
        kit.Step(f => f.MoveMouse(600, 300));
        Assert.Equal(15f, rig.yaw, 3);
        kit.Step(f => f.MoveMouse(900, 300));
        Assert.Equal(30f, rig.yaw);
        kit.Step(f => f.MoveMouse(900, 200)); // up on the screen tilts less down
        Assert.Equal(-5f, rig.pitch);
        // The way back counts from the limit: 40 pixels at 0.15 add 6 to -5.
        kit.Step(f => f.MoveMouse(900, 240));
        Assert.Equal(1f, rig.pitch, 3);
        kit.Step(f => f.Release(1));
        kit.Step(f => f.MoveMouse(0, 0));
        Assert.Equal(30f, rig.yaw);
    }

    [Fact]
    public void MiddleDragPansAgainstTheDragAndDropsTheFollow()
    {
        var cat = kit.Scene.Create("Cat");
        cat.Position = new Vector3(10, 2, 4);
        rig.FocusCat(cat);
        rig.SnapNow();
        kit.Step(f => f.MoveMouse(500, 300));
        kit.Step(f => f.Press(2));
        var before = rig.target;
        kit.Step(f => f.MoveMouse(600, 300));
        Assert.Null(rig.follow);
        var right = rig.Node.Right;
        // A pixel is worth distance * 0.0016 units, so a drag shifts the target less the closer
        // the camera is. FocusCat set the distance to 5, which makes 100 pixels 0.8 units.
        Near(before - right * 100 * 5 * 0.0016f, rig.target);
    }

    [Fact]
    public void PanKeysMoveAlongTheWorldAxesOnUnscaledTime()
    {
        // With the game's time stopped, movement can only come from unscaled time. The speed is
        // 0.6 of the distance per second, so this step is 70 * 0.6 * 0.1 = 4.2 units, and a
        // diagonal gets that on both axes.
        kit.Scene.Time.TimeScale = 0;
        var start = rig.target;
        kit.Step(f => f.KeyDown(Key.D).KeyDown(Key.Up), 0.1);
        Near(start + new Vector3(1, 1, 0) * 70 * 0.6f * 0.1f, rig.target);

        // a rebound action answers on its new key; the arrows always do
        kit.Settings.Bind(GameAction.PanRight, Key.L);
        // Left takes back the 4.2 units gained on x, which leaves only the gain on y.
        kit.Step(f => f.KeyUp(Key.D).KeyUp(Key.Up).KeyDown(Key.Left), 0.1);
        Near(start + new Vector3(0, 1, 0) * 70 * 0.6f * 0.1f, rig.target);

        rig.HoldInput(false, true);
        var held = rig.target;
        kit.Step(f => f.KeyDown(Key.L), 0.1);
        Assert.Equal(held, rig.target);
    }

    [Fact]
    public void SmoothingIsFrameRateIndependentAndRunsWhileBlocked()
    {
        kit.Scene.Time.TimeScale = 0;
        rig.distance = 20;
        rig.HoldInput(true, false);
        kit.Step(f => f.Wheel(1), 0.1);
        Assert.Equal(20f, rig.distance);
        // The gap to the wanted distance shrinks by exp(-8 * dt). After 0.1 s about 0.5507 of it
        // is covered: 70 - 50 * 0.5507 = 42.47.
        float k = 1 - MathF.Exp(-0.8f);
        Assert.Equal(70 + (20 - 70) * k, rig.currentDistance, 3);

        // two half frames land where one whole frame would
        kit.Idle(2, 0.05);
        // The factors multiply, exp(-0.8) * exp(-0.4) * exp(-0.4) = exp(-1.6), as for a single
        // step of 0.2 s, which gives about 30.1.
        float once = 70 + (20 - 70) * (1 - MathF.Exp(-1.6f));
        Assert.Equal(once, rig.currentDistance, 3);
    }

    [Fact]
    public void FollowsACat04AboveItEvenWhileInputIsBlocked()
    {
        var cat = kit.Scene.Create("Cat");
        cat.Position = new Vector3(12, 3, 5);
        rig.yaw = 20;
        rig.FocusCat(cat);
        Assert.Equal(5f, rig.distance);
        Assert.Equal(16f, rig.pitch);
        Assert.Equal(20f, rig.yaw);
        rig.HoldInput(true, false);
        cat.Position = new Vector3(14, 3, 5);
        kit.Idle();
        Near(new Vector3(14, 3.4f, 5), rig.target);

        // Losing the cat must not make the view jump: the target stays at the last point followed.
        cat.Destroy();
        kit.Idle(2);
        Assert.Null(rig.follow);
        Near(new Vector3(14, 3.4f, 5), rig.target);
    }

    [Fact]
    public void FocusOperationsSetTheWantedFraming()
    {
        rig.yaw = 25;
        rig.FocusRoom(new Vector3(10, 2, 3), 6);
        Assert.Equal(25f, rig.yaw);
        Assert.Equal(14f, rig.pitch);
        Near(new Vector3(10, 1.4f, 3), rig.target);
        // About 4.5 / 0.647 = 6.95. The sizes 200 and 0 below reach the limits of a room's
        // framing, 60 and 6.
        Assert.Equal(4.5f / (16f / 9f * Tan20), rig.distance, 3);
        rig.FocusRoom(Vector3.Zero, 200);
        Assert.Equal(60f, rig.distance);
        rig.FocusRoom(Vector3.Zero, 0);
        Assert.Equal(6f, rig.distance);

        rig.FocusHouse(new Vector3(30, 6, 3), new Vector3(30, 8, 3));
        Assert.Equal(0f, rig.yaw);
        Assert.Equal(8f, rig.pitch);
        Near(new Vector3(30, 6, 3), rig.target);
        // The expected values fit half extents with 2 added, keeping the farther of the two: the
        // width needs 32 / 0.647 = 49.5, the height only 10 / 0.364 = 27.5. With the half height
        // of 12 below it is the height that decides. The result is held between 10 and 140.
        Assert.Equal(32f / (16f / 9f * Tan20), rig.distance, 3);
        Assert.Equal(140f, rig.HouseDistance(new Vector3(200, 8, 3)));
        Assert.Equal(10f, rig.HouseDistance(new Vector3(0.5f, 0.5f, 1)));
        Assert.Equal(14f / Tan20, rig.HouseDistance(new Vector3(1, 12, 1)), 3);
    }

    [Fact]
    public void TouchPinchTwistAndPan()
    {
        using var t = new TouchRig();
        var rig = t.Rig;
        t.Kit.Step(f => f.TouchDown(0, 500, 400).TouchDown(1, 600, 400));
        // The span doubles from 100 to 200, and the distance is multiplied by old span over new,
        // 0.5.
        t.Kit.Step(f => f.TouchMove(0, 450, 400).TouchMove(1, 650, 400));
        Assert.Equal(35f, rig.distance, 3); // apart: in
        for (int i = 0; i < 5; i++)
        {
            float x = i % 2 == 0 ? 500 : 450, x2 = i % 2 == 0 ? 600 : 650;
            t.Kit.Step(f => f.TouchMove(0, x, 400).TouchMove(1, x2, 400));
        }
        Assert.True(rig.distance is >= 4 and <= 140);

        var cat = t.Kit.Scene.Create("Cat");
        rig.FocusCat(cat);
        t.Kit.Step(f => f.TouchMove(0, 510, 380).TouchMove(1, 660, 380));
        Assert.Null(rig.follow);

        // twist: turn the pair a quarter turn; the yaw stops at 30
        t.Kit.Step(f => f.TouchMove(0, 500, 400).TouchMove(1, 600, 400));
        rig.yaw = 0;
        // The second finger moves on a circle of radius 100 about the first, through 30 degrees,
        // which takes the yaw right to its limit. The 60 degrees that follow add nothing.
        t.Kit.Step(f => f.TouchMove(1, 500 + 86.6f, 400 - 50f));
        Assert.Equal(30f, rig.yaw, 1);
        t.Kit.Step(f => f.TouchMove(1, 500, 300));
        Assert.Equal(30f, rig.yaw);
    }

    [Fact]
    public void TouchOneFingerPanOnlyWhenAsked()
    {
        using var t = new TouchRig();
        var rig = t.Rig;
        t.Kit.Step(f => f.TouchDown(0, 500, 400));
        var start = rig.target;
        t.Kit.Step(f => f.TouchMove(0, 520, 400));
        Assert.Equal(start, rig.target);

        t.Kit.Pointer.OneFingerPan = true;
        t.Kit.Step(f => f.TouchMove(0, 540, 400));
        // Only the 20 pixels since the last step count, 20 * 70 * 0.0016 = 2.24 units; the move
        // ignored earlier is not made up for.
        Near(start - rig.Node.Right * 20 * 70 * 0.0016f, rig.target, 1e-2f);
    }

    static Vector2 V(float x, float y) => new(x, y);

    // fingers A and B before and after; the rig starts at a distance and a yaw
    public static TheoryData<string, Vector2[], float, float, float, Vector2, float, float, float> Gestures => new()
    {
        // apart from a span of 400 to 800: ratio 0.5, the camera comes halfway in
        { "pinch", [V(900, 500), V(1300, 500), V(700, 500), V(1500, 500)], 70f, 0f, 0.5f, Vector2.Zero, 0f, 35f, 0f },
        { "pinch near the limit", [V(900, 500), V(1300, 500), V(700, 500), V(1500, 500)], 6f, 0f, 0.5f, Vector2.Zero, 0f, 4f, 0f },
        { "pan", [V(700, 500), V(1500, 500), V(820, 560), V(1620, 560)], 70f, 0f, 1f, V(120, 60), 0f, 70f, 0f },
        // the pair turns 20 degrees about its centre: same span, same midpoint
        { "twist", [V(820, 560), V(1620, 560), V(844.1229f, 423.19196f), V(1595.8771f, 696.80804f)], 70f, 0f, 1f, Vector2.Zero, 20f, 70f, 20f },
        { "twist at the yaw limit", [V(820, 560), V(1620, 560), V(844.1229f, 423.19196f), V(1595.8771f, 696.80804f)], 70f, 25f, 1f, Vector2.Zero, 20f, 70f, 30f },
    };

    /// <summary>
    /// In the two limit rows 6 * 0.5 = 3 is held at 4, and 25 + 20 stops at 30. The pan is the
    /// shift of the fingers' midpoint, from (1100, 500) to (1220, 560).
    /// </summary>
    [Theory]
    [MemberData(nameof(Gestures))]
    public void ASyntheticGestureSampleMovesTheWantedViewOnce(string gesture, Vector2[] fingers, float startDistance, float startYaw,
        float pinch, Vector2 pan, float twist, float distance, float yaw)
    {
        using var t = new TouchRig();
        var rig = t.Rig;
        rig.distance = startDistance;
        rig.yaw = startYaw;
        var start = rig.target;
        var p = t.Kit.Pointer;
        // Y runs the other way than in TouchMove: here the second finger gains y for a positive
        // twist, there it lost y.
        p.GestureSample(fingers[0], fingers[1], fingers[2], fingers[3]);
        Assert.Equal(pinch, p.PinchRatio, 4);
        Assert.True(Vector2.Distance(pan, p.TwoFingerPan) < 1e-3f, $"{gesture}: pan {p.TwoFingerPan}");
        Assert.Equal(twist, p.TwistDegrees, 3);

        rig.ApplyTouchGestures(p);
        Assert.Equal(distance, rig.distance, 3);
        Assert.Equal(yaw, rig.yaw, 3);
        // The scale uses the distance after the pinch. In the pan row a pixel is 70 * 0.0016 =
        // 0.112 units, so the target moves 13.44 against right and 6.72 against up.
        Near(start - (rig.Node.Right * pan.X + rig.Node.Up * pan.Y) * distance * 0.0016f, rig.target);
        if (pan != Vector2.Zero) Assert.Null(rig.follow);

        // the next frame reads the fingers again (none): the sample is not applied a second time
        var target = rig.target;
        t.Kit.Idle();
        Assert.Equal(distance, rig.distance, 3);
        Assert.Equal(yaw, rig.yaw, 3);
        Assert.Equal(target, rig.target);
    }

    /// <summary>A rig in touch mode.</summary>
    sealed class TouchRig : IDisposable
    {
        public ShellKit Kit { get; } = new(touch: true);
        public CameraRig Rig { get; }

        public TouchRig()
        {
            var node = Kit.Scene.Create("Touch Camera");
            node.AddComponent<Camera>().FieldOfView = 40;
            Rig = Kit.Game.Attach<CameraRig>(node);
            Kit.Idle();
        }

        public void Dispose() => Kit.Dispose();
    }
}
