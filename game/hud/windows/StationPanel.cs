using System.Globalization;
using System.Numerics;
using System.Text;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The selected station: its level bubble over the house and the tall panel at the right edge with the worker, the
/// profession's block, the craft queue, the tier filter and the recipe list. The texts come from the state once per
/// change (and per tier) and are kept, so a steady pass only draws; the list draws only the rows it shows.
/// </summary>
public sealed class StationPanel : HudPanel
{
    /// <summary>The recipe tier filter: 0 every tier, 1 to 3 one; shared by every station, kept across selections.</summary>
    int stationTier;
    /// <summary>The recipe list's scroll.</summary>
    Vector2 recipeScroll;
    /// <summary>Per station: until when (unscaled seconds) its slow causes hold, and the causes.</summary>
    readonly Dictionary<string, (double until, SlowCause cause)> slowCache = new(StringComparer.Ordinal);
    /// <summary>The slow warning's tooltip for each set of causes.</summary>
    public static readonly string[] SlowTips = MakeSlowTips();

    public const float StationPanelWidth = 460, RecipeRowHeight = 78;

    // the panel's styles without their padding above and below, for texts of several lines in rows sized to them
    readonly Dictionary<GuiStyle, GuiStyle> tight = [];
    GuiStyle Tight(GuiStyle style)
    {
        if (tight.TryGetValue(style, out var t)) return t;
        t = Hud.Copy(style, style.Name + " tight");
        t.Padding = new RectOffset(style.Padding.Left, style.Padding.Right, 0, 0);
        tight[style] = t;
        return t;
    }
    /// <summary>The height the recipe list had when the panel last drew (tests read it).</summary>
    internal float RecipeArea { get; private set; }

    /// <summary>A panel shorter than this (canvas units) lays its header out tighter, so its recipes keep room.</summary>
    public const float CompactBelow = 700;
    const string SinGato = "<color=#b8352a>Sin gato: arrastra uno hasta aquí</color>";
    static readonly Rgba RunningGreen = new(0.4f, 0.85f, 0.45f, 1), WaitingGrey = new(0.6f, 0.6f, 0.6f, 1);
    static readonly string[] TierNames = ["Todas", "Grado 1", "Grado 2", "Grado 3"];
    static readonly string[] CancelAnchors = ["station.cancel.0", "station.cancel.1", "station.cancel.2", "station.cancel.3", "station.cancel.4", "station.cancel.5"];

    /// <summary>The slow warning's texts by the value of the causes: the words of the set flags joined with " · ".</summary>
    public static string[] MakeSlowTips()
    {
        var tips = new string[16];
        tips[0] = "";
        string[] words = ["Cansado", "Sucio", "Faltan cosas en la sala", "Casa sucia"];
        for (int v = 1; v < 16; v++)
        {
            var sb = new StringBuilder();
            for (int bit = 0; bit < 4; bit++)
            {
                if ((v & (1 << bit)) == 0) continue;
                if (sb.Length > 0) sb.Append(" · ");
                sb.Append(words[bit]);
            }
            tips[v] = sb.ToString();
        }
        return tips;
    }

    /// <summary>What a profession's station is mainly for, and what else it makes.</summary>
    public static string MainUse(Profession p) => p switch
    {
        Profession.Worker => "Principal: produce galletas que se apilan en la mesa. Secundario: mapas y planos (mientras fabrica no produce cookies).",
        Profession.Builder => "Principal: construye los módulos en obra. Secundario: piezas, muebles y herramientas con plano.",
        Profession.Cook => "Principal: comida y bebida con buff. Secundario: platos grandes para encargos y la casa.",
        Profession.Cleaner => "Principal: limpia la casa y gana cookies. Secundario: recicla los desechos que trae el explorador.",
        _ => "Principal: expediciones por recursos. Secundario: equipo de viaje.",
    };

    /// <summary>Demo runner: the station panel's tier, the list back at its top.</summary>
    internal void DemoStationTier(int tier)
    {
        stationTier = Math.Clamp(tier, 0, 3);
        recipeScroll = Vector2.Zero;
    }

    // ---------------------------------------------------------------- the cached texts

    /// <summary>One recipe row as shown.</summary>
    sealed class RecipeRow
    {
        public RecipeDef recipe = null!;
        public bool known, canQueue;
        public string? icon, reason, anchor;
        public string title = "", inputs = "", time = "";
        /// <summary>The title's size once measured: the caption, or the floor where the caption is too wide.</summary>
        public float titleSize;
    }

    /// <summary>One queue slot as shown: its label, the bar's share, whether it runs and whether it holds a job.</summary>
    struct QueueSlot
    {
        public string label;
        public float fraction;
        public bool running, job;
    }

    /// <summary>What the panel shows of one station, rebuilt when the state, the clock or the tier changes.</summary>
    sealed class StationTexts
    {
        public ItemInstance? station;
        public GameState? state;
        public int version = -1, tier = -1;
        public double hours = double.NaN;
        public ItemDef? def;
        public Profession profession;
        public CatInstance? cat;
        public string title = "", subtitle = "", worker = "", mainUse = "", block = "", queueHeading = "", hidden = "";
        public string bubbleCaption = "", bubbleTip = "";
        public bool cookOk;
        public string? cookReason;
        public QueueSlot[] slots = [];
        public int slotCount;
        public readonly List<RecipeRow> recipes = [];
        public readonly List<RecipeRow> spare = [];
    }

    readonly StationTexts stationCard = new();

    StationTexts StationCard(ItemInstance station)
    {
        var t = stationCard;
        int version = Hud.StateVersion;
        // the clock moves the queue's bars and the hours left without announcing a change
        if (ReferenceEquals(t.station, station) && ReferenceEquals(t.state, Hud.S) && t.version == version && t.tier == stationTier && t.hours == Hud.S.gameHours) return t;
        t.hours = Hud.S.gameHours;
        t.station = station;
        t.state = Hud.S;
        t.version = version;
        t.tier = stationTier;
        FillStationTexts(t, station);
        return t;
    }

    void FillStationTexts(StationTexts t, ItemInstance station)
    {
        var rules = Hud.R;
        var s = Hud.S;
        var culture = Hud.StationSpanish;
        var def = rules.ItemOf(station);
        t.def = def;
        var p = def?.profession ?? Profession.Explorer;
        t.profession = p;
        var cat = Crafting.CatAt(s, station);
        t.cat = cat;
        string level = station.level.ToString(culture);
        t.title = def?.name ?? station.def ?? "";
        var room = PlotLogic.FindItemModule(s, station.id, out _);
        t.subtitle = "Nv. " + level + " · " + (room is null ? "" : Hud.RoomName(room));
        t.bubbleCaption = "Nv. " + level + " · Mejorar";
        t.bubbleTip = "Mejorar " + (def?.name ?? "");
        if (cat is null) t.worker = SinGato;
        else
        {
            int tool = (int)p < cat.tools.Length ? cat.tools[(int)p] : 0;
            int skill = Economy.SkillForTool(rules, tool);
            double speed = Economy.Speed(rules, skill) * StationLevels.Speed(station.level);
            string state = cat.expedition is not null ? " · de expedición"
                : cat.injuredUntil > s.gameHours ? " · herido (" + Hud.Hours(cat.injuredUntil - s.gameHours) + ")" : "";
            t.worker = string.Format(culture, "{0} · habilidad {1} (×{2:0.00}) · {3} a la vez{4}",
                Collection.DisplayName(rules, cat), skill, speed, Crafting.Parallel(cat, p), state);
        }
        t.mainUse = MainUse(p);
        t.block = "";
        t.cookOk = false;
        switch (p)
        {
            case Profession.Worker:
                t.block = string.Format(culture, "Galletas: {0} / {1}", Math.Truncate(station.jar), Math.Truncate(StationLevels.JarCapacity(rules, s, station)))
                    + (Crafting.WorkerBusy(station) ? " · pausado" : "");
                break;
            case Profession.Builder:
                var site = Hud.FirstSite(s);
                t.block = site is null ? "Sin obras en curso"
                    : "Obra: " + (rules.Module(site.def)?.name ?? site.def ?? "") + " — faltan " + Hud.Hours(site.buildHoursLeft) + " de trabajo"
                      + (station.queue.Count > 0 ? " (este banco está fabricando)" : "");
                break;
            case Profession.Cook:
                var check = Crafting.CanCookByHand(rules, s, station);
                t.cookOk = check.ok;
                t.cookReason = check.reason;
                t.block = check.ok ? "Cocinar a mano el primer plato (listo al instante)" : "Cocinar a mano: " + check.reason;
                break;
            case Profession.Cleaner:
                t.block = string.Format(culture, "Manchas en la casa: {0} · limpieza {1:P0}", s.dirt.Count, Economy.Cleanliness(rules, s));
                break;
        }

        // the queue: every slot of the station's level, the first ones running
        int size = StationLevels.QueueSize(rules, station.level);
        t.queueHeading = string.Format(culture, "Cola ({0}/{1})", station.queue.Count, size);
        if (t.slots.Length < size) t.slots = new QueueSlot[size];
        t.slotCount = size;
        int active = Crafting.Parallel(cat, p);
        for (int i = 0; i < size; i++)
        {
            ref var slot = ref t.slots[i];
            if (i >= station.queue.Count)
            {
                slot = new QueueSlot { label = "(libre)" };
                continue;
            }
            var job = station.queue[i];
            var rc = rules.Recipe(job.recipe);
            double fraction = rc is null ? 0 : Math.Clamp(job.progress / Math.Max(1e-9, Crafting.JobHours(rules, s, rc)), 0, 1);
            slot = new QueueSlot
            {
                job = true,
                running = i < active,
                fraction = (float)fraction,
                label = string.Format(culture, "{0} — {1:P0}", rc?.name ?? "", fraction) + (i < active ? "" : " (en espera)"),
            };
        }

        // the recipes: the tier's own, the tools only with their plans, each group in the rules' order
        t.spare.AddRange(t.recipes);
        t.recipes.Clear();
        int hidden = 0;
        for (int pass = 0; pass < 2; pass++)
            foreach (var rc in Crafting.ForStation(rules, p))
            {
                if (stationTier != 0 && rc.tier != stationTier) continue;
                bool tool = IsToolRecipe(rc);
                if (tool != (pass == 1)) continue;
                if (tool && !HasBlueprint(s, rc))
                {
                    hidden++;
                    continue;
                }
                t.recipes.Add(RecipeRowFor(t, station, rc));
            }
        t.hidden = hidden > 0 ? string.Format(culture, "+{0} herramientas: aparecen cuando tienes su plano (lo dibuja la oficina)", hidden) : "";
    }

    RecipeRow RecipeRowFor(StationTexts t, ItemInstance station, RecipeDef rc)
    {
        var rules = Hud.R;
        var s = Hud.S;
        var culture = Hud.StationSpanish;
        RecipeRow row;
        if (t.spare.Count > 0)
        {
            row = t.spare[^1];
            t.spare.RemoveAt(t.spare.Count - 1);
        }
        else row = new RecipeRow();
        row.recipe = rc;
        row.anchor = "station.make." + rc.id;
        row.known = Crafting.Known(s, rc);
        if (!row.known)
        {
            row.title = string.Format(culture, "<color=#8a7f86>T{0} · {1} — por descubrir en expediciones</color>", rc.tier, rc.name);
            row.inputs = "";
            row.icon = null;
            row.canQueue = false;
            row.reason = null;
            return row;
        }
        string? icon = Hud.ItemIconId(rc.output);
        row.icon = Hud.HasIcon(icon) ? icon : null;
        row.title = string.Format(culture, "<b>T{0} · {1}</b>", rc.tier, rc.name);
        row.time = Hud.Hours(Crafting.JobHours(rules, s, rc));
        var sb = new StringBuilder();
        foreach (var (key, need) in rc.inputs)
        {
            if (sb.Length > 0) sb.Append(" + ");
            int have = Bag.Count(s, key);
            sb.Append(string.Format(culture, "<color={0}>{1} {2} ({3})</color>", have < need ? "#b8352a" : "#2f7d32", need, Bag.Name(rules, key), have));
        }
        row.inputs = sb.ToString();
        var check = Crafting.CanQueue(rules, s, station, rc);
        row.canQueue = check.ok;
        row.reason = check.reason;
        return row;
    }

    static bool IsToolRecipe(RecipeDef rc) => rc.output is { } o && o.StartsWith("tool_", StringComparison.Ordinal);

    /// <summary>
    /// Whether the bag holds the plan a tool recipe asks for: its first input that is a plan. A tool recipe that asks
    /// for no plan needs none, and is listed as any other.
    /// </summary>
    public static bool HasBlueprint(GameState s, RecipeDef rc)
    {
        foreach (var key in rc.inputs.Keys)
            if (key.StartsWith(Bag.BlueprintPrefix, StringComparison.Ordinal)) return Bag.Count(s, key) > 0;
        return true;
    }

    /// <summary>The recipes the selected station's panel lists at the current tier, in their order (tests and the demo read it).</summary>
    public IReadOnlyList<RecipeDef> StationRecipes(ItemInstance station)
    {
        var t = StationCard(station);
        var list = new List<RecipeDef>(t.recipes.Count);
        foreach (var row in t.recipes) list.Add(row.recipe);
        return list;
    }

    // ---------------------------------------------------------------- the level bubble

    /// <summary>The level badge over the selected station, left of the panel; a press opens its upgrade window.</summary>
    public void SelectedStationLevelBubble(ItemInstance station)
    {
        Hud.Probe(nameof(SelectedStationLevelBubble));
        if (GuiSystem.Current is not { } gui || Game.House is not { } house || Game.Rig?.Camera is not { } cam) return;
        if (house.ItemTransform(station.id) is not { } node) return;
        var def = Hud.R.ItemOf(station);
        if (!Hud.WorldToCanvas(cam, node.Position + new Vector3(0, (def?.h ?? 1) + 0.7f, 0), out var at)) return;
        var r = LevelBubbleRect(at, Hud.vw, Hud.vh);
        if (r is not { } b) return;
        Hud.Styles();
        var t = StationCard(station);
        Hud.uiRects.Add(b);
        // it belongs to the station the panel shows: cards and guides keep off it as off the panel
        Hud.Space.Take(FreeSpace.Rank.Panel, "station level", b);
        Hud.MockBox(b, Hud.Cream, Hud.Ink, 2, 0.16f * b.Height);
        Hud.StationLevelBadge(new GuiRect(b.X + 6, b.Y + 3, 44, 46), station.level, 24, false);
        gui.Label(new GuiRect(b.X + 58, b.Y, 146, 52), t.bubbleCaption, Hud.KitLabel(18, Hud.TitleFont));
        if (Hud.Hovered(b)) Hud.tip = t.bubbleTip;
        Hud.Anchor("station.level", b);
        if (gui.Button(b, null, Hud.invisible) && station.id is not null) Hud.OpenStationUpgrade(station.id);
    }

    /// <summary>
    /// Where the level bubble goes for a projected point (canvas units): 208 × 52 centred above it, kept on the
    /// canvas; none when it would reach under the station panel.
    /// </summary>
    public static GuiRect? LevelBubbleRect(Vector2 at, float canvasWidth, float canvasHeight)
    {
        float x = Hud.Clamp(at.X - 104, 8, canvasWidth - 220);
        float y = Hud.Clamp(at.Y - 50, 76, canvasHeight - 70);
        if (x + 208 > canvasWidth - 480) return null;
        return new GuiRect(x, y, 208, 52);
    }

    // ---------------------------------------------------------------- the panel

    /// <summary>The panel's rect: a tall column at the right edge, under the explorer tracker.</summary>
    public GuiRect StationPanelRect => new(Hud.vw - 470, 70 + Hud.TrackerHeight, StationPanelWidth, Hud.vh - 230 - Hud.TrackerHeight);

    /// <summary>The selected station's panel: header, worker, the profession's block, the queue, the tiers and the recipes.</summary>
    public void Draw(ModuleInstance room, ItemInstance station)
    {
        Hud.Probe(nameof(StationPanel));
        if (GuiSystem.Current is not { } gui) return;
        Hud.Styles();
        var t = StationCard(station);
        var panel = Hud.WindowPanel(StationPanelRect);
        Hud.Space.Take(FreeSpace.Rank.Panel, "side panel", panel);
        Hud.Anchor("station.panel", panel);
        if (Hud.CloseButton(new GuiRect(panel.XMax - 40, panel.Y + 2, 32, 32), "Cerrar"))
        {
            Game.Selection?.ClearSelection();
            return;
        }
        float x = panel.X + 26, top = panel.Y + 38, w = panel.Width - 52;
        bool visiting = Hud.Visiting;

        Hud.StationLevelBadge(new GuiRect(x, top + 2, 52, 60), station.level, 26, false);
        HudType.Label(Hud, new GuiRect(x + 64, top - 2, w - 118, 36), t.title, TextRole.Heading);
        HudType.Label(Hud, new GuiRect(x + 64, top + 32, w - 118, 26), t.subtitle, TextRole.Caption, TextAnchor.MiddleLeft, Hud.BoldFont);
        if (Hud.IconButton(new GuiRect(x + w - 48, top, 46, 46), "upgrade", "Mejorar esta mesa", false, true, Hud.Accent.Butter) && station.id is not null)
            Hud.OpenStationUpgrade(station.id);
        if (Hud.KitButton(new GuiRect(x + 64, top + 60, 220, 38), "upgrade", "Mejorar", "Invierte galletas y materiales", true, "ui_button_primary") && station.id is not null)
            Hud.OpenStationUpgrade(station.id);
        // no padding above and below: the use line may take three lines of its box
        var caption = HudType.Sized(Tight(Hud.small!), TextRole.Caption);
        var richCaption = HudType.Sized(Hud.rich!, TextRole.Caption);
        gui.Label(new GuiRect(x, top + 104, w, 28), t.worker, richCaption);
        // a short panel (a large interface) gives the recipes the room of the use line, which becomes the title's tooltip
        bool compact = panel.Height < CompactBelow;
        if (!compact) gui.Label(new GuiRect(x, top + 132, w, 86), t.mainUse, caption);
        else if (Hud.Hovered(new GuiRect(x + 64, top - 2, w - 118, 60))) Hud.tip = t.mainUse;
        float slotH = compact ? 26 : 30, slotPitch = compact ? 30 : 34;

        float y = top + (compact ? 136 : 222);
        switch (t.profession)
        {
            case Profession.Worker:
                HudType.Label(Hud, new GuiRect(x, y, w - 130, 36), t.block, TextRole.Body, TextAnchor.MiddleLeft, Hud.BoldFont);
                var collect = new GuiRect(x + w - 120, y, 120, 36);
                Hud.Anchor("station.collect", collect);
                if (Hud.KitButton(collect, "cookie", "Recoger", null, !visiting) && station.id is not null)
                {
                    Hud.CoinsFromGui(collect.Center);
                    Hud.Toast(Game.Backend.CollectJar(station.id).message);
                }
                y += 44;
                break;
            case Profession.Builder:
                gui.Label(new GuiRect(x, y, w, 30), t.block, caption);
                y += 34;
                break;
            case Profession.Cook:
                var cook = new GuiRect(x, y, w, 38);
                Hud.Anchor("station.cook", cook);
                if (!t.cookOk) Hud.RefusalPress(cook, t.cookReason);
                if (Hud.KitButton(cook, "pot", t.block, null, t.cookOk && !visiting) && station.id is not null)
                    Hud.OpenCooking(station.id);
                y += 44;
                break;
            case Profession.Cleaner:
                gui.Label(new GuiRect(x, y, w, 30), t.block, caption);
                y += 34;
                break;
            default:
                y = Hud.Panels.Get<ExpeditionPlanner>().Draw(x, y, w, t.cat);
                break;
        }

        // the craft queue
        gui.Label(new GuiRect(x, y, w, 30), t.queueHeading, HudType.Sized(Hud.bold!, TextRole.Body));
        y += 32;
        for (int i = 0; i < t.slotCount; i++)
        {
            var slot = t.slots[i];
            var bar = new GuiRect(x, y, w - 40, slotH);
            Hud.MockBox(bar, Hud.WellCream, Hud.DividerTan, 1.5f, 8);
            if (slot.job)
            {
                if (slot.fraction > 0)
                    Hud.MockBox(new GuiRect(x, y, (w - 40) * slot.fraction, slotH), slot.running ? RunningGreen : WaitingGrey, null, 0, 8);
                HudType.Label(Hud, new GuiRect(x + 8, y, w - 84, slotH), slot.label, TextRole.Caption);
                if (slot.running) SlowWarning(new GuiRect(x + w - 68, y + slotH / 2 - 11, 22, 22), room, station, t.cat);
                var cancel = new GuiRect(x + w - 32, y + slotH / 2 - 14, 28, 28);
                if (i < CancelAnchors.Length) Hud.Anchor(CancelAnchors[i], cancel);
                if (Hud.CloseButton(cancel, "Cancelar trabajo") && station.id is not null && !visiting)
                    Hud.Toast(Game.Backend.CancelJob(station.id, i).message);
            }
            else HudType.Label(Hud, new GuiRect(x + 8, y, w - 56, slotH), slot.label, TextRole.Caption, TextAnchor.MiddleLeft, null, false);
            y += slotPitch;
        }

        // the tier filter
        for (int k = 0; k < 4; k++)
        {
            bool on = stationTier == k;
            if (gui.Toggle(new GuiRect(x + 106 * k, y + 4, 100, 32), on, TierNames[k], HudType.Sized(on ? Hud.paperOn! : Hud.smallButton!, TextRole.Caption)) && !on)
            {
                stationTier = k;
                recipeScroll = Vector2.Zero;
            }
        }
        y += 42;

        // the recipes
        if (t.hidden.Length > 0)
        {
            // one line, a size smaller when it must, cut with "…" at the least, the whole text as the tooltip
            var line = new GuiRect(x, y, w, 28);
            var (size, shown) = Hud.FitText(t.hidden, Hud.BodyFont, HudType.Caption, HudType.Floor, w);
            gui.Label(line, shown, Hud.KitLabel(size, Hud.BodyFont));
            if (!ReferenceEquals(shown, t.hidden) && Hud.Hovered(line)) Hud.tip = t.hidden;
            y += 30;
        }
        RecipeArea = MathF.Max(0, panel.YMax - 8 - y);
        RecipeList(gui, t, station, new GuiRect(x, y, w, RecipeArea), visiting);
    }

    void RecipeList(GuiSystem gui, StationTexts t, ItemInstance station, GuiRect area, bool visiting)
    {
        float w = area.Width;
        int n = t.recipes.Count;
        recipeScroll = Hud.BeginTouchScrollView(area, recipeScroll, new GuiRect(0, 0, w - 20, RecipeRowHeight * n));
        // only the rows in view are drawn: a long list costs what a screenful does
        int first = Math.Max(0, (int)(recipeScroll.Y / RecipeRowHeight));
        int last = Math.Min(n - 1, (int)((recipeScroll.Y + area.Height) / RecipeRowHeight));
        for (int k = first; k <= last; k++)
        {
            var row = t.recipes[k];
            float y = RecipeRowHeight * k;
            Hud.MockBox(new GuiRect(0, y, w - 22, RecipeRowHeight - 4), row.known ? Hud.CardCream : Hud.WellCream, Hud.DividerTan, 1.5f, 10);
            if (!row.known)
            {
                gui.Label(new GuiRect(10, y + 6, w - 44, RecipeRowHeight - 16), row.title, HudType.Sized(Hud.rich!, TextRole.Caption));
                continue;
            }
            float tx = 8;
            if (row.icon is not null)
            {
                Hud.DrawIcon(new GuiRect(6, y + 13, 46, 46), row.icon);
                tx = 54;
            }
            var titleBox = new GuiRect(tx, y + 1, w - 128 - tx, 28);
            if (row.titleSize == 0)
                row.titleSize = Hud.TextWidth(row.title, RichLine(HudType.Caption)) <= titleBox.Width ? HudType.Caption : HudType.Floor;
            gui.Label(titleBox, row.title, RichLine(row.titleSize));
            gui.Label(new GuiRect(tx, y + 27, w - 128 - tx, 46), row.inputs, RichFloor());
            // how long a job takes, under its button, so the name keeps the line
            gui.Label(new GuiRect(w - 120, y + 50, 96, 24), row.time, Hud.KitLabel(HudType.Floor, Hud.BoldFont, TextAnchor.MiddleCenter));
            var make = new GuiRect(w - 120, y + 12, 96, 36);
            Hud.Anchor(row.anchor!, make);
            if (!row.canQueue) Hud.RefusalPress(make, row.reason);
            if (Hud.KitButton(make, null, "Fabricar", null, row.canQueue && !visiting) && station.id is not null && row.recipe.id is not null)
                Hud.Toast(Game.Backend.QueueRecipe(station.id, row.recipe.id).message);
        }
        gui.EndScrollView();
    }

    GuiStyle? richFloor;
    readonly Dictionary<float, GuiStyle> richLines = [];

    // a recipe's name: the rich label on one line
    GuiStyle RichLine(float size)
    {
        if (richLines.TryGetValue(size, out var s)) return s;
        s = Hud.Copy(Hud.rich!, "rich line");
        s.FontSize = size;
        s.WordWrap = false;
        return richLines[size] = s;
    }

    // a recipe's inputs: the rich label at the type scale's floor, two lines in a row
    GuiStyle RichFloor()
    {
        if (richFloor is { } s) return s;
        s = Hud.Copy(Hud.rich!, "rich floor");
        s.FontSize = HudType.Floor;
        return richFloor = s;
    }

    // ---------------------------------------------------------------- the slow warning

    /// <summary>
    /// The warning icon of a station whose cat works slowly, its causes as the tooltip; nothing without a cat. The
    /// causes are asked again at most four times a second per station.
    /// </summary>
    internal void SlowWarning(GuiRect r, ModuleInstance room, ItemInstance station, CatInstance? cat)
    {
        if (cat is null || station.id is null) return;
        var cause = SlowCauseOf(room, station, cat, Hud.Now);
        if (cause == SlowCause.None) return;
        Hud.DrawIcon(r, "warning", new Rgba(0.85f, 0.45f, 0.2f, 1));
        if (Hud.Hovered(r)) Hud.tip = SlowTips[(int)cause & 15];
        Hud.Anchor("station.slow", r);
    }

    /// <summary>The slow causes kept for a station, and until when (tests read it).</summary>
    internal (double until, SlowCause cause) SlowCached(string stationId) => slowCache[stationId];

    /// <summary>The station's slow causes at a time (unscaled seconds): the cached ones while they hold, else asked and kept 0.25 s.</summary>
    internal SlowCause SlowCauseOf(ModuleInstance room, ItemInstance station, CatInstance cat, double now)
    {
        if (slowCache.TryGetValue(station.id!, out var hit) && hit.until > now) return hit.cause;
        var cause = Crafting.SlowReasons(Hud.R, Hud.S, room, cat);
        slowCache[station.id!] = (now + 0.25, cause);
        return cause;
    }
}
