using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The pack-opening set piece. Placeholder: keeps the bootstrap; never runs.</summary>
public sealed class PackOpening : Component
{
    public GameBootstrap? game;
    /// <summary>True while the pack scene plays (world input is blocked then).</summary>
    public bool running;

    public void Init(GameBootstrap bootstrap) => game = bootstrap;
}
