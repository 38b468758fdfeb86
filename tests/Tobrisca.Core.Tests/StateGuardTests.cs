/*
 * Runs StateGuard.Read over tables of damaged save texts and checks that each is either mended
 * into a playable state or refused with the expected reason. Cases pairs a text with a refusal or
 * a check on the mended state, while Kinds and Tokens are crossed so that every kind of number
 * meets every extreme value. Both table-driven tests then send the mended state through
 * LocalBackend and back, because a mend that did not survive saving would only move the damage to
 * the next load. The remaining tests cover the numbers that are refused rather than clamped, the
 * mend messages, the tutorial step and where the plot size comes from.
 */
namespace Tobrisca.Core.Tests;

public class StateGuardTests
{
    /// <summary>
    /// The duplicate-id case makes its second room by replacing "x":0 in this text, so that
    /// spelling must stay; the copy lands on column 2, just past this room's two columns, and so
    /// does not overlap it.
    /// </summary>
    const string Room = "{\"id\":\"m1\",\"def\":\"lobby\",\"x\":0,\"level\":0,\"width\":2,\"height\":1}";

    /// <summary>
    /// A Refusal means the text must be turned down and Check is then not run; a null Refusal means
    /// the text must be read, and Check looks at the result.
    /// </summary>
    sealed record Case(string? Json, string? Refusal, Action<GameState>? Check = null);

    /// <summary>
    /// Keyed by name because a theory attribute cannot carry a lambda; the test receives the name
    /// and looks the case up. The bill cases depend on gameHours: a bill too far back is raised to
    /// gameHours minus MaxBillLagHours, one absurdly far ahead is set to 24 hours after gameHours
    /// (50 gives 74), and one 50 hours old is left alone. Tools always come out five long, padded
    /// with zeros or cut at the end.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["null text"] = new(null, StateGuard.RefuseEmpty),
        ["empty text"] = new("  ", StateGuard.RefuseEmpty),
        ["json null"] = new("null", StateGuard.RefuseEmpty),
        ["not json"] = new("{\"cookies\": 12", StateGuard.RefuseDamaged),
        // one value the reader cannot take costs that value, not the house: the field keeps its default
        ["wrong type"] = new("{\"cookies\": \"muchas\", \"guards\": 3}", null,
            s => Assert.Equal((0.0, 3), (s.cookies, s.guards))),
        ["fraction for a whole number"] = new("{\"guards\": 2.5, \"cookies\": 40}", null,
            s => Assert.Equal((0, 40.0), (s.guards, s.cookies))),
        ["sex out of range"] = new("{\"cats\":[{\"id\":\"c1\",\"sex\":7,\"def\":\"misu\"}]}", null,
            s => Assert.Equal((Sex.Male, "misu"), (s.cats[0].sex, s.cats[0].def))),
        ["too deep"] = new(new string('[', 5000), StateGuard.RefuseDamaged),
        ["root is an array"] = new("[]", StateGuard.RefuseDamaged),

        ["null collections"] = new(
            "{\"inventory\":null,\"freeModules\":null,\"modules\":null,\"cats\":null,\"dirt\":null,\"dirtAccumulator\":null," +
            "\"orders\":null,\"hotbar\":null,\"knownRecipes\":null,\"expeditionLog\":null,\"pantry\":null,\"wallpapers\":null," +
            "\"closedDoors\":null,\"guideSeen\":null,\"lettersTaken\":null,\"breakdowns\":null,\"market\":null," +
            "\"friends\":null,\"socialLog\":null}",
            null, s =>
            {
                Assert.Empty(s.modules); Assert.Empty(s.inventory); Assert.Empty(s.knownRecipes);
                // The market itself is null in the text, so this needs both a new market and a
                // factors map inside it.
                Assert.NotNull(s.market.factors);
            }),
        ["null inside records"] = new(
            "{\"modules\":[null,{\"id\":\"m1\",\"width\":1,\"height\":1,\"wallColor\":null,\"wallStyle\":null,\"items\":[null,{\"id\":\"i2\",\"queue\":null}]}]," +
            "\"orders\":[{\"id\":\"o3\",\"lines\":null}],\"hotbar\":[null,\"pescado\"],\"knownRecipes\":[null,\"sopa\"]," +
            "\"market\":{\"factors\":null,\"offers\":null,\"mine\":[null]},\"sabotage\":{\"cards\":null}," +
            "\"attack\":{\"hidden\":null,\"fedIds\":[null,\"c1\"]}}",
            null, s =>
            {
                // The null room is gone from the list; the room beside it stays and has its own
                // nulls filled in.
                var m = Assert.Single(s.modules);
                Assert.Equal(("#d9d2c3", "plain"), (m.wallColor, m.wallStyle));
                Assert.Empty(Assert.Single(m.items).queue);
                Assert.Empty(s.orders[0].lines);
                // The two lists treat null differently: the hotbar keeps the slot as an empty
                // string, so "pescado" stays in second place, while a null recipe is removed.
                Assert.Equal(new[] { "", "pescado" }, s.hotbar);
                Assert.Equal(new[] { "sopa" }, s.knownRecipes);
                Assert.Empty(s.market.mine);
                Assert.Empty(s.sabotage!.cards);
                // The text gives no fed count; 1 matches the single id left in fedIds once the
                // null is gone.
                Assert.Equal(1, s.attack!.fed);
            }),
        ["tools too short"] = new("{\"cats\":[{\"id\":\"c1\",\"tools\":[3,2]}]}", null,
            s => Assert.Equal(new[] { 3, 2, 0, 0, 0 }, s.cats[0].tools)),
        ["tools too long"] = new("{\"cats\":[{\"id\":\"c1\",\"tools\":[1,1,1,1,1,9,9]}]}", null,
            s => Assert.Equal(new[] { 1, 1, 1, 1, 1 }, s.cats[0].tools)),
        ["tools null"] = new("{\"cats\":[{\"id\":\"c1\",\"tools\":null}]}", null,
            s => Assert.Equal(new int[5], s.cats[0].tools)),
        ["card out of range"] = new("{\"sabotage\":{\"cards\":[1,42,-3],\"flipped\":7}}", null, s =>
        {
            // 42 and -3 name no card and become Dirt instead of being removed, so the list keeps
            // its three positions. flipped is an index into that list: 7 lies past the last index,
            // 2, and reads as -1.
            Assert.Equal(new[] { SabotageCard.PowerCut, SabotageCard.Dirt, SabotageCard.Dirt }, s.sabotage!.cards);
            Assert.Equal(-1, s.sabotage.flipped);
        }),
        ["infinite numbers"] = new(
            "{\"cookies\":1e400,\"gameHours\":-1e400,\"fuseLeft\":1e999,\"dirtAccumulator\":{\"m1\":1e400}," +
            "\"market\":{\"factors\":{\"madera\":1e400}},\"cats\":[{\"id\":\"c1\",\"hygiene\":1e400}]}",
            null, s =>
            {
                // clamped to each field's bound, like any other number too large for it
                Assert.Equal((StateGuard.MaxMagnitude, -StateGuard.MaxMagnitude, StateGuard.MaxMagnitude), (s.cookies, s.gameHours, s.fuseLeft));
                // Dirt build-up and hygiene run from 0 to 1, so infinity ends at 1 here, while a
                // market factor is held only by MaxMagnitude.
                Assert.Equal(1.0, s.dirtAccumulator["m1"]);
                Assert.Equal(StateGuard.MaxMagnitude, s.market.factors["madera"]);
                Assert.Equal(1.0, s.cats[0].hygiene);
            }),
        ["absurd numbers"] = new("{\"cookies\":1e300,\"unpaidBill\":9000000000000000000,\"modules\":[{\"id\":\"m1\",\"width\":1,\"height\":1,\"items\":[{\"id\":\"i2\",\"rot\":-7,\"level\":-4}]}]}",
            null, s =>
            {
                Assert.Equal(StateGuard.MaxMagnitude, s.cookies);
                // This value fits in a long, so it parses without trouble; it is the magnitude
                // bound that brings it down.
                Assert.Equal((long)StateGuard.MaxMagnitude, s.unpaidBill);
                // The two fields do not share a rule: level -4 is raised to 0, but rot -7 has to
                // come out as 1.
                Assert.Equal((1, 0), (s.modules[0].items[0].rot, s.modules[0].items[0].level));
            }),
        ["counts not positive"] = new("{\"inventory\":{\"madera\":-5,\"piedra\":2,\"tela\":0},\"pantry\":{\"pescado\":0}}", null, s =>
        {
            // a used-up key stays at 0 in its place; a negative count is clamped to 0
            Assert.Equal(new[] { ("madera", 0), ("piedra", 2), ("tela", 0) }, s.inventory.Select(e => (e.Key, e.Value)));
            // The indexer throws on a missing key, so this also proves that the entry is still
            // there.
            Assert.Equal(0, s.pantry["pescado"]);
        }),
        ["bill far in the past"] = new("{\"gameHours\":100000,\"nextBillAt\":-5e11}", null,
            s => Assert.Equal(100000 - StateGuard.MaxBillLagHours, s.nextBillAt)),
        ["bill beyond a double in the past"] = new("{\"gameHours\":50,\"nextBillAt\":-1e400}", null,
            s => Assert.Equal(50 - StateGuard.MaxBillLagHours, s.nextBillAt)),
        ["bill beyond a double in the future"] = new("{\"gameHours\":50,\"nextBillAt\":1e400}", null,
            s => Assert.Equal(74.0, s.nextBillAt)),
        ["bill absurd in the future"] = new("{\"gameHours\":50,\"nextBillAt\":1e200}", null,
            s => Assert.Equal(74.0, s.nextBillAt)),
        ["finite but absurd in a record"] = new("{\"cats\":[{\"id\":\"c1\",\"fun\":-1e300}]}", null,
            s => Assert.Equal(0.0, s.cats[0].fun)),
        ["bill recent stays"] = new("{\"gameHours\":100,\"nextBillAt\":50}", null,
            s => Assert.Equal(50.0, s.nextBillAt)),
        ["room right of the plot"] = new("{\"modules\":[" + Room + ",{\"id\":\"m2\",\"x\":7,\"level\":0,\"width\":2,\"height\":1}]}", StateGuard.RefuseRoom),
        ["room left of the plot"] = new("{\"modules\":[{\"id\":\"m2\",\"x\":-1,\"level\":0,\"width\":1,\"height\":1}]}", StateGuard.RefuseRoom),
        ["room above the plot"] = new("{\"modules\":[{\"id\":\"m2\",\"x\":0,\"level\":3,\"width\":1,\"height\":2}]}", StateGuard.RefuseRoom),
        ["room below the plot"] = new("{\"modules\":[{\"id\":\"m2\",\"x\":0,\"level\":-3,\"width\":1,\"height\":1}]}", StateGuard.RefuseRoom),
        ["room without size"] = new("{\"modules\":[{\"id\":\"m2\",\"x\":0,\"level\":0,\"width\":0,\"height\":1}]}", StateGuard.RefuseRoom),
        ["room of absurd size"] = new("{\"modules\":[{\"id\":\"m2\",\"x\":0,\"level\":0,\"width\":2147483647,\"height\":1}]}", StateGuard.RefuseRoom),
        ["room at the plot's edges"] = new("{\"modules\":[{\"id\":\"m2\",\"x\":0,\"level\":-2,\"width\":8,\"height\":6}]}", null,
            s => Assert.Single(s.modules)),
        ["duplicate ids"] = new(
            "{\"nextId\":3,\"modules\":[" + Room + "," + Room.Replace("\"x\":0", "\"x\":2") + "]," +
            "\"cats\":[{\"id\":\"c5\",\"def\":\"misu\"},{\"id\":\"c5\",\"def\":\"tom\"},{\"id\":null,\"def\":\"leo\"}]," +
            "\"friends\":[{\"id\":\"f1\",\"name\":\"Ana\"},{\"id\":\"f1\",\"name\":\"Otra\"},{\"id\":null}]}",
            null, s =>
            {
                // The highest number in use is 5, from c5, so the counter first moves from 3 to 6.
                // The first holder of an id keeps it and the others draw new ones in turn, rooms
                // before cats: the second m1 becomes m6, the second c5 becomes c7, the cat without
                // an id becomes c8, and nextId ends at 9.
                Assert.Equal(new[] { "m1", "m6" }, s.modules.Select(m => m.id));
                Assert.Equal(new[] { "c5", "c7", "c8" }, s.cats.Select(c => c.id));
                Assert.Equal(9, s.nextId);
                // Friends are not renumbered: a repeated or missing id costs the entry, and the
                // first f1 wins.
                Assert.Equal("Ana", Assert.Single(s.friends).name);
            }),
        ["counter behind the ids"] = new("{\"nextId\":1,\"modules\":[{\"id\":\"m41\",\"width\":1,\"height\":1,\"items\":[{\"id\":\"i57\"}]}]}", null,
            s => Assert.Equal(58, s.nextId)),
        ["counter exhausted"] = new("{\"nextId\":2147483647}", StateGuard.RefuseIds),
        ["null definitions"] = new("{\"modules\":[{\"id\":\"m1\",\"def\":null,\"width\":1,\"height\":1,\"items\":[{\"id\":\"i2\",\"def\":null}]}],\"cats\":[{\"id\":\"c3\",\"def\":null}]}",
            null, s => Assert.Equal(("", "", ""), (s.modules[0].def, s.modules[0].items[0].def, s.cats[0].def))),
        ["unknown keys and metadata"] = new("{\"$type\":\"X\",\"$id\":\"1\",\"zzz\":[1,2],\"cookies\":5}", null,
            s => Assert.Equal(5.0, s.cookies)),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// The room cases count on the default plot: columns 0 to 7 and levels -2 to 3, which the room
    /// at the edges (x 0, level -2, width 8, height 6) fills exactly.
    /// </summary>
    static readonly RulesData Rules = new() { plot = new PlotRules() };

    /// <summary>
    /// The name selects a case, and its Refusal decides which half of the test runs. Both halves go
    /// through LocalBackend as well as StateGuard, so the two entry points are held to the same
    /// outcome.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void HostileStateTextIsMendedOrRefusedNeverThrown(string name)
    {
        Case c = Cases[name];
        StateGuardResult r = StateGuard.Read(c.Json, Rules);
        if (c.Refusal != null)
        {
            Assert.Null(r.state);
            Assert.Equal(c.Refusal, r.refusal);
            // Where Read returns the refusal as a value, Deserialize throws, and the reason must
            // arrive unchanged as the exception's message.
            var ex = Assert.Throws<StateRefusedException>(() => LocalBackend.Deserialize(c.Json!, Rules));
            Assert.Equal(c.Refusal, ex.Message);
            return;
        }
        Assert.Null(r.refusal);
        GameState s = Assert.IsType<GameState>(r.state);
        c.Check?.Invoke(s);
        // A mended state must be writable and read back to the same text.
        string text = LocalBackend.Serialize(s);
        // Comparing texts covers every saved field without an equality of its own on GameState. If
        // the guard changed its own output on a second read, the two texts would differ.
        Assert.Equal(text, LocalBackend.Serialize(LocalBackend.Deserialize(text, Rules)));
    }

    // One field of every kind of number the state holds: where it sits in a save text, where it is read back,
    // and what the guard makes of a number too large (or too small) for it.
    sealed record NumberKind(string Json, Func<GameState, double> Read, Func<double, double> Expected);

    const double Max = StateGuard.MaxMagnitude;
    /// <summary>
    /// These three helpers restate the expected bounds apart from the guard's own code: plus or
    /// minus Max for doubles, the int range for whole numbers, and 0 to MaxCount for counts.
    /// </summary>
    static double Magnitude(double v) => Math.Clamp(v, -Max, Max);
    static double Whole(double v) => Math.Clamp(v, int.MinValue, int.MaxValue);
    static double Count(double v) => Math.Clamp(v, 0, StateGuard.MaxCount);

    /// <summary>
    /// X marks where the token goes and every capital X in the text is replaced, so no key or id in
    /// these texts may contain one. Names starting with "whole" or "64-bit" also choose the
    /// comparison in the test below, so renaming a key can change what is checked. A room level has
    /// a floor of 1, which turns -5 into 1.
    /// </summary>
    static readonly Dictionary<string, NumberKind> Kinds = new()
    {
        ["double"] = new("{\"cookies\":X}", s => s.cookies, Magnitude),
        ["double in a record"] = new("{\"modules\":[{\"id\":\"m1\",\"width\":1,\"height\":1,\"items\":[{\"id\":\"i2\",\"jar\":X}]}]}",
            s => s.modules[0].items[0].jar, Magnitude),
        ["double from 0 to 1"] = new("{\"cats\":[{\"id\":\"c1\",\"fun\":X}]}", s => s.cats[0].fun, v => Math.Clamp(v, 0, 1)),
        ["double in a map"] = new("{\"market\":{\"factors\":{\"plank\":X}}}", s => s.market.factors["plank"], Magnitude),
        ["dirt build-up"] = new("{\"dirtAccumulator\":{\"m1\":X}}", s => s.dirtAccumulator["m1"], v => Math.Clamp(v, 0, 1)),
        ["64-bit whole"] = new("{\"unpaidBill\":X}", s => s.unpaidBill, Magnitude),
        ["whole"] = new("{\"guards\":X}", s => s.guards, Whole),
        ["whole in a record"] = new("{\"modules\":[{\"id\":\"m1\",\"width\":1,\"height\":1,\"roomLevel\":X}]}", s => s.modules[0].roomLevel, v => Math.Max(1, Whole(v))),
        ["whole in a list"] = new("{\"lettersTaken\":[X]}", s => s.lettersTaken[0], Whole),
        ["whole in an array"] = new("{\"cats\":[{\"id\":\"c1\",\"tools\":[X,0,0,0,0]}]}", s => s.cats[0].tools[0], Whole),
        ["count in the bag"] = new("{\"inventory\":{\"plank\":X}}", s => s.inventory["plank"], Count),
        ["count in the pantry"] = new("{\"pantry\":{\"pescado\":X}}", s => s.pantry["pescado"], Count),
        ["free rooms"] = new("{\"freeModules\":{\"lobby\":X}}", s => s.freeModules["lobby"], Count),
        // out of the enumeration: the first card
        ["card by number"] = new("{\"sabotage\":{\"cards\":[X]}}", s => (int)s.sabotage!.cards[0], _ => 0),
    };

    /// <summary>
    /// Maps the token as written in the save to the number the expected bound is worked out from.
    /// 1e400 does not fit in a double, so the largest double takes its place; clamping gives the
    /// same bound from either. -5 tests the lower bounds: it passes through a plain double or whole
    /// number and becomes 0 as a count.
    /// </summary>
    static readonly Dictionary<string, double> Tokens = new()
    {
        ["1e308"] = 1e308,
        ["1e400"] = double.MaxValue,
        ["99999999999999999999999"] = 99999999999999999999999.0,
        ["-99999999999999999999999"] = -99999999999999999999999.0,
        ["-1e400"] = double.MinValue,
        ["-5"] = -5,
    };

    /// <summary>
    /// Crosses the 14 kinds with the 6 tokens into 84 cases, passed as plain strings so that each
    /// one is reported under its own name.
    /// </summary>
    public static TheoryData<string, string> KindsAndTokens()
    {
        var data = new TheoryData<string, string>();
        foreach (string kind in Kinds.Keys)
            foreach (string token in Tokens.Keys) data.Add(kind, token);
        return data;
    }

    /// <summary>
    /// A number too large for its field is clamped to the field's bound, whatever its size and kind: it never
    /// zeroes the field and never refuses the whole house.
    /// </summary>
    [Theory]
    [MemberData(nameof(KindsAndTokens))]
    public void ANumberTooLargeForItsFieldIsClampedToItsBound(string kind, string token)
    {
        var k = Kinds[kind];
        StateGuardResult r = StateGuard.Read(k.Json.Replace("X", token), Rules);
        Assert.True(r.ok, r.refusal);
        // For example, 1e400 in guards starts as the largest double and is clamped to 2147483647,
        // while -5 in freeModules is raised to 0.
        double expected = k.Expected(Tokens[token]);
        if (kind.StartsWith("64-bit", StringComparison.Ordinal) || kind.StartsWith("whole", StringComparison.Ordinal))
            Assert.Equal(Math.Truncate(expected), k.Read(r.state!));
        else
            Assert.Equal(expected, k.Read(r.state!));
        // what it let through is written and read back unchanged
        string text = LocalBackend.Serialize(r.state!);
        Assert.Equal(text, LocalBackend.Serialize(LocalBackend.Deserialize(text, Rules)));
    }

    /// <summary>
    /// Width, position and the id counter are not clamped like other numbers: a room pulled back to
    /// a bound would stand somewhere else or have another size, and a counter at its limit has no
    /// new ids to give.
    /// </summary>
    [Theory]
    [InlineData("{\"modules\":[{\"id\":\"m1\",\"x\":0,\"level\":0,\"width\":99999999999999999999999,\"height\":1}]}", StateGuard.RefuseRoom)]
    [InlineData("{\"modules\":[{\"id\":\"m1\",\"x\":1e400,\"level\":0,\"width\":1,\"height\":1}]}", StateGuard.RefuseRoom)]
    [InlineData("{\"modules\":[{\"id\":\"m1\",\"x\":0,\"level\":-1e400,\"width\":1,\"height\":1}]}", StateGuard.RefuseRoom)]
    [InlineData("{\"nextId\":99999999999999999999999}", StateGuard.RefuseIds)]
    public void OnlyNumbersThatWouldReshapeTheHouseAreStillRefused(string json, string refusal)
    {
        Assert.Equal(refusal, StateGuard.Read(json, Rules).refusal);
    }

    [Fact]
    public void MendsAreReportedAndACleanSaveHasNone()
    {
        StateGuardResult mended = StateGuard.Read("{\"cookies\":1e400}", Rules);
        // A mend has to name the field it touched, so that a reader of the message can tell what
        // was changed.
        Assert.Contains(mended.mends, m => m.StartsWith("Tobrisca: ") && m.Contains("cookies"));

        // Guards against false alarms: a filled state written by the game's own serializer must
        // pass without one mend.
        StateGuardResult clean = StateGuard.Read(LocalBackend.Serialize(SaveFormatTests.Populated()), Rules);
        Assert.Empty(clean.mends);
    }

    /// <summary>
    /// Step 22 is kept and 23 is not. A step past the end counts as a finished tutorial, which
    /// clears the cat and switches on both autoAssign and autoKibble; a step below -1 reads as none
    /// (-1) and leaves the two switches as saved.
    /// </summary>
    [Theory]
    // saved step, cat of the step, assignment and kibble as saved → step, cat, assignment and kibble read, mended
    [InlineData(23, "c1", false, true, -1, null, true, true)]
    [InlineData(int.MaxValue, null, false, false, -1, null, true, true)]
    [InlineData(-7, null, false, true, -1, null, false, true)]
    [InlineData(22, "c1", false, false, 22, "c1", false, false)]
    [InlineData(0, null, false, false, 0, null, false, false)]
    [InlineData(-1, null, true, true, -1, null, true, true)]
    public void ATutorialStepOutsideTheStepsIsEndedOrReadAsNone(int step, string? cat, bool assign, bool kibble,
        int readStep, string? readCat, bool readAssign, bool readKibble)
    {
        var s = new GameState { tutorial = step, tutorialCat = cat, autoAssign = assign, autoKibble = kibble };
        StateGuardResult r = StateGuard.Read(LocalBackend.Serialize(s), Rules);
        Assert.True(r.ok);
        Assert.Equal((readStep, readCat, readAssign, readKibble), (r.state!.tutorial, r.state.tutorialCat, r.state.autoAssign, r.state.autoKibble));
        // Holds in both directions: a changed step must be reported, and a step left alone,
        // including a saved -1, must not be.
        Assert.Equal(step != readStep, r.mends.Any(m => m.Contains("tutorial")));
    }

    [Fact]
    public void PlotComesFromTheRulesWhenGiven()
    {
        // The room takes columns 10 and 11, past the default plot of 8 but exactly within one of
        // 12.
        const string wide = "{\"modules\":[{\"id\":\"m1\",\"x\":10,\"level\":0,\"width\":2,\"height\":1}]}";
        Assert.Equal(StateGuard.RefuseRoom, StateGuard.Read(wide, Rules).refusal);
        var wideRules = new RulesData { plot = new PlotRules { width = 12 } };
        Assert.NotNull(StateGuard.Read(wide, wideRules).state);
        // Without rules only absurd rooms are refused.
        Assert.NotNull(StateGuard.Read(wide, (RulesData?)null).state);
        // This overload returns the state itself, null on refusal, and hands the reason out
        // through message.
        GameState? s = StateGuard.Read(wide, Rules, out string? message);
        Assert.Null(s);
        Assert.Equal(StateGuard.RefuseRoom, message);
    }
}
