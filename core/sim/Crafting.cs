namespace Tobrisca.Core;

/// <summary>Craft queues at stations and the builders' work on building sites and room upgrades.</summary>
public static class Crafting
{
    // --- Worker queries, shared by production, assignment and the views ---

    /// <summary>The station's worker: the first cat in state order seated there.</summary>
    public static CatInstance? CatAt(GameState s, ItemInstance? station)
    {
        if (station?.id == null) return null;
        if (TickIndex.TryWorker(s, station.id, out var seated)) return seated;
        foreach (var c in s.cats)
            if (string.Equals(c.stationId, station.id, StringComparison.Ordinal)) return c;
        return null;
    }

    /// <summary>The cat can work now: in a room, home, healthy, rested, not pregnant and grown up.</summary>
    public static bool Present(GameState s, CatInstance? cat)
    {
        if (cat == null) return false;
        double now = s.gameHours;
        return cat.moduleId != null && cat.expedition == null && cat.injuredUntil <= now
            && now >= cat.restUntil && cat.pregnancy == null && now >= cat.growingUntil;
    }

    /// <summary>A worker desk with queued jobs crafts instead of filling its jar.</summary>
    public static bool WorkerBusy(ItemInstance desk) => desk.queue.Count > 0;

    // --- Recipes ---

    public static bool Known(GameState s, RecipeDef rc) =>
        rc.startKnown || (rc.id != null && s.knownRecipes.Contains(rc.id));

    /// <summary>The station's recipes by tier, then name; OrderBy is stable so equal keys keep rules order.</summary>
    public static IEnumerable<RecipeDef> ForStation(RulesData r, Profession station) =>
        r.recipes.Where(rc => rc.station == station)
            .OrderBy(rc => rc.tier)
            .ThenBy(rc => rc.name ?? "", StringComparer.Ordinal);

    /// <summary>How many queued jobs the worker advances at once, by its tool for the profession.</summary>
    public static int Parallel(CatInstance? cat, Profession p)
    {
        if (cat == null) return 1;
        int level = ToolLevel(cat, p);
        return level >= 5 ? 3 : level >= 3 ? 2 : 1;
    }

    /// <summary>Work hours the recipe needs now; early bands make the first jobs of a young house quicker.</summary>
    public static double JobHours(RulesData r, GameState s, RecipeDef recipe)
    {
        var lobby = Navigation.Lobby(s);
        int rooms = 0;
        foreach (var m in s.modules)
            if (!ReferenceEquals(m, lobby) && m.buildHoursLeft <= 0 && !Navigation.IsConnector(r, m)) rooms++;
        foreach (var band in r.economy!.earlyCraft)
            if (band.rooms > rooms) return recipe.hours * band.factor;
        return recipe.hours;
    }

    public static double WorkConditions(RulesData r, CatInstance cat, double roomMultiplier, double morale) =>
        Food.WorkFactor(r, cat) * Math.Max(0, roomMultiplier) * morale;

    public static SlowCause SlowReasons(RulesData r, GameState s, ModuleInstance? m, CatInstance? cat)
    {
        if (m == null || cat == null) return SlowCause.None;
        double roomMultiplier = Math.Max(0, Needs.Room(r, s, m).needMultiplier);
        double morale = Economy.Morale(r, Economy.Cleanliness(r, s));
        if (WorkConditions(r, cat, roomMultiplier, morale) * (1 + Buffs.Bonus(s, cat)) >= 0.8) return SlowCause.None;

        var causes = SlowCause.None;
        if (cat.tired && r.economy!.tiredSpeed < 1) causes |= SlowCause.Tired;
        if (cat.hygiene < 0.2) causes |= SlowCause.Dirty;
        if (roomMultiplier < 1) causes |= SlowCause.Room;
        if (morale < 1) causes |= SlowCause.House;
        return causes;
    }

    public static Check CanQueue(RulesData r, GameState s, ItemInstance station, RecipeDef rc)
    {
        var def = r.ItemOf(station);
        if (def == null || def.kind != ItemKind.Station || def.profession != rc.station)
            return Check.Fail("Esta estación no hace eso");
        if (!Known(s, rc)) return Check.Fail("Receta por descubrir en expediciones");
        if (station.queue.Count >= StationLevels.QueueSize(r, station.level)) return Check.Fail("La cola está llena");
        foreach (var (key, count) in rc.inputs)
            if (Bag.Count(s, key) < count) return Check.Fail("Falta " + Bag.Name(r, key));
        return Check.Pass;
    }

    public static string Ingredients(RulesData r, RecipeDef rc) =>
        string.Join(" + ", rc.inputs.Select(kv => PlayerText.Num(kv.Value) + " " + Bag.Name(r, kv.Key)));

    // --- Hand cooking ---

    public static Check CanCookByHand(RulesData r, GameState s, ItemInstance? station)
    {
        if (station == null || r.ItemOf(station)?.profession != Profession.Cook) return Check.Fail("Solo en la cocina");
        if (station.queue.Count == 0) return Check.Fail("No hay nada en la cola");
        if (!Present(s, CatAt(s, station))) return Check.Fail("Hace falta un cocinero en la cocina");
        return Check.Pass;
    }

    /// <summary>Finishes the head job at once; the caller has checked <see cref="CanCookByHand"/>.</summary>
    public static string FinishFirst(RulesData r, GameState s, ItemInstance station)
    {
        var job = station.queue[0];
        station.queue.RemoveAt(0);
        var rc = r.Recipe(job.recipe);
        if (rc?.output == null) return "Nada";
        Bag.Add(s, rc.output, rc.qty);
        return Bag.Name(r, rc.output);
    }

    // --- Passes of the house step ---

    /// <summary>Advances every staffed craft queue by one slice.</summary>
    public static void Step(RulesData r, GameState s, double h, double morale, List<string>? events)
    {
        foreach (var m in s.modules)
        {
            // Rooms under construction craft nothing.
            if (m.buildHoursLeft > 0) continue;
            // Asked only once a queue turns up: most rooms have none, and the report is the same either way.
            double roomMultiplier = double.NaN;
            foreach (var item in m.items)
            {
                if (item.queue.Count == 0) continue;
                var def = r.ItemOf(item);
                if (def?.profession is not Profession p) continue;
                var worker = CatAt(s, item);
                if (worker == null || !Present(s, worker) || !HouseSim.Powered(s)) continue;
                if (double.IsNaN(roomMultiplier)) roomMultiplier = Needs.Multiplier(r, s, m, out _);

                double rate = WorkSpeed(r, s, worker, item, p)
                    * WorkConditions(r, worker, roomMultiplier, morale) * h * Hyper(r, item);
                int parallel = Math.Min(item.queue.Count, Parallel(worker, p));
                for (int j = 0; j < parallel; j++) item.queue[j].progress += rate;

                // From the back, so removals keep the lower indices valid; a job that
                // JobHours dropped below may finish without being advanced.
                for (int j = item.queue.Count - 1; j >= 0; j--)
                {
                    var job = item.queue[j];
                    var rc = r.Recipe(job.recipe);
                    if (rc == null)
                    {
                        item.queue.RemoveAt(j);
                        continue;
                    }
                    if (job.progress < JobHours(r, s, rc)) continue;
                    if (rc.output != null) Bag.Add(s, rc.output, rc.qty);
                    item.queue.RemoveAt(j);
                    events?.Add("Listo en " + (def.name ?? def.id) + ": " + (rc.output == null ? "" : Bag.Name(r, rc.output)));
                }
            }
        }
    }

    /// <summary>Advances the current building site or room upgrade by one slice; one site at a time.</summary>
    public static void Construction(RulesData r, GameState s, double h, double morale, List<string>? events)
    {
        var target = s.modules.FirstOrDefault(m => m.buildHoursLeft > 0)
            ?? s.modules.FirstOrDefault(m => m.upgradeHoursLeft > 0);
        if (target == null) return;

        double power = BuilderPower(r, s, morale);
        if (power <= 0) return;

        string name = r.Module(target.def)?.name ?? "Módulo";
        if (target.buildHoursLeft > 0)
        {
            target.buildHoursLeft -= power * h;
            if (target.buildHoursLeft <= 0)
            {
                target.buildHoursLeft = 0;
                events?.Add(name + " terminado");
            }
        }
        else
        {
            target.upgradeHoursLeft -= power * h;
            if (target.upgradeHoursLeft <= 0)
            {
                target.upgradeHoursLeft = 0;
                target.roomLevel++;
                events?.Add(name + " sube a nivel " + PlayerText.Num(target.roomLevel));
            }
        }
    }

    /// <summary>The work of every idle, present builder of the finished rooms, in hours per hour.</summary>
    static double BuilderPower(RulesData r, GameState s, double morale)
    {
        if (!HouseSim.Powered(s)) return 0;
        double power = 0;
        foreach (var m in s.modules)
        {
            if (m.buildHoursLeft > 0) continue;
            double roomFactor = Math.Max(0, Needs.Multiplier(r, s, m, out _));
            foreach (var item in m.items)
            {
                // A builder station with queued crafts builds nothing.
                if (r.ItemOf(item)?.profession != Profession.Builder || item.queue.Count > 0) continue;
                var worker = CatAt(s, item);
                if (worker == null || !Present(s, worker)) continue;
                power += Hyper(r, item) * (roomFactor * morale
                    * (WorkSpeed(r, s, worker, item, Profession.Builder) * Food.WorkFactor(r, worker)));
            }
        }
        return power;
    }

    // Tool speed × station speed × (1 + timed bonus); the conditions are applied by the caller.
    static double WorkSpeed(RulesData r, GameState s, CatInstance worker, ItemInstance station, Profession p) =>
        Economy.Speed(r, Economy.SkillForTool(r, ToolLevel(worker, p)))
        * StationLevels.Speed(station.level)
        * (1 + Buffs.Bonus(s, worker));

    static double Hyper(RulesData r, ItemInstance station) => station.hyperSeconds > 0 ? r.economy!.hyperMultiplier : 1;

    // A save may carry a short tools array; a missing entry is no tool.
    static int ToolLevel(CatInstance cat, Profession p)
    {
        int i = (int)p;
        return i >= 0 && i < cat.tools.Length ? cat.tools[i] : 0;
    }
}
