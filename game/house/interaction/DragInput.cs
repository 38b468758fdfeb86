using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// A picked-up cat: it follows the pointer just above the floor of the room under it, what it would be dropped on
// glows, and the release drops it on a bed, a need item, a station or into another room, or throws it.
public sealed partial class Interaction
{
    /// <summary>World units a second from which a released cat is thrown instead of dropped.</summary>
    public const float ThrowSpeed = 7f;
    /// <summary>How high above the floor of the level under the pointer a held cat hangs.</summary>
    public const float HoldHeight = 1.05f;
    public const string BedBusyText = "Esa cama está ocupada: otro gato duerme ahí";
    public const string MoveCatHint = "Haz clic en la habitación de destino (Esc para cancelar)";
    public const string CatMovedText = "Gato movido";

    // Each frame while a cat is held.
    private void Drag(Ray ray, TouchInput.PointerState? p)
    {
        if (SelectedCatId is not { } catId || Game.Crowd.CatObject(catId) is null)
        {
            dragging = false;
            DragTargetId = null;
            return;
        }
        Picking.Cast(Scene, ray, hits);
        if (HoldPoint(ray, hits, out var hold))
        {
            float dt = MathF.Max(Time.UnscaledDeltaTime, 0.0001f);
            holdVelocity += ((hold - lastHold) / dt - holdVelocity) * 0.35f;
            lastHold = hold;
            Game.Crowd.HoldAt(catId, hold);
        }
        DragTargetId = Picking.DropTarget(R, S, Game.Crowd, hits, catId);

        // Escape on a keyboard, or the platform's back key (which arrives as Escape), lets go where the cat is
        bool escape = Game.Pointer.Input is { } input && input.GetKeyDown(Key.Escape);
        if (escape || p is null || p.Up)
        {
            DragTargetId = null;
            Drop(ray, cancel: escape);
        }
    }

    /// <summary>
    /// Where a held cat hangs for the ray: on the mid-depth plane a little below the pointer, or over a room 1.05
    /// above the floor of the level under the pointer, kept 0.4 from the side walls and 0.5 from front and back.
    /// False when the ray misses the mid-depth plane.
    /// </summary>
    internal bool HoldPoint(Ray ray, List<RaycastHit> rayHits, out Vector3 hold)
    {
        hold = default;
        var plot = Plot;
        if (!Picking.PlaneHit(ray, Vector3.UnitZ, -plot.cellDepth / 2, out var p)) return false;
        hold = p + new Vector3(0, -0.45f, 0);
        foreach (var h in rayHits)
        {
            if (Picking.Tag<ModuleTag>(h) is not { } tag) continue;
            if (PlotLogic.Module(S, tag.moduleId) is not { } room) break;
            float lh = plot.levelHeight;
            int k = (int)MathF.Floor((h.Point.Y - lh * room.level) / lh);
            k = Math.Max(0, Math.Min(k, room.height - 1));
            float y = lh * (room.level + k) + HoldHeight;
            float minX = plot.cellWidth * room.x + 0.4f, maxX = plot.cellWidth * (room.x + room.width) - 0.4f;
            hold = Picking.PlaneHit(ray, Vector3.UnitY, -y, out var q)
                ? new Vector3(Clamp(q.X, minX, maxX), y, Clamp(q.Z, 0.5f, plot.cellDepth - 0.5f))
                : new Vector3(Clamp(h.Point.X, minX, maxX), y, plot.cellDepth - 0.5f);
            break;
        }
        return true;
    }

    // A bound pair the wrong way round (a room narrower than its margins) settles on the lower bound.
    private static float Clamp(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;

    /// <summary>The held cat is let go: what it lands on decides what it does. A cancelled drop does nothing but let go.</summary>
    internal void Drop(Ray ray, bool cancel)
    {
        pressCat = null;
        dragging = false;
        if (Cat(SelectedCatId) is not { id: { } catId } cat) return;
        var v = cancel ? Vector3.Zero : holdVelocity;
        bool slow = v.Length() < ThrowSpeed;
        var b = Game.Backend;

        string? station = null, bed = null, room = null;
        Picking.Cast(Scene, ray, hits);
        foreach (var h in hits)
        {
            if (room is null && Picking.Tag<ModuleTag>(h) is { moduleId: { } m }) room = m;
            if (Picking.Tag<ItemTag>(h) is not { itemId: { } id }) continue;
            if (PlotLogic.FindItemModule(S, id, out var it) is null || it is null || R.ItemOf(it) is not { } def) continue;
            if (station is null && def.kind == ItemKind.Station) station = id;
            if (bed is null && def.need == NeedKind.Energy) bed = id;
        }

        string? sendTo = null;
        if (!cancel)
        {
            if (bed is not null && cat.tired && slow)
            {
                if (MoveToRoomOf(cat, bed)) Game.Toasts.Toast(b.RestInBed(catId).message);
            }
            else if (bed is not null && slow && Game.Crowd.BedBusy(bed, catId)) Game.Toasts.Toast(BedBusyText);
            else if (slow && Picking.NeedHit(R, S, hits) is { itemId: { } need })
            {
                if (MoveToRoomOf(cat, need)) sendTo = need;
            }
            else if (station is not null && slow)
            {
                var r = b.AssignCatToStation(catId, station);
                Game.Toasts.Toast(r.ok ? Collection.DisplayName(R, cat) + " trabaja en " + StationName(station) : r.message);
            }
            else if (room is not null && !string.Equals(room, cat.moduleId, StringComparison.Ordinal))
            {
                var r = b.MoveCat(catId, room);
                if (!r.ok) Game.Toasts.Toast(r.message);
            }
        }

        Game.Crowd.Release(catId, v, cat.moduleId);
        if (sendTo is not null) Game.Crowd.SendTo(catId, sendTo);
    }

    // The cat goes to the item's room first; a refusal (a full room) is said and the cat stays where it is.
    private bool MoveToRoomOf(CatInstance cat, string itemId)
    {
        var room = PlotLogic.FindItemModule(S, itemId, out _);
        if (room?.id is not { } roomId || string.Equals(roomId, cat.moduleId, StringComparison.Ordinal)) return true;
        var r = Game.Backend.MoveCat(cat.id!, roomId);
        if (!r.ok) Game.Toasts.Toast(r.message);
        return r.ok;
    }

    private string StationName(string itemId) =>
        PlotLogic.FindItemModule(S, itemId, out var it) is not null && it is not null && R.ItemOf(it) is { } def
            ? def.name ?? def.id ?? "" : "";

    // Move mode: one click on a room moves the selected cat there and ends the mode, whatever the answer.
    private void MoveInput(Ray ray, bool click)
    {
        HoverText = MoveCatHint;
        if (!click) return;
        Picking.Cast(Scene, ray, hits);
        foreach (var h in hits)
        {
            if (Picking.Tag<ModuleTag>(h) is not { moduleId: { } room }) continue;
            var r = Game.Backend.MoveCat(SelectedCatId ?? "", room);
            Game.Toasts.Toast(r.ok ? CatMovedText : r.message);
            SetMode(Mode.Play);
            return;
        }
    }
}
