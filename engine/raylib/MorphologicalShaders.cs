/*
 * Holds the GLSL text of three full-screen fragment passes that run in order, each reading what
 * the one before it wrote. Edges reads the picture and marks steps in r and g, Weights reads those
 * marks with two lookup tables and writes four blend shares, and Blend reads the picture again
 * along with the shares. Both middle targets must be cleared to zero before drawing, since flat
 * pixels are discarded and their old contents would count as edges or shares. Rows count upwards
 * here, so y + 1 is the pixel above.
 */
namespace Tobrisca.Engine;

/// <summary>
/// GLSL 330 sources of the morphological antialiasing over the finished picture of a multisampled scene, in three
/// passes: the edges (luma steps up and left), the blend weights (each edge run searched both ways with the search
/// table, its ends' turns looked up in the area table), both at the scene's size into cleared targets that only
/// edge pixels write, and the blending of each pixel with the neighbours the weights name, onto the screen.
/// </summary>
internal static class MorphologicalShaders
{
    /// <summary>
    /// Each pixel records only its upper and left borders, so a border between two pixels is stored
    /// once and the later passes look at the neighbour for the other two sides. A luma difference
    /// of 0.1 or more counts: 0.50 beside 0.62 is an edge, 0.50 beside 0.55 is not. On the top row
    /// and left column the missing neighbour takes the pixel's own luma, which gives no edge there.
    /// </summary>
    public const string Edges = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        const vec3 lumaW = vec3(0.2126, 0.7152, 0.0722);
        float luma(ivec2 p) { return dot(texelFetch(texture0, p, 0).rgb, lumaW); }
        void main()
        {
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = min(ivec2(fragTexCoord * vec2(size)), size - 1);
            float c = luma(p);
            float up = p.y + 1 < size.y ? luma(p + ivec2(0, 1)) : c;
            float left = p.x > 0 ? luma(p - ivec2(1, 0)) : c;
            // r: a step to the pixel above, g: to the pixel on the left
            vec2 e = step(vec2(0.1), abs(vec2(c) - vec2(up, left)));
            // the target was cleared: flat pixels write nothing, and a block of them ends its work here
            if (e.r + e.g == 0.0) discard;
            finalColor = vec4(e, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// The search needs bilinear filtering on the edge texture: a tap weighs the nearer texel 0.75
    /// and the farther 0.25, so v * 4 is 0, 1, 3 or 4 for none, farther only, nearer only or both,
    /// and that indexes the search table. Fewer than two steps ends the run, and lengths are capped
    /// at 15 to stay inside a 16-texel block of the area table. Each end's code is 2 for a turn on
    /// the own side plus 1 for the other side. With codes 2 and 1 and lengths 3 and 5, the area
    /// texel is (2 * 16 + 3, 1 * 16 + 5) = (35, 21).
    /// </summary>
    public const string Weights = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D areaTex;
        uniform sampler2D searchTex;
        out vec4 finalColor;
        const int maxD = 16;
        ivec2 size;
        vec2 texel;
        float edgeAt(ivec2 p, int ch)
        {
            if (p.x < 0 || p.y < 0 || p.x >= size.x || p.y >= size.y) return 0.0;
            return texelFetch(texture0, p, 0)[ch];
        }
        // one fetch a quarter texel off the nearer texel tells whether both, one or none carry the edge on
        int steps(vec2 at, int ch)
        {
            float v = texture(texture0, at * texel)[ch];
            return int(texelFetch(searchTex, ivec2(int(v * 4.0 + 0.5), 0), 0).r * 2.0 + 0.5);
        }
        int searchH(ivec2 p, int dir)
        {
            int n = 0;
            for (int i = 0; i < maxD / 2; i++)
            {
                float x = dir < 0 ? float(p.x - 1 - n) + 0.25 : float(p.x + 1 + n) + 0.75;
                int s = steps(vec2(x, float(p.y) + 0.5), 0);
                n += s;
                if (s < 2) break;
            }
            return min(n, maxD - 1);
        }
        int searchV(ivec2 p, int dir)
        {
            int n = 0;
            for (int i = 0; i < maxD / 2; i++)
            {
                float y = dir < 0 ? float(p.y - 1 - n) + 0.25 : float(p.y + 1 + n) + 0.75;
                int s = steps(vec2(float(p.x) + 0.5, y), 1);
                n += s;
                if (s < 2) break;
            }
            return min(n, maxD - 1);
        }
        vec2 area(int nearEnd, int farEnd, int near, int far)
        {
            return texelFetch(areaTex, ivec2(nearEnd * maxD + near, farEnd * maxD + far), 0).rg * 0.5;
        }
        void main()
        {
            size = textureSize(texture0, 0);
            texel = 1.0 / vec2(size);
            ivec2 p = min(ivec2(fragTexCoord * vec2(size)), size - 1);
            vec2 e = texelFetch(texture0, p, 0).rg;
            // only pixels on an edge get weights; the target was cleared for the rest
            if (e.r + e.g < 0.5) discard;
            vec4 w = vec4(0.0);
            if (e.r > 0.5)
            {
                // a run along the row; its ends turn where a left edge meets them, in this row (own) or the one above
                int l = searchH(p, -1), r = searchH(p, 1);
                int xl = p.x - l, xr = p.x + r + 1;
                int nearEnd = int(edgeAt(ivec2(xl, p.y), 1) > 0.5) * 2 + int(edgeAt(ivec2(xl, p.y + 1), 1) > 0.5);
                int farEnd = int(edgeAt(ivec2(xr, p.y), 1) > 0.5) * 2 + int(edgeAt(ivec2(xr, p.y + 1), 1) > 0.5);
                w.rg = area(nearEnd, farEnd, l, r);
            }
            if (e.g > 0.5)
            {
                // a run along the column; its ends turn where an upper edge meets them, in this column (own) or the left one
                int d = searchV(p, -1), u = searchV(p, 1);
                int yb = p.y - d - 1, yt = p.y + u;
                int nearEnd = int(edgeAt(ivec2(p.x, yb), 0) > 0.5) * 2 + int(edgeAt(ivec2(p.x - 1, yb), 0) > 0.5);
                int farEnd = int(edgeAt(ivec2(p.x, yt), 0) > 0.5) * 2 + int(edgeAt(ivec2(p.x - 1, yt), 0) > 0.5);
                w.ba = area(nearEnd, farEnd, d, u);
            }
            // r: this pixel takes the one above, g: the one above takes this; b and a the same with the left one
            finalColor = w;
        }
        """;

    /// <summary>
    /// Shares are stored only at the pixel owning the border, so g is read from the pixel below and
    /// a from the one on the right. The divisor k keeps the total at one: shares summing to 0.3
    /// leave the pixel 0.7 of itself, while a sum of 1.5 divides each share by 1.5 and leaves it
    /// nothing. A pixel without shares keeps its colour and alpha unchanged; a blended one gets
    /// alpha 1.
    /// </summary>
    public const string Blend = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D weightTex;
        out vec4 finalColor;
        void main()
        {
            vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
            vec2 uv = fragTexCoord;
            vec4 c = texture(texture0, uv);
            // this pixel's shares of the neighbours above and left, and the ones below and right give it of theirs
            vec4 w = vec4(texture(weightTex, uv).r, texture(weightTex, uv - vec2(0.0, texel.y)).g,
                texture(weightTex, uv).b, texture(weightTex, uv + vec2(texel.x, 0.0)).a);
            float sum = w.x + w.y + w.z + w.w;
            if (sum <= 0.0) { finalColor = c; return; }
            vec4 acc = w.x * texture(texture0, uv + vec2(0.0, texel.y)) + w.y * texture(texture0, uv - vec2(0.0, texel.y))
                + w.z * texture(texture0, uv - vec2(texel.x, 0.0)) + w.w * texture(texture0, uv + vec2(texel.x, 0.0));
            float k = max(sum, 1.0);
            finalColor = vec4((c * (1.0 - sum / k) + acc / k).rgb, 1.0);
        }
        """;
}
