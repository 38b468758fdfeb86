using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The garden gate: opens when a cat comes near it, in 2/3 s, easing in and out, to −100 degrees.</summary>
public sealed class GateMotion
{
    private readonly HouseView house;
    private Node? gate;
    private Quaternion shut = Quaternion.Identity;
    private float open;

    public GateMotion(HouseView house) => this.house = house;

    /// <summary>The gate's leaf, when the street has one.</summary>
    public Node? Leaf => gate;

    /// <summary>How far the gate is open now, 0 (shut) to 1 (open).</summary>
    public float Open => open;

    /// <summary>The street's gate, shut as it was placed.</summary>
    public void Hang(Node leaf, Quaternion shutRotation)
    {
        gate = leaf;
        shut = shutRotation;
    }

    public void Step()
    {
        if (gate is null || !Node.Alive(gate) || house.Crowd is not { } crowd) return;
        bool near = crowd.AnyCatNear(gate.Position + new Vector3(1, 0, 0), 1.6f, 1.5f, 1.6f);
        float step = 1.5f * house.Time.DeltaTime;
        open = near ? Math.Min(1, open + step) : Math.Max(0, open - step);
        float g = Math.Clamp(open, 0, 1), s = g * g * (3 - 2 * g);
        gate.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -100 * s * MathF.PI / 180) * shut;
    }
}
