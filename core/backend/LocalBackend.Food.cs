/*
 * Moves food between the player's bag and the feeders, and finishes a kitchen job by hand.
 * MoveToPantry and TakeFromPantry work on the stock of all feeders through Pantry, while
 * FillFeeder targets a single one. Each transfer is cut to what can really move before either side
 * changes, so bag and feeders stay in step.
 */
namespace Tobrisca.Core;

// The feeders from the player's side, the kibble switch and finishing a kitchen job by hand.
public partial class LocalBackend
{
    public OpResult MoveToPantry(string key, int qty)
    {
        var s = State;
        if (!Pantry.Holds(Rules, key)) return OpResult.Fail("En los comederos solo va comida");
        // The request is clamped, not refused: asking for 10 with 6 in the bag and room for 4
        // moves 4. Zero or a negative amount ends in the refusal below.
        qty = Math.Min(qty, Bag.Count(s, key));
        if (qty <= 0) return OpResult.Fail("No tienes eso en el bolso");
        // Only what fits leaves the bag, so a refusal leaves the bag exactly as it was.
        int n = Math.Min(qty, Pantry.RoomFor(Rules, s, key));
        if (n <= 0) return OpResult.Fail("No hay comedero libre para eso");
        Bag.Add(s, key, -n);
        int stored = Pantry.Store(Rules, s, key, n);
        Notify();
        return OpResult.Ok(PlayerText.Num(stored) + " " + Bag.Name(Rules, key) + " a los comederos");
    }

    public OpResult FillFeeder(string moduleId, string itemId, string key)
    {
        var s = State;
        var room = PlotLogic.Module(s, moduleId);
        var feeder = room?.items.FirstOrDefault(i => string.Equals(i.id, itemId, StringComparison.Ordinal));
        int cap = Pantry.CapacityOf(Rules, feeder);
        if (feeder == null || cap <= 0) return OpResult.Fail("Eso no es un comedero");
        if (!Pantry.Holds(Rules, key)) return OpResult.Fail("En el comedero solo va comida");
        int have = Bag.Count(s, key);
        if (have <= 0) return OpResult.Fail("No te quedan: " + Bag.Name(Rules, key));
        // A feeder holds one food at a time. Only servings above zero bind it, so an empty one
        // accepts another food whatever its food field still says.
        if (feeder.servings > 0 && !string.Equals(feeder.food, key, StringComparison.Ordinal))
            return OpResult.Fail("Este comedero tiene " + Bag.Name(Rules, feeder.food ?? "") + ": espera a que se vacíe o usa otro");
        // Offers everything held; Fill reports how much went in, and just that amount leaves the
        // bag.
        int n = Pantry.Fill(Rules, feeder, key, have);
        if (n <= 0) return OpResult.Fail("El comedero está lleno");
        Bag.Add(s, key, -n);
        Notify();
        // Servings are read after the fill, so the message shows the new level.
        return OpResult.Ok(PlayerText.Format("Comedero: +{0} {1} ({2}/{3})",
            n, Bag.Name(Rules, key), feeder.servings, cap), feeder.id);
    }

    public OpResult TakeFromPantry(string key, int qty)
    {
        var s = State;
        qty = Math.Min(qty, Pantry.Count(s, key));
        if (qty <= 0) return OpResult.Fail("No hay eso en la despensa");
        Pantry.Remove(s, key, qty);
        Bag.Add(s, key, qty);
        Notify();
        return OpResult.Ok(PlayerText.Num(qty) + " " + Bag.Name(Rules, key) + " al bolso");
    }

    public OpResult SetAutoKibble(bool on)
    {
        State.autoKibble = on;
        Notify();
        return OpResult.Ok(on ? "Compra automática de croquetas: SÍ" : "Compra automática de croquetas: NO");
    }

    public OpResult CookByHand(string stationId)
    {
        var s = State;
        PlotLogic.FindItemModule(s, stationId, out var station);
        var check = Crafting.CanCookByHand(Rules, s, station);
        if (!check.ok || station == null) return OpResult.Fail(check.reason);
        // A job whose recipe left the rules has nothing to hand over; the next staffed step drops it.
        if (Rules.Recipe(station.queue[0].recipe) == null) return OpResult.Fail("Esa receta ya no existe");
        // Takes the first job of the queue, the same one whose recipe was checked above.
        string name = Crafting.FinishFirst(Rules, s, station);
        Notify();
        return OpResult.Ok("¡Hecho a mano! " + name + " listo");
    }
}
