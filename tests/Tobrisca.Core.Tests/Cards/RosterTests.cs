/*
 * Exercises the operations that place, name, gift, spawn and remove cats, all through LocalBackend
 * on the small house described below. Most tests build a new backend, adjust its state by hand,
 * run one operation and read the cat back by id. OperationContract wraps the calls: a success must
 * raise Changed once, and a refusal must leave the state alone. Where chance decides, the
 * generator is swapped for a script just before the operation, and AssertDone checks the number of
 * draws.
 */
using Tobrisca.Core;
using Tobrisca.Core.Tests.Fixtures;
using Tobrisca.Core.Tests.Helpers;

namespace Tobrisca.Core.Tests.Cards;

// House: m1 (room for 2) holds c1 at desk i1 and c2; m2 (room for 2) is empty with desk i3 and table i4;
// m3 is stairs; c3 waits in the book.
public class RosterTests
{

    /// <summary>
    /// Throws when the id is missing or appears twice, so a lookup also checks that ids stay
    /// unique.
    /// </summary>
    private static CatInstance Cat(LocalBackend b, string id) => b.State.cats.Single(c => c.id == id);

    /// <summary>
    /// In order: an unknown cat, an unknown item, a table where nobody works, and a desk in m1,
    /// which c1 and c2 already fill.
    /// </summary>
    public static TheoryData<string, string, string> AssignRefusals => new()
    {
        { "nobody", "i1", "No encontrado" },
        { "c3", "i99", "No encontrado" },
        { "c3", "i4", "Eso no es una estación" },
        { "c3", "i2", "Esa habitación está llena" },
    };

    [Theory]
    [MemberData(nameof(AssignRefusals))]
    public void AssignRefusalsChangeNothing(string cat, string station, string message)
    {
        var (b, _) = CardsFixture.Backend();
        // Puts a worker at i2, so the last row meets a busy desk in a full room. The state after
        // the refusal must still show c2 there.
        Cat(b, "c2").stationId = "i2";
        // The full room is checked before the desk's worker is let go, so c2 keeps i2.
        var r = OperationContract.AssertRefusalChangesNothing(b, x => x.AssignCatToStation(cat, station));
        Assert.Equal(message, r.message);
        Assert.Equal("i2", Cat(b, "c2").stationId);
    }

    /// <summary>
    /// The item sits in m2, which has free places, so the unknown kind is the one thing left to
    /// refuse. It gets the same answer as a table.
    /// </summary>
    [Fact]
    public void AnItemOfUnknownKindIsNoStation()
    {
        var (b, _) = CardsFixture.Backend();
        b.State.modules[1].items.Add(new ItemInstance { id = "i9", def = "gone" });
        Assert.Equal("Eso no es una estación",
            OperationContract.AssertRefusalChangesNothing(b, x => x.AssignCatToStation("c3", "i9")).message);
    }

    /// <summary>
    /// c3 had no room. Giving it a desk also brings it into the house, so room and station are set
    /// in one step.
    /// </summary>
    [Fact]
    public void ACatFromTheBookGoesToTheStationsRoom()
    {
        var (b, _) = CardsFixture.Backend();
        var r = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.AssignCatToStation("c3", "i3"));
        Assert.True(string.IsNullOrEmpty(r.message));
        Assert.Null(r.id);
        Assert.Equal("m2", Cat(b, "c3").moduleId);
        Assert.Equal("i3", Cat(b, "c3").stationId);
    }

    /// <summary>
    /// m1 is full, but c2 already lives there and needs no new place, so the capacity check must
    /// not stop the swap.
    /// </summary>
    [Fact]
    public void TakingABusyStationInTheSameFullRoomFreesItsWorker()
    {
        var (b, _) = CardsFixture.Backend();
        OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.AssignCatToStation("c2", "i1"));
        Assert.Null(Cat(b, "c1").stationId);
        Assert.Equal("i1", Cat(b, "c2").stationId);
        Assert.Equal("m1", Cat(b, "c2").moduleId);
    }

    /// <summary>
    /// Leaving the station does not move the cat out of its room. Repeating the call on an idle cat
    /// still succeeds and still raises Changed, unlike a move to the same room.
    /// </summary>
    [Fact]
    public void UnassignClearsTheStationAlsoWhenThereIsNone()
    {
        var (b, _) = CardsFixture.Backend();
        OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.UnassignCat("c1"));
        Assert.Null(Cat(b, "c1").stationId);
        Assert.Equal("m1", Cat(b, "c1").moduleId);
        OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.UnassignCat("c1"));
        Assert.Equal("No encontrado", OperationContract.AssertRefusalChangesNothing(b, x => x.UnassignCat("c7")).message);
    }

    [Fact]
    public void MovingToItsOwnRoomIsSilentMovingElsewhereTakesItOffItsStation()
    {
        var (b, _) = CardsFixture.Backend();
        // The counter is limited to this block, so it stops before the real move below raises its
        // event.
        using (var events = new EventCounter(b))
        {
            var same = b.MoveCat("c1", "m1");
            Assert.True(same.ok);
            Assert.Equal(0, events.Total);
            Assert.Equal("i1", Cat(b, "c1").stationId);
        }

        // The mark is set by hand to show that the move clears it, along with the station left
        // behind in m1.
        Cat(b, "c1").isNew = true;
        OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.MoveCat("c1", "m2"));
        var c1 = Cat(b, "c1");
        Assert.Equal(("m2", null, false), (c1.moduleId, c1.stationId, c1.isNew));
    }

    /// <summary>
    /// The stairs have no places, so they answer as a full room does. Unknown rooms and unknown
    /// cats share the other message.
    /// </summary>
    [Theory]
    [InlineData("c3", "m1", "Esa habitación está llena")]
    [InlineData("c3", "m3", "Esa habitación está llena")]
    [InlineData("c3", "m9", "No encontrado")]
    [InlineData("c9", "m2", "No encontrado")]
    public void MoveRefusals(string cat, string room, string message)
    {
        var (b, _) = CardsFixture.Backend();
        Assert.Equal(message, OperationContract.AssertRefusalChangesNothing(b, x => x.MoveCat(cat, room)).message);
    }

    /// <summary>
    /// m1 has no free place and m2 has two, so c3 goes to m2. The id in the result is that of the
    /// room, not of the cat.
    /// </summary>
    [Fact]
    public void SummonWithoutARoomPicksTheMostFreePlacesFirstOnATie()
    {
        var (b, _) = CardsFixture.Backend();
        Cat(b, "c3").nickname = "Nube";
        var r = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.SummonCat("c3", null!));
        Assert.Equal("Nube llegó a la casa", r.message);
        Assert.Equal("m2", r.id);
        Assert.False(Cat(b, "c3").isNew);

        // Both rooms empty: a tie goes to the first in state order.
        b.State.cats.ForEach(c => c.moduleId = null);
        // With everyone back in the book both rooms have two free places, and m1 comes first. The
        // call below also shows that an empty room id counts as none given.
        Assert.Equal("m1", b.HomeWithSpace()?.id);
        Assert.Equal("m1", b.SummonCat("c3", "").id);
    }

    /// <summary>
    /// Without a nickname the message falls back on the name of the card.
    /// </summary>
    [Fact]
    public void SummonIntoAChosenRoom()
    {
        var (b, _) = CardsFixture.Backend();
        var r = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.SummonCat("c3", "m2"));
        Assert.Equal(("Gris llegó a la casa", "m2"), (r.message, r.id));
    }

    /// <summary>
    /// This is a success and not a refusal, so callers must not take ok to mean that the cat moved.
    /// The null id tells the two apart.
    /// </summary>
    [Fact]
    public void SummonOfACatAtHomeSaysSoAndChangesNothing()
    {
        var (b, _) = CardsFixture.Backend();
        string before = LocalBackend.Serialize(b.State);
        using var events = new EventCounter(b);
        var r = b.SummonCat("c1", null!);
        Assert.True(r.ok);
        Assert.Equal("Ya está en la casa", r.message);
        Assert.Null(r.id);
        Assert.Equal(0, events.Total);
        Assert.Equal(before, LocalBackend.Serialize(b.State));
    }

    /// <summary>
    /// c4 and c5 take the two places of m2, so no room has space and a given room makes no
    /// difference to the message.
    /// </summary>
    [Theory]
    [InlineData(null, "No hay espacio en la casa: construye módulos o retira un gato")]
    [InlineData("m1", "No hay espacio en la casa: construye módulos o retira un gato")]
    // An unknown room is no room with space: the same refusal, not "No encontrado".
    [InlineData("m9", "No hay espacio en la casa: construye módulos o retira un gato")]
    public void SummonIntoAFullHouseRefuses(string? room, string message)
    {
        var (b, _) = CardsFixture.Backend();
        b.State.cats.Add(new CatInstance { id = "c4", def = "zar", moduleId = "m2" });
        b.State.cats.Add(new CatInstance { id = "c5", def = "rey", moduleId = "m2" });
        Assert.Null(b.HomeWithSpace());
        Assert.Equal(message, OperationContract.AssertRefusalChangesNothing(b, x => x.SummonCat("c3", room!)).message);
    }

    /// <summary>
    /// The cat loses its room and desk but stays in the state, and its running expedition goes on
    /// from the book.
    /// </summary>
    [Fact]
    public void RetireSendsTheCatToTheBookAndKeepsItsExpedition()
    {
        var (b, _) = CardsFixture.Backend();
        Cat(b, "c1").expedition = new ExpeditionState { level = 2, endsAt = 50 };
        var r = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.RetireCat("c1"));
        Assert.Equal("Misha vuelve al libro", r.message);
        Assert.Null(r.id);
        var c1 = Cat(b, "c1");
        Assert.Null(c1.moduleId);
        Assert.Null(c1.stationId);
        Assert.NotNull(c1.expedition);
        Assert.Equal("No encontrado", OperationContract.AssertRefusalChangesNothing(b, x => x.RetireCat("zz")).message);
    }

    private static string Repeat(string s, int n) => string.Concat(Enumerable.Repeat(s, n));

    /// <summary>
    /// The limit of 20 applies after trimming: the third row has 23 characters but only 20 letters.
    /// A name with nothing left after cleaning removes the nickname, just as null does.
    /// </summary>
    public static TheoryData<string?, string?, string> RenameCases => new()
    {
        // name, nickname after, message
        { "  Bigotes  ", "Bigotes", "Ahora se llama Bigotes" },
        { Repeat("a", 20), Repeat("a", 20), "Ahora se llama " + Repeat("a", 20) },
        { " " + Repeat("a", 20) + "  ", Repeat("a", 20), "Ahora se llama " + Repeat("a", 20) },
        { "   ", null, "Vuelve a su nombre de carta" },
        { null, null, "Vuelve a su nombre de carta" },
        // Letters the player sees: an accent made of two code points, a family emoji of five.
        { Repeat("e\u0301", 20), Repeat("e\u0301", 20), "Ahora se llama " + Repeat("e\u0301", 20) },
        { Repeat("👩‍👩‍👧", 20), Repeat("👩‍👩‍👧", 20), "Ahora se llama " + Repeat("👩‍👩‍👧", 20) },
        // Control characters, bidirectional overrides and broken surrogates are dropped.
        { "Ga\u202Et\u2066o\n\u0007", "Gato", "Ahora se llama Gato" },
        { "\u202E\t\u0000", null, "Vuelve a su nombre de carta" },
    };

    [Theory]
    [MemberData(nameof(RenameCases))]
    public void RenameTrimsCleansAndRestores(string? name, string? nickname, string message)
    {
        var (b, _) = CardsFixture.Backend();
        // The cat starts with a nickname, so the null rows prove that it was removed and not
        // merely never set.
        Cat(b, "c1").nickname = "Viejo";
        var r = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.RenameCat("c1", name!));
        Assert.Equal(message, r.message);
        Assert.Null(r.id);
        Assert.Equal(nickname, Cat(b, "c1").nickname);
    }

    /// <summary>
    /// Both lone halves and the right-to-left mark U+200F go, while the emoji, a proper pair, stays
    /// whole.
    /// </summary>
    [Fact]
    public void BrokenSurrogateHalvesAreDropped()
    {
        // Kept out of the theory table: the test runner would replace the lone half before the call.
        Assert.Equal("Misha😺", LocalBackend.CleanNickname("Mi\uD800sha\u200F\uDC00😺"));
    }

    /// <summary>
    /// Letters are counted as seen on screen, so 21 emoji families are one too many. The text has
    /// its own bound too: 20 families take 160 UTF-16 units and pass, while one letter with 300
    /// accents takes 301 and does not.
    /// </summary>
    public static TheoryData<string> TooLongNames => new()
    {
        "abcdefghijklmnopqrstu",
        Repeat("👩‍👩‍👧", 21),
        Repeat("e\u0301", 21),
        "a" + Repeat("\u0301", 300), // one letter on screen, but no bound on its text
        Repeat("b", 100_000),
    };

    [Theory]
    [MemberData(nameof(TooLongNames))]
    public void RenameRefusesMoreThanTwentyLetters(string name)
    {
        var (b, _) = CardsFixture.Backend();
        Assert.Equal("Máximo 20 letras", OperationContract.AssertRefusalChangesNothing(b, x => x.RenameCat("c1", name)).message);
        // The name is short enough here, so this refusal comes from the unknown cat.
        Assert.Equal("No encontrado", OperationContract.AssertRefusalChangesNothing(b, x => x.RenameCat("c0", "Bo")).message);
    }

    /// <summary>
    /// Pregnancy does not stop the release, and the cat's tools go back to the bag before it is
    /// gone for good.
    /// </summary>
    [Fact]
    public void ReleaseReturnsToolsPaysAndRemovesTheCat()
    {
        var (b, _) = CardsFixture.Backend();
        var c1 = Cat(b, "c1");
        // Each position is a profession and each number the level of its tool, with 0 for none.
        // Position 0 is the worker and position 4 the explorer, as the bag keys below show.
        c1.tools = [2, 0, 0, 0, 1];
        c1.pregnancy = new Pregnancy { kittenDef = "lola" };
        // One such tool is already in the bag, so the returned one has to add to it and make 2,
        // not overwrite it.
        b.State.inventory["tool_worker_2"] = 1;

        var r = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.ReleaseCat("c1"));

        Assert.Equal("Misha fue liberado: +20 cookies", r.message);
        Assert.Null(r.id);
        Assert.DoesNotContain(b.State.cats, c => c.id == "c1");
        Assert.Equal(1020, b.State.cookies);
        Assert.Equal(2, Bag.Count(b.State, "tool_worker_2"));
        Assert.Equal(1, Bag.Count(b.State, "tool_explorer_1"));
        // Two keys in all: the three empty tool slots must not leave entries behind.
        Assert.Equal(2, b.State.inventory.Count);
        Assert.Equal("No encontrado", OperationContract.AssertRefusalChangesNothing(b, x => x.ReleaseCat("c1")).message);
    }

    public static TheoryData<int[]?, int, int, string> GiftCases => new()
    {
        // prefer numbers, scripted index, pool size, card
        { null, 1, 2, "lola" },
        { [1, 2], 0, 2, "misha" },   // both owned already: all Common cards
        { [2, 4, 9], 0, 1, "lola" }, // only unowned Common cards count
    };

    [Theory]
    [MemberData(nameof(GiftCases))]
    public void GiftDrawsTheCardThenTheSex(int[]? prefer, int index, int pool, string card)
    {
        var (b, rng) = CardsFixture.Backend();
        string id = CardsFixture.NextId(b, "c");
        // The pattern matches the row that starts with 2. Lola has to be unowned there, or the
        // preferred pool would be empty and all Common cards would be used.
        if (prefer is [2, ..]) b.State.cats.RemoveAll(c => c.def == "lola");
        // A gift takes two draws, the card and then the sex. It has no draw for rarity or bonus,
        // unlike a pack.
        var script = new ScriptedRandom().Int(index, pool).Doubles(0.6);
        rng.Inner = script;

        var r = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.GiftCat(prefer));

        script.AssertDone();
        var cat = Cat(b, id);
        Assert.Equal(("Regalo: " + char.ToUpperInvariant(card[0]) + card[1..], id), (r.message, r.id));
        Assert.Equal(card, cat.def);
        Assert.Equal(Sex.Female, cat.sex);
        Assert.Null(cat.moduleId);
        Assert.True(cat.isNew);
        // The state remembers the gifted cat as tutorialCat.
        Assert.Equal(id, b.State.tutorialCat);
    }

    /// <summary>
    /// With no Common card the gift comes from the whole catalogue, here a pool of one Rare card.
    /// With no cards at all it is refused.
    /// </summary>
    [Fact]
    public void GiftWithoutCommonCardsFallsBackAndAnEmptyCatalogueRefuses()
    {
        var rules = CardsFixture.Rules(catsJson: """{ "cats": [ { "id": "zar", "number": 5, "name": "Zar", "rarity": "Rare" } ] }""");
        var (b, rng) = CardsFixture.Backend(rules: rules);
        rng.Inner = new ScriptedRandom().Int(0, 1).Doubles(0.1);
        Assert.Equal("Regalo: Zar", b.GiftCat(null).message);

        var (empty, _) = CardsFixture.Backend(rules: CardsFixture.Rules(catsJson: """{ "cats": [] }"""));
        Assert.Equal("No hay cartas en el catálogo", OperationContract.AssertRefusalChangesNothing(empty, x => x.GiftCat(null)).message);
    }

    /// <summary>
    /// A count of 1 is written without "×1". Zero and negative counts are left out of the message
    /// and the bag: tela stays at 5, and no empty key appears for the tool.
    /// </summary>
    [Fact]
    public void GiveItemsAddsInOrderCountsMafiaAndIgnoresEmptyCounts()
    {
        var (b, _) = CardsFixture.Backend();
        b.State.inventory["tela"] = 5;
        var items = new Dictionary<string, int> { ["madera"] = 3, ["kibble"] = 1, ["tool_worker_2"] = 0, ["tela"] = -5 };

        var r = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.GiveItems(items, true));

        Assert.Equal("Madera ×3, Croquetas", r.message);
        Assert.Null(r.id);
        Assert.Equal(3, Bag.Count(b.State, "madera"));
        Assert.Equal(1, Bag.Count(b.State, "kibble"));
        Assert.Equal(5, Bag.Count(b.State, "tela"));
        Assert.False(b.State.inventory.ContainsKey("tool_worker_2"));
        // The flag counts one delivery per call, not per item. The call below passes false and
        // leaves the number at 1.
        Assert.Equal(1, b.State.mafiaDeliveries);

        OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.GiveItems(new Dictionary<string, int> { ["madera"] = 2 }, false));
        Assert.Equal(1, b.State.mafiaDeliveries);
    }

    /// <summary>
    /// Requests above the free places are cut to what fits, and the message then says so. Zero and
    /// negative counts add nobody, but still succeed and raise Changed.
    /// </summary>
    [Theory]
    [InlineData(5, 3, "+3 gatos (la casa está llena)")]
    [InlineData(2, 2, "+2 gatos")]
    [InlineData(0, 0, "+0 gatos")]
    [InlineData(-4, 0, "+0 gatos")]
    public void DebugSpawnFillsTheRoomsWithMostSpaceOneRollEach(int count, int added, string message)
    {
        var (b, rng) = CardsFixture.Backend();
        b.State.cats.RemoveAll(c => c.id == "c2"); // 3 free places: 1 in m1, 2 in m2
        var script = new ScriptedRandom();
        // Scripts four draws per cat that fits: Common, one of two cards, male, no bonus. A roll
        // for a cat without a place would run past the script.
        for (int i = 0; i < added; i++) script.Doubles(0.1).Int(i % 2, 2).Doubles(0.3, 0.9);
        rng.Inner = script;

        var r = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.DebugSpawnCats(count));

        script.AssertDone();
        Assert.Equal(message, r.message);
        // c1 and c3 are left from the fixture, so the new cats start at index 2.
        var spawned = b.State.cats.Skip(2).ToList();
        Assert.Equal(added, spawned.Count);
        // The free places of m1 and m2 go from 1 and 2 to a tie at 1 and 1, which m1 wins as the
        // first, and then to 0 and 1.
        string[] rooms = ["m2", "m1", "m2"];
        for (int i = 0; i < added; i++)
        {
            Assert.Equal(rooms[i], spawned[i].moduleId);
            Assert.Equal(i % 2 == 0 ? "misha" : "lola", spawned[i].def);
            Assert.Equal(Sex.Male, spawned[i].sex);
        }
    }
}
