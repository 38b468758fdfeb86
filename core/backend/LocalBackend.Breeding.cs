namespace Tobrisca.Core;

// Player and chance breeding, the breeding scene's variant and the debug menu's forced outcome.
public partial class LocalBackend
{
    public OpResult Breed(string catA, string catB) => Breed(catA, catB, false);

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

        var mother = a!.sex == Sex.Female ? a : b!;
        var father = ReferenceEquals(mother, a) ? b! : a;
        string names = Collection.DisplayName(Rules, mother) + " y " + Collection.DisplayName(Rules, father);
        var result = new BreedResult { mother = mother, father = father };
        double now = s.gameHours;

        bool fail;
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
                + PlayerText.Num(br.failCooldownHours) + " h";
        }
        else
        {
            var card = Breeding.RollKitten(Rules, mother, father, rng);
            // Only an empty catalogue gives no card; the kitten then takes its mother's.
            string? cardId = card?.id ?? mother.def;
            var sex = rng.NextDouble() < 0.5 ? Sex.Male : Sex.Female;
            mother.lastBredAt = now;
            father.lastBredAt = now;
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
                message = names + " esperan un gatito: nace en " + PlayerText.Num(br.gestationHours) + " h";
            }
        }

        result.message = message;
        Notify();
        Bred?.Invoke(result);
        return OpResult.Ok(message);
    }

    // Reused by every tick's chance breeding so a quiet frame allocates nothing.
    private readonly List<ModuleInstance> breedRooms = new();
    private readonly List<CatInstance> breedFemales = new(), breedMales = new();
    private readonly Dictionary<string, int> breedSlots = new(StringComparer.Ordinal);
    private int[] breedFemaleCount = [], breedMaleCount = [];
    private bool breedBuffersBusy;

    /// <summary>Chance breeding of one slice of a tick, with the slice's length: at most one pair per room.</summary>
    internal void ChanceBreeding(double hours)
    {
        // A handler that ticks again from inside a breeding gets buffers of its own.
        bool own = !breedBuffersBusy;
        var rooms = own ? breedRooms : new List<ModuleInstance>();
        var females = own ? breedFemales : new List<CatInstance>();
        var males = own ? breedMales : new List<CatInstance>();
        var slots = own ? breedSlots : new Dictionary<string, int>(StringComparer.Ordinal);
        breedBuffersBusy = true;
        try
        {
            var s = State;
            var br = Rules.breeding;
            // A breeding adds cats and changes blockers, so walk a copy of the room list.
            rooms.Clear();
            rooms.AddRange(s.modules);
            int[] femaleCount = own && breedFemaleCount.Length >= rooms.Count ? breedFemaleCount : new int[rooms.Count];
            int[] maleCount = own && breedMaleCount.Length >= rooms.Count ? breedMaleCount : new int[rooms.Count];
            if (own) { breedFemaleCount = femaleCount; breedMaleCount = maleCount; }
            // One pass counts the free cats of every room; a room without a pair draws nothing, and most have none.
            bool counted = CountFreeCats(s, rooms, slots, femaleCount, maleCount);

            for (int i = 0; i < rooms.Count; i++)
            {
                var room = rooms[i];
                if (Navigation.IsConnector(Rules, room)) continue;
                if (counted && (femaleCount[i] == 0 || maleCount[i] == 0)) continue;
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
                double chance = 1 - Math.Pow(1 - Math.Min(0.999, p), hours);
                if (rng.NextDouble() >= chance) continue;

                var female = females[rng.Next(females.Count)];
                var male = males[rng.Next(males.Count)];
                Breed(female.id!, male.id!, true);
                // The breeding (and whoever listened to it) changed cats: count the rest again.
                counted = CountFreeCats(s, rooms, slots, femaleCount, maleCount);
            }
        }
        finally
        {
            if (own)
            {
                breedBuffersBusy = false;
                rooms.Clear();
                females.Clear();
                males.Clear();
                slots.Clear();
            }
        }
    }

    /// <summary>Free females and males per room of the list; false (nothing counted) when two rooms share an id.</summary>
    private bool CountFreeCats(GameState s, List<ModuleInstance> rooms, Dictionary<string, int> slots, int[] females, int[] males)
    {
        slots.Clear();
        Array.Clear(females, 0, rooms.Count);
        Array.Clear(males, 0, rooms.Count);
        for (int i = 0; i < rooms.Count; i++)
        {
            // A room without an id holds no free cat: a cat without a room is always blocked.
            var id = rooms[i].id;
            if (id != null && !slots.TryAdd(id, i)) return false;
        }
        foreach (var c in s.cats)
        {
            if (c.moduleId == null || !slots.TryGetValue(c.moduleId, out int i) || Breeding.Blocked(Rules, s, c)) continue;
            if (c.sex == Sex.Female) females[i]++;
            else if (c.sex == Sex.Male) males[i]++;
        }
        return true;
    }

    public OpResult SetSafeBreeding(bool on)
    {
        State.safeBreeding = on;
        Notify();
        return OpResult.Ok(on ? "Escena de cría: versión segura" : "Escena de cría: versión pícara");
    }

    public void DebugNextBreed(bool fail) => nextBreedFail = fail;
}
