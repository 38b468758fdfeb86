using System.Globalization;
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// What a still is of: one cat (playing an act, when it names one), an item or station, a room, a built piece (in
/// the house or on a set piece's own stage), or a rect of the interface (a window, the book).
/// </summary>
public enum SubjectKind { Cat, Item, Room, Piece, Screen }

/// <summary>
/// The subject a still is named for. <paramref name="MinHeight"/> is the share of the frame's height the subject
/// must at least fill (a close-up asks for a tenth and more); <paramref name="Act"/> the act a cat must be playing.
/// </summary>
public sealed record StillSubject(SubjectKind Kind, string Id, string? Act = null, float MinHeight = 0f, Node? Piece = null,
    Func<CatCrowd.Agent, bool>? Doing = null, Camera? Through = null, Box3? Span = null)
{
    /// <summary>The stretch of a long built piece (a trim, a wall) inside a world box: what a close-up of it shows.</summary>
    public static StillSubject Stretch(Node? piece, Box3 span, string name) =>
        new(SubjectKind.Piece, name, null, 0f, piece, null, null, span);

    /// <summary>Share of the frame the subject's box may stick out on any side and still count as in view.</summary>
    public const float Slack = 0.02f;

    /// <summary>The share of sample rays that must reach the subject unblocked.</summary>
    public const float SeenShare = 0.4f;

    public static StillSubject Cat(string? id, string? act = null, float minHeight = 0f) => new(SubjectKind.Cat, id ?? "", act, minHeight);
    /// <summary>A cat doing what the test says, named by <paramref name="doing"/> in the log.</summary>
    public static StillSubject CatDoing(string? id, string doing, Func<CatCrowd.Agent, bool> test, float minHeight = 0f) =>
        new(SubjectKind.Cat, id ?? "", doing, minHeight, null, test);
    /// <summary>A cat napping, purring: the tests the scenes share.</summary>
    public static readonly Func<CatCrowd.Agent, bool> Napping = a => a.Acts.Napping, Purring = a => a.Gaze.Purr > 0;
    public static StillSubject Item(string? id, float minHeight = 0f) => new(SubjectKind.Item, id ?? "", null, minHeight);
    public static StillSubject Room(string? id) => new(SubjectKind.Room, id ?? "");
    public static StillSubject Built(Node? piece, string name, float minHeight = 0f) => new(SubjectKind.Piece, name, null, minHeight, piece);
    /// <summary>A piece of a set piece's stage (the pack show, the book), seen by that stage's own camera.</summary>
    public static StillSubject Staged(Node? piece, Camera? camera, string name, float minHeight = 0f) =>
        new(SubjectKind.Piece, name, null, minHeight, piece, null, camera);
    /// <summary>
    /// The interface's rect published under that anchor key (or <see cref="SubjectCheck.Toasts"/>): drawn this frame
    /// and on the canvas.
    /// </summary>
    public static StillSubject Screen(string anchor) => new(SubjectKind.Screen, anchor);

    public override string ToString() => Kind switch
    {
        SubjectKind.Cat => "cat " + Id + (Act is null ? "" : " " + Act),
        SubjectKind.Item => "item " + Id,
        SubjectKind.Room => "room " + Id,
        SubjectKind.Screen => "screen " + Id,
        _ => Id,
    };
}

/// <summary>
/// Whether the frame about to be taken shows a still's subject: its box projects inside the frame at a size that
/// reads, rays from the camera reach it past the house's drawn geometry, no panel of the interface covers its
/// middle, and a cat plays the act asked for. Answers why not, or null when it is seen.
/// </summary>
public sealed class SubjectCheck(GameContext game)
{
    /// <summary>The interface panels that sit over the world, by their anchor keys.</summary>
    public static readonly string[] Covering = ["room.panel", "cat.panel", "decor.tiles", "build.tray", "station.panel", "window", "breakdown", "dock", "food.bar"];

    /// <summary>The share of the subject's picture the interface's panels may cover.</summary>
    public const float CoveredShare = 0.3f;

    private readonly List<MeshRenderer> own = [];

    public string? WhyNotSeen(StillSubject s)
    {
        if (s.Kind == SubjectKind.Screen) return ScreenWhy(s.Id);
        var cam = s.Through ?? game.Rig?.Camera;
        if (cam is null || !Node.Alive(cam.Node)) return "no camera";
        var crowd = game.Crowd as CatCrowd;
        Node? node = null;
        Box3 box;
        own.Clear();
        switch (s.Kind)
        {
            case SubjectKind.Cat:
                var agent = s.Id.Length > 0 ? crowd?.Get(s.Id) : null;
                if (agent?.go is not { } go || !Node.Alive(go)) return "no cat " + s.Id;
                if (!go.ActiveInHierarchy) return "the cat is hidden";
                if (s.Doing is { } doing ? !doing(agent) : s.Act is { } act && agent.act != act)
                    return "act " + (agent.act ?? "-") + ", not " + s.Act;
                node = go;
                break;
            case SubjectKind.Item:
                node = game.House.ItemTransform(s.Id);
                if (node is null) return "no item " + s.Id;
                break;
            case SubjectKind.Room:
                if (!game.House.Layout.ModuleRoots.TryGetValue(s.Id, out var root) || !Node.Alive(root)) return "no room " + s.Id;
                node = root;
                break;
            default:
                node = s.Piece;
                if (node is null || !Node.Alive(node)) return "no piece " + s.Id;
                break;
        }
        if (s.Kind == SubjectKind.Room && node.GetComponent<BoxCollider>() is { } volume)
            box = WorldBox(node.WorldMatrix, volume.Center - volume.Size / 2, volume.Center + volume.Size / 2);
        else
        {
            foreach (var r in node.GetComponentsBelow<MeshRenderer>(includeInactive: false))
                if (!r.IsDestroyed && r.Enabled && r.Mesh is { Positions.Length: > 0 } && !DemoScene.IsLowerCatLod(r)) own.Add(r);
            if (own.Count == 0) return "nothing of it is drawn";
            box = default;
            bool first = true;
            foreach (var r in own)
            {
                var (lo, hi) = r.Mesh!.Bounds();
                var b = WorldBox(r.Node.WorldMatrix, lo, hi);
                box = first ? b : new Box3(Vector3.Min(box.Min, b.Min), Vector3.Max(box.Max, b.Max));
                first = false;
            }
        }

        if (s.Span is { } span)
        {
            // only the stretch inside the span is asked for: its box, projected whole
            var lo = Vector3.Max(box.Min, span.Min);
            var hi = Vector3.Min(box.Max, span.Max);
            if (lo.X > hi.X || lo.Y > hi.Y || lo.Z > hi.Z) return "nothing of it in the stretch asked";
            box = new Box3(lo, hi);
        }
        var size = cam.ViewportSize;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // each drawn part's own box projected: one box round them all reaches corners none of them has (the head's
        // height at the tool's nearer depth), which would cut a cat that stands whole in the frame
        if ((own.Count == 0 || s.Span is not null) && !Project(cam, Matrix4x4.Identity, box, ref min, ref max)) return "behind the camera";
        foreach (var r in own)
        {
            if (s.Span is not null) break;
            var (lo, hi) = r.Mesh!.Bounds();
            if (!Project(cam, r.Node.WorldMatrix, new Box3(lo, hi), ref min, ref max)) return "behind the camera";
        }
        float sx = StillSubject.Slack * size.X, sy = StillSubject.Slack * size.Y;
        if (max.X < 0 || max.Y < 0 || min.X > size.X || min.Y > size.Y)
            return string.Format(CultureInfo.InvariantCulture, "out of frame: at {0:0}..{1:0} x {2:0}..{3:0} of {4:0} x {5:0}",
                min.X, max.X, min.Y, max.Y, size.X, size.Y);
        // a room is framed from inside its volume's edges: most of its width and height is enough
        if (s.Kind == SubjectKind.Room) (sx, sy) = (MathF.Max(sx, (max.X - min.X) * 0.12f), MathF.Max(sy, (max.Y - min.Y) * 0.12f));
        if (min.X < -sx || max.X > size.X + sx || min.Y < -sy || max.Y > size.Y + sy)
            return string.Format(CultureInfo.InvariantCulture, "cut by the frame's edge ({0}: at {1:0}..{2:0} x {3:0}..{4:0} of {5:0} x {6:0}{7})",
                Edges(min, max, size, sx, sy), min.X, max.X, min.Y, max.Y, size.X, size.Y, Furthest(cam, size));
        float share = (max.Y - min.Y) / size.Y;
        if (share < s.MinHeight)
            return string.Format(CultureInfo.InvariantCulture, "too small: {0:0.0} % of the frame's height, {1:0} % asked", share * 100, s.MinHeight * 100);

        // a stage's own camera draws a picture of its own, which the house's panels never lie over
        if (s.Through is null && game.Hud is { } hud)
        {
            // the GUI canvas is the screen scaled, y down from the top as here
            var a = hud.ToGui(new Vector2(Math.Clamp(min.X, 0, size.X), size.Y - Math.Clamp(min.Y, 0, size.Y)));
            var b = hud.ToGui(new Vector2(Math.Clamp(max.X, 0, size.X), size.Y - Math.Clamp(max.Y, 0, size.Y)));
            if (Covered(hud, a, b) is { } why) return why;
        }

        return s.Kind == SubjectKind.Room ? null : Hidden(cam, node, box);
    }

    /// <summary>Why the panels hide the canvas rect a..b, or null.</summary>
    private static string? Covered(Hud hud, Vector2 a, Vector2 b)
    {
        float area = Math.Max(1e-3f, (b.X - a.X) * (b.Y - a.Y));
        float covered = 0;
        string? under = null;
        foreach (var key in Covering.Append("mode tray"))
        {
            GuiRect? over = key == "mode tray"
                ? hud.HasModeTray ? new GuiRect(0, hud.ContentBottom, float.MaxValue / 4, float.MaxValue / 4) : null
                : hud.AnchorRect(key);
            if (over is not { } panel) continue;
            float w = Math.Min(b.X, panel.XMax) - Math.Max(a.X, panel.X), h = Math.Min(b.Y, panel.YMax) - Math.Max(a.Y, panel.Y);
            if (w <= 0 || h <= 0) continue;
            covered += w * h / area;
            under ??= key;
        }
        return covered > CoveredShare
            ? string.Format(CultureInfo.InvariantCulture, "under the panel {0} ({1:0} % covered)", under, Math.Min(1, covered) * 100)
            : null;
    }

    /// <summary>The key that names the toasts standing, all of them together.</summary>
    public const string Toasts = "toasts";

    private static GuiRect Union(GuiRect a, GuiRect b)
    {
        float x = Math.Min(a.X, b.X), y = Math.Min(a.Y, b.Y);
        return new GuiRect(x, y, Math.Max(a.XMax, b.XMax) - x, Math.Max(a.YMax, b.YMax) - y);
    }

    /// <summary>Why the interface rect published under the key is not in the picture, or null when it is.</summary>
    private string? ScreenWhy(string key)
    {
        if (game.Hud is not { } hud) return "no interface";
        if (game.Host is not { Width: > 0, Height: > 0 } host) return "no screen";
        GuiRect? shown = hud.AnchorRect(key);
        if (key == Toasts)
            foreach (var t in hud.Panels.Get<ToastStack>().Rects)
                shown = shown is { } u ? Union(u, t) : t;
        if (shown is not { } r) return "no " + key + " drawn";
        var canvas = hud.ToGui(new Vector2(host.Width, 0));
        float sx = StillSubject.Slack * canvas.X, sy = StillSubject.Slack * canvas.Y;
        if (r.XMax <= 0 || r.YMax <= 0 || r.X >= canvas.X || r.Y >= canvas.Y || r.Width <= 0 || r.Height <= 0)
            return string.Format(CultureInfo.InvariantCulture, "out of frame: at {0:0}..{1:0} x {2:0}..{3:0} of {4:0} x {5:0}",
                r.X, r.XMax, r.Y, r.YMax, canvas.X, canvas.Y);
        if (r.X < -sx || r.XMax > canvas.X + sx || r.Y < -sy || r.YMax > canvas.Y + sy)
            return "cut by the frame's edge (" + Edges(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax), canvas, sx, sy) + ")";
        // windows, the book and the toasts draw over every panel that could cover a subject in the world
        return null;
    }

    // ---- hidden behind geometry ----

    private static readonly Vector3[] Samples =
        [new(0, 0, 0), new(0, 0.3f, 0), new(-0.3f, 0.1f, 0), new(0.3f, 0.1f, 0), new(0, -0.25f, 0)];

    /// <summary>Rays from the camera to points across the subject's box; it is hidden when too few reach it.</summary>
    private string? Hidden(Camera cam, Node subject, Box3 box)
    {
        var eye = cam.Node.Position;
        var centre = (box.Min + box.Max) / 2;
        var ext = box.Max - box.Min;
        // hits inside the subject's own box, or just round it, are the subject or what it stands in (a bed's rim, a
        // bath's side), never a cover
        var grown = new Box3(box.Min - ext * 0.05f - new Vector3(0.12f), box.Max + ext * 0.05f + new Vector3(0.12f));
        int blocked = 0;
        string? by = null;
        foreach (var k in Samples)
        {
            var target = centre + new Vector3(k.X * ext.X, k.Y * ext.Y, k.Z * ext.Z);
            var d = target - eye;
            float len = d.Length();
            if (len < 1e-4f) continue;
            var ray = new Ray(eye, d / len);
            if (FirstCover(cam, ray, len, subject, grown, OwnFace(ray, len + ext.Length(), box)) is { } cover)
            {
                blocked++;
                by ??= cover;
            }
        }
        float seen = 1f - blocked / (float)Samples.Length;
        return seen + 1e-4f >= StillSubject.SeenShare ? null
            : string.Format(CultureInfo.InvariantCulture, "hidden behind {0} ({1} of {2} rays blocked, subject at {3:0.0}, {4:0.0}, {5:0.0})",
                by, blocked, Samples.Length, centre.X, centre.Y, centre.Z);
    }

    /// <summary>The name of the first drawn opaque thing the ray meets before the subject, outside its box; null when none.</summary>
    private string? FirstCover(Camera cam, Ray ray, float reach, Node subject, Box3 grown, float lean)
    {
        float best = reach - 0.02f;
        MeshRenderer? hit = null;
        foreach (var r in cam.Node.Scene.All<MeshRenderer>())
        {
            if (!DemoScene.DrawsInScene(r) || own.Contains(r) || !cam.DrawsLayer(r.Node.Layer)) continue;
            if (r.Material!.Transparent || r.Material.Additive || r.OutlineColor is not null) continue;
            if (IsBelow(r.Node, subject)) continue;
            if (RayMesh(r, ray, best, grown, lean, out float t)) { best = t; hit = r; }
        }
        return hit is null ? null : Label(hit.Node);
    }

    private static bool IsBelow(Node n, Node root)
    {
        for (Node? t = n; t is not null; t = t.Parent) if (ReferenceEquals(t, root)) return true;
        return false;
    }

    private static string Label(Node n) => n.Parent is { } p ? p.Name + "/" + n.Name : n.Name;

    /// <summary>The nearest triangle of the renderer's mesh the ray meets before <paramref name="reach"/>, outside the box.</summary>
    private static bool RayMesh(MeshRenderer r, Ray ray, float reach, Box3 skip, float lean, out float nearest)
    {
        nearest = reach;
        var m = r.Mesh!;
        var world = r.Node.WorldMatrix;
        if (!Matrix4x4.Invert(world, out var inv)) return false;
        var o = Vector3.Transform(ray.Origin, inv);
        var farLocal = Vector3.Transform(ray.GetPoint(reach), inv);
        var d = farLocal - o;
        var (lo, hi) = m.Bounds();
        if (!SegmentMeetsBox(o, d, lo, hi)) return false;
        var p = m.Positions;
        var idx = m.Indices;
        bool any = false;
        float bestK = 1f;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            if (!MeshPhysics.RayTriangle(o, d, p[idx[t]], p[idx[t + 1]], p[idx[t + 2]], out float k, out _, out _)) continue;
            if (k <= 0 || k >= bestK) continue;
            var worldPoint = Vector3.Transform(o + d * k, world);
            // a wall or a slab the subject leans on is cover all the same when it stands before the subject's
            // own face: only the small parts round it, such as the bed's rim it lies in, are forgiven
            if (Inside(skip, worldPoint) && !(k * reach < lean && Large(world, p[idx[t]], p[idx[t + 1]], p[idx[t + 2]]))) continue;
            bestK = k;
            any = true;
        }
        if (any) nearest = bestK * reach;
        return any;
    }

    /// <summary>The least size, in two of its three extents, of a wall or a slab.</summary>
    public const float StructureSize = 2.5f;

    /// <summary>Whether the triangle is a wall's or a slab's: an edge of it, in the world, at least <see cref="StructureSize"/> long.</summary>
    private static bool Large(Matrix4x4 world, Vector3 a, Vector3 b, Vector3 c)
    {
        a = Vector3.Transform(a, world); b = Vector3.Transform(b, world); c = Vector3.Transform(c, world);
        float e = StructureSize * StructureSize;
        return Vector3.DistanceSquared(a, b) >= e || Vector3.DistanceSquared(b, c) >= e || Vector3.DistanceSquared(c, a) >= e;
    }

    /// <summary>How far along the ray the subject's own drawn parts begin: where it meets them, else where it enters the box.</summary>
    private float OwnFace(Ray ray, float reach, Box3 box)
    {
        float best = float.MaxValue;
        var none = new Box3(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach (var r in own)
            if (RayMesh(r, ray, reach, none, 0, out float t) && t < best) best = t;
        if (best < float.MaxValue) return best;
        var d = ray.Direction * reach;
        float t0 = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? ray.Origin.X : i == 1 ? ray.Origin.Y : ray.Origin.Z, di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float li = i == 0 ? box.Min.X : i == 1 ? box.Min.Y : box.Min.Z, hi = i == 0 ? box.Max.X : i == 1 ? box.Max.Y : box.Max.Z;
            if (MathF.Abs(di) < 1e-9f) continue;
            float a = (li - oi) / di, b = (hi - oi) / di;
            t0 = MathF.Max(t0, MathF.Min(a, b));
        }
        return t0 * reach;
    }

    private static bool Inside(Box3 b, Vector3 p) =>
        p.X >= b.Min.X && p.Y >= b.Min.Y && p.Z >= b.Min.Z && p.X <= b.Max.X && p.Y <= b.Max.Y && p.Z <= b.Max.Z;

    /// <summary>Whether the segment o + d·k, k in [0, 1], meets the box (slab test).</summary>
    private static bool SegmentMeetsBox(Vector3 o, Vector3 d, Vector3 lo, Vector3 hi)
    {
        float t0 = 0, t1 = 1;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z, di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float li = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z, hiI = i == 0 ? hi.X : i == 1 ? hi.Y : hi.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < li - 1e-4f || oi > hiI + 1e-4f) return false;
                continue;
            }
            float a = (li - oi) / di, b = (hiI - oi) / di;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1 + 1e-6f) return false;
        }
        return true;
    }

    // ---- boxes ----

    /// <summary>Grows the screen span by the corners of a local box; false when a corner lies behind the camera.</summary>
    private static bool Project(Camera cam, Matrix4x4 world, Box3 local, ref Vector2 min, ref Vector2 max)
    {
        for (int i = 0; i < 8; i++)
        {
            var p = cam.WorldToScreen(Vector3.Transform(Corner(local, i), world));
            if (p.Z <= cam.Near) return false;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return true;
    }

    private static Box3 WorldBox(Matrix4x4 w, Vector3 lo, Vector3 hi)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var local = new Box3(lo, hi);
        for (int i = 0; i < 8; i++)
        {
            var q = Vector3.Transform(Corner(local, i), w);
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }
        return new Box3(min, max);
    }

    private static Vector3 Corner(Box3 b, int i) =>
        new((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);

    private static string Edges(Vector2 min, Vector2 max, Vector2 size, float sx, float sy)
    {
        var sides = new List<string>(4);
        if (min.X < -sx) sides.Add("left");
        if (max.X > size.X + sx) sides.Add("right");
        if (min.Y < -sy) sides.Add("top");
        if (max.Y > size.Y + sy) sides.Add("bottom");
        return string.Join(", ", sides);
    }

    /// <summary>", furthest out: NAME", the drawn part of the subject reaching furthest past the frame, so a miss says what sticks out.</summary>
    private string Furthest(Camera cam, Vector2 size)
    {
        float worst = 0;
        string? name = null;
        foreach (var r in own)
        {
            var (lo, hi) = r.Mesh!.Bounds();
            var w = r.Node.WorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                var p = cam.WorldToScreen(Vector3.Transform(Corner(new Box3(lo, hi), i), w));
                float out_ = MathF.Max(MathF.Max(-p.X, p.X - size.X), MathF.Max(-p.Y, p.Y - size.Y));
                if (out_ > worst) (worst, name) = (out_, Label(r.Node));
            }
        }
        return name is null ? "" : ", furthest out: " + name;
    }
}
