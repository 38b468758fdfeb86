using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Decor mode: pick a room, then the chosen item snaps to its grid under the pointer (floor, back wall, ceiling or a
// table top), previewed as a box with a marker on its front; a click places it, a right click puts an item back
// in the bag.
public sealed partial class Interaction
{
    public const string PickRoomHint = "Elige una habitación (clic sobre ella)";
    public const string PickPortalRoomHint = "Ahora entra en la habitación donde quieres que salga el otro portal (clic sobre ella)";
    public const string PickItemHint = "Elige un objeto abajo";
    public const string NeedsTableHint = "Pásalo sobre una mesa";
    public const string MoveHint = "Elige dónde ponerlo (la rueda lo gira)";

    /// <summary>The placed item being moved: the click relocates it instead of placing a new one.</summary>
    public string? MovingItemId { get; private set; }

    /// <summary>What decor mode would place under the pointer (for the interface and checks).</summary>
    public readonly record struct DecorSpot(string RoomId, string DefId, int Gx, int Gy, int Rot, string? HostId, Vector3 Center, Vector3 Size);

    public DecorSpot? LastDecorSpot { get; private set; }

    // The hint is worked out again only when what it depends on moves, so hovering still allocates nothing.
    private (string? room, string? def, int gx, int gy, int rot, string? host, string? moving, GameState? state, int version, double cookies, bool free) decorKey;

    /// <summary>
    /// The move action of an item's bubble: decor mode with the item's kind and turn, placing it once. The item
    /// stays where it is until the click moves it; Escape leaves it untouched.
    /// </summary>
    public bool StartMoveItem(string itemId)
    {
        var room = PlotLogic.FindItemModule(S, itemId, out var item);
        if (room is null || item is null || R.ItemOf(item) is not { id: { } defId })
        {
            Game.Toasts.Toast("No encontrado");
            return false;
        }
        BubbleItemId = null;
        SelectModule(room.id);
        SetMode(Mode.Decor);
        DecorDefId = defId;
        DecorRot = item.rot & 3;
        MoveOnce = true;
        MovingItemId = item.id;
        Game.Toasts.Toast(MoveHint);
        return true;
    }

    private void DecorInput(Ray ray, bool click, bool rightClick, bool overUi)
    {
        HoverFailure = false;
        LastDecorSpot = null;
        var b = Game.Backend;
        if (rightClick)
        {
            ghost.ActiveSelf = false;
            Picking.Cast(Scene, ray, hits);
            foreach (var h in hits)
            {
                if (Picking.Tag<ItemTag>(h) is not { itemId: { } id }) continue;
                // into the bag, with what stands on it: a right click must never destroy furniture
                Game.Toasts.Toast(b.StoreItem(id).message);
                break;
            }
            return;
        }

        var moving = MovingItem();
        var room = PlotLogic.Module(S, SelectedModuleId);
        var def = R.Item(DecorDefId);
        ShowDecorGrid(room, def is { placement: Placement.Wall });
        bool portalPending = moving is null && def is { kind: ItemKind.Portal } && Navigation.PendingPortal(R, S, null).item is not null;
        if (room is null)
        {
            decorKey = default;
            HoverText = portalPending ? PickPortalRoomHint : PickRoomHint;
            ghost.ActiveSelf = false;
            if (!click) return;
            Picking.Cast(Scene, ray, hits);
            foreach (var h in hits)
            {
                if (Picking.Tag<ModuleTag>(h) is not { moduleId: { } id }) continue;
                SelectModule(id);
                if (portalPending) FocusRoom();
                break;
            }
            return;
        }
        if (def is null || overUi)
        {
            decorKey = default;
            ghost.ActiveSelf = false;
            HoverText = def is null ? PickItemHint : null;
            return;
        }

        if (!DecorSnap(ray, room, def, out var spot))
        {
            decorKey = default;
            ghost.ActiveSelf = false;
            return;
        }
        LastDecorSpot = spot;
        DecorHint(room, def, spot, moving);

        ghost.ActiveSelf = true;
        ghost.LocalRotation = Quaternion.Identity;
        ghost.LocalPosition = spot.Center;
        ghost.LocalScale = spot.Size;
        ghostRenderer.ColorOverride = HoverOk ? Palette.Ok : Palette.Bad;
        FrontMarker(def, spot);

        if (!click) return;
        var r = moving is not null
            ? b.RelocateItem(moving, room.id!, spot.Gx, spot.Gy, spot.Rot, spot.HostId)
            : b.PlaceItem(room.id!, def.id!, spot.Gx, spot.Gy, spot.Rot, spot.HostId);
        Game.Toasts.Toast(r.message);
        if (!r.ok) return;
        if (MoveOnce)
        {
            MoveOnce = false;
            DecorDefId = null;
            SetMode(Mode.Play);
            return;
        }
        if (def.id!.StartsWith("window_", StringComparison.Ordinal) && r.id is not null)
            b.SetItemSkin(room.id!, r.id, WindowScenery);
        // the first of a pair waits for its partner: the next click picks the room of the other one
        if (def.kind == ItemKind.Portal && Navigation.PendingPortal(R, S, null).item?.id is { } waiting
            && string.Equals(waiting, r.id, StringComparison.Ordinal))
            SelectedModuleId = null;
    }

    // The item being moved, while it still exists and is still what decor mode places; otherwise the move is over.
    private string? MovingItem()
    {
        if (MovingItemId is null) return null;
        if (PlotLogic.FindItemModule(S, MovingItemId, out var item) is not null && item is not null
            && string.Equals(item.def, DecorDefId, StringComparison.Ordinal))
            return MovingItemId;
        MovingItemId = null;
        return null;
    }

    /// <summary>
    /// The grid spot under the ray for the item in the room: on a table top of this room, the back wall or the
    /// floor plane (ceiling items are aimed on the floor below), halves to even. False when there is nothing to
    /// aim at; a tabletop item with no table under the pointer says so in the hover text.
    /// </summary>
    private bool DecorSnap(Ray ray, ModuleInstance room, ItemDef def, out DecorSpot spot)
    {
        spot = default;
        var plot = Plot;
        float gs = plot.gridSquare;
        DecorLogic.Footprint(def, DecorRot, out int fw, out int fd);
        var house = Game.House;
        var floor = house.FloorOrigin(room);
        string? hostId = null;
        int gx, gy;
        Vector3 centre, size;
        switch (def.placement)
        {
            case Placement.Tabletop:
            {
                Picking.Cast(Scene, ray, hits);
                ItemDef? hostDef = null;
                foreach (var h in hits)
                {
                    if (Picking.Tag<ItemTag>(h) is not { } tag || !string.Equals(tag.moduleId, room.id, StringComparison.Ordinal)) continue;
                    var it = ItemIn(room, tag.itemId);
                    if (it is null || R.ItemOf(it) is not { surface: true } hd) continue;
                    hostId = it.id;
                    hostDef = hd;
                    break;
                }
                if (hostDef is null)
                {
                    HoverText = NeedsTableHint;
                    HoverOk = false;
                    return false;
                }
                float t = hostDef.h;
                if (!Picking.PlaneHit(ray, Vector3.UnitY, -(floor.Y + t), out var p)) return false;
                gx = Nearest((p.X - floor.X) / gs - fw / 2f);
                gy = Nearest(p.Z / gs - fd / 2f);
                centre = house.FootprintCenter(room, gx, gy, fw, fd) + new Vector3(0, t + def.h / 2, 0);
                size = new Vector3(gs * fw, def.h, gs * fd);
                break;
            }
            case Placement.Wall:
            {
                if (!Picking.PlaneHit(ray, Vector3.UnitZ, -plot.cellDepth, out var p)) return false;
                gx = Nearest((p.X - floor.X) / gs - fw / 2f);
                gy = Nearest((p.Y - floor.Y) / gs - fd / 2f);
                centre = house.WallCenter(room, gx, gy, fw, fd);
                size = new Vector3(gs * fw, gs * fd, 0.15f);
                break;
            }
            default:
            {
                if (!Picking.PlaneHit(ray, Vector3.UnitY, -floor.Y, out var p)) return false;
                gx = Nearest((p.X - floor.X) / gs - fw / 2f);
                gy = Nearest(p.Z / gs - fd / 2f);
                centre = house.FootprintCenter(room, gx, gy, fw, fd) + new Vector3(0, def.h / 2, 0);
                if (def.placement == Placement.Ceiling) centre.Y += house.CeilingHeight(room) - def.h;
                size = new Vector3(gs * fw, MathF.Max(def.h, 0.04f), gs * fd);
                break;
            }
        }
        spot = new DecorSpot(room.id!, def.id!, gx, gy, DecorRot, hostId, centre, size);
        return true;
    }

    // The check and the price of the spot, into HoverText, HoverOk and HoverFailure. An item from the bag and a
    // moved one cost nothing, as the backend takes them.
    private void DecorHint(ModuleInstance room, ItemDef def, in DecorSpot spot, string? moving)
    {
        var key = (room.id, def.id, spot.Gx, spot.Gy, spot.Rot, spot.HostId, moving, S, stateVersion, S.cookies, S.freeBuild);
        if (key == decorKey && HoverText is not null)
        {
            HoverFailure = !HoverOk;
            return;
        }
        decorKey = key;
        var check = DecorLogic.CanPlaceMoved(R, S, room, def, spot.Gx, spot.Gy, spot.Rot, spot.HostId, moving);
        var cost = moving is not null || Bag.Count(S, def.id) > 0 ? new Cost { free = true } : Costs.Item(def);
        bool affordable = Costs.CanAfford(S, cost);
        HoverOk = affordable && check.ok;
        HoverFailure = !HoverOk;
        HoverText = !check.ok ? check.reason
            : affordable ? (def.name ?? def.id) + ": " + PriceText(cost)
            : Costs.Missing(S, cost, R);
    }

    // The thin bar along the side the item will face: on the floor in front of it at rotation 0.
    private void FrontMarker(ItemDef def, in DecorSpot spot)
    {
        if (def.placement is Placement.Wall or Placement.Ceiling)
        {
            ghostFront.ActiveSelf = false;
            return;
        }
        var (position, rotation, scale) = FrontMarkerPose(spot.Rot, spot.Center, spot.Size);
        ghostFront.ActiveSelf = true;
        ghostFront.LocalRotation = rotation;
        ghostFront.LocalPosition = position;
        ghostFront.LocalScale = scale;
    }

    /// <summary>Where the front marker of a preview box lies for a quarter-turn count.</summary>
    public static (Vector3 position, Quaternion rotation, Vector3 scale) FrontMarkerPose(int rot, Vector3 centre, Vector3 size)
    {
        var rotation = SceneLook.Euler(0, (rot & 3) * 90 + 180, 0);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        bool odd = (rot & 1) != 0;
        float across = odd ? size.Z : size.X, along = odd ? size.X : size.Z;
        var position = centre - new Vector3(0, size.Y / 2 - 0.03f, 0) + forward * (along / 2 + 0.06f);
        return (position, rotation, new Vector3(across * 0.7f, 0.05f, 0.1f));
    }

    /// <summary>The integer nearest to v, halves to even; far off values stay inside the int range.</summary>
    public static int Nearest(float v)
    {
        float r = MathF.Round(v, MidpointRounding.ToEven);
        if (float.IsNaN(r)) return 0;
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }

    private static ItemInstance? ItemIn(ModuleInstance room, string? itemId)
    {
        if (itemId is null) return null;
        foreach (var it in room.items)
            if (string.Equals(it.id, itemId, StringComparison.Ordinal)) return it;
        return null;
    }
}
