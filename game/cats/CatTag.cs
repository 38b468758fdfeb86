using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>Pick tag on a cat's collider, added by the crowd with the cat's agent.</summary>
public sealed class CatTag : MarkerComponent
{
    public string? catId;
}
