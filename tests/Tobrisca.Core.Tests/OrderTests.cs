/*
 * Covers the order board from its number of slots through generating, delivering and discarding
 * orders to refilling an empty slot. Generation takes its random numbers from an injected source:
 * a ScriptedRandom fixes the exact sequence of draws, and an empty one is passed where no draw is
 * expected. Refresh creates or fills slots and reports whether anything changed, and the backend's
 * Tick does the same as time passes. A delivered or discarded order keeps its object and id, loses
 * its lines and waits until availableAt, measured in game hours.
 */
using Tobrisca.Core;
using Tobrisca.Core.Tests.Fixtures;
using Tobrisca.Core.Tests.Helpers;

namespace Tobrisca.Core.Tests;

public class OrderTests
{

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    [InlineData(6, 9)]
    [InlineData(10, 9)]
    public void TheBoardGrowsByOneSlotPerRoomUpToTheMaximum(int extraRooms, int slots)
    {
        var r = HouseFixture.Rules(orders: "\"startSlots\": 3, \"slotsPerRoom\": 1, \"maxSlots\": 9");
        var s = HouseFixture.House();
        // Neither the lobby nor the stairs count as a room here, so zero extra rooms give just the
        // 3 starting slots.
        s.modules.RemoveAt(1); // lobby and stairs only
        // The added rooms are still under construction and count all the same. Ten of them would
        // give 3 + 10 = 13 slots, which the maximum cuts to 9.
        for (int n = 0; n < extraRooms; n++)
            s.modules.Add(new ModuleInstance { id = "x" + n, def = "taller", x = 3 + n, width = 1, height = 1, buildHoursLeft = 3 });
        Assert.Equal(slots, Orders.Slots(r, s));
    }

    [Theory]
    [InlineData(1.5, 37, false, 60)]
    [InlineData(1.5, 37, true, 120)]
    [InlineData(1.1, 50, false, 55)] // an exact product is not rounded up
    [InlineData(1.5, 10, false, 15)]
    [InlineData(1.5, 0, false, 0)]
    [InlineData(1.5, 11, true, 40)]
    public void TheRewardIsTheScaledValueRoundedUpToFives(double factor, long value, bool gold, int reward)
    {
        // Rounding comes before the gold multiplier: 1.5 × 11 = 16.5 goes up to 20, then doubles
        // to 40, while doubling first would give 35. In doubles 1.1 × 50 comes out slightly above
        // 55, so rounding up needs some tolerance or it would pay 60.
        var rules = new OrderRules { rewardFactor = factor, goldMultiplier = 2 };
        Assert.Equal(reward, Orders.Reward(rules, value, gold));
    }

    [Fact]
    public void AGoldenBlueprintOrderDrawsInItsFixedOrder()
    {
        var r = HouseFixture.Rules();
        // A non-zero time shows that generating an order resets availableAt to 0.
        var o = new OrderInstance { availableAt = 5 };
        // kinds, then per line item and quantity, then gold, bonus kind, profession and blueprint level.
        var rng = new ScriptedRandom()
            .Int(1, 3).Int(1, 2).Int(3, 6).Int(0, 1).Int(1, 6)
            .Doubles(0.05, 0.3).Int(3, 5).Int(1, 2);

        // Kind draw 1 gives two lines. Item draw 1 of 2 picks tela, leaving one candidate for the
        // second line, and quantity draws 3 and 1 give 4 and 2. Then 0.05 makes the order golden
        // and 0.3 selects a blueprint.
        Orders.Generate(r, new GameState(), o, rng);

        // Checks that the whole script was used, so a draw dropped from the generator fails the
        // test.
        rng.AssertDone();
        Assert.Equal([("tela", 4), ("madera", 2)], o.lines.Select(l => (l.item!, l.qty)));
        // Value 4 × 5 + 2 × 3 = 26; 1.5 × 26 = 39, rounded up to 40, doubled.
        Assert.Equal((80, true, "blueprint_cleaner_2", 0.0), (o.reward, o.gold, o.bonus, o.availableAt));
    }

    [Theory]
    [InlineData(0.6, "tool_builder_1")]
    [InlineData(0.9, "skin_voucher")]
    public void OtherGoldenBonusesDrawNoLevel(double d, string bonus)
    {
        var r = HouseFixture.Rules();
        var o = new OrderInstance();
        // The profession is drawn for the voucher too, although its key does not show one. Only
        // the level draw that follows for blueprints is left out.
        var rng = new ScriptedRandom().Int(0, 3).Int(0, 2).Int(0, 6).Doubles(0.01, d).Int(1, 5);
        Orders.Generate(r, new GameState(), o, rng);
        rng.AssertDone();
        Assert.Equal(bonus, o.bonus);
    }

    [Fact]
    public void TwoWorthyPoolEntriesGiveAtMostTwoLinesEachAskedOnce()
    {
        var r = HouseFixture.Rules();
        // The kinds draw can ask for three lines while only two entries qualify, so many seeds are
        // tried to reach that case. Fixed seeds keep a failure repeatable.
        for (int seed = 0; seed < 50; seed++)
        {
            var o = new OrderInstance();
            Orders.Generate(r, new GameState(), o, new SystemRandom(seed));
            Assert.InRange(o.lines.Count, 1, 2);
            Assert.Equal(o.lines.Count, o.lines.Select(l => l.item).Distinct().Count());
            Assert.DoesNotContain(o.lines, l => l.item == "polvo");
        }
    }

    /// <summary>
    /// Builds a house with one ready order worth 60 cookies and returns that live order, so a test
    /// can alter it before the call and inspect it afterwards.
    /// </summary>
    private static (LocalBackend b, OrderInstance o) Board(params (string item, int qty)[] lines)
    {
        var r = HouseFixture.Rules();
        var s = HouseFixture.House();
        var o = new OrderInstance { id = "o1", reward = 60 };
        foreach (var (item, qty) in lines) o.lines.Add(new OrderLine { item = item, qty = qty });
        s.orders.Add(o);
        return (new LocalBackend(r, s, new ScriptedRandom()), o);
    }

    [Fact]
    public void DeliveringTakesTheItemsPaysAndWaitsTenMinutes()
    {
        var (b, o) = Board(("madera", 3), ("tela", 1));
        // The payment stays at 60: the gold multiplier is already part of the reward when an order
        // is generated and is not applied again on delivery.
        o.gold = true;
        o.bonus = "tool_worker_1";
        b.State.inventory["madera"] = 5;
        b.State.inventory["tela"] = 1;

        var result = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.DeliverOrder("o1"));

        Assert.Equal("Encargo entregado: +60 cookies + Guantes nivel 1 (trabajador)", result.message);
        Assert.Null(result.id);
        // The last tela is used up and its key leaves the bag instead of staying at zero, while
        // the bonus is added under its own key.
        Assert.Equal(new Dictionary<string, int> { ["madera"] = 2, ["tool_worker_1"] = 1 }, b.State.inventory);
        Assert.Equal(60, b.State.cookies);
        Assert.Empty(o.lines);
        // The clock stands at hour 10, and ten minutes are 10 / 60 of an hour.
        Assert.Equal(10 + 10 / 60.0, o.availableAt, 12);
        Assert.Equal(1, b.State.ordersDelivered);
        Assert.Equal("No hay encargo", OperationContract.AssertRefusalChangesNothing(b, x => x.DeliverOrder("o1")).message);
    }

    [Theory]
    [InlineData(2, 2)] // one line short
    [InlineData(5, 2)] // the same item on two lines needs the sum: 3 + 3
    public void DeliveringShortRefusesAndTakesNothing(int madera, int lines)
    {
        // With 5 madera the board asks for 3 twice. Either line alone could be met, but the sum of
        // 6 cannot, so the check has to add up lines of the same item.
        var (b, _) = lines == 2 && madera == 5 ? Board(("madera", 3), ("madera", 3)) : Board(("madera", 3), ("tela", 1));
        b.State.inventory["madera"] = madera;
        b.State.inventory["tela"] = 1;
        Assert.Equal("Te faltan cosas para este encargo", OperationContract.AssertRefusalChangesNothing(b, x => x.DeliverOrder("o1")).message);
    }

    [Fact]
    public void DiscardingEmptiesTheSlotForAnHour()
    {
        var (b, o) = Board(("madera", 3));
        // An unknown id gets the same answer as a slot that has already been emptied.
        Assert.Equal("No hay encargo", OperationContract.AssertRefusalChangesNothing(b, x => x.DiscardOrder("o9")).message);
        Assert.Equal("Encargo descartado: llega otro en 1 h", OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.DiscardOrder("o1")).message);
        Assert.Empty(o.lines);
        Assert.Equal(11, o.availableAt);
        Assert.Equal("No hay encargo", OperationContract.AssertRefusalChangesNothing(b, x => x.DiscardOrder("o1")).message);
    }

    [Fact]
    public void AnEmptySlotIsRefilledWithTheSameIdAtTheFirstTickAfterItsTime()
    {
        // Breakdowns are switched off so that they cannot disturb the ticks below.
        var r = HouseFixture.Rules("\"breakdownChancePerHour\": 0");
        var s = HouseFixture.House();
        var b = new LocalBackend(r, s, new SystemRandom(4));
        Assert.True(Orders.Refresh(r, s, new SystemRandom(4)));
        var o = Assert.Single(s.orders);
        string id = o.id!;
        // Enough of both items to deliver whatever the seed produced.
        s.inventory["madera"] = 99;
        s.inventory["tela"] = 99;
        b.DeliverOrder(id);

        // Delivery at hour 10 makes the slot due at about 10.167. The first tick reaches 10.1 and
        // leaves it empty; the second reaches 10.2 and fills it.
        b.Tick(0.1, null);
        Assert.Empty(o.lines);
        Assert.Equal(0, s.boardUpdates);
        b.Tick(0.1, null);
        Assert.NotEmpty(o.lines);
        Assert.Equal(id, o.id);
        Assert.Equal(1, s.boardUpdates);
        // With the slot filled again there is nothing to do, so Refresh reports no change and
        // needs no draw.
        Assert.False(Orders.Refresh(r, s, new ScriptedRandom()));
    }

    [Fact]
    public void WithNothingWorthAskingForAnEmptySlotStaysEmptyWithoutDrawsOrChanges()
    {
        var r = HouseFixture.Rules("\"breakdownChancePerHour\": 0");
        // Leaves polvo as the only entry, which is not worth asking for, so no line can be made.
        r.orders.pool.Clear();
        r.orders.pool.Add("polvo");
        var s = HouseFixture.House();
        var b = new LocalBackend(r, s, new SystemRandom(1));

        // Creating the slot is a change; it draws its kinds and gold roll and stays empty.
        Assert.True(Orders.Refresh(r, s, new ScriptedRandom().Int(0, 3).Doubles(0.5)));
        Assert.Empty(Assert.Single(s.orders).lines);

        var rng = new ScriptedRandom();
        // The slot exists by now, so retrying it must neither draw nor report a change. Otherwise
        // each tick would raise Changed and count a board update for a board that stays empty.
        Assert.False(Orders.Refresh(r, s, rng));
        using var events = new EventCounter(b);
        b.Tick(0.1, null);
        b.Tick(0.1, null);
        Assert.Equal(0, events.Changed);
        Assert.Equal(0, s.boardUpdates);
    }

    [Fact]
    public void ADebugBoardUpdateSendsTheVisitorAndLeavesTheOrdersAsTheyAre()
    {
        var s = HouseFixture.House();
        var order = new OrderInstance { id = "a", lines = { new OrderLine { item = "madera", qty = 1 } } };
        s.orders.Add(order);
        var b = new LocalBackend(HouseFixture.Rules(), s, new ScriptedRandom());
        OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.DebugBoardUpdate());
        OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.DebugBoardUpdate());
        Assert.Equal(2, s.boardUpdates);
        Assert.Same(order, Assert.Single(s.orders));
        Assert.Equal(("madera", 1), (order.lines[0].item, order.lines[0].qty));
    }

    [Fact]
    public void ABoardLargerThanItsSlotsKeepsItsOrders()
    {
        // This house has a single slot, as the refill test shows, so two orders are one too many.
        // Refresh does not trim the surplus, and a player keeps orders already on the board.
        var r = HouseFixture.Rules();
        var s = HouseFixture.House();
        s.orders.Add(new OrderInstance { id = "a", lines = { new OrderLine { item = "madera", qty = 1 } } });
        s.orders.Add(new OrderInstance { id = "b", lines = { new OrderLine { item = "tela", qty = 1 } } });
        Assert.False(Orders.Refresh(r, s, new ScriptedRandom()));
        Assert.Equal(2, s.orders.Count);
    }
}
