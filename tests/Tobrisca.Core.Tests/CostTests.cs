/*
 * Checks how rooms and items are priced and paid for. Costs.Module derives a price from the room's
 * definition and the rooms already in the state, while Costs.Item uses the definition alone.
 * CanAfford, Missing and Pay then set that Cost against the cookies and inventory of a GameState.
 * Market.Pool reads the inventory in key order, so the tests also look at what paying leaves
 * behind in the bag.
 */
using Tobrisca.Core.Tests.Fixtures;

namespace Tobrisca.Core.Tests;

public class CostTests
{

    private static GameState HouseWith(params (string def, double hoursLeft)[] rooms)
    {
        var s = new GameState();
        int x = 0;
        // In the initializer the left x is the instance's member and x++ the local counter, so
        // rooms get ids m0, m1 and so on at matching columns.
        foreach (var (def, hoursLeft) in rooms)
            s.modules.Add(new ModuleInstance { id = "m" + x, def = def, x = x++, width = 1, height = 1, buildHoursLeft = hoursLeft });
        return s;
    }

    /// <summary>
    /// Each room of the same kind adds a quarter of the base materials, 10 madera and 3 tela, and
    /// cookies stay at 200. With two rooms the factor is 1.5, which gives 15 and 4.5, and the
    /// latter becomes 5.
    /// </summary>
    [Theory]
    [InlineData(0, "200 cookies, 10 madera, 3 tela")]
    [InlineData(1, "200 cookies, 13 madera, 4 tela")] // 12.5 and 3.75 round up
    [InlineData(2, "200 cookies, 15 madera, 5 tela")] // 4.5 rounds up
    [InlineData(4, "200 cookies, 20 madera, 6 tela")]
    public void RoomSurchargeGrowsPerBuiltRoomOfTheSameKind(int built, string text)
    {
        var r = BackendFixture.Rules();
        // The unfinished taller raises the price like a finished one, while the cocina and the
        // lobby are other kinds and must not.
        var rooms = Enumerable.Range(0, built).Select(i => ("taller", i == 0 ? 3.0 : 0.0)) // one still a site
            .Append(("cocina", 0.0)).Append(("lobby", 0.0)).ToArray();
        var cost = Costs.Module(r, HouseWith(rooms), r.Module("taller")!);
        Assert.False(cost.free);
        Assert.Equal(text, cost.ToString());
    }

    [Fact]
    public void ExactProductsAreNotRoundedUp()
    {
        var r = BackendFixture.Rules();
        // In doubles 50 × 1.1 lands a hair above 55, so a bare ceiling would give 56. The scaling
        // has to absorb that and still lift 55.5 to 56 and 10.5 to 11.
        r.economy!.moduleCostStep = 0.1;
        var cost = Costs.Module(r, HouseWith(("cocina", 0)), r.Module("cocina")!);
        Assert.Equal(55, cost.materials["madera"]); // 50 × 1.1, not 56
        Assert.Equal(56, Costs.CeilScaled(50, 1.11));
        Assert.Equal(11, Costs.CeilScaled(7, 1.5));
        Assert.Equal(0, Costs.CeilScaled(0, 1.75));
    }

    [Fact]
    public void FreeRoomAndConnectors()
    {
        var r = BackendFixture.Rules();
        var s = HouseWith(("taller", 0), ("stairs", 0), ("stairs", 0), ("stairs", 0));
        s.freeModules["taller"] = 1;
        var free = Costs.Module(r, s, r.Module("taller")!);
        Assert.True(free.free);
        Assert.Equal("gratis", free.ToString());
        Assert.Equal(1, s.freeModules["taller"]); // the buyer spends it, not the price

        // The key remains with a count of 0, so the price must depend on the count and not on the
        // key being there.
        s.freeModules["taller"] = 0;
        Assert.False(Costs.Module(r, s, r.Module("taller")!).free);
        Assert.Equal("20 cookies, 4 madera", Costs.Module(r, s, r.Module("stairs")!).ToString());
    }

    [Fact]
    public void TimesScalesAllButAFreeCost()
    {
        var r = BackendFixture.Rules();
        var cost = Costs.Module(r, HouseWith(("taller", 0), ("taller", 0)), r.Module("taller")!);
        // Times works on amounts already rounded: one room costs 5 tela (from 4.5), so two cost 10
        // and not 9.
        var twice = Costs.Times(cost, 2);
        Assert.Equal("400 cookies, 30 madera, 10 tela", twice.ToString());
        Assert.Equal("200 cookies, 15 madera, 5 tela", cost.ToString());
        var free = new Cost { free = true };
        // A free cost comes back as the same object, so a change to the result would also change
        // the argument.
        Assert.Same(free, Costs.Times(free, 3));
    }

    [Fact]
    public void ItemCostCopiesTheDefinition()
    {
        var def = BackendFixture.Rules().Item("worker_desk")!;
        var cost = Costs.Item(def);
        cost.materials["madera"] = 99;
        Assert.Equal(2, def.materials["madera"]);
        Assert.False(cost.free);
        Assert.Equal(50, cost.cookies);
    }

    /// <summary>
    /// The columns are cookies and wood owned, then cookies and wood asked. The cookie shortfall is
    /// the price minus the owned cookies cut toward zero: 100 − 99 = 1 for 99.5, and 10 + 2 = 12
    /// for −2.7.
    /// </summary>
    [Theory]
    [InlineData(99.5, 0, 100, 0, "Falta: 1 cookies")]
    [InlineData(160, 7, 200, 10, "Falta: 40 cookies, 3 madera")]
    [InlineData(500, 0, 0, 10, "Falta: 10 madera")]
    [InlineData(-2.7, 0, 10, 0, "Falta: 12 cookies")]
    public void MissingNamesTheShortfall(double cookies, int wood, int costCookies, int costWood, string text)
    {
        var s = new GameState { cookies = cookies };
        // With 0 wood the key is left out, so the third row covers a material the bag does not
        // list.
        if (wood > 0) s.inventory["madera"] = wood;
        var cost = new Cost { cookies = costCookies };
        cost.materials["madera"] = costWood;
        Assert.False(Costs.CanAfford(s, cost));
        Assert.Equal(text, Costs.Missing(s, cost));
    }

    [Fact]
    public void MaterialListedAtZeroIsNoShortfall()
    {
        var s = new GameState { cookies = 10 };
        var cost = new Cost { cookies = 5 };
        // A material asked at 0 must neither block the purchase nor leave a new key in the bag.
        cost.materials["tela"] = 0;
        Assert.True(Costs.CanAfford(s, cost));
        Costs.Pay(s, cost);
        Assert.Equal(5, s.cookies);
        Assert.Empty(s.inventory);

        s.cookies = 0;
        Assert.False(Costs.CanAfford(s, cost));
        Assert.Equal("Falta: 5 cookies", Costs.Missing(s, cost));
    }

    [Fact]
    public void AffordAndPay()
    {
        var s = new GameState { cookies = 250.5 };
        s.inventory["madera"] = 10;
        s.inventory["tela"] = 5;
        var cost = new Cost { cookies = 200 };
        cost.materials["madera"] = 10;
        cost.materials["tela"] = 3;
        Assert.True(Costs.CanAfford(s, cost));
        Costs.Pay(s, cost);
        Assert.Equal(50.5, s.cookies);
        Assert.Equal(0, s.inventory["madera"]); // used up: the key stays at 0
        Assert.Equal(2, Bag.Count(s, "tela"));
        Assert.False(Costs.CanAfford(s, cost));
    }

    /// <summary>
    /// The market's refresh pool walks the bag in key order, so paying must not move keys: a material used up
    /// stays at 0 in its place, and more of it later fills that same place rather than a new one at the end.
    /// </summary>
    [Fact]
    public void PayKeepsAUsedUpKeyAtZeroAndTheBagsOrder()
    {
        var s = new GameState { cookies = 100 };
        s.inventory["tela"] = 2;
        s.inventory["madera"] = 4;
        s.inventory["clavos"] = 7;
        var cost = new Cost();
        // The cost lists madera before tela, the reverse of the bag, to show that the bag's own
        // order wins.
        cost.materials["madera"] = 1;
        cost.materials["tela"] = 2;
        Costs.Pay(s, cost);
        Assert.Equal(new[] { ("tela", 0), ("madera", 3), ("clavos", 7) }, s.inventory.Select(e => (e.Key, e.Value)));
        Assert.Equal(0, Bag.Count(s, "tela"));
        Assert.Equal("Falta: 1 tela", Costs.Missing(s, new Cost { materials = { ["tela"] = 1 } }));
        // a zero key is no offer: the market's pool skips it
        Assert.Equal(new[] { "madera" }, Market.Pool(BackendFixture.Rules(), s));

        // the save keeps the zero and the order; more tela goes back into its own place
        var back = LocalBackend.Deserialize(LocalBackend.Serialize(s));
        Assert.Equal(new[] { "tela", "madera", "clavos" }, back.inventory.Keys);
        Bag.Add(back, "tela", 5);
        Bag.Add(back, "piedra", 1);
        Assert.Equal(new[] { ("tela", 5), ("madera", 3), ("clavos", 7), ("piedra", 1) }, back.inventory.Select(e => (e.Key, e.Value)));
        // The 7 clavos are in stock and still not offered, so stock alone does not bring a
        // material into the pool.
        Assert.Equal(new[] { "tela", "madera" }, Market.Pool(BackendFixture.Rules(), back));
    }

    [Fact]
    public void FreeCostAndFreeBuildTakeNothing()
    {
        var s = new GameState { cookies = 1 };
        var cost = new Cost { cookies = 300 };
        cost.materials["madera"] = 3;
        Assert.True(Costs.CanAfford(s, new Cost { cookies = 300, free = true }));
        Costs.Pay(s, new Cost { cookies = 300, free = true });
        Assert.Equal(1, s.cookies);

        // The flag on the state waives a cost that is not free itself: 300 cookies and 3 madera
        // pass with 1 cookie and an empty bag, and paying writes no key.
        s.freeBuild = true;
        Assert.True(Costs.CanAfford(s, cost));
        Costs.Pay(s, cost);
        Assert.Equal(1, s.cookies);
        Assert.Empty(s.inventory);
    }

    /// <summary>
    /// A cost of nothing reads "gratis" even without the flag, and thousands are parted with a dot.
    /// </summary>
    [Theory]
    [InlineData(0, false, "gratis")]
    [InlineData(0, true, "gratis")]
    [InlineData(1500, false, "1.500 cookies")]
    public void CostText(int cookies, bool free, string text) =>
        Assert.Equal(text, new Cost { cookies = cookies, free = free }.ToString());

    [Fact]
    public void CostTextListsMaterialsWithoutCookies()
    {
        var cost = new Cost();
        // Materials are listed in the order they were added, not by name.
        cost.materials["tela"] = 2;
        cost.materials["madera"] = 1;
        Assert.Equal("2 tela, 1 madera", cost.ToString());
    }
}
