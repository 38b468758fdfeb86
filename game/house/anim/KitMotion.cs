using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Between rebuilds: room doors open and close around cats and swing away from the walker passing them, and
/// portals flash when a cat comes near.
/// </summary>
public sealed class DoorMotion
{
    /// <summary>How long a pass through a door keeps it wanted open.</summary>
    public const float PassHold = 0.7f;

    private readonly HouseView house;

    public DoorMotion(HouseView house) => this.house = house;

    private bool CatNear(Vector3 at, float rx, float ry, float rz) => house.Crowd is { } c && c.AnyCatNear(at, rx, ry, rz);

    public void StepDoors(HouseLayout layout, float t)
    {
        var closed = house.S.closedDoors;
        foreach (var d in layout.Doors)
        {
            bool near = d.doorKey is null || !closed.Contains(d.doorKey)
                ? t - d.passAt < PassHold || (d.state != "Idle" && CatNear(d.at + new Vector3(0, 0.5f, 0), 1.6f, 1.3f, 1.4f))
                : false;
            KitClips.StepDoor(d, near, t);
        }
    }

    public void StepPortals(HouseLayout layout, float t)
    {
        foreach (var p in layout.PortalAnims)
        {
            if (p.animator is null || t < p.until) continue;
            // back to the slow turn once a flash has played
            if (p.animator.CurrentState == "Activate" && p.animator.NormalizedTime >= 1) p.animator.CrossFade("Idle", 0.3f);
            if (!CatNear(p.at + new Vector3(0, 0.5f, 0), 0.9f, 1.2f, 0.9f) || !p.lengths.TryGetValue("Activate", out float len)) continue;
            p.animator.Play("Activate");
            p.until = t + len + 1.5f;
        }
    }

    /// <summary>The locked doors and where their lock markers go, 2.3 above the door's floor; read as it is walked.</summary>
    public IEnumerable<(string key, Vector3 at)> ClosedDoors(HouseLayout layout)
    {
        foreach (var d in layout.Doors)
            if (d.doorKey is { } k && house.S.closedDoors.Contains(k)) yield return (k, d.at + new Vector3(0, 2.3f, 0));
    }

    /// <summary>
    /// Whether a step from one point to another passes a door: the nearest animated door between the two x, at
    /// the walker's level and near in depth. An idle door turns its swing away from the walker and counts as
    /// opened by this pass; a door already moving keeps the swing it has.
    /// </summary>
    public (bool found, Vector3 door, float swing, bool opened) PassDoor(HouseLayout layout, Vector3 from, Vector3 to)
    {
        HouseView.KitAnim? best = null;
        float bestC = float.MaxValue;
        foreach (var d in layout.Doors)
        {
            if (d.animator is null) continue;
            if ((from.X - d.at.X) * (to.X - d.at.X) > 0) continue;
            if (MathF.Abs(from.Y - 0.5f - d.at.Y) > 0.6f) continue;
            float c = MathF.Abs((from.Z + to.Z) / 2 - d.at.Z);
            if (c > 1.2f || c >= bestC) continue;
            best = d; bestC = c;
        }
        if (best is null) return (false, Vector3.Zero, 1, false);
        bool opened = false;
        if (best.state == "Idle")
        {
            best.mirror = from.X < to.X ? 1 : -1;
            if (best.holder is { } h && Node.Alive(h))
            {
                var s = h.LocalScale;
                h.LocalScale = new Vector3(MathF.Abs(s.X) * best.mirror, s.Y, s.Z);
            }
            opened = true;
        }
        best.passAt = (float)house.Time.Time;
        return (true, best.at, best.mirror, opened);
    }
}
