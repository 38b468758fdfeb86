/*
 * Builds two animated props, a ring of dizzy stars and a fight cloud, and registers them with
 * KitBook under the names Prop_DizzyStars and Prop_FightCloud. For each prop the meshes and
 * materials are made once, up front; the builder delegate then only creates named nodes around
 * them, so copies share geometry. The animation clips address those nodes by name, so a name in a
 * builder, in the name arrays and in a clip must change together. A clip writes whole positions
 * and rotations, which replace what the builder set on the same node.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The cats' short-lived props: the dizzy stars circling a knocked cat's head, and the fight cloud, a boiling
/// ball of fur with paws, a head and a tail poking out, its fur parts tinted per fight in the fighters' colours.
/// </summary>
internal static class CatPropPieces
{
    private static ColorF H(string hex) => Palette.Hex(hex);

    /// <summary>
    /// StarNames needs at least this many entries, because the clip indexes it up to Stars - 1; a
    /// sixth star without a sixth name would throw.
    /// </summary>
    private const int Stars = 5;
    private const float StarRing = 0.26f;

    public static void AddTo(KitArt kit)
    {
        AddStars(kit);
        AddCloud(kit);
    }

    // ------------------------------------------------------------------ dizzy stars

    private static void AddStars(KitArt kit)
    {
        // One mesh serves the five stars. It is added in white, so the gold and pale looks come
        // from the two materials alone.
        var starMesh = Star(0.075f, 0.032f, 0.028f);
        var star = new KitShape(false).Add(starMesh, Matrix4x4.Identity, ColorF.White).Mesh("Dizzy star");
        var gold = new Material { Name = "M_Prop_Star", Shading = ShadingModel.Lit, Color = H("#ffd84a"), Emission = new ColorF(0.45f, 0.36f, 0.08f), Smoothness = 0.5f };
        var pale = new Material { Name = "M_Prop_StarPale", Shading = ShadingModel.Lit, Color = H("#fff3b0"), Emission = new ColorF(0.5f, 0.46f, 0.25f), Smoothness = 0.5f };

        KitBook.Add(kit, "Prop_DizzyStars", parent =>
        {
            var m = parent.CreateChild("Prop_DizzyStars model");
            var ring = m.CreateChild("Ring");
            for (int i = 0; i < Stars; i++)
            {
                float a = MathF.Tau * i / Stars;
                var holder = ring.CreateChild("Star" + i);
                holder.LocalPosition = new Vector3(MathF.Cos(a) * StarRing, 0, MathF.Sin(a) * StarRing);
                // Even stars are gold and odd ones pale; with five in the ring, stars 4 and 0 are
                // neighbours and both gold.
                KitShape.Part(holder, "Shape", star, (i & 1) == 0 ? gold : pale);
            }
            return m;
        },
        [
            // the ring turns and wobbles like a tilted plate; each star spins on itself and bobs out of step
            new AnimationClip("Stars_Idle", 1.2f, (t, pose) =>
            {
                // Runs from 0 to 1 over the clip, so the 1.2 here must match the length given to
                // the clip. The angles below advance by whole turns in that time, which makes the
                // last pose meet the first.
                float u = t / 1.2f;
                // The right-hand factor acts first: the ring spins about y and is then rocked
                // about the fixed x axis by up to 0.22 rad. Swapped, the tilt would travel round
                // with the stars.
                pose.Rotation("Ring", Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.22f * MathF.Sin(u * MathF.Tau))
                    * Quaternion.CreateFromAxisAngle(Vector3.UnitY, u * MathF.Tau));
                for (int i = 0; i < Stars; i++)
                {
                    float a = MathF.Tau * i / Stars;
                    // The clip sets the full position, so x and z repeat the builder's circle and
                    // only y moves: two bobs per loop of 0.03, each star 1.3 rad behind its
                    // neighbour.
                    pose.Position(StarNames[i], new Vector3(MathF.Cos(a) * StarRing, 0.03f * MathF.Sin(u * MathF.Tau * 2 + i * 1.3f), MathF.Sin(a) * StarRing));
                    // Two turns back per loop against the ring's one turn forward leave one net
                    // turn backwards; adding i starts each star one radian further on.
                    pose.Rotation(StarNames[i], Quaternion.CreateFromAxisAngle(Vector3.UnitY, -u * MathF.Tau * 2 + i));
                }
            }),
        ], "Ring");
    }

    /// <summary>
    /// These must equal the "Star" + i names the builder gives its holders, or the clip has nothing
    /// to move.
    /// </summary>
    private static readonly string[] StarNames = ["Star0", "Star1", "Star2", "Star3", "Star4"];

    /// <summary>A puffy five-pointed star standing in the xy plane: a flat rim with a raised middle on both faces.</summary>
    private static Mesh Star(float outer, float inner, float thick)
    {
        var b = new MeshBuilder();
        var rim = new Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            // Steps of 36 degrees starting straight up: i = 0 is the top point at the outer
            // radius, i = 1 a notch at 126 degrees on the inner one.
            float a = MathF.PI / 2 + MathF.PI * i / 5;
            float r = (i & 1) == 0 ? outer : inner;
            rim[i] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
        }
        foreach (float side in new[] { -1f, 1f })
        {
            var tip = new Vector3(0, 0, side * thick);
            for (int i = 0; i < 10; i++)
            {
                var p = rim[i]; var q = rim[(i + 1) % 10];
                // Swapping the rim points on the -z side keeps the winding the same when each face
                // is seen from its own outside; otherwise one side would face inwards.
                var (first, second) = side < 0 ? (q, p) : (p, q);
                // Each triangle gets three vertices of its own with one shared normal, which gives
                // hard facets: 20 triangles and 60 vertices in total.
                var n = Mesh.FaceNormal(tip, first, second);
                int i0 = b.AddVertex(tip, n, new Vector2(0.5f, 0.5f));
                int i1 = b.AddVertex(first, n, new Vector2(0, 0));
                int i2 = b.AddVertex(second, n, new Vector2(1, 0));
                b.AddTriangle(i0, i1, i2);
            }
        }
        return b.ToMesh("Star");
    }

    // ------------------------------------------------------------------ fight cloud

    private static readonly string[] Boils = ["BoilA", "BoilB", "BoilC"];
    /// <summary>
    /// The order is shared with the shoulders, the materials and the cases in PawRest: index 2 is
    /// PawB1 in each of them.
    /// </summary>
    private static readonly string[] Paws = ["PawA1", "PawA2", "PawB1", "PawB2"];

    private static void AddCloud(KitArt kit)
    {
        // the fur ball: three clusters of puffs in dusty fur tones that churn against each other
        var boil = new Mesh[3];
        // The fixed seed repeats the same shape on each run. Each puff draws twice, first for its
        // height angle and then for its radius, so an extra draw would reshape the puffs after it.
        var rnd = new Random(7);
        string[] tones = ["#e4d6c3", "#cdbba5", "#efe5d6", "#bca993"];
        for (int k = 0; k < 3; k++)
        {
            var s = new KitShape(false);
            for (int i = 0; i < 6; i++)
            {
                // Six puffs stand 60 degrees apart, and each cluster is turned 20 degrees from the
                // one before, so their gaps do not line up. The height angle e stays within 0.7
                // rad of level.
                float a = MathF.Tau * (i + k / 3f) / 6, e = (float)(rnd.NextDouble() - 0.5) * 1.4f;
                // The point lies on a slightly flattened sphere whose radius grows with the
                // cluster: 0.2, 0.25, then 0.3.
                var c = new Vector3(MathF.Cos(a) * MathF.Cos(e), 0.8f * MathF.Sin(e), MathF.Sin(a) * MathF.Cos(e)) * (0.2f + 0.05f * k);
                s.Ball(c, 0.17f + 0.04f * (float)rnd.NextDouble(), H(tones[(i + k) % tones.Length]));
            }
            // Only the first cluster carries a core ball, which fills the hollow that the three
            // rings of puffs surround.
            if (k == 0) s.Ball(Vector3.Zero, 0.3f, H(tones[0]));
            // tufts sticking out of the scuffle
            for (int i = 0; i < 4; i++)
            {
                float a = MathF.Tau * (i + 0.5f + k * 0.3f) / 4;
                // The tufts of cluster 0 slope down, those of cluster 1 lie level and those of
                // cluster 2 slope up.
                var d = new Vector3(MathF.Cos(a), 0.3f * (k - 1), MathF.Sin(a));
                // The tuft is longest along z, hence the rotation that takes +z onto its
                // direction.
                s.Tilted(d * 0.36f, new Vector3(0.05f, 0.05f, 0.16f), RotationTo(d), H(tones[(i + 1) % tones.Length]));
            }
            boil[k] = s.Mesh("Fight cloud " + k);
        }
        // White leaves the tones baked into the three clusters as they are.
        var fur = new Material { Name = "M_Fight_Cloud", Shading = ShadingModel.Lit, Color = ColorF.White, Smoothness = 0.05f };

        // a paw on its forearm along +x from the shoulder, pink pads under it
        var paw = new KitShape(false)
            .BarX(new Vector3(0.1f, 0, 0), 0.05f, 0.22f, ColorF.White, 10)
            .Ball(new Vector3(0.23f, 0, 0), 0.075f, ColorF.White)
            .Ball(new Vector3(0.27f, -0.035f, 0.03f), 0.022f, H("#f2a0a8"))
            .Ball(new Vector3(0.27f, -0.035f, -0.03f), 0.022f, H("#f2a0a8"))
            .Ball(new Vector3(0.295f, -0.02f, 0), 0.022f, H("#f2a0a8"))
            .Mesh("Fight paw");
        // an angry head seen from the front: ears up; the face is its own part, so the fur tint leaves it readable
        var head = new KitShape(false)
            .Ball(Vector3.Zero, 0.17f, ColorF.White)
            .Tilted(new Vector3(-0.09f, 0.14f, 0), new Vector3(0.08f, 0.12f, 0.04f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), ColorF.White)
            .Tilted(new Vector3(0.09f, 0.14f, 0), new Vector3(0.08f, 0.12f, 0.04f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f), ColorF.White)
            .Mesh("Fight head");
        // The face looks along -z, and each feature must break through the head ball of radius
        // 0.17. An eye centre lies about 0.157 out and adds 0.036 of its own, so it shows; pupils
        // sit further out again. The brows tilt with their inner ends down for the frown.
        var face = new KitShape(false)
            .Tilted(new Vector3(-0.09f, 0.14f, -0.024f), new Vector3(0.045f, 0.07f, 0.01f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), H("#f2a0a8"))
            .Tilted(new Vector3(0.09f, 0.14f, -0.024f), new Vector3(0.045f, 0.07f, 0.01f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f), H("#f2a0a8"))
            .Ball(new Vector3(-0.06f, 0.03f, -0.142f), 0.036f, H("#fff8e6"))
            .Ball(new Vector3(0.06f, 0.03f, -0.142f), 0.036f, H("#fff8e6"))
            .BoxAt(new Vector3(-0.06f, 0.03f, -0.175f), new Vector3(0.012f, 0.05f, 0.012f), H("#1f1a17"))
            .BoxAt(new Vector3(0.06f, 0.03f, -0.175f), new Vector3(0.012f, 0.05f, 0.012f), H("#1f1a17"))
            .Tilted(new Vector3(-0.06f, 0.075f, -0.16f), new Vector3(0.075f, 0.016f, 0.016f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.45f), H("#1f1a17"))
            .Tilted(new Vector3(0.06f, 0.075f, -0.16f), new Vector3(0.075f, 0.016f, 0.016f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.45f), H("#1f1a17"))
            .Ball(new Vector3(0, -0.02f, -0.163f), 0.024f, H("#e58a95"))
            .BoxAt(new Vector3(0, -0.07f, -0.158f), new Vector3(0.07f, 0.022f, 0.014f), H("#5a2a2a"))
            .BoxAt(new Vector3(-0.022f, -0.058f, -0.163f), new Vector3(0.012f, 0.02f, 0.01f), H("#fffdf5"))
            .BoxAt(new Vector3(0.022f, -0.058f, -0.163f), new Vector3(0.012f, 0.02f, 0.01f), H("#fffdf5"))
            .Mesh("Fight face");
        // a bushy tail: overlapping balls thickening as it curls up from the root
        var tail = new KitShape(false);
        for (int i = 0; i < 14; i++)
        {
            // Dividing by 13 lets the last of the 14 balls reach u = 1, at (0.36, 0.22) with
            // radius 0.09. Steps of about 0.03 against radii from 0.055 up keep the balls
            // overlapping.
            float u = i / 13f;
            tail.Ball(new Vector3(0.36f * u, 0.22f * u * u, 0), 0.055f + 0.035f * u, ColorF.White);
        }
        var tailMesh = tail.Mesh("Fight tail");
        var faceM = new Material { Name = "M_Fight_Face", Shading = ShadingModel.Lit, Color = ColorF.White, Smoothness = 0.3f };

        // Four separate materials let each part be coloured by itself. By default the A paws match
        // the head and the B paws match the tail, which reads as two cats.
        var pawA = Fur("M_Fight_PawA", "#e59a52");
        var pawB = Fur("M_Fight_PawB", "#7d7f86");
        var headM = Fur("M_Fight_Head", "#e59a52");
        var tailM = Fur("M_Fight_Tail", "#7d7f86");

        KitBook.Add(kit, "Prop_FightCloud", parent =>
        {
            var m = parent.CreateChild("Prop_FightCloud model");
            // undoes the kit's placing turn, so the faces look out of the house at the camera
            var front = m.CreateChild("Front");
            front.LocalRotation = KitBook.Yaw(180);
            var body = front.CreateChild("Cloud");
            body.LocalPosition = new Vector3(0, 0.5f, 0);
            for (int k = 0; k < 3; k++) KitShape.Part(body, Boils[k], boil[k], fur);
            var shoulders = new[] { new Vector3(-0.3f, 0.12f, -0.12f), new Vector3(0.25f, -0.12f, -0.18f), new Vector3(0.3f, 0.15f, -0.1f), new Vector3(-0.25f, -0.15f, -0.15f) };
            // Indexed like Paws, so the first two arms take one coat and the last two the other.
            var mats = new[] { pawA, pawA, pawB, pawB };
            for (int i = 0; i < 4; i++)
            {
                var arm = body.CreateChild(Paws[i]);
                arm.LocalPosition = shoulders[i];
                // Phase 0 is also the clip's first pose, so the arms do not jump when it starts.
                arm.LocalRotation = PawRest(i, 0);
                KitShape.Part(arm, "Paw", paw, mats[i]);
            }
            var h = body.CreateChild("Head");
            h.LocalPosition = new Vector3(-0.1f, 0.36f, -0.2f);
            KitShape.Part(h, "Fur", head, headM);
            KitShape.Part(h, "Face", face, faceM);
            var t = body.CreateChild("Tail");
            // The clip only rotates the tail, so this position stays, and the lash pivots here
            // because the tail mesh begins at its own origin.
            t.LocalPosition = new Vector3(0.28f, 0.05f, 0.15f);
            KitShape.Part(t, "Fluff", tailMesh, tailM);
            return m;
        },
        [
            new AnimationClip("Cloud_Idle", 0.6f, (t, pose) =>
            {
                float u = t / 0.6f, w = u * MathF.Tau;
                for (int k = 0; k < 3; k++)
                {
                    // The middle cluster turns against the other two; the 2.1 rad offset is about
                    // a third of a cycle.
                    float ph = w * (k == 1 ? -1 : 1) + k * 2.1f;
                    pose.Rotation(Boils[k], Quaternion.CreateFromYawPitchRoll(ph * 0.5f, 0.2f * MathF.Sin(ph), 0.15f * MathF.Cos(ph * 2)));
                    // Height moves opposite to width: at s = 1.09 the cluster is 0.91 high, a
                    // squash followed by a stretch.
                    float s = 1 + 0.09f * MathF.Sin(w * 2 + k * 2.1f);
                    pose.Scale(Boils[k], new Vector3(s, 2 - s, s));
                }
                // the paws flail out of the fur in turns, the head bobs up and down, the tail lashes
                for (int i = 0; i < 4; i++) pose.Rotation(Paws[i], PawRest(i, w));
                // The absolute value turns the sine into four upward hops per loop, so the head
                // stays between 0.34 and 0.39.
                pose.Position("Head", new Vector3(-0.1f + 0.05f * MathF.Sin(w), 0.34f + 0.05f * MathF.Abs(MathF.Sin(w * 2)), -0.2f));
                pose.Rotation("Head", Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f * MathF.Sin(w * 2)));
                pose.Rotation("Tail", Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f * MathF.Sin(w * 2 + 1)) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f * MathF.Sin(w)));
                // The boils, paws, head and tail are children of this node, so the sideways shake
                // and the hop from 0.5 to 0.54 carry the whole brawl.
                pose.Position("Cloud", new Vector3(0.03f * MathF.Sin(w * 3), 0.5f + 0.04f * MathF.Abs(MathF.Sin(w * 2)), 0));
            }),
        ], "Cloud", "BoilA", "BoilB", "BoilC", "PawA1", "PawA2", "PawB1", "PawB2", "Head", "Tail");
    }

    private static Material Fur(string name, string hex) =>
        new() { Name = name, Shading = ShadingModel.Lit, Color = H(hex), Smoothness = 0.08f };

    // each paw points out of the ball its own way, and swipes in and out about its shoulder
    private static Quaternion PawRest(int i, float w)
    {
        // Yaw sends the +x forearm to the side its shoulder is on: paws 0 and 3 towards -x, paws 1
        // and 2 towards +x.
        float yaw = i switch { 0 => MathF.PI - 0.5f, 1 => 0.6f, 2 => -0.4f, _ => MathF.PI + 0.6f };
        // Positive roll lifts the paw. The signs follow the shoulder heights, so upper paws reach
        // up and lower ones down.
        float roll = i switch { 0 => 0.5f, 1 => -0.6f, 2 => 0.7f, _ => -0.5f };
        float swipe = 0.6f * MathF.Sin(w * 2 + i * 1.7f);
        // Roll acts first, in the forearm's own plane, and yaw then aims it. The other way round,
        // a positive roll would push the paws that point to -x down instead of up.
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll + swipe);
    }

    // the rotation that turns +z onto the direction
    private static Quaternion RotationTo(Vector3 d)
    {
        // At unit length, the cross product's length is the sine of the angle from +z and the dot
        // product its cosine. A zero vector has no direction; the tufts always have a horizontal
        // part of length one.
        d = Vector3.Normalize(d);
        var axis = Vector3.Cross(Vector3.UnitZ, d);
        float s = axis.Length();
        // Along the z axis the cross product vanishes and axis / s would blow up. Tuft angles
        // start at 45, 72 and 99 degrees and go by quarter turns, so they stay clear of this case.
        if (s < 1e-5f) return Quaternion.Identity;
        // Atan2 covers obtuse angles too, which an arcsine of s would fold back. For d = +x the
        // axis is +y and the angle a quarter turn.
        return Quaternion.CreateFromAxisAngle(axis / s, MathF.Atan2(s, Vector3.Dot(Vector3.UnitZ, d)));
    }
}
