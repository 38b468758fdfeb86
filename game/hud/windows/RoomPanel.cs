/*
 * Draws the side panel for the current selection and forwards its clicks. RightPanel chooses what
 * to show, finds room for a card and hands it to RoomInfo, which writes the connector and
 * building-site texts itself and passes a finished ordinary room to RoomKit when the kit is there.
 * Both layouts read one shared RoomTexts object through RoomCard, which has FillRoomTexts refill
 * it only when the room, the state object or Hud.StateVersion differs from the last call. A change
 * of the state must therefore move that version, or the card goes on showing the old texts.
 * Upgrades go to the backend and the shortcuts to the house mode.
 */
using System.Globalization;
using System.Text;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The right-hand selection panel: the cat panel for a selected cat, nothing for a station (its own panel comes later
/// in the pass), else the card of the selected room. The room card's texts are built from the state once per change
/// of the state and kept, so a steady pass only draws.
/// </summary>
public sealed class RoomPanel : HudPanel
{
    const string StairsText = "Escalera: barata y lenta; se coloca en un piso y abre sola el de arriba (ocupa una celda en cada uno). Para subir más, otra escalera en otra columna.";
    const string LiftText = "Ascensor: se construye en pareja, este piso y el de arriba o el de abajo (R cambia); junto a una columna suma un piso más. Rápido, pero se para sin luz.";
    /// <summary>
    /// Starts with a space because it is joined straight onto StairsText or LiftText; SiteTail
    /// needs none, as the sentences before it end in one.
    /// </summary>
    const string ConnectorTail = " No tiene gatos ni estaciones: los gatos pasan por aquí.";
    const string SiteTail = "Los constructores construyen cuando su banco no tiene cola; más constructores o mejores martillos terminan antes. Sin gatos ni muebles hasta terminar.";
    /// <summary>
    /// ShortRed is the same red as the #b8352a written into the plain layout's need rows (184/255 ≈
    /// 0.72), so the two change together.
    /// </summary>
    static readonly Rgba ShortRed = new(0.72f, 0.21f, 0.16f, 1), UncoveredTint = new(1, 0.6f, 0.5f, 1);

    /// <summary>What the room card shows, built from the state when it changes.</summary>
    sealed class RoomTexts
    {
        /// <summary>
        /// The room, state and version these texts were built for; RoomCard compares them before
        /// reusing the rest.
        /// </summary>
        public ModuleInstance? room;
        public GameState? state;
        public int version = -1;
        /// <summary>
        /// Only connector, lift and site are set for every room. The other flags keep an earlier
        /// room's values while a connector or a site is shown, so test those two first.
        /// </summary>
        public bool connector, site, lift, top, upgrading, canUpgrade;
        public string caption = "", describe = "", explain = "", siteLabel = "", siteText = "";
        public string stats = "", firstAid = "", upgradeLine = "", upgradeTip = "", reason = "", upgradeLabel = "";
        public string kitFirstAid = "", kitUpgrading = "";
        /// <summary>
        /// Cats, stations and level, in the order of ChipIcons and ChipTips; RoomKit uses one index
        /// for all three arrays.
        /// </summary>
        public readonly string[] chips = ["", "", ""];
        /// <summary>
        /// One entry per need in the report: plain carries colour markup for the plain layout, tip
        /// and minus are unmarked text for the kit layout.
        /// </summary>
        public readonly List<(NeedKind need, int serves, int uncovered, string plain, string tip, string minus)> needs = [];
    }

    /// <summary>
    /// Holds a single room's texts, so asking for two rooms in turn would rebuild them on each
    /// call.
    /// </summary>
    readonly RoomTexts roomCard = new();
    static readonly string[] ChipIcons = ["cat", "job", "upgrade"];
    static readonly string[] ChipTips = ["Gatos en la habitación", "Estaciones", "Nivel de la habitación"];

    // ---------------------------------------------------------------- the dispatcher

    public void RightPanel()
    {
        Hud.Probe(nameof(RightPanel));
        if (GuiSystem.Current is null || Hud.Window != HudWindow.None || !Game.HasBackend || Game.Selection is not { } ix) return;
        // The order decides the winner: a selected cat comes before a station, and a station
        // before its room.
        if (Hud.SelectedCat(ix) is { } cat)
        {
            Hud.Panels.Get<CatPanel>().Draw(cat);
            return;
        }
        // A station id that no longer leads to an item does not stop here, so the room's card
        // shows instead.
        if (ix.SelectedStationId is not null && PlotLogic.FindItemModule(Hud.S, ix.SelectedStationId, out _) is not null) return;
        if (PlotLogic.Module(Hud.S, ix.SelectedModuleId) is not { } room) return;
        bool connector = Navigation.IsConnector(Hud.R, room);
        // Only a finished ordinary room in the kit layout needs the taller 410, for its chips,
        // need bars and large buttons; connectors, sites and the plain layout fit in 340.
        float height = !Hud.HasKit || connector ? 340 : room.buildHoursLeft <= 0 ? 410 : 340;
        // at the right; at the left when what the tutorial points at lies there
        var right = new GuiRect(Hud.vw - 400, Hud.TrackerHeight + 70, 390, height);
        ReadOnlySpan<GuiRect> sides = [right, new GuiRect(96, right.Y, right.Width, right.Height)];
        // When no side can be placed, Place gives null and the card goes to the right regardless.
        // InfoPanel's returned rect, not the requested one, is what is drawn into and taken below.
        var card = Hud.InfoPanel(Hud.Space.Place(FreeSpace.Rank.Panel, "side panel", sides, new GuiRect(0, 0, Hud.vw, Hud.vh), reach: 0) ?? right);
        Hud.Space.Take(FreeSpace.Rank.Panel, "side panel", card);
        Hud.Anchor("room.panel", card);
        RoomInfo(card, card.Y + 8, room);
    }

    // ---------------------------------------------------------------- the room card

    /// <summary>Fills the room card from y down: connector and building-site texts, else the kit or plain layout.</summary>
    public void RoomInfo(GuiRect r, float y, ModuleInstance room)
    {
        if (GuiSystem.Current is not { } gui) return;
        Hud.Styles();
        var t = RoomCard(room);
        float a = r.X + 10, b = r.Width - 20;
        // the caption's line is taller than its row: set without the style's padding, a little above the row
        // a long name and a deep floor step down a size rather than run past the card
        HudType.Label(Hud, new GuiRect(a, y - 4, b, 34), t.caption, Hud.title!.FontSize, Hud.TitleFont, TextAnchor.MiddleLeft);
        y += 30;
        // A connector still being built passes on to the site text. FillRoomTexts makes the same
        // test, so describe and explain are filled whenever they are read here.
        if (t.connector && !t.site)
        {
            gui.Label(new GuiRect(a, y, b, 24), t.describe, Hud.label);
            gui.Label(new GuiRect(a, y + 28, b, 90), t.explain, Hud.small);
            return;
        }
        if (t.site)
        {
            gui.Label(new GuiRect(a, y, b, 24), t.siteLabel, Hud.label);
            gui.Label(new GuiRect(a, y + 26, b, 96), t.siteText, Hud.small);
            return;
        }
        if (Hud.HasKit)
        {
            RoomKit(r, y + 4, room);
            return;
        }
        gui.Label(new GuiRect(a, y, b, 24), t.stats, Hud.label);
        float row = y + 28;
        // These rows need the rich style, because a shortage is coloured with a tag inside the
        // text.
        foreach (var n in t.needs)
        {
            gui.Label(new GuiRect(a, row, b, 22), n.plain, Hud.rich);
            row += 22;
        }
        gui.Label(new GuiRect(a, row, b, 22), t.firstAid, Hud.small);
        row += 26;
        if (t.upgrading) gui.Label(new GuiRect(a, row, b, 30), t.upgradeLine, Hud.small);
        else if (!t.top)
        {
            // The earlier value is kept and put back, so a GUI that was already disabled stays so
            // and the shortcuts below are not greyed with the upgrade.
            bool before = gui.Enabled;
            gui.Enabled = before && t.canUpgrade;
            if (gui.Button(new GuiRect(a, row - 2, b, 30), t.upgradeLine, Hud.smallButton) && t.canUpgrade) UpgradeRoom(room, null);
            gui.Enabled = before;
            if (!t.canUpgrade)
            {
                // The reason takes a row of its own and pushes the shortcuts down by 30.
                row += 30;
                gui.Label(new GuiRect(a, row, b, 24), t.reason, Hud.small);
            }
        }
        else gui.Label(new GuiRect(a, row, b, 30), "Nivel máximo", Hud.small);
        row += 34;
        if (gui.Button(new GuiRect(a, row, 120, 30), "Acercar (2)", Hud.smallButton)) Game.HouseMode?.FocusRoom();
        if (gui.Button(new GuiRect(r.X + 136, row, 120, 30), "Decorar (V)", Hud.smallButton)) Game.HouseMode?.SetMode(Mode.Decor);
    }

    /// <summary>The kit layout of a finished ordinary room: stat chips, need bars, the first-aid row, the upgrade and the shortcuts.</summary>
    public void RoomKit(GuiRect r, float y, ModuleInstance room)
    {
        if (GuiSystem.Current is not { } gui) return;
        var t = RoomCard(room);
        float x0 = r.X + 14, w = r.Width - 28;
        // Three chips with two gaps of 8: a card 390 wide gives w = 362 and cw = 346 / 3 ≈ 115.3.
        float cw = (w - 16) / 3;
        var boldStyle = Hud.KitLabel(HudType.Caption, Hud.BoldFont);
        for (int i = 0; i < 3; i++)
        {
            var chip = new GuiRect(x0 + i * (cw + 8), y, cw, 40);
            if (!Hud.KitFrame(chip, "ui_tooltip")) Hud.MockBox(chip, Hud.CardCream, Hud.DividerTan, 2, 10);
            if (Hud.HasIcon(ChipIcons[i])) Hud.DrawIcon(new GuiRect(chip.X + 8, y + 6, 28, 28), ChipIcons[i]);
            gui.Label(new GuiRect(chip.X + 40, y, cw - 44, 40), t.chips[i], boldStyle);
            if (Hud.Hovered(chip)) Hud.tip = ChipTips[i];
        }
        y += 50;
        var minusStyle = Hud.Inked(Hud.KitLabel(HudType.Caption, Hud.BoldFont, TextAnchor.MiddleRight), ShortRed);
        foreach (var n in t.needs)
        {
            string icon = Hud.NeedIcon(n.need);
            if (Hud.HasIcon(icon)) Hud.DrawIcon(new GuiRect(x0, y, 30, 30), icon);
            // The part of the demand that is met: 3 served and 1 uncovered fill 0.75 of the bar.
            // With no demand at all the bar is full, which also avoids dividing zero by zero.
            float share = n.serves + n.uncovered == 0 ? 1 : n.serves / (float)(n.serves + n.uncovered);
            Hud.KitBar(new GuiRect(x0 + 40, y + 7, w - 110, 18), share, n.uncovered > 0 ? UncoveredTint : null);
            if (n.uncovered > 0) gui.Label(new GuiRect(x0 + w - 66, y, 66, 30), n.minus, minusStyle);
            else Hud.DrawIcon(new GuiRect(x0 + w - 30, y + 2, 26, 26), "check");
            if (new GuiRect(x0, y, w, 30).Contains(Hud.HudMouse)) Hud.tip = n.tip;
            y += 36;
        }
        // Only X and Width carry meaning here. The rows get y by reference and nothing is added to
        // it after them, so their spacing rests on DrawIconRow.
        var column = new GuiRect(x0, 0, w, 0);
        Hud.DrawIconRow(ref y, column, "firstaid", t.kitFirstAid);
        if (t.upgrading) Hud.DrawIconRow(ref y, column, "hammer", t.kitUpgrading);
        else if (!t.top)
        {
            // This layout has no row for a refusal; the reason is read from the end of upgradeTip.
            if (Hud.KitButton(new GuiRect(x0, y, w, 46), "upgrade", t.upgradeLabel, t.upgradeTip, t.canUpgrade, "ui_button_primary")) UpgradeRoom(room, "hammer");
            y += 54;
        }
        float bw = (w - 8) / 2;
        if (Hud.KitButton(new GuiRect(x0, y, bw, 44), "magnifier", "Acercar", "Acercar la cámara (2)")) Game.HouseMode?.FocusRoom();
        // r.X + 22 + bw is x0 + bw plus the gap of 8, since x0 is r.X + 14.
        if (Hud.KitButton(new GuiRect(r.X + 22 + bw, y, bw, 44), "roller", "Decorar", "Modo decorar (V)")) Game.HouseMode?.SetMode(Mode.Decor);
    }

    /// <summary>
    /// Shows the backend's message whatever the answer was; a room without an id does nothing, not
    /// even a toast.
    /// </summary>
    void UpgradeRoom(ModuleInstance room, string? icon)
    {
        if (room.id is null) return;
        Hud.Toast(Game.Backend.UpgradeModule(room.id).message, icon);
    }

    // ---------------------------------------------------------------- the card's texts

    RoomTexts RoomCard(ModuleInstance room)
    {
        var t = roomCard;
        int version = Hud.StateVersion;
        // Room and state are compared by reference, so a replaced state rebuilds the texts even if
        // its version number is equal; the version catches changes made within the same object.
        if (ReferenceEquals(t.room, room) && ReferenceEquals(t.state, Hud.S) && t.version == version) return t;
        t.room = room;
        t.state = Hud.S;
        t.version = version;
        FillRoomTexts(t, room);
        return t;
    }

    /// <summary>
    /// Fills just what the room's kind of card reads and returns early for connectors and sites,
    /// leaving the remaining fields as they were.
    /// </summary>
    void FillRoomTexts(RoomTexts t, ModuleInstance room)
    {
        var rules = Hud.R;
        var s = Hud.S;
        var culture = Hud.StationSpanish;
        t.caption = Hud.RoomName(room);
        t.connector = Navigation.IsConnector(rules, room);
        t.lift = Navigation.IsElevator(rules, room);
        t.site = room.buildHoursLeft > 0;
        // Cleared ahead of the early returns, so no rows of the previous room survive.
        t.needs.Clear();
        if (t.connector && !t.site)
        {
            t.describe = Navigation.Describe(rules, s, room);
            t.explain = (t.lift ? LiftText : StairsText) + ConnectorTail;
            return;
        }
        if (t.site)
        {
            t.siteLabel = "En obra: faltan " + room.buildHoursLeft.ToString("0.0", culture) + " h de trabajo";
            // Only the site that Hud.FirstSite picks counts free builders; any other is told to
            // wait.
            t.siteText = (Hud.FirstSite(s) == room
                ? FreeBuilders(rules, s).ToString(culture) + " constructor(es) libre(s) trabajando en ella. "
                : "Espera a que terminen la obra anterior. ") + SiteTail;
            return;
        }
        var report = Needs.Room(rules, s, room);
        int capacity = PlotLogic.CatCapacity(rules, room), stations = PlotLogic.StationsIn(rules, room), slots = PlotLogic.StationSlots(rules, room);
        t.stats = string.Format(culture, "Gatos {0}/{1}   Estaciones {2}/{3}   Nivel {4}", report.cats, capacity, stations, slots, room.roomLevel);
        t.chips[0] = string.Format(culture, "{0}/{1}", report.cats, capacity);
        t.chips[1] = string.Format(culture, "{0}/{1}", stations, slots);
        t.chips[2] = "Nv " + room.roomLevel.ToString(culture);
        foreach (var n in report.needs)
        {
            string label = Needs.Label(n.need);
            string plain = string.Format(culture, "{0}: atiende {1} · {2}", label, n.serves,
                n.uncovered == 0 ? "OK" : "<color=#b8352a>faltan " + n.uncovered.ToString(culture) + "</color>");
            string tipText = string.Format(culture, "{0}: atiende a {1}", label, n.serves)
                + (n.uncovered == 0 ? ", bien" : string.Format(culture, ", faltan {0}", n.uncovered));
            // The minus text is built even for zero, as "-0"; RoomKit draws it only when something
            // is uncovered.
            t.needs.Add((n.need, n.serves, n.uncovered, plain, tipText, "-" + n.uncovered.ToString(culture)));
        }
        string multiplier = report.needMultiplier.ToString("0.00", culture);
        t.firstAid = (report.firstAid ? "Botiquín: sí" : "Botiquín: no") + "   Producción por necesidades ×" + multiplier;
        t.kitFirstAid = (report.firstAid ? "Botiquín: sí" : "Sin botiquín") + " · producción ×" + multiplier;
        t.upgrading = room.upgradeHoursLeft > 0;
        var up = Rooms.Next(rules, room);
        // With no next level and no upgrade running, neither branch below runs and the upgrade
        // texts stay old; the layouts check top before reading them.
        t.top = up is null;
        var check = Rooms.CanUpgrade(rules, s, room);
        t.canUpgrade = check.ok;
        t.reason = check.reason ?? "";
        if (t.upgrading)
        {
            int next = room.roomLevel + 1;
            double left = room.upgradeHoursLeft;
            t.upgradeLine = string.Format(culture, "Mejorando a nivel {0}: faltan {1:0.0} h de constructor", next, left);
            t.kitUpgrading = string.Format(culture, "Mejorando a nivel {0}: {1:0.0} h", next, left);
        }
        else if (up is not null)
        {
            var cost = Rooms.Cost(rules, room, up);
            double hours = Rooms.UpgradeHours(rules, s, up);
            // The 0.### format drops trailing zeros, so 2.0 hours reads as 2, while the running
            // upgrade above always shows one decimal.
            t.upgradeLine = string.Format(culture, "Mejorar a nivel {0}: {1}, {2:0.###} h", up.level, CostEntries(rules, cost, " + "), hours);
            t.upgradeLabel = "Mejorar a nivel " + up.level.ToString(culture);
            t.upgradeTip = string.Format(culture, "{0} · {1:0.###} h", CostEntries(rules, cost, ", "), hours) + (check.ok ? "" : " · " + t.reason);
        }
    }

    static string CostEntries(RulesData rules, Dictionary<string, int> cost, string separator)
    {
        var sb = new StringBuilder();
        foreach (var (key, count) in cost)
        {
            // The separator goes in only once something is written, so two entries with " + " read
            // as "4 A + 2 B", with none at either end.
            if (sb.Length > 0) sb.Append(separator);
            sb.Append(count.ToString(Hud.StationSpanish)).Append(' ').Append(Bag.Name(rules, key));
        }
        return sb.ToString();
    }

    /// <summary>Builder stations with an empty queue whose cat is there to work.</summary>
    static int FreeBuilders(RulesData rules, GameState s)
    {
        // Counts stations across the whole house, not only near the site; an item without a
        // definition fails the pattern and is passed over.
        int n = 0;
        foreach (var m in s.modules)
            foreach (var item in m.items)
                if (rules.ItemOf(item) is { profession: Profession.Builder } && item.queue.Count == 0 && Crafting.Present(s, Crafting.CatAt(s, item)))
                    n++;
        return n;
    }
}
