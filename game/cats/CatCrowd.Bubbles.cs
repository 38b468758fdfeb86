using Tobrisca.Core;

namespace Tobrisca.Game;

// The bubble triggers: once a real second every agent's trigger key is rebuilt from its room's care, its state
// record and its own timers; the same pass keeps its size in step with the cat's growth.
public sealed partial class CatCrowd
{
    private readonly Dictionary<string, List<Agent>> roomGroups = new(StringComparer.Ordinal);
    private readonly RoomReport roomReport = new();
    private static readonly Comparison<Agent> ById = (a, b) => string.CompareOrdinal(a.id, b.id);

    /// <summary>The trigger of a room's missing care for one need.</summary>
    public static string NeedTrigger(NeedKind need) => need switch
    {
        NeedKind.Energy => "no_bed",
        NeedKind.Toilet => "no_litter",
        NeedKind.Hygiene => "no_bath",
        NeedKind.Fun => "no_scratch",
        _ => "no_health",
    };

    /// <summary>Rebuilds every agent's trigger key and size; run by the frame once a real second.</summary>
    public void UpdateBubbles()
    {
        var s = S;
        foreach (var list in roomGroups.Values) list.Clear();
        for (int i = 0; i < order.Count; i++)
        {
            var a = order[i];
            a.bubble = null;
            float target = a.data is { } c && c.growingUntil > s.gameHours ? 0.3f : 0.5f;
            if (a.go is { IsDestroyed: false } go && !Close(go.LocalScale.X, target))
            {
                go.LocalScale = new System.Numerics.Vector3(target);
                Dress(a);
            }
            if (a.moduleId is null) continue;
            if (!roomGroups.TryGetValue(a.moduleId, out var group)) roomGroups[a.moduleId] = group = [];
            group.Add(a);
        }
        foreach (var (roomId, group) in roomGroups)
        {
            if (group.Count == 0 || PlotLogic.Module(s, roomId) is not { } m) continue;
            var report = Needs.Room(R, s, m, roomReport);
            group.Sort(ById);
            int cursor = group.Count - 1;
            foreach (var need in report.needs)
                for (int k = 0; k < need.uncovered && cursor >= 0; k++)
                    group[cursor--].bubble = NeedTrigger(need.need);
        }
        var attack = s.attack;
        bool repaired = attack is not null && Friends.Repaired(R, s);
        float now = Now;
        for (int i = 0; i < order.Count; i++)
        {
            var a = order[i];
            uint hash = Hash(a.id);
            if (a.bubble == "no_scratch" && hash % 2 == 0) a.bubble = "squabble_no_fun";
            if (a.data is { } c)
            {
                double h = s.gameHours;
                if (c.stressed) a.bubble = "stressed";
                if (c.pregnancy is not null)
                    a.bubble = PregnantMood(a) switch { 1 => "pregnant_angry", 2 => "pregnant_sad", 3 => "pregnant_stressed", _ => null };
                if (c.growingUntil > h) a.bubble = "kitten";
                if (c.tired) a.bubble = c.restUntil > h ? "resting" : "tired";
                if (c.missedDrinks > 0) a.bubble = "thirsty";
                if (c.missedMeals > 0) a.bubble = "hungry";
                if (c.injuredUntil > h) a.bubble = "sick_or_injured";
            }
            if (attack is not null && hash % 3 == 0)
                a.bubble = attack.kind == "power" ? "power_cut" : attack.kind == "dirt" ? "dirt_attack" : "theft";
            if (a.Scuffle.SadUntil > now) a.bubble = "pregnant_sad";
            if (a.Scuffle.HappyUntil > now || a.Gaze.Purr > 0) a.bubble = "petted";
            if (attack is not null && a.id is not null && attack.hidden.Contains(a.id) && !attack.fedIds.Contains(a.id))
                a.bubble = repaired ? "hidden_hungry" : "scared";
            if (a.shout > 0) a.bubble = "landed";
            // a cat in a set piece says nothing of its own, whatever happens around it
            if (a.Gaze.Staged) a.bubble = null;
        }
    }

    private static bool Close(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
