using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>The redesign scene's made-up friends and news, and the cat it gives the gloves to.</summary>
public class RedesignSceneTests
{
    static GameState Fresh() => LocalBackend.NewGame(SampleHouses.ShippedRules(), new SystemRandom(1));

    static FriendState Known(int i) => new() { id = "f" + i, name = "Amiga" + i, level = 20 + i, joinedDaysAgo = 30, awaySince = 7 };

    [Theory]
    [InlineData(0, "Miga 3 12,Canela 4 12,Nube 5 12,Bigotes 6 0")]
    [InlineData(2, "Amiga0 20 30,Amiga1 21 30,Nube 5 12,Bigotes 6 0")]
    [InlineData(4, "Amiga0 20 30,Amiga1 21 30,Amiga2 22 30,Amiga3 23 0")]
    [InlineData(5, "Amiga0 20 30,Amiga1 21 30,Amiga2 22 30,Amiga3 23 0,Amiga4 24 30")]
    public void FriendsAreFilledUpToFourAndOnlyTheFourthsDatesChange(int already, string expected)
    {
        var s = Fresh();
        s.friends.Clear();
        for (int i = 0; i < already; i++) s.friends.Add(Known(i));
        RedesignScene.AddRedesignFriends(s);
        Assert.Equal(expected, string.Join(",", s.friends.Select(f => $"{f.name} {f.level} {f.joinedDaysAgo}")));
        // the fourth is present; the others keep whether they were away
        Assert.Equal(-1, s.friends[3].awaySince);
        for (int i = 0; i < s.friends.Count; i++)
            if (i != 3) Assert.Equal(i < already ? 7 : -1, s.friends[i].awaySince);
        Assert.Equal(Enumerable.Range(already, Math.Max(0, 4 - already)).Select(n => "rediseno-" + n),
            s.friends.Skip(already).Select(f => f.id));
    }

    [Fact]
    public void NewsGoesOnlyIntoAnEmptyLog()
    {
        var s = Fresh();
        s.friends.Clear();
        RedesignScene.AddRedesignFriends(s);
        s.socialLog.Clear();
        RedesignScene.AddRedesignNews(s);
        Assert.Equal(
        [
            "Miga visitó tu casa", "Canela te regaló 43 cookies (lo trajo la mafia)", "Nube compró tus 4 Tablón: +20 cookies",
            "Bigotes le dio me gusta a tu casa", "Miga te ayudó con 5 Tablón (lo trajo la mafia)", "Nube visitó tu casa",
        ], s.socialLog);

        s.socialLog = ["Lola visitó tu casa"];
        RedesignScene.AddRedesignNews(s);
        Assert.Equal(["Lola visitó tu casa"], s.socialLog);
    }

    // each cat: nickname, then r (in a room), w (at a station), c (its kind in the catalogue); "-" for none of them
    [Theory]
    [InlineData("Ana:rwc Bartolo:rwc Casimira:rwc", "Casimira")]
    [InlineData("Pepa:rwc Lola:rwc Kira:rwc", "Pepa")]                   // equal lengths: the earlier
    [InlineData("Bartolomeo:rc Ana:rwc Maximiliano:wc", "Ana")]          // not working, not in a room: left out
    [InlineData("Ana:rw Bo:rwc", "Bo")]                                  // a kind the catalogue does not know: left out
    [InlineData("Fuera:- Ana:r Bea:rw", "Ana")]                          // none qualifies: the first cat in a room
    [InlineData("Fuera:- Lejos:wc", "")]                                 // no cat in a room: none
    public void TheGlovesGoToTheWorkingCatWithTheLongestName(string cats, string expected)
    {
        var rules = SampleHouses.ShippedRules();
        var s = Fresh();
        string known = rules.cats[0].id!;
        s.cats = [.. cats.Split(' ').Select((entry, i) =>
        {
            var (name, flags) = (entry.Split(':')[0], entry.Split(':')[1]);
            return new CatInstance
            {
                id = "c" + i, nickname = name, def = flags.Contains('c') ? known : "no-such-cat",
                moduleId = flags.Contains('r') ? "room" : null, stationId = flags.Contains('w') ? "station" : null,
            };
        })];
        Assert.Equal(expected, RedesignScene.GlovesCat(rules, s)?.nickname ?? "");
    }
}

/// <summary>The redesign scene in a window: its nine stills, the gloves and the sabotage.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class RedesignSceneRunTests(SceneRuns runs)
{
    [SkippableFact]
    public async Task TheRedesignSceneTakesItsNineStillsGlovesTheLongestNamedCatAndSabotages()
    {
        var run = await runs.Window("rediseno");
        run.CheckCommon();
        Assert.Equal(
        [
            "r1-menu-cerrado", "r2-menu-abierto", "r3-construir", "r4-decorar-muebles", "r5-decorar-paredes", "r6-decorar-suelos",
            "r7-amigos", "r8-gato", "r9-sabotaje",
        ], run.Stills.Keys.Order(StringComparer.Ordinal));
        // the cat the gloves were put on is the one the line names
        var gloves = System.Text.RegularExpressions.Regex.Match(run.Line("gloves: "), "^gloves: (.+?) usa .+ · cat: (.+)$");
        Assert.True(gloves.Success, run.Line("gloves: "));
        Assert.Equal(gloves.Groups[2].Value, gloves.Groups[1].Value);
        Assert.Equal("sabotage: Sabotaje: dirt", run.Line("sabotage: "));
        Assert.Matches(@"^end: frames \d+$", run.End);
    }
}
