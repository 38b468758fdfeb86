using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The mafia set piece on the scene object "Mafia". Placeholder: holds the bootstrap.</summary>
public sealed class MafiaView : Component
{
    public GameBootstrap? game;
}
