using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The materials and small textures of the code-built kit. Most parts are white-based and coloured per vertex, so
/// one material draws a whole family of parts and a room's shell merges into a few draws. The names are the ones
/// the house view looks for (the floor slab, the trim paint) or plain names of the kit's own.
/// </summary>
internal sealed class KitPaints
{
    public readonly Texture Grain = Paint(128, "Kit grain", (x, y) =>
    {
        // long soft stripes with a few darker lines: planks and boards
        float band = 0.86f + 0.1f * Noise.Smooth(x * 0.02f, y * 0.35f) + 0.05f * MathF.Sin(y * 0.9f + Noise.Smooth(x * 0.05f, y * 0.1f) * 6);
        if (y % 32 == 0) band *= 0.78f;
        return Grey(Math.Clamp(band, 0, 1));
    });

    public readonly Texture Plaster = Paint(128, "Kit plaster", (x, y) =>
        Grey(Math.Min(1f, 0.93f + 0.05f * Noise.Smooth(x * 0.07f, y * 0.07f) + 0.03f * Noise.Smooth(x * 0.3f + 5, y * 0.3f))));

    public readonly Texture Concrete = Paint(128, "Kit concrete", (x, y) =>
        Grey(Math.Clamp(0.82f + 0.1f * Noise.Smooth(x * 0.05f, y * 0.05f) + 0.08f * (Noise.Hash01(x, y) - 0.5f), 0, 1)));

    public readonly Texture Tiles = Paint(128, "Kit roof tiles", (x, y) =>
    {
        // rows of round-ended tiles, each row shifted by half a tile
        int row = y / 16, col = (x + (row % 2) * 16) / 32;
        float fy = (y % 16) / 16f, fx = ((x + (row % 2) * 16) % 32) / 32f;
        float edge = fy < 0.12f ? 0.7f : 1f;
        float round = 1 - 0.25f * MathF.Pow(MathF.Abs(fx - 0.5f) * 2, 3);
        float tone = 0.85f + 0.15f * Noise.Hash01(col, row);
        return Grey(Math.Clamp(edge * round * tone, 0, 1));
    });

    public readonly Material Slab, Wall, Beam, Column, Ceiling, Roof, Wood, Painted, Metal, Brass, Glass, Concrete3, Trim,
        Background, Vortex, Holo, Flash, PortalStone, PortalMetal, LiftGlow, CabinLight,
        Glow, Water, JarCookie, JarChip, Coin, LampShade;

    public KitPaints()
    {
        Slab = Lit("M_Module_Slab", Palette.Hex("#c8a47e"), Grain, 0.2f);
        Wall = Lit("M_Module_Wall", Palette.Hex("#efe4d2"), Plaster, 0.1f);
        Ceiling = Lit("M_Module_Ceiling", Palette.Hex("#f3ebdf"), Plaster, 0.05f);
        Roof = Lit("M_Module_Roof", ColorF.White, Tiles, 0.12f);
        Wood = Lit("M_Kit_Wood", ColorF.White, Grain, 0.22f);
        Painted = Lit("M_Kit_Painted", ColorF.White, null, 0.25f);
        // the shell's beams are the furniture's wood and its columns, ceilings and roofs its paint: a room draws two materials fewer
        Beam = Wood;
        Column = Painted;
        Metal = Lit("M_Kit_Metal", ColorF.White, null, 0.55f);
        Brass = Lit("M_Kit_Brass", Palette.Hex("#e0b45a"), null, 0.7f);
        Brass.Emission = new ColorF(0.08f, 0.06f, 0.02f);
        Concrete3 = Lit("M_Kit_Concrete", ColorF.White, Concrete, 0.1f);
        Trim = Lit("M_Trim_Paint", Palette.Hex("#f6efe2"), null, 0.3f);
        Glass = new Material { Name = "M_Kit_Glass", Shading = ShadingModel.Lit, Color = new ColorF(0.75f, 0.9f, 1f, 0.18f), Transparent = true, Smoothness = 0.9f };
        // the scenery behind a window shines by itself, as daylight does
        Background = new Material { Name = "M_Window_Background", Shading = ShadingModel.Unlit, Color = ColorF.White };
        Vortex = new Material { Name = "M_Portal_Vortex", Shading = ShadingModel.Unlit, Color = ColorF.White, Texture = Swirl(), DoubleSided = true };
        Holo = new Material { Name = "M_Portal_Holo", Shading = ShadingModel.Unlit, Color = ColorF.White, Texture = Rings(), Transparent = true, DoubleSided = true };
        Flash = new Material { Name = "M_Portal_Flash", Shading = ShadingModel.Unlit, Color = new ColorF(1, 1, 1, 0.6f), Transparent = true, DoubleSided = true };
        PortalStone = Lit("M_Portal_Stone", ColorF.White, Concrete, 0.12f);
        PortalMetal = Lit("M_Portal_Metal", ColorF.White, null, 0.6f);
        LiftGlow = new Material { Name = "M_Lift_Lamp", Shading = ShadingModel.Lit, Color = Palette.Hex("#fff1c9"), Emission = new ColorF(0.9f, 0.78f, 0.5f) };
        CabinLight = LiftGlow;
        // furniture draws in the kit's few shared materials, so a room's furniture merges into a few draws; bulbs and
        // screens shine by themselves, water is see-through
        Glow = new Material { Name = "M_Kit_Glow", Shading = ShadingModel.Unlit, Color = ColorF.White };
        // a lit lamp's cloth shade glows warm; the house scales its glow with the hour and the power, so a lamp reads
        // lit in a dark room and goes out in a power cut
        LampShade = new Material { Name = "M_Kit_LampShade", Shading = ShadingModel.Lit, Color = ColorF.White, Emission = new ColorF(0.62f, 0.46f, 0.22f) };
        Water = new Material { Name = "M_Kit_Water", Shading = ShadingModel.Lit, Color = new ColorF(0.55f, 0.82f, 0.95f, 0.62f), Transparent = true, Smoothness = 0.9f };
        JarCookie = Lit("M_Prop_JarCookie", Palette.Hex("#d9a65c"), Plaster, 0.1f);
        JarChip = Lit("M_Prop_JarChip", Palette.Hex("#5e3825"), Plaster, 0.1f);
        Coin = Lit("M_Prop_Coin", Palette.Hex("#f2c04a"), null, 0.8f);
        Coin.Emission = new ColorF(0.25f, 0.18f, 0.04f);
    }

    private static Material Lit(string name, ColorF colour, Texture? tex, float smooth) =>
        new() { Name = name, Shading = ShadingModel.Lit, Color = colour, Texture = tex, Smoothness = smooth };

    private static ColorF Grey(float v) => new(v, v, v, 1);

    private static Texture Paint(int size, string name, Func<int, int, ColorF> pixel)
    {
        var t = new Texture(size, size, name) { Repeat = true, Mipmaps = true, Filter = TextureFilter.Bilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t[x, y] = pixel(x, y);
        t.Apply();
        return t;
    }

    // A spiral in greys that the pair colour tints: bright at the heart, arms turning out to a dark rim.
    private static Texture Swirl()
    {
        const int n = 128;
        var t = new Texture(n, n, "Kit vortex") { Repeat = false, Mipmaps = true };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy), a = MathF.Atan2(dy, dx);
                float arms = 0.5f + 0.5f * MathF.Sin(a * 3 + r * 11);
                float heart = MathF.Max(0, 1 - r * 1.6f);
                float v = Math.Clamp(0.35f + 0.45f * arms * (1 - r * 0.6f) + heart * 0.8f, 0, 1);
                float rim = r > 0.9f ? Math.Clamp((1 - r) * 10, 0, 1) : 1;
                t[x, y] = new ColorF(v * rim + (1 - rim) * 0.2f, v * rim + (1 - rim) * 0.2f, v * rim + (1 - rim) * 0.2f, 1);
            }
        t.Apply();
        return t;
    }

    // Concentric scan rings for the hologram disc.
    private static Texture Rings()
    {
        const int n = 128;
        var t = new Texture(n, n, "Kit holo") { Repeat = false, Mipmaps = true };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float ring = 0.55f + 0.45f * MathF.Cos(r * 40);
                float lines = (y % 6) < 2 ? 0.75f : 1f;
                float a = r > 1 ? 0 : Math.Clamp((1 - r) * 6, 0, 1) * (0.55f + 0.35f * ring) * lines;
                float v = Math.Clamp(0.6f + 0.4f * ring, 0, 1);
                t[x, y] = new ColorF(v, v, v, a);
            }
        t.Apply();
        return t;
    }
}
