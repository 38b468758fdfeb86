using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The neighbourhood round the plot, built in code: the ground (yards, the earth cut open at the plot's sides,
/// a gentle rise behind the street) with its height grid, the street behind the house (road, pavements, kerbs
/// and lanterns), the front garden on the lobby's side (path, fence and gate, mailbox and the order board with
/// its paper notes) and two rows of far houses with lit windows. The plot is 64 wide, 6 deep, with basements to
/// 8 below ground; the street's kerb stands at z 13.4, where the taxis stop.
/// </summary>
internal static class StreetArt
{
    private static ColorF H(string hex) => Palette.Hex(hex);
    public const float GridX0 = -60, GridZ0 = 0, GridStep = 1;
    public const int GridW = 185, GridD = 61;
    public const float Kerb = 13.4f, RoadZ1 = 18.8f, PlotW = 64, Bottom = -8.2f;
    /// <summary>How far the earth cut beside the plot stays from its edges.</summary>
    public const float PlotGap = 0.02f;
    /// <summary>From the front edge of the near pavement to the back edge of the far one.</summary>
    private const float PavedZ0 = Kerb - 2.2f, PavedZ1 = RoadZ1 + 2.2f;
    public const float GateX = -6.2f, GateZ = 8f;
    /// <summary>Where the ground behind the back row of far houses begins.</summary>
    private const float BehindFarHouses = 44;

    /// <summary>The ground height of the neighbourhood: flat round the house and the street, rising gently behind.</summary>
    public static float Height(float x, float z)
    {
        // Both terms are zero up to z 22, which keeps the street level. Beyond it the first climbs
        // to between 1.8 and 3.4 by z 46, varying along x, and the second adds a wave of at most
        // 1.2 either way by z 60.
        float back = Smooth(22, 46, z) * (2.6f + 0.8f * MathF.Sin(x * 0.07f + 1.3f)) + Smooth(30, 60, z) * 1.2f * MathF.Sin(x * 0.13f);
        // Low mounds far to the left and right, less than 0.9 high. The product fades out at z 1
        // and below, at z 12.4 and above, and for x between -24 and 88, so the plot and the garden
        // stay at height 0 and their pieces can be placed at y 0.
        float sides = (Smooth(-24, -58, x) + Smooth(88, 122, x)) * Smooth(1, 8, z) * Smooth(Kerb - 1, Kerb - 5, z) * 0.9f
            * (0.6f + 0.4f * MathF.Sin(z * 0.5f + x * 0.1f));
        return back + sides;
    }

    /// <summary>
    /// Eases from 0 at a to 1 at b, flat at both ends and clamped outside. a may be greater than b,
    /// which gives a falling ramp: Smooth(-24, -58, x) is 0 at x -24 and 1 at x -58. The two must
    /// differ, as their difference is the divisor.
    /// </summary>
    private static float Smooth(float a, float b, float v)
    {
        float t = Math.Clamp((v - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    public static EnvironmentArt Build()
    {
        var art = new EnvironmentArt { groundX0 = GridX0, groundZ0 = GridZ0, groundStep = GridStep, groundW = GridW, groundD = GridD };
        art.ground = new byte[2 * GridW * GridD];
        for (int k = 0; k < GridD; k++)
            for (int i = 0; i < GridW; i++)
            {
                float h = Height(GridX0 + i * GridStep, GridZ0 + k * GridStep);
                int v = (int)MathF.Round((h + 2) * 1000) + 1;
                v = Math.Clamp(v, 1, ushort.MaxValue);
                int at = 2 * (i + GridW * k);
                art.ground[at] = (byte)(v & 0xff);
                art.ground[at + 1] = (byte)(v >> 8);
            }
        var m = new Mats();
        var ground = GroundMeshes(art);
        var street = StreetMeshes();
        var garden = GardenMeshes();
        var far = FarMeshes();
        // what lies behind the house faces every camera: the faces turned away from the front are never seen
        static Mesh Fronts(Mesh mesh)
        {
            var idx = mesh.Indices;
            var pos = mesh.Positions;
            var kept = new List<int>(idx.Length);
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                if (Mesh.FaceNormal(pos[idx[t]], pos[idx[t + 1]], pos[idx[t + 2]]).Z > KitShape.BackFacing) continue;
                kept.Add(idx[t]); kept.Add(idx[t + 1]); kept.Add(idx[t + 2]);
            }
            mesh.Indices = [.. kept];
            return mesh;
        }
        art.blocks.Add(parent =>
        {
            var b = parent.CreateChild("Barrio suelo");
            KitShape.Part(b, "Grass", ground.grass, m.Grass);
            KitShape.Part(b, "Earth", ground.earth, m.Earth);
            return b;
        });
        art.blocks.Add(parent =>
        {
            var b = parent.CreateChild("Barrio calle");
            KitShape.Part(b, "Road", street.road, m.Road);
            KitShape.Part(b, "Road lines", Fronts(street.lines), m.RoadLines);
            KitShape.Part(b, "Pavement", Fronts(street.pavement), m.Pavement);
            KitShape.Part(b, "Lantern posts", Fronts(street.posts), m.Iron);
            KitShape.Part(b, "Lantern glass", street.glass, m.Lamp);
            KitShape.Part(b, "Trees", Fronts(street.trees), m.Leaves);
            for (int i = 0; i < street.lanterns.Count; i++)
                b.CreateChild("Light_Lantern " + i).LocalPosition = street.lanterns[i];
            return b;
        });
        art.blocks.Add(parent =>
        {
            var b = parent.CreateChild("Barrio jardín");
            KitShape.Part(b, "Garden", Fronts(garden.garden), m.Garden);
            KitShape.Part(b, "Fence", Fronts(garden.fence), m.Paint);
            KitShape.Part(b, "Gate lantern glass", garden.gateGlass, m.Lamp);
            b.CreateChild("Light_Lantern gate").LocalPosition = garden.gateLight;
            var gate = b.CreateChild("Env_Gate");
            gate.LocalPosition = new Vector3(GateX, 0, GateZ);
            KitShape.Part(gate, "Gate leaf", garden.gate, m.Paint);
            var box = b.CreateChild("Env_Mailbox");
            box.LocalPosition = new Vector3(-7.2f, 0, 7.3f);
            KitShape.Part(box, "Mailbox", garden.mailbox, m.Paint);
            var board = b.CreateChild("Env_OrderBoard");
            board.LocalPosition = new Vector3(-2.7f, 0, 1.3f);
            KitShape.Part(board, "Board", garden.board, m.Board);
            KitShape.Part(board, "Notes", garden.notes, m.Paper);
            return b;
        });
        art.blocks.Add(parent =>
        {
            var b = parent.CreateChild("Barrio casas");
            KitShape.Part(b, "Houses near", Fronts(far.near), m.Far);
            KitShape.Part(b, "Houses near 2", Fronts(far.near2), m.Far2);
            KitShape.Part(b, "Houses far", Fronts(far.back), m.FarDark);
            KitShape.Part(b, "Roofs", Fronts(far.roofs), m.Roofs);
            KitShape.Part(b, "Windows", far.windows, m.Window);
            return b;
        });
        return art;
    }

    private sealed class Mats
    {
        // the ground, the street, the garden and the roofs share one white material, their colours in their
        // vertices, so the neighbourhood's still parts merge into one draw
        public readonly Material Street = Lit("M_Env_Street", ColorF.White);
        public Material Grass => Street;
        public Material Earth => Street;
        public Material Road => Street;
        public Material RoadLines => Street;
        public Material Pavement => Street;
        public Material Iron => Street;
        public Material Leaves => Street;
        public Material Garden => Street;
        public Material Paint => Street;
        public Material Board => Street;
        public Material Roofs => Street;
        public readonly Material Paper = new() { Name = "M_Env_Paper", Shading = ShadingModel.Lit, Color = ColorF.White, DoubleSided = true, Smoothness = 0.1f };
        public readonly Material Far = Lit("M_Env_Far", ColorF.White);
        public readonly Material Far2 = Lit("M_Env_Far2", ColorF.White);
        public readonly Material FarDark = Lit("M_Env_FarDark", ColorF.White);
        public readonly Material Window = new() { Name = "M_Env_WarmWindow", Shading = ShadingModel.Lit, Color = H("#ffe0a0"), Emission = new ColorF(0.85f, 0.62f, 0.3f) };
        public readonly Material Lamp = new() { Name = "M_Env_Lamp", Shading = ShadingModel.Lit, Color = H("#fff0c8"), Emission = new ColorF(1f, 0.82f, 0.5f) };

        private static Material Lit(string name, ColorF c) => new() { Name = name, Shading = ShadingModel.Lit, Color = c, Smoothness = 0.12f };
    }

    // ---------------------------------------------------------------- ground

    private static readonly ColorF GrassTint = Palette.Hex("#8dbb62");

    private static (Mesh grass, Mesh earth) GroundMeshes(EnvironmentArt art)
    {
        var g = new KitShape(turned: false);
        var mb = new MeshBuilder();
        ColorF Tone(float x, float z)
        {
            float n = Noise.Smooth(x * 0.15f, z * 0.15f) * 0.5f + Noise.Smooth(x * 0.6f + 3, z * 0.6f) * 0.5f;
            return ColorF.Lerp(H("#79ab52"), H("#a3cc72"), n) * GrassTint;
        }
        float Y(float x, float z) => art.Ground(x, z, out var y) ? y : 0;
        void Cell(float x0, float z0, float x1, float z1)
        {
            var a = new Vector3(x0, Y(x0, z0), z0); var b = new Vector3(x0, Y(x0, z1), z1);
            var c = new Vector3(x1, Y(x1, z1), z1); var d = new Vector3(x1, Y(x1, z0), z0);
            var n = Mesh.FaceNormal(a, b, c);
            int i0 = mb.AddVertex(a, n, new(a.X, a.Z), Tone(a.X, a.Z)), i1 = mb.AddVertex(b, n, new(b.X, b.Z), Tone(b.X, b.Z));
            int i2 = mb.AddVertex(c, n, new(c.X, c.Z), Tone(c.X, c.Z)), i3 = mb.AddVertex(d, n, new(d.X, d.Z), Tone(d.X, d.Z));
            mb.AddTriangle(i0, i1, i2); mb.AddTriangle(i0, i2, i3);
        }
        float xMax = GridX0 + (GridW - 1) * GridStep, zMax = GridZ0 + (GridD - 1) * GridStep;
        // behind the far houses the ground shows only in their gaps, far off: cells twice as wide do there
        for (float z = 0, step = 2; z < zMax - 0.01f; z += step, step = z >= BehindFarHouses ? 4 : 2)
            for (float x = GridX0; x < xMax - 0.01f; x += step)
            {
                float z1 = Math.Min(z + step, zMax), x1 = Math.Min(x + step, xMax);
                bool overPlot = x1 > 0 && x < PlotW;
                if (overPlot && z < 6.3f)
                {
                    // the plot itself holds the house; the ground starts again just behind its back wall
                    if (z1 > 6.3f) Cell(Math.Max(x, 0), 6.3f, Math.Min(x1, PlotW), z1);
                    if (x < 0) Cell(x, z, 0, z1);
                    if (x1 > PlotW) Cell(PlotW, z, x1, z1);
                    continue;
                }
                // the pavements and the road lie on the ground there: no grass under them
                if (z1 > PavedZ0 && z < PavedZ1)
                {
                    if (z < PavedZ0) Cell(x, z, x1, PavedZ0);
                    if (z1 > PavedZ1) Cell(x, PavedZ1, x1, z1);
                    continue;
                }
                if (!UnderFarHouse(x, z, x1, z1)) Cell(x, z, x1, z1);
            }
        var grass = mb.ToMesh("Ground");

        // the earth cut open at both sides of the plot, in layers
        var e = new KitShape(turned: false);
        void Cut(float x0, float x1)
        {
            ColorF[] layers = [H("#7a5a3f"), H("#6b4f3a"), H("#5c4331"), H("#4f3a2b"), H("#43322a")];
            float y = 0;
            for (int i = 0; i < layers.Length; i++)
            {
                float y1 = i == layers.Length - 1 ? Bottom : y - (i == 0 ? 0.6f : 1.9f);
                e.Box(new(x0, y1, 0), new(x1, y, 6.25f), layers[i], (i == 0 ? KitShape.Skip.Top : KitShape.Skip.None) | KitShape.Skip.Back);
                y = y1;
            }
            // stones in the earth
            for (int s = 0; s < 40; s++)
            {
                float sx = x0 + (x1 - x0) * Noise.Hash01(s, (int)x0), sy = Bottom + 0.4f + (-Bottom - 1) * Noise.Hash01(s + 40, (int)x0);
                float r = 0.15f + 0.25f * Noise.Hash01(s + 80, 3);
                e.Box(new(sx - r, sy - r * 0.6f, -0.04f), new(sx + r, sy + r * 0.6f, 0.2f), H("#8a8178"), KitShape.Skip.Back);
            }
        }
        Cut(GridX0, -PlotGap);
        Cut(PlotW + PlotGap, xMax);
        return (grass, e.Mesh("Earth sides"));
    }

    // ---------------------------------------------------------------- street

    private static (Mesh road, Mesh lines, Mesh pavement, Mesh posts, Mesh glass, Mesh trees, List<Vector3> lanterns) StreetMeshes()
    {
        float x0 = GridX0, x1 = GridX0 + (GridW - 1) * GridStep;
        var road = new KitShape(turned: false).Box(new(x0, -0.2f, Kerb), new(x1, 0.03f, RoadZ1), H("#5d5a5e"), KitShape.Skip.Left | KitShape.Skip.Right).Mesh("Road");
        var paint = H("#f3eee0");
        var lines = new KitShape(turned: false);
        for (float x = x0 + 1; x < x1 - 3; x += 4)
            lines.Box(new(x, 0.03f, (Kerb + RoadZ1) / 2 - 0.08f), new(x + 2, 0.045f, (Kerb + RoadZ1) / 2 + 0.08f), paint, KitShape.Skip.Bottom);
        // a crossing near the garden gate
        for (int i = 0; i < 7; i++)
            lines.Box(new(-9.5f + i * 0.7f, 0.03f, Kerb + 0.4f), new(-9.5f + i * 0.7f + 0.4f, 0.045f, RoadZ1 - 0.4f), paint, KitShape.Skip.Bottom);
        var pave = new KitShape(turned: false);
        var slab = H("#d8d0c2"); var slab2 = H("#cbc2b2"); var kerb = H("#a9a196");
        for (float x = x0; x < x1 - 0.01f; x += 2)
        {
            var c = ((int)MathF.Floor(x / 2) & 1) == 0 ? slab : slab2;
            pave.Box(new(x, -0.1f, Kerb - 2.2f), new(x + 2, 0.14f, Kerb - 0.2f), c, KitShape.Skip.Left | KitShape.Skip.Right);
            pave.Box(new(x, -0.1f, RoadZ1 + 0.2f), new(x + 2, 0.14f, RoadZ1 + 2.2f), c, KitShape.Skip.Left | KitShape.Skip.Right);
        }
        pave.Box(new(x0, -0.1f, Kerb - 0.2f), new(x1, 0.16f, Kerb + 0.02f), kerb, KitShape.Skip.Left | KitShape.Skip.Right);
        pave.Box(new(x0, -0.1f, RoadZ1 - 0.02f), new(x1, 0.16f, RoadZ1 + 0.2f), kerb, KitShape.Skip.Left | KitShape.Skip.Right);
        var posts = new KitShape(turned: false);
        var glass = new KitShape(turned: false);
        var trees = new KitShape(turned: false);
        var lanterns = new List<Vector3>();
        var iron = H("#2f4a3f");
        foreach (float x in new[] { -50f, -36f, -22f, -8.5f, 74f, 88f, 102f, 116f })
        {
            float z = Kerb - 0.55f;
            // a lamp post is a pixel or two across from the house camera: six sides do
            posts.Post(new(x, 0.14f, z), 0.12f, 0.3f, iron, 6);
            posts.Post(new(x, 0.44f, z), 0.06f, 3.0f, iron, 6);
            posts.Box(new(x - 0.16f, 3.4f, z - 0.16f), new(x + 0.16f, 3.46f, z + 0.16f), iron);
            posts.Box(new(x - 0.22f, 3.92f, z - 0.22f), new(x + 0.22f, 3.98f, z + 0.22f), iron);
            posts.Post(new(x, 3.98f, z), 0.1f, 0.12f, iron, 6);
            glass.Box(new(x - 0.14f, 3.46f, z - 0.14f), new(x + 0.14f, 3.92f, z + 0.14f), ColorF.White);
            lanterns.Add(new Vector3(x, 3.69f, z));
        }
        // round trees along the far pavement
        foreach (float x in new[] { -44f, -28f, -14f, 6f, 22f, 40f, 58f, 80f, 96f, 110f })
        {
            float z = RoadZ1 + 1.2f;
            trees.Post(new(x, 0.14f, z), 0.14f, 1.8f, H("#7a5233"), 8);
            // the street is seen only from beyond the house: its crowns take the coarser balls
            trees.Ball(new(x, 2.5f, z), 1.25f, H("#5f9e4e"), distant: true);
            trees.Ball(new(x - 0.6f, 2.1f, z + 0.2f), 0.8f, H("#6caf57"), distant: true);
            trees.Ball(new(x + 0.55f, 2.2f, z - 0.2f), 0.85f, H("#549146"), distant: true);
        }
        return (road, lines.Mesh("Road lines"), pave.Mesh("Pavement"), posts.Mesh("Lantern posts"), glass.Mesh("Lantern glass"), trees.Mesh("Trees"), lanterns);
    }

    // ---------------------------------------------------------------- garden

    private static (Mesh garden, Mesh fence, Mesh gate, Mesh mailbox, Mesh board, Mesh notes, Mesh gateGlass, Vector3 gateLight) GardenMeshes()
    {
        var g = new KitShape(turned: false);
        // stepping stones from the lobby door to the gate and on to the pavement
        var stone = H("#cfc6b6");
        void Stones(Vector2 a, Vector2 b, float gap)
        {
            float len = Vector2.Distance(a, b);
            for (float t = 0; t <= len; t += gap)
            {
                var p = Vector2.Lerp(a, b, len > 0 ? t / len : 0);
                float s = 0.26f + 0.06f * Noise.Hash01((int)(p.X * 10), (int)(p.Y * 10));
                g.Box(new(p.X - s, 0.0f, p.Y - s * 0.8f), new(p.X + s, 0.05f, p.Y + s * 0.8f), stone, KitShape.Skip.Bottom);
            }
        }
        Stones(new(-0.9f, 3f), new(-4.6f, 2.9f), 0.75f);
        Stones(new(-5.2f, 4.2f), new(-5.2f, 7.2f), 0.75f);
        Stones(new(-5.2f, 8.8f), new(-5.2f, 11.0f), 0.75f);
        // hedges and flower beds
        var hedge = H("#4f8f45"); var hedge2 = H("#5d9e4f");
        for (float x = -13.6f; x < -7.6f; x += 0.9f)
            g.Ball(new(x, 0.45f, 8.6f), 0.6f, ((int)(x * 3) & 1) == 0 ? hedge : hedge2, distant: true);
        for (float z = 1.0f; z < 7.6f; z += 0.9f)
            g.Ball(new(-13.8f, 0.45f, z), 0.6f, ((int)(z * 3) & 1) == 0 ? hedge : hedge2, distant: true);
        ColorF[] petals = [H("#ff7aa2"), H("#ffd45e"), H("#ff9a5a"), H("#c69cff"), H("#ffffff")];
        g.Box(new(-4.2f, 0.0f, 4.6f), new(-0.6f, 0.12f, 5.8f), H("#7a5a3f"), KitShape.Skip.Bottom);
        for (int i = 0; i < 14; i++)
        {
            float x = -4.0f + i * 0.25f, z = 4.9f + 0.5f * Noise.Hash01(i, 7);
            g.Ball(new(x, 0.25f, z), 0.16f, H("#4f9a45"), distant: true);
            g.Ball(new(x + 0.04f, 0.38f, z - 0.05f), 0.09f, petals[i % petals.Length], distant: true);
        }
        // a little tree and a bench in the garden
        g.Post(new(-10.5f, 0, 4.5f), 0.13f, 1.6f, H("#7a5233"), 8);
        g.Ball(new(-10.5f, 2.3f, 4.5f), 1.1f, H("#6caf57"));
        g.Ball(new(-11.1f, 2.0f, 4.2f), 0.7f, H("#5f9e4e"));
        g.Ball(new(-9.9f, 1.9f, 4.8f), 0.75f, H("#77b95f"));
        for (int i = 0; i < 3; i++) g.Ball(new(-9.6f + i * 0.35f, 2.6f - i * 0.2f, 3.6f), 0.09f, H("#e84a3f"));
        var wood = H("#b07a4f");
        g.Box(new(-12.6f, 0.42f, 2.0f), new(-10.8f, 0.48f, 2.45f), wood);
        g.Box(new(-12.6f, 0.48f, 2.4f), new(-10.8f, 0.9f, 2.46f), wood);
        foreach (float x in new[] { -12.45f, -10.95f }) g.Box(new(x - 0.05f, 0, 2.05f), new(x + 0.05f, 0.42f, 2.4f), H("#5d4030"));

        // white picket fence along the garden's back, with posts by the gate
        var f = new KitShape(turned: false);
        var white = H("#f7f2e8"); var shadow = H("#e2dacb");
        void Pickets(float xa, float xb)
        {
            // the pickets' backs face the street behind, where no camera goes; their caps sit on them
            for (float x = xa; x < xb - 0.05f; x += 0.22f)
            {
                f.Box(new(x, 0, GateZ - 0.03f), new(x + 0.12f, 0.95f, GateZ + 0.03f), white, KitShape.Skip.Back | KitShape.Skip.Bottom);
                f.Box(new(x + 0.02f, 0.95f, GateZ - 0.025f), new(x + 0.1f, 1.02f, GateZ + 0.025f), white, KitShape.Skip.Back | KitShape.Skip.Bottom);
            }
            f.Box(new(xa, 0.25f, GateZ + 0.03f), new(xb, 0.33f, GateZ + 0.07f), shadow);
            f.Box(new(xa, 0.7f, GateZ + 0.03f), new(xb, 0.78f, GateZ + 0.07f), shadow);
        }
        Pickets(-14.2f, GateX - 0.12f);
        Pickets(GateX + 2.12f, -0.3f);
        foreach (float x in new[] { GateX - 0.12f, GateX + 2.12f })
        {
            f.Box(new(x - 0.1f, 0, GateZ - 0.1f), new(x + 0.1f, 1.3f, GateZ + 0.1f), white);
            f.Box(new(x - 0.13f, 1.3f, GateZ - 0.13f), new(x + 0.13f, 1.36f, GateZ + 0.13f), shadow);
            f.Ball(new(x, 1.44f, GateZ), 0.09f, white);
        }
        // a lamp on the right gate post
        float lx = GateX + 2.12f;
        f.Post(new(lx, 1.36f, GateZ), 0.03f, 0.5f, H("#2f4a3f"), 6);
        f.Box(new(lx - 0.12f, 2.06f, GateZ - 0.12f), new(lx + 0.12f, 2.1f, GateZ + 0.12f), H("#2f4a3f"));
        var gateGlass = new KitShape(turned: false).Box(new(lx - 0.09f, 1.86f, GateZ - 0.09f), new(lx + 0.09f, 2.06f, GateZ + 0.09f), ColorF.White).Mesh("Gate lamp glass");

        // the gate leaf, hung on its left post, reaching 2 to the right
        var gl = new KitShape(turned: false);
        for (int i = 0; i < 8; i++)
        {
            float x = 0.06f + i * 0.245f, top = 1.0f + 0.18f * MathF.Sin((i + 0.5f) / 8 * MathF.PI);
            gl.Box(new(x, 0.06f, -0.03f), new(x + 0.13f, top, 0.03f), white);
        }
        gl.Box(new(0.02f, 0.25f, -0.065f), new(1.98f, 0.33f, -0.03f), shadow);
        gl.Box(new(0.02f, 0.75f, -0.065f), new(1.98f, 0.83f, -0.03f), shadow);
        gl.Tilted(new(1.0f, 0.54f, -0.05f), new(2.0f, 0.07f, 0.03f), KitBook.Roll(14), shadow);
        gl.Box(new(1.82f, 0.52f, -0.1f), new(1.9f, 0.6f, -0.065f), H("#3a3a3a"));

        // the mailbox on its post, red with a little flag
        var mbx = new KitShape(turned: false);
        mbx.Box(new(-0.05f, 0, -0.05f), new(0.05f, 1.0f, 0.05f), H("#6b4a34"));
        mbx.Box(new(-0.2f, 1.0f, -0.3f), new(0.2f, 1.26f, 0.3f), H("#d8483c"));
        mbx.Arc(new(0, 1.26f, 0), 0, 0.2f, 0, MathF.PI, -0.3f, 0.3f, H("#d8483c"), 10);
        mbx.Box(new(-0.12f, 1.1f, -0.305f), new(0.12f, 1.36f, -0.3f), H("#b73a30"));
        mbx.Box(new(0.2f, 1.2f, 0.0f), new(0.23f, 1.56f, 0.04f), H("#3a3a3a"));
        mbx.Box(new(0.2f, 1.44f, 0.04f), new(0.23f, 1.56f, 0.22f), H("#ffd45e"));

        // the order board: two legs, a little roof and a cork face turned to the front
        var bd = new KitShape(turned: false);
        var post = H("#7a5233"); var cork = H("#c99a62"); var roof = H("#b0503a");
        bd.Box(new(-0.78f, 0, -0.06f), new(-0.66f, 1.9f, 0.06f), post);
        bd.Box(new(0.66f, 0, -0.06f), new(0.78f, 1.9f, 0.06f), post);
        bd.Box(new(-0.7f, 0.62f, -0.05f), new(0.7f, 1.72f, 0.05f), H("#8a5a3a"));
        bd.Box(new(-0.62f, 0.7f, -0.07f), new(0.62f, 1.64f, -0.05f), cork, KitShape.Skip.Back);
        bd.Tilted(new(0, 1.98f, -0.12f), new(1.8f, 0.05f, 0.42f), KitBook.Pitch(-18), roof);
        bd.Tilted(new(0, 1.98f, 0.12f), new(1.8f, 0.05f, 0.42f), KitBook.Pitch(18), roof);
        bd.Box(new(-0.1f, 1.72f, -0.075f), new(0.1f, 1.9f, -0.05f), H("#f7f2e8"), KitShape.Skip.Back);
        var notes = new KitShape(turned: false);
        ColorF[] paper = [H("#fffaf0"), H("#fff3b8"), H("#ffe1ea"), H("#e3f4ff"), H("#fffaf0"), H("#eafbe1")];
        for (int i = 0; i < 6; i++)
        {
            float x = -0.42f + (i % 3) * 0.42f, y = 1.38f - (i / 3) * 0.42f;
            float tilt = (Noise.Hash01(i, 2) - 0.5f) * 14;
            notes.Tilted(new(x, y, -0.078f), new(0.28f, 0.32f, 0.004f), KitBook.Roll(tilt), paper[i]);
            notes.Ball(new(x, y + 0.13f, -0.085f), 0.018f, H("#d8483c"));
            for (int l = 0; l < 3; l++)
                notes.Tilted(new(x, y + 0.06f - l * 0.06f, -0.0815f), new(0.18f, 0.012f, 0.002f), KitBook.Roll(tilt), H("#8a8a9a"));
        }
        return (g.Mesh("Garden"), f.Mesh("Fence"), gl.Mesh("Gate"), mbx.Mesh("Mailbox"), bd.Mesh("Order board"), notes.Mesh("Board notes"),
            gateGlass, new Vector3(lx, 1.96f, GateZ));
    }

    // ---------------------------------------------------------------- far houses

    private static readonly ColorF FrameWhite = Palette.Hex("#f7f1e6");

    // the two rows of houses behind the street: where they stand, how deep and tall, their seed
    private static readonly (float z0, float depth, float minH, float maxH, int seed, bool dark)[] FarRows =
        [(24f, 6f, 4.5f, 8.5f, 3, false), (36f, 7f, 7f, 13f, 9, true)];

    /// <summary>The houses of one row from left to right: their left edge, width and number.</summary>
    private static IEnumerable<(float x, float w, int i)> RowHouses(int seed)
    {
        float x = GridX0 + 2;
        int i = 0;
        while (x < GridX0 + (GridW - 1) * GridStep - 8)
        {
            float w = 5 + 4 * Noise.Hash01(i, seed);
            yield return (x, w, i);
            x += w + 1.2f + 2.5f * Noise.Hash01(i + 20, seed);
            i++;
        }
    }

    /// <summary>True when a ground cell lies wholly under one of the far houses (whose walls reach below it).</summary>
    private static bool UnderFarHouse(float x0, float z0, float x1, float z1)
    {
        foreach (var r in FarRows)
        {
            if (z0 < r.z0 || z1 > r.z0 + r.depth) continue;
            foreach (var (x, w, _) in RowHouses(r.seed))
                if (x0 >= x && x1 <= x + w) return true;
        }
        return false;
    }

    private static (Mesh near, Mesh near2, Mesh back, Mesh roofs, Mesh windows) FarMeshes()
    {
        var near = new KitShape(turned: false); var near2 = new KitShape(turned: false); var back = new KitShape(turned: false);
        var roofs = new KitShape(turned: false); var windows = new KitShape(turned: false);
        ColorF[] walls = [H("#f4e1c8"), H("#e9c9b4"), H("#f2d7a6"), H("#d9e2d0"), H("#f0cfc6"), H("#e6dccd")];
        ColorF[] roofCols = [H("#b45b3f"), H("#9e4f3c"), H("#7c5a72"), H("#c06a4a"), H("#6f6a86")];
        void Row(float z0, float depth, float minH, float maxH, int seed, bool dark)
        {
            foreach (var (x, w, i) in RowHouses(seed))
            {
                float h = minH + (maxH - minH) * Noise.Hash01(i + 50, seed);
                float gy = Height(x + w / 2, z0 + depth / 2) - 0.3f;
                var target = dark ? back : ((i & 1) == 0 ? near : near2);
                var wall = dark ? ColorF.Lerp(walls[i % walls.Length], H("#c8c4d8"), 0.3f) : walls[(i * 5 + seed) % walls.Length];
                target.Box(new(x, gy, z0), new(x + w, gy + h, z0 + depth), wall, KitShape.Skip.Bottom | KitShape.Skip.Back);
                // a gabled or flat roof
                var rc = roofCols[(i + seed) % roofCols.Length];
                if (Noise.Hash01(i + 90, seed) > 0.35f)
                {
                    // a gable: two smooth slopes over the eaves, the gable end in the wall's colour with a round attic window
                    float rise = 1.2f + 1.2f * Noise.Hash01(i + 7, seed);
                    float y0 = gy + h, zf = z0 - 0.3f, zb = z0 + depth, mid = x + w / 2;
                    var ridgeF = new Vector3(mid, y0 + rise, zf); var ridgeB = new Vector3(mid, y0 + rise, zb);
                    var slopeL = Vector3.Normalize(new Vector3(-rise, w / 2 + 0.3f, 0));
                    var slopeR = Vector3.Normalize(new Vector3(rise, w / 2 + 0.3f, 0));
                    roofs.Face(new(x - 0.3f, y0 - 0.12f, zf), ridgeF, ridgeB, new(x - 0.3f, y0 - 0.12f, zb), slopeL, rc);
                    roofs.Face(new(x + w + 0.3f, y0 - 0.12f, zf), ridgeF, ridgeB, new(x + w + 0.3f, y0 - 0.12f, zb), slopeR, rc);
                    // the eaves' edge, a shade darker, so the slope reads against the sky
                    roofs.Face(new(x - 0.3f, y0 - 0.12f, zf), ridgeF, ridgeF + new Vector3(0, -0.14f, 0), new(x - 0.3f, y0 - 0.26f, zf), -Vector3.UnitZ, Palette.TowardWhite(rc, -0.3f));
                    roofs.Face(new(x + w + 0.3f, y0 - 0.12f, zf), ridgeF, ridgeF + new Vector3(0, -0.14f, 0), new(x + w + 0.3f, y0 - 0.26f, zf), -Vector3.UnitZ, Palette.TowardWhite(rc, -0.3f));
                    target.Face(new(x, y0, z0), new(mid, y0 + rise - 0.02f, z0), new(x + w, y0, z0), new(x + w, y0, z0), -Vector3.UnitZ, wall);
                    if (rise > 1.5f) windows.Disc(new(mid, y0 + rise * 0.42f, z0 - 0.02f), 0.28f, ColorF.White, 10);
                    if (Noise.Hash01(i + 33, seed) > 0.5f)
                        roofs.Box(new(x + w * 0.7f, gy + h + rise * 0.3f, z0 + 0.6f), new(x + w * 0.7f + 0.6f, gy + h + rise + 0.6f, z0 + 1.2f), H("#8a5a4a"), KitShape.Skip.Back);
                }
                else
                    roofs.Box(new(x - 0.1f, gy + h, z0 - 0.1f), new(x + w + 0.1f, gy + h + 0.3f, z0 + depth), rc, KitShape.Skip.Back);
                // windows on the front, most of them lit
                int cols = Math.Max(1, (int)((w - 1) / 1.4f)), rows = Math.Max(1, (int)((h - 1.2f) / 2.2f));
                for (int r = 0; r < rows; r++)
                    for (int c = 0; c < cols; c++)
                    {
                        if (Noise.Hash01(c + i * 11, r + seed * 7) < 0.22f) continue;
                        float wx = x + (w - cols * 1.4f) / 2 + c * 1.4f + 0.35f, wy = gy + 1.0f + r * 2.2f;
                        // no window over the front door
                        if (!dark && r == 0 && wx < x + w / 2 + 0.45f && wx + 0.7f > x + w / 2 - 0.45f) continue;
                        // the pane in a painted frame with a cross of glazing bars and a sill under it
                        windows.Panel(new(wx + 0.35f, wy + 0.5f, z0 - 0.06f), 0.7f, 1.0f, ColorF.White);
                        // the frame's and the sill's ends are under a pixel across from the house camera
                        const KitShape.Skip ends = KitShape.Skip.Back | KitShape.Skip.Bottom | KitShape.Skip.Left | KitShape.Skip.Right;
                        target.Box(new(wx - 0.1f, wy - 0.08f, z0 - 0.04f), new(wx + 0.8f, wy + 1.1f, z0), FrameWhite, ends | KitShape.Skip.Top);
                        target.Panel(new(wx + 0.35f, wy + 0.5f, z0 - 0.075f), 0.06f, 1.0f, FrameWhite);
                        target.Panel(new(wx + 0.35f, wy + 0.62f, z0 - 0.076f), 0.7f, 0.06f, FrameWhite);
                        target.Box(new(wx - 0.16f, wy - 0.16f, z0 - 0.16f), new(wx + 0.86f, wy - 0.06f, z0), FrameWhite, ends);
                    }
                if (!dark)
                    target.Box(new(x + w / 2 - 0.45f, gy, z0 - 0.06f), new(x + w / 2 + 0.45f, gy + 2.0f, z0 + 0.02f), H("#8a5a3a"), KitShape.Skip.Back);
            }
        }
        foreach (var r in FarRows) Row(r.z0, r.depth, r.minH, r.maxH, r.seed, r.dark);
        return (near.Mesh("Houses near"), near2.Mesh("Houses near 2"), back.Mesh("Houses far"), roofs.Mesh("Roofs"), windows.Mesh("Windows"));
    }
}
