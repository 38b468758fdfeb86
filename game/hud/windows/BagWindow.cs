/*
 * Draws the bag window and carries out what the player picks in it, in an immediate-mode style
 * where one pass both draws and reacts. A pass handles the tabs and the search field first, then
 * asks for the filtered and sorted list, draws the grid, and last draws a card for the chosen key.
 * The filter, search, chosen key and scroll position live in fields between passes, and texts are
 * kept in small caches. Button presses go to the backend or to decor mode, and the reply is shown
 * as a toast. The partial Hud at the end supplies icon lookups and the number that tells when the
 * inventory changed.
 */
using System.Globalization;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The bag: the inventory as a grid of tiles under category tabs and a search field, and a card for the chosen
/// key with what can be done with it (the hot bar, the feeders, a cat, the house, equipping, placing). Keys are
/// dragged from the grid onto the hot bar. The kit look when the kit art is there, else the plain look.
/// </summary>
public sealed class BagWindow : FeatureWindow
{
    public override HudWindow Id => HudWindow.Bag;
    // the grid wants all the room there is
    public override WindowFrameKind FrameKind => WindowFrameKind.FullCanvas;
    public override WindowToasts Toasts => WindowToasts.Beside;
    public override bool HotBarOver => true;

    /// <summary>−1 every category, else a <see cref="BagCategory"/>.</summary>
    public int bagFilter = -1;
    /// <summary>
    /// Kept exactly as typed; trimming and lower-casing happen only when matching, in Query. Must
    /// not be null, since its length is read right after the field is drawn.
    /// </summary>
    public string bagSearch = "";
    /// <summary>
    /// The chosen key may outlive its stock: nothing clears it when the last piece is used, and
    /// both cards treat a count of 0 as no choice.
    /// </summary>
    public string? bagItem;
    /// <summary>
    /// Written back by the grid on every pass and set to the top by Choose when the tab changes.
    /// </summary>
    public System.Numerics.Vector2 bagScroll;

    /// <summary>
    /// Tile size and the step from one tile to the next at scale 1, which leaves a gap of 10
    /// between tiles.
    /// </summary>
    public const float Tile = 124, Pitch = 134;
    public const int SearchLength = 30;
    public const string SearchField = "bagSearch";

    /// <summary>
    /// The order matters: tab i stands for filter i − 1, so the first shows everything and the
    /// others must follow the numeric order of BagCategory.
    /// </summary>
    public static readonly Hud.IconRow[] Tabs =
    [
        new("bag", "bag", "Todo"), new("feed", "feed", "Consumibles"), new("sack", "sack", "Utilidad"), new("tools", "tools", "Herramientas"),
    ];
    /// <summary>
    /// This array and the two below it are indexed by the number of a BagCategory, so a new
    /// category needs an entry in all three or the lookup runs out of range.
    /// </summary>
    static readonly string[] CategoryWords = ["consumible", "utilidad", "herramienta"];
    static readonly string[] CategoryNames = ["Consumible", "Utilidad", "Herramienta"];
    static readonly string[] CategoryIcons = ["feed", "sack", "tools"];
    static readonly Rgba LevelInk = new(0.66f, 0.47f, 0.05f, 1);

    // ---------------------------------------------------------------- the grid's entries

    readonly List<(string key, int count)> entries = [];
    (int version, long bag, int filter, string search, RulesData? rules, GameState? state) entriesFor = (-1, 0, 0, "", null, null);

    /// <summary>The search as matched: trimmed and in lower case.</summary>
    public static string Query(string? search) => (search ?? "").Trim().ToLowerInvariant();

    /// <summary>
    /// The keys with a count above 0 of a category (all for a filter below 0) whose lower-case name holds the
    /// query, by category (consumables, utility, tools) and then by name.
    /// </summary>
    public static List<(string key, int count)> Entries(RulesData r, GameState s, int filter, string? search, List<(string key, int count)>? into = null)
    {
        // A list passed in is emptied and refilled, then returned itself, so the caller's earlier
        // contents are lost.
        var list = into ?? [];
        list.Clear();
        string q = Query(search);
        foreach (var (key, count) in s.inventory)
        {
            if (count <= 0) continue;
            // A negative filter skips this test and lets every category through.
            if (filter >= 0 && (int)Bag.Category(r, key) != filter) continue;
            // The ordinal match runs on lower-case text but keeps accents apart: "cafe" does not
            // find "café". An empty query matches all names.
            if (q.Length > 0 && !Bag.Name(r, key).ToLowerInvariant().Contains(q, StringComparison.Ordinal)) continue;
            list.Add((key, count));
        }
        // Names are compared by the current culture, so accented letters sort where a reader
        // expects them. The sort is not stable, so two keys with the same category and name may
        // come in either order.
        list.Sort((a, b) =>
        {
            int c = Bag.Category(r, a.key).CompareTo(Bag.Category(r, b.key));
            return c != 0 ? c : string.Compare(Bag.Name(r, a.key), Bag.Name(r, b.key), StringComparison.CurrentCulture);
        });
        return list;
    }

    /// <summary>The entries of the current tab and search, made again only when the state, the tab or the search change.</summary>
    public List<(string key, int count)> Shown()
    {
        var hud = Hud;
        // Everything the list depends on. The signature stands beside the state version because
        // inventory edits made without an announcement leave the version as it was.
        var key = (hud.StateVersion, hud.BagSignature(), bagFilter, bagSearch, hud.R, hud.S);
        // Item2 is the signature: a tuple element made from a method call gets no name of its own.
        // Rules and state are compared by reference, so a newly loaded object refreshes the list
        // even if its version number is the same.
        if (entriesFor.version != key.StateVersion || entriesFor.bag != key.Item2 || entriesFor.filter != key.bagFilter
            || !string.Equals(entriesFor.search, key.bagSearch, StringComparison.Ordinal)
            || !ReferenceEquals(entriesFor.rules, key.R) || !ReferenceEquals(entriesFor.state, key.S))
        {
            // The list is refilled before the key is stored, so a failure while building leaves
            // the old key and the next call tries again.
            Entries(hud.R, hud.S, bagFilter, bagSearch, entries);
            entriesFor = key;
        }
        // This is the window's own list, overwritten at the next change; callers should only read
        // it and not hold on to it.
        return entries;
    }

    /// <summary>The columns of a grid this wide.</summary>
    public static int Columns(float gridWidth) => Math.Max(1, (int)((gridWidth - 20 + 10) / Pitch));

    // ---------------------------------------------------------------- the hot bar

    /// <summary>
    /// The slot a key goes to on the eight slots of the bar (a saved bar may be shorter; the backend pads it): the
    /// slot holding it, else the first empty one, else the last.
    /// </summary>
    public static int HotbarSlotFor(IReadOnlyList<string> bar, string key)
    {
        int n = LocalBackend.HotbarSlots;
        // A key already on the bar is looked for before any empty slot, so adding it again keeps
        // its slot instead of placing it twice.
        for (int i = 0; i < n && i < bar.Count; i++)
            if (string.Equals(bar[i], key, StringComparison.Ordinal)) return i;
        // Slots past the end of a short saved bar count as empty: with three filled entries and a
        // new key, the result is index 3.
        for (int i = 0; i < n; i++)
            if (i >= bar.Count || string.IsNullOrEmpty(bar[i])) return i;
        // With no match and no room, the last slot is given up and its present key is replaced.
        return n - 1;
    }

    /// <summary>Puts a key on the hot bar and says where, or the backend's refusal.</summary>
    public void ToHotbar(string key, string? icon)
    {
        var hud = Hud;
        int slot = HotbarSlotFor(hud.S.hotbar, key);
        // The slot is counted from 0 here and for the backend, but from 1 in the toast, so index 3
        // reads as "casilla 4".
        var r = Game.Backend.SetHotbarSlot(slot, key);
        hud.Toast(r.ok ? Bag.Name(hud.R, key) + " en la casilla " + (slot + 1).ToString(CultureInfo.InvariantCulture) : r.message, icon);
    }

    // ---------------------------------------------------------------- what the card offers

    /// <summary>What a key is, for the card.</summary>
    public enum Kind { Consumable, Tool, Furniture, Blueprint, Material }

    /// <summary>
    /// The tests run in order and the first match wins, so their order decides for a key that would
    /// pass more than one. A key that passes none is a Material, so the card has something to show
    /// for unknown keys too.
    /// </summary>
    public Kind KindOf(string key)
    {
        var r = Hud.R;
        if (r.Consumable(key) is not null) return Kind.Consumable;
        if (Bag.TryParseTool(key, out _, out _)) return Kind.Tool;
        if (r.Item(key) is not null) return Kind.Furniture;
        if (Bag.TryParseBlueprint(key, out _, out _)) return Kind.Blueprint;
        return Kind.Material;
    }

    /// <summary>The selected cat of the house, or none.</summary>
    public CatInstance? SelectedCat()
    {
        // Null when there is no interaction object or when it has no selected cat.
        if (Game.Interaction?.SelectedCatId is not { } id) return null;
        foreach (var c in Hud.S.cats)
            if (string.Equals(c.id, id, StringComparison.Ordinal)) return c;
        // An id is selected, but no cat in the state's list carries it; callers treat this like no
        // selection.
        return null;
    }

    /// <summary>Closes the bag and hands the item over to the decor mode, where the player picks the spot.</summary>
    public void Place(string key)
    {
        var hud = Hud;
        // Closing comes before the interaction check, so the bag closes even when there is nothing
        // to hand the item to.
        hud.Close();
        if (Game.Interaction is not { } ix) return;
        // the decor tray opens on the item's kind, so its tile is there to see
        if (hud.R.Item(key) is { } def) hud.Panels.Get<DecorTray>().Category = def.kind.ToString();
        // The tray's category and the item are both set by the time decor mode is switched on, so
        // the mode starts with the choice already made.
        ix.ChooseItem(key);
        ix.SetMode(Mode.Decor);
    }

    /// <summary>Demo runner: opens the bag (never closes it) on a tab with an item chosen.</summary>
    public void Demo(int filter, string? item)
    {
        // Sets the filter directly, not through Choose, so the scroll position stays. An earlier
        // search text also stays and still narrows the list.
        bagFilter = filter;
        bagItem = item;
        Hud.Open(HudWindow.Bag);
    }

    // ---------------------------------------------------------------- kept texts

    readonly Dictionary<int, string> levels = [], plainCounts = [];
    /// <summary>
    /// Display names by key, asked for by each visible tile on each pass.
    /// </summary>
    readonly Dictionary<string, string> names = new(StringComparer.Ordinal);
    string? emptyFor;
    int emptyCount = -1;
    string emptyKit = "", emptyPlain = "";

    string Name(string key)
    {
        if (!names.TryGetValue(key, out var n))
        {
            // Past 512 entries the whole table is emptied and fills again from the keys being
            // drawn, which bounds its size without tracking age.
            if (names.Count > 512) names.Clear();
            names[key] = n = Bag.Name(Hud.R, key);
        }
        return n;
    }

    /// <summary>
    /// Holds −1 for keys that are not tools, so those too are parsed only once.
    /// </summary>
    readonly Dictionary<string, int> toolLevels = new(StringComparer.Ordinal);

    /// <summary>A tool key's level, -1 for any other key; kept, since parsing a key makes strings every pass.</summary>
    int ToolLevel(string key)
    {
        if (toolLevels.TryGetValue(key, out int level)) return level;
        if (toolLevels.Count > 512) toolLevels.Clear();
        // Level 0 would still mark a tool, as callers test for 0 or more; only −1 means the key
        // did not parse.
        return toolLevels[key] = Bag.TryParseTool(key, out _, out level) ? level : -1;
    }

    string Level(int level)
    {
        // Gives "nv3" for level 3, made once per level.
        if (!levels.TryGetValue(level, out var s)) levels[level] = s = "nv" + level.ToString(CultureInfo.InvariantCulture);
        return s;
    }

    string PlainCount(int n)
    {
        if (!plainCounts.TryGetValue(n, out var s))
        {
            // Counts can take many values, so this table is bounded like the names.
            if (plainCounts.Count > 512) plainCounts.Clear();
            plainCounts[n] = s = "×" + HudNumbers.FormatWhole(n);
        }
        return s;
    }

    /// <summary>
    /// The count is the number of entries in the filtered list, not of pieces: three sorts with 40
    /// pieces in all read as "3 cosas".
    /// </summary>
    void EmptyTexts(int count)
    {
        // emptyFor serves only as a flag here: null until the texts have been built once.
        if (emptyCount == count && emptyFor is not null) return;
        emptyCount = count;
        emptyFor = "";
        string n = count.ToString(CultureInfo.InvariantCulture);
        emptyKit = n + " cosas en el bolso.\nElige una para ver qué hacer con ella.";
        emptyPlain = n + " cosas. Elige una para ver qué hacer con ella.";
    }

    // the card's texts for one key, its count, the selected cat and the state, made when one of them changes
    sealed class CardTexts
    {
        public string? key;
        /// <summary>
        /// Starting at −1, with a null key, makes the first call build the texts, since no real key
        /// and count match.
        /// </summary>
        public int count = -1, version = -1;
        public string? cat;
        public string name = "", countText = "", title = "";
        public Kind kind;
        /// <summary>
        /// Set for consumables and null for other kinds; the drawing code reads it only in the
        /// Consumable branch.
        /// </summary>
        public ConsumableDef? food;
        /// <summary>
        /// Icon rows are drawn by the kit card; the plain card shows plainText instead, so a new
        /// fact has to be added to both.
        /// </summary>
        public readonly List<(string icon, string text)> rows = [];
        public string plainText = "";
        public string giveText = "", equipText = "", plainGive = "", plainEquip = "";
    }

    /// <summary>
    /// One object is reused for whichever key is chosen, so a returned card holds good only until
    /// the next call with other arguments.
    /// </summary>
    readonly CardTexts card = new();

    CardTexts Card(string key, int count, CatInstance? cat)
    {
        var hud = Hud;
        int version = hud.StateVersion;
        // The version is part of the test because names, rules and cat data can change while key,
        // count and cat id stay the same.
        if (card.key == key && card.count == count && card.version == version && string.Equals(card.cat, cat?.id, StringComparison.Ordinal)) return card;
        var r = hud.R;
        var f = Hud.StationSpanish;
        card.key = key;
        card.count = count;
        card.version = version;
        card.cat = cat?.id;
        card.name = Name(key);
        card.countText = "×" + HudNumbers.FormatWhole(count);
        card.title = card.name + " ×" + HudNumbers.FormatWhole(count);
        card.kind = KindOf(key);
        card.food = r.Consumable(key);
        // The rows must be emptied here, as the object still holds those of the previous key.
        card.rows.Clear();
        card.plainText = "";
        string catName = cat is null ? "" : Collection.DisplayName(r, cat);
        card.giveText = cat is null ? "Dar a un gato" : "Dar a " + catName;
        // The plain look does not disable its button when no cat is selected, so the caption
        // itself asks for one; the kit look greys the button and puts the hint in its tip.
        card.plainGive = cat is null ? "Elige antes un gato de la casa" : "Dar a " + catName;
        card.equipText = cat is null ? "Equipar" : "Equipar a " + catName;
        card.plainEquip = cat is null ? "Elige antes un gato (casa o libro)" : "Equipar a " + catName;
        switch (card.kind)
        {
            case Kind.Consumable:
            {
                // Not null here: KindOf answers Consumable only when the rules have an entry for
                // the key.
                var c = card.food!;
                string hours = string.Format(f, "{0} horas", c.hours);
                switch (c.kind)
                {
                    // An explorer's consumable gets no hours row, as its effect is tied to the
                    // next expedition.
                    case ConsumableKind.Explorer:
                        card.rows.Add(("map", "Menos riesgo en la próxima expedición"));
                        card.plainText = "Para la próxima expedición: menos riesgo";
                        break;
                    case ConsumableKind.House:
                        card.rows.Add(("house", string.Format(f, "+{0:P0} de velocidad para toda la casa", c.speed)));
                        card.rows.Add(("clock", hours));
                        card.plainText = string.Format(f, "+{0:P0} para toda la casa, {1} h", c.speed, c.hours);
                        break;
                    // Covers meals and all remaining kinds; anything that is not a Meal is worded
                    // as a drink.
                    default:
                        // The P0 format multiplies by 100, so a speed of 0.15 reads as 15 per
                        // cent. With no speed gain the hours are left out as well.
                        if (c.speed > 0)
                        {
                            card.rows.Add((c.kind == ConsumableKind.Meal ? "feed" : "drop", string.Format(f, "+{0:P0} de velocidad", c.speed)));
                            card.rows.Add(("clock", hours));
                            card.plainText = string.Format(f, "{0}: +{1:P0} de velocidad, {2} h", c.kind == ConsumableKind.Meal ? "Comida" : "Bebida", c.speed, c.hours);
                        }
                        else
                        {
                            card.rows.Add(("feed", "Comida, sin buff"));
                            card.plainText = "Comida sin buff";
                        }
                        break;
                }
                break;
            }
            case Kind.Tool:
            {
                // The result can be ignored, since KindOf has already parsed this key as a tool;
                // the call is repeated for the profession and level.
                Bag.TryParseTool(key, out var p, out int level);
                // The tool's level gives a skill, and the skill gives the speed factor shown with
                // two decimals.
                int skill = Economy.SkillForTool(r, level);
                double speed = Economy.Speed(r, skill);
                string label = LocalBackend.ProfessionLabel(p);
                card.rows.Add(("job", string.Format(f, "{0}: habilidad {1}", label, skill)));
                card.rows.Add(("upgrade", string.Format(f, "Velocidad ×{0:0.00}", speed)));
                card.rows.Add(("lock", "No se vende en Steam"));
                card.plainText = string.Format(f, "Sube la habilidad de {0} a {1} (velocidad ×{2:0.00}). No se vende en Steam.", label, skill, speed);
                break;
            }
            case Kind.Furniture:
                card.rows.Add(("roller", "Decoración para colocar en una habitación"));
                card.plainText = "Decoración para colocar en una habitación";
                break;
            case Kind.Blueprint:
                card.rows.Add(("hammer", "El constructor fabrica la herramienta con este plano"));
                card.rows.Add(("market", "Se vende en el mercado de jugadores"));
                card.plainText = "El constructor fabrica esta herramienta con el plano y materiales (llega con el crafteo). Se puede vender en el mercado de jugadores.";
                break;
            default:
                card.rows.Add(("sack", "Material para construir, craftear y entregar encargos"));
                card.plainText = "Material para construir, craftear y entregar encargos.";
                break;
        }
        // Added after the switch so that it closes the rows of any kind. A value of 0 or less adds
        // nothing.
        int value = Bag.Value(r, key);
        if (value > 0) card.rows.Add(("coins", string.Format(f, "Valor {0} cookies", value)));
        return card;
    }

    // ---------------------------------------------------------------- drawing

    public override void Draw(GuiSystem gui, GuiRect content) => BagContent(gui, content);

    public void BagContent(GuiSystem gui, GuiRect r)
    {
        var hud = Hud;
        // Called first, since the styles used below, such as button, small and label, are read
        // from the hud.
        hud.Styles();
        bool kit = hud.HasKit;
        float x = r.X, y = r.Y, w = r.Width, h = r.Height;

        // tabs
        for (int i = 0; i < Tabs.Length; i++)
        {
            // Maps tab 0 to −1 (all) and tabs 1 to 3 to categories 0 to 2.
            int value = i - 1;
            bool on = bagFilter == value;
            if (kit)
            {
                // Pressing the tab that is already on does nothing, so the scroll position is not
                // lost.
                if (hud.KitTab(new GuiRect(x + 184 * i, y - 4, 178, 40), on, Tabs[i].Icon, Tabs[i].Label) && !on) Choose(value);
            }
            else if (gui.Toggle(new GuiRect(x + 146 * i, y, 140, 30), on, Tabs[i].Label, hud.button) != on && !on) Choose(value);
        }

        // the search field
        float sx = x + 4 * (kit ? 184 : 146);
        if (kit)
        {
            var field = new GuiRect(sx + 16, y - 2, 300, 36);
            // The name applies to the next control drawn, so this call has to stay directly before
            // the text field; the focus test below depends on it.
            gui.SetNextControlName(SearchField);
            bagSearch = gui.TextField(field, bagSearch, SearchLength) ?? "";
            // The placeholder shows only while the field is both empty and unfocused, so it
            // disappears as soon as the player clicks in.
            if (bagSearch.Length == 0 && gui.GetNameOfFocusedControl() != SearchField)
                gui.Label(new GuiRect(field.X + 44, field.Y, 200, 36), "Buscar…", hud.Inked(hud.KitLabel(HudType.Caption, hud.BodyFont), Hud.Ink.WithAlpha(0.45f)));
        }
        else
        {
            gui.Label(new GuiRect(sx + 20, y + 4, 70, 24), "Buscar:", hud.small);
            gui.SetNextControlName(SearchField);
            bagSearch = gui.TextField(new GuiRect(sx + 86, y, 240, 28), bagSearch, SearchLength) ?? "";
        }

        // Asked for after the tabs and the search field, so a change made in this pass already
        // shows in the grid below.
        var list = Shown();
        // The 440 is a card of 420 and a gap of 20: at a width of 1400 the grid gets 960 and the
        // card starts at 980.
        float gw = w - 440;
        Grid(gui, list, new GuiRect(x, y + 42, gw, h - 42), kit);

        var area = new GuiRect(x + gw + 20, y + 42, w - gw - 20, h - 42);
        if (kit) BagCard(gui, area, list.Count);
        else PlainCard(gui, area, list.Count);
    }

    void Choose(int filter)
    {
        // The scroll goes back to the top because the new list may be much shorter than the old
        // position.
        bagFilter = filter;
        bagScroll = default;
    }

    /// <summary>How much larger than 112 the kit tiles are drawn: as large as lets the whole list show in the area, at most 1.4 times.</summary>
    public static float GridScale(float width, float height, int count)
    {
        // An empty list keeps scale 1, as there is nothing to fit.
        if (count <= 0) return 1;
        // Tries the largest scale first and goes down by 0.1. In an area of 900 × 600, 12 items
        // fit at 1.4 (4 columns, 3 rows, about 563 high), while 20 items fit only at 1.1 (6
        // columns, 4 rows, about 590 high).
        for (float g = 1.4f; g > 1; g -= 0.1f)
        {
            // 20 is kept free at the side as in the grid's scroll content, and one gap is added
            // back because the last column needs none after it.
            int cols = Math.Max(1, (int)((width - 20 + (Pitch - Tile) * g) / (Pitch * g)));
            // The integer division comes first and rounds the rows up; reordering the product
            // would count fractions of a row.
            if ((count + cols - 1) / cols * Pitch * g <= height) return g;
        }
        // Even at full size the list does not fit, so the grid scrolls.
        return 1;
    }

    void Grid(GuiSystem gui, List<(string key, int count)> list, GuiRect area, bool kit)
    {
        var hud = Hud;
        hud.AddUiRect(area);
        // the kit grid grows its tiles while the whole bag still shows at once, so a short bag fills its window
        float g = kit ? GridScale(area.Width, area.Height, list.Count) : 1;
        float pitch = Pitch * g;
        // Must stay the same formula as in GridScale, or the scale chosen there could give another
        // number of rows here. At scale 1 it equals Columns: a width of 560 gives 550 / 134, so 4.
        int cols = kit ? Math.Max(1, (int)((area.Width - 20 + (Pitch - Tile) * g) / pitch)) : Columns(area.Width);
        // Rounded up; an empty list gives 0 rows, which makes last −1 below and skips the loop.
        int rows = (list.Count + cols - 1) / cols;
        // Tile positions from here on are relative to the scrolled content. The view must be
        // closed by EndScrollView, so the loop may not return early.
        bagScroll = hud.BeginTouchScrollView(area, bagScroll, new GuiRect(0, 0, area.Width - 20, pitch * rows));
        var e = gui.Event;
        var mouse = hud.HudMouse;
        // only the rows in view are drawn: a full bag costs what a screenful does
        int first = Math.Max(0, (int)(bagScroll.Y / pitch));
        // Both ends are clamped for short lists. Scrolled to 300 in a height of 600 with a pitch
        // of 134, rows 2 to 6 are drawn, including those partly in view.
        int last = Math.Min(rows - 1, (int)((bagScroll.Y + area.Height) / pitch));
        for (int row = first; row <= last; row++)
            for (int col = 0; col < cols; col++)
            {
                int i = row * cols + col;
                // Ends only the column loop; this happens in the last row when it is not full.
                if (i >= list.Count) break;
                var (key, count) = list[i];
                var t = new GuiRect(col * pitch, row * pitch, Tile * g, Tile * g);
                bool hovered = t.Contains(mouse);
                // The press is looked at before the tile's button or toggle is drawn, since that
                // control may take the event for itself.
                if (hovered && e.Type == EventType.MouseDown && e.Button == 0) hud.StartDrag(key, -1);
                bool on = string.Equals(key, bagItem, StringComparison.Ordinal);
                string? icon = hud.ItemIcon(key);
                bool hasIcon = hud.HasIcon(icon);
                int level = ToolLevel(key);
                bool tool = level >= 0;
                if (kit)
                {
                    hud.KitFrame(t, on ? "ui_slot_on" : "ui_slot");
                    // The frame above is the visible part and this button only catches the press.
                    // Pressing the chosen tile again keeps it chosen.
                    if (gui.Button(t, null, Invisible)) bagItem = key;
                    if (hasIcon)
                    {
                        hud.DrawIcon(new GuiRect(t.X + 34 * g, t.Y + 8 * g, 56 * g, 56 * g), icon);
                        // The text grows with the tile only up to 1.2, while the tile itself may
                        // reach 1.4.
                        hud.TileName(new GuiRect(t.X + 4 * g, t.Y + 66 * g, 116 * g, 54 * g), Name(key), MathF.Round(HudType.Caption * MathF.Min(g, 1.2f)));
                    }
                    else gui.Label(new GuiRect(t.X + 8, t.Y + 8, t.Width - 16, t.Height - 16), Name(key), HudType.Wrap(hud, TextRole.Caption, TextAnchor.MiddleCenter));
                    // In the kit look a single piece carries no badge; the plain look writes its
                    // count for 1 as well.
                    if (count > 1) hud.KitBadge(new GuiRect(t.XMax - 38 * g, t.Y + 6 * g, 34 * g, 30 * g), hud.Numbers.Whole(count));
                    if (tool) gui.Label(new GuiRect(t.X + 10 * g, t.Y + 6 * g, 60 * g, 22 * g), Level(level), hud.Inked(hud.numberSmall!, LevelInk));
                }
                else
                {
                    // A toggle would switch off on a second press; the test on the old state
                    // ignores that, so a tile can't be unchosen.
                    if (gui.Toggle(t, on, null, hud.paperButton) && !on) bagItem = key;
                    if (hasIcon) hud.DrawIcon(new GuiRect(t.X + 16, t.Y + 10, 80, 76), icon);
                    else gui.Label(new GuiRect(t.X + 6, t.Y + 8, 100, 76), Name(key), HudType.Wrap(hud, TextRole.Caption, TextAnchor.MiddleCenter));
                    gui.Label(new GuiRect(t.X + 8, t.Y + 84, 96, 24), PlainCount(count), hud.KitLabel(HudType.Caption, hud.BoldFont, TextAnchor.MiddleRight));
                    if (tool) gui.Label(new GuiRect(t.X + 8, t.Y + 84, 60, 24), Level(level), hud.Inked(hud.numberSmall!, LevelInk));
                }
                if (hovered) hud.tip = TileTip(key, count);
            }
        gui.EndScrollView();
    }

    /// <summary>
    /// Remembers one tip only, which is enough because it is asked for just for the tile under the
    /// mouse.
    /// </summary>
    string? tileTipKey;
    int tileTipCount;
    string tileTip = "";

    string TileTip(string key, int count)
    {
        if (tileTipKey == key && tileTipCount == count) return tileTip;
        var r = Hud.R;
        int value = Bag.Value(r, key);
        tileTipKey = key;
        tileTipCount = count;
        // The value is appended only from 1 up, so worthless things show count and category alone.
        return tileTip = Name(key) + " ×" + HudNumbers.FormatWhole(count) + " · " + CategoryWords[(int)Bag.Category(r, key)]
            + (value >= 1 ? ", valor " + HudNumbers.FormatWhole(value) : "");
    }

    /// <summary>The kit look's card: the chosen key's picture, name, count and category, what it is, and its buttons.</summary>
    public void BagCard(GuiSystem gui, GuiRect area, int count)
    {
        var hud = Hud;
        hud.KitFrame(area, "ui_card");
        float cx = area.X + 22, cy = area.Y + 20, cw = area.Width - 44;
        // The count comes from the state and not from the filtered list, so the card stays when a
        // tab or search hides its key.
        int n = bagItem is null ? 0 : Bag.Count(hud.S, bagItem);
        if (n <= 0)
        {
            if (hud.HasIcon("bag")) hud.DrawIcon(new GuiRect(cx + cw / 2 - 48, cy + 40, 96, 96), "bag", new Rgba(1, 1, 1, 0.5f));
            EmptyTexts(count);
            gui.Label(new GuiRect(cx, cy + 150, cw, 60), emptyKit, HudType.Wrap(hud, TextRole.Body, TextAnchor.UpperCenter));
            return;
        }
        // A count above 0 is only possible with a key chosen, so it can't be null here.
        string key = bagItem!;
        var cat = SelectedCat();
        var t = Card(key, n, cat);
        hud.KitFrame(new GuiRect(cx, cy, 132, 132), "ui_slot_on");
        string? icon = hud.ItemIcon(key);
        if (hud.HasIcon(icon)) hud.DrawIcon(new GuiRect(cx + 16, cy + 16, 100, 100), icon);
        HudType.Label(hud, new GuiRect(cx + 148, cy + 2, cw - 148, 64), t.name, TextRole.Heading, TextAnchor.MiddleLeft, hud.BoldFont);
        hud.KitBadge(new GuiRect(cx + 148, cy + 70, 64, 40), t.countText);
        int category = (int)Bag.Category(hud.R, key);
        var chip = new GuiRect(cx + 222, cy + 72, 150, 36);
        hud.KitFrame(chip, "ui_tooltip");
        hud.DrawIcon(new GuiRect(chip.X + 10, chip.Y + 5, 26, 26), CategoryIcons[category]);
        gui.Label(new GuiRect(chip.X + 42, chip.Y, 104, 36), CategoryNames[category], HudType.Style(hud, TextRole.Caption));

        // DrawIconRow moves y down by reference, so after the loop it marks the end of the rows;
        // column only gives the left edge and width.
        float y = cy + 154;
        var column = new GuiRect(cx, 0, cw, 0);
        foreach (var (rowIcon, text) in t.rows) hud.DrawIconRow(ref y, column, rowIcon, text);

        // Buttons normally start 252 above the card's foot, and lower when the rows reach further,
        // so the two don't overlap.
        float top = MathF.Max(y + 10, area.Y + area.Height - 252);
        int k = 0;
        // Each call takes the next place in the stack, 58 apart, so it must be called only for a
        // button that is really drawn.
        GuiRect Next() => new(cx, top + 58 * k++, cw, 50);
        // Blueprints and materials have no case here: their card shows the rows and no buttons.
        switch (t.kind)
        {
            case Kind.Consumable:
            {
                var food = t.food!;
                if (hud.KitButton(Next(), hud.Act("to_bar", "plus"), "A la barra", "Ponerlo en la barra de abajo (o arrástralo)", true, "ui_button_primary"))
                    ToHotbar(key, "bag");
                // Pantry.Holds is tested before Next() runs, so a food the feeders don't take
                // leaves no hole in the stack. A press offers the whole stock n, and the backend's
                // message is shown whatever the outcome.
                if (Pantry.Holds(hud.R, key) && hud.KitButton(Next(), hud.Act("to_feeder", "feed"), "A los comederos", "Llenar los comederos con todo lo que tengas"))
                    hud.Toast(Game.Backend.MoveToPantry(key, n).message, "pot");
                if (food.kind == ConsumableKind.House)
                {
                    // Serves the house as a whole, so no cat id is passed and no selected cat is
                    // needed.
                    if (hud.KitButton(Next(), hud.Act("use", "house"), "Servir en la casa"))
                        hud.Toast(Game.Backend.UseConsumable(key, null!).message, "house");
                }
                else if (hud.KitButton(Next(), hud.Act("give_cat", "pet"), t.giveText, cat is null ? "Elige antes un gato de la casa" : null, cat is not null) && cat?.id is { } catId)
                    hud.Toast(Game.Backend.UseConsumable(key, catId).message, "pet");
                break;
            }
            case Kind.Tool:
                // Enabled only with a selected cat; the pattern after the press also supplies the
                // id the backend needs.
                if (hud.KitButton(Next(), hud.Act("equip", "tools"), t.equipText, cat is null ? "Elige antes un gato (casa o libro)" : null, cat is not null, "ui_button_primary")
                    && cat?.id is { } toolCat)
                    hud.Toast(Game.Backend.EquipTool(toolCat, key).message, "tools");
                break;
            case Kind.Furniture:
                if (hud.KitButton(Next(), hud.Act("place", "roller"), "Colocar", "Elegir dónde ponerlo en la casa", true, "ui_button_primary")) Place(key);
                break;
        }
    }

    /// <summary>The plain look's card: the same offers as text buttons.</summary>
    public void PlainCard(GuiSystem gui, GuiRect area, int count)
    {
        var hud = Hud;
        float x = area.X, y = area.Y, w = area.Width;
        int n = bagItem is null ? 0 : Bag.Count(hud.S, bagItem);
        if (n <= 0)
        {
            EmptyTexts(count);
            gui.Label(new GuiRect(x, y, w, 60), emptyPlain, hud.label);
            return;
        }
        string key = bagItem!;
        var cat = SelectedCat();
        var t = Card(key, n, cat);
        gui.Label(new GuiRect(x, y, w, 28), t.title, hud.title);
        y += 40;
        string? icon = hud.ItemIcon(key);
        if (hud.HasIcon(icon))
        {
            hud.DrawIcon(new GuiRect(x, y, 128, 128), icon);
            y += 140;
        }
        // The first button sits 34 below the text line; b then moves down by 40 for each button
        // drawn, so a missing feeder button leaves no gap.
        float b = y + 34;
        switch (t.kind)
        {
            case Kind.Consumable:
            {
                gui.Label(new GuiRect(x, y, w, 24), t.plainText, hud.label);
                if (gui.Button(new GuiRect(x, b, w, 32), "Poner en la barra (o arrástralo)", hud.button)) ToHotbar(key, null);
                b += 40;
                if (Pantry.Holds(hud.R, key))
                {
                    if (gui.Button(new GuiRect(x, b, w, 32), "Llenar los comederos", hud.button)) hud.Toast(Game.Backend.MoveToPantry(key, n).message);
                    b += 40;
                }
                // House consumables need no cat. For the others, a press without a selected cat
                // does nothing, as the caption is then the request to choose one.
                if (t.food!.kind == ConsumableKind.House)
                {
                    if (gui.Button(new GuiRect(x, b, w, 32), "Servir en la casa", hud.button)) hud.Toast(Game.Backend.UseConsumable(key, null!).message);
                }
                else if (gui.Button(new GuiRect(x, b, w, 32), t.plainGive, hud.button) && cat?.id is { } catId)
                    hud.Toast(Game.Backend.UseConsumable(key, catId).message);
                break;
            }
            case Kind.Tool:
                // The tool text gets twice the height of the other lines, so its button is placed
                // at y + 56 instead of at b.
                gui.Label(new GuiRect(x, y, w, 48), t.plainText, hud.label);
                if (gui.Button(new GuiRect(x, y + 56, w, 32), t.plainEquip, hud.button) && cat?.id is { } toolCat)
                    hud.Toast(Game.Backend.EquipTool(toolCat, key).message);
                break;
            case Kind.Furniture:
                gui.Label(new GuiRect(x, y, w, 24), t.plainText, hud.label);
                if (gui.Button(new GuiRect(x, b, w, 32), "Colocar", hud.button)) Place(key);
                break;
            // Blueprints and materials: a text and no action.
            default:
                gui.Label(new GuiRect(x, y, w, 60), t.plainText, hud.label);
                break;
        }
    }
}

// The bag as the interface's facade calls it.
public sealed partial class Hud
{
    BagWindow BagView => Windows.Get<BagWindow>();

    /// <summary>Demo runner: the bag open on a tab (−1 all, else a category) with an item chosen.</summary>
    internal void DemoBag(int filter, string? item) => BagView.Demo(filter, item);

    /// <summary>An action icon: "act_" + the action when there is one, else the fallback.</summary>
    public string Act(string id, string fallback)
    {
        string name = ActName(id);
        return HasIcon(name) ? name : fallback;
    }

    /// <summary>
    /// The joined names are kept so that drawing a button doesn't build a new string on each pass.
    /// </summary>
    readonly Dictionary<string, string> actNames = new(StringComparer.Ordinal);

    string ActName(string id)
    {
        if (!actNames.TryGetValue(id, out var s)) actNames[id] = s = "act_" + id;
        return s;
    }

    internal void AddUiRect(GuiRect r) => uiRects.Add(r);

    readonly Dictionary<string, string?> itemIcons = new(StringComparer.Ordinal);

    /// <summary><see cref="ItemIconId"/>, kept per key: grids ask it for every tile of every pass.</summary>
    public string? ItemIcon(string? key)
    {
        if (key is null) return null;
        // A key without an icon is stored with null and counts as found, so the lookup isn't
        // repeated for it.
        if (!itemIcons.TryGetValue(key, out var id))
        {
            if (itemIcons.Count > 1024) itemIcons.Clear();
            itemIcons[key] = id = ItemIconId(key);
        }
        return id;
    }

    /// <summary>
    /// A number that changes with the bag's keys and counts: the windows that show the bag make their texts again
    /// when it moves, also for edits that announce no change (the demo runner fills the bag directly).
    /// </summary>
    internal long BagSignature()
    {
        long h = 17;
        // A sum doesn't depend on the order in which the dictionary lists its keys. One more piece
        // of a key moves it by 1000003.
        foreach (var (key, count) in S.inventory) h += (long)StableHash.Of(key) * 31 + count * 1000003L;
        // Mixing in the number of keys also lets the size of the inventory count, not just the
        // sum.
        return h ^ S.inventory.Count;
    }
}
