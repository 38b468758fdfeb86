using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Cached copies of shared materials for the looks that tint or retexture them.
public sealed partial class HouseView
{
    private static readonly MaterialCache lookCopies = new();

    /// <summary>A cached copy of a shared material for a purpose, dressed once.</summary>
    public static Material? LookCopy(Material? source, string purpose, Action<Material> dressing) =>
        source is null ? null : CopyLocked(source, purpose, dressing);

    private static Material CopyLocked(Material source, string purpose, Action<Material> dressing)
    {
        lock (Palette.Gate) return lookCopies.CopyOf(source, purpose, dressing);
    }

    /// <summary>The copy of a material whose base map is the texture.</summary>
    public static Material? TextureCopy(Material? source, Texture tex) =>
        LookCopy(source, "texture:" + StableHash.Of(tex.Name).ToString(CultureInfo.InvariantCulture) + ":" + tex.Name, m => m.Texture = tex);

    /// <summary>The copy of a material whose base colour is the tint.</summary>
    public static Material? TintCopy(Material? source, ColorF c) =>
        LookCopy(source, string.Create(CultureInfo.InvariantCulture, $"tint:{c.R:R},{c.G:R},{c.B:R},{c.A:R}"), m => m.Color = c);
    // The portal's glow face shines a little on its own so a pair reads from afar.
    private static Material GlowMaterial(ColorF c)
    {
        lock (Palette.Gate) return GlowMaterialLocked(c);
    }

    private static Material GlowMaterialLocked(ColorF c)
    {
        if (glowMaterials.TryGetValue(c, out var m)) return m;
        m = Palette.Solid(c).Copy("Brillo " + c.ToHexRgb());
        m.Emission = new ColorF(c.R * 0.45f, c.G * 0.45f, c.B * 0.45f);
        glowMaterials[c] = m;
        return m;
    }
}
