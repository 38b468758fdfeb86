/*
 * Drives scuffles between cats with scripted random draws and checks who is paired, what is seen
 * meanwhile and how each cat is left. Rig builds a house of idle cats and puts the crowd's own
 * fight timer far off, so a fight starts only when a test asks for one. DemoFightSoon goes through
 * the normal eligibility rules and draws in the next frame, while DemoFight names the two cats and
 * starts at once. Frames then run the fight to its end, where the moods are set.
 */
using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>Scuffles between idle cats of one room: who may fight, the pairing, the cloud or its puffs, the outcome.</summary>
public class CrowdFightTests
{
    // cats c1.. in the rooms named: "r" the small room, "l" the lobby; every cat is drawn by a model
    private static CrowdRig Rig(string rooms, bool view = false, List<(Vector3 at, float amount)>? puffs = null)
    {
        // Cats are numbered by their place in the string, so "lrlr" puts c1 and c3 in the lobby
        // and c2 and c4 in the small room.
        var s = CrowdRig.TwoRooms(out var lobby, out var room);
        for (int i = 0; i < rooms.Length; i++) CrowdRig.Cat(s, "c" + (i + 1), rooms[i] == 'l' ? lobby : room);
        var rig = new CrowdRig(s, view: view);
        rig.Game.Assets.Register("Cats/CatArt", () => CatDressTests.Table(1));
        if (puffs is not null) rig.Crowd.Fighting.RecordPuffs((at, amount) => puffs.Add((at, amount)));
        // Without this long delay an attempt of the crowd's own could use up queued draws or add a
        // second fight.
        rig.Crowd.Fighting.Delay(999);
        rig.Frame();
        // The first frame may already have given the cats plans. Trips, paths and acts are dropped
        // and the wait is set long, so that they stand idle and able to fight until the test
        // changes something.
        foreach (var a in rig.Crowd.Agents) { a.wait = 50; a.Walk.Path.Clear(); a.Walk.Restart(); a.Walk.DropTrip(); a.act = null; }
        return rig;
    }

    /// <summary>
    /// The second fighter is found by stepping on from the first and wrapping round. In "rrr" with
    /// first 2 and step 2, index 2 is c3 and (2 + 2) % 3 = 1 is c2. The room draw counts only rooms
    /// with enough cats: in "lrlr", 0 is the lobby and 1 the small room.
    /// </summary>
    [Theory]
    [InlineData("rr", 0, 0, 0, "c1,c2")]
    [InlineData("rr", 0, 1, 1, "c2,c1")]
    [InlineData("rrr", 0, 2, 2, "c3,c2")]
    [InlineData("lrlr", 0, 1, 1, "c3,c1")]
    [InlineData("lrlr", 1, 0, 1, "c2,c4")]
    [InlineData("lr", 0, 0, 0, "")]
    [InlineData("r", 0, 0, 0, "")]
    public void AnAttemptPairsTwoDifferentCatsOfOneRoomAndNeedsTwo(string rooms, int roomDraw, int first, int step, string pair)
    {
        using var rig = Rig(rooms);
        // the room draw, then the first fighter, then the step to the second
        rig.Rand.Ints.Enqueue(roomDraw);
        rig.Rand.Ints.Enqueue(first);
        // A step of 0 would pair a cat with itself, so 0 here means that nothing is queued and the
        // draw falls to its low end, which gives the next cat.
        if (step > 0) rig.Rand.Ints.Enqueue(step);
        rig.Crowd.DemoFightSoon();
        rig.Frame();
        var fighting = rig.Crowd.Agents.Where(a => a.Scuffle.Fight is not null).ToList();
        if (pair == "")
        {
            Assert.Equal(0, rig.Crowd.Fights);
            return;
        }
        var f = Assert.Single(rig.Crowd.Agents.Select(a => a.Scuffle.Fight).OfType<CatCrowd.Fight>().Distinct());
        Assert.Equal(pair, f.a.id + "," + f.b.id);
        Assert.Equal((f.a.go!.Position + f.b.go!.Position) / 2, rig.Crowd.FightAt);
        Assert.All(fighting, a => Assert.False(a.go!.ActiveSelf));
        // The attempt also sets the wait for the next one, replacing the 999 from the rig.
        Assert.InRange(rig.Crowd.Fighting.NextIn, 45, 100);
    }

    /// <summary>
    /// Each case spoils only c2. As c1 stays able to fight, the missing fight is down to c2 leaving
    /// the room one cat short.
    /// </summary>
    [Theory]
    [InlineData("kitten")]
    [InlineData("pregnant")]
    [InlineData("napping")]
    [InlineData("acting")]
    [InlineData("sad")]
    [InlineData("held")]
    [InlineData("leaving")]
    [InlineData("no look")]
    public void CatsBusyYoungPregnantOrSulkingNeverFight(string what)
    {
        using var rig = Rig("rr");
        var c2 = rig.Agent("c2");
        switch (what)
        {
            case "kitten": c2.data!.growingUntil = rig.State.gameHours + 5; break;
            case "pregnant": c2.data!.pregnancy = new Pregnancy { bornAt = 99 }; break;
            case "napping": c2.Acts.Doze(true); break;
            case "acting": c2.act = "Eat"; break;
            // Lost is given a moment on the scene clock, here ten seconds ahead, not a duration.
            case "sad": c2.Scuffle.Lost((float)rig.Host.Scene.Time.Time + 10); break;
            case "held": rig.Crowd.BeginHold("c2"); break;
            case "leaving": c2.Outing.Go(2); break;
            case "no look": c2.look = null; break;
        }
        var c1 = rig.Agent("c1");
        Assert.True(rig.Crowd.CanFight(c1));
        Assert.False(rig.Crowd.CanFight(c2));
        rig.Crowd.DemoFightSoon();
        rig.Frame();
        Assert.Equal(0, rig.Crowd.Fights);
    }

    /// <summary>
    /// c1 and c2 are in different rooms, and c2 is both a kitten and asleep, yet the fight starts
    /// and wakes c2. The later calls, with a cat already fighting, a cat against itself and an
    /// unknown id, leave the count at 1.
    /// </summary>
    [Fact]
    public void ADemoFightIgnoresEveryRuleButAFightUnderWay()
    {
        using var rig = Rig("rlr");
        var c2 = rig.Agent("c2");
        c2.data!.growingUntil = rig.State.gameHours + 5;
        c2.Acts.Doze(true);
        rig.Crowd.DemoFight("c1", "c2");
        Assert.Equal(1, rig.Crowd.Fights);
        rig.Crowd.DemoFight("c3", "c1");
        rig.Crowd.DemoFight("c1", "c1");
        rig.Crowd.DemoFight("c3", "nobody");
        Assert.Equal(1, rig.Crowd.Fights);
        Assert.False(c2.Acts.Napping);
    }

    [Fact]
    public void WithoutTheCloudPieceAFightPuffsEveryThirdOfASecond()
    {
        var puffs = new List<(Vector3 at, float amount)>();
        using var rig = Rig("rr", puffs: puffs);
        // Long enough to outlast the 60 frames below, so no closing puff gets into the list.
        rig.Rand.Floats.Enqueue(4.5f); // the fight's length
        rig.Crowd.DemoFight("c1", "c2");
        var at = rig.Crowd.FightAt!.Value;
        // The opening puff comes from DemoFight itself, before any frame has run, and is twice as
        // strong as those that follow.
        Assert.Equal((at + new Vector3(0, 0.35f, 0), 0.9f), puffs[0]);
        rig.Frame(60);
        var during = puffs.Skip(1).ToList();
        // one second: a puff at once and then every 0.3 s, each near the spot
        Assert.InRange(during.Count, 3, 4);
        Assert.All(during, p =>
        {
            Assert.Equal(0.45f, p.amount);
            Assert.InRange(p.at.X - at.X, -0.2f, 0.2f);
            Assert.Equal(at.Y + 0.35f, p.at.Y, 4);
            Assert.InRange(p.at.Z - at.Z, -0.15f, 0.15f);
        });
    }

    [Fact]
    public void TheCloudTakesBothFurColoursAndGoesWithTheFight()
    {
        var puffs = new List<(Vector3 at, float amount)>();
        using var rig = Rig("rr", view: true, puffs: puffs);
        rig.Crowd.DemoFight("c1", "c2");
        var f = rig.Agent("c1").Scuffle.Fight!;
        var cloud = Assert.IsType<Engine.Node>(f.cloud);
        // With the cloud piece there is no opening puff; the single one found at the end marks the
        // cloud's removal.
        Assert.Empty(puffs);
        Assert.NotNull(cloud.Find("PawA1"));
        // Five seconds of frames, enough for a fight whose length is drawn at the low end.
        rig.Frame(300);
        Assert.Equal(0, rig.Crowd.Fights);
        Assert.False(Engine.Node.Alive(cloud));
        Assert.Equal(0.7f, Assert.Single(puffs).amount);
    }

    /// <summary>
    /// The roll decides the winner: 0.2 gives it to c1, the first cat named, and 0.5 already gives
    /// it to c2.
    /// </summary>
    [Theory]
    [InlineData(0.2f, "c1", "c2")]
    [InlineData(0.5f, "c2", "c1")]
    public void AFightEndsWithTheWinnerPleasedOnTheRightAndTheLoserSulking(float roll, string winner, string loser)
    {
        using var rig = Rig("rr", puffs: []);
        rig.Agent("c1").go!.Position = new Vector3(11, 0.5f, 3);
        rig.Agent("c2").go!.Position = new Vector3(13, 0.5f, 3.4f);
        rig.Crowd.DemoFight("c1", "c2");
        var at = rig.Crowd.FightAt!.Value;
        Assert.Equal(new Vector3(12, 0.5f, 3.2f), at);
        rig.Rand.Roll = roll;
        // Stopping on the frame the fight ends matters, as further frames could move or turn the
        // cats and would run down their moods.
        for (int i = 0; i < 300 && rig.Crowd.Fights > 0; i++) rig.Frame();
        var w = rig.Agent(winner);
        var l = rig.Agent(loser);
        Assert.Equal((null, null), (w.Scuffle.Fight, l.Scuffle.Fight));
        // The spot is the midpoint, x = (11 + 13) / 2 = 12, so the winner stands at 12.35 and the
        // loser at 11.65, whatever places they came from.
        Assert.Equal(at + new Vector3(0.35f, 0, 0), w.go!.Position);
        Assert.Equal(at - new Vector3(0.35f, 0, 0), l.go!.Position);
        float now = (float)rig.Host.Scene.Time.Time;
        Assert.InRange(w.Scuffle.HappyUntil - now, 20, 25);
        Assert.InRange(l.Scuffle.SadUntil - now, 175, 180);
        Assert.Equal((Vector3.UnitX, -Vector3.UnitZ), (w.facing, l.facing));
        Assert.False(rig.Crowd.CanFight(l));
    }

    [Fact]
    public void AFighterThatVanishedIsSkippedAndTheOtherStillGetsItsMood()
    {
        using var rig = Rig("rr", puffs: []);
        rig.Crowd.DemoFight("c1", "c2");
        var c1 = rig.Agent("c1");
        // The cat is taken out of the state mid-fight, and StateChanged tells the crowd to catch
        // up with the edited list.
        rig.State.cats.RemoveAt(1);
        rig.Crowd.StateChanged();
        rig.Frame(300);
        Assert.Null(rig.Crowd.Get("c2"));
        Assert.Equal(0, rig.Crowd.Fights);
        Assert.Null(c1.Scuffle.Fight);
        // No roll is set here, so either mood is accepted; what counts is that the missing partner
        // did not stop the outcome from reaching c1.
        Assert.True(c1.Scuffle.HappyUntil > 0 || c1.Scuffle.SadUntil > 0);
    }
}
