using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Touch scrolling as the lists call it (the state is the TouchScroller's), and the kit's horizontal scroll bar with
// its "Más" button.
public sealed partial class Hud
{
    /// <summary>How far (pixels) a touch moves before it is a scroll instead of a tap.</summary>
    public const float TouchScrollStart = 12;

    internal long FrameNumber => Node is null ? 0 : Time.FrameCount;

    /// <summary>The content follows the finger: a finger moving up or left scrolls on, never before the start.</summary>
    public static Vector2 ScrollMotion(Vector2 scroll, Vector2 delta, bool horizontal) =>
        horizontal ? new Vector2(MathF.Max(0, scroll.X - delta.X), scroll.Y) : new Vector2(scroll.X, MathF.Max(0, scroll.Y - delta.Y));

    /// <summary>Demo runner: scroll the next list drawn by this much (canvas units), once.</summary>
    internal void DemoTouchScroll(Vector2 delta) => touchScroll.DemoScroll(delta);

    /// <summary>One list's scroll step in touch mode (see <see cref="TouchScroller.Step"/>).</summary>
    public Vector2 TouchScroll(GuiRect area, Vector2 scroll, bool horizontal) => touchScroll.Step(area, scroll, horizontal);

    /// <summary>A vertical list that scrolls by touch too: the touch step, then the GUI's scroll view (the caller ends it).</summary>
    public Vector2 BeginTouchScrollView(GuiRect area, Vector2 scroll, GuiRect content) =>
        BeginTouchScrollView(area, scroll, content, null, null);

    /// <summary>The same with the scroll bars drawn in these track styles.</summary>
    public Vector2 BeginTouchScrollView(GuiRect area, Vector2 scroll, GuiRect content, GuiStyle? horizontalBar, GuiStyle? verticalBar)
    {
        if (GuiSystem.Current is not { } gui) return scroll;
        scroll = TouchScroll(area, scroll, false);
        return gui.BeginScrollView(area, scroll, content, horizontalBar, verticalBar);
    }

    static readonly Rgba Groove = new(0.9f, 0.84f, 0.74f, 1);

    /// <summary>
    /// A horizontal scroll bar: a groove, a thumb never narrower than three times the groove's height (pressed or
    /// dragged along the groove it jumps there), and "Más", which pages on and from the end back to the start.
    /// Answers the value, kept within 0 and content − view.
    /// </summary>
    public float KitScrollbar(GuiRect r, float value, float content, float view)
    {
        if (GuiSystem.Current is not { } gui) return value;
        Styles();
        float b = r.Height + 6;
        var track = new GuiRect(r.X, r.Y + 0.3f * r.Height, r.Width - b - 6, 0.4f * r.Height);
        if (!KitFrame(track, "ui_scroll_track")) Flat(track, Groove, track.Height / 2, Ink.WithAlpha(0.45f), 1.6f);
        float max = MathF.Max(0, content - view);
        if (max > 0)
        {
            float thumbW = MathF.Max(3 * track.Height, track.Width * view / content);
            var thumb = ScrollThumb(r, track, thumbW, value, max);
            if (!KitFrame(thumb, "ui_scroll_thumb")) Flat(thumb, new Rgba(0.98f, 0.85f, 0.5f, 1), thumb.Height / 2, Ink, 2);
            var e = gui.Event;
            var m = e.MousePosition;
            bool press = (e.Type == EventType.MouseDown && e.Button == 0) || e.Type == EventType.MouseDrag;
            if (press && m.X >= r.X && m.X <= r.X + track.Width && m.Y >= track.Y && m.Y <= track.YMax)
            {
                value = max * Clamp01((m.X - r.X - thumbW / 2) / MathF.Max(1, track.Width - thumbW));
                e.Use();
            }
        }
        if (RoundButton(new GuiRect(r.XMax - r.Height, r.Y - 3, b, b), "btn_scroll_right", "act_all", "Más", max > 0))
            value = value >= max - 1 ? 0 : MathF.Min(max, value + 0.8f * view);
        return Clamp(value, 0, max);
    }

    /// <summary>Where the scroll bar's thumb sits for a value.</summary>
    public static GuiRect ScrollThumb(GuiRect r, GuiRect track, float thumbWidth, float value, float max) =>
        new(r.X + (track.Width - thumbWidth) * Clamp01(max > 0 ? value / max : 0), r.Y + 0.18f * r.Height, thumbWidth, 0.64f * r.Height);
}
