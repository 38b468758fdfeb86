using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// One pointer state per frame from the mouse or the touchscreen, so the camera, the house interaction and the
/// interface all read the same press, release and movement whatever the device. In touch mode one primary finger
/// is the pointer; a second finger cancels it and drives pinch, pan and twist instead.
/// Positions are screen pixels with y up.
/// </summary>
public static class TouchInput
{
    public sealed class PointerState
    {
        public bool Present;
        public bool Held;
        public bool Down;
        public bool Up;
        public bool RightUp;
        public bool MiddleHeld;
        public bool RightHeld;
        public bool AnyDown;
        public Vector2 Position;
        public Vector2 Delta;
        public float Scroll;
    }

    // mouse buttons as the input layer numbers them
    const int Left = 0, Right = 1, Middle = 2;

    static readonly PointerState pointer = new();
    static bool commandTouch = Environment.GetCommandLineArgs().Contains("-touch");
    static int frame = -1;
    static int primaryId = -1;
    static int pairA = -1, pairB = -1;
    static bool locked, blocked, primaryOverUi, cancelled;
    static Vector2 previousA, previousB;
    static float pinch = 1f;
    static float twist;
    static Vector2 pan;

    public static bool ForceTouch;
    /// <summary>Tells whether a screen point (pixels, y up) lies over the interface; installed by the interface.</summary>
    public static Func<Vector2, bool>? OverUI;
    /// <summary>Set by the interaction to let the camera pan with the one-finger drag; cleared when nothing is held.</summary>
    public static bool OneFingerPan;
    public static bool ShowTouches;

    /// <summary>The input layer of the frame; set by the composition root.</summary>
    public static InputSystem? Input { get; set; }
    /// <summary>The clock taps are timed on (its unscaled time); set by the composition root.</summary>
    public static EngineTime? Time { get; set; }

    public static bool Active => GameSettings.MobilePlatform || commandTouch || ForceTouch;
    public static bool CommandTouch => commandTouch;

    public static PointerState Pointer { get { Refresh(); return pointer; } }
    public static bool Present => Pointer.Present;
    public static Vector2 Position => Pointer.Position;
    public static Vector2 Delta => Pointer.Delta;
    public static bool Held => Pointer.Held;
    public static bool Down => Pointer.Down;
    public static bool Up => Pointer.Up;
    public static bool RightUp => Pointer.RightUp;
    public static bool MiddleHeld => Pointer.MiddleHeld;
    public static bool RightHeld => Pointer.RightHeld;
    public static float Scroll => Pointer.Scroll;
    public static bool AnyDown => Pointer.AnyDown;
    public static bool Cancelled { get { Refresh(); return locked || cancelled; } }
    public static float PinchRatio { get { Refresh(); return pinch; } }
    public static Vector2 TwoFingerPan { get { Refresh(); return pan; } }
    public static float TwistDegrees { get { Refresh(); return twist; } }

    public static Vector2 TapPosition { get; private set; }
    public static float TapTime { get; private set; }
    public static float TapMoved { get; private set; }
    public static Vector2 RawGui { get; private set; }

    public static bool IsTap(float moved, float seconds) => seconds < 0.6f && moved < 12f;

    /// <summary>Old span over new span: fingers moving apart give a ratio below 1.</summary>
    public static float SpanRatio(Vector2 oldA, Vector2 oldB, Vector2 newA, Vector2 newB)
    {
        float o = Vector2.Distance(oldA, oldB), n = Vector2.Distance(newA, newB);
        return o > 0.001f && n > 0.001f ? o / n : 1f;
    }

    public static Vector2 MidpointPan(Vector2 oldA, Vector2 oldB, Vector2 newA, Vector2 newB) =>
        (newA + newB - (oldA + oldB)) / 2f;

    /// <summary>Turn of the line A to B in degrees, counter-clockwise positive, in (-180, 180].</summary>
    public static float AngleChange(Vector2 oldA, Vector2 oldB, Vector2 newA, Vector2 newB)
    {
        Vector2 o = oldB - oldA, n = newB - newA;
        if (o.LengthSquared() < 1e-6f || n.LengthSquared() < 1e-6f) return 0f;
        float d = (MathF.Atan2(n.Y, n.X) - MathF.Atan2(o.Y, o.X)) * (180f / MathF.PI);
        d = Math.Clamp(d - MathF.Floor(d / 360f) * 360f, 0f, 360f);
        return d > 180f ? d - 360f : d;
    }

    public static void GestureSample(Vector2 oldA, Vector2 oldB, Vector2 newA, Vector2 newB)
    {
        pinch = SpanRatio(oldA, oldB, newA, newB);
        pan = MidpointPan(oldA, oldB, newA, newB);
        twist = AngleChange(oldA, oldB, newA, newB);
    }

    /// <summary>
    /// At the start of a GUI pass: in touch mode a mouse event is moved onto the tracked finger, so widgets do not
    /// follow the platform's emulated mouse.
    /// </summary>
    public static void FixGuiEvent()
    {
        var gui = GuiSystem.Current;
        if (!Active || gui is null) return;
        var e = gui.Event;
        if (!e.IsMouse) return;
        var p = Pointer;
        if (!p.Present && !p.Up) return;
        float h = gui.ScreenHeight;
        // the event's point with the GUI transform undone: top-left origin, so the overlay's marker sits on it
        RawGui = e.ScreenPosition;
        e.ScreenPosition = new Vector2(p.Position.X, h - p.Position.Y);
    }

    /// <summary>Once at start-up: with "-touch" on a desktop the mouse makes simulated touches.</summary>
    public static void SimulateTouch()
    {
        if (commandTouch && !GameSettings.MobilePlatform && Input is not null) Input.SimulateTouchFromMouse = true;
    }

    static void Refresh()
    {
        var input = Input;
        int now = input?.Frame ?? -1;
        if (frame == now && input is not null) return;
        frame = now;

        var p = pointer;
        cancelled = false;
        p.Down = p.Up = p.RightUp = p.MiddleHeld = p.RightHeld = p.AnyDown = false;
        p.Delta = Vector2.Zero;
        p.Scroll = 0f;
        pinch = 1f;
        pan = Vector2.Zero;
        twist = 0f;

        if (!Active) MouseFrame(input, p);
        else TouchFrame(input, p);
    }

    static void MouseFrame(InputSystem? input, PointerState p)
    {
        p.Present = input is not null && input.MousePresent;
        if (!p.Present || input is null)
        {
            p.Held = false;
            return;
        }
        p.Held = input.GetMouseButton(Left);
        p.Position = input.MousePosition;
        p.Delta = input.MouseDelta;
        p.Down = input.GetMouseButtonDown(Left);
        p.Up = input.GetMouseButtonUp(Left);
        p.RightUp = input.GetMouseButtonUp(Right) && p.Delta.LengthSquared() < 4f;
        p.MiddleHeld = input.GetMouseButton(Middle);
        p.RightHeld = input.GetMouseButton(Right);
        p.Scroll = input.MouseScrollDelta.Y;
        p.AnyDown = p.Down;
        for (int b = 1; b < 5; b++) p.AnyDown |= input.GetMouseButtonDown(b);
        if (!p.Held) OneFingerPan = false;
    }

    static bool IsDown(TouchPhase phase) => phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    static void TouchFrame(InputSystem? input, PointerState p)
    {
        IReadOnlyList<Touch> touches = input is not null ? input.Touches : [];
        // the input layer reports a touch as Began in its first frame, so every touch seen began or is down
        int heldCount = 0;
        Touch? newest = null, firstHeld = null, secondHeld = null, primary = null;
        // indexed: a foreach over the interface would box an enumerator every frame
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Began)
            {
                p.AnyDown = true;
                newest = t;
            }
            if (IsDown(t.Phase))
            {
                heldCount++;
                if (heldCount == 1) firstHeld = t;
                else if (heldCount == 2) secondHeld = t;
            }
            if (t.Id == primaryId) primary = t;
        }

        bool wasHeld = p.Held;
        if (wasHeld && primary is { } pt)
        {
            if (pt.Phase == TouchPhase.Cancelled)
            {
                cancelled = true;
                locked = true;
            }
            p.Delta = pt.Position - p.Position;
            TapMoved += p.Delta.Length();
            p.Position = pt.Position;
        }

        if (heldCount > 1) locked = true;
        else if (wasHeld && ((heldCount == 1 && firstHeld!.Value.Id != primaryId) || (newest is { } nt && nt.Id != primaryId)))
            locked = true;
        if (locked) cancelled = true;

        p.Held = !locked && heldCount == 1 && (wasHeld || primaryId == -1);
        p.Up = wasHeld && !p.Held;

        float now = (float)(Time?.UnscaledTime ?? 0);
        if (!wasHeld && p.Held)
        {
            var f = firstHeld!.Value;
            primaryId = f.Id;
            p.Position = f.Position;
            p.Delta = Vector2.Zero;
            p.Down = true;
            TapPosition = f.StartPosition;
            TapTime = now;
            TapMoved = Vector2.Distance(TapPosition, p.Position);
            primaryOverUi = OverUI?.Invoke(TapPosition) ?? false;
        }

        p.Present = heldCount > 0 || p.Up || p.AnyDown;

        if (heldCount == 2)
        {
            Touch a = firstHeld!.Value, b = secondHeld!.Value;
            if (a.Id != pairA || b.Id != pairB)
            {
                blocked |= primaryOverUi;
                if (OverUI is not null) blocked |= OverUI(a.Position) || OverUI(b.Position);
            }
            else if (!blocked) GestureSample(previousA, previousB, a.Position, b.Position);
            previousA = a.Position;
            previousB = b.Position;
            pairA = a.Id;
            pairB = b.Id;
        }
        else pairA = pairB = -1;

        if (!p.Held) OneFingerPan = false;
        if (heldCount == 0)
        {
            primaryOverUi = locked = blocked = false;
            primaryId = -1;
        }
    }

    /// <summary>Forgets every gesture and the wiring, for tests.</summary>
    internal static void ResetForTests()
    {
        var p = pointer;
        p.Present = p.Held = p.Down = p.Up = p.RightUp = p.MiddleHeld = p.RightHeld = p.AnyDown = false;
        p.Position = p.Delta = Vector2.Zero;
        p.Scroll = 0;
        frame = primaryId = pairA = pairB = -1;
        locked = blocked = primaryOverUi = cancelled = false;
        previousA = previousB = pan = Vector2.Zero;
        pinch = 1f;
        twist = 0f;
        ForceTouch = OneFingerPan = ShowTouches = false;
        OverUI = null;
        Input = null;
        Time = null;
        TapPosition = RawGui = Vector2.Zero;
        TapTime = TapMoved = 0f;
    }
}
