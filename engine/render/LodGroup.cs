namespace Tobrisca.Engine;

/// <summary>One detail level of a <see cref="LodGroup"/>: the renderers that draw the object at that level.</summary>
public sealed class LodLevel(IReadOnlyList<MeshRenderer> renderers)
{
    public IReadOnlyList<MeshRenderer> Renderers { get; internal set; } = renderers;
    internal bool Built { get; set; } = true;
}

/// <summary>
/// The detail levels of one object, full detail first, switched by how tall the object stands on the main
/// camera's screen: level i draws while the object is shorter than the first i thresholds of
/// <see cref="ScreenHeights"/> and not shorter than the next. The other levels are kept out of the frame. A lower level may be
/// made only when it is first wanted (<see cref="SetLevels(int, Func{int, IReadOnlyList{MeshRenderer}})"/>).
/// An object on a layer the main camera does not draw (an off-screen stage) draws its most detailed level.
/// </summary>
public sealed class LodGroup : Component
{
    private LodLevel[] levels = [];
    private Func<int, IReadOnlyList<MeshRenderer>>? build;
    private int current = -1;

    public IReadOnlyList<LodLevel> Levels => levels;

    /// <summary>
    /// The screen heights (fractions of the screen's height, falling) below which each lower level takes over:
    /// entry 0 ends level 0, entry 1 ends level 1.
    /// </summary>
    public float[] ScreenHeights { get; set; } = [0.12f, 0.075f];

    /// <summary>How far past a threshold the object must go before the level changes back (no flicker on the edge).</summary>
    public float Hysteresis { get; set; } = 0.1f;

    /// <summary>A level drawn whatever the size (0: the most detailed level), or none to switch by size.</summary>
    public int? ForcedLevel { get; set; }

    /// <summary>
    /// The finest level the object may draw however big it stands (0: any); an object among hundreds of its kind
    /// keeps a coarser body close up, so a crowd never holds hundreds of full-detail meshes.
    /// </summary>
    public int FinestLevel
    {
        get => finest;
        set
        {
            finest = Math.Max(0, value);
            if (current < 0 || current >= finest || ForcedLevel is not null) return;
            // drawing a finer level now would hand its meshes to the renderer: nothing draws until the frame's end
            foreach (var r in levels[current].Renderers) if (!r.IsDestroyed) r.LevelHidden = true;
            current = Pending;
        }
    }
    private int finest;

    /// <summary>The level drawn now (−1 before the first choice or while the chosen one is being made).</summary>
    public int CurrentLevel => Math.Max(current, -1);

    /// <summary>Replaces the levels: one list of renderers per level, full detail first.</summary>
    public void SetLevels(params IReadOnlyList<MeshRenderer>[] renderers)
    {
        Show(-1);
        build = null;
        levels = [.. renderers.Select(r => new LodLevel([.. r]))];
        current = -1;
    }

    /// <summary>
    /// Replaces the levels: the full detail's renderers, and <paramref name="count"/> − 1 lower levels made by
    /// <paramref name="make"/> (given the level) the first time each is wanted.
    /// </summary>
    public void SetLevels(int count, IReadOnlyList<MeshRenderer> full, Func<int, IReadOnlyList<MeshRenderer>> make)
    {
        bool shownBefore = current >= 0;
        Show(-1);
        build = make;
        levels = new LodLevel[Math.Max(1, count)];
        levels[0] = new LodLevel([.. full]);
        for (int i = 1; i < levels.Length; i++) levels[i] = new LodLevel([]) { Built = false };
        current = -1;
        if (ForcedLevel is null && ScreenHeights.Length == 0) return;
        // the level is chosen now, so a far object never hands its full body to the renderer; one seen for the first
        // time makes its lower level at the frame's end and draws nothing until then (made in a burst, a crowd
        // would stall), one made again (re-dressed) makes it at once, so it never blinks
        int want = Math.Clamp(ForcedLevel ?? Choose(), 0, levels.Length - 1);
        if (want == 0 || shownBefore) { Show(want); return; }
        foreach (var r in levels[0].Renderers) r.LevelHidden = true;
        current = Pending;
    }

    /// <summary>
    /// Makes now every lower level not made yet, from the finest one allowed, each kept hidden until chosen: for an
    /// object built while the house loads, so the first time it shrinks makes nothing in a frame.
    /// </summary>
    public void BuildLevels()
    {
        for (int i = Math.Max(1, finest); i < levels.Length; i++)
        {
            if (!Make(i)) continue;
            foreach (var r in levels[i].Renderers) if (!r.IsDestroyed) r.LevelHidden = i != current;
        }
    }

    // makes a lower level not made yet; false when it was made already
    private bool Make(int level)
    {
        if (levels[level].Built) return false;
        levels[level].Built = true;
        levels[level].Renderers = build is null ? [] : [.. build(level)];
        return true;
    }

    // the level to draw is chosen but not made yet
    private const int Pending = -2;

    /// <summary>The level for a screen height, coming from level <paramref name="from"/> (−1: none yet).</summary>
    public static int LevelFor(float screenHeight, IReadOnlyList<float> thresholds, int levelCount, int from, float hysteresis)
    {
        int level = 0;
        for (int i = 0; i < thresholds.Count && i + 1 < levelCount; i++)
        {
            float t = thresholds[i];
            // moving to finer detail needs the object a little taller than the threshold, to coarser a little shorter
            if (from >= 0) t *= from > i ? 1 + hysteresis : 1 - hysteresis;
            if (screenHeight < t) level = i + 1;
            else break;
        }
        return level;
    }

    /// <summary>How tall the full level stands on the camera's screen, as a fraction of its height.</summary>
    public float ScreenHeight(Camera camera)
    {
        if (levels.Length == 0) return 1;
        var (min, max) = (new System.Numerics.Vector3(float.MaxValue), new System.Numerics.Vector3(float.MinValue));
        bool any = false;
        var full = levels[0].Renderers;
        for (int i = 0; i < full.Count; i++)
        {
            var r = full[i];
            if (r.IsDestroyed || r.Mesh is null) continue;
            var b = r.WorldBounds;
            min = System.Numerics.Vector3.Min(min, b.min);
            max = System.Numerics.Vector3.Max(max, b.max);
            any = true;
        }
        if (!any) return 1;
        var size = max - min;
        float height = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        float dist = System.Numerics.Vector3.Distance(camera.Node.Position, (min + max) * 0.5f);
        float view = 2 * MathF.Max(dist, camera.Near) * MathF.Tan(camera.FieldOfView * MathF.PI / 360);
        return view > 0 ? height / view : 1;
    }

    protected internal override void OnAfterFrame()
    {
        // without thresholds the group only names the levels: what draws is each renderer's own state
        if (levels.Length == 0 || (ForcedLevel is null && ScreenHeights.Length == 0)) return;
        int want = ForcedLevel ?? Choose();
        Show(Math.Clamp(want, 0, levels.Length - 1));
    }

    private int Choose()
    {
        var cam = Scene.MainCamera;
        if (cam is null || cam.IsDestroyed || !cam.DrawsLayer(Node.Layer)) return 0;
        return Math.Max(FinestLevel, LevelFor(ScreenHeight(cam), ScreenHeights, levels.Length, current, Hysteresis));
    }

    /// <summary>Draws level <paramref name="level"/> only (−1: every level shows, as before the group).</summary>
    private void Show(int level)
    {
        if (level > 0) Make(level);
        // a level with nothing to draw falls back to the finer one
        while (level > 0 && levels[level].Renderers.Count == 0) level--;
        if (level != current)
        {
            // by index, as below: a switch while the camera moves makes nothing either
            for (int i = 0; i < levels.Length; i++)
            {
                var rs = levels[i].Renderers;
                for (int k = 0; k < rs.Count; k++)
                    if (!rs[k].IsDestroyed) rs[k].LevelHidden = level >= 0 && i != level;
            }
            current = level;
        }
        if (level <= 0) return;
        // every frame: by index, since the list's enumerator through its interface is boxed
        var shown = levels[level].Renderers;
        for (int i = 0; i < shown.Count; i++)
            if (shown[i] is SkinnedMeshRenderer { LevelOf: { IsDestroyed: false } full } s) s.MirrorOverrides(full);
    }

    protected internal override void OnDestroyed() => Show(-1);
}
