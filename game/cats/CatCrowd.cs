using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The cats of the house. Stand-in: joins the events the crowd will use and has no agents.</summary>
public sealed class CatCrowd : GameView, ICatCrowd
{
    /// <summary>Set by the backend's Changed; the crowd resyncs its agents.</summary>
    public bool resync;
    /// <summary>Set by the house view's rebuild; the crowd re-places its cats.</summary>
    public bool replace;

    // Needs the backend and the house view, whose rebuild it follows.
    protected override void OnInit()
    {
        Game.Backend.Changed += () => resync = true;
        Game.House.StructureRebuilt += () => replace = true;
    }

    public object? Get(string catId) => null;
    public Node? CatObject(string catId) => null;
    public bool BedBusy(string bedId, string? leaveOut) => false;
    public bool AnyCatNear(Vector3 point, float rx, float ry, float rz) => false;
    public bool ComingToBreak(string catId, string kind) => false;
}
