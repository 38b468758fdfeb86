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

    /// <summary>The scuffles of the house.</summary>
    public Scuffles Fighting { get; }

    /// <summary>Fights under way.</summary>
    public int Fights => Fighting.Count;

    /// <summary>Where the first fight under way is, or none.</summary>
    public Vector3? FightAt => Fighting.At;

    /// <summary>The next frame tries to start a fight.</summary>
    internal void DemoFightSoon() => Fighting.Delay(0);

    /// <summary>Starts a fight between the two cats when both have agents and neither fights already.</summary>
    internal void DemoFight(string catA, string catB)
    {
        if (Get(catA) is not { Scuffle.Fight: null } a || Get(catB) is not { Scuffle.Fight: null } b || a == b) return;
        Fighting.Start(a, b);
    }

    /// <summary>An idle grown cat standing about in a room, in no mood for sulking: it may start a scuffle.</summary>
    public bool CanFight(Agent a)
    {
        if (a.go is not { ActiveInHierarchy: true } || a.look is null || a.data is not { } c) return false;
        return !a.Hand.Held && !a.Hand.Flying && !a.Gaze.Staged && a.Walk.To is null && a.Outing.Stage == 0 && !a.Riding && a.Rides.Planned == 0
            && a.Scuffle.Fight is null && a.act is null && !a.Acts.Napping && c.pregnancy is null && c.growingUntil <= S.gameHours
            && a.Gaze.Seconds <= 0 && a.Gaze.Purr <= 0 && a.Scuffle.SadUntil < Now;
    }

    /// <summary>The scuffles under way, the next attempt and the smoke they raise; stepped by the crowd's frame.</summary>
    public sealed class Scuffles(CatCrowd crowd)
    {
        private readonly List<Fight> fights = [];
        // the per-room candidate lists of an attempt, kept between attempts
        private readonly List<string> rooms = [];
        private readonly Dictionary<string, List<Agent>> candidates = new(StringComparer.Ordinal);
        private float nextFight = 35;
        // smoke puffs recorded by tests instead of shown
        private Action<Vector3, float>? puffs;

        public int Count => fights.Count;
        public Vector3? At => fights.Count > 0 ? fights[0].at : null;
        /// <summary>Seconds until the next attempt to start a fight.</summary>
        public float NextIn => nextFight;

        public void Delay(float seconds) => nextFight = seconds;

        /// <summary>Smoke puffs go to the recorder instead of the scene.</summary>
        public void RecordPuffs(Action<Vector3, float> recorder) => puffs = recorder;

        public void Step(float dt)
        {
            nextFight -= dt;
            if (nextFight <= 0)
            {
                nextFight = crowd.Rand.Range(45f, 100f);
                TryFight();
            }
            float now = crowd.Now;
            for (int i = fights.Count - 1; i >= 0; i--)
            {
                var f = fights[i];
                if (f.cloud is null && now >= f.nextPuff)
                {
                    float dx = crowd.Rand.Range(-0.2f, 0.2f), dz = crowd.Rand.Range(-0.15f, 0.15f);
                    Puff(new Vector3(f.at.X + dx, f.at.Y + 0.35f, f.at.Z + dz), 0.45f);
                    f.nextPuff = now + 0.3f;
                }
                if (now < f.until) continue;
                End(f);
                fights.RemoveAt(i);
            }
        }

        private void Puff(Vector3 at, float amount)
        {
            if (puffs is not null) { puffs(at, amount); return; }
            Puffs.Puff(crowd.Game, at, amount, 1);
        }

        private void TryFight()
        {
            foreach (var list in candidates.Values) list.Clear();
            rooms.Clear();
            var order = crowd.order;
            for (int i = 0; i < order.Count; i++)
            {
                var a = order[i];
                if (a.room is not { } room || !crowd.CanFight(a)) continue;
                if (!candidates.TryGetValue(room, out var list)) candidates[room] = list = [];
                if (list.Count == 0) rooms.Add(room);
                list.Add(a);
            }
            for (int i = rooms.Count - 1; i >= 0; i--)
                if (candidates[rooms[i]].Count < 2) rooms.RemoveAt(i);
            if (rooms.Count == 0) return;
            var pick = candidates[rooms[crowd.Rand.Range(0, rooms.Count)]];
            int n = pick.Count;
            int first = crowd.Rand.Range(0, n), k = crowd.Rand.Range(1, n);
            Start(pick[first], pick[(first + k) % n]);
        }

        // a replaced house takes its scuffles with it
        public void Forget()
        {
            foreach (var f in fights) if (f.cloud is { } c && Node.Alive(c)) c.Destroy();
            fights.Clear();
        }

        public void Start(Agent a, Agent b)
        {
            if (a.go is null || b.go is null) return;
            float now = crowd.Now;
            var f = new Fight { a = a, b = b, at = (a.go.Position + b.go.Position) / 2, until = now + crowd.Rand.Range(3f, 4.5f), nextPuff = now };
            foreach (var x in (Span<Agent>)[a, b])
            {
                x.working = false;
                crowd.EndAct(x);
                ClearPath(x);
                x.Errand.Interrupted();
                x.wait = 0;
                x.Scuffle.Join(f);
            }
            f.cloud = crowd.House?.SpawnKitProp("Prop_FightCloud", null, f.at - new Vector3(0, 0.5f, 0));
            if (f.cloud is null) Puff(f.at + new Vector3(0, 0.35f, 0), 0.9f);
            else TintCloud(f.cloud, crowd.FurColour(a), crowd.FurColour(b));
            fights.Add(f);
        }

        private void End(Fight f)
        {
            if (f.cloud is { } cloud && Node.Alive(cloud)) cloud.Destroy();
            f.cloud = null;
            Puff(f.at + new Vector3(0, 0.35f, 0), 0.7f);
            bool aWins = crowd.Rand.Range(0f, 1f) < 0.5f;
            var (winner, loser) = aWins ? (f.a, f.b) : (f.b, f.a);
            float now = crowd.Now;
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
}
