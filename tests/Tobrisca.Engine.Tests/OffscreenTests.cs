using System.Numerics;

namespace Tobrisca.Engine.Tests;

/// <summary>Off-screen cameras, their layers and targets, layer-limited lights and the 2D paint pass, headless.</summary>
public class OffscreenTests
{
    private const int Private = 28;

    private static MeshRenderer Box(Scene s, string name, Vector3 at, int layer = 0)
    {
        var n = s.Create(name);
        n.Position = at;
        n.Layer = layer;
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box();
        r.Material = new Material { Name = name };
        return r;
    }

    /// <summary>A main camera at the origin looking along +z, and a stage 300 below with its own camera and target.</summary>
    private static (HeadlessHost host, Camera main, Camera stage) World()
    {
        var host = new HeadlessHost(1280, 720);
        var s = host.Scene;
        var main = s.Create("Main").AddComponent<Camera>();
        s.MainCamera = main;
        var stageCam = s.Create("Stage camera");
        stageCam.Position = new Vector3(0, -300, -4);
        var stage = stageCam.AddComponent<Camera>();
        stage.CullingMask = 1 | 1 << Private;
        stage.Target = new RenderTarget(256, 128, "Stage view");
        Box(s, "House", new Vector3(0, 0, 5));
        Box(s, "Pack", new Vector3(0, -300, 0), Private);
        // a private-layer box standing right in front of the main camera: only the mask keeps it out
        Box(s, "Intruder", new Vector3(0, 0, 3), Private);
        return (host, main, stage);
    }

    private static string[] Names(IEnumerable<Node> nodes) => nodes.Select(n => n.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    [Fact]
    public void TheMainCameraLeavesOutHiddenLayersWhileATargetCameraDrawsItsOwnEveryFrame()
    {
        var (host, main, stage) = World();
        main.HideLayer(Private);
        host.RunFrame();
        Assert.Equal(["House"], Names(host.RecordedDraws.Select(c => c.Node)));
        var r = Assert.Single(host.RecordedRenders);
        Assert.Same(stage, r.Camera);
        Assert.Same(stage.Target, r.Target);
        // the stage camera sees its pack; the intruder is on its layer but out of its view
        Assert.Equal(["Pack"], Names(r.Nodes));
        Assert.Equal(new Vector2(256, 128), stage.ViewportSize);
        Assert.Equal(new Vector2(1280, 720), main.ViewportSize);
        Assert.Equal(1, stage.Target!.Renders);
        // the frame's draw count holds the screen's draw and the stage's
        Assert.Equal(2, host.LastFrame.DrawCalls);
        Assert.Equal(1, host.OffscreenDrawCalls);

        main.ShowLayer(Private);
        host.RunFrame();
        Assert.Equal(["House", "Intruder"], Names(host.RecordedDraws.Select(c => c.Node)));
    }

    [Fact]
    public void ADisabledCameraRendersOnlyWhenAskedAndLeavesTheScreensStampsAlone()
    {
        var (host, main, stage) = World();
        main.HideLayer(Private);
        stage.Enabled = false;
        host.RunFrame();
        Assert.Empty(host.RecordedRenders);
        var house = host.Scene.Find("House")!.GetComponent<MeshRenderer>()!;
        var pack = host.Scene.Find("Pack")!.GetComponent<MeshRenderer>()!;
        Assert.True(house.DrawnLastFrame);
        int stamp = host.Scene.RenderStamp;

        Assert.True(stage.Render());
        Assert.Equal(["Pack"], Names(Assert.Single(host.RecordedRenders).Nodes));
        // what the screen showed is still what the last frame drew
        Assert.Equal(stamp, host.Scene.RenderStamp);
        Assert.True(house.DrawnLastFrame);
        Assert.False(pack.DrawnLastFrame);

        // the next frame starts a new record; the camera stays off
        host.RunFrame();
        Assert.Empty(host.RecordedRenders);
        stage.Target = null;
        Assert.False(stage.Render());
    }

    [Fact]
    public void PointLightsReachOnlyTheLayersOfTheirMask()
    {
        var (host, main, _) = World();
        var s = host.Scene;
        var lamp = s.Create("Stage lamp");
        lamp.Position = new Vector3(0, 0, 4);
        var l = lamp.AddComponent<PointLight>();
        l.Range = 10;
        l.LayerMask = 1 << Private;
        var open = s.Create("Room lamp");
        open.Position = new Vector3(0, 0, 4);
        open.AddComponent<PointLight>().Range = 10;
        host.RunFrame();
        var list = host.RecordedList;
        PointLight[] LightsOf(string name)
        {
            var call = list.Calls.Single(c => c.Node.Name == name);
            return Enumerable.Range(call.LightStart, call.LightCount).Select(i => list.PointLights[list.LightIndices[i]]).ToArray();
        }
        Assert.Equal(["Room lamp"], LightsOf("House").Select(p => p.Node.Name));
        Assert.Equal(["Room lamp", "Stage lamp"], LightsOf("Intruder").Select(p => p.Node.Name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void APaintPassIsRecordedWithItsCommandsAndPlannedAsTheWindowWouldDrawIt()
    {
        var host = new HeadlessHost();
        var target = new RenderTarget(0, 100_000, "Face");
        // sizes are kept to what a GPU can hold
        Assert.Equal((RenderTarget.MinSide, RenderTarget.MaxSide), (target.Width, target.Height));
        var font = new Fonts(new Assets()).Default!;
        var p = new Painter();
        p.Rect(new GuiRect(0, 0, 64, 64), new Rgba(1, 0, 0, 1), 8);
        var size = p.Text(new GuiRect(0, 0, 256, 64), "Michi\nGata", font, 20, new Rgba(0, 0, 0, 1));
        Assert.True(size.Y > 40 && size.X > 20, $"block {size}");
        Assert.True(p.Paint(host.Scene, target));
        var rec = Assert.Single(host.RecordedRenders);
        Assert.Null(rec.Camera);
        Assert.Same(target, rec.Target);
        Assert.Equal(2, rec.PaintCommands);
        Assert.Equal(1, target.Renders);
        // without a back end nothing is painted
        Assert.False(p.Paint(new Scene(), target));
        Assert.Equal(1, target.Renders);
        // the GUI texture of a target is never packed on the atlas and holds no pixels of its own
        Assert.Same(target.Gui, target.Gui);
        Assert.False(GuiAtlas.Packs(target.Gui));
        Assert.Empty(target.Gui.Pixels);
        Assert.Equal(Rgba.White, target.Gui.GetPixel(0, 0));
    }
}
