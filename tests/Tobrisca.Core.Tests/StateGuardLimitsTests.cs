/*
 * Feeds hand-written save texts to StateGuard and checks which parts of a house survive a bad
 * value, an overlap or an excess. The texts are raw JSON built around the shared Lobby room, so
 * they can carry values a GameState cannot hold, such as a sex of "Robot". Each test then looks at
 * the state, the mends or the refusal that comes back, and the tests share nothing but these
 * constant inputs.
 */
using System.Text;

namespace Tobrisca.Core.Tests;

/// <summary>
/// A save with one value the reader cannot take keeps the rest of the house; an absurd one is cut to what a house
/// can hold or refused, never played as it stands.
/// </summary>
public class StateGuardLimitsTests
{
    static readonly RulesData Rules = new() { plot = new PlotRules() };

    /// <summary>
    /// Covers columns 0 and 1 of level 0; the overlap tests place their rooms against these two
    /// columns.
    /// </summary>
    const string Lobby = "{\"id\":\"m1\",\"def\":\"lobby\",\"x\":0,\"level\":0,\"width\":2,\"height\":1}";

    /// <summary>
    /// c2 is sound and comes first, so losing it would show that the damage spread beyond the cat
    /// under test. Another test swaps the nextId entry by text, so its spelling has to stay.
    /// </summary>
    static string House(string cat) =>
        "{\"cookies\":321,\"nextId\":9,\"modules\":[" + Lobby + "],\"cats\":[{\"id\":\"c2\",\"def\":\"misu\",\"moduleId\":\"m1\"},"
        + cat + "]}";

    [Theory]
    // a cat with an unknown sex, a number in quotes, a fraction for a whole number; junk after a whole house
    [InlineData("{\"id\":\"c3\",\"def\":\"tom\",\"sex\":\"Robot\"}", "")]
    [InlineData("{\"id\":\"c3\",\"def\":\"tom\",\"fun\":\"NaN\"}", "")]
    [InlineData("{\"id\":\"c3\",\"def\":\"tom\",\"missedMeals\":1.5}", "")]
    [InlineData("{\"id\":\"c3\",\"def\":\"tom\",\"missedMeals\":\"alto\"}", "")]
    [InlineData("{\"id\":\"c3\",\"def\":\"tom\"}", "}}garbage")]
    public void OneBadValueCostsThatValueNotTheHouse(string cat, string tail)
    {
        StateGuardResult r = StateGuard.Read(House(cat) + tail, Rules);
        GameState s = Assert.IsType<GameState>(r.state);
        Assert.Equal(321.0, s.cookies);
        Assert.Equal(new[] { "c2", "c3" }, s.cats.Select(c => c.id));
        Assert.Contains(r.mends, m => m.Contains("dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void AFractionalIdCounterIsMovedPastTheIds()
    {
        GameState s = Assert.IsType<GameState>(StateGuard.Read(House("{\"id\":\"c3\",\"def\":\"tom\"}").Replace("\"nextId\":9", "\"nextId\":1.5"), Rules).state);
        // The ids in use are m1, c2 and c3, so the counter lands on 3 + 1 = 4.
        Assert.Equal(4, s.nextId);
    }

    [Fact]
    public void OverlappingRoomsAreDroppedAndTheirCatsGoBackToTheBook()
    {
        var sb = new StringBuilder("{\"nextId\":20000,\"modules\":[" + Lobby);
        // Rooms m100 to m10099 all sit on column 1, which Lobby already covers. m50 at column 4
        // overlaps none of them, but it stands behind 10,001 rooms in the list and is expected to
        // go too.
        for (int i = 0; i < 10_000; i++) sb.Append(",{\"id\":\"m").Append(100 + i).Append("\",\"def\":\"lobby\",\"x\":1,\"level\":0,\"width\":1,\"height\":1}");
        sb.Append(",{\"id\":\"m50\",\"def\":\"lobby\",\"x\":4,\"level\":0,\"width\":1,\"height\":1}]");
        sb.Append(",\"cats\":[{\"id\":\"c1\",\"moduleId\":\"m50\"},{\"id\":\"c2\",\"moduleId\":\"m5000\"},{\"id\":\"c3\",\"moduleId\":\"m9\"}]}");

        GameState s = Assert.IsType<GameState>(StateGuard.Read(sb.ToString(), Rules).state);

        Assert.Equal(new[] { "m1" }, s.modules.Select(m => m.id));
        // m5000 is one of the column 1 rooms and m9 is not in the text at all; either way the cat
        // stays and only its room is cleared.
        Assert.Equal(new string?[] { null, null, null }, s.cats.Select(c => c.moduleId));
    }

    [Fact]
    public void RoomsSideBySideStay()
    {
        string text = "{\"modules\":[" + Lobby + ",{\"id\":\"m2\",\"x\":2,\"level\":0,\"width\":3,\"height\":2},{\"id\":\"m3\",\"x\":0,\"level\":1,\"width\":2,\"height\":1}]}";
        StateGuardResult r = StateGuard.Read(text, Rules);
        Assert.Equal(new[] { "m1", "m2", "m3" }, r.state!.modules.Select(m => m.id));
        Assert.DoesNotContain(r.mends, m => m.Contains("dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void TooManyCatsAreCutToWhatAHouseHolds()
    {
        var sb = new StringBuilder("{\"nextId\":20000,\"modules\":[" + Lobby + "],\"cats\":[");
        // Only the first nickname is overlong, so one text tests both the cut of the list and the
        // cut of a string.
        for (int i = 0; i < 10_500; i++) sb.Append(i == 0 ? "" : ",").Append("{\"id\":\"c").Append(10 + i).Append("\",\"def\":\"misu\",\"nickname\":\"").Append('x', i == 0 ? 5000 : 3).Append("\"}");
        sb.Append("]}");

        GameState s = Assert.IsType<GameState>(StateGuard.Read(sb.ToString(), Rules).state);

        Assert.Equal("c10", s.cats[0].id);
        Assert.InRange(s.cats.Count, 1, StateGuard.MaxCats);
        Assert.All(s.cats, c => Assert.InRange(c.nickname!.Length, 1, StateGuard.MaxTextLength));
    }

    [Fact]
    public void ATextTooLargeIsRefusedUnread()
    {
        // The string alone fills the limit, so the JSON around it takes the text over.
        string text = "{\"cookies\":1,\"socialLog\":[\"" + new string('a', StateGuard.MaxTextChars) + "\"]}";
        Assert.Equal(StateGuard.RefuseTooLarge, StateGuard.Read(text, Rules).refusal);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"cookies\":5,\"cats\":[{\"id\":\"c1\"}]}")]
    public void AHouseWithNoRoomIsNoHouseToPlay(string text)
    {
        Assert.Equal(StateGuard.RefuseNoHouse, StateGuard.ReadHouse(text, Rules).refusal);
        Assert.NotNull(StateGuard.ReadHouse("{\"modules\":[" + Lobby + "]}", Rules).state);
    }
}
