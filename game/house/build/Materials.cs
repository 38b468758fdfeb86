using System.Globalization;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Copies of shared materials for the looks that tint or retexture them. Instances of a model share their
// materials, so a piece that must look different gets a copy made for that purpose; copies are kept for the run,
// so a hundred portals of one colour share one copy.
public sealed partial class HouseView
{
    private readonly Dictionary<(Material source, string purpose), Material> lookCopies = [];
    /// <summary>The authored emission of every material copied so far (and of its copies), before any dimming.</summary>
    public readonly Dictionary<Material, ColorF> lookEmission = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, int> textureIds = new(ReferenceEqualityComparer.Instance);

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
}
