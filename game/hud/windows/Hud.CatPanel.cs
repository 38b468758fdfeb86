/*
 * Draws the panel of the selected cat and keeps the texts it shows. CatPanel asks CatCard for the
 * one shared CatTexts, which is rebuilt only when the cat, the state object, its version or the
 * release confirmation changes. It then fixes the scale from the free height and draws from top to
 * bottom through NameRow, ToolSlots and StatusStrip. Action presses go to RunCatAction, and
 * CatExtras fills the height added below the mock-up. Hovered parts set the shared tip, while an
 * action's label is drawn last by HoverLabel.
 */
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The panel of the selected cat, laid out on a 507 × 655 mock-up scaled between the tracker and the free bottom:
// portrait, profession, name, rarity, where it is, its tools, meal, drink and mood, and its actions in two rows.
// The texts come from the state once per change and are kept; tooltips are built when hovered.
public sealed partial class Hud
{
    /// <summary>
    /// Made on first use by NameRow, which then sets its size and colour on each pass.
    /// </summary>
    GuiStyle? genderStyle;

    /// <summary>What the panel shows of one cat, rebuilt when the state changes.</summary>
    sealed class CatTexts
    {
        /// <summary>
        /// This cat and the next three fields are the key the texts were built for; CatCard
        /// compares all four before reusing them.
        /// </summary>
        public CatInstance? cat;
        public GameState? state;
        public int version = -1;
        public bool confirming;
        public CatDef? def;
        public string name = "", card = "", rarity = "", rarityTip = "", place = "";
        public ItemInstance? station;
        public ModuleInstance? room;
        public Profession? profession;
        public readonly List<CatAction> actions = [];
        // icons whose ids are made from keys, and the mood, kept with the texts
        public string professionIcon = "job", placeIcon = "house", mealIcon = "need_hunger", drinkIcon = "drop";
        /// <summary>
        /// The profession index shown in each of the three slots, −1 for an empty one; slotIcon
        /// runs parallel to it.
        /// </summary>
        public readonly int[] slotTool = [-1, -1, -1];
        public readonly string?[] slotIcon = new string?[3];
        public double mood;
        // the fitted name, for the width it was fitted to
        public float fitWidth = -1, fitSize;
        public string fitted = "";
    }

    /// <summary>
    /// One set of texts, used by both the panel and the quick menu; asking for another cat replaces
    /// its contents.
    /// </summary>
    readonly CatTexts catTexts = new();

    /// <summary>The canvas x left of which the widest cat panel begins, with a 10-unit margin.</summary>
    public float CatPanelLeft => vw - 18 - 507 * MockToCanvas - 10;

    /// <summary>The rect shrunk by d on every side.</summary>
    public static GuiRect Inset(GuiRect r, float d) => new(r.X + d, r.Y + d, r.Width - 2 * d, r.Height - 2 * d);

    /// <summary>The duration text of the windows: "1,3 h" from an hour, whole minutes rounded up, else whole seconds rounded up.</summary>
    public static string Hours(double h)
    {
        // The unit is chosen before rounding, so 0.999 h reads "60 min" and not "1 h". Likewise
        // 0.51 h is 30.6 minutes and reads "31 min", and 0.004 h is 14.4 seconds and reads "15 s".
        if (h >= 1) return h.ToString("0.#", CultureInfo.CurrentCulture) + " h";
        if (h >= 1.0 / 60) return MathF.Ceiling((float)h * 60).ToString(CultureInfo.CurrentCulture) + " min";
        return MathF.Ceiling((float)h * 3600).ToString(CultureInfo.CurrentCulture) + " s";
    }

    /// <summary>How many button rows the tool extras draw: the equipped tools and up to five tool keys in the bag.</summary>
    public int CatToolRows(CatInstance cat)
    {
        // Must agree with the rows CatExtras draws, because the panel reserves its height from
        // this number. Two equipped tools and seven tool keys in the bag give 2 + 5 = 7.
        int rows = 0;
        for (int p = 0; p < cat.tools.Length; p++)
            if (cat.tools[p] > 0) rows++;
        int bag = 0;
        foreach (var (key, count) in S.inventory)
            if (count >= 1 && key.StartsWith("tool_", StringComparison.Ordinal)) bag++;
        return rows + Math.Min(5, bag);
    }

    // ---------------------------------------------------------------- the panel

    void CatPanel(CatInstance cat)
    {
        if (GuiSystem.Current is not { } gui || Game.Interaction is not { } ix) return;
        Styles();
        var t = CatCard(cat);
        // Height for the open extras in canvas units, not scaled by k: 46 for the rename field and
        // 32 a tool row, the same steps CatExtras takes, plus 8 to spare. Seven rows need 232.
        float e = (renameOpenFor == cat.id ? 46 : 0) + (toolsOpenFor == cat.id ? CatToolRows(cat) * 32 + 8 : 0);
        float top = trackerHeight + 76;
        float bottom = HasModeTray ? ContentBottom - 10 : vh - 152 - 34;
        // The extras are taken off before scaling, so opening them can shrink the panel: 600 free
        // with the rename field open gives 554 / 655, about 0.85, if MockToCanvas allows it. Below
        // 0.5 it shrinks no further and may pass the free bottom.
        float k = Math.Clamp((bottom - top - e) / 655, 0.5f, MockToCanvas);
        // Keeps the right edge 18 units from the canvas edge at any scale; only the left edge
        // moves.
        var m = new Mock(new Vector2(vw - 18 - 507 * k, top), k);
        var window = EarWindow(new GuiRect(m.o.X, m.o.Y, 507 * k, 655 * k + e), 0.78f * k);
        Anchor("cat.panel", window);
        if (CloseButton(m.R(455, 24, 48, 48), "Cerrar"))
        {
            // Leaves at once, so nothing more is drawn for a cat that is no longer selected.
            ix.ClearSelection();
            return;
        }

        // portrait in its round frame
        var p = m.R(21, 55, 178, 178);
        // Three discs laid over each other make the rings; each radius shrinks by the same amount
        // as its rect, which keeps them round and concentric.
        float round = p.Width / 2;
        MockBox(p, Ink, null, 0, round);
        MockBox(Inset(p, 3 * k), Rgba.White, null, 0, round - 3 * k);
        MockBox(Inset(p, 9 * k), PortraitTeal, null, 0, round - 9 * k);
        // Portraits are found by the definition's number; without a definition or a loaded picture
        // the cat icon stands in.
        if (t.def is { } def && catPortraits.TryGetValue(def.number, out var portrait) && portrait is not null)
            DrawArtwork(Inset(p, 11 * k), portrait, null, ScaleMode.ScaleToFit);
        else DrawIcon(Inset(p, 40 * k), "cat");
        if (Hovered(p)) tip = t.card;

        // the profession of its station
        var disc = m.R(32, 206, 81, 81);
        RoundDisc(disc, Accent.Butter, false, Hovered(disc), true);
        DrawIcon(Inset(disc, disc.Width * 0.2f), t.professionIcon);
        if (Hovered(disc)) tip = t.profession is { } pr ? ProfessionTips[(int)pr] : "Sin trabajo: pasea";

        NameRow(gui, m, t, cat);

        var ribbon = m.R(250, 124, 197, 41);
        // A cat without a definition takes the first ribbon, and a rarity beyond the list takes
        // the last, so the index stays in range.
        int rarity = Math.Clamp((int)(t.def?.rarity ?? 0), 0, RarityRibbons.Count - 1);
        Ribbon(ribbon, RarityRibbons[rarity], t.rarity, m.Font(22), k);
        if (Hovered(ribbon)) tip = t.rarityTip;

        // where it is
        var c = m.R(203, 183, 280, 88);
        MockBox(c, CardCream, Ink, 2 * k, 14 * k);
        DrawIcon(Sub(c, k, 8, 6, 150, 76), t.placeIcon);
        var placeRect = Sub(c, k, 164, 4, 110, 80);
        var placeStyle = WrapLabel(m.Font(19), BoldFont, TextAnchor.MiddleLeft);
        // A place name that wraps too high for its box at size 19 is set at 15 instead; it is not
        // measured again.
        if (placeStyle.CalcHeight(t.place, placeRect.Width) > placeRect.Height) placeStyle = WrapLabel(m.Font(15), BoldFont, TextAnchor.MiddleLeft);
        gui.Label(placeRect, t.place, placeStyle);
        if (Hovered(c)) tip = PlaceTip(cat, t);

        ToolSlots(m, cat, t);
        StatusStrip(m, cat, t);

        // the actions in two centred rows of 76-unit buttons 82 apart: six to a row fit the mock-up's width
        int n = t.actions.Count, upper = (n + 1) / 2;
        // The hovered button is only remembered in the loop and its label drawn after the extras,
        // so that later buttons do not cover the bubble.
        GuiRect hovered = default;
        string? hoverText = null;
        for (int i = 0; i < n; i++)
        {
            bool first = i < upper;
            // The upper row takes the odd one: 12 actions split 6 and 6, 7 would split 4 and 3.
            // The index restarts at 0 for the lower row.
            int index = first ? i : i - upper, count = first ? upper : n - upper;
            const float s = 76, d = 82;
            float y = first ? 446 : 545;
            // A row of count buttons is (count − 1) × 82 + 76 wide; six take 486 of the 507,
            // leaving 10.5 on each side.
            var r = m.R(d * index + (507 - ((count - 1) * d + s)) / 2, y, s, s);
            var a = t.actions[i];
            // The text passed is null because HoverLabel shows the label in this panel.
            if (IconButton(r, a.icon, null, a.on, a.enabled, CatActionAccent(a.icon))) RunCatAction(cat, a);
            Anchor(ActionAnchor(a.icon), r);
            if (Hovered(r)) { hovered = r; hoverText = a.label; }
        }
        CatExtras(m.o.X + 24 * k, 459 * k, m.o.Y + 634 * k, cat);
        if (hoverText is not null) HoverLabel(hovered, hoverText, m);
    }

    /// <summary>
    /// Indexed by the Profession value, so the order must follow that enum.
    /// </summary>
    static readonly string[] ProfessionTips = ["Profesión: Trabajador", "Profesión: Constructor", "Profesión: Cocinero", "Profesión: Reciclador", "Profesión: Explorador"];
    /// <summary>
    /// Anchor keys such as "cat.action.pet", kept so that each is joined only once.
    /// </summary>
    readonly Dictionary<string, string> actionAnchors = new(StringComparer.Ordinal);
    string ActionAnchor(string icon)
    {
        if (!actionAnchors.TryGetValue(icon, out var key)) actionAnchors[icon] = key = "cat.action." + icon;
        return key;
    }

    /// <summary>
    /// Centres the sex sign, the name and the paw as one group, so the sign and paw move with the
    /// width of the fitted name.
    /// </summary>
    void NameRow(GuiSystem gui, Mock m, CatTexts t, CatInstance cat)
    {
        var row = m.R(203, 62, 290, 56);
        float k = m.k, s = 34 * k, pw = 40 * k, g = 8 * k;
        // What is left for the name after sign, paw and two gaps: (290 − 34 − 40 − 16) × k = 200k.
        float room = row.Width - s - pw - 2 * g;
        // Fits again only when the width changes or CatCard has reset fitWidth to −1 for a new
        // name. The exact comparison works because an unchanged scale gives the same float.
        if (t.fitWidth != room)
        {
            (t.fitSize, t.fitted) = FitText(t.name, TitleFont, m.Font(44), MathF.Max(14, m.Font(17)), room);
            t.fitWidth = room;
        }
        var nameStyle = KitLabel(t.fitSize, TitleFont);
        float w = TextWidth(t.fitted, nameStyle);
        float x = row.X + (row.Width - (s + g + w + g + pw)) / 2;
        genderStyle ??= GenderStyle();
        genderStyle.FontSize = m.Font(34);
        bool female = cat.sex == Sex.Female;
        TextColour(genderStyle, female ? FemalePink : MaleBlue);
        var sign = new GuiRect(x, row.Y, s, row.Height);
        gui.Label(sign, female ? "♀" : "♂", genderStyle);
        if (Hovered(sign)) tip = female ? "Hembra" : "Macho";
        var nameRect = new GuiRect(x + s + g, row.Y, w + 2, row.Height);
        gui.Label(nameRect, t.fitted, nameStyle);
        // The full name is offered only if fitting changed it; the reference test spares the text
        // comparison when the same string came back.
        if (!ReferenceEquals(t.fitted, t.name) && t.fitted != t.name && Hovered(nameRect)) tip = t.name;
        var paw = new GuiRect(x + s + g + w + g, row.Y + (row.Height - pw) / 2, pw, pw);
        DrawIcon(paw, "paw");
        if (Hovered(paw)) tip = t.card;
    }

    GuiStyle GenderStyle()
    {
        var st = Copy(kitText, "gender");
        st.Font = GenderFont;
        st.Alignment = TextAnchor.MiddleCenter;
        return st;
    }

    /// <summary>
    /// Put together only on hover, with the expedition's remaining time taken from the current game
    /// hour. A stored cat without work reads "Sin estación · Guardado en el Álbum".
    /// </summary>
    string PlaceTip(CatInstance cat, CatTexts t)
    {
        string tipText = (t.station is { } st ? "Trabaja en: " + (R.ItemOf(st)?.name ?? st.def) : "Sin estación")
            + " · " + (t.room is { } room ? RoomName(room) : "Guardado en el Álbum");
        if (cat.expedition is { } ex)
            tipText += " · Expedición: nivel " + ex.level.ToString(CultureInfo.CurrentCulture) + ", vuelve en " + Hours(ex.endsAt - S.gameHours);
        return tipText;
    }

    // ---------------------------------------------------------------- tools, status and the hover label

    void ToolSlots(Mock m, CatInstance cat, CatTexts t)
    {
        for (int j = 0; j < 3; j++)
        {
            var r = m.R(127 + 93 * j, 283, 66, 65);
            int found = t.slotTool[j];
            CatHeadSlot(r, m.k);
            var icon = new GuiRect(r.X + 0.17f * r.Width, r.Y + 0.2f * r.Height, 0.66f * r.Width, 0.66f * r.Height);
            if (found < 0)
            {
                // An empty slot shows a faint cat icon at 16 % opacity.
                DrawIcon(icon, "cat", new Rgba(1, 1, 1, 0.16f));
                if (Hovered(r)) tip = "Herramienta: hueco vacío";
                continue;
            }
            DrawIcon(icon, t.slotIcon[j]);
            if (Hovered(r)) tip = ToolTip(cat, j, found);
        }
    }

    static string ToolTip(CatInstance cat, int slot, int found)
    {
        var prof = (Profession)found;
        string text = Bag.ToolName(prof) + " · nivel " + cat.tools[found].ToString(CultureInfo.CurrentCulture);
        if (cat.stressed) text += " · Estresado: no se puede quitar";
        // Only three tools fit, so the last slot's tip names the ones left over. With tools for
        // professions 0, 1, 3 and 4 the slots hold 0, 1 and 3, and the third tip adds 4.
        if (slot == 2)
            for (int p = found + 1; p < cat.tools.Length; p++)
                if (cat.tools[p] >= 1) text += " · También: " + Bag.ToolName((Profession)p) + " nivel " + cat.tools[p].ToString(CultureInfo.CurrentCulture);
        return text;
    }

    // the slots show the equipped tools in profession order, the first three
    static void FillSlots(CatTexts t, CatInstance cat)
    {
        // Each slot searches on from just after the tool before it, so none shows twice. Once a
        // search fails, the start moves to the end and the remaining slots stay empty.
        int scan = 0;
        for (int j = 0; j < 3; j++)
        {
            int found = -1;
            for (int p = scan; p < cat.tools.Length; p++)
                if (cat.tools[p] >= 1) { found = p; break; }
            t.slotTool[j] = found;
            t.slotIcon[j] = found < 0 ? null : ItemIconId(Bag.ToolKey((Profession)found, cat.tools[found]));
            scan = found < 0 ? cat.tools.Length : found + 1;
        }
    }

    /// <summary>
    /// Icons and mood come from the kept texts, while the tips read the cat and the game hour when
    /// hovered, so their countdowns move between rebuilds.
    /// </summary>
    void StatusStrip(Mock m, CatInstance cat, CatTexts t)
    {
        var rules = R;
        var s = S;
        MockBox(m.R(32, 355, 441, 67), StatusCream, new Rgba(Ink.R, Ink.G, Ink.B, 0.12f), 2 * m.k, 18 * m.k);
        var meal = m.R(130, 362, 54, 54);
        DrawIcon(meal, t.mealIcon);
        if (Hovered(meal))
            tip = "Última comida: " + (string.IsNullOrEmpty(cat.lastMeal) ? "Nada aún" : Bag.Name(rules, cat.lastMeal))
                + (cat.missedMeals >= 1 ? " · Tiene hambre" : "")
                + (Food.AtWork(s, cat) ? " · Próxima comida en " + Hours(Math.Max(0, cat.nextMealAt - s.gameHours)) : " · Come cuando trabaja");
        var drink = m.R(198, 364, 48, 50);
        // Water is a fixed word here and gets its own text instead of a lookup by item name.
        bool water = cat.lastDrink == "water";
        DrawIcon(drink, t.drinkIcon);
        if (Hovered(drink))
            tip = "Última bebida: " + (water ? "Agua del bebedero" : string.IsNullOrEmpty(cat.lastDrink) ? "Nada aún" : Bag.Name(rules, cat.lastDrink))
                + (cat.missedDrinks >= 1 ? " · Tiene sed" : "");
        DrawSolid(m.R(282, 368, 2, 42), DividerTan);
        double mood = t.mood;
        var moodDisc = m.R(318, 362, 54, 54);
        // Both limits are exclusive: exactly 0.6 is still Butter and exactly 0.3 is Strawberry.
        var accent = mood > 0.6 ? Accent.Mint : mood > 0.3 ? Accent.Butter : Accent.Strawberry;
        RoundDisc(moodDisc, accent, false, false, true);
        DrawIcon(Inset(moodDisc, moodDisc.Width * 0.14f), "need_mood");
        if (Hovered(moodDisc)) tip = MoodTip(cat, mood);
    }

    string MoodTip(CatInstance cat, double mood)
    {
        var s = S;
        double now = s.gameHours;
        var c = CultureInfo.CurrentCulture;
        string text = "Ánimo: " + mood.ToString("P0", c);
        // A tired cat shows either the rest time left or the slowdown, depending on whether its
        // rest ends in the future.
        if (cat.tired) text += cat.restUntil > now ? " · Descansando: " + Hours(cat.restUntil - now) : " · Cansado: mitad de velocidad";
        if (cat.stressed) text += " · Estresado";
        if (cat.injuredUntil > now) text += " · Herido: " + Hours(cat.injuredUntil - now);
        if (cat.pettedUntil > now) text += " · Acariciado: +10 %";
        double bonus = Buffs.Bonus(s, cat);
        if (bonus > 0) text += " · Bonificación: +" + bonus.ToString("P0", c);
        if (cat.pregnancy is { } preg) text += " · Embarazada: nace en " + Hours(preg.bornAt - now);
        if (cat.growingUntil > now) text += " · Gatito: crece en " + Hours(cat.growingUntil - now);
        return text;
    }

    /// <summary>An empty tool slot: a cat's head, two ears over a rounded face.</summary>
    public static void CatHeadSlot(GuiRect r, float k)
    {
        // Only the repaint event puts anything on screen, so the shapes are skipped for the
        // others.
        if (GuiSystem.Current is not { IsRepaint: true }) return;
        float ew = 0.34f * r.Width, eh = 0.32f * r.Height;
        var line = new Rgba(Ink.R, Ink.G, Ink.B, 0.28f);
        EarShape(new GuiRect(r.X + 0.05f * r.Width, r.Y, ew, eh), line);
        EarShape(new GuiRect(r.XMax - 0.05f * r.Width - ew, r.Y, ew, eh), line);
        // The face starts a little over halfway down the ears and is drawn after them, covering
        // their lower part so they seem to grow from it.
        float top = r.Y + 0.55f * eh;
        MockBox(new GuiRect(r.X, top, r.Width, r.YMax - top), SlotCream, line, 2 * k, 0.42f * r.Width);
    }

    /// <summary>One ear: an upward triangle in strips, outlined in the colour and filled with the slot's cream.</summary>
    public static void EarShape(GuiRect r, Rgba outline)
    {
        if (GuiSystem.Current is not { IsRepaint: true }) return;
        float cx = r.X + r.Width / 2;
        for (int i = 0; i < 12; i++)
        {
            // Twelve strips widen from a twelfth of the width to the whole of it; the extra unit
            // of height overlaps the next strip and hides gaps.
            float w = r.Width * (i + 1) / 12, y = r.Y + r.Height * i / 12, h = r.Height / 12 + 1;
            Flat(new GuiRect(cx - w / 2, y, w, h), outline, 0);
            // The cream is 2 narrower on each side, which leaves the outline. Strips of 4 or less
            // keep the outline colour alone and form the tip.
            if (w > 4) Flat(new GuiRect(cx - w / 2 + 2, y + 1, w - 4, h), SlotCream, 0);
        }
    }

    readonly Dictionary<string, (float w, float h)> hoverSizes = new(StringComparer.Ordinal);

    /// <summary>The label bubble over a hovered action button.</summary>
    public void HoverLabel(GuiRect button, string? text, Mock m)
    {
        if (string.IsNullOrEmpty(text) || GuiSystem.Current is not { } gui) return;
        var style = WrapLabel(m.Font(19), BoldFont, TextAnchor.MiddleCenter);
        float pad = 14 * m.k;
        // Grows with the text up to 420 mock-up units; beyond that the text wraps and the height
        // below follows.
        float width = MathF.Min(420 * m.k, TextWidth(text, style) + 2 * pad);
        float height = MathF.Max(40 * m.k, style.CalcHeight(text, width - 2 * pad) + 12 * m.k);
        // Centred over the button but held 8 units inside the canvas, as the panel sits close to
        // the right edge.
        float x = Clamp(button.Center.X - width / 2, 8, vw - width - 8);
        float y = button.Y - height - 6 * m.k;
        var r = new GuiRect(x, y, width, height);
        if (!KitFrame(r, "ui_tooltip")) MockBox(r, Rgba.White, Ink, 2, height / 2);
        gui.Label(new GuiRect(x + pad, y, width - 2 * pad, height), text, style);
    }

    // ---------------------------------------------------------------- the cached texts

    CatTexts CatCard(CatInstance cat)
    {
        var t = catTexts;
        int version = StateVersion;
        bool confirming = ReleaseConfirming(cat);
        // The confirmation is part of the key because it runs out by time with no new state
        // version; without it the release label would go on asking for the second press.
        if (ReferenceEquals(t.cat, cat) && ReferenceEquals(t.state, S) && t.version == version && t.confirming == confirming) return t;
        t.cat = cat;
        t.state = S;
        t.version = version;
        t.confirming = confirming;
        var rules = R;
        t.def = rules.Cat(cat.def);
        string card = t.def is { } d ? d.number.ToString("000", CultureInfo.InvariantCulture) + ": " + d.name : ": ";
        t.card = "Carta #" + card;
        string name = Collection.DisplayName(rules, cat);
        // A new name makes the kept fit useless even at the same width, so NameRow is made to fit
        // again.
        if (name != t.name) t.fitWidth = -1;
        t.name = name;
        t.rarity = Packs.RarityLabel(t.def?.rarity ?? 0);
        t.rarityTip = "Rareza: " + t.rarity;
        t.station = null;
        t.room = null;
        // The module holding the station wins over the cat's own moduleId. If no module is found
        // either way, room is null and the place reads as the album.
        if (cat.stationId is not null && PlotLogic.FindItemModule(S, cat.stationId, out var item) is { } host)
        {
            t.station = item;
            t.room = host;
        }
        else t.room = PlotLogic.Module(S, cat.moduleId);
        // The profession comes from the station worked at, not from the cat, so a cat without a
        // station has none.
        t.profession = t.station is { } st ? rules.ItemOf(st)?.profession : null;
        t.place = t.station is { } s2 ? rules.ItemOf(s2)?.name ?? s2.def ?? "" : t.room is { } r ? rules.Module(r.def)?.name ?? r.def ?? "" : "Álbum";
        // Always filled in the panel's form, whichever caller asked.
        FillCatActions(t.actions, cat, true);
        // The level 1 tool of the profession serves as its icon.
        t.professionIcon = t.profession is { } prof ? ItemIconId(Bag.ToolKey(prof, 1))! : "job";
        t.placeIcon = t.station is { } st3 ? ItemIconId(st3.def) ?? "house" : "house";
        t.mealIcon = string.IsNullOrEmpty(cat.lastMeal) ? "need_hunger" : ItemIconId(cat.lastMeal)!;
        t.drinkIcon = string.IsNullOrEmpty(cat.lastDrink) || cat.lastDrink == "water" ? "drop" : ItemIconId(cat.lastDrink)!;
        t.mood = Wellbeing.Mood(rules, S, cat);
        FillSlots(t, cat);
        return t;
    }
}
