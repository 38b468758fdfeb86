/*
 * Puts furniture into rooms, turns and moves it, and takes it out again. Every change is checked
 * before state is touched, and a successful one ends in Notify. TakeOut is the shared way out: it
 * removes an item with whatever stands on it, but gives nothing back, so StoreItem, SellItem and
 * RelocateItem must fill the bag before they call it. SetSpot is the shared way of writing a
 * position when placing or relocating.
 */
namespace Tobrisca.Core;

// Placing, moving and taking away the items of a room.
public partial class LocalBackend
{
    /// <summary>The cookies that selling an item gives: half its price, rounded toward zero.</summary>
    public static int SellCookies(ItemDef? def) => def == null ? 0 : def.cookies / 2;

    public OpResult PlaceItem(string moduleId, string itemDefId, int gx, int gy, int rot, string? hostId)
    {
        var s = State;
        var room = PlotLogic.Module(s, moduleId);
        var def = Rules.Item(itemDefId);
        if (room == null || def == null) return OpResult.Fail("No encontrado");

        var check = DecorLogic.CanPlace(Rules, s, room, def, gx, gy, rot, hostId);
        if (!check.ok) return OpResult.Fail(check.reason);

        // A copy in the bag is used before any cookies or materials are spent. This comes after
        // CanPlace, so a refused spot costs nothing.
        if (Bag.Count(s, def.id) > 0)
        {
            Bag.Add(s, def.id!, -1);
        }
        else
        {
            var cost = Costs.Item(def);
            if (!Costs.CanAfford(s, cost)) return OpResult.Fail(Costs.Missing(s, cost, Rules));
            Costs.Pay(s, cost);
        }

        var item = new ItemInstance { id = s.NewId("i"), def = def.id };
        SetSpot(item, def, gx, gy, rot, hostId);
        // A new station starts at a level derived from its room's, not at a fixed one.
        if (def.kind == ItemKind.Station) item.level = StationLevels.FromRoom(room.roomLevel);
        room.items.Add(item);

        string message = ItemName(def) + " colocado";
        if (def.kind == ItemKind.Portal)
        {
            // Looks for a portal still waiting for its partner, leaving out the one just placed by
            // passing its id. When found, both ends are linked to each other, because TakeOut
            // follows the link from whichever end is removed.
            var (waitingRoom, waiting) = Navigation.PendingPortal(Rules, s, item.id);
            if (waiting != null && waitingRoom != null)
            {
                waiting.link = item.id;
                item.link = waiting.id;
                string where = Rules.Module(waitingRoom.def)?.name ?? "la otra habitación";
                message = "Portal conectado: lleva a " + where + " del piso "
                    + PlayerText.Num(waitingRoom.level) + " y vuelve";
            }
            else
            {
                message = "Portal colocado: ahora entra en la habitación donde quieres que salga el otro";
            }
        }

        Notify();
        return OpResult.Ok(message, item.id);
    }

    public OpResult RemoveItem(string moduleId, string itemId)
    {
        var room = PlotLogic.Module(State, moduleId);
        var item = room == null ? null : FindIn(room, itemId);
        if (room == null || item == null) return OpResult.Fail("No encontrado");

        // Unlike StoreItem and SellItem, this gives back neither the item, nor what stood on it,
        // nor any cookies.
        TakeOut(room, item);
        Notify();
        return OpResult.Ok("Quitado");
    }

    public OpResult RotateItem(string itemId)
    {
        var s = State;
        var room = FindItem(itemId, out var item);
        var def = item == null ? null : Rules.ItemOf(item);
        if (room == null || item == null || def == null) return OpResult.Fail("No encontrado");

        if (def.placement != Placement.Floor && def.placement != Placement.Rug)
            return OpResult.Fail("Este mueble no se gira");
        // Items on top have squares of their own, which turning the host would not update, so they
        // must come off first.
        foreach (var it in room.items)
            if (string.Equals(it.hostId, item.id, StringComparison.Ordinal))
                return OpResult.Fail("Quita primero lo que tiene encima");

        DecorLogic.Footprint(def, item.rot, out int cw, out int cd);
        // Out of the list while trying, so the item does not block itself; a refusal puts it back where it was.
        int index = room.items.IndexOf(item);
        room.items.RemoveAt(index);

        // Tries a quarter, a half and a three-quarter turn, and the first that fits wins.
        for (int k = 1; k <= 3; k++)
        {
            // The mask wraps the turn into 0 to 3, so 3 plus 1 gives 0; the long sum cannot
            // overflow on an extreme stored rot.
            int r = (int)(((long)item.rot + k) & 3);
            bool odd = (r & 1) != 0;
            int w = odd ? def.d : def.w, d = odd ? def.w : def.d;
            // Keeps the centre in place while width and depth swap. An item at (4, 4) covering 2
            // by 1 turns to 1 by 2: x is 4 + 1 - 0.5 = 4.5 and y is 4 + 0.5 - 1 = 3.5, and
            // rounding halves to even makes both 4.
            double nx = Math.Round(item.gx + cw / 2.0 - w / 2.0, MidpointRounding.ToEven);
            double ny = Math.Round(item.gy + cd / 2.0 - d / 2.0, MidpointRounding.ToEven);
            // Checked while still a double, since casting a value outside the int range would not
            // give a usable square.
            if (nx < int.MinValue || nx > int.MaxValue || ny < int.MinValue || ny > int.MaxValue) continue;
            int gx = (int)nx, gy = (int)ny;
            if (!DecorLogic.CanPlace(Rules, s, room, def, gx, gy, r, item.hostId).ok) continue;

            item.gx = gx;
            item.gy = gy;
            item.rot = r;
            // A turned item joins the end of the list; its old index is restored only on refusal.
            room.items.Add(item);
            Notify();
            return OpResult.Ok(ItemName(def) + " girado");
        }

        room.items.Insert(index, item);
        return OpResult.Fail("No cabe girado aquí");
    }

    /// <summary>
    /// Moves a placed item to a square of a room, the same instance with everything it holds (level, jar, queue,
    /// contents, skin, portal link); the cats working at it follow it when their new room has space for them,
    /// else they stay and leave it. What stood on it goes to the bag. Moving costs nothing.
    /// </summary>
    public OpResult RelocateItem(string itemId, string moduleId, int gx, int gy, int rot, string? hostId)
    {
        var s = State;
        var from = FindItem(itemId, out var item);
        var room = PlotLogic.Module(s, moduleId);
        var def = item == null ? null : Rules.ItemOf(item);
        if (from == null || item == null || room == null || def == null) return OpResult.Fail("No encontrado");

        // The item is still in its old room here, so its id is passed along for the check to tell
        // it from the others.
        var check = DecorLogic.CanPlaceMoved(Rules, s, room, def, gx, gy, rot, hostId, item.id);
        if (!check.ok) return OpResult.Fail(check.reason);

        foreach (var it in from.items)
            if (it.def != null && string.Equals(it.hostId, item.id, StringComparison.Ordinal))
                Bag.Add(s, it.def, 1);
        // Collected into a list of their own first, because TakeOut edits from.items and would
        // break a loop running over it.
        var carried = from.items.FindAll(it => string.Equals(it.hostId, item.id, StringComparison.Ordinal));
        foreach (var it in carried) TakeOut(from, it);

        // A plain Remove instead of TakeOut, which would cut the portal link and unseat the cats
        // that are meant to follow.
        from.items.Remove(item);
        SetSpot(item, def, gx, gy, rot, hostId);
        room.items.Add(item);

        // Within one room the cats need no change, as the item keeps its id and they keep their
        // stationId.
        if (!ReferenceEquals(from, room))
            foreach (var c in s.cats)
            {
                if (!string.Equals(c.stationId, item.id, StringComparison.Ordinal)) continue;
                if (string.Equals(c.moduleId, room.id, StringComparison.Ordinal)) continue;
                // Asked anew for each cat, after the one before has been dealt with, so part of a
                // crew may follow while the rest lose their station.
                if (HasSpace(room)) c.moduleId = room.id;
                else c.stationId = null;
            }

        Notify();
        return OpResult.Ok(ItemName(def) + " movido", item.id);
    }

    public OpResult StoreItem(string itemId)
    {
        var s = State;
        var room = FindItem(itemId, out var item);
        if (room == null || item == null) return OpResult.Fail("No encontrado");

        // Returns the item and everything standing on it, one unit each. TakeOut then removes the
        // same set, so this loop has to run first.
        foreach (var it in room.items)
        {
            // An item of no known kind has nothing to put back.
            if (it.def != null && (ReferenceEquals(it, item) || string.Equals(it.hostId, item.id, StringComparison.Ordinal)))
                Bag.Add(s, it.def, 1);
        }
        // Falls back to the raw key, so an item whose definition has left the rules can still be
        // stored.
        string name = Rules.ItemOf(item)?.name ?? item.def ?? "";

        TakeOut(room, item);
        Notify();
        return OpResult.Ok(name + " guardado en el bolso");
    }

    public OpResult SellItem(string itemId)
    {
        var s = State;
        var room = FindItem(itemId, out var item);
        var def = item == null ? null : Rules.ItemOf(item);
        if (room == null || item == null || def == null) return OpResult.Fail("No encontrado");

        // What stands on the sold item is not sold with it; it goes to the bag whole.
        foreach (var it in room.items)
            if (it.def != null && string.Equals(it.hostId, item.id, StringComparison.Ordinal))
                Bag.Add(s, it.def, 1);

        int cookies = SellCookies(def);
        s.cookies += cookies;

        bool halfMaterials = false;
        foreach (var (key, qty) in def.materials)
        {
            if (qty > 1) halfMaterials = true;
            // Half of each material, rounded down: 5 gives 2, and a single unit gives nothing. The
            // flag above is set under the same condition, so the message mentions materials only
            // when some came back.
            if (qty >= 2) Bag.Add(s, key, qty / 2);
        }

        TakeOut(room, item);
        Notify();

        string message = ItemName(def) + " vendido";
        if (cookies > 0) message += ": +" + PlayerText.Num(cookies) + " cookies";
        if (halfMaterials) message += " y la mitad de sus materiales";
        return OpResult.Ok(message);
    }

    public OpResult SetItemSkin(string moduleId, string itemId, string? skin)
    {
        var room = PlotLogic.Module(State, moduleId);
        var item = room == null ? null : FindIn(room, itemId);
        if (room == null || item == null) return OpResult.Fail("No encontrado");
        // Kept as given; the house view shows a scenery its kit does not have as the kit's first.

        item.skin = skin;
        Notify();
        return OpResult.Ok("Paisaje cambiado");
    }

    // Only floor items and rugs keep a turn, only tabletop items a host.
    private static void SetSpot(ItemInstance item, ItemDef def, int gx, int gy, int rot, string? hostId)
    {
        bool turns = def.placement == Placement.Floor || def.placement == Placement.Rug;
        item.gx = gx;
        item.gy = gy;
        // The mask brings any turn into 0 to 3: 5 becomes 1 and -1 becomes 3.
        item.rot = turns ? rot & 3 : 0;
        item.hostId = def.placement == Placement.Tabletop ? hostId : null;
    }

    private static string ItemName(ItemDef def) => def.name ?? def.id ?? "";

    private static ItemInstance? FindIn(ModuleInstance room, string? itemId)
    {
        // Without this, a null id would match the first item that has no id itself.
        if (itemId == null) return null;
        foreach (var it in room.items)
            if (string.Equals(it.id, itemId, StringComparison.Ordinal)) return it;
        return null;
    }

    private ModuleInstance? FindItem(string? itemId, out ItemInstance? item)
    {
        // Set up front so that a null id leaves the caller with no item and no room.
        item = null;
        return itemId == null ? null : PlotLogic.FindItemModule(State, itemId, out item);
    }

    /// <summary>Removes the item and what stands on it, unlinks its portal partner and frees the cats at it.</summary>
    private void TakeOut(ModuleInstance room, ItemInstance item)
    {
        string? id = item.id;
        if (item.link != null)
        {
            // The partner may stand in another room, so the search covers the whole state.
            // Clearing its link keeps it from pointing at an item that is gone.
            PlotLogic.FindItemModule(State, item.link, out var partner);
            if (partner != null && !ReferenceEquals(partner, item)) partner.link = null;
        }
        // A damaged item without an id must not take every unhosted item along with it.
        if (id == null)
            room.items.Remove(item);
        else
            room.items.RemoveAll(it => string.Equals(it.id, id, StringComparison.Ordinal) || string.Equals(it.hostId, id, StringComparison.Ordinal));

        if (id != null)
            foreach (var c in State.cats)
                if (string.Equals(c.stationId, id, StringComparison.Ordinal)) c.stationId = null;
    }
}
