/*
 * On each repaint with ShowTouches on, draws a red square where the last GUI mouse event arrived
 * and a green one at the tracked pointer, so a gap between them shows how far the two disagree.
 */
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The touch debug overlay: where the finger is, where the GUI saw it, and the screen.</summary>
public sealed class TouchOverlay : GameView
{
    private GuiStyle? style;

    protected override void OnGui()
    {
        var pointer = Game.Pointer;
        if (!pointer.ShowTouches || GuiSystem.Current is not { IsRepaint: true } gui) return;
        float sw = gui.ScreenWidth, sh = gui.ScreenHeight, a = sh / 30f;
        // Already in top-left origin; FixGuiEvent rewrites it only on mouse events in touch mode,
        // so the red square otherwise stays put.
        var raw = pointer.RawGui;
        var p = pointer.Position;
        // Pointer y runs up and GUI y down: on a 1080-high screen, 1000 becomes 80.
        float guiY = sh - p.Y;
        float red = 1.2f * a, green = 0.7f * a;
        // Drawn first, so the smaller green square stays visible on top when both coincide.
        gui.DrawRect(new GuiRect(raw.X - red / 2, raw.Y - red / 2, red, red), new Rgba(1f, 0.2f, 0.2f, 0.8f));
        gui.DrawRect(new GuiRect(p.X - green / 2, guiY - green / 2, green, green), new Rgba(0.1f, 0.8f, 0.3f, 0.9f));
        style ??= new GuiStyle { Font = Game.Fonts.Default, Alignment = TextAnchor.MiddleLeft };
        string line = string.Format(System.Globalization.CultureInfo.CurrentCulture,
            "dedo {0:0},{1:0} · IMGUI {2:0},{3:0} · pantalla {4}×{5} · zona segura {6}",
            p.X, guiY, raw.X, raw.Y, (int)sw, (int)sh, new GuiRect(0, 0, sw, sh));
        gui.DrawText(new GuiRect(10, sh - 40, sw, 30), line, style, new Rgba(0f, 0f, 0f, 1f));
        gui.Color = Rgba.White;
    }
}
