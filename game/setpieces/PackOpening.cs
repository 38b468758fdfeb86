using System.Collections;
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>A box by centre and size.</summary>
public readonly record struct Box(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size / 2;
}

/// <summary>One text of a card: where it goes, what it says and how big it is painted.</summary>
public sealed record CardText(string Anchor, string Text, Vector3 Local, float Width, float Height, ColorF Color, bool Symbol)
{
    /// <summary>The longest line's length, at least 1.</summary>
    public int Longest => Math.Max(1, Text.Split('\n').Max(l => l.Length));
    /// <summary>The given height, unless the longest line at 0.52 of the height a character would be wider than the box.</summary>
    public float LineHeight => 1.4f * MathF.Min(Height, Width / Longest / 0.52f);
    /// <summary>The character size of a text set at font size 64.</summary>
    public float CharacterSize => LineHeight * 10 / 64;
}

/// <summary>
/// The pack-opening stage: a small set of its own far below the house, on a private layer, with a camera drawing
/// into a screen-sized picture, three lights that touch only that layer, the code-built pack and its tear, the cut
/// the pointer makes along it, the card with its painted face and the studio that takes the card's picture.
/// </summary>
public sealed partial class PackOpening : GameView
{
    public const int Layer = 28;
    /// <summary>The album's page painter and its book: private too, never on the house camera.</summary>
    public const int AlbumPageLayer = 29, AlbumBookLayer = 30;
    public const float CamDistance = 4.2f, CardScale = 1.3f;
    public static readonly Vector3 StagePos = new(0, -300, 0), PortraitPos = new(0, -400, 0);
    public const string LogPrefix = "[TobriscaPack] ";

    // while the pack scene plays; others see Active and the world input gate
    private bool running;

    /// <summary>Tests: the stage acts as during a run (views resized, texts turned) without starting one.</summary>
    internal void MarkRunning() => running = true;

    /// <summary>The phase of the pack on show; set only by the flow.</summary>
    public Phase Current { get; internal set; } = Phase.None;

    /// <summary>While set, the scene takes this point (screen pixels, origin bottom left) as the pointer.</summary>
    internal Vector2? DemoMouse { get; set; }

    // ---- the stage
    private Node? stage;
    private Camera? cam;
    private RenderTarget? view;
    private Animator? packAnim;
    private Texture? raysTex, starTex;
    private Node? pack, card, cat, rays;
    /// <summary>Pictures made for the pack on show; released by <see cref="Clear"/>.</summary>
    public readonly List<RenderTarget> garbage = [];
    public readonly List<Material> garbageMaterials = [];
    /// <summary>Set to cut the running clip short.</summary>
    private bool skipOne;
    private PackArt? art;

    // ---- the cut
    private Vector3 cutA, cutB;
    private bool fromRight;
    private float progress;

    // ---- the card
    public readonly List<MeshRenderer> cardTexts = [];
    public readonly List<CardText> cardTextItems = [];
    public readonly List<MeshRenderer> cardArt = [];
    private Vector3 cardSize;
    private Node? portraitRoot;
    private Camera? portraitCam;
    /// <summary>The card's painted face and its texts, as made by the last <see cref="SpawnCard"/>.</summary>
    private RenderTarget? faceTarget, textTarget;
    private readonly Painter painter = new();

    /// <summary>The screen's size in pixels; the window's, else the main camera's viewport.</summary>
    private Func<Vector2>? screenSize;

    /// <summary>Tests measure a stage of their own size instead of the window.</summary>
    internal void MeasureScreenWith(Func<Vector2> size) => screenSize = size;

    // what the tests look at and stage; the opening changes these only from its own steps
    internal bool BookCard => bookCard;
    /// <summary>The album picture's foil material while one shows, else null.</summary>
    internal Material? BookFoil => bookFoil;
    internal Camera? Cam => cam;
    internal Vector3 CardSize => cardSize;
    internal Node? CatNode => cat;
    internal int Copies => copies;
    internal Vector3 CutA => cutA;
    internal Vector3 CutB => cutB;
    internal RenderTarget? FaceTarget => faceTarget;
    internal bool FromRight => fromRight;
    internal int Index => index;
    internal Animator? PackAnim => packAnim;
    internal Camera? PortraitCam => portraitCam;
    internal Node? PortraitRoot => portraitRoot;
    internal Node? Rays => rays;
    internal PackResult? Roll => roll;
    internal CatInstance? Rolled => rolled;
    internal Node? SparkleNode => sparkleNode;
    internal Node? Stage => stage;
    internal RenderTarget? View => view;
    internal bool WaitingClose => waitClose;
    internal float Progress => progress;
    internal Node? Card => card;
    internal void Click() => clicked = true;
    internal void ForgetCard() => card = null;
    internal void RestartCut() => progress = 0;

    /// <summary>The pack art table, loaded on first need (the code-built one when the asset is missing).</summary>
    public PackArt Art
    {
        get => art ??= Game.Assets.Load<PackArt>("PackOpening/PackArt") ?? PackArt.BuiltIn();
        set => art = value;
    }

    protected override void OnInit()
    {
        // the house camera never draws the private stages, whatever it looks at
        if (Scene.MainCamera is { } main)
        {
            main.HideLayer(Layer);
            main.HideLayer(AlbumPageLayer);
            main.HideLayer(AlbumBookLayer);
        }
        // the album's card pictures are painted in this studio
        if (Game.Assets.Load<AlbumArt>("Album/AlbumArt") is { } album) album.Painter ??= PaintAlbumCard;
        Hook();
    }

    private Vector2 Screen()
    {
        if (screenSize is not null) return screenSize();
        if (Game.Host is { } h && h.Width > 0 && h.Height > 0) return new Vector2(h.Width, h.Height);
        return Scene.MainCamera?.ViewportSize ?? new Vector2(1280, 720);
    }

    protected override void OnFrame()
    {
        if (!running) return;
        // a run whose routine broke off must not leave the house blocked
        if (runRoutine is { IsRunning: false })
        {
            if (runRoutine.Error is { } e) Game.Log.Warn(LogPrefix + "the pack opening broke off: " + e.Message);
            Clear();
            EndRun();
            return;
        }
        if (view is null) return;
        var s = Screen();
        if (view.Width != Math.Max(64, (int)s.X) || view.Height != Math.Max(64, (int)s.Y)) MakeView();
        StepInput();
        StepEffects();
        ShowTextsByFacing();
    }

    // ------------------------------------------------------------------ stage

    /// <summary>Makes the stage the first time (camera, lights, the generated textures); every time a new view and the camera on.</summary>
    public void BuildStage()
    {
        if (cam is null || cam.IsDestroyed)
        {
            (stage, cam) = Set("Pack stage", StagePos, "Pack camera", 30, 0.1f, 20, 1 << 0 | 1 << Layer, new ColorF(0, 0, 0, 0));
            cam.Node.LocalPosition = new Vector3(0, 0, -CamDistance);
            AddLight(stage, new Vector3(-1.6f, 1.8f, -2.6f), new ColorF(1, 0.95f, 0.86f), 9, 9);
            AddLight(stage, new Vector3(1.9f, -0.5f, -2.2f), Palette.Hex("#c9b8ff"), 4, 8);
            AddLight(stage, new Vector3(0, 1.3f, 1.4f), Palette.Hex("#ffd27a"), 5, 6);
            raysTex = RaysTexture();
            starTex = StarTexture();
        }
        MakeView();
        cam.Enabled = true;
    }

    /// <summary>(Re)makes the screen-sized picture the stage camera draws into.</summary>
    public void MakeView()
    {
        if (cam is null) return;
        if (view is not null)
        {
            cam.Target = null;
            view.Release();
        }
        var s = Screen();
        view = new RenderTarget(Math.Max(64, (int)s.X), Math.Max(64, (int)s.Y), "Pack view") { DepthBits = 24, Samples = 4, Srgb = true };
        cam.Target = view;
        Game.Log.Info(LogPrefix + string.Format(CultureInfo.InvariantCulture, "view {0}x{1} sRGB {2}, colour space {3}",
            view.Width, view.Height, view.Srgb, RenderSettings.ColorSpace));
    }

    /// <summary>An off-screen set on the private layer with its camera (no fog): the stage, the portrait studio.</summary>
    private (Node root, Camera camera) Set(string name, Vector3 at, string cameraName, float fov, float near, float far, int mask, ColorF clear)
    {
        var root = Scene.Create(name);
        root.Position = at;
        root.Layer = Layer;
        var camNode = root.CreateChild(cameraName);
        camNode.Layer = Layer;
        var c = camNode.AddComponent<Camera>();
        c.FieldOfView = fov; c.Near = near; c.Far = far;
        c.CullingMask = mask;
        c.ClearColor = clear;
        c.Fog = false;
        return (root, c);
    }

    /// <summary>How much brighter than the house's lamps the stage's are: its numbers are a studio's.</summary>
    public const float StageLightScale = 0.16f;

    /// <summary>A point light "Pack light" under the parent, lighting only the stage layer.</summary>
    public PointLight AddLight(Node parent, Vector3 local, ColorF colour, float intensity, float range)
    {
        var n = parent.CreateChild("Pack light");
        n.Layer = Layer;
        n.LocalPosition = local;
        var l = n.AddComponent<PointLight>();
        l.Color = colour;
        l.Intensity = intensity * StageLightScale;
        l.Range = range;
        l.LayerMask = 1 << Layer;
        return l;
    }

    /// <summary>Puts the object and everything under it, inactive parts included, on the layer.</summary>
    public static void SetLayer(Node node, int layer)
    {
        node.Layer = layer;
        foreach (var c in node.Children) SetLayer(c, layer);
    }

    /// <summary>The pack on the stage at rest, its animation held by hand.</summary>
    public Node SpawnPack()
    {
        var a = Art;
        var p = a.pack?.Invoke(stage!) ?? stage!.CreateChild("Pack");
        p.Name = "Pack";
        SetLayer(p, Layer);
        foreach (var r in p.GetComponentsBelow<MeshRenderer>())
        {
            var m = r.Material;
            r.Material = m is not null && m.Name.Contains("Inside", StringComparison.OrdinalIgnoreCase) ? a.packInside : a.packFoil;
        }
        packAnim = p.GetComponentsBelow<Animator>().FirstOrDefault() ?? p.AddComponent<Animator>();
        packAnim.Controller = a.packController;
        packAnim.CullWhenOffScreen = false;
        packAnim.Speed = 0;
        p.LocalRotation = Quaternion.Identity;
        pack = p;
        Pose("Idle", 0);
        return p;
    }

    /// <summary>Holds the pack at one point of one state, shown in this same frame.</summary>
    public void Pose(string state, float t)
    {
        if (packAnim is null || packAnim.IsDestroyed || packAnim.Controller is null) return;
        packAnim.Speed = 0;
        packAnim.Play(state, Math.Clamp(t, 0, 0.999f));
    }

    /// <summary>The seconds a pack state plays: its "Pack_" clip's length, else half a second.</summary>
    public float ClipSeconds(string state)
    {
        float d = 0.5f;
        if (Art.packController is { } c)
            foreach (var l in c.Layers)
                foreach (var s in l.States)
                    if (s.Clip.Name == "Pack_" + state) d = s.Clip.Length;
        return d;
    }

    /// <summary>Plays one pack state to its end on the unscaled clock, then holds its last pose.</summary>
    public IEnumerator PlayClip(string state)
    {
        if (packAnim is null || packAnim.IsDestroyed || Art.packController is null) yield break;
        float duration = ClipSeconds(state);
        float t = 0;
        while (true)
        {
            if (t >= duration || skipOne) { Pose(state, 1); yield break; }
            Pose(state, t / duration);
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
    }

    /// <summary>Removes what was made for the pack on show; objects already gone are passed over.</summary>
    public void Clear()
    {
        foreach (var n in new[] { pack, card, cat, rays, sparkleNode }) if (Node.Alive(n)) n!.Destroy();
        sparkles.Clear();
        sparkleNode = null;
        catAnim = null;
        bookCard = false;
        bookFoil = null;
        sheen = null;
        foilTilt = Vector2.Zero;
        cardTexts.Clear();
        cardTextItems.Clear();
        cardArt.Clear();
        foreach (var t in garbage) t.Release();
        garbage.Clear();
        garbageMaterials.Clear();
        pack = card = cat = rays = null;
        faceTarget = textTarget = null;
    }

    private static float Clamp01(float v) => Math.Clamp(v, 0, 1);

    /// <summary>14 soft white rays round a glow, fading to the rim and the very centre.</summary>
    public static Texture RaysTexture()
    {
        var t = new Texture(256, 256, "Pack rays") { Repeat = false, Mipmaps = false };
        for (int i = 0; i < 256; i++)
            for (int j = 0; j < 256; j++)
            {
                float y = (i - 128) / 128f, x = (j - 128) / 128f, r = MathF.Sqrt(x * x + y * y);
                float rays = MathF.Pow(MathF.Abs(MathF.Cos(7 * MathF.Atan2(y, x))), 6);
                float a = Clamp01(Clamp01(1 - 1.6f * r) * 0.5f + Clamp01(1 - r) * Clamp01(4 * r) * rays);
                t[j, i] = new ColorF(1, 1, 1, MathF.Round(a * 255) / 255);
            }
        t.Apply();
        return t;
    }

    /// <summary>A white four-pointed sparkle.</summary>
    public static Texture StarTexture()
    {
        var t = new Texture(64, 64, "Pack star") { Repeat = false, Mipmaps = false };
        for (int i = 0; i < 64; i++)
            for (int j = 0; j < 64; j++)
            {
                float v = 1 - 0.9f * (MathF.Sqrt(MathF.Abs(i - 32) / 32f) + MathF.Sqrt(MathF.Abs(j - 32) / 32f));
                t[j, i] = new ColorF(1, 1, 1, MathF.Round(Clamp01(Clamp01(v) * 2.2f) * 255) / 255);
            }
        t.Apply();
        return t;
    }

    // ------------------------------------------------------------------ the cut

    /// <summary>The stage camera's viewport position of a point times the screen size: screen pixels, origin bottom left.</summary>
    public Vector2 ScreenOf(Vector3 p)
    {
        if (cam is null) return Vector2.Zero;
        var s = Screen();
        // the camera projects as it draws the view, whatever it drew last
        if (view is not null) cam.ViewportSize = new Vector2(view.Width, view.Height);
        var v = cam.WorldToViewport(p);
        return new Vector2(v.X * s.X, v.Y * s.Y);
    }

    /// <summary>The world box round every enabled renderer under the object; a box of 1 at its place with none.</summary>
    public static Box Bounds(Node obj)
    {
        bool any = false;
        Vector3 min = default, max = default;
        foreach (var r in obj.GetComponentsBelow<MeshRenderer>(includeInactive: false))
        {
            if (!r.Enabled || r.Mesh is null) continue;
            var (a, b) = r.WorldBounds;
            if (!any) { min = a; max = b; any = true; }
            else { min = Vector3.Min(min, a); max = Vector3.Max(max, b); }
        }
        return any ? new Box((min + max) / 2, max - min) : new Box(obj.Position, Vector3.One);
    }

    private static bool IsMarker(string name) => name.Length == 3 && name[0] == 'H' && char.IsAsciiDigit(name[1]) && char.IsAsciiDigit(name[2]);

    private static void Markers(Node n, List<Node> into)
    {
        foreach (var c in n.Children)
        {
            if (IsMarker(c.Name)) into.Add(c);
            Markers(c, into);
        }
    }

    /// <summary>Finds the cut line from the tear markers (the side that tears first is the start), else across the box's top.</summary>
    public void FindCutLine()
    {
        if (!Node.Alive(pack)) return;
        var markers = new List<Node>();
        Markers(pack!, markers);
        if (markers.Count >= 2)
        {
            markers.Sort((a, b) => ScreenOf(a.Position).X.CompareTo(ScreenOf(b.Position).X));
            int n = markers.Count;
            Pose("Tear", 0);
            var p0 = markers.Select(m => m.Position).ToArray();
            Pose("Tear", 0.3f);
            float left = 0, right = 0;
            for (int i = 0; i < n; i++)
            {
                float d = Vector3.Distance(markers[i].Position, p0[i]);
                if (i < n / 2) left += d; else right += d;
            }
            Pose("Tear", 0);
            fromRight = right > 1.2f * left;
            var half = (p0[n - 1] - p0[0]) / Math.Max(n - 1, 1) * 0.5f;
            cutA = p0[0] - half;
            cutB = p0[n - 1] + half;
            if (fromRight) (cutA, cutB) = (cutB, cutA);
            return;
        }
        var box = Bounds(pack!);
        var c = box.Center; var e = box.Extents;
        cutA = new Vector3(c.X - e.X, c.Y + 0.77f * e.Y, c.Z - e.Z);
        cutB = new Vector3(c.X + e.X, c.Y + 0.77f * e.Y, c.Z - e.Z);
        fromRight = false;
    }

    /// <summary>
    /// One frame of the cut: the new progress for a pointer at p on the screen line from a to b, or none when the
    /// line is shorter than a pixel. The pointer counts within 7.5 % of the screen height of the line, from −0.15 of
    /// its length on, only forward, first within its opening 30 %, and never by a jump of 0.3 or more.
    /// </summary>
    public static float? CutStep(Vector2 a, Vector2 b, Vector2 p, float progress, float screenHeight)
    {
        float len = Vector2.Distance(a, b);
        if (len < 1) return null;
        var u = (b - a) / len;
        var r = p - a;
        float d = MathF.Abs(u.X * r.Y - u.Y * r.X);
        float t = Vector2.Dot(u, r) / len;
        // 7.5 % as 3/40, so that the bound is exact
        bool ok = d * 40 < 3 * screenHeight && t > -0.15f && t > progress && (progress > 0 || t <= 0.3f) && t - progress < 0.3f;
        return ok ? MathF.Min(t, 1) : progress;
    }

    /// <summary>Advances the cut from the pointer and poses the tear to follow it.</summary>
    public void StepCut()
    {
        var pointer = Game.Pointer;
        var p = pointer.Present ? DemoMouse ?? pointer.Position : DemoMouse ?? new Vector2(-9999, -9999);
        var next = CutStep(ScreenOf(cutA), ScreenOf(cutB), p, progress, Screen().Y);
        if (next is not { } value) return;
        progress = value;
        Pose("Tear", progress);
    }

    /// <summary>The cut line's two ends in screen pixels, origin bottom left.</summary>
    public (Vector2 a, Vector2 b) DemoCutLine => (ScreenOf(cutA), ScreenOf(cutB));

    public static readonly Rgba Gold = Rgb(Palette.Hex("#ffd45a"));

    /// <summary>The golden guide over the line: the cut so far in dots, the scissors riding it, the swipe hint before the first step.</summary>
    public void CutGuide(float scale)
    {
        if (cam is null || GuiSystem.Current is not { IsRepaint: true } gui) return;
        float h = Screen().Y;
        Vector2 G(Vector2 p) => new(p.X / scale, (h - p.Y) / scale);
        var a = G(ScreenOf(cutA)); var b = G(ScreenOf(cutB));
        for (int i = 0; i * 0.02f <= progress + 1e-5f; i++)
        {
            var at = a + (b - a) * Clamp01(i * 0.02f);
            gui.DrawRect(new GuiRect(at.X - 5, at.Y - 5, 10, 10), Gold, 5);
        }
        float f = progress > 0 ? progress : (float)(Time.UnscaledTime * 0.55 % 1.0);
        var s = a + (b - a) * f;
        if (!GuideIcon(gui, new GuiRect(s.X - 28, s.Y - 66, 56, 56), "pack_scissors", "scissors"))
            gui.DrawRect(new GuiRect(s.X - 9, s.Y - 9, 18, 18), Gold, 9);
        if (progress <= 0)
        {
            var m = (a + b) / 2;
            // a swipe picture stands above the line; the hand glyph stands below it, its finger on the line
            if (Game.SetPieceKit?.IconTexture("pack_swipe") is { } swipe)
                gui.DrawTexture(new GuiRect(m.X - 90, m.Y - 150, 180, 80), swipe, ScaleMode.ScaleToFit);
            else GuideIcon(gui, new GuiRect(m.X - 34, m.Y + 22, 68, 68), "pack_swipe", "hand-finger");
        }
    }

    private static readonly Rgba GuidePlum = new(0.36f, 0.2f, 0.45f, 0.92f);

    /// <summary>The guide's picture when the interface has one, else its glyph white on a plum disc; false with neither.</summary>
    private bool GuideIcon(GuiSystem gui, GuiRect r, string id, string glyph)
    {
        if (Game.SetPieceKit?.IconTexture(id) is { } tex)
        {
            gui.DrawTexture(r, tex, ScaleMode.ScaleToFit);
            return true;
        }
        if (Game.Fonts.Icons is not { } icons || icons.CodepointByName(glyph) is not (> 0 and var cp)) return false;
        gui.DrawRect(r, GuidePlum, r.Width / 2, Gold, 3);
        float k = r.Width * 0.22f;
        gui.DrawGlyph(new GuiRect(r.X + k, r.Y + k, r.Width - 2 * k, r.Height - 2 * k), icons, cp, Rgba.White);
        return true;
    }

    // ------------------------------------------------------------------ the card

    public static ColorF FrameColour(Rarity r) => Palette.Hex(r switch
    {
        Rarity.Common => "#f3ead8",
        Rarity.Uncommon => "#bfe6cf",
        Rarity.Rare => "#d7c6f0",
        _ => "#e8c25a",
    });

    /// <summary>The unit axis of the largest component, with its sign; ties go to x, then y.</summary>
    public static Vector3 Snap(Vector3 v)
    {
        float x = MathF.Abs(v.X), y = MathF.Abs(v.Y), z = MathF.Abs(v.Z);
        if (x >= y && x >= z) return new Vector3(MathF.Sign(v.X), 0, 0);
        if (y >= z) return new Vector3(0, MathF.Sign(v.Y), 0);
        return new Vector3(0, 0, MathF.Sign(v.Z));
    }

    /// <summary>The rotation that turns +z into forward and +y into up (forward and up square to each other).</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static void Named(Node n, List<Node> into, Func<string, bool> match)
    {
        foreach (var c in n.Children)
        {
            if (match(c.Name)) into.Add(c);
            Named(c, into, match);
        }
    }

    /// <summary>Stands the model with its face along its parent's +z, the number above the name, its centre on the parent's origin.</summary>
    public static void Upright(Node model)
    {
        var b = Bounds(model);
        var c = b.Center; var e = b.Extents;
        Vector3 n = e.X < e.Y && e.X < e.Z ? Vector3.UnitX : e.Y < e.Z ? Vector3.UnitY : Vector3.UnitZ;
        var face = model.GetComponentsBelow<MeshRenderer>()
            .Where(r => r.Node.Name.Contains("NamePlate") || r.Node.Name.Contains("Badges")).ToList();
        var f = c;
        if (face.Count > 0)
        {
            f = Vector3.Zero;
            foreach (var r in face) { var (lo, hi) = r.WorldBounds; f += (lo + hi) / 2; }
            f /= face.Count;
        }
        if (Vector3.Dot(n, f - c) < 0) n = -n;
        var anchors = new List<Node>();
        Named(model, anchors, s => s is "Anchor_Number" or "Anchor_Name");
        var number = anchors.LastOrDefault(a => a.Name == "Anchor_Number");
        var name = anchors.LastOrDefault(a => a.Name == "Anchor_Name");
        var u = number is not null && name is not null ? number.Position - name.Position : Vector3.UnitY;
        if (n.LengthSquared() > 1e-8f) u -= Vector3.Dot(u, n) * n;
        u = Snap(u);
        if (u == Vector3.Zero || MathF.Abs(Vector3.Dot(n, u)) > 0.5f) u = MathF.Abs(n.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var q = LookRotation(n, u);
        model.LocalRotation = Quaternion.Inverse(q) * model.LocalRotation;
        var centre = Bounds(model).Center;
        var local = model.Parent is { } p ? p.InverseTransformPoint(centre) : centre;
        model.LocalPosition -= local;
    }

    /// <summary>Greedy lines of at most width characters (a longer word alone on its line), the first three.</summary>
    public static string Wrap(string? text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var w in (text ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length == 0) line = w;
            else if (line.Length + 1 + w.Length <= width) line += " " + w;
            else { lines.Add(line); line = w; }
        }
        if (line.Length > 0) lines.Add(line);
        return string.Join("\n", lines.Take(3));
    }

    /// <summary>A card text at an anchor, just in front of the face; painted with the card's face.</summary>
    public CardText Text(Node cardNode, Node anchor, string text, float width, float height, ColorF colour)
    {
        var n = cardNode.CreateChild("Text " + anchor.Name);
        n.Layer = Layer;
        var local = cardNode.InverseTransformPoint(anchor.Position) + new Vector3(0, 0, 0.006f);
        n.LocalPosition = local;
        n.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var t = new CardText(anchor.Name, text, local, width, height, colour, text is "♂" or "♀");
        cardTextItems.Add(t);
        return t;
    }

    /// <summary>The card's number in three digits, then the catalogue's size: "007/120".</summary>
    public static string NumberText(int number, int catalogue) => string.Format(CultureInfo.InvariantCulture, "{0:000}/{1}", number, catalogue);

    /// <summary>Puts a picture on every picture surface of the card; nothing without one.</summary>
    public void SetArt(Texture? texture) => SetArt(texture, null);

    public void SetArt(RenderTarget? target) => SetArt(null, target);

    private void SetArt(Texture? texture, RenderTarget? target)
    {
        if (texture is null && target is null) return;
        var m = (Art.cardArt ?? new Material { Name = "CardArt", Shading = ShadingModel.Unlit }).Copy("Card art");
        m.Texture = texture;
        m.Target = target;
        garbageMaterials.Add(m);
        foreach (var r in cardArt) if (!r.IsDestroyed) r.Material = m;
    }

    /// <summary>Shows or hides the card's texts.</summary>
    public void SetTexts(bool on)
    {
        foreach (var r in cardTexts) if (!r.IsDestroyed) r.Enabled = on;
    }

    /// <summary>While a run shows a card, its texts show exactly when its face looks toward the camera.</summary>
    private void ShowTextsByFacing()
    {
        if (!Node.Alive(card) || Current is Phase.Cut || bookCard) return;
        SetTexts(card!.Forward.Z < -0.1f);
    }

    private static readonly string[] MaterialWords = ["CardArt", "Frame", "NamePlate", "TextBox", "Badge", "Back", "Edge"];

    private Material? ByName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var a = Art;
        foreach (var w in MaterialWords)
            if (name.Contains(w, StringComparison.Ordinal))
                return w switch
                {
                    "CardArt" => a.cardArt, "Frame" => a.cardFrame, "NamePlate" => a.cardPlate, "TextBox" => a.cardText,
                    "Badge" => a.cardBadge, "Back" => a.cardBack, _ => a.cardEdge,
                };
        return null;
    }

    /// <summary>
    /// The card of a pack result: the model stood up under "Card" on the stage, full-art parts for a Legendary card,
    /// the pack art's materials, the rarity's frame, its picture and its texts; the face and the texts are painted
    /// once into two pictures and the face's parts merged into one draw. Texts start hidden.
    /// </summary>
    public Node SpawnCard(PackResult r, CatInstance? c, RenderTarget? portrait, bool full)
    {
        cardArt.Clear();
        var a = Art;
        var root = stage!.CreateChild("Card");
        root.Layer = Layer;
        var model = a.card?.Invoke(root) ?? root.CreateChild("Card model");
        model.Name = "Card model";
        SetLayer(model, Layer);
        Upright(model);
        var size = Bounds(model).Size;
        cardSize = new Vector3(MathF.Abs(size.X), MathF.Abs(size.Y), MathF.Abs(size.Z));
        var rarity = r.cat.rarity;
        var frame = FrameColour(rarity);
        var block = new PropertyBlock();
        foreach (var mr in model.GetComponentsBelow<MeshRenderer>())
        {
            string part = mr.Node.Name;
            if (part.Contains("FrameRim") || part.Contains("ArtFull")) mr.Enabled = full;
            else if (full && part is "Card_Frame" or "Card_Art") mr.Enabled = false;
            if (mr.Material is { } m) mr.Material = ByName(m.Name) ?? m;
            if (part.Contains("Art")) cardArt.Add(mr);
            else if (part.Contains("Frame"))
            {
                block.Clear();
                block.SetColor(Material.BaseColor, frame);
                if (rarity == Rarity.Legendary) { block.SetFloat("_Metallic", 0.9f); block.SetFloat("_Smoothness", 0.75f); }
                mr.SetPropertyBlock(block);
            }
        }
        // the picture shows the cat from the first look, also when its model will hop out in front of it: an empty
        // sunburst read as a missing picture
        if (portrait is not null) SetArt(portrait);
        else SetArt(full ? a.artBackgroundFull : a.artBackground);

        cardTextItems.Clear();
        cardTexts.Clear();
        var anchors = new List<Node>();
        Named(root, anchors, s => s.StartsWith("Anchor_", StringComparison.Ordinal));
        int catalogue = Game.HasBackend ? Game.Rules.cats.Count : 0;
        foreach (var an in anchors)
            switch (an.Name)
            {
                case "Anchor_Name": Text(root, an, r.cat.name ?? "", 0.42f, 0.044f, Palette.Hex("#3b2a40")); break;
                case "Anchor_Joke": Text(root, an, Wrap(r.cat.joke, 30), 0.42f, 0.03f, Palette.Hex("#4a3b2c")); break;
                case "Anchor_Number":
                    Text(root, an, NumberText(r.cat.number, catalogue), 0.16f, 0.036f, Palette.Hex("#3b2a40"));
                    break;
                case "Anchor_Gender":
                    bool she = r.sex == Sex.Female;
                    Text(root, an, she ? "♀" : "♂", 0.05f, 0.05f, Palette.Hex(she ? "#c0457a" : "#3a6fb0"));
                    break;
                case "Anchor_Rarity": Text(root, an, "●", 0.04f, 0.04f, Palette.ForRarity(rarity)); break;
            }
        PaintFace(model, r, full);
        SetTexts(false);
        card = root;
        return root;
    }

    // ---- the painted face

    public const int FaceWidth = 512, FaceHeight = 720;

    // card points to the face's picture, which is read from +z: +x on the left
    private static GuiRect Px((float x, float y, float w, float h) r) =>
        new((0.5f - (r.x + r.w) / PackArt.CardW) * FaceWidth, (0.5f - (r.y + r.h) / PackArt.CardH) * FaceHeight,
            r.w / PackArt.CardW * FaceWidth, r.h / PackArt.CardH * FaceHeight);

    private static Rgba Rgb(ColorF c, float a = 1) => new(c.R, c.G, c.B, c.A * a);

    /// <summary>
    /// Paints the face (frame in the rarity's colour, picture window, plate, text box, badges) and the texts, once;
    /// the face's parts then share one material over the painted face and are merged into one draw.
    /// </summary>
    private void PaintFace(Node model, PackResult r, bool full)
    {
        var a = Art;
        var rarity = r.cat.rarity;
        var frame = FrameColour(rarity);
        var ink = Palette.Hex("#3b2a40");
        var gem = Palette.ForRarity(rarity);
        string tag = r.cat.number.ToString(CultureInfo.InvariantCulture);
        faceTarget = new RenderTarget(FaceWidth, FaceHeight, "Card face " + tag) { DepthBits = 0 };
        textTarget = new RenderTarget(FaceWidth, FaceHeight, "Card texts " + tag) { DepthBits = 0 };
        garbage.Add(faceTarget);
        garbage.Add(textTarget);

        painter.Clear();
        var whole = new GuiRect(0, 0, FaceWidth, FaceHeight);
        var deep = Palette.TowardWhite(frame * new ColorF(0.62f, 0.55f, 0.6f), 0.05f);
        painter.Rect(whole, Rgb(deep), 32);
        painter.Rect(Inset(whole, 6), Rgb(frame), 27);
        if (full)
        {
            // a gold rim with a sheen, stars in its corners
            painter.Rect(Inset(whole, 6), Rgb(Palette.Hex("#f6d77a")), 27);
            for (int i = 0; i < 9; i++)
                painter.Rect(new GuiRect(-200 + i * 110, 0, 26, FaceHeight), new Rgba(1, 1, 1, 0.08f), 0);
            painter.Rect(Inset(whole, 14), Rgb(Palette.Hex("#d9a93a")), 22, Rgb(Palette.Hex("#fff1c2")), 3);
        }
        else
        {
            // a lighter panel inside a fine inner line
            painter.Rect(Inset(whole, 16), Rgb(Palette.TowardWhite(frame, 0.35f)), 20, Rgb(deep, 0.55f), 2);
        }
        // the picture window's inset border
        var window = Px(full ? PackArt.Layout.ArtFull : PackArt.Layout.Art);
        painter.Rect(Inset(window, -5), Rgb(deep), 12, Rgb(ColorF.White, 0.8f), 2);
        // badges: the number's chip, the sex's chip, the rarity's gem
        var cream = Palette.Hex("#fdf6ea");
        var badges = Px(PackArt.Layout.Badges);
        var number = Centre(PackArt.Layout.Number);
        var sex = Centre(PackArt.Layout.Gender);
        painter.Rect(new GuiRect(number.X - 75, badges.Y + 6, 150, badges.Height - 12), Rgb(cream), 18, Rgb(deep), 2);
        painter.Rect(new GuiRect(sex.X - 29, badges.Y + 6, 58, badges.Height - 12), Rgb(cream), 18, Rgb(deep), 2);
        var g = Centre(PackArt.Layout.Rarity);
        painter.Rect(new GuiRect(g.X - 22, g.Y - 22, 44, 44), Rgb(cream), 22, Rgb(gem), 4);
        // the plate, a ribbon with notched ends, and the paper text box
        var plate = Px(PackArt.Layout.Plate);
        painter.Rect(new GuiRect(plate.X - 6, plate.Y + 10, plate.Width + 12, plate.Height - 20), Rgb(gem * new ColorF(0.8f, 0.8f, 0.8f)), 6);
        painter.Rect(plate, Rgb(cream), plate.Height / 2, Rgb(ink), 3);
        var box = Px(PackArt.Layout.TextBox);
        painter.Rect(box, Rgb(Palette.Hex("#fffaf0")), 14, Rgb(Palette.Hex("#e9d8bc")), 3);
        painter.Rect(new GuiRect(box.X + 20, box.Y + 8, box.Width - 40, 2), Rgb(Palette.Hex("#e9d8bc")), 0);
        painter.Paint(Scene, faceTarget, new ColorF(0, 0, 0, 0));

        painter.Clear();
        var body = Game.Fonts.Load(Fonts.Body);
        var bold = Game.Fonts.Load(Fonts.Bold) ?? body;
        var symbols = Game.Fonts.Load(Fonts.FallbackPath) ?? body;
        float pxPerUnit = FaceHeight / PackArt.CardH;
        foreach (var t in cardTextItems)
        {
            var font = t.Symbol || t.Text == "●" ? symbols : t.Anchor == "Anchor_Name" ? bold : body;
            if (font is null) continue;
            var at = Centre(new Vector2(t.Local.X, t.Local.Y));
            float lines = t.Text.Count(ch => ch == '\n') + 1;
            float w = t.Width * pxPerUnit, h = t.LineHeight * pxPerUnit * lines;
            // the font's size is the line's height less its leading
            painter.Text(new GuiRect(at.X - w / 2, at.Y - h / 2, w, h), t.Text, font, t.LineHeight / 1.4f * pxPerUnit * 1.25f, Rgb(t.Color));
        }
        painter.Paint(Scene, textTarget, new ColorF(0, 0, 0, 0));

        var faceMat = (a.cardFrame ?? new Material()).Copy("Card face");
        faceMat.Color = ColorF.White;
        faceMat.Texture = null;
        faceMat.Target = faceTarget;
        faceMat.Smoothness = rarity == Rarity.Legendary ? 0.75f : 0.35f;
        garbageMaterials.Add(faceMat);
        var faceParts = new HashSet<Material?>(ReferenceEqualityComparer.Instance) { a.cardFrame, a.cardPlate, a.cardText, a.cardBadge };
        foreach (var mr in model.GetComponentsBelow<MeshRenderer>())
            if (faceParts.Contains(mr.Material) && !mr.Node.Name.Contains("Art")) mr.Material = faceMat;
        var merged = StaticBatch.Combine(model, keepOut: n => n.GetComponent<MeshRenderer>() is { } m && !ReferenceEquals(m.Material, faceMat));
        foreach (var n in merged) SetLayer(n, Layer);

        // the texts lie on one quad over the face, in the model's own face plane
        var tb = new MeshBuilder();
        float hw = PackArt.CardW / 2, hh = PackArt.CardH / 2;
        PackArt.Fan(tb, PackArt.RoundedRect(-hw, -hh, hw, hh, PackArt.CardRadius), PackArt.CardT / 2 + 0.0035f, Vector3.UnitZ, PackArt.FaceUv);
        var textsNode = model.CreateChild("Card texts");
        textsNode.Layer = Layer;
        var tr = textsNode.AddComponent<MeshRenderer>();
        tr.Mesh = tb.ToMesh("Card texts");
        tr.OwnsMesh = true;
        var textMat = new Material { Name = "Card texts", Shading = ShadingModel.Unlit, Transparent = true, Target = textTarget };
        garbageMaterials.Add(textMat);
        tr.Material = textMat;
        cardTexts.Add(tr);
    }

    private static GuiRect Inset(GuiRect r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    private static Vector2 Centre(Vector2 cardPoint) =>
        new((0.5f - cardPoint.X / PackArt.CardW) * FaceWidth, (0.5f - cardPoint.Y / PackArt.CardH) * FaceHeight);

    // ---- the portrait studio

    /// <summary>The card's picture: the cat (or the "=^.^=" face) before the card's background, rendered once.</summary>
    public RenderTarget Portrait(CatDef def, bool full)
    {
        var a = Art;
        if (portraitCam is null || portraitCam.IsDestroyed)
        {
            (portraitRoot, portraitCam) = Set("Card portrait", PortraitPos, "Portrait camera", 24, 0.05f, 30, 1 << Layer, Palette.Hex("#bcd7ea"));
            portraitCam.Enabled = false;
            AddLight(portraitRoot, new Vector3(-1.2f, 1.6f, -2.2f), new ColorF(1, 0.96f, 0.9f), 6, 8);
            AddLight(portraitRoot, new Vector3(1.4f, 0.6f, -1.8f), Palette.Hex("#d8ccff"), 3, 7);
        }
        var rt = new RenderTarget(512, full ? 830 : 538, "Card art " + def.number.ToString(CultureInfo.InvariantCulture)) { DepthBits = 24, Samples = 4 };
        garbage.Add(rt);

        var back = portraitRoot!.CreateChild("Portrait background");
        back.Layer = Layer;
        var bg = back.AddComponent<MeshRenderer>();
        bg.Mesh = MeshBuilder.Quad();
        bg.OwnsMesh = true;
        var bgMat = (a.cardArt ?? new Material { Shading = ShadingModel.Unlit }).Copy("Portrait background");
        bgMat.Texture = full ? a.artBackgroundFull : a.artBackground;
        garbageMaterials.Add(bgMat);
        bg.Material = bgMat;

        Node subject;
        Box box;
        var catArt = Game.Assets.Load<CatArt>("Cats/CatArt");
        if (catArt?.Model(def.number) is { } model)
        {
            subject = portraitRoot.CreateChild("Portrait cat");
            var m = model(subject);
            SetLayer(subject, Layer);
            subject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 200 * MathF.PI / 180);
            if (catArt.controller is { } controller)
            {
                var anim = m.GetComponentsBelow<Animator>().FirstOrDefault() ?? m.AddComponent<Animator>();
                anim.Controller = controller;
                anim.Speed = 0;
                if (!anim.Play("Cat_Idle", 0.3f)) anim.Play("Idle", 0.3f);
            }
            box = Bounds(m);
        }
        else
        {
            subject = FaceSubject(def);
            box = new Box(portraitRoot.Position, new Vector3(0.8f, 0.5f, 0.5f));
        }
        var (camPos, d, aspect) = Framing(box, rt.Height, full);
        portraitCam!.Node.Position = camPos;
        portraitCam.Node.Rotation = Quaternion.Identity;
        float tan = MathF.Tan(12 * MathF.PI / 180);
        back.Position = camPos + new Vector3(0, 0, d + 3);
        float bh = 2 * (d + 3) * tan;
        back.LocalScale = new Vector3(aspect * bh, bh, 1);
        portraitCam.Target = rt;
        portraitCam.Render();
        back.ActiveSelf = false;
        subject.ActiveSelf = false;
        back.Destroy();
        subject.Destroy();
        return rt;
    }

    public const int AlbumCardWidth = 256, AlbumCardHeight = 360;

    /// <summary>
    /// A card number's album picture: the studio's cat on a drawn card, its rarity's frame, the number, the name and
    /// the joke; none for a number the catalogue does not have.
    /// </summary>
    public RenderTarget? PaintAlbumCard(int number)
    {
        if (!Game.HasBackend || Game.Rules.cats.FirstOrDefault(c => c.number == number) is not { } def) return null;
        var portrait = Portrait(def, false);
        garbage.Remove(portrait);
        var t = new RenderTarget(AlbumCardWidth, AlbumCardHeight, "Album card " + number.ToString(CultureInfo.InvariantCulture)) { DepthBits = 0 };
        var frame = FrameColour(def.rarity);
        var deep = Palette.TowardWhite(frame * new ColorF(0.62f, 0.55f, 0.6f), 0.05f);
        var cream = Palette.Hex("#fdf6ea");
        var ink = Palette.Hex("#3b2a40");
        var whole = new GuiRect(0, 0, AlbumCardWidth, AlbumCardHeight);
        painter.Clear();
        painter.Rect(whole, Rgb(deep), 16);
        painter.Rect(Inset(whole, 4), Rgb(def.rarity == Rarity.Legendary ? Palette.Hex("#f6d77a") : frame), 13);
        painter.Rect(Inset(whole, 9), Rgb(Palette.TowardWhite(frame, 0.35f)), 10);
        var window = new GuiRect(16, 32, 224, 232);
        painter.Rect(Inset(window, -3), Rgb(deep), 8);
        painter.Image(window, portrait.Gui);
        var body = Game.Fonts.Load(Fonts.Body);
        var bold = Game.Fonts.Load(Fonts.Bold) ?? body;
        painter.Rect(new GuiRect(14, 8, 64, 20), Rgb(cream), 10, Rgb(deep), 1.5f);
        painter.Rect(new GuiRect(AlbumCardWidth - 34, 8, 20, 20), Rgb(cream), 10, Rgb(Palette.ForRarity(def.rarity)), 3);
        painter.Rect(new GuiRect(12, 270, 232, 32), Rgb(cream), 16, Rgb(ink), 2);
        painter.Rect(new GuiRect(16, 306, 224, 46), Rgb(Palette.Hex("#fffaf0")), 8, Rgb(Palette.Hex("#e9d8bc")), 1.5f);
        if (body is not null && bold is not null)
        {
            painter.Text(new GuiRect(14, 8, 64, 20), number.ToString("000", CultureInfo.InvariantCulture), bold, 13, Rgb(ink));
            painter.Text(new GuiRect(12, 270, 232, 32), def.name ?? "", bold, 18, Rgb(ink));
            painter.Text(new GuiRect(16, 306, 224, 46), Wrap(def.joke, 36), body, 10.5f, Rgb(Palette.Hex("#4a3b2c")));
        }
        painter.Paint(Scene, t, new ColorF(0, 0, 0, 0));
        portrait.Release();
        return t;
    }

    /// <summary>Where the portrait camera stands for a subject's box: a little high in a standard card, a little low in a full one.</summary>
    public static (Vector3 position, float distance, float aspect) Framing(Box box, int targetHeight, bool full)
    {
        float aspect = 512f / targetHeight;
        var c = box.Center;
        float w = box.Size.X, h = box.Size.Y;
        float fit = MathF.Max(h, w / aspect);
        float margin = full ? 1.05f : 1.22f;
        float d = margin * fit / 2 / MathF.Tan(12 * MathF.PI / 180);
        float k = full ? -0.04f : 0.02f;
        return (new Vector3(c.X, c.Y - k * h, c.Z - d), d, aspect);
    }

    /// <summary>The "=^.^=" face, painted on a little plate in the rarity's colour toward black, for a card without a cat.</summary>
    private Node FaceSubject(CatDef def)
    {
        var n = portraitRoot!.CreateChild("Face");
        n.Layer = Layer;
        var ink = ColorF.Lerp(Palette.ForRarity(def.rarity), ColorF.Black, 0.25f);
        var t = new RenderTarget(256, 160, "Face " + def.number.ToString(CultureInfo.InvariantCulture)) { DepthBits = 0 };
        garbage.Add(t);
        painter.Clear();
        if (Game.Fonts.Load(Fonts.Body) is { } font)
            painter.Text(new GuiRect(0, 0, 256, 160), "=^.^=", font, 0.12f * 64 / 0.5f * 160 / 64 * 0.55f, Rgb(ink));
        painter.Paint(Scene, t, new ColorF(0, 0, 0, 0));
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Quad(0.8f, 0.5f);
        r.OwnsMesh = true;
        var m = new Material { Name = "Face", Shading = ShadingModel.Unlit, Transparent = true, Target = t };
        garbageMaterials.Add(m);
        r.Material = m;
        n.LocalPosition = Vector3.Zero;
        return n;
    }
}
