/*
 * Checks that generated friend houses are legal, filled with cats and the same each time for the
 * same input. Generate builds a house from the shipped rules, and the tests compare it with
 * SampleLayout, the capacity and decor rules, or the serialised text of a second run.
 * CheckStructure takes a finished house apart and rebuilds it in order through the placement
 * checks. The parsed rules are shared by the tests, so one that needs other values must parse its
 * own copy.
 */
using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

public class SampleHouseTests
{
    /// <summary>
    /// Parsed on first use and then kept for the whole class. Treat it as read-only: a changed
    /// value would carry over into other tests.
    /// </summary>
    static readonly Lazy<RulesData> Shipped = new(() => RulesLoader.Parse(
        File.ReadAllText(Path.Combine(ShellHarness.ShippedRules, "rules.json")),
        File.ReadAllText(Path.Combine(ShellHarness.ShippedRules, "cats.json"))));

    static RulesData Rules => Shipped.Value;

    /// <summary>
    /// Each call makes a new random source from packSeed, so equal arguments start from the same
    /// sequence. A shared source would continue where the last house stopped and break the repeat
    /// check.
    /// </summary>
    static GameState Generate(string id, int level, int packSeed = 5) =>
        Visits.GenerateFriendHouse(Rules, id, level, new SystemRandom(packSeed));

    /// <summary>
    /// The number of rooms is the level plus 6, up to the 21 in the layout: level 1 gives 7, 9
    /// gives 15, 15 gives 21, and 40 stays at 21.
    /// </summary>
    [Theory]
    [InlineData("f1", 1, 7)]
    [InlineData("f2", 2, 8)]
    [InlineData("f3", 9, 15)]
    [InlineData("f4", 15, 21)]
    [InlineData("f5", 40, 21)]
    public void FriendHouseFollowsTheLayoutLegallyAndRepeatsFromItsSeed(string id, int level, int rows)
    {
        var house = Generate(id, level);
        Assert.Equal(LocalBackend.Serialize(house), LocalBackend.Serialize(Generate(id, level)));

        // Compared as sets, so the building order does not matter here. The lobby is left out
        // because the layout does not list it.
        var expected = SampleLayout.Rooms.Take(rows).Select(r => (r.def, r.x, r.level)).ToHashSet();
        var built = house.modules.Where(m => m.def != "lobby").Select(m => (m.def!, m.x, m.level)).ToHashSet();
        Assert.Equal(expected, built);
        Assert.False(house.freeBuild);
        CheckStructure(house);

        // full up with cats: every cat in a room with space, and no more than the house holds
        int capacity = PlotLogic.TotalCatCapacity(Rules, house);
        Assert.Equal(capacity, Collection.InHouse(house));
        foreach (var m in house.modules)
            Assert.True(PlotLogic.CatsIn(house, m.id) <= PlotLogic.CatCapacity(Rules, m) || m.def == "lobby");

        for (int i = 0; i < house.modules.Count; i++)
        {
            // Styles and colours rotate with the module's index and the level: at level 1, module
            // 2 gets style (2 + 1) % 6 = 3 and colour (1 + 6) % 5 = 2.
            Assert.Equal(Visits.FriendWallStyles[(i + level) % 6], house.modules[i].wallStyle);
            Assert.Equal(Visits.FriendWallColors[(level + 3 * i) % 5], house.modules[i].wallColor);
        }
    }

    [Fact]
    public void FurnishedRoomsGetStationsAtTheBackNeedsInFrontAndClearOuterColumns()
    {
        // Level 15 is the lowest that builds the full layout.
        var house = Generate("f9", 15);
        var large = house.modules.First(m => m.def == "large");
        var g = DecorLogic.Grid(Rules, large);
        var defs = large.items.Select(i => Rules.Item(i.def)!).ToList();
        Assert.Contains(defs, d => d.kind == ItemKind.Station);
        Assert.Contains(large.items, i => i.def == "cat_bed");
        Assert.Contains(large.items, i => i.def == "litter_box");
        foreach (var item in large.items)
        {
            var def = Rules.Item(item.def)!;
            // A station stands against the back row: one that is 2 deep in a grid 6 deep starts at
            // row 4.
            if (def.kind == ItemKind.Station) Assert.Equal(g.D - def.d, item.gy);
            // Keeps gx out of the two outer columns on either side: in a grid 12 wide it may run
            // from 2 to 9.
            if (def.kind is ItemKind.Station or ItemKind.Need)
                Assert.InRange(item.gx, 2, g.W - 3);
        }
        // connectors stay bare
        Assert.All(house.modules.Where(m => Navigation.IsConnector(Rules, m)), m => Assert.Empty(m.items));
    }

    [Fact]
    public void SeedDependsOnTheFriendAndItsLevel()
    {
        Assert.Equal(StableHash.Signed("f1"), StableHash.Signed("f1"));
        Assert.NotEqual(StableHash.Signed("f1"), StableHash.Signed("f2"));
        // Both houses use the same level and pack seed, so the difference can come only from the
        // friend's id.
        Assert.NotEqual(LocalBackend.Serialize(Generate("f1", 15)), LocalBackend.Serialize(Generate("f2", 15)));
    }

    [Fact]
    public void NegativeLevelFromABadSaveGivesAnEmptyHouseInsteadOfACrash()
    {
        // -9 + 6 is below zero, so no room is added to the lobby. The remainder keeps its sign in
        // C#, (0 - 9) % 6 = -3, so a plain index would fall outside the style list.
        var house = Generate("f1", -9);
        Assert.Single(house.modules);
        Assert.Contains(house.modules[0].wallStyle, Visits.FriendWallStyles);
        Assert.Contains(house.modules[0].wallColor, Visits.FriendWallColors);
    }

    [Theory]
    [InlineData(0, 0)] // a house that holds no cats opens no packs
    [InlineData(1000, Visits.MaxFriendPacks)] // a capacity never reached stops at the cap
    public void PacksFillTheHouseUpToTheCap(int catsPerCell, int packs)
    {
        var rules = RulesLoader.Parse(
            File.ReadAllText(Path.Combine(ShellHarness.ShippedRules, "rules.json")),
            File.ReadAllText(Path.Combine(ShellHarness.ShippedRules, "cats.json")));
        // Changes this test's own parsed copy. With the growth per level at zero, the base alone
        // decides the capacity.
        rules.economy!.catsPerCellBase = catsPerCell;
        rules.economy.catsPerCellPerLevel = 0;
        // level -5 builds one sample room, the stairs, so only the lobby holds cats
        var house = Visits.GenerateFriendHouse(rules, "f1", -5, new SystemRandom(5));
        Assert.Equal(2, house.modules.Count);
        Assert.Equal(rules.start!.startingCats + packs, house.cats.Count);
    }

    /// <summary>Replays the house in its own order: every room and item must have been a legal placement, and every room reachable.</summary>
    internal static void CheckStructure(GameState house)
    {
        var rules = Rules;
        var all = house.modules.ToList();
        Assert.Equal("lobby", all[0].def);
        try
        {
            // Strips the same house down to its lobby, so that each check sees it as it stood
            // before that room was added.
            house.modules.RemoveRange(1, all.Count - 1);
            foreach (var m in all.Skip(1))
            {
                var def = rules.Module(m.def)!;
                // An elevator joining a column that already has one is checked as a single module;
                // the first in a column is checked as a pair with the level above.
                var check = Navigation.IsElevator(rules, m) && PlotLogic.ElevatorColumnAt(rules, house, m.x, m.level)
                    ? PlotLogic.CanPlaceModule(rules, house, def, m.x, m.level).check
                    : Navigation.IsElevator(rules, m)
                        ? PlotLogic.CanPlaceElevatorPair(rules, house, def, m.x, m.level, m.level + 1).check
                        : PlotLogic.CanPlaceModule(rules, house, def, m.x, m.level).check;
                Assert.True(check.ok, $"{m.def} at {m.x},{m.level}: {check.reason}");
                // Added only after its own check, so a room that depends on a later one fails.
                house.modules.Add(m);
            }
        }
        finally
        {
            // Runs even when an assertion throws, so the caller's house gets its full module list
            // back in the old order.
            house.modules.Clear();
            house.modules.AddRange(all);
        }
        // Needs the complete house, so it comes after the rooms are restored.
        Assert.Empty(Navigation.Unconnected(rules, house));
        var reach = Navigation.Reachable(rules, house, Navigation.Lobby(house));
        Assert.All(all, m => Assert.Contains(m.id, reach));

        // Items are replayed like the rooms, each judged against those placed before it, now with
        // every room in place.
        foreach (var m in all.Where(m => m.def != "lobby"))
        {
            var items = m.items.ToList();
            m.items.Clear();
            try
            {
                foreach (var it in items)
                {
                    var check = DecorLogic.CanPlace(rules, house, m, rules.Item(it.def)!, it.gx, it.gy, it.rot, it.hostId);
                    Assert.True(check.ok, $"{it.def} at {it.gx},{it.gy} in {m.def}: {check.reason}");
                    m.items.Add(it);
                }
            }
            finally
            {
                m.items.Clear();
                m.items.AddRange(items);
            }
        }
    }
}
