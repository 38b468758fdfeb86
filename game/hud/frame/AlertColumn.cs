/*
 * Turns the state of the house into a column of icon alerts at the left edge of the HUD. Draw
 * calls Build, which clears and refills one shared list from the game state and the HouseFacts
 * panel, then finds room for as many leading rows as fit and handles hover and press on them. The
 * order in which Build adds alerts is therefore their priority, since rows are dropped from the
 * end. Texts with numbers go through a small cache indexed by a fixed row number, and a press is
 * passed on as an action to the HUD or the house mode.
 */
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The alerts column at the left: problems and good news as icons with counts, a press opening what solves them.</summary>
public sealed class AlertColumn : HudPanel
{
    public const int MaxAlerts = 9;

    /// <summary>What a press on an alert does.</summary>
    public enum AlertAction { None, Pantry, Orders, Book, Build, FocusCable, FocusPipe }

    /// <summary>One alert of the column: its icon, the count on its badge (0: none), its tooltip and its press.</summary>
    public readonly record struct Alert(string Icon, int Count, string Text, AlertAction Action);

    internal AlertColumn() { }

    /// <summary>The alerts of this GUI event in the order of the table (all of them; the column shows nine).</summary>
    public IReadOnlyList<Alert> Shown => alerts;

    /// <summary>
    /// One list reused by each Build, and Shown hands out this same list: a caller that keeps it
    /// sees it emptied and refilled at the next Build.
    /// </summary>
    private readonly List<Alert> alerts = [];
    /// <summary>
    /// Indexed by the row number given to AlertText, which must be below 16 and belong to one alert
    /// alone, or two alerts would keep overwriting each other's text. The start value is no real
    /// count, so the first use of a row makes its text.
    /// </summary>
    private readonly long[] alertKeys = Enumerable.Repeat(long.MinValue, 16).ToArray();
    private readonly string[] alertTexts = new string[16];

    // the text of a row made again only when its key (the numbers it shows) changes
    private string AlertText(int row, long key, Func<long, string> make)
    {
        // The null check also covers a row whose text was never made, whatever its key holds.
        if (alertKeys[row] == key && alertTexts[row] is { } known) return known;
        alertKeys[row] = key;
        return alertTexts[row] = make(key);
    }

    /// <summary>
    /// These makers see only the key, so whatever a text depends on must be packed into that key;
    /// otherwise the cached text stays on screen after the fact has changed.
    /// </summary>
    static readonly Func<long, string> ServicesText = n => "Sin luz ni agua: las estaciones están paradas hasta pagar " + HudNumbers.FormatWhole(n) + " cookies";
    static readonly Func<long, string> BedText = n => HudNumbers.FormatWhole(n) + " gato(s) sin cama";
    static readonly Func<long, string> JarText = n => HudNumbers.FormatWhole(n) + " torre(s) de galletas llena(s): haz clic para recogerlas";
    static readonly Func<long, string> HungryText = n => HudNumbers.FormatWhole(n)
        + " gato(s) sin comida o bebida: cocina, compra croquetas o activa la compra automática (clic: la despensa)";
    /// <summary>
    /// The key holds two facts: the count in the upper bits and the stress flag in bit 0. Three
    /// tired cats with stress give 3 * 2 + 1 = 7, read back as 7 &gt;&gt; 1 = 3 and 7 &amp; 1 = 1.
    /// </summary>
    static readonly Func<long, string> TiredText = k => HudNumbers.FormatWhole(k >> 1) + " gato(s) cansados: trabajan a mitad de velocidad"
        + ((k & 1) != 0 ? "; algunos estresados (limpia la casa)" : "");
    /// <summary>
    /// Packed the same way, with bit 0 set when there is power. Two rooms give 5 with power, which
    /// advises building a connection, and 4 without, which blames the stopped lift.
    /// </summary>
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

    /// <summary>Builds this moment's alerts into <see cref="Shown"/>, in the table's order.</summary>
    public void Build()
    {
        alerts.Clear();
        var facts = Hud.Panels.Get<HouseFacts>();
        var r = Game.Rules;
        var s = Game.State;
        int bedless = facts.Bedless, otherNeeds = facts.OtherNeeds, deliverable = facts.Deliverable, unconnected = facts.UnconnectedCount;
        if (!s.servicesOn) alerts.Add(new("power_cut", 1, AlertText(0, s.unpaidBill, ServicesText), AlertAction.None));
        if (bedless > 0) alerts.Add(new("bed", bedless, AlertText(1, bedless, BedText), AlertAction.None));
        // This text comes ready from HouseFacts and bypasses the row cache.
        if (otherNeeds > 0) alerts.Add(new("warning", otherNeeds, facts.NeedLines, AlertAction.None));

        int jars = 0;
        bool building = false;
        foreach (var m in s.modules)
        {
            if (m.buildHoursLeft > 0) building = true;
            // A jar counts as full from 99.9 % of its capacity, so with a capacity of 200 it does
            // at 199.8, and a fraction just short of the limit still raises the alert. The test
            // for more than zero keeps an empty jar out even if its capacity were zero.
            foreach (var item in m.items)
                if (r.ItemOf(item) is { kind: ItemKind.Station, profession: Profession.Worker } && item.jar > 0
                    && item.jar >= 0.999 * StationLevels.JarCapacity(r, s, item)) jars++;
        }
        if (jars > 0) alerts.Add(new("jar_full", jars, AlertText(3, jars, JarText), AlertAction.None));
        if (building && !WorldLabels.BuilderWorking(r, s)) alerts.Add(new("hammer", 1, "Hay un módulo en obra y ningún constructor trabajando", AlertAction.None));

        int hungry = 0, tired = 0, fresh = 0, inHouse = 0;
        bool stressed = false;
        foreach (var c in s.cats)
        {
            // Only cats placed in a module count towards the full house and the hungry; tired,
            // stressed and new are counted over all cats of the state.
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
        // Stress has no alert of its own: it only extends this text, so it goes unmentioned while
        // no cat is tired.
        if (tired > 0) alerts.Add(new("moon", tired, AlertText(6, tired * 2L + (stressed ? 1 : 0), TiredText), AlertAction.None));
        if (unconnected > 0)
        {
            bool power = !s.powerCut && s.servicesOn;
            alerts.Add(new("house", unconnected, AlertText(7, unconnected * 2L + (power ? 1 : 0), UnconnectedText), AlertAction.None));
        }
        if (deliverable > 0) alerts.Add(new("ticket", deliverable, AlertText(8, deliverable, OrdersText), AlertAction.Orders));
        if (fresh > 0) alerts.Add(new("album", fresh, AlertText(9, fresh, NewCatsText), AlertAction.Book));
        if (inHouse >= PlotLogic.TotalCatCapacity(r, s))
            alerts.Add(new("cat", 0, "La casa está llena: construye módulos o retira gatos", AlertAction.None));
        // Summed as a long and cut to the int range only for the badge; the text shows the whole
        // sum. Entries of zero or less are skipped so they can't lower it.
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
    internal void Draw()
    {
        var hud = Hud;
        hud.Probe("Alerts");
        // With a window open Build is not reached, so Shown keeps the alerts of the last Build.
        if (GuiSystem.Current is not { } gui || hud.WindowOpen) return;
        Build();
        if (alerts.Count == 0) return;
        int shown = Math.Min(alerts.Count, MaxAlerts);
        // down the left edge, beside what outranks the list; shorter when the column has no room for every row
        GuiRect? free = null;
        var area = new GuiRect(4, 70, hud.vw - 8, hud.ContentBottom - 74);
        // Tries the full height first, then one row less each time until a place is found. The
        // decrement also runs after the successful try: if five rows fail and four fit, the loop
        // ends with shown at 3.
        for (; shown > 0 && free is null; shown--)
        {
            ReadOnlySpan<GuiRect> at = [new GuiRect(10, 72, 78, shown * 70 + 8)];
            free = hud.Space.Place(FreeSpace.Rank.Warnings, "warnings", at, area, reach: 120);
        }
        // Not even one row found room, so nothing is drawn.
        if (free is not { } placed) return;
        // Takes back that last decrement, so the rows drawn match the height that was placed.
        shown++;
        var panel = hud.Panel(placed);
        for (int i = 0; i < shown; i++)
        {
            var a = alerts[i];
            // Rows are 70 apart with cells of 62, leaving gaps of 8. This must agree with the
            // height asked for above: two rows need 2 * 70 + 8 = 148, and the second cell ends at
            // 140, 8 above the panel's edge.
            var cell = new GuiRect(panel.X + 8, panel.Y + 8 + 70 * i, 62, 62);
            hud.DrawIcon(new GuiRect(cell.X + 6, cell.Y + 6, 50, 50), a.Icon);
            hud.Badge(cell, a.Count, a.Icon is "ticket" or "album" or "gift" ? Hud.Good : Hud.Bad);
            if (!hud.Hovered(cell)) continue;
            hud.tip = a.Text;
            var e = gui.Event;
            // An alert without an action leaves the press unused and only shows its tooltip.
            if (a.Action == AlertAction.None || e.Type != EventType.MouseDown || e.Button != 0) continue;
            e.Use();
            RunAlert(a.Action);
        }
    }

    private void RunAlert(AlertAction action)
    {
        switch (action)
        {
            case AlertAction.Pantry: Hud.Toggle(HudWindow.Pantry); break;
            case AlertAction.Orders: Hud.Toggle(HudWindow.Orders); break;
            case AlertAction.Book: Hud.Toggle(HudWindow.Book); break;
            // Does nothing while there is no house mode.
            case AlertAction.Build: Game.HouseMode?.SetMode(Mode.Build); break;
            case AlertAction.FocusCable: Hud.FocusBreakdown("cable"); break;
            case AlertAction.FocusPipe: Hud.FocusBreakdown("pipe"); break;
        }
    }
}
