namespace Tobrisca.Core;

/// <summary>Meals, drinks, tiredness and rest, and the automatic kibble purchase.</summary>
public static class Food
{
    public const string Kibble = "kibble";
    public const string Water = "water";

    // --- Work queries, used by production, crafting and the jar capacity ---

    /// <summary>The cat is seated at work; tired, resting and pregnant cats still count.</summary>
    public static bool AtWork(GameState s, CatInstance c)
    {
        double now = s.gameHours;
        return c.stationId != null && c.moduleId != null && c.expedition == null
            && c.injuredUntil <= now && now >= c.growingUntil;
    }

    public static double WorkFactor(RulesData r, CatInstance cat) =>
        (cat.tired ? r.economy!.tiredSpeed : 1) * (cat.hygiene < 0.2 ? 0.9 : 1);

    /// <summary>The short label of what keeps a cat from full work, or null.</summary>
    public static string? Problem(GameState s, CatInstance c)
    {
        double now = s.gameHours;
        if (c.injuredUntil > now) return "Herido";
        if (c.pregnancy != null) return "Embarazada";
        if (now < c.growingUntil) return "Gatito";
        if (c.tired) return now < c.restUntil ? "Descansa" : "Cansado";
        if (c.missedMeals > 0) return "Hambre";
        if (c.missedDrinks > 0) return "Sed";
        return null;
    }

    // --- Passes of the house step ---

    /// <summary>The food pass of one house step.</summary>
    public static void Step(RulesData r, GameState s, List<string>? events)
    {
        var e = r.economy!;
        double now = s.gameHours;
        double clean = Economy.Cleanliness(r, s);
        int working = 0;
        // The feeders change only when a cat takes from them, and no item comes or goes in this pass.
        var larder = new Larder();

        foreach (var cat in s.cats)
        {
            if (cat.moduleId == null) continue;

            if (AtWork(s, cat))
            {
                working++;
                Feed(r, s, cat, now, ref larder, ConsumableKind.Meal, ref cat.nextMealAt, ref cat.missedMeals);
                Feed(r, s, cat, now, ref larder, ConsumableKind.Drink, ref cat.nextDrinkAt, ref cat.missedDrinks);
            }
            else
            {
                cat.missedMeals = 0;
                cat.missedDrinks = 0;
            }

            if (!cat.tired && (cat.missedMeals >= e.tiredAfterMisses || cat.missedDrinks >= e.tiredAfterMisses))
            {
                cat.tired = true;
                cat.restUntil = 0;
                events?.Add(Collection.DisplayName(r, cat) + " está cansado: no tuvo comida o bebida");
            }

            // A tired cat still missing food or drink does not rest.
            if (cat.tired && cat.missedMeals == 0 && cat.missedDrinks == 0)
            {
                if (cat.restUntil <= 0)
                {
                    cat.restUntil = now + (cat.bedRest ? e.bedRestHours : e.restHours);
                }
                else if (now >= cat.restUntil)
                {
                    cat.tired = false;
                    cat.restUntil = 0;
                    cat.bedRest = false;
                    events?.Add(Collection.DisplayName(r, cat) + " descansó y vuelve a trabajar");
                }
            }

            if (cat.tired)
            {
                if (clean < e.stressedCleanliness) cat.stressed = true;
            }
            else if (clean >= e.stressedCleanliness)
            {
                cat.stressed = false;
            }
        }

        AutoKibble(r, s, working, events);
    }

    // The best meal and drink and the water dispensers, looked up once and again only after a take.
    struct Larder
    {
        bool mealKnown, drinkKnown, waterKnown;
        string? meal, drink;
        bool water;

        public string? Best(RulesData r, GameState s, ConsumableKind kind)
        {
            if (kind == ConsumableKind.Meal)
            {
                if (!mealKnown) { meal = Pantry.Best(r, s, kind); mealKnown = true; }
                return meal;
            }
            if (!drinkKnown) { drink = Pantry.Best(r, s, kind); drinkKnown = true; }
            return drink;
        }

        public bool HasWater(RulesData r, GameState s)
        {
            if (!waterKnown) { water = Pantry.HasWater(r, s); waterKnown = true; }
            return water;
        }

        public void Take(GameState s, string key)
        {
            Pantry.Remove(s, key, 1);
            mealKnown = drinkKnown = false;
        }
    }

    // A meal or a drink when one is due or a miss is pending; a drink falls back on the water dispenser.
    static void Feed(RulesData r, GameState s, CatInstance cat, double now, ref Larder larder,
                     ConsumableKind kind, ref double nextAt, ref int missed)
    {
        if (!(now >= nextAt || missed > 0)) return;
        var key = larder.Best(r, s, kind);
        bool water = key == null && kind == ConsumableKind.Drink && s.servicesOn && larder.HasWater(r, s);
        if (key != null || water)
        {
            if (key != null) larder.Take(s, key);
            Apply(r, s, cat, key);
            missed = 0;
        }
        else if (now >= nextAt) missed++;
        else return; // a pending miss waits for the next due time
        nextAt = now + r.economy!.mealHours;
    }

    // The effect of a meal or drink; no key is the water dispenser.
    static void Apply(RulesData r, GameState s, CatInstance cat, string? key)
    {
        double now = s.gameHours;
        var def = r.Consumable(key);
        if (def == null)
        {
            cat.lastDrink = Water;
            cat.drinkBuff = 0;
            cat.drinkBuffUntil = now + r.economy!.mealHours;
        }
        else if (def.kind == ConsumableKind.Meal)
        {
            cat.lastMeal = key;
            cat.mealBuff = def.speed;
            cat.mealBuffUntil = now + def.hours;
        }
        else
        {
            cat.lastDrink = key;
            cat.drinkBuff = def.speed;
            cat.drinkBuffUntil = now + def.hours;
        }
    }

    /// <summary>Buys kibble when the feeders run low for the cats at work.</summary>
    public static void AutoKibble(RulesData r, GameState s, int working, List<string>? events)
    {
        var e = r.economy!;
        int capacity = Pantry.Capacity(r, s);
        if (working <= 0 || !s.autoKibble) return;
        // Kibble that is no meal could never reach a feeder; buying it would only fill the bag every step.
        if (!Pantry.Holds(r, Kibble)) return;
        if (Pantry.Of(r, s, ConsumableKind.Meal) >= Math.Min(working, Math.Max(1, capacity / 2))) return;

        // Never more than the feeders can actually take: a feeder holding another meal takes no kibble.
        long qty = Math.Min(e.autoKibbleBatch, (long)capacity - Pantry.Total(s));
        qty = Math.Min(qty, Pantry.RoomFor(r, s, Kibble));
        long each = r.Consumable(Kibble)?.shopCookies ?? e.kibbleCookies;
        long price = qty * each;
        if (qty <= 0 || qty < Math.Min(5, e.autoKibbleBatch)) return;
        if (s.cookies < price) return;

        s.cookies -= price;
        int stored = Pantry.Store(r, s, Kibble, (int)qty);
        events?.Add("Compra automática: " + PlayerText.Num(stored) + " croquetas ("
            + PlayerText.Num(price) + " cookies)");
    }
}
