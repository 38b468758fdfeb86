using Tobrisca.Core;

namespace Tobrisca.Game;

// The bubble triggers: once a real second every agent's trigger key is rebuilt from its room's care, its state
// record and its own timers; the same pass keeps its size in step with the cat's growth.
public sealed partial class CatCrowd
{
    /// <summary>An agent's passing moods: the shout after a landing, a scare on its way, the bubble trigger over its head.</summary>
    public sealed class AgentMood
    {
        private float shout, scareIn = -1;
        private string? bubble;

        /// <summary>Seconds left of the shout.</summary>
        public float Shout => shout;
        /// <summary>Seconds until the scare on its way; negative without one.</summary>
        public float ScareIn => scareIn;
        /// <summary>The bubble trigger key, rebuilt once a real second.</summary>
        public string? Bubble => bubble;

        public void Shouts(float seconds) => shout = seconds;
        public void ScareAfter(float seconds) => scareIn = seconds;
        public void NoScare() => scareIn = -1;
        public void Says(string? trigger) => bubble = trigger;

        /// <summary>The timers run down; true when the scare on its way is due now.</summary>
        public bool Tick(float dt)
        {
            bool scare = false;
            if (scareIn >= 0)
            {
                scareIn -= dt;
                scare = scareIn < 0;
            }
            if (shout > 0) shout -= dt;
            return scare;
        }
    }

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
            a.Mood.Says(null);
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
                    group[cursor--].Mood.Says(NeedTrigger(need.need));
        }
        var attack = s.attack;
        bool repaired = attack is not null && Friends.Repaired(R, s);
        float now = Now;
        for (int i = 0; i < order.Count; i++)
        {
            var a = order[i];
            uint hash = Hash(a.id);
            if (a.Mood.Bubble == "no_scratch" && hash % 2 == 0) a.Mood.Says("squabble_no_fun");
            if (a.data is { } c)
            {
                double h = s.gameHours;
                if (c.stressed) a.Mood.Says("stressed");
                if (c.pregnancy is not null)
                    a.Mood.Says(PregnantMood(a) switch { 1 => "pregnant_angry", 2 => "pregnant_sad", 3 => "pregnant_stressed", _ => null });
                if (c.growingUntil > h) a.Mood.Says("kitten");
                if (c.tired) a.Mood.Says(c.restUntil > h ? "resting" : "tired");
                if (c.missedDrinks > 0) a.Mood.Says("thirsty");
                if (c.missedMeals > 0) a.Mood.Says("hungry");
                if (c.injuredUntil > h) a.Mood.Says("sick_or_injured");
            }
            if (attack is not null && hash % 3 == 0)
                a.Mood.Says(attack.kind == "power" ? "power_cut" : attack.kind == "dirt" ? "dirt_attack" : "theft");
            if (a.Scuffle.SadUntil > now) a.Mood.Says("pregnant_sad");
            if (a.Scuffle.HappyUntil > now || a.Gaze.Purr > 0) a.Mood.Says("petted");
            if (attack is not null && a.id is not null && attack.hidden.Contains(a.id) && !attack.fedIds.Contains(a.id))
                a.Mood.Says(repaired ? "hidden_hungry" : "scared");
            if (a.Mood.Shout > 0) a.Mood.Says("landed");
            // a cat in a set piece says nothing of its own, whatever happens around it
            if (a.Gaze.Staged) a.Mood.Says(null);
        }
    }

    private static bool Close(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
