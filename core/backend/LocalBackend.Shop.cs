/*
 * Sells priced items for cookies, checking price and balance before anything changes, so a refusal
 * leaves the state alone. The debug fills skip those checks and write to the state directly.
 */
namespace Tobrisca.Core;

// The shop and the two debug fills.
public partial class LocalBackend
{
    public OpResult BuyItem(string key, int quantity)
    {
        var s = State;
        int price = Shop.Price(Rules, key);
        // A price of zero or less marks a key the shop does not sell.
        if (price <= 0 || quantity <= 0) return OpResult.Fail("Eso no se vende en la tienda");

        // Widened before multiplying: 100,000 units at 30,000 cookies make 3,000,000,000, which
        // does not fit an int.
        long cost = (long)quantity * price;
        if (!s.freeBuild)
        {
            if (s.cookies < cost)
                return OpResult.Fail("Te faltan " + PlayerText.Num(Market.Shortfall(cost, s.cookies)) + " cookies");
            s.cookies -= cost;
        }
        Bag.Add(s, key, quantity);
        Notify();
        return OpResult.Ok("+" + PlayerText.Num(quantity) + " " + Bag.Name(Rules, key) + " al bolso");
    }

    public OpResult BuyCookies(int offerIndex) =>
        OpResult.Fail("Comprar cookies con dinero real llega con Steam, en la fase online");

    public void DebugAddCookies(double amount)
    {
        // A non-finite amount would poison the save.
        if (!double.IsFinite(amount)) return;
        State.cookies += amount;
        Notify();
    }

    public void DebugAddMaterials(int amount)
    {
        var inv = State.inventory;
        foreach (var key in Shop.DebugKeys(Rules))
        {
            // Added as long and then clamped, so a count near int.MaxValue stops there instead of
            // wrapping to a negative.
            long next = (long)(inv.TryGetValue(key, out var n) ? n : 0) + amount;
            inv[key] = (int)Math.Clamp(next, int.MinValue, int.MaxValue);
        }
        Notify();
    }
}
