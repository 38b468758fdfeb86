/*
 * Builds or holds the fragment shader text for the passes that turn a lit scene into the final
 * picture. PartsOf turns a plan into flags and Composite turns flags into a shader with only those
 * branches compiled. Bloom runs prefilter, then repeated downsampling, then upsampling back
 * through the levels, and its top level reaches the composite either directly or inside the
 * occlusion texture's colour. The occlusion pass must therefore come after bloom and before the
 * composite when both are on, and be built with its glow option. The depth fragment stands apart
 * from this chain and serves the shadow casters.
 */
namespace Tobrisca.Engine;

/// <summary>
/// GLSL 330 sources of the post chain: the composite (fast antialiasing, occlusion, bloom, vignette, tone curve,
/// grading; each part compiled in only when it runs), the bloom chain, the ambient occlusion from depth and the
/// shadow casters' depth pass. In every full-screen pass the texture's v = 1 is the top of the picture.
/// </summary>
internal static class PostShaders
{
    /// <summary>
    /// Every part is a separate bit, so a combination is a plain number that identifies one shader
    /// form: Bloom, ToneMap, Antialias and Light together are 2 + 8 + 32 + 64 = 106. A new part
    /// needs the next free power of two and its own define in Composite.
    /// </summary>
    [Flags]
    public enum Parts
    {
        /// <summary>
        /// Light only shortens the reach of the antialiasing and has no effect in the shader unless
        /// Antialias is set too.
        /// </summary>
        None = 0, Occlusion = 1, Bloom = 2, Vignette = 4, ToneMap = 8, Grading = 16, Antialias = 32, Light = 64,
        /// <summary>The pass writes the picture texel for texel (no stretch): its own pixel and the neighbours are read whole, unfiltered.</summary>
        Exact = 128,
    }

    /// <summary>
    /// Exact is not derived here, because it depends on the size of the target rather than on the
    /// plan; whoever draws one to one has to add that bit. Subpixel yields both Antialias and
    /// Light, and any other mode except None yields Antialias alone.
    /// </summary>
    public static Parts PartsOf(PostPlan p) =>
        (p.AmbientOcclusion ? Parts.Occlusion : 0) | (p.Bloom ? Parts.Bloom : 0) | (p.Vignette ? Parts.Vignette : 0)
        | (p.ToneMap ? Parts.ToneMap : 0) | (p.Grading ? Parts.Grading : 0)
        | (p.Antialias == Antialiasing.None ? 0 : Parts.Antialias) | (p.Antialias == Antialiasing.Subpixel ? Parts.Light : 0);

    /// <summary>
    /// The same flags give the same text, so the flags can serve as a key for a compiled form. With
    /// None the shader still copies the picture, clamped to 0..1 with alpha 1.
    /// </summary>
    public static string Composite(Parts parts)
    {
        // Each define must end with a line break, since a preprocessor directive takes the whole
        // line and would swallow whatever followed it.
        var defines = "";
        // With bloom also on, this changes where the glow comes from: the shader adds the colour
        // of aoTex and does not read bloomTex, so an occlusion texture made without glow would add
        // black.
        if (parts.HasFlag(Parts.Occlusion)) defines += "#define OCCLUSION\n";
        if (parts.HasFlag(Parts.Bloom)) defines += "#define BLOOM\n";
        // The darkening grows with the squared distance from the centre. At a corner with vignette
        // 0.4 and aspect 16:9, d is (0.8, 0.6), whose squares sum to 1, so v is 0 and the colour
        // is multiplied by vignetteColor in full.
        if (parts.HasFlag(Parts.Vignette)) defines += "#define VIGNETTE\n";
        // Values up to the knee of 0.8 pass unchanged and higher ones approach 1 without reaching
        // it: 1.0 becomes 0.8 + 0.2 * (1 - exp(-1)), about 0.93.
        if (parts.HasFlag(Parts.ToneMap)) defines += "#define TONEMAP\n";
        // This switches on two separate steps: exposure and filter before the glow is added, and
        // contrast, saturation and tints after the tone curve. A tint of 0.5 per channel is
        // neutral, as 0.5 is subtracted from it.
        if (parts.HasFlag(Parts.Grading)) defines += "#define GRADING\n";
        // Pixels whose luma range is under 0.0312 or an eighth of the brightest tap are returned
        // untouched; with a maximum of 0.8 the range must reach 0.1. The wider blend b is dropped
        // for a when its luma leaves the range of the local taps, a sign that it crossed another
        // edge.
        if (parts.HasFlag(Parts.Antialias)) defines += "#define FXAA\n";
        // The span falls from 8 to 4 texels, and as the outer taps sit at half the direction, they
        // reach at most 2 texels each way per axis instead of 4.
        if (parts.HasFlag(Parts.Light)) defines += "#define FXAA_LIGHT\n";
        // Pixels are then addressed by gl_FragCoord, so source and target must match in size and
        // origin. The taps along an edge still go through the filtered read and need bilinear
        // filtering even here.
        if (parts.HasFlag(Parts.Exact)) defines += "#define EXACT\n";
        // GLSL requires the version directive ahead of everything but comments and white space, so
        // the defines go after it and before the body that tests them.
        return "#version 330\n" + defines + CompositeBody;
    }

    /// <summary>
    /// The order of the steps matters. Antialiasing needs the picture's own neighbours, so it comes
    /// first; occlusion and exposure scale the scene before the glow is added, so neither alters
    /// the glow, while the vignette darkens both. The tone curve follows, to roll off what the glow
    /// pushed past the knee, and the final clamp catches what grading moves out of range. The four
    /// occlusion taps are summed, hence the factor 0.25. Uniforms used only in branches left out
    /// may have no location in that form.
    /// </summary>
    private const string CompositeBody = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D bloomTex;
        uniform sampler2D aoTex;
        uniform vec2 aoTexel;
        uniform float aoIntensity;
        // exposure and colour filter in one factor
        uniform vec3 exposureFilter;
        uniform float contrast;
        uniform float saturation;
        uniform vec3 shadowTint;
        uniform vec3 highlightTint;
        uniform float vignette;
        uniform float vignetteSmooth;
        uniform vec3 vignetteColor;
        uniform float aspect;
        uniform vec2 texel;
        out vec4 finalColor;
        // every texture here has one level and one filter: reads at level 0 skip working out a level per pixel
        #ifdef FXAA
        // fast approximate antialiasing on the picture as drawn, before the rest of the pass changes its colours:
        // edges found from the luma around the pixel, blended along them
        const vec3 lumaW = vec3(0.299, 0.587, 0.114);
        float luma(vec3 c) { return dot(min(c, vec3(1.0)), lumaW); }
        #ifdef EXACT
        // texel for texel the taps fall on texel centres, where a whole read gives what the filtered one would, cheaper
        // (a software renderer's filtered read of a half-float picture is the dear part of this pass)
        // held inside the picture, as the filtered read's clamp to its edge does
        vec3 at(ivec2 o) { return texelFetch(texture0, clamp(ivec2(gl_FragCoord.xy) + o, ivec2(0), textureSize(texture0, 0) - 1), 0).rgb; }
        #else
        vec3 at(ivec2 o) { return textureLod(texture0, fragTexCoord + vec2(o) * texel, 0.0).rgb; }
        #endif
        vec3 antialiased()
        {
            vec3 rgbM = at(ivec2(0));
            float lNW = luma(at(ivec2(-1, -1)));
            float lNE = luma(at(ivec2(1, -1)));
            float lSW = luma(at(ivec2(-1, 1)));
            float lSE = luma(at(ivec2(1, 1)));
            float lM = luma(rgbM);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin < max(0.0312, lMax * 0.125)) return rgbM;
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
        #ifdef FXAA_LIGHT
            // over a multisampled picture the edges are already smooth: a shorter reach
            const float span = 4.0;
        #else
            const float span = 8.0;
        #endif
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            float rcpMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcpMin, vec2(-span), vec2(span)) * texel;
            vec3 a = 0.5 * (textureLod(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5), 0.0).rgb
                + textureLod(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5), 0.0).rgb);
            vec3 b = a * 0.5 + 0.25 * (textureLod(texture0, fragTexCoord - dir * 0.5, 0.0).rgb + textureLod(texture0, fragTexCoord + dir * 0.5, 0.0).rgb);
            float lB = luma(b);
            return lB < lMin || lB > lMax ? a : b;
        }
        #endif
        void main()
        {
        #ifdef FXAA
            vec3 c = antialiased();
        #elif defined(EXACT)
            vec3 c = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).rgb;
        #else
            vec3 c = textureLod(texture0, fragTexCoord, 0.0).rgb;
        #endif
        #ifdef OCCLUSION
            // four bilinear taps over the half-size occlusion (in alpha): a small blur that hides its sampling pattern;
            // its colour is the glow, already scaled, which the occlusion pass carried over (black without bloom)
            vec4 ao = textureLod(aoTex, fragTexCoord + aoTexel * vec2(-0.75, -0.25), 0.0) + textureLod(aoTex, fragTexCoord + aoTexel * vec2(0.75, 0.25), 0.0)
                + textureLod(aoTex, fragTexCoord + aoTexel * vec2(0.25, -0.75), 0.0) + textureLod(aoTex, fragTexCoord + aoTexel * vec2(-0.25, 0.75), 0.0);
            c *= mix(1.0, ao.a * 0.25, aoIntensity);
        #endif
        #ifdef GRADING
            c *= exposureFilter;
        #endif
        #ifdef BLOOM
        #ifdef OCCLUSION
            c += ao.rgb * 0.25;
        #else
            // the glow as it is added: intensity and tint are in it
            c += textureLod(bloomTex, fragTexCoord, 0.0).rgb;
        #endif
        #endif
        #ifdef VIGNETTE
            vec2 d = abs(fragTexCoord - 0.5) * vignette * 3.0;
            d.x *= aspect * 0.75;
            float v = pow(clamp(1.0 - dot(d, d), 0.0, 1.0), max(vignetteSmooth * 5.0, 0.01));
            c *= mix(vignetteColor, vec3(1.0), v);
        #endif
        #ifdef TONEMAP
            // the neutral curve of this renderer: the scene is lit in gamma space for a picture that ends at white,
            // so below the knee it is left as lit, and what lamps and the sun push past it rolls off towards white
            // (each channel alike, so no hue is pushed) instead of clipping
            const float knee = 0.8;
            vec3 over = max(c - knee, vec3(0.0));
            c = min(c, vec3(knee)) + (1.0 - knee) * (1.0 - exp(-over / (1.0 - knee)));
        #endif
        #ifdef GRADING
            c = (c - 0.5) * (1.0 + contrast) + 0.5;
            float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(l), c, 1.0 + saturation);
            l = clamp(l, 0.0, 1.0);
            c += (shadowTint - 0.5) * (1.0 - l) * 0.5 + (highlightTint - 0.5) * l * 0.5;
        #endif
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    /// <summary>Bright parts at a quarter size: four bilinear taps a texel out (a 4 × 4 box), then the soft threshold.</summary>
    public const string BloomPrefilter = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord + texel * vec2(-1.0, -1.0)).rgb + texture(texture0, fragTexCoord + texel * vec2(1.0, -1.0)).rgb
                + texture(texture0, fragTexCoord + texel * vec2(-1.0, 1.0)).rgb + texture(texture0, fragTexCoord + texel * vec2(1.0, 1.0)).rgb;
            c *= 0.25;
            float br = max(c.r, max(c.g, c.b));
            float knee = threshold * 0.5 + 0.0001;
            float soft = clamp(br - threshold + knee, 0.0, 2.0 * knee);
            soft = soft * soft / (4.0 * knee);
            c *= max(soft, br - threshold) / max(br, 0.0001);
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>Half the size again: four bilinear taps a texel out (a 4 × 4 box).</summary>
    public const string BloomDown = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord + texel * vec2(-1.0, -1.0)).rgb + texture(texture0, fragTexCoord + texel * vec2(1.0, -1.0)).rgb
                + texture(texture0, fragTexCoord + texel * vec2(-1.0, 1.0)).rgb + texture(texture0, fragTexCoord + texel * vec2(1.0, 1.0)).rgb;
            finalColor = vec4(c * 0.25, 1.0);
        }
        """;

    /// <summary>
    /// Back up one level: this level's own glow blended towards the coarser one's tent-filtered spread by the scatter,
    /// times the gain (the top level's is the bloom's intensity and tint, so what it writes is what the picture adds).
    /// </summary>
    public const string BloomUp = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D lowTex;
        uniform vec2 lowTexel;
        uniform float scatter;
        uniform vec3 gain;
        out vec4 finalColor;
        void main()
        {
            vec3 low = texture(lowTex, fragTexCoord + lowTexel * vec2(-0.5, -0.5)).rgb + texture(lowTex, fragTexCoord + lowTexel * vec2(0.5, -0.5)).rgb
                + texture(lowTex, fragTexCoord + lowTexel * vec2(-0.5, 0.5)).rgb + texture(lowTex, fragTexCoord + lowTexel * vec2(0.5, 0.5)).rgb;
            vec3 high = texture(texture0, fragTexCoord).rgb;
            finalColor = vec4(mix(high, low * 0.25, scatter) * gain, 1.0);
        }
        """;

    /// <summary>
    /// Occlusion at half size from the scene's depth, into alpha: the view-space point and its normal from the depth,
    /// six samples in the hemisphere around the normal, turned per pixel; each counts when the depth there lies in front
    /// of it. With the glow the colour carries the bloom's top level over, so the composite reads both in the same taps.
    /// </summary>
    public static string Occlusion(bool glow) => "#version 330\n" + (glow ? "#define GLOW\n" : "") + OcclusionBody;

    /// <summary>
    /// viewZ turns stored depth into distance: 0 gives near and 1 gives far. Depth of 0.99999 or
    /// more is background and gets alpha 1, unoccluded, but still carries the glow. The normal is
    /// flipped to face the eye, so the samples, all with positive k.z, rise from the visible side.
    /// The margin of 0.02 * radius keeps a flat surface from hiding itself, and range fades distant
    /// occluders: with radius 0.5 and a depth gap of 2, a hit counts 0.25. Three full hits of six
    /// give alpha 0.5.
    /// </summary>
    private const string OcclusionBody = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D glowTex;
        uniform vec2 texel;
        uniform float near;
        uniform float far;
        uniform vec2 tanHalf;
        uniform float radius;
        out vec4 finalColor;
        const vec3 kernel[8] = vec3[8](
            vec3(0.53, 0.10, 0.30), vec3(-0.42, 0.38, 0.22), vec3(0.12, -0.55, 0.41), vec3(-0.20, -0.24, 0.72),
            vec3(0.75, 0.45, 0.41), vec3(-0.80, -0.30, 0.32), vec3(0.30, 0.85, 0.20), vec3(-0.15, -0.90, 0.30));
        const int samples = 6;
        float viewZ(float d) { float z = d * 2.0 - 1.0; return 2.0 * near * far / (far + near - z * (far - near)); }
        vec3 viewPos(vec2 uv) { float z = viewZ(texture(texture0, uv).r); return vec3((uv * 2.0 - 1.0) * tanHalf * z, z); }
        void main()
        {
        #ifdef GLOW
            vec3 glow = texture(glowTex, fragTexCoord).rgb;
        #else
            const vec3 glow = vec3(0.0);
        #endif
            float d0 = texture(texture0, fragTexCoord).r;
            if (d0 >= 0.99999) { finalColor = vec4(glow, 1.0); return; }
            vec3 p = vec3((fragTexCoord * 2.0 - 1.0) * tanHalf * viewZ(d0), viewZ(d0));
            vec3 px = viewPos(fragTexCoord + vec2(texel.x, 0.0)) - p;
            vec3 py = viewPos(fragTexCoord + vec2(0.0, texel.y)) - p;
            vec3 n = normalize(cross(px, py));
            if (dot(n, p) > 0.0) n = -n;
            // a turn per pixel from interleaved gradient noise; the composite's blur evens it out
            float a = 6.2831853 * fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            float ca = cos(a), sa = sin(a);
            vec3 t = normalize(abs(n.y) < 0.9 ? cross(n, vec3(0.0, 1.0, 0.0)) : cross(n, vec3(1.0, 0.0, 0.0)));
            vec3 b = cross(n, t);
            float occ = 0.0;
            for (int i = 0; i < samples; i++)
            {
                vec3 k = kernel[i];
                vec3 s = (t * (k.x * ca - k.y * sa) + b * (k.x * sa + k.y * ca) + n * k.z) * radius;
                vec3 q = p + s;
                vec2 uv = q.xy / (q.z * tanHalf) * 0.5 + 0.5;
                float sz = viewZ(texture(texture0, uv).r);
                float range = clamp(radius / max(abs(p.z - sz), 0.0001), 0.0, 1.0);
                occ += (sz < q.z - 0.02 * radius ? 1.0 : 0.0) * range;
            }
            finalColor = vec4(glow, 1.0 - occ / float(samples));
        }
        """;

    /// <summary>The shadow casters' pass writes depth only.</summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
