/*
 * Covers the house's food stock, which lives in feeder items that each hold one food key and a
 * number of servings. Pantry.Store fills feeders and sends what does not fit to the bag, Remove
 * takes servings out again, and the queries add up or choose among what the feeders hold. Ensure
 * places a missing feeder and water dispenser in the lobby and moves the contents of the state's
 * pantry dictionary into feeders and bag. The fixture's House puts the given items in one room,
 * which Room returns.
 */
using System.Globalization;
using Tobrisca.Core.Tests.Fixtures;
using static Tobrisca.Core.Tests.Fixtures.CareFixture;

namespace Tobrisca.Core.Tests;

public class PantryTests
{

    [Fact]
    public void StoreFillsFeedersHoldingTheKeyFirstAndBagsTheRest()
    {
        var r = Rules();
        // The bowl comes first in the house, but the table already holding kibble is filled first.
        var bowl = Item("i1", "bowl", food: "fish", servings: 0);
        var table = Item("i2", "table", food: "kibble", servings: 8);
        var s = House(bowl, table);

        // The table goes from 8 to its limit of 10 and the bowl from 0 to 4, so 2 + 4 = 6 are
        // stored and the other 4 are bagged. The bowl's leftover "fish" key does not block it, as
        // it has no servings.
        Assert.Equal(6, Pantry.Store(r, s, "kibble", 10));

        Assert.Equal(10, table.servings);
        Assert.Equal(4, bowl.servings);
        Assert.Equal("kibble", bowl.food);
        Assert.Equal(4, Bag.Count(s, "kibble"));
    }

    [Fact]
    public void StoreOfADrinkOrAnUnknownKeyGoesWholeToTheBag()
    {
        var r = Rules();
        var s = House(Item("i1", "table"));
        // The result counts only what went into feeders, so 0 here does not mean that the items
        // were lost.
        Assert.Equal(0, Pantry.Store(r, s, "cafe", 3));
        Assert.Equal(0, Pantry.Store(r, s, "nonsense", 2));
        Assert.Equal(0, Pantry.Total(s));
        Assert.Equal(3, Bag.Count(s, "cafe"));
        Assert.Equal(2, Bag.Count(s, "nonsense"));
    }

    [Fact]
    public void RemoveTakesTheSmallestPortionsFirst()
    {
        var r = Rules();
        var big = Item("i1", "table", food: "fish", servings: 4);
        var small = Item("i2", "table", food: "fish", servings: 2);
        var other = Item("i3", "table", food: "kibble", servings: 1);
        var s = House(big, small, other);

        // The portion of 2 is emptied first and loses its food key, which frees that feeder for
        // another food. The remaining 3 come from the portion of 4.
        Pantry.Remove(s, "fish", 5);

        Assert.Equal(0, small.servings);
        Assert.Null(small.food);
        Assert.Equal(1, big.servings);
        Assert.Equal("fish", big.food);
        Assert.Equal(1, other.servings);
        Assert.Equal(2, Pantry.Total(s));
    }

    [Theory]
    // feeder contents, expected best meal
    [InlineData("kibble:3,fish:1", "fish")]
    [InlineData("tuna:1,fish:1", "fish")]
    [InlineData("kibble:2,ghost:5", "kibble")]
    [InlineData("cafe:2", null)]
    public void BestPicksTheFastestMealAndBreaksTiesByKey(string contents, string? best)
    {
        // The number of servings plays no part: one fish beats three kibble. Fish and tuna tie and
        // "fish" sorts first, a key without a definition is skipped, and a drink is not a meal,
        // which leaves null.
        var r = Rules();
        var items = contents.Split(',').Select((part, n) =>
        {
            var kv = part.Split(':');
            return Item("i" + n, "table", food: kv[0], servings: int.Parse(kv[1], CultureInfo.InvariantCulture));
        }).ToArray();
        Assert.Equal(best, Pantry.Best(r, House(items), ConsumableKind.Meal));
    }

    [Fact]
    public void AFeederInARoomUnderConstructionCountsButTakesNothing()
    {
        var r = Rules();
        var s = House(Item("i1", "table"));
        // Hours left to build make this room a site: food already there can be eaten, but its
        // feeder offers no space and its dispenser gives no water.
        var site = new ModuleInstance { id = "m2", def = "taller", x = 3, width = 1, height = 1, buildHoursLeft = 1 };
        site.items.Add(Item("i2", "table", food: "fish", servings: 3));
        site.items.Add(Item("i3", "water_dispenser"));
        s.modules.Add(site);

        Assert.Equal(10, Pantry.Capacity(r, s));
        Assert.Equal(3, Pantry.Total(s));
        Assert.Equal(3, Pantry.Of(r, s, ConsumableKind.Meal));
        Assert.Equal("fish", Pantry.Best(r, s, ConsumableKind.Meal));
        Assert.False(Pantry.HasWater(r, s));

        // Of the 20, the lobby table takes 10 and the rest goes to the bag, leaving the site's 3
        // untouched.
        Assert.Equal(10, Pantry.Store(r, s, "fish", 20));
        Assert.Equal(3, site.items[0].servings);
        // The lobby table is now full of fish and the site does not count, so kibble has nowhere
        // to go.
        Assert.Equal(0, Pantry.RoomFor(r, s, "kibble"));
    }

    [Fact]
    public void FillKeepsOneFoodPerFeeder()
    {
        var r = Rules();
        var holding = Item("i1", "bowl", food: "fish", servings: 1);
        var emptied = Item("i2", "bowl", food: "fish", servings: 0);
        // Fill returns the servings accepted. A bowl holds 4, so 1 + 3 fills it and a further one
        // is turned away, while the emptied bowl takes 4 of the 9 and switches to the new food.
        Assert.Equal(0, Pantry.Fill(r, holding, "kibble", 3));
        Assert.Equal(3, Pantry.Fill(r, holding, "fish", 3));
        Assert.Equal(0, Pantry.Fill(r, holding, "fish", 1));
        Assert.Equal(4, Pantry.Fill(r, emptied, "kibble", 9));
        Assert.Equal("kibble", emptied.food);
        Assert.Equal(0, Pantry.Fill(r, Item("i3", "bath"), "kibble", 1));
    }

    [Fact]
    public void EnsurePlacesAFeederAndADispenserAndEmptiesTheOldPantry()
    {
        var r = Rules();
        var s = House();
        // Of the 12 kibble, 10 fit in the new table and 2 go to the bag. The cafe is a drink, so
        // both go to the bag.
        s.pantry["kibble"] = 12;
        s.pantry["cafe"] = 2;

        Pantry.Ensure(r, s);

        var items = Room(s).items;
        Assert.Equal(new[] { "table", "water_dispenser" }, items.Select(i => i.def));
        // The check removes and reinserts items in this list, so the loop must run over a copy;
        // changing a list while it is enumerated throws.
        Assert.All(items.ToList(), i => Assert.True(DecorLogicAllowsAfterRemoving(r, s, i)));
        Assert.Equal(10, items[0].servings);
        Assert.Equal(2, Bag.Count(s, "kibble"));
        Assert.Equal(2, Bag.Count(s, "cafe"));
        Assert.Empty(s.pantry);
        Assert.Equal(2, items.Select(i => i.id).Distinct().Count());

        // A second call finds both and adds nothing.
        Pantry.Ensure(r, s);
        Assert.Equal(2, Room(s).items.Count);
    }

    /// <summary>
    /// Takes the item out so that it cannot collide with itself, then asks whether its own spot is
    /// allowed. It goes back at the same index because the caller reads items by position
    /// afterwards.
    /// </summary>
    private static bool DecorLogicAllowsAfterRemoving(RulesData r, GameState s, ItemInstance item)
    {
        var room = Room(s);
        int at = room.items.IndexOf(item);
        room.items.RemoveAt(at);
        bool ok = DecorLogic.CanPlace(r, s, room, r.Item(item.def)!, item.gx, item.gy, 0, null).ok;
        room.items.Insert(at, item);
        return ok;
    }

    [Fact]
    public void EnsureInAFullLobbyPlacesNothingAndStillEmptiesThePantry()
    {
        var r = Rules();
        // The slab leaves no free spot in the lobby, so without a feeder all the kibble must end
        // up in the bag.
        var s = House(Item("i1", "slab"));
        s.pantry["kibble"] = 3;

        Pantry.Ensure(r, s);

        Assert.Single(Room(s).items);
        Assert.Equal(3, Bag.Count(s, "kibble"));
        Assert.Empty(s.pantry);
    }

    [Fact]
    public void PlacedItemsNeverReuseAnIdOfTheHouse()
    {
        var r = Rules();
        var s = House(Item("i100", "bath"), Item("i104", "scratcher", gx: 4));
        // The counter is set behind ids already in use, so relying on it alone could hand out i100
        // or i104 again. New ids continue after the highest one, 104, and skip the gap between.
        s.nextId = 1;
        Pantry.Ensure(r, s);
        var ids = Room(s).items.Select(i => i.id).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.Equal(new[] { "i105", "i106" }, ids.Skip(2));
    }
}
