/*
 * Settles orders from the board: delivery trades bag items for cookies, discarding pays nothing,
 * and both empty the order's lines and set the game time at which it is available again. An order
 * without lines counts as absent, so repeating either call on it fails.
 */
namespace Tobrisca.Core;

public partial class LocalBackend
{
    /// <summary>Counts one more update of the order board, which sends the board's visitor, and leaves the orders as they are.</summary>
    public OpResult DebugBoardUpdate()
    {
        State.boardUpdates++;
        Notify();
        return OpResult.Ok();
    }

    public OpResult DeliverOrder(string orderId)
    {
        var s = State;
        var order = FindOrder(orderId);
        if (order == null || order.lines.Count == 0) return OpResult.Fail("No hay encargo");
        if (!Orders.CanDeliver(s, order)) return OpResult.Fail("Te faltan cosas para este encargo");

        // Nothing is taken before CanDeliver has agreed, so a refusal leaves the bag as it was.
        foreach (var line in order.lines)
            Bag.Add(s, line.item ?? "", -line.qty);
        s.cookies += order.reward;
        var message = "Encargo entregado: +" + PlayerText.Num(order.reward) + " cookies";
        if (order.bonus != null)
        {
            Bag.Add(s, order.bonus, 1);
            message += " + " + Bag.Name(Rules, order.bonus);
        }

        // The order object keeps its id and its place in the list; the empty lines are what mark
        // it as settled.
        order.lines.Clear();
        order.availableAt = s.gameHours + Rules.orders.refreshDeliveredMinutes / 60;
        s.ordersDelivered++;
        Notify();
        return OpResult.Ok(message);
    }

    public OpResult DiscardOrder(string orderId)
    {
        var order = FindOrder(orderId);
        if (order == null || order.lines.Count == 0) return OpResult.Fail("No hay encargo");
        order.lines.Clear();
        order.availableAt = State.gameHours + Rules.orders.refreshDiscardedMinutes / 60;
        Notify();
        return OpResult.Ok("Encargo descartado: llega otro en 1 h");
    }

    private OrderInstance? FindOrder(string? id) =>
        State.orders.FirstOrDefault(o => string.Equals(o.id, id, StringComparison.Ordinal));
}
