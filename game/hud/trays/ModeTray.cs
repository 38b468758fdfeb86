using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The mode tray: in build and decor mode a wide eared panel along the bottom edge holds the build tray or the decor
/// tray instead of the dock. Both are laid out on a mock-up 1672 × 941 tray units glued to the canvas's bottom-left
/// corner (TrayMock); the camera frames the house above its rim. Also the trays' small drawing pieces.
/// </summary>
public sealed class ModeTray : HudPanel
{
    const string BackToPlayTip = "Volver a jugar";
    internal static readonly Rgba ButterAccent = Hud.Hex("#F7DC86");

    /// <summary>The canvas y of the tray panel's top rim: the free content ends there while a tray is shown.</summary>
    public float RimTop => Hud.TrayMock.o.Y + 522 * Hud.TrayK;

    /// <summary>The tray panel's canvas rect, with the room its ears take above the rim.</summary>
    public GuiRect Rect
    {
        get
        {
            float k = Hud.TrayK, e = k * 0.78f * 32;
            return new GuiRect(14 * k, RimTop - e, Hud.vw - 28 * k, e + 393 * k);
        }
    }

    /// <summary>The panel and the tray of the mode, instead of the dock.</summary>
    public void ModeTrayBar()
    {
        Hud.Probe(nameof(ModeTrayBar));
        var tray = Hud.EarWindow(Rect, Hud.EarScale(Hud.TrayK));
        if (Hud.InteractionMode == Mode.Build) Hud.Panels.Get<BuildTray>().Draw(tray);
        else Hud.Panels.Get<DecorTray>().DecorRedesignTray(tray);
    }

    /// <summary>The trays' shared close control; a press goes back to play mode.</summary>
    internal bool TrayClose()
    {
        var m = Hud.TrayMock;
        if (!Hud.CloseButton(new GuiRect(Hud.vw - 64 * m.k, m.o.Y + 506 * m.k, 54 * m.k, 54 * m.k), BackToPlayTip)) return false;
        Game.HouseMode?.SetMode(Mode.Play);
        return true;
    }

    /// <summary>A tray tab: rounded 18k at the top and 6k at the foot, a soft sheen and an ink outline (repaint).</summary>
    public static void MockTab(GuiRect r, Rgba fill, float k)
    {
        if (GuiSystem.Current is not { IsRepaint: true }) return;
        float line = 2.5f * k;
        // the outline as an ink silhouette of two corner sizes, the fill inset by its width
        TwoCornerBox(r, Hud.Ink, 18 * k, 6 * k);
        TwoCornerBox(new GuiRect(r.X + line, r.Y + line, r.Width - 2 * line, r.Height - 2 * line), fill, 18 * k - line, MathF.Max(0, 6 * k - line));
        float sh = 0.36f * r.Height;
        Hud.Flat(new GuiRect(r.X + 6 * k, r.Y + 4 * k, r.Width - 12 * k, sh), Rgba.White.WithAlpha(0.35f), MathF.Min(14 * k, sh / 2));
    }

    // a box with larger top corners than bottom ones: the top rounded box, its lower half squared by a smaller one
    static void TwoCornerBox(GuiRect r, Rgba fill, float top, float bottom)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        top = MathF.Min(top, MathF.Min(r.Width, r.Height) / 2);
        Hud.Flat(new GuiRect(r.X, r.Y, r.Width, r.Height - bottom), fill, top);
        float h = MathF.Max(r.Height - top, bottom * 2);
        Hud.Flat(new GuiRect(r.X, r.YMax - h, r.Width, h), fill, MathF.Min(bottom, h / 2));
    }

    /// <summary>A cat ear above a tray tab: the kit window's own ear, else a painted one.</summary>
    public void CatEar(GuiRect r, bool right)
    {
        if (Hud.Kit("ui_window") is { } tex)
        {
            if (GuiSystem.Current is not { IsRepaint: true } gui) return;
            var uv = right ? new GuiRect(0.7058824f, 0.8956044f, 0.18039215f, 0.104395606f) : new GuiRect(0.11372549f, 0.8956044f, 0.18039218f, 0.104395606f);
            gui.DrawTextureWithTexCoords(r, tex, uv);
            return;
        }
        RedesignEar(r);
    }

    /// <summary>A painted ear: an ink triangle in twelve slices with a butter inside (repaint).</summary>
    public static void RedesignEar(GuiRect r)
    {
        if (GuiSystem.Current is not { IsRepaint: true }) return;
        for (int i = 0; i < 12; i++)
        {
            float w = r.Width * (i + 1) / 12, h = r.Height / 12 + 1;
            float x = r.X + (r.Width - w) / 2, y = r.Y + r.Height * i / 12;
            Hud.Flat(new GuiRect(x, y, w, h), Hud.Ink, 0);
            if (w > 6) Hud.Flat(new GuiRect(x + 3, y + 1, w - 6, h), ButterAccent, 0);
        }
    }

    /// <summary>The mint outline of a chosen tile or card, 2k outside it (repaint).</summary>
    public static void MintLine(GuiRect r, float radius, float k)
    {
        float g = 2 * k;
        Hud.Flat(new GuiRect(r.X - g, r.Y - g, r.Width + 2 * g, r.Height + 2 * g), Rgba.Clear, radius + g, Hud.GlowMint, 4 * k);
    }

    /// <summary>The mark of an owned or current choice: a mint disc with a check.</summary>
    public void RedesignCheck(GuiRect r)
    {
        Hud.RoundDisc(r, Hud.Accent.Mint, false, false, true);
        Hud.DrawIcon(new GuiRect(r.X + 0.18f * r.Width, r.Y + 0.18f * r.Height, 0.64f * r.Width, 0.64f * r.Height), "check");
    }
}
