/*
 * Breeds cats into a failed try, a pregnancy or a kitten born on the spot. Player requests and the
 * per-tick chance draw both end in the three-argument Breed, which checks the pair, rolls the
 * outcome, writes it to the cats and then raises Bred. ChanceBreeding picks at most one pair per
 * room and passes it on with byChance set. Both routes share the forced outcome left by
 * DebugNextBreed, so whichever rolls first uses it up.
 */
using System.Globalization;

namespace Tobrisca.Core;

// Player and chance breeding, the breeding scene's variant and the debug menu's forced outcome.
public partial class LocalBackend
{
    public OpResult Breed(string catA, string catB) => Breed(catA, catB, false);

    /// <summary>
    /// With byChance the pair only needs opposite sexes and no blocker, and nothing is paid. A
    /// player's request must pass CanBreed and pays before the roll, so a failed try still costs.
    /// </summary>
    public OpResult Breed(string catA, string catB, bool byChance)
    {
        var s = State;
        var br = Rules.breeding;
        var a = FindCat(catA);
        var b = FindCat(catB);

        if (byChance)
        {
            if (a == null || b == null || a.sex == b.sex) return OpResult.Fail("Hace falta un macho y una hembra");
            var blocked = Breeding.Blocker(Rules, s, a) ?? Breeding.Blocker(Rules, s, b);
            if (blocked != null) return OpResult.Fail(blocked);
        }
        else
        {
            var check = Breeding.CanBreed(Rules, s, a, b);
            if (!check.ok) return OpResult.Fail(check.reason);
            Breeding.Pay(Rules, s);
        }

        // Relies on the pair having opposite sexes: when a is not female, b is taken as the
        // mother.
        var mother = a!.sex == Sex.Female ? a : b!;
        var father = ReferenceEquals(mother, a) ? b! : a;
        string names = Collection.DisplayName(Rules, mother) + " y " + Collection.DisplayName(Rules, father);
        var result = new BreedResult { mother = mother, father = father };
        double now = s.gameHours;
        var culture = CultureInfo.CurrentCulture;

        bool fail;
        // A forced outcome serves one roll and replaces the random draw, so later draws from the
        // same rng shift by one.
        if (nextBreedFail.HasValue)
        {
            fail = nextBreedFail.Value;
            nextBreedFail = null;
        }
        else
        {
            fail = rng.NextDouble() < Breeding.FailChance(Rules, mother, father);
        }

        string message;
        if (fail)
        {
            mother.breedAgainAt = now + br.failCooldownHours;
            father.breedAgainAt = now + br.failCooldownHours;
            result.failed = true;
            message = "No hubo suerte: " + names + " no tuvieron gatito. Pueden volver a intentarlo en "
                + br.failCooldownHours.ToString(culture) + " h";
        }
        else
        {
            var card = Breeding.RollKitten(Rules, mother, father, rng);
            // Only an empty catalogue gives no card; the kitten then takes its mother's.
            string? cardId = card?.id ?? mother.def;
            var sex = rng.NextDouble() < 0.5 ? Sex.Male : Sex.Female;
            mother.lastBredAt = now;
            father.lastBredAt = now;
            // Kitten and sex are already rolled here, so a pregnancy only stores them until
            // bornAt; zero or negative gestation gives birth at once.
            if (br.gestationHours <= 0)
            {
                var (kitten, line) = Breeding.Birth(Rules, s, mother, father.id, cardId, sex);
                result.kitten = kitten;
                message = line;
            }
            else
            {
                mother.pregnancy = new Pregnancy
                {
                    fatherId = father.id,
                    kittenDef = cardId,
                    kittenSex = sex,
                    bornAt = now + br.gestationHours,
                };
                message = names + " esperan un gatito: nace en " + br.gestationHours.ToString(culture) + " h";
            }
        }

        result.message = message;
        // State is complete before listeners run, because a Bred handler may tick the game again.
        Notify();
        Bred?.Invoke(result);
        return OpResult.Ok(message);
    }

    // Reused by every tick's chance breeding so a quiet frame allocates nothing.
    private readonly List<ModuleInstance> breedRooms = new();
    private readonly List<CatInstance> breedFemales = new(), breedMales = new();
    private bool breedBuffersBusy;

    /// <summary>Chance breeding of one tick, with the tick's whole length: at most one pair per room.</summary>
    private void ChanceBreeding(double hours)
    {
        // A handler that ticks again from inside a breeding gets lists of its own.
        bool own = !breedBuffersBusy;
        var rooms = own ? breedRooms : new List<ModuleInstance>();
        var females = own ? breedFemales : new List<CatInstance>();
        var males = own ? breedMales : new List<CatInstance>();
        breedBuffersBusy = true;
        // The finally matters because a handler may throw from inside Breed; a flag left set would
        // make every later tick allocate new lists.
        try
        {
            var s = State;
            var br = Rules.breeding;
            // A breeding adds cats and changes blockers, so walk a copy of the room list.
            rooms.Clear();
            rooms.AddRange(s.modules);
            foreach (var room in rooms)
            {
                if (Navigation.IsConnector(Rules, room)) continue;
                females.Clear();
                males.Clear();
                foreach (var c in s.cats)
                {
                    if (!string.Equals(c.moduleId, room.id, StringComparison.Ordinal) || Breeding.Blocked(Rules, s, c)) continue;
                    if (c.sex == Sex.Female) females.Add(c);
                    else if (c.sex == Sex.Male) males.Add(c);
                }
                if (females.Count == 0 || males.Count == 0) continue;

                double p = Navigation.Locked(Rules, s, room) ? br.lockedChancePerHour : br.chancePerHour;
                // Chance of at least one success over the whole tick: p 0.1 for 2 hours gives 1 -
                // 0.9² = 0.19, and 0 hours gives 0. The cap keeps the base positive; a p above 1
                // could make Pow return NaN, and the comparison below would then let the pair
                // through.
                double chance = 1 - Math.Pow(1 - Math.Min(0.999, p), hours);
                if (rng.NextDouble() >= chance) continue;

                var female = females[rng.Next(females.Count)];
                var male = males[rng.Next(males.Count)];
                // Breed looks the cats up by id and checks blockers again; its own fail roll still
                // applies, so passing the chance does not guarantee a kitten.
                Breed(female.id!, male.id!, true);
            }
        }
        finally
        {
            // Only the call that took the shared lists releases them; a nested call leaves the
            // flag and the outer call's lists alone.
            if (own)
            {
                breedBuffersBusy = false;
                rooms.Clear();
                females.Clear();
                males.Clear();
            }
        }
    }

    public OpResult SetSafeBreeding(bool on)
    {
        State.safeBreeding = on;
        Notify();
        return OpResult.Ok(on ? "Escena de cría: versión segura" : "Escena de cría: versión pícara");
    }

    public void DebugNextBreed(bool fail) => nextBreedFail = fail;
}
