using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The hint box by the pointer in build and decor mode: what would be built there, or why it cannot be.</summary>
public sealed class PlacementHint : HudPanel
{
    internal PlacementHint() { }

    private GuiStyle? hintOk, hintFailure, hintStyleUsed;
    private string? hintText;
    private Vector2 hintSize;

    /// <summary>
    /// The hint box by the pointer in build and decor mode, on the paper of the tooltips a size up: the price and
    /// hours of what would be built, or in red-brown ink why it cannot be. Drawn on the canvas.
    /// </summary>
    internal void Draw(GuiSystem gui)
    {
        var hud = Hud;
        if (!gui.IsRepaint || Game.Interaction is not { Started: true } ix || ix.Mode == Mode.Play || string.IsNullOrEmpty(ix.HoverText)) return;
        if (HintPointer(ix, gui) is not { } at || !float.IsFinite(at.X)) return;
        hud.Styles();
        if (hud.tipStyle is not { } tipStyle) return;
        hintOk ??= HintStyle(tipStyle, null);
        hintFailure ??= HintStyle(tipStyle, Palette.Hex("#a83e36"));
        var style = ix.HoverFailure ? hintFailure : hintOk;
        if (!ReferenceEquals(hintText, ix.HoverText) || !ReferenceEquals(hintStyleUsed, style))
        {
            hintText = ix.HoverText;
            hintStyleUsed = style;
            float w = Math.Clamp(style.CalcWidth(hintText) + 2, 100, 480);
            hintSize = new Vector2(w, style.CalcHeight(hintText, w));
        }
        // below and to the right of the pointer, kept on the canvas
        float x = Math.Clamp(at.X + 18, 4, hud.vw - hintSize.X - 4);
        float y = at.Y + 22;
        if (y + hintSize.Y > hud.vh - 4) y = at.Y - hintSize.Y - 12;
        // never over the mode tray: above it when the pointer is on it or the box would reach it
        if (hud.HasModeTray)
        {
            var tray = hud.Panels.Get<ModeTray>().Rect;
            if (tray.Contains(at) || y + hintSize.Y > tray.Y) y = MathF.Max(8, tray.Y - hintSize.Y - 8);
        }
        var colour = gui.Color;
        if (ix.HoverFailure) gui.Color = new Rgba(colour.R, colour.G * 0.85f, colour.B * 0.8f, colour.A);
        gui.Box(new GuiRect(x, y, hintSize.X, hintSize.Y), hintText, style);
        gui.Color = colour;
    }

    // The tooltip's paper a size up: the hint is read while aiming, from a little further off than a tooltip.
    private static GuiStyle HintStyle(GuiStyle tip, ColorF? ink)
    {
        var s = Hud.Copy(tip, ink is null ? "hint" : "hint failure");
        s.FontSize = 24;
        s.Padding = new RectOffset(16, 16, 10, 10);
        if (ink is { } c) Hud.TextColour(s, new Rgba(c.R, c.G, c.B, 1));
        return s;
    }

    // The pointer in canvas units: the demo runner's aimed world point when it points, else the interface's pointer.
    private Vector2? HintPointer(Interaction ix, GuiSystem gui)
    {
        if (!ix.DemoPointer) return Hud.HudMouse;
        if (Game.Rig?.Camera is not { } cam) return null;
        var p = cam.WorldToScreen(ix.DemoPoint);
        return p.Z > 0 ? gui.ScreenToGuiPoint(new Vector2(p.X, p.Y)) : null;
    }
}
