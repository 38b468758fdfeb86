using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The shared colours and material factory of the house, the crowd and the set pieces. The colours are constants;
/// the factory is one object per run (on the context), whose caches make equal colours, walls and floors share
/// one material and let a rebuild make no new ones. Authored base materials and textures in the assets win over
/// the code-built ones.
/// </summary>
public sealed class Palette(SceneLook look, Assets? assets = null)
{
    public static readonly ColorF Sky = Hex("#bcd7ea");
    public static readonly ColorF Grass = Hex("#7fae5b");
    public static readonly ColorF Earth = Hex("#6b4f3a");
    public static readonly ColorF EarthDark = Hex("#4a3628");
    public static readonly ColorF Ruin = Hex("#8f8d88");
    public static readonly ColorF RuinDark = Hex("#6f6d68");
    public static readonly ColorF Floor = Hex("#b9a58a");
    public static readonly ColorF Slab = Hex("#7c6f62");
    public static readonly ColorF Outline = Hex("#2b2b2b");
    public static readonly ColorF Stair = Hex("#5d5149");
    public static readonly ColorF Cabin = Hex("#c9d3dc");
    public static readonly ColorF Dirt = Hex("#4b3b22");
    public static readonly ColorF Idle = Hex("#f4f1ea");
    public static readonly ColorF Select = Hex("#ffd84a");
    public static readonly ColorF Ok = new(0.2f, 0.9f, 0.3f, 0.45f);
    public static readonly ColorF Bad = new(0.95f, 0.2f, 0.2f, 0.45f);

    /// <summary>The floor styles offered to the player, in this order.</summary>
    public static readonly IReadOnlyList<string> FloorStyles = ["wood", "herringbone", "checker", "terracotta", "stone", "carpet"];

    private readonly Dictionary<ColorF, Material> solids = [];
    private readonly Dictionary<ColorF, Material> glows = [];
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> patterns = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> walls = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> floors = new(StringComparer.Ordinal);
    private Material? glass, scaffold, ghost, lit, litRich, ghostBase;
    private readonly Dictionary<string, Mesh> shapes = new(StringComparer.Ordinal);
    private Mesh? cube, cylinder;
    private Material? puff;

    private bool Classic => look.Classic;

    /// <summary>The soft smoke material every puff and dust burst of the run shares.</summary>
    public Material Puff => puff ??= Puffs.PuffMaterial();

    /// <summary>The shared unit cube every box is made of.</summary>
    public Mesh Cube => cube ??= MeshBuilder.Box();
    /// <summary>A unit cylinder (diameter 1, height 1, centred).</summary>
    public Mesh UnitCylinder => cylinder ??= MeshBuilder.Cylinder(0.5f, 1, 14);

    /// <summary>A code-built mesh of the run by name: made the first time it is asked for, shared after.</summary>
    public Mesh Shape(string name, Func<Mesh> make)
    {
        if (!shapes.TryGetValue(name, out var m)) shapes[name] = m = make();
        return m;
    }

    // ---------------------------------------------------------------- colours

    /// <summary>An HTML-style colour ("#" and 3, 4, 6 or 8 hex digits); magenta when it does not parse.</summary>
    public static ColorF Hex(string? text)
    {
        var magenta = new ColorF(1, 0, 1, 1);
        if (string.IsNullOrEmpty(text) || text[0] != '#') return magenta;
        var h = text.AsSpan(1);
        if (h.Length is 3 or 4)
        {
            Span<char> wide = stackalloc char[h.Length * 2];
            for (int i = 0; i < h.Length; i++) { wide[2 * i] = h[i]; wide[2 * i + 1] = h[i]; }
            return FromDigits(wide) ?? magenta;
        }
        return h.Length is 6 or 8 ? FromDigits(h) ?? magenta : magenta;
    }

    private static ColorF? FromDigits(ReadOnlySpan<char> h)
    {
        if (!uint.TryParse(h, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return null;
        if (h.Length == 6) v = (v << 8) | 0xff;
        return new ColorF(((v >> 24) & 0xff) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
    }

    public static ColorF ForProfession(Profession p) => p switch
    {
        Profession.Worker => Hex("#3d7bd9"),
        Profession.Builder => Hex("#e8892b"),
        Profession.Cook => Hex("#d63c3c"),
        Profession.Cleaner => Hex("#3fae4f"),
        _ => Hex("#8b4fc9"),
    };

    public static ColorF ForRarity(Rarity r) => r switch
    {
        Rarity.Common => Hex("#9a9a9a"),
        Rarity.Uncommon => Hex("#3fbf6a"),
        Rarity.Rare => Hex("#3a7bff"),
        _ => Hex("#ffb400"),
    };

    /// <summary>Each channel moved the fraction k toward white.</summary>
    public static ColorF TowardWhite(ColorF c, float k) =>
        new(c.R + (1 - c.R) * k, c.G + (1 - c.G) * k, c.B + (1 - c.B) * k, c.A + (1 - c.A) * k);

    // ---------------------------------------------------------------- base materials

    /// <summary>"Materials/GreyboxLit": the lit flat material every solid is copied from.</summary>
    public Material LitBase => lit ??= assets?.Load<Material>("Materials/GreyboxLit")
        ?? new Material { Name = "GreyboxLit", Shading = ShadingModel.Lit, Smoothness = 0.15f };

    /// <summary>"Materials/GreyboxLitRich": the lit material with surface maps (new look).</summary>
    public Material LitRichBase => litRich ??= assets?.Load<Material>("Materials/GreyboxLitRich") ?? LitBase;

    /// <summary>"Materials/GreyboxGhost": the transparent base.</summary>
    public Material GhostBase => ghostBase ??= assets?.Load<Material>("Materials/GreyboxGhost") ?? MakeGhost();

    private static Material MakeGhost() => new() { Name = "GreyboxGhost", Shading = ShadingModel.Lit, Transparent = true, DoubleSided = true };

    /// <summary>Registers the code-built base materials others look up by asset name, where nothing authored is there.</summary>
    public static void RegisterBases(Assets assets)
    {
        if (!assets.IsRegistered("Materials/GreyboxGhost")) assets.Register("Materials/GreyboxGhost", MakeGhost);
    }

    /// <summary>The cached flat lit material of the colour, named "Greybox RRGGBB".</summary>
    public Material Solid(ColorF colour)
    {
        if (solids.TryGetValue(colour, out var m)) return m;
        m = LitBase.Copy("Greybox " + colour.ToHexRgb());
        m.Color = colour;
        m.Transparent = colour.A < 0.999f;
        solids[colour] = m;
        return m;
    }

    /// <summary>The cached glow face of a portal: the solid colour shining a little on its own, so a pair reads from afar.</summary>
    public Material Glow(ColorF c)
    {
        if (glows.TryGetValue(c, out var m)) return m;
        m = Solid(c).Copy("Brillo " + c.ToHexRgb());
        m.Emission = new ColorF(c.R * 0.45f, c.G * 0.45f, c.B * 0.45f);
        glows[c] = m;
        return m;
    }

    public Material Glass() => glass ??= Tinted(GhostBase, "Cristal", new ColorF(0.65f, 0.85f, 1f, 0.22f));
    public Material Scaffold() => scaffold ??= Tinted(GhostBase, "Andamio", new ColorF(1f, 0.6f, 0.15f, 0.28f));
    public Material Ghost() => ghost ??= Tinted(GhostBase, "Fantasma", new ColorF(1, 1, 1, 0.45f));

    private static Material Tinted(Material source, string name, ColorF c)
    {
        var m = source.Copy(name);
        m.Color = c;
        m.Transparent = true;
        return m;
    }

    // ---------------------------------------------------------------- textures

    /// <summary>
    /// The texture at a resource path, or absent. The floor textures are drawn in code (there are no image files
    /// for them); a path that fails is remembered and not retried.
    /// </summary>
    public Texture? SurfaceTexture(string path)
    {
        if (textures.TryGetValue(path, out var t)) return t;
        t = assets?.Load<Texture>(path);
        const string floorPrefix = "Textures/Floors/floor_";
        if (t is null && path.StartsWith(floorPrefix, StringComparison.Ordinal))
            t = FloorTextures.Draw(path[floorPrefix.Length..]);
        textures[path] = t;
        return t;
    }

    /// <summary>A new material for a surface: the lit base, or the rich one in the new look when the maps exist.</summary>
    public Material SurfaceMaterial(string path, Texture? baseTexture, string name)
    {
        bool rich = !Classic && baseTexture is not null && SurfaceTexture(path + "_n") is not null;
        var m = (rich ? LitRichBase : LitBase).Copy(name);
        m.Floats["_Smoothness"] = m.Smoothness;
        return m;
    }

    /// <summary>Binds the normal, occlusion and smoothness maps where they exist (new look only).</summary>
    public void SurfaceMaps(Material m, string path, Texture? baseTexture)
    {
        if (Classic || baseTexture is null) return;
        var n = SurfaceTexture(path + "_n");
        if (n is null) return;
        m.SetFloat("_BumpScale", 1);
        m.SetFloat("_OcclusionStrength", 1);
        m.SetFloat("_Metallic", 0);
        m.SetFloat("_SmoothnessTextureChannel", 0);
        if (SurfaceTexture(path + "_ms") is not null) { m.Smoothness = 1; m.SetFloat("_Smoothness", 1); }
    }

    // ---------------------------------------------------------------- walls and floors

    /// <summary>The cached wallpaper material for a pattern, tint and tiling (repeats per world unit of wall).</summary>
    public Material Wall(string? pattern, ColorF tint, Vector2 tiling)
    {
        if (string.IsNullOrEmpty(pattern) || pattern == "plain") return Solid(tint);
        string path = "Textures/Walls/wall_" + pattern;
        var tex = SurfaceTexture(path);
        if (pattern is "pumpkins" or "snowflakes") tint = ColorF.White;
        else if (tex is not null)
        {
            float k = Classic ? 0.35f : 0.75f;
            tint = new ColorF(1 - k * (1 - tint.R), 1 - k * (1 - tint.G), 1 - k * (1 - tint.B), 1 - k * (1 - tint.A));
        }
        string key = pattern + tint.ToHexRgb() + Num(tiling.X) + "x" + Num(tiling.Y);
        if (walls.TryGetValue(key, out var m)) return m;
        m = SurfaceMaterial(path, tex, "Pared " + key);
        m.Color = tint;
        m.Texture = tex ?? Pattern(pattern);
        m.Tiling = tex is not null ? tiling / 1.5f : tiling;
        m.Smoothness = Classic ? 0.12f : 0.18f;
        m.SetFloat("_Smoothness", m.Smoothness);
        SurfaceMaps(m, path, tex);
        walls[key] = m;
        return m;
    }

    /// <summary>The texture that shows a pattern in the interface; absent for no pattern or "plain".</summary>
    public Texture? WallSwatch(string? pattern)
    {
        if (string.IsNullOrEmpty(pattern) || pattern == "plain") return null;
        return SurfaceTexture("Textures/Walls/wall_" + pattern) ?? Pattern(pattern);
    }

    public static string DefaultFloor(ModuleInstance room) => room.def == "lobby" ? "checker" : "wood";

    /// <summary>The cached floor material of a style for a floor of the given size.</summary>
    public Material FloorMaterial(string? style, Vector2 size)
    {
        // A room's floor text is kept as the player or a save gave it: one that names no floor is drawn as wood
        // (and never becomes a resource path or a cache entry of its own).
        if (style is null || !FloorStyles.Contains(style)) style = "wood";
        string key = style + Num(size.X) + "x" + Num(size.Y);
        if (floors.TryGetValue(key, out var m)) return m;
        string path = "Textures/Floors/floor_" + style;
        var tex = SurfaceTexture(path);
        m = SurfaceMaterial(path, tex, "Suelo " + key);
        m.Color = tex is not null ? ColorF.White : Floor;
        m.Texture = tex ?? Pattern("wood");
        m.Tiling = tex is not null ? size / 2.4f : size;
        m.Smoothness = style is "checker" or "stone" ? 0.32f : 0.18f;
        m.SetFloat("_Smoothness", m.Smoothness);
        SurfaceMaps(m, path, tex);
        floors[key] = m;
        return m;
    }

    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- boxes

    /// <summary>A unit cube scaled to the size at the local centre under the parent, with the colour's solid material.</summary>
    public Node Box(string name, Node parent, Vector3 centre, Vector3 size, ColorF colour, bool collider = false) =>
        Box(name, parent, centre, size, Solid(colour), collider);

    /// <summary>A unit cube scaled to the size at the local centre under the parent, with the given material.</summary>
    public Node Box(string name, Node parent, Vector3 centre, Vector3 size, Material material, bool collider = false)
    {
        var n = parent.CreateChild(name);
        n.LocalPosition = centre;
        n.LocalScale = size;
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = Cube;
        r.Material = material;
        if (collider) n.AddComponent<BoxCollider>();
        return n;
    }

    /// <summary>A unit cylinder scaled and placed like a box, without collider.</summary>
    public Node Cylinder(string name, Node parent, Vector3 centre, Vector3 scale, Material material)
    {
        var n = parent.CreateChild(name);
        n.LocalPosition = centre;
        n.LocalScale = scale;
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = UnitCylinder;
        r.Material = material;
        return n;
    }

    // ---------------------------------------------------------------- procedural wallpaper

    /// <summary>The cached 128 × 128 procedural wallpaper of a pattern (grey, coloured by the wall's tint).</summary>
    public Texture Pattern(string name)
    {
        if (patterns.TryGetValue(name, out var t)) return t;
        t = new Texture(128, 128, "Wallpaper " + name) { Repeat = true, Mipmaps = true, Filter = TextureFilter.Bilinear };
        var rng = new Random(unchecked((int)StableHash.Of(name)));
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
                t[x, y] = PatternPixel(name, x, y, rng);
        t.Apply();
        patterns[name] = t;
        return t;
    }

    private static ColorF Grey(float v) => new(v, v, v, 1);

    private static ColorF PatternPixel(string name, int x, int y, Random rng)
    {
        switch (name)
        {
            case "stripes": return Grey((x & 16) != 0 ? 0.82f : 1f);
            case "wood":
                return Grey(x % 32 < 2 ? 0.55f : 0.82f + 0.08f * MathF.Sin((x / 32) * 2.7f + y * 0.09f + (x % 32) * 0.35f));
            case "plaster":
                return Grey(Math.Min(1f, 0.94f + 0.06f * Noise.Smooth(x * 0.08f, y * 0.08f) + 0.03f * Noise.Smooth(x * 0.4f + 7, y * 0.4f)));
            case "panels":
            {
                int px = x % 64, py = y % 64;
                if (px < 3 || py < 3) return Grey(0.68f);
                return Grey(px is 8 or 56 || py is 8 or 56 ? 0.86f : 1f);
            }
            case "brick":
            {
                bool brick = y % 21 > 2 && (x + 32 * (y / 21)) % 64 > 2;
                float r = (float)rng.NextDouble();
                return Grey(brick ? 0.78f + 0.06f * r : 1f);
            }
            case "dots":
            {
                int dx = ((x + 16 * ((y / 32) % 2)) % 32) - 16, dy = (y % 32) - 16;
                return Grey(dx * dx + dy * dy < 36 ? 0.7f : 1f);
            }
            case "floral": return Grey(Floral(x, y));
            case "pumpkins":
            {
                int w = ((x + 32 * (y / 64)) % 64) - 32;
                float e = MathF.Pow((y % 64) - 30, 2) / 121f + w * w / 196f;
                ColorF c = e < 1 ? (Math.Abs(w) % 7 < 1.2f ? new ColorF(0.85f, 0.38f, 0.05f) : new ColorF(1, 0.55f, 0.1f))
                                 : new ColorF(0.23f, 0.13f, 0.31f);
                if (rng.NextDouble() < 0.002) c = new ColorF(1, 0.95f, 0.6f);
                else if (y % 64 >= 40 && y % 64 <= 44 && Math.Abs(w) < 2) c = new ColorF(0.25f, 0.6f, 0.2f);
                return c;
            }
            case "snowflakes":
            {
                int s = (y / 42) % 2 == 1 ? 21 : 0;
                int dx = Math.Abs(((x + s) % 42) - 21), dy = Math.Abs((y % 42) - 21);
                bool flake = (dx < 2 && dy < 10) || (dy < 2 && dx < 10) || (dx <= 6 && Math.Abs(dx - dy) <= 1);
                return flake ? new ColorF(0.95f, 0.97f, 1f) : new ColorF(0.17f, 0.3f, 0.52f);
            }
            default: return ColorF.White;
        }
    }

    // Five-petal flowers on a 32-pixel grid, alternate rows shifted, with a small leaf between.
    private static float Floral(int x, int y)
    {
        int row = y / 32;
        float cx = ((x + 16 * (row % 2)) % 32) - 16f, cy = (y % 32) - 16f;
        float r = MathF.Sqrt(cx * cx + cy * cy);
        if (r < 2.5f) return 0.62f;
        float a = MathF.Atan2(cy, cx);
        float petal = 5.5f + 2.5f * MathF.Cos(5 * a);
        if (r < petal) return 0.78f;
        float lx = cx - 10, ly = cy + 10;
        if (lx * lx / 9f + ly * ly / 2.5f < 1) return 0.84f;
        return 1f;
    }
}

/// <summary>Code-drawn floor textures, one per floor style, in their own warm colours.</summary>
internal static class FloorTextures
{
    public static Texture? Draw(string style)
    {
        Func<int, int, Random, ColorF>? pixel = style switch
        {
            "wood" => Wood,
            "herringbone" => Herringbone,
            "checker" => Checker,
            "terracotta" => Terracotta,
            "stone" => Stone,
            "carpet" => Carpet,
            _ => null,
        };
        if (pixel is null) return null;
        var t = new Texture(128, 128, "Floor " + style) { Repeat = true, Mipmaps = true };
        var rng = new Random(unchecked((int)StableHash.Of("floor_" + style)));
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
                t[x, y] = pixel(x, y, rng);
        t.Apply();
        return t;
    }

    private static ColorF Shade(ColorF c, float k) => new(c.R * k, c.G * k, c.B * k, 1);

    private static ColorF Wood(int x, int y, Random rng)
    {
        var baseC = new ColorF(0.72f, 0.52f, 0.33f);
        int board = y / 16;
        if (y % 16 == 0 || (x + board * 45) % 128 == 0) return Shade(baseC, 0.62f);
        float grain = 0.92f + 0.06f * MathF.Sin(x * 0.11f + board * 1.7f + MathF.Sin(y * 0.7f) * 0.8f);
        float tone = 0.94f + 0.08f * Noise.Hash01(board, 3);
        return Shade(baseC, grain * tone);
    }

    private static ColorF Herringbone(int x, int y, Random rng)
    {
        var baseC = new ColorF(0.74f, 0.55f, 0.36f);
        int u = (x + y) & 127, v = (x - y + 128) & 127;
        bool left = ((x / 16 + y / 16) & 1) == 0;
        int a = left ? u : v, b = left ? v : u;
        if (a % 16 == 0 || b % 64 == 0) return Shade(baseC, 0.65f);
        float tone = 0.9f + 0.1f * Noise.Hash01(a / 16 + (left ? 11 : 37), b / 64);
        return Shade(baseC, tone);
    }

    private static ColorF Checker(int x, int y, Random rng)
    {
        bool light = ((x / 32) + (y / 32)) % 2 == 0;
        if (x % 32 == 0 || y % 32 == 0) return new ColorF(0.55f, 0.5f, 0.46f);
        return light ? new ColorF(0.95f, 0.92f, 0.85f) : new ColorF(0.45f, 0.36f, 0.34f);
    }

    private static ColorF Terracotta(int x, int y, Random rng)
    {
        if (x % 32 < 2 || y % 32 < 2) return new ColorF(0.86f, 0.8f, 0.72f);
        float t = 0.9f + 0.1f * Noise.Hash01(x / 32, y / 32) + 0.03f * (float)rng.NextDouble();
        return Shade(new ColorF(0.8f, 0.45f, 0.3f), t);
    }

    private static ColorF Stone(int x, int y, Random rng)
    {
        int row = y / 32;
        int sx = (x + (row % 2) * 24) % 48;
        if (sx < 2 || y % 32 < 2) return new ColorF(0.5f, 0.48f, 0.45f);
        float t = 0.88f + 0.1f * Noise.Hash01((x + (row % 2) * 24) / 48, row) + 0.04f * Noise.Smooth(x * 0.2f, y * 0.2f);
        return Shade(new ColorF(0.78f, 0.75f, 0.7f), t);
    }

    private static ColorF Carpet(int x, int y, Random rng)
    {
        float t = 0.93f + 0.05f * (float)rng.NextDouble();
        bool border = x % 64 < 3 || y % 64 < 3;
        return Shade(border ? new ColorF(0.85f, 0.7f, 0.45f) : new ColorF(0.66f, 0.32f, 0.36f), t);
    }
}
