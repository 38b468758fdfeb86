namespace Tobrisca.Engine;

/// <summary>GLSL 330 sources of the Raylib back end: the lit surface shader (receiving the sun's shadow) and the grading-only post pass.</summary>
internal static class RaylibShaders
{
    public const int MaxPointLights = 8;
    public const int MaxDirLights = 2;

    /// <summary>
    /// The lit vertex stage; the defines pick its parts: SKINNED (a rigid skin's bones), SKIN_SWITCH (the bones behind
    /// the "skinned" switch, for the shadow casters' pass), OUTLINE (the grown shell), SHADOWS (the point in the sun's
    /// map), LIT (the normal), WORLD_POS (the world point, for point lights, fog and the rim), SKIN_UNLIT (the skin's
    /// own unlit parts). A software renderer runs every branch of a shader under a mask, so each kind of draw gets
    /// only what it uses.
    /// </summary>
    public const string LitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 tiling;
        uniform vec2 uvOffset;
        #ifdef OUTLINE
        uniform float outline;
        uniform vec3 outlineScreen;
        uniform vec2 clipRange;
        #endif
        #if defined(SKINNED) || defined(SKIN_SWITCH)
        uniform vec4 bones[192];
        #endif
        #ifdef SKIN_SWITCH
        uniform int skinned;
        #endif
        #ifdef SHADOWS
        uniform mat4 lightVP;
        uniform float shadowBias;
        out vec3 fragShadow;
        #endif
        #ifdef WORLD_POS
        out vec3 fragPos;
        #endif
        #ifdef LIT
        out vec3 fragNormal;
        #endif
        #ifdef SKIN_UNLIT
        out float fragUnlit;
        #endif
        #if defined(TEXTURED) || defined(EMISSION_MAP)
        out vec2 fragTexCoord;
        #endif
        out vec4 fragColor;
        void main()
        {
            vec3 q = vertexPosition;
            vec3 nn = vertexNormal;
        #if defined(SKINNED) || defined(SKIN_SWITCH)
        #ifdef SKIN_SWITCH
            if (skinned == 1)
        #endif
            {
                // rigid skin: each vertex follows one bone, three rows of an affine matrix
                int b = int(vertexTexCoord2.x + 0.5) * 3;
                vec4 q4 = vec4(q, 1.0);
                q = vec3(dot(bones[b], q4), dot(bones[b + 1], q4), dot(bones[b + 2], q4));
                nn = vec3(dot(bones[b].xyz, nn), dot(bones[b + 1].xyz, nn), dot(bones[b + 2].xyz, nn));
            }
        #endif
        #ifdef SKIN_UNLIT
            fragUnlit = vertexTexCoord2.y;
        #endif
        #ifdef OUTLINE
            float grow = outline;
            // a rim of so many pixels: the growth follows the point's depth (x: size of a pixel at depth 1 times
            // the pixels, z: the model's own scale)
            if (outlineScreen.x > 0.0) grow = outlineScreen.x * max((mvp * vec4(q, 1.0)).w, 0.0) / outlineScreen.z;
            vec3 p = q + nn * grow;
        #else
            vec3 p = q;
        #endif
        #if defined(WORLD_POS) || defined(SHADOWS)
            vec3 world = vec3(matModel * vec4(p, 1.0));
        #endif
        #ifdef WORLD_POS
            fragPos = world;
        #endif
        #if defined(LIT) || defined(SHADOWS)
            vec3 normal = normalize(vec3(matNormal * vec4(nn, 0.0)));
        #endif
        #ifdef LIT
            fragNormal = normal;
        #endif
        #if defined(TEXTURED) || defined(EMISSION_MAP)
            fragTexCoord = vertexTexCoord * tiling + uvOffset;
        #endif
            fragColor = vertexColor;
        #ifdef SHADOWS
            // where the point falls in the sun's shadow map, pushed a little along its normal against self-shadowing
            fragShadow = (lightVP * vec4(world + normal * shadowBias, 1.0)).xyz * 0.5 + 0.5;
        #endif
            gl_Position = mvp * vec4(p, 1.0);
        #ifdef OUTLINE
            // the shell sinks behind the model by outlineScreen.y and its own growth along the view (x and y stay
            // put): it shows only past the silhouette, never over the model's own face or inside
            if (outlineScreen.y > 0.0)
            {
                float n = clipRange.x, f = clipRange.y, w = gl_Position.w;
                float sink = outlineScreen.y + grow * outlineScreen.z;
                gl_Position.z = ((f + n) / (f - n) - 2.0 * f * n / ((f - n) * (w + sink))) * w;
            }
        #endif
        }
        """;

    /// <summary>
    /// The lit fragment stage; besides the vertex stage's defines: OUTLINE_COLOUR (a shell's flat colour), TOON (the
    /// two-band shading and the rim), EMISSION_MAP, FOG, TEXTURED (a picture over the colour; without it the draw's colour alone), DIRS n (directional lights, the sun first) and
    /// POINT_LIGHTS n (the draw's point lights).
    /// </summary>
    public const string LitFragment = """
        #ifndef DIRS
        #define DIRS 0
        #endif
        #ifndef POINT_LIGHTS
        #define POINT_LIGHTS 0
        #endif
        #if defined(TEXTURED) || defined(EMISSION_MAP)
        in vec2 fragTexCoord;
        #endif
        in vec4 fragColor;
        #ifdef WORLD_POS
        in vec3 fragPos;
        uniform vec3 viewPos;
        #endif
        #ifdef LIT
        in vec3 fragNormal;
        uniform int mirrored;
        uniform vec3 ambSky;
        uniform vec3 ambEquator;
        uniform vec3 ambGround;
        #endif
        #ifdef SKIN_UNLIT
        in float fragUnlit;
        #endif
        #ifdef SHADOWS
        in vec3 fragShadow;
        uniform sampler2DShadow shadowMap;
        uniform float shadowStrength;
        uniform vec2 shadowSpread;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        #ifdef EMISSION_MAP
        uniform sampler2D emissionMap;
        #endif
        #if DIRS > 0
        uniform vec3 dirDir[2];
        uniform vec3 dirCol[2];
        #endif
        #if POINT_LIGHTS > 0
        uniform vec3 plPos[8];
        uniform vec3 plCol[8];
        uniform float plInvRange[8];
        #endif
        #ifdef FOG
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        #endif
        #ifdef TOON
        uniform float shadeStep;
        uniform float shadeSoft;
        #endif
        #ifdef STILL
        // the kept picture: the colour in full sun, the colour in full shade, and where the point falls in the sun's map
        layout(location = 0) out vec4 finalColor;
        layout(location = 1) out vec4 shadeColor;
        layout(location = 2) out vec4 sunPoint;
        #else
        out vec4 finalColor;
        #endif
        #ifdef LIT
        // the soft two-band shading: lit above the step, shaded below, blended over the softness
        #ifdef TOON
        float band(float ndl) { return smoothstep(shadeStep - shadeSoft, shadeStep + shadeSoft, ndl); }
        #else
        float band(float ndl) { return max(ndl, 0.0); }
        #endif
        #endif
        #ifdef SHADOWS
        SUN_LIGHT
        #endif
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
        #else
            vec4 base = colDiffuse;
        #endif
        #ifndef OUTLINE_COLOUR
            // an outline is its own flat colour, whatever colours the mesh carries per vertex
            base *= fragColor;
        #endif
            vec3 c = base.rgb;
        #ifdef STILL
            // the sun's share of the colour, kept apart: the kept picture is shaded anew whenever the sun's map is drawn
            vec3 sunShare = vec3(0.0);
        #endif
        #ifdef LIT
        #ifdef SKIN_UNLIT
            if (fragUnlit < 0.5)
        #endif
            {
                vec3 n = normalize(fragNormal);
                if (gl_FrontFacing == (mirrored == 1)) n = -n;
                vec3 light = n.y >= 0.0 ? mix(ambEquator, ambSky, n.y) : mix(ambEquator, ambGround, -n.y);
        #if DIRS > 0
                {
                    float nl = band(dot(n, -dirDir[0]));
        #if defined(SHADOWS) && defined(STILL)
                    sunShare = dirCol[0] * nl;
        #else
        #ifdef SHADOWS
                    // the sun is the first directional light
                    if (nl > 0.0) nl *= sunLight(fragShadow);
        #endif
                    light += dirCol[0] * nl;
        #endif
                }
        #endif
        #if DIRS > 1
                light += dirCol[1] * band(dot(n, -dirDir[1]));
        #endif
        #if POINT_LIGHTS > 0
                for (int i = 0; i < POINT_LIGHTS; i++)
                {
                    // one inverse square root in place of a root and four divisions: the shader runs for every pixel
                    // of every light, in or out of its reach
                    vec3 l = plPos[i] - fragPos;
                    float inv = inversesqrt(max(dot(l, l), 1e-8));
                    float att = clamp(1.0 - dot(l, l) * inv * plInvRange[i], 0.0, 1.0);
                    light += plCol[i] * (att * att * band(dot(n, l) * inv));
                }
        #endif
        #ifdef TOON
                // a soft rim where the surface turns away from the eye, as fur catches light at its edge
                float rim = 1.0 - max(dot(n, normalize(viewPos - fragPos)), 0.0);
                light += ambSky * 0.35 * rim * rim * rim;
        #endif
                c = base.rgb * light;
        #ifdef STILL
                sunShare *= base.rgb;
        #endif
            }
        #endif
        #ifdef EMISSION_MAP
            c += texture(emissionMap, fragTexCoord).rgb * emission.rgb;
        #else
            c += emission.rgb;
        #endif
        #ifdef FOG
            float fd = length(viewPos - fragPos);
            float f = clamp((fogEnd - fd) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
            c = mix(fogColor, c, f);
        #ifdef STILL
            sunShare *= f;
        #endif
        #endif
        #ifdef STILL
            finalColor = vec4(c + sunShare, base.a);
            shadeColor = vec4(c, base.a);
        #ifdef SHADOWS
            sunPoint = vec4(fragShadow, 1.0);
        #else
            // outside the map: the composite keeps the colour in full sun
            sunPoint = vec4(2.0, 2.0, 2.0, 1.0);
        #endif
        #else
            finalColor = vec4(c, base.a);
        #endif
        }
        """;

    /// <summary>The parts of the lit shader one kind of draw uses (the defines of both stages).</summary>
    [Flags]
    public enum LitParts
    {
        None = 0, Skinned = 1, Outline = 2, Shadows = 4, Toon = 8, EmissionMap = 16, Fog = 32, Lit = 64,
        SkinSwitch = 128, Textured = 256, Still = 512,
    }

    /// <summary>A program's two sources for these parts, directional lights and point lights.</summary>
    public static (string vertex, string fragment) Lit(LitParts parts, int dirs, int pointLights)
    {
        var d = new System.Text.StringBuilder("#version 330\n");
        bool lit = parts.HasFlag(LitParts.Lit);
        if (parts.HasFlag(LitParts.Skinned)) d.Append("#define SKINNED\n");
        if (parts.HasFlag(LitParts.SkinSwitch)) d.Append("#define SKIN_SWITCH\n");
        if (parts.HasFlag(LitParts.Outline)) d.Append("#define OUTLINE\n#define OUTLINE_COLOUR\n");
        if (lit) d.Append("#define LIT\n");
        if (lit && parts.HasFlag(LitParts.Skinned)) d.Append("#define SKIN_UNLIT\n");
        if (lit && parts.HasFlag(LitParts.Shadows) && dirs > 0) d.Append("#define SHADOWS\n");
        if (lit && parts.HasFlag(LitParts.Toon)) d.Append("#define TOON\n");
        if (!parts.HasFlag(LitParts.Outline) && parts.HasFlag(LitParts.EmissionMap)) d.Append("#define EMISSION_MAP\n");
        if (parts.HasFlag(LitParts.Fog)) d.Append("#define FOG\n");
        if (parts.HasFlag(LitParts.Textured)) d.Append("#define TEXTURED\n");
        if (parts.HasFlag(LitParts.Still)) d.Append("#define STILL\n");
        if (lit) d.Append("#define DIRS ").Append(Math.Clamp(dirs, 0, MaxDirLights)).Append('\n');
        if (lit && pointLights > 0) d.Append("#define POINT_LIGHTS ").Append(Math.Clamp(pointLights, 0, MaxPointLights)).Append('\n');
        if (parts.HasFlag(LitParts.Fog) || (lit && (pointLights > 0 || parts.HasFlag(LitParts.Toon)))) d.Append("#define WORLD_POS\n");
        string defines = d.ToString();
        return (defines + LitVertex, defines + LitFragment.Replace("SUN_LIGHT", SunLight));
    }

    /// <summary>
    /// The share of the sun that reaches a point of its map (0 to 1 in each axis; outside, full sun): four filtered
    /// taps of the shadow map in a turned square, for soft edges. Needs shadowMap, shadowSpread and shadowStrength.
    /// </summary>
    public const string SunLight = """
        float sunLight(vec3 s)
        {
            if (s.z >= 1.0 || s.x <= 0.0 || s.y <= 0.0 || s.x >= 1.0 || s.y >= 1.0) return 1.0;
            float lit = texture(shadowMap, vec3(s.xy + shadowSpread * vec2(-0.5, -1.5), s.z))
                + texture(shadowMap, vec3(s.xy + shadowSpread * vec2(1.5, -0.5), s.z))
                + texture(shadowMap, vec3(s.xy + shadowSpread * vec2(0.5, 1.5), s.z))
                + texture(shadowMap, vec3(s.xy + shadowSpread * vec2(-1.5, 0.5), s.z));
            return 1.0 - shadowStrength * (1.0 - lit * 0.25);
        }
        """;

    /// <summary>
    /// Shows the kept picture of the still draws: its colour in full sun, or where the sun's map holds a point, the
    /// mix of full sun and full shade by this frame's map (SHADOWS). Where the picture holds nothing, it shows the
    /// backdrop: the clear colour, or the sky's gradient.
    /// </summary>
    public static string StillComposite(bool shadows) => "#version 330\n" + (shadows ? "#define SHADOWS\n" : "") + StillCompositeBody.Replace("SUN_LIGHT", SunLight);

    private const string StillCompositeBody = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D depthTex;
        #ifdef SHADOWS
        uniform sampler2D sunPointTex;
        uniform sampler2D shadeTex;
        uniform sampler2DShadow shadowMap;
        uniform float shadowStrength;
        uniform vec2 shadowSpread;
        SUN_LIGHT
        #endif
        // what shows where the picture holds nothing: the clear colour, or the sky's two gradients from the top row
        // to the split row and from there to the bottom
        uniform vec4 clearColour;
        uniform vec4 skyTop;
        uniform vec4 skyHorizon;
        uniform vec4 skyBottom;
        uniform float sky;
        uniform vec2 rows;
        out vec4 finalColor;
        vec4 backdrop()
        {
            if (sky < 0.5) return clearColour;
            float y = (1.0 - fragTexCoord.y) * rows.x;
            return y < rows.y ? mix(skyTop, skyHorizon, y / rows.y) : mix(skyHorizon, skyBottom, (y - rows.y) / (rows.x - rows.y));
        }
        void main()
        {
            float depth = texture(depthTex, fragTexCoord).r;
            // the picture's depth goes under what is drawn over it, written here by the raster threads rather than
            // copied by the thread that feeds them
            gl_FragDepth = depth;
            if (depth >= 1.0) { finalColor = backdrop(); return; }
            vec4 lit = texture(texture0, fragTexCoord);
        #ifdef SHADOWS
            float k = sunLight(texture(sunPointTex, fragTexCoord).xyz);
            if (k < 1.0)
            {
                vec3 shade = texture(shadeTex, fragTexCoord).rgb;
                lit.rgb = shade + (lit.rgb - shade) * k;
            }
        #endif
            finalColor = lit;
        }
        """;

    /// <summary>Shows the kept picture as it was last shaded: its colour and its depth, read whole.</summary>
    public const string StillCopy = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D depthTex;
        out vec4 finalColor;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            finalColor = texelFetch(texture0, p, 0);
            gl_FragDepth = texelFetch(depthTex, p, 0).r;
        }
        """;

    /// <summary>Copies a depth picture into the bound target's depth (the colour it writes is not kept).</summary>
    public const string DepthCopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            gl_FragDepth = texture(texture0, fragTexCoord).r;
            finalColor = vec4(1.0);
        }
        """;

    public const string PostVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The composite pass with the grading alone.</summary>
    public static string PostFragment => PostShaders.Composite(PostShaders.Parts.Grading);

}
