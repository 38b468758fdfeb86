/*
 * Builds the meshes of the breakage and dirt props and registers them in the art kit, one builder
 * per kind of prop, all reached from AddTo. A builder first shapes its meshes, then gives
 * KitBook.Add a name, a factory and, for a prop that moves, its animation clips. The factory
 * closes over the finished meshes, so making another instance only creates nodes and parts. Clips
 * find what they move by node name, so the names in the factory, in the poses and in the list
 * after the clips must agree. In this geometry the wall or door face lies near z = 0 and the
 * viewer's side is negative z.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// What breaks and what is left lying about: the torn cable and the burst pipe on a room's back wall, the flood
/// on its floor, the repairing cat's wrench kit, the padlocks on a locked door, and the dirt props (poop, tuna
/// cans). Parts that a clip shows or hides are scaled; a part scaled to nothing draws nothing.
/// </summary>
internal static class BreakdownPieces
{
    private static ColorF H(string hex) => Palette.Hex(hex);
    /// <summary>
    /// A thousandth of full size instead of exact zero, so the scale keeps an inverse. The clips
    /// that shrink a part smoothly floor their scale at the same 0.001.
    /// </summary>
    private static readonly Vector3 Hidden = new(0.001f);

    /// <summary>
    /// Meshes hung under a pivot are modelled round their own zero, so that scaling or turning the
    /// pivot acts about housePoint and not about the prop's origin.
    /// </summary>
    private static Node Pivot(Node parent, string name, Vector3 housePoint) => FurniturePieces.Pivot(parent, name, housePoint);

    public static void AddTo(KitArt kit, KitPaints p)
    {
        Cable(kit, p);
        Pipe(kit, p);
        Flood(kit, p);
        WrenchKit(kit, p);
        DoorLock(kit, p);
        Dirt(kit, p);
    }

    // ---------------------------------------------------------------- torn cable

    /// <summary>The tear sits between the two junction boxes, at this height above the floor.</summary>
    private const float CableY = HouseMeasures.WorkHeight;

    /// <summary>
    /// The intact cable and the torn one are separate meshes laid in the same place; the clips swap
    /// them by scale, while the boxes and the outer runs stay as they are in both states.
    /// </summary>
    private static void Cable(KitArt kit, KitPaints p)
    {
        var body = new KitShape();
        foreach (float x in new[] { -0.55f, 0.55f })
        {
            // The back face is left out because it is turned to the wall. The front face lies at z
            // = -0.09, and the cover plate and yellow label below are each set a few millimetres
            // further out so they are not buried in it.
            body.Box(new(x - 0.11f, CableY - 0.12f, -0.09f), new(x + 0.11f, CableY + 0.12f, -0.012f), H("#d8d2c4"), KitShape.Skip.Back);
            body.BoxAt(new(x, CableY, -0.093f), new(0.14f, 0.16f, 0.006f), H("#c6beaf"));
            body.BoxAt(new(x, CableY + 0.07f, -0.097f), new(0.08f, 0.03f, 0.004f), H("#f5c533"));
        }
        // the run goes on to either side, clipped to the wall
        body.BarX(new(-0.95f, CableY, -0.04f), 0.024f, 0.7f, H("#e07a3a"));
        // Each outer run is 0.7 long round x = ±0.95, so it spans 0.6 to 1.3 and its inner end is
        // hidden inside a box that reaches out to 0.66.
        body.BarX(new(0.95f, CableY, -0.04f), 0.024f, 0.7f, H("#e07a3a"));
        foreach (float x in new[] { -1.15f, -0.8f, 0.8f, 1.15f })
            body.BoxAt(new(x, CableY, -0.045f), new(0.03f, 0.07f, 0.07f), H("#8c969d"));
        var bodyMesh = body.Mesh("Cable boxes");

        // A length of 0.9 ends at ±0.45, one centimetre inside the boxes, whose inner sides are at
        // ±0.44. Shortening it by more than 0.02 would open a gap.
        var whole = new KitShape().BarX(new(0, CableY, -0.04f), 0.024f, 0.9f, H("#e07a3a")).Mesh("Cable intact");

        // two torn ends drooping from the boxes, copper strands splayed at their tips, a scorch standing clear of the wainscot
        var torn = new KitShape();
        // Adds one drooping end as a tilted bar from the box to the tip. The angle comes from X
        // and Y alone, so a small difference in depth lengthens the bar without turning it. The
        // left end has d = (0.26, -0.2, -0.01), which gives a length of about 0.33 and a roll of
        // about -38 degrees.
        void End(Vector3 from, Vector3 to)
        {
            var mid = (from + to) * 0.5f;
            var d = to - from;
            float roll = MathF.Atan2(d.Y, d.X);
            torn.Tilted(mid, new(d.Length(), 0.048f, 0.048f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll), H("#e07a3a"));
            // Three strands fan out at -0.45, 0 and +0.45 radians from the cable's own direction.
            // The sign of d.X pushes them past the tip whichever way the end points: 0.03 on with
            // a length of 0.07 leaves 0.005 inside the cable.
            for (int i = -1; i <= 1; i++)
                torn.Tilted(to + new Vector3(d.X > 0 ? 0.03f : -0.03f, i * 0.012f, i * 0.01f), new(0.07f, 0.01f, 0.01f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll + i * 0.45f), H("#f2a34c"));
        }
        End(new(-0.44f, CableY, -0.04f), new(-0.18f, CableY - 0.2f, -0.05f));
        End(new(0.44f, CableY, -0.04f), new(0.2f, CableY - 0.09f, -0.06f));
        torn.Disc(new(0, CableY - 0.05f, -0.032f), 0.2f, H("#4a4038"), 20);
        // The darker, smaller disc lies 0.004 nearer the viewer than the larger one, so it shows
        // in the middle and the two do not fight for the same depth.
        torn.Disc(new(0, CableY - 0.05f, -0.036f), 0.11f, H("#2b2622"), 16);
        var tornMesh = torn.Mesh("Cable torn");

        // a bright star at the live end, flickering with the sparks
        var star = new KitShape();
        star.BoxAt(Vector3.Zero, new(0.16f, 0.022f, 0.01f), H("#fff3a0"));
        star.BoxAt(Vector3.Zero, new(0.022f, 0.16f, 0.01f), H("#fff3a0"));
        star.Tilted(Vector3.Zero, new(0.11f, 0.018f, 0.01f), KitBook.Roll(45), H("#ffd060"));
        star.Tilted(Vector3.Zero, new(0.11f, 0.018f, 0.01f), KitBook.Roll(-45), H("#ffd060"));
        var starMesh = star.Mesh("Cable spark");
        // Just beside and in front of the right-hand torn tip at (0.2, CableY - 0.09, -0.06). If
        // that end moves, this point has to move with it.
        var sparkAt = new Vector3(0.24f, CableY - 0.1f, -0.07f);

        KitBook.Add(kit, "Prop_CableBroken", parent =>
        {
            var m = parent.CreateChild("Prop_CableBroken model");
            KitShape.Part(m, "Boxes", bodyMesh, p.Painted);
            KitShape.Part(m, "Cable", whole, p.Painted);
            KitShape.Part(m, "Broken", tornMesh, p.Painted);
            var s = Pivot(m, "Spark", sparkAt);
            KitShape.Part(s, "Spark star", starMesh, p.Glow);
            return m;
        },
        [
            new AnimationClip("Intact", 1, (t, pose) =>
            {
                // Both clips set all three parts, so neither depends on the state the other one
                // left behind.
                pose.Scale("Cable", Vector3.One);
                pose.Scale("Broken", Hidden);
                pose.Scale("Spark", Hidden);
            }),
            new AnimationClip("Idle", HouseMeasures.SparkCycle, (t, pose) =>
            {
                pose.Scale("Cable", Hidden);
                pose.Scale("Broken", Vector3.One);
                float c = t % HouseMeasures.SparkCycle;
                // A flash, a fade, then a weaker second flash, in seconds within the cycle: c =
                // 0.05 gives 1.3, c = 0.14 gives 0.65, c = 0.63 gives 0.6, and the rest gives 0.
                // These times do not scale with SparkCycle, so the second flash needs a cycle
                // longer than 0.6.
                float s = c < 0.08f ? 1.3f : c < 0.2f ? 1.3f * (1 - (c - 0.08f) / 0.12f) : c > 0.6f && c < 0.66f ? 0.6f : 0;
                pose.Scale("Spark", s > 0.01f ? new Vector3(s) : Hidden);
            }),
        ], "Cable", "Broken", "Spark");
    }

    // ---------------------------------------------------------------- burst pipe

    private static void Pipe(KitArt kit, KitPaints p)
    {
        const float y = HouseMeasures.WorkHeight;
        var pipe = new KitShape();
        pipe.BarX(new(0, y, -0.07f), 0.05f, 2.0f, H("#7f9bb0"), 12);
        foreach (float x in new[] { -0.32f, 0.32f })
            pipe.BarX(new(x, y, -0.07f), 0.068f, 0.05f, H("#5f7a8e"), 12);
        foreach (float x in new[] { -0.85f, 0.6f })
            pipe.BoxAt(new(x, y, -0.045f), new(0.06f, 0.14f, 0.07f), H("#4c5a66"));
        // a riser to the ceiling at the right and a red valve wheel at the left
        pipe.Post(new(1.0f, y - 0.05f, -0.07f), 0.05f, 1.6f, H("#7f9bb0"), 12);
        // The ball covers the corner where the 2.0 long run ends at x = 1.0 and the riser starts.
        pipe.Ball(new(1.0f, y, -0.07f), 0.065f, H("#5f7a8e"));
        pipe.Post(new(-0.6f, y + 0.04f, -0.07f), 0.015f, 0.1f, H("#8c969d"), 8);
        pipe.BarX(new(-0.6f, y + 0.15f, -0.07f), 0.07f, 0.02f, H("#d64545"), 14);
        pipe.BoxAt(new(-0.6f, y + 0.15f, -0.07f), new(0.03f, 0.03f, 0.1f), H("#b83a3a"));
        // the crack: a dark split in the pipe with a rusty halo
        pipe.BoxAt(new(0.02f, y + 0.01f, -0.12f), new(0.09f, 0.05f, 0.01f), H("#2b3440"));
        // The halo is larger than the split but 0.005 deeper, so only its rim shows round the dark
        // box.
        pipe.BoxAt(new(0.02f, y + 0.01f, -0.115f), new(0.15f, 0.08f, 0.01f), H("#a0674a"));
        var pipeMesh = pipe.Mesh("Pipe");

        // a stream from the crack to a puddle on the floor
        var water = new KitShape();
        // The stream and puddle are modelled up from the floor at y = 0, so the vertical scale in
        // the Burst clip raises the water from the floor.
        water.BoxAt(new(0.02f, y / 2, -0.14f), new(0.05f, y - 0.02f, 0.03f), ColorF.White);
        water.Box(new(-0.3f, 0.012f, -0.4f), new(0.34f, 0.02f, -0.05f), ColorF.White, KitShape.Skip.Bottom);
        var waterMesh = water.Mesh("Pipe water");

        // a fan of spray toward the front, from the crack
        var jet = new KitShape();
        for (int i = 0; i < 9; i++)
        {
            // Nine rays from -0.7 to +0.7 radians. Because the sine is scaled by 0.7 against a
            // forward part of 1, the outermost rays lean only about 24 degrees sideways. Pitch
            // repeats every three rays and length every two, so neighbours differ.
            float a = -0.7f + i * 0.175f;
            var dir = Vector3.Normalize(new Vector3(MathF.Sin(a) * 0.7f, -0.15f + 0.12f * (i % 3), -1));
            float len = 0.55f + 0.15f * (i % 2);
            // The shortest turn that takes the Z axis onto dir, since the bar is long in Z. A dir
            // exactly along Z would give a zero axis and NaN when normalised; the Y values -0.15,
            // -0.03 and 0.09 are never zero, which rules that out even for the middle ray.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitZ, dir)), MathF.Acos(Vector3.Dot(Vector3.UnitZ, dir)));
            // Centred at half its length, so the bar starts at the pivot and ends in the ball
            // added next.
            jet.Tilted(dir * len * 0.5f, new(0.04f, 0.04f, len), turn, ColorF.White);
            jet.Ball(dir * len, 0.035f, ColorF.White);
        }
        jet.Ball(new(0, 0, -0.03f), 0.07f, ColorF.White);
        var jetMesh = jet.Mesh("Pipe jet");
        // The same point as the dark split above, so the spray leaves from the crack and grows out
        // of it.
        var crack = new Vector3(0.02f, y + 0.01f, -0.12f);

        KitBook.Add(kit, "Prop_PipeLeak", parent =>
        {
            var m = parent.CreateChild("Prop_PipeLeak model");
            KitShape.Part(m, "Pipe", pipeMesh, p.Metal);
            KitShape.Part(m, "Water", waterMesh, p.Water);
            var j = Pivot(m, "Jet", crack);
            KitShape.Part(j, "Spray", jetMesh, p.Water);
            return m;
        },
        [
            new AnimationClip("Intact", 1, (t, pose) =>
            {
                pose.Scale("Water", Hidden);
                pose.Scale("Jet", Hidden);
            }),
            new AnimationClip("Burst", 0.6f, (t, pose) =>
            {
                float u = t / 0.6f;
                // Overshoots, then settles: t = 0.12 gives 0.675, t = 0.24 gives the peak of 1.35,
                // and t = 0.6 gives 1. Jet and water both end at full scale, where Idle starts, so
                // the change of clip does not jump.
                float k = u < 0.4f ? 1.35f * u / 0.4f : 1.35f - 0.35f * (u - 0.4f) / 0.6f;
                pose.Scale("Jet", new Vector3(Math.Max(0.001f, k)));
                pose.Scale("Water", new Vector3(1, Math.Max(0.001f, u), 1));
            }, loop: false),
            new AnimationClip("Idle", 0.8f, (t, pose) =>
            {
                float k = 1 + 0.08f * MathF.Sin(t * MathF.Tau / 0.8f);
                // The length pulses twice in the 0.8 seconds in which the width pulses once. Both
                // sines are back at zero at the end, so the loop has no seam; a new period must
                // also divide the clip's length.
                pose.Scale("Jet", new Vector3(k, k, 1 + 0.15f * MathF.Sin(t * MathF.Tau / 0.4f)));
                pose.Scale("Water", Vector3.One);
            }),
        ], "Water", "Jet");
    }

    // ---------------------------------------------------------------- flood

    public const string FloodWaterName = "M_FloodWater", RippleName = "M_Ripple";

    private static void Flood(KitArt kit, KitPaints p)
    {
        // one cell of the room's floor; the house scales it to the room's width
        const float hw = RoomShellPieces.W / 2 - 0.14f, hd = RoomShellPieces.D / 2;
        var water = new KitShape().Box(new(-hw, 0.012f, -hd + 0.12f), new(hw, 0.11f, hd - 0.1f), ColorF.White, KitShape.Skip.Bottom).Mesh("Flood water");
        // A ring of outer radius 1 standing in the XY plane, so the scale given to each copy below
        // is that ripple's radius.
        var ring = new KitShape(false).Arc(Vector3.Zero, 0.86f, 1, 0, MathF.Tau, -0.004f, 0.004f, ColorF.White, 28).Mesh("Ripple ring");
        var ripples = new KitShape();
        (float x, float z, float r)[] rings = [(-2.2f, -1.0f, 0.5f), (-2.2f, -1.0f, 0.28f), (1.3f, 0.6f, 0.6f), (1.3f, 0.6f, 0.34f), (2.8f, -1.6f, 0.3f), (-0.6f, 1.5f, 0.42f)];
        // Rings that share a centre make concentric ripples. The matrices apply from left to
        // right: size the ring, lay it flat, then move it. Moving first would scale and turn the
        // position too. The height 0.118 keeps the rings clear of the water's top at 0.11.
        foreach (var (x, z, r) in rings)
            ripples.Add(ring, Matrix4x4.CreateScale(r) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0.118f, z), ColorF.White);
        var rippleMesh = ripples.Mesh("Flood ripples");
        // The flood has its own two materials in place of the shared paints, named by the public
        // constants above. The meshes are white, so the colours are set here.
        var waterMat = new Material { Name = FloodWaterName, Shading = ShadingModel.Lit, Color = new ColorF(0.42f, 0.7f, 0.95f, 1), Smoothness = 0.9f };
        var rippleMat = new Material { Name = RippleName, Shading = ShadingModel.Unlit, Color = new ColorF(0.88f, 0.96f, 1, 1) };

        KitBook.Add(kit, "Prop_Flood", parent =>
        {
            var m = parent.CreateChild("Prop_Flood model");
            KitShape.Part(m, "Water", water, waterMat);
            KitShape.Part(m, "Ripples", rippleMesh, rippleMat);
            return m;
        },
        [
            new AnimationClip("Idle", 2.4f, (t, pose) =>
            {
                float k = 1 + 0.12f * MathF.Sin(t * MathF.Tau / 2.4f);
                pose.Scale("Water", Vector3.One);
                // The scale works about the middle of the prop and not about each ring, so outer
                // rings also drift: one at x = 2.8 reaches about 3.14 at the peak of 1.12.
                pose.Scale("Ripples", new Vector3(k, 1, k));
            }),
            new AnimationClip("Drain", 2, (t, pose) =>
            {
                float u = KitBook.Ease(t / 2);
                pose.Scale("Water", new Vector3(1, Math.Max(0.001f, 1 - u), 1));
                // Flattening also lowers the rings, and faster than the water falls: at u = 0.2
                // they are near 0.059 while the surface is at 0.088. They reach the floor at u =
                // 0.4 and are hidden from there; the added 0.001 keeps the scale above zero.
                pose.Scale("Ripples", u < 0.4f ? new Vector3(1, 1 - u * 2.5f + 0.001f, 1) : Hidden);
            }, loop: false),
        ], "Water", "Ripples");
    }

    // ---------------------------------------------------------------- wrench kit

    private static void WrenchKit(KitArt kit, KitPaints p)
    {
        var red = H("#d9473c");
        var box = new KitShape();
        box.Box(new(-0.25f, 0, -0.13f), new(0.25f, 0.16f, 0.13f), red, KitShape.Skip.Bottom | KitShape.Skip.Top);
        // A dark block inside the open-topped shell. Its top at 0.13 is the floor of the tray,
        // 0.03 below the rim, and the spanner, from 0.13 to 0.15, rests on it.
        box.Box(new(-0.23f, 0.02f, -0.11f), new(0.23f, 0.13f, 0.11f), H("#3a3030"), KitShape.Skip.Bottom);
        box.BoxAt(new(0, 0.08f, -0.132f), new(0.5f, 0.02f, 0.005f), H("#b03a31"));
        foreach (float x in new[] { -0.15f, 0.15f }) box.BoxAt(new(x, 0.15f, -0.136f), new(0.04f, 0.05f, 0.01f), H("#d8dde0"));
        // tools in the tray: a spanner, a screwdriver with a yellow handle
        box.BoxAt(new(-0.06f, 0.14f, -0.02f), new(0.3f, 0.02f, 0.035f), H("#b9c2c8"));
        box.Arc(new(0.1f, 0.15f, -0.02f), 0.02f, 0.045f, -0.8f, 3.9f, -0.01f, 0.01f, H("#b9c2c8"), 8);
        box.BarX(new(-0.08f, 0.145f, 0.06f), 0.018f, 0.14f, H("#f2c23a"), 8);
        box.BarX(new(0.06f, 0.145f, 0.06f), 0.006f, 0.16f, H("#c9d0d4"), 6);
        var boxMesh = box.Mesh("Wrench kit box");
        // The upper back edge of the box: rim height 0.16 and back face z = 0.13.
        var hinge = new Vector3(0, 0.16f, 0.13f);
        var lid = new KitShape();
        // The numbers give the closed lid with y counted from the rim. Adding 0.16 brings it to
        // prop space and subtracting the hinge brings it to pivot space, so it ends up at y 0 to
        // 0.06 and z -0.265 to 0.005, and turns about its back edge. A change of rim height must
        // reach both the hinge and these offsets.
        lid.Box(new Vector3(-0.255f, 0, -0.135f) - hinge + new Vector3(0, 0.16f, 0), new Vector3(0.255f, 0.06f, 0.135f) - hinge + new Vector3(0, 0.16f, 0), red);
        lid.BoxAt(new Vector3(0, 0.1f, 0) - hinge + new Vector3(0, 0.16f, 0), new(0.22f, 0.025f, 0.04f), H("#2f2f33"));
        foreach (float x in new[] { -0.11f, 0.11f })
            lid.Post(new Vector3(x, 0.06f, 0) - hinge + new Vector3(0, 0.16f, 0), 0.012f, 0.03f, H("#2f2f33"), 6);
        var lidMesh = lid.Mesh("Wrench kit lid");

        // Takes how far the lid is open: 0 is shut, and 110 leans it back 20 degrees past upright.
        // The three clips meet at 110, so changing that angle in one of them makes the lid jump.
        static void Lid(Pose pose, float degrees) => pose.Rotation("Lid", KitBook.Pitch(-degrees));
        KitBook.Add(kit, "Prop_WrenchKit", parent =>
        {
            var m = parent.CreateChild("Prop_WrenchKit model");
            KitShape.Part(m, "Box", boxMesh, p.Painted);
            var l = Pivot(m, "Lid", hinge);
            KitShape.Part(l, "Lid shell", lidMesh, p.Painted);
            return m;
        },
        [
            new AnimationClip("Open", 0.45f, (t, pose) => Lid(pose, 110 * KitBook.Ease(t / 0.45f)), loop: false),
            new AnimationClip("Opened", 1, (t, pose) => Lid(pose, 110)),
            new AnimationClip("Close", 0.35f, (t, pose) => Lid(pose, 110 * (1 - KitBook.Ease(t / 0.35f))), loop: false),
        ], "Lid");
    }

    // ---------------------------------------------------------------- padlock

    private static void DoorLock(KitArt kit, KitPaints p)
    {
        // built out from the door's face (the piece's origin): the hasp plate on the face, the lock hanging from it
        var gold = H("#e8b923");
        var body = new KitShape();
        // The body runs from z = -0.1 to -0.035, with its middle at -0.0675. The trims and the
        // shackle are centred on that same depth, and the keyhole pokes out through the front at
        // -0.1.
        body.Box(new(-0.1f, -0.1f, -0.1f), new(0.1f, 0.08f, -0.035f), gold);
        body.BoxAt(new(0, -0.1f, -0.0675f), new(0.21f, 0.016f, 0.07f), H("#c99a17"));
        body.BoxAt(new(0, 0.08f, -0.0675f), new(0.21f, 0.016f, 0.07f), H("#f2cc4a"));
        body.Ball(new(0, 0.0f, -0.102f), 0.02f, H("#3b2f12"));
        body.BoxAt(new(0, -0.035f, -0.102f), new(0.016f, 0.05f, 0.006f), H("#3b2f12"));
        body.Box(new(-0.055f, 0.05f, -0.03f), new(0.055f, 0.3f, -0.006f), H("#5b6872"));
        body.BoxAt(new(0, 0.2f, -0.034f), new(0.03f, 0.05f, 0.012f), H("#8c969d"));
        foreach (float y in new[] { 0.085f, 0.27f }) body.Post(new(0, y, -0.034f), 0.01f, 0.006f, H("#aab2b8"), 6);
        var bodyMesh = body.Mesh("Padlock body");
        // A half ring closed by two straight legs. The legs reuse its radii, 0.05 to 0.072, and
        // its depth, -0.0675 ± 0.011, so the joins are flush; change them together.
        var shackle = new KitShape().Arc(new(0, 0.16f, -0.0675f), 0.05f, 0.072f, 0, MathF.PI, -0.011f, 0.011f, H("#d8dde0"), 14)
            .Box(new(-0.072f, 0.09f, -0.0785f), new(-0.05f, 0.16f, -0.0565f), H("#d8dde0"))
            .Box(new(0.05f, 0.09f, -0.0785f), new(0.072f, 0.16f, -0.0565f), H("#d8dde0"))
            .Mesh("Padlock shackle");

        KitBook.Add(kit, "Prop_DoorLock", parent =>
        {
            var m = parent.CreateChild("Prop_DoorLock model");
            // Body and shackle share this node, so one scale sizes the whole lock while the
            // shackle slides by itself. The slide is scaled along with the lock.
            var lockNode = m.CreateChild("Padlock");
            KitShape.Part(lockNode, "Body", bodyMesh, p.Metal);
            KitShape.Part(lockNode, "Shackle", shackle, p.Metal);
            return m;
        },
        [
            new AnimationClip("Lock", 0.35f, (t, pose) =>
            {
                float u = t / 0.35f;
                // The lock pops up to 1.2 at 60 % of the clip, t = 0.21, and settles at 1, while
                // the shackle drops from 0.03 above into its seat.
                float k = u < 0.6f ? 1.2f * KitBook.Ease(u / 0.6f) : 1.2f - 0.2f * (u - 0.6f) / 0.4f;
                pose.Scale("Padlock", new Vector3(Math.Max(0.001f, k)));
                pose.Position("Shackle", new Vector3(0, 0.03f * (1 - KitBook.Ease(u)), 0));
            }, loop: false),
            new AnimationClip("Unlock", 0.5f, (t, pose) =>
            {
                float u = t / 0.5f;
                // The shackle lifts in the first half and the lock shrinks away in the second.
                // From halfway on u * 2 runs from 1 to 2, so the shackle stays up only if Ease
                // holds its end value beyond 1.
                pose.Position("Shackle", new Vector3(0, 0.035f * KitBook.Ease(u * 2), 0));
                pose.Scale("Padlock", new Vector3(u < 0.5f ? 1 : Math.Max(0.001f, 1 - KitBook.Ease((u - 0.5f) * 2))));
            }, loop: false),
        ], "Padlock", "Shackle");
    }

    // ---------------------------------------------------------------- dirt

    private static void Dirt(KitArt kit, KitPaints p)
    {
        var poop = new KitShape();
        var brown = H("#7a4a2a");
        // Each layer is narrower than the one below and sunk into it: this one reaches up to 0.09
        // and the next starts at 0.05. The lowest also dips 0.01 below the floor, so no gap shows
        // under its curve.
        poop.Add(Squashed(0.15f, 0.05f), Matrix4x4.CreateTranslation(0, 0.04f, 0), brown);
        poop.Add(Squashed(0.11f, 0.05f), Matrix4x4.CreateTranslation(0.01f, 0.1f, 0), Palette.TowardWhite(brown, 0.06f));
        poop.Add(Squashed(0.07f, 0.045f), Matrix4x4.CreateTranslation(0.015f, 0.15f, 0.005f), Palette.TowardWhite(brown, 0.1f));
        poop.Ball(new(0.02f, 0.19f, 0.005f), 0.03f, Palette.TowardWhite(brown, 0.12f));
        // a faint stain round it
        poop.Box(new(-0.24f, 0.004f, -0.2f), new(0.24f, 0.01f, 0.2f), H("#9c7b55"), KitShape.Skip.Bottom);
        Still(kit, "Prop_Poop", p.Painted, poop);

        Still(kit, "Prop_TunaCan", p.Metal, Can(new KitShape(), Vector3.Zero, true));
        var cans = new KitShape();
        Can(cans, new(-0.1f, 0, 0.05f), true);
        Can(cans, new(0.13f, 0, -0.06f), false);
        // one lies on its side, rolled against the others
        cans.BarX(new(0.02f, 0.07f, 0.16f), 0.07f, 0.08f, H("#c9d0d4"), 16);
        cans.BarX(new(0.02f, 0.07f, 0.16f), 0.072f, 0.035f, H("#3f7fc4"), 16);
        // The food at the open end: the can ends at x = 0.06 and this thin disc starts at 0.062,
        // just clear of the end face. The can's centre is one radius, 0.07, above the floor, so it
        // lies on it.
        cans.BarX(new(0.064f, 0.07f, 0.16f), 0.055f, 0.004f, H("#e6a48a"), 14);
        cans.Box(new(-0.28f, 0.004f, -0.22f), new(0.3f, 0.01f, 0.3f), H("#b6a582"), KitShape.Skip.Bottom);
        Still(kit, "Prop_TunaCans", p.Metal, cans);
    }

    /// <summary>
    /// Adds a can to the shape it is given and returns that same shape, so a caller can pass the
    /// result on or ignore it and keep adding.
    /// </summary>
    private static KitShape Can(KitShape s, Vector3 at, bool stain)
    {
        s.Post(at + new Vector3(0, 0.01f, 0), 0.075f, 0.05f, H("#c9d0d4"), 18);
        // The label is 0.002 wider than the can, so it stands out from the side instead of sharing
        // its surface. The food disc below starts at 0.06, where the can's side ends (0.01 +
        // 0.05).
        s.Post(at + new Vector3(0, 0.02f, 0), 0.077f, 0.026f, H("#3f7fc4"), 18);
        s.Post(at + new Vector3(0, 0.06f, 0), 0.066f, 0.004f, H("#e6a48a"), 16);
        // the pulled-back lid, standing open at the back
        s.Tilted(at + new Vector3(0, 0.11f, 0.085f), new(0.13f, 0.11f, 0.006f), KitBook.Pitch(-20), H("#dfe4e7"));
        s.BoxAt(at + new Vector3(0, 0.065f, 0.005f), new(0.015f, 0.01f, 0.03f), H("#aab2b8"));
        if (stain) s.Box(at + new Vector3(-0.16f, 0.004f, -0.14f), at + new Vector3(0.16f, 0.01f, 0.12f), H("#b6a582"), KitShape.Skip.Bottom);
        return s;
    }

    // a ball flattened to a heap: radius across, height up
    private static Mesh Squashed(float radius, float height) =>
        new KitShape(false).Add(new KitShape(false).Ball(Vector3.Zero, 1, ColorF.White).Mesh("Ball"),
            Matrix4x4.CreateScale(radius, height, radius), ColorF.White).Mesh("Heap");

    /// <summary>
    /// Registers a prop without clips. The shape is turned into its mesh here, before the factory
    /// runs, so it must be complete when passed in.
    /// </summary>
    private static void Still(KitArt kit, string name, Material mat, KitShape shape)
    {
        var mesh = shape.Mesh(name);
        KitBook.Add(kit, name, parent =>
        {
            var m = parent.CreateChild(name + " model");
            KitShape.Part(m, "Part 0", mesh, mat);
            return m;
        });
    }
}
