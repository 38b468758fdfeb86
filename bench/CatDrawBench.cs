using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tobrisca.Core;
using Tobrisca.Engine;
using Tobrisca.Game;

namespace Tobrisca.Bench;

/// <summary>
/// What the cats cost to draw: a real 1920 × 1080 frame (hidden window; run under xvfb-run) of a room, empty and
/// with sixty cats walking in view, each a code-built cat with its look, animator and merged skin. The
/// Draws/frame column gives the calls of each; their difference over 60 is the draws per cat.
/// </summary>
[Config(typeof(ShortFrameConfig))]
public class CatDrawBench
{
    public const int Cats = 60;

    private RaylibHost host = null!;
    private readonly List<CatLook> looks = [];

    private void Room(int cats)
    {
        if (!RaylibHost.DisplayAvailable) throw new InvalidOperationException("Tobrisca: the window benchmark needs a display (run it under xvfb-run).");
        host = new RaylibHost(new RaylibWindowOptions(1920, 1080, "Tobrisca bench", VSync: false, TargetFrameRate: 0, Hidden: true));
        var scene = host.Scene;
        scene.Create("Sol").AddComponent<DirectionalLight>();
        var camNode = scene.Create("Camera");
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 40; cam.Near = 0.3f; cam.Far = 200;
        cam.ViewportSize = new Vector2(1920, 1080);
        scene.MainCamera = cam;
        // the house camera's distance: a room 8 wide and 4 high fills the view
        camNode.Position = new Vector3(0, 4, -14);
        camNode.Rotation = Quaternion.CreateFromYawPitchRoll(0, 0.18f, 0);
        var game = new GameContext(scene);
        var rules = SampleHouses.ShippedRules();
        var state = SampleHouses.Showcase(rules);
        state.cats.Clear();
        game.UseBackend(new LocalBackend(rules, state, new SystemRandom(9)));
        game.Look.Apply(cam);
        Box(scene, "Floor", new Vector3(16, 0.2f, 6), new Vector3(0, -0.1f, 3), new ColorF(0.8f, 0.62f, 0.46f));
        Box(scene, "Back wall", new Vector3(16, 8, 0.2f), new Vector3(0, 4, 6.1f), new ColorF(0.98f, 0.9f, 0.8f));
        Box(scene, "Side wall", new Vector3(0.2f, 8, 6), new Vector3(-8.1f, 4, 3), new ColorF(0.95f, 0.84f, 0.74f));
        game.Assets.Register("Cats/CatArt", CatArt.BuiltIn(rules.cats.Select(c => c.number)));
        var crowd = game.Attach<CatCrowd>(scene.Create("Cats"));
        for (int i = 0; i < cats; i++)
        {
            var def = rules.cats[i % rules.cats.Count];
            var cat = new CatInstance { id = "c" + i, def = def.id, sex = i % 3 == 0 ? Sex.Female : Sex.Male };
            state.cats.Add(cat);
            var go = scene.Create("Cat " + cat.id);
            go.LocalScale = new Vector3(0.5f);
            go.Position = new Vector3(-6.6f + 1.2f * (i % 12), 0.5f, 0.6f + 1.1f * (i / 12));
            go.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (i % 2 == 0 ? 90 : -90) * MathF.PI / 180);
            var agent = new CatCrowd.Agent { id = cat.id, data = cat, go = go };
            crowd.Dress(agent);
            looks.Add(agent.look!);
        }
        scene.Create("Walkers").AddComponent(new Walkers(looks));
        host.RunFrames(5);
    }

    private static void Box(Scene s, string name, Vector3 size, Vector3 at, ColorF c)
    {
        var r = s.Create(name).AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        r.Material = new Material { Name = name, Color = c };
        r.Node.Position = at;
    }

    /// <summary>Every cat walks in place: the look's frame step before the animators, its late step after.</summary>
    private sealed class Walkers(List<CatLook> looks) : Component
    {
        protected internal override void OnFrame()
        {
            foreach (var l in looks) l.Frame(Time.DeltaTime, true, false, false, false, false, false, false);
        }

        protected internal override void OnAfterFrame()
        {
            foreach (var l in looks) l.Late();
        }
    }

    [GlobalSetup(Target = nameof(EmptyRoom))]
    public void SetupEmpty() => Room(0);

    [GlobalSetup(Target = nameof(SixtyCats))]
    public void SetupCats() => Room(Cats);

    [Benchmark(Baseline = true)]
    public void EmptyRoom() => host.RunFrame();

    [Benchmark]
    public void SixtyCats() => host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        DrawCallsColumn.Counts[looks.Count == 0 ? nameof(EmptyRoom) : nameof(SixtyCats)] = host.LastFrame.DrawCalls;
        looks.Clear();
        host.Dispose();
    }
}
