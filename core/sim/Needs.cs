namespace Tobrisca.Core;

/// <summary>How many cats one need of a room serves and how many it leaves out.</summary>
public class NeedStatus
{
    public NeedKind need;
    public int serves;
    public int uncovered;
}

/// <summary>The needs of one room, built fresh from the state each time it is asked for.</summary>
public class RoomReport
{
    public int cats;
    public List<NeedStatus> needs = new();
    public double needMultiplier = 1;
    public bool firstAid;
}

/// <summary>Beds, litter boxes, baths and scratchers against the cats of a room.</summary>
public static class Needs
{
    public static readonly IReadOnlyList<NeedKind> Covered = Array.AsReadOnly(new[]
    {
        NeedKind.Energy, NeedKind.Toilet, NeedKind.Hygiene, NeedKind.Fun,
    });

    public static RoomReport Room(RulesData r, GameState s, ModuleInstance m) => Room(r, s, m, new RoomReport());

    /// <summary>The room's report written into a report kept by the caller, for passes that ask every second.</summary>
    public static RoomReport Room(RulesData r, GameState s, ModuleInstance m, RoomReport report)
    {
        report.cats = PlotLogic.CatsIn(s, m.id);
        report.needMultiplier = 1;
        report.firstAid = false;
        for (int k = 0; k < Covered.Count; k++)
        {
            var need = Covered[k];
            int serves = 0;
            foreach (var item in m.items)
            {
                var def = r.ItemOf(item);
                if (def == null || def.need != need || Litter.IsFull(r, item)) continue;
                serves += def.serves;
            }
            int uncovered = Math.Max(0, report.cats - serves);
            if (report.needs.Count <= k) report.needs.Add(new NeedStatus());
            var status = report.needs[k];
            status.need = need;
            status.serves = serves;
            status.uncovered = uncovered;
            if (report.cats > 0)
                report.needMultiplier -= r.economy!.needPenalty * uncovered / report.cats;
        }
        if (report.needs.Count > Covered.Count) report.needs.RemoveRange(Covered.Count, report.needs.Count - Covered.Count);
        foreach (var item in m.items)
        {
            if (r.ItemOf(item)?.need == NeedKind.Health)
            {
                report.firstAid = true;
                break;
            }
        }
        return report;
    }

    /// <summary>
    /// The room's <see cref="RoomReport.needMultiplier"/> and cat count without building the report;
    /// the same sums, subtracted in the same order, for the passes of every house step.
    /// </summary>
    internal static double Multiplier(RulesData r, GameState s, ModuleInstance m, out int cats)
    {
        cats = PlotLogic.CatsIn(s, m.id);
        int energy = 0, toilet = 0, hygiene = 0, fun = 0;
        foreach (var item in m.items)
        {
            var def = r.ItemOf(item);
            if (def == null) continue;
            switch (def.need)
            {
                case NeedKind.Energy: energy += def.serves; break;
                case NeedKind.Toilet:
                    if (def.litterUses > 0 && item.litterUsed >= def.litterUses) break;
                    toilet += def.serves;
                    break;
                case NeedKind.Hygiene: hygiene += def.serves; break;
                case NeedKind.Fun: fun += def.serves; break;
            }
        }
        double multiplier = 1;
        if (cats > 0)
        {
            // Covered's order: energy, toilet, hygiene, fun.
            double penalty = r.economy!.needPenalty;
            multiplier -= penalty * Math.Max(0, cats - energy) / cats;
            multiplier -= penalty * Math.Max(0, cats - toilet) / cats;
            multiplier -= penalty * Math.Max(0, cats - hygiene) / cats;
            multiplier -= penalty * Math.Max(0, cats - fun) / cats;
        }
        return multiplier;
    }

    public static string Label(NeedKind need) => need switch
    {
        NeedKind.Energy => "cama",
        NeedKind.Toilet => "arenero",
        NeedKind.Hygiene => "bañera",
        NeedKind.Fun => "rascador",
        _ => "botiquín",
    };
}
