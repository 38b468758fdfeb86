/*
 * Raises a station's level in two stages: InvestStation moves cookies into the item's invested
 * bar, in parts if wanted, and UpgradeStation takes the materials and steps the level. Both use
 * the cost of the next level, and the bar restarts at zero after each change of level.
 */
namespace Tobrisca.Core;

public partial class LocalBackend
{
    public OpResult InvestStation(string itemId, double amount)
    {
        var s = State;
        PlotLogic.FindItemModule(s, itemId, out var item);
        var check = StationLevels.CanInvest(Rules, s, item, amount);
        if (!check.ok) return OpResult.Fail(check.reason);

        var cost = StationLevels.Cost(Rules, item!.level + 1)!;
        // Charges no more than the bar still lacks: at a price of 500 with 450 invested, an amount
        // of 100 costs 50.
        double paid = Math.Min(amount, cost.cookies - item.invested);
        s.cookies -= paid;
        // The cap keeps floating-point rounding from pushing the bar past the price.
        item.invested = Math.Min(cost.cookies, item.invested + paid);
        Notify();
        return OpResult.Ok();
    }

    public OpResult UpgradeStation(string itemId)
    {
        var s = State;
        PlotLogic.FindItemModule(s, itemId, out var item);
        var check = StationLevels.CanUpgrade(Rules, s, item);
        if (!check.ok) return OpResult.Fail(check.reason);

        // The bar already holds the cookie price; only the materials are taken now.
        var cost = StationLevels.Cost(Rules, item!.level + 1)!;
        foreach (var (key, count) in cost.materials) Bag.Add(s, key, -count);
        item.invested = 0;
        item.level++;
        Notify();
        return OpResult.Ok("¡" + Rules.ItemOf(item)!.name + " sube a nivel " + PlayerText.Num(item.level) + "!");
    }

    public OpResult DebugSetStationLevel(string itemId, int level)
    {
        PlotLogic.FindItemModule(State, itemId, out var item);
        if (!StationLevels.IsStation(Rules, item)) return OpResult.Fail("Mesa no encontrada");
        item!.level = StationLevels.Clamp(level);
        // Cookies invested towards the former next level are dropped, not refunded.
        item.invested = 0;
        Notify();
        return OpResult.Ok();
    }
}
