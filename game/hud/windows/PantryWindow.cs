using System.Globalization;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The pantry: how the feeders are stocked, the food in them by speed with a way back to the bag, the automatic
/// kibble switch, twenty kibble to buy, and shortcuts that empty each meal of the bag into the feeders. One look,
/// with or without the kit art.
/// </summary>
public sealed class PantryWindow : FeatureWindow
{
    public override HudWindow Id => HudWindow.Pantry;

    public System.Numerics.Vector2 pantryScroll;

    public const int MaxShortcuts = 6, KibbleBatch = 20, KibbleFallbackPrice = 5;
    public const float RowPitch = 48;
    public const string Help = "Arrastra comida de la barra a un comedero para llenarlo. Los gatos comen lo mejor que haya y beben en el bebedero (si el agua está pagada). Sin comida dos veces seguidas, se cansan.";
    public const string Empty = "<color=#b8352a>Vacía</color>";

    /// <summary>One food in the feeders: its key, servings and the row's text.</summary>
    public readonly record struct Row(string key, int servings, string text);

    /// <summary>Everything the window shows, made again only when the state changes.</summary>
    public sealed class Texts
    {
        public string header = "";
        public readonly List<Row> rows = [];
        public readonly List<(string key, int count, string text)> shortcuts = [];
        public string auto = "", autoNote = "", kibble = "";
    }

    readonly Texts texts = new();
    (int version, long bag, RulesData? rules, GameState? state) textsFor = (-1, 0, null, null);

    /// <summary>The price shown for twenty kibble: the rules' kibble price, or 5 cookies a unit without one.</summary>
    public static int KibblePrice(RulesData r) => KibbleBatch * (r.Consumable("kibble")?.shopCookies ?? KibbleFallbackPrice);

    /// <summary>A contents row: name, servings, meal or drink, its speed or "sin buff"; a key the rules lack keeps its key as the name and reads as food.</summary>
    public static string RowText(RulesData r, string key, int servings)
    {
        var c = r.Consumable(key);
        var f = Hud.StationSpanish;
        string kind = c is null || c.kind == ConsumableKind.Meal ? "comida" : "bebida";
        double speed = c?.speed ?? 0;
        string buff = speed > 0 ? string.Format(f, "+{0:P0}", speed) : "sin buff";
        return string.Format(f, "{0} ×{1} · {2} {3}", c?.name ?? key, servings, kind, buff);
    }

    /// <summary>The window's texts for a state.</summary>
    public static Texts Make(RulesData r, GameState s, Texts? into = null)
    {
        var t = into ?? new Texts();
        var f = Hud.StationSpanish;
        int feeders = 0;
        foreach (var _ in Pantry.Feeders(r, s)) feeders++;
        int working = 0;
        foreach (var c in s.cats)
            if (Food.AtWork(s, c)) working++;
        t.header = string.Format(f, "Comederos: {0}/{1} raciones en {2} comederos · {3} gatos trabajando comen y beben cada {4} h",
            Pantry.Total(s), Pantry.Capacity(r, s), feeders, working, r.economy?.mealHours ?? 0);
        t.rows.Clear();
        foreach (var (key, servings) in Pantry.Contents(s)) t.rows.Add(new Row(key, servings, RowText(r, key, servings)));
        // fastest first; a stable sort keeps the feeders' order between equals
        var sorted = t.rows.OrderByDescending(row => r.Consumable(row.key)?.speed ?? 0).ToList();
        t.rows.Clear();
        t.rows.AddRange(sorted);
        t.shortcuts.Clear();
        foreach (var (key, count) in s.inventory.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            if (t.shortcuts.Count >= MaxShortcuts) break;
            if (count <= 0 || !Pantry.Holds(r, key)) continue;
            t.shortcuts.Add((key, count, string.Format(f, "{0} ×{1} → comederos", Bag.Name(r, key), count)));
        }
        t.auto = s.autoKibble ? "Compra automática de croquetas: SÍ" : "Compra automática de croquetas: NO";
        t.autoNote = string.Format(f, "Compra {0} croquetas cuando hay menos comidas que gatos trabajando.", r.economy?.autoKibbleBatch ?? 0);
        t.kibble = string.Format(f, "Comprar 20 croquetas ({0} cookies)", KibblePrice(r));
        return t;
    }

    Texts Current()
    {
        var hud = Hud;
        int version = hud.StateVersion;
        long bag = hud.BagSignature();
        if (textsFor.version != version || textsFor.bag != bag || !ReferenceEquals(textsFor.rules, hud.R) || !ReferenceEquals(textsFor.state, hud.S))
        {
            Make(hud.R, hud.S, texts);
            textsFor = (version, bag, hud.R, hud.S);
        }
        return texts;
    }

    public override void Draw(GuiSystem gui, GuiRect content) => PantryContent(gui, content);

    public void PantryContent(GuiSystem gui, GuiRect r)
    {
        var hud = Hud;
        hud.Styles();
        var t = Current();
        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        var body = HudType.Sized(hud.label!, TextRole.Body);
        var caption = HudType.Sized(hud.small!, TextRole.Caption);
        var button = HudType.Sized(hud.button!, TextRole.Body);
        var smallButton = HudType.Sized(hud.smallButton!, TextRole.Caption);
        gui.Label(new GuiRect(x, y, w, 62), t.header, HudType.Sized(hud.bold!, TextRole.Body));
        gui.Label(new GuiRect(x, y + 64, w, 60), Help, caption);

        const float top = 132;
        var area = new GuiRect(x, y + top, 640, h - top - 10);
        hud.AddUiRect(area);
        int n = t.rows.Count;
        pantryScroll = hud.BeginTouchScrollView(area, pantryScroll, new GuiRect(0, 0, 620, RowPitch * Math.Max(1, n)));
        if (n == 0) gui.Label(new GuiRect(0, 0, 640, 40), Empty, HudType.Sized(hud.rich!, TextRole.Body));
        int first = Math.Max(0, (int)(pantryScroll.Y / RowPitch));
        int last = Math.Min(n - 1, (int)((pantryScroll.Y + area.Height) / RowPitch));
        for (int i = first; i <= last; i++)
        {
            var row = t.rows[i];
            gui.Box(new GuiRect(0, RowPitch * i, 616, RowPitch - 4), null);
            gui.Label(new GuiRect(10, RowPitch * i + 6, 456, RowPitch - 14), row.text, body);
            if (gui.Button(new GuiRect(476, RowPitch * i + 5, 134, RowPitch - 14), "Al bolso", smallButton))
                hud.Toast(Game.Backend.TakeFromPantry(row.key, row.servings).message);
        }
        gui.EndScrollView();

        float rx = x + 664, rw = w - 664, ry = y + top;
        if (gui.Button(new GuiRect(rx, ry, rw, 44), t.auto, button))
            hud.Toast(Game.Backend.SetAutoKibble(!hud.S.autoKibble).message);
        gui.Label(new GuiRect(rx, ry + 50, rw, 58), t.autoNote, caption);
        if (gui.Button(new GuiRect(rx, ry + 114, rw, 44), t.kibble, button))
            hud.Toast(Game.Backend.BuyItem("kibble", KibbleBatch).message);
        gui.Label(new GuiRect(rx, ry + 168, rw, 30), "Del bolso a los comederos:", caption);
        for (int k = 0; k < t.shortcuts.Count; k++)
        {
            var (key, count, text) = t.shortcuts[k];
            if (gui.Button(new GuiRect(rx, ry + 202 + 44 * k, rw, 38), text, smallButton))
                hud.Toast(Game.Backend.MoveToPantry(key, count).message);
        }
    }
}
