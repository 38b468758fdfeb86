using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The pack stage headless: its layer, its view, the pack's poses and clips, and the cut along its tear.</summary>
public class PackStageTests
{
    private static (HeadlessHost host, PackRig rig) Stage(bool catArt = true) => PackRig.Stage(catArt);

    private static float Angle(Node n) => 2 * MathF.Acos(Math.Clamp(MathF.Abs(n.LocalRotation.W), 0, 1));

    // a line from (100, 100) to (500, 100) on a 720 high screen: 54 px is 7.5 % of it
    public static TheoryData<string, float, float, float, float?> Steps => new()
    {
        { "a start within the first 30 %", 0, 180, 100, 0.2f },
        { "a start past 30 %", 0, 260, 100, 0 },
        { "a start at 30 % is a jump of 0.3", 0, 220, 100, 0 },
        { "a step just under 0.3", 0.2f, 295, 100, 0.4875f },
        { "a jump of 0.3", 0.2f, 300, 100, 0.2f },
        { "moving back", 0.5f, 240, 100, 0.5f },
        { "standing still", 0.5f, 300, 100, 0.5f },
        { "7.5 % of the screen height away", 0.2f, 260, 154, 0.2f },
        { "just inside 7.5 %", 0.2f, 260, 46.5f, 0.4f },
        { "a little before the start", 0, 80, 100, 0 },
        { "beyond the end: clamped at 1", 0.85f, 540, 100, 1 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void TheCutAdvancesOnlyForwardNearTheLineFromItsStartWithoutJumps(string why, float progress, float x, float y, float? expected)
    {
        var got = PackOpening.CutStep(new Vector2(100, 100), new Vector2(500, 100), new Vector2(x, y), progress, 720);
        Assert.True(got.HasValue, why);
        Assert.Equal(expected!.Value, got!.Value, 3);
    }

    [Fact]
    public void ALineShorterThanAPixelCannotBeCut()
    {
        Assert.Null(PackOpening.CutStep(new Vector2(100, 100), new Vector2(100.6f, 100.5f), new Vector2(100.3f, 100), 0, 720));
        // the line is measured square to it, beyond its ends too: a diagonal line takes a point above its end
        Assert.Equal(1, PackOpening.CutStep(new Vector2(0, 0), new Vector2(300, 400), new Vector2(330, 440), 0.9f, 720));
    }

    [Fact]
    public void TheBuiltPackTearsFromTheLeftAndTheCutFollowsTheDemoPointer()
    {
        var (host, rig) = Stage();
        var packs = rig.Packs;
        var pack = packs.SpawnPack();
        packs.FindCutLine();
        Assert.False(packs.FromRight);
        var h00 = pack.Find("H00")!.Position;
        var h07 = pack.Find("H07")!.Position;
        // half a marker spacing beyond the outer markers
        var half = (h07 - h00) / 7 * 0.5f;
        Assert.Equal(0, Vector3.Distance(h00 - half, packs.CutA), 4);
        Assert.Equal(0, Vector3.Distance(h07 + half, packs.CutB), 4);
        var (a, b) = packs.DemoCutLine;
        Assert.True(a.X < b.X && MathF.Abs(a.Y - b.Y) < 1, $"{a} → {b}");
        // the pack stands in the middle of the view, the line across its top
        Assert.InRange(a.Y, 360, 720);
        Assert.InRange((a.X + b.X) / 2, 620, 660);

        // no pointer in the test: the demo pointer cuts, and the strip's first segment peels with it
        var first = pack.Find("Pack_Strip_0")!;
        var last = pack.Find("Pack_Strip_7")!;
        for (int i = 1; i <= 40; i++)
        {
            packs.DemoMouse = a + (b - a) * (i / 40f);
            packs.StepCut();
        }
        Assert.Equal(1, packs.Progress, 3);
        Assert.True(Angle(first) > 0.5f && Angle(last) > 0.5f, "the whole strip is torn");
        packs.DemoMouse = null;
        packs.RestartCut();
        packs.StepCut();
        Assert.Equal(0, packs.Progress);
        host.RunFrame();
    }

    private static PackArt Fixture(bool markers, bool tearsRight)
    {
        var art = PackArt.BuiltIn();
        art.pack = parent =>
        {
            var root = parent.CreateChild("Pack");
            var body = root.CreateChild("Body");
            body.LocalScale = new Vector3(1, 1.4f, 0.2f);
            var r = body.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box();
            r.Material = new Material { Name = "Foil" };
            if (markers)
                foreach (var (name, x) in new[] { ("H02", 0.3f), ("H00", -0.3f), ("H03", 0.5f), ("H01", -0.1f) })
                    root.CreateChild(name).LocalPosition = new Vector3(x, 0.5f, -0.1f);
            return root;
        };
        var c = new AnimatorController("Fixture");
        var l = c.AddLayer("Base");
        l.AddState(new AnimationClip("Pack_Idle", 1, (_, _) => { }), "Idle");
        l.AddState(new AnimationClip("Pack_Tear", 1, (t, p) =>
        {
            // the side that tears first lifts from the start; the other side only late
            foreach (var (name, x) in new[] { ("H00", -0.3f), ("H01", -0.1f), ("H02", 0.3f), ("H03", 0.5f) })
            {
                bool early = tearsRight ? x > 0 : x < 0;
                p.Position(name, new Vector3(x, 0.5f + (early ? t : t * t * 0.1f), -0.1f));
            }
        }, loop: false), "Tear");
        art.packController = c;
        return art;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MarkersInAnyOrderGiveALineFromTheSideThatTearsFirst(bool tearsRight)
    {
        var (_, rig) = Stage();
        var packs = rig.Packs;
        packs.Art = Fixture(markers: true, tearsRight);
        var pack = packs.SpawnPack();
        packs.FindCutLine();
        Assert.Equal(tearsRight, packs.FromRight);
        // half of the spacing of 0.8 / 3 beyond the markers at −0.3 and 0.5
        float x0 = pack.Position.X - 0.3f - 0.8f / 6, x1 = pack.Position.X + 0.5f + 0.8f / 6;
        Assert.Equal(tearsRight ? x1 : x0, packs.CutA.X, 4);
        Assert.Equal(tearsRight ? x0 : x1, packs.CutB.X, 4);
        // the markers are back at the tear's start
        Assert.Equal(pack.Position.Y + 0.5f, pack.Find("H00")!.Position.Y, 4);
    }

    [Fact]
    public void APackWithoutMarkersIsCutAcrossTheTopOfItsFrontFace()
    {
        var (_, rig) = Stage();
        var packs = rig.Packs;
        packs.Art = Fixture(markers: false, tearsRight: false);
        var pack = packs.SpawnPack();
        packs.FindCutLine();
        var at = pack.Position;
        Assert.Equal(0, Vector3.Distance(at + new Vector3(-0.5f, 0.77f * 0.7f, -0.1f), packs.CutA), 4);
        Assert.Equal(0, Vector3.Distance(at + new Vector3(0.5f, 0.77f * 0.7f, -0.1f), packs.CutB), 4);
        Assert.False(packs.FromRight);
        // a node without renderers has a unit box at its place
        var empty = rig.Scene.Create("Empty");
        empty.Position = new Vector3(3, 4, 5);
        Assert.Equal(new Box(new Vector3(3, 4, 5), Vector3.One), PackOpening.Bounds(empty));
    }

    [Fact]
    public void PosesHoldJustBeforeTheEndAndAPackWithoutControllerIsLeftAlone()
    {
        var (_, rig) = Stage();
        var packs = rig.Packs;
        var pack = packs.SpawnPack();
        Assert.Equal("Idle", packs.PackAnim!.CurrentState);
        packs.Pose("Tear", 1);
        Assert.Equal("Tear", packs.PackAnim.CurrentState);
        Assert.Equal(0.999f, packs.PackAnim.NormalizedTime, 4);
        packs.Pose("Tear", -2);
        Assert.Equal(0, packs.PackAnim.NormalizedTime);
        packs.Pose("Tear", 1);
        packs.PackAnim.Controller = null;
        packs.Pose("Tear", 0.5f);
        Assert.Null(packs.PackAnim.CurrentState);
        packs.Art.packController = null;
        Assert.False(packs.PlayClip("Open").MoveNext());
        Assert.Equal(0.5f, packs.ClipSeconds("Open"));
        Assert.Equal("Pack", pack.Name);
        Assert.Equal(PackOpening.Layer, pack.Find("H03")!.Layer);
    }

    [Theory]
    [InlineData("StripFly", 0.7f)]
    [InlineData("Open", 0.6f)]
    [InlineData("Tear", 1f)]
    [InlineData("Wobble", 0.5f)]
    public void AClipPlaysForItsOwnLengthOnTheUnscaledClockAndEndsOnItsLastPose(string state, float seconds)
    {
        var (host, rig) = Stage();
        var packs = rig.Packs;
        packs.SpawnPack();
        Assert.Equal(seconds, packs.ClipSeconds(state));
        // the game's own speed and pause act on the scaled clock only
        host.Scene.Time.TimeScale = 0;
        var clip = packs.PlayClip(state);
        int frames = 0;
        while (clip.MoveNext()) { host.RunFrame(); frames++; }
        Assert.Equal((int)MathF.Ceiling(seconds * 64), frames);
        if (packs.PackAnim!.HasState(0, state)) Assert.Equal(0.999f, packs.PackAnim.NormalizedTime, 4);

        packs.SkipOne();
        Assert.False(packs.PlayClip(state).MoveNext());
    }

    [Fact]
    public void TheStageIsDrawnOnlyByItsCameraIntoAScreenSizedViewRemadeOnResize()
    {
        var (host, rig) = Stage();
        var packs = rig.Packs;
        var lines = new List<string>();
        rig.Game.Log.Sink = lines.Add;
        var pack = packs.SpawnPack();
        var card = packs.SpawnCard(PackRig.Result(rig.Card(Rarity.Rare)), null, null, false);
        card.Position = packs.Stage!.Position + new Vector3(0.8f, 0, 0);
        // things of the album's layers, right before the house camera
        foreach (var layer in new[] { PackOpening.AlbumPageLayer, PackOpening.AlbumBookLayer })
        {
            var n = rig.Scene.Create("Album part " + layer);
            n.Layer = layer;
            n.Position = new Vector3(0, 0, 5);
            var r = n.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box();
            r.Material = new Material { Name = "Album" };
        }
        // the house camera looks straight at the stage
        rig.Main.Node.Position = packs.Stage.Position + new Vector3(0, 0, -4);
        host.RunFrame();
        Assert.DoesNotContain(host.RecordedDraws, c => c.Node.Layer is >= PackOpening.Layer and <= PackOpening.AlbumBookLayer);
        var r0 = Assert.Single(host.RecordedRenders, x => x.Camera == packs.Cam);
        Assert.Same(packs.View, r0.Target);
        Assert.Contains(r0.Nodes, n => n.Name == "Pack_Body");
        Assert.Contains(r0.Nodes, n => n.Name.StartsWith(StaticBatch.Prefix, StringComparison.Ordinal) && n.Parent?.Name == "Card model");
        // the card's whole face is one draw: face, picture, texts, back and edge make at most five
        Assert.InRange(r0.Nodes.Count(n => n.Parent?.Name == "Card model" || n.Parent?.Parent?.Name == "Card model"), 1, 5);
        Assert.Equal((1280, 720), (packs.View!.Width, packs.View.Height));
        Assert.Equal(24, packs.View.DepthBits);
        Assert.True(packs.View.Srgb);

        // a resize during a run: a new view of the new size, and the line again; never below 64
        packs.MarkRunning();
        var old = packs.View;
        packs.MeasureScreenWith(() => new Vector2(30, 900));
        host.RunFrame();
        Assert.NotSame(old, packs.View);
        Assert.True(old.Released);
        Assert.Equal((64, 900), (packs.View!.Width, packs.View.Height));
        Assert.Same(packs.View, packs.Cam!.Target);
        Assert.Equal("[TobriscaPack] view 64x900 sRGB True, colour space Gamma", lines[^1]);
        host.RunFrame();
        Assert.Single(lines);

        // clearing forgets the pack and card, and lets their pictures go
        var face = packs.FaceTarget!;
        packs.Clear();
        host.RunFrame();
        Assert.True(pack.IsDestroyed && card.IsDestroyed && face.Released);
        packs.Clear();
    }

    [Fact]
    public void TheGeneratedRaysAndStarFadeFromTheirMiddles()
    {
        var rays = PackOpening.RaysTexture();
        var star = PackOpening.StarTexture();
        Assert.Equal((256, 256, 64, 64), (rays.Width, rays.Height, star.Width, star.Height));
        Assert.False(rays.Repeat || star.Repeat);
        // the soft glow in the middle, a ray along the horizontal, dark between rays and beyond the rim
        Assert.Equal(0.5f, rays[128, 128].A, 2);
        Assert.True(rays[128 + 64, 128].A > 0.55f);
        float between = MathF.PI / 14;
        Assert.True(rays[128 + (int)(64 * MathF.Cos(between)), 128 + (int)(64 * MathF.Sin(between))].A < 0.12f);
        Assert.Equal(0, rays[0, 0].A);
        Assert.Equal(1, star[32, 32].A);
        Assert.True(star[32, 2].A > star[16, 16].A);
        Assert.Equal(0, star[0, 0].A);
    }
}
