using System.Globalization;
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Copies of shared materials for the looks that tint or retexture them. Instances of a model share their
/// materials, so a piece that must look different gets a copy made for that purpose; copies are kept for the run,
/// so a hundred portals of one colour share one copy.
/// </summary>
public sealed class LookCopies
{
    private readonly Dictionary<(Material source, string purpose), Material> lookCopies = [];
    private readonly Dictionary<Material, ColorF> lookEmission = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, int> textureIds = new(ReferenceEqualityComparer.Instance);

    public LookCopies() => Emission = new(lookEmission);

    /// <summary>The authored emission of every material copied so far (and of its copies), before any dimming.</summary>
    public MapView<Material, ColorF> Emission { get; }

    /// <summary>Puts the rule's replacement in the renderer when it differs from what it has.</summary>
    public static void UseCopies(MeshRenderer r, Func<Material, Material?> rule)
    {
        if (r.Material is not { } m) return;
        var next = rule(m);
        if (next is not null && !ReferenceEquals(next, m)) r.Material = next;
    }

    /// <summary>
    /// The copy of a material for a purpose, made once and dressed once. A copy is entered under its source and
    /// under itself, so asking a copy for its own purpose answers the copy; it keeps the source's authored
    /// emission, whatever dimming the source carries now.
    /// </summary>
    public Material? LookCopy(Material? source, string purpose, Action<Material>? dressing)
    {
        if (source is null) return null;
        if (lookCopies.TryGetValue((source, purpose), out var hit)) return hit;
        var copy = source.Copy(source.Name);
        var e = lookEmission.TryGetValue(source, out var authored) ? authored : source.Emission;
        lookEmission[copy] = e;
        copy.Emission = e;
        dressing?.Invoke(copy);
        lookCopies[(source, purpose)] = copy;
        lookCopies[(copy, purpose)] = copy;
        return copy;
    }

    /// <summary>The copy of a material whose base map is the texture.</summary>
    public Material? TextureCopy(Material? source, Texture tex)
    {
        if (!textureIds.TryGetValue(tex, out int id)) textureIds[tex] = id = textureIds.Count + 1;
        return LookCopy(source, "texture:" + id.ToString(CultureInfo.InvariantCulture), m => m.Texture = tex);
    }

    /// <summary>The copy of a material whose base colour is the tint.</summary>
    public Material? TintCopy(Material? source, ColorF c) =>
        LookCopy(source, TintPurpose(c), m => m.Color = c);

    public static string TintPurpose(ColorF c) => string.Create(CultureInfo.InvariantCulture, $"tint:{c.R:R},{c.G:R},{c.B:R},{c.A:R}");

    // ---------------------------------------------------------------- tiling into the mesh

    private readonly Dictionary<string, Material> untiled = new(StringComparer.Ordinal);
    private readonly Dictionary<Material, Material> untiledOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Mesh mesh, Vector2 tiling), Mesh> tiledMeshes = [];

    /// <summary>
    /// Wallpaper and floor materials repeat per size, one material per size, so a wall cut round windows would
    /// cost a draw per piece. Before a room's merge each such part carries its tiling in its own UVs and takes
    /// the pattern's one untiled material: the room's walls of one paper merge into one draw.
    /// </summary>
    public void TileIntoMeshes(Node root)
    {
        foreach (var r in root.GetComponentsBelow<MeshRenderer>(false))
        {
            if (r is SkinnedMeshRenderer || r.Batched || r.Mesh is not { } mesh || r.Material is not { } m) continue;
            if (!m.Name.StartsWith("Pared ", StringComparison.Ordinal) && !m.Name.StartsWith("Suelo ", StringComparison.Ordinal)) continue;
            var one = Untiled(m);
            if (m.Tiling != Vector2.One && !tiledMeshes.TryGetValue((mesh, m.Tiling), out var tiled))
            {
                var uv = new Vector2[mesh.UVs.Length];
                for (int i = 0; i < uv.Length; i++) uv[i] = mesh.UVs[i] * m.Tiling;
                tiled = new Mesh
                {
                    Name = mesh.Name + " tiled", Positions = mesh.Positions, Normals = mesh.Normals, UVs = uv, Colors = mesh.Colors,
                    UV2 = mesh.UV2, Indices = mesh.Indices,
                };
                tiledMeshes[(mesh, m.Tiling)] = tiled;
            }
            else tiled = mesh;
            r.Mesh = tiled;
            r.Material = one;
        }
    }

    // The one material of everything a surface material has but its tiling.
    private Material Untiled(Material m)
    {
        if (untiledOf.TryGetValue(m, out var one)) return one;
        var key = new System.Text.StringBuilder(m.Name[..6]).Append(m.Shading).Append('|').Append(m.Color).Append('|')
            .Append(m.Texture?.Name).Append('|').Append(m.Offset).Append('|').Append(m.Emission).Append('|').Append(m.Transparent).Append('|')
            .Append(m.RenderQueue).Append('|').Append(m.Smoothness).Append('|').Append(m.DoubleSided);
        string k = key.ToString();
        if (!untiled.TryGetValue(k, out one))
        {
            one = m.Copy(m.Name[..6] + (m.Texture?.Name ?? "") + " " + m.Color.ToHexRgb());
            one.Tiling = Vector2.One;
            untiled[k] = one;
        }
        untiledOf[m] = one;
        return one;
    }
}
