using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The album picture's holographic foil, made in code: per rarity a metal and smoothness map (red: how much foil,
/// green: how glossy), a rainbow map the foil reflects, and a normal map of its embossing; and the shader that
/// slides the rainbow and a light sweep across the picture with the tilt. Common foil is a pale silver rim; each
/// rarity up covers more of the picture, in stronger colours, with a deeper pattern.
/// </summary>
internal static class PackFoil
{
    public const int Size = 128;

    public static readonly string[] Rarities = ["Common", "Uncommon", "Rare", "Legendary"];

    /// <summary>The three maps of a rarity (0 Common … 3 Legendary).</summary>
    public static (Texture ms, Texture holo, Texture normal) Maps(int rarity)
    {
        rarity = Math.Clamp(rarity, 0, 3);
        string name = Rarities[rarity];
        var ms = new Texture(Size, Size, "Foil ms " + name);
        var holo = new Texture(Size, Size, "Foil holo " + name);
        var normal = new Texture(Size, Size, "Foil normal " + name);
        var height = new float[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
                ms[x, y] = new ColorF(Metal(rarity, u, v), Gloss(rarity, u, v), 0, 1);
                holo[x, y] = Rainbow(rarity, u, v);
                height[y * Size + x] = Height(rarity, u, v);
            }
        float depth = 1.5f + 1.5f * rarity;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // the slope of the embossing, wrapped at the edges as the map repeats
                float dx = height[y * Size + (x + 1) % Size] - height[y * Size + (x + Size - 1) % Size];
                float dy = height[(y + 1) % Size * Size + x] - height[(y + Size - 1) % Size * Size + x];
                var n = Vector3.Normalize(new Vector3(-dx * depth, -dy * depth, 1));
                normal[x, y] = new ColorF(0.5f + 0.5f * n.X, 0.5f + 0.5f * n.Y, 0.5f + 0.5f * n.Z, 1);
            }
        ms.Apply(); holo.Apply(); normal.Apply();
        return (ms, holo, normal);
    }

    // how far a point is inside the picture's edge, 0 at the edge
    private static float Inset(float u, float v) => MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>How much foil covers a point: the rim for every rarity, then more of the picture, the middle (the cat) least.</summary>
    internal static float Metal(int rarity, float u, float v)
    {
        float rim = 1 - Smooth(0.05f, 0.1f, Inset(u, v));
        float du = (u - 0.5f) / 0.36f, dv = (v - 0.52f) / 0.42f;
        float middle = Smooth(0.7f, 1.15f, MathF.Sqrt(du * du + dv * dv));
        float field = rarity switch
        {
            0 => 0.1f,
            // fine diagonal lines over the background
            1 => 0.14f + 0.5f * middle * (0.5f + 0.5f * MathF.Sin((u + v) * 60)),
            2 => 0.35f + 0.5f * middle,
            _ => 0.42f + 0.56f * middle,
        };
        // the name and the joke below the picture stay easy to read
        field *= 1 - 0.75f * (1 - Smooth(0.28f, 0.34f, v));
        float rimStrength = rarity == 0 ? 0.85f : 1;
        return Math.Clamp(MathF.Max(rim * rimStrength, field), 0, 1);
    }

    private static float Gloss(int rarity, float u, float v) => Math.Clamp(0.35f + 0.18f * rarity + 0.1f * MathF.Sin(u * 9 + v * 5), 0, 1);

    /// <summary>The colours the foil throws back: pale silver for Common, up to saturated rainbow rings and gold for Legendary.</summary>
    internal static ColorF Rainbow(int rarity, float u, float v)
    {
        float sat = rarity switch { 0 => 0.22f, 1 => 0.42f, 2 => 0.7f, _ => 1f };
        float h = rarity switch
        {
            0 => 0.55f + 0.1f * (u + v),
            1 => 0.3f + 0.25f * (u + v) + 0.05f * MathF.Sin(v * 20),
            2 => 1.6f * (u * 0.6f + v),
            _ => 2.2f * MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) + 0.8f * (u - v),
        };
        var c = Hue(h);
        var silver = new ColorF(0.86f, 0.88f, 0.92f, 1);
        var mix = ColorF.Lerp(silver, c, sat);
        if (rarity == 3)
        {
            // a gold cast and glitter points among the rings
            mix = ColorF.Lerp(mix, new ColorF(1, 0.84f, 0.45f, 1), 0.12f);
            if (Glitter(u, v, 0.975f) > 0) mix = new ColorF(1, 1, 1, 1);
        }
        return new ColorF(mix.R, mix.G, mix.B, 1);
    }

    private static ColorF Hue(float h)
    {
        h -= MathF.Floor(h);
        float r = 0.5f + 0.5f * MathF.Cos(MathF.Tau * h), g = 0.5f + 0.5f * MathF.Cos(MathF.Tau * (h - 1 / 3f)), b = 0.5f + 0.5f * MathF.Cos(MathF.Tau * (h - 2 / 3f));
        return new ColorF(r, g, b, 1);
    }

    // a sparse scatter of bright points, the same on every run
    private static float Glitter(float u, float v, float above)
    {
        int cx = (int)(u * 48), cy = (int)(v * 48);
        uint k = (uint)(cx * 73856093) ^ (uint)(cy * 19349663);
        k ^= k >> 13; k *= 0x5bd1e995; k ^= k >> 15;
        return (k & 0xffff) / 65535f > above ? 1 : 0;
    }

    /// <summary>The embossing: paper grain for Common, diagonal ridges, a diamond grid, then rays and glitter for Legendary.</summary>
    internal static float Height(int rarity, float u, float v) => rarity switch
    {
        0 => 0.02f * MathF.Sin(u * 211) * MathF.Sin(v * 173),
        1 => 0.08f * MathF.Sin((u + v) * 60),
        2 => 0.12f * (MathF.Abs(MathF.Sin((u + v) * 28)) + MathF.Abs(MathF.Sin((u - v) * 28))),
        _ => 0.12f * MathF.Sin(MathF.Atan2(v - 0.5f, u - 0.5f) * 24) + 0.06f * Glitter(u, v, 0.95f),
    };

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec2 tiling;
        uniform vec2 uvOffset;
        out vec2 fragTexCoord;
        out vec2 cardUv;
        void main()
        {
            fragTexCoord = vertexTexCoord * tiling + uvOffset;
            cardUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // the foil reflects its rainbow where the metal map says, shifted by the tilt and by the embossing's slope, with
    // a bright sweep across the card that follows the tilt and glints where the embossing faces the light
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec2 cardUv;
        uniform sampler2D texture0;
        uniform sampler2D _MsMap;
        uniform sampler2D _HoloMap;
        uniform sampler2D _BumpMap;
        uniform vec4 colDiffuse;
        uniform vec4 _MaskST;
        uniform vec4 _Tilt;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec2 m = cardUv * _MaskST.xy + _MaskST.zw;
            vec4 ms = texture(_MsMap, m);
            vec3 n = normalize(texture(_BumpMap, m).xyz * 2.0 - 1.0);
            vec2 tilt = clamp(_Tilt.xy, -1.0, 1.0);
            vec3 holo = texture(_HoloMap, m * 0.8 + tilt * vec2(0.45, 0.3) + n.xy * 0.12).rgb;
            float metal = ms.r, gloss = ms.g;
            float along = dot(cardUv - 0.5, vec2(0.6, 0.8)) - (0.55 * tilt.x + 0.4 * tilt.y);
            float sweep = pow(clamp(1.0 - abs(along) * 2.4, 0.0, 1.0), 1.5 + 10.0 * gloss);
            vec3 toLight = normalize(vec3(-tilt.x * 0.8, -tilt.y * 0.8, 1.0));
            float glint = pow(max(dot(n, toLight), 0.0), 40.0) * step(0.02, 1.0 - n.z);
            vec3 c = base.rgb;
            c = mix(c, c * (0.55 + 0.9 * holo), metal * 0.6);
            c += holo * metal * (0.12 + 0.75 * sweep);
            c += vec3(1.0) * glint * metal * gloss * 0.5;
            finalColor = vec4(min(c, vec3(1.0)), base.a);
        }
        """;

    public static MaterialShader Shader() => new("Card foil", Vertex, Fragment, "_MsMap", "_HoloMap", "_BumpMap");
}
