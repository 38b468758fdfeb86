/*
 * Draws the panel for one selected cat and a small row of shortcut buttons near the cat in the
 * world, redoing both on every GUI event. Both entry points, Draw and CatQuickMenu, first call
 * CatCard, which refreshes one shared CatTexts when the cat, the state object, its version or the
 * release confirmation changed, and otherwise hands back the kept one. Draw then scales the
 * mock-up to the free height and passes that scale to the row, slot and strip helpers as a
 * Hud.Mock. Clicks go through CatActions or clear the selection. Tooltips are left in Hud.tip, so
 * where areas overlap the one drawn later wins.
 */
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The panel of the selected cat, laid out on a 507 × 655 mock-up scaled between the tracker and the free bottom:
/// portrait, profession, name, rarity, where it is, its tools, meal, drink and mood, and its actions in two rows;
/// and the quick menu beside the cat. The texts come from the state once per change and are kept; tooltips are
/// built when hovered.
/// </summary>
public sealed class CatPanel : HudPanel
{
    CatActions Actions => Hud.Panels.Get<CatActions>();

    GuiStyle? genderStyle;

    /// <summary>What the panel shows of one cat, rebuilt when the state changes.</summary>
    sealed class CatTexts
    {
        /// <summary>
        /// These four fields are the cache key that CatCard compares. What follows is only valid
        /// for that combination, so a new input to the texts must either change the state version
        /// or join the key.
        /// </summary>
        public CatInstance? cat;
        public GameState? state;
        public int version = -1;
        public bool confirming;
        /// <summary>
        /// Null when the rules have no entry for the cat's def key; the card, rarity and portrait
        /// code all have a fallback for that.
        /// </summary>
        public CatDef? def;
        public string name = "", card = "", rarity = "", rarityTip = "", place = "";
        /// <summary>
        /// Null when the cat has no station id or its station is not found; then the room comes
        /// from the cat's own module id.
        /// </summary>
        public ItemInstance? station;
        public ModuleInstance? room;
        public Profession? profession;
        public readonly List<CatAction> actions = [];
        // icons whose ids are made from keys, and the mood, kept with the texts
        public string professionIcon = "job", placeIcon = "house", mealIcon = "need_hunger", drinkIcon = "drop";
        /// <summary>
        /// Per slot, the index into cat.tools, which is also the Profession value, or -1 for an
        /// empty slot.
        /// </summary>
        public readonly int[] slotTool = [-1, -1, -1];
        public readonly string?[] slotIcon = new string?[3];
        public double mood;
        // the fitted name, for the width it was fitted to
        public float fitWidth = -1, fitSize;
        public string fitted = "";
    }

    readonly CatTexts catTexts = new();

    /// <summary>The canvas x left of which the widest cat panel begins, with a 10-unit margin.</summary>
    public float CatPanelLeft => Hud.vw - 18 - 507 * Hud.MockToCanvas - 10;

    /// <summary>How many button rows the tool extras draw: the equipped tools and up to five tool keys in the bag.</summary>
    public int CatToolRows(CatInstance cat)
    {
        // Counts tools the cat wears plus tool keys held in the bag, by key and not by quantity:
        // two worn tools and seven different keys give 2 + 5 = 7 rows, and four copies of one key
        // are still one row. Draw reserves height from this number.
        int rows = 0;
        for (int p = 0; p < cat.tools.Length; p++)
            if (cat.tools[p] > 0) rows++;
        int bag = 0;
        foreach (var (key, count) in Hud.S.inventory)
            if (count >= 1 && key.StartsWith("tool_", StringComparison.Ordinal)) bag++;
        return rows + Math.Min(5, bag);
    }

    // ---------------------------------------------------------------- the panel

    GuiTexture? porthole;

    /// <summary>
    /// The portrait's round frame as one picture: an ink rim, a white and a teal ring, clear inside, and the
    /// window's paper in the corners, so a square picture under it reads round.
    /// </summary>
    GuiTexture Porthole()
    {
        // Drawn pixel by pixel once and then reused, as 256 × 256 distance tests are too much to
        // repeat on each draw.
        if (porthole != null) return porthole;
        const int n = 256;
        var c = new HudArt.Canvas(n, n);
        var paper = new Rgba(1f, 0.973f, 0.918f, 1);
        // The portrait is 178 mock-up units wide, so px, about 1.44, is how many picture pixels
        // one unit takes. The ring widths below are given in units and multiplied by it.
        float mid = n / 2f, px = n / 178f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Distance from the pixel's centre to the picture's centre; the added 0.5 moves
                // from the pixel's corner to its middle and keeps the rings symmetrical.
                float d = MathF.Sqrt((x + 0.5f - mid) * (x + 0.5f - mid) + (y + 0.5f - mid) * (y + 0.5f - mid));
                // The paper's coverage passes 0 at d = 127.5 and 1 at d = 128.5, the mirror of the
                // ink's outer edge, so at d = 128 both are one half and the rim is smooth.
                c.Over(x, y, paper, d - (mid - 0.5f));
                // Each ring is the product of two one-pixel ramps, one fading out past its outer
                // radius and one fading in from its inner radius. In units from the edge, ink
                // takes 0 to 3, white 3 to 7 and teal 7 to 10; neighbours share a radius, so
                // changing one bound means changing the other.
                c.Over(x, y, Hud.Ink, Math.Clamp(mid + 0.5f - d, 0, 1) * Math.Clamp(d - (mid - 3 * px) + 0.5f, 0, 1));
                c.Over(x, y, Rgba.White, Math.Clamp(mid - 3 * px + 0.5f - d, 0, 1) * Math.Clamp(d - (mid - 7 * px) + 0.5f, 0, 1));
                c.Over(x, y, Hud.PortraitTeal, Math.Clamp(mid - 7 * px + 0.5f - d, 0, 1) * Math.Clamp(d - (mid - 10 * px) + 0.5f, 0, 1));
            }
        return porthole = c.ToTexture("portrait frame");
    }

    /// <summary>
    /// Lays out and handles the whole panel in one pass. The order matters for what lies on top and
    /// for which tooltip wins: portrait, then the disc that overlaps it, then the rows below, and
    /// last the action label.
    /// </summary>
    public void Draw(CatInstance cat)
    {
        if (GuiSystem.Current is not { } gui || Game.Interaction is not { } ix) return;
        Hud.Styles();
        var t = CatCard(cat);
        // Extra height for the open rename field and the open tool list, in canvas units that k
        // does not scale. With only the tool list open and three rows it is 3 × 32 + 8 = 104.
        float e = (Actions.RenameOpenFor == cat.id ? 46 : 0) + (Actions.ToolsOpenFor == cat.id ? CatToolRows(cat) * 32 + 8 : 0);
        float top = Hud.TrackerHeight + 76;
        float bottom = Hud.HasModeTray ? Hud.ContentBottom - 10 : Hud.vh - 152 - 34;
        // The unscaled extras are taken off before dividing: with 600 units free and e = 104, k is
        // 496 / 655, about 0.76, if Hud.MockToCanvas allows it. Below 0.5 the panel stops
        // shrinking and runs past the bottom instead. Math.Clamp throws if Hud.MockToCanvas drops
        // under 0.5.
        float k = Math.Clamp((bottom - top - e) / 655, 0.5f, Hud.MockToCanvas);
        // The right edge stays 18 units from the canvas edge at any scale, so a smaller k moves
        // only the left edge. CatPanelLeft uses the largest k and therefore marks the leftmost
        // place it can reach.
        var m = new Hud.Mock(new Vector2(Hud.vw - 18 - 507 * k, top), k);
        var window = Hud.EarWindow(new GuiRect(m.o.X, m.o.Y, 507 * k, 655 * k + e), 0.78f * k);
        Hud.Anchor("cat.panel", window);
        Hud.Space.Take(FreeSpace.Rank.Panel, "side panel", window);
        if (Hud.CloseButton(m.R(455, 24, 48, 48), "Cerrar"))
        {
            // Returns at once, so nothing more is drawn or clicked for a cat that is no longer
            // selected.
            ix.ClearSelection();
            return;
        }

        // portrait in its round frame
        var p = m.R(21, 55, 178, 178);
        // Half the width as corner radius turns the square boxes below into circles; each inset
        // box takes the same inset off its radius to stay concentric.
        float round = p.Width / 2;
        // Three choices in order: the rendered card face, then the cat's portrait art, then a
        // plain cat icon, which also covers a cat without a def.
        if (t.def is { } card && Hud.Panels.Get<Portraits>().CardFace(card.number) is { } face)
        {
            // the cat's rendered card picture, seen through a round frame
            if (gui.IsRepaint)
            {
                var saveColour = gui.Color;
                gui.Color = Rgba.White;
                // The 8-unit inset puts the picture's sides 81 units from the centre, under the
                // teal ring that spans 79 to 82, so no gap shows. Its corners are covered by the
                // paper in the porthole, which must be drawn after it.
                gui.DrawTextureWithTexCoords(Hud.Inset(p, 8 * k), face, Portraits.FaceUv);
                gui.Color = saveColour;
            }
            Hud.DrawArtwork(p, Porthole());
        }
        else
        {
            Hud.MockBox(p, Hud.Ink, null, 0, round);
            Hud.MockBox(Hud.Inset(p, 3 * k), Rgba.White, null, 0, round - 3 * k);
            Hud.MockBox(Hud.Inset(p, 9 * k), Hud.PortraitTeal, null, 0, round - 9 * k);
            if (t.def is { } def && Hud.Panels.Get<Portraits>().Of(def.number) is { } portrait)
                Hud.DrawArtwork(Hud.Inset(p, 11 * k), portrait, null, ScaleMode.ScaleToFit);
            else Hud.DrawIcon(Hud.Inset(p, 40 * k), "cat");
        }
        if (Hud.Hovered(p)) Hud.tip = t.card;

        // the profession of its station
        var disc = m.R(32, 206, 81, 81);
        Hud.RoundDisc(disc, Hud.Accent.Butter, false, Hud.Hovered(disc), true);
        Hud.DrawIcon(Hud.Inset(disc, disc.Width * 0.2f), t.professionIcon);
        // The disc overlaps the lower part of the portrait, so this must come after the portrait's
        // tooltip to replace it there.
        if (Hud.Hovered(disc)) Hud.tip = t.profession is { } pr ? ProfessionTips[(int)pr] : "Sin trabajo: pasea";

        NameRow(gui, m, t, cat);

        var ribbon = m.R(250, 124, 197, 41);
        // A missing def counts as rarity 0, and a rarity beyond the ribbon list takes the last
        // ribbon rather than an index error.
        int rarity = Math.Clamp((int)(t.def?.rarity ?? 0), 0, Hud.RarityRibbons.Count - 1);
        Hud.Ribbon(ribbon, Hud.RarityRibbons[rarity], t.rarity, HudType.Body, k);
        if (Hud.Hovered(ribbon)) Hud.tip = t.rarityTip;

        // where it is
        var c = m.R(203, 183, 280, 88);
        Hud.MockBox(c, Hud.CardCream, Hud.Ink, 2 * k, 14 * k);
        Hud.DrawIcon(Hud.Sub(c, k, 8, 6, 150, 76), t.placeIcon);
        var placeRect = Hud.Sub(c, k, 164, 4, 110, 80);
        var placeStyle = Hud.WrapLabel(HudType.Body, Hud.BoldFont, TextAnchor.MiddleLeft);
        // A place name that wraps higher than its box gets the smaller font; there is one step
        // down and no further check.
        if (placeStyle.CalcHeight(t.place, placeRect.Width) > placeRect.Height) placeStyle = Hud.WrapLabel(HudType.Floor, Hud.BoldFont, TextAnchor.MiddleLeft);
        gui.Label(placeRect, t.place, placeStyle);
        if (Hud.Hovered(c)) Hud.tip = PlaceTip(cat, t);

        ToolSlots(m, cat, t);
        StatusStrip(m, cat, t);

        // the actions in two centred rows of 76-unit buttons 82 apart: six to a row fit the mock-up's width
        int n = t.actions.Count, upper = (n + 1) / 2;
        // The hovered button is only remembered in the loop; its label is drawn after all buttons
        // and the extras so that none of them covers it.
        GuiRect hovered = default;
        string? hoverText = null;
        for (int i = 0; i < n; i++)
        {
            bool first = i < upper;
            // The upper row takes the odd one: seven actions give upper = 4, so i = 0 to 3 fill
            // the first row and i = 4 to 6 become index 0 to 2 of the second.
            int index = first ? i : i - upper, count = first ? upper : n - upper;
            const float s = 76, d = 82;
            float y = first ? 446 : 545;
            // Centres the row by its real width, which has no gap after the last button: four
            // buttons take 3 × 82 + 76 = 322 units and start at (507 - 322) / 2 = 92.5; six take
            // 486 and start at 10.5.
            var r = m.R(d * index + (507 - ((count - 1) * d + s)) / 2, y, s, s);
            var a = t.actions[i];
            if (Hud.IconButton(r, a.icon, null, a.on, a.enabled, CatActions.CatActionAccent(a.icon))) Actions.RunCatAction(cat, a);
            Hud.Anchor(ActionAnchor(a.icon), r);
            if (Hud.Hovered(r)) { hovered = r; hoverText = a.label; }
        }
        Actions.CatExtras(m.o.X + 24 * k, 459 * k, m.o.Y + 634 * k, cat);
        if (hoverText is not null) HoverLabel(hovered, hoverText, m);
    }

    /// <summary>
    /// Indexed by the numeric value of Profession, so the order here must follow the enum and a new
    /// profession needs an entry.
    /// </summary>
    static readonly string[] ProfessionTips = ["Profesión: Trabajador", "Profesión: Constructor", "Profesión: Cocinero", "Profesión: Reciclador", "Profesión: Explorador"];
    /// <summary>
    /// Keeps the joined anchor names, since they are asked for on every draw and would otherwise be
    /// built anew each time.
    /// </summary>
    readonly Dictionary<string, string> actionAnchors = new(StringComparer.Ordinal);
    string ActionAnchor(string icon)
    {
        if (!actionAnchors.TryGetValue(icon, out var key)) actionAnchors[icon] = key = "cat.action." + icon;
        return key;
    }

    void NameRow(GuiSystem gui, Hud.Mock m, CatTexts t, CatInstance cat)
    {
        var row = m.R(203, 62, 290, 56);
        float k = m.k, s = 34 * k, pw = 40 * k, g = 8 * k;
        // What the sign, the paw and two gaps leave for the name: 290 - 34 - 40 - 16 = 200 mock-up
        // units, or 150 canvas units at k = 0.75.
        float room = row.Width - s - pw - 2 * g;
        // Fits the name again only when the scale changed the room or CatCard reset fitWidth to -1
        // for a new name. Room is positive, so -1 can never match it. An exact float comparison is
        // enough because the same k gives the same result.
        if (t.fitWidth != room)
        {
            (t.fitSize, t.fitted) = Hud.FitText(t.name, Hud.TitleFont, HudType.Title, HudType.Floor, room);
            t.fitWidth = room;
        }
        var nameStyle = Hud.KitLabel(t.fitSize, Hud.TitleFont);
        float w = Hud.TextWidth(t.fitted, nameStyle);
        // Sign, name and paw are centred as one group, so a short name pulls the sign and paw
        // inwards.
        float x = row.X + (row.Width - (s + g + w + g + pw)) / 2;
        genderStyle ??= GenderStyle();
        genderStyle.FontSize = m.Font(34);
        bool female = cat.sex == Sex.Female;
        Hud.TextColour(genderStyle, female ? Hud.FemalePink : Hud.MaleBlue);
        var sign = new GuiRect(x, row.Y, s, row.Height);
        gui.Label(sign, female ? "♀" : "♂", genderStyle);
        if (Hud.Hovered(sign)) Hud.tip = female ? "Hembra" : "Macho";
        var nameRect = new GuiRect(x + s + g, row.Y, w + 2, row.Height);
        gui.Label(nameRect, t.fitted, nameStyle);
        // The full name is offered only where fitting changed the text; the reference test comes
        // first to skip comparing characters when the name fitted unchanged.
        if (!ReferenceEquals(t.fitted, t.name) && t.fitted != t.name && Hud.Hovered(nameRect)) Hud.tip = t.name;
        var paw = new GuiRect(x + s + g + w + g, row.Y + (row.Height - pw) / 2, pw, pw);
        Hud.DrawIcon(paw, "paw");
        if (Hud.Hovered(paw)) Hud.tip = t.card;
    }

    GuiStyle GenderStyle()
    {
        // NameRow changes this style's size and colour on each draw, so it works on a copy and
        // leaves the shared kit style alone.
        var st = Hud.Copy(Hud.kitText, "gender");
        st.Font = Hud.GenderFont;
        st.Alignment = TextAnchor.MiddleCenter;
        return st;
    }

    /// <summary>
    /// Joins station, room and expedition. A cat with no station and no room reads "Sin estación ·
    /// Guardado en el Álbum". The hours left are worked out while hovering, from the current game
    /// time.
    /// </summary>
    string PlaceTip(CatInstance cat, CatTexts t)
    {
        string tipText = (t.station is { } st ? "Trabaja en: " + (Hud.R.ItemOf(st)?.name ?? st.def) : "Sin estación")
            + " · " + (t.room is { } room ? Hud.RoomName(room) : "Guardado en el Álbum");
        if (cat.expedition is { } ex)
            tipText += " · Expedición: nivel " + ex.level.ToString(Hud.StationSpanish) + ", vuelve en " + Hud.Hours(ex.endsAt - Hud.S.gameHours);
        return tipText;
    }

    // ---------------------------------------------------------------- tools, status and the hover label

    void ToolSlots(Hud.Mock m, CatInstance cat, CatTexts t)
    {
        for (int j = 0; j < 3; j++)
        {
            var r = m.R(127 + 93 * j, 283, 66, 65);
            // Filled by FillSlots in CatCard, which Draw has called before this.
            int found = t.slotTool[j];
            CatHeadSlot(r, m.k);
            var icon = new GuiRect(r.X + 0.17f * r.Width, r.Y + 0.2f * r.Height, 0.66f * r.Width, 0.66f * r.Height);
            if (found < 0)
            {
                Hud.DrawIcon(icon, "cat", new Rgba(1, 1, 1, 0.16f));
                if (Hud.Hovered(r)) Hud.tip = "Herramienta: hueco vacío";
                continue;
            }
            Hud.DrawIcon(icon, t.slotIcon[j]);
            if (Hud.Hovered(r)) Hud.tip = ToolTip(cat, j, found);
        }
    }

    static string ToolTip(CatInstance cat, int slot, int found)
    {
        var prof = (Profession)found;
        string text = Bag.ToolName(prof) + " · nivel " + cat.tools[found].ToString(Hud.StationSpanish);
        if (cat.stressed) text += " · Estresado: no se puede quitar";
        // Only the third slot lists further tools, as there is no slot for them: with tools at
        // indexes 0, 1, 3 and 4 the slots show 0, 1 and 3, and the third tooltip adds 4.
        if (slot == 2)
            for (int p = found + 1; p < cat.tools.Length; p++)
                if (cat.tools[p] >= 1) text += " · También: " + Bag.ToolName((Profession)p) + " nivel " + cat.tools[p].ToString(Hud.StationSpanish);
        return text;
    }

    // the slots show the equipped tools in profession order, the first three
    static void FillSlots(CatTexts t, CatInstance cat)
    {
        // Where the next slot starts searching, so no tool appears twice. For levels [0, 2, 0, 1,
        // 1] the slots get 1, 3 and 4, with scan going 0, 2, 4, 5.
        int scan = 0;
        for (int j = 0; j < 3; j++)
        {
            int found = -1;
            for (int p = scan; p < cat.tools.Length; p++)
                if (cat.tools[p] >= 1) { found = p; break; }
            t.slotTool[j] = found;
            t.slotIcon[j] = found < 0 ? null : Hud.ItemIconId(Bag.ToolKey((Profession)found, cat.tools[found]));
            // Once nothing is found the scan jumps to the end, which leaves the remaining slots
            // empty too; empty slots thus always come last.
            scan = found < 0 ? cat.tools.Length : found + 1;
        }
    }

    void StatusStrip(Hud.Mock m, CatInstance cat, CatTexts t)
    {
        var rules = Hud.R;
        var s = Hud.S;
        Hud.MockBox(m.R(32, 355, 441, 67), Hud.StatusCream, new Rgba(Hud.Ink.R, Hud.Ink.G, Hud.Ink.B, 0.12f), 2 * m.k, 18 * m.k);
        var meal = m.R(130, 362, 54, 54);
        Hud.DrawIcon(meal, t.mealIcon);
        if (Hud.Hovered(meal))
            Hud.tip = "Última comida: " + (string.IsNullOrEmpty(cat.lastMeal) ? "Nada aún" : Bag.Name(rules, cat.lastMeal))
                + (cat.missedMeals >= 1 ? " · Tiene hambre" : "")
                + (Food.AtWork(s, cat) ? " · Próxima comida en " + Hud.Hours(Math.Max(0, cat.nextMealAt - s.gameHours)) : " · Come cuando trabaja");
        var drink = m.R(198, 364, 48, 50);
        // Trough water has its own text here and its own icon in CatCard instead of an item
        // lookup, so both places must agree on this key.
        bool water = cat.lastDrink == "water";
        Hud.DrawIcon(drink, t.drinkIcon);
        if (Hud.Hovered(drink))
            Hud.tip = "Última bebida: " + (water ? "Agua del bebedero" : string.IsNullOrEmpty(cat.lastDrink) ? "Nada aún" : Bag.Name(rules, cat.lastDrink))
                + (cat.missedDrinks >= 1 ? " · Tiene sed" : "");
        Hud.DrawSolid(m.R(282, 368, 2, 42), Hud.DividerTan);
        double mood = t.mood;
        var moodDisc = m.R(318, 362, 54, 54);
        // Both limits are strict: a mood of exactly 0.6 is still butter and exactly 0.3 is
        // strawberry.
        var accent = mood > 0.6 ? Hud.Accent.Mint : mood > 0.3 ? Hud.Accent.Butter : Hud.Accent.Strawberry;
        Hud.RoundDisc(moodDisc, accent, false, false, true);
        Hud.DrawIcon(Hud.Inset(moodDisc, moodDisc.Width * 0.14f), "need_mood");
        if (Hud.Hovered(moodDisc)) Hud.tip = MoodTip(cat, mood);
    }

    string MoodTip(CatInstance cat, double mood)
    {
        var s = Hud.S;
        // Time left is measured against the current game hour on each hover, while the mood passed
        // in is the value kept by CatCard.
        double now = s.gameHours;
        var c = Hud.StationSpanish;
        string text = "Ánimo: " + mood.ToString("P0", c);
        // A tired cat is shown as resting while restUntil lies ahead, and otherwise as working at
        // half speed.
        if (cat.tired) text += cat.restUntil > now ? " · Descansando: " + Hud.Hours(cat.restUntil - now) : " · Cansado: mitad de velocidad";
        if (cat.stressed) text += " · Estresado";
        if (cat.injuredUntil > now) text += " · Herido: " + Hud.Hours(cat.injuredUntil - now);
        if (cat.pettedUntil > now) text += " · Acariciado: +10 %";
        double bonus = Buffs.Bonus(s, cat);
        // P0 multiplies by 100, so a bonus of 0.1 reads as 10 percent.
        if (bonus > 0) text += " · Bonificación: +" + bonus.ToString("P0", c);
        if (cat.pregnancy is { } preg) text += " · Embarazada: nace en " + Hud.Hours(preg.bornAt - now);
        if (cat.growingUntil > now) text += " · Gatito: crece en " + Hud.Hours(cat.growingUntil - now);
        return text;
    }

    /// <summary>An empty tool slot: a cat's head, two ears over a rounded face.</summary>
    public static void CatHeadSlot(GuiRect r, float k)
    {
        if (GuiSystem.Current is not { IsRepaint: true }) return;
        float ew = 0.34f * r.Width, eh = 0.32f * r.Height;
        var line = new Rgba(Hud.Ink.R, Hud.Ink.G, Hud.Ink.B, 0.28f);
        EarShape(new GuiRect(r.X + 0.05f * r.Width, r.Y, ew, eh), line);
        EarShape(new GuiRect(r.XMax - 0.05f * r.Width - ew, r.Y, ew, eh), line);
        // The face starts 55 % down the ears and is drawn after them, hiding their flat bases so
        // that only the tips stand out.
        float top = r.Y + 0.55f * eh;
        Hud.MockBox(new GuiRect(r.X, top, r.Width, r.YMax - top), Hud.SlotCream, line, 2 * k, 0.42f * r.Width);
    }

    /// <summary>One ear: an upward triangle in strips, outlined in the colour and filled with the slot's cream.</summary>
    public static void EarShape(GuiRect r, Rgba outline)
    {
        if (GuiSystem.Current is not { IsRepaint: true }) return;
        float cx = r.X + r.Width / 2;
        for (int i = 0; i < 12; i++)
        {
            // Strip i is (i + 1) / 12 of the full width, so the ear widens downwards; the extra
            // unit of height overlaps the next strip and closes rounding gaps.
            float w = r.Width * (i + 1) / 12, y = r.Y + r.Height * i / 12, h = r.Height / 12 + 1;
            Hud.Flat(new GuiRect(cx - w / 2, y, w, h), outline, 0);
            // The fill leaves 2 units of outline on each side. Strips of 4 units or less have no
            // room for it and stay solid, which makes the pointed tip.
            if (w > 4) Hud.Flat(new GuiRect(cx - w / 2 + 2, y + 1, w - 4, h), Hud.SlotCream, 0);
        }
    }

    readonly Dictionary<string, (float w, float h)> hoverSizes = new(StringComparer.Ordinal);

    /// <summary>The label bubble over a hovered action button.</summary>
    public void HoverLabel(GuiRect button, string? text, Hud.Mock m)
    {
        if (string.IsNullOrEmpty(text) || GuiSystem.Current is not { } gui) return;
        var style = Hud.WrapLabel(HudType.Body, Hud.BoldFont, TextAnchor.MiddleCenter);
        float pad = 14 * m.k;
        float width = MathF.Min(420 * m.k, Hud.TextWidth(text, style) + 2 * pad);
        // Measured at the same inner width the label is drawn with, so the wrapping matches; the
        // minimum keeps a one-line bubble from becoming too flat.
        float height = MathF.Max(40 * m.k, style.CalcHeight(text, width - 2 * pad) + 12 * m.k);
        // Centred over the button but kept 8 units inside the canvas, so labels of buttons near
        // the right edge shift left.
        float x = Hud.Clamp(button.Center.X - width / 2, 8, Hud.vw - width - 8);
        float y = button.Y - height - 6 * m.k;
        var r = new GuiRect(x, y, width, height);
        if (!Hud.KitFrame(r, "ui_tooltip")) Hud.MockBox(r, Rgba.White, Hud.Ink, 2, height / 2);
        gui.Label(new GuiRect(x + pad, y, width - 2 * pad, height), text, style);
    }

    // ---------------------------------------------------------------- the cached texts

    CatTexts CatCard(CatInstance cat)
    {
        var t = catTexts;
        int version = Hud.StateVersion;
        bool confirming = Actions.ReleaseConfirming(cat);
        // The state object is compared as well as its version, because another state may carry the
        // same number. The confirmation is compared separately since it belongs to CatActions, not
        // to the state.
        if (ReferenceEquals(t.cat, cat) && ReferenceEquals(t.state, Hud.S) && t.version == version && t.confirming == confirming) return t;
        t.cat = cat;
        t.state = Hud.S;
        t.version = version;
        t.confirming = confirming;
        var rules = Hud.R;
        t.def = rules.Cat(cat.def);
        // Number 7 becomes "007: " and the name; without a def only ": " remains, giving "Carta #:
        // ".
        string card = t.def is { } d ? d.number.ToString("000", CultureInfo.InvariantCulture) + ": " + d.name : ": ";
        t.card = "Carta #" + card;
        string name = Collection.DisplayName(rules, cat);
        // Must run before t.name is overwritten, as it needs the old name to tell that the fitted
        // text is out of date.
        if (name != t.name) t.fitWidth = -1;
        t.name = name;
        t.rarity = Packs.RarityLabel(t.def?.rarity ?? 0);
        t.rarityTip = "Rareza: " + t.rarity;
        t.station = null;
        t.room = null;
        // A station id that leads to no module is treated like none: station stays null and the
        // room is looked up from the cat's module id.
        if (cat.stationId is not null && PlotLogic.FindItemModule(Hud.S, cat.stationId, out var item) is { } host)
        {
            t.station = item;
            t.room = host;
        }
        else t.room = PlotLogic.Module(Hud.S, cat.moduleId);
        t.profession = t.station is { } st ? rules.ItemOf(st)?.profession : null;
        // The station's name goes before the room's. For either, the rules' name is preferred,
        // then the raw def key; a cat with neither is in the album.
        t.place = t.station is { } s2 ? rules.ItemOf(s2)?.name ?? s2.def ?? "" : t.room is { } r ? rules.Module(r.def)?.name ?? r.def ?? "" : "Álbum";
        Actions.FillCatActions(t.actions, cat, true);
        t.professionIcon = t.profession is { } prof ? Hud.ItemIconId(Bag.ToolKey(prof, 1))! : "job";
        t.placeIcon = t.station is { } st3 ? Hud.ItemIconId(st3.def) ?? "house" : "house";
        t.mealIcon = string.IsNullOrEmpty(cat.lastMeal) ? "need_hunger" : Hud.ItemIconId(cat.lastMeal)!;
        t.drinkIcon = string.IsNullOrEmpty(cat.lastDrink) || cat.lastDrink == "water" ? "drop" : Hud.ItemIconId(cat.lastDrink)!;
        t.mood = Wellbeing.Mood(rules, Hud.S, cat);
        FillSlots(t, cat);
        return t;
    }

    // ---------------------------------------------------------------- the quick menu beside the cat

    static readonly string[] QuickIcons = ["pet", "store_album", "job", "outfit"];

    /// <summary>
    /// Places four buttons under the selected cat's figure and returns early whenever there is no
    /// figure to attach them to: another window open, not in play mode, the cat in no module, or
    /// its object inactive.
    /// </summary>
    public void CatQuickMenu()
    {
        Hud.Probe(nameof(CatQuickMenu));
        if (GuiSystem.Current is not { } gui || Hud.Window != HudWindow.None || !Game.HasBackend || Game.Interaction is not { Mode: Mode.Play } ix) return;
        if (Hud.SelectedCat(ix) is not { moduleId: not null, id: { } id } cat) return;
        if (Game.Crowd is not { } crowd || crowd.Get(id) is null || crowd.CatObject(id) is not { ActiveInHierarchy: true } agent) return;
        if (Game.Rig?.Camera is not { } cam) return;
        var p = cam.WorldToScreen(agent.Position - new Vector3(0, 0.55f, 0));
        // A point at or behind the camera plane has no usable screen position and could put the
        // menu in front of the player while the cat is behind.
        if (p.Z <= 0) return;
        var at = gui.ScreenToGuiPoint(new Vector2(p.X, p.Y));
        // Four buttons of 46 units at a step of 52 span 3 × 52 + 46 = 202, so taking off 101
        // centres them under the cat.
        float x = at.X - 101, y = at.Y + 8;
        // Hides the menu rather than moving it when it would touch the side panel or the bottom
        // 100 units.
        if (x + 208 > CatPanelLeft || y + 46 > Hud.vh - 100) return;
        // Uses the same kept texts as Draw, so for the same cat and state this costs no rebuild.
        var t = CatCard(cat);
        bool backend = !Hud.Visiting;
        CatAction? job = null, pet = null;
        foreach (var a in t.actions)
        {
            if (a.icon == "job") job = a;
            else if (a.icon == "pet") pet = a;
        }
        bool canPet = pet is { enabled: true };
        // A job action without a station id means there is nowhere to send the cat, and the button
        // is shown disabled.
        bool free = job?.stationId is not null;
        for (int i = 0; i < 4; i++)
        {
            var r = new GuiRect(x + 52 * i, y, 46, 46);
            string icon = QuickIcons[i];
            switch (icon)
            {
                case "pet":
                    // canPet is true only when the action was found, so the button's enabled flag
                    // is what guards pet!.Value; the job button relies on free in the same way.
                    if (Hud.IconButton(r, icon, pet?.label ?? "", false, canPet)) Actions.RunCatAction(cat, pet!.Value);
                    break;
                case "store_album":
                    // Builds its own action from the icon key, so it does not depend on the list
                    // holding one; while visiting it is disabled and explains why.
                    if (Hud.IconButton(r, icon, backend ? "Guardar en el álbum" : Hud.VisitingText, false, backend)) Actions.RunCatAction(cat, new CatAction(icon, "", false, true));
                    break;
                case "job":
                    if (Hud.IconButton(r, icon, !backend ? Hud.VisitingText : free ? "Trabajar" : "Sin estación libre", false, free && backend)) Actions.RunCatAction(cat, job!.Value);
                    break;
                default:
                    if (Hud.IconButton(r, icon, CatActions.OutfitText)) Hud.Toast(CatActions.OutfitText);
                    break;
            }
        }
    }
}
