using System.Collections;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The neighbourhood mafia on "Mafia": its guards stand at the front of the house (beside the mailbox, else in the lobby)
/// looking slowly about, and a courier in a fedora brings a gift box for every batch of new deliveries, drops it and
/// walks off; the box opens on a glow and a burst of coins. Only reads the state; nothing shows during a visit.
/// </summary>
public sealed class MafiaView : GameView
{
    public const int GuardNumber = 205, CourierNumber = 204;
    /// <summary>The courier's round trip, in seconds.</summary>
    public const float RoundTrip = 6;
    /// <summary>How long after the drop the gift opens; how long a kit gift and a plain box stay after the courier.</summary>
    public const float OpenDelay = 1.2f, GiftStays = 6, BoxStays = 2;
    public const int GiftCoins = 6;

    private int seenDeliveries = -1;
    // the house whose deliveries are followed; a replaced state (new game, load, download) is counted afresh
    private GameState? deliveriesHouse;
    private readonly List<Node> guards = [];
    private Node? courier, box;
    private bool giftModel;
    private float giftOpenAt = -1;
    private PointLight? giftLight;
    private Node? giftAnchor;
    private float courierT = -1;
    private CatArt? art;
    private bool artTried;
    // the look of each figure built from an art model, and whether it walks
    private readonly Dictionary<Node, (CatLook look, bool moving)> looks = [];
    private readonly Doomed doomed = new();

    /// <summary>The guard figures, in order.</summary>
    public IReadOnlyList<Node> Guards => guards;
    /// <summary>The courier while it walks, its gift, and its progress over the round trip (negative without one).</summary>
    public Node? Courier => courier;
    public Node? Gift => box;
    public float CourierT => courierT;
    public PointLight? GiftLight => giftLight;

    /// <summary>The cat art for the figures; the crowd's, else the game's table, unless a test gives one.</summary>
    public CatArt? Art
    {
        get
        {
            if (artTried) return art;
            artTried = true;
            art = Game.Crowd is CatCrowd crowd ? crowd.Art : Game.Assets.Load<CatArt>("Cats/CatArt");
            return art;
        }
        set { art = value; artTried = true; }
    }

    private GameState? S => Started && Game.HasBackend ? Game.State : null;
    private HouseView? View => Started && Game.House is { IsDestroyed: false } h ? h : null;
    private bool Visiting => Game.Visits is { VisitingFriend: not null };
    private float Now => (float)Time.Time;

    /// <summary>Out in front: the house has its street and mailbox.</summary>
    public bool Outdoors => View?.EnvMailbox is not null;

    /// <summary>Half a unit above the ground at that point.</summary>
    public Vector3 Ground(float x, float z) => new(x, (View?.GroundY(x, z) ?? 0) + 0.5f, z);

    /// <summary>A point of the lobby floor, measured from the lobby's corner; the origin without rooms.</summary>
    public Vector3 Lobby(float x, float z)
    {
        if (S is not { } s || Navigation.Lobby(s) is not { } lobby || Game.Rules.plot is not { } plot) return Vector3.Zero;
        return new Vector3(lobby.x * plot.cellWidth + x, lobby.level * plot.levelHeight + 0.5f, z);
    }

    protected override void OnFrame()
    {
        if (S is not { } s) return;
        float dt = Time.DeltaTime;
        if (doomed.Step(Now, box)) { box = null; giftAnchor = null; giftLight = null; }
        StepGift();
        bool visiting = Visiting;

        int want = visiting ? 0 : Math.Max(0, s.guards);
        while (guards.Count < want) guards.Add(Figure("Mafia guard", Node, GuardNumber));
        while (guards.Count > want)
        {
            var g = guards[^1];
            guards.RemoveAt(guards.Count - 1);
            Drop(g);
        }
        bool outdoors = Outdoors;
        float t = Now;
        for (int i = 0; i < guards.Count; i++)
        {
            guards[i].Position = GuardPlace(i);
            guards[i].Rotation = KitBook.Yaw(180 + 25 * MathF.Sin(1.5f * t + i));
        }

        // a friend's counter is never followed; a house of our own that replaced the last one starts from its count
        if (!visiting && !ReferenceEquals(s, deliveriesHouse))
        {
            deliveriesHouse = s;
            seenDeliveries = s.mafiaDeliveries;
        }
        if (courier is null && !visiting && deliveriesHouse is not null && seenDeliveries < deliveriesHouse.mafiaDeliveries)
        {
            seenDeliveries = deliveriesHouse.mafiaDeliveries;
            SendCourier();
        }
        if (courier is { } c) StepCourier(c, outdoors);
        foreach (var (who, (look, moving)) in looks)
            if (Node.Alive(who)) look.Frame(dt, moving, false, false, false, false, false, false);
    }

    protected override void OnAfterFrame()
    {
        foreach (var (who, (look, _)) in looks)
            if (Node.Alive(who) && who.ActiveInHierarchy) look.Late();
    }

    private void StepCourier(Node c, bool outdoors)
    {
        if (!Node.Alive(c)) { courier = null; courierT = -1; return; }

        courierT += Time.DeltaTime / RoundTrip;
        var (a, b) = Route();
        float p = Math.Clamp(courierT < 0.5f ? 2 * courierT : 1 - 2 * (courierT - 0.5f), 0, 1);
        var at = a + (b - a) * Smooth(p);
        at.Y = outdoors ? (View?.GroundY(at.X, at.Z) ?? 0) + 0.5f : a.Y + (b.Y - a.Y) * Smooth(p);
        at.Y += MathF.Abs(MathF.Sin(40 * courierT)) * 0.08f;
        c.Position = at;
        var dir = courierT < 0.5f ? b - a : a - b;
        dir.Y = 0;
        if (dir.LengthSquared() > 0.0001f) c.Rotation = CatCrowd.LookRotation(dir);
        Walk(c, MathF.Abs(courierT - 0.5f) > 0.03f);

        if (courierT >= 0.5f && box is { } g && g.Parent == c)
        {
            g.SetParent(Node, true);
            if (giftModel)
            {
                g.Position = b + new Vector3(0, -0.5f, 0);
                g.LocalScale = Vector3.One;
                g.Rotation = KitBook.Yaw(180);
                giftOpenAt = Now + OpenDelay;
            }
            else
            {
                g.Position = b + new Vector3(0, -0.3f, 0);
                g.LocalScale = new Vector3(0.45f, 0.35f, 0.45f);
            }
        }
        if (courierT >= 1)
        {
            Drop(c);
            courier = null;
            if (box is { } left) doomed.Add(left, Now + (giftModel ? GiftStays : BoxStays));
            courierT = -1;
        }
    }

    /// <summary>The 3p² − 2p³ ease of the courier's walk: a smooth start and stop.</summary>
    public static float Smooth(float p) => p * p * (3 - 2 * p);

    /// <summary>Where the courier starts and drops the gift.</summary>
    /// <summary>How far apart the guards stand, shoulder to shoulder: more than a cat's width, so none stands in another.</summary>
    public const float GuardSpacing = 0.9f;

    /// <summary>
    /// Where a guard stands: in a row beside the street mailbox, in front of the fence and clear of the courier's
    /// stop and of the order board, or in the lobby without a street.
    /// </summary>
    public Vector3 GuardPlace(int i)
    {
        if (Outdoors && View!.EnvMailbox is { } mb)
        {
            var m = mb.Position;
            // the order board stands on the mailbox's other side
            return Ground(m.X - 1.05f - GuardSpacing * i, m.Z - 0.6f);
        }
        return Lobby(1.2f + GuardSpacing * i, 1.4f);
    }

    public (Vector3 from, Vector3 to) Route()
    {
        if (Outdoors && View!.EnvMailbox is { } mb)
        {
            var m = mb.Position;
            return (Ground(m.X - 1.8f, m.Z + 4), Ground(m.X, m.Z - 0.8f));
        }
        return (Lobby(-0.5f, 3), Lobby(4, 3));
    }

    private void SendCourier()
    {
        var c = Figure("Mafia courier", Node, CourierNumber);
        courier = c;
        bool m = looks.ContainsKey(c);
        giftAnchor = null;
        giftLight = null;
        var gift = View?.SpawnKitProp("Prop_MafiaGift", c, m ? new Vector3(0, 0.12f, 0.42f) : new Vector3(0, 0.2f, -0.9f));
        giftModel = gift is not null;
        box = gift ?? (m
            ? Game.Palette.Box("Gift box", c, new Vector3(0, 0.1f, 0.45f), new Vector3(0.45f, 0.35f, 0.45f), Palette.Hex("#e8b923"))
            : Game.Palette.Box("Gift box", c, new Vector3(0, 0.2f, -0.9f), new Vector3(0.9f, 0.7f, 0.9f), Palette.Hex("#e8b923")));
        courierT = 0;
        giftOpenAt = -1;
        var (a, _) = Route();
        c.Position = a;
    }

    private void StepGift()
    {
        if (giftLight is { IsDestroyed: false } light && giftAnchor is { } anchor && Node.Alive(anchor))
            light.Intensity = 2 * anchor.LocalScale.X;
        if (giftOpenAt < 0 || Now < giftOpenAt) return;
        giftOpenAt = -1;
        if (box is not { } g || !Node.Alive(g)) return;
        if (g.GetComponentsBelow<Animator>().FirstOrDefault() is { } anim && anim.HasState(0, "Open"))
        {
            anim.Play("Open");
            float len = anim.Clips.LastOrDefault(c => c.Name.EndsWith("Open", StringComparison.Ordinal))?.Length ?? 0;
            StartRoutine(AfterOpen(anim, len));
        }
        foreach (var n in Named(g, "Light_Gift"))
        {
            var l = n.AddComponent<PointLight>();
            l.Color = new ColorF(1, 0.8f, 0.4f, 1);
            l.Range = 2.5f;
            l.Intensity = 0;
            giftAnchor = n;
            giftLight = l;
        }
        View?.CoinPop(g.Position + new Vector3(0, 0.4f, 0), GiftCoins);
    }

    private static IEnumerator AfterOpen(Animator anim, float len)
    {
        float end = (float)anim.Node.Scene.Time.Time + len;
        while (!anim.IsDestroyed && anim.Node.Scene.Time.Time < end) yield return null;
        if (!anim.IsDestroyed && anim.HasState(0, "Opened")) anim.Play("Opened");
    }

    private static List<Node> Named(Node root, string name)
    {
        var found = new List<Node>();
        void Walk(Node n)
        {
            if (n.Name == name) found.Add(n);
            foreach (var c in n.Children) Walk(c);
        }
        Walk(root);
        return found;
    }

    // ------------------------------------------------------------------ figures

    /// <summary>A mafia cat of the art (black fur, fedora, dark glasses), else the capsule with hat and glasses.</summary>
    public Node Figure(string name, Node parent, int number)
    {
        if (Art is not { controller: { } controller } a || a.Mafia(number) is not { } model) return Capsule(name, parent, Game.Palette);
        // built like the crowd's cats (half-scale holder, feet half a unit down), so it merges and draws in a few calls
        var go = parent.CreateChild(name);
        go.LocalScale = new Vector3(0.5f);
        CatLook? look;
        try { look = CatLook.Attach(go, model, controller, false, false, null, null, false, null, null, Game.Random, a.Acts, Game.Palette.Puff); }
        catch (InvalidOperationException) { look = null; }
        if (look is null)
        {
            go.Destroy();
            return Capsule(name, parent, Game.Palette);
        }
        looks[go] = (look, false);
        return go;
    }

    /// <summary>The figure in primitives: a dark body, a hat with its crown, and dark glasses.</summary>
    public static Node Capsule(string name, Node parent, Palette palette)
    {
        var go = parent.CreateChild(name);
        go.LocalScale = new Vector3(0.5f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = CapsuleMesh(palette);
        r.Material = palette.Solid(Palette.Hex("#1d1d22"));
        var hat = palette.Box("Hat", go, new Vector3(0, 1.05f, 0), new Vector3(1.1f, 0.12f, 1.1f), Palette.Hex("#2b2b33"));
        palette.Box("Hat top", hat, new Vector3(0, 2.6f, 0), new Vector3(0.65f, 5, 0.65f), Palette.Hex("#2b2b33"));
        palette.Box("Glasses", go, new Vector3(0, 0.55f, -0.42f), new Vector3(0.8f, 0.14f, 0.1f), Palette.Hex("#0a0a0a"));
        return go;
    }

    // a unit-wide capsule two units tall, centred on the origin
    private static Mesh CapsuleMesh(Palette palette) => palette.Shape("Capsule", () => new KitShape(false)
        .Post(new Vector3(0, -0.5f, 0), 0.5f, 1, ColorF.White, 16)
        .Ball(new Vector3(0, 0.5f, 0), 0.5f, ColorF.White)
        .Ball(new Vector3(0, -0.5f, 0), 0.5f, ColorF.White)
        .Mesh("Capsule"));

    /// <summary>The walk cycle of a figure with a look: on while moving, off while it stands.</summary>
    public void Walk(Node who, bool moving)
    {
        if (looks.TryGetValue(who, out var f)) looks[who] = (f.look, moving);
    }

    private void Drop(Node figure)
    {
        looks.Remove(figure);
        if (Node.Alive(figure)) figure.Destroy();
    }
}
