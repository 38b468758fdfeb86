/*
 * Checks how a list of real neighbours replaces the house's friends. Friends.SyncNeighbours is
 * tested directly for its conversions and for what survives a second sync, and the backend's
 * SetNeighbours for the difference between an empty list and null. The house stands at game hour
 * 240, while the neighbour data uses timestamps in seconds measured against Now.
 */
using Tobrisca.Core;
using Tobrisca.Core.Tests.Fixtures;
using Tobrisca.Core.Tests.Helpers;

namespace Tobrisca.Core.Tests.Social;

public class NeighbourTests
{

    /// <summary>
    /// A fixed time in seconds, so that ages come out exact: 43,200 seconds before it is half a
    /// day.
    /// </summary>
    const long Now = 1_800_000_000;

    [Fact]
    public void ASyncReplacesSimulatedFriendsAndWorksInFractionalDaysAndHours()
    {
        var s = SocialFixture.House();
        var list = new List<NeighbourInfo?>
        {
            new() { id = 5, name = "Vera", created = Now - 43_200, seen = Now - 1_800, cats = 4, rooms = 0, jar = -3, meals = 12, helpRequest = "madera" },
            null,
            new() { id = 9, name = "", created = Now + 100, seen = Now - 5_400, cats = -2, rooms = 7, jar = 50, meals = -1 },
        };

        Friends.SyncNeighbours(s, list, Now);

        // Ana, the simulated friend, is gone, the null entry is skipped, and ids are "u" plus the
        // account number.
        Assert.Equal(["u5", "u9"], s.friends.Select(f => f.id));
        var vera = s.friends[0];
        Assert.True(vera.neighbour);
        // Zero rooms still give level 1.
        Assert.Equal((5, "Vera", 1, 4), (vera.account, vera.name, vera.level, vera.cats));
        Assert.Equal(0.5, vera.joinedDaysAgo, 12);
        // Seen half an hour ago: present.
        Assert.Equal(-1, vera.awaySince);
        Assert.Equal((12, 0, "madera"), (vera.pantryMeals, vera.jarCookies, vera.helpRequest));

        var nine = s.friends[1];
        // An empty name is replaced by one built from the account, and negative cats and meals
        // become 0.
        Assert.Equal(("Vecino 9", 7, 0, 0, 50), (nine.name, nine.level, nine.cats, nine.pantryMeals, nine.jarCookies));
        // A creation time after Now counts as zero days, not as a negative age.
        Assert.Equal(0, nine.joinedDaysAgo);
        // Seen 5,400 seconds ago, which is 1.5 hours, so away since game hour 238.5.
        Assert.Equal(240 - 1.5, nine.awaySince, 12);
        Assert.Null(nine.helpRequest);
    }

    [Fact]
    public void ANeighbourKeptFromBeforeKeepsItsDayCountersAndOneMissingFromTheListLeaves()
    {
        var s = SocialFixture.House();
        s.friends.Clear();
        var kept = SocialFixture.Neighbour(5, "Vieja");
        kept.lastGiftDay = 10;
        kept.lastAttackOnMeDay = 9;
        kept.repairedAt = 250;
        s.friends.Add(kept);
        s.friends.Add(SocialFixture.Neighbour(6, "Ida"));

        Friends.SyncNeighbours(s, [new NeighbourInfo { id = 5, name = "Vera\u202E\u0001", created = Now, seen = Now }], Now);

        var f = Assert.Single(s.friends);
        // The sync updates the existing object, which is how counters the incoming list does not
        // carry survive.
        Assert.Same(kept, f);
        Assert.Equal(("Vera", 10, 9, 250.0), (f.name, f.lastGiftDay, f.lastAttackOnMeDay, f.repairedAt));
    }

    [Fact]
    public void SetNeighboursWithAnEmptyListLeavesNoFriendsAndNullBringsTheSimulatedOnesBack()
    {
        var s = SocialFixture.House();
        // These are the draws for making three simulated friends again; the third takes one fewer.
        var rng = new ScriptedRandom()
            .Int(0, 14).Int(0, 200).Int(0, 60).Int(0, 800)
            .Int(0, 14).Int(0, 200).Int(0, 60).Int(0, 800)
            .Int(0, 14).Int(0, 60).Int(0, 800);
        var b = SocialFixture.Backend(s, rng);
        using var events = new EventCounter(b);

        b.SetNeighbours([], Now);
        Assert.Empty(s.friends);
        b.SetNeighbours([new NeighbourInfo { id = 3, name = "Leo", created = Now, seen = Now }], Now);
        Assert.Equal(["u3"], s.friends.Select(f => f.id));

        b.SetNeighbours(null, Now);
        // Checks that the whole script was used by the time the simulated friends are back.
        rng.AssertDone();
        Assert.Equal(["f1", "f2", "f3"], s.friends.Select(f => f.id));
        Assert.Equal(3, events.Changed);
    }
}
