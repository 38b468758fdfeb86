namespace Tobrisca.Core;

/// <summary>The house step: advances the whole house by game hours, one slice at a time.</summary>
public static partial class HouseSim
{
    public const double StepHours = 0.25;
    public const int MaxSpotsPerCell = 12;

    // Smaller remainders are float noise from the slicing, not time worth a step.
    internal const double Epsilon = 1e-9;

    /// <summary>Runs house steps of at most <see cref="StepHours"/> until the hours are used up.</summary>
    public static void Tick(RulesData r, GameState s, double hours, IRandom rng, List<string>? events) =>
        Tick(r, s, hours, rng, events, null);

    /// <summary>As the public tick; <paramref name="sliceDone"/> is told each slice's length after its step.</summary>
    internal static void Tick(RulesData r, GameState s, double hours, IRandom rng, List<string>? events,
                              Action<double>? sliceDone)
    {
        // Infinity would never run out and NaN would compare false everywhere downstream.
        if (!double.IsFinite(hours)) return;
        double remaining = hours;
        while (remaining > Epsilon)
        {
            double h = Math.Min(remaining, StepHours);
            Step(r, s, h, rng, events);
            sliceDone?.Invoke(h);
            remaining -= h;
        }
    }

    /// <summary>True when the house has light and water: services paid, no power cut, no attack.</summary>
    public static bool Powered(GameState s) => s.servicesOn && !s.powerCut && s.attack == null;

    static void Step(RulesData r, GameState s, double h, IRandom rng, List<string>? events)
    {
        s.gameHours += h;
        Bills(r, s, events);
        double morale = Economy.Morale(r, Economy.Cleanliness(r, s));

        // Index loops: a pass may add to the lists it walks.
        for (int i = 0; i < s.modules.Count; i++)
        {
            var room = s.modules[i];
            double roomFactor = Math.Max(0, Needs.Multiplier(r, s, room, out int cats));
            bool dark = Breakdowns.Dark(s, room);
            bool flooded = Breakdowns.Flooded(s, room);
            double m = morale * roomFactor;
            if (flooded) m *= r.economy!.floodProduction;
            Produce(r, s, room, m, dark, h);
            double accident = UseLitter(r, room, cats, h, events);
            AccumulateDirt(r, s, room, accident, h, rng);
        }

        Crafting.Step(r, s, h, morale, events);
        Crafting.Construction(r, s, h, morale, events);
        Food.Step(r, s, events);
        Wellbeing.Step(r, s, h);
        Breakdowns.Step(r, s, h, rng, events);
        Breeding.Step(r, s, events);
        Market.Step(r, s, h, rng, events);
        Friends.Step(r, s, h, rng, events);
        Clean(s);
    }

    // ---- Bills ----

    // At most this many overdue bills are settled in one step; older ones are forgiven.
    const int MaxBillsPerStep = (int)(StateGuard.MaxBillLagHours / 24) + 1;

    static void Bills(RulesData r, GameState s, List<string>? events)
    {
        // A broken due date would stop every bill for good; start a fresh day instead.
        if (!double.IsFinite(s.nextBillAt)) s.nextBillAt = s.gameHours + 24;
        // A due date far behind the clock would bill for every day in between.
        else if (s.nextBillAt < s.gameHours - StateGuard.MaxBillLagHours)
            s.nextBillAt = s.gameHours - StateGuard.MaxBillLagHours;

        int bills = 0;
        while (s.gameHours >= s.nextBillAt)
        {
            if (bills++ >= MaxBillsPerStep)
            {
                // Only reachable with a clock so large that adding 24 no longer moves the date.
                s.nextBillAt = s.gameHours + 24;
                break;
            }
            s.nextBillAt += 24;
            long amount = unchecked(Economy.DailyBill(r, PlotLogic.StationCount(r, s)) + s.unpaidBill
                + (long)s.waterUses * r.economy!.bathCookies);
            s.unpaidBill = 0;
            s.waterUses = 0;
            if (amount < 1) continue;
            if (s.cookies >= amount)
            {
                s.servicesOn = true;
                s.cookies -= amount;
                events?.Add("Factura del día pagada: " + PlayerText.Num(amount) + " cookies");
            }
            else
            {
                s.unpaidBill = amount;
                s.servicesOn = false;
                events?.Add("No alcanza para la factura (" + PlayerText.Num(amount) + "): luz y agua cortadas");
            }
        }

        if (!s.servicesOn && s.unpaidBill >= 1 && s.cookies >= s.unpaidBill)
        {
            s.cookies -= s.unpaidBill;
            events?.Add("Factura pagada (" + PlayerText.Num(s.unpaidBill) + "): vuelven la luz y el agua");
            s.unpaidBill = 0;
            s.servicesOn = true;
        }
    }

    // ---- Production ----

    static void Produce(RulesData r, GameState s, ModuleInstance room, double m, bool dark, double h)
    {
        var e = r.economy!;
        double sliceSeconds = h * 3600;
        for (int i = 0; i < room.items.Count; i++)
        {
            var item = room.items[i];
            var def = r.ItemOf(item);
            if (def == null || def.kind != ItemKind.Station) continue;

            // Hyper time runs down with game time whether the station works or not.
            double hyperShare = Math.Min(1, item.hyperSeconds / sliceSeconds);
            item.hyperSeconds = Math.Max(0, item.hyperSeconds - sliceSeconds);

            var worker = Crafting.CatAt(s, item);
            if (worker == null || !Crafting.Present(s, worker) || !Powered(s) || dark) continue;

            var p = def.profession ?? Profession.Worker;
            double speed = Economy.Speed(r, Economy.SkillForTool(r, worker.tools[(int)p]))
                * StationLevels.Speed(item.level)
                * (1 + Buffs.Bonus(s, worker))
                * Food.WorkFactor(r, worker);
            double boost = 1 + hyperShare * (e.hyperMultiplier - 1);

            switch (p)
            {
                case Profession.Worker:
                    if (Crafting.WorkerBusy(item)) break;
                    double cap = StationLevels.JarCapacity(r, s, item);
                    item.jar = Math.Min(cap, item.jar + boost * (m * (speed * e.workerCookiesPerHour)) * h);
                    break;
                case Profession.Cleaner:
                    s.cookies += boost * (m * (speed * e.cleanerCookiesPerHour)) * h;
                    s.cleanerAccumulator += boost * (speed * (h * 60 / e.cleanerMinutesPerSpot));
                    break;
            }
        }
    }

    // ---- Cleaning ----

    static void Clean(GameState s)
    {
        while (s.cleanerAccumulator >= 1 && s.dirt.Count > 0)
        {
            s.cleanerAccumulator -= 1;
            var spot = s.dirt[0];
            s.dirt.RemoveAt(0);
            TickIndex.DirtRemoved(s, spot.moduleId);
        }
        // A clean house banks at most one spot's worth of cleaning.
        if (s.dirt.Count == 0) s.cleanerAccumulator = Math.Min(s.cleanerAccumulator, 1);
    }
}
