namespace Tobrisca.Core;

/// <summary>What one breeding gave, for the breeding scene.</summary>
public class BreedResult
{
    public CatInstance? mother;
    public CatInstance? father;
    public CatInstance? kitten;
    public bool failed;
    public string? message;
}

/// <summary>Who may breed, what it costs, the kitten's card, pregnancies and births.</summary>
public static class Breeding
{
    public static bool Grown(GameState s, CatInstance c) => c.growingUntil <= s.gameHours;

    public static bool Pregnant(GameState s, CatInstance c) => c.pregnancy != null;

    public static double CooldownLeft(RulesData r, GameState s, CatInstance c)
    {
        double until = Math.Max(c.lastBredAt + r.breeding.cooldownHours, c.breedAgainAt);
        return Math.Max(0, until - s.gameHours);
    }

    public static int Points(RulesData r, CatInstance a, CatInstance b) => PointsOf(r, a) + PointsOf(r, b);

    // A card gone from the catalogue counts as Common.
    static int PointsOf(RulesData r, CatInstance c)
    {
        var points = r.breeding.points;
        int i = (int)(r.Cat(c.def)?.rarity ?? Rarity.Common);
        return points != null && i < points.Length ? points[i] : 0;
    }

    /// <summary>The weight row of the pair; empty when the rules hold no rows (the roll then gives Common).</summary>
    public static double[] Odds(RulesData r, CatInstance a, CatInstance b)
    {
        var rows = r.breeding.odds;
        if (rows == null || rows.Count == 0) return [];
        int i = Math.Clamp(Points(r, a, b), 0, rows.Count - 1);
        return rows[i] ?? [];
    }

    public static double FailChance(RulesData r, CatInstance a, CatInstance b)
    {
        var table = r.breeding.failChance;
        if (table == null || table.Length == 0) return 0;
        return table[Math.Clamp(Points(r, a, b), 0, table.Length - 1)] / 100;
    }

    /// <summary>Why this cat cannot breed now, or null when it can.</summary>
    /// <summary>True exactly when <see cref="Blocker"/> gives a reason; builds no text.</summary>
    public static bool Blocked(RulesData r, GameState s, CatInstance c) =>
        c.moduleId == null || !Grown(s, c) || c.expedition != null || c.injuredUntil > s.gameHours
        || c.tired || c.stressed || Pregnant(s, c) || CooldownLeft(r, s, c) > 0;

    public static string? Blocker(RulesData r, GameState s, CatInstance c)
    {
        string name = Collection.DisplayName(r, c);
        if (c.moduleId == null) return name + " está en el libro";
        if (!Grown(s, c)) return name + " todavía está creciendo";
        if (c.expedition != null) return name + " está de expedición";
        if (c.injuredUntil > s.gameHours) return name + " está herido";
        if (c.tired) return name + " está cansado";
        if (c.stressed) return name + " está estresado";
        if (Pregnant(s, c)) return name + " ya está embarazada";
        double left = CooldownLeft(r, s, c);
        if (left > 0)
        {
            string when = left >= 24
                ? PlayerText.Num(left / 24, "0.#") + " días"
                : PlayerText.Num(left, "0.#") + " h";
            return name + " puede volver a criar en " + when;
        }
        return null;
    }

    public static bool IsCookedMeal(RulesData r, string? key)
    {
        if (key == null || key == "kibble") return false;
        return r.Consumable(key)?.kind == ConsumableKind.Meal;
    }

    public static int CookedMeals(RulesData r, GameState s)
    {
        long n = 0;
        foreach (var (key, count) in Pantry.Contents(s))
            if (IsCookedMeal(r, key)) n += count;
        foreach (var (key, count) in s.inventory)
            if (IsCookedMeal(r, key) && count > 0) n += count;
        return (int)Math.Min(int.MaxValue, n);
    }

    public static Check CanBreed(RulesData r, GameState s, CatInstance? a, CatInstance? b)
    {
        if (a == null || b == null || ReferenceEquals(a, b) || a.id == b.id) return Check.Fail("Elige dos gatos");
        if (a.sex == b.sex) return Check.Fail("Hace falta un macho y una hembra");
        var blocked = Blocker(r, s, a) ?? Blocker(r, s, b);
        if (blocked != null) return Check.Fail(blocked);
        var reach = Navigation.Reachable(r, s, PlotLogic.Module(s, a.moduleId));
        if (!reach.Contains(b.moduleId)) return Check.Fail("No pueden encontrarse: conecta sus habitaciones");
        if (s.freeBuild) return Check.Pass;
        var rules = r.breeding;
        if (s.cookies < rules.cookies)
            return Check.Fail("Hacen falta " + PlayerText.Num(rules.cookies) + " cookies");
        int meals = 2 * rules.mealsPerParent;
        if (CookedMeals(r, s) < meals)
            return Check.Fail("Hacen falta " + PlayerText.Num(meals) + " comidas del cocinero (no croquetas)");
        return Check.Pass;
    }

    /// <summary>Takes the price of a player breeding: cookies, then cooked meals from the feeders before the bag, slowest first.</summary>
    public static void Pay(RulesData r, GameState s)
    {
        if (s.freeBuild) return;
        s.cookies -= r.breeding.cookies;
        int need = 2 * r.breeding.mealsPerParent;
        if (need <= 0) return;

        // OrderBy is stable: equal speeds keep the feeders' (or the bag's) order.
        var feederMeals = Pantry.Contents(s).Keys.Where(k => IsCookedMeal(r, k)).OrderBy(k => r.Consumable(k)!.speed).ToList();
        foreach (var key in feederMeals)
        {
            int take = Math.Min(need, Pantry.Count(s, key));
            Pantry.Remove(s, key, take);
            if (take == need) return;
            need -= take;
        }

        var bagMeals = s.inventory.Keys.Where(k => IsCookedMeal(r, k)).OrderBy(k => r.Consumable(k)!.speed).ToList();
        foreach (var key in bagMeals)
        {
            int take = Math.Min(need, Bag.Count(s, key));
            // a used-up meal keeps its place in the bag at 0: taking nothing must not drop the key
            if (take <= 0) continue;
            Bag.Add(s, key, -take);
            if (take == need) return;
            need -= take;
        }
    }

    public static Rarity RollRarity(double[] odds, IRandom rng)
    {
        double sum = 0;
        foreach (var w in odds) sum += w;
        double draw = rng.NextDouble() * sum;
        for (int i = 0; i < odds.Length; i++)
        {
            if (draw < odds[i]) return (Rarity)i;
            draw -= odds[i];
        }
        return Rarity.Common;
    }

    /// <summary>The kitten's card; null only when the catalogue is empty.</summary>
    public static CatDef? RollKitten(RulesData r, CatInstance mother, CatInstance father, IRandom rng)
    {
        var rarity = RollRarity(Odds(r, mother, father), rng);
        var candidates = new List<CatDef>();
        foreach (var parent in new[] { mother, father })
        {
            var card = r.Cat(parent.def);
            if (card != null && card.rarity == rarity) candidates.Add(card);
        }
        if (candidates.Count > 0 && rng.NextDouble() < r.breeding.sameTypeChance)
            return candidates[rng.Next(candidates.Count)];

        var pool = r.cats.Where(c => c.rarity == rarity).ToList();
        if (pool.Count > 0) return pool[rng.Next(pool.Count)];
        // A rarity without cards: a parent's card rather than no kitten at all.
        return r.Cat(mother.def) ?? r.Cat(father.def) ?? r.cats.FirstOrDefault();
    }

    /// <summary>Creates the kitten in the mother's room, or in the book when the room is full.</summary>
    public static (CatInstance kitten, string line) Birth(RulesData r, GameState s, CatInstance mother, string? fatherId, string? kittenDef, Sex sex)
    {
        var room = PlotLogic.Module(s, mother.moduleId);
        bool space = room != null && PlotLogic.CatsIn(s, room.id) < PlotLogic.CatCapacity(r, room);
        var kitten = new CatInstance
        {
            id = s.NewId("c"),
            def = kittenDef,
            sex = sex,
            moduleId = space ? room!.id : null,
            isNew = true,
            mother = mother.id,
            father = fatherId,
            growingUntil = s.gameHours + r.breeding.growHours,
        };
        s.cats.Add(kitten);
        s.kittensBorn++;

        var card = r.Cat(kittenDef);
        string line = "¡Nació un gatito! " + (card?.name ?? kittenDef ?? "") + " ("
            + Packs.RarityLabel(card?.rarity ?? Rarity.Common) + ", " + (sex == Sex.Female ? "hembra" : "macho") + ")";
        if (!space) line += ": no había sitio, está en el libro";
        return (kitten, line);
    }

    /// <summary>The birth pass of one house step; returns the kittens it made, in birth order.</summary>
    public static IReadOnlyList<CatInstance> Step(RulesData r, GameState s, List<string>? events)
    {
        // Checked apart: the lambda below captures the clock, and its closure is made on entry to the method.
        foreach (var c in s.cats)
            if (c.pregnancy != null && c.pregnancy.bornAt <= s.gameHours) return Births(r, s, events);
        return Array.Empty<CatInstance>();
    }

    static List<CatInstance> Births(RulesData r, GameState s, List<string>? events)
    {
        double now = s.gameHours;
        var born = new List<CatInstance>();
        var due = s.cats.Where(c => c.pregnancy != null && c.pregnancy.bornAt <= now).ToList();
        foreach (var mother in due)
        {
            var p = mother.pregnancy!;
            mother.pregnancy = null;
            var (kitten, line) = Birth(r, s, mother, p.fatherId, KittenCard(r, s, mother, p), p.kittenSex);
            born.Add(kitten);
            events?.Add(line);
        }
        return born;
    }

    // A card dropped from the catalogue since the pregnancy began would crash every tick; a parent's card stands in.
    static string? KittenCard(RulesData r, GameState s, CatInstance mother, Pregnancy p)
    {
        if (r.Cat(p.kittenDef) != null) return p.kittenDef;
        var father = p.fatherId == null ? null : s.cats.FirstOrDefault(c => c.id == p.fatherId);
        var stand = r.Cat(mother.def) ?? r.Cat(father?.def) ?? r.cats.FirstOrDefault();
        return stand?.id ?? p.kittenDef;
    }
}
