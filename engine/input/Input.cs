using System.Numerics;

namespace Tobrisca.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Cancelled }

/// <summary>A touch of this frame. Positions are screen pixels with y up, as the pointer layer uses.</summary>
public readonly record struct Touch(int Id, TouchPhase Phase, Vector2 Position, Vector2 StartPosition, Vector2 Delta);

/// <summary>A finger the source reports this frame (y down, raw); phases are derived by <see cref="InputSystem"/>.</summary>
public readonly record struct RawTouch(int Id, Vector2 Position, bool Cancelled = false);

/// <summary>What an input source reports for one frame. Positions are screen pixels, origin top left.</summary>
public sealed class InputSnapshot
{
    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;
    public HashSet<Key> Held { get; } = new();
    /// <summary>Keys that went down this frame (also when released in the same frame).</summary>
    public HashSet<Key> Pressed { get; } = new();
    /// <summary>Keys the system repeats while held; only text editing reads these.</summary>
    public HashSet<Key> Repeated { get; } = new();
    public List<char> Typed { get; } = new();
    public Vector2 Mouse { get; set; }
    public bool MousePresent { get; set; } = true;
    public bool[] ButtonsHeld { get; } = new bool[5];
    public bool[] ButtonsPressed { get; } = new bool[5];
    public bool[] ButtonsReleased { get; } = new bool[5];
    /// <summary>Wheel turns this frame; positive y is the wheel pushed away from the player.</summary>
    public Vector2 Wheel { get; set; }
    public List<RawTouch> Touches { get; } = new();

    /// <summary>Back to an empty frame, so a source can fill the same snapshot every frame.</summary>
    public void Clear()
    {
        ScreenWidth = 1920; ScreenHeight = 1080;
        Held.Clear(); Pressed.Clear(); Repeated.Clear(); Typed.Clear(); Touches.Clear();
        Mouse = Vector2.Zero; MousePresent = true; Wheel = Vector2.Zero;
        Array.Clear(ButtonsHeld); Array.Clear(ButtonsPressed); Array.Clear(ButtonsReleased);
    }
}

/// <summary>Where a frame's input comes from: the window, or a script.</summary>
public interface IInputSource
{
    /// <summary>This frame's input; a source may hand out the same snapshot, refilled, every frame.</summary>
    InputSnapshot Poll();
}

/// <summary>
/// Input of the current frame: keys by our identifiers, five mouse buttons, wheel, touches with phases and
/// start positions derived each frame. Screen positions for the game read y up.
/// </summary>
public sealed class InputSystem
{
    InputSnapshot current = new();
    readonly HashSet<Key> released = new();
    readonly HashSet<Key> pressed = new();
    readonly HashSet<Key> lastHeld = new();
    readonly Dictionary<int, (Vector2 start, Vector2 last)> live = new();
    readonly List<Touch> touches = new();
    // kept between frames so that deriving the touches allocates nothing
    readonly List<RawTouch> raw = new();
    readonly HashSet<int> seen = new();
    readonly List<int> gone = new();
    Vector2 lastMouse;
    bool firstFrame = true;

    /// <summary>On desktop the left mouse button also acts as touch 0.</summary>
    public bool SimulateTouchFromMouse { get; set; }
    public InputSnapshot Snapshot => current;
    public int Frame { get; private set; }
    public int ScreenWidth => current.ScreenWidth;
    public int ScreenHeight => current.ScreenHeight;

    public void Update(IInputSource source) => Update(source.Poll());

    public void Update(InputSnapshot snap)
    {
        Frame++;
        current = snap;
        pressed.Clear();
        released.Clear();
        foreach (var k in snap.Pressed) pressed.Add(k);
        foreach (var k in snap.Held) if (!lastHeld.Contains(k)) pressed.Add(k);
        foreach (var k in lastHeld) if (!snap.Held.Contains(k)) released.Add(k);
        foreach (var k in snap.Pressed) if (!snap.Held.Contains(k)) released.Add(k);
        lastHeld.Clear();
        foreach (var k in snap.Held) lastHeld.Add(k);

        MouseDelta = firstFrame ? Vector2.Zero : ToPointer(snap.Mouse) - ToPointer(lastMouse);
        lastMouse = snap.Mouse;
        firstFrame = false;
        DeriveTouches(snap);
    }

    void DeriveTouches(InputSnapshot snap)
    {
        touches.Clear();
        raw.Clear();
        raw.AddRange(snap.Touches);
        if (SimulateTouchFromMouse && raw.Count == 0 && (snap.ButtonsHeld[0] || snap.ButtonsPressed[0]))
            raw.Add(new RawTouch(0, snap.Mouse));
        seen.Clear();
        foreach (var t in raw)
        {
            if (!seen.Add(t.Id)) continue;
            var pos = ToPointer(t.Position);
            if (live.TryGetValue(t.Id, out var known))
            {
                var delta = pos - known.last;
                var phase = t.Cancelled ? TouchPhase.Cancelled : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
                touches.Add(new Touch(t.Id, phase, pos, known.start, delta));
                if (t.Cancelled) live.Remove(t.Id); else live[t.Id] = (known.start, pos);
            }
            else if (!t.Cancelled)
            {
                touches.Add(new Touch(t.Id, TouchPhase.Began, pos, pos, Vector2.Zero));
                live[t.Id] = (pos, pos);
            }
        }
        gone.Clear();
        foreach (var id in live.Keys) if (!seen.Contains(id)) gone.Add(id);
        foreach (var id in gone)
        {
            var known = live[id];
            touches.Add(new Touch(id, TouchPhase.Ended, known.last, known.start, Vector2.Zero));
            live.Remove(id);
        }
    }

    /// <summary>Screen pixels y down to the pointer layer's y up.</summary>
    public Vector2 ToPointer(Vector2 screenYDown) => new(screenYDown.X, current.ScreenHeight - screenYDown.Y);

    public bool GetKey(Key k) => current.Held.Contains(k);
    public bool GetKeyDown(Key k) => pressed.Contains(k);
    public bool GetKeyUp(Key k) => released.Contains(k);
    public bool AnyKeyDown => pressed.Count > 0;
    public IEnumerable<Key> KeysDown => pressed;
    public IReadOnlyList<char> Typed => current.Typed;

    public bool GetMouseButton(int b) => (uint)b < 5 && current.ButtonsHeld[b];
    public bool GetMouseButtonDown(int b) => (uint)b < 5 && current.ButtonsPressed[b];
    public bool GetMouseButtonUp(int b) => (uint)b < 5 && current.ButtonsReleased[b];
    /// <summary>Mouse in screen pixels, y up.</summary>
    public Vector2 MousePosition => ToPointer(current.Mouse);
    public bool MousePresent => current.MousePresent;
    public Vector2 MouseDelta { get; private set; }
    public Vector2 MouseScrollDelta => current.Wheel;

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
}

/// <summary>A scripted source for tests and the demo runner: queue frames, each polled once.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly Queue<Action<InputSnapshot>> frames = new();
    readonly HashSet<Key> held = new();
    readonly bool[] buttons = new bool[5];
    readonly Dictionary<int, Vector2> fingers = new();
    Vector2 mouse;

    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;

    /// <summary>Adds one frame; the action edits that frame's state (held keys and buttons carry over).</summary>
    public ScriptedInput Then(Action<ScriptedFrame> edit)
    {
        frames.Enqueue(s => edit(new ScriptedFrame(this, s)));
        return this;
    }

    public ScriptedInput Idle(int count = 1)
    {
        for (int i = 0; i < count; i++) frames.Enqueue(_ => { });
        return this;
    }

    public int Remaining => frames.Count;

    readonly InputSnapshot snapshot = new();

    public InputSnapshot Poll()
    {
        var s = snapshot;
        s.Clear();
        s.ScreenWidth = ScreenWidth;
        s.ScreenHeight = ScreenHeight;
        if (frames.Count > 0) frames.Dequeue()(s);
        s.Mouse = mouse;
        foreach (var k in held) s.Held.Add(k);
        for (int i = 0; i < 5; i++) s.ButtonsHeld[i] = buttons[i];
        foreach (var (id, p) in fingers) s.Touches.Add(new RawTouch(id, p));
        return s;
    }

    /// <summary>Edits one scripted frame. Positions are screen pixels, origin top left.</summary>
    public readonly struct ScriptedFrame
    {
        readonly ScriptedInput owner;
        readonly InputSnapshot snap;
        internal ScriptedFrame(ScriptedInput owner, InputSnapshot snap) { this.owner = owner; this.snap = snap; }

        public ScriptedFrame MoveMouse(float x, float y) { owner.mouse = new(x, y); return this; }
        public ScriptedFrame Press(int button = 0) { owner.buttons[button] = true; snap.ButtonsPressed[button] = true; return this; }
        public ScriptedFrame Release(int button = 0) { owner.buttons[button] = false; snap.ButtonsReleased[button] = true; return this; }
        public ScriptedFrame Click(int button = 0) { snap.ButtonsPressed[button] = true; snap.ButtonsReleased[button] = true; return this; }
        public ScriptedFrame Wheel(float dy, float dx = 0) { snap.Wheel = new(dx, dy); return this; }
        public ScriptedFrame KeyDown(Key k) { owner.held.Add(k); snap.Pressed.Add(k); return this; }
        public ScriptedFrame KeyUp(Key k) { owner.held.Remove(k); return this; }
        public ScriptedFrame Tap(Key k) { snap.Pressed.Add(k); return this; }
        public ScriptedFrame Type(string text) { snap.Typed.AddRange(text); return this; }
        public ScriptedFrame TouchDown(int id, float x, float y) { owner.fingers[id] = new(x, y); return this; }
        public ScriptedFrame TouchMove(int id, float x, float y) { owner.fingers[id] = new(x, y); return this; }
        public ScriptedFrame TouchUp(int id) { owner.fingers.Remove(id); return this; }
        public ScriptedFrame TouchCancel(int id)
        {
            if (owner.fingers.Remove(id, out var p)) snap.Touches.Add(new RawTouch(id, p, Cancelled: true));
            return this;
        }
    }
}
