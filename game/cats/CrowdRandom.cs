namespace Tobrisca.Game;

/// <summary>
/// The crowd's presentation randomness, drawn from the views' own source and never from the rules' one. An
/// integer range includes its minimum and excludes its maximum; a float range includes both ends. Tests replace
/// it with a scripted one to choose each draw.
/// </summary>
public class CrowdRandom(Random source)
{
    private const int FloatSteps = 1 << 24;

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public virtual int Range(int min, int max) => max <= min ? min : source.Next(min, max);

    /// <summary>A float in [min, max], both ends reachable.</summary>
    public virtual float Range(float min, float max) => min + (max - min) * (source.Next(FloatSteps + 1) / (float)FloatSteps);

    /// <summary>A roll: a float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
