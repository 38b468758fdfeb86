/*
 * Checks how Needs.Room turns a room's items and its cats into a report of need coverage, a
 * multiplier and a first-aid flag. The tests build a small house with the shared fixture, pass
 * state and room to Needs.Room and read the report. A changed item calls for a new report.
 */
using static Tobrisca.Core.Tests.Fixtures.SimFixture;

namespace Tobrisca.Core.Tests;

public class NeedsTests
{
    static (GameState s, ModuleInstance room) FourCats(params ItemInstance[] items)
    {
        var room = Room("m1", items);
        var s = House(room, Cat("c1", "m1"), Cat("c2", "m1"), Cat("c3", "m1"), Cat("c4", "m1"));
        return (s, room);
    }

    static int[] Uncovered(RoomReport report) => report.needs.Select(n => n.uncovered).ToArray();

    [Fact]
    public void ShortfallLowersTheMultiplier()
    {
        var (s, room) = FourCats(Item("b", "bed"), Item("l1", "litter"), Item("l2", "litter"));

        var report = Needs.Room(Rules(), s, room);

        Assert.Equal(4, report.cats);
        Assert.Equal(Needs.Covered, report.needs.Select(n => n.need));
        Assert.Equal([2, 4, 0, 0], report.needs.Select(n => n.serves));
        Assert.Equal([2, 0, 4, 4], Uncovered(report));
        // Ten of the sixteen cat-and-need pairs are uncovered (2 + 0 + 4 + 4), which takes off
        // 0.25, or 0.025 each.
        Assert.Equal(0.75, report.needMultiplier, 12);
        Assert.False(report.firstAid);

        // A full box no longer serves.
        room.items[1].litterUsed = 10;
        report = Needs.Room(Rules(), s, room);
        // Only l2 still serves two cats, so twelve pairs are uncovered and 12 x 0.025 = 0.30 comes
        // off.
        Assert.Equal([2, 2, 4, 4], Uncovered(report));
        Assert.Equal(0.70, report.needMultiplier, 12);
    }

    [Fact]
    public void EmptyRoomIsFullyCoveredWhateverItHolds()
    {
        var room = Room("m1", Item("l", "litter"), Item("x", "shelf"), Item("u", "unknown_thing"));
        var report = Needs.Room(Rules(), House(room), room);
        Assert.Equal(0, report.cats);
        Assert.Equal([0, 0, 0, 0], Uncovered(report));
        // With no cats there is nothing to fall short of, so the multiplier is exactly 1.
        Assert.Equal(1, report.needMultiplier);
    }

    [Fact]
    public void FirstAidIsNoCoveredNeed()
    {
        var (s, room) = FourCats(Item("b", "big_bed"), Item("l", "big_litter"), Item("h", "bath"), Item("f", "scratcher"),
            Item("a", "first_aid"));
        var report = Needs.Room(Rules(), s, room);
        Assert.True(report.firstAid);
        Assert.Equal(1, report.needMultiplier);
        Assert.Equal(4, report.needs.Count);
    }
}
