namespace Tobrisca.Game;

/// <summary>The mafia set piece on the scene object "Mafia". Stand-in.</summary>
public sealed class MafiaView : GameView
{
}
