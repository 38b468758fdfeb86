using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// How the crowd asks a cat's look to play its acts. The look's act tables (root motion, swap frames, how far in
// front of a wall an act stands) are the look's own; until a look has them, an act is the controller's state of
// that name (or its name without the mood suffix) faded in, and a missing one leaves the look's own idle.
public sealed partial class CatCrowd
{
    /// <summary>Seconds an act lasts by its table; 0 without one.</summary>
    public static float ActLength(string? act) => 0;

    /// <summary>How far in front of the back wall an act stands.</summary>
    public static float Ahead(string? act) => 0.41f;

    private static void LookAct(Agent a, string? act, bool once)
    {
        if (a.shownAct == act || a.look?.Animator is not { } anim) return;
        a.shownAct = act;
        string? state = act is null ? null : anim.HasClip(act) ? act : Unsuffixed(act) is { } bare && anim.HasClip(bare) ? bare : null;
        if (state is not null) anim.CrossFade(state, 0.2f);
        else if (anim.CurrentState is { } cur && cur != "Idle" && cur != "Walk" && cur != "Sleep" && anim.HasClip("Idle")) anim.CrossFade("Idle", 0.2f);
    }

    private static string? Unsuffixed(string act)
    {
        foreach (var s in Suffixes)
            if (act.EndsWith(s, StringComparison.Ordinal)) return act[..^s.Length];
        return null;
    }

    private static readonly string[] Suffixes = ["_Tired", "_Stressed", "_Excited"];

    /// <summary>Whether the act has reached the moment it causes its breakdown; at once without a table.</summary>
    private static bool LookPastSwap(Agent a) => true;

    /// <summary>The act's root motion since the last call; none without a table.</summary>
    private static Vector3 LookRootCarry(Agent a) => Vector3.Zero;
}
