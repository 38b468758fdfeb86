using System.Globalization;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Cached copies of shared materials for the looks that tint or retexture them.
public sealed partial class HouseView
{
    private readonly MaterialCache lookCopies = new();

    /// <summary>A cached copy of a shared material for a purpose, dressed once.</summary>
    public Material? LookCopy(Material? source, string purpose, Action<Material> dressing) =>
        source is null ? null : lookCopies.CopyOf(source, purpose, dressing);

    /// <summary>The copy of a material whose base map is the texture.</summary>
    public Material? TextureCopy(Material? source, Texture tex) =>
        LookCopy(source, "texture:" + StableHash.Of(tex.Name).ToString(CultureInfo.InvariantCulture) + ":" + tex.Name, m => m.Texture = tex);

    /// <summary>The copy of a material whose base colour is the tint.</summary>
    public Material? TintCopy(Material? source, ColorF c) =>
        LookCopy(source, string.Create(CultureInfo.InvariantCulture, $"tint:{c.R:R},{c.G:R},{c.B:R},{c.A:R}"), m => m.Color = c);
}
