namespace Tobrisca.Engine;

/// <summary>GLSL 330 sources of the Raylib back end: the lit surface shader (receiving the sun's shadow) and the grading-only post pass.</summary>
internal static class RaylibShaders
{
    public const int MaxPointLights = 8;
    public const int MaxDirLights = 2;

    public const string LitVertex = """
        #version 330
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
        uniform float outline;
        uniform vec3 outlineScreen;
        uniform vec2 clipRange;
        uniform int skinned;
        uniform vec4 bones[192];
        uniform int shadowOn;
        uniform mat4 lightVP;
        uniform float shadowBias;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragUnlit;
        out vec3 fragShadow;
        void main()
        {
            vec3 q = vertexPosition;
            vec3 nn = vertexNormal;
            fragUnlit = 0.0;
            if (skinned == 1)
            {
                // rigid skin: each vertex follows one bone, three rows of an affine matrix
                int b = int(vertexTexCoord2.x + 0.5) * 3;
                vec4 q4 = vec4(q, 1.0);
                q = vec3(dot(bones[b], q4), dot(bones[b + 1], q4), dot(bones[b + 2], q4));
                nn = vec3(dot(bones[b].xyz, nn), dot(bones[b + 1].xyz, nn), dot(bones[b + 2].xyz, nn));
                fragUnlit = vertexTexCoord2.y;
            }
            float grow = outline;
            // a rim of so many pixels: the growth follows the point's depth (x: size of a pixel at depth 1 times
            // the pixels, z: the model's own scale)
            if (outline > 0.0 && outlineScreen.x > 0.0) grow = outlineScreen.x * max((mvp * vec4(q, 1.0)).w, 0.0) / outlineScreen.z;
            vec3 p = q + nn * grow;
            fragPos = vec3(matModel * vec4(p, 1.0));
            fragTexCoord = vertexTexCoord * tiling + uvOffset;
            fragNormal = normalize(vec3(matNormal * vec4(nn, 0.0)));
            fragColor = vertexColor;
            // where the point falls in the sun's shadow map, pushed a little along its normal against self-shadowing
            fragShadow = shadowOn == 1 ? (lightVP * vec4(fragPos + fragNormal * shadowBias, 1.0)).xyz * 0.5 + 0.5 : vec3(0.0);
            gl_Position = mvp * vec4(p, 1.0);
            // the shell sinks behind the model by outlineScreen.y and its own growth along the view (x and y stay
            // put): it shows only past the silhouette, never over the model's own face or inside
            if (outline > 0.0 && outlineScreen.y > 0.0)
            {
                float n = clipRange.x, f = clipRange.y, w = gl_Position.w;
                float sink = outlineScreen.y + grow * outlineScreen.z;
                gl_Position.z = ((f + n) / (f - n) - 2.0 * f * n / ((f - n) * (w + sink))) * w;
            }
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragUnlit;
        in vec3 fragShadow;
        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform int shadowOn;
        uniform float shadowStrength;
        uniform vec2 shadowSpread;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform sampler2D emissionMap;
        uniform int emissionMapOn;
        uniform int unlit;
        uniform int mirrored;
        uniform vec3 viewPos;
        uniform int dirCount;
        uniform vec3 dirDir[2];
        uniform vec3 dirCol[2];
        uniform vec3 ambSky;
        uniform vec3 ambEquator;
        uniform vec3 ambGround;
        uniform int plCount;
        uniform vec3 plPos[8];
        uniform vec3 plCol[8];
        uniform float plRange[8];
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform int toon;
        uniform float shadeStep;
        uniform float shadeSoft;
        uniform float outline;
        out vec4 finalColor;
        // the soft two-band shading: lit above the step, shaded below, blended over the softness
        float band(float ndl) { return toon == 1 ? smoothstep(shadeStep - shadeSoft, shadeStep + shadeSoft, ndl) : max(ndl, 0.0); }
        // the share of the sun that reaches the point: four filtered taps of the shadow map in a turned square, for soft edges
        float sunLight()
        {
            if (shadowOn == 0) return 1.0;
            vec3 s = fragShadow;
            if (s.z >= 1.0 || s.x <= 0.0 || s.y <= 0.0 || s.x >= 1.0 || s.y >= 1.0) return 1.0;
            float lit = texture(shadowMap, vec3(s.xy + shadowSpread * vec2(-0.5, -1.5), s.z))
                + texture(shadowMap, vec3(s.xy + shadowSpread * vec2(1.5, -0.5), s.z))
                + texture(shadowMap, vec3(s.xy + shadowSpread * vec2(0.5, 1.5), s.z))
                + texture(shadowMap, vec3(s.xy + shadowSpread * vec2(-1.5, 0.5), s.z));
            return 1.0 - shadowStrength * (1.0 - lit * 0.25);
        }
        void main()
        {
            // an outline is its own flat colour, whatever colours the mesh carries per vertex
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * (outline > 0.0 ? vec4(1.0) : fragColor);
            vec3 c = base.rgb;
            if (unlit == 0 && fragUnlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (gl_FrontFacing == (mirrored == 1)) n = -n;
                vec3 light = n.y >= 0.0 ? mix(ambEquator, ambSky, n.y) : mix(ambEquator, ambGround, -n.y);
                // the sun is the first directional light
                for (int i = 0; i < dirCount; i++)
                {
                    float nl = band(dot(n, -dirDir[i]));
                    if (i == 0 && nl > 0.0) nl *= sunLight();
                    light += dirCol[i] * nl;
                }
                for (int i = 0; i < plCount; i++)
                {
                    vec3 l = plPos[i] - fragPos;
                    // out of the light's reach it adds nothing: most of a room's lights reach only part of it
                    float d2 = dot(l, l);
                    if (d2 >= plRange[i] * plRange[i]) continue;
                    float d = max(sqrt(d2), 0.0001);
                    float att = clamp(1.0 - d / plRange[i], 0.0, 1.0);
                    light += plCol[i] * att * att * band(dot(n, l / d));
                }
                if (toon == 1)
                {
                    // a soft rim where the surface turns away from the eye, as fur catches light at its edge
                    float rim = 1.0 - max(dot(n, normalize(viewPos - fragPos)), 0.0);
                    light += ambSky * 0.35 * rim * rim * rim;
                }
                c = base.rgb * light;
            }
            c += emissionMapOn == 1 ? texture(emissionMap, fragTexCoord).rgb * emission.rgb : emission.rgb;
            if (fogOn == 1)
            {
                float d = length(viewPos - fragPos);
                float f = clamp((fogEnd - d) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
                c = mix(fogColor, c, f);
            }
            finalColor = vec4(c, base.a);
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
