using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// What needs attention without opening a window: the banner at the top for a visit or a sabotage, the alerts
// column at the left (problems and good news as icons with counts, a press opening what solves them) and the
// explorer tracker at the right.
public sealed partial class Hud
{
    public const int MaxAlerts = 9, MaxExplorers = 4;

    /// <summary>What a press on an alert does.</summary>
    public enum AlertAction { None, Pantry, Orders, Book, Build, FocusCable, FocusPipe }

    /// <summary>One alert of the column: its icon, the count on its badge (0: none), its tooltip and its press.</summary>
    public readonly record struct Alert(string Icon, int Count, string Text, AlertAction Action);

    /// <summary>The alerts of this GUI event in the order of the table (all of them; the column shows nine).</summary>
    public readonly List<Alert> alerts = [];
    GuiStyle? bannerTitle;

    // ---------------------------------------------------------------- facts kept while what they read stays

    // Some answers of the rules allocate (the rooms reached from the lobby, the rooms' needs, whether an order can
    // be delivered). They are asked again only when a cheap signature of what they read changes.
    GameState? factsOf;
    long factsFrame = -1;
    int connectionSig, needsSig, ordersSig, repairSig;
    readonly HashSet<string> unconnected = new(StringComparer.Ordinal);
    int bedless, otherNeeds, deliverable;
    string needLines = "";
    RepairStep? repairStep;

    /// <summary>Whether no way leads to the room from the lobby (as of this frame).</summary>
    public bool Unconnected(ModuleInstance m)
    {
        RefreshFacts();
        return m.id is not null && unconnected.Contains(m.id);
    }

    void RefreshFacts()
    {
        var s = S;
        long frame = Node is null ? -1 : Time.FrameCount;
        bool fresh = !ReferenceEquals(s, factsOf);
        if (!fresh && frame == factsFrame && frame >= 0) return;
        factsOf = s;
        factsFrame = frame;
        var r = R;

        int sig = ConnectionSignature(s);
        if (fresh || sig != connectionSig)
        {
            connectionSig = sig;
            unconnected.Clear();
            foreach (var m in Navigation.Unconnected(r, s))
                if (m.id is not null) unconnected.Add(m.id);
        }

        sig = NeedsSignature(r, s);
        if (fresh || sig != needsSig)
        {
            needsSig = sig;
            bedless = otherNeeds = 0;
            var lines = new List<string>();
            foreach (var m in s.modules)
                foreach (var need in Needs.Room(r, s, m).needs)
                {
                    if (need.uncovered <= 0) continue;
                    if (need.need == NeedKind.Energy)
                    {
                        bedless += need.uncovered;
                        continue;
                    }
                    otherNeeds += need.uncovered;
                    lines.Add(RoomName(m) + ": " + HudNumbers.FormatWhole(need.uncovered) + " sin " + Needs.Label(need.need));
                }
            needLines = string.Join("\n", lines.Take(6));
        }

        sig = OrdersSignature(s);
        if (fresh || sig != ordersSig)
        {
            ordersSig = sig;
            deliverable = 0;
            foreach (var o in s.orders)
                if (Orders.CanDeliver(s, o)) deliverable++;
        }

        sig = RepairSignature(r, s);
        if (fresh || sig != repairSig)
        {
            repairSig = sig;
            repairStep = Friends.RepairTask(r, s);
        }
    }

    // the rooms, their openness, portals, closed doors and the power: what decides which rooms the lobby reaches
    static int ConnectionSignature(GameState s)
    {
        var h = new HashCode();
        h.Add(s.modules.Count);
        foreach (var m in s.modules)
        {
            h.Add(m.id); h.Add(m.def); h.Add(m.x); h.Add(m.level); h.Add(m.width); h.Add(m.height); h.Add(m.buildHoursLeft <= 0);
            foreach (var item in m.items)
                if (item.link is not null) { h.Add(item.id); h.Add(item.def); h.Add(item.link); }
        }
        int doors = 0;
        foreach (var key in s.closedDoors) doors ^= StringComparer.Ordinal.GetHashCode(key);
        h.Add(doors); h.Add(s.closedDoors.Count); h.Add(s.servicesOn); h.Add(s.powerCut);
        return h.ToHashCode();
    }

    // the rooms' items (and full litter boxes) and where the cats are
    static int NeedsSignature(RulesData r, GameState s)
    {
        var h = new HashCode();
        foreach (var m in s.modules)
        {
            h.Add(m.id);
            h.Add(m.items.Count);
            foreach (var item in m.items) { h.Add(item.def); h.Add(Litter.IsFull(r, item)); }
        }
        foreach (var c in s.cats) h.Add(c.moduleId);
        return h.ToHashCode();
    }

    // the orders' lines and what the bag holds of each
    static int OrdersSignature(GameState s)
    {
        var h = new HashCode();
        foreach (var o in s.orders)
        {
            h.Add(o.lines.Count);
            foreach (var line in o.lines) { h.Add(line.item); h.Add(line.qty); h.Add(Bag.Count(s, line.item)); }
        }
        return h.ToHashCode();
    }

    // what the repair step of a sabotage says
    static int RepairSignature(RulesData r, GameState s)
    {
        if (s.attack is not { } a) return 0;
        var h = new HashCode();
        h.Add(a.kind); h.Add(a.by); h.Add(a.hidden.Count); h.Add(a.fedIds.Count); h.Add(a.stolenMeals);
        int spots = 0;
        foreach (var d in s.dirt) if (d.attack) spots++;
        h.Add(spots); h.Add(s.powerCut); h.Add(Math.Ceiling(s.fuseLeft)); h.Add(Pantry.Total(s)); h.Add(Pantry.Capacity(r, s));
        foreach (var c in s.cats) h.Add(c.moduleId);
        return h.ToHashCode() | 1;
    }

    // ---------------------------------------------------------------- room captions and breakdowns

    /// <summary>A room's caption: its name (or definition id), its column and its floor ("piso 1", "sótano 2").</summary>
    public string RoomName(ModuleInstance m) => RoomCaption(R, m);

    /// <summary>A room's caption under some rules.</summary>
    public static string RoomCaption(RulesData r, ModuleInstance m)
    {
        var name = r.Module(m.def)?.name is { Length: > 0 } n ? n : m.def ?? "";
        string floor = m.level >= 0 ? "piso " + HudNumbers.FormatWhole(m.level) : "sótano " + HudNumbers.FormatWhole(-(long)m.level);
        return name + " (" + HudNumbers.FormatWhole(m.x) + ", " + floor + ")";
    }

    /// <summary>Selects the room of the first breakdown of a kind ("cable" or "pipe") and frames it; nothing when there is none.</summary>
    public void FocusBreakdown(string kind)
    {
        foreach (var b in S.breakdowns)
        {
            if (b.kind != kind) continue;
            if (PlotLogic.Module(S, b.moduleId) is not { } m || Game.Interaction is not { } ix) return;
            ix.SelectModule(m.id);
            ix.FocusRoom();
            return;
        }
    }

    // ---------------------------------------------------------------- banners

    string? visitFor, visitText, attackFor, attackHeading;
    string? cardTextFor;
    float cardTextWidth, cardTextHeight;
    const string SabotageText = "La casa está paralizada: los gatos se esconden y las estaciones paran.";

    /// <summary>The banner: a visit's card with the way home, or a sabotage's with its repair step.</summary>
    void Banners()
    {
        Probe(nameof(Banners));
        bannerBottom = 0;
        if (GuiSystem.Current is null) return;
        if (Game.Visits?.VisitingFriend is { } friend)
        {
            if (!ReferenceEquals(visitFor, friend)) (visitFor, visitText) = (friend, "Estás en la casa de " + friend + " (solo mirar)");
            if (EventCard("house", "De visita", Ink, visitText!, null)) Game.Visits.ReturnHome();
            return;
        }
        if (S.attack is not { } attack) return;
        if (attackHeading is null || !ReferenceEquals(attackFor, attack.by)) (attackFor, attackHeading) = (attack.by, "¡Sabotaje de " + attack.by + "!");
        RefreshFacts();
        EventCard("warning", attackHeading, SabotageRed, SabotageText, repairStep);
    }

    /// <summary>
    /// One banner card at the top centre: the icon, the heading in its colour, the text, and below either the
    /// repair step's row or the "Volver a casa (Esc)" button; true when that button was pressed.
    /// </summary>
    public bool EventCard(string icon, string heading, Rgba headingColour, string text, RepairStep? step)
    {
        if (GuiSystem.Current is not { } gui) return false;
        Styles();
        float W = Clamp(vw - 660, 520, 760);
        var body = WrapLabel(19, BodyFont, TextAnchor.UpperLeft);
        float tw = W - 48 - 64 - 16;
        if (!ReferenceEquals(cardTextFor, text) || cardTextWidth != tw)
            (cardTextFor, cardTextWidth, cardTextHeight) = (text, tw, body.CalcHeight(text, tw));
        float th = cardTextHeight, B = MathF.Max(64, th + 40);
        var card = EarWindow(new GuiRect(vw / 2 - W / 2, 70, W, B + 39.84f + 12 + 54 + 26), 0.62f);
        bannerBottom = card.YMax;
        float cx = card.X + 24, cy = card.Y + 39.84f;
        DrawIcon(new GuiRect(cx, cy + (B - 64) / 2, 64, 64), icon);
        if (bannerTitle is null)
        {
            bannerTitle = Copy(KitLabel(28, TitleFont, TextAnchor.MiddleLeft, true, false), "banner title");
        }
        TextColour(bannerTitle, headingColour);
        gui.Label(new GuiRect(cx + 80, cy, tw, 40), heading, bannerTitle);
        gui.Label(new GuiRect(cx + 80, cy + 40, tw, th + 4), text, body);
        if (step is null)
            return KitButton(new GuiRect(cx + (W - 48) / 2 - 150, cy + B + 12, 300, 54), "house", "Volver a casa (Esc)", null, true, "ui_button_primary");
        ChecklistRow(new GuiRect(cx, cy + B + 12, W - 48, 54), step);
        return false;
    }

    /// <summary>The repair step's row: its number on a butter disc, the kind's icon, the task and a count chip.</summary>
    public void ChecklistRow(GuiRect r, RepairStep step)
    {
        if (GuiSystem.Current is not { } gui) return;
        float mid = r.Y + r.Height / 2;
        MockBox(r, ChecklistButter, Ink.WithAlpha(0.18f), 2, 16);
        var disc = RoundDisc(new GuiRect(r.X + 10, mid - 17, 34, 34), Accent.Butter, false, false, true);
        var bold18 = KitLabel(18, BoldFont, TextAnchor.MiddleCenter, true, false);
        CentredText(disc, step.step == 2 ? "2" : "1", bold18);
        string icon = step.kind switch
        {
            "dirt" => "dirt",
            "fuse" or "fusing" => "power_cut",
            "meals" => "feed",
            _ => "cat",
        };
        DrawIcon(new GuiRect(r.X + 54, mid - 19, 38, 38), icon);
        float end = r.XMax - 10;
        if (!string.IsNullOrEmpty(step.count))
        {
            float cw = TextWidth(step.count, bold18) + 34;
            var chip = new GuiRect(r.XMax - 10 - cw, mid - 18, cw, 36);
            if (!KitFrame(chip, "ui_price")) MockBox(chip, AccentColors[(int)Accent.Butter], Ink, 2, 18);
            CentredText(chip, step.count, bold18);
            end = chip.X - 8;
        }
        gui.Label(new GuiRect(r.X + 102, r.Y, MathF.Max(0, end - (r.X + 102)), r.Height), step.task,
            KitLabel(19, BoldFont, TextAnchor.MiddleLeft, true, false));
        if (Hovered(r) && !string.IsNullOrEmpty(step.hint)) tip = step.hint;
    }

    // ---------------------------------------------------------------- the alerts

    readonly long[] alertKeys = Enumerable.Repeat(long.MinValue, 16).ToArray();
    readonly string[] alertTexts = new string[16];

    // the text of a row made again only when its key (the numbers it shows) changes
    string AlertText(int row, long key, Func<long, string> make)
    {
        if (alertKeys[row] == key && alertTexts[row] is { } known) return known;
        alertKeys[row] = key;
        return alertTexts[row] = make(key);
    }

    static readonly Func<long, string> ServicesText = n => "Sin luz ni agua: las estaciones están paradas hasta pagar " + HudNumbers.FormatWhole(n) + " cookies";
    static readonly Func<long, string> BedText = n => HudNumbers.FormatWhole(n) + " gato(s) sin cama";
    static readonly Func<long, string> JarText = n => HudNumbers.FormatWhole(n) + " torre(s) de galletas llena(s): haz clic para recogerlas";
    static readonly Func<long, string> HungryText = n => HudNumbers.FormatWhole(n)
        + " gato(s) sin comida o bebida: cocina, compra croquetas o activa la compra automática (clic: la despensa)";
    static readonly Func<long, string> TiredText = k => HudNumbers.FormatWhole(k >> 1) + " gato(s) cansados: trabajan a mitad de velocidad"
        + ((k & 1) != 0 ? "; algunos estresados (limpia la casa)" : "");
    static readonly Func<long, string> UnconnectedText = k => (k & 1) != 0
        ? HudNumbers.FormatWhole(k >> 1) + " habitación(es) sin conexión con el lobby: construye una escalera, un ascensor o un portal"
        : "Sin luz el ascensor está parado: " + HudNumbers.FormatWhole(k >> 1) + " habitación(es) sin conexión";
    static readonly Func<long, string> OrdersText = n => HudNumbers.FormatWhole(n) + " encargo(s) listos para entregar (clic: los encargos)";
    static readonly Func<long, string> NewCatsText = n => HudNumbers.FormatWhole(n) + " gato(s) nuevo(s) en el álbum (clic: el álbum)";
    static readonly Func<long, string> FreeText = n => "Tienes " + HudNumbers.FormatWhole(n) + " módulo(s) gratis para construir";
    static readonly Func<long, string> DirtText = n => HudNumbers.FormatWhole(n) + " manchas de suciedad: limpia o pon un limpiador";
    static readonly Func<long, string> CableText = n => HudNumbers.FormatWhole(n)
        + " cable(s) roto(s): salas a oscuras y máquinas paradas. Haz clic en el aviso de la sala o espera al reciclador";
    static readonly Func<long, string> PipeText = n => HudNumbers.FormatWhole(n)
        + " tubería(s) rota(s): salas inundadas, trabajan más lento y los gatos se deprimen";

    /// <summary>Builds this moment's alerts into <see cref="alerts"/>, in the table's order.</summary>
    public void BuildAlerts()
    {
        alerts.Clear();
        RefreshFacts();
        var r = R;
        var s = S;
        if (!s.servicesOn) alerts.Add(new("power_cut", 1, AlertText(0, s.unpaidBill, ServicesText), AlertAction.None));
        if (bedless > 0) alerts.Add(new("bed", bedless, AlertText(1, bedless, BedText), AlertAction.None));
        if (otherNeeds > 0) alerts.Add(new("warning", otherNeeds, needLines, AlertAction.None));

        int jars = 0;
        bool building = false;
        foreach (var m in s.modules)
        {
            if (m.buildHoursLeft > 0) building = true;
            foreach (var item in m.items)
                if (r.ItemOf(item) is { kind: ItemKind.Station, profession: Profession.Worker } && item.jar > 0
                    && item.jar >= 0.999 * StationLevels.JarCapacity(r, s, item)) jars++;
        }
        if (jars > 0) alerts.Add(new("jar_full", jars, AlertText(3, jars, JarText), AlertAction.None));
        if (building && !BuilderWorking(r, s)) alerts.Add(new("hammer", 1, "Hay un módulo en obra y ningún constructor trabajando", AlertAction.None));

        int hungry = 0, tired = 0, fresh = 0, inHouse = 0;
        bool stressed = false;
        foreach (var c in s.cats)
        {
            if (c.moduleId is not null)
            {
                inHouse++;
                if (c.missedMeals > 0 || c.missedDrinks > 0) hungry++;
            }
            if (c.tired) tired++;
            if (c.stressed) stressed = true;
            if (c.isNew) fresh++;
        }
        if (hungry > 0) alerts.Add(new("bowl_empty", hungry, AlertText(5, hungry, HungryText), AlertAction.Pantry));
        if (tired > 0) alerts.Add(new("moon", tired, AlertText(6, tired * 2L + (stressed ? 1 : 0), TiredText), AlertAction.None));
        if (unconnected.Count > 0)
        {
            bool power = !s.powerCut && s.servicesOn;
            alerts.Add(new("house", unconnected.Count, AlertText(7, unconnected.Count * 2L + (power ? 1 : 0), UnconnectedText), AlertAction.None));
        }
        if (deliverable > 0) alerts.Add(new("ticket", deliverable, AlertText(8, deliverable, OrdersText), AlertAction.Orders));
        if (fresh > 0) alerts.Add(new("album", fresh, AlertText(9, fresh, NewCatsText), AlertAction.Book));
        if (inHouse >= PlotLogic.TotalCatCapacity(r, s))
            alerts.Add(new("cat", 0, "La casa está llena: construye módulos o retira gatos", AlertAction.None));
        long free = 0;
        foreach (var n in s.freeModules.Values) if (n > 0) free += n;
        if (free > 0) alerts.Add(new("gift", (int)Math.Min(free, int.MaxValue), AlertText(11, free, FreeText), AlertAction.Build));
        if (s.dirt.Count > 9) alerts.Add(new("dirt", s.dirt.Count, AlertText(12, s.dirt.Count, DirtText), AlertAction.None));
        int cables = 0, pipes = 0;
        foreach (var b in s.breakdowns)
        {
            if (b.kind == "cable") cables++;
            else if (b.kind == "pipe") pipes++;
        }
        if (cables > 0) alerts.Add(new("alert_cable", cables, AlertText(13, cables, CableText), AlertAction.FocusCable));
        if (pipes > 0) alerts.Add(new("alert_pipe", pipes, AlertText(14, pipes, PipeText), AlertAction.FocusPipe));
    }

    /// <summary>The alerts column at the left: the first nine, each with its badge, tooltip and press.</summary>
    void Alerts()
    {
        Probe(nameof(Alerts));
        if (GuiSystem.Current is not { } gui || WindowOpen) return;
        BuildAlerts();
        if (alerts.Count == 0) return;
        int shown = Math.Min(alerts.Count, MaxAlerts);
        var panel = Panel(new GuiRect(10, 72, 78, shown * 70 + 8));
        for (int i = 0; i < shown; i++)
        {
            var a = alerts[i];
            var cell = new GuiRect(panel.X + 8, panel.Y + 8 + 70 * i, 62, 62);
            DrawIcon(new GuiRect(cell.X + 6, cell.Y + 6, 50, 50), a.Icon);
            Badge(cell, a.Count, a.Icon is "ticket" or "album" or "gift" ? Good : Bad);
            if (!Hovered(cell)) continue;
            tip = a.Text;
            var e = gui.Event;
            if (a.Action == AlertAction.None || e.Type != EventType.MouseDown || e.Button != 0) continue;
            e.Use();
            RunAlert(a.Action);
        }
    }

    void RunAlert(AlertAction action)
    {
        switch (action)
        {
            case AlertAction.Pantry: Toggle(HudWindow.Pantry); break;
            case AlertAction.Orders: Toggle(HudWindow.Orders); break;
            case AlertAction.Book: Toggle(HudWindow.Book); break;
            case AlertAction.Build: Game.Interaction?.SetMode(Mode.Build); break;
            case AlertAction.FocusCable: FocusBreakdown("cable"); break;
            case AlertAction.FocusPipe: FocusBreakdown("pipe"); break;
        }
    }

    // ---------------------------------------------------------------- the explorer tracker

    readonly List<CatInstance> explorers = [];
    readonly LabelTexts trackerTimes = new(), trackerTips = new();
    static readonly Rgba ReturnBlue = new(0.48f, 0.72f, 0.9f, 1);

    /// <summary>Where an expedition stands: its share e of the trip and its leg.</summary>
    public enum TripLeg { Outbound, AtDestination, Back }

    /// <summary>The share of an expedition done at a game time (0..1) and the leg it is on.</summary>
    public static (float e, TripLeg leg) Trip(ExpeditionState x, double gameHours)
    {
        double duration = Math.Max(0.01, x.endsAt - x.startedAt);
        float e = (float)Math.Clamp((gameHours - x.startedAt) / duration, 0, 1);
        if (double.IsNaN(e)) e = 0;
        var leg = e > 0.55f ? TripLeg.Back : e >= 0.45f ? TripLeg.AtDestination : TripLeg.Outbound;
        return (e, leg);
    }

    /// <summary>How full the tracker's bar is: the way out fills by the destination (and stays full there), the way back from empty.</summary>
    public static float TripFill(float e) => e > 0.55f ? Clamp01((e - 0.55f) / 0.45f) : Clamp01(e / 0.45f);

    /// <summary>The time an expedition has left: "h:mm" from an hour up, else "0:mm".</summary>
    public static string TripTime(double hoursLeft)
    {
        double t = double.IsFinite(hoursLeft) ? Math.Max(0, hoursLeft) : 0;
        if (t >= 1)
        {
            long h = (long)Math.Min(t, 1e12);
            return HudNumbers.FormatWhole(h) + ":" + TwoDigits((int)Math.Clamp((t - h) * 60, 0, 59));
        }
        return "0:" + TwoDigits((int)Math.Clamp(t * 60, 0, 59));
    }

    /// <summary>The cats on expeditions at the right, earliest home first (four at most); answers the height it took + 8, 0 when none.</summary>
    float ExplorerTracker()
    {
        Probe(nameof(ExplorerTracker));
        if (GuiSystem.Current is not { } gui || WindowOpen) return 0;
        var s = S;
        explorers.Clear();
        foreach (var c in s.cats)
        {
            if (c.expedition is not { } x || c.id is null) continue;
            int at = explorers.Count;
            while (at > 0 && explorers[at - 1].expedition!.endsAt > x.endsAt) at--;
            explorers.Insert(at, c);
        }
        if (explorers.Count > MaxExplorers) explorers.RemoveRange(MaxExplorers, explorers.Count - MaxExplorers);
        int n = explorers.Count;
        if (n == 0) return 0;
        Styles();
        var panel = Panel(new GuiRect(vw - 310, 70, 300, n * 64 + 12));
        for (int i = 0; i < n; i++)
        {
            var c = explorers[i];
            var x = c.expedition!;
            float ri = panel.Y + 6 + 64 * i;
            var (e, leg) = Trip(x, s.gameHours);
            bool back = leg == TripLeg.Back;
            DrawIcon(new GuiRect(panel.X + 8, ri + 4, 34, 34), "map");
            DrawIcon(new GuiRect(panel.X + 46, ri + 2, 26, 26), back ? "flag" : "house");
            DrawIcon(new GuiRect(panel.X + 198, ri + 2, 26, 26), back ? "house" : "flag");
            float fill = TripFill(e);
            PaperBar(new GuiRect(panel.X + 50, ri + 34, 170, 12), fill, back ? ReturnBlue : Good);
            DrawIcon(new GuiRect(panel.X + 58 + 130 * fill, ri + 4, 26, 26), back ? "sack" : "cat");
            double left = Math.Max(0, x.endsAt - s.gameHours);
            long minutes = (long)Math.Min(left * 60, 1e15);
            if (!trackerTimes.TryGet(c.id!, minutes, 0, null, out var time)) time = trackerTimes.Put(c.id!, minutes, 0, null, TripTime(left));
            // bold 19 rather than the small number, which reads at 10 pixels on a 720-line screen
            gui.Label(new GuiRect(panel.X + 228, ri + 10, 70, 30), time, KitLabel(19, BoldFont, TextAnchor.MiddleLeft, true, false));
            var row = new GuiRect(panel.X, ri, panel.Width, 64);
            if (!Hovered(row)) continue;
            var name = Collection.DisplayName(R, c);
            long tenths = Tenths(left);
            if (!trackerTips.TryGet(c.id!, x.level * 4L + (int)leg, tenths, name, out var text))
                text = trackerTips.Put(c.id!, x.level * 4L + (int)leg, tenths, name, name + ": expedición de nivel " + HudNumbers.FormatWhole(x.level)
                    + (leg switch { TripLeg.Back => ", vuelve con el botín", TripLeg.AtDestination => ", buscando en el destino", _ => ", de camino al destino" })
                    + " · " + OneDecimal(tenths) + " h");
            tip = text;
        }
        return panel.Height + 8;
    }
}
