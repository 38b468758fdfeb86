/*
 * Builds the work stations: five professions in three tiers, each with its model, clips, lights
 * and desk measures. Build calls one method per profession and tier; that method collects shapes,
 * moving nodes and light points in a Look, writes the clips and passes both to Entry. Entry asks
 * the Look for its template, which fixes the meshes at that moment, so all drawing has to be done
 * before it. Clips, light entries and nodes are tied together by name strings alone. The clips of
 * a profession are the same in every tier, so they also pose nodes that a lower tier has not got.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The station library built in code: for each profession three looks that grow richer with the tier. A desk
/// with a monitor ("Screen", "Light_Screen") and a cookie printer; a builder's bench with a vice; a stove with a
/// pot ("Light_Burner"); a recycler ("Light_Status"); a map table with a globe. Clips are named
/// "{profession}_{state}" (Idle, Work, and the one-shots PotOn, Spark, PrintCookie); they move the parts and the
/// x scale of the "Light_" nodes, which the house view reads as the light's brightness.
/// </summary>
internal static class StationPieces
{
    private static ColorF H(string hex) => Palette.Hex(hex);
    private static ColorF Tw(ColorF c, float k) => Palette.TowardWhite(c, k);
    /// <summary>
    /// These three take degrees and serve the poses. The tilted shapes below pass radians to
    /// CreateFromAxisAngle instead, where 0.5 is about 29 degrees, so the numbers cannot be moved
    /// from one to the other.
    /// </summary>
    private static Quaternion TurnY(float deg) => FurniturePieces.Turn(Vector3.UnitY, deg);
    private static Quaternion TurnX(float deg) => FurniturePieces.Turn(Vector3.UnitX, deg);
    private static Quaternion TurnZ(float deg) => FurniturePieces.Turn(Vector3.UnitZ, deg);

    /// <summary>Scale of a light node that is off, and of a part that is put away (it then costs no draw).</summary>
    public const float Off = 0.02f, Away = 0.001f;

    // One look: still meshes per material, moving parts (a node path, a pivot, meshes), light nodes.
    private sealed class Look(string name)
    {
        public readonly string Name = name;
        /// <summary>
        /// Keyed by the material object itself, not by its contents: two materials with equal
        /// settings would still give two meshes, and one object used under several local names
        /// gives one.
        /// </summary>
        public readonly Dictionary<Material, KitShape> still = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// The order counts: Template creates the nodes from first to last, and a child finds its
        /// parent only if the parent was entered earlier. The flag "still" marks nodes that have a
        /// name but do not move.
        /// </summary>
        public readonly List<(string node, string? parent, Vector3 at, Vector3 scale, bool still, List<(string part, KitShape shape, Material mat)> parts)> moving = [];
        public readonly List<(string node, Vector3 at)> lights = [];

        /// <summary>
        /// Gets the shape for a material, or makes and stores it on first use. Asking twice gives
        /// the same shape, so locals such as "s" and "metal" in Cook both draw into one mesh.
        /// </summary>
        public KitShape S(Material m) => still.TryGetValue(m, out var s) ? s : still[m] = new KitShape();

        /// <summary>
        /// Enters a node and returns its list of parts, still empty. It is the same list that the
        /// entry holds, so what the caller adds later belongs to the node, as long as it is added
        /// before Template runs. With no scale given the node starts at full size.
        /// </summary>
        public List<(string part, KitShape shape, Material mat)> Moving(string node, Vector3 at, string? parent = null, Vector3? scale = null, bool still = false)
        {
            var parts = new List<(string, KitShape, Material)>();
            moving.Add((node, parent, at, scale ?? Vector3.One, still, parts));
            return parts;
        }

        /// <summary>A still part under a name of its own (the view looks for it), merged like the rest.</summary>
        public List<(string part, KitShape shape, Material mat)> Named(string node, Vector3 at) => Moving(node, at, still: true);

        /// <summary>
        /// Turns the collected shapes into meshes once, then returns a function that only makes
        /// nodes. Each call of that function gives a new model with nodes of its own over the same
        /// meshes. Shapes added to the look after this point do not reach the model.
        /// </summary>
        public ModelTemplate Template()
        {
            var stills = still.Select((kv, i) => (kv.Key, kv.Value.Mesh(Name + " " + i))).ToArray();
            // the parts of one node that share a material become one mesh: one draw each
            var moves = moving.Select(mv => (mv.node, mv.parent, mv.at, mv.scale,
                parts: mv.parts.GroupBy(pt => pt.mat).Select(g =>
                {
                    var b = new MeshBuilder();
                    // Collects the coarse version beside the full one, part by part, so that the
                    // merged mesh can have a far twin as its parts do.
                    var far = new MeshBuilder();
                    bool coarser = false;
                    foreach (var pt in g)
                    {
                        var full = pt.shape.Mesh(Name + " " + mv.node + " " + pt.part);
                        b.Append(full, Matrix4x4.Identity);
                        // A part without a coarse mesh goes in at full detail. Were it left out,
                        // it would vanish from the far twin as soon as another part of the group
                        // had a coarse mesh.
                        far.Append(full.LowDetail ?? full, Matrix4x4.Identity);
                        coarser |= full.LowDetail is not null;
                    }
                    // The first part lends its name to the merged mesh. The builder's "Jaw" and
                    // "Board" share a material, so they become one mesh named after "Jaw", and no
                    // "Board" node is made.
                    string partName = Name + " " + mv.node + " " + g.First().part;
                    var mesh = b.ToMesh(partName);
                    // the far twin of the whole part, for the room's far skin
                    if (coarser) mesh.LowDetail = far.ToMesh(partName + " lejos");
                    return (part: g.First().part, mesh, mat: g.Key);
                }).ToArray())).ToArray();
            var lightNodes = lights.ToArray();
            string name = Name;
            return parent =>
            {
                var m = parent.CreateChild(name);
                for (int i = 0; i < stills.Length; i++) KitShape.Part(m, "Body " + i, stills[i].Item2, stills[i].Key);
                // Filled anew for each model, so that a child is hung on the parent of its own
                // copy and not on that of an earlier one.
                var made = new Dictionary<string, Node>(StringComparer.Ordinal);
                foreach (var mv in moves)
                {
                    // Looks up the parent among the nodes made so far. A name that is misspelt or
                    // entered too late raises no error: the node then hangs on the model's root,
                    // and its position is read from there.
                    var at = mv.parent is { } pn && made.TryGetValue(pn, out var pnode) ? pnode : m;
                    var n = at.CreateChild(mv.node);
                    n.LocalPosition = KitShape.In(mv.at);
                    // The scale at the start matters for parts put away: the screen's glow, the
                    // steam or the spark are built at Away and stay tiny until a clip scales them
                    // up.
                    n.LocalScale = mv.scale;
                    foreach (var pt in mv.parts) KitShape.Part(n, pt.part, pt.mesh, pt.mat);
                    made[mv.node] = n;
                }
                // A light node holds no mesh, only a place and a brightness kept in its x scale.
                // It starts at Off, so a station is dark before any clip has run.
                foreach (var (ln, at) in lightNodes)
                {
                    var n = m.CreateChild(ln);
                    n.LocalPosition = KitShape.In(at);
                    n.LocalScale = new Vector3(Off, 1, 1);
                }
                return m;
            };
        }

        /// <summary>
        /// Leaves out the nodes made with Named: "Screen" is not listed, "Screen on" is. The light
        /// nodes are not listed either, although the clips scale them; they are kept in a list of
        /// their own.
        /// </summary>
        public string[] MovingNames() => moving.Where(mv => !mv.still).Select(mv => mv.node).ToArray();
    }

    /// <summary>
    /// Uses the caller's paints if there are any, so that the stations can share material objects
    /// with other pieces; with null it makes its own set. The entries come tier by tier, and each
    /// carries its profession and level.
    /// </summary>
    public static StationArt Build(KitPaints? shared)
    {
        var p = shared ?? new KitPaints();
        var art = new StationArt();
        for (int tier = 0; tier < 3; tier++)
        {
            art.stations.Add(Worker(p, tier));
            art.stations.Add(Builder(p, tier));
            art.stations.Add(Cook(p, tier));
            art.stations.Add(Cleaner(p, tier));
            art.stations.Add(Explorer(p, tier));
        }
        return art;
    }

    /// <summary>
    /// Calls Template, which ends the drawing phase of the look. The one-shots are picked by their
    /// Loop flag: for the worker these are "Worker_Spark" and "Worker_PrintCookie". In DeskInfo z
    /// takes the height of the worktop, while in the shapes here y points up. The desk's area is
    /// the same for all stations.
    /// </summary>
    private static StationArt.Entry Entry(Look look, Profession prof, int tier, List<AnimationClip> clips, float deskTop, float height, params StationArt.LightInfo[] lights) => new()
    {
        profession = prof,
        level = tier,
        model = look.Template(),
        controller = clips,
        speed = 1,
        lights = lights,
        desk = new StationArt.DeskInfo { z = deskTop, h = height, x0 = -0.7f, x1 = 0.7f, y0 = -0.45f, y1 = 0.45f },
        moving = look.MovingNames(),
        oneShots = clips.Where(c => !c.Loop).Select(c => c.Name).ToArray(),
    };

    /// <summary>
    /// The body colour of a look, the same across professions so a room's stations read as one look from the
    /// house view: old is a dusty grey, wood a warm red-brown, tech a dark graphite with a cyan strip.
    /// </summary>
    internal static ColorF Tone(int tier) => tier == 2 ? H("#34404c") : tier == 1 ? H("#a84f22") : H("#8c867a");

    /// <summary>The cyan light strip a tech look carries along its front edge.</summary>
    internal static readonly string TechStripColour = "#2fc4e6";

    /// <summary>
    /// Does nothing below tier 2, so callers need no test of their own. Here y is the strip's upper
    /// edge and z its back: the worker's strip runs from 0.64 to 0.72 in height and stands 1.6 cm
    /// out from the desk's front.
    /// </summary>
    private static void TechStrip(KitShape s, int tier, float x0, float x1, float y, float z)
    {
        if (tier == 2) s.Box(new(x0, y - 0.08f, z - 0.016f), new(x1, y, z), H(TechStripColour));
    }

    /// <summary>
    /// The name has to match a node in look.lights, or the entry has no node in the model to take
    /// its brightness from.
    /// </summary>
    private static StationArt.LightInfo Light(string name, string colour, float range) => new() { name = name, color = H(colour), range = range };

    /// <summary>
    /// Four legs at -x and x and at the two depths, which need not be mirrored. r is half a leg's
    /// thickness, and h should be the underside of the top so that the legs end there. They stand
    /// on the floor, so the lower face is skipped.
    /// </summary>
    private static void Legs(KitShape s, float x, float z0, float z1, float h, ColorF c, float r = 0.035f)
    {
        foreach (float sx in new[] { -x, x })
            foreach (float sz in new[] { z0, z1 })
                s.Box(new(sx - r, 0, sz - r), new(sx + r, h, sz + r), c, KitShape.Skip.Bottom);
    }

    // ---------------------------------------------------------------- worker: desk, monitor, cookie printer

    private static StationArt.Entry Worker(KitPaints p, int tier)
    {
        var look = new Look("Worker desk " + tier);
        var wood = Tone(tier);
        // At tier 2 the desk is painted, so "d" and "ink" below are the same shape and the still
        // body is a single mesh. In the lower tiers wood and paint stay apart.
        var woodMat = tier == 2 ? p.Painted : p.Wood;
        float top = 0.72f;
        var d = look.S(woodMat);
        d.Box(new(-0.66f, top - 0.05f, -0.36f), new(0.66f, top, 0.4f), wood);
        TechStrip(d, tier, -0.66f, 0.66f, top, -0.36f);
        Legs(d, 0.6f, -0.3f, 0.34f, top - 0.05f, Tw(wood, -0.25f));
        // a drawer block on the right
        d.Box(new(0.26f, 0.1f, -0.32f), new(0.56f, top - 0.05f, 0.36f), Tw(wood, -0.08f));
        for (int i = 0; i < 3; i++) d.BoxAt(new(0.41f, 0.2f + i * 0.17f, -0.325f), new(0.26f, 0.13f, 0.01f), Tw(wood, 0.1f));
        var ink = look.S(p.Painted);
        // The handles follow the same 0.17 step as the drawer fronts above, and a change to one
        // row needs the other. Their backs, at z -0.334, are just clear of the fronts at -0.33.
        for (int i = 0; i < 3; i++) ink.BoxAt(new(0.41f, 0.2f + i * 0.17f, -0.34f), new(0.07f, 0.02f, 0.012f), H("#e0b45a"));

        var case_ = tier == 0 ? H("#e6dcc6") : H("#3e4a52");
        // Draws the case into the still paint mesh and adds two nodes: the dark glass under the
        // given name and the lit picture under that name with " on". The clips switch the picture
        // by scale alone, and the glass stays. Tier 2 calls it twice, which gives "Screen on" and
        // "Screen 2 on"; both names are written out in the clips.
        void Monitor(float x, float w, float hgt, string screen)
        {
            float y0 = top + 0.04f;
            ink.Box(new(x - 0.07f, top + 0.003f, 0.12f), new(x + 0.07f, top + 0.015f, 0.26f), case_);
            ink.Box(new(x - 0.025f, top + 0.015f, 0.18f), new(x + 0.025f, y0, 0.22f), case_);
            // Only the old desk gets this deep case behind the screen, 20 cm from front to back.
            // It is 4 cm narrower on each side than the front and ends 4 cm lower.
            if (tier == 0) ink.Box(new(x - w / 2 + 0.04f, y0, 0.14f), new(x + w / 2 - 0.04f, y0 + hgt - 0.04f, 0.34f), Tw(case_, -0.08f));
            ink.Box(new(x - w / 2, y0, 0.1f), new(x + w / 2, y0 + hgt, 0.14f), case_);
            var sc = look.S(p.Painted);
            // the dark glass, named so the cookie pile stands in front of it
            look.Named(screen, new Vector3(x, y0 + hgt / 2, 0.095f)).Add(("Screen glass", new KitShape().BoxAt(Vector3.Zero, new(w - 0.05f, hgt - 0.05f, 0.008f), H("#1f2a33")), p.Painted));
            var glow = new KitShape();
            // The picture is built in layers towards the viewer, who is on the side of the smaller
            // z: the lit panel at -0.006, the white lines at -0.008 and the disc at -0.009. The
            // glass ends at -0.004. Equal depths would make the layers flicker.
            glow.Panel(new(0, 0, -0.006f), w - 0.06f, hgt - 0.06f, H("#7fd0ff"));
            for (int i = 0; i < 4; i++) glow.Panel(new(-0.05f + (i % 2) * 0.03f, (hgt - 0.12f) / 2 - i * 0.05f, -0.008f), w * 0.5f - i * 0.03f, 0.015f, H("#ffffff"));
            glow.Disc(new((w - 0.06f) / 2 - 0.06f, -(hgt - 0.06f) / 2 + 0.06f, -0.009f), 0.035f, H("#ffd166"), 12);
            look.Moving(screen + " on", new Vector3(x, y0 + hgt / 2, 0.095f), null, new Vector3(Away)).Add(("Screen light", glow, p.Glow));
            _ = sc;
        }
        // low screens, so the cookie stacks in front of them stay ten high at most
        // wide enough that the stacks in front of them stand clear of each other
        if (tier < 2) Monitor(-0.12f, tier == 0 ? 0.5f : 0.54f, 0.2f, "Screen");
        else { Monitor(-0.33f, 0.4f, 0.2f, "Screen"); Monitor(0.12f, 0.4f, 0.2f, "Screen 2"); }
        // One light serves the desk in every tier, also where two screens stand on it.
        look.lights.Add(("Light_Screen", new Vector3(-0.12f, top + 0.25f, -0.05f)));
        // keyboard and mouse
        ink.Box(new(-0.32f, top + 0.003f, -0.2f), new(0.06f, top + 0.02f, -0.06f), H("#d9dee3"));
        for (int i = 0; i < 3; i++) ink.BoxAt(new(-0.13f, top + 0.022f, -0.18f + i * 0.04f), new(0.34f, 0.006f, 0.025f), H("#9aa3a9"));
        ink.Ball(new(0.16f, top + 0.01f, -0.14f), 0.025f, H("#d9dee3"));
        if (tier >= 1)
        {
            // a lamp, a mug and a plant
            ink.Post(new(0.5f, top + 0.003f, 0.25f), 0.06f, 0.02f, H("#3e4a52"), 10);
            ink.Tilted(new(0.5f, top + 0.16f, 0.22f), new(0.02f, 0.3f, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f), H("#3e4a52"));
            ink.Tilted(new(0.45f, top + 0.3f, 0.15f), new(0.14f, 0.08f, 0.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), H("#f0d070"));
            ink.Post(new(0.35f, top + 0.003f, -0.2f), 0.04f, 0.09f, H("#e25b5b"), 10);
            ink.Post(new(-0.56f, top + 0.003f, 0.25f), 0.06f, 0.1f, H("#c46a43"), 10);
            ink.Ball(new(-0.56f, top + 0.18f, 0.25f), 0.09f, H("#6aab5c"));
        }
        // the cookie printer: a box with a tray that slides out with a fresh cookie
        float px = tier == 2 ? 0.5f : 0.45f;
        // The old desk has no printer, and so no "PrintTray", "PrintedCookie" or "Light_Printer"
        // node. The clips and the light list below name them all the same, so Pose and the reader
        // of the lights have to accept names that the model lacks.
        if (tier >= 1)
        {
            var pc = tier == 2 ? H("#f6a15b") : H("#d9dee3");
            ink.Box(new(px - 0.16f, top + 0.003f, -0.08f), new(px + 0.16f, top + 0.16f, 0.14f), pc);
            ink.BoxAt(new(px, top + 0.12f, -0.085f), new(0.2f, 0.02f, 0.01f), H("#2b2f33"));
            ink.BoxAt(new(px + 0.11f, top + 0.12f, -0.087f), new(0.025f, 0.025f, 0.01f), H("#63d18a"));
            // At rest the tray reaches from z -0.12 to 0.04 and shows 4 cm before the printer's
            // front at -0.08. PrintCookie moves it a further 14 cm out.
            var tray = look.Moving("PrintTray", new Vector3(px, top + 0.03f, -0.02f));
            tray.Add(("Tray", new KitShape().Box(new(-0.12f, -0.01f, -0.1f), new(0.12f, 0.01f, 0.06f), H("#9aa3a9")), p.Painted));
            // A child of the tray, so it rides out with it and its clip only has to scale it. The
            // tray must be entered first. At rest the cookie's centre is at z -0.06 in the desk,
            // and at -0.20 when the tray is out, wholly clear of the box.
            var ck = look.Moving("PrintedCookie", new Vector3(0, 0.02f, -0.04f), "PrintTray", new Vector3(Away));
            ck.Add(("Cookie", new KitShape().Post(Vector3.Zero, 0.045f, 0.02f, ColorF.White, 12), p.JarCookie));
            ck.Add(("Chips", new KitShape().BoxAt(new(0.01f, 0.021f, 0), new(0.012f, 0.004f, 0.01f), ColorF.White).BoxAt(new(-0.015f, 0.021f, 0.01f), new(0.012f, 0.004f, 0.01f), ColorF.White), p.JarChip));
            look.lights.Add(("Light_Printer", new Vector3(px + 0.11f, top + 0.12f, -0.12f)));
        }
        var spark = look.Moving("Spark", new Vector3(-0.12f, top + 0.42f, 0.05f), null, new Vector3(Away));
        var star = new KitShape();
        // Four bars crossed at the middle, each turned 45 degrees from the last, make a star of
        // eight points.
        for (int i = 0; i < 4; i++) star.Tilted(Vector3.Zero, new(0.18f, 0.025f, 0.01f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 4), H("#ffe27a"));
        spark.Add(("Spark star", star, p.Glow));
        if (tier == 2)
        {
            // The same shape as "ink", since both ask for p.Painted, so the chair adds to that
            // mesh and needs no draw of its own.
            var chair = look.S(p.Painted);
            chair.Box(new(-0.3f, 0.42f, -0.62f), new(0.1f, 0.5f, -0.3f), H("#5b8fe2"));
            chair.Box(new(-0.3f, 0.5f, -0.66f), new(0.1f, 0.9f, -0.6f), H("#5b8fe2"));
            ink.Post(new(-0.1f, 0.02f, -0.46f), 0.03f, 0.4f, H("#3e4a52"), 8);
            ink.Post(new(-0.1f, 0, -0.46f), 0.18f, 0.02f, H("#3e4a52"), 10);
        }

        // Brightness of the screen's light, off and on. Spark and Work start from the same wOn, so
        // the light stays close to one level when one follows the other.
        float w0 = Off, wOn = 0.55f;
        var clips = new List<AnimationClip>
        {
            new("Worker_Idle", 2, (t, pose) =>
            {
                // Idle puts back what the other clips change: pictures, lights, tray, cookie and
                // the star's size. A new moving part in one of them needs its rest value here too,
                // or it may stay as it was left.
                pose.Scale("Screen on", new Vector3(Away)); pose.Scale("Screen 2 on", new Vector3(Away));
                pose.Scale("Light_Screen", new Vector3(w0, 1, 1)); pose.Scale("Light_Printer", new Vector3(w0, 1, 1));
                pose.Position("PrintTray", pose.RestPosition("PrintTray"));
                pose.Scale("PrintedCookie", new Vector3(Away)); pose.Scale("Spark", new Vector3(Away));
            }),
            new("Worker_Work", 1.6f, (t, pose) =>
            {
                // A flicker of 3 percent either way round the full brightness, so the light stays
                // between 0.53 and 0.57.
                float flick = 1 + 0.03f * MathF.Sin(t * 23);
                pose.Scale("Screen on", Vector3.One); pose.Scale("Screen 2 on", Vector3.One);
                pose.Scale("Light_Screen", new Vector3(wOn * flick, 1, 1));
                pose.Scale("Light_Printer", new Vector3(0.3f + 0.1f * MathF.Sin(t * 4), 1, 1));
                pose.Position("PrintTray", pose.RestPosition("PrintTray"));
                pose.Scale("PrintedCookie", new Vector3(Away)); pose.Scale("Spark", new Vector3(Away));
            }),
            new("Worker_Spark", SparkSeconds, (t, pose) =>
            {
                // f rises from 0 to 1 at the middle and falls back to 0, so the star starts and
                // ends put away. At 0.45 s the light stands at 0.55 + 0.9 = 1.45 and the star at
                // about 1.3 times its size.
                float u = t / SparkSeconds, f = MathF.Sin(u * MathF.PI);
                pose.Scale("Screen on", Vector3.One); pose.Scale("Screen 2 on", Vector3.One);
                pose.Scale("Light_Screen", new Vector3(wOn + 0.9f * f, 1, 1));
                pose.Scale("Spark", new Vector3(Away + 1.3f * f));
                pose.Rotation("Spark", TurnZ(u * 120));
            }, loop: false),
            new("Worker_PrintCookie", PrintSeconds, (t, pose) =>
            {
                float u = t / PrintSeconds;
                // The tray eases out in the first 0.3 of the clip, waits until 0.75 and eases in
                // again. Over 1.8 s that is out by 0.54 s, and on its way back from 1.35 s.
                float out_ = u < 0.3f ? KitBook.Ease(u / 0.3f) : u < 0.75f ? 1 : 1 - KitBook.Ease((u - 0.75f) / 0.25f);
                pose.Scale("Screen on", Vector3.One); pose.Scale("Screen 2 on", Vector3.One);
                pose.Scale("Light_Screen", new Vector3(wOn, 1, 1));
                pose.Scale("Light_Printer", new Vector3(0.9f, 1, 1));
                pose.Position("PrintTray", pose.RestPosition("PrintTray") + KitShape.In(new Vector3(0, 0, -0.14f * out_)));
                // The cookie grows from 0.25 to 0.4, while the tray comes to its stop, and shrinks
                // from 0.8 to 0.95 on the way in. After that the formula goes below zero, -0.33 at
                // the end, and Max keeps the scale from turning negative.
                float c = u < 0.25f ? 0 : u < 0.4f ? (u - 0.25f) / 0.15f : u < 0.8f ? 1 : Math.Max(0, 1 - (u - 0.8f) / 0.15f);
                pose.Scale("PrintedCookie", new Vector3(Away + c));
            }, loop: false),
        };
        return Entry(look, Profession.Worker, tier, clips, top, tier == 2 ? 1.1f : 1.12f,
            Light("Light_Screen", "#8fd8ff", 2.2f), Light("Light_Printer", "#7dff9e", 1f));
    }

    /// <summary>
    /// Each is used both as the clip's length and to turn its time into 0 to 1, so a change here
    /// keeps the movement whole. Elsewhere the public values can time what goes with a clip.
    /// </summary>
    public const float SparkSeconds = 0.9f, PrintSeconds = 1.8f, PotOnSeconds = 1.1f;

    // ---------------------------------------------------------------- builder: bench and vice

    private static StationArt.Entry Builder(KitPaints p, int tier)
    {
        var look = new Look("Builder bench " + tier);
        var wood = Tone(tier);
        float top = 0.8f;
        var b = look.S(p.Wood);
        b.Box(new(-0.68f, top - 0.08f, -0.38f), new(0.68f, top, 0.36f), wood);
        TechStrip(b, tier, -0.68f, 0.68f, top - 0.015f, -0.38f);
        Legs(b, 0.6f, -0.3f, 0.3f, top - 0.08f, Tw(wood, -0.25f), 0.05f);
        b.Box(new(-0.6f, 0.19f, -0.3f), new(0.6f, 0.23f, 0.3f), Tw(wood, -0.12f));
        // planks on the low shelf
        for (int i = 0; i < 3; i++) b.Box(new(-0.5f, 0.233f + i * 0.05f, -0.2f + i * 0.03f), new(0.3f - i * 0.1f, 0.273f + i * 0.05f, -0.02f + i * 0.03f), Tw(H("#d9b98a"), i * 0.05f));
        var m = look.S(p.Painted);
        // the vice at the front right: a fixed jaw on the bench and a sliding one on its screw
        m.Box(new(0.34f, top + 0.003f, -0.42f), new(0.5f, top + 0.12f, -0.3f), H("#5b8fe2"));
        m.Box(new(0.35f, top - 0.15f, -0.41f), new(0.49f, top - 0.06f, -0.31f), H("#4a535b"));
        // The node sits on the jaw's clamping face, at x 0.29. The fixed jaw begins at 0.34, so
        // the gap between them is 5 cm.
        var jaw = look.Moving("Vice jaw", new Vector3(0.29f, top + 0.06f, -0.36f));
        jaw.Add(("Jaw", new KitShape().Box(new(-0.08f, -0.06f, -0.06f), new(0, 0.06f, 0.06f), H("#5b8fe2"))
            .BarX(new(-0.14f, -0.02f, 0), 0.012f, 0.14f, H("#c9d0d6")).BarZ(new(-0.21f, -0.02f, 0), 0.01f, 0.14f, H("#c9d0d6")), p.Painted));
        // the piece in the vice
        jaw.Add(("Board", new KitShape().Box(new(0.005f, 0.06f, -0.04f), new(0.045f, 0.16f, 0.04f), H("#e2c79a")), p.Painted));
        // a saw that works across the bench
        var saw = look.Moving("Saw", new Vector3(-0.25f, top + 0.03f, -0.12f));
        // The saw's node lies at the height of the upper face of the board drawn next, 3 cm above
        // the bench, so the blade cuts into that board as it moves.
        saw.Add(("Blade", new KitShape().Tilted(Vector3.Zero, new(0.34f, 0.07f, 0.006f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.12f), H("#c9d0d6"))
            .BoxAt(new(0.2f, 0.03f, 0), new(0.08f, 0.08f, 0.025f), H("#e25b5b")), p.Painted));
        b.Box(new(-0.45f, top, -0.2f), new(0.05f, top + 0.03f, -0.04f), H("#e2c79a"));
        // The same shape as "m": both names draw into one painted mesh, whichever is used.
        var ink = look.S(p.Painted);
        // an apron under the top's front edge, so the top reads as a thick bench and not a table
        b.Box(new(-0.68f, top - 0.16f, -0.4f), new(0.68f, top - 0.08f, -0.37f), Tw(wood, -0.3f));
        // nails by the saw, and a red toolbox at the back
        for (int i = 0; i < 4; i++) ink.BoxAt(new(-0.1f + i * 0.03f, top + 0.013f, 0.2f), new(0.008f, 0.02f, 0.008f), H("#9aa3a9"));
        ink.Box(new(0.06f, top + 0.003f, 0.14f), new(0.32f, top + 0.12f, 0.32f), H("#e0483c"));
        ink.Box(new(0.05f, top + 0.12f, 0.13f), new(0.33f, top + 0.15f, 0.33f), H("#f06a5c"));
        ink.BarX(new(0.19f, top + 0.18f, 0.23f), 0.012f, 0.12f, H("#4a535b"));
        // a painted tool board behind the top, clear of it: large tools that still read as a workshop from across the house
        float boardTop = tier == 0 ? 1.32f : 1.5f;
        // the board is the bench's largest face from the front: a light shade of the look's tone
        ink.Box(new(-0.68f, 0.45f, 0.37f), new(0.68f, boardTop - 0.04f, 0.41f), tier == 2 ? H("#56687a") : tier == 1 ? H("#d49a66") : H("#aaa597"));
        // The cap closes the board from the top and goes into the wood mesh. The board itself ends
        // 4 cm lower, just where the cap begins.
        b.Box(new(-0.68f, boardTop - 0.04f, 0.36f), new(0.68f, boardTop, 0.41f), Tw(wood, -0.1f));
        // a hand saw: steel blade, red grip
        ink.Tilted(new(-0.42f, 1.1f, 0.355f), new(0.38f, 0.14f, 0.008f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.08f), H("#8f9aa3"));
        // The tools hang in front of the board's face at z 0.37, all with their backs at 0.365 or
        // nearer to the viewer. Anything added here has to keep that distance from the board.
        ink.BoxAt(new(-0.2f, 1.11f, 0.35f), new(0.1f, 0.12f, 0.03f), H("#e25b5b"));
        // a hammer hung head up
        ink.BoxAt(new(-0.02f, 1.04f, 0.35f), new(0.04f, 0.3f, 0.03f), H("#8a5a3a"));
        ink.BoxAt(new(-0.02f, 1.21f, 0.348f), new(0.2f, 0.08f, 0.045f), H("#3a4148"));
        // a spanner
        ink.Tilted(new(0.16f, 1.06f, 0.355f), new(0.045f, 0.28f, 0.012f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.15f), H("#c9d0d6"));
        ink.Tilted(new(0.14f, 1.2f, 0.355f), new(0.1f, 0.06f, 0.012f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.15f), H("#c9d0d6"));
        // a yellow square
        ink.BoxAt(new(0.32f, 1.06f, 0.355f), new(0.035f, 0.3f, 0.01f), H("#f0c040"));
        ink.BoxAt(new(0.39f, 0.925f, 0.355f), new(0.16f, 0.035f, 0.01f), H("#f0c040"));
        if (tier >= 1)
        {
            // pegboard holes, a level, and a work lamp
            for (int r = 0; r < 5; r++)
                for (int c = 0; c < 10; c++) ink.BoxAt(new(-0.6f + c * 0.13f, top + 0.1f + r * 0.13f, 0.366f), new(0.015f, 0.015f, 0.004f), H("#8a6a4a"));
            // This level sits at 1.38, which only the taller board of tiers 1 and 2 reaches; the
            // old bench's board ends at 1.32.
            ink.BoxAt(new(-0.2f, 1.38f, 0.35f), new(0.4f, 0.06f, 0.03f), H("#5b8fe2"));
            m.Post(new(0.55f, 1.3f, 0.3f), 0.02f, 0.18f, H("#4a535b"), 8);
            m.Tilted(new(0.5f, 1.46f, 0.2f), new(0.16f, 0.1f, 0.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f), H("#f0a35a"));
            // Tiers 1 and 2 alone have this light, and tier 2 alone the status light, though Entry
            // is given both for each tier.
            look.lights.Add(("Light_Lamp", new Vector3(0.5f, 1.38f, 0.12f)));
        }
        if (tier == 2)
        {
            // a drill press with a status lamp
            m.Box(new(-0.66f, top + 0.003f, 0.0f), new(-0.46f, top + 0.04f, 0.3f), H("#4a535b"));
            m.Post(new(-0.56f, top + 0.04f, 0.22f), 0.03f, 0.56f, H("#8e9aa3"), 10);
            m.Box(new(-0.64f, top + 0.48f, 0.02f), new(-0.48f, top + 0.62f, 0.26f), H("#f09a4a"));
            // The node is the top of the bit, which hangs 16 cm down to 1.10. Work lowers it by at
            // most 8 cm, to 1.02, well above the press's foot at 0.84.
            var drill = look.Moving("Drill", new Vector3(-0.56f, top + 0.46f, 0.08f));
            drill.Add(("Bit", new KitShape().Post(new(0, -0.16f, 0), 0.008f, 0.16f, H("#c9d0d6"), 6).Post(new(0, -0.04f, 0), 0.03f, 0.04f, H("#4a535b"), 10), p.Painted));
            look.lights.Add(("Light_Status", new Vector3(-0.56f, top + 0.66f, 0.02f)));
            ink.Ball(new(-0.56f, top + 0.64f, 0.0f), 0.02f, H("#63d18a"));
        }
        var clips = new List<AnimationClip>
        {
            new("Builder_Idle", 2, (t, pose) =>
            {
                pose.Position("Vice jaw", pose.RestPosition("Vice jaw"));
                pose.Position("Saw", pose.RestPosition("Saw"));
                pose.Position("Drill", pose.RestPosition("Drill"));
                // The status light keeps a faint glow of 0.1 at rest, where the lamp goes down to
                // Off.
                pose.Scale("Light_Lamp", new Vector3(Off, 1, 1)); pose.Scale("Light_Status", new Vector3(0.1f, 1, 1));
            }),
            new("Builder_Work", 1.2f, (t, pose) =>
            {
                // One full turn per loop. The saw takes the doubled angle and so makes two strokes
                // to and fro while jaw and drill make one; all come back to their start at 1.2 s,
                // and the loop has no jump.
                float u = t / 1.2f * MathF.Tau;
                // 0.5 + 0.5 · sin keeps the factor between 0 and 1, so the jaw only ever moves
                // away from the fixed one. At 0.3 s it is fully open by 3 cm, and at 0.9 s closed.
                // The drill uses the same factor for its way down.
                pose.Position("Vice jaw", pose.RestPosition("Vice jaw") + KitShape.In(new Vector3(-0.03f * (0.5f + 0.5f * MathF.Sin(u)), 0, 0)));
                pose.Position("Saw", pose.RestPosition("Saw") + KitShape.In(new Vector3(0.1f * MathF.Sin(u * 2), 0, 0)));
                pose.Position("Drill", pose.RestPosition("Drill") + KitShape.In(new Vector3(0, -0.08f * (0.5f + 0.5f * MathF.Sin(u)), 0)));
                // 900 degrees a second over 1.2 s is 1080 degrees, three whole turns, so the bit
                // ends as it began. A new clip length needs a speed that again gives whole turns.
                pose.Rotation("Drill", TurnY(t * 900));
                pose.Scale("Light_Lamp", new Vector3(0.6f, 1, 1)); pose.Scale("Light_Status", new Vector3(0.5f, 1, 1));
            }),
        };
        return Entry(look, Profession.Builder, tier, clips, top, tier == 0 ? 1.32f : 1.5f,
            Light("Light_Lamp", "#ffd59a", 2.5f), Light("Light_Status", "#7dff9e", 1f));
    }

    // ---------------------------------------------------------------- cook: stove and pot

    private static StationArt.Entry Cook(KitPaints p, int tier)
    {
        var look = new Look("Cook stove " + tier);
        var body = tier == 2 ? Tone(2) : tier == 1 ? H("#b4553a") : H("#b7ae9c");
        float top = 0.82f;
        var s = look.S(p.Painted);
        // The same shape as "s", as both ask for p.Painted; the two names only keep the drawing
        // code readable.
        var metal = look.S(p.Painted);
        // the stove on the left, a counter on the right
        s.Box(new(-0.7f, 0.06f, -0.36f), new(0.02f, top, 0.38f), body);
        TechStrip(s, tier, -0.7f, 0.02f, top - 0.04f, -0.36f);
        metal.Box(new(-0.68f, 0, -0.34f), new(0.0f, 0.06f, 0.36f), H("#4a535b"), KitShape.Skip.Bottom);
        metal.Box(new(-0.72f, top, -0.38f), new(0.04f, top + 0.03f, 0.4f), tier == 2 ? H("#2b2f33") : H("#4a535b"));
        metal.BoxAt(new(-0.34f, 0.42f, -0.365f), new(0.56f, 0.36f, 0.01f), H("#2b2f33"));
        metal.BoxAt(new(-0.34f, 0.42f, -0.372f), new(0.44f, 0.24f, 0.006f), H("#6b4a30"));
        metal.BoxAt(new(-0.34f, 0.63f, -0.38f), new(0.36f, 0.025f, 0.03f), H("#c9d0d6"));
        for (int i = 0; i < 4; i++) s.Ball(new(-0.58f + i * 0.16f, top - 0.06f, -0.37f), 0.025f, H("#2b2f33"));
        // the burners
        foreach (var bx in new[] { -0.52f, -0.16f })
            foreach (var bz in new[] { -0.12f, 0.2f })
                metal.Post(new(bx, top + 0.03f, bz), 0.11f, 0.012f, H("#1f2326"), 16);
        // Stands over the front right burner, the spot where PotCooking puts the pot. Flame, light
        // and pot have to move together if a burner is moved.
        look.lights.Add(("Light_Burner", new Vector3(-0.16f, top + 0.06f, -0.12f)));
        var flame = look.Moving("Flame", new Vector3(-0.16f, top + 0.045f, -0.12f), null, new Vector3(Away));
        var ring = new KitShape();
        for (int i = 0; i < 10; i++)
        {
            // Ten small blocks, 36 degrees apart, on a circle of 0.085. That is inside the pot's
            // radius of 0.1, so the flames stay under its body.
            float a = i * MathF.Tau / 10;
            ring.BoxAt(new(MathF.Cos(a) * 0.085f, 0.01f, MathF.Sin(a) * 0.085f), new(0.03f, 0.02f, 0.03f), i % 2 == 0 ? H("#ff7a3a") : H("#ffc14a"));
        }
        flame.Add(("Flames", ring, p.Glow));
        // the counter with a cutting board
        var wood = look.S(p.Wood);
        wood.Box(new(0.06f, 0.06f, -0.36f), new(0.7f, top, 0.38f), Tone(tier));
        wood.Box(new(0.04f, top, -0.38f), new(0.72f, top + 0.03f, 0.4f), tier == 2 ? H("#e9e2d2") : H("#d9b98a"));
        wood.BoxAt(new(0.38f, 0.42f, -0.365f), new(0.56f, 0.6f, 0.01f), Tw(Tone(tier), 0.12f));
        wood.Box(new(0.2f, top + 0.03f, -0.2f), new(0.5f, top + 0.05f, 0.05f), H("#e2c79a"));
        s.Tilted(new(0.33f, top + 0.073f, -0.08f), new(0.18f, 0.04f, 0.07f), Quaternion.Identity, H("#8fa9b8"));
        s.Tilted(new(0.45f, top + 0.07f, -0.08f), new(0.05f, 0.06f, 0.015f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), H("#8fa9b8"));
        s.Ball(new(0.6f, top + 0.08f, 0.2f), 0.05f, H("#e25b5b"));
        s.Ball(new(0.52f, top + 0.07f, 0.26f), 0.04f, H("#ffd166"));
        if (tier >= 1)
        {
            // a shelf of jars over the counter
            wood.Box(new(0.06f, 1.35f, 0.24f), new(0.7f, 1.39f, 0.4f), H("#9c7445"));
            // The jars take turns in height and colour by odd and even i, 0.12 and 0.16 high, and
            // stand 3 mm over the shelf at 1.39.
            for (int i = 0; i < 4; i++) s.Post(new(0.15f + i * 0.15f, 1.393f, 0.32f), 0.045f, 0.12f + (i % 2) * 0.04f, i % 2 == 0 ? H("#f2b880") : H("#8fd1c8"), 10);
        }
        if (tier == 2)
        {
            // a hood over the stove with its own lamp
            metal.Box(new(-0.66f, 1.42f, 0.0f), new(-0.02f, 1.5f, 0.4f), H("#c9d0d6"));
            // The duct's upper end at 1.9 is the height that Entry is given for tier 2, so the two
            // have to be changed together.
            metal.Box(new(-0.44f, 1.5f, 0.2f), new(-0.24f, 1.9f, 0.4f), H("#c9d0d6"));
            s.Box(new(-0.7f, top + 0.03f, 0.38f), new(0.7f, 1.42f, 0.4f), H("#2c3640"));
            for (int r = 0; r < 5; r++)
                for (int c = 0; c < 10; c++) s.BoxAt(new(-0.63f + c * 0.14f, top + 0.1f + r * 0.11f, 0.377f), new(0.13f, 0.1f, 0.004f), (r + c) % 2 == 0 ? H("#2a8fb0") : H("#3e4c58"));
        }
        // the pot: lid and handles; it stands on the back burner at rest and goes onto the front one to cook
        var pot = look.Moving("Pot", PotRest);
        // Body, handles, lid and knob share one material and one node, so they make a single mesh.
        // The node is the middle of the pot's base, and so the pot tilts about its foot.
        pot.Add(("Pot body", new KitShape().Post(Vector3.Zero, 0.1f, 0.13f, H("#c4463a"), 16).BoxAt(new(0.12f, 0.1f, 0), new(0.05f, 0.02f, 0.03f), H("#2b2f33")).BoxAt(new(-0.12f, 0.1f, 0), new(0.05f, 0.02f, 0.03f), H("#2b2f33"))
            .Post(new(0, 0.13f, 0), 0.105f, 0.015f, H("#d9dee3"), 16).Ball(new(0, 0.16f, 0), 0.02f, H("#2b2f33")), p.Painted));
        // A child of the pot: it follows the pot's move and its rattling, and needs no position in
        // the clips. The pot has to be entered before it. The place at 0.22 is measured from the
        // pot's base, above the knob at 0.16.
        var steam = look.Moving("Steam", new Vector3(0, 0.22f, 0), "Pot", new Vector3(Away));
        var puff = new KitShape();
        // Three puffs, one above the other at 8 cm steps, growing from 0.04 to 0.064 and set a
        // little to the side by the sine, so the column is not straight.
        for (int i = 0; i < 3; i++) puff.Ball(new(MathF.Sin(i * 2f) * 0.04f, i * 0.08f, 0), 0.04f + i * 0.012f, H("#ffffff"));
        steam.Add(("Puffs", puff, p.Glow));

        var clips = new List<AnimationClip>
        {
            new("Cook_Idle", 2, (t, pose) =>
            {
                pose.Position("Pot", KitShape.In(PotRest)); pose.Rotation("Pot", Quaternion.Identity);
                pose.Scale("Steam", new Vector3(Away)); pose.Scale("Flame", new Vector3(Away)); pose.Scale("Light_Burner", new Vector3(Off, 1, 1));
            }),
            new("Cook_PotOn", PotOnSeconds, (t, pose) =>
            {
                float u = KitBook.Ease(t / PotOnSeconds);
                // A straight line between the burners with a hop of 8 cm on top. Half way the pot
                // is at x -0.34, y 0.942, z 0.04. The hop is 0 at both ends, so the pot lifts off
                // its burner and lands flat on the other.
                var at = Vector3.Lerp(PotRest, PotCooking, u) + new Vector3(0, 0.08f * MathF.Sin(u * MathF.PI), 0);
                pose.Position("Pot", KitShape.In(at));
                // Flame and light follow the pot's eased way: the light ends at 0.02 + 0.5 = 0.52,
                // close to the 0.5 at which Cook_Work begins.
                pose.Scale("Flame", new Vector3(Away + u)); pose.Scale("Light_Burner", new Vector3(Off + 0.5f * u, 1, 1));
                pose.Scale("Steam", new Vector3(Away));
            }, loop: false),
            new("Cook_Work", 1.4f, (t, pose) =>
            {
                // Runs from 0 to 1 over the loop; times Tau · 3 it gives three rattles. The sine
                // is 0 at both ends, so the loop joins. In the height, Max cuts off the lower half
                // of the wave, and the pot never sinks into the burner.
                float u = t / 1.4f;
                // the pot rattles on the flame as it boils
                pose.Position("Pot", KitShape.In(PotCooking + new Vector3(0, 0.006f * MathF.Max(0, MathF.Sin(u * MathF.Tau * 3)), 0)));
                pose.Rotation("Pot", TurnZ(2 * MathF.Sin(u * MathF.Tau * 3)));
                // The steam widens from 0.6 to 1 and rises from 0.5 to 1.5 of its height, then
                // begins again with the next loop.
                pose.Scale("Steam", new Vector3(0.6f + 0.4f * u, 0.5f + u, 0.6f + 0.4f * u));
                pose.Scale("Flame", new Vector3(1 + 0.08f * MathF.Sin(t * 30), 1, 1 + 0.08f * MathF.Sin(t * 27)));
                pose.Scale("Light_Burner", new Vector3(0.5f + 0.08f * MathF.Sin(t * 19), 1, 1));
            }),
        };
        return Entry(look, Profession.Cook, tier, clips, top, tier == 2 ? 1.9f : tier == 1 ? 1.51f : 1.2f, Light("Light_Burner", "#ff9a4a", 1.8f));
    }

    /// <summary>
    /// The two points are the centres of the back left and the front right burner. Their height is
    /// the burner's upper face: top 0.82, plate 0.03 and burner 0.012 make 0.862. A change to the
    /// stove's height in Cook does not reach these numbers by itself.
    /// </summary>
    private static readonly Vector3 PotRest = new(-0.52f, 0.862f, 0.2f), PotCooking = new(-0.16f, 0.862f, -0.12f);

    // ---------------------------------------------------------------- cleaner: the recycler

    private static StationArt.Entry Cleaner(KitPaints p, int tier)
    {
        var look = new Look("Cleaner recycler " + tier);
        var s = look.S(p.Painted);
        var metal = look.S(p.Painted);
        // Exactly one colour for each pass of the loop below; a fourth bin needs a fourth entry,
        // or the index runs past the end.
        ColorF[] bins = [H("#4f7cac"), H("#6fa36b"), H("#e0b050")];
        for (int i = 0; i < 3; i++)
        {
            float x = -0.48f + i * 0.3f;
            s.Box(new(x - 0.13f, 0, -0.3f), new(x + 0.13f, 0.62f, 0.2f), bins[i], KitShape.Skip.Bottom);
            s.Box(new(x - 0.14f, 0.62f, -0.31f), new(x + 0.14f, 0.66f, 0.21f), Tw(bins[i], -0.2f));
            // the recycling arrows
            for (int k = 0; k < 3; k++)
                s.Tilted(new(x + MathF.Cos(k * MathF.Tau / 3) * 0.05f, 0.35f + MathF.Sin(k * MathF.Tau / 3) * 0.05f, -0.305f), new(0.07f, 0.02f, 0.006f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, k * MathF.Tau / 3 + MathF.PI / 2), H("#ffffff"));
        }
        // the press on the right
        var body = Tone(tier);
        metal.Box(new(0.18f, 0, -0.32f), new(0.68f, 0.5f, 0.3f), body, KitShape.Skip.Bottom);
        metal.Box(new(0.2f, 0.5f, 0.18f), new(0.66f, 1.1f, 0.3f), body);
        metal.Box(new(0.2f, 1.1f, -0.2f), new(0.66f, 1.18f, 0.3f), Tw(body, -0.2f));
        TechStrip(metal, tier, 0.18f, 0.68f, 0.5f, -0.32f);
        s.BoxAt(new(0.43f, 0.25f, -0.325f), new(0.3f, 0.2f, 0.01f), H("#2b2f33"));
        s.BoxAt(new(0.43f, 0.25f, -0.33f), new(0.2f, 0.04f, 0.006f), H("#f0d070"));
        // The node is the upper face of the ram's plate, at 1.0. The rod reaches up from it by 0.1
        // to the press's head at 1.1, and the plate hangs 6 cm down to 0.94.
        var press = look.Moving("Press", new Vector3(0.43f, 1.0f, -0.05f));
        press.Add(("Ram", new KitShape().Post(new(0, 0, 0), 0.025f, 0.1f, H("#c9d0d6"), 8).Box(new(-0.18f, -0.06f, -0.15f), new(0.18f, 0, 0.15f), H("#4a535b")), p.Painted));
        // a crushed can on the plate
        s.Post(new(0.43f, 0.5f, -0.05f), 0.06f, 0.05f, H("#e25b5b"), 12);
        s.Box(new(-0.6f, 0.66f, -0.1f), new(-0.42f, 0.7f, 0.05f), H("#f4efe2"));
        s.Ball(new(-0.2f, 0.7f, 0), 0.05f, H("#8fd1c8"));
        look.lights.Add(("Light_Status", new Vector3(0.43f, 1.2f, -0.21f)));
        s.Ball(new(0.43f, 1.2f, -0.2f), 0.035f, H("#63d18a"));
        if (tier >= 1)
        {
            // a conveyor over the bins carrying rubbish to the press
            metal.Box(new(-0.66f, 0.74f, -0.16f), new(0.2f, 0.78f, 0.06f), H("#2b2f33"));
            metal.Post(new(-0.62f, 0.66f, -0.05f), 0.02f, 0.08f, H("#8e9aa3"), 8);
            var belt = look.Moving("Belt", new Vector3(-0.5f, 0.78f, -0.05f));
            var parcels = new KitShape();
            // The parcels lie 0.22 apart, the same distance the belt moves in one loop. When the
            // clip starts over, each place on the belt is filled again; both numbers must stay
            // equal for that.
            for (int i = 0; i < 3; i++) parcels.BoxAt(new(i * 0.22f, 0.04f, 0), new(0.09f, 0.08f, 0.1f), i % 2 == 0 ? H("#c9a26a") : H("#9fd4f0"));
            belt.Add(("Parcels", parcels, p.Painted));
        }
        if (tier == 2)
        {
            // the eco machine: a panel on a mast and a turning fan
            metal.Post(new(-0.62f, 0.66f, 0.16f), 0.02f, 0.7f, H("#8e9aa3"), 8);
            s.Tilted(new(-0.62f, 1.4f, 0.16f), new(0.3f, 0.02f, 0.22f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f), H("#2f4a7a"));
            var fan = look.Moving("Fan", new Vector3(0.43f, 0.8f, -0.2f));
            var blades = new KitShape();
            // Each blade runs through the hub to both sides, so four bars, 45 degrees apart, show
            // eight tips.
            for (int i = 0; i < 4; i++) blades.Tilted(Vector3.Zero, new(0.22f, 0.04f, 0.008f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 4), H("#e6eef2"));
            fan.Add(("Blades", blades, p.Painted));
        }
        var clips = new List<AnimationClip>
        {
            new("Cleaner_Idle", 2, (t, pose) =>
            {
                // Only what slides is put back here. The fan's turn is left out, and the fan
                // exists in tier 2 alone.
                pose.Position("Press", pose.RestPosition("Press")); pose.Position("Belt", pose.RestPosition("Belt"));
                pose.Scale("Light_Status", new Vector3(0.08f, 1, 1));
            }),
            new("Cleaner_Work", 1.5f, (t, pose) =>
            {
                float u = t / 1.5f;
                // The ram eases down in the first 0.4 of the loop, presses until 0.55 and eases up
                // in the rest: at 1.5 s a loop, down by 0.6 s and lifting from 0.825 s. It is 0 at
                // both ends, so the loop joins.
                float down = u < 0.4f ? KitBook.Ease(u / 0.4f) : u < 0.55f ? 1 : 1 - KitBook.Ease((u - 0.55f) / 0.45f);
                // At its lowest the plate's underside is at 0.94 - 0.38 = 0.56, 1 cm above the
                // can, which ends at 0.55. A longer stroke would push the plate into it.
                pose.Position("Press", pose.RestPosition("Press") + new Vector3(0, -0.38f * down, 0));
                pose.Position("Belt", pose.RestPosition("Belt") + KitShape.In(new Vector3(0.22f * u, 0, 0)));
                pose.Rotation("Fan", TurnZ(t * 400));
                // The light jumps from 0.5 to 0.8 while the ram is within a tenth of its lowest
                // point, and falls back as it lifts.
                pose.Scale("Light_Status", new Vector3(0.5f + 0.3f * (down > 0.9f ? 1 : 0), 1, 1));
            }),
        };
        // The desk height given is 0.66, the top of the bins' lids, since this station has no
        // table top.
        return Entry(look, Profession.Cleaner, tier, clips, 0.66f, tier == 2 ? 1.55f : 1.22f, Light("Light_Status", "#7dff9e", 1.6f));
    }

    // ---------------------------------------------------------------- explorer: the map table

    private static StationArt.Entry Explorer(KitPaints p, int tier)
    {
        var look = new Look("Explorer table " + tier);
        var wood = Tone(tier);
        var woodMat = tier == 2 ? p.Painted : p.Wood;
        float top = 0.76f;
        var w = look.S(woodMat);
        w.Box(new(-0.68f, top - 0.06f, -0.4f), new(0.68f, top, 0.36f), wood);
        TechStrip(w, tier, -0.68f, 0.68f, top, -0.4f);
        Legs(w, 0.6f, -0.32f, 0.28f, top - 0.06f, Tw(wood, -0.25f), 0.045f);
        w.Box(new(-0.6f, 0.14f, -0.32f), new(0.6f, 0.17f, 0.28f), Tw(wood, -0.15f));
        var s = look.S(p.Painted);
        // the map, with coasts, a dotted route and a red cross
        // the map lies on a board of its own, its face clear of the table top
        float mapTop = top + 0.012f;
        // The map starts 3 mm above the table and is 9 mm thick. What is drawn on it is stacked
        // from mapTop up: land to 3 mm, the route's dots from 3.5 mm, the cross from 4.5 mm, each
        // clear of the one below.
        s.Box(new(-0.5f, top + 0.003f, -0.3f), new(0.2f, mapTop, 0.16f), H("#f1e2bd"));
        s.Box(new(-0.42f, mapTop, -0.22f), new(-0.12f, mapTop + 0.003f, 0.02f), H("#9fc98a"));
        s.Box(new(-0.1f, mapTop, -0.05f), new(0.12f, mapTop + 0.003f, 0.12f), H("#9fc98a"));
        // The sine sets each dot off by up to 4 cm in depth, so the route winds from x -0.3 to 0.
        for (int i = 0; i < 6; i++) s.BoxAt(new(-0.3f + i * 0.06f, mapTop + 0.005f, -0.1f + MathF.Sin(i) * 0.04f), new(0.025f, 0.003f, 0.01f), H("#8a5a3a"));
        s.BoxAt(new(0.03f, mapTop + 0.006f, 0.03f), new(0.05f, 0.003f, 0.012f), H("#e05050"));
        s.BoxAt(new(0.03f, mapTop + 0.006f, 0.03f), new(0.012f, 0.003f, 0.05f), H("#e05050"));
        // a compass and a rolled chart
        s.Post(new(0.35f, top + 0.003f, -0.2f), 0.05f, 0.02f, H("#e0b45a"), 14);
        s.BoxAt(new(0.35f, top + 0.022f, -0.2f), new(0.008f, 0.003f, 0.07f), H("#e05050"));
        s.BarX(new(0.38f, top + 0.03f, 0.1f), 0.03f, 0.3f, H("#e9dcb5"), 10);
        // the globe on its stand at the back
        s.Post(new(-0.52f, top + 0.003f, 0.24f), 0.08f, 0.02f, H("#6b4a30"), 12);
        s.Post(new(-0.52f, top + 0.02f, 0.24f), 0.015f, 0.12f, H("#e0b45a"), 8);
        // Half a ring on the right side, from straight down to straight up, round the same centre
        // as the globe. Its inner radius of 0.135 leaves 5 mm to the ball of 0.13. The ring is
        // still and the globe turns inside it.
        s.Arc(new(-0.52f, top + 0.27f, 0.24f), 0.135f, 0.15f, -MathF.PI / 2, MathF.PI / 2, -0.008f, 0.008f, H("#e0b45a"), 12);
        var globe = look.Moving("Globe", new Vector3(-0.52f, top + 0.27f, 0.24f));
        var gs = new KitShape().Ball(Vector3.Zero, 0.13f, H("#5b9bd5"));
        // The land is made of small balls with centres 0.1 to 0.12 from the middle. With a radius
        // of 0.05 their outer caps stand out of the blue ball and the rest is hidden in it.
        for (int i = 0; i < 5; i++) gs.Ball(new(MathF.Cos(i * 1.3f) * 0.1f, MathF.Sin(i * 2.1f) * 0.07f, MathF.Sin(i * 1.3f) * 0.1f), 0.05f, H("#8cc56a"));
        globe.Add(("Globe ball", gs, p.Painted));
        look.lights.Add(("Light_Lamp", new Vector3(0.5f, top + 0.22f, 0.2f)));
        // an oil lamp
        s.Post(new(0.5f, top + 0.003f, 0.2f), 0.05f, 0.037f, H("#8a5a3a"), 10);
        var lampFlame = look.Moving("Lamp flame", new Vector3(0.5f, top + 0.1f, 0.2f), null, new Vector3(Away));
        lampFlame.Add(("Flame", new KitShape().Ball(Vector3.Zero, 0.03f, H("#ffc14a")), p.Glow));
        // Glass is a material of its own, so this cylinder becomes a still mesh apart. It runs
        // from 4.6 to 18.6 cm above the table and encloses the flame, whose node is at 10 cm.
        look.S(p.Glass).Post(new(0.5f, top + 0.046f, 0.2f), 0.045f, 0.14f, ColorF.White, 10);
        if (tier >= 1)
        {
            // a telescope on a tripod
            var m = look.S(p.Painted);
            // 2.1 radians are about 120 degrees, so the three legs stand evenly round the
            // telescope's axis. The tilt axis is level and at right angles to each leg's
            // direction, so the leg leans along that direction and not sideways.
            foreach (var a in new[] { 0f, 2.1f, 4.2f })
                m.Tilted(new(0.5f + MathF.Cos(a) * 0.06f, top + 0.12f, -0.05f + MathF.Sin(a) * 0.06f), new(0.012f, 0.25f, 0.012f), Quaternion.CreateFromAxisAngle(new Vector3(MathF.Sin(a), 0, -MathF.Cos(a)), 0.25f), H("#6b4a30"));
            m.Tilted(new(0.5f, top + 0.3f, -0.05f), new(0.06f, 0.06f, 0.34f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f), H("#e0b45a"));
        }
        if (tier == 2)
        {
            // the console: a glowing screen over the map
            var m = look.S(p.Painted);
            m.Box(new(-0.3f, top + 0.003f, 0.26f), new(0.2f, top + 0.04f, 0.34f), H("#2b2f33"));
            m.Box(new(-0.28f, top + 0.04f, 0.3f), new(0.18f, top + 0.4f, 0.34f), H("#2b2f33"));
            var glow = new KitShape();
            glow.Panel(new(0, 0, -0.001f), 0.42f, 0.32f, H("#3fd0c9"));
            for (int i = 0; i < 5; i++) glow.Panel(new(-0.12f + i * 0.06f, -0.05f + MathF.Sin(i * 1.7f) * 0.06f, -0.003f), 0.03f, 0.03f, H("#ffffff"));
            // Built at a fifth of its width and height, the same scale Idle sets, so the screen
            // shows a small picture at rest and is not put away. The z scale stays 1, which keeps
            // the dots' distance before the panel.
            look.Moving("Map screen", new Vector3(-0.05f, top + 0.22f, 0.295f), null, new Vector3(0.2f, 0.2f, 1)).Add(("Map light", glow, p.Glow));
            look.lights.Add(("Light_Screen", new Vector3(-0.05f, top + 0.22f, 0.2f)));
        }
        var clips = new List<AnimationClip>
        {
            new("Explorer_Idle", 4, (t, pose) =>
            {
                pose.Rotation("Globe", TurnY(t / 4 * 20));
                pose.Scale("Lamp flame", new Vector3(Away)); pose.Scale("Light_Lamp", new Vector3(Off, 1, 1));
                pose.Scale("Map screen", new Vector3(0.2f, 0.2f, 1)); pose.Scale("Light_Screen", new Vector3(Off, 1, 1));
            }),
            new("Explorer_Work", 3, (t, pose) =>
            {
                // A whole turn in 3 s, so the end of the loop meets its start.
                pose.Rotation("Globe", TurnY(t / 3 * 360));
                // Two sines of different speed make an uneven flicker between 0.85 and 1.15. Flame
                // and light both use f, so the light brightens just when the flame grows, between
                // about 0.38 and 0.52.
                float f = 1 + 0.1f * MathF.Sin(t * 17) + 0.05f * MathF.Sin(t * 31);
                pose.Scale("Lamp flame", new Vector3(f, 1.3f * f, f)); pose.Scale("Light_Lamp", new Vector3(0.45f * f, 1, 1));
                pose.Scale("Map screen", Vector3.One); pose.Scale("Light_Screen", new Vector3(0.5f, 1, 1));
            }),
        };
        // Both lights are given for each tier, but only tier 2 has a "Light_Screen" node; the lamp
        // is on every table.
        return Entry(look, Profession.Explorer, tier, clips, top, tier == 0 ? 1.18f : 1.2f,
            Light("Light_Lamp", "#ffc46a", 2.2f), Light("Light_Screen", "#5fe6dd", 2f));
    }
}
