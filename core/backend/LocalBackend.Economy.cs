namespace Tobrisca.Core;

// The tick, jar collection, boost clicks and automatic job assignment.
public partial class LocalBackend
{
    public void Tick(double hours, List<string>? events)
    {
        // Infinity would never end and NaN would slip past every comparison below.
        if (!(hours > 0) || !double.IsFinite(hours)) return;

        var s = State;
        int dirtBefore = s.dirt.Count;
        int fullBefore = FullLitterBoxes();
        int linesBefore = events?.Count ?? 0;
        int bornBefore = s.kittensBorn;
        // Kittens are told apart by who was there before: a birth time filter would announce a kitten
        // born at the very end of one tick again in the next. A copy of the list is enough until one is born.
        bool ownSnapshot = !catsBeforeBusy;
        int countBefore = s.cats.Count;
        var catsBefore = ownSnapshot && catsBeforeBuffer.Length >= countBefore ? catsBeforeBuffer : new CatInstance[countBefore];
        if (ownSnapshot) { catsBeforeBuffer = catsBefore; catsBeforeBusy = true; }
        s.cats.CopyTo(catsBefore);

        int placed;
        using (TickIndex.Open(s)) placed = AutoAssign();
        // Chance breeding rolls once per slice with the slice's length, as every roll of the house step does:
        // a week away then breeds as often as a week played in small steps, not once per room.
        double remaining = hours;
        while (remaining > HouseSim.Epsilon)
        {
            double h = Math.Min(remaining, HouseSim.StepHours);
            using (TickIndex.Open(s)) HouseSim.Tick(Rules, s, h, rng, events, SliceDone);
            ChanceBreeding(h);
            remaining -= h;
        }
        int returned = ReturnExpeditions(events);
        bool boardChanged = Orders.Refresh(Rules, s, rng);
        if (boardChanged) s.boardUpdates++;

        bool born = s.kittensBorn != bornBefore;
        bool moved = placed > 0 || returned > 0 || born || boardChanged
            || FullLitterBoxes() != fullBefore
            || s.dirt.Count != dirtBefore
            || (events != null && events.Count != linesBefore);
        if (moved) Notify();

        var before = born ? new HashSet<CatInstance>(catsBefore.Take(countBefore), ReferenceEqualityComparer.Instance) : null;
        Array.Clear(catsBefore, 0, countBefore);
        if (ownSnapshot) catsBeforeBusy = false;
        if (before != null) AnnounceKittens(before);
    }

    /// <summary>Told the length of each house step of a tick, after the step: how the slicing is watched.</summary>
    internal Action<double>? SliceDone { get; set; }

    // Apart from the tick: the lambda's closure would otherwise be made on every tick.
    private void AnnounceKittens(HashSet<CatInstance> before)
    {
        foreach (var kitten in State.cats.Where(c => c.mother != null && !before.Contains(c)).ToList())
            KittenBorn?.Invoke(kitten);
    }

    // The cat list at the start of a tick, kept between ticks so a quiet frame allocates nothing;
    // a tick run from inside a handler of another takes a fresh copy.
    private CatInstance[] catsBeforeBuffer = [];
    private bool catsBeforeBusy;

    private int FullLitterBoxes()
    {
        int n = 0;
        foreach (var m in State.modules)
            foreach (var item in m.items)
                if (Litter.IsFull(Rules, item)) n++;
        return n;
    }

    public OpResult CollectJar(string itemId)
    {
        PlotLogic.FindItemModule(State, itemId, out var item);
        if (item == null || !(item.jar >= 1)) return OpResult.Fail("No hay galletas para recoger");
        // Saturates for an absurd jar rather than wrapping to a negative count.
        long n = (long)Math.Floor(item.jar);
        item.jar -= n;
        State.cookies += n;
        Notify();
        return OpResult.Ok("+" + PlayerText.Num(n) + " cookies");
    }

    public OpResult ClickHyper(string itemId, double realTimeSeconds)
    {
        // A time that is no number would sit in the queue for ever and block every later click.
        if (!double.IsFinite(realTimeSeconds)) return OpResult.Fail("Demasiados clics");
        // A clock that went back (a restarted timer) leaves times from its future; they would never age out.
        if (recentClicks.Any(t => t > realTimeSeconds)) recentClicks.Clear();
        while (recentClicks.Count > 0 && realTimeSeconds - recentClicks.Peek() > 1) recentClicks.Dequeue();

        var e = Rules.economy!;
        if (recentClicks.Count >= e.maxClicksPerSecond) return OpResult.Fail("Demasiados clics");
        recentClicks.Enqueue(realTimeSeconds);

        PlotLogic.FindItemModule(State, itemId, out var item);
        if (item == null) return OpResult.Fail("No encontrado");
        item.hyperSeconds = Math.Min(e.hyperMaxSeconds, item.hyperSeconds + e.hyperSecondsPerClick);
        return OpResult.Ok();
    }

    public OpResult SetAutoAssign(bool on)
    {
        State.autoAssign = on;
        Notify();
        return OpResult.Ok();
    }

    /// <summary>Seats idle present cats at free stations of their own room; returns how many were seated.</summary>
    private int AutoAssign()
    {
        var s = State;
        if (!s.autoAssign) return 0;
        int placed = 0;
        foreach (var room in s.modules)
        {
            foreach (var item in room.items)
            {
                var def = Rules.ItemOf(item);
                if (item.id == null || def == null || def.kind != ItemKind.Station) continue;
                if (Crafting.CatAt(s, item) != null) continue;
                int p = (int)(def.profession ?? Profession.Worker);

                CatInstance? best = null;
                foreach (var c in s.cats)
                {
                    if (!string.Equals(c.moduleId, room.id, StringComparison.Ordinal) || c.stationId != null) continue;
                    if (!Crafting.Present(s, c)) continue;
                    // Strictly better only: among equal tools the earlier cat keeps its place.
                    if (best == null || c.tools[p] > best.tools[p]) best = c;
                }
                if (best == null) continue;
                best.stationId = item.id;
                TickIndex.Seated(s, item.id, best);
                placed++;
            }
        }
        return placed;
    }
}
