/*
 * Builds a furnished sample house through the backend's own purchase calls, shows it in a house
 * view and runs two frames before walking the view's renderers. One pass fills two totals and a
 * table keyed by piece name, then prints the totals and the 45 heaviest rows.
 */
using Tobrisca.Core;
using Tobrisca.Engine;
using Tobrisca.Game;

namespace Tobrisca.Bench;

/// <summary>
/// "--tris-probe": the showcase house built headless, its drawn triangles summed per kit piece (the nearest holder
/// named after one) and per merged draw, to see where a house's triangles go.
/// </summary>
public static class TriangleProbe
{
    public static void Run()
    {
        using var host = new HeadlessHost(1920, 1080);
        var game = new GameContext(host.Scene);
        var rules = SampleHouses.ShippedRules();
        var b = new LocalBackend(rules, LocalBackend.NewGame(rules, new SystemRandom(3)), new SystemRandom(3));
        // the sample house the frame-rate scene shows
        b.DebugSetFreeBuild(true);
        int seed = 0;
        foreach (var (def, x, level) in SampleLayout.Rooms)
        {
            var r = b.BuyModule(def, x, level);
            // A refused purchase is skipped before seed++, so furnishing seeds count only the
            // rooms bought.
            if (!r.ok) continue;
            SampleLayout.Furnish(b, PlotLogic.Module(b.State, r.id), seed++);
        }
        game.UseBackend(b);
        var camNode = host.Scene.Create("Main Camera");
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 40;
        host.Scene.MainCamera = cam;
        // where the house camera frames the whole sample house
        camNode.Position = new System.Numerics.Vector3(32, 10, -50);
        var view = game.House = game.Attach<HouseView>(host.Scene.Create("House"));
        host.RunFrames(2);
        // With no kit the set is empty, and each row falls back to "?" plus the renderer's own
        // name.
        var names = new HashSet<string>((view.Kit?.pieces ?? []).Select(p => p.name!), StringComparer.Ordinal);
        var byPiece = new Dictionary<string, (long tris, int count)>(StringComparer.Ordinal);
        long drawn = 0, original = 0;
        foreach (var r in view.Node.GetComponentsBelow<MeshRenderer>())
        {
            if (r.Mesh is null || !r.Node.ActiveInHierarchy || !r.Enabled) continue;
            // Three indices make a triangle: 300 indices count as 100.
            long t = r.Mesh.Indices.Length / 3;
            // Batched renderers stay out of this total, but still reach the per-piece sums below.
            if (!r.Batched) drawn += t;
            // Merged draws count as drawn only; adding them to the pieces would count their parts
            // twice.
            if (r.Node.Name.StartsWith(StaticBatch.Prefix, StringComparison.Ordinal) || r.Node.Name.StartsWith(StaticBatch.FarPrefix, StringComparison.Ordinal) || r is SkinnedMeshRenderer && !r.Batched && r.Node.Name.Contains("skin", StringComparison.OrdinalIgnoreCase)) continue;
            original += r.Mesh.LowDetail is { } low && view.Detail.Count > 0 ? low.Indices.Length / 3 : t;
            string key = "?" + r.Node.Name;
            // The climb starts at the renderer's own node and stops at the first match, so the
            // innermost piece gets the triangles.
            for (Node? p = r.Node; p is not null; p = p.Parent)
                if (names.Contains(p.Name)) { key = p.Name; break; }
            // A missing key leaves v at (0, 0), so a first entry needs no special case.
            byPiece.TryGetValue(key, out var v);
            byPiece[key] = (v.tris + (r.Mesh.LowDetail is { } lo ? lo.Indices.Length / 3 : t), v.count + 1);
        }
        Console.WriteLine($"drawn triangles {drawn}, triangles of the parts {original}");
        foreach (var (k, v) in byPiece.OrderByDescending(kv => kv.Value.tris).Take(45))
            Console.WriteLine($"{v.tris,8} {v.count,5}  {k}");
    }
}
