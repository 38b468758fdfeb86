/*
 * Manages the player's cats in the shared State.cats list, from opening a pack to releasing a cat.
 * A cat's place is told by two fields: moduleId is null while it is in the book and holds a room
 * id while it is in the house, and stationId names its job. Packs and gifts add cats to the book,
 * SummonCat brings them into a room, and RetireCat sends them back without deleting them. Payment
 * is kept apart from drawing: OpenPack and BuyPacks charge, then RollPack draws. Changes end in
 * Notify so that listeners see the finished state.
 */
using System.Globalization;
using System.Text;

namespace Tobrisca.Core;

// Packs, the collection and the cat roster: which cats the player owns, where they live and where they work.
public partial class LocalBackend
{
    /// <summary>Most packs one purchase opens; each pack is a cat, and a runaway count must not stall the game.</summary>
    public const int MaxPacksPerPurchase = 1000;

    /// <summary>
    /// Counted in text elements, as a reader sees letters. The refusal texts in RenameCat spell out
    /// this number, so change them together.
    /// </summary>
    public const int MaxNicknameLetters = 20;

    // A nickname made of one letter with endless combining marks is still one letter; this bounds the text itself.
    private const int MaxNicknameChars = 256;

    /// <summary>
    /// Shared refusal for every path that would draw a card from an empty catalogue.
    /// </summary>
    private const string NoCards = "No hay cartas en el catálogo";

    // ---- Packs ----

    public OpResult OpenPack()
    {
        // The catalogue is checked before paying, so no cookies are lost on a pack that cannot be
        // drawn.
        var s = State;
        if (!Packs.HasCards(Rules)) return OpResult.Fail(NoCards);
        if (!s.freeBuild)
        {
            long price = PackPrice();
            // Written as a negated comparison so that a NaN balance is refused: NaN >= price is
            // false, while cookies < price would have let it through.
            if (!(s.cookies >= price))
                return OpResult.Fail("Un sobre cuesta " + PlayerText.Num(price) + " cookies");
            s.cookies -= price;
        }
        return RollPack();
    }

    public OpResult BuyPacks(int count)
    {
        var s = State;
        if (count < 1) return OpResult.Fail("Elige al menos un sobre");
        if (count > MaxPacksPerPurchase)
            return OpResult.Fail("Como mucho " + PlayerText.Num(MaxPacksPerPurchase) + " sobres de una vez");
        // Checked before the charge, because RollPack would otherwise fail after the cookies were
        // gone.
        if (!Packs.HasCards(Rules)) return OpResult.Fail(NoCards);

        if (!s.freeBuild)
        {
            long cost = BundleCost(count);
            if (!(s.cookies >= cost))
            {
                // Cookies are cut to whole ones before subtracting, so the shortfall rounds up:
                // cost 300 with 250.7 in hand reports 50, enough to cover the missing 49.3. NaN
                // counts as zero.
                long shortfall = cost - (long)Math.Truncate(double.IsNaN(s.cookies) ? 0 : s.cookies);
                return OpResult.Fail("Te faltan " + PlayerText.Num(shortfall) + " cookies");
            }
            s.cookies -= cost;
        }

        // Each pack goes through RollPack and so raises its own Notify and PackOpened. A single
        // pack returns that roll's message and cat id; several return only a count.
        OpResult last = OpResult.Ok();
        for (int i = 0; i < count; i++) last = RollPack();
        if (count == 1) return last;
        return OpResult.Ok(PlayerText.Num(count) + " sobres abiertos: mira el libro");
    }

    /// <summary>The cookies a number of packs costs: a bundle of exactly that size, else the pack price each.</summary>
    public long BundleCost(int count)
    {
        // The first bundle of the exact size wins, and a negative bundle price counts as free.
        // With bundles of 5 and 10, buying 6 pays six single packs.
        foreach (var b in Rules.shop?.packBundles ?? [])
            if (b != null && b.count == count) return Math.Max(0, b.cookies);
        // Computed in long: int count × int price cannot overflow it.
        return Math.Max(0, count) * PackPrice();
    }

    // A negative price in a rules text must never pay the player for a pack.
    private long PackPrice() => Math.Max(0, Rules.packs?.price ?? 0);

    /// <summary>Opens one pack that is already paid for: a new cat in the book and maybe a tool or blueprint.</summary>
    public OpResult RollPack()
    {
        var s = State;
        if (!Packs.HasCards(Rules)) return OpResult.Fail(NoCards);

        // The roll fixes card, sex and bonus together; the rest of the method only records them.
        var roll = Packs.Roll(Rules, rng);
        var cat = new CatInstance
        {
            id = s.NewId("c"),
            def = roll.cat.id,
            sex = roll.sex,
            moduleId = null,
            isNew = true,
        };
        s.cats.Add(cat);
        s.packsOpened++;

        var msg = new StringBuilder();
        msg.Append(roll.cat.name ?? roll.cat.id).Append(" (").Append(Packs.RarityLabel(roll.cat.rarity)).Append(", ")
            .Append(roll.sex == Sex.Female ? "hembra" : "macho").Append(')');
        // Any bonus other than these two gives no key, and then nothing is added to the bag.
        string? bonusKey = roll.bonus switch
        {
            "tool" => Bag.ToolKey(roll.bonusProfession, roll.bonusLevel),
            "blueprint" => Bag.BlueprintKey(roll.bonusProfession, roll.bonusLevel),
            _ => null,
        };
        if (bonusKey != null)
        {
            Bag.Add(s, bonusKey, 1);
            msg.Append(" + ").Append(Bag.Name(Rules, bonusKey));
        }
        msg.Append(" · guardado en el libro: invócalo desde ahí");

        // Notify comes before PackOpened, so a handler of the pack event finds the cat and its
        // bonus already in the state.
        Notify();
        PackOpened?.Invoke(roll, cat);
        return OpResult.Ok(msg.ToString(), cat.id);
    }

    // ---- Collection ----

    public OpResult MarkSeen(string catId)
    {
        var cat = FindCat(catId);
        // Notifies only when the mark really changes. An unknown id or a cat already seen is still
        // answered with Ok.
        if (cat is { isNew: true })
        {
            cat.isNew = false;
            Notify();
        }
        return OpResult.Ok();
    }

    /// <summary>
    /// Refuses without looking at the cat or changing state.
    /// </summary>
    public OpResult SellCatOnSteam(string catId) => OpResult.Fail(
        "El Mercado de Steam llega con la fase online. Un gato herido, cansado, embarazado o creciendo no se podrá vender.");

    // ---- Roster ----

    /// <summary>The room with the most free places, the first in state order on a tie; null when all are full.</summary>
    public ModuleInstance? HomeWithSpace()
    {
        ModuleInstance? best = null;
        // Starting at zero with a strict comparison keeps out full and overfull rooms, where free
        // is 0 or negative.
        int bestFree = 0;
        foreach (var m in State.modules)
        {
            int free = PlotLogic.CatCapacity(Rules, m) - PlotLogic.CatsIn(State, m.id);
            if (free > bestFree)
            {
                best = m;
                bestFree = free;
            }
        }
        return best;
    }

    /// <summary>
    /// True when at least one more cat fits. Callers first rule out a cat that already lives in the
    /// room, which would otherwise be counted against itself.
    /// </summary>
    private bool HasSpace(ModuleInstance room) => PlotLogic.CatsIn(State, room.id) < PlotLogic.CatCapacity(Rules, room);

    public OpResult AssignCatToStation(string catId, string stationId)
    {
        var cat = FindCat(catId);
        var room = PlotLogic.FindItemModule(State, stationId, out var station);
        if (cat == null || room == null || station == null) return OpResult.Fail("No encontrado");
        // The pattern also refuses an item whose definition is missing, since null does not match
        // it.
        if (Rules.ItemOf(station) is not { kind: ItemKind.Station }) return OpResult.Fail("Eso no es una estación");

        // The room check comes before the previous worker is let go, so a refusal leaves everyone where they were.
        bool moves = !string.Equals(cat.moduleId, room.id, StringComparison.Ordinal);
        if (moves && !HasSpace(room)) return OpResult.Fail("Esa habitación está llena");

        // A station has one worker: whoever held it loses the job but stays in the room.
        foreach (var other in State.cats)
            if (other != cat && string.Equals(other.stationId, station.id, StringComparison.Ordinal))
                other.stationId = null;
        // The cat lives where it works, so room and station are set together.
        if (moves) cat.moduleId = room.id;
        cat.stationId = station.id;
        Notify();
        return OpResult.Ok();
    }

    public OpResult UnassignCat(string catId)
    {
        var cat = FindCat(catId);
        if (cat == null) return OpResult.Fail("No encontrado");
        // Only the job ends; the cat keeps its room.
        cat.stationId = null;
        Notify();
        return OpResult.Ok();
    }

    public OpResult MoveCat(string catId, string moduleId)
    {
        var cat = FindCat(catId);
        var room = PlotLogic.Module(State, moduleId);
        if (cat == null || room == null) return OpResult.Fail("No encontrado");
        // Staying put counts as success before the space check, so a full room does not refuse its
        // own cat and the cat keeps its job.
        if (string.Equals(cat.moduleId, room.id, StringComparison.Ordinal)) return OpResult.Ok();
        if (!HasSpace(room)) return OpResult.Fail("Esa habitación está llena");

        cat.moduleId = room.id;
        // The old station stands in the room being left, so the job ends with the move.
        cat.stationId = null;
        cat.isNew = false;
        Notify();
        return OpResult.Ok();
    }

    public OpResult SummonCat(string catId, string? moduleId)
    {
        var cat = FindCat(catId);
        if (cat == null) return OpResult.Fail("No encontrado");
        // A cat already in the house is not moved, even when another room was asked for; MoveCat
        // does that.
        if (cat.moduleId != null) return OpResult.Ok("Ya está en la casa");

        ModuleInstance? room;
        // Without a room id the emptiest room is chosen. A named room is never swapped for
        // another: if it is full it becomes null and gets the same refusal as an unknown one.
        if (string.IsNullOrEmpty(moduleId))
        {
            room = HomeWithSpace();
        }
        else
        {
            room = PlotLogic.Module(State, moduleId);
            if (room != null && !HasSpace(room)) room = null;
        }
        if (room == null) return OpResult.Fail("No hay espacio en la casa: construye módulos o retira un gato");

        cat.moduleId = room.id;
        cat.isNew = false;
        Notify();
        return OpResult.Ok(Collection.DisplayName(Rules, cat) + " llegó a la casa", room.id);
    }

    public OpResult RetireCat(string catId)
    {
        var cat = FindCat(catId);
        if (cat == null) return OpResult.Fail("No encontrado");
        // The cat stays in State.cats; clearing room and job is all that puts it back in the book.
        cat.moduleId = null;
        cat.stationId = null;
        Notify();
        return OpResult.Ok(Collection.DisplayName(Rules, cat) + " vuelve al libro");
    }

    public OpResult RenameCat(string catId, string? name)
    {
        var cat = FindCat(catId);
        if (cat == null) return OpResult.Fail("No encontrado");

        string raw = name ?? "";
        // Bounds the work before cleaning: 4 × 256 allows 1024 raw characters, leaving room for
        // ones that CleanNickname will drop.
        if (raw.Length > MaxNicknameChars * 4) return OpResult.Fail("Máximo 20 letras");
        string text = CleanNickname(raw);
        // Two limits on the cleaned text: its characters, and its visible letters. An "e" followed
        // by a combining accent is two characters but one letter.
        if (text.Length > MaxNicknameChars || new StringInfo(text).LengthInTextElements > MaxNicknameLetters)
            return OpResult.Fail("Máximo 20 letras");

        // A name that cleans down to nothing is stored as null, which removes the nickname.
        cat.nickname = text.Length == 0 ? null : text;
        Notify();
        return OpResult.Ok(text.Length == 0 ? "Vuelve a su nombre de carta" : "Ahora se llama " + text);
    }

    /// <summary>
    /// Drops control characters, bidirectional overrides and marks and broken surrogate halves, then trims:
    /// a nickname is shown in every event line and must not reorder or break the text around it.
    /// </summary>
    public static string CleanNickname(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var sb = new StringBuilder(name.Length);
        for (int i = 0; i < name.Length; i++)
        {
            char ch = name[i];
            // A high half is kept only together with the low half after it, and the index then
            // skips that half. A high half on its own falls through to the continue and is
            // dropped.
            if (char.IsHighSurrogate(ch))
            {
                if (i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
                {
                    sb.Append(ch).Append(name[i + 1]);
                    i++;
                }
                continue;
            }
            // Paired low halves were consumed above, so one that arrives here has no partner.
            if (char.IsLowSurrogate(ch) || char.IsControl(ch) || IsBidiControl(ch)) continue;
            sb.Append(ch);
        }
        // Trimmed last, because dropping characters can leave spaces at the ends.
        return sb.ToString().Trim();
    }

    /// <summary>
    /// The Unicode direction marks, the embeddings and overrides, and the isolates, each range
    /// including its closing character.
    /// </summary>
    private static bool IsBidiControl(char ch) =>
        ch is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    public OpResult ReleaseCat(string catId)
    {
        var cat = FindCat(catId);
        if (cat == null) return OpResult.Fail("No encontrado");

        // The array is indexed by the profession's number and holds the tool's level, with 0 for
        // none. The length check accepts arrays that are missing or shorter than the enum.
        var tools = cat.tools ?? [];
        foreach (var p in Enum.GetValues<Profession>())
        {
            int i = (int)p;
            // Tools go back to the bag at the level the cat held, so releasing it does not destroy
            // them.
            if (i < tools.Length && tools[i] > 0) Bag.Add(State, Bag.ToolKey(p, tools[i]), 1);
        }
        State.cats.Remove(cat);
        // The value comes from the rules alone, so it does not depend on the cat's rarity or
        // tools.
        int value = Collection.ReleaseValue(Rules);
        State.cookies += value;
        Notify();
        return OpResult.Ok(Collection.DisplayName(Rules, cat) + " fue liberado: +" + PlayerText.Num(value) + " cookies");
    }

    public OpResult GiftCat(IReadOnlyList<int>? preferNumbers)
    {
        var s = State;
        var commons = Rules.cats.Where(c => c.rarity == Rarity.Common).ToList();
        // Preferred cards must be Common, on the list and not yet owned. If none qualifies, the
        // gift falls back to any Common card.
        var preferred = preferNumbers == null
            ? new List<CatDef>()
            : commons.Where(c => preferNumbers.Contains(c.number) && Collection.Copies(s, c.id) == 0).ToList();
        var pool = preferred.Count > 0 ? preferred : commons;
        // A catalogue without Common cards still gives a gift from what it has.
        if (pool.Count == 0) pool = Rules.cats;
        if (pool.Count == 0) return OpResult.Fail(NoCards);

        var card = pool[rng.Next(pool.Count)];
        var cat = new CatInstance
        {
            id = s.NewId("c"),
            def = card.id,
            sex = rng.NextDouble() < 0.5 ? Sex.Male : Sex.Female,
            moduleId = null,
            isNew = true,
        };
        s.cats.Add(cat);
        // Remembers the gift as the tutorial's cat; a later gift replaces it.
        s.tutorialCat = cat.id;
        Notify();
        return OpResult.Ok("Regalo: " + (card.name ?? card.id), cat.id);
    }

    public OpResult GiveItems(IReadOnlyDictionary<string, int> items, bool byMafia)
    {
        var s = State;
        var parts = new List<string>();
        // A null delivery is treated as an empty one and still ends in Ok, with an empty message.
        foreach (var (key, count) in items ?? new Dictionary<string, int>())
        {
            // A delivery of nothing or of a negative amount must never take from the bag.
            if (key == null || count <= 0) continue;
            Bag.Add(s, key, count);
            parts.Add(Bag.Name(Rules, key) + (count >= 2 ? " ×" + PlayerText.Num(count) : ""));
        }
        // Counts once per call, not once per item.
        if (byMafia) s.mafiaDeliveries++;
        Notify();
        return OpResult.Ok(string.Join(", ", parts));
    }

    public OpResult DebugSpawnCats(int count)
    {
        var s = State;
        int n = 0;
        // An empty catalogue matters only if a cat would be drawn; with a full house or no count
        // the method goes on to its normal message.
        if (count > 0 && HomeWithSpace() != null && !Packs.HasCards(Rules)) return OpResult.Fail(NoCards);
        // The space is asked again on every turn because each new cat takes a place. These cats go
        // straight into a room and are not marked as new.
        while (count > 0 && HomeWithSpace() != null)
        {
            var roll = Packs.Roll(Rules, rng);
            var room = HomeWithSpace()!;
            s.cats.Add(new CatInstance
            {
                id = s.NewId("c"),
                def = roll.cat.id,
                sex = roll.sex,
                moduleId = room.id,
            });
            n++;
            if (n == count) break;
        }
        Notify();
        string ns = PlayerText.Num(n);
        // && binds before ||, so a zero or negative count gets the plain text. Asking for 5 with 3
        // places free gives "+3" and the note that the house is full.
        return OpResult.Ok(n == count || count <= 0 && n == 0 ? "+" + ns + " gatos" : "+" + ns + " gatos (la casa está llena)");
    }
}
