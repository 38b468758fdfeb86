/*
 * Checks how the pointer layer turns raw fingers and mouse buttons into one press, tap measures
 * and two-finger gestures. Each Step scripts the input of one frame, runs it and reads the pointer
 * once, so the assertions after it see that frame's state. Presses, cancellations and blocked
 * gestures carry over from step to step until the fingers lift, so the order of the steps is part
 * of each case. The arithmetic for taps, spans and angles is static on TouchInput and is also
 * checked directly.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public sealed class TouchInputTests
{
    const int H = ShellKit.Height;

    /// <summary>
    /// Script positions count y down from the top, pointer positions count it up from the bottom:
    /// (100, 100) on a height of 720 becomes (100, 620).
    /// </summary>
    static Vector2 Up(float x, float y) => new(x, H - y);

    [Fact]
    public void OneFingerPressMoveAndLiftOnUnscaledTime()
    {
        using var kit = new ShellKit(touch: true);
        kit.Scene.Time.TimeScale = 0; // paused game: taps still time on real seconds
        kit.Idle(3, 0.1);

        kit.Step(f => f.TouchDown(0, 100, 100), 0.1);
        Assert.True(kit.Pointer.Down && kit.Pointer.Held && kit.Pointer.Present);
        Assert.Equal(Up(100, 100), kit.Pointer.Position);
        // TapTime is the moment of the press, not its length: three idle frames and the press
        // frame at 0.1 s each make 0.4, although the time scale is 0.
        Assert.Equal(0.4f, kit.Pointer.TapTime, 4);
        Assert.Equal(Up(100, 100), kit.Pointer.TapPosition);

        kit.Step(f => f.TouchMove(0, 110, 100));
        Assert.False(kit.Pointer.Down);
        Assert.Equal(new Vector2(10, 0), kit.Pointer.Delta);
        kit.Step(f => f.TouchMove(0, 100, 100));
        Assert.Equal(new Vector2(-10, 0), kit.Pointer.Delta);
        // The third leg of the path: 10 right, 10 back and 3 up add up to 23.
        kit.Step(f => f.TouchMove(0, 100, 97));

        kit.Step(f => f.TouchUp(0));
        Assert.True(kit.Pointer.Up);
        Assert.False(kit.Pointer.Held);
        Assert.False(kit.Pointer.Cancelled);
        Assert.Equal(Up(100, 97), kit.Pointer.Position);
        Assert.Equal(23f, kit.Pointer.TapMoved, 3); // the path, not the 3-pixel displacement
        // The time of 0.2 s would pass, so the 23 pixels alone rule out the tap.
        Assert.False(TouchInput.IsTap(kit.Pointer.TapMoved, 0.2f));

        // The release shows for one frame only; in the next the pointer is neither up nor present.
        kit.Idle();
        Assert.False(kit.Pointer.Present || kit.Pointer.Up);
    }

    [Fact]
    public void ReadingTwoFingersEachFrameAllocatesNothing()
    {
        using var kit = new ShellKit(touch: true);
        var input = new InputSystem();
        // An input system of its own, fed by hand, so that only the pointer's reads fall between
        // the two allocation counts.
        kit.Pointer.Input = input;
        var snap = new InputSnapshot();
        snap.Touches.Add(new RawTouch(0, new Vector2(100, 100)));
        snap.Touches.Add(new RawTouch(1, new Vector2(300, 100)));
        long worst = 0;
        for (int i = 0; i < 5; i++)
        {
            snap.Touches[1] = new RawTouch(1, new Vector2(300 + i, 100));
            input.Update(snap);
            long before = GC.GetAllocatedBytesForCurrentThread();
            _ = kit.Pointer.Pointer;
            _ = kit.Pointer.PinchRatio;
            // The first pass is left out, since first use may allocate; the worst of the other
            // four must still be zero.
            if (i > 0) worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, worst);
        // Shows that both fingers were really read, so the zero was not measured on an idle
        // pointer.
        Assert.True(kit.Pointer.Cancelled);
    }

    [Fact]
    public void GuiMouseEventsMoveOntoTheFingerAndKeepTheirRawPointTopLeft()
    {
        using var kit = new ShellKit(touch: true);
        // Finger and mouse are put at different points, so the result tells which of the two the
        // event was moved to.
        kit.Step(f => f.TouchDown(0, 100, 120).MoveMouse(400, 300).Press());
        var gui = new GuiSystem();
        var seen = new List<Vector2>();
        gui.RunFrame(kit.Input, () =>
        {
            // A GUI run can also raise events that are not from the mouse; these are left alone
            // and not collected.
            if (!gui.Event.IsMouse) return;
            kit.Pointer.FixGuiEvent();
            seen.Add(gui.Event.ScreenPosition);
        });
        Assert.Equal(new Vector2(100, 120), Assert.Single(seen)); // the finger, top-left origin
        Assert.Equal(new Vector2(400, 300), kit.Pointer.RawGui); // where the platform's mouse said, same space
    }

    /// <summary>
    /// Both limits are exclusive: exactly 12 pixels or exactly 0.6 s is no longer a tap, even when
    /// the other value is well inside its limit.
    /// </summary>
    [Theory]
    [InlineData(11.9f, 0.59f, true)]
    [InlineData(12f, 0.1f, false)]
    [InlineData(0f, 0.6f, false)]
    public void TapNeedsLittleMovementAndTime(float moved, float seconds, bool tap) =>
        Assert.Equal(tap, TouchInput.IsTap(moved, seconds));

    [Fact]
    public void TwoFingersLandingTogetherGiveNoPressUntilAllAreUp()
    {
        using var kit = new ShellKit(touch: true);
        kit.Step(f => f.TouchDown(0, 100, 100).TouchDown(1, 300, 100));
        Assert.False(kit.Pointer.Down);
        Assert.False(kit.Pointer.Held);
        Assert.True(kit.Pointer.Cancelled);
        // AnyDown still reports the fingers, though neither of them gets to be the press.
        Assert.True(kit.Pointer.AnyDown);

        // The finger left behind must not take over as a press, or lifting out of a pinch would
        // act on whatever lies under it.
        kit.Step(f => f.TouchUp(1));
        Assert.False(kit.Pointer.Held);
        Assert.False(kit.Pointer.Down);
        Assert.True(kit.Pointer.Cancelled);

        kit.Step(f => f.TouchUp(0));
        // Once the last finger is up a new one presses normally in the very next frame, with no
        // idle frame between.
        kit.Step(f => f.TouchDown(2, 50, 50));
        Assert.True(kit.Pointer.Down && kit.Pointer.Held);
        Assert.False(kit.Pointer.Cancelled);
    }

    [Fact]
    public void SecondFingerCancelsThePressAndLocksItUntilAllAreUp()
    {
        using var kit = new ShellKit(touch: true);
        kit.Step(f => f.TouchDown(0, 100, 100));
        kit.Step(f => f.TouchDown(1, 400, 100));
        // Here a press had already begun, so it ends with a release that is also marked cancelled;
        // code acting on Up has to look at Cancelled too. Fingers landing together never get this
        // far, as no press starts.
        Assert.True(kit.Pointer.Up);
        Assert.True(kit.Pointer.Cancelled);
        Assert.False(kit.Pointer.Held);

        kit.Step(f => f.TouchUp(1));
        Assert.False(kit.Pointer.Held);
        Assert.False(kit.Pointer.Down);
        Assert.True(kit.Pointer.Cancelled);

        kit.Step(f => f.TouchUp(0));
        kit.Idle();
        Assert.False(kit.Pointer.Cancelled);
    }

    /// <summary>
    /// A cancel from the platform ends the press as a second finger does: released and cancelled in
    /// the same frame.
    /// </summary>
    [Fact]
    public void PlatformCancelGivesACancelledRelease()
    {
        using var kit = new ShellKit(touch: true);
        kit.Step(f => f.TouchDown(0, 100, 100));
        kit.Step(f => f.TouchCancel(0));
        Assert.True(kit.Pointer.Up);
        Assert.True(kit.Pointer.Cancelled);
        Assert.False(kit.Pointer.Held);
    }

    [Fact]
    public void TwoFingerPinchPanAndTwist()
    {
        using var kit = new ShellKit(touch: true);
        kit.Step(f => f.TouchDown(0, 500, 400).TouchDown(1, 600, 400));
        Assert.Equal(1f, kit.Pointer.PinchRatio); // the pair's first frame only samples
        kit.Step(f => f.TouchMove(0, 450, 400).TouchMove(1, 650, 400));
        // The ratio is the old span over the new: 100 pixels growing to 200 gives 0.5. The
        // midpoint stays at (550, 400), so there is no pan.
        Assert.Equal(0.5f, kit.Pointer.PinchRatio, 4);
        Assert.Equal(Vector2.Zero, kit.Pointer.TwoFingerPan);
        kit.Step(f => f.TouchMove(0, 460, 380).TouchMove(1, 660, 380));
        Assert.Equal(1f, kit.Pointer.PinchRatio, 4);
        // Both fingers go 10 right and from y 400 to 380, which is 20 upwards in pointer space.
        Assert.Equal(new Vector2(10, 20), kit.Pointer.TwoFingerPan);

        // the line from finger 0 to finger 1 turns from pointing right to pointing up, in three steps
        float total = 0;
        // Brings the fingers back to 100 apart as a start for the turn; this step's own twist is
        // not added to the total.
        kit.Step(f => f.TouchMove(0, 500, 400).TouchMove(1, 600, 400));
        foreach (var deg in new[] { 30.0, 60.0, 90.0 })
        {
            float r = (float)(deg * Math.PI / 180);
            // Sine is subtracted because script y grows downwards; the finger thus circles
            // anticlockwise on screen, which counts as positive.
            kit.Step(f => f.TouchMove(1, 500 + 100 * MathF.Cos(r), 400 - 100 * MathF.Sin(r)));
            total += kit.Pointer.TwistDegrees;
        }
        Assert.Equal(90f, total, 2);
        Assert.False(kit.Pointer.Held);
    }

    /// <summary>
    /// Differences beyond a half turn wrap by 360: from 170 to -170 is -340, which becomes 20, and
    /// from -90 to 100 is 190, which becomes -170.
    /// </summary>
    public static TheoryData<float, float, float> Turns => new()
    {
        { 170, -170, 20 },
        { -170, 170, -20 },
        { 0, 179, 179 },
        { -90, 100, -170 },
        { 10, 10, 0 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void AngleChangeStaysWithinAHalfTurn(float from, float to, float expected)
    {
        static Vector2 Dir(float d) => new(MathF.Cos(d * MathF.PI / 180), MathF.Sin(d * MathF.PI / 180));
        Assert.Equal(expected, TouchInput.AngleChange(Vector2.Zero, Dir(from), Vector2.Zero, Dir(to)), 2);
    }

    /// <summary>
    /// Two fingers on one spot have no span or direction, so the ratio stays at a neutral 1 and the
    /// angle at 0. The pan needs only midpoints and still gives the full move.
    /// </summary>
    [Fact]
    public void DegenerateSpansGiveNoGesture()
    {
        var p = new Vector2(5, 5);
        Assert.Equal(1f, TouchInput.SpanRatio(p, p, Vector2.Zero, Vector2.One));
        Assert.Equal(0f, TouchInput.AngleChange(p, p, Vector2.Zero, Vector2.One));
        Assert.Equal(new Vector2(1, 1), TouchInput.MidpointPan(Vector2.Zero, Vector2.Zero, Vector2.One, Vector2.One));
    }

    [Theory]
    [InlineData(true, false)]  // second finger lands on the interface
    [InlineData(false, true)]  // first finger pressed on the interface
    public void GestureStartedOverTheInterfaceStaysStillUntilAllFingersAreUp(bool secondOverUi, bool firstOverUi)
    {
        using var kit = new ShellKit(touch: true);
        // the interface covers the left 200 pixels
        kit.Pointer.OverUI = p => p.X < 200;
        float firstX = firstOverUi ? 100 : 500, secondX = secondOverUi ? 150 : 700;
        kit.Step(f => f.TouchDown(0, firstX, 400));
        kit.Step(f => f.TouchDown(1, secondX, 400));
        // This move would pinch, pan and twist. In the first row the second finger also leaves the
        // interface, from x 150 to 450, and the gesture stays blocked, so what counts is where a
        // finger landed.
        kit.Step(f => f.TouchMove(0, firstX - 50, 300).TouchMove(1, secondX + 300, 450));
        Assert.Equal(1f, kit.Pointer.PinchRatio);
        Assert.Equal(Vector2.Zero, kit.Pointer.TwoFingerPan);
        Assert.Equal(0f, kit.Pointer.TwistDegrees);

        // With every finger up the block is lifted, and the same kind of pinch away from the
        // interface gives its usual 0.5.
        kit.Step(f => f.TouchUp(0).TouchUp(1));
        kit.Step(f => f.TouchDown(0, 500, 400).TouchDown(1, 600, 400));
        kit.Step(f => f.TouchMove(0, 450, 400).TouchMove(1, 650, 400));
        Assert.Equal(0.5f, kit.Pointer.PinchRatio, 4);
    }

    [Fact]
    public void MouseModeRightClickOnlyWhenStill()
    {
        using var kit = new ShellKit();
        kit.Step(f => f.MoveMouse(100, 100).Press(1));
        Assert.True(kit.Pointer.RightHeld && kit.Pointer.AnyDown);
        Assert.False(kit.Pointer.Down);
        // One pixel each way, about 1.4 in all, still counts as a click; the 2 pixels in the
        // second try do not.
        kit.Step(f => f.MoveMouse(101, 101).Release(1));
        Assert.True(kit.Pointer.RightUp);

        kit.Step(f => f.Press(1));
        kit.Step(f => f.MoveMouse(103, 101).Release(1));
        Assert.False(kit.Pointer.RightUp);
    }

    [Fact]
    public void MouseModeReadsLeftButtonWheelAndOtherButtons()
    {
        using var kit = new ShellKit();
        // Gives the pointer a previous position, so the next step's delta is (10, 10), with y 100
        // to 90 counting as up.
        kit.Step(f => f.MoveMouse(200, 100));
        kit.Step(f => f.MoveMouse(210, 90).Press(0).Wheel(-1));
        var p = kit.Pointer.Pointer;
        Assert.True(p.Present && p.Held && p.Down && p.AnyDown);
        Assert.Equal(Up(210, 90), p.Position);
        Assert.Equal(new Vector2(10, 10), p.Delta);
        Assert.Equal(-1f, p.Scroll);
        Assert.Same(p, kit.Pointer.Pointer);
        Assert.True(kit.Pointer.Down); // read again in the same frame

        // Up follows the left button while AnyDown covers the others as well, so both are true in
        // this frame.
        kit.Step(f => f.Release(0).Press(4));
        Assert.True(kit.Pointer.Up && kit.Pointer.AnyDown);
        Assert.False(kit.Pointer.Down);
        Assert.Equal(0f, kit.Pointer.Scroll);
        Assert.Equal(0f, kit.Pointer.TapTime); // mouse presses are no taps
    }

    /// <summary>
    /// With simulation on, the mouse button acts as a finger, so a pointer in touch mode sees an
    /// ordinary press and release.
    /// </summary>
    [Fact]
    public void TouchSimulationFromTheMouseDrivesThePointer()
    {
        using var kit = new ShellKit(touch: true);
        kit.Input.SimulateTouchFromMouse = true;
        kit.Step(f => f.MoveMouse(300, 200).Press(0));
        Assert.True(kit.Pointer.Down && kit.Pointer.Held);
        Assert.Equal(Up(300, 200), kit.Pointer.Position);
        Assert.Equal(0f, kit.Pointer.Scroll);
        kit.Step(f => f.Release(0));
        Assert.True(kit.Pointer.Up);
    }

    [Fact]
    public void OneFingerPanIsClearedWhenNothingIsHeld()
    {
        using var kit = new ShellKit(touch: true);
        kit.Step(f => f.TouchDown(0, 100, 100));
        // Set from outside, as a caller would; the pointer keeps it while the finger is held.
        kit.Pointer.OneFingerPan = true;
        kit.Step(f => f.TouchMove(0, 120, 100));
        Assert.True(kit.Pointer.Held);
        Assert.True(kit.Pointer.OneFingerPan);
        kit.Step(f => f.TouchUp(0));
        Assert.True(kit.Pointer.Up);
        // Already cleared in the frame that reports Up, so code handling the release can no longer
        // read it.
        Assert.False(kit.Pointer.OneFingerPan);
    }
}
