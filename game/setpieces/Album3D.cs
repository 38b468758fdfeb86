using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The album as a 3D book: the code-built book far from the house with its own light and camera, rendered into
/// <see cref="View"/> for the book window. Its open pages and the two faces of the turning leaf show page pictures
/// that <see cref="AlbumPages"/> paints only when a page changes. The book follows the paging state's page through
/// <see cref="IAlbumPaging.BookChanged"/>, turns by drag, wheel or keys, and writes a hand turn back.
/// </summary>
public sealed class Album3D : GameView
{
    public const int Layer = PackOpening.AlbumBookLayer;
    public const float ClipSeconds = 0.8f;
    public static readonly Vector3 Origin = new(5000, 0, 0);
    public static readonly string[] Rarities = ["Common", "Uncommon", "Rare", "Legendary"];
    public const int ViewWidth = 1120, ViewHeight = 840;
    public const string LogPrefix = "[TobriscaAlbum] ";
    /// <summary>The stage light's studio numbers, scaled to the house's lamps as the pack stage's are.</summary>
    public const float LightIntensity = 6, LightRange = 14;
    /// <summary>How the book's studio light compares with the house's lamps: the paper should read near white.</summary>
    public const float LightScale = 0.13f;

    private IAlbumPaging paging = null!;
    private AlbumArt art = null!;
    private AlbumPages pages = null!;
    private Animator? anim;
    private AudioSource? sound;
    private Camera cam = null!;
    private Node model = null!;
    private MeshRenderer? body;
    private MeshCollider? bodyCollider;
    private readonly List<Material> bodyMaterials = [];
    private readonly List<MeshRenderer> bookRenderers = [];
    private readonly Dictionary<int, MeshRenderer> tabs = [];

    /// <summary>The four page faces: paper picture, art picture and the page each shows now.</summary>
    private sealed class Face(string paper, string glow)
    {
        public Material? Paper, Glow;
        public MeshRenderer? PaperPart, GlowPart;
        // the pages lie at a slant and small in the view: mip levels and anisotropic filtering keep the print from shimmering
        public readonly RenderTarget PaperPicture = new(AlbumPages.PictureWidth, AlbumPages.PictureHeight, paper) { DepthBits = 16, Mipmaps = true, Anisotropy = 8 };
        public readonly RenderTarget GlowPicture = new(AlbumPages.PictureWidth, AlbumPages.PictureHeight, glow) { DepthBits = 16, Mipmaps = true, Anisotropy = 8 };
        public int Showing = int.MinValue;
        public bool Glows;
    }

    private readonly Face left = new("Album left", "Album left art"), right = new("Album right", "Album right art");
    private readonly Face front = new("Album turn front", "Album front art"), back = new("Album turn back", "Album back art");

    private int spread, target;
    private string? turn;
    private float t, goal;
    private bool dragging, pressed, pending, syncing;
    private Vector2 pressAt;
    private float openT = -1;
    /// <summary>The view shows an old pose or old pictures; a steady book is drawn again only now and then, for the house's light.</summary>
    private bool stale = true;
    private float sinceDrawn;
    public const float RedrawSeconds = 0.5f;

    /// <summary>
    /// The book's picture: 1120 × 840 at most, and no larger than the book window shows it on this screen (4:3 in
    /// 80 % of its height), since on this renderer the view costs its pixels; remade when the screen changes.
    /// </summary>
    public RenderTarget View { get; private set; } = NewView(ViewWidth, ViewHeight);

    private static RenderTarget NewView(int w, int h) => new(w, h, "Album view") { DepthBits = 24, Samples = 4, Srgb = true };

    /// <summary>The view's size for a screen: the book window's 4:3 view there, capped at 1120 × 840.</summary>
    public static (int w, int h) ViewSizeFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (ViewWidth, ViewHeight);
        float w = MathF.Min(screenWidth - 16, screenHeight * 0.8f / 0.75f);
        w = Math.Clamp(w, 64, ViewWidth);
        return ((int)MathF.Round(w), (int)MathF.Round(w * 0.75f));
    }

    /// <summary>Remakes the view when the screen asks for another size.</summary>
    private void FitView()
    {
        var screen = Game.Host is { Width: > 0, Height: > 0 } host ? new Vector2(host.Width, host.Height)
            : Scene.MainCamera?.ViewportSize ?? new Vector2(1920, 1080);
        var (w, h) = ViewSizeFor((int)screen.X, (int)screen.Y);
        if (View.Width == w && View.Height == h) return;
        View.Release();
        View = NewView(w, h);
        cam.Target = View;
        cam.ViewportSize = new Vector2(w, h);
        stale = true;
    }
    public bool Visible { get; private set; }
    public int Spread => spread;
    public bool Turning => turn is not null;
    /// <summary>The running turn's state ("Page_Next", "Page_Prev") and its point, for a look from outside.</summary>
    public string? TurnState => turn;
    public float TurnAt => t;
    public bool Opening => openT >= 0;
    public Camera AlbumCamera => cam;
    public AlbumPages Pages => pages;
    /// <summary>Page sides painted so far (each a paper and an art picture).</summary>
    public int PagesPainted { get; private set; }
    /// <summary>Times the view was drawn.</summary>
    public int ViewsDrawn { get; private set; }

    /// <summary>The book following the given paging state; null (with a log line) when it cannot be made.</summary>
    public static Album3D? Create(GameContext game, IAlbumPaging paging)
    {
        var a = game.Assets.Load<AlbumArt>("Album/AlbumArt");
        if (a?.bookModel is null || a.slots is null)
        {
            game.Log.Info(LogPrefix + "no 3D book: the album art or its book model or slot layout is missing");
            return null;
        }
        var pages = AlbumPages.Create(game.Scene, paging, a, game.Fonts.Load(Fonts.Body), out var error);
        if (pages is null)
        {
            game.Log.Warn(LogPrefix + "no 3D book: " + error);
            return null;
        }
        var book = new Album3D { paging = paging, art = a, pages = pages };
        game.Attach(game.Scene.Create("Album 3D"), book);
        return book;
    }

    private RulesData R => paging.Rules;

    protected override void OnInit()
    {
        // 1-2: the book at its place, every part on the private layer, its controller held by hand
        Node.Position = Origin;
        model = art.bookModel!(Node);
        PackOpening.SetLayer(model, Layer);
        anim = model.GetComponentsBelow<Animator>().FirstOrDefault();
        if (anim is not null)
        {
            anim.Speed = 0;
            anim.CullWhenOffScreen = false;
            // held by hand: every pose is set (and evaluated at once) by Pose, so its own frame step has nothing to add
            anim.Enabled = false;
        }
        // 4: the page materials become working copies over the page pictures; tabs get colliders
        foreach (var r in model.GetComponentsBelow<MeshRenderer>())
        {
            if (r.Material is { } m)
            {
                var face = m.Name.StartsWith("M_AlbumPageLeft", StringComparison.Ordinal) ? left
                    : m.Name.StartsWith("M_AlbumPageRight", StringComparison.Ordinal) ? right
                    : m.Name.StartsWith("M_AlbumPageTurnFront", StringComparison.Ordinal) ? front
                    : m.Name.StartsWith("M_AlbumPageTurnBack", StringComparison.Ordinal) ? back : null;
                if (face is not null)
                {
                    SetUpPage(r, face);
                    if (face == left) body = r;
                }
            }
            if (r.Node.Name.StartsWith("Tab_", StringComparison.Ordinal))
            {
                AddCollider(r, null);
                if (TabRarity(r.Node.Name) is var k and >= 0) tabs[k] = r;
            }
        }
        // 5: the open pose, then the pages' collider over the open book
        Pose("Album_Idle", 0);
        if (body is not null) bodyCollider = AddCollider(body, right.Paper is null ? null : model.GetComponentsBelow<MeshRenderer>().FirstOrDefault(r => r.Material == right.Paper));
        // 6: the sound and the book's own light
        sound = Game.App?.Audio?.CreateSource();
        if (sound is not null) sound.Loop = false;
        var lightNode = Node.CreateChild("Album light");
        lightNode.Layer = Layer;
        lightNode.LocalPosition = new Vector3(0, 4, -2);
        var light = lightNode.AddComponent<PointLight>();
        light.Color = Palette.Hex("#fff1dc");
        light.Intensity = LightIntensity * LightScale;
        light.Range = LightRange;
        light.LayerMask = 1 << Layer;
        // 7: the camera: the book's layer only, never fogged, rendering only while the book is shown
        var camNode = Node.CreateChild("Album camera");
        camNode.Layer = Layer;
        cam = camNode.AddComponent<Camera>();
        cam.CullingMask = 1 << Layer;
        cam.ClearColor = new ColorF(0, 0, 0, 0);
        cam.Fog = false;
        cam.FieldOfView = 30;
        cam.Near = 0.1f;
        cam.Far = 200;
        cam.Target = View;
        cam.ViewportSize = new Vector2(ViewWidth, ViewHeight);
        FitView();
        // drawn by hand while shown, only when the book moved or its pictures changed
        cam.Enabled = false;
        // 8-9
        Frame();
        if (Scene.MainCamera is { } main)
        {
            main.HideLayer(AlbumPages.Layer);
            main.HideLayer(Layer);
        }
        // 10
        paging.BookChanged += OnBookChanged;
    }

    /// <summary>A page part over its pictures: the paper lit like the book, the card faces added on top at full strength.</summary>
    private static void SetUpPage(MeshRenderer r, Face face)
    {
        var paper = r.Material!.Copy();
        paper.Color = ColorF.White;
        paper.Texture = null;
        paper.Target = face.PaperPicture;
        paper.Smoothness = 0;
        r.Material = paper;
        face.Paper = paper;
        face.PaperPart = r;
        var glowNode = r.Node.CreateChild(r.Node.Name + " art");
        glowNode.Layer = r.Node.Layer;
        var glow = glowNode.AddComponent<MeshRenderer>();
        glow.Mesh = r.Mesh;
        face.GlowPart = glow;
        glow.Material = face.Glow = new Material
        {
            Name = paper.Name + " art", Shading = ShadingModel.Unlit, Transparent = true, Additive = true, Target = face.GlowPicture,
        };
    }

    /// <summary>
    /// A mesh collider on the part from a stripped copy of its mesh; with a second part, that one's triangles follow
    /// as a second group in the first part's space (the two open pages as one body).
    /// </summary>
    private MeshCollider? AddCollider(MeshRenderer r, MeshRenderer? second)
    {
        if (r.Mesh is not { } mesh) return null;
        var c = r.Node.AddComponent<MeshCollider>();
        var copy = MeshCollider.FloatCopy(mesh);
        if (second?.Mesh is { } other && Matrix4x4.Invert(r.Node.WorldMatrix, out var inv))
        {
            var into = second.Node.WorldMatrix * inv;
            int baseIndex = copy.Positions.Length;
            copy.Positions = [.. copy.Positions, .. other.Positions.Select(p => Vector3.Transform(p, into))];
            copy.UVs = [.. copy.UVs, .. (other.UVs.Length == other.Positions.Length ? other.UVs : new Vector2[other.Positions.Length])];
            copy.Indices = [.. copy.Indices, .. other.Indices.Select(i => i + baseIndex)];
            copy.Changed();
            c.SubMeshes.Add(mesh.TriangleCount);
            c.SubMeshes.Add(other.TriangleCount);
            bodyMaterials.Add(r.Material!);
            bodyMaterials.Add(second.Material!);
        }
        else if (r == body) bodyMaterials.Add(r.Material!);
        c.Mesh = copy;
        return c;
    }

    /// <summary>The rarity a tab's name stands for ("_Rare_" in it, or ending "_Rare"), or −1.</summary>
    public static int TabRarity(string name)
    {
        for (int k = 0; k < Rarities.Length; k++)
            if (name.Contains("_" + Rarities[k] + "_", StringComparison.Ordinal) || name.EndsWith("_" + Rarities[k], StringComparison.Ordinal)) return k;
        return -1;
    }

    /// <summary>The name of the material of a triangle of the body's collider; "" for none.</summary>
    public string MaterialAt(MeshCollider? collider, int triangle)
    {
        if (collider?.Mesh is null || triangle < 0) return "";
        int group = collider.SubMeshOf(triangle);
        return group >= 0 && group < bodyMaterials.Count ? bodyMaterials[group].Name : "";
    }

    private void Pose(string state, float at)
    {
        if (anim is null || anim.IsDestroyed) return;
        anim.Speed = 0;
        anim.Play(state, Math.Clamp(at, 0, 1));
        stale = true;
        // the leaf lying on the right page hides it whole, and its back faces the paper: neither needs drawing then
        bool lying = turn is null;
        Show(right, !lying);
        Show(back, !lying);
    }

    /// <summary>A page face drawn or not; its glow only when its page has a card picture to shine.</summary>
    private static void Show(Face f, bool on)
    {
        if (f.PaperPart is { } p) p.Enabled = on;
        if (f.GlowPart is { } g) g.Enabled = on && f.Glows;
    }

    /// <summary>Stands the camera above and in front of the open book so it fills the view's width.</summary>
    public void Frame()
    {
        bookRenderers.Clear();
        bool any = false;
        Vector3 lo = default, hi = default;
        foreach (var r in model.GetComponentsBelow<MeshRenderer>(includeInactive: false))
        {
            if (!r.IsLive || r.Mesh is null) continue;
            bookRenderers.Add(r);
            var (a, b) = r.WorldBounds;
            lo = any ? Vector3.Min(lo, a) : a;
            hi = any ? Vector3.Max(hi, b) : b;
            any = true;
        }
        if (!any) return;
        var c = (lo + hi) / 2;
        var e = (hi - lo) / 2;
        float tanH = ViewWidth / (float)ViewHeight * MathF.Tan(15 * MathF.PI / 180);
        // the near corners stand closer to the camera and wider: a little more room than the box's width
        float d = e.Y + 1.22f * e.X / tanH;
        cam.Node.Position = c + d * new Vector3(0, 0.8499026f, -0.5269396f);
        var look = c + new Vector3(0, 0, -0.05f * e.Z);
        cam.Node.Rotation = PackOpening.LookRotation(look - cam.Node.Position, Vector3.UnitY);
    }

    // ------------------------------------------------------------------ showing

    public void Show()
    {
        Visible = true;
        FitView();
        spread = Album.SpreadOf(paging.BookPage);
        RenderSpread();
        openT = 0;
        Pose("Album_Open", 0);
        Play(art.open);
        // the window may draw the view in this same frame
        DrawView();
    }

    public void Hide()
    {
        Visible = false;
        turn = null;
        dragging = pressed = false;
        openT = -1;
        Pose("Album_Idle", 0);
    }

    private void Play(AudioClip? clip)
    {
        if (clip is null || sound is null) return;
        sound.Clip = clip;
        sound.Volume = Game.Settings.Effects * 0.8f;
        sound.Play();
    }

    /// <summary>Turns one spread (+1 forward, −1 back) by asking the paging state for the page; the turn follows its change.</summary>
    public void Turn(int dir)
    {
        if (Turning) return;
        int s = spread + dir;
        if (s < 0 || s >= Album.SpreadCount(R)) return;
        paging.BookGoToPage(Math.Max(0, Album.LeftPage(s)));
    }

    // ------------------------------------------------------------------ the pointer

    /// <summary>One interface event over the book's view: a drag turns a page by hand, a short press and release clicks.</summary>
    public void Pointer(GuiEvent e, GuiRect view)
    {
        var p = e.MousePosition;
        switch (e.Type)
        {
            case EventType.MouseDown:
                if (e.Button != 0 || !view.Contains(p)) return;
                pressed = true;
                pressAt = p;
                e.Use();
                return;
            case EventType.MouseDrag when pressed:
            {
                float a = (p.X - pressAt.X) / view.Width;
                if (!dragging)
                {
                    if (MathF.Abs(a) > 0.03f && !Turning)
                    {
                        bool rightHalf = pressAt.X > view.X + view.Width / 2;
                        if (a < 0 && rightHalf) StartTurn(+1, true);
                        else if (a > 0 && !rightHalf) StartTurn(-1, true);
                    }
                    if (!dragging) { e.Use(); return; }
                }
                if (Turning)
                {
                    // the leaf follows the drag's own sign: dragged back past the press point it lies down again
                    t = Math.Clamp(target > spread ? -2 * a : 2 * a, 0, 1);
                    Pose(turn!, t);
                }
                e.Use();
                return;
            }
            case EventType.MouseUp when pressed:
                pressed = false;
                if (dragging)
                {
                    dragging = false;
                    goal = t >= 0.4f ? 1 : 0;
                }
                else if (Vector2.Distance(p, pressAt) < 5)
                    Click(new Vector2((p.X - view.X) / view.Width, (p.Y - view.Y) / view.Height));
                e.Use();
                return;
        }
    }

    /// <summary>The part of the view the shown book covers, padded by 8.</summary>
    public GuiRect ScreenBounds(GuiRect view)
    {
        var min = new Vector2(1, 1);
        var max = new Vector2(0, 0);
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var r in bookRenderers)
        {
            if (!r.IsLive) continue;
            var (lo, hi) = r.WorldBounds;
            for (int i = 0; i < 8; i++)
                corners[i] = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            foreach (var c in corners)
            {
                var v = cam.WorldToViewport(c);
                var q = new Vector2(v.X, 1 - v.Y);
                min = Vector2.Min(min, q);
                max = Vector2.Max(max, q);
            }
        }
        min = Vector2.Clamp(min, Vector2.Zero, Vector2.One);
        max = Vector2.Clamp(max, Vector2.Zero, Vector2.One);
        float x0 = view.X + view.Width * min.X - 8, y0 = view.Y + view.Height * min.Y - 8;
        float x1 = view.X + view.Width * max.X + 8, y1 = view.Y + view.Height * max.Y + 8;
        return new GuiRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // ------------------------------------------------------------------ turning

    /// <summary>Starts a turn one spread on (+1) or back (−1), the pictures painted for both ends; false when none can start.</summary>
    public bool StartTurn(int dir, bool byHand)
    {
        if (Turning) return false;
        int s = spread + dir;
        if (s < 0 || s >= Album.SpreadCount(R)) return false;
        target = s;
        string state;
        if (dir <= 0)
        {
            RenderPage(Album.LeftPage(spread), back);
            RenderPage(Album.RightPage(R, target), front);
            RenderPage(Album.LeftPage(target), left);
            state = "Page_Prev";
        }
        else
        {
            RenderPage(Album.RightPage(R, spread), front);
            RenderPage(Album.LeftPage(target), back);
            RenderPage(Album.RightPage(R, target), right);
            state = "Page_Next";
        }
        turn = state;
        t = 0;
        dragging = byHand;
        goal = byHand ? 0 : 1;
        Pose(state, 0);
        Play(art.turn);
        return true;
    }

    protected override void OnFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        Step(dt);
        if (!Visible) return;
        FitView();
        sinceDrawn += dt;
        if (stale || sinceDrawn >= RedrawSeconds) DrawView();
    }

    /// <summary>Draws the book into its view now.</summary>
    public void DrawView()
    {
        if (!cam.Render()) return;
        stale = false;
        sinceDrawn = 0;
        ViewsDrawn++;
    }

    /// <summary>The book's step for a frame of dt seconds: the opening, then a released or animated turn.</summary>
    public void Step(float dt)
    {
        if (!Visible) return;
        float step = dt / ClipSeconds;
        if (openT >= 0)
        {
            openT += step;
            Pose("Album_Open", Math.Min(openT, 1));
            if (openT >= 1)
            {
                openT = -1;
                Pose("Album_Idle", 0);
            }
            return;
        }
        if (turn is null || dragging) return;
        t = t < goal ? Math.Min(goal, t + step) : Math.Max(goal, t - step);
        Pose(turn, t);
        if (t >= 1) FinishTurn();
        else if (t <= 0 && goal <= 0) CancelTurn();
    }

    public void FinishTurn()
    {
        bool forward = target > spread;
        if (forward) RenderPage(Album.LeftPage(target), left);
        else RenderPage(Album.RightPage(R, target), right);
        turn = null;
        spread = target;
        Pose("Album_Idle", 0);
        RenderPage(Album.RightPage(R, spread), front, again: false);
        LiftTab();
        // a change that came in during the turn wins: writing this spread back first would undo it
        if (pending)
        {
            pending = false;
            OnBookChanged();
        }
        else if (Album.SpreadOf(paging.BookPage) != spread)
        {
            syncing = true;
            try { paging.BookGoToPage(Math.Max(0, Album.LeftPage(spread))); }
            finally { syncing = false; }
        }
    }

    public void CancelTurn()
    {
        bool forward = target > spread;
        if (forward) RenderPage(Album.RightPage(R, spread), right);
        else RenderPage(Album.LeftPage(spread), left);
        turn = null;
        Pose("Album_Idle", 0);
        RenderPage(Album.RightPage(R, spread), front, again: false);
        if (pending)
        {
            pending = false;
            OnBookChanged();
        }
    }

    /// <summary>The paging state changed: the book turns to a neighbouring spread, jumps to a far one, or repaints its own.</summary>
    public void OnBookChanged()
    {
        if (!Visible || syncing) return;
        if (Turning) { pending = true; return; }
        int s = Album.SpreadOf(paging.BookPage);
        if (Math.Abs(s - spread) == 1)
        {
            StartTurn(s - spread, false);
            return;
        }
        spread = s;
        RenderSpread();
    }

    public void RenderSpread()
    {
        RenderPage(Album.LeftPage(spread), left);
        RenderPage(Album.RightPage(R, spread), right);
        RenderPage(Album.RightPage(R, spread), front);
        LiftTab();
    }

    /// <summary>The tab of the rarity shown stands a little further out of the book.</summary>
    private void LiftTab()
    {
        int shown = paging.BookRarityShown;
        foreach (var (k, r) in tabs)
        {
            var p = r.Node.LocalPosition;
            float rest = AlbumArt.PageW - 0.12f;
            r.Node.LocalPosition = p with { X = k == shown ? rest + 0.07f : rest };
        }
        stale = true;
    }

    /// <summary>Paints a page side into a face's paper and art pictures; with again off, only when the face shows another page.</summary>
    private void RenderPage(int page, Face face, bool again = true)
    {
        if (!again && face.Showing == page) return;
        pages.Render(page, face.PaperPicture, false);
        // a page without card pictures has nothing to shine: its glow is neither painted nor drawn
        face.Glows = pages.Built.Any(e => e.CardFace);
        if (face.Glows) pages.Render(page, face.GlowPicture, true);
        face.Showing = page;
        if (face.GlowPart is { } g && face.PaperPart is { } p) g.Enabled = p.Enabled && face.Glows;
        stale = true;
        PagesPainted++;
    }

    // ------------------------------------------------------------------ clicking

    /// <summary>A click at a point of the view (fractions, y from the top): a tab filters, a card on a page is picked.</summary>
    public void Click(Vector2 local)
    {
        if (Turning || !Cast(local, out var hit)) return;
        if (hit.Node.Name.StartsWith("Tab_", StringComparison.Ordinal))
        {
            int k = TabRarity(hit.Node.Name);
            if (k >= 0) paging.BookRarity(k);
            return;
        }
        if (hit.Collider != bodyCollider) return;
        string material = MaterialAt(hit.Collider, hit.Triangle);
        int page = material.StartsWith("M_AlbumPageLeft", StringComparison.Ordinal) ? Album.LeftPage(spread)
            : material.StartsWith("M_AlbumPageRight", StringComparison.Ordinal) ? Album.RightPage(R, spread) : -1;
        if (page < 0) return;
        int slot = pages.SlotAt(hit.TextureCoord);
        foreach (var s in paging.BookPageSlotsOf(page))
            if (s.slot == slot)
            {
                paging.BookSelectAt(s.def.id, local);
                return;
            }
    }

    /// <summary>Whether a click at that point of the view would land on a tab (and change the filter).</summary>
    public bool OverTab(Vector2 local) => Cast(local, out var hit) && hit.Node.Name.StartsWith("Tab_", StringComparison.Ordinal);

    private bool Cast(Vector2 local, out MeshHit hit)
    {
        var ray = cam.ScreenPointToRay(new Vector2(local.X * cam.ViewportSize.X, local.Y * cam.ViewportSize.Y));
        return MeshPhysics.Raycast(Scene, ray, out hit, 200, 1 << Layer);
    }

    // ------------------------------------------------------------------ demo hooks

    /// <summary>Holds a hand turn forward at a point (starting one when none runs).</summary>
    internal void DemoScrub(float at)
    {
        if (!Turning && !StartTurn(+1, true)) return;
        t = Math.Clamp(at, 0, 1);
        dragging = true;
        Pose(turn!, t);
    }

    internal void DemoRelease()
    {
        dragging = false;
        goal = t >= 0.4f ? 1 : 0;
    }

    protected override void OnDestroyed()
    {
        if (paging is not null) paging.BookChanged -= OnBookChanged;
        foreach (var f in new[] { left, right, front, back })
        {
            f.PaperPicture.Release();
            f.GlowPicture.Release();
        }
        View.Release();
    }

    /// <summary>Lets everything the book made go.</summary>
    public void Destroy()
    {
        Visible = false;
        if (Node.Alive(Node)) Node.Destroy();
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Album3D spread {0}{1}", spread, Turning ? " turning" : "");
}
