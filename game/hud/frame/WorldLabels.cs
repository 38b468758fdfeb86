using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The interface over the 3D house: the progress of rooms being built or upgraded, the speech and needs bubbles,
/// a repair button on each breakdown, a lock on each locked door, labels over working stations when the camera is
/// near and a caption under each ceiling. A label that would land on the interface, a toast or an earlier label is
/// left out, so a crowded house stays readable.
/// </summary>
public sealed class WorldLabels : HudPanel
{
    /// <summary>Station labels show only nearer than this camera distance.</summary>
    public const float StationLabelDistance = 40;

    internal WorldLabels() { }

    /// <summary>The rects of the labels placed in this GUI event (the needs bubble reserves its own here too).</summary>
    public IReadOnlyList<GuiRect> Placed => labelRects;

    /// <summary>Reserves a rect drawn over the house, so no later label lands on it.</summary>
    internal void Reserve(GuiRect r) => labelRects.Add(r);

    // tests start from no label placed
    internal void ClearPlaced() => labelRects.Clear();

    // the bubble a size up and a little larger than the plan asks: at 1280 × 720 its 13 units were 9 pixels
    private GuiStyle? worldLabel;
    const float LabelGrow = 1.15f;

    /// <summary>A world label's rect of a width and height centred at (x, y) of its plan, grown for legibility and to hold its text.</summary>
    GuiRect LabelRect(float cx, float cy, float w, float h, string text)
    {
        w = MathF.Max(w * LabelGrow, Hud.TextWidth(text, worldLabel!) + 22);
        h *= LabelGrow;
        return new GuiRect(cx - w / 2, cy - h / 2, w, h);
    }

    private readonly Hud.LabelTexts upgradeTexts = new(), buildTexts = new(), stationTexts = new(), roomTexts = new();
    private readonly List<Breakdown> breakdownsShown = [];
    private readonly List<Vector3> doorSpots = [];
    // the rects of the labels placed in this GUI event
    private readonly List<GuiRect> labelRects = [];
    private readonly List<GuiRect> bubbleKeepOut = [];

    const string SpeechOwner = "speech bubble", LabelOwner = "world label";
    int labelsTaken;

    const string CableTip = "Cable roto: clic para arreglarlo (o espera al reciclador)";
    const string PipeTip = "Tubería rota: clic para arreglarlo (o espera al reciclador)";

    /// <summary>
    /// The right edge of the play area the labels may use: left of the station panel, the cat panel or the room
    /// panel while one of them is open, else the canvas's edge.
    /// </summary>
    public float FreeRight()
    {
        float vw = Hud.vw;
        if (Game.Selection is not { } ix) return vw;
        if (ix.SelectedStationId is not null) return vw - 480;
        if (ix.SelectedCatId is not null) return vw - (18 + 507 * Hud.MockToCanvas + 10);
        if (ix.SelectedModuleId is not null) return vw - 410;
        return vw;
    }

    /// <summary>
    /// Whether a label would collide: the rect grown by 4 against the toasts and the interface, the rect itself
    /// against the labels placed so far (touching edges do not collide). When it is free it is reserved.
    /// </summary>
    public bool LabelCovered(GuiRect r)
    {
        var hud = Hud;
        var grown = new GuiRect(r.X - 4, r.Y - 4, r.Width + 8, r.Height + 8);
        if (!hud.Space.IsFree(FreeSpace.Rank.Label, grown)) return true;
        // by index: a foreach over the read-only list would allocate its enumerator
        var shown = hud.Panels.Get<ToastStack>().Rects;
        for (int i = 0; i < shown.Count; i++)
            if (Hud.Overlap(grown, shown[i])) return true;
        foreach (var u in hud.uiRects)
            if (Hud.Overlap(grown, u)) return true;
        foreach (var l in labelRects)
            if (Hud.Overlap(r, l)) return true;
        labelRects.Add(r);
        hud.Space.Take(FreeSpace.Rank.Label, LabelOwner, r, labelsTaken++);
        return false;
    }

    /// <summary>Everything drawn over the house, while nothing is open over it and the rig has a camera.</summary>
    internal void Draw()
    {
        var hud = Hud;
        hud.Probe("WorldLabels");
        labelRects.Clear();
        labelsTaken = 0;
        if (GuiSystem.Current is not { } gui || hud.WindowOpen || Game.WorldInput.Blocked) return;
        if (Game.Rig is not { Camera: { } cam } rig || Game.House is not { } house) return;
        hud.Styles();
        if (worldLabel is null)
        {
            worldLabel = Hud.Copy(hud.bubble!, "world label");
            worldLabel.FontSize = 16;
            worldLabel.Padding = new RectOffset(8, 8, 1, 1);
        }
        var r = Game.Rules;
        var s = Game.State;
        float right = FreeRight();
        float dist = rig.Distance;

        bool builderWorking = BuilderWorking(r, s);
        foreach (var m in s.modules)
        {
            if (m.id is null) continue;
            if (m.upgradeHoursLeft > 0 && hud.WorldToCanvas(cam, house.RoomCenter(m), out var u) && u.X + 120 <= right)
            {
                long tenths = HudNumbers.Tenths(m.upgradeHoursLeft);
                if (!upgradeTexts.TryGet(m.id, m.roomLevel + 1, tenths, null, out var text))
                    text = upgradeTexts.Put(m.id, m.roomLevel + 1, tenths, null,
                        "Mejorando a nivel " + HudNumbers.FormatWhole(m.roomLevel + 1L) + ": " + HudNumbers.OneDecimal(tenths) + " h");
                var rect = LabelRect(u.X, u.Y - 27, 240, 26, text);
                labelRects.Add(rect);
                hud.Space.Take(FreeSpace.Rank.Label, LabelOwner, rect, labelsTaken++);
                gui.Box(rect, text, worldLabel);
            }
            if (m.buildHoursLeft > 0 && hud.WorldToCanvas(cam, house.RoomCenter(m), out var b))
            {
                long tenths = HudNumbers.Tenths(m.buildHoursLeft);
                long missing = builderWorking ? 0 : 1;
                if (!buildTexts.TryGet(m.id, tenths, missing, null, out var text))
                    text = buildTexts.Put(m.id, tenths, missing, null,
                        "En obra: " + HudNumbers.OneDecimal(tenths) + " h" + (builderWorking ? "" : " · falta constructor"));
                var rect = LabelRect(b.X, b.Y - 1, 220, 26, text);
                labelRects.Add(rect);
                hud.Space.Take(FreeSpace.Rank.Label, LabelOwner, rect, labelsTaken++);
                gui.Box(rect, text, worldLabel);
            }
        }

        if (Game.Bubbles is { } bubbles)
        {
            // the speech bubbles keep off the interface, whatever outranks them in the frame (the needs bubble and the
            // cat it shows included) and the labels so far; later labels and the toasts keep off them
            bubbleKeepOut.Clear();
            bubbleKeepOut.AddRange(hud.uiRects);
            var space = hud.Space;
            foreach (ref readonly var t in space.All)
                if (t.Rank < FreeSpace.Rank.Bubble && t.Layer == space.Layer) bubbleKeepOut.Add(t.Rect);
            bubbleKeepOut.AddRange(labelRects);
            bubbles.Draw(cam, hud.scale, right, dist, bubbleKeepOut);
            var said = bubbles.Rects;
            for (int i = 0; i < said.Count; i++)
            {
                labelRects.Add(said[i]);
                space.Take(FreeSpace.Rank.Bubble, SpeechOwner, said[i], i);
            }
            if (gui.IsRepaint) space.DropFrom(SpeechOwner, said.Count);
        }
        hud.Panels.Get<NeedsBubble>().Draw(cam, right);
        hud.Panels.Get<ItemBubble>().Draw(cam);

        BreakdownButtons(cam, house, right);
        if (!house.HasDoorLock) DoorLocks(cam, house, right);
        if (dist < StationLabelDistance) StationLabels(gui, cam, house, right);
        RoomLabels(gui, cam, house);
        if (gui.IsRepaint) hud.Space.DropFrom(LabelOwner, labelsTaken);
    }

    // some builder's bench has its cat there and able to work
    internal static bool BuilderWorking(RulesData r, GameState s)
    {
        foreach (var m in s.modules)
            foreach (var item in m.items)
                if (r.ItemOf(item) is { kind: ItemKind.Station, profession: Profession.Builder }
                    && Crafting.Present(s, Crafting.CatAt(s, item))) return true;
        return false;
    }

    // a round button on each breakdown; a press repairs it by hand and says how it went
    void BreakdownButtons(Camera cam, HouseView house, float right)
    {
        breakdownsShown.Clear();
        breakdownsShown.AddRange(Game.State.breakdowns);
        bool anchored = false;
        foreach (var b in breakdownsShown)
        {
            if (!Hud.WorldToCanvas(cam, house.BreakdownSpot(b) + new Vector3(0, 0.9f, 0), out var p) || p.X + 30 > right) continue;
            var rect = new GuiRect(p.X - 28, p.Y - 28, 56, 56);
            if (!anchored)
            {
                Hud.Anchor("breakdown", rect);
                anchored = true;
            }
            bool cable = b.kind == "cable";
            string icon = cable ? "alert_cable" : "alert_pipe";
            if (Hud.IconButton(rect, icon, cable ? CableTip : PipeTip, accent: Hud.Accent.Butter) && b.id is not null)
                Hud.Toast(Game.Backend.RepairBreakdown(b.id).message, icon);
        }
    }

    // a lock on each locked door, on a cream disc so it reads against the wood
    void DoorLocks(Camera cam, HouseView house, float right)
    {
        house.ClosedDoorSpots(doorSpots);
        if (doorSpots.Count == 0) return;
        var hud = Hud;
        string icon = hud.HasIcon("door_locked") ? "door_locked" : "lock";
        bool painted = hud.Icon(icon)?.Texture is not null;
        foreach (var at in doorSpots)
        {
            if (!hud.WorldToCanvas(cam, at, out var p) || p.X + 20 > right) continue;
            var r = new GuiRect(p.X - 18, p.Y - 18, 36, 36);
            if (painted)
            {
                hud.DrawIcon(r, icon);
                continue;
            }
            hud.RoundDisc(r, Hud.Accent.Cream, false, false, true);
            hud.DrawIcon(new GuiRect(r.X + 7, r.Y + 7, 22, 22), icon);
        }
    }

    /// <summary>
    /// What a station's label says: the jar of a worker's desk with nothing queued, else the first job's recipe,
    /// its progress and how many more wait; then the hyper boost's seconds while it runs. Empty for a station that
    /// shows none.
    /// </summary>
    public string StationLabel(ItemInstance item)
    {
        var r = Game.Rules;
        var S = Game.State;
        if (item.id is null || r.ItemOf(item) is not { kind: ItemKind.Station } def) return "";
        bool worker = def.profession == Profession.Worker;
        int queued = item.queue.Count;
        bool hyper = item.hyperSeconds > 0;
        if (!worker && queued == 0 && !hyper) return "";
        long hyperKey = hyper ? (long)Math.Min(item.hyperSeconds, 1e12) + 1 : 0;
        RecipeDef? recipe = null;
        long a;
        object? c = null;
        if (queued > 0)
        {
            var job = item.queue[0];
            recipe = r.Recipe(job.recipe);
            c = job.recipe;
            double share = recipe is null ? 0 : Math.Clamp(job.progress / Math.Max(1e-9, Crafting.JobHours(r, S, recipe)), 0, 1);
            a = -1 - (HudNumbers.WholePercent(share) * 100000L + Math.Min(queued, 99999));
        }
        else a = (long)Math.Clamp(Math.Truncate(item.jar), -1e15, 1e15);
        if (stationTexts.TryGet(item.id, a, hyperKey, c, out var text)) return text;
        string what = queued > 0
            ? recipe is null ? ""
                : (recipe.name ?? recipe.id) + " " + HudNumbers.FormatPercent(Math.Clamp(item.queue[0].progress / Math.Max(1e-9, Crafting.JobHours(r, S, recipe)), 0, 1))
                  + (queued > 1 ? " +" + HudNumbers.FormatWhole(queued - 1) : "")
            : worker ? "Galletas " + HudNumbers.FormatWhole(a) : "";
        if (hyper) what += "  HYPER " + HudNumbers.FormatWhole(hyperKey - 1) + " s";
        return stationTexts.Put(item.id, a, hyperKey, c, what);
    }

    void StationLabels(GuiSystem gui, Camera cam, HouseView house, float right)
    {
        var r = Game.Rules;
        var S = Game.State;
        foreach (var m in S.modules)
            foreach (var item in m.items)
            {
                if (r.ItemOf(item) is not { kind: ItemKind.Station } def) continue;
                if (def.profession != Profession.Worker && item.queue.Count == 0 && !(item.hyperSeconds > 0)) continue;
                if (house.ItemTransform(item.id) is not { } node) continue;
                if (!Hud.WorldToCanvas(cam, node.Position + new Vector3(0, 1.1f, 0), out var p) || p.X + 110 > right) continue;
                string text = StationLabel(item);
                var rect = LabelRect(p.X, p.Y - 11, 220, 22, text);
                if (LabelCovered(rect)) continue;
                gui.Box(rect, text, worldLabel);
                if (item.queue.Count > 0) Hud.Panels.Get<StationPanel>().SlowWarning(new GuiRect(rect.XMax - 22, rect.Y + (rect.Height - 20) / 2, 20, 20), m, item, Crafting.CatAt(S, item));
            }
    }

    /// <summary>
    /// A room's caption: "Escalera" or "Ascensor" for connectors, else the first word of its name, the cats in it
    /// over its room for cats and "SIN CONEXIÓN" when no way leads there from the lobby.
    /// </summary>
    public string RoomLabel(ModuleInstance m)
    {
        var r = Game.Rules;
        var S = Game.State;
        if (m.id is null) return "";
        if (Navigation.IsStairs(r, m)) return "Escalera";
        if (Navigation.IsConnector(r, m)) return "Ascensor";
        int cats = PlotLogic.CatsIn(S, m.id), room = PlotLogic.CatCapacity(r, m);
        bool unconnected = Hud.Unconnected(m);
        long a = cats * 2L + (unconnected ? 1 : 0);
        if (roomTexts.TryGet(m.id, a, room, m.def, out var text)) return text;
        var name = r.Module(m.def)?.name is { Length: > 0 } n ? n : m.def ?? "";
        int space = name.IndexOf(' ');
        if (space >= 0) name = name[..space];
        return roomTexts.Put(m.id, a, room, m.def,
            name + "  " + HudNumbers.FormatWhole(cats) + "/" + HudNumbers.FormatWhole(room) + (unconnected ? "  SIN CONEXIÓN" : ""));
    }

    void RoomLabels(GuiSystem gui, Camera cam, HouseView house)
    {
        float vw = Hud.vw;
        foreach (var m in Game.State.modules)
        {
            // a lift shaft is one module a level: one caption at its top names the whole shaft
            if (Navigation.IsElevator(Game.Rules, m) && Navigation.IsElevator(Game.Rules, PlotLogic.ModuleAt(Game.State, m.x, m.level + m.height))) continue;
            var at = house.FloorOrigin(m) + new Vector3(house.CellW * m.width / 2, house.LevelH * m.height - 0.5f, 0);
            if (!Hud.WorldToCanvas(cam, at, out var p)) continue;
            string text = RoomLabel(m);
            var rect = LabelRect(p.X, p.Y - 1, 180, 22, text);
            // a room half off the screen keeps its caption on it
            rect = new GuiRect(Hud.Clamp(rect.X, 4, vw - rect.Width - 4), rect.Y, rect.Width, rect.Height);
            if (LabelCovered(rect)) continue;
            gui.Box(rect, text, worldLabel);
        }
    }
}
