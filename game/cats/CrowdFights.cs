using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Now and then two idle grown cats of one room scuffle: both vanish into a fur cloud for a few seconds and come out
// side by side, one pleased with itself and one sulking. Pure presentation: the state never hears of it.
public sealed partial class CatCrowd
{
    /// <summary>A scuffle under way.</summary>
    public sealed class Fight
    {
        public Agent a = null!, b = null!;
        public Vector3 at;
        public float until, nextPuff;
        public Node? cloud;
    }

    /// <summary>An agent's part in the scuffles: the one under way, and how long it gloats or sulks after the last.</summary>
    public sealed class AgentScuffle
    {
        private Fight? fight;
        private float happyUntil, sadUntil;

        public Fight? Fight => fight;
        /// <summary>Engine time the pleasure of a won scuffle lasts until.</summary>
        public float HappyUntil => happyUntil;
        /// <summary>Engine time the sulk of a lost scuffle lasts until.</summary>
        public float SadUntil => sadUntil;

        public void Join(Fight f) => fight = f;

        public void Won(float until)
        {
            fight = null;
            happyUntil = until;
        }

        public void Lost(float until)
        {
            fight = null;
            sadUntil = until;
        }
    }

    private readonly List<Fight> fights = [];
    // the per-room candidate lists of an attempt, kept between attempts
    private readonly List<string> fightRooms = [];
    private readonly Dictionary<string, List<Agent>> fightCandidates = new(StringComparer.Ordinal);

    /// <summary>Fights under way.</summary>
    public int Fights => fights.Count;

    /// <summary>Where the first fight under way is, or none.</summary>
    public Vector3? FightAt => fights.Count > 0 ? fights[0].at : null;

    /// <summary>The next frame tries to start a fight.</summary>
    public void DemoFightSoon() => nextFight = 0;

    /// <summary>Starts a fight between the two cats when both have agents and neither fights already.</summary>
    public void DemoFight(string catA, string catB)
    {
        if (Get(catA) is not { Scuffle.Fight: null } a || Get(catB) is not { Scuffle.Fight: null } b || a == b) return;
        StartFight(a, b);
    }

    private void StepFights(float dt)
    {
        ExpireProps();
        nextFight -= dt;
        if (nextFight <= 0)
        {
            nextFight = Rand.Range(45f, 100f);
            TryFight();
        }
        float now = Now;
        for (int i = fights.Count - 1; i >= 0; i--)
        {
            var f = fights[i];
            if (f.cloud is null && now >= f.nextPuff)
            {
                float dx = Rand.Range(-0.2f, 0.2f), dz = Rand.Range(-0.15f, 0.15f);
                Puff(new Vector3(f.at.X + dx, f.at.Y + 0.35f, f.at.Z + dz), 0.45f);
                f.nextPuff = now + 0.3f;
            }
            if (now < f.until) continue;
            EndFight(f);
            fights.RemoveAt(i);
        }
    }

    /// <summary>Smoke puffs of fights; tests record them instead.</summary>
    internal Action<Vector3, float>? fightPuffs;

    private void Puff(Vector3 at, float amount)
    {
        if (fightPuffs is not null) { fightPuffs(at, amount); return; }
        BreedingScene.Puff(Game, at, amount, 1);
    }

    /// <summary>An idle grown cat standing about in a room, in no mood for sulking: it may start a scuffle.</summary>
    public bool CanFight(Agent a)
    {
        if (a.go is not { ActiveInHierarchy: true } || a.look is null || a.data is not { } c) return false;
        return !a.Hand.Held && !a.Hand.Flying && !a.Gaze.Staged && a.Walk.To is null && a.Outing.Stage == 0 && !a.Riding && a.Rides.Planned == 0
            && a.Scuffle.Fight is null && a.act is null && !a.napping && c.pregnancy is null && c.growingUntil <= S.gameHours
            && a.Gaze.Seconds <= 0 && a.Gaze.Purr <= 0 && a.Scuffle.SadUntil < Now;
    }

    private void TryFight()
    {
        foreach (var list in fightCandidates.Values) list.Clear();
        fightRooms.Clear();
        for (int i = 0; i < order.Count; i++)
        {
            var a = order[i];
            if (a.room is not { } room || !CanFight(a)) continue;
            if (!fightCandidates.TryGetValue(room, out var list)) fightCandidates[room] = list = [];
            if (list.Count == 0) fightRooms.Add(room);
            list.Add(a);
        }
        for (int i = fightRooms.Count - 1; i >= 0; i--)
            if (fightCandidates[fightRooms[i]].Count < 2) fightRooms.RemoveAt(i);
        if (fightRooms.Count == 0) return;
        var pick = fightCandidates[fightRooms[Rand.Range(0, fightRooms.Count)]];
        int n = pick.Count;
        int first = Rand.Range(0, n), k = Rand.Range(1, n);
        StartFight(pick[first], pick[(first + k) % n]);
    }

    // a replaced house takes its scuffles and props with it
    private void ForgetFights()
    {
        foreach (var f in fights) if (f.cloud is { } c && Node.Alive(c)) c.Destroy();
        fights.Clear();
        foreach (var (node, _) in timedProps) if (Node.Alive(node)) node.Destroy();
        timedProps.Clear();
    }

    private void StartFight(Agent a, Agent b)
    {
        if (a.go is null || b.go is null) return;
        float now = Now;
        var f = new Fight { a = a, b = b, at = (a.go.Position + b.go.Position) / 2, until = now + Rand.Range(3f, 4.5f), nextPuff = now };
        foreach (var x in (Span<Agent>)[a, b])
        {
            x.working = false;
            EndAct(x);
            ClearPath(x);
            x.nap = false;
            x.sweep = false;
            x.potty = null;
            x.wait = 0;
            x.Scuffle.Join(f);
        }
        f.cloud = House?.SpawnKitProp("Prop_FightCloud", null, f.at - new Vector3(0, 0.5f, 0));
        if (f.cloud is null) Puff(f.at + new Vector3(0, 0.35f, 0), 0.9f);
        else TintCloud(f.cloud, FurColour(a), FurColour(b));
        fights.Add(f);
    }

    private void EndFight(Fight f)
    {
        if (f.cloud is { } cloud && Node.Alive(cloud)) cloud.Destroy();
        f.cloud = null;
        Puff(f.at + new Vector3(0, 0.35f, 0), 0.7f);
        bool aWins = Rand.Range(0f, 1f) < 0.5f;
        var (winner, loser) = aWins ? (f.a, f.b) : (f.b, f.a);
        float now = Now;
        if (winner.go is { IsDestroyed: false } wg)
        {
            winner.Scuffle.Won(now + HappyAfterFight);
            wg.Position = new Vector3(f.at.X + 0.35f, f.at.Y, f.at.Z);
            winner.wait = 0.4f;
            winner.facing = Vector3.UnitX;
        }
        if (loser.go is { IsDestroyed: false } lg)
        {
            loser.Scuffle.Lost(now + SadAfterFight);
            lg.Position = new Vector3(f.at.X - 0.35f, f.at.Y, f.at.Z);
            loser.wait = 4;
            loser.facing = -Vector3.UnitZ;
        }
    }
}
