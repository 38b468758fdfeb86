using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The dock in the bottom-left corner and the hot bar along the bottom edge. The dock is a paw button that unfolds
/// into a row of nine big buttons for the modes and windows (in build and decor mode the mode tray takes that
/// corner instead). The hot bar holds eight slots of bag keys to drag onto feeders and cats, or to arm with a click
/// and give to the cats clicked next; a handle slides it out of view and back, and the choice is stored.
/// </summary>
public sealed class Dock : HudPanel
{
    // the dock's layout
    public const float ButtonSize = 70, ToggleSize = 84, LabelHeight = 24;
    public const int BarSlotCount = 8;
    /// <summary>Seconds a full slide of the hot bar takes.</summary>
    public const float FoodSlideSeconds = 0.15f;
    const string FoodBarSetting = "tb.ui.foodBar";

    /// <summary>The tutorial's steps; a state step from 0 up to this is a running tutorial.</summary>
    const int TutorialSteps = 23;

    const string PawTip = "Menú: construir, decorar, álbum, bolso, tienda, encargos, amigos, mercado y opciones";

    /// <summary>One button of the unfolded dock: where it stands, its icon, tooltip, caption, accent and what it opens.</summary>
    readonly record struct DockEntry(float X, string Icon, string Tip, string Caption, Hud.Accent Accent, HudWindow Window, Mode? Mode = null);

    static readonly DockEntry[] DockEntries =
    [
        new(142, "hammer", "Construir (B)", "Construir", Hud.Accent.Sky, HudWindow.None, Mode.Build),
        new(230, "roller", "Decorar (V)", "Decorar", Hud.Accent.Strawberry, HudWindow.None, Mode.Decor),
        new(318, "album", "Álbum (C)", "Álbum", Hud.Accent.Butter, HudWindow.Book),
        new(406, "bag", "Bolso (I) · la despensa con P", "Bolso", Hud.Accent.Sky, HudWindow.Bag),
        new(494, "shop", "Tienda (T): sobres, croquetas y decoración", "Tienda", Hud.Accent.Strawberry, HudWindow.Shop),
        new(582, "orders", "Encargos (O)", "Encargos", Hud.Accent.Lilac, HudWindow.Orders),
        new(670, "friends", "Amigos (G)", "Amigos", Hud.Accent.Butter, HudWindow.Friends),
        new(758, "market", "Mercado (M)", "Mercado", Hud.Accent.Sky, HudWindow.Market),
        new(846, "settings", "Opciones", "Opciones", Hud.Accent.Butter, HudWindow.None),
    ];

    static readonly string[] SlotNumbers = ["1", "2", "3", "4", "5", "6", "7", "8"];
    static readonly Rgba EmptyGrey = new(0.5f, 0.5f, 0.5f, 1), SpentFrame = new(1, 1, 1, 0.4f), SpentIcon = new(1, 1, 1, 0.35f);
    static readonly Rgba SlotSelect = new(Palette.Select.R, Palette.Select.G, Palette.Select.B, 1);

    /// <summary>What a slot showed last, so its texts are made only when its key or count changes.</summary>
    sealed class SlotText
    {
        public string? key;
        public int count = int.MinValue;
        public string tip = "", times = "", plain = "";
        public string? icon;
    }

    private bool open;
    private GuiRect dockRect, gearRect;
    // where the dock's count badge is drawn last, and its number; reset at each GUI event
    private GuiRect? badgeRect;
    private int badgeCount;
    private int shownForStep = -1;
    private readonly List<GuiRect> barSlots = [];
    private bool foodBarOpen = true;
    private float foodSlide = 1, foodSlideAt;
    private int foodSlideFrame = -1;
    private readonly SlotText[] slotTexts = MakeSlotTexts();
    // the caption style of the dock buttons, made once
    private GuiStyle? dockLabel;
    private Vector2 albumButton;

    internal Dock() { }

    /// <summary>When the interface starts: the hot bar starts open always in demo mode, else as the player left it.</summary>
    internal void Begin()
    {
        foodBarOpen = Game.Demo || Game.Store is not { } store || store.GetInt(FoodBarSetting, 1) == 1;
        foodSlide = foodBarOpen ? 1 : 0;
    }

    /// <summary>The dock is unfolded.</summary>
    public bool IsOpen => open;

    /// <summary>The dock's area of the last pass (folded or unfolded) and its toggle (or last) button.</summary>
    public GuiRect Area => dockRect;
    public GuiRect Gear => gearRect;

    /// <summary>Where the dock's count badge was drawn in this GUI event, and its number.</summary>
    public GuiRect? BadgeRect => badgeRect;
    public int BadgeCount => badgeCount;

    /// <summary>Screen position (pixels, y up) of the album button, folded or unfolded, as last repainted.</summary>
    public Vector2 AlbumButtonScreen => albumButton;

    /// <summary>Tests: the album button as if drawn at a screen point.</summary>
    internal void PlaceAlbumButton(Vector2 screenYUp) => albumButton = screenYUp;

    /// <summary>The tutorial step the dock last unfolded for.</summary>
    internal int ShownForStep => shownForStep;

    /// <summary>The hot bar's slots as drawn in this GUI event (none while it is hidden).</summary>
    public IReadOnlyList<GuiRect> BarSlots => barSlots;

    /// <summary>The hot bar is shown (or sliding in), and how far it has slid (0 hidden, 1 shown).</summary>
    public bool FoodBarOpen => foodBarOpen;
    public float FoodSlide => foodSlide;

    /// <summary>Folds the dock.</summary>
    public void Fold() => open = false;

    /// <summary>Demo runner: the dock unfolded or folded.</summary>
    internal void DemoDock(bool open) => this.open = open;

    /// <summary>Demo runner: the hot bar shown or hidden (it slides; nothing is stored).</summary>
    internal void DemoFoodBar(bool open) => foodBarOpen = open;

    /// <summary>At the start of each GUI event: no badge and no slots drawn yet.</summary>
    internal void NewEvent()
    {
        badgeRect = null;
        barSlots.Clear();
    }

    // ---------------------------------------------------------------- the dock

    /// <summary>
    /// The dock (or, in build and decor mode, the corner left to the mode tray: then true, the caller draws the
    /// tray). Folded: the paw button with the "Menú" pill and the deliverable orders on a badge. Unfolded: the close
    /// button with that badge over it, and the nine buttons on their lilac and cream backdrop. Every press of it
    /// folds it; each new tutorial step unfolds it once.
    /// </summary>
    internal bool Draw()
    {
        var hud = Hud;
        hud.Probe("BottomBar");
        if (GuiSystem.Current is not { } gui) return false;
        hud.Styles();
        float vh = hud.vh, scale = hud.scale, screenHeight = hud.ScreenHeight;
        int step = Game.State.tutorial;
        if (step is >= 0 and < TutorialSteps && step != shownForStep)
        {
            open = true;
            shownForStep = step;
        }
        dockRect = DockArea(false);
        gearRect = new GuiRect(24, vh - 138, ToggleSize, ToggleSize);
        if (hud.HasModeTray) return true;

        hud.uiRects.Add(dockRect);
        hud.Space.Take(FreeSpace.Rank.Panel, "dock", dockRect);
        hud.Anchor("dock", dockRect);
        int n = hud.DeliverableOrders;
        if (!open)
        {
            if (hud.IconButton(gearRect, hud.HasIcon("icon_menu_paw") ? "icon_menu_paw" : "paw", PawTip, false, true, Hud.Accent.Strawberry))
            {
                open = true;
                ToPlay();
            }
            RedesignPill(new GuiRect(28, vh - 48, 76, 28), "Menú", Hud.Accent.Cream, 16);
            hud.Badge(gearRect, n, Hud.Good);
            if (gui.IsRepaint) albumButton = new Vector2(scale * 66, screenHeight - (vh - 96) * scale);
            return false;
        }

        if (hud.CloseButton(gearRect, "Cerrar el menú"))
        {
            open = false;
            ToPlay();
        }
        badgeRect = gearRect;
        badgeCount = n;

        float top = vh - 145;
        Hud.Flat(new GuiRect(122, top - 4, 814, 136), Hud.AccentColors[(int)Hud.Accent.Lilac], 26);
        var back = new GuiRect(126, top, 806, 128);
        Hud.Flat(back, Hud.Cream, 22, Hud.Ink, 3);
        hud.uiRects.Add(back);
        dockRect = DockArea(true);
        hud.Space.Take(FreeSpace.Rank.Panel, "dock", new GuiRect(122, top - 4, 814, 136));
        hud.Anchor("dock", dockRect);

        float y = top + 14;
        var menu = hud.Menu;
        foreach (var d in DockEntries)
        {
            var r = new GuiRect(d.X, y, ButtonSize, ButtonSize);
            bool on = d.Window switch
            {
                HudWindow.None => d.Mode is null && menu == MenuScreen.Options,
                HudWindow.Bag => hud.Window is HudWindow.Bag or HudWindow.Pantry,
                var w => hud.Window == w,
            };
            if (d.Window == HudWindow.Book && gui.IsRepaint)
                albumButton = new Vector2(scale * (d.X + ButtonSize / 2), screenHeight - (y + ButtonSize / 2) * scale);
            bool clicked = DockButton(r, d.Icon, d.Tip, d.Caption, on, d.Accent);
            if (d.Window == HudWindow.Orders) hud.Badge(r, n, Hud.Good);
            if (!clicked) continue;
            open = false;
            if (d.Mode is { } mode) Game.HouseMode?.SetMode(mode);
            else if (d.Window != HudWindow.None) hud.Toggle(d.Window);
            else
            {
                hud.OpenMenu(MenuScreen.Options);
            }
        }
        gearRect = new GuiRect(DockEntries[^1].X, y, ButtonSize, ButtonSize);
        return false;
    }

    /// <summary>The dock's area, folded or unfolded; the hot bar keeps clear of it.</summary>
    GuiRect DockArea(bool open) => new(10, Hud.vh - 152, open ? 922 : 112, 142);

    void ToPlay()
    {
        if (Game.HouseMode is { } ix && ix.Mode != Mode.Play) ix.SetMode(Mode.Play);
    }

    /// <summary>A dock button: a round icon button in its accent (Butter when none is given), its caption under it.</summary>
    bool DockButton(GuiRect r, string icon, string? tooltip, string? text, bool on, Hud.Accent accent = Hud.Accent.Butter)
    {
        bool clicked = Hud.IconButton(r, icon, tooltip, on, true, accent);
        DockLabel(r, text);
        return clicked;
    }

    /// <summary>The caption under a dock button: bold, centred, on one line.</summary>
    void DockLabel(GuiRect button, string? text)
    {
        if (GuiSystem.Current is not { } gui) return;
        dockLabel ??= Hud.KitLabel(16, Hud.BoldFont, TextAnchor.MiddleCenter, true, false);
        gui.Label(new GuiRect(button.X, button.YMax + 6, button.Width, LabelHeight), text, dockLabel);
    }

    /// <summary>A pill with a bold centred text: the kit's price piece tinted with the accent, else a rounded fill with an ink rim.</summary>
    void RedesignPill(GuiRect r, string? text, Hud.Accent accent, float size)
    {
        if (GuiSystem.Current is null) return;
        var hud = Hud;
        hud.Styles();
        var fill = Hud.AccentColors[Math.Clamp((int)accent, 0, Hud.AccentColors.Count - 1)];
        if (!hud.KitFrame(r, "ui_price", fill)) Hud.Flat(r, fill, r.Height / 2, Hud.Ink, 2);
        hud.CentredText(r, text, hud.KitLabel(size, hud.BoldFont, TextAnchor.MiddleCenter, true, false));
    }

    // ---------------------------------------------------------------- the hot bar

    static SlotText[] MakeSlotTexts()
    {
        var a = new SlotText[BarSlotCount];
        for (int i = 0; i < a.Length; i++) a[i] = new SlotText();
        return a;
    }

    /// <summary>The key of a hot-bar slot: "" for an empty slot or one past the end of the list.</summary>
    public string SlotKey(int i)
    {
        var bar = Game.State.hotbar;
        return i >= 0 && i < bar.Count ? bar[i] ?? "" : "";
    }

    /// <summary>Where the hot bar's top stands when shown: above the dock when the two would meet, else on the bottom edge.</summary>
    public float BarTargetY(float x0) => BarTargetY(x0, dockRect);

    float BarTargetY(float x0, GuiRect dock) => x0 < dock.X + dock.Width + 10 ? dock.Y - 104 - 8 : Hud.vh - 142 - 10;

    /// <summary>The bar's panel at a slide position beside a dock area.</summary>
    GuiRect BarPanel(GuiRect dock, float slide)
    {
        float x0 = Hud.vw - 836, below = Hud.vh + 24;
        return new GuiRect(x0, below + (BarTargetY(x0, dock) - below) * Hud.Clamp01(slide), 826, 104);
    }

    /// <summary>Slot i of a bar panel.</summary>
    static GuiRect BarSlot(GuiRect panel, int i) => new(panel.X + 8 + 102 * i, panel.Y + 8, 96, 88);

    /// <summary>The top of the armed key's line: above the bar and its handle, wherever the bar stands this pass.</summary>
    public float ArmedLineY => barSlots.Count > 0 ? MathF.Min(Hud.vh - 252, barSlots[0].Y - 8 - 26 - 8 - 34) : Hud.vh - 252;

    /// <summary>The slide after dt seconds: towards 1 (shown) or 0 (hidden), a full slide in 0.15 s, never more than 0.05 s a step.</summary>
    public static float SlideStep(float slide, bool open, float dt)
    {
        float step = MathF.Min(0.05f, MathF.Max(0, dt)) / FoodSlideSeconds;
        float to = open ? 1 : 0;
        return slide < to ? MathF.Min(to, slide + step) : MathF.Max(to, slide - step);
    }

    /// <summary>
    /// The hot bar and its handle, in play mode: placed beside or above the dock, slid once a frame, its eight
    /// slots recorded in <see cref="BarSlots"/> for the drop and the demo runner.
    /// </summary>
    internal void DrawBar()
    {
        var hud = Hud;
        hud.Probe("ConsumablesBar");
        if (GuiSystem.Current is not { } gui) return;
        hud.Styles();
        var e = gui.Event;
        long frame = hud.FrameNumber;
        if (foodSlideFrame != frame)
        {
            float now = (float)hud.Now;
            foodSlide = SlideStep(foodSlide, foodBarOpen, now - foodSlideAt);
            foodSlideAt = now;
            foodSlideFrame = (int)frame;
        }
        var bar = BarPanel(dockRect, foodSlide);
        var handle = new GuiRect(bar.X + 381, MathF.Min(hud.vh - 26, bar.Y - 26), 64, 26);
        hud.uiRects.Add(handle);
        hud.Anchor("food.handle", handle);
        if (!hud.KitFrame(handle, foodBarOpen ? "ui_handle_down" : "ui_handle_up"))
        {
            if (!hud.KitFrame(handle, "ui_button") && gui.IsRepaint) gui.DrawStyle(handle, null, hud.paperButton!, hud.Hovered(handle));
            hud.DrawIcon(new GuiRect(handle.X + 24, handle.Y + 5, 16, 16), foodBarOpen ? "bar_hide" : "bar_show");
        }
        if (hud.Hovered(handle)) hud.tip = foodBarOpen ? "Ocultar la comida" : "Mostrar la comida";
        if (e.Type == EventType.MouseDown && e.Button == 0 && hud.Hovered(handle))
        {
            e.Use();
            ToggleFoodBar();
        }

        barSlots.Clear();
        if (foodSlide <= 0) return;

        var panel = hud.TrayPanel(bar);
        hud.Space.Take(FreeSpace.Rank.Panel, "hot bar", bar);
        hud.Anchor("food.bar", bar);
        var s = Game.State;
        string? armed = hud.ArmedConsumable;
        for (int i = 0; i < BarSlotCount; i++)
        {
            var slot = BarSlot(panel, i);
            barSlots.Add(slot);
            string k = SlotKey(i);
            bool filled = k.Length > 0;
            int c = filled ? Bag.Count(s, k) : 0;
            bool isArmed = filled && string.Equals(k, armed, StringComparison.Ordinal);
            bool spent = filled && c <= 0;
            bool hovered = hud.Hovered(slot);
            var texts = filled ? SlotTexts(i, k, c) : null;

            if (e.Type == EventType.MouseDown && e.Button == 0 && hovered && filled && c > 0) hud.StartDrag(k, i);
            if (hovered) hud.tip = texts?.tip ?? EmptySlotTip(i);
            if (e.Type == EventType.MouseDown && e.Button == 1 && hovered)
            {
                e.Use();
                if (isArmed)
                {
                    hud.Disarm();
                    armed = null;
                }
                else if (filled) Game.Backend.SetHotbarSlot(i, "");
            }

            // the frame: the armed slot in the selection's yellow, a spent one greyed and faded
            if (!hud.KitFrame(slot, isArmed ? "ui_slot_on" : "ui_slot", isArmed ? SlotSelect : spent ? SpentFrame : null) && gui.IsRepaint)
            {
                var colour = gui.Color;
                gui.Color = isArmed ? SlotSelect : spent ? EmptyGrey : Rgba.White;
                gui.DrawStyle(slot, null, isArmed ? hud.paperOn! : hud.paperButton!, hovered && !isArmed);
                gui.Color = colour;
            }

            if (!filled) gui.Label(new GuiRect(slot.X + 10, slot.Y + 6, 30, 22), SlotNumbers[i], hud.KitLabel(14, hud.BoldFont, TextAnchor.UpperLeft, false, false));
            else if (hud.HasIcon(texts!.icon))
            {
                hud.DrawIcon(new GuiRect(slot.X + 15, slot.Y + 7, 66, 66), texts.icon, spent ? SpentIcon : null);
                var chip = new GuiRect(slot.X + 50, slot.Y + 64, 42, 22);
                if (!hud.KitFrame(chip, "ui_price") && gui.IsRepaint) gui.DrawStyle(chip, null, hud.paperTag!);
                hud.CentredText(chip, texts.times, hud.KitLabel(14, hud.BoldFont, TextAnchor.MiddleCenter, true, false));
            }
            else hud.CentredText(slot, texts!.plain, hud.KitLabel(17, hud.BoldFont, TextAnchor.MiddleCenter, true, false));

            // the click, unless it is the release of a drag that ended on this frame
            if (gui.Button(slot, null, hud.invisible) && filled && !hud.Panels.Get<KeyDrag>().EndedOn(frame)) SlotClick(k, c);
            armed = hud.ArmedConsumable;
        }
    }

    // Slot names are "Hueco 1".."Hueco 8": the texts are fixed, made once.
    static readonly string[] EmptySlotTips = MakeEmptyTips();

    static string[] MakeEmptyTips()
    {
        var a = new string[BarSlotCount];
        for (int i = 0; i < a.Length; i++) a[i] = "Hueco " + SlotNumbers[i] + ": vacío (pon algo desde el bolso)";
        return a;
    }

    static string EmptySlotTip(int i) => EmptySlotTips[i];

    SlotText SlotTexts(int i, string key, int count)
    {
        var t = slotTexts[i];
        if (string.Equals(t.key, key, StringComparison.Ordinal) && t.count == count) return t;
        bool sameKey = string.Equals(t.key, key, StringComparison.Ordinal);
        t.key = key;
        t.count = count;
        if (!sameKey) t.icon = Hud.ItemIconId(key);
        string name = Bag.Name(Game.Rules, key);
        string times = "×" + HudNumbers.FormatWhole(count);
        t.times = times;
        t.plain = times + "\n" + name;
        t.tip = name + " " + times + " · arrástralo al comedero o a un gato · clic: elegirlo para un gato · clic derecho: quitarlo";
        return t;
    }

    /// <summary>
    /// A click on a filled slot: a house consumable is used at once; any other key is armed, or disarmed when it
    /// was; with none left it says so (and an armed key that ran out is let go).
    /// </summary>
    void SlotClick(string key, int count)
    {
        var hud = Hud;
        bool armed = string.Equals(hud.ArmedConsumable, key, StringComparison.Ordinal);
        if (count <= 0)
        {
            if (armed) hud.Disarm();
            hud.Toast("No te quedan: " + Bag.Name(Game.Rules, key).ToLower(CultureInfo.CurrentCulture));
            return;
        }
        if (Game.Rules.Consumable(key) is { kind: ConsumableKind.House })
        {
            hud.Toast(Game.Backend.UseConsumable(key, null!).message);
            return;
        }
        if (armed) hud.Disarm();
        else hud.Arm(key);
    }

    /// <summary>The handle's press: the bar shows or hides, and outside demo mode the choice is stored at once.</summary>
    void ToggleFoodBar()
    {
        foodBarOpen = !foodBarOpen;
        if (Game.Demo || Game.Store is not { } store) return;
        store.SetInt(FoodBarSetting, foodBarOpen ? 1 : 0);
        store.Save();
    }

    /// <summary>
    /// Demo runner: the centre of the hot-bar slot that holds the key (the first slot when it is not on the bar), in
    /// canvas units, where the shown bar draws it in play mode (also before its first pass); with the bar hidden or
    /// out of play mode, a point near the bottom right.
    /// </summary>
    internal Vector2 DemoSlotCentre(string? key)
    {
        var bar = Game.State.hotbar;
        int at = 0;
        for (int i = 0; i < bar.Count; i++)
            if (string.Equals(bar[i], key, StringComparison.Ordinal))
            {
                at = i;
                break;
            }
        if (at < barSlots.Count) return barSlots[at].Center;
        if (foodBarOpen && foodSlide >= 1 && Hud.InteractionMode == Mode.Play)
            return BarSlot(BarPanel(DockArea(open), 1), at).Center;
        return new Vector2(Hud.vw - 300, Hud.vh - 50);
    }
}
