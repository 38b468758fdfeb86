using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Tobrisca.Game;

namespace Tobrisca.Bench;

/// <summary>
/// "--cat-memory-probe [cats] [near|far]": what one dressed crowd cat keeps, on a headless host. The cats are dressed
/// as the crowd dresses them (a third female, every one of the first card, as a copied save holds them), stood near
/// the camera (full detail) or as far as a whole house is seen (the coarsest level), and run a few frames; the
/// managed heap after a full collection and the process's resident memory, before and after, over the cat count.
/// </summary>
public static class CatMemoryProbe
{
    public static void Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) ? n : 300;
        bool far = args.Length <= 1 || args[1] != "near";
        // "crowd": every cat as one of a crowd far past any real house (its coarsest level only)
        bool crowdBody = args.Length > 2 && args[2] == "crowd";
        using var host = new HeadlessHost(1920, 1080);
        var scene = host.Scene;
        var camNode = scene.Create("Main Camera");
        camNode.Position = new Vector3(0, 4, far ? -160 : -8);
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 40; cam.Near = 0.3f; cam.Far = 600;
        scene.MainCamera = cam;
        scene.Create("Sol").AddComponent<DirectionalLight>();
        var game = new GameContext(scene);
        var rules = SampleHouses.ShippedRules();
        var state = SampleHouses.Showcase(rules);
        state.cats.Clear();
        game.UseBackend(new LocalBackend(rules, state, new SystemRandom(9)));
        game.Assets.Register("Cats/CatArt", CatArt.BuiltIn(rules.cats.Select(c => c.number)));
        var crowd = game.Attach<CatCrowd>(scene.Create("Cats"));
        var agents = new List<CatCrowd.Agent>();
        void Make(int from, int to)
        {
            for (int i = from; i < to; i++)
            {
                var cat = new CatInstance { id = "c" + i, def = rules.cats[0].id, sex = i % 3 == 0 ? Sex.Female : Sex.Male };
                state.cats.Add(cat);
                var go = scene.Create("Cat " + cat.id);
                go.LocalScale = new Vector3(0.5f);
                go.Position = new Vector3(-6 + 0.5f * (i % 24), 0.5f, 1 + 0.5f * (i / 24 % 8));
                var agent = new CatCrowd.Agent { id = cat.id, data = cat, go = go };
                crowd.Dress(agent);
                if (crowdBody) agent.look!.LimitDetail(CatLook.LowerLevels.Length);
                agents.Add(agent);
            }
            host.RunFrames(3);
        }
        // the art, the coats and the shared arrays come with the first cats: they are not what a cat costs
        Make(0, 6);
        var (heap0, rss0) = Measure();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Make(6, 6 + count);
        double ms = clock.Elapsed.TotalMilliseconds;
        var (heap1, rss1) = Measure();
        int lod0 = 0;
        foreach (var a in agents) if (a.look?.Model?.GetComponent<LodGroup>() is { CurrentLevel: 0 }) lod0++;
        Console.WriteLine(FormattableString.Invariant(
            $"{count} cats ({(far ? "far" : "near")}, {lod0 + 0} of {agents.Count} at full detail): managed {(heap1 - heap0) / 1024.0 / count:0} KB a cat, resident {(rss1 - rss0) / 1024.0 / count:0} KB a cat, dressed in {ms / count:0.0} ms a cat"));
        int verts = 0, lowVerts = 0, tris = 0, lowTris = 0;
        foreach (var r in agents[^1].look!.Model!.GetComponentsBelow<SkinnedMeshRenderer>(includeInactive: true))
            if (r.LevelOf is null) { verts += r.Mesh?.VertexCount ?? 0; tris += r.Mesh?.TriangleCount ?? 0; }
            else { lowVerts += r.Mesh?.VertexCount ?? 0; lowTris += r.Mesh?.TriangleCount ?? 0; }
        Console.WriteLine($"a cat's full-detail skins hold {verts} vertices ({tris} triangles), its lower levels {lowVerts} ({lowTris})");
        GC.KeepAlive(agents);
    }

    private static (long heap, long rss) Measure()
    {
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        long heap = GC.GetTotalMemory(true);
        long rss = 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                rss = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        return (heap, rss);
    }
}
