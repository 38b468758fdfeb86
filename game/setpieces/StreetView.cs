using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The street on the scene object "Street". Placeholder: holds the bootstrap.</summary>
public sealed class StreetView : Component
{
    public GameBootstrap? game;
}
