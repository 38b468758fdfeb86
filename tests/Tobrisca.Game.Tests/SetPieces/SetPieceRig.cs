/*
 * Gives set piece tests a headless game to run in and a stage that writes down what it is asked.
 * SetPieceRig builds a state with two rooms and two parent cats, puts a LocalBackend and a
 * GameContext over it, and hands its FakeStage to BreedingScene.Play. The test then advances
 * frames and reads the stage's lists; the dictionaries and flags it fills beforehand decide what
 * the stage answers.
 */
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>A stage that records what the set pieces ask of the crowd, the bubbles, the voices and the toasts.</summary>
internal sealed class FakeStage : ISetPieceStage
{
    public readonly List<string> Calls = [];
    public readonly List<(string? cat, string trigger, Bubbles.Kind kind, float delay)> Pools = [];
    public readonly List<(string? cat, string[] glyphs, float seconds, float delay)> Said = [];
    public readonly List<(string? cat, string situation)> Voices = [];
    public readonly List<string?> Toasts = [];
    public readonly Dictionary<string, Vector3> Positions = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Vector3> Facings = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> Rooms = new(StringComparer.Ordinal);
    public readonly Dictionary<string, CatLook> Looks = new(StringComparer.Ordinal);
    public readonly Dictionary<string, (Vector3 at, Quaternion rotation)> Posed = new(StringComparer.Ordinal);
    public readonly HashSet<string> Unborn = new(StringComparer.Ordinal);
    /// <summary>
    /// The answers of VisitRoom and Arrived, whichever cat is asked. By default a visit is granted,
    /// but no cat has arrived until the test sets HasArrived.
    /// </summary>
    public bool CanVisit = true, HasArrived;

    public CatArt? Art { get; set; }
    public CatLook? Look(string? catId) => catId is not null && Looks.TryGetValue(catId, out var l) ? l : null;
    public CatArt.Entry? LookEntry(CatDef? def, string? seedId) => def is null ? null : Art?.Find(def.number);
    public void Await(string? catId) { Calls.Add("Await " + catId); if (catId is not null) Unborn.Add(catId); }
    public void Reveal(string? catId, Vector3 at, float wait)
    {
        // The invariant culture keeps the decimal point on any locale, so tests can compare the
        // text. Numbers have at most two decimals: kit at (2, 4.5, 3) with wait 0.25 logs "Reveal
        // kit 2 4.5 3 wait 0.25".
        Calls.Add(string.Format(CultureInfo.InvariantCulture, "Reveal {0} {1:0.##} {2:0.##} {3:0.##} wait {4:0.##}", catId, at.X, at.Y, at.Z, wait));
        if (catId is not null) Unborn.Remove(catId);
    }
    public void CloseUp(string? catId, bool on) => Calls.Add("CloseUp " + catId + " " + on);
    public bool VisitRoom(string? catId, string? roomId) { Calls.Add("VisitRoom " + catId + " " + roomId); return CanVisit; }
    public bool Arrived(string? catId) => HasArrived;
    /// <summary>
    /// A null id or a cat without an entry stands at the origin; Facing falls back to -Z in the
    /// same way.
    /// </summary>
    public Vector3 Position(string? catId) => catId is not null && Positions.TryGetValue(catId, out var p) ? p : Vector3.Zero;
    public Vector3 Facing(string? catId) => catId is not null && Facings.TryGetValue(catId, out var f) ? f : new Vector3(0, 0, -1);
    public string? RoomOf(string? catId) => catId is not null && Rooms.TryGetValue(catId, out var r) ? r : null;
    public void Stage(string? catId, Vector3 at)
    {
        Calls.Add(string.Format(CultureInfo.InvariantCulture, "Stage {0} {1:0.##} {2:0.##} {3:0.##}", catId, at.X, at.Y, at.Z));
        // Written back so that a later Position call returns the place the cat was staged at.
        if (catId is not null) Positions[catId] = at;
    }
    /// <summary>
    /// Kept apart from Positions: a pose leaves the answer of Position unchanged, while Bob moves
    /// it. Only the latest pose of a cat remains, and neither call is logged.
    /// </summary>
    public void Pose(string? catId, Vector3 at, Quaternion rotation) { if (catId is not null) Posed[catId] = (at, rotation); }
    public void Bob(string? catId, Vector3 at, float lean) { if (catId is not null) Positions[catId] = at; }
    public void Unstage(string? catId, string? roomId) => Calls.Add("Unstage " + catId + " " + roomId);
    public void Stare(string? catId, float seconds) => Calls.Add(string.Format(CultureInfo.InvariantCulture, "Stare {0} {1:0.##}", catId, seconds));
    public void SayPool(string? catId, string trigger, Bubbles.Kind kind, float delay) => Pools.Add((catId, trigger, kind, delay));
    public void Say(string? catId, string[] glyphs, Bubbles.Kind kind, float seconds, float delay) => Said.Add((catId, glyphs, seconds, delay));
    public void Voice(string? catId, string situation, float volume, float pitchJitter) => Voices.Add((catId, situation));
    public void Toast(string? message) { Calls.Add("Toast " + message); Toasts.Add(message); }
}

/// <summary>A headless scene with a backend over one large room and a long one, a mother, a father and the fake stage.</summary>
internal sealed class SetPieceRig : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public LocalBackend Backend { get; }
    public GameContext Game { get; }
    public FakeStage Stage { get; } = new();
    public ModuleInstance Home { get; }
    public ModuleInstance Next { get; }
    public CatInstance Mother { get; }
    public CatInstance Father { get; }
    public GameState State => Backend.State;

    public SetPieceRig(bool adult = true, bool safeBreeding = false)
    {
        var s = new GameState { safeBreeding = safeBreeding };
        Home = HouseRig.Add(s, "large", 0, 1);
        Next = HouseRig.Add(s, "long", 1, 1);
        Mother = new CatInstance { id = "mum", def = "cat_001", sex = Sex.Female, moduleId = Home.id };
        Father = new CatInstance { id = "dad", def = "cat_002", sex = Sex.Male, moduleId = Next.id };
        s.cats.Add(Mother);
        s.cats.Add(Father);
        // The fixed seed makes the backend's random draws repeat from run to run.
        Backend = new LocalBackend(HouseRig.Rules, s, new SystemRandom(7));
        Game = new GameContext(Host.Scene);
        Game.UseBackend(Backend);
        Game.Settings.Adult = adult;
        Stage.Positions["mum"] = new Vector3(2, 4.5f, 3);
        Stage.Rooms["mum"] = Home.id!;
        // The stage puts both parents in Home although the father's moduleId is Next, so the room
        // he stands in differs from the one he belongs to.
        Stage.Rooms["dad"] = Home.id!;
    }

    /// <summary>
    /// Makes the outcome by hand without asking the backend to breed, so the test chooses failure,
    /// kitten and message.
    /// </summary>
    public BreedResult Result(bool failed = false, CatInstance? kitten = null, string message = "¡Hecho!") =>
        new() { mother = Mother, father = Father, failed = failed, kitten = kitten, message = message };

    public CatInstance Kitten(string id = "kit", bool inRoom = true)
    {
        // With inRoom false the kitten has no module. It joins the live state here, but a scene
        // gets it only if the test also passes it to Result.
        var k = new CatInstance { id = id, def = "cat_003", sex = Sex.Female, moduleId = inRoom ? Home.id : null, mother = "mum" };
        State.cats.Add(k);
        return k;
    }

    public BreedingScene Play(BreedResult result) => BreedingScene.Play(Game, result, Stage);

    /// <summary>A look with an animator on the cats' controller, as a modelled cat has.</summary>
    public CatLook Look(string catId)
    {
        var node = Host.Scene.Create("Look " + catId);
        var anim = node.AddComponent<Animator>();
        anim.Controller = CatClips.Make();
        var look = CatLook.Bare(node, anim);
        // From here on the stage's Look finds this cat; without an entry it returns null.
        Stage.Looks[catId] = look;
        return look;
    }

    /// <summary>Runs frames of 1/60 s until the condition holds, at most n.</summary>
    public void FramesUntil(Func<bool> done, int n)
    {
        // The condition is tested before each frame, so one that already holds runs none. Running
        // out of frames is no failure here: the caller must assert the outcome. A limit of 400 is
        // about 6.7 s.
        for (int i = 0; i < n && !done(); i++) Host.RunFrame();
    }

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Live nodes of that name anywhere in the scene.</summary>
    public int Live(string name) => Named(name).Count;

    public List<Node> Named(string name)
    {
        var list = new List<Node>();
        void Walk(Node n)
        {
            // Drops a dying node with its whole subtree, so the children of a node pending
            // destruction do not count as live either.
            if (n.IsDestroyed || n.DestroyPending) return;
            if (n.Name == name) list.Add(n);
            foreach (var c in n.Children) Walk(c);
        }
        foreach (var r in Host.Scene.Roots) Walk(r);
        return list;
    }

    public void Dispose() => Host.Dispose();
}
