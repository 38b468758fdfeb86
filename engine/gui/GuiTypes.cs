using System.Numerics;

namespace Tobrisca.Engine;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public static Rgba operator *(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public Rgba WithAlpha(float a) => new(R, G, B, a);

    /// <summary>"#rgb", "#rgba", "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParseHex(string text, out Rgba colour)
    {
        colour = White;
        if (string.IsNullOrEmpty(text) || text[0] != '#') return false;
        var h = text.AsSpan(1);
        foreach (var c in h) if (!Uri.IsHexDigit(c)) return false;
        static float N(ReadOnlySpan<char> s) => Convert.ToInt32(s.ToString(), 16) / 255f;
        static float N1(char c) => Convert.ToInt32(new string(c, 2), 16) / 255f;
        switch (h.Length)
        {
            case 3: colour = new(N1(h[0]), N1(h[1]), N1(h[2])); return true;
            case 4: colour = new(N1(h[0]), N1(h[1]), N1(h[2]), N1(h[3])); return true;
            case 6: colour = new(N(h[..2]), N(h[2..4]), N(h[4..6])); return true;
            case 8: colour = new(N(h[..2]), N(h[2..4]), N(h[4..6]), N(h[6..8])); return true;
            default: return false;
        }
    }
}

/// <summary>A rectangle in GUI units; y grows downwards. Hit tests are half-open.</summary>
public readonly record struct GuiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public GuiRect Offset(float dx, float dy) => new(X + dx, Y + dy, Width, Height);

    public GuiRect Intersect(GuiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public static GuiRect MinMax(float x0, float y0, float x1, float y1) => new(x0, y0, x1 - x0, y1 - y0);
}

/// <summary>Left, right, top and bottom distances (padding, margins, nine-slice borders).</summary>
public record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public static RectOffset All(float v) => new(v, v, v, v);
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
    public readonly GuiRect Remove(GuiRect r) => new(r.X + Left, r.Y + Top, r.Width - Left - Right, r.Height - Top - Bottom);
    public readonly GuiRect Add(GuiRect r) => new(r.X - Left, r.Y - Top, r.Width + Left + Right, r.Height + Top + Bottom);
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum TextClipping { Overflow, Clip }

public enum ScaleMode { StretchToFill, ScaleAndCrop, ScaleToFit }

public enum EventType { Layout, Repaint, MouseDown, MouseUp, MouseDrag, ScrollWheel, KeyDown, Character, Ignore, Used }

/// <summary>One GUI event. Positions are kept in screen pixels (y down) and read in the current GUI space.</summary>
public sealed class GuiEvent
{
    internal GuiSystem? Owner;
    public EventType Type { get; set; }
    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public Vector2 ScreenPosition { get; set; }
    /// <summary>Mouse button of a mouse event (0 left, 1 right, 2 middle, 3 back, 4 forward).</summary>
    public int Button { get; set; }
    /// <summary>Wheel delta for scroll events (positive y scrolls content down, as a wheel turned towards the player).</summary>
    public Vector2 Delta { get; set; }
    public Key Key { get; set; }
    public char Character { get; set; }
    public bool Shift { get; set; }
    public bool Control { get; set; }

    public bool IsMouse => Type is EventType.MouseDown or EventType.MouseUp or EventType.MouseDrag;
    public bool IsKey => Type is EventType.KeyDown or EventType.Character;
    /// <summary>Mouse, key, character or wheel: what a window blocks for the layers under it.</summary>
    public bool IsInput => IsMouse || IsKey || Type == EventType.ScrollWheel;

    /// <summary>The pointer in the current GUI space (groups, scroll views and the GUI transform undone).</summary>
    public Vector2 MousePosition
    {
        get => Owner?.ScreenToGuiPoint(ScreenPosition) ?? ScreenPosition;
        set => ScreenPosition = Owner?.GuiToScreenPoint(value) ?? value;
    }

    /// <summary>Marks the event consumed: later controls see it as <see cref="EventType.Used"/>.</summary>
    public void Use()
    {
        if (Type is not (EventType.Repaint or EventType.Layout)) Type = EventType.Used;
    }

    public override string ToString() => $"{Type} at {ScreenPosition}";
}
