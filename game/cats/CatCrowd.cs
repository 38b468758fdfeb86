using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The cats of the house. Placeholder: joins the events the crowd will use and has no agents.</summary>
public sealed class CatCrowd : Component
{
    public GameBootstrap? game;
    /// <summary>Set by the backend's Changed; the crowd resyncs its agents.</summary>
    public bool resync;
    /// <summary>Set by the house view's rebuild; the crowd re-places its cats.</summary>
    public bool replace;

    public void Init(GameBootstrap bootstrap)
    {
        game = bootstrap;
        bootstrap.Backend.Changed += () => resync = true;
        if (bootstrap.View is { } view) view.StructureRebuilt += () => replace = true;
    }

    public object? Get(string catId) => null;
    public bool BedBusy(string bedId, string? leaveOut) => false;
    public bool AnyCatNear(Vector3 point, float rx, float ry, float rz) => false;
    public bool ComingToBreak(string catId, string kind) => false;
}
