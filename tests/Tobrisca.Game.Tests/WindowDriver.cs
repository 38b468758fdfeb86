using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>
/// Driving the interface's windows and panels the way a player does, over an <see cref="OverlayKit"/>: open a
/// window, click an anchor or a text as drawn, wheel or drag a finger over a rect, type into a field, read the
/// toasts. Canvas units are pixels in the kit (1920 × 1080).
/// </summary>
public static class WindowDriver
{
    public static void OpenWindow(this OverlayKit kit, HudWindow window)
    {
        kit.Hud.Open(window);
        kit.Steps(2);
    }

    /// <summary>The centre of an anchor published in the last pass; fails when it is not there.</summary>
    public static Vector2 AnchorPoint(this OverlayKit kit, string key)
    {
        var r = kit.Hud.AnchorRect(key);
        Assert.True(r.HasValue, "no anchor " + key);
        return r!.Value.Center;
    }

    public static void ClickAnchor(this OverlayKit kit, string key) => kit.Click(kit.AnchorPoint(key));

    /// <summary>A point on the first letter of the last text drawn that starts so (blanks are not drawn); the first one when asked.</summary>
    public static Vector2 TextPoint(this OverlayKit kit, string start, bool first = false)
    {
        var list = kit.App.LastGui;
        Vector2? found = null;
        foreach (var c in list.Commands)
            if (c.Kind == DrawCommandKind.Text && list.TextOf(c).StartsWith(start, StringComparison.Ordinal))
            {
                var g = list.Glyphs(c)[0];
                found = Vector2.Transform(g.Origin + new Vector2(g.Size * 0.3f, -g.Size * 0.3f), c.Transform);
                if (first) break;
            }
        Assert.True(found.HasValue, "no text " + start);
        return found!.Value;
    }

    public static void ClickText(this OverlayKit kit, string start) => kit.Click(kit.TextPoint(start));

    public static void WheelOver(this OverlayKit kit, GuiRect r, float dy)
    {
        kit.Step(f => f.MoveMouse(r.Center.X, r.Center.Y));
        kit.Step(f => f.Wheel(dy));
        kit.Step();
    }

    /// <summary>A finger down in the rect's centre, moved by the delta in steps, and lifted.</summary>
    public static void TouchDrag(this OverlayKit kit, GuiRect r, Vector2 delta, int steps = 6)
    {
        var from = r.Center;
        kit.Step(f => f.TouchDown(0, from.X, from.Y));
        for (int i = 1; i <= steps; i++)
        {
            var at = from + delta * (i / (float)steps);
            kit.Step(f => f.TouchMove(0, at.X, at.Y));
        }
        kit.Step(f => f.TouchUp(0));
        kit.Step();
    }

    /// <summary>Clicks into a field at a point and types the text there.</summary>
    public static void TypeAt(this OverlayKit kit, Vector2 at, string text)
    {
        kit.Click(at);
        kit.Step(f => f.Type(text));
        kit.Step();
    }

    public static IEnumerable<string> Toasts(this OverlayKit kit) => kit.Hud.ShownToasts.Select(t => t.Text);
}
