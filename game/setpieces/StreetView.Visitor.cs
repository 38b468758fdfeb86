using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The order-board visitor: a cat walks in along the street, sets up its step stool, hammers the new notes up
// (they pop and coins fly) and walks off. Any number of refreshes while one is busy brings one more after it.
public sealed partial class StreetView
{
    public const string ActBoardUpdate = "BoardUpdate";

    /// <summary>The order-board visitor: its cat, its walk and its phase (0 in, 1 stool, 2 update, 3 pause, 4 off).</summary>
    public sealed class Visitor
    {
        public Node? go;
        public CatLook? look;
        public readonly List<Vector3> path = [];
        public int index;
        public int phase;
        public float until;
        public Node? stool;
        public bool swapped;
    }

    private Visitor? visitor;
    // the visitor's cat, made ahead of the first visit and hidden between visits: building a cat look (and fitting
    // its hammer) costs megabytes, far too much for the frame a visit starts in
    private Node? keptCat;
    private CatLook? keptLook;
    // the first visit of the kept cat still has to make its draws from the views' random
    private bool keptShown;
    private int seenBoard = -1;
    // the house whose board counter is followed; a replaced state (new game, load, download) is counted afresh
    private GameState? boardHouse;
    private CatArt? art;
    private bool artTried;

    /// <summary>The cat art for the visitor; the crowd's, else the game's table, unless a test gives one.</summary>
    public CatArt? Art
    {
        get
        {
            if (artTried) return art;
            artTried = true;
            if (Game.Crowd is CatCrowd crowd) art = crowd.Art;
            else
            {
                art = Game.Assets.Load<CatArt>("Cats/CatArt");
                art?.Acts.LoadActs(art);
            }
            return art;
        }
        set { art = value; artTried = true; }
    }

    /// <summary>The visitor under way, for tests.</summary>
    public Visitor? CurrentVisitor => visitor;

    /// <summary>For the demo: one more board refresh, so a visitor comes.</summary>
    internal void DemoBoard()
    {
        if (S is not null) Game.Backend.DebugBoardUpdate();
    }

    /// <summary>For the demo: the visitor's phase, -1 without one.</summary>
    internal int DemoVisitorPhase => visitor?.phase ?? -1;

    private void StepBoard(float dt)
    {
        var s = S!;
        if (stoolHideAt >= 0 && Now >= stoolHideAt)
        {
            stoolHideAt = -1;
            if (Node.Alive(keptStool) && (visitor is null || !ReferenceEquals(visitor.stool, keptStool))) keptStool!.ActiveSelf = false;
        }
        bool visiting = Visiting;
        // a friend's counter is never followed; a house of our own that replaced the last one starts from its count
        if (!visiting && !ReferenceEquals(s, boardHouse))
        {
            boardHouse = s;
            seenBoard = s.boardUpdates;
        }
        if (visitor is null)
        {
            if (!visiting && View?.EnvOrderBoard is not null) KeptCat();
            if (visiting || boardHouse is null || seenBoard >= boardHouse.boardUpdates) return;
            seenBoard = boardHouse.boardUpdates;
            if (View?.EnvOrderBoard is not null) SpawnVisitor();
            if (visitor is null) return;
        }
        var v = visitor;
        if (!Node.Alive(v.go) || v.go!.DestroyPending)
        {
            visitor = null;
            keptCat = null;
            keptLook = null;
            return;
        }
        var go = v.go;
        float now = Now;
        bool moving = false;
        switch (v.phase)
        {
            case 0:
                if (WalkAlong(v, go, dt)) { moving = true; break; }
                go.Rotation = Quaternion.Identity;
                var p = go.Position;
                v.stool = KeptStool(new Vector3(p.X, p.Y - 0.5f, p.Z + StoolAhead));
                float appear = v.stool is null ? 0 : PlayProp(v.stool, "Appear");
                v.phase = 1;
                v.until = now + appear;
                break;
            case 1:
                if (now < v.until) break;
                if (v.stool is not null) PlayProp(v.stool, "Idle");
                v.look?.SetTool(Art?.tools, Profession.Builder, 1);
                v.look?.ShowTool(true);
                v.phase = 2;
                v.until = now + MathF.Max(1, Art?.Acts.ActLength(ActBoardUpdate) ?? 0) + 0.15f;
                break;
            case 2:
                if (!v.swapped && (v.look is null || v.look.PastSwap(ActBoardUpdate)))
                {
                    v.swapped = true;
                    View?.PopBoardNotes();
                }
                if (now < v.until) break;
                v.look?.ShowTool(false);
                float vanish = 0;
                if (v.stool is not null)
                {
                    vanish = PlayProp(v.stool, "Vanish");
                    stoolHideAt = Now + vanish + 0.05f;
                    v.stool = null;
                }
                v.phase = 3;
                v.until = now + MathF.Max(0.2f, 0.6f * vanish);
                break;
            case 3:
                if (now < v.until) break;
                float z = go.Position.Z, kerb = Kerb;
                v.path.Clear();
                v.path.AddRange([new(-4.4f, 0.5f, z), new(-4.4f, 0.5f, 2.7f), new(WalkX, 0.5f, 4.2f), new(WalkX, 0.5f, kerb - 0.6f), new(16.8f, 0.5f, kerb - 0.6f)]);
                v.index = 0;
                v.phase = 4;
                break;
            case 4:
                if (WalkAlong(v, go, dt)) { moving = true; break; }
                v.look?.SetAct(null, true);
                go.ActiveSelf = false;
                visitor = null;
                return;
        }
        if (v.look is { } look)
        {
            look.SetAct(v.phase == 2 ? ActBoardUpdate : null, true);
            look.Frame(dt, moving, false, false, false, false, false, false);
            var carry = look.TakeRootCarry();
            if (carry.LengthSquared() > 1e-10f) go.Position += Vector3.Transform(carry, go.Rotation);
        }
    }

    private void SpawnVisitor()
    {
        if (View?.EnvOrderBoard is not { } board || KeptCat() is not { } go) return;
        if (!keptShown)
        {
            // the draws a cat made on its visit always made (its catalogue number, then its blink and phase), so the
            // views' random runs on as it did
            keptShown = true;
            Game.Random.Next(Art!.cats.Count);
            keptLook?.Restart(Game.Random);
        }
        go.ActiveSelf = true;
        go.Rotation = Quaternion.Identity;
        float kerb = Kerb;
        go.Position = OnGround(new Vector3(-12.2f, 0, kerb - 0.6f));
        var b = board.Position;
        float at = b.Z - DoorAhead - BoardAhead;
        var v = new Visitor { go = go, look = keptLook };
        v.path.AddRange([new(WalkX, 0.5f, kerb - 0.6f), new(WalkX, 0.5f, 4.2f), new(-4.4f, 0.5f, 2.7f), new(-4.4f, 0.5f, at), new(b.X, 0.5f, at)]);
        visitor = v;
    }

    // the kept visitor cat, made hidden with its hammer fitted when there is none (or it was destroyed); null
    // without cat art. Its coat comes from a random of its own, seeded by the house, so making it ahead draws
    // nothing from the views' random.
    private Node? KeptCat()
    {
        if (Node.Alive(keptCat) && !keptCat!.DestroyPending) return keptCat;
        keptCat = null;
        keptLook = null;
        keptShown = false;
        if (keptFailed || Art is not { controller: { } controller, cats.Count: > 0 } a) return null;
        var s = S;
        var own = new Random(s is null ? 0 : s.cats.Count * 7919 + s.boardUpdates * 104_729 + s.ordersDelivered);
        var entry = a.cats[own.Next(a.cats.Count)];
        if (entry.model is null) { keptFailed = true; return null; }
        var go = Node.CreateChild("Board cat");
        go.LocalScale = new Vector3(0.5f);
        CatLook? look;
        try { look = CatLook.Attach(go, entry.model, controller, false, false, entry.fur, entry.eyes, false, null, null, own, a.Acts, Game.Palette.Puff); }
        catch (InvalidOperationException) { look = null; }
        if (look is null)
        {
            go.Destroy();
            keptFailed = true;
            return null;
        }
        look.SetTool(a.tools, Profession.Builder, 1);
        look.ShowTool(false);
        // with its tool merged in: its lower levels now, not on the frame the camera first sees it smaller
        look.BuildLevels();
        go.ActiveSelf = false;
        keptCat = go;
        keptLook = look;
        return go;
    }

    // a catalogue cat that could not be made is not tried again every frame
    private bool keptFailed;

    // the step stool, spawned on the first visit and hidden once it vanished, for the next one
    private Node? keptStool;
    private float stoolHideAt = -1;

    private Node? KeptStool(Vector3 at)
    {
        if (!Node.Alive(keptStool) || keptStool!.DestroyPending) return keptStool = Spawn("Prop_StepStool", null, at);
        keptStool.ActiveSelf = true;
        keptStool.Position = at;
        return keptStool;
    }

    // one step along the visitor's path at a stroll; false once the last waypoint is reached
    private bool WalkAlong(Visitor v, Node go, float dt)
    {
        if (v.index >= v.path.Count) return false;
        var target = v.path[v.index];
        var here = go.Position;
        var flat = new Vector3(target.X - here.X, 0, target.Z - here.Z);
        float d = flat.Length(), step = 1.4f * dt;
        if (d <= step)
        {
            go.Position = OnGround(target);
            v.index++;
            return v.index < v.path.Count;
        }
        var dir = flat / d;
        go.Position = OnGround(here + dir * step);
        go.Rotation = Quaternion.Slerp(go.Rotation, CatCrowd.LookRotation(dir), Math.Clamp(10 * dt, 0, 1));
        return true;
    }

    /// <summary>Plays the prop's state from the start: the length of its clip (0.5 when unknown), 0 when it has no such state.</summary>
    public static float PlayProp(Node prop, string state)
    {
        if (prop.GetComponentsBelow<Animator>().FirstOrDefault() is not { } a || !a.HasState(0, state)) return 0;
        a.Play(state);
        foreach (var c in a.Clips)
            if (c.Name.EndsWith(state, StringComparison.Ordinal)) return c.Length;
        return 0.5f;
    }
}
