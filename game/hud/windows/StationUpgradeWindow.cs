using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The station upgrade window: a large centred window laid out on an 820 × 830 layout scaled to the canvas, with the
/// station's badge, name and profession and two tabs, the investment ("Mejora") and the ladder of the ten levels
/// ("Niveles"). It draws its own frame over the whole canvas.
/// </summary>
public sealed partial class StationUpgradeWindow : FeatureWindow
{
    public const float LayoutWidth = 820, LayoutHeight = 830;
    static readonly Rgba Mint = Hud.AccentColors[(int)Hud.Accent.Mint], Peach = Hud.AccentColors[(int)Hud.Accent.Peach];
    static readonly Rgba Lilac = Hud.AccentColors[(int)Hud.Accent.Lilac], Strawberry = Hud.AccentColors[(int)Hud.Accent.Strawberry];
    static readonly Rgba Ink = Hud.Ink, Cream = Hud.Cream, Gold = Hud.Gold, Green = Hud.UpgradeGreen;

    public override HudWindow Id => HudWindow.StationUpgrade;
    public override string? Title => null;
    public override WindowFrameKind FrameKind => WindowFrameKind.Own;
    public override WindowToasts Toasts => WindowToasts.Top;

    /// <summary>The station shown.</summary>
    public string? stationId;
    /// <summary>0 "Mejora", 1 "Niveles".</summary>
    public int tab;
    /// <summary>The investment step, an index of <see cref="Hud.InvestmentShares"/>; back to 1 whenever the window opens.</summary>
    public int chunk = 1;
    public Vector2 levelScroll;
    /// <summary>The layout's origin on the canvas and canvas units per layout unit, set each pass.</summary>
    public Vector2 origin;
    public float scale = 1;

    /// <summary>The layout's scale and origin on a canvas: as large as fits below the top bar, at most 1, centred.</summary>
    public static (float scale, Vector2 origin) Layout(float canvasWidth, float canvasHeight)
    {
        float k = MathF.Min(1, MathF.Min((canvasWidth - 24) / LayoutWidth, (canvasHeight - 96) / LayoutHeight));
        return (k, new Vector2((canvasWidth - LayoutWidth * k) / 2, (canvasHeight - 96 - LayoutHeight * k) / 2 + 72));
    }

    /// <summary>Opens the window on a station item; anything else is ignored.</summary>
    public void Open(string itemId)
    {
        PlotLogic.FindItemModule(Hud.S, itemId, out var item);
        if (!StationLevels.IsStation(Hud.R, item)) return;
        stationId = itemId;
        tab = 0;
        chunk = 1;
        levelScroll = Vector2.Zero;
        Hud.Open(HudWindow.StationUpgrade);
        (GuiSystem.Current ?? Game.App?.Gui)?.ClearFocus();
    }

    ItemInstance? Station()
    {
        PlotLogic.FindItemModule(Hud.S, stationId, out var item);
        return StationLevels.IsStation(Hud.R, item) ? item : null;
    }

    // ---------------------------------------------------------------- layout pieces

    /// <summary>A layout rect on the canvas (or in the current view's own units).</summary>
    public GuiRect U(float x, float y, float w, float h) => new(origin.X + scale * x, origin.Y + scale * y, scale * w, scale * h);

    /// <summary>A layout size set on the interface's type scale: its role's size, scaled with the window, never below the floor.</summary>
    float FontSize(float size) => MathF.Max(HudType.Floor, MathF.Round(scale * HudType.Size(RoleOf(size)), MidpointRounding.ToEven));

    /// <summary>The role a layout size stands for: a name, a heading or big number, running text, or a small fact.</summary>
    public static TextRole RoleOf(float size) => size >= 40 ? TextRole.Title : size >= 25 ? TextRole.Heading : size >= 20 ? TextRole.Body : TextRole.Caption;

    /// <summary>A label at a layout size, tinted by a colour (the cream face then) or in ink.</summary>
    public void Label(GuiRect r, string? text, float size, GuiFont? font, Rgba? colour = null, TextAnchor align = TextAnchor.MiddleLeft)
    {
        if (GuiSystem.Current is not { } gui) return;
        var style = Hud.KitLabel(FontSize(size), font ?? Hud.BoldFont, align, true, colour is not null);
        var before = gui.Color;
        if (colour is { } c) gui.Color = before * c;
        gui.Label(r, text, style);
        gui.Color = before;
    }

    /// <summary>A rounded box, its corners 0.16 of its height, rimmed when a rim colour is given (repaint only).</summary>
    public static void Box(GuiRect r, Rgba fill, Rgba? rim = null, float line = 2) => Hud.MockBox(r, fill, rim, line, 0.16f * r.Height);

    bool Hovered(GuiRect r) => r.Contains(Hud.HudMouse);

    bool Tab(GuiRect r, bool on, string text)
    {
        if (GuiSystem.Current is not { } gui) return false;
        if (!Hud.KitFrame(r, on ? "ui_tab_on" : "ui_tab_off")) Box(r, on ? Gold : Cream, Ink, 2);
        Label(r, text, 26, Hud.TitleFont, null, TextAnchor.MiddleCenter);
        return gui.Button(r, null, Invisible);
    }

    // ---------------------------------------------------------------- the window

    public override void Draw(GuiSystem gui, GuiRect content)
    {
        var hud = Hud;
        if (Station() is not { } station || hud.R.ItemOf(station) is not { } def)
        {
            hud.Close();
            return;
        }
        (scale, origin) = Layout(hud.vw, hud.vh);
        var window = hud.WindowPanel(U(0, 0, LayoutWidth, LayoutHeight));
        if (gui.IsRepaint) gui.DrawRect(U(18, 38, 784, 774), Rgba.Clear, 26 * scale, Mint, 4 * scale);
        hud.Space.Take(FreeSpace.Rank.Window, "window", window, backdrop: true);
        hud.Anchor("station.upgrade", window);
        if (hud.CloseButton(U(742, 46, 54, 54), "Cerrar (Esc)"))
        {
            hud.Close();
            return;
        }
        hud.StationLevelBadge(U(52, 63, 90, 94), station.level, MathF.Round(scale * 44, MidpointRounding.ToEven), true);
        Label(U(164, 63, 560, 60), def.name, 44, hud.TitleFont);
        Label(U(166, 123, 540, 36), Hud.StationProfession(def.profession ?? Profession.Explorer), 26, hud.BoldFont, Peach);
        if (Tab(U(48, 184, 356, 54), tab == 0, "Mejora")) tab = 0;
        if (Tab(U(416, 184, 356, 54), tab == 1, "Niveles")) tab = 1;
        if (tab == 0) Investment(station, def);
        else Ladder(station, def);
    }

    // ---------------------------------------------------------------- the ladder

    /// <summary>The title of a ladder row: the speed, then the level's steps in the queue and the look, and the tower of a worker desk.</summary>
    public static string LadderTitle(int level, bool worker)
    {
        string text = "×" + StationLevels.Speed(level).ToString("0.00", Hud.StationSpanish) + " velocidad";
        if (level is 4 or 8) text += " · +1 cola";
        if (level is 4 or 7) text += " · Nuevo aspecto";
        if (worker && level >= 2) text += " · Torre +10 %";
        return text;
    }

    readonly string[,] ladderTitles = new string[2, 11];
    readonly Dictionary<double, string> numbers = [];
    readonly Dictionary<int, string> times = [];

    string Number(double v)
    {
        if (!numbers.TryGetValue(v, out var s)) numbers[v] = s = Hud.StationNumber(v);
        return s;
    }

    string Times(int n)
    {
        if (!times.TryGetValue(n, out var s)) times[n] = s = "×" + n.ToString(Hud.StationSpanish);
        return s;
    }

    void Ladder(ItemInstance station, ItemDef def)
    {
        if (GuiSystem.Current is not { } gui) return;
        var hud = Hud;
        var rules = hud.R;
        Label(U(48, 248, 724, 40), "Cada nivel mejora esta mesa. Invierte galletas y reúne materiales.", 22, hud.BoldFont, null, TextAnchor.MiddleCenter);
        var saved = origin;
        var view = U(48, 300, 724, 480);
        levelScroll = hud.BeginTouchScrollView(view, levelScroll, new GuiRect(0, 0, 702 * scale, 1000 * scale));
        origin = Vector2.Zero;
        bool worker = def.profession == Profession.Worker;
        for (int level = 1; level <= StationLevels.Max; level++)
        {
            float y = (level - 1) * 100;
            bool current = level == station.level;
            Box(U(4, y + 4, 690, 90), Cream, current ? Mint : Lilac, current ? 4 : 1);
            hud.StationLevelBadge(U(16, y + 14, 54, 60), level, MathF.Round(scale * 26, MidpointRounding.ToEven), false);
            var title = ladderTitles[worker ? 1 : 0, level] ??= LadderTitle(level, worker);
            Label(U(82, y + 10, 570, 32), title, 18, hud.TitleFont);
            if (StationLevels.Cost(rules, level) is { } cost)
            {
                hud.DrawIcon(U(82, y + 48, 28, 28), "cookie");
                Label(U(116, y + 46, 110, 32), Number(cost.cookies), 21, hud.TitleFont);
                int k = 0;
                foreach (var (key, need) in cost.materials)
                {
                    float x = 246 + 108 * k++;
                    var icon = U(x, y + 45, 36, 36);
                    hud.DrawIcon(icon, Hud.ItemIconId(key));
                    Label(U(x + 40, y + 46, 54, 32), Times(need), 21, hud.TitleFont);
                    if (Hovered(icon)) hud.tip = hud.MaterialSource(key);
                }
            }
            else if (level == 1)
                Label(U(82, y + 46, 450, 30), "Nivel inicial · " + StationLevels.QueueSize(rules, 1).ToString(Hud.StationSpanish) + " trabajos en cola", 18, null);
            if (level < station.level)
            {
                var stamp = U(637, y + 42, 42, 42);
                if (hud.HasIcon("ui_check_stamp")) hud.DrawIcon(stamp, "ui_check_stamp");
                else
                {
                    Hud.MockBox(stamp, Green.WithAlpha(0.14f), Green, 2 * scale, stamp.Height / 2);
                    Label(stamp, "Listo", 16, hud.BoldFont, Green, TextAnchor.MiddleCenter);
                }
            }
        }
        origin = saved;
        gui.EndScrollView();
    }

    /// <summary>Demo runner: the tab shown, the ladder back at its top.</summary>
    internal void DemoTab(int which)
    {
        tab = which > 0 ? 1 : 0;
        levelScroll = Vector2.Zero;
    }
}

// The station upgrade as the interface's facade calls it, and the pieces the station views share.
public sealed partial class Hud
{
    /// <summary>Unscaled time of the last upgrade: the badges pop for 0.4 s after it.</summary>
    public float badgePopAt = -10;

    StationUpgradeWindow UpgradeWindow => Windows.Get<StationUpgradeWindow>();

    /// <summary>Opens the upgrade window of a station item.</summary>
    public void OpenStationUpgrade(string itemId) => UpgradeWindow.Open(itemId);

    /// <summary>Demo runner: the upgrade window's tab.</summary>
    internal void DemoStationUpgradeTab(int tab) => UpgradeWindow.DemoTab(tab);

    /// <summary>
    /// Raises the shown station a level through the backend, toasting its answer. On success the badges pop, the
    /// house is rebuilt when the station's look changes, and a puff rises from the station.
    /// </summary>
    public void UpgradeSelectedStation()
    {
        var w = UpgradeWindow;
        PlotLogic.FindItemModule(S, w.stationId, out var station);
        if (station?.id is null) return;
        int look = StationLevels.Look(station.level);
        var node = Game.House?.ItemTransform(station.id);
        var puffAt = node is null ? Vector3.Zero : node.Position + new Vector3(0, 1, 0);
        var r = Game.Backend.UpgradeStation(station.id);
        Toast(r.message);
        if (!r.ok) return;
        badgePopAt = (float)Now;
        if (StationLevels.Look(station.level) != look) Game.House?.ForceRebuild();
        if (node is not null) BreedingScene.Puff(Game, puffAt, 0.5f, 0.8f);
    }

    /// <summary>A station number: whole, with "." between thousands.</summary>
    public static string StationNumber(double value) => value.ToString("N0", StationSpanish);

    /// <summary>The profession's caption in the station views.</summary>
    public static string StationProfession(Profession p) => p switch
    {
        Profession.Worker => "Trabajador",
        Profession.Builder => "Constructor",
        Profession.Cook => "Cocinero",
        Profession.Cleaner => "Reciclador",
        _ => "Explorador",
    };

    readonly Dictionary<string, string> materialSources = new(StringComparer.Ordinal);

    /// <summary>Where a material comes from, on two lines: the station and recipe that make it, else the expedition areas that bring it.</summary>
    public string MaterialSource(string key)
    {
        if (materialSources.TryGetValue(key, out var hit)) return hit;
        var rules = R;
        string text;
        var recipe = rules.recipes.FirstOrDefault(rc => string.Equals(rc.output, key, StringComparison.Ordinal));
        if (recipe is not null)
        {
            var station = rules.items.FirstOrDefault(d => d.kind == ItemKind.Station && d.profession == recipe.station);
            string where = string.IsNullOrEmpty(station?.name) ? LocalBackend.ProfessionLabel(recipe.station) : station.name;
            text = Bag.Name(rules, key) + "\nSe fabrica en: " + where + " · " + recipe.name;
        }
        else
            text = Bag.Name(rules, key) + "\nExpediciones: "
                + string.Join(", ", rules.expeditions.areas.Where(a => a?.resources.Contains(key) == true).Select(a => a.name));
        materialSources[key] = text;
        return text;
    }
}
