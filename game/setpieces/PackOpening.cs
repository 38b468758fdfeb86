namespace Tobrisca.Game;

/// <summary>The pack-opening set piece. Stand-in: never runs.</summary>
public sealed class PackOpening : GameView
{
    /// <summary>True while the pack scene plays (world input is blocked then).</summary>
    public bool running;
}
