using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Touch scrolling: on a touch screen a drag of more than 12 pixels that starts in a list scrolls that list with
/// the finger, and the buttons under the finger never fire.
/// </summary>
public sealed class TouchScroller : HudPanel
{
    // the scroll area (screen pixels, y down, from the canvas origin) the current touch went down in
    private GuiRect? touchArea;
    private long scrollFrame = -1, startFrame = -1;
    // the current touch has become a scroll
    private bool scrolling;
    // a scroll the demo runner asks for, applied once by the next list
    private Vector2 demo;

    internal TouchScroller() { }

    /// <summary>The current touch went down in a list.</summary>
    internal bool InList => touchArea.HasValue;

    /// <summary>The current touch has become a scroll.</summary>
    internal bool Scrolling => scrolling;

    /// <summary>Demo runner: scroll the next list drawn by this much (canvas units), once.</summary>
    internal void DemoScroll(Vector2 delta) => demo = delta;

    /// <summary>
    /// At the start of every GUI event, in touch mode: a new touch forgets the last scroll; a touch that went down
    /// in a list and moved past the threshold is a scroll; under a scrolling or cancelled finger the mouse events
    /// are taken, so buttons, sliders and drags there never complete.
    /// </summary>
    internal void Prepare()
    {
        var pointer = Game.Pointer;
        if (!pointer.Active || GuiSystem.Current is not { } gui) return;
        var p = pointer.Pointer;
        long frame = Hud.FrameNumber;
        if (p.Down && startFrame != frame)
        {
            touchArea = null;
            startFrame = frame;
            scrolling = false;
        }
        if (touchArea.HasValue && pointer.TapMoved > Hud.TouchScrollStart) scrolling = true;
        var e = gui.Event;
        if ((pointer.Cancelled && e.IsMouse) || (scrolling && e.Type is EventType.MouseUp or EventType.MouseDrag))
        {
            if (e.Type == EventType.MouseUp) gui.HotControl = 0;
            e.Use();
        }
    }

    /// <summary>
    /// One list's scroll step (touch mode): the list the touch went down in (the last drawn of several) follows the
    /// finger once per frame after the threshold; the demo runner's scroll is applied first.
    /// </summary>
    public Vector2 Step(GuiRect area, Vector2 scroll, bool horizontal)
    {
        var origin = Hud.hudScreenOrigin;
        var pointer = Game.Pointer;
        if (!pointer.Active || GuiSystem.Current is not { } gui) return scroll;
        var c0 = gui.GuiToScreenPoint(area.Position) - origin;
        var c1 = gui.GuiToScreenPoint(new Vector2(area.XMax, area.YMax)) - origin;
        var a = GuiRect.MinMax(MathF.Min(c0.X, c1.X), MathF.Min(c0.Y, c1.Y), MathF.Max(c0.X, c1.X), MathF.Max(c0.Y, c1.Y));
        if (demo.LengthSquared() >= 1e-10f)
        {
            scroll = Hud.ScrollMotion(scroll, demo, horizontal);
            demo = Vector2.Zero;
        }
        var p = pointer.Pointer;
        long frame = Hud.FrameNumber;
        var touch = new Vector2(p.Position.X, gui.ScreenHeight - p.Position.Y) - origin;
        if (p.Down && a.Contains(touch)) touchArea = a;
        if (touchArea != a || scrollFrame == frame || pointer.Cancelled || !(p.Held || p.Up) || pointer.TapMoved <= Hud.TouchScrollStart)
            return scroll;
        scrolling = true;
        scrollFrame = frame;
        var now = gui.PointerToGuiPoint(p.Position);
        var before = gui.PointerToGuiPoint(p.Position - p.Delta);
        scroll = Hud.ScrollMotion(scroll, now - before, horizontal);
        var e = gui.Event;
        if (e.Type is EventType.MouseUp or EventType.MouseDrag) e.Use();
        return scroll;
    }
}
