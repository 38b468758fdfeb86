using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The breeding set piece, one per breeding: the father walks to the mother's room, the pair is taken out of the
/// crowd and staged side by side, they flirt, hearts rise, and after a few seconds the outcome shows (a kitten pops
/// out, a belly, or a shrug), the toast tells it and both go back to the crowd. It plays the art's motion clip of a
/// breeding variant when one loads, else a six-second staged fallback of bobbing, a yarn ball or a circling cloud.
/// </summary>
public sealed partial class BreedingScene : GameView
{
    /// <summary>Seconds the staged fallback lasts, and the longest wait for the father's walk.</summary>
    public const float SceneSeconds = 6, WalkTimeout = 8;
    /// <summary>Seconds between two hearts of the stream, and how long each one shows.</summary>
    public const float HeartEvery = 0.35f, HeartLife = 1.6f;

    /// <summary>What every breeding scene of one run shares: whether one plays or is staged, the busy parents, the forced variant.</summary>
    public sealed class Shared : IStagedCats
    {
        /// <summary>From a scene's start until any scene finishes.</summary>
        public bool Playing { get; set; }
        /// <summary>From a scene's staging until any scene finishes.</summary>
        public bool Staged { get; set; }
        /// <summary>A variant the next scene plays when it may; that scene clears it.</summary>
        public string? NextVariant;
        public readonly HashSet<string> busy = new(StringComparer.Ordinal);

        public bool Busy(string? catId) => catId is not null && busy.Contains(catId);
    }

    /// <summary>The run's shared breeding state, kept with the run's staged cats so the crowd sees its busy parents.</summary>
    public static Shared Of(GameContext game) => game.Staged.Record(() => new Shared());

    /// <summary>Whether the cat is a parent in a running breeding scene (its look and belly are the scene's meanwhile).</summary>
    public static bool Busy(GameContext game, string? catId) => Of(game).Busy(catId);

    // ------------------------------------------------------------------ the scene's record

    private string? motherId, fatherId;
    private string? roomId;
    private bool safe;
    private bool staged;
    private int variant;
    private float t;
    private Vector3 spot;
    public readonly List<Node> cloud = [];
    public readonly List<(Node heart, float born)> hearts = [];
    private Node? yarn;
    private bool clipMode;
    private CatArt.BreedVariant? clip;
    private CatLook? motherLook, fatherLook;
    private string? kittenId;
    private string? kittenDef;
    private string? message;
    private bool failed;
    private bool expecting;
    private float yowlAt = -1;
    private bool yowlMother;
    private bool finished;

    // what the tests and the bench look at and stage; the scene changes these only from its own steps
    internal float[][]? Baby => baby;
    internal CatArt.BreedVariant? Clip => clip;
    internal float ClipLength => clipLength;
    internal bool ClipMode => clipMode;
    internal float[][]? Female => female;
    internal int PopFrame => popFrame;
    internal bool Puffed => puffed;
    internal bool Safe => safe;
    internal Vector3 Spot => spot;
    internal bool IsStaged => staged;
    internal Node? Yarn => yarn;
    internal float Elapsed => t;
    internal void ForceVariant(int v) => variant = v;
    internal void RewindTo(float seconds) => t = seconds;

    private ISetPieceStage stage = null!;
    private Random rand = null!;
    private Shared all = null!;

    /// <summary>The scene of a breeding the backend raised; the game's stage unless a test hands its own.</summary>
    public static BreedingScene Play(GameContext game, BreedResult result, ISetPieceStage? stage = null)
    {
        var scene = game.Attach(game.Scene.Create("Breeding scene"), new BreedingScene());
        scene.Begin(result, stage ?? new SetPieceStage(game));
        return scene;
    }

    private void Begin(BreedResult result, ISetPieceStage on)
    {
        stage = on;
        rand = Game.Random;
        all = Of(Game);
        var mother = result.mother;
        var father = result.father;
        if (mother?.id is { } m) all.busy.Add(m);
        if (father?.id is { } f) all.busy.Add(f);

        failed = result.failed;
        message = result.message;
        expecting = !failed && result.kitten is null;
        kittenDef = result.kitten?.def;
        if (result.kitten is { id: { } kid, moduleId: not null })
        {
            kittenId = kid;
            stage.Await(kid);
        }

        motherId = mother?.id;
        fatherId = father?.id;
        roomId = mother?.moduleId;
        safe = (Game.HasBackend && Game.State.safeBreeding) || !Game.Settings.Adult;
        variant = rand.Next(2);

        stage.CloseUp(motherId, true);
        motherLook = stage.Look(motherId);
        fatherLook = stage.Look(fatherId);

        clip = PickVariant(stage.Art, safe, Game.Settings.Adult, failed, all.NextVariant, rand);
        all.NextVariant = null;
        clipMode = clip is not null && motherLook?.Animator is not null && fatherLook?.Animator is not null && Load(clip.roots);

        if (stage.RoomOf(fatherId) == roomId || !stage.VisitRoom(fatherId, roomId)) StartScene();
        all.Playing = true;
    }

    /// <summary>
    /// The variant a breeding plays: one of the art's variants of the version with a table (only "Curtain" ones
    /// for players without adult content, when there are any) that tells the outcome — "Miss" is the failed one,
    /// never played for a kitten, and the one a failure plays when it may — drawn at random, or the named one when it
    /// is among them.
    /// </summary>
    /// <summary>The variant of a breeding that gave no kitten.</summary>
    public const string MissVariant = "Miss";

    public static CatArt.BreedVariant? PickVariant(CatArt? art, bool safe, bool adult, bool failed, string? preferred, Random rand)
    {
        if (art?.controller is null) return null;
        var candidates = art.Variants(safe);
        if (!adult && candidates.Any(v => v.name == "Curtain")) candidates = candidates.Where(v => v.name == "Curtain").ToList();
        if (!failed) candidates = candidates.Where(v => v.name != MissVariant).ToList();
        else if (candidates.Any(v => v.name == MissVariant)) candidates = candidates.Where(v => v.name == MissVariant).ToList();
        var pick = candidates.Count > 0 ? candidates[rand.Next(candidates.Count)] : null;
        if (preferred is not null && candidates.FirstOrDefault(v => v.name == preferred) is { } named) pick = named;
        return pick;
    }

    // ------------------------------------------------------------------ staging

    /// <summary>The walk is over: the pair is staged at the mother, and the clip or the fallback begins.</summary>
    public void StartScene()
    {
        staged = true;
        t = 0;
        all.Staged = true;
        spot = stage.Position(motherId);
        if (Game.HasBackend && PlotLogic.Module(Game.State, roomId) is { } room)
            spot = InRoom(spot, room, Game.Rules.plot ?? new PlotRules());
        if (clipMode)
        {
            StartClips();
            return;
        }
        stage.Stage(motherId, spot + new Vector3(-0.35f, 0, 0));
        stage.Stage(fatherId, spot + new Vector3(0.35f, 0, 0));
        Talk(4.6f);
        if (!safe)
        {
            var pink = Game.Palette.Solid(Palette.Hex("#ffd6e7"));
            var cream = Game.Palette.Solid(Palette.Hex("#f4f1ea"));
            for (int i = 0; i < 9; i++)
                cloud.Add(Shape("Cloud", SphereMesh(Game.Palette), i % 3 == 0 ? pink : cream, 0.55f));
        }
        else if (variant == 1)
            yarn = Shape("Yarn", SphereMesh(Game.Palette), Game.Palette.Solid(Palette.Hex("#d6336c")), 0.25f);
    }

    /// <summary>How far the stage point keeps from the room's side walls, its open front, its back wall and the posts between cells.</summary>
    public const float SideMargin = 1.2f, FrontMargin = 1.3f, BackMargin = 0.8f, PostMargin = 2.2f;

    /// <summary>
    /// The stage point for a mother standing at p: on the room's floor, kept clear of its walls, its open front and
    /// the posts between its cells, so the pair, the curtain and the cloud stand inside in plain view; the middle of
    /// the room's cell nearest to her when she is not in it at all (she was on her way somewhere through the stairs).
    /// </summary>
    public static Vector3 InRoom(Vector3 p, ModuleInstance room, PlotRules plot)
    {
        float w = plot.cellWidth;
        int cells = Math.Max(1, room.width);
        float x0 = room.x * w, x1 = (room.x + cells) * w;
        float y = plot.levelHeight * room.level + 0.5f;
        bool inside = p.X >= x0 && p.X <= x1 && p.Z >= 0 && p.Z <= plot.cellDepth && MathF.Abs(p.Y - y) < plot.levelHeight / 2;
        if (!inside) p = new Vector3(x0 + (Math.Clamp((int)MathF.Floor((p.X - x0) / w), 0, cells - 1) + 0.5f) * w, y, plot.cellDepth / 2);
        float x = x1 - x0 > 2 * SideMargin ? Math.Clamp(p.X, x0 + SideMargin, x1 - SideMargin) : (x0 + x1) / 2;
        // a post stands at the front between two cells
        for (int c = 1; c < cells; c++)
        {
            float post = x0 + c * w;
            if (MathF.Abs(x - post) < PostMargin && w > 2 * PostMargin) x = x < post ? post - PostMargin : post + PostMargin;
        }
        float z = plot.cellDepth > FrontMargin + BackMargin ? Math.Clamp(p.Z, FrontMargin, plot.cellDepth - BackMargin) : plot.cellDepth / 2;
        return new Vector3(x, y, z);
    }

    private Node Shape(string name, Mesh mesh, Material material, float scale)
    {
        var n = Node.CreateChild(name);
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        n.LocalScale = new Vector3(scale);
        return n;
    }

    protected override void OnFrame()
    {
        if (finished) return;
        t += Time.DeltaTime;
        if (!staged)
        {
            if (stage.Arrived(fatherId) || t > WalkTimeout) StartScene();
            return;
        }
        if (clipMode)
        {
            if (t > clipLength) Finish();
            else UpdateClips();
            return;
        }
        if (t > SceneSeconds)
        {
            Finish();
            return;
        }
        for (int i = 0; i < cloud.Count; i++)
        {
            float a = 0.7f * i + 5 * t;
            cloud[i].Position = new Vector3(spot.X + 0.45f * MathF.Cos(a), spot.Y + 0.1f + 0.5f * MathF.Abs(MathF.Sin(1.3f * a)), spot.Z - 0.3f + 0.2f * MathF.Sin(a));
            cloud[i].LocalScale = new Vector3(0.55f + 0.15f * MathF.Sin(9 * t + i));
        }
        if (safe)
        {
            float lean = 12 * MathF.Sin(6 * t);
            if (variant == 0)
            {
                stage.Bob(motherId, new Vector3(spot.X - 0.28f + 0.04f * MathF.Sin(6 * t), spot.Y, spot.Z), lean);
                stage.Bob(fatherId, new Vector3(spot.X + 0.28f + 0.04f * MathF.Sin(-6 * t), spot.Y, spot.Z), -lean);
            }
            else if (yarn is not null)
            {
                float d = 0.9f * MathF.Sin(2.2f * t);
                yarn.Position = new Vector3(spot.X + d, spot.Y - 0.35f + 0.4f * MathF.Abs(MathF.Sin(6 * t)), spot.Z - 0.4f);
                stage.Bob(motherId, new Vector3(spot.X + d - 0.45f, spot.Y + 0.15f * MathF.Abs(MathF.Sin(7 * t)), spot.Z), lean);
                stage.Bob(fatherId, new Vector3(spot.X + d + 0.45f, spot.Y + 0.15f * MathF.Abs(MathF.Sin(7 * t + 1)), spot.Z), -lean);
            }
        }
        Hearts(0.6f, -0.5f);
    }

    // ------------------------------------------------------------------ bubbles, hearts, voices

    /// <summary>The scene's lines: the flirt, the cheeky wink, and the outcome at outcomeAt seconds.</summary>
    public void Talk(float outcomeAt)
    {
        yowlAt = 0.6f;
        stage.SayPool(fatherId, "flirt", Bubbles.Kind.Talk, 0.2f);
        stage.SayPool(motherId, "flirt", Bubbles.Kind.Talk, 1.5f);
        if (!safe)
            stage.Say(rand.NextDouble() < 0.5 ? fatherId : motherId, ["PAIR", "HEART", "DOOR"], Bubbles.Kind.Talk, 2.4f,
                Math.Clamp(outcomeAt - 2.6f, 0.3f, 2.9f));
        if (!failed) stage.SayPool(motherId, expecting ? "expecting" : "birth", Bubbles.Kind.Auto, outcomeAt);
        else
        {
            stage.SayPool(motherId, "failed_breeding_try", Bubbles.Kind.Auto, outcomeAt);
            stage.SayPool(fatherId, "failed_breeding_try", Bubbles.Kind.Auto, outcomeAt + 0.6f);
        }
    }

    /// <summary>The hearts stream: a new heart every 0.35 s rising 0.8 a second from the spot, each shown for 1.6 s.</summary>
    public void Hearts(float rise, float depth)
    {
        if (hearts.Count == 0 || t - hearts[^1].born > HeartEvery)
            hearts.Add((Shape("Heart", HeartMesh(Game.Palette), Game.Palette.Solid(Palette.Hex("#ff4d6d")), 0.14f), t));
        foreach (var (heart, b) in hearts)
        {
            heart.Position = new Vector3(spot.X + 0.6f * MathF.Sin(13 * b), spot.Y + rise + 0.8f * (t - b), spot.Z + depth);
            bool on = t - b < HeartLife;
            if (heart.ActiveSelf != on) heart.ActiveSelf = on;
        }
    }

    /// <summary>In clip mode, until the pop: a purr (safe) or a yowl from the mother, then the father, every 1.1 to 1.8 s.</summary>
    public void Yowl()
    {
        if (yowlAt < 0 || t < yowlAt || puffed) return;
        yowlAt = t + 1.1f + 0.7f * (float)rand.NextDouble();
        yowlMother = !yowlMother;
        stage.Voice(yowlMother ? motherId : fatherId, safe ? "purr" : "breeding", 0.7f, 0.06f);
    }

    // ------------------------------------------------------------------ the end

    /// <summary>The kitten shows, the toast tells the outcome, the pair goes back to the crowd and the scene goes.</summary>
    public void Finish()
    {
        if (finished) return;
        finished = true;
        if (kittenId is not null)
        {
            var place = kitten is { IsDestroyed: false } k ? k.Position : spot + new Vector3(0, 0, -0.4f);
            if (kitten is null) Puff(Game, place + new Vector3(0, 0.1f, 0), 1, 1);
            stage.Reveal(kittenId, new Vector3(place.X, spot.Y, place.Z), 1.2f);
        }
        if (!string.IsNullOrEmpty(message)) stage.Toast(message);
        if (clipMode)
        {
            foreach (var look in new[] { motherLook, fatherLook })
            {
                if (look is null) continue;
                look.HandBack();
                look.SetScale(Vector3.One);
                look.Animator?.Play("Idle");
            }
        }
        stage.Unstage(motherId, roomId);
        stage.CloseUp(motherId, false);
        stage.Unstage(fatherId, roomId);
        Release();
        Node.Destroy();
    }

    // a scene removed with its house (a visit, a load) still lets its cats go
    protected override void OnDestroyed()
    {
        if (!finished) Release();
    }

    private void Release()
    {
        finished = true;
        if (all is null) return;
        if (motherId is not null) all.busy.Remove(motherId);
        if (fatherId is not null) all.busy.Remove(fatherId);
        all.Playing = false;
        all.Staged = false;
    }

    // ------------------------------------------------------------------ shapes

    private static Mesh SphereMesh(Palette palette) => palette.Shape("Breeding sphere", () => MeshBuilder.Sphere(0.5f, 14, 9));

    /// <summary>
    /// The stream's heart: a plump heart half as wide again as a unit, so at the stream's scale of 0.14 it is as
    /// wide as the diagonal of a cube of that size turned on its corner, and reads as a heart.
    /// </summary>
    public static Mesh HeartMesh(Palette palette) => palette.Shape("Breeding heart", () => BreedingArt.HeartShape(1.5f));
}
