using System.Numerics;

namespace Tobrisca.Game;

/// <summary>The phases of the pack-opening scene.</summary>
public enum PackPhase { Idle, Cut }

/// <summary>The pack-opening set piece. Stand-in: never runs; it keeps the demo runner's hooks.</summary>
public sealed class PackOpening : GameView
{
    /// <summary>True while the pack scene plays (world input is blocked then).</summary>
    public bool running;

    /// <summary>The scene's phase; the demo runner waits for <see cref="PackPhase.Cut"/> before it strokes.</summary>
    public PackPhase Current { get; internal set; } = PackPhase.Idle;

    /// <summary>The cut line's two ends in screen pixels, origin bottom left.</summary>
    public (Vector2 a, Vector2 b) DemoCutLine { get; internal set; }

    /// <summary>While set, the scene takes this point (screen pixels, origin bottom left) as the pointer.</summary>
    public Vector2? DemoMouse;
}
