namespace Tobrisca.Engine;

/// <summary>One detail level of a <see cref="LodGroup"/>: the renderers that draw the object at that level.</summary>
public sealed class LodLevel(IReadOnlyList<MeshRenderer> renderers)
{
    public IReadOnlyList<MeshRenderer> Renderers { get; } = renderers;
}

/// <summary>
/// The detail levels of one object, full detail first. Which level is drawn is each level's renderers' own state
/// (on, live, in view); the group tells checks and counts which renderers belong to which level.
/// </summary>
public sealed class LodGroup : Component
{
    private LodLevel[] levels = [];

    public IReadOnlyList<LodLevel> Levels => levels;

    /// <summary>Replaces the levels: one list of renderers per level, full detail first.</summary>
    public void SetLevels(params IReadOnlyList<MeshRenderer>[] renderers) =>
        levels = [.. renderers.Select(r => new LodLevel([.. r]))];
}
