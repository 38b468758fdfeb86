using System.Numerics;

namespace Tobrisca.Engine.Tests;

/// <summary>Materials with their own shader, and the lit shader's emission map, drawn by the window into an off-screen stage.</summary>
[Collection(RaylibWindowCollection.Name)]
public class MaterialShaderWindowTests
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main() { uv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // the second named texture times a float and a colour: proves slots, floats and colours all reach the shader
    private const string Fragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform sampler2D _First;
        uniform sampler2D _Second;
        uniform float _Gain;
        uniform vec4 _Tint;
        out vec4 finalColor;
        void main() { finalColor = vec4(texture(_Second, uv).rgb * _Gain * _Tint.rgb + texture(_First, uv).rgb * 0.0 + texture(texture0, uv).rgb * 0.0, 1.0); }
        """;

    private static Texture Solid(ColorF c, string name)
    {
        var t = new Texture(4, 4, name) { Mipmaps = false };
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = c;
        t.Apply();
        return t;
    }

    private static (byte r, byte g, byte b, byte a) At(byte[] px, int w, int x, int y)
    {
        int i = (y * w + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    private static MeshRenderer Quad(Scene s, string name, float x, Material m)
    {
        var n = s.Create(name);
        n.Layer = 28;
        n.Position = new Vector3(x, -300, 0);
        n.LocalScale = new Vector3(0.9f);
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box();
        r.Material = m;
        return r;
    }

    [SkippableFact]
    public void AMaterialShaderGetsItsTexturesBySlotAndItsValuesAndABrokenOneFallsBack()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay);
        using var host = new RaylibHost(new RaylibWindowOptions(320, 200, "Tobrisca test", VSync: false, TargetFrameRate: 0, Hidden: true));
        var s = host.Scene;
        var main = s.Create("Main").AddComponent<Camera>();
        main.Node.Position = new Vector3(0, 0, -3);
        s.MainCamera = main;
        main.HideLayer(28);
        var camNode = s.Create("Stage camera");
        camNode.Position = new Vector3(0, -300, -6);
        var stage = camNode.AddComponent<Camera>();
        stage.FieldOfView = 30;
        stage.CullingMask = 1 << 28;
        stage.Target = new RenderTarget(192, 64, "Stage view");
        stage.Enabled = false;

        var own = new MaterialShader("Test slots", Vertex, Fragment, "_First", "_Second");
        var shaded = new Material { Name = "Shaded", Shader = own, Texture = Solid(new ColorF(1, 0, 0), "Main red") };
        shaded.SetTexture("_First", Solid(new ColorF(0, 0, 1), "First blue"));
        shaded.SetTexture("_Second", Solid(new ColorF(0.2f, 1, 0.2f), "Second green"));
        shaded.SetFloat("_Gain", 0.8f);
        shaded.SetColor("_Tint", new ColorF(1, 1, 0.5f, 1));
        Quad(s, "Shaded", 1.1f, shaded);
        // a shader that does not compile: the material draws with the built-in shading, its own texture unlit
        var broken = new MaterialShader("Broken", Vertex, "#version 330\nthis is not glsl");
        Quad(s, "Broken", 0, new Material { Name = "Broken", Shader = broken, Shading = ShadingModel.Unlit, Texture = Solid(new ColorF(1, 0, 0), "Red") });
        // the lit shader's emission map: a black surface glows by its map's picture times the emission colour
        var glowing = new Material { Name = "Glowing", Color = new ColorF(0, 0, 0), Emission = new ColorF(1, 1, 1) };
        glowing.SetTexture(Material.EmissionMap, Solid(new ColorF(0.1f, 0.3f, 0.9f), "Glow blue"));
        Quad(s, "Glowing", -1.1f, glowing);

        host.RunFrame();
        Assert.True(stage.Render());
        var px = host.ReadTarget(stage.Target);
        // 20 pixels to a unit at the boxes' distance: the shaded box (+x) on the right, the glowing one on the left
        var left = At(px, 192, 96 - 22, 32);
        var middle = At(px, 192, 96, 32);
        var right = At(px, 192, 96 + 22, 32);
        Assert.True(right.g is > 180 and < 225 && right.r is > 30 and < 60 && right.b is > 10 and < 35, $"shaded {right}");
        Assert.True(broken.Failed);
        Assert.False(own.Failed);
        Assert.True(middle.r > 220 && middle.g < 30 && middle.b < 30, $"fallback {middle}");
        Assert.True(left.b > 200 && left.g is > 55 and < 100 && left.r < 45, $"emission map {left}");
    }
}
