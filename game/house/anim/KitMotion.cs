using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Between rebuilds: room doors and lift shaft doors open and close around cats, portals flash when a cat comes
// near, and the garden gate swings open for visitors.
public sealed partial class HouseView
{
    /// <summary>How long after the last sighting a door starts to close.</summary>
    public const float DoorLinger = 0.8f;
    /// <summary>How long a pass through a door keeps it wanted open.</summary>
    public const float PassHold = 0.7f;

    /// <summary>How far the gate is open now, 0 (shut) to 1 (open).</summary>
    public float GateOpen => gateOpen;
    private float gateOpen;

    private bool CatNear(Vector3 at, float rx, float ry, float rz) => Crowd is { } c && c.AnyCatNear(at, rx, ry, rz);

    /// <summary>Starts a clip the record's piece has from its beginning, and notes when it ends.</summary>
    public static void Play(KitAnim rec, string clip, float now)
    {
        if (rec.animator is null || !rec.lengths.TryGetValue(clip, out float len)) return;
        rec.animator.Play(clip);
        rec.state = clip;
        rec.until = now + len;
    }

    /// <summary>
    /// The open and close cycle of doors, shaft doors and safes: Idle → Open → Opened → Close → Idle, opening
    /// while something was near in the last 0.8 s, closing once nothing was; "Locked" goes back to Idle.
    /// </summary>
    public static void StepDoor(KitAnim rec, bool near, float now)
    {
        if (rec.animator is null) return;
        if (near) rec.lastNear = now;
        if (now < rec.until) return;
        if (now - rec.lastNear < DoorLinger)
        {
            if (rec.state is "Idle" or "Close") { Play(rec, "Open", now); return; }
        }
        else if (rec.state is "Opened" or "Open") { Play(rec, "Close", now); return; }
        switch (rec.state)
        {
            case "Open":
                rec.state = "Opened";
                rec.animator.Play("Opened");
                break;
            case "Close":
                rec.state = "Idle";
                rec.animator.Play("Idle");
                break;
            case "Locked":
                rec.state = "Idle";
                rec.animator.CrossFade("Idle", 0.15f);
                break;
        }
    }

    private void AnimateKit()
    {
        if (!Started || !Game.HasBackend) return;
        float t = (float)Time.Time;
        var closed = S.closedDoors;
        foreach (var d in doors)
        {
            bool near = d.doorKey is null || !closed.Contains(d.doorKey)
                ? t - d.passAt < PassHold || (d.state != "Idle" && CatNear(d.at + new Vector3(0, 0.5f, 0), 1.6f, 1.3f, 1.4f))
                : false;
            StepDoor(d, near, t);
        }
        lifts.StepShaftDoors(layout, t);
        AnimateItems(t);
        foreach (var p in portalAnims)
        {
            if (p.animator is null || t < p.until) continue;
            // back to the slow turn once a flash has played
            if (p.animator.CurrentState == "Activate" && p.animator.NormalizedTime >= 1) p.animator.CrossFade("Idle", 0.3f);
            if (!CatNear(p.at + new Vector3(0, 0.5f, 0), 0.9f, 1.2f, 0.9f) || !p.lengths.TryGetValue("Activate", out float len)) continue;
            p.animator.Play("Activate");
            p.until = t + len + 1.5f;
        }
    }

    /// <summary>The garden gate: opens when a cat comes near it, in 2/3 s, easing in and out, to −100 degrees.</summary>
    private void AnimateGate()
    {
        if (gate is null || !Node.Alive(gate) || Crowd is null) return;
        bool near = CatNear(gate.Position + new Vector3(1, 0, 0), 1.6f, 1.5f, 1.6f);
        float step = 1.5f * Time.DeltaTime;
        gateOpen = near ? Math.Min(1, gateOpen + step) : Math.Max(0, gateOpen - step);
        float g = Math.Clamp(gateOpen, 0, 1), s = g * g * (3 - 2 * g);
        gate.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -100 * s * MathF.PI / 180) * gateShut;
    }
}
