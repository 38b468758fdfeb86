using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>A random whose draws a test chooses: queued answers first, then the low end of each range.</summary>
internal sealed class ScriptedRandom() : CrowdRandom(new Random(1))
{
    public readonly Queue<int> Ints = new();
    public readonly Queue<float> Floats = new();
    /// <summary>Every draw in order, "i lo hi" or "f lo hi", for tests that check how many were made.</summary>
    public readonly List<string> Draws = [];
    public float? Roll { get; set; }

    public override int Range(int min, int max)
    {
        Draws.Add($"i {min} {max}");
        return Ints.Count > 0 ? Ints.Dequeue() : min;
    }

    public override float Range(float min, float max)
    {
        Draws.Add($"f {min} {max}");
        return Floats.Count > 0 ? Floats.Dequeue() : Roll ?? min;
    }
}

/// <summary>A crowd on a headless scene over a small house of its own, with or without the house view.</summary>
internal sealed class CrowdRig : IDisposable
{
    public HeadlessHost Host { get; }
    public LocalBackend Backend { get; }
    public GameContext Game { get; }
    public CatCrowd Crowd { get; }
    public HouseView? View { get; }
    public ScriptedRandom Rand { get; } = new();
    public RulesData Rules => Backend.Rules;
    public GameState State => Backend.State;

    public CrowdRig(GameState state, RulesData? rules = null, bool view = false, string[]? args = null)
    {
        Host = new HeadlessHost();
        Host.Scene.Time.FixedStep = 1 / 60f;
        Backend = new LocalBackend(rules ?? HouseRig.Rules, state, new SystemRandom(7));
        Game = new GameContext(Host.Scene, args);
        Game.UseBackend(Backend);
        Game.Assets.Register("Cats/CatArt", () => null);
        if (view) View = Game.House = Game.Attach<HouseView>(Host.Scene.Create("House"));
        Crowd = Game.Attach<CatCrowd>(Host.Scene.Create("Cats"));
        Game.Crowd = Crowd;
        Crowd.Rand = Rand;
    }

    /// <summary>A lobby at column 0 and a small room at column 1, level 0.</summary>
    public static GameState TwoRooms(out ModuleInstance lobby, out ModuleInstance room)
    {
        var s = new GameState();
        lobby = HouseRig.Add(s, "lobby", 0, 0);
        room = HouseRig.Add(s, "small", 1, 0);
        return s;
    }

    public static CatInstance Cat(GameState s, string id, ModuleInstance? room, string? station = null)
    {
        var c = new CatInstance { id = id, def = "cat_001", moduleId = room?.id, stationId = station, nextMealAt = 1e9, nextDrinkAt = 1e9 };
        s.cats.Add(c);
        return c;
    }

    public CatCrowd.Agent Agent(string id) => Crowd.Get(id) ?? throw new InvalidOperationException("no agent " + id);

    public void Frame(int n = 1) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();
}
