using System.Numerics;

namespace Tobrisca.Engine;

/// <summary>
/// The immediate-mode GUI. <see cref="RunFrame(InputSystem, Action)"/> runs the interface callback once per GUI event
/// of the frame: one layout event, one per input (mouse down, drag, up, wheel, key down, typed character), then one
/// repaint; drawing happens on repaint only, into <see cref="DrawList"/>.
/// </summary>
public sealed partial class GuiSystem
{
    readonly record struct Group(Vector2 Offset, GuiRect Clip);
    readonly record struct ScrollState(Vector2 Scroll, GuiRect Rect, GuiRect View, bool VBar, bool HBar);

    readonly List<Group> groups = new();
    readonly Stack<ScrollState> scrolls = new();
    readonly InputSystem ownInput = new();
    static readonly GuiRect Unbounded = new(-1e7f, -1e7f, 2e7f, 2e7f);
    int nextId;
    int caret;
    int caretFor;

    [ThreadStatic] static GuiSystem? current;
    /// <summary>The GUI whose pass is running on this thread, or null outside a pass.</summary>
    public static GuiSystem? Current => current;

    public GuiSkin Skin { get; set; } = new();
    /// <summary>The fonts text falls back to when a style names none (the app's).</summary>
    public Fonts? Fonts { get; set; }
    /// <summary>Where misuse of the GUI is reported.</summary>
    public EngineLog Log { get; set; } = new();
    public DrawList DrawList { get; } = new();
    /// <summary>
    /// When set, every text drawn in a repaint is noted here with the box it was given and the room it took (a
    /// layout check reads it); null, nothing is noted.
    /// </summary>
    public List<DrawnText>? DrawnTexts { get; set; }
    public GuiEvent Event { get; private set; } = new() { Type = EventType.Layout };
    public InputSystem? Input { get; private set; }
    public int ScreenWidth { get; private set; } = 1920;
    public int ScreenHeight { get; private set; } = 1080;
    /// <summary>Seconds given to the frame (caret blink and the like).</summary>
    public float Time { get; private set; }

    /// <summary>Maps GUI space to screen pixels; reset to identity at the start of every event.</summary>
    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;
    /// <summary>Tints everything drawn (backgrounds and text).</summary>
    public Rgba Color { get; set; } = Rgba.White;
    public Rgba ContentColor { get; set; } = Rgba.White;
    public Rgba BackgroundColor { get; set; } = Rgba.White;
    /// <summary>Controls react only while enabled; disabled ones draw at half alpha.</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>The control holding the mouse between its press and release (0 none).</summary>
    public int HotControl { get; set; }
    /// <summary>The control holding keyboard focus (0 none).</summary>
    public int KeyboardControl { get; set; }
    public bool HasKeyboardFocus => KeyboardControl != 0;
    /// <summary>Counts the GUI events run so far: code can tell whether something it noted belongs to this event.</summary>
    public long EventSerial { get; private set; }

    public void ClearFocus() => KeyboardControl = 0;

    /// <summary>Runs one GUI frame from a source (this GUI keeps its own input state).</summary>
    public DrawList RunFrame(IInputSource source, Action onGui, float time = 0)
    {
        ownInput.Update(source);
        return RunFrame(ownInput, onGui, time);
    }

    /// <summary>Runs one GUI frame from the frame's input (already updated by the host).</summary>
    public DrawList RunFrame(InputSystem input, Action onGui, float time = 0)
    {
        Input = input;
        Time = time;
        ScreenWidth = input.ScreenWidth;
        ScreenHeight = input.ScreenHeight;
        DrawList.Clear();
        var previous = current;
        current = this;
        try
        {
            var list = BuildEvents(input);
            for (int i = 0; i < list.Count; i++)
            {
                BeginEvent(list[i]);
                onGui();
                EndEvent();
            }
        }
        finally { current = previous; }
        return DrawList;
    }

    // the frame's events, reused: a steady frame makes no new ones
    readonly List<GuiEvent> events = new();
    readonly List<GuiEvent> eventPool = new();

    GuiEvent NewEvent(EventType type, Vector2 pos, bool shift, bool ctrl)
    {
        int i = events.Count;
        if (i == eventPool.Count) eventPool.Add(new GuiEvent { Owner = this });
        var e = eventPool[i];
        e.Type = type; e.ScreenPosition = pos; e.Shift = shift; e.Control = ctrl;
        e.Button = 0; e.Delta = Vector2.Zero; e.Key = Key.None; e.Character = '\0';
        events.Add(e);
        return e;
    }

    List<GuiEvent> BuildEvents(InputSystem input)
    {
        var s = input.Snapshot;
        var pos = s.Mouse;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        events.Clear();
        NewEvent(EventType.Layout, pos, shift, ctrl);
        for (int b = 0; b < 5; b++)
            if (s.ButtonsPressed[b]) NewEvent(EventType.MouseDown, pos, shift, ctrl).Button = b;
        if (input.MouseDelta != Vector2.Zero)
            for (int b = 0; b < 5; b++)
                if (s.ButtonsHeld[b] && !s.ButtonsPressed[b])
                {
                    var e = NewEvent(EventType.MouseDrag, pos, shift, ctrl);
                    e.Button = b;
                    e.Delta = new(input.MouseDelta.X, -input.MouseDelta.Y);
                    break;
                }
        for (int b = 0; b < 5; b++)
            if (s.ButtonsReleased[b]) NewEvent(EventType.MouseUp, pos, shift, ctrl).Button = b;
        if (s.Wheel != Vector2.Zero) NewEvent(EventType.ScrollWheel, pos, shift, ctrl).Delta = -s.Wheel;
        foreach (var k in KeyNames.All)
            if (input.GetKeyDown(k) || s.Repeated.Contains(k)) NewEvent(EventType.KeyDown, pos, shift, ctrl).Key = k;
        foreach (var c in s.Typed) NewEvent(EventType.Character, pos, shift, ctrl).Character = c;
        NewEvent(EventType.Repaint, pos, shift, ctrl);
        return events;
    }

    void BeginEvent(GuiEvent e)
    {
        EventSerial++;
        Event = e;
        Matrix = Matrix3x2.Identity;
        Color = ContentColor = BackgroundColor = Rgba.White;
        Enabled = true;
        groups.Clear();
        scrolls.Clear();
        nextId = 0;
        nextName = null;
    }

    void EndEvent()
    {
        while (groups.Count > 0)
        {
            Log.Once("Tobrisca: GUI group left open at the end of an event");
            EndGroup();
        }
        // A release nobody claimed still ends a press, so a control never stays captured.
        if (Event.Type == EventType.MouseUp) HotControl = 0;
    }

    /// <summary>A new control id; ids repeat between events as long as the calls repeat. A name set before it goes with it.</summary>
    public int GetControlId()
    {
        int id = ++nextId;
        if (nextName is { } name)
        {
            controlNames[id] = (name, EventSerial);
            nextName = null;
        }
        else if (controlNames.Count > 0) controlNames.Remove(id);
        return id;
    }

    string? nextName;
    // per control id: its name and the event it was last given in
    readonly Dictionary<int, (string name, long serial)> controlNames = new();

    /// <summary>Names the next control made in this event (the next id given out); the name lives with its id.</summary>
    public void SetNextControlName(string? name) => nextName = string.IsNullOrEmpty(name) ? null : name;

    /// <summary>
    /// The name of the control holding keyboard focus, or "" when none holds it or it has no name; a name given in
    /// this event or the one before counts, so the answer holds before the focused control is reached again.
    /// </summary>
    public string GetNameOfFocusedControl()
    {
        if (KeyboardControl == 0 || !controlNames.TryGetValue(KeyboardControl, out var n)) return "";
        return n.serial >= EventSerial - 1 ? n.name : "";
    }

    public bool IsRepaint => Event.Type == EventType.Repaint;

    // ---- spaces ----

    Vector2 GroupOffset => groups.Count == 0 ? Vector2.Zero : groups[^1].Offset;
    GuiRect CurrentClip => groups.Count == 0 ? Unbounded : groups[^1].Clip;

    /// <summary>GUI point (current group) to screen pixels, origin top left.</summary>
    public Vector2 GuiToScreenPoint(Vector2 gui) => Vector2.Transform(gui + GroupOffset, Matrix);

    /// <summary>Screen pixels (origin top left) to the current group's GUI space.</summary>
    public Vector2 ScreenToGuiPoint(Vector2 screen)
    {
        Matrix3x2.Invert(Matrix, out var inv);
        return Vector2.Transform(screen, inv) - GroupOffset;
    }

    /// <summary>GUI point to the pointer layer's screen point (pixels, y up).</summary>
    public Vector2 GuiToPointerPoint(Vector2 gui)
    {
        var s = GuiToScreenPoint(gui);
        return new(s.X, ScreenHeight - s.Y);
    }

    /// <summary>The pointer layer's screen point (pixels, y up) to GUI space.</summary>
    public Vector2 PointerToGuiPoint(Vector2 pointer) => ScreenToGuiPoint(new(pointer.X, ScreenHeight - pointer.Y));

    /// <summary>Bounding screen rect of a GUI rect.</summary>
    public GuiRect GuiToScreenRect(GuiRect r) => Bounds(r.Offset(GroupOffset.X, GroupOffset.Y), Matrix);

    static GuiRect Bounds(GuiRect r, Matrix3x2 m)
    {
        Span<Vector2> c = [new(r.X, r.Y), new(r.XMax, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax)];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in c)
        {
            var t = Vector2.Transform(p, m);
            x0 = MathF.Min(x0, t.X); y0 = MathF.Min(y0, t.Y); x1 = MathF.Max(x1, t.X); y1 = MathF.Max(y1, t.Y);
        }
        return GuiRect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Scales the GUI about a pivot in GUI space (applied before the current matrix).</summary>
    public void ScaleAroundPivot(Vector2 scale, Vector2 pivot)
    {
        var p = pivot + GroupOffset;
        Matrix = Matrix3x2.CreateTranslation(-p) * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(p) * Matrix;
    }

    /// <summary>Rotates the GUI clockwise on screen by degrees about a pivot in GUI space.</summary>
    public void RotateAroundPivot(float degrees, Vector2 pivot)
    {
        var p = pivot + GroupOffset;
        Matrix = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, p) * Matrix;
    }

    /// <summary>The pointer in the current GUI space.</summary>
    public Vector2 MousePosition => Event.MousePosition;

    /// <summary>Whether the event's pointer lies in a rect of the current group and inside the visible clip.</summary>
    public bool IsPointerIn(GuiRect rect)
    {
        var p = Event.MousePosition;
        return rect.Contains(p) && CurrentClip.Contains(p + GroupOffset);
    }

    // ---- groups and clipping ----

    /// <summary>Starts a group: later rects are relative to it and clipped to it.</summary>
    public void BeginGroup(GuiRect rect) => PushGroup(rect, Vector2.Zero);

    public void EndGroup()
    {
        if (groups.Count == 0) return;
        groups.RemoveAt(groups.Count - 1);
        if (IsRepaint) DrawList.PopClip(Matrix);
    }

    /// <summary>Alias of a group: clips without scrolling.</summary>
    public void BeginClip(GuiRect rect) => BeginGroup(rect);
    public void EndClip() => EndGroup();

    void PushGroup(GuiRect rect, Vector2 scroll)
    {
        var top = rect.Offset(GroupOffset.X, GroupOffset.Y);
        var clip = CurrentClip.Intersect(top);
        groups.Add(new Group(top.Position - scroll, clip));
        if (IsRepaint) DrawList.PushClip(Matrix, Bounds(clip, Matrix));
    }

    GuiRect ToTop(GuiRect r) => r.Offset(GroupOffset.X, GroupOffset.Y);

    Rgba Tint(Rgba extra)
    {
        var c = Color * extra;
        return Enabled ? c : c.WithAlpha(c.A * 0.5f);
    }
}
