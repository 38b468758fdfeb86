using System.Globalization;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The explorer station's block of the station panel: the level and gear of the next expedition with what it would
/// bring, the start, and the latest reports; while the cat is away, its trip's progress. Texts are kept per change of
/// the state, the level or the gear.
/// </summary>
public sealed class ExpeditionPlanner : HudPanel
{
    /// <summary>The next expedition's level, 1 to 10; shared by every explorer station.</summary>
    int expeditionLevel = 1;
    /// <summary>The gear chosen for the next expedition; emptied by every start.</summary>
    readonly HashSet<string> expeditionGear = new(StringComparer.Ordinal);
    int gearVersion;

    static readonly string[] ExpeditionLevelNames = ["Nv 1", "Nv 2", "Nv 3", "Nv 4", "Nv 5", "Nv 6", "Nv 7", "Nv 8", "Nv 9", "Nv 10"];
    static readonly Rgba TripLilac = new(0.55f, 0.4f, 0.9f, 1);

    /// <summary>The planner's texts for one cat, level and gear.</summary>
    sealed class PlannerTexts
    {
        public GameState? state;
        public CatInstance? cat;
        public int version = -1, level = -1, gear = -1;
        public double hours = double.NaN;
        public bool running, startOk;
        public string runningLine = "", summary = "", brings = "", start = "";
        public readonly List<(string key, string name, string count, bool held)> gearRows = [];
        public readonly List<string> log = [];
        public readonly List<string> sendGear = [];
    }

    readonly PlannerTexts planner = new();

    /// <summary>Demo runner: the planner's level and gear.</summary>
    internal void DemoExpedition(int level, string[]? gear)
    {
        expeditionLevel = level;
        expeditionGear.Clear();
        if (gear is not null)
            foreach (var key in gear)
                if (!string.IsNullOrEmpty(key)) expeditionGear.Add(key);
        gearVersion++;
    }

    /// <summary>The gear chosen for the next expedition (tests read it).</summary>
    internal IReadOnlySet<string> Gear => expeditionGear;

    /// <summary>The summary line the planner shows now for a cat (tests read it).</summary>
    public string ExpeditionSummary(CatInstance? cat) => PlannerCard(cat).summary;

    /// <summary>The start button's label and whether it is enabled, for a cat.</summary>
    public (string label, bool enabled) ExpeditionStart(CatInstance? cat)
    {
        var t = PlannerCard(cat);
        return (t.start, t.startOk);
    }

    PlannerTexts PlannerCard(CatInstance? cat)
    {
        var t = planner;
        int version = Hud.StateVersion;
        if (ReferenceEquals(t.state, Hud.S) && ReferenceEquals(t.cat, cat) && t.version == version && t.level == expeditionLevel && t.gear == gearVersion
            && t.hours == Hud.S.gameHours) return t;
        t.hours = Hud.S.gameHours;
        t.state = Hud.S;
        t.cat = cat;
        t.version = version;
        t.level = expeditionLevel;
        t.gear = gearVersion;
        FillPlanner(t, cat);
        return t;
    }

    void FillPlanner(PlannerTexts t, CatInstance? cat)
    {
        var rules = Hud.R;
        var s = Hud.S;
        var culture = Hud.StationSpanish;
        t.log.Clear();
        for (int i = 0; i < Math.Min(2, s.expeditionLog.Count); i++) t.log.Add("· " + s.expeditionLog[i]);
        t.running = cat?.expedition is not null;
        if (cat?.expedition is { } e)
        {
            var lvl = Expeditions.Level(rules, e.level);
            string area = Expeditions.Area(rules, lvl?.area)?.name ?? "";
            t.runningLine = string.Format(culture, "De expedición: nivel {0}, {1} — vuelve en {2}", e.level, area, Hud.Hours(e.endsAt - s.gameHours));
            return;
        }

        double risk = 1, loot = 1;
        t.sendGear.Clear();
        foreach (var key in expeditionGear)
        {
            if (Bag.Count(s, key) < 1) continue;
            t.sendGear.Add(key);
            if (Expeditions.Gear(rules, key) is { } g)
            {
                risk *= g.riskMultiplier;
                loot *= g.lootMultiplier;
            }
        }
        // the set's order is no order: sent in the rules' gear order
        t.sendGear.Sort((a, b) => GearIndex(rules, a).CompareTo(GearIndex(rules, b)));

        t.gearRows.Clear();
        foreach (var g in rules.expeditions.gear)
        {
            if (g?.item is not { } key) continue;
            int count = Bag.Count(s, key);
            t.gearRows.Add((key, Bag.Name(rules, key), "×" + count.ToString(culture), count >= 1));
        }

        var level = Expeditions.Level(rules, expeditionLevel);
        var areaDef = Expeditions.Area(rules, level?.area);
        var check = Expeditions.CanStart(rules, s, cat, expeditionLevel, t.sendGear);
        if (level is null || areaDef is null)
        {
            t.summary = "Nivel no disponible";
            t.brings = "";
            t.startOk = false;
            t.start = check.ok ? "Nivel no disponible" : check.reason ?? "";
            return;
        }
        int skill = cat is null ? 1 : Economy.SkillForTool(rules, (int)Profession.Explorer < cat.tools.Length ? cat.tools[(int)Profession.Explorer] : 0);
        double chance = Expeditions.Risk(rules, expeditionLevel, skill, risk);
        string map = Expeditions.MapFor(rules, expeditionLevel) is { } m
            ? string.Format(culture, "necesita {0} (tienes {1})", Bag.Name(rules, m).ToLower(culture), Bag.Count(s, m))
            : "sin mapa";
        int stationLevel = 1;
        if (cat?.stationId is { } sid && PlotLogic.FindItemModule(s, sid, out var table) is not null && table is not null) stationLevel = table.level;
        double hours = level.hours / StationLevels.Speed(stationLevel);
        t.summary = string.Format(culture, "{0}: {1}, ~{2} recursos, riesgo {3:P0}, {4}",
            areaDef.name, Hud.Hours(hours), ExpectedLoot(level.resources, loot), chance, map);
        t.brings = "Trae: " + string.Join(", ", areaDef.resources.Select(k => Bag.Name(rules, k)));
        t.startOk = check.ok;
        t.start = check.ok ? "Salir de expedición" : check.reason ?? "";
    }

    /// <summary>The resources a level is expected to bring with a loot factor: rounded to the nearest, halves to even.</summary>
    public static int ExpectedLoot(int resources, double lootMultiplier) => (int)Math.Round(resources * lootMultiplier, MidpointRounding.ToEven);

    static int GearIndex(RulesData rules, string key)
    {
        var list = rules.expeditions.gear;
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i]?.item, key, StringComparison.Ordinal)) return i;
        return int.MaxValue;
    }

    /// <summary>The planner in the panel's column at (x, y), w wide; answers the y below it.</summary>
    internal float Draw(float x, float y, float w, CatInstance? cat)
    {
        if (GuiSystem.Current is not { } gui) return y;
        var t = PlannerCard(cat);
        var s = Hud.S;
        float b = w / 5;
        if (t.running && cat?.expedition is { } e)
        {
            HudType.Label(Hud, new GuiRect(x, y, w, 22), t.runningLine, TextRole.Caption);
            var bar = new GuiRect(x, y + 24, w, 16);
            double span = e.endsAt - e.startedAt;
            float share = span > 0 ? Hud.Clamp01((float)((s.gameHours - e.startedAt) / span)) : 1;
            Hud.MockBox(bar, Hud.WellCream, Hud.Ink, 1.5f, 8);
            if (share > 0) Hud.MockBox(new GuiRect(bar.X, bar.Y, w * share, 16), TripLilac, null, 0, 8);
            return LastExpeditions(x, y + 48, w);
        }

        gui.Label(new GuiRect(x, y, w, 22), "Expedición", HudType.Sized(Hud.bold!, TextRole.Body));
        float a = y + 24;
        for (int n = 1; n <= 10; n++)
        {
            var r = new GuiRect(x + b * ((n - 1) % 5), a + 30 * ((n - 1) / 5), b - 4, 26);
            bool on = n == expeditionLevel;
            if (gui.Toggle(r, on, ExpeditionLevelNames[n - 1], on ? Hud.paperOn : Hud.smallButton) && !on) expeditionLevel = n;
        }
        HudType.Label(Hud, new GuiRect(x, a + 62, w, 42), t.summary, TextRole.Caption);
        // one line: cut with "…" when the area brings many things, the whole list as the tooltip
        var brings = new GuiRect(x, a + 104, w, 20);
        var (size, shown) = HudType.Fit(Hud, TextRole.Caption, t.brings, w);
        gui.Label(brings, shown, Hud.KitLabel(size, Hud.BodyFont));
        if (!ReferenceEquals(shown, t.brings) && Hud.Hovered(brings)) Hud.tip = t.brings;
        bool visiting = Hud.Visiting;
        for (int k = 0; k < t.gearRows.Count; k++)
        {
            var (key, name, count, held) = t.gearRows[k];
            bool on = held && expeditionGear.Contains(key);
            var r = new GuiRect(x + k * b, a + 126, b - 4, 40);
            bool before = gui.Enabled;
            gui.Enabled = before && held;
            bool now;
            if (held) now = gui.Toggle(r, on, null, on ? Hud.paperOn : Hud.smallButton);
            else
            {
                Hud.DisabledFace(r);
                now = false;
            }
            gui.Enabled = before;
            var (nameSize, nameShown) = HudType.Fit(Hud, TextRole.Caption, name, r.Width - 8);
            gui.Label(new GuiRect(r.X + 4, r.Y + 2, r.Width - 8, 20), nameShown, Hud.KitLabel(nameSize, Hud.BodyFont, TextAnchor.MiddleCenter, held));
            gui.Label(new GuiRect(r.X + 4, r.Y + 19, r.Width - 8, 18), count, Hud.KitLabel(HudType.Floor, Hud.BoldFont, TextAnchor.MiddleCenter, held));
            if (Hud.Hovered(r)) Hud.tip = name;
            if (now == on || !held) continue;
            if (now) expeditionGear.Add(key);
            else expeditionGear.Remove(key);
            gearVersion++;
        }
        var start = new GuiRect(x, a + 172, w, 32);
        Hud.Anchor("expedition.start", start);
        if (!t.startOk) Hud.RefusalPress(start, t.start);
        if (Hud.KitButton(start, "map", t.start, null, t.startOk && !visiting) && cat?.id is not null)
        {
            var gear = new List<string>(t.sendGear);
            var level = expeditionLevel;
            expeditionGear.Clear();
            gearVersion++;
            Hud.Toast(Game.Backend.StartExpedition(cat.id, level, gear).message);
        }
        return LastExpeditions(x, a + 210, w);
    }

    /// <summary>The two newest expedition reports from y; answers the y below them.</summary>
    float LastExpeditions(float x, float y, float w)
    {
        if (GuiSystem.Current is not { } gui) return y;
        var t = planner;
        for (int i = 0; i < t.log.Count; i++)
        {
            HudType.Label(Hud, new GuiRect(x, y, w, 40), t.log[i], TextRole.Caption);
            y += 40;
        }
        return y + 4;
    }
}
