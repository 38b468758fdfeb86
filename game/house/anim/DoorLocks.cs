using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// What the crowd does to the house by hand: a repairing cat's wrench kit, a cat rattling a locked door, and the
/// padlocks the player's closed doors wear.
/// </summary>
public sealed class DoorLocks
{
    /// <summary>How long the padlocks of an opened door take to unlock and go.</summary>
    public const float UnlockSeconds = 0.6f;
    public const float DoorHalfThickness = 0.06f;

    private readonly HouseView house;
    private readonly DoomedNodes doomed;
    private readonly BreakdownMotion breakdowns;
    // the padlock pair of each closed door, by door key
    private readonly Dictionary<string, Node> locks = new(StringComparer.Ordinal);
    // the open wrench kit of each repairing cat
    private readonly Dictionary<string, (Node obj, HouseView.KitAnim rec)> wrenchKits = new(StringComparer.Ordinal);
    private readonly HashSet<string> closedNow = new(StringComparer.Ordinal);
    private readonly List<string> scratch = [];

    public DoorLocks(HouseView house, DoomedNodes doomed, BreakdownMotion breakdowns)
    {
        this.house = house;
        this.doomed = doomed;
        this.breakdowns = breakdowns;
        Locks = new(locks);
        WrenchKits = new(wrenchKits);
    }

    /// <summary>The padlock pair of each closed door, by door key.</summary>
    public MapView<string, Node> Locks { get; }
    /// <summary>The open wrench kit of each repairing cat.</summary>
    public MapView<string, (Node obj, HouseView.KitAnim rec)> WrenchKits { get; }

    private float Now => (float)house.Time.Time;

    /// <summary>Forgets every lock and kit; their objects die with the structure.</summary>
    public void Forget()
    {
        locks.Clear();
        wrenchKits.Clear();
    }

    // ---------------------------------------------------------------- wrench kits

    /// <summary>Opens a wrench kit beside a repairing cat, half a unit to its right; an older one of the cat closes first.</summary>
    public void OpenWrenchKit(string catId, string? roomId, Vector3 at)
    {
        CloseWrenchKit(catId);
        var structure = house.StructureRoot;
        if (!house.Context.HasBackend || PlotLogic.Module(house.S, roomId) is not { } room || structure is null || !Node.Alive(structure)) return;
        var q = structure.InverseTransformPoint(at);
        var p = new Vector3(q.X + 0.5f, house.FloorOrigin(room).Y, q.Z - 0.15f);
        var rec = new HouseView.KitAnim { at = p };
        if (house.Piece(structure, "Prop_WrenchKit", p, rec, 180) is not { } obj) return;
        if (rec.animator is not null && rec.lengths.ContainsKey("Open"))
        {
            HouseView.Play(rec, "Open", Now);
            rec.then = "Opened";
            breakdowns.Follow("wrench " + catId, rec);
        }
        wrenchKits[catId] = (obj, rec);
    }

    /// <summary>Closes the cat's wrench kit and takes it away once its lid is shut.</summary>
    public void CloseWrenchKit(string catId)
    {
        if (!wrenchKits.Remove(catId, out var kitOf)) return;
        breakdowns.Unfollow("wrench " + catId);
        var (obj, rec) = kitOf;
        if (!Node.Alive(obj) || obj.DestroyPending) return;
        if (rec.animator is not null && rec.lengths.TryGetValue("Close", out float len))
        {
            HouseView.Play(rec, "Close", Now);
            doomed.Add(obj, Now + len + 0.1f);
        }
        else obj.Destroy();
    }

    // ---------------------------------------------------------------- doors

    /// <summary>A cat pushes a locked side door of the room: the door rattles for that long, unless it is moving or open.</summary>
    public void RattleDoor(HouseLayout layout, ModuleInstance room, int side, float seconds)
    {
        if (room is null) return;
        string key = Navigation.DoorKey(room, side, room.level);
        HouseView.KitAnim? door = null;
        foreach (var d in layout.Doors)
            if (d.doorKey == key) { door = d; break; }
        if (door?.animator is null || !door.lengths.ContainsKey("Locked") || door.state is not ("Idle" or "Locked")) return;
        HouseView.Play(door, "Locked", Now);
        door.until = Now + seconds;
    }

    /// <summary>Two padlocks on each closed door while the kit has them; an opened door's locks unlock and go.</summary>
    public void Step(HouseLayout layout)
    {
        var structure = house.StructureRoot;
        if (!house.HasDoorLock || structure is null || !Node.Alive(structure)) return;
        var closed = house.S.closedDoors;
        closedNow.Clear();
        foreach (var d in layout.Doors)
        {
            if (d.doorKey is not { } key || !closed.Contains(key)) continue;
            closedNow.Add(key);
            if (locks.TryGetValue(key, out var have) && Node.Alive(have)) continue;
            var node = structure.CreateChild("Door lock " + key);
            for (int s = -1; s <= 1; s += 2)
            {
                var rec = new HouseView.KitAnim();
                house.Piece(node, "Prop_DoorLock", d.at + new Vector3(s * DoorHalfThickness, 0.75f, -0.4f), rec, s < 0 ? -90 : 90);
                if (rec.lengths.ContainsKey("Lock")) HouseView.Play(rec, "Lock", Now);
            }
            locks[key] = node;
        }
        scratch.Clear();
        foreach (var (key, _) in locks)
            if (!closedNow.Contains(key)) scratch.Add(key);
        foreach (var key in scratch)
        {
            locks.Remove(key, out var node);
            if (!Node.Alive(node) || node!.DestroyPending) continue;
            bool played = false;
            foreach (var a in node.GetComponentsBelow<Animator>(false))
                if (a.IsLive && a.HasClip("Unlock")) { a.Play("Unlock"); played = true; }
            if (played) doomed.Add(node, Now + UnlockSeconds);
            else node.Destroy();
        }
    }
}
