using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The street in front of the house, on "Street": one taxi at a time takes explorers from the kerb and brings them
/// home, and a cat from the catalogue comes by on a step stool each time the order board is refreshed.
/// </summary>
public sealed partial class StreetView : GameView, IStreetView
{
    public const float WalkX = -5.2f, TaxiSpeed = 3.8f, BrakeSeconds = 1, DoorAhead = 0.55f, BoardAhead = 0.9f, StoolAhead = 0.45f;
    /// <summary>Spacing of the waiting places along the kerb.</summary>
    public const float PlaceStep = 0.9f;
    /// <summary>How far the taxi comes from and goes on past the stop.</summary>
    public const float ApproachRun = 40, LeaveRun = 45;
    /// <summary>Seconds a taxi waits at the stop for a leaving cat that does not come.</summary>
    public const float GiveUpSeconds = 60;
    /// <summary>Clip lengths used when the taxi has no such clip.</summary>
    public const float DoorFallback = 0.67f, DepartFallback = 1;

    private static readonly Vector3 DefaultDoor = new(0.7f, 0, -0.4f);

    /// <summary>One taxi trip: a cat taken away (<see cref="leaving"/>) or brought home.</summary>
    public sealed class Trip
    {
        public string catId = "";
        public bool leaving;
        public Node? taxi;
        public Animator? anim;
        public readonly Dictionary<string, float> lengths = new(StringComparer.Ordinal);
        public Vector3 doorLocal = DefaultDoor;
        public float stopX, x, speed, until;
        public int phase;
        public bool told;
        /// <summary>Engine time the taxi stood still at the stop waiting for its cat; negative while not waiting.</summary>
        public float waitingSince = -1;
    }

    // the waiting places: the cat that holds each one ("" reserved, not yet hailed), none when free
    private readonly List<string?> places = [];
    private readonly Queue<Trip> trips = new();
    private Trip? trip;
    private readonly Doomed doomed = new();

    /// <summary>The crowd the taxis talk to; the game's cat crowd unless a test gives another.</summary>
    public IStreetCrowd? Crowd { get; set; }
    /// <summary>Spawns a kit prop (name, parent, point); the house view's unless a test gives another.</summary>
    public Func<string, Node?, Vector3, Node?>? SpawnProp { get; set; }

    /// <summary>The trip under way, for tests and the demo.</summary>
    public Trip? Current => trip;
    /// <summary>Trips not yet started.</summary>
    public int Queued => trips.Count;
    /// <summary>Waiting places handed out and not yet freed.</summary>
    public int Waiting
    {
        get
        {
            int n = 0;
            foreach (var p in places) if (p is not null) n++;
            return n;
        }
    }

    private GameState? S => Started && Game.HasBackend ? Game.State : null;
    private HouseView? View => Started && Game.House is { IsDestroyed: false } h ? h : null;
    private float Now => (float)Time.Time;
    private bool Visiting => Game.Visits is { VisitingFriend: not null };

    protected override void OnInit()
    {
        if (Game.Crowd is CatCrowd crowd)
        {
            Crowd ??= crowd;
            crowd.Street = this;
        }
    }

    // ------------------------------------------------------------------ for the crowd

    /// <summary>The house has its street with the mailbox and a taxi, and the lobby is at column 0, level 0.</summary>
    public bool Available =>
        View is { } v && v.EnvMailbox is not null && v.HasKitPiece("Prop_Taxi")
        && S is { } s && Navigation.Lobby(s) is { x: 0, level: 0 };

    /// <summary>The lowest free waiting place, now reserved.</summary>
    public int TakePlace()
    {
        for (int i = 0; i < places.Count; i++)
            if (places[i] is null) { places[i] = ""; return i; }
        places.Add("");
        return places.Count - 1;
    }

    /// <summary>Where the cat of that waiting place stands at the kerb.</summary>
    public Vector3 WaitSpot(int place) => OnGround(new Vector3(WalkX - PlaceStep * place, 0, Kerb - 0.45f));

    public IReadOnlyList<Vector3> PathToStop(Vector3 from, int spot)
    {
        var w = WaitSpot(spot);
        return [new(-0.8f, 0.5f, from.Z), new(-4.6f, 0.5f, 2.9f), new(WalkX, 0.5f, 4.2f), new(WalkX, 0.5f, w.Z), w];
    }

    public IReadOnlyList<Vector3> PathToDoor(Vector3 from, Vector3 door) =>
        [new(WalkX, 0.5f, from.Z), new(WalkX, 0.5f, 4.2f), new(-4.6f, 0.5f, 2.9f), new(-0.8f, 0.5f, door.Z), door];

    /// <summary>A taxi that takes the cat away; the place it just reserved becomes its own.</summary>
    public void Hail(string catId)
    {
        int free = places.IndexOf("");
        if (free >= 0) places[free] = catId;
        trips.Enqueue(new Trip { catId = catId, leaving = true });
    }

    /// <summary>A taxi that brings the cat home.</summary>
    public void Bring(string catId) => trips.Enqueue(new Trip { catId = catId, leaving = false });

    /// <summary>The cat of the trip under way got in or out: the door closes and the taxi drives on.</summary>
    public void Done(string catId)
    {
        if (trip is not { phase: 3 } t || t.catId != catId) return;
        if (t.leaving) FreePlace(catId);
        CloseDoor(t);
    }

    /// <summary>The cat is still on its way home by taxi (under way before the door closes, or queued).</summary>
    public bool Riding(string catId)
    {
        if (trip is { leaving: false, phase: < 4 } t && t.catId == catId) return true;
        foreach (var q in trips)
            if (!q.leaving && q.catId == catId) return true;
        return false;
    }

    /// <summary>The kerb's z: the near edge of a road less than 9 deep, else 13.4.</summary>
    public float Kerb => View?.Road is { } r && r.Max.Z - r.Min.Z < 9 ? r.Min.Z : 13.4f;

    /// <summary>The point half a unit above the ground under it.</summary>
    public Vector3 OnGround(Vector3 p) => new(p.X, (View?.GroundY(p.X, p.Z) ?? 0) + 0.5f, p.Z);

    private void FreePlace(string catId)
    {
        int i = places.IndexOf(catId);
        if (i >= 0) places[i] = null;
        while (places.Count > 0 && places[^1] is null) places.RemoveAt(places.Count - 1);
    }

    // ------------------------------------------------------------------ the frame

    protected override void OnFrame()
    {
        if (!Started || S is null || View is null) return;
        float dt = Time.DeltaTime;
        doomed.Step(Now);
        StepTrip(dt);
        StepBoard(dt);
    }

    protected override void OnAfterFrame()
    {
        if (visitor?.look is { } look && Node.Alive(visitor.go)) look.Late();
    }

    private Node? Spawn(string name, Node? parent, Vector3 at) =>
        SpawnProp is { } f ? f(name, parent, at) : View?.SpawnKitProp(name, parent, at);

    // ------------------------------------------------------------------ taxis

    private void StepTrip(float dt)
    {
        if (trip is null)
        {
            while (trip is null && trips.Count > 0 && Available)
            {
                var next = trips.Dequeue();
                if (next.leaving && Lost(next)) { FreePlace(next.catId); continue; }
                StartTrip(next);
            }
            if (trip is null) return;
        }
        var t = trip;
        if (!Node.Alive(t.taxi) || t.taxi!.DestroyPending) { trip = null; return; }
        float now = Now;
        // a leaving cat that is gone before the door closes leaves nobody to wait for
        if (t.leaving && t.phase <= 3 && Lost(t))
        {
            FreePlace(t.catId);
            Abandon(t);
        }
        switch (t.phase)
        {
            case 0:
                if (t.stopX - t.x <= 1.9f) { t.phase = 1; Play(t, "Brake"); }
                t.x = MathF.Min(t.stopX, t.x + t.speed * dt);
                break;
            case 1:
            {
                float v = MathF.Sqrt(MathF.Max(0, (t.stopX - t.x) * 2 * TaxiSpeed / BrakeSeconds));
                t.x = MathF.Min(t.stopX, t.x + MathF.Max(v, 0.05f) * dt);
                t.speed = v;
                if (t.stopX - t.x < 0.01f)
                {
                    t.x = t.stopX;
                    t.speed = 0;
                    if (!t.leaving || CatWaiting(t))
                    {
                        t.phase = 2;
                        Play(t, "DoorOpen");
                        t.until = now + Length(t, "DoorOpen", DoorFallback);
                        t.waitingSince = -1;
                    }
                    else if (t.waitingSince < 0) t.waitingSince = now;
                    else if (now - t.waitingSince >= GiveUpSeconds)
                    {
                        // nobody came: the cat goes as it would without a street and the taxi drives on
                        FreePlace(t.catId);
                        Crowd?.GiveUp(t.catId);
                        Abandon(t);
                    }
                }
                break;
            }
            case 2:
                if (now < t.until) break;
                t.phase = 3;
                Play(t, "DoorOpened");
                t.told = false;
                goto case 3;
            case 3:
                if (!t.told)
                {
                    var d = t.taxi.TransformPoint(t.doorLocal);
                    var spot = OnGround(new Vector3(d.X, 0, d.Z - DoorAhead));
                    t.told = t.leaving ? Crowd?.Board(t.catId, spot) ?? false : Crowd?.Alight(t.catId, spot) ?? false;
                    if (!t.told && !t.leaving && Crowd?.HasAgent(t.catId) != true) Done(t.catId);
                }
                break;
            case 4:
                if (now >= t.until) { t.phase = 5; Play(t, "Depart"); t.until = now + Length(t, "Depart", DepartFallback); }
                break;
            case 5:
            {
                float depart = MathF.Max(Length(t, "Depart", DepartFallback), 0.3f);
                t.speed = MathF.Min(TaxiSpeed, t.speed + TaxiSpeed / depart * dt);
                t.x += t.speed * dt;
                if (now >= t.until && t.speed >= TaxiSpeed - 0.01f && !IsPlaying(t, "Drive")) Play(t, "Drive");
                if (t.x > t.stopX + LeaveRun)
                {
                    t.taxi.Destroy();
                    trip = null;
                    return;
                }
                break;
            }
        }
        var p = t.taxi.Position;
        t.taxi.Position = new Vector3(t.x, p.Y, p.Z);
        if (t.anim is { } a)
            a.Speed = (t.phase is 0 or 5) && IsPlaying(t, "Drive") ? MathF.Max(t.speed / TaxiSpeed, 0.05f) : 1;
    }

    private void StartTrip(Trip t)
    {
        var w = OnGround(new Vector3(WalkX, 0, Kerb - 0.45f));
        if (Spawn("Prop_Taxi", null, new Vector3(w.X - ApproachRun, 0, w.Z + 1.6f)) is not { } taxi) return;
        t.taxi = taxi;
        taxi.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        t.anim = taxi.GetComponentsBelow<Animator>().FirstOrDefault();
        if (t.anim is { } a)
            foreach (var clip in a.Clips)
            {
                int us = clip.Name.LastIndexOf('_');
                t.lengths[us >= 0 ? clip.Name[(us + 1)..] : clip.Name] = clip.Length;
            }
        if (FindNode(taxi, "Door_RR") is { } door)
        {
            var local = taxi.InverseTransformPoint(door.Position) + new Vector3(0, 0, -0.4f);
            t.doorLocal = local with { Y = 0 };
        }
        var r = Vector3.Transform(t.doorLocal, taxi.Rotation);
        t.stopX = w.X - r.X;
        t.x = t.stopX - ApproachRun;
        float z = w.Z + DoorAhead - r.Z;
        taxi.Position = new Vector3(t.x, View?.GroundY(t.stopX, z) ?? 0, z);
        t.phase = 0;
        t.speed = TaxiSpeed;
        Play(t, "Drive");
        trip = t;
    }

    // the trip's cat is out of the state, off its expedition or without an agent
    private bool Lost(Trip t)
    {
        if (Crowd?.HasAgent(t.catId) != true || S is not { } s) return true;
        foreach (var c in s.cats)
            if (c.id == t.catId) return c.expedition is null;
        return true;
    }

    // the trip ends here: a taxi at the door shuts it, one on its way drives straight on
    private void Abandon(Trip t)
    {
        t.leaving = false;
        t.catId = "";
        if (t.phase is 2 or 3) CloseDoor(t);
        else if (t.phase < 2)
        {
            t.phase = 5;
            t.until = Now;
        }
    }

    private void CloseDoor(Trip t)
    {
        Play(t, "DoorClose");
        t.phase = 4;
        t.until = Now + Length(t, "DoorClose", DoorFallback);
    }

    private bool CatWaiting(Trip t) => Crowd?.Hailing(t.catId) ?? false;

    private static void Play(Trip t, string state)
    {
        if (t.anim is { } a && a.HasState(0, state)) a.Play(state);
    }

    private static bool IsPlaying(Trip t, string state) => t.anim?.CurrentState == state;

    private static float Length(Trip t, string clip, float fallback) => t.lengths.TryGetValue(clip, out var l) ? l : fallback;

    /// <summary>The first node of that name in the hierarchy, inactive ones included.</summary>
    public static Node? FindNode(Node root, string name) => root.Name == name ? root : root.Find(name);
}

/// <summary>Props that go a while after their part is over.</summary>
internal sealed class Doomed
{
    private readonly List<(Node node, float at)> list = [];

    public void Add(Node node, float at) => list.Add((node, at));

    /// <summary>Destroys what is due; true when the watched node was among them.</summary>
    public bool Step(float now, Node? watched = null)
    {
        bool hit = false;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (now < list[i].at) continue;
            if (Node.Alive(list[i].node)) list[i].node.Destroy();
            hit |= watched is not null && list[i].node == watched;
            list.RemoveAt(i);
        }
        return hit;
    }
}
