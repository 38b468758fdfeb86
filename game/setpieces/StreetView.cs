namespace Tobrisca.Game;

/// <summary>The street on the scene object "Street". Stand-in.</summary>
public sealed class StreetView : GameView
{
}
