using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Outlines and lights up scene objects (the selected station, the selected cat, the item under a dragged cat)
/// through each renderer's own overrides, never through the shared materials. Requests are made anew every
/// frame with <see cref="Want"/>; one <see cref="Apply"/> per frame paints what is new or changed and puts back
/// what is no longer asked for, so a steady outline costs a map lookup and nothing else.
/// </summary>
public sealed class Highlight
{
    /// <summary>The outline of furniture and stations: warm amber.</summary>
    public static readonly ColorF Furniture = new(1, 0.82f, 0.15f, 1);
    /// <summary>The outline of cats and of the place a dragged cat would land: green.</summary>
    public static readonly ColorF Cat = new(0.35f, 0.95f, 0.35f, 1);

    /// <summary>The thinnest outline, in world units: about three pixels when a room fills the screen.</summary>
    public const float MinWidth = 0.045f;
    /// <summary>The rim's width on screen, in pixels, at every zoom.</summary>
    public const float RimPixels = 3;
    /// <summary>
    /// How far behind the object its shell is drawn (world units): deeper than eyes, whiskers and knobs stand
    /// out of the body, so the rim shows only past the silhouette and never over the face or the body.
    /// </summary>
    public const float RimSink = 0.12f;
    /// <summary>A material may ask for a wider outline through this float; the outline is 2.5 times it.</summary>
    public const string WidthProperty = "_OutlineWidth";

    // Backdrops and effects inside pieces (window sceneries, portal swirls, holograms, flashes, steam, smoke and
    // flames) are never outlined.
    private static readonly string[] Unlined = ["Background", "Vortex", "Holo", "Flash", "Steam", "Puff", "Smoke", "Flame"];

    private readonly Dictionary<Node, (ColorF colour, float glow)> shown = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Node, (ColorF colour, float glow)> wanted = new(ReferenceEqualityComparer.Instance);
    private readonly List<Node> scratch = [];
    // What a painted renderer had before, so unpainting gives it back exactly.
    private readonly Dictionary<MeshRenderer, (ColorF? outline, float width, float pixels, float sink, ColorF? emission)> before = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MeshRenderer> merged = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many objects are painted now.</summary>
    public int ShownCount => shown.Count;
    /// <summary>How many times an object was painted or unpainted (for checks).</summary>
    public int Paints { get; private set; }

    public bool IsShown(Node n) => shown.ContainsKey(n);

    /// <summary>Asks for an outline of the colour and an added emission of colour × glow this frame; the last request for an object wins.</summary>
    public void Want(Node? obj, ColorF colour, float glow)
    {
        if (obj is null || obj.IsDestroyed) return;
        wanted[obj] = (colour, glow);
    }

    /// <summary>Paints this frame's requests, unpaints what was not asked for again, and forgets the requests.</summary>
    public void Apply()
    {
        scratch.Clear();
        foreach (var (n, _) in shown)
            if (n.IsDestroyed || !wanted.ContainsKey(n)) scratch.Add(n);
        foreach (var n in scratch)
        {
            if (!n.IsDestroyed) Paint(n, null, 0);
            shown.Remove(n);
        }
        foreach (var (n, w) in wanted)
        {
            if (shown.TryGetValue(n, out var s) && Same(s.colour, w.colour) && MathF.Abs(s.glow - w.glow) < 1e-5f) continue;
            Paint(n, w.colour, w.glow);
            shown[n] = w;
        }
        wanted.Clear();
        if (before.Count > 0 && shown.Count == 0) before.Clear();
    }

    /// <summary>Paints one object with the colour, or without one gives every renderer under it its own look back.</summary>
    public void Paint(Node obj, ColorF? colour, float glow)
    {
        Paints++;
        // the parts a merged body draws through it: the merged body carries their one shell, a shell of each
        // part too would lie over the body
        merged.Clear();
        foreach (var skin in obj.GetComponentsBelow<SkinnedMeshRenderer>(includeInactive: true))
            if (skin.Merged && skin.Enabled)
                foreach (var part in skin.Sources)
                    if (part is not null) merged.Add(part);
        foreach (var r in obj.GetComponentsBelow<MeshRenderer>(includeInactive: true))
        {
            if (Skipped(r.Node.Name) || !CanOutline(r.Material)) continue;
            if (colour is { } c)
            {
                if (!before.TryGetValue(r, out var old))
                {
                    old = (r.OutlineColor, r.OutlineWidth, r.OutlinePixels, r.OutlineSink, r.EmissionOverride);
                    before[r] = old;
                }
                var m = r.Material!;
                r.OutlineColor = merged.Contains(r) ? old.outline : c;
                r.OutlineWidth = Width(r, m);
                r.OutlinePixels = RimPixels;
                r.OutlineSink = RimSink;
                r.EmissionOverride = merged.Contains(r) ? old.emission : (old.emission ?? m.Emission) + c * glow;
            }
            else if (before.Remove(r, out var old))
            {
                r.OutlineColor = old.outline;
                r.OutlineWidth = old.width;
                r.OutlinePixels = old.pixels;
                r.OutlineSink = old.sink;
                r.EmissionOverride = old.emission;
            }
        }
        merged.Clear();
    }

    /// <summary>
    /// Glass, ghosts, scaffolding and other see-through materials, and the sky, take no outline: a shell behind
    /// glass would draw a solid rim around nothing.
    /// </summary>
    public static bool CanOutline(Material? m) => m is { Transparent: false } && m.Shading != ShadingModel.Sky;

    private static bool Skipped(string name)
    {
        foreach (var p in Unlined)
            if (name.StartsWith(p, StringComparison.Ordinal)) return true;
        return false;
    }

    private static bool Same(ColorF a, ColorF b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    // The shell grows along the mesh normals in the renderer's own space, so the width is divided by the node's
    // largest scale: a box scaled up keeps a rim of the same size in the world, and a flat one never gets a rim
    // wider than itself along its long sides.
    private static float Width(MeshRenderer r, Material m)
    {
        float world = MathF.Max(MinWidth, 2.5f * m.GetFloat(WidthProperty, 0));
        var s = r.Node.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return scale > 1e-4f ? world / scale : world;
    }
}
