using System.Numerics;

namespace Tobrisca.Game;

// How the crowd hands its acts to a cat's look, in the look's calling order: the frame step, then the act, then
// the swap test, then the root carry. An agent without a look plays nothing: its act and wait still run.
public sealed partial class CatCrowd
{
    /// <summary>Seconds an act lasts by its table; 0 without one.</summary>
    public float ActLength(string? act) => Acts.ActLength(act);

    /// <summary>How far in front of the back wall an act stands.</summary>
    public float Ahead(string? act) => Acts.Ahead(act);

    /// <summary>The motion tables of the loaded art; the crowd's own empty ones until an art is loaded.</summary>
    internal CatActTables Acts => art?.Acts ?? bareActs;
    private readonly CatActTables bareActs = new();

    private static void LookAct(Agent a, string? act, bool once) => a.look?.SetAct(act, once);

    /// <summary>Whether the waiting act has reached the moment it causes its breakdown.</summary>
    private static bool LookPastSwap(Agent a) => a.look is null || a.look.PastSwap(a.act);

    /// <summary>The act's root motion handed over since the last call.</summary>
    private static Vector3 LookRootCarry(Agent a) => a.look?.TakeRootCarry() ?? Vector3.Zero;
}
