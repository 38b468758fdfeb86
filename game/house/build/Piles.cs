using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The five cookie stacks on a worker desk that grow and shrink with its jar.</summary>
public sealed class CookiePile
{
    /// <summary>The order in which the stacks receive cookies, middle first.</summary>
    public static readonly int[] Order = [2, 1, 3, 0, 4];

    public Node[][] cookies = [];
    public Node[] tops = [];
    public BoxCollider[] hits = [];
    public int total;
    public int shown = -1;
    public float thickness = HouseView.CookieThickness;
    /// <summary>The skins the cookies draw through; off while no cookie shows.</summary>
    public List<SkinnedMeshRenderer> skins = [];

    /// <summary>How many cookies each stack shows now (the same array, updated by every change).</summary>
    public int[] Counts { get; private set; } = [];

    /// <summary>Shows ceil(total × fill) cookies, dealt to the stacks middle first.</summary>
    public void Show(double fill)
    {
        // a share that is whole but for rounding (30 % of 10) shows that whole number, not one more
        int n = fill <= 0 ? 0 : (int)Math.Ceiling(total * Math.Min(1, fill) - 1e-6);
        if (n == shown) return;
        shown = n;
        // one array for the pile's life: a jar filling changes its count often, and frames allocate nothing
        if (Counts.Length != cookies.Length) Counts = new int[cookies.Length];
        var counts = Counts;
        Array.Clear(counts);
        int left = n;
        for (int step = 0; step < 2 * total && left > 0; step++)
        {
            int s = Order[step % Order.Length];
            if (s >= cookies.Length || counts[s] >= cookies[s].Length) continue;
            counts[s]++;
            left--;
        }
        // A stack that was full when the cycle ended still leaves cookies to hand out.
        for (int s = 0; left > 0 && s < cookies.Length; s++)
            while (left > 0 && counts[s] < cookies[s].Length) { counts[s]++; left--; }
        for (int s = 0; s < cookies.Length; s++)
        {
            int count = counts[s];
            for (int j = 0; j < cookies[s].Length; j++) cookies[s][j].ActiveSelf = j < count;
            tops[s].ActiveSelf = count > 0;
            tops[s].LocalPosition = Vector3.UnitY * (thickness * count + 0.002f);
            hits[s].Enabled = count > 0;
            hits[s].Center = Vector3.UnitY * (thickness * count * 0.5f);
            hits[s].Size = new Vector3(0.11f, Math.Max(0.01f, thickness * count), 0.11f);
        }
        // the nodes, not the renderers: the room's detail switch turns the near and far skins on and off
        foreach (var skin in skins) skin.Node.ActiveSelf = n > 0;
    }
}

/// <summary>Builds the cookie stacks of worker desks, in the kit jar's cookie and chip materials.</summary>
public sealed class CookiePileBuilder
{
    // the palette's drum, with a block for the far skin (a cookie is a pixel or two across from there)
    private static readonly Mesh Cookie = CookieMesh();

    private static Mesh CookieMesh()
    {
        var m = MeshBuilder.Cylinder(0.5f, 1, 14);
        m.Name = "Cookie";
        // a block without the underside, which lies on the desk or the cookie below
        m.LowDetail = new KitShape(turned: false).Box(new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), ColorF.White, KitShape.Skip.Bottom).Mesh("Cookie lejos");
        return m;
    }

    private const int PileStacks = HouseView.PileStacks;
    private const float CookieThickness = HouseView.CookieThickness, CookieWidth = HouseView.CookieWidth;

    private readonly HouseView house;
    private Material? biscuit, chips;

    // What a pile's cookies are laid out from: the same inputs lay out the same cookies.
    private readonly record struct PileKey(string? Room, Vector3 Screen, float DeskY, float Half, float Z0, Vector3 AreaMin, Vector3 AreaMax,
        int BaseLen, Material? Biscuit, Material? Chips);

    // The piles of the last build by item id; a rebuild parks them (out of the rooms it tears down) and a desk
    // laid out as before takes its pile back, since merging hundreds of cookies into skins is most of a rebuild.
    private readonly Dictionary<string, (Node holder, CookiePile pile, PileKey key)> built = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Node holder, CookiePile pile, PileKey key)> parked = new(StringComparer.Ordinal);
    private readonly List<string> moving = [];
    private Node? parking;

    /// <summary>
    /// Takes the built piles out of the rooms about to be torn down (all of them, or those below <paramref name="under"/>)
    /// and keeps them, hidden, for <see cref="Build"/> to hand back.
    /// </summary>
    public void Park(Node? under = null)
    {
        moving.Clear();
        foreach (var (id, b) in built)
            if (under is null || IsBelow(b.holder, under)) moving.Add(id);
        foreach (var id in moving)
        {
            var b = built[id];
            built.Remove(id);
            if (!Node.Alive(b.holder) || b.holder.DestroyPending) continue;
            if (parking is null || !Node.Alive(parking))
            {
                parking = house.Node.CreateChild("Parked cookies");
                parking.ActiveSelf = false;
            }
            b.holder.SetParent(parking, keepWorld: false);
            if (parked.Remove(id, out var old) && Node.Alive(old.holder)) old.holder.Destroy();
            parked[id] = b;
        }
    }

    /// <summary>Lets go of the parked piles no desk took back.</summary>
    public void DropParked()
    {
        foreach (var (_, b) in parked)
            if (Node.Alive(b.holder)) b.holder.Destroy();
        parked.Clear();
    }

    private static bool IsBelow(Node n, Node root)
    {
        for (var p = n; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    public CookiePileBuilder(HouseView house) => this.house = house;

    // Named like their types, as in the view.
    private Palette Palette => house.Context.Palette;

    /// <summary>The cookie and chip materials: the kit jar's when it has them, else plain colours.</summary>
    public void CookieMaterials()
    {
        if (biscuit is not null) return;
        if (house.Kit?.Find("Prop_CookieJar") is { model: { } model })
        {
            var probe = house.Node.Scene.Create("Probe");
            model(probe);
            foreach (var r in probe.GetComponentsBelow<MeshRenderer>())
            {
                if (r.Material is not { } m) continue;
                if (m.Name.StartsWith("M_Prop_JarCookie", StringComparison.Ordinal)) biscuit = m;
                else if (m.Name.StartsWith("M_Prop_JarChip", StringComparison.Ordinal)) chips = m;
            }
            probe.Destroy();
        }
        biscuit ??= Palette.Solid(Palette.Hex("#d7a75e"));
        chips ??= Palette.Solid(Palette.Hex("#69402c"));
    }

    /// <summary>
    /// Five cookie stacks on the station's desk in front of its screen, seeded by the item id: their holder, which
    /// grows and shrinks with the jar and stays out of the room's merge, and the pile that shows them.
    /// </summary>
    public (Node holder, CookiePile pile) Build(Node root, Node station, ItemInstance item, string? roomId, StationArt.Entry? look)
    {
        CookieMaterials();
        var P = station.Position;
        Box3? stationBox = null, screenBox = null;
        foreach (var r in station.GetComponentsBelow<MeshRenderer>(false))
        {
            var b = HouseView.DrawnBounds(r);
            if (b.Size.LengthSquared() < 0.000001f) continue;
            stationBox = stationBox is { } sb ? sb.Union(b) : b;
            if (r.Node.Name.Contains("Screen", StringComparison.Ordinal) || r.Node.Name.Contains("Monitor", StringComparison.Ordinal))
                screenBox = screenBox is { } sc ? sc.Union(b) : b;
        }
        var box = stationBox ?? new Box3(P, P);
        float bottom = box.Min.Y, top = box.Max.Y, height = box.Size.Y;

        float surface, e = 0;
        bool deskKnown = false;
        if (look is not null)
        {
            surface = height * 0.5f;
            if (look.desk is { h: > 0.1f } desk)
            {
                e = height / desk.h;
                if (e > 0) { deskKnown = true; if (desk.z > 0.05f) surface = e * desk.z; }
            }
        }
        else surface = height;
        float deskY = bottom + surface;
        if (deskY < bottom + 0.05f) deskY = bottom + 0.05f;
        else if (deskY > top - 0.05f) deskY = top - 0.05f;

        float screenTop; Vector2 screen;
        if (screenBox is { } scr) { screenTop = scr.Max.Y; screen = new Vector2(scr.Center.X, scr.Center.Z); }
        else if (HouseView.FindNode(station, "Light_Screen") is { } ls)
        {
            var lp = ls.Position;
            screen = new Vector2(lp.X, lp.Z);
            screenTop = lp.Y + (deskKnown ? 0.14f * e : 0.14f);
        }
        else { screen = new Vector2(box.Center.X, box.Center.Z); screenTop = deskY + 0.3f; }

        float topY = screenTop;
        if (topY < deskY + 0.12f) topY = deskY + 0.12f;
        else if (topY > top) topY = top;
        int baseLen = Math.Max(3, (int)MathF.Ceiling((topY - deskY) / CookieThickness - 1e-4f));

        float spread = screenBox is { } sb2 ? sb2.Size.X * 0.5f : deskKnown ? e * 0.28f : 0.2f;
        float half = Math.Clamp(spread, 0.12f, 0.32f) - 0.045f;
        float z0 = Math.Min(screen.Y, box.Center.Z + box.Size.Z * 0.5f * 0.25f);
        var areaHalf = new Vector3(Math.Max(0.01f, box.Size.X - 0.1f) / 2, 5, Math.Max(0.01f, box.Size.Z - 0.1f) / 2);
        var areaMin = box.Center - areaHalf; var areaMax = box.Center + areaHalf;

        var key = new PileKey(roomId, new Vector3(screen.X, box.Center.Y, screen.Y), deskY, half, z0, areaMin, areaMax, baseLen, biscuit, chips);
        if (item.id is not null && parked.Remove(item.id, out var back))
        {
            if (back.key == key && Node.Alive(back.holder) && !back.holder.DestroyPending)
            {
                back.holder.SetParent(root, keepWorld: false);
                built[item.id] = back;
                return (back.holder, back.pile);
            }
            if (Node.Alive(back.holder)) back.holder.Destroy();
        }

        var pile = new CookiePile { cookies = new Node[PileStacks][], tops = new Node[PileStacks], hits = new BoxCollider[PileStacks], thickness = CookieThickness };
        var holder = root.CreateChild("Desk cookies");
        var htag = holder.AddComponent<ItemTag>(); htag.itemId = item.id; htag.moduleId = roomId;
        var rng = new Random(StableHash.Signed(item.id));
        float Draw() => (float)rng.NextDouble();
        int[] less = [-2, -1, 0, -1, -2];
        for (int i = 0; i < PileStacks; i++)
        {
            float t = i * 0.5f - 1;
            float r = Draw();
            float b = ((i & 1) == 0 ? 0.09f : 0.125f) + r * 0.01f;
            var pt = Vector3.Clamp(new Vector3(screen.X + half * t, box.Center.Y, z0 - b), areaMin, areaMax);
            int len = Math.Max(1, baseLen + less[i]);
            pile.total += len;
            var stack = holder.CreateChild("Cookie stack " + i);
            stack.LocalPosition = new Vector3(pt.X, deskY, pt.Z);
            pile.hits[i] = stack.AddComponent<BoxCollider>();
            var tag = stack.AddComponent<ItemTag>(); tag.itemId = item.id; tag.moduleId = roomId;
            pile.cookies[i] = new Node[len];
            for (int j = 0; j < len; j++)
            {
                float r1 = Draw(), r2 = Draw(), r3 = Draw(), r4 = Draw(), r5 = Draw();
                var ck = Palette.Cylinder("Cookie", stack, new Vector3((r1 - 0.5f) * 0.01f, (j + 0.5f) * CookieThickness, (r2 - 0.5f) * 0.01f),
                    // a hair thinner than the step, so stacked cookies never share a face
                    new Vector3(CookieWidth, CookieThickness * 0.93f, CookieWidth), biscuit!);
                ck.GetComponent<MeshRenderer>()!.Mesh = Cookie;
                ck.LocalRotation = SceneLook.Euler((r3 - 0.5f) * 6, r4 * 360, (r5 - 0.5f) * 6);
                pile.cookies[i][j] = ck;
            }
            var chipsNode = stack.CreateChild("Top chips");
            for (int k = 0; k < 4; k++)
            {
                float a = Draw(), a2 = Draw();
                var chip = Palette.Box("Chip", chipsNode, new Vector3((a - 0.5f) * 0.05f, 0, (a2 - 0.5f) * 0.05f), new Vector3(0.012f, 0.005f, 0.01f), chips!);
                _ = chip;
            }
            pile.tops[i] = chipsNode;
        }
        // every cookie and chip of the desk in a skin or two: hiding one needs no new merge
        pile.skins = RigidSkin.Combine(holder);
        // from afar: blocks for cookies, no chips
        for (int i = pile.skins.Count - 1; i >= 0; i--)
            if (RigidSkin.FarTwin(pile.skins[i], KitShape.Speck) is { } far) { far.Enabled = false; pile.skins.Add(far); }
        pile.Show(0);
        if (item.id is not null) built[item.id] = (holder, pile, key);
        return (holder, pile);
    }
}
