using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The cats of the house, one agent per cat that lives in a room: created and removed as the state changes, and
/// stepped every frame — its look, its walk along a path, its work and its waits, and when it has nothing left to
/// do, the planner that picks its next act. Everything here is presentation: the state is written only by the
/// backend's Bathe and PlayAt at the end of a bath or a play.
/// </summary>
public sealed partial class CatCrowd : GameView, ICatCrowd
{
    // ------------------------------------------------------------------ constants

    public const float Speed = 1.6f;
    public const float VisitChance = 0.15f;
    public const float NearHide = 2.6f;
    public const float ThrowSpeed = 7;
    public const float HeldYaw = 115;
    public const float BackWallGap = 0.42f;
    public const float FrontGap = 0.3f;
    public const float SideWallGap = 0.36f;
    public const float HappyAfterFight = 25;
    public const float SadAfterFight = 180;
    public const float LiftSpeed = 2.2f;
    public const float LockedGap = 0.28f;
    public const float EdgeNudge = 0.13f;
    public const float HidesBehind = 0.5f;

    /// <summary>The three cooking acts by cooking step.</summary>
    public static readonly string[] CookActs = ["Work_Cook_Chop", "Work_Cook_Stir", "Work_Cook_Serve"];

    // ------------------------------------------------------------------ the agent

    /// <summary>
    /// One cat of the house as the crowd shows it: who it is, where it is, its wait, heading, work and act, which
    /// every behaviour reads and writes; each behaviour's own part is an object of that behaviour.
    /// </summary>
    public sealed class Agent : IWorkingAgent
    {
        public string? id;
        /// <summary>The cat's state record; replaced by every sync.</summary>
        public CatInstance? data;
        /// <summary>The agent's scene object (scale 0.5, 0.3 while growing), 0.5 above the floor.</summary>
        public Node? go;
        /// <summary>The placeholder capsule and its rarity ball, shown only while the cat has no model.</summary>
        public MeshRenderer? body, head;
        public CatLook? look;
        /// <summary>Renderers switched off near the camera.</summary>
        public readonly List<MeshRenderer> hidden = [];

        /// <summary>Home room: the state record's room.</summary>
        public string? moduleId;
        public string? stationId;
        public ItemInstance? station;
        public Profession? tool;
        public int toolLevel;
        /// <summary>The room the agent is in now.</summary>
        public string? room;
        public float wait;
        public Vector3 facing = new(0, 0, 1);
        public bool working;
        public Vector3? workAt;
        public string? act;
        public bool actOnce;

        // each behaviour's own part
        public AgentWalk Walk { get; } = new();
        public AgentRides Rides { get; } = new();
        public AgentPlan Plan { get; } = new();
        public AgentErrand Errand { get; } = new();
        public AgentActs Acts { get; } = new();
        public AgentAsked Asked { get; } = new();
        public AgentGaze Gaze { get; } = new();
        public AgentMood Mood { get; } = new();
        public AgentHand Hand { get; } = new();
        public AgentScuffle Scuffle { get; } = new();
        public AgentOuting Outing { get; } = new();
        public AgentSite Site { get; } = new();
        public AgentDress Dressing { get; } = new();

        bool IWorkingAgent.Working => working;
        string? IWorkingAgent.SiteId => Site.Id;

        /// <summary>The agent rides a cabin or waits for one.</summary>
        internal bool Riding => Rides.Busy;
    }

    // ------------------------------------------------------------------ fields

    internal readonly Dictionary<string, Agent> agents = new(StringComparer.Ordinal);
    // registry order kept in a list as well, so the per-frame passes walk it without an enumerator
    private readonly List<Agent> order = [];
    internal readonly HashSet<string> away = new(StringComparer.Ordinal);
    internal readonly HashSet<string> knownDirt = new(StringComparer.Ordinal);
    internal bool dirtSeeded;
    internal AttackState? lastAttack;
    internal bool? lastServices;
    internal readonly Dictionary<string, bool[,]> blockedCache = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, bool[,]> tallCache = new(StringComparer.Ordinal);
    internal float bubbleTimer;
    // a sync with the state is due (set by the backend's Changed)
    private bool dirty = true;
    /// <summary>A demo scene hides every cat.</summary>
    internal bool DemoHideCats { get; set; }
    /// <summary>A demo scene shows only the cat of that id.</summary>
    internal string? DemoSolo { get; set; }
    internal readonly HashSet<string> unborn = new(StringComparer.Ordinal);
    /// <summary>The chance that a door swinging open knocks over a cat behind it.</summary>
    internal float KnockChance { get; set; } = 0.75f;

    /// <summary>The state changed: the next frame syncs the agents with it.</summary>
    internal void StateChanged() => dirty = true;
    /// <summary>The hidden ring the interaction shows under a selected cat.</summary>
    public Node? SelectionRing { get; private set; }

    /// <summary>The crowd's presentation randomness; tests script it.</summary>
    public CrowdRandom Rand { get; set; } = new(new Random());

    // the state object the agents belong to; a replaced state (a visit, a return, a load) starts afresh
    private GameState? agentsOf;
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);
    private readonly List<Agent> gone = [];

    /// <summary>Agents currently drawn by a model.</summary>
    public int Modelled { get; set; }

    private CatArt? art;
    private bool artLoaded;
    private readonly Dictionary<Rarity, List<CatArt.Entry>> standIns = [];

    public CatCrowd()
    {
        Fighting = new Scuffles(this);
        Lifts = new Shafts(this);
        Routes = new RouteBook(this);
    }

    // Needs the backend and the house view, whose rebuild it follows.
    protected override void OnInit()
    {
        Rand = new CrowdRandom(Game.Random);
        Game.Backend.Changed += () => dirty = true;
        if (House is not null) House.StructureRebuilt += StructureRebuilt;
        var ring = Node.CreateChild("Selection ring");
        var r = ring.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Cylinder(0.45f, 0.02f, 28);
        r.Material = Game.Palette.Solid(Palette.Hex("#7fd36a"));
        ring.ActiveSelf = false;
        SelectionRing = ring;
    }

    private RulesData R => Game.Rules;
    private GameState S => Game.State;
    private IHouseStage? House => Game.HouseStage;
    private PlotRules Plot => R.plot ?? DefaultPlot;
    private static readonly PlotRules DefaultPlot = new();
    /// <summary>Seconds of the engine clock.</summary>
    private float Now => (float)Time.Time;

    /// <summary>All agents, in registry order.</summary>
    public IReadOnlyList<Agent> Agents => order;

    private CrowdSpacing? spacing;
    private CrowdSpacing Spacing => spacing ??= new(this);

    /// <summary>The watch over cats standing inside each other, once a scene asked for it.</summary>
    public CrowdOverlaps? Overlaps { get; private set; }

    /// <summary>Starts (or keeps) the watch over cats standing inside each other.</summary>
    public CrowdOverlaps WatchOverlaps() => Overlaps ??= new();

    // ------------------------------------------------------------------ queries

    /// <summary>The agent of that cat; none for an id without an agent or a null id.</summary>
    public Agent? Get(string? catId) => catId is not null && agents.TryGetValue(catId, out var a) ? a : null;
    object? ICatCrowd.Get(string catId) => Get(catId);
    public Node? CatObject(string catId) => Get(catId)?.go;
    public Node? CatModel(string? catId) => Look(catId)?.Model;

    /// <summary>Some live agent stands strictly inside the box of half sizes (rx, ry, rz) around the point.</summary>
    public bool AnyCatNear(Vector3 point, float rx, float ry, float rz)
    {
        for (int i = 0; i < order.Count; i++)
        {
            var go = order[i].go;
            if (go is null || go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var p = go.Position;
            if (MathF.Abs(p.X - point.X) < rx && MathF.Abs(p.Y - point.Y) < ry && MathF.Abs(p.Z - point.Z) < rz) return true;
        }
        return false;
    }

    /// <summary>Some other cat than the one left out lies on the bed or heads for it.</summary>
    public bool BedBusy(string bedId, string? leaveOut) => BedBusy(bedId, Get(leaveOut));

    /// <summary>Some agent other than the excepted one lies on the bed or heads for it.</summary>
    public bool BedBusy(string? bedId, Agent? except)
    {
        if (bedId is null) return false;
        for (int i = 0; i < order.Count; i++)
        {
            var a = order[i];
            if (a == except) continue;
            if (a.Acts.OnBed == bedId || a.Errand.Bed == bedId) return true;
        }
        return false;
    }

    /// <summary>
    /// The cat is still on its way to cause a breakdown of that kind visibly: its strike or mischief is pending,
    /// or the rules recorded that mischief lately and the cat has not acted on it yet.
    /// </summary>
    public bool ComingToBreak(string catId, string kind)
    {
        if (Get(catId) is not { data: { } c } a) return false;
        if (a.Acts.Strike == kind || a.Errand.Mischief == kind) return true;
        return c.lastMischief == kind && FreshMischief(a, c);
    }

    /// <summary>The rules recorded a mischief of the cat in the last half hour that its agent has not acted out yet.</summary>
    private bool FreshMischief(Agent a, CatInstance c) => c.lastMischiefAt > a.Plan.SeenMischief && c.lastMischiefAt >= S.gameHours - 0.5;

    // ------------------------------------------------------------------ frame

    private HyperSparks? sparks;
    private readonly CrowdFill fill = new();
    private Func<Agent, bool>? stillHere;
    private Action<Agent>? dressWaiting;

    /// <summary>Cats made but not dressed yet (a big crowd is dressed over several frames).</summary>
    internal int WaitingToDress => fill.Waiting;

    private bool StillHere(Agent a) => a.id is not null && agents.TryGetValue(a.id, out var held) && held == a && a.go is { IsDestroyed: false };

    protected override void OnFrame() => FrameUpdate(Time.DeltaTime, Time.UnscaledDeltaTime);

    protected override void OnAfterFrame()
    {
        if (Started && Game.HasBackend) LateUpdate();
    }

    /// <summary>The crowd's frame: sync when due, scares, lifts and fights, every agent's step, the bubble pass.</summary>
    public void FrameUpdate(float dt, float unscaledDt)
    {
        if (!Started || !Game.HasBackend) return;
        var s = S;
        if (!ReferenceEquals(s, agentsOf))
        {
            ForgetHouse();
            agentsOf = s;
            // a fresh house: the attack and services it starts with scare nobody
            lastAttack = s.attack;
            lastServices = s.servicesOn;
        }
        KeepOrder();
        if (dirty)
        {
            dirty = false;
            Sync();
        }
        fill.Step(stillHere ??= StillHere, dressWaiting ??= DressJoining);
        fill.Framed(s, order.Count, Game.Log);
        if (!ReferenceEquals(s.attack, lastAttack))
        {
            if (s.attack is not null) ScareAll();
            lastAttack = s.attack;
        }
        if (lastServices == true && !s.servicesOn) ScareAll();
        lastServices = s.servicesOn;
        Lifts.Step(dt);
        ExpireProps();
        Fighting.Step(dt);
        Spacing.Index(order);
        for (int i = 0; i < order.Count; i++) Step(order[i], dt);
        (sparks ??= HyperSparks.On(Node)).Step(order, dt);
        Spacing.Spread(order, dt);
        Overlaps?.Step(order, dt);
        bubbleTimer -= unscaledDt;
        if (bubbleTimer <= 0)
        {
            bubbleTimer = 1;
            UpdateBubbles();
        }
    }

    // agents entered in the registry by hand (set pieces, sheets) join the walk in registry order
    private void KeepOrder()
    {
        if (order.Count == agents.Count) return;
        order.Clear();
        foreach (var a in agents.Values) order.Add(a);
    }

    /// <summary>After the frame: each shown look's late step, then hiding near the camera.</summary>
    public void LateUpdate()
    {
        KeepOrder();
        for (int i = 0; i < order.Count; i++)
        {
            var a = order[i];
            if (a.look is not null && a.go is { IsDestroyed: false, ActiveInHierarchy: true }) a.look.Late();
        }
        HideNearCamera();
    }

    /// <summary>
    /// A replaced state: every agent, the known dirt, the seen attack and services go without settling an act —
    /// ids are per house, so another house's "c3" must not inherit this one's agent or its open bath.
    /// </summary>
    private void ForgetHouse()
    {
        for (int i = 0; i < order.Count; i++) DropAgent(order[i]);
        order.Clear();
        agents.Clear();
        away.Clear();
        knownDirt.Clear();
        dirtSeeded = false;
        lastAttack = null;
        lastServices = null;
        blockedCache.Clear();
        tallCache.Clear();
        Lifts.Clear();
        Fighting.Forget();
        ForgetProps();
        fill.Forget();
        dirty = true;
    }

    private void DropAgent(Agent a)
    {
        if (a.look is not null) Modelled--;
        LeaveLift(a);
        a.go?.Destroy();
    }

    // ------------------------------------------------------------------ sync

    /// <summary>Agents from the state: new cats get one, moved and reassigned cats are updated, the rest go.</summary>
    public void Sync()
    {
        var s = S;
        Lifts.Sync();
        KeepPuffs();
        seen.Clear();
        int newcomers = 0;
        foreach (var c in s.cats)
            if (c.id is not null && c.moduleId is not null && c.expedition is null && !agents.ContainsKey(c.id)) newcomers++;
        fill.BeginSync(newcomers);
        foreach (var c in s.cats)
        {
            if (c.id is null || c.moduleId is null) continue;
            if (c.expedition is not null)
            {
                // the agent stays while the cat walks out to the street, and goes once it is gone
                away.Add(c.id);
                if (KeepLeaving(c)) seen.Add(c.id);
                continue;
            }
            seen.Add(c.id);
            bool back = away.Remove(c.id);
            bool fresh = !agents.TryGetValue(c.id, out var a);
            if (fresh) a = Create(c);
            a!.data = c;
            if (back) Returned(a, fresh);
            if (a.moduleId != c.moduleId)
            {
                a.moduleId = c.moduleId;
                if (!a.Hand.Held && !a.Hand.Flying) Teleport(a);
            }
            if (a.stationId != c.stationId)
            {
                a.stationId = c.stationId;
                a.working = false;
                ClearPath(a);
                a.wait = 0;
            }
            a.tool = null;
            a.toolLevel = 0;
            a.station = null;
            var colour = Palette.Idle;
            if (c.stationId is not null && PlotLogic.FindItemModule(s, c.stationId, out var st) is not null && st is not null)
            {
                a.station = st;
                if (R.ItemOf(st)?.profession is { } prof)
                {
                    a.tool = prof;
                    int pi = (int)prof;
                    a.toolLevel = pi >= 0 && pi < c.tools.Length ? c.tools[pi] : 0;
                    colour = Palette.ForProfession(prof);
                }
            }
            if (a.body is not null) a.body.Material = Game.Palette.Solid(colour);
        }
        fill.EndSync(Scene.MainCamera is { IsDestroyed: false } cam ? cam.Node.Position : null);
        Accidents();
        gone.Clear();
        for (int i = 0; i < order.Count; i++)
            if (order[i].id is not { } id || !seen.Contains(id)) gone.Add(order[i]);
        foreach (var a in gone)
        {
            DropAgent(a);
            agents.Remove(a.id!);
            order.Remove(a);
        }
        gone.Clear();
    }

    /// <summary>A new agent: its object with the pick collider and tag, the placeholder, the dressed look; placed home.</summary>
    public Agent Create(CatInstance c)
    {
        var go = Node.CreateChild("Cat " + c.id);
        go.LocalScale = new Vector3(c.growingUntil > S.gameHours ? 0.3f : 0.5f);
        go.AddComponent<CatTag>().catId = c.id;
        var col = go.AddComponent<BoxCollider>();
        col.Size = new Vector3(1.2f, 2f, 1.6f);
        var body = go.AddComponent<MeshRenderer>();
        body.Mesh = Capsule;
        body.Material = Game.Palette.Solid(Palette.Idle);
        var ball = go.CreateChild("Rarity");
        ball.LocalPosition = new Vector3(0, 0.55f, 0.42f);
        ball.LocalScale = new Vector3(0.45f);
        var head = ball.AddComponent<MeshRenderer>();
        head.Mesh = Ball;
        var def = R.Cat(c.def);
        head.Material = Game.Palette.Solid(def is not null ? Palette.ForRarity(def.rarity) : Palette.Hex("#9a9a9a"));
        var a = new Agent { id = c.id, data = c, go = go, body = body, head = head, moduleId = c.moduleId, stationId = c.stationId };
        if (fill.DressNow(a)) DressJoining(a);
        else body.Enabled = head.Enabled = false;
        agents[c.id!] = a;
        order.Add(a);
        Teleport(a);
        StartAtStation(a);
        return a;
    }

    // per crowd, as meshes belong to the window that drew them first
    private Mesh? capsule, ball;
    private Mesh Capsule => capsule ??= MeshBuilder.Cylinder(0.5f, 2f, 12);
    private Mesh Ball => ball ??= MeshBuilder.Sphere(0.5f, 12, 8);

    /// <summary>Places an agent at a random free square of its home room and re-anchors it there.</summary>
    public void Teleport(Agent a)
    {
        var m = PlotLogic.Module(S, a.moduleId);
        if (m is null) return;
        var g = DecorLogic.Grid(R, m);
        var blocked = Blocked(m);
        if (g.W > 0 && g.D > 0)
            for (int i = 0; i < 40; i++)
            {
                int gx = Rand.Range(0, g.W), gy = Rand.Range(0, g.D);
                if (blocked[gx, gy]) continue;
                if (a.go is not null) a.go.Position = SquareCenter(m, gx, gy) + new Vector3(0, 0.5f, 0);
                break;
            }
        LeaveLift(a);
        ClearPath(a);
        a.room = a.moduleId;
        a.Walk.DropTrip();
        a.working = false;
        a.wait = Rand.Range(0f, 1.5f);
    }

    private static void ClearPath(Agent a)
    {
        a.Walk.Clear();
    }

    /// <summary>After a structure rebuild: fresh grids, and cats caught between rooms are put back home.</summary>
    public void StructureRebuilt()
    {
        blockedCache.Clear();
        tallCache.Clear();
        Routes.Clear();
        if (!Game.HasBackend || !ReferenceEquals(S, agentsOf)) return;
        for (int i = 0; i < order.Count; i++)
        {
            var a = order[i];
            if (a.Hand.Held || a.Hand.Flying) continue;
            // a cat on a street trip keeps its place: outside the house is untouched, a walk to the door is planned again
            if (a.Outing.Stage != 0 || a.Outing.Outdoors)
            {
                if (!a.Outing.Outdoors && a.Outing.Stage is 2 or 3) { LeaveLift(a); ClearPath(a); a.Walk.DropTrip(); a.wait = 0; }
                continue;
            }
            if (a.Walk.To is not null || (a.room is not null && a.room != a.moduleId)) Teleport(a);
            ClearPath(a);
            a.wait = 0;
        }
    }

    // ------------------------------------------------------------------ the agent's step

    /// <summary>One agent's frame: visibility, its look, timers, work interruptions, then gaze, work, wait or walk.</summary>
    public void Step(Agent a, float dt)
    {
        var go = a.go;
        if (go is null || go.IsDestroyed) return;
        var s = S;
        var c = a.data;
        bool hide = DemoHideCats || HiddenNow(a) || a.Outing.Stage == 4 || a.Outing.Stage == 8 || a.Scuffle.Fight is not null
            || (DemoSolo is not null && DemoSolo != a.id);
        if (go.ActiveSelf == hide) go.ActiveSelf = !hide;
        if (hide) return;

        bool arrived = a.Walk.Index >= a.Walk.Path.Count;
        if (a.look is { } look)
        {
            bool moving = !a.working && !a.Hand.Held && !a.Hand.Flying && a.Gaze.Purr <= 0 && a.Gaze.Seconds <= 0
                && a.Walk.Path.Count >= 1 && a.Walk.Index < a.Walk.Path.Count && !a.Riding;
            double h = s.gameHours;
            bool resting = c is not null && c.restUntil > h ? true : a.Acts.Napping;
            bool happy = a.Gaze.Purr > 0 || (c is not null && c.pettedUntil > h) || a.Scuffle.HappyUntil > Now;
            bool injured = c is not null && c.injuredUntil > h;
            bool unhappy = a.Gaze.Purr <= 0 && (c is not null && (c.tired || c.missedMeals > 0 || injured) || a.Scuffle.SadUntil > Now);
            look.ShowMood(c?.pregnancy is not null, PregnantMood(a),
                // a purr shows happy whatever else weighs on the cat, for its two seconds
                c is null ? 0 : a.Gaze.Purr > 0 ? 1 : injured ? 3 : c.missedMeals > 0 ? 4 : c.tired ? 2 : a.Scuffle.SadUntil > Now ? 2
                : c.stressed || Wellbeing.Mood(R, s, c) < 0.3 ? 5 : a.Mood.Shout > 0 ? 5 : happy ? 1 : 0);
            FitTool(a, look);
            look.ShowTool(!resting && !a.Gaze.Staged && c?.pregnancy is null);
            look.Frame(dt, moving, a.working, a.Hand.Held, a.Hand.Flying, resting, happy, unhappy);
            string? act = null;
            bool once = false;
            if (a.working) act = WorkAct(a);
            else if (!arrived) act = moving && Wading(a) ? "Wade" : null;
            else if (a.wait > 0 && !a.Hand.Held && !a.Hand.Flying) { act = a.act; once = a.actOnce; }
            LookAct(a, act, once);
            if (a.Acts.Strike is not null && arrived && a.wait > 0 && LookPastSwap(a)) Strike(a);
            var carry = LookRootCarry(a);
            if (carry.LengthSquared() >= 1e-10f) go.Position += Vector3.Transform(carry, go.Rotation);
        }

        if (a.Mood.Tick(dt)) Scare(a);
        a.Gaze.Tick(dt);

        if (a.working && (Resting(a) || c?.pregnancy is not null || Powerless(a)))
        {
            a.working = false;
            a.wait = 0;
        }
        NoticeMeals(a);
        if (a.working)
        {
            if (a.Errand.Hungry is not null) { a.working = false; a.wait = Rand.Range(0f, 1f); }
            else if (Sweeper(a)) { a.working = false; a.wait = 0.3f; }
        }
        if (c is not null && a.look is not null && Breakdowns.Fat(s, c) != a.Dressing.Fat) Dress(a);

        if (a.Hand.Held)
        {
            if (a.Riding || a.Rides.Planned > 0) LeaveLift(a);
            return;
        }
        if (a.Gaze.Staged) return;
        if (a.Hand.Flying) { Fly(a, dt); return; }
        if (StepConstruction(a, dt)) return;
        if (a.Site.Id is null) KeepOffWalls(a, go);

        if ((a.Gaze.Purr > 0 || a.Gaze.Seconds > 0) && !a.working)
        {
            Vector3 target = a.Gaze.At;
            if (a.Gaze.Purr > 0 || a.Gaze.Camera)
                target = Scene.MainCamera is { } cam ? cam.Node.Position : go.Position;
            var dir = target - go.Position;
            dir.Y = 0;
            if (dir.LengthSquared() > 1e-4f) TurnToward(go, dir, dt * 8);
            return;
        }

        if (a.Walk.Index >= a.Walk.Path.Count)
        {
            if (a.working)
            {
                var home = PlotLogic.Module(s, a.moduleId);
                var p = go.Position;
                float y = home is not null ? Plot.levelHeight * home.level + 0.5f : p.Y;
                y += MathF.Abs(MathF.Sin(Now * 6 + (Hash(a.id) % 1000))) * 0.06f;
                if (a.workAt is { } w)
                {
                    var d = new Vector2(w.X - p.X, w.Z - p.Z);
                    float len = d.Length(), max = dt * 1.5f;
                    if (len > max) d *= max / len;
                    p.X += d.X;
                    p.Z += d.Y;
                }
                p.Y = y;
                go.Position = p;
                FaceNow(a, dt);
                StepCook(a);
            }
            else if (a.wait > 0)
            {
                a.wait -= dt;
                FaceNow(a, dt);
            }
            else
            {
                if (a.Errand.Snack is not null)
                {
                    a.Errand.ToSnack(null);
                    if (a.look is not null) a.look.HandBack();
                }
                EndAct(a);
                PlanNext(a);
            }
            return;
        }

        if (Lifts.StepRide(a, dt)) return;
        var target2 = a.Walk.Path[a.Walk.Index];
        if (a.Outing.Outdoors) target2.Y = (House?.GroundY(target2.X, target2.Z) ?? 0) + 0.5f;
        // the wall clamp keeps the cat off the front row's centre line; aim where it can stand, or it never arrives
        else if (a.Site.Id is null && !a.Acts.AtSpot) target2.Z = Math.Clamp(target2.Z, FrontGap, Plot.cellDepth - BackWallGap);
        if (a.Walk.DoorsDue(target2))
        {
            CheckDoor(a, go.Position, target2);
            if (a.Walk.Index + 1 < a.Walk.Path.Count) CheckDoor(a, target2, a.Walk.Path[a.Walk.Index + 1]);
        }
        float step = dt * Speed * (c?.pregnancy is not null ? 0.65f : 1f);
        var pos = go.Position;
        var rest = target2 - pos;
        // behind another walker: wait a moment, then walk on whatever is ahead, so no crossing of routes stalls for good
        if (a.Walk.JumpsNow || !Spacing.HoldBack(order, a, rest)) a.Walk.WalkOn();
        else if (a.Walk.HoldBack(dt) < CrowdSpacing.LongestHold)
        {
            FaceNow(a, dt);
            return;
        }
        if (a.Walk.JumpsNow || rest.Length() <= step)
        {
            go.Position = target2;
            a.Walk.Advance();
            if (a.Walk.To is not null) EnterRoom(a, a.Walk.Index - 1);
            if (a.Rides.Planned > 0) Lifts.Boarded(a, target2);
            if (a.Walk.Index >= a.Walk.Path.Count) PathDone(a);
        }
        else
        {
            var next = pos + rest / rest.Length() * step;
            if (a.Outing.Outdoors) next.Y = (House?.GroundY(next.X, next.Z) ?? 0) + 0.5f;
            go.Position = next;
            var flat = new Vector3(rest.X, 0, rest.Z);
            if (flat.LengthSquared() > 1e-4f) a.facing = Vector3.Normalize(flat);
        }
        TurnToward(go, a.facing, dt * 10);
    }

    /// <summary>Turns the agent toward its facing.</summary>
    public void FaceNow(Agent a, float dt)
    {
        if (a.go is not null && a.facing.LengthSquared() > 1e-4f) TurnToward(a.go, a.facing, dt * 10);
    }

    private static void TurnToward(Node go, Vector3 dir, float t)
    {
        var want = LookRotation(dir);
        go.Rotation = Quaternion.Slerp(go.Rotation, want, Math.Clamp(t, 0, 1));
    }

    /// <summary>The rotation that looks along the direction with the world up (+z forward).</summary>
    internal static Quaternion LookRotation(Vector3 dir)
    {
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-8f) return Quaternion.Identity;
        dir = Vector3.Normalize(dir);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
    }

    /// <summary>The last path point is reached: the purpose of the walk starts its act.</summary>
    public void PathDone(Agent a)
    {
        ClearPath(a);
        if (ConstructionArrived(a)) return;
        if (a.Outing.Stage > 0 && StreetArrived(a)) return;
        if (a.Walk.To is not null)
        {
            a.room = a.Walk.To;
            a.Walk.DropTrip();
            a.wait = Rand.Range(0.5f, 2f);
            return;
        }
        if (a.Errand.Potty is not null) { SitOnPotty(a); return; }
        if (a.Errand.Repair) { StartRepair(a); return; }
        if (a.Errand.Mischief is not null) { DoMischief(a); return; }
        if (a.Errand.LockedSide != 0) { PushLockedDoor(a); return; }
        if (a.Errand.Bath is not null) { GetInBath(a); return; }
        if (a.Errand.Play is not null) { PlayAtPost(a); return; }
        if (a.Errand.Sweep) { StartSweep(a); return; }
        if (a.Errand.Nap) { StartNap(a); return; }
        if (a.Errand.Snack is null)
        {
            if (Resting(a)) a.wait = 3;
            else if (Works(a) && a.room == a.moduleId && a.Outing.Stage == 0) BeginWork(a);
            else
            {
                a.wait = Rand.Range(1f, 4f);
                MaybeItch(a);
            }
            return;
        }
        StartSnack(a);
    }

    // ------------------------------------------------------------------ art

    /// <summary>The art table, loaded once on first read (a missing table stays missing).</summary>
    public CatArt? Art
    {
        get
        {
            if (artLoaded) return art;
            artLoaded = true;
            art = Game.Assets.Load<CatArt>("Cats/CatArt");
            LoadedArt(art);
            return art;
        }
    }

    /// <summary>Hands the loaded table to the look's motion tables.</summary>
    partial void LoadedArt(CatArt? table);

    /// <summary>The look of that cat's agent, or none without an agent or a model.</summary>
    public CatLook? Look(string? catId) => catId is not null && agents.TryGetValue(catId, out var a) ? a.look : null;

    /// <summary>
    /// The 32-bit FNV-1a hash over the UTF-16 code units of a text (a missing text hashes like the empty one).
    /// Every use reduces it with an unsigned modulo, never an absolute value.
    /// </summary>
    public static uint Hash(string? s) => StableHash.Of(s);

    /// <summary>The entry that draws a card: its own when modelled, else a stand-in of its rarity chosen by the seed id.</summary>
    public CatArt.Entry? LookEntry(CatDef? def, string? seedId = null)
    {
        if (def is null || Art is not { } table) return null;
        if (table.Find(def.number) is { model: not null } own) return own;
        if (!standIns.TryGetValue(def.rarity, out var list))
        {
            list = [];
            foreach (var c in R.cats)
                if (c.rarity == def.rarity && table.Find(c.number) is { model: not null } e) list.Add(e);
            if (list.Count == 0) foreach (var e in table.cats) if (e.model is not null) list.Add(e);
            standIns[def.rarity] = list;
        }
        if (list.Count == 0) return null;
        return list[(int)(Hash(seedId ?? def.id) % (uint)list.Count)];
    }

    /// <summary>Builds or rebuilds the agent's model and look.</summary>
    public void Dress(Agent agent)
    {
        var table = Art;
        agent.Dressing.Wait(false);
        Unhide(agent);
        if (agent.look is not null)
        {
            if (agent.look.Model is { } old) { old.ActiveSelf = false; old.Destroy(); }
            agent.look = null;
            Modelled--;
        }
        var data = agent.data;
        var card = data is not null ? R.Cat(data.def) : null;
        var entry = LookEntry(card, agent.id);
        int number = entry?.number ?? card?.number ?? 0;
        bool kitten = data is not null && data.growingUntil > S.gameHours;
        var model = kitten ? table?.kitten ?? entry?.model : entry?.model;
        bool drawn = model is not null && (entry is not null || kitten) && data is not null;
        if (agent.body is not null) agent.body.Enabled = !drawn;
        if (agent.head is not null) agent.head.Enabled = !drawn;
        if (!drawn || agent.go is null) return;
        bool female = data!.sex == Sex.Female;
        agent.Dressing.Dressed(Breakdowns.Fat(S, data));
        var rng = Game.Random;
        bool dressed = false;
        if (!kitten && female && card is not null && table is not null)
        {
            CatArt.FemaleBody? fb = null;
            if (agent.Dressing.CloseUp && table.femaleCloseUp is { model: not null } cu && cu.Card(number) is not null) fb = cu;
            else
            {
                var fitting = table.femaleBodies.Where(b => b.model is not null && b.Card(number) is not null).ToList();
                if (fitting.Count > 0) fb = fitting[(int)(Hash(agent.id) % (uint)fitting.Count)];
            }
            if (fb is not null)
            {
                var c = fb.Card(number)!;
                agent.look = CatLook.Attach(agent.go, fb.model!, fb.controller ?? table.controller, true, false, c.fur, c.eyes, true, c.body, c.glint, rng, table.Acts, Game.Palette.Puff);
                agent.look.CopyExtras(entry?.model);
                dressed = true;
            }
        }
        if (!dressed)
            agent.look = CatLook.Attach(agent.go, model!, table?.controller, female, kitten && model == table?.kitten,
                entry?.fur, entry?.eyes, false, null, null, rng, table?.Acts, Game.Palette.Puff, FitBody(agent, entry, kitten, female));
        // in a crowd far past any real house, only the first cats dressed (the nearest the camera) keep their full body
        if (order.Count > CrowdFill.BigCrowd && Modelled >= CrowdFill.FullDetailCats) agent.look!.LimitDetail(CatLook.LowerLevels.Length);
        Modelled++;
        DressBody(agent, entry, kitten, female);
    }

    // a cat dressed as it joins the house takes its tool and makes its lower levels now, not on the frame it
    // first works (a tool is merged into the body, which makes the levels again) or first shrinks in; a re-dress
    // keeps making only the level it draws
    private void DressJoining(Agent agent)
    {
        Dress(agent);
        if (agent.look is not { } look) return;
        FitTool(agent, look);
        look.BuildLevels();
    }

    // the tool of the cat's station, at its level (a builder on a site holds one at least)
    private void FitTool(Agent a, CatLook look)
    {
        int level = a.toolLevel;
        if (a.tool == Profession.Builder && a.Site.Id is not null) level = Math.Max(1, level);
        look.SetTool(Art?.tools, a.tool, level);
    }

    /// <summary>The anatomy of adult males and the chubby shape of fat females.</summary>
    partial void DressBody(Agent agent, CatArt.Entry? entry, bool kitten, bool female);

    /// <summary>The fur colour of the entry that draws the agent; opaque white without one.</summary>
    public ColorF FurColour(Agent agent)
    {
        var card = agent.data is not null ? R.Cat(agent.data.def) : null;
        return LookEntry(card, agent.id)?.furColor ?? ColorF.White;
    }

    /// <summary>
    /// Tints the fight cloud's paws, head and tail in the two fighters' colours through per-renderer overrides,
    /// leaving the shared materials untouched.
    /// </summary>
    public static void TintCloud(Node cloud, ColorF a, ColorF b)
    {
        var block = new PropertyBlock();
        foreach (var r in cloud.GetComponentsBelow<MeshRenderer>(includeInactive: true))
        {
            if (r.Material is not { } m || !m.HasProperty(Material.BaseColor)) continue;
            string n = m.Name;
            ColorF? c = n.StartsWith("M_Fight_PawA", StringComparison.Ordinal) || n.StartsWith("M_Fight_Head", StringComparison.Ordinal) ? a
                : n.StartsWith("M_Fight_PawB", StringComparison.Ordinal) || n.StartsWith("M_Fight_Tail", StringComparison.Ordinal) ? b : null;
            if (c is null) continue;
            r.GetPropertyBlock(block);
            block.SetColor(Material.BaseColor, c.Value);
            r.SetPropertyBlock(block);
        }
    }
}
