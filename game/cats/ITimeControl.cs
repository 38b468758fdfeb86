namespace Tobrisca.Game;

/// <summary>
/// The game's pause and speed, for the few pieces that turn them (the debug window's speed buttons, the guide's
/// fast-forwarded waits) or follow them (the crowd's demo pace). The main loop's clock implements it.
/// </summary>
public interface ITimeControl
{
    /// <summary>No tick while set.</summary>
    bool Paused { get; set; }
    /// <summary>One real second advances TimeScale / 3600 game hours.</summary>
    float TimeScale { get; set; }
}
