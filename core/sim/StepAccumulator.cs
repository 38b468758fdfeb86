namespace Tobrisca.Core;

/// <summary>
/// Cuts play's game time into whole steps of one fixed length and carries the remainder from frame to frame,
/// so the house comes out the same at any frame rate and time scale: only the number of steps depends on the
/// time played, never on how it was cut into frames.
/// </summary>
public sealed class StepAccumulator
{
    /// <summary>
    /// One game second: at ×1 a step a second (timers count whole seconds), at ×60 one a 60 fps frame,
    /// at ×600 ten a frame.
    /// </summary>
    public const double StepSeconds = 1;
    public const double StepHours = StepSeconds / 3600;

    /// <summary>Most steps one frame runs: a stalled frame at a huge speed must not freeze the game.</summary>
    public const int MaxStepsPerFrame = 3600;

    // Frame times come in single precision: thirty frames of 1/30 s may sum a hair under a second.
    const double Slack = 1e-6;

    private double pending;

    /// <summary>Game seconds added and not yet stepped (may dip a hair below 0 after a step taken on the slack).</summary>
    public double PendingSeconds => pending;

    /// <summary>Adds a frame's game seconds and returns how many whole steps are due now.</summary>
    public int Add(double gameSeconds)
    {
        if (!(gameSeconds > 0) || !double.IsFinite(gameSeconds)) return 0;
        pending = Math.Min(pending + gameSeconds, MaxStepsPerFrame * StepSeconds);
        if (pending < StepSeconds - Slack) return 0;
        int steps = (int)Math.Floor((pending + Slack) / StepSeconds);
        pending -= steps * StepSeconds;
        return steps;
    }

    /// <summary>Hands back steps that were due but not run (the game paused or a menu opened between them).</summary>
    public void Return(int steps)
    {
        if (steps > 0) pending = Math.Min(pending + steps * StepSeconds, MaxStepsPerFrame * StepSeconds);
    }

    /// <summary>Forgets the time not yet stepped.</summary>
    public void Clear() => pending = 0;
}
