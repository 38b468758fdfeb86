using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// One pointer state per frame from the mouse or the touchscreen, so the camera, the house interaction and the
/// interface all read the same press, release and movement whatever the device. In touch mode one primary finger
/// is the pointer; a second finger cancels it and drives pinch, pan and twist instead.
/// Positions are screen pixels with y up.
/// </summary>
public sealed class TouchInput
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

    readonly PointerState pointer = new();
    int frame = -1;
    int primaryId = -1;
    int pairA = -1, pairB = -1;
    bool locked, blocked, primaryOverUi, cancelled;
    Vector2 previousA, previousB;
    float pinch = 1f;
    float twist;
    Vector2 pan;

    public bool ForceTouch;
    /// <summary>Tells whether a screen point (pixels, y up) lies over the interface; installed by the interface.</summary>
    public Func<Vector2, bool>? OverUI;
    /// <summary>Set by the interaction to let the camera pan with the one-finger drag; cleared when nothing is held.</summary>
    public bool OneFingerPan;
    public bool ShowTouches;

    /// <param name="input">The input layer of the frame.</param>
    /// <param name="time">The clock taps are timed on (its unscaled time).</param>
    /// <param name="commandTouch">"-touch" on the command line: touch mode on a desktop.</param>
    public TouchInput(InputSystem? input = null, EngineTime? time = null, bool commandTouch = false)
    {
        Input = input;
        Time = time;
        CommandTouch = commandTouch;
    }

    /// <summary>The input layer of the frame.</summary>
    public InputSystem? Input { get; set; }
    /// <summary>The clock taps are timed on (its unscaled time).</summary>
    public EngineTime? Time { get; set; }
    public bool MobilePlatform { get; set; } = OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    public bool Active => MobilePlatform || CommandTouch || ForceTouch;
    public bool CommandTouch { get; }

    public PointerState Pointer { get { Refresh(); return pointer; } }
    public bool Present => Pointer.Present;
    public Vector2 Position => Pointer.Position;
    public Vector2 Delta => Pointer.Delta;
    public bool Held => Pointer.Held;
    public bool Down => Pointer.Down;
    public bool Up => Pointer.Up;
    public bool RightUp => Pointer.RightUp;
    public bool MiddleHeld => Pointer.MiddleHeld;
    public bool RightHeld => Pointer.RightHeld;
    public float Scroll => Pointer.Scroll;
    public bool AnyDown => Pointer.AnyDown;
    public bool Cancelled { get { Refresh(); return locked || cancelled; } }
    public float PinchRatio { get { Refresh(); return pinch; } }
    public Vector2 TwoFingerPan { get { Refresh(); return pan; } }
    public float TwistDegrees { get { Refresh(); return twist; } }

    public Vector2 TapPosition { get; private set; }
    public float TapTime { get; private set; }
    public float TapMoved { get; private set; }
    public Vector2 RawGui { get; private set; }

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

    public void GestureSample(Vector2 oldA, Vector2 oldB, Vector2 newA, Vector2 newB)
    {
        pinch = SpanRatio(oldA, oldB, newA, newB);
        pan = MidpointPan(oldA, oldB, newA, newB);
        twist = AngleChange(oldA, oldB, newA, newB);
    }

    /// <summary>
    /// At the start of a GUI pass: in touch mode a mouse event is moved onto the tracked finger, so widgets do not
    /// follow the platform's emulated mouse.
    /// </summary>
    public void FixGuiEvent()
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
    public void SimulateTouch()
    {
        if (CommandTouch && !MobilePlatform && Input is not null) Input.SimulateTouchFromMouse = true;
    }

    void Refresh()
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

    void MouseFrame(InputSystem? input, PointerState p)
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

    void TouchFrame(InputSystem? input, PointerState p)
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
}
