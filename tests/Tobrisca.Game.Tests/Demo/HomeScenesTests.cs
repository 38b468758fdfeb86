using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>The picks the cat scenes share, tried on a small crowd without a window.</summary>
public class HomeScenesTests
{
    // cats c1.. by letter: r in the small room, l in the lobby, s stored (no room), e away exploring, p pregnant;
    // every cat with a room gets an agent drawn by a model
    private static CrowdRig Rig(string cats)
    {
        var s = CrowdRig.TwoRooms(out var lobby, out var room);
        for (int i = 0; i < cats.Length; i++)
        {
            var c = CrowdRig.Cat(s, "c" + (i + 1), cats[i] switch { 's' => null, 'l' => lobby, _ => room });
            if (cats[i] == 'e') c.expedition = new ExpeditionState { level = 1, endsAt = 99 };
            if (cats[i] == 'p') c.pregnancy = new Pregnancy { bornAt = 99 };
        }
        var rig = new CrowdRig(s);
        rig.Game.Assets.Register("Cats/CatArt", () => CatDressTests.Table(1));
        rig.Frame();
        return rig;
    }

    private static string Ids(IEnumerable<CatInstance?> cats) => string.Join(",", cats.Select(c => c?.id ?? "-"));

    [Theory]
    // four parts each asking for a cat that has none yet; a part nobody fits gets none and casts nobody
    [InlineData("rrrr", "c1,c2,c3,c4")]
    [InlineData("rlrl", "c1,c2,c3,c4")]
    [InlineData("srer", "c2,c4,-,-")]
    [InlineData("prsr", "c2,c4,-,-")]
    [InlineData("r", "c1,-,-,-")]
    public void TheCastNeverGivesOneCatTwoParts(string cats, string expected)
    {
        using var rig = Rig(cats);
        var cast = new SceneCast(rig.State, c => rig.Crowd.Get(c.id)?.look is not null);
        var picks = Enumerable.Range(0, 4).Select(_ => cast.Next()).ToList();
        Assert.Equal(expected, Ids(picks));
        Assert.Equal(cast.Cast.Count, cast.Cast.Distinct().Count());
    }

    [Fact]
    public void ACatCastForAMomentThatCannotBePlayedStaysOutOfTheLaterOnes()
    {
        using var rig = Rig("rrl");
        var cast = new SceneCast(rig.State, c => rig.Crowd.Get(c.id)?.look is not null);
        // the first moment finds its cat but not its room; the second wants a lobby cat, the third anyone
        Assert.Equal("c1", cast.Next()?.id);
        Assert.Equal("c3", cast.Next(c => c.moduleId == rig.State.modules[0].id)?.id);
        Assert.Null(cast.Next(c => c.moduleId == rig.State.modules[0].id));
        Assert.Equal("c2", cast.Next()?.id);
        Assert.Null(cast.Next());
    }

    [Theory]
    // the idle cats' rooms by letter (a, b, c), the used ones, the scene room: the pair
    [InlineData("aab", "", 'a', "c1,c2")]
    [InlineData("abab", "", 'b', "c2,c4")]
    [InlineData("abcbc", "", 'a', "c2,c4")]      // one in the scene room: the first room that has two
    [InlineData("abcbc", "c2", 'a', "c3,c5")]    // used cats are left out of the fallback too
    [InlineData("aabb", "c1", 'a', "c3,c4")]
    [InlineData("abc", "", 'a', "")]
    [InlineData("", "", 'a', "")]
    public void TheFightPairFallsBackToTheFirstRoomThatStillHasTwo(string rooms, string used, char room, string pair)
    {
        var cats = rooms.Select((r, i) => new CatInstance { id = "c" + (i + 1), moduleId = "m" + r }).ToList();
        var usedSet = cats.Where(c => used.Split(',').Contains(c.id)).ToHashSet();
        var p = HomeScenes.FightPair(cats, usedSet, "m" + room);
        Assert.Equal(pair, p is { } two ? two.A.id + "," + two.B.id : "");
    }

    [Fact]
    public void IdleCatsHaveNoStationAndAreHomeGrownAndModelled()
    {
        using var rig = Rig("rrerps");
        var s = rig.State;
        s.cats[1].stationId = "i1";
        s.cats[3].growingUntil = s.gameHours + 5;
        bool Modelled(CatInstance c) => rig.Crowd.Get(c.id)?.look is not null;
        Assert.Equal("c1", Ids(HomeScenes.IdleCats(s, Modelled)));
        Assert.Equal("c1,c5", Ids(HomeScenes.IdleCats(s, Modelled, pregnantToo: true)));
    }

    [Theory]
    // rooms: def and width, the rooms of the idle cats by index, an item wanted: the room picked by index
    [InlineData("lobby:1 small:1 long:2 long:2", "0,1,3,2", null, 3)]
    [InlineData("lobby:1 small:1 long:2", "0,1", null, 1)]
    [InlineData("lobby:1 small:1 large:2", "0", null, 2)]
    [InlineData("lobby:1 small:1 long:2", "1,2", "bath", 1)]
    [InlineData("lobby:1 small:1", "0", null, -1)]
    public void TheSceneRoomIsTheWidestRoomOfAnIdleCatElseTheLargeOne(string rooms, string catRooms, string? holding, int expected)
    {
        var s = new GameState();
        var ms = rooms.Split(' ').Select((r, i) =>
        {
            var parts = r.Split(':');
            return HouseRig.Add(s, parts[0], i * 2, 0, width: int.Parse(parts[1]));
        }).ToList();
        if (holding is not null) ms[1].items.Add(new ItemInstance { id = "i1", def = holding });
        var idle = catRooms.Split(',').Select(i => new CatInstance { moduleId = ms[int.Parse(i)].id }).ToList();
        var picked = HomeScenes.SceneRoom(HouseRig.Rules, s, idle, holding);
        Assert.Equal(expected < 0 ? null : ms[expected], picked);
    }

    [Fact]
    public void PositionsAndTheAgentLineUseAPointWhateverTheLanguage()
    {
        Assert.Equal("(1.50, -0.25, 3.00)", HomeScenes.Position(new Vector3(1.5f, -0.25f, 3)));
        Assert.Equal("(1.5, -0.3, 3.0)", HomeScenes.Position(new Vector3(1.5f, -0.26f, 3), 1));
        using var rig = Rig("r");
        var a = rig.Agent("c1");
        a.act = "BiteCable";
        a.wait = 2f;
        a.Walk.Path.Clear();
        a.Walk.Restart();
        a.Walk.DropTrip();
        a.go!.Position = new Vector3(10.5f, 0.5f, 2.25f);
        var line = HomeScenes.StateLine(a, rig.State);
        Assert.True(line.StartsWith("mischief act: BiteCable, at (10.50, 0.50, 2.25) | room " + a.room + " home " + a.data!.moduleId + " wait 2.0 path 0/0 staged False held False lift False travel - mischief -", StringComparison.Ordinal), line);
        Assert.EndsWith("nap False act BiteCable", line);
        Assert.DoesNotContain("10,5", line);
    }
}
