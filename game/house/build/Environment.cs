using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>What the surroundings are: their art (and its ground heights), the gate, board and mailbox, the road's box.</summary>
public sealed record EnvironmentResult(EnvironmentArt Art, Node? Gate, Quaternion GateShut, Node? OrderBoard, Node? Mailbox, Box3? Road, bool PlainGround);

/// <summary>The plot and what surrounds it: earth, ruins, the neighbourhood, the outline and the build grid.</summary>
public sealed class EnvironmentBuilder
{
    private readonly HouseView house;
    private readonly SeamRules seams;
    private Node? groundCells;
    // what the street blocks hand over while they are placed
    private Node? gate, orderBoard, mailbox;
    private Quaternion gateShut = Quaternion.Identity;
    private Box3? road;

    public EnvironmentBuilder(HouseView house, SeamRules seams)
    {
        this.house = house;
        this.seams = seams;
    }

    // Named like their types, as in the view.
    private Palette Palette => house.Context.Palette;
    private SceneLook SceneLook => house.Context.Look;
    private RulesData R => house.R;
    private GameState S => house.S;
    private PlotRules Plot => house.Plot;
    private float CellW => house.CellW;
    private float LevelH => house.LevelH;
    private float Depth => house.Depth;
    private const float WallThickness = HouseView.WallThickness, SlabThickness = HouseView.SlabThickness, EarthFront = HouseView.EarthFront;

    private Node GroundParent => groundCells is not null && Node.Alive(groundCells) && !groundCells.DestroyPending ? groundCells : house.StructureRoot!;

    // ---------------------------------------------------------------- environment and build grid

    /// <summary>The surroundings under the environment root: street blocks or the plain yards and the bedrock.</summary>
    public EnvironmentResult Build(Node env)
    {
        var p = Plot;
        float W = p.width * CellW, D = Depth, B = LevelH * p.minLevel, T = LevelH * (p.maxLevel + 1);
        var envArt = house.Context.Assets.Load<EnvironmentArt>("Environment/EnvironmentArt") ?? EnvironmentArt.BuiltIn();
        bool plainGround = false;
        if (envArt.blocks.Any(b => b is not null))
        {
            BuildNeighbourhood(env, envArt);
            Bedrock(env, W, B, D);
        }
        else
        {
            plainGround = true;
            Palette.Box("Yard left", env, new Vector3(-18, -0.1f, D / 2), new Vector3(36, 0.2f, D), Palette.Grass);
            Palette.Box("Yard right", env, new Vector3(W + 18, -0.1f, D / 2), new Vector3(36, 0.2f, D), Palette.Grass);
            // the basement walls of the outer columns stand in the wall's thickness beside the plot
            float t = WallThickness, earth = 36 - t;
            Palette.Box("Earth left", env, new Vector3(-t - earth / 2, B / 2 - 0.1f, D / 2), new Vector3(earth, -0.2f - B, D), Palette.EarthDark);
            Palette.Box("Earth right", env, new Vector3(W + t + earth / 2, B / 2 - 0.1f, D / 2), new Vector3(earth, -0.2f - B, D), Palette.EarthDark);
            Bedrock(env, W, B, D);
            Palette.Box("Hill", env, new Vector3(W / 2, 0.5f, D + 12.8f), new Vector3(W + 80, 1, 24), Palette.Grass);
        }
        // the gate swings, and the board and the mailbox are picked and shown one by one
        StaticBatch.Combine(env, false, n => n.Name is "Env_Gate" or "Env_OrderBoard" or "Env_Mailbox");
        return new EnvironmentResult(envArt, gate, gateShut, orderBoard, mailbox, road, plainGround);
    }

    /// <summary>
    /// The earth under the lowest floor, deep and wide enough that no zoom or angle the camera allows looks past
    /// it into the clear colour; in plain earth, since a black or darker mass there reads as a hole in the picture
    /// once the night darkens it.
    /// </summary>
    private void Bedrock(Node env, float W, float B, float D)
    {
        const float Deep = 40;
        Palette.Box("Bedrock", env, new Vector3(W / 2, B - 0.2f - Deep / 2, (D + EarthFront) / 2), new Vector3(W + 80, Deep, D - EarthFront), Palette.Earth);
    }

    /// <summary>Places the street blocks of the environment art.</summary>
    private void BuildNeighbourhood(Node environment, EnvironmentArt envArt)
    {
        foreach (var block in envArt.blocks)
        {
            if (block is null) continue;
            var inst = block(environment);
            foreach (var c in inst.GetComponentsBelow<BoxCollider>()) inst.DestroyComponent(c);
            WarmSkyline(inst);
            HouseView.Walk(inst, n =>
            {
                if (n.Name.StartsWith("Light_Lantern", StringComparison.Ordinal))
                {
                    var l = n.CreateChild("Luz de farola").AddComponent<PointLight>();
                    l.Color = new ColorF(1, 0.85f, 0.58f, 1); l.Range = 6; l.Intensity = SceneLook.Lit(1);
                }
                else if (n.Name is "Env_OrderBoard" or "Env_Mailbox")
                {
                    var r = n.GetComponentsBelow<MeshRenderer>().FirstOrDefault();
                    if (r is null) return;
                    var b = HouseView.DrawnBounds(r);
                    var col = n.AddComponent<BoxCollider>();
                    col.Center = n.InverseTransformPoint(b.Center);
                    var sz = Vector3.TransformNormal(b.Size, Matrix4x4.Invert(n.WorldMatrix, out var inv) ? inv : Matrix4x4.Identity);
                    col.Size = Vector3.Abs(sz);
                    n.AddComponent<EnvTag>().kind = n.Name == "Env_OrderBoard" ? "orders" : "mailbox";
                    if (n.Name == "Env_OrderBoard") orderBoard = n; else mailbox = n;
                }
                else if (n.Name == "Env_Gate") { gate = n; gateShut = n.Rotation; }
            });
            foreach (var r in inst.GetComponentsBelow<MeshRenderer>())
                if (r.Node.Name is "Road" or "Road lines")
                    road = road is { } was ? was.Union(HouseView.DrawnBounds(r)) : HouseView.DrawnBounds(r);
        }
    }

    /// <summary>New look: the far buildings of a block take warm tinted copies of their materials.</summary>
    public void WarmSkyline(Node block)
    {
        if (SceneLook.Classic) return;
        foreach (var r in block.GetComponentsBelow<MeshRenderer>())
        {
            ColorF? tint = r.Material?.Name switch
            {
                "M_Env_Far" => new ColorF(0.68f, 0.57f, 0.67f, 1),
                "M_Env_Far2" => new ColorF(0.8f, 0.66f, 0.65f, 1),
                "M_Env_FarDark" => new ColorF(0.53f, 0.45f, 0.59f, 1),
                _ => null,
            };
            if (tint is { } c) LookCopies.UseCopies(r, mat => house.TintCopy(mat, c));
        }
    }

    /// <summary>The thin frame of the buildable plot, 0.15 in front of the house.</summary>
    public void PlotOutline(Node env, float plotWidth, float bottom, float top)
    {
        Palette.Box("Limit left", env, new Vector3(0, (bottom + top) / 2, -0.15f), new Vector3(0.12f, top - bottom, 0.12f), Palette.Outline);
        Palette.Box("Limit right", env, new Vector3(plotWidth, (bottom + top) / 2, -0.15f), new Vector3(0.12f, top - bottom, 0.12f), Palette.Outline);
        // the cross bars run between the uprights, not through their ends
        Palette.Box("Limit top", env, new Vector3(plotWidth / 2, top, -0.15f), new Vector3(plotWidth - 0.12f, 0.12f, 0.12f), Palette.Outline);
        Palette.Box("Limit bottom", env, new Vector3(plotWidth / 2, bottom, -0.15f), new Vector3(plotWidth - 0.12f, 0.12f, 0.12f), Palette.Outline);
    }

    /// <summary>
    /// The build grid's lines and the plot's frame under a node of their own, hidden until the build mode shows
    /// them: in play the frame would be a dark line across the sky and down the sides of the house.
    /// </summary>
    public Node BuildGrid(Node parent)
    {
        var p = Plot;
        float W = p.width * CellW, B = LevelH * p.minLevel, T = LevelH * (p.maxLevel + 1);
        var gridOverlay = parent.CreateChild("Build grid");
        var ci = CultureInfo.InvariantCulture;
        for (int i = 1; i <= p.width - 1; i++)
            Palette.Box("Grid x" + i.ToString(ci), gridOverlay, new Vector3(i * CellW, (B + T) / 2, -0.2f), new Vector3(0.05f, T - B, 0.05f), ColorF.White);
        for (int j = p.minLevel + 1; j <= p.maxLevel; j++)
            Palette.Box("Grid l" + j.ToString(ci), gridOverlay, new Vector3(W / 2, j * LevelH, -0.2f), new Vector3(W, 0.05f, 0.05f), ColorF.White);
        PlotOutline(gridOverlay, W, B, T);
        gridOverlay.ActiveSelf = false;
        return gridOverlay;
    }

    /// <summary>The earth blocks of the basement cells and the ruins of the ground row, under one merged node.</summary>
    public Node BuildGround(Node structure)
    {
        var p = Plot;
        groundCells = structure.CreateChild("Ground cells");
        for (int x = 0; x < p.width; x++)
            for (int l = p.minLevel; l <= 0; l++)
            {
                var cell = PlotLogic.Cell(R, S, x, l);
                if (cell == CellState.Earth) BuildEarth(x, l);
                else if (cell == CellState.Ruin) BuildRuin(x);
            }
        StaticBatch.Combine(groundCells);
        return groundCells;
    }

    // ---------------------------------------------------------------- earth and ruins

    /// <summary>One earth block of a basement cell; a faint checkerboard from column + level.</summary>
    public void BuildEarth(int x, int level)
    {
        var ci = CultureInfo.InvariantCulture;
        var p = Plot;
        var colour = ((x + level) & 1) == 0 ? Palette.Earth : ColorF.Lerp(Palette.Earth, Palette.EarthDark, 0.35f);
        // on a room below it lies on that room's roof
        float bottom = level == p.minLevel ? LevelH * level - 0.19f
            : seams.Occupied(x, level - 1) ? LevelH * level + SlabThickness : LevelH * level + 0.01f;
        var above = PlotLogic.Cell(R, S, x, level + 1);
        float top = above is CellState.Ruin or CellState.Built ? LevelH * (level + 1) - 0.2f : LevelH * (level + 1) - 0.01f;
        var (x0, x1) = seams.EarthSpan(x, level);
        // behind the front beams of the kit's floors
        Palette.Box("Earth " + x.ToString(ci) + "," + level.ToString(ci), GroundParent,
            new Vector3((x0 + x1) / 2, (bottom + top) / 2, (Depth + EarthFront) / 2),
            new Vector3(x1 - x0, top - bottom, Depth - EarthFront), colour);
    }

    /// <summary>Columns and rows of the slabs a ruin's cracked floor is broken into.</summary>
    public const int FloorSlabColumns = 3, FloorSlabRows = 2;

    /// <summary>
    /// A ruin's floor, cracked into slabs a little tipped and sunk, with the earth in the gaps and one or two slabs
    /// gone: one flat box read as a grey concrete pad. Seeded by the column, in the ruin's two greys.
    /// </summary>
    private void BrokenFloor(Node g, int x, float left, float back, float w, float d)
    {
        var rng = new Random(x * 104729 + 71);
        float Rng(float a, float b) => a + (b - a) * (float)rng.NextDouble();
        int n = FloorSlabColumns * FloorSlabRows;
        int gone = rng.Next(n), gone2 = rng.Next(3) == 0 ? rng.Next(n) : -1;
        float cw = w / FloorSlabColumns, rd = d / FloorSlabRows;
        for (int k = 0; k < n; k++)
        {
            if (k == gone || k == gone2) continue;
            int c = k % FloorSlabColumns, r = k / FloorSlabColumns;
            float gap = Rng(0.1f, 0.25f);
            var slab = Palette.Box("Broken floor", g, new Vector3(left + cw * (c + 0.5f), Rng(-0.14f, -0.1f), back + rd * (r + 0.5f)),
                new Vector3(cw - gap, 0.2f, rd - gap), (k & 1) == 0 ? Palette.RuinDark : Palette.Ruin);
            slab.LocalRotation = SceneLook.Euler(Rng(-3, 3), Rng(-5, 5), Rng(-3, 3));
        }
    }

    /// <summary>The broken ruin of a ground-level column, seeded by the column so it never changes.</summary>
    public void BuildRuin(int x)
    {
        var g = GroundParent.CreateChild("Ruin " + x.ToString(CultureInfo.InvariantCulture));
        var rng = new Random(x * 7919 + 13);
        float Draw() => (float)rng.NextDouble();
        float Rng(float a, float b) => a + (b - a) * Draw();
        float x0 = CellW * x, W = CellW, D = Depth;
        // over a basement room the ruin stands on that room's roof, which is its floor
        bool onRoof = seams.Occupied(x, -1);
        if (onRoof) g.LocalPosition = new Vector3(0, SlabThickness, 0);

        float fx = Rng(0.7f, 0.95f), fz = Rng(0.6f, 0.9f);
        if (!onRoof) BrokenFloor(g, x, x0 + W * (1 - fx) / 2, D * (1 - fz) / 2, W * fx, D * fz);

        // the broken wall and the pillar keep clear of the walls of the rooms beside, which stand in the cell's outer 0.2
        float h = Rng(0.8f, 2.6f), off = Rng(1.5f, 6.5f), w = Rng(1.5f, 4.0f);
        float wa = Math.Max(off - w / 2, 0.3f), wb = Math.Min(off + w / 2, W - 0.3f);
        Palette.Box("Broken wall", g, new Vector3(x0 + (wa + wb) / 2, h / 2, D - 0.1f), new Vector3(wb - wa, h, 0.25f), Palette.Ruin);

        float px = Draw() < 0.5f ? 0.45f : W - 0.45f;
        float ph = Rng(0.6f, 2.4f), pd = Rng(0.3f, 0.9f);
        Palette.Box("Broken pillar", g, new Vector3(x0 + px, ph / 2, D * pd), new Vector3(0.35f, ph, 0.35f), Palette.Ruin);

        int n = rng.Next(3, 7);
        for (int i = 0; i < n; i++)
        {
            float s = Rng(0.25f, 0.9f), xo = Rng(0.5f, W - 0.5f), z = Rng(0.4f, D - 0.4f), df = Rng(0.6f, 1.2f);
            var piece = Palette.Box("Rubble", g, new Vector3(x0 + xo, s * 0.4f, z), new Vector3(s, s * 0.7f, s * df),
                (i & 1) == 0 ? Palette.Ruin : Palette.RuinDark);
            float ex = Rng(-15, 15), ey = Rng(0, 90), ez = Rng(-15, 15);
            piece.LocalRotation = SceneLook.Euler(ex, ey, ez);
        }
    }
}
