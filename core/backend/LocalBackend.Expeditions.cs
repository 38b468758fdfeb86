/*
 * Sends cats on timed expeditions and settles them when their time is up. StartExpedition checks
 * everything first, then takes the map, meal and gear and hangs an ExpeditionState on the cat. The
 * tick later calls ReturnExpeditions, which hands over to ReturnDue once a trip has ended in game
 * hours. ReturnDue resolves the outcome, fills the bag, sets any injury rest and writes the log
 * line.
 */
namespace Tobrisca.Core;

// Sending explorers off and bringing them back.
public partial class LocalBackend
{
    public const int ExpeditionLogSize = 12;

    public OpResult StartExpedition(string catId, int level, IReadOnlyList<string>? gear)
    {
        var s = State;
        var cat = FindCat(catId);
        var check = Expeditions.CanStart(Rules, s, cat, level, gear);
        if (!check.ok) return OpResult.Fail(check.reason);

        var lvl = Expeditions.Level(Rules, level)!;
        // A level may need no map; when it has one, a single copy is used up.
        var map = Expeditions.MapFor(Rules, level);
        if (map != null) Bag.Add(s, map, -1);

        var table = Expeditions.Table(s, cat);
        double now = s.gameHours;
        var e = new ExpeditionState
        {
            level = level,
            startedAt = now,
            endsAt = now + Expeditions.TripHours(Rules, lvl, table),
        };

        // Without a travel ration in the gear, the trip takes one meal from the feeders, if there
        // is one. A packed ration replaces that meal and is taken from the bag with the other gear
        // below.
        if (gear == null || !gear.Contains(Expeditions.TravelRation))
        {
            var meal = Pantry.Best(Rules, s, ConsumableKind.Meal);
            if (meal != null) Pantry.Remove(s, meal, 1);
        }

        if (gear != null)
        {
            // Distinct makes a key listed twice count and cost once. Multipliers compound: two
            // pieces with risk 0.5 and 0.8 give the trip 0.4 times its starting multiplier.
            foreach (var key in gear.Distinct())
            {
                var g = Expeditions.Gear(Rules, key)!;
                e.riskMultiplier *= g.riskMultiplier;
                e.lootMultiplier *= g.lootMultiplier;
                Bag.Add(s, key, -1);
            }
        }

        cat!.expedition = e;
        Notify();

        string area = Expeditions.Area(Rules, lvl.area)?.name ?? lvl.area ?? "";
        return OpResult.Ok(Collection.DisplayName(Rules, cat) + " salió de expedición a " + area
            + " (nivel " + PlayerText.Num(level) + "), vuelve en "
            + PlayerText.Num(e.endsAt - e.startedAt, "0.#") + " h");
    }

    /// <summary>Brings back every cat whose expedition is over; returns how many came back.</summary>
    internal int ReturnExpeditions(List<string>? events)
    {
        // Checked apart: the lambdas below capture locals, and their closure is made on entry to the method.
        foreach (var cat in State.cats)
            if (cat.expedition is { } away && !(away.endsAt > State.gameHours)) return ReturnDue(events);
        // Notify is left to the caller: Tick raises it when the returned count is above zero.
        return 0;
    }

    private int ReturnDue(List<string>? events)
    {
        var s = State;
        int count = 0;
        // Walks a copy, so a change to the cat list while a trip is being settled cannot break the
        // loop.
        foreach (var cat in s.cats.ToList())
        {
            var e = cat.expedition;
            if (e == null || e.endsAt > s.gameHours) continue;

            var outcome = Expeditions.Resolve(Rules, s, cat, rng);
            // Null when the level has left the rules; loot is still handed over, but no injury
            // rest can be worked out.
            var lvl = Expeditions.Level(Rules, e.level);
            foreach (var (key, n) in outcome.loot) Bag.Add(s, key, n);

            var extraNames = new List<string>();
            foreach (var extra in outcome.extras)
            {
                // An extra is either a recipe to learn, marked by its prefix, or the key of one
                // item for the bag.
                if (extra.StartsWith("recipe:", StringComparison.Ordinal))
                {
                    string id = extra.Substring("recipe:".Length);
                    s.knownRecipes.Add(id);
                    extraNames.Add("receta: " + (Rules.Recipe(id)?.name ?? id));
                }
                else
                {
                    Bag.Add(s, extra, 1);
                    extraNames.Add(Bag.Name(Rules, extra));
                }
            }

            if (outcome.result == "injured" && lvl != null)
            {
                var room = PlotLogic.Module(s, cat.moduleId);
                bool firstAid = room != null && Needs.Room(Rules, s, room).firstAid;
                double factor = firstAid ? Rules.economy!.firstAidHealingFactor : 1;
                // Rest runs from the trip's end, not from now, so a late settlement does not
                // lengthen it. With an end at hour 100, an 8 hour level, a fraction of 0.5 and a
                // factor of 1, the cat is injured until hour 104.
                cat.injuredUntil = e.endsAt + lvl.hours * Rules.expeditions.injuredRestFraction * factor;
            }
            // Cleared only after Resolve has worked on the cat; from here on the cat is no longer
            // due and cannot be paid twice.
            cat.expedition = null;

            string name = Collection.DisplayName(Rules, cat);
            string line = name + " volvió del nivel " + PlayerText.Num(e.level);
            if (outcome.result == "empty")
            {
                line += " sin nada";
            }
            else
            {
                int units = outcome.loot.Values.Sum();
                // OrderByDescending is stable: equal counts keep the first-drawn order.
                var parts = outcome.loot.OrderByDescending(kv => kv.Value)
                    .Select(kv => PlayerText.Num(kv.Value) + " " + Bag.Name(Rules, kv.Key));
                line += (outcome.result == "injured" ? " herido" : "") + " con " + PlayerText.Num(units)
                    + " recursos (" + string.Join(", ", parts) + ")";
                if (extraNames.Count > 0) line += " y " + string.Join(", ", extraNames);
            }

            events?.Add(line);
            // Newest first, so the trim below drops the oldest lines.
            s.expeditionLog.Insert(0, line);
            while (s.expeditionLog.Count > ExpeditionLogSize) s.expeditionLog.RemoveAt(s.expeditionLog.Count - 1);
            count++;
        }
        return count;
    }
}
