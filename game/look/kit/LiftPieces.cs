/*
 * Builds the models of the lift shaft and its cabin as named pieces of a KitArt, once for each
 * style. AddTo runs four builders per style; each draws its shapes in code, turns them into meshes
 * at once and hands KitBook.Add a template that only creates nodes, so the copies made from one
 * template use the same mesh objects. Floor, pit and machine are drawn in room coordinates round
 * CX and CZ, the cabin round zero for a holder to place. Only the two door leaves move: Clips
 * poses them by node name from the same rest points that the floor template uses.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The lifts, in two styles: "Classic", an iron cage with brass and a panelled wooden cabin, and "Modern", a
/// steel frame with glass and a bright steel cabin. Per lift room a "_Floor" piece with the shaft's frame and its
/// two sliding doors ("Open" slides them apart), a "_Pit" at the bottom of the shaft, a "_Machine" at its top,
/// and one "_Cabin" per shaft, open at the front so the cats inside are seen. The shaft stands 2 × 2 round the
/// shaft axis (x 4, z 4.3 in the room), inside the 1.9 × 1.9 hole of the floors above.
/// </summary>
internal static class LiftPieces
{
    private static ColorF H(string hex) => Palette.Hex(hex);
    /// <summary>
    /// With Half at 1 the shaft's corners lie at x 3 and 5 and z 3.3 and 5.3; the front is the side
    /// of the smaller z. DoorZ comes to 3.23, just before the front plane. Slide is less than a
    /// leaf's width of 0.98, so the open left leaf still reaches x 3.09, 7 cm past the front post's
    /// inner edge at 3.02.
    /// </summary>
    private const float CX = 4, CZ = 4.3f, Half = 1.0f, DoorZ = CZ - Half - 0.07f, Slide = 0.9f;
    /// <summary>
    /// Both the length of the Open and Close clips and the divisor that turns their time into 0 to
    /// 1, so another value changes the speed and the slide still ends exactly at its stop.
    /// </summary>
    public const float DoorSeconds = 0.6f;

    public static void AddTo(KitArt kit, KitPaints p)
    {
        foreach (bool modern in new[] { false, true })
        {
            // Part of the key each piece is stored under, giving "Elevator_Classic_Floor" on the
            // first pass and "Elevator_Modern_Floor" on the second. A changed spelling changes the
            // names by which the pieces can be found.
            string style = modern ? "Modern" : "Classic";
            AddFloor(kit, p, "Elevator_" + style + "_Floor", modern);
            AddPit(kit, p, "Elevator_" + style + "_Pit", modern);
            AddMachine(kit, p, "Elevator_" + style + "_Machine", modern);
            AddCabin(kit, p, "Elevator_" + style + "_Cabin", modern);
        }
    }

    /// <summary>
    /// Rest points of the leaves, x 3.5 and 4.5. The template and the clips both read them, so
    /// "Idle" leaves the doors just where the model was built.
    /// </summary>
    private static Vector3 LeftDoorAt => new(CX - 0.5f, 0, DoorZ);
    private static Vector3 RightDoorAt => new(CX + 0.5f, 0, DoorZ);

    private static void AddFloor(KitArt kit, KitPaints p, string name, bool modern)
    {
        var post = modern ? H("#c9d0d6") : H("#2f4a3f");
        var trim = modern ? H("#e7ebee") : H("#c9a04b");
        var frame = new KitShape();
        float x0 = CX - Half, x1 = CX + Half, z0 = CZ - Half, z1 = CZ + Half;
        // The corner posts run from 1 cm above the floor to 3.79, 1 cm below the ceiling's
        // underside at 3.8, so their end faces share no plane with either.
        foreach (float x in new[] { x0, x1 })
            foreach (float z in new[] { z0, z1 })
                frame.Box(new(x - 0.05f, 0.01f, z - 0.05f), new(x + 0.05f, 3.79f, z + 0.05f), post);
        // header over the doors with the floor dial, rings round the cage
        frame.Box(new(x0 - 0.06f, 2.42f, z0 - 0.12f), new(x1 + 0.06f, 2.62f, z0 - 0.02f), trim);
        frame.Box(new(x0 - 0.06f, 3.6f, z0 - 0.09f), new(x1 + 0.06f, 3.72f, z0 - 0.02f), post);
        frame.Box(new(x0 - 0.05f, 0.01f, z0 - 0.1f), new(x1 + 0.05f, 0.05f, z0 - 0.03f), trim);
        // These front posts span z 3.18 to 3.28 and the leaves z 3.21 to 3.25, so an opening leaf
        // passes through the inside of the post and is hidden there. Keep the post thicker than
        // the leaf on both sides.
        frame.Box(new(x0 - 0.08f, 0.01f, z0 - 0.12f), new(x0 + 0.02f, 2.42f, z0 - 0.02f), post);
        frame.Box(new(x1 - 0.02f, 0.01f, z0 - 0.12f), new(x1 + 0.08f, 2.42f, z0 - 0.02f), post);
        if (modern)
        {
            frame.BoxAt(new(CX, 2.52f, z0 - 0.125f), new(0.36f, 0.1f, 0.01f), H("#3d5a7a"));
            // The button plate's back is at z 3.195 and a leaf's front at 3.21, so the right leaf,
            // which covers x 4.91 to 5.89 when open, slides behind the plate at x 5.25.
            frame.BoxAt(new(x1 + 0.25f, 1.1f, z0 - 0.12f), new(0.12f, 0.22f, 0.03f), H("#dfe4e8"));
            frame.Ball(new(x1 + 0.25f, 1.1f, z0 - 0.14f), 0.03f, H("#7fc8ff"));
        }
        else
        {
            frame.Arc(new(CX, 2.62f, 0), 0.0f, 0.24f, 0, MathF.PI, z0 - 0.11f, z0 - 0.03f, trim, 10);
            // The dial's hand leans 35 degrees to the right. Its centre is set 6 cm right of the
            // axis so that the lower end, 0.09 · sin 35° ≈ 0.05 further left, comes to x 4.01,
            // near the middle of the half disc.
            frame.Tilted(new(CX + 0.06f, 2.72f, z0 - 0.13f), new(0.02f, 0.18f, 0.01f), KitBook.Roll(-35), H("#2b2b2b"));
            frame.BoxAt(new(x1 + 0.25f, 1.1f, z0 - 0.12f), new(0.12f, 0.2f, 0.03f), trim);
            frame.Ball(new(x1 + 0.25f, 1.1f, z0 - 0.14f), 0.03f, H("#b8322a"));
            // the cage: bars on the sides and the back; the lift reads by them from afar too, where they keep
            // only the faces a camera in front of the house sees
            for (float t = 0.2f; t < 2 * Half - 0.1f; t += 0.2f)
            {
                // One bar on each side and one at the back, for t from 0.2 to 1.8: nine rows, with
                // the loop ending before the corner post at 2.0. The function captures t, which
                // all passes of a for loop share, so it has to be run before the loop moves on.
                void Bars(KitShape k, KitShape.Skip skip) => k
                    .Box(new(x0 - 0.012f, 0.05f, z0 + t - 0.012f), new(x0 + 0.012f, 3.6f, z0 + t + 0.012f), post, skip)
                    .Box(new(x1 - 0.012f, 0.05f, z0 + t - 0.012f), new(x1 + 0.012f, 3.6f, z0 + t + 0.012f), post, skip)
                    .Box(new(x0 + t - 0.012f, 0.05f, z1 - 0.012f), new(x0 + t + 0.012f, 3.6f, z1 + 0.012f), post, skip);
                frame.NearOnly(k => Bars(k, KitShape.Skip.None)).FarOnly(k => Bars(k, KitShape.Skip.Back | KitShape.Skip.Top | KitShape.Skip.Bottom));
            }
            // The hoops leave out the front, where the doors are. The highest one starts at 3.6,
            // exactly where the bars end, and so caps them.
            foreach (float y in new[] { 1.2f, 2.45f, 3.6f })
            {
                frame.Box(new(x0 - 0.03f, y, z0), new(x0 + 0.03f, y + 0.05f, z1), trim);
                frame.Box(new(x1 - 0.03f, y, z0), new(x1 + 0.03f, y + 0.05f, z1), trim);
                frame.Box(new(x0, y, z1 - 0.03f), new(x1, y + 0.05f, z1 + 0.03f), trim);
            }
        }
        var frameMesh = frame.Mesh(name + " frame");
        // Glass needs a mesh of its own because a part takes one material. The fourth pane fills
        // only the space above the header, from 2.62 up, and leaves the doorway free. Classic has
        // null here, and the template then makes no glass part.
        var glassMesh = modern
            ? new KitShape()
                .Box(new(x0 - 0.01f, 0.05f, z0 + 0.05f), new(x0 + 0.01f, 3.6f, z1 - 0.05f), ColorF.White)
                .Box(new(x1 - 0.01f, 0.05f, z0 + 0.05f), new(x1 + 0.01f, 3.6f, z1 - 0.05f), ColorF.White)
                .Box(new(x0 + 0.05f, 0.05f, z1 - 0.01f), new(x1 - 0.05f, 3.6f, z1 + 0.01f), ColorF.White)
                .Box(new(x0 + 0.05f, 2.62f, z0 - 0.08f), new(x1 - 0.05f, 3.6f, z0 - 0.06f), ColorF.White)
                .Mesh(name + " glass")
            : null;

        // one sliding leaf, drawn round its own centre
        var leaf = new KitShape();
        var leafCol = modern ? H("#dfe4e8") : H("#3a5a4c");
        // The leaf is 0.98 wide and the rest points are 1.0 apart, which leaves a 2 cm gap between
        // closed doors. Being the same to the left and right of its centre, one mesh does for both
        // sides.
        leaf.Box(new(-0.49f, 0.05f, -0.02f), new(0.49f, 0.12f, 0.02f), leafCol);
        leaf.Box(new(-0.49f, 2.3f, -0.02f), new(0.49f, 2.4f, 0.02f), leafCol);
        leaf.Box(new(-0.49f, 0.12f, -0.02f), new(-0.43f, 2.3f, 0.02f), leafCol);
        leaf.Box(new(0.43f, 0.12f, -0.02f), new(0.49f, 2.3f, 0.02f), leafCol);
        if (modern) leaf.Box(new(-0.43f, 1.15f, -0.018f), new(0.43f, 1.2f, 0.018f), leafCol);
        else
        {
            // scissor lattice of the old gate
            for (int i = 0; i < 5; i++)
            {
                // inside the leaf's own width, tilt included, so the two leaves never meet; kept from afar, where
                // the lattice is what shows the gate
                float x = -0.32f + i * 0.16f;
                // The outermost bar stands at 0.32; half its length leans out by 1.15 · sin 8° ≈
                // 0.16, and its thickness adds 0.01. That makes 0.49, short of the 0.5 where the
                // other leaf's half begins. Widening the spacing or the tilt uses up this
                // centimetre.
                void Lattice(KitShape k) => k
                    .Tilted(new(x, 1.21f, 0), new(0.025f, 2.3f, 0.02f), KitBook.Roll(8), leafCol)
                    .Tilted(new(x, 1.21f, 0), new(0.025f, 2.3f, 0.02f), KitBook.Roll(-8), leafCol);
                leaf.NearOnly(Lattice).FarOnly(Lattice);
            }
            leaf.Box(new(-0.45f, 1.18f, -0.025f), new(0.45f, 1.24f, 0.025f), H("#c9a04b"));
        }
        var leafMesh = leaf.Mesh(name + " door");
        var leafGlass = modern ? new KitShape().Box(new(-0.43f, 0.12f, -0.008f), new(0.43f, 2.3f, 0.008f), ColorF.White).Mesh(name + " door glass") : null;
        var frameMat = modern ? p.Metal : p.Painted;

        KitBook.Add(kit, name, parent =>
        {
            var m = parent.CreateChild(name + " model");
            KitShape.Part(m, "Shaft", frameMesh, frameMat);
            if (glassMesh is not null) KitShape.Part(m, "Shaft glass", glassMesh, p.Glass);
            // The node names must stay the ones Clips poses, as nothing else ties the clips to
            // these nodes.
            foreach (var (door, at) in new[] { ("DoorL", LeftDoorAt), ("DoorR", RightDoorAt) })
            {
                var d = m.CreateChild(door);
                d.LocalPosition = KitShape.In(at);
                KitShape.Part(d, "Leaf", leafMesh, frameMat);
                if (leafGlass is not null) KitShape.Part(d, "Leaf glass", leafGlass, p.Glass);
            }
            return m;
        }, Clips());
    }

    /// <summary>Shaft door clips: the two leaves slide apart and back.</summary>
    public static List<AnimationClip> Clips()
    {
        // Sets both leaves for an opening from 0 to 1, moving them equally and in opposite
        // directions. A quarter of the way through "Open", Ease(0.25) = 0.156 and each leaf has
        // moved 0.14 of its 0.9.
        static void Doors(Pose pose, float open)
        {
            pose.Position("DoorL", KitShape.In(LeftDoorAt - new Vector3(Slide * open, 0, 0)));
            pose.Position("DoorR", KitShape.In(RightDoorAt + new Vector3(Slide * open, 0, 0)));
        }
        // The clips join without a jump: "Open" ends at 1, where "Opened" holds, and "Close" goes
        // from 1 to the 0 of "Idle". The two slides do not loop, or the doors would snap back and
        // start again.
        return
        [
            new AnimationClip("Idle", 1, (t, pose) => Doors(pose, 0)),
            new AnimationClip("Open", DoorSeconds, (t, pose) => Doors(pose, KitBook.Ease(t / DoorSeconds)), loop: false),
            new AnimationClip("Opened", 1, (t, pose) => Doors(pose, 1)),
            new AnimationClip("Close", DoorSeconds, (t, pose) => Doors(pose, 1 - KitBook.Ease(t / DoorSeconds)), loop: false),
        ];
    }

    private static void AddPit(KitArt kit, KitPaints p, string name, bool modern)
    {
        var s = new KitShape();
        // lying on the floor: no undersides
        s.Box(new(CX - 0.95f, 0.005f, CZ - 0.95f), new(CX + 0.95f, 0.03f, CZ + 0.95f), H("#3b3b3b"), KitShape.Skip.Bottom);
        for (int i = 0; i < 8; i++)
        {
            // Eight pairs of stripes share the plate's width of 1.9, 0.2375 each: 0.12 yellow and
            // the rest black. The last pair ends at x 4.95, flush with the plate.
            float x = CX - 0.95f + i * 0.2375f;
            s.Box(new(x, 0.005f, CZ - 1.05f), new(x + 0.12f, 0.035f, CZ - 0.96f), H("#e8b923"), KitShape.Skip.Bottom);
            s.Box(new(x + 0.12f, 0.005f, CZ - 1.05f), new(x + 0.2375f, 0.035f, CZ - 0.96f), H("#2b2b2b"), KitShape.Skip.Bottom);
        }
        foreach (float x in new[] { CX - 0.5f, CX + 0.5f })
        {
            s.Post(new(x, 0.03f, CZ + 0.3f), 0.09f, 0.18f, modern ? H("#9aa5ad") : H("#6b4a2f"), 10);
            // Starts at 0.21, where the wider post below ends (0.03 + 0.18), so the two heights
            // have to change together.
            s.Post(new(x, 0.21f, CZ + 0.3f), 0.06f, 0.06f, H("#2b2b2b"), 10);
        }
        var mesh = s.Mesh(name);
        KitBook.Add(kit, name, parent =>
        {
            var m = parent.CreateChild(name + " model");
            KitShape.Part(m, "Pit", mesh, p.Painted);
            return m;
        });
    }

    private static void AddMachine(KitArt kit, KitPaints p, string name, bool modern)
    {
        var body = modern ? H("#b8c1c8") : H("#2f4a3f");
        var accent = modern ? H("#7fc8ff") : H("#c9a04b");
        var s = new KitShape();
        s.Box(new(CX - 1.08f, 3.5f, CZ - 1.08f), new(CX + 1.08f, 3.75f, CZ + 1.08f), body);
        s.Box(new(CX - 1.1f, 3.48f, CZ - 1.1f), new(CX + 1.1f, 3.52f, CZ + 1.1f), accent);
        s.BarZ(new(CX - 0.3f, 3.3f, CZ - 0.2f), 0.2f, 0.08f, modern ? H("#dfe4e8") : H("#8a6a3a"), 16);
        s.BarZ(new(CX - 0.3f, 3.3f, CZ - 0.25f), 0.06f, 0.06f, H("#2b2b2b"), 10);
        s.BoxAt(new(CX + 0.4f, 3.33f, CZ), new(0.5f, 0.3f, 0.4f), modern ? H("#9aa5ad") : H("#3d5c4e"));
        // The cable hangs from the wheel's centre at 3.3 down to 2.6, at the wheel's own x and z.
        s.Box(new(CX - 0.31f, 0.0f + 2.6f, CZ - 0.21f), new(CX - 0.29f, 3.3f, CZ - 0.19f), H("#4a4a4a"));
        var mesh = s.Mesh(name);
        KitBook.Add(kit, name, parent =>
        {
            var m = parent.CreateChild(name + " model");
            KitShape.Part(m, "Machine", mesh, modern ? p.Metal : p.Painted);
            return m;
        });
    }

    private static void AddCabin(KitArt kit, KitPaints p, string name, bool modern)
    {
        // drawn round the shaft axis, its floor at the holder's height
        const float hx = 0.85f, hz = 0.85f, top = 2.35f;
        var panel = modern ? H("#d7dde2") : H("#8a4f30");
        var frame = modern ? H("#eef1f3") : H("#5e3520");
        var rail = modern ? H("#f4f6f8") : H("#d9b05a");
        var s = new KitShape();
        s.Box(new(-hx, 0, -hz), new(hx, 0.07f, hz), modern ? H("#5a6066") : H("#6d3f28"));                  // floor
        s.Box(new(-hx + 0.05f, 0.07f, -hz + 0.05f), new(hx - 0.05f, 0.075f, hz - 0.05f), modern ? H("#8c949b") : H("#b3473a")); // rug
        s.Box(new(-hx, 0.07f, hz - 0.06f), new(hx, top, hz), panel);                                          // back
        s.Box(new(-hx, 0.07f, -hz), new(-hx + 0.06f, top, hz - 0.06f), panel);                               // sides
        s.Box(new(hx - 0.06f, 0.07f, -hz), new(hx, top, hz - 0.06f), panel);
        // The widest part of the cabin, 0.87 from the axis. The shaft's corner posts reach in to
        // 0.95, so 8 cm remain on each side; a wider cabin must stay within that.
        s.Box(new(-hx - 0.02f, top, -hz - 0.02f), new(hx + 0.02f, top + 0.12f, hz + 0.02f), frame);          // roof
        s.Box(new(-hx - 0.02f, top - 0.16f, -hz - 0.02f), new(hx + 0.02f, top, -hz + 0.04f), frame);         // lintel
        s.Box(new(-hx - 0.02f, 0.0f, -hz - 0.02f), new(-hx + 0.08f, top, -hz + 0.04f), frame);               // front posts
        s.Box(new(hx - 0.08f, 0.0f, -hz - 0.02f), new(hx + 0.02f, top, -hz + 0.04f), frame);
        s.Box(new(-hx + 0.1f, 0.95f, hz - 0.11f), new(hx - 0.1f, 1.0f, hz - 0.06f), rail);                  // handrail
        if (modern)
            s.Box(new(-0.45f, 0.9f, hz - 0.065f), new(0.45f, 2.0f, hz - 0.06f), H("#eef6fb"));              // mirror
        else
            for (int i = 0; i < 3; i++)
            {
                float x = -0.55f + i * 0.55f;
                // Two rows of three panels, 0.44 wide and 0.55 apart. They leave the height from
                // 0.85 to 1.15 bare, which is where the handrail runs.
                s.Box(new(x - 0.22f, 1.15f, hz - 0.075f), new(x + 0.22f, 2.1f, hz - 0.06f), H("#9d5c39"));
                s.Box(new(x - 0.22f, 0.2f, hz - 0.075f), new(x + 0.22f, 0.85f, hz - 0.06f), H("#9d5c39"));
            }
        s.Box(new(-0.06f, top + 0.12f, -0.06f), new(0.06f, top + 0.3f, 0.06f), H("#4a4a4a"));                // hanger
        s.BarX(new(0, top + 0.3f, 0), 0.05f, 0.4f, H("#4a4a4a"));
        var body = s.Mesh(name + " body");
        // A separate mesh because the lamp has its own material. It hangs 5 mm under the roof, so
        // its top face cannot be seen and is skipped.
        var lamp = new KitShape().Box(new(-0.4f, top - 0.04f, -0.4f), new(0.4f, top - 0.005f, 0.4f), ColorF.White, KitShape.Skip.Top).Mesh(name + " lamp");
        KitBook.Add(kit, name, parent =>
        {
            var m = parent.CreateChild(name + " model");
            KitShape.Part(m, "Cabin", body, modern ? p.Metal : p.Wood);
            KitShape.Part(m, "Cabin lamp", lamp, p.CabinLight);
            return m;
        });
    }
}
