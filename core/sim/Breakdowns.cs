using System.Globalization;

namespace Tobrisca.Core;

/// <summary>Cables and pipes that break by chance or by unhappy cats, and the recycler that repairs them.</summary>
public static class Breakdowns
{
    public const string Cable = "cable";
    public const string Pipe = "pipe";
    public const string Gorge = "gorge";

    public static bool Has(GameState s, string? moduleId, string kind)
    {
        // A short list is quicker to walk than to index.
        if (s.breakdowns.Count > 8 && TickIndex.TryHasBreakdown(s, moduleId, kind, out bool indexed)) return indexed;
        foreach (var b in s.breakdowns)
            if (b.kind == kind && string.Equals(b.moduleId, moduleId, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Whether any room has a burst pipe; most of the time none has, and no room needs looking up.</summary>
    internal static bool AnyPipe(GameState s)
    {
        foreach (var b in s.breakdowns)
            if (b.kind == Pipe) return true;
        return false;
    }

    public static bool Dark(GameState s, ModuleInstance? m) => m != null && Has(s, m.id, Cable);

    public static bool Flooded(GameState s, ModuleInstance? m) => m != null && Has(s, m.id, Pipe);

    public static bool Fat(GameState s, CatInstance c) => c.fatUntil > s.gameHours;

    /// <summary>Opens a breakdown, or none when there is no room or it already has one of that kind.</summary>
    public static Breakdown? Break(GameState s, ModuleInstance? m, string kind, string? cause)
    {
        if (m == null || Has(s, m.id, kind)) return null;
        var b = new Breakdown
        {
            id = s.NewId("b"),
            moduleId = m.id,
            kind = kind,
            cause = cause,
            since = s.gameHours,
            repairDone = 0,
        };
        s.breakdowns.Add(b);
        TickIndex.BreakdownsChanged(s);
        return b;
    }

    public static string Message(RulesData r, GameState s, Breakdown b) =>
        (b.kind == Cable ? "Se rompió un cable en " : "Se rompió una tubería en ")
        + RoomName(r, s, b.moduleId) + ": " + RoomEffect(b.kind);

    /// <summary>The breakdown pass of one house step: chance breakdowns, mischief, then repairs, drawing only where noted.</summary>
    public static void Step(RulesData r, GameState s, double h, IRandom rng, List<string>? events)
    {
        var e = r.economy!;
        double now = s.gameHours;

        // Rooms that cannot break draw nothing.
        foreach (var m in s.modules)
        {
            if (!Breakable(r, m)) continue;
            if (rng.NextDouble() >= e.breakdownChancePerHour * h) continue;
            var kind = rng.NextDouble() < 0.5 ? Cable : Pipe;
            var b = Break(s, m, kind, null);
            if (b != null) events?.Add(Message(r, s, b));
        }

        foreach (var c in s.cats)
        {
            if (!Wellbeing.InHouse(s, c) || c.pregnancy != null) continue;
            if (Wellbeing.Mood(r, s, c) >= e.mischiefMood) continue;
            if (rng.NextDouble() >= e.mischiefChancePerHour * h) continue;
            var room = PlotLogic.Module(s, c.moduleId);
            if (room == null || !Breakable(r, room)) continue;

            var name = Collection.DisplayName(r, c);
            int k = rng.Next(3);
            // A loop, not a lambda: a closure over the rules would be made on every call of the pass.
            ItemInstance? feeder = null;
            foreach (var i in room.items)
                if (Pantry.CapacityOf(r, i) > 0 && i.servings > 0) { feeder = i; break; }
            if (k == 2 && feeder != null)
            {
                feeder.servings = 0;
                c.lastMischief = Gorge;
                c.fatUntil = now + e.fatHours;
                c.lastMischiefAt = now;
                events?.Add(name + " se comió todo el comedero y engordó");
                continue;
            }

            var kind = k == 0 ? Cable : Pipe;
            if (Break(s, room, kind, c.id) == null) continue;
            c.lastMischief = kind;
            c.lastMischiefAt = now;
            events?.Add(name + (kind == Cable ? " mordió un cable: " : " rompió una tubería: ") + RoomEffect(kind));
        }

        Repair(r, s, h, events);
    }

    // The recycler: each staffed cleaner station works on one of the oldest breakdowns while the house has power.
    private static void Repair(RulesData r, GameState s, double h, List<string>? events)
    {
        if (s.breakdowns.Count == 0 || !s.servicesOn || s.powerCut || s.attack != null) return;

        int crews = 0;
        foreach (var m in s.modules)
            foreach (var it in m.items)
            {
                if (r.ItemOf(it)?.profession != Profession.Cleaner) continue;
                if (Crafting.Present(s, Crafting.CatAt(s, it))) crews++;
            }
        if (crews == 0) return;

        // OrderBy is stable: breakdowns of the same hour keep list order.
        var oldest = s.breakdowns.OrderBy(b => b.since).Take(crews).ToList();
        foreach (var b in oldest)
        {
            b.repairDone += h;
            if (b.repairDone < r.economy!.repairHours) continue;
            s.breakdowns.Remove(b);
            TickIndex.BreakdownsChanged(s);
            events?.Add("El reciclador arregló " + (b.kind == Cable ? "el cable" : "la tubería") + " de " + RoomName(r, s, b.moduleId));
        }
    }

    private static bool Breakable(RulesData r, ModuleInstance m) => m.buildHoursLeft <= 0 && !Navigation.IsConnector(r, m);

    private static string RoomEffect(string? kind) => kind == Cable ? "sala a oscuras y máquinas paradas" : "el suelo se inunda";

    private static string RoomName(RulesData r, GameState s, string? moduleId)
    {
        var m = PlotLogic.Module(s, moduleId);
        if (m == null) return "la casa";
        return (r.Module(m.def)?.name ?? m.def ?? "").ToLower(CultureInfo.CurrentCulture);
    }
}
