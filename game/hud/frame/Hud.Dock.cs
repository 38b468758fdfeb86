using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The dock in the bottom-left corner: a paw button that unfolds into a row of nine big buttons for the modes and
// windows. In build and decor mode the mode tray takes that corner instead.
public sealed partial class Hud
{
    /// <summary>The tutorial's steps; a state step from 0 up to this is a running tutorial.</summary>
    const int TutorialSteps = 23;

    const string PawTip = "Menú: construir, decorar, álbum, bolso, tienda, encargos, amigos, mercado y opciones";

    /// <summary>One button of the unfolded dock: where it stands, its icon, tooltip, caption, accent and what it opens.</summary>
    readonly record struct DockEntry(float X, string Icon, string Tip, string Caption, Accent Accent, HudWindow Window, Mode? Mode = null);

    static readonly DockEntry[] DockEntries =
    [
        new(142, "hammer", "Construir (B)", "Construir", Accent.Sky, HudWindow.None, Mode.Build),
        new(230, "roller", "Decorar (V)", "Decorar", Accent.Strawberry, HudWindow.None, Mode.Decor),
        new(318, "album", "Álbum (C)", "Álbum", Accent.Butter, HudWindow.Book),
        new(406, "bag", "Bolso (I) · la despensa con P", "Bolso", Accent.Sky, HudWindow.Bag),
        new(494, "shop", "Tienda (T): sobres, croquetas y decoración", "Tienda", Accent.Strawberry, HudWindow.Shop),
        new(582, "orders", "Encargos (O)", "Encargos", Accent.Lilac, HudWindow.Orders),
        new(670, "friends", "Amigos (G)", "Amigos", Accent.Butter, HudWindow.Friends),
        new(758, "market", "Mercado (M)", "Mercado", Accent.Sky, HudWindow.Market),
        new(846, "settings", "Opciones", "Opciones", Accent.Butter, HudWindow.None),
    ];

    /// <summary>The caption style of the dock buttons, made once.</summary>
    GuiStyle? dockLabel;

    /// <summary>The top of the dock's area.</summary>
    public float DockTop => vh - 152;

    /// <summary>Whether the build or decor tray is shown; the camera frames the house above it then.</summary>
    public bool HasModeTray => InteractionMode is Mode.Build or Mode.Decor;

    /// <summary>The lowest canvas y free for floating content: the tray's rim with a tray, else the dock's top.</summary>
    public float ContentBottom => HasModeTray ? ModeTrayRimTop : DockTop;

    /// <summary>Folds the dock; the interaction calls it on a click on the world.</summary>
    public void FoldDock() => dockOpen = false;

    /// <summary>Demo runner: the dock unfolded or folded.</summary>
    public void DemoDock(bool open) => dockOpen = open;

    /// <summary>Demo runner: the hot bar shown or hidden (it slides; nothing is stored).</summary>
    public void DemoFoodBar(bool open) => foodBarOpen = open;

    /// <summary>
    /// The dock (or, in build and decor mode, the corner left to the mode tray). Folded: the paw button with the
    /// "Menú" pill and the deliverable orders on a badge. Unfolded: the close button with that badge over it, and
    /// the nine buttons on their lilac and cream backdrop. Every press of it folds it; each new tutorial step
    /// unfolds it once.
    /// </summary>
    void BottomBar()
    {
        Probe(nameof(BottomBar));
        if (GuiSystem.Current is not { } gui) return;
        Styles();
        int step = S.tutorial;
        if (step is >= 0 and < TutorialSteps && step != dockShownForStep)
        {
            dockOpen = true;
            dockShownForStep = step;
        }
        dockRect = DockArea(false);
        gearRect = new GuiRect(24, vh - 138, DockToggle, DockToggle);
        if (HasModeTray)
        {
            ModeTrayBar();
            return;
        }

        uiRects.Add(dockRect);
        int n = DeliverableOrders;
        if (!dockOpen)
        {
            if (IconButton(gearRect, HasIcon("icon_menu_paw") ? "icon_menu_paw" : "paw", PawTip, false, true, Accent.Strawberry))
            {
                dockOpen = true;
                ToPlay();
            }
            RedesignPill(new GuiRect(28, vh - 48, 76, 28), "Menú", Accent.Cream, 16);
            Badge(gearRect, n, Good);
            if (gui.IsRepaint) AlbumButtonScreen = new Vector2(scale * 66, screenHeight - (vh - 96) * scale);
            return;
        }

        if (CloseButton(gearRect, "Cerrar el menú"))
        {
            dockOpen = false;
            ToPlay();
        }
        dockBadgeRect = gearRect;
        dockBadgeCount = n;

        float top = vh - 145;
        Flat(new GuiRect(122, top - 4, 814, 136), AccentColors[(int)Accent.Lilac], 26);
        var back = new GuiRect(126, top, 806, 128);
        Flat(back, Cream, 22, Ink, 3);
        uiRects.Add(back);
        dockRect = DockArea(true);

        float y = top + 14;
        var menu = Menu;
        foreach (var d in DockEntries)
        {
            var r = new GuiRect(d.X, y, DockS, DockS);
            bool on = d.Window switch
            {
                HudWindow.None => d.Mode is null && menu == MenuScreen.Options,
                HudWindow.Bag => Window is HudWindow.Bag or HudWindow.Pantry,
                var w => Window == w,
            };
            if (d.Window == HudWindow.Book && gui.IsRepaint)
                AlbumButtonScreen = new Vector2(scale * (d.X + DockS / 2), screenHeight - (y + DockS / 2) * scale);
            bool clicked = DockButton(r, d.Icon, d.Tip, d.Caption, on, d.Accent);
            if (d.Window == HudWindow.Orders) Badge(r, n, Good);
            if (!clicked) continue;
            dockOpen = false;
            if (d.Mode is { } mode) Game.Interaction?.SetMode(mode);
            else if (d.Window != HudWindow.None) Open(d.Window);
            else
            {
                optionsReturn = MenuScreen.None;
                OpenMenu(MenuScreen.Options);
            }
        }
        gearRect = new GuiRect(DockEntries[^1].X, y, DockS, DockS);
    }

    /// <summary>The dock's area, folded or unfolded; the hot bar keeps clear of it.</summary>
    GuiRect DockArea(bool open) => new(10, vh - 152, open ? 922 : 112, 142);

    void ToPlay()
    {
        if (Game.Interaction is { } ix && ix.Mode != Mode.Play) ix.SetMode(Mode.Play);
    }

    /// <summary>A dock button: a round icon button in its accent (Butter when none is given), its caption under it.</summary>
    public bool DockButton(GuiRect r, string icon, string? tooltip, string? text, bool on, Accent accent = Accent.Butter)
    {
        bool clicked = IconButton(r, icon, tooltip, on, true, accent);
        DockLabel(r, text);
        return clicked;
    }

    /// <summary>The caption under a dock button: bold, centred, on one line.</summary>
    public void DockLabel(GuiRect button, string? text)
    {
        if (GuiSystem.Current is not { } gui) return;
        dockLabel ??= KitLabel(16, BoldFont, TextAnchor.MiddleCenter, true, false);
        gui.Label(new GuiRect(button.X, button.YMax + 6, button.Width, DockLabelH), text, dockLabel);
    }

    /// <summary>A pill with a bold centred text: the kit's price piece tinted with the accent, else a rounded fill with an ink rim.</summary>
    public void RedesignPill(GuiRect r, string? text, Accent accent, float size)
    {
        if (GuiSystem.Current is null) return;
        Styles();
        var fill = AccentColors[Math.Clamp((int)accent, 0, AccentColors.Count - 1)];
        if (!KitFrame(r, "ui_price", fill)) Flat(r, fill, r.Height / 2, Ink, 2);
        CentredText(r, text, KitLabel(size, BoldFont, TextAnchor.MiddleCenter, true, false));
    }
}
