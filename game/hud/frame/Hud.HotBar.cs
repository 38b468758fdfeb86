using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The hot bar along the bottom edge: eight slots of bag keys to drag onto feeders and cats, or to arm with a click
// and give to the cats clicked next; a handle slides it out of view and back, and the choice is stored.
public sealed partial class Hud
{
    public const int BarSlotCount = 8;
    /// <summary>Seconds a full slide of the hot bar takes.</summary>
    public const float FoodSlideSeconds = 0.15f;
    const string FoodBarSetting = "tb.ui.foodBar";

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

    readonly SlotText[] slotTexts = MakeSlotTexts();

    static SlotText[] MakeSlotTexts()
    {
        var a = new SlotText[BarSlotCount];
        for (int i = 0; i < a.Length; i++) a[i] = new SlotText();
        return a;
    }

    /// <summary>The key of a hot-bar slot: "" for an empty slot or one past the end of the list.</summary>
    public string SlotKey(int i) => i >= 0 && i < S.hotbar.Count ? S.hotbar[i] ?? "" : "";

    /// <summary>Where the hot bar's top stands when shown: above the dock when the two would meet, else on the bottom edge.</summary>
    public float BarTargetY(float x0) => BarTargetY(x0, dockRect);

    float BarTargetY(float x0, GuiRect dock) => x0 < dock.X + dock.Width + 10 ? dock.Y - 104 - 8 : vh - 142 - 10;

    /// <summary>The bar's panel at a slide position beside a dock area.</summary>
    GuiRect BarPanel(GuiRect dock, float slide)
    {
        float x0 = vw - 836, below = vh + 24;
        return new GuiRect(x0, below + (BarTargetY(x0, dock) - below) * Clamp01(slide), 826, 104);
    }

    /// <summary>Slot i of a bar panel.</summary>
    static GuiRect BarSlot(GuiRect panel, int i) => new(panel.X + 8 + 102 * i, panel.Y + 8, 96, 88);

    /// <summary>The top of the armed key's line: above the bar and its handle, wherever the bar stands this pass.</summary>
    public float ArmedLineY => barSlots.Count > 0 ? MathF.Min(vh - 252, barSlots[0].Y - 8 - 26 - 8 - 34) : vh - 252;

    /// <summary>The slide after dt seconds: towards 1 (shown) or 0 (hidden), a full slide in 0.15 s, never more than 0.05 s a step.</summary>
    public static float SlideStep(float slide, bool open, float dt)
    {
        float step = MathF.Min(0.05f, MathF.Max(0, dt)) / FoodSlideSeconds;
        float to = open ? 1 : 0;
        return slide < to ? MathF.Min(to, slide + step) : MathF.Max(to, slide - step);
    }

    /// <summary>
    /// The hot bar and its handle, in play mode: placed beside or above the dock, slid once a frame, its eight
    /// slots recorded in <see cref="barSlots"/> for the drop and the demo runner.
    /// </summary>
    void ConsumablesBar()
    {
        Probe(nameof(ConsumablesBar));
        if (GuiSystem.Current is not { } gui) return;
        Styles();
        var e = gui.Event;
        long frame = FrameNumber;
        if (foodSlideFrame != frame)
        {
            float now = (float)Now;
            foodSlide = SlideStep(foodSlide, foodBarOpen, now - foodSlideAt);
            foodSlideAt = now;
            foodSlideFrame = (int)frame;
        }
        var bar = BarPanel(dockRect, foodSlide);
        var handle = new GuiRect(bar.X + 381, MathF.Min(vh - 26, bar.Y - 26), 64, 26);
        uiRects.Add(handle);
        Anchor("food.handle", handle);
        if (!KitFrame(handle, foodBarOpen ? "ui_handle_down" : "ui_handle_up"))
        {
            if (!KitFrame(handle, "ui_button") && gui.IsRepaint) gui.DrawStyle(handle, null, paperButton!, Hovered(handle));
            DrawIcon(new GuiRect(handle.X + 24, handle.Y + 5, 16, 16), foodBarOpen ? "bar_hide" : "bar_show");
        }
        if (Hovered(handle)) tip = foodBarOpen ? "Ocultar la comida" : "Mostrar la comida";
        if (e.Type == EventType.MouseDown && e.Button == 0 && Hovered(handle))
        {
            e.Use();
            ToggleFoodBar();
        }

        barSlots.Clear();
        if (foodSlide <= 0) return;

        var panel = TrayPanel(bar);
        string? armed = ArmedConsumable;
        for (int i = 0; i < BarSlotCount; i++)
        {
            var slot = BarSlot(panel, i);
            barSlots.Add(slot);
            string k = SlotKey(i);
            bool filled = k.Length > 0;
            int c = filled ? Bag.Count(S, k) : 0;
            bool isArmed = filled && string.Equals(k, armed, StringComparison.Ordinal);
            bool spent = filled && c <= 0;
            bool hovered = Hovered(slot);
            var texts = filled ? SlotTexts(i, k, c) : null;

            if (e.Type == EventType.MouseDown && e.Button == 0 && hovered && filled && c > 0) StartDrag(k, i);
            if (hovered) tip = texts?.tip ?? EmptySlotTip(i);
            if (e.Type == EventType.MouseDown && e.Button == 1 && hovered)
            {
                e.Use();
                if (isArmed) ArmedConsumable = armed = null;
                else if (filled) Game.Backend.SetHotbarSlot(i, "");
            }

            // the frame: the armed slot in the selection's yellow, a spent one greyed and faded
            if (!KitFrame(slot, isArmed ? "ui_slot_on" : "ui_slot", isArmed ? SlotSelect : spent ? SpentFrame : null) && gui.IsRepaint)
            {
                var colour = gui.Color;
                gui.Color = isArmed ? SlotSelect : spent ? EmptyGrey : Rgba.White;
                gui.DrawStyle(slot, null, isArmed ? paperOn! : paperButton!, hovered && !isArmed);
                gui.Color = colour;
            }

            if (!filled) gui.Label(new GuiRect(slot.X + 10, slot.Y + 6, 30, 22), SlotNumbers[i], KitLabel(14, BoldFont, TextAnchor.UpperLeft, false, false));
            else if (HasIcon(texts!.icon))
            {
                DrawIcon(new GuiRect(slot.X + 15, slot.Y + 7, 66, 66), texts.icon, spent ? SpentIcon : null);
                var chip = new GuiRect(slot.X + 50, slot.Y + 64, 42, 22);
                if (!KitFrame(chip, "ui_price") && gui.IsRepaint) gui.DrawStyle(chip, null, paperTag!);
                CentredText(chip, texts.times, KitLabel(14, BoldFont, TextAnchor.MiddleCenter, true, false));
            }
            else CentredText(slot, texts!.plain, KitLabel(17, BoldFont, TextAnchor.MiddleCenter, true, false));

            // the click, unless it is the release of a drag that ended on this frame
            if (gui.Button(slot, null, invisible) && filled && !drag.EndedOn(frame)) SlotClick(k, c);
            armed = ArmedConsumable;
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
        if (!sameKey) t.icon = ItemIconId(key);
        string name = Bag.Name(R, key);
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
        if (count <= 0)
        {
            if (string.Equals(ArmedConsumable, key, StringComparison.Ordinal)) ArmedConsumable = null;
            Toast("No te quedan: " + Bag.Name(R, key).ToLower(CultureInfo.CurrentCulture));
            return;
        }
        if (R.Consumable(key) is { kind: ConsumableKind.House })
        {
            Toast(Game.Backend.UseConsumable(key, null!).message);
            return;
        }
        ArmedConsumable = string.Equals(ArmedConsumable, key, StringComparison.Ordinal) ? null : key;
    }

    /// <summary>
    /// Demo runner: the centre of the hot-bar slot that holds the key (the first slot when it is not on the bar), in
    /// canvas units, where the shown bar draws it in play mode (also before its first pass); with the bar hidden or
    /// out of play mode, a point near the bottom right.
    /// </summary>
    public Vector2 DemoSlotCentre(string? key)
    {
        int at = 0;
        for (int i = 0; i < S.hotbar.Count; i++)
            if (string.Equals(S.hotbar[i], key, StringComparison.Ordinal))
            {
                at = i;
                break;
            }
        if (at < barSlots.Count) return barSlots[at].Center;
        if (foodBarOpen && foodSlide >= 1 && InteractionMode == Mode.Play)
            return BarSlot(BarPanel(DockArea(dockOpen), 1), at).Center;
        return new Vector2(vw - 300, vh - 50);
    }

    /// <summary>The handle's press: the bar shows or hides, and outside demo mode the choice is stored at once.</summary>
    void ToggleFoodBar()
    {
        foodBarOpen = !foodBarOpen;
        if (Game.Demo || Game.Store is not { } store) return;
        store.SetInt(FoodBarSetting, foodBarOpen ? 1 : 0);
        store.Save();
    }
}
