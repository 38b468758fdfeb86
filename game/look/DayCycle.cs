using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The new look's day cycle. Placeholder: holds its bootstrap and runs no cycle.</summary>
public sealed class DayCycle : Component
{
    public GameBootstrap? game;

    public void Init(GameBootstrap bootstrap, string[] args) => game = bootstrap;
}
