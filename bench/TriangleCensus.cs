/*
 * Measures where a frame's triangles go by playing the demo with no window and reading its log
 * after every frame. A newly logged line naming a wanted condition is the trigger: Run then hands
 * Report the draw list recorded for the frame just run, so the counts belong to that moment.
 * Report tallies the list twice, by scene group and by kit piece, with Group, Piece and Trim
 * turning nodes into shared labels and Add accumulating the pieces. Results go to the console, and
 * the temporary folder holding settings, data and capture is deleted at the end.
 */
using System.Globalization;
using Tobrisca.Engine;
using Tobrisca.Game;

namespace Tobrisca.Bench;

/// <summary>
/// "--tris-census [condition ...]": the frame-rate scene played headless at 1280 × 720; when a condition is logged
/// (the first by default), the triangles its frame draws are summed by the group of the scene they belong to and by
/// kit piece, merged draws spread over the parts they were merged from (their far twins when the far merge draws).
/// </summary>
public static class TriangleCensus
{
    public static void Run(string[] wanted)
    {
        if (wanted.Length == 0) wanted = ["todo"];
        string folder = Path.Combine(Path.GetTempPath(), "tobrisca-census-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var app = EngineApp.Headless(1280, 720, services: new EngineServices(new EngineLog(_ => { }), new DataFolder(folder)));
            string capture = Path.Combine(folder, "capture");
            var boot = new GameBootstrap { App = app, Args = ["-tobriscaDemo", "-captureDir", capture, "-demoScene", "fps"], Store = new SettingsStore(folder), DemoRunner = new DemoRunner() };
            app.Scene.Create("Bootstrap").AddComponent(boot);
            var host = (HeadlessHost)app.Host;
            string log = Path.Combine(capture, DemoDirector.LogFileName);
            int seen = 0;
            // As a set, a condition asked for twice is reported once, and the loop ends without
            // running another frame once the set is empty.
            var left = new HashSet<string>(wanted, StringComparer.Ordinal);
            for (int i = 0; i < DemoDirector.MaxSceneSteps && left.Count > 0 && host.RunFrame(); i++)
            {
                if (!File.Exists(log)) continue;
                var lines = File.ReadAllLines(log);
                // The whole log is read again each frame, so seen carries over between frames to
                // handle each line once.
                for (; seen < lines.Length; seen++)
                {
                    var l = lines[seen];
                    int at = l.IndexOf(" fps ", StringComparison.Ordinal);
                    if (at < 0) continue;
                    string name = l[(at + 5)..l.IndexOf(':', at)];
                    if (!left.Remove(name)) continue;
                    Console.WriteLine(l.Length > 240 ? l[..240] : l);
                    Report(name, host.RecordedList, boot.Context);
                }
            }
        }
        finally
        {
            // The app is disposed on leaving the try block, before this delete; an IOException
            // only leaves the folder behind.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static void Report(string condition, RenderList list, GameContext game)
    {
        var names = new HashSet<string>((game.House.Kit?.pieces ?? []).Select(p => p.name!), StringComparer.Ordinal);
        var byGroup = new Dictionary<string, long>(StringComparer.Ordinal);
        var byPiece = new Dictionary<string, (long tris, int count)>(StringComparer.Ordinal);
        long total = 0, outlines = 0;
        foreach (var c in list.Calls)
        {
            // A call without a mesh counts two triangles per particle, or zero if it has no
            // particles either.
            long t = c.Mesh?.TriangleCount ?? (c.Particles?.ParticleCount ?? 0) * 2;
            total += t;
            if (c.Kind == DrawKind.Outline) outlines += t;
            string group = Group(c.Node) + (c.Kind == DrawKind.Outline ? " (contorno)" : "");
            byGroup[group] = byGroup.GetValueOrDefault(group) + t;
            // Outlines and particles count in the total and the groups but not in the pieces, so
            // the piece sums can be lower than the total.
            if (c.Kind != DrawKind.Mesh || c.Mesh is null) continue;
            string n = c.Node.Name;
            bool far = n.StartsWith(StaticBatch.FarPrefix, StringComparison.Ordinal);
            if ((far || n.StartsWith(StaticBatch.Prefix, StringComparison.Ordinal)) && c.Node.Parent is { } root)
            {
                // the merge's parts: the batched renderers below its root with its material
                long spread = 0;
                // parts a skin draws are batched too, but not in this merge
                var inSkins = new HashSet<MeshRenderer>(ReferenceEqualityComparer.Instance);
                foreach (var sk in root.GetComponentsBelow<SkinnedMeshRenderer>(includeInactive: true))
                    foreach (var g in sk.Sources) if (g is not null) inSkins.Add(g);
                foreach (var r in root.GetComponentsBelow<MeshRenderer>(includeInactive: true))
                {
                    if (!r.Batched || r.Mesh is null || !ReferenceEquals(r.Material, c.Material) || inSkins.Contains(r)) continue;
                    // A part without a low-detail mesh counts at full detail in the far merge too.
                    long pt = (far ? r.Mesh.LowDetail ?? r.Mesh : r.Mesh).TriangleCount;
                    Add(byPiece, Piece(r.Node, names, root) + (far ? "" : " [cerca]"), pt);
                    spread += pt;
                }
                // Triangles the parts don't account for stay visible: a merge of 1000 whose parts
                // add up to 700 leaves 300 here.
                if (spread < t) Add(byPiece, "(sin repartir) " + n, t - spread);
                continue;
            }
            Add(byPiece, Piece(c.Node, names, null), t);
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "census {0}: draws {1}, triangles {2} (outlines {3})", condition, list.Calls.Count, total, outlines));
        foreach (var (k, v) in byGroup.OrderByDescending(kv => kv.Value))
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  group {0,8}  {1}", v, k));
        foreach (var (k, v) in byPiece.OrderByDescending(kv => kv.Value.tris).Take(400))
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  piece {0,8} {1,5}  {2}", v.tris, v.count, k));
    }

    private static void Add(Dictionary<string, (long tris, int count)> d, string key, long t)
    {
        // A missing key starts at (0, 0); count rises once per merged part or per unmerged draw.
        var v = d.GetValueOrDefault(key);
        d[key] = (v.tris + t, v.count + 1);
    }

    // the top of the tree and the child below it: "House/Structure", "Cats/...", "Street/..."
    private static string Group(Node n)
    {
        var path = new List<string>();
        for (Node? p = n; p is not null; p = p.Parent) path.Add(p.Name);
        path.Reverse();
        return path.Count >= 2 ? path[0] + "/" + Trim(path[1]) : path[0];
    }

    /// <summary>
    /// Strips trailing digits, spaces and '#' so numbered copies share a label: "Cat #12" becomes
    /// "Cat", while "12" would be left empty and is kept whole.
    /// </summary>
    private static string Trim(string s)
    {
        int i = s.Length;
        while (i > 0 && (char.IsDigit(s[i - 1]) || s[i - 1] == ' ' || s[i - 1] == '#')) i--;
        return i == 0 ? s : s[..i];
    }

    private static string Piece(Node n, HashSet<string> names, Node? stop)
    {
        // The nearest ancestor named like a kit piece wins, the node itself included; stop is
        // excluded, and null searches up to the top.
        for (Node? p = n; p is not null && p != stop; p = p.Parent)
            if (names.Contains(p.Name)) return p.Name;
        return "?" + Trim(n.Name) + " < " + Trim(n.Parent?.Name ?? "");
    }
}
