using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// What the crowd does to the house by hand: a repairing cat's wrench kit, a cat rattling a locked door, and the
// padlocks the player's closed doors wear.
public sealed partial class HouseView
{
    /// <summary>The padlock pair of each closed door, by door key.</summary>
    public readonly Dictionary<string, Node> doorLocks = new(StringComparer.Ordinal);
    /// <summary>The open wrench kit of each repairing cat.</summary>
    public readonly Dictionary<string, (Node obj, KitAnim rec)> wrenchKits = new(StringComparer.Ordinal);
    private readonly HashSet<string> closedNow = new(StringComparer.Ordinal);
    /// <summary>How long the padlocks of an opened door take to unlock and go.</summary>
    public const float UnlockSeconds = 0.6f;

    // ---------------------------------------------------------------- wrench kits

    /// <summary>Opens a wrench kit beside a repairing cat, half a unit to its right; an older one of the cat closes first.</summary>
    public void OpenWrenchKit(string catId, string? roomId, Vector3 at)
    {
        CloseWrenchKit(catId);
        if (!Game.HasBackend || PlotLogic.Module(S, roomId) is not { } room || structure is null || !Node.Alive(structure)) return;
        var q = structure.InverseTransformPoint(at);
        var p = new Vector3(q.X + 0.5f, FloorOrigin(room).Y, q.Z - 0.15f);
        var rec = new KitAnim { at = p };
        if (Piece(structure, "Prop_WrenchKit", p, rec, 180) is not { } obj) return;
        if (rec.animator is not null && rec.lengths.ContainsKey("Open"))
        {
            Play(rec, "Open", Now);
            rec.then = "Opened";
            breakdownAnims["wrench " + catId] = rec;
        }
        wrenchKits[catId] = (obj, rec);
    }

    /// <summary>Closes the cat's wrench kit and takes it away once its lid is shut.</summary>
    public void CloseWrenchKit(string catId)
    {
        if (!wrenchKits.Remove(catId, out var kitOf)) return;
        breakdownAnims.Remove("wrench " + catId);
        var (obj, rec) = kitOf;
        if (!Node.Alive(obj) || obj.DestroyPending) return;
        if (rec.animator is not null && rec.lengths.TryGetValue("Close", out float len))
        {
            Play(rec, "Close", Now);
            doomed.Add((obj, Now + len + 0.1f));
        }
        else obj.Destroy();
    }

    // ---------------------------------------------------------------- doors

    /// <summary>A cat pushes a locked side door of the room: the door rattles for that long, unless it is moving or open.</summary>
    public void RattleDoor(ModuleInstance room, int side, float seconds)
    {
        if (room is null) return;
        string key = Navigation.DoorKey(room, side, room.level);
        KitAnim? door = null;
        foreach (var d in doors)
            if (d.doorKey == key) { door = d; break; }
        if (door?.animator is null || !door.lengths.ContainsKey("Locked") || door.state is not ("Idle" or "Locked")) return;
        Play(door, "Locked", Now);
        door.until = Now + seconds;
    }

    /// <summary>Two padlocks on each closed door while the kit has them; an opened door's locks unlock and go.</summary>
    public void AnimateDoorLocks()
    {
        if (!HasDoorLock || structure is null || !Node.Alive(structure)) return;
        var closed = S.closedDoors;
        closedNow.Clear();
        foreach (var d in doors)
        {
            if (d.doorKey is not { } key || !closed.Contains(key)) continue;
            closedNow.Add(key);
            if (doorLocks.TryGetValue(key, out var have) && Node.Alive(have)) continue;
            var node = structure.CreateChild("Door lock " + key);
            for (int s = -1; s <= 1; s += 2)
            {
                var rec = new KitAnim();
                Piece(node, "Prop_DoorLock", d.at + new Vector3(s * DoorHalfThickness, 0.75f, -0.4f), rec, s < 0 ? -90 : 90);
                if (rec.lengths.ContainsKey("Lock")) Play(rec, "Lock", Now);
            }
            doorLocks[key] = node;
        }
        breakdownScratch.Clear();
        foreach (var (key, _) in doorLocks)
            if (!closedNow.Contains(key)) breakdownScratch.Add(key);
        foreach (var key in breakdownScratch)
        {
            doorLocks.Remove(key, out var node);
            if (!Node.Alive(node) || node!.DestroyPending) continue;
            bool played = false;
            foreach (var a in node.GetComponentsBelow<Animator>(false))
                if (a.IsLive && a.HasClip("Unlock")) { a.Play("Unlock"); played = true; }
            if (played) doomed.Add((node, Now + UnlockSeconds));
            else node.Destroy();
        }
    }
}
