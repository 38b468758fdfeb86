/*
 * Runs an attack on the player's house from the first damage to the return of the hidden cats.
 * AttackPlayer does the damage, hides some cats and stores the result in s.attack, whose presence
 * marks an attack as running. Ending it takes two stages: Repaired must hold for the kind of
 * damage, and the hidden cats still present must be fed, after which EndAttackWhenNoneToFeed
 * clears s.attack. Progress is worked out from the house state on each call, so a stage can fall
 * back, for instance when meals run low again before the feeding is done. RepairTask and
 * RepairText describe the current stage.
 */
namespace Tobrisca.Core;

/// <summary>What the player must do next to end an attack.</summary>
public class RepairStep
{
    /// <summary>
    /// 1 while the damage stands, 2 once it is repaired and the hidden cats are to be fed.
    /// </summary>
    public int step;
    public string? kind;
    public string? task;
    /// <summary>
    /// Progress as ready text; null while the fuse repair has not been started.
    /// </summary>
    public string? count;
    public string? hint;
}

// The mafia's attack on the player's house and its repair.
public static partial class Friends
{
    /// <summary>
    /// SpawnDirt can refuse a spot, so the tries are capped; a house with no place left would
    /// otherwise keep the loop running forever.
    /// </summary>
    const int DirtAttackTries = 400;

    /// <summary>
    /// Attacks the player's house: the kind when it took place, "guarded" when guards stopped it,
    /// null when an attack was already running.
    /// </summary>
    public static string? AttackPlayer(RulesData r, GameState s, string kind, string? by, IRandom rng, List<string>? events)
    {
        var so = r.social;
        if (s.attack != null) return null;
        if (s.guards > 0)
        {
            // One stopped attack uses up the guards however many there were; lastAttackedAt stays
            // as it was.
            s.guards = 0;
            Log(s, "Los guardias de la mafia pararon un ataque de " + by, events);
            return "guarded";
        }

        var a = new AttackState { kind = kind, by = by };
        if (kind == "dirt")
        {
            var rooms = s.modules.Where(m => m.buildHoursLeft <= 0 && !Navigation.IsConnector(r, m)).ToList();
            int placed = 0;
            // Without a room to dirty the attack only hides the cats.
            for (int t = 0; rooms.Count > 0 && t < DirtAttackTries && placed < so.dirtSpots; t++)
            {
                var room = rooms[rng.Next(rooms.Count)];
                if (!HouseSim.SpawnDirt(r, s, room, rng)) continue;
                // Relies on SpawnDirt having appended its spot at the end of the list. The flag is
                // what AttackSpotsLeft counts, so ordinary dirt doesn't hold up the repair.
                s.dirt[^1].attack = true;
                placed++;
            }
        }
        else if (kind == "power")
        {
            s.powerCut = true;
            // Below zero means the fuse repair has not begun; RepairTask tests for it.
            s.fuseLeft = -1;
        }
        else
        {
            // Any kind other than dirt and power lands here as a theft.
            StealMeals(r, s, a, so.theftPantryFraction);
            StealJars(s, so);
            // Cookies above the safe amount are exposed: 500 with 200 kept safe and a fraction of
            // 0.1 lose 30, or theftCookieMax if that is smaller.
            double exposed = Math.Max(0, s.cookies - SafeKeeps(r, s));
            double take = Math.Min(so.theftCookieMax, Math.Floor(exposed * so.theftCookieFraction));
            a.stolenCookies = take > 0 ? (int)take : 0;
            s.cookies -= a.stolenCookies;
        }

        var candidates = s.cats.Where(c => c.moduleId != null && c.expedition == null && c.id != null).Select(c => c.id!).ToList();
        for (int n = 0; n < so.hiddenCatsToFeed && candidates.Count > 0; n++)
        {
            // Each pick leaves the candidates, so a cat is not drawn twice; with too few
            // candidates, fewer hide.
            int j = rng.Next(candidates.Count);
            a.hidden.Add(candidates[j]);
            candidates.RemoveAt(j);
        }

        s.attack = a;
        s.lastAttackedAt = s.gameHours;
        string deed = kind switch
        {
            "dirt" => "llenó la casa de suciedad",
            "power" => "cortó la luz",
            _ => "robó comida y cookies",
        };
        Log(s, "¡Sabotaje! La mafia de " + by + " " + deed + ". La casa está paralizada", events);
        return kind;
    }

    static void StealMeals(RulesData r, GameState s, AttackState a, double fraction)
    {
        double n = Math.Floor(fraction * Pantry.Of(r, s, ConsumableKind.Meal));
        // Kept on the attack because MealsToRefill later bases the refill target on it.
        a.stolenMeals = n > 0 ? (int)Math.Min(n, int.MaxValue) : 0;
        int left = a.stolenMeals;
        while (left > 0)
        {
            string? key = null;
            int have = 0;
            // Searches afresh on each pass because Remove changes the contents; the first meal
            // entry found is drawn on before later ones.
            foreach (var (k, count) in Pantry.Contents(s))
            {
                if (r.Consumable(k)?.kind != ConsumableKind.Meal) continue;
                key = k;
                have = count;
                break;
            }
            if (key == null) break;
            int take = Math.Min(left, have);
            Pantry.Remove(s, key, take);
            left -= take;
        }
    }

    static void StealJars(GameState s, SocialRules so)
    {
        double total = 0;
        foreach (var item in Pantry.Items(s)) total += item.jar;
        // An empty total would make the share below a division by zero.
        if (total <= 0) return;
        double amount = Math.Min(so.theftJarMax, total * so.theftJarFraction);
        // Every jar loses the same share: jars of 30 and 10 with 8 taken in all lose 6 and 2.
        foreach (var item in Pantry.Items(s)) item.jar -= amount / total * item.jar;
    }

    /// <summary>Cookies the house's items keep safe from theft.</summary>
    public static double SafeKeeps(RulesData r, GameState s)
    {
        // loops rather than the item walk: the top bar asks every frame, and an iterator is an allocation
        double sum = 0;
        foreach (var m in s.modules)
            foreach (var item in m.items)
                sum += r.ItemOf(item)?.safeKeeps ?? 0;
        return sum;
    }

    /// <summary>Meals the feeders must hold to mend a theft; never more than the feeders can take.</summary>
    public static int MealsToRefill(RulesData r, GameState s)
    {
        // At least 10 even after a small theft. The capacity cap keeps the target reachable: 25
        // stolen with room for 20 asks for 20.
        int wanted = Math.Max(10, s.attack?.stolenMeals ?? 0);
        return Math.Min(wanted, Pantry.Capacity(r, s));
    }

    /// <summary>The running attack's damage is repaired; true without an attack.</summary>
    public static bool Repaired(RulesData r, GameState s)
    {
        var a = s.attack;
        if (a == null) return true;
        // Unlisted kinds are judged by the meals in the feeders, matching the theft branch of
        // AttackPlayer.
        return a.kind switch
        {
            "dirt" => AttackSpotsLeft(s) == 0,
            "power" => !s.powerCut,
            _ => Pantry.Of(r, s, ConsumableKind.Meal) >= MealsToRefill(r, s),
        };
    }

    public static int AttackSpotsLeft(GameState s) => s.dirt.Count(d => d.attack);

    /// <summary>
    /// The hidden cats that can still be fed: those still in the house and in a room.
    /// A cat released, stored or sent away while hiding no longer holds up the attack.
    /// </summary>
    public static List<string> HiddenPresent(GameState s)
    {
        var list = new List<string>();
        var a = s.attack;
        if (a == null) return list;
        foreach (var id in a.hidden)
        {
            // A repeated id is counted once, so the fed and present counts compare cat by cat.
            if (id == null || list.Contains(id)) continue;
            var cat = s.cats.FirstOrDefault(c => c.id == id);
            if (cat != null && cat.moduleId != null) list.Add(id);
        }
        return list;
    }

    /// <summary>The present hidden cats that were already fed.</summary>
    public static int FedPresent(GameState s)
    {
        var a = s.attack;
        if (a == null) return 0;
        return HiddenPresent(s).Count(id => a.fedIds.Contains(id));
    }

    /// <summary>Ends a repaired attack once every hidden cat still present has eaten; true when it ended.</summary>
    internal static bool EndAttackWhenNoneToFeed(RulesData r, GameState s, List<string>? events)
    {
        if (s.attack == null || !Repaired(r, s)) return false;
        // With no hidden cat present both counts are 0 and the attack ends on the repair alone.
        if (FedPresent(s) < HiddenPresent(s).Count) return false;
        s.attack = null;
        Log(s, "Los gatos salen de su escondite: la casa vuelve a la normalidad", events);
        return true;
    }

    public static RepairStep? RepairTask(RulesData r, GameState s)
    {
        var a = s.attack;
        if (a == null) return null;
        // Checked ahead of the kinds, since the feeding step is the same for them.
        if (Repaired(r, s))
        {
            return new RepairStep
            {
                step = 2,
                kind = "feed",
                task = "Alimenta a mano a los gatos escondidos",
                count = PlayerText.Num(FedPresent(s)) + "/" + PlayerText.Num(HiddenPresent(s).Count),
                hint = "Haz clic en cada gato escondido",
            };
        }
        if (a.kind == "dirt")
        {
            int n = AttackSpotsLeft(s);
            return new RepairStep
            {
                step = 1,
                kind = "dirt",
                task = "Limpia la suciedad del ataque",
                count = "Quedan " + PlayerText.Num(n) + (n == 1 ? " mancha" : " manchas"),
                hint = "Haz clic en cada mancha",
            };
        }
        if (a.kind == "power")
        {
            if (s.fuseLeft < 0)
            {
                return new RepairStep
                {
                    step = 1,
                    kind = "fuse",
                    task = "Repara la caja de fusibles del lobby",
                    count = null,
                    hint = "Haz clic en la caja de fusibles del lobby",
                };
            }
            return new RepairStep
            {
                step = 1,
                kind = "fusing",
                task = "Reparando los fusibles",
                count = FuseMinutes(s) + " min",
                hint = "Los clics en la caja aceleran la reparación",
            };
        }
        return new RepairStep
        {
            step = 1,
            kind = "meals",
            task = "Rellena los comederos",
            count = PlayerText.Num(Pantry.Of(r, s, ConsumableKind.Meal)) + "/" + PlayerText.Num(MealsToRefill(r, s)) + " comidas",
            hint = "Arrastra comida de la barra al comedero",
        };
    }

    /// <summary>
    /// Same stages as RepairTask in one line of text, tested in the same order; a change to the
    /// stages belongs in both. Empty without an attack.
    /// </summary>
    public static string RepairText(RulesData r, GameState s)
    {
        var a = s.attack;
        if (a == null) return "";
        if (Repaired(r, s))
            return PlayerText.Format("2. Alimenta a mano a los gatos escondidos: {0}/{1}", FedPresent(s), HiddenPresent(s).Count);
        if (a.kind == "dirt")
            return "1. Limpia la suciedad del ataque: quedan " + PlayerText.Num(AttackSpotsLeft(s)) + " manchas (clic en cada una)";
        if (a.kind == "power")
        {
            return s.fuseLeft < 0
                ? "1. Haz clic en la caja de fusibles del lobby para repararla"
                : "1. Reparando los fusibles: " + FuseMinutes(s) + " min (los clics aceleran)";
        }
        return PlayerText.Format("1. Rellena los comederos: {0}/{1} comidas (arrastra comida de la barra al comedero)",
            Pantry.Of(r, s, ConsumableKind.Meal), MealsToRefill(r, s));
    }

    /// <summary>
    /// Rounded up, so 0.2 left still reads as 1; callers test for a negative fuseLeft first.
    /// </summary>
    internal static string FuseMinutes(GameState s) => PlayerText.Num(Math.Ceiling(s.fuseLeft));
}
