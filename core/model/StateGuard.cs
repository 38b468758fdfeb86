using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Tobrisca.Core;

// What the guard made of a state text: the state to play (null when refused), the player-facing
// reason of a refusal, and one developer note per thing it mended.
public sealed class StateGuardResult
{
    public GameState? state;
    public string? refusal;
    public List<string> mends = new();

    public bool ok => state != null;
}

// Saves, downloaded houses and visited houses are untrusted: after reading, everything that would
// crash or corrupt the game is mended to a safe value or the whole text is refused with a reason.
public static class StateGuard
{
    // Anything bigger is treated as tampering; it also keeps sums and clocks far from overflow.
    public const double MaxMagnitude = 1e12;
    // The most of one thing the bag, the pantry or the free rooms hold: far from int overflow when added to.
    public const int MaxCount = 1_000_000_000;
    // A bill due longer ago than this is moved up to it, so loading never runs an endless bill loop.
    public const double MaxBillLagHours = 168;
    // Used when no plot is known: generous, but small enough that loops over cells stay cheap.
    const int LooseSpan = 256;

    public const string RefuseEmpty = "No hay ninguna partida que leer.";
    public const string RefuseDamaged = "La partida guardada está dañada y no se puede leer.";
    public const string RefuseRoom = "La partida guardada no es válida: una sala queda fuera del terreno.";
    public const string RefuseIds = "La partida guardada no es válida: se han agotado los identificadores.";
    public const string RefuseTooLarge = "La partida guardada es demasiado grande para ser una casa de verdad.";
    public const string RefuseNoHouse = "La partida no es válida: la casa no tiene ninguna sala.";

    // Bounds no real house comes near; past them a text is an absurd one that would stall or exhaust the game.
    /// <summary>The longest state text read at all.</summary>
    public const int MaxTextChars = 16 * 1024 * 1024;
    public const int MaxRooms = 1000;
    public const int MaxCats = 1000;
    public const int MaxItemsPerRoom = 400;
    public const int MaxRecords = 5000;
    public const int MaxTextLength = 2000;
    // Each value the reader cannot take is cut out and read again; a text with more than this is refused.
    const int MaxCuts = 32;

    static readonly string[] CounterPrefixes = { "m", "i", "c", "d", "b", "o", "l" };
    const int ProfessionCount = 5;

    /// <summary>Reads a state text and guards it; never throws for bad text.</summary>
    public static StateGuardResult Read(string? text, RulesData? rules) =>
        Read(text, rules?.plot);

    public static GameState? Read(string? text, RulesData? rules, out string? message)
    {
        StateGuardResult r = Read(text, rules);
        message = r.refusal;
        return r.state;
    }

    public static StateGuardResult Read(string? text, PlotRules? plot)
    {
        var result = new StateGuardResult();
        if (string.IsNullOrWhiteSpace(text))
        {
            result.refusal = RefuseEmpty;
            return result;
        }
        if (text.Length > MaxTextChars)
        {
            result.refusal = RefuseTooLarge;
            result.mends.Add("Tobrisca: state text refused: " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters");
            return result;
        }
        GameState? state;
        var cuts = new List<string>();
        try
        {
            // Numbers too large for their type arrive clamped to it; the mending below brings them within
            // each field's own bound.
            state = ReadCutting(text, cuts);
        }
        catch (Exception ex) when (IsReadFault(ex))
        {
            result.refusal = RefuseDamaged;
            result.mends.Add("Tobrisca: state text refused: " + ex.Message);
            return result;
        }
        if (state == null)
        {
            result.refusal = RefuseEmpty;
            return result;
        }
        var mended = Mend(state, plot);
        mended.mends.InsertRange(0, cuts);
        return mended;
    }

    /// <summary>As <see cref="Read(string?, RulesData?)"/>, and a text with no room at all is refused: it is no house to play.</summary>
    public static StateGuardResult ReadHouse(string? text, RulesData? rules)
    {
        var r = Read(text, rules);
        if (r.state is { modules.Count: 0 })
        {
            r.state = null;
            r.refusal = RefuseNoHouse;
            r.mends.Add("Tobrisca: state refused: no rooms");
        }
        return r;
    }

    static bool IsReadFault(Exception ex) => ex is JsonException or NotSupportedException or InvalidOperationException
        or ArgumentException or FormatException or OverflowException;

    // One value the reader cannot take (an unknown sex, "NaN" in quotes, 1.5 for a whole number) would cost the
    // whole house: the value is cut out so its field keeps its default, which the mending then checks, and the
    // text is read again. Text after a whole house is dropped.
    static GameState? ReadCutting(string text, List<string> cuts)
    {
        JsonNode? root;
        try { return LocalBackend.ReadUnguarded(text); }
        catch (JsonException)
        {
            root = FirstValue(text, cuts);
            if (root is not JsonObject) throw;
        }
        {
            for (int i = 0; ; i++)
            {
                try { return LocalBackend.ReadUnguarded(root.ToJsonString()); }
                catch (JsonException e)
                {
                    if (i >= MaxCuts || e.Path is not { } path || !Cut(root, path)) throw;
                    cuts.Add("Tobrisca: state mended: value at " + path + " dropped (" + e.Message + ")");
                }
            }
        }
    }

    static JsonNode? FirstValue(string text, List<string> cuts)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        if (!reader.Read()) return null;
        reader.Skip();
        int end = (int)reader.BytesConsumed;
        if (bytes.AsSpan(end).IndexOfAnyExcept(" \t\r\n"u8) >= 0)
            cuts.Add("Tobrisca: state mended: " + (bytes.Length - end).ToString(CultureInfo.InvariantCulture) + " bytes after the house dropped");
        return JsonNode.Parse(bytes.AsSpan(0, end));
    }

    static readonly Regex PathStep = new(@"\.([^.\[\]]+)|\['((?:[^']|'')*)'\]|\[(\d+)\]", RegexOptions.CultureInvariant);

    // Removes the node a reader's path ("$.cats[3].sex") names; false when there is none to remove.
    static bool Cut(JsonNode root, string path)
    {
        if (!path.StartsWith('$')) return false;
        var steps = PathStep.Matches(path, 1);
        if (steps.Count == 0) return false;
        JsonNode? at = root;
        for (int i = 0; i < steps.Count; i++)
        {
            var m = steps[i];
            bool last = i == steps.Count - 1;
            if (m.Groups[3].Success)
            {
                if (at is not JsonArray a) return false;
                int n = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
                if (n >= a.Count) return false;
                if (last) { a.RemoveAt(n); return true; }
                at = a[n];
            }
            else
            {
                string name = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value.Replace("''", "'");
                if (at is not JsonObject o) return false;
                // the reader matches names without regard to case
                string? key = o.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
                if (key == null) return false;
                if (last) { o.Remove(key); return true; }
                at = o[key];
            }
        }
        return false;
    }

    /// <summary>Mends a state in place; the result holds it, or null and the reason when it cannot be used.</summary>
    public static StateGuardResult Mend(GameState state, PlotRules? plot)
    {
        if (plot == null) return Mend(state, 0, -LooseSpan, LooseSpan, loose: true);
        return Mend(state, plot.width, plot.minLevel, plot.maxLevel, loose: false);
    }

    public static StateGuardResult Mend(GameState state, int plotWidth, int minLevel, int maxLevel) =>
        Mend(state, plotWidth, minLevel, maxLevel, loose: false);

    static StateGuardResult Mend(GameState s, int plotWidth, int minLevel, int maxLevel, bool loose)
    {
        var g = new Ctx();
        MendCollections(s, g);
        MendNumbers(s, g);
        MendEnumsAndArrays(s, g);
        MendTutorial(s, g);

        MendCaps(s, g);
        string? refusal = CheckRooms(s, plotWidth, minLevel, maxLevel, loose, g) ?? MendIds(s, g);
        if (refusal == null) MendOverlaps(s, g);
        var result = new StateGuardResult { mends = g.notes };
        if (refusal != null) result.refusal = refusal;
        else result.state = s;
        return result;
    }

    sealed class Ctx
    {
        public readonly List<string> notes = new();
        public void Note(string what) => notes.Add("Tobrisca: state mended: " + what);
    }

    // JSON null can stand where a list, map, record or text is expected.
    static void MendCollections(GameState s, Ctx g)
    {
        s.inventory = Map(s.inventory, "inventory", g);
        s.freeModules = Map(s.freeModules, "freeModules", g);
        s.modules = Records(s.modules, "modules", g);
        s.cats = Records(s.cats, "cats", g);
        s.dirt = Records(s.dirt, "dirt", g);
        s.dirtAccumulator = Map(s.dirtAccumulator, "dirtAccumulator", g);
        s.orders = Records(s.orders, "orders", g);
        s.hotbar = s.hotbar ?? Noted(new List<string>(), "hotbar", g);
        for (int i = 0; i < s.hotbar.Count; i++)
            if (s.hotbar[i] == null) { s.hotbar[i] = ""; g.Note("hotbar slot " + i); }
        s.knownRecipes = Set(s.knownRecipes, "knownRecipes", g);
        s.expeditionLog = Texts(s.expeditionLog, "expeditionLog", g);
        s.pantry = Map(s.pantry, "pantry", g);
        s.wallpapers = Set(s.wallpapers, "wallpapers", g);
        s.closedDoors = Set(s.closedDoors, "closedDoors", g);
        s.guideSeen = Set(s.guideSeen, "guideSeen", g);
        s.lettersTaken = s.lettersTaken ?? Noted(new List<int>(), "lettersTaken", g);
        s.breakdowns = Records(s.breakdowns, "breakdowns", g);
        s.market = s.market ?? Noted(new MarketState(), "market", g);
        s.market.factors = Map(s.market.factors, "market.factors", g);
        s.market.offers = Records(s.market.offers, "market.offers", g);
        s.market.mine = Records(s.market.mine, "market.mine", g);
        s.market.withdrawn = Records(s.market.withdrawn, "market.withdrawn", g);
        s.friends = Records(s.friends, "friends", g);
        s.socialLog = Texts(s.socialLog, "socialLog", g);

        foreach (var m in s.modules)
        {
            m.items = Records(m.items, "items of " + m.id, g);
            foreach (var it in m.items) it.queue = Records(it.queue, "queue of " + it.id, g);
            if (m.wallColor == null) { m.wallColor = "#d9d2c3"; g.Note("wallColor of " + m.id); }
            if (m.wallStyle == null) { m.wallStyle = "plain"; g.Note("wallStyle of " + m.id); }
        }
        foreach (var o in s.orders) o.lines = Records(o.lines, "lines of " + o.id, g);
        if (s.sabotage != null)
            s.sabotage.cards = s.sabotage.cards ?? Noted(new List<SabotageCard>(), "sabotage.cards", g);
        if (s.attack != null)
        {
            s.attack.hidden = Texts(s.attack.hidden, "attack.hidden", g);
            s.attack.fedIds = Texts(s.attack.fedIds, "attack.fedIds", g);
        }
    }

    static T Noted<T>(T fresh, string what, Ctx g)
    {
        g.Note(what + " was null");
        return fresh;
    }

    static List<T> Records<T>(List<T>? list, string what, Ctx g) where T : class
    {
        if (list == null) return Noted(new List<T>(), what, g);
        int removed = list.RemoveAll(e => e == null);
        if (removed > 0) g.Note(removed + " null entries in " + what);
        return list;
    }

    static List<string> Texts(List<string>? list, string what, Ctx g) => Records(list, what, g);

    static HashSet<string> Set(HashSet<string>? set, string what, Ctx g)
    {
        if (set == null) return Noted(new HashSet<string>(), what, g);
        if (set.Remove(null!)) g.Note("null entry in " + what);
        return set;
    }

    static Dictionary<string, TV> Map<TV>(Dictionary<string, TV>? map, string what, Ctx g) =>
        map ?? Noted(new Dictionary<string, TV>(), what, g);

    // Non-finite numbers could never be written again; huge ones overflow sums and stall loops.
    static void MendNumbers(GameState s, Ctx g)
    {
        Num(ref s.cookies, 0, "cookies", g);
        Num(ref s.cleanerAccumulator, 0, "cleanerAccumulator", g);
        Num(ref s.gameHours, 0, "gameHours", g);
        Num(ref s.bornAt, 0, "bornAt", g);
        Num(ref s.houseBuff, 0, "houseBuff", g);
        Num(ref s.houseBuffUntil, 0, "houseBuffUntil", g);
        Num(ref s.fuseLeft, -1, "fuseLeft", g);
        Num(ref s.lastAttackedAt, -1, "lastAttackedAt", g);
        Long(ref s.unpaidBill, "unpaidBill", g);
        Long(ref s.savedAtUnix, "savedAtUnix", g);

        if (double.IsNaN(s.nextBillAt))
        {
            s.nextBillAt = s.gameHours + 24;
            g.Note("nextBillAt not a number");
        }
        else if (s.nextBillAt < s.gameHours - MaxBillLagHours)
        {
            s.nextBillAt = s.gameHours - MaxBillLagHours;
            g.Note("nextBillAt far in the past");
        }
        else if (s.nextBillAt > MaxMagnitude)
        {
            s.nextBillAt = s.gameHours + 24;
            g.Note("nextBillAt absurd");
        }

        DoubleMap(s.dirtAccumulator, 0, "dirtAccumulator", g);
        // Each whole unit of build-up spawns a spot in one loop, so it holds less than one spot's worth.
        foreach (var key in s.dirtAccumulator.Keys.ToList())
        {
            double v = s.dirtAccumulator[key];
            Unit(ref v, "dirtAccumulator[" + key + "]", g);
            s.dirtAccumulator[key] = v;
        }
        DoubleMap(s.market.factors, 1, "market.factors", g);
        Counts(s.inventory, "inventory", g);
        Counts(s.pantry, "pantry", g);
        Counts(s.freeModules, "freeModules", g);
        Num(ref s.market.nextRefreshAt, 0, "market.nextRefreshAt", g);
        foreach (var l in s.market.offers) Num(ref l.listedAt, 0, "listedAt of " + l.id, g);
        foreach (var l in s.market.mine) Num(ref l.listedAt, 0, "listedAt of " + l.id, g);
        foreach (var l in s.market.withdrawn) Num(ref l.listedAt, 0, "listedAt of withdrawn " + l.id, g);

        foreach (var m in s.modules)
        {
            Num(ref m.buildHoursLeft, 0, "buildHoursLeft of " + m.id, g);
            Num(ref m.upgradeHoursLeft, 0, "upgradeHoursLeft of " + m.id, g);
            if (m.roomLevel < 1) { m.roomLevel = 1; g.Note("roomLevel of " + m.id); }
            foreach (var it in m.items)
            {
                Num(ref it.invested, 0, "invested of " + it.id, g);
                Num(ref it.litterUsed, 0, "litterUsed of " + it.id, g);
                Num(ref it.jar, 0, "jar of " + it.id, g);
                Num(ref it.hyperSeconds, 0, "hyperSeconds of " + it.id, g);
                if (it.level < 0) { it.level = 0; g.Note("level of " + it.id); }
                if (it.rot is < 0 or > 3) { it.rot = ((it.rot % 4) + 4) % 4; g.Note("rot of " + it.id); }
                foreach (var job in it.queue) Num(ref job.progress, 0, "queue progress of " + it.id, g);
            }
        }
        foreach (var c in s.cats)
        {
            string w = " of " + c.id;
            Num(ref c.mealBuff, 0, "mealBuff" + w, g);
            Num(ref c.mealBuffUntil, 0, "mealBuffUntil" + w, g);
            Num(ref c.drinkBuff, 0, "drinkBuff" + w, g);
            Num(ref c.drinkBuffUntil, 0, "drinkBuffUntil" + w, g);
            Num(ref c.injuredUntil, 0, "injuredUntil" + w, g);
            Num(ref c.nextMealAt, 0, "nextMealAt" + w, g);
            Num(ref c.nextDrinkAt, 0, "nextDrinkAt" + w, g);
            Num(ref c.hygiene, 1, "hygiene" + w, g);
            Num(ref c.fun, 1, "fun" + w, g);
            Unit(ref c.hygiene, "hygiene" + w, g);
            Unit(ref c.fun, "fun" + w, g);
            Num(ref c.fatUntil, 0, "fatUntil" + w, g);
            Num(ref c.lastMischiefAt, -99, "lastMischiefAt" + w, g);
            Num(ref c.restUntil, 0, "restUntil" + w, g);
            Num(ref c.pettedUntil, 0, "pettedUntil" + w, g);
            Num(ref c.lastPetAt, -99, "lastPetAt" + w, g);
            Num(ref c.growingUntil, 0, "growingUntil" + w, g);
            Num(ref c.lastBredAt, -1000, "lastBredAt" + w, g);
            Num(ref c.breedAgainAt, -1000, "breedAgainAt" + w, g);
            if (c.expedition != null)
            {
                Num(ref c.expedition.startedAt, 0, "expedition.startedAt" + w, g);
                Num(ref c.expedition.endsAt, 0, "expedition.endsAt" + w, g);
                Num(ref c.expedition.riskMultiplier, 1, "expedition.riskMultiplier" + w, g);
                Num(ref c.expedition.lootMultiplier, 1, "expedition.lootMultiplier" + w, g);
            }
            if (c.pregnancy != null) Num(ref c.pregnancy.bornAt, 0, "pregnancy.bornAt" + w, g);
        }
        foreach (var o in s.orders) Num(ref o.availableAt, 0, "availableAt of " + o.id, g);
        foreach (var b in s.breakdowns)
        {
            Num(ref b.since, 0, "since of " + b.id, g);
            Num(ref b.repairDone, 0, "repairDone of " + b.id, g);
        }
        foreach (var f in s.friends)
        {
            Num(ref f.joinedDaysAgo, 0, "joinedDaysAgo of " + f.id, g);
            Num(ref f.awaySince, -1, "awaySince of " + f.id, g);
            Num(ref f.repairedAt, 0, "repairedAt of " + f.id, g);
        }
    }

    // Too large a number is clamped to the bound, whatever its size (1e308, an infinity); only NaN, which has
    // no side to clamp to, takes the field's safe value.
    static void Num(ref double v, double safe, string what, Ctx g)
    {
        if (double.IsNaN(v)) { v = safe; g.Note(what + " not a number"); }
        else if (Math.Abs(v) > MaxMagnitude) { v = Math.CopySign(MaxMagnitude, v); g.Note(what + " absurd"); }
    }

    static void Unit(ref double v, string what, Ctx g)
    {
        if (v is < 0 or > 1) { v = Math.Clamp(v, 0, 1); g.Note(what + " outside 0 to 1"); }
    }

    static void Long(ref long v, string what, Ctx g)
    {
        if (Math.Abs((double)v) > MaxMagnitude) { v = Math.Sign(v) * (long)MaxMagnitude; g.Note(what + " absurd"); }
    }

    static void DoubleMap(Dictionary<string, double> map, double safe, string what, Ctx g)
    {
        foreach (var key in map.Keys.ToList())
        {
            double v = map[key];
            Num(ref v, safe, what + "[" + key + "]", g);
            map[key] = v;
        }
    }

    // A count is clamped into 0 to MaxCount and keeps its key: a key used up to 0 stays where it stands in the
    // map's order, which the market's draws follow.
    static void Counts(Dictionary<string, int> map, string what, Ctx g)
    {
        foreach (var key in map.Keys.ToList())
        {
            int n = map[key];
            if (n is >= 0 and <= MaxCount) continue;
            map[key] = Math.Clamp(n, 0, MaxCount);
            g.Note(what + "[" + key + "] " + (n < 0 ? "negative" : "absurd"));
        }
    }

    /// <summary>The tutorial's last step; −1 is no tutorial.</summary>
    public const int LastTutorialStep = 22;

    // A step past the end would keep the house from assigning, buying kibble and catching up for good: the
    // tutorial ends as finishing it does.
    static void MendTutorial(GameState s, Ctx g)
    {
        if (s.tutorial > LastTutorialStep)
        {
            g.Note("tutorial step " + s.tutorial.ToString(CultureInfo.InvariantCulture) + " past the end");
            s.tutorial = -1;
            s.tutorialCat = null;
            s.autoAssign = true;
            s.autoKibble = true;
        }
        else if (s.tutorial < -1)
        {
            g.Note("tutorial step " + s.tutorial.ToString(CultureInfo.InvariantCulture));
            s.tutorial = -1;
        }
    }

    static void MendEnumsAndArrays(GameState s, Ctx g)
    {
        foreach (var c in s.cats)
        {
            if (!Enum.IsDefined(c.sex)) { c.sex = Sex.Male; g.Note("sex of " + c.id); }
            if (c.pregnancy != null && !Enum.IsDefined(c.pregnancy.kittenSex))
            {
                c.pregnancy.kittenSex = Sex.Male;
                g.Note("pregnancy.kittenSex of " + c.id);
            }
            if (c.tools == null || c.tools.Length != ProfessionCount)
            {
                var tools = new int[ProfessionCount];
                if (c.tools != null) Array.Copy(c.tools, tools, Math.Min(c.tools.Length, ProfessionCount));
                c.tools = tools;
                g.Note("tools of " + c.id + " resized to one per profession");
            }
        }
        if (s.sabotage != null)
        {
            var cards = s.sabotage.cards;
            for (int i = 0; i < cards.Count; i++)
                if (!Enum.IsDefined(cards[i])) { cards[i] = SabotageCard.Dirt; g.Note("sabotage card " + i); }
            if (s.sabotage.flipped < -1 || s.sabotage.flipped >= cards.Count)
            {
                s.sabotage.flipped = -1;
                g.Note("sabotage.flipped");
            }
        }
    }

    // Lists and texts past what any house holds are cut to the bound: the rest of the house still loads, and an
    // absurd one loads fast enough to stay responsive.
    static void MendCaps(GameState s, Ctx g)
    {
        Cap(s.modules, MaxRooms, "modules", g);
        Cap(s.cats, MaxCats, "cats", g);
        foreach (var m in s.modules)
        {
            Cap(m.items, MaxItemsPerRoom, "items of " + m.id, g);
            foreach (var it in m.items) Cap(it.queue, MaxRecords, "queue of " + it.id, g);
        }
        Cap(s.dirt, MaxRecords, "dirt", g);
        Cap(s.orders, MaxRecords, "orders", g);
        foreach (var o in s.orders) Cap(o.lines, MaxRecords, "lines of " + o.id, g);
        Cap(s.breakdowns, MaxRecords, "breakdowns", g);
        Cap(s.friends, MaxRecords, "friends", g);
        Cap(s.market.offers, MaxRecords, "market.offers", g);
        Cap(s.market.mine, MaxRecords, "market.mine", g);
        Cap(s.market.withdrawn, MaxRecords, "market.withdrawn", g);
        Cap(s.hotbar, MaxRecords, "hotbar", g);
        Cap(s.lettersTaken, MaxRecords, "lettersTaken", g);
        Cap(s.expeditionLog, MaxRecords, "expeditionLog", g);
        Cap(s.socialLog, MaxRecords, "socialLog", g);
        for (int i = 0; i < s.expeditionLog.Count; i++) s.expeditionLog[i] = Clip(s.expeditionLog[i], "expeditionLog line", g)!;
        for (int i = 0; i < s.socialLog.Count; i++) s.socialLog[i] = Clip(s.socialLog[i], "socialLog line", g)!;
        foreach (var c in s.cats) c.nickname = Clip(c.nickname, "nickname of " + c.id, g);
        foreach (var f in s.friends) f.name = Clip(f.name, "name of " + f.id, g);
        s.helpRequest = Clip(s.helpRequest, "helpRequest", g);
    }

    static void Cap<T>(List<T> list, int max, string what, Ctx g)
    {
        if (list.Count <= max) return;
        g.Note(what + ": " + (list.Count - max).ToString(CultureInfo.InvariantCulture) + " past " + max.ToString(CultureInfo.InvariantCulture) + " dropped");
        list.RemoveRange(max, list.Count - max);
    }

    static string? Clip(string? text, string what, Ctx g)
    {
        if (text == null || text.Length <= MaxTextLength) return text;
        g.Note(what + " cut to " + MaxTextLength.ToString(CultureInfo.InvariantCulture) + " characters");
        return text[..MaxTextLength];
    }

    // Two rooms on one cell would be drawn and walked as one: a later room on a taken cell is dropped with what
    // stands in it, and a cat left in no room goes back to the book.
    static void MendOverlaps(GameState s, Ctx g)
    {
        var kept = new List<ModuleInstance>(s.modules.Count);
        foreach (var m in s.modules)
        {
            bool clash = kept.Any(k => m.x < (long)k.x + k.width && k.x < (long)m.x + m.width
                                       && m.level < (long)k.level + k.height && k.level < (long)m.level + m.height);
            if (clash) g.Note("room " + m.id + " on another room's cells dropped");
            else kept.Add(m);
        }
        if (kept.Count != s.modules.Count) s.modules = kept;
        var rooms = new HashSet<string>(s.modules.Select(m => m.id!), StringComparer.Ordinal);
        foreach (var c in s.cats)
        {
            if (c.moduleId == null || rooms.Contains(c.moduleId)) continue;
            g.Note("cat " + c.id + " in no room (" + c.moduleId + ") back to the book");
            c.moduleId = null;
            c.stationId = null;
        }
    }

    // A room outside the plot cannot be moved without breaking the house around it, so the text is refused.
    static string? CheckRooms(GameState s, int plotWidth, int minLevel, int maxLevel, bool loose, Ctx g)
    {
        foreach (var m in s.modules)
        {
            bool bad = m.width < 1 || m.height < 1 || m.width > LooseSpan || m.height > LooseSpan;
            if (!bad && loose)
                bad = Math.Abs(m.x) > LooseSpan || Math.Abs(m.level) > LooseSpan;
            else if (!bad)
                bad = m.x < 0 || (long)m.x + m.width > plotWidth
                      || m.level < minLevel || (long)m.level + m.height - 1 > maxLevel;
            if (bad)
            {
                g.notes.Add(string.Format(CultureInfo.InvariantCulture,
                    "Tobrisca: state refused: room {0} at {1},{2} size {3}x{4} outside the plot",
                    m.id, m.x, m.level, m.width, m.height));
                return RefuseRoom;
            }
        }
        return null;
    }

    // Later duplicates and missing ids get fresh ones; the counter is moved past every id already used.
    static string? MendIds(GameState s, Ctx g)
    {
        long highest = 0;
        void Seen(string? id)
        {
            if (id == null || id.Length < 2 || Array.IndexOf(CounterPrefixes, id[..1]) < 0) return;
            if (long.TryParse(id.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out long n))
                highest = Math.Max(highest, n);
        }
        foreach (var m in s.modules) { Seen(m.id); foreach (var it in m.items) Seen(it.id); }
        foreach (var c in s.cats) Seen(c.id);
        foreach (var d in s.dirt) Seen(d.id);
        foreach (var b in s.breakdowns) Seen(b.id);
        foreach (var o in s.orders) Seen(o.id);
        foreach (var l in s.market.offers) Seen(l.id);
        foreach (var l in s.market.mine) Seen(l.id);

        // Leave plenty of room for the ids a long game still draws.
        if (highest >= int.MaxValue - 1_000_000 || s.nextId >= int.MaxValue - 1_000_000)
        {
            g.notes.Add("Tobrisca: state refused: id counter exhausted");
            return RefuseIds;
        }
        if (s.nextId <= highest)
        {
            g.Note("nextId " + s.nextId + " moved past " + highest);
            s.nextId = (int)highest + 1;
        }
        if (s.nextId < 1) { s.nextId = 1; g.Note("nextId below 1"); }

        Unique(s.modules, m => m.id, (m, id) => m.id = id, "m", s, g);
        Unique(s.modules.SelectMany(m => m.items).ToList(), i => i.id, (i, id) => i.id = id, "i", s, g);
        Unique(s.cats, c => c.id, (c, id) => c.id = id, "c", s, g);
        Unique(s.dirt, d => d.id, (d, id) => d.id = id, "d", s, g);
        Unique(s.breakdowns, b => b.id, (b, id) => b.id = id, "b", s, g);
        Unique(s.orders, o => o.id, (o, id) => o.id = id, "o", s, g);
        Unique(s.market.offers.Concat(s.market.mine).ToList(), l => l.id, (l, id) => l.id = id, "l", s, g);

        // Friend ids carry meaning (list position or account), so a repeated or missing one is dropped.
        var friendIds = new HashSet<string>(StringComparer.Ordinal);
        int dropped = s.friends.RemoveAll(f => f.id == null || !friendIds.Add(f.id));
        if (dropped > 0) g.Note(dropped + " friends with a missing or repeated id dropped");

        // A null definition id would throw in every lookup by id; an empty one simply finds nothing.
        foreach (var m in s.modules)
        {
            if (m.def == null) { m.def = ""; g.Note("def of " + m.id); }
            foreach (var it in m.items)
                if (it.def == null) { it.def = ""; g.Note("def of " + it.id); }
        }
        foreach (var c in s.cats)
            if (c.def == null) { c.def = ""; g.Note("def of " + c.id); }
        return null;
    }

    static void Unique<T>(List<T> list, Func<T, string?> get, Action<T, string> set, string prefix,
                          GameState s, Ctx g)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in list)
        {
            string? id = get(e);
            if (id != null && seen.Add(id)) continue;
            string fresh = s.NewId(prefix);
            g.Note((id == null ? "missing id" : "duplicate id " + id) + " replaced by " + fresh);
            set(e, fresh);
            seen.Add(fresh);
        }
    }
}
