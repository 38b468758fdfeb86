namespace Tobrisca.Game;

/// <summary>The new look's day cycle. Stand-in: runs no cycle.</summary>
public sealed class DayCycle : GameView
{
}
