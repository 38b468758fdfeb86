/*
 * Builds the still decor as coloured shapes and registers each piece with KitBook under the name
 * it is asked for by. AddTo runs one method per group of furniture; these fill KitShape objects,
 * one for each material or layer, and pass them to Still, which turns them into meshes and
 * registers a builder for the nodes. Floor and tabletop pieces stand on y = 0 with their front
 * towards -z. Ceiling pieces hang below y = 0, and wall pieces start just in front of z = 0 and
 * stick out towards -z. Heights are written out as plain numbers, so moving one surface means
 * moving whatever rests on it.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Decor the rules name by an item's <c>model</c>: seats, tables and cupboards, beds and cat furniture, the
/// tabletop pieces, rugs, ceiling lights and the wall pieces. Each is a mesh or two in the kit's shared
/// materials and never moves, so it merges with its room.
/// </summary>
internal static class DecorPieces
{
    private static ColorF H(string hex) => Palette.Hex(hex);
    private static ColorF Tw(ColorF c, float k) => Palette.TowardWhite(c, k);
    /// <summary>
    /// A positive angle lifts the +x end and leans an upright towards -x.
    /// </summary>
    private static Quaternion Z(float rad) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rad);
    /// <summary>
    /// A positive angle swings +x towards -z. To point a part outwards at (cos a, sin a) in the xz
    /// plane, callers therefore pass Y(-a).
    /// </summary>
    private static Quaternion Y(float rad) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, rad);

    /// <summary>A piece of still parts, one mesh per material.</summary>
    private static void Still(KitArt kit, string name, params (Material mat, KitShape shape)[] parts)
    {
        // ToArray builds the meshes here, once. The builder below captures the finished array, so
        // copies of a piece share their meshes.
        var meshes = parts.Select((pt, i) => (pt.mat, mesh: pt.shape.Mesh(name + " " + i))).ToArray();
        KitBook.Add(kit, name, parent =>
        {
            var m = parent.CreateChild(name + " model");
            for (int i = 0; i < meshes.Length; i++) KitShape.Part(m, "Part " + i, meshes[i].mesh, meshes[i].mat);
            return m;
        });
    }

    /// <summary>
    /// Puts four posts at the corners (±x, ±z), rising from the floor to h. Pass the height of the
    /// underside they carry as h, or the piece floats or is pierced.
    /// </summary>
    private static void Legs(KitShape s, float x, float z, float h, float r, ColorF c)
    {
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                s.Post(new(sx * x, 0, sz * z), r, h, c, 8);
    }

    public static void AddTo(KitArt kit, KitPaints p)
    {
        Seats(kit, p);
        Storage(kit, p);
        CatFurniture(kit, p);
        Tabletop(kit, p);
        RugsAndCeiling(kit, p);
        Wall(kit, p);
        // The feeder comes from FurniturePieces; here it gets three positions 0.6 apart along x,
        // set slightly towards the front.
        FurniturePieces.Feeder(kit, p, "Prop_FamilyFeeder", 0.95f, [new(-0.6f, 0, -0.08f), new(0, 0, -0.08f), new(0.6f, 0, -0.08f)], H("#8f6642"));
    }

    // ---------------------------------------------------------------- seats and tables

    private static void Seats(KitArt kit, KitPaints p)
    {
        var sc = H("#7a9cc6");
        var sofa = new KitShape();
        var wood = new KitShape();
        Legs(wood, 0.88f, 0.36f, 0.1f, 0.035f, H("#6b4a30"));
        sofa.Box(new(-0.96f, 0.1f, -0.42f), new(0.96f, 0.36f, 0.44f), Tw(sc, -0.12f));
        for (int i = 0; i < 3; i++)
        {
            // Three places at a pitch of 0.54, starting at -0.8, -0.26 and 0.28. Each seat cushion
            // is 0.52 wide, which leaves a 0.02 seam between neighbours.
            float x0 = -0.8f + i * 0.54f;
            sofa.Box(new(x0 + 0.01f, 0.36f, -0.42f), new(x0 + 0.53f, 0.5f, 0.22f), Tw(sc, i == 1 ? 0.08f : 0.04f));
            // The back cushion stands on the seat top at 0.5 and ends at z = 0.26, where the
            // backrest begins.
            sofa.Box(new(x0 + 0.03f, 0.5f, 0.14f), new(x0 + 0.51f, 0.84f, 0.26f), Tw(sc, 0.06f));
        }
        sofa.Box(new(-0.96f, 0.36f, 0.26f), new(0.96f, 0.88f, 0.44f), sc);
        // Centred on the backrest's top edge with a radius of 0.09, half its 0.18 depth, so the
        // upper half rounds the edge off flush with both sides.
        sofa.BarX(new(0, 0.88f, 0.35f), 0.09f, 1.92f, sc, 12);
        foreach (float sx in new[] { -1f, 1f })
        {
            sofa.Box(new(sx * 0.88f - 0.08f, 0.36f, -0.42f), new(sx * 0.88f + 0.08f, 0.6f, 0.3f), sc);
            // The roll is as long as the arm box below it but 0.01 wider on each side, which gives
            // the armrest a small lip.
            sofa.BarZ(new(sx * 0.88f, 0.6f, -0.06f), 0.09f, 0.72f, Tw(sc, 0.04f), 12);
        }
        sofa.Tilted(new(-0.62f, 0.66f, 0.12f), new(0.26f, 0.26f, 0.08f), Z(0.25f), H("#f2d37a"));
        sofa.Tilted(new(0.64f, 0.66f, 0.12f), new(0.26f, 0.26f, 0.08f), Z(-0.25f), H("#e98a8a"));
        Still(kit, "Prop_Sofa", (p.Painted, sofa), (p.Wood, wood));

        var ct = new KitShape();
        var cw = H("#9a7048");
        ct.Box(new(-0.45f, 0.44f, -0.42f), new(0.45f, 0.5f, 0.42f), cw);
        ct.Box(new(-0.4f, 0.14f, -0.37f), new(0.4f, 0.17f, 0.37f), Tw(cw, -0.15f));
        // The legs end at 0.44, the underside of the table top.
        Legs(ct, 0.38f, 0.35f, 0.44f, 0.035f, Tw(cw, -0.25f));
        var ctTop = new KitShape();
        ctTop.Post(new(0.15f, 0.5f, 0.05f), 0.06f, 0.02f, H("#f4f0e8"), 12);
        ctTop.Post(new(0.15f, 0.52f, 0.05f), 0.04f, 0.06f, H("#f4f0e8"), 12);
        // BoxAt takes the centre, so a book's y is its resting height plus half its thickness: 0.5
        // + 0.015 here. The next book, at 0.545, starts at 0.53 where this one ends.
        ctTop.BoxAt(new(-0.15f, 0.515f, -0.05f), new(0.3f, 0.03f, 0.22f), H("#4f7cac"));
        ctTop.BoxAt(new(-0.12f, 0.545f, -0.04f), new(0.26f, 0.03f, 0.2f), H("#e0a070"));
        // This one lies on the lower shelf: centre 0.2 less half of 0.06 gives the shelf top,
        // 0.17.
        ctTop.BoxAt(new(-0.1f, 0.2f, 0), new(0.4f, 0.06f, 0.3f), H("#b04a4a"));
        Still(kit, "Prop_CoffeeTable", (p.Wood, ct), (p.Painted, ctTop));

        var bench = new KitShape();
        var bw = H("#a27a52");
        bench.Box(new(-0.72f, 0.42f, -0.22f), new(0.72f, 0.5f, 0.22f), bw);
        foreach (float sx in new[] { -1f, 1f })
        {
            // The bottom face rests on the floor where it cannot be seen, so it is left out; other
            // floor-standing boxes do the same.
            bench.Box(new(sx * 0.6f - 0.04f, 0, -0.18f), new(sx * 0.6f + 0.04f, 0.42f, 0.18f), Tw(bw, -0.2f), KitShape.Skip.Bottom);
        }
        // Spans exactly between the inner faces of the two legs, at -0.56 and 0.56.
        bench.Box(new(-0.56f, 0.2f, -0.03f), new(0.56f, 0.26f, 0.03f), Tw(bw, -0.2f));
        var cushion = new KitShape().Box(new(-0.5f, 0.5f, -0.18f), new(0.5f, 0.55f, 0.18f), H("#d98f6a"));
        Still(kit, "Prop_DiningBench", (p.Wood, bench), (p.Painted, cushion));
    }

    // ---------------------------------------------------------------- cupboards and shelves

    private static void Books(KitShape s, float x0, float x1, float y, float z, float maxH, int seed)
    {
        // Indexed by i % 7, so the seed must not be negative: C# keeps the sign of the remainder
        // and the lookup would throw.
        ColorF[] spines = [H("#b04a4a"), H("#4f7cac"), H("#e0b050"), H("#5f9e55"), H("#8a5aa8"), H("#e98a5b"), H("#f4efe2")];
        float x = x0;
        int i = seed;
        // Stops once less than 0.03, the thinnest book, is left. The widest is 0.062, so an
        // upright last book may pass x1 by up to about 0.03; leave that much room. A range too
        // short for one book adds nothing.
        while (x < x1 - 0.03f)
        {
            // Remainders vary the sizes without a random source, so a seed gives the same row each
            // time. For i = 3, 21 % 5 = 1 gives a width of 0.038 and 9 % 4 = 1 a height of 0.8 *
            // maxH.
            float w = 0.03f + (i * 7 % 5) * 0.008f, h = maxH * (0.7f + (i * 3 % 4) * 0.1f);
            // One book in nine leans, its top towards +x.
            if (i % 9 == 4) s.Tilted(new(x + 0.05f, y + h / 2 - 0.02f, z), new(w, h, 0.16f), Z(-0.25f), spines[i % spines.Length]);
            else s.BoxAt(new(x + w / 2, y + h / 2, z), new(w - 0.004f, h, 0.16f), spines[i % spines.Length]);
            // A leaning book needs more room. For i = 4 the width is 0.054 and the step 0.114,
            // where an upright one of that width would take 0.056.
            x += w + (i % 9 == 4 ? 0.06f : 0.002f);
            i++;
        }
    }

    private static void Storage(KitArt kit, KitPaints p)
    {
        // the arched bookcase
        var bc = H("#6b4a30");
        var bk = new KitShape();
        bk.Box(new(-0.72f, 0, -0.22f), new(-0.66f, 1.7f, 0.22f), bc);
        bk.Box(new(0.66f, 0, -0.22f), new(0.72f, 1.7f, 0.22f), bc);
        bk.Box(new(-0.66f, 0, 0.18f), new(0.66f, 1.7f, 0.22f), Tw(bc, -0.2f));
        bk.Box(new(-0.66f, 0, -0.22f), new(0.66f, 0.1f, 0.18f), Tw(bc, -0.1f), KitShape.Skip.Bottom);
        // The shelf tops come out at 0.5, 0.9 and 1.3, the boards hanging 0.03 below.
        for (int i = 1; i <= 3; i++) bk.Box(new(-0.66f, 0.1f + i * 0.4f - 0.03f, -0.2f), new(0.66f, 0.1f + i * 0.4f, 0.18f), bc);
        // Half a ring from angle 0 to pi sits on the side panels at 1.7. Its outer radius of 0.72
        // equals their outer edge, so the outline runs on without a step.
        bk.Arc(new(0, 1.7f, 0), 0.58f, 0.72f, 0, MathF.PI, -0.22f, 0.22f, bc, 14);
        // An inner radius of 0 makes this a filled half disc, the back wall of the arch.
        bk.Arc(new(0, 1.7f, 0), 0.0f, 0.58f, 0, MathF.PI, 0.16f, 0.2f, Tw(bc, -0.25f), 14);
        var books = new KitShape();
        // Each row stands on the base slab at 0.1 or on a shelf top, so the 0.4 pitch must match
        // the shelves. Seeds 0, 5, 10 and 15 start the rows at different books.
        for (int i = 0; i < 4; i++) Books(books, -0.64f, 0.64f, 0.1f + i * 0.4f, 0.0f, 0.3f, i * 5);
        books.Ball(new(0, 1.86f, 0.05f), 0.1f, H("#5f9e55"));
        books.Post(new(0, 1.7f, 0.05f), 0.08f, 0.1f, H("#c46a43"), 10);
        Still(kit, "Prop_Bookcase", (p.Wood, bk), (p.Painted, books));

        // the roll-top secretary
        var sw = H("#7d5536");
        var sec = new KitShape();
        sec.Box(new(-0.72f, 0, -0.4f), new(0.72f, 0.74f, 0.42f), sw, KitShape.Skip.Bottom);
        for (int i = 0; i < 3; i++)
        {
            // Drawer fronts lie on the desk's front face at z = -0.4, with 0.04 between rows; the
            // handles stand a little further out so they are not buried.
            sec.BoxAt(new(-0.42f, 0.15f + i * 0.22f, -0.405f), new(0.5f, 0.18f, 0.01f), Tw(sw, 0.1f));
            sec.BoxAt(new(0.42f, 0.15f + i * 0.22f, -0.405f), new(0.5f, 0.18f, 0.01f), Tw(sw, 0.1f));
            sec.BoxAt(new(-0.42f, 0.15f + i * 0.22f, -0.415f), new(0.08f, 0.025f, 0.012f), H("#e0b45a"));
            sec.BoxAt(new(0.42f, 0.15f + i * 0.22f, -0.415f), new(0.08f, 0.025f, 0.012f), H("#e0b45a"));
        }
        sec.Box(new(-0.72f, 0.74f, 0.05f), new(0.72f, 1.22f, 0.42f), sw);
        // The turn about x by -0.95 rad raises the back edge, so the lid climbs from the front of
        // the desk towards the upper cabinet.
        sec.Tilted(new(0, 0.98f, -0.16f), new(1.4f, 0.05f, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.95f), Tw(sw, 0.08f));
        // Each slat goes up 0.07 and back 0.052, a slope of about 53 degrees, close to the lid's
        // 54, so the row follows the lid. A new angle needs a new step.
        for (int i = 0; i < 6; i++) sec.Tilted(new(0, 0.83f + i * 0.07f, -0.31f + i * 0.052f), new(1.38f, 0.012f, 0.04f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.95f), Tw(sw, -0.15f));
        sec.Box(new(-0.74f, 1.22f, 0.0f), new(0.74f, 1.28f, 0.44f), Tw(sw, -0.1f));
        sec.Box(new(-0.7f, 0.74f, -0.4f), new(0.7f, 0.77f, 0.05f), Tw(sw, 0.15f));
        var secTop = new KitShape();
        secTop.Post(new(0.5f, 1.28f, 0.2f), 0.05f, 0.12f, H("#e9e3d6"), 10);
        secTop.BoxAt(new(-0.4f, 0.785f, -0.2f), new(0.24f, 0.01f, 0.18f), H("#f4efe2"));
        secTop.Tilted(new(-0.3f, 0.8f, -0.22f), new(0.012f, 0.012f, 0.16f), Y(0.4f), H("#2b211c"));
        Still(kit, "Prop_Secretary", (p.Wood, sec), (p.Painted, secTop));

        // the rounded fridge
        var fc = H("#f2ead8");
        var fr = new KitShape();
        fr.Box(new(-0.42f, 0.06f, -0.36f), new(0.42f, 1.6f, 0.42f), fc);
        // A cylinder as wide as the body, centred on its top at 1.6: the lower half is hidden
        // inside and the upper half forms the domed top, up to 2.02. Length and z centre match the
        // body's depth.
        fr.BarZ(new(0, 1.6f, 0.03f), 0.42f, 0.78f, fc, 20);
        fr.Box(new(-0.4f, 0, -0.34f), new(0.4f, 0.06f, 0.4f), H("#9aa3a9"), KitShape.Skip.Bottom);
        fr.BoxAt(new(0, 1.15f, -0.365f), new(0.8f, 0.012f, 0.01f), H("#cfc5b2"));
        fr.BoxAt(new(0.3f, 1.35f, -0.4f), new(0.04f, 0.28f, 0.05f), H("#c9d0d6"));
        fr.BoxAt(new(0.3f, 0.85f, -0.4f), new(0.04f, 0.22f, 0.05f), H("#c9d0d6"));
        fr.BoxAt(new(0, 1.72f, -0.375f), new(0.3f, 0.06f, 0.01f), H("#c9d0d6"));
        // magnets and a child's drawing of a fish
        fr.BoxAt(new(-0.15f, 0.75f, -0.366f), new(0.26f, 0.2f, 0.006f), H("#fffaf0"));
        // The fish reaches further towards -z than the paper, so the two front faces do not share
        // a plane and flicker.
        fr.BoxAt(new(-0.15f, 0.75f, -0.371f), new(0.14f, 0.06f, 0.005f), H("#f08a3a"));
        fr.Ball(new(-0.2f, 1.38f, -0.37f), 0.025f, H("#e25b5b"));
        fr.Ball(new(0.05f, 1.45f, -0.37f), 0.025f, H("#5b8fe2"));
        Still(kit, "Prop_Fridge", (p.Painted, fr));

        // the washbasin vanity
        var vv = H("#e9eef0");
        var van = new KitShape();
        van.Box(new(-0.48f, 0.08f, -0.2f), new(0.48f, 0.7f, 0.22f), H("#8fb3a8"));
        van.Box(new(-0.46f, 0, -0.18f), new(0.46f, 0.08f, 0.2f), H("#6f8f86"), KitShape.Skip.Bottom);
        // Each door is 0.44 wide and centred 0.235 off the middle, which leaves a 0.03 gap; the
        // knobs sit beside it.
        van.BoxAt(new(-0.235f, 0.39f, -0.205f), new(0.44f, 0.56f, 0.01f), Tw(H("#8fb3a8"), 0.15f));
        van.BoxAt(new(0.235f, 0.39f, -0.205f), new(0.44f, 0.56f, 0.01f), Tw(H("#8fb3a8"), 0.15f));
        van.Ball(new(-0.05f, 0.45f, -0.215f), 0.018f, H("#e0b45a"));
        van.Ball(new(0.05f, 0.45f, -0.215f), 0.018f, H("#e0b45a"));
        van.Box(new(-0.5f, 0.7f, -0.22f), new(0.5f, 0.76f, 0.24f), vv);
        van.Post(new(0, 0.76f, 0), 0.17f, 0.06f, H("#ffffff"), 16);
        van.Post(new(0, 0.76f, 0.18f), 0.02f, 0.14f, H("#c9d0d6"), 8);
        // The spout starts at the top of the tap pipe, 0.9, and reaches from the pipe forward over
        // the basin.
        van.BoxAt(new(0, 0.9f, 0.12f), new(0.03f, 0.03f, 0.14f), H("#c9d0d6"));
        van.Post(new(0.36f, 0.76f, 0.05f), 0.04f, 0.12f, H("#f4b6c2"), 10);
        van.Box(new(-0.46f, 0.76f, 0.2f), new(0.46f, 1.0f, 0.24f), Tw(vv, -0.05f));
        Still(kit, "Prop_Washbasin", (p.Painted, van));

        // the seedling rack: three shelves of little pots
        var rw = H("#a0764c");
        var rack = new KitShape();
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                rack.Box(new(sx * 0.45f - 0.025f, 0, sz * 0.18f - 0.025f), new(sx * 0.45f + 0.025f, 1.4f, sz * 0.18f + 0.025f), Tw(rw, -0.2f), KitShape.Skip.Bottom);
        for (int i = 0; i < 3; i++) rack.Box(new(-0.47f, 0.2f + i * 0.45f, -0.2f), new(0.47f, 0.24f + i * 0.45f, 0.2f), rw);
        var pots = new KitShape();
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 4; j++)
            {
                // The height repeats the top of the rack's shelf, 0.24 + i * 0.45, so both loops
                // must change together. The small z shift staggers the pots.
                var c = new Vector3(-0.33f + j * 0.22f, 0.24f + i * 0.45f, (j % 2 == 0 ? -0.05f : 0.06f));
                pots.Post(c, 0.06f, 0.09f, H("#c46a43"), 10);
                // Radii cycle through 0.06, 0.072 and 0.084 and the two greens alternate like a
                // chessboard. The centre 0.13 above the pot's foot sinks even the smallest plant
                // into its 0.09 high pot.
                pots.Ball(c + new Vector3(0, 0.13f, 0), 0.06f + (i + j) % 3 * 0.012f, (i + j) % 2 == 0 ? H("#6aab5c") : H("#8cc56a"));
            }
        Still(kit, "Prop_SeedlingRack", (p.Wood, rack), (p.Painted, pots));

        // the toy chest
        var tc = H("#d08850");
        var chest = new KitShape();
        chest.Box(new(-0.46f, 0, -0.21f), new(0.46f, 0.48f, 0.22f), tc, KitShape.Skip.Bottom);
        // The lid overhangs the chest by 0.02 at the sides and front.
        chest.Box(new(-0.48f, 0.48f, -0.23f), new(0.48f, 0.56f, 0.24f), Tw(tc, -0.15f));
        chest.BoxAt(new(0, 0.24f, -0.215f), new(0.86f, 0.04f, 0.01f), Tw(tc, -0.25f));
        chest.BoxAt(new(-0.3f, 0.24f, -0.22f), new(0.12f, 0.12f, 0.01f), H("#ffd166"));
        chest.BoxAt(new(0.3f, 0.24f, -0.22f), new(0.12f, 0.12f, 0.01f), H("#5b8fe2"));
        chest.BoxAt(new(0, 0.46f, -0.235f), new(0.1f, 0.08f, 0.02f), H("#e0b45a"));
        // The two balls lie on the closed lid, whose top is at 0.56, and sink 0.01 into it to
        // avoid a visible gap.
        chest.Ball(new(0.2f, 0.62f, 0.05f), 0.07f, H("#e25b7a"));
        chest.Ball(new(-0.25f, 0.6f, 0.0f), 0.05f, H("#8cc56a"));
        Still(kit, "Prop_ToyChest", (p.Painted, chest));

        // the coat rack: a thick post with pegs, a scarf and a hat
        var cr = new KitShape();
        var crw = H("#8b6b4b");
        cr.Post(new(0, 0, 0), 0.2f, 0.04f, Tw(crw, -0.2f), 14);
        cr.Post(new(0, 0.04f, 0), 0.05f, 1.66f, crw, 10);
        cr.Ball(new(0, 1.72f, 0), 0.07f, Tw(crw, 0.1f));
        for (int i = 0; i < 4; i++)
        {
            // Pegs stand a quarter turn apart, the set turned 0.4 rad off the axes.
            float a = i * MathF.PI / 2 + 0.4f;
            // Z acts first and tips the peg's outer end up by 0.5 rad; Y(-a) then turns it away
            // from the post. Reversed, pegs on the -x side would droop.
            cr.Tilted(new(MathF.Cos(a) * 0.1f, 1.52f, MathF.Sin(a) * 0.1f), new(0.16f, 0.035f, 0.035f), Y(-a) * Z(0.5f), Tw(crw, 0.1f));
        }
        var cloth = new KitShape();
        cloth.BoxAt(new(0.17f, 1.32f, 0.02f), new(0.06f, 0.4f, 0.12f), H("#e25b5b"));
        // The stripe is a hair wider and deeper than the scarf, so it shows as a band round it.
        cloth.BoxAt(new(0.17f, 1.1f, 0.02f), new(0.065f, 0.05f, 0.125f), H("#f4efe2"));
        cloth.Post(new(-0.14f, 1.6f, -0.05f), 0.1f, 0.1f, H("#4f7cac"), 12);
        cloth.Post(new(-0.14f, 1.58f, -0.05f), 0.15f, 0.02f, H("#4f7cac"), 14);
        Still(kit, "Prop_CoatRack", (p.Wood, cr), (p.Painted, cloth));
    }

    // ---------------------------------------------------------------- beds and cat furniture

    private static void CatFurniture(KitArt kit, KitPaints p)
    {
        var yb = new KitShape();
        var wick = H("#c9a26a");
        // Bands 0.055 high at a pitch of 0.06 leave thin grooves that suggest weaving. Only the
        // lowest touches the floor and drops its bottom face.
        for (int i = 0; i < 5; i++)
            yb.Box(new(-0.42f, i * 0.06f, -0.2f), new(0.42f, i * 0.06f + 0.055f, 0.2f), i % 2 == 0 ? wick : Tw(wick, -0.15f), i == 0 ? KitShape.Skip.Bottom : KitShape.Skip.None);
        // A dark sheet set in from the rim stands for the basket's inside, as the bands are solid
        // boxes.
        yb.Box(new(-0.38f, 0.3f, -0.16f), new(0.38f, 0.305f, 0.16f), Tw(wick, -0.4f));
        var yarn = new KitShape();
        ColorF[] yc = [H("#e0b050"), H("#e25b7a"), H("#5b8fe2"), H("#8cc56a")];
        for (int i = 0; i < 4; i++) yarn.Ball(new(-0.27f + i * 0.18f, 0.36f + (i % 2) * 0.03f, (i % 2 == 0 ? -0.03f : 0.05f)), 0.1f, yc[i]);
        // Thread and floor ball share the last basket ball's colour, so they read as one unrolled
        // skein.
        yarn.Tilted(new(0.33f, 0.2f, -0.21f), new(0.008f, 0.3f, 0.008f), Z(0.3f), yc[3]);
        yarn.Ball(new(0.42f, 0.05f, -0.25f), 0.06f, yc[3]);
        Still(kit, "Prop_YarnBasket", (p.Wood, yb), (p.Painted, yarn));

        // the climbing tower: carpeted posts, three platforms and a cubby
        var tower = new KitShape();
        var carpet = H("#d2b58c");
        tower.Box(new(-0.46f, 0, -0.46f), new(0.46f, 0.08f, 0.46f), H("#b58a60"), KitShape.Skip.Bottom);
        tower.Box(new(-0.42f, 0.08f, -0.05f), new(0.42f, 0.55f, 0.42f), carpet);
        // The cubby's entrance is not cut out: this dark panel and the darker disc just in front
        // of it are laid on the solid box.
        tower.BoxAt(new(0, 0.3f, -0.055f), new(0.3f, 0.3f, 0.01f), H("#5a3d2a"));
        tower.Disc(new(0, 0.3f, -0.062f), 0.13f, H("#3a2a22"), 16);
        var sisal = new KitShape();
        void Pole(float x, float z, float y0, float y1)
        {
            // Stacks rings of 0.08 and cuts the last to fit: from 0.55 to 1.7 that is 14 full
            // rings and one of 0.03. The 0.01 margin keeps rounding from adding a sliver. y * 12.5
            // is y / 0.08, so the ring's number picks its shade.
            for (float y = y0; y < y1 - 0.01f; y += 0.08f) sisal.Post(new(x, y, z), 0.06f, Math.Min(0.08f, y1 - y), ((int)(y * 12.5f)) % 2 == 0 ? H("#d9bd8e") : H("#c8a27a"), 10);
        }
        // Runs from the base plate's top to the underside of the first platform.
        Pole(-0.3f, -0.3f, 0.08f, 1.2f);
        // Stands on the cubby's roof at 0.55 and carries the platform at 1.7.
        Pole(0.3f, 0.2f, 0.55f, 1.7f);
        Pole(-0.25f, 0.25f, 1.25f, 2.1f);
        tower.Box(new(-0.46f, 1.2f, -0.46f), new(0.1f, 1.27f, 0.1f), carpet);
        tower.Box(new(-0.05f, 1.7f, -0.2f), new(0.46f, 1.77f, 0.42f), carpet);
        tower.Post(new(-0.2f, 2.1f, 0.2f), 0.26f, 0.06f, carpet, 16);
        tower.Post(new(-0.2f, 2.16f, 0.2f), 0.2f, 0.04f, H("#e8a0a0"), 16);
        sisal.BoxAt(new(-0.1f, 1.1f, -0.4f), new(0.006f, 0.14f, 0.006f), H("#7a5a3a"));
        sisal.Ball(new(-0.1f, 1.02f, -0.4f), 0.045f, H("#e25b7a"));
        // Both shapes use p.Painted and still become two meshes: Still makes one mesh per entry
        // and does not join entries of the same material.
        Still(kit, "Prop_ClimbingTower", (p.Painted, tower), (p.Painted, sisal));

        var cb = new KitShape();
        var cbc = H("#d98fb0");
        cb.Box(new(-0.44f, 0, -0.44f), new(0.44f, 0.22f, 0.44f), cbc, KitShape.Skip.Bottom);
        cb.Box(new(-0.4f, 0.22f, -0.4f), new(0.4f, 0.28f, 0.4f), Tw(cbc, 0.2f));
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                cb.Ball(new(sx * 0.4f, 0.2f, sz * 0.4f), 0.07f, Tw(cbc, -0.1f));
        cb.Ball(new(0, 0.29f, 0), 0.03f, Tw(cbc, -0.2f));
        cb.Tilted(new(0.1f, 0.32f, 0.15f), new(0.3f, 0.06f, 0.22f), Y(0.4f), H("#fff2e0"));
        Still(kit, "Prop_CushionBed", (p.Painted, cb));

        var rb = new KitShape();
        var rw = H("#8a6a4a");
        var cloth = new KitShape();
        Legs(rb, 0.66f, 0.42f, 0.3f, 0.04f, Tw(rw, -0.2f));
        rb.Box(new(-0.72f, 0.3f, -0.46f), new(0.72f, 0.4f, 0.46f), rw);
        // The tall board at +x is the head end; the lower one at -x is the foot, so the pillow
        // belongs near +x.
        rb.Box(new(0.66f, 0.3f, -0.46f), new(0.74f, 0.9f, 0.46f), rw);
        rb.Box(new(-0.74f, 0.3f, -0.46f), new(-0.68f, 0.62f, 0.46f), rw);
        cloth.Box(new(-0.68f, 0.4f, -0.42f), new(0.66f, 0.52f, 0.42f), H("#f6f1ea"));
        // The blanket is 0.01 wider than the mattress and 0.04 higher, so it covers it instead of
        // sharing its faces. It ends at x = 0.2 and leaves the pillow end bare.
        cloth.Box(new(-0.69f, 0.44f, -0.43f), new(0.2f, 0.56f, 0.43f), H("#c9a0d9"));
        cloth.BoxAt(new(-0.25f, 0.565f, 0), new(0.9f, 0.01f, 0.3f), Tw(H("#c9a0d9"), 0.3f));
        cloth.Tilted(new(0.45f, 0.58f, 0), new(0.26f, 0.1f, 0.6f), Z(0.15f), H("#ffffff"));
        Still(kit, "Prop_RaisedBed", (p.Wood, rb), (p.Painted, cloth));

        // the reading nook: a little canopy over a floor cushion with a lantern
        var nook = new KitShape();
        var nc = H("#a46a5a");
        nook.Post(new(-0.42f, 0, 0.4f), 0.025f, 1.0f, H("#6b4a30"), 8);
        nook.Post(new(0.42f, 0, 0.4f), 0.025f, 1.0f, H("#6b4a30"), 8);
        var nookCloth = new KitShape();
        // The two canopy sheets tilt opposite ways, their inner edges up, and form a gable over
        // the cushion.
        nookCloth.Tilted(new(-0.22f, 0.72f, 0.1f), new(0.5f, 0.02f, 0.7f), Z(0.9f), Tw(nc, 0.2f));
        nookCloth.Tilted(new(0.22f, 0.72f, 0.1f), new(0.5f, 0.02f, 0.7f), Z(-0.9f), Tw(nc, 0.3f));
        nookCloth.Box(new(-0.42f, 0, -0.36f), new(0.42f, 0.14f, 0.4f), nc, KitShape.Skip.Bottom);
        nookCloth.Box(new(-0.4f, 0.14f, -0.3f), new(0.4f, 0.18f, 0.36f), Tw(nc, 0.25f));
        nookCloth.Tilted(new(0, 0.3f, 0.3f), new(0.5f, 0.22f, 0.08f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f), H("#f2d37a"));
        nookCloth.BoxAt(new(-0.15f, 0.2f, -0.1f), new(0.2f, 0.04f, 0.14f), H("#4f7cac"));
        Still(kit, "Prop_ReadingNook", (p.Wood, nook), (p.Painted, nookCloth));
    }

    // ---------------------------------------------------------------- tabletop

    private static void Tabletop(KitArt kit, KitPaints p)
    {
        var dl = new KitShape();
        dl.Post(new(0, 0, 0), 0.09f, 0.025f, H("#3e4a52"), 12);
        dl.Tilted(new(0.03f, 0.18f, 0), new(0.02f, 0.32f, 0.02f), Z(-0.25f), H("#3e4a52"));
        // The lower arm leans to +x and this one back to -x; they meet in an elbow near y = 0.33,
        // and the shade hangs at the far end.
        dl.Tilted(new(0.0f, 0.36f, 0), new(0.02f, 0.14f, 0.02f), Z(0.9f), H("#3e4a52"));
        dl.Tilted(new(-0.07f, 0.36f, 0), new(0.12f, 0.1f, 0.12f), Z(0.5f), H("#f0d070"));
        Still(kit, "Prop_DeskLamp", (p.Painted, dl));

        var tea = new KitShape();
        tea.Post(new(0, 0, 0), 0.13f, 0.012f, H("#e9dcc4"), 16);
        // Pot and cup start at 0.012, the top of the tray.
        tea.Post(new(-0.05f, 0.012f, 0.02f), 0.055f, 0.09f, H("#f4f0e8"), 14);
        tea.Ball(new(-0.05f, 0.11f, 0.02f), 0.02f, H("#f4f0e8"));
        tea.BoxAt(new(0.02f, 0.07f, 0.02f), new(0.06f, 0.015f, 0.015f), H("#f4f0e8"));
        tea.Post(new(0.07f, 0.012f, -0.04f), 0.035f, 0.04f, H("#f4f0e8"), 12);
        tea.BoxAt(new(-0.05f, 0.05f, -0.037f), new(0.04f, 0.03f, 0.005f), H("#5b8fe2"));
        Still(kit, "Prop_Teacups", (p.Painted, tea));

        // The water ball of radius 0.14 encloses the fish, so it needs a material of its own: the
        // fish is seen through p.Water.
        var fbWater = new KitShape().Ball(new(0, 0.15f, 0), 0.14f, ColorF.White);
        var fish = new KitShape();
        fish.Post(new(0, 0, 0), 0.08f, 0.02f, H("#e9dcc4"), 12);
        fish.Ball(new(0.02f, 0.15f, 0), 0.035f, H("#ff9f43"));
        fish.Tilted(new(-0.03f, 0.15f, 0), new(0.03f, 0.04f, 0.008f), Z(0.6f), H("#ff9f43"));
        fish.Ball(new(-0.04f, 0.04f, 0.03f), 0.03f, H("#6aab5c"));
        Still(kit, "Prop_Fishbowl", (p.Painted, fish), (p.Water, fbWater));

        var cac = new KitShape();
        cac.Post(new(0, 0, 0), 0.07f, 0.09f, H("#c46a43"), 12);
        cac.Post(new(0, 0.09f, 0), 0.045f, 0.12f, H("#6aa84f"), 10);
        // Same radius as the stem and centred on its top, this ball rounds the stem off.
        cac.Ball(new(0, 0.21f, 0), 0.045f, H("#6aa84f"));
        cac.Tilted(new(0.05f, 0.15f, 0), new(0.03f, 0.08f, 0.03f), Z(-0.6f), H("#6aa84f"));
        cac.Ball(new(0, 0.26f, 0), 0.018f, H("#ff8fab"));
        Still(kit, "Prop_Cactus", (p.Painted, cac));

        var bs = new KitShape();
        ColorF[] bc = [H("#b04a4a"), H("#4f7cac"), H("#e0b050"), H("#5f9e55")];
        // Each book lies 0.052 above the last with a thickness of 0.05, is 0.015 narrower and
        // turns a further 0.25 rad, from -0.3 to 0.45.
        for (int i = 0; i < 4; i++)
            bs.Tilted(new(0, 0.025f + i * 0.052f, 0), new(0.22f - i * 0.015f, 0.05f, 0.16f), Y(i * 0.25f - 0.3f), bc[i]);
        Still(kit, "Prop_BookStack", (p.Painted, bs));
    }

    // ---------------------------------------------------------------- rugs and ceiling

    private static void RugsAndCeiling(KitArt kit, KitPaints p)
    {
        // rugs lie a few millimetres above the floor, with no underside
        var cloud = new KitShape();
        var cc = H("#eae4f4");
        cloud.Box(new(-0.7f, 0.004f, -0.5f), new(0.7f, 0.014f, 0.5f), cc, KitShape.Skip.Bottom);
        // The bumps share the slab's colour and its top at 0.014, so the overlaps do not show and
        // the outline reads as one cloud.
        foreach (var (x, z, r) in new[] { (-0.7f, 0f, 0.28f), (0.7f, 0f, 0.28f), (-0.35f, -0.5f, 0.25f), (0.3f, -0.5f, 0.27f), (-0.3f, 0.5f, 0.26f), (0.35f, 0.5f, 0.24f) })
            cloud.Post(new(x, 0.004f, z), r, 0.01f, cc, 16);
        cloud.Post(new(0, 0.014f, 0), 0.3f, 0.002f, H("#d6cdea"), 18);
        Still(kit, "Rug_Cloud", (p.Painted, cloud));
        var round = new KitShape();
        var rc = H("#e0a070");
        round.Post(new(0, 0.004f, 0), 0.72f, 0.01f, rc, 28);
        // Each inner disc starts on the top of the one below, at 0.014, 0.016 and 0.018. The 0.002
        // steps keep the coloured rings out of one plane, where they would flicker.
        round.Post(new(0, 0.014f, 0), 0.56f, 0.002f, Tw(rc, 0.35f), 28);
        round.Post(new(0, 0.016f, 0), 0.36f, 0.002f, H("#c46a43"), 24);
        round.Post(new(0, 0.018f, 0), 0.14f, 0.002f, Tw(rc, 0.5f), 16);
        Still(kit, "Rug_Round", (p.Painted, round));
        var mat = new KitShape();
        var mc = H("#a0d0c0");
        mat.Box(new(-0.46f, 0.004f, -0.2f), new(0.46f, 0.016f, 0.2f), mc, KitShape.Skip.Bottom);
        // Stripe centres at 0.017 less half of 0.002 put them right on the mat's top, 0.016.
        for (int i = 0; i < 5; i++) mat.BoxAt(new(-0.36f + i * 0.18f, 0.017f, 0), new(0.08f, 0.002f, 0.3f), Tw(mc, 0.35f));
        Still(kit, "Rug_BathMat", (p.Painted, mat));

        // ceiling pieces hang down from the ceiling at their origin
        var ch = new KitShape();
        // Posts grow upwards from their foot, so a hanging rod starts at -0.3 and its height of
        // 0.3 brings it back to the ceiling.
        ch.Post(new(0, -0.3f, 0), 0.012f, 0.3f, H("#e0b45a"), 6);
        ch.Post(new(0, -0.4f, 0), 0.08f, 0.1f, H("#e0b45a"), 12);
        ch.Arc(new(0, 0, 0), 0, 0, 0, 0, 0, 0, H("#e0b45a"), 1);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6;
            var tip = new Vector3(MathF.Cos(a) * 0.42f, -0.45f, MathF.Sin(a) * 0.42f);
            // Halving the tip puts the arm midway along the radius at y = -0.225; the extra -0.2
            // lowers it to -0.425, level with the cups. Its length of 0.42 then spans from the
            // middle to the tip.
            ch.Tilted(tip * 0.5f + new Vector3(0, -0.2f, 0), new(0.42f, 0.02f, 0.02f), Y(-a), H("#e0b45a"));
            ch.Post(tip + new Vector3(0, 0.0f, 0), 0.03f, 0.05f, H("#e0b45a"), 8);
        }
        var bulbs = new KitShape();
        // The bulbs repeat the arms' six angles and 0.42 radius because they go into a separate
        // shape for p.Glow; change both loops together. At -0.38 a bulb dips into its cup, which
        // ends at -0.4.
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6;
            bulbs.Ball(new(MathF.Cos(a) * 0.42f, -0.38f, MathF.Sin(a) * 0.42f), 0.06f, H("#fff1c9"));
        }
        Still(kit, "Ceiling_Chandelier", (p.Painted, ch), (p.Glow, bulbs));
        var lan = new KitShape();
        lan.Post(new(0, -0.12f, 0), 0.006f, 0.12f, H("#5a3d2a"), 6);
        // Sampling the sine at ring centres gives a gentle belly: radius 0.212 at both ends and
        // 0.24 in the middle. The 0.065 pitch leaves narrow grooves between rings, and the two red
        // caps close the stack at -0.45 and -0.13.
        for (int i = 0; i < 5; i++) lan.Post(new(0, -0.45f + i * 0.065f, 0), 0.2f + MathF.Sin((i + 0.5f) / 5 * MathF.PI) * 0.04f, 0.06f, H("#f6e0b0"), 16);
        lan.Post(new(0, -0.465f, 0), 0.12f, 0.015f, H("#c4463a"), 12);
        lan.Post(new(0, -0.13f, 0), 0.12f, 0.015f, H("#c4463a"), 12);
        Still(kit, "Ceiling_Lantern", (p.Glow, lan));
        var fan = new KitShape();
        fan.Post(new(0, -0.2f, 0), 0.02f, 0.2f, H("#c0c0c0"), 8);
        fan.Post(new(0, -0.32f, 0), 0.12f, 0.12f, H("#c0c0c0"), 14);
        var blades = new KitShape();
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2 + 0.3f;
            // The blade is long in x and Y(-a) turns it outwards; at -0.27 it lies within the
            // height of the hub, -0.32 to -0.2.
            blades.Tilted(new(MathF.Cos(a) * 0.48f, -0.27f, MathF.Sin(a) * 0.48f), new(0.7f, 0.015f, 0.16f), Y(-a), H("#9a7048"));
        }
        Still(kit, "Ceiling_Fan", (p.Painted, fan), (p.Wood, blades));
    }

    // ---------------------------------------------------------------- wall

    private static void Wall(KitArt kit, KitPaints p)
    {
        var mirror = new KitShape();
        var mw = H("#c9a26a");
        // The back face is towards the wall and out of sight, so it is left out.
        mirror.Box(new(-0.22f, -0.45f, -0.05f), new(0.22f, 0.45f, -0.01f), mw, KitShape.Skip.Back);
        var glass = new KitShape();
        // The glass lies 0.002 in front of the frame's face and the highlight another 0.001 out,
        // so the layers do not fight over one plane.
        glass.Panel(new(0, 0, -0.052f), 0.36f, 0.82f, H("#dfeaf0"));
        glass.Panel(new(-0.06f, 0.15f, -0.053f), 0.06f, 0.4f, H("#ffffff"));
        Still(kit, "Wall_Mirror", (p.Wood, mirror), (p.Glow, glass));

        var poster = new KitShape();
        poster.Box(new(-0.44f, -0.44f, -0.02f), new(0.44f, 0.44f, -0.01f), H("#e8b4c8"), KitShape.Skip.Back);
        // The cat is built in flat layers, each nearer the viewer: body at -0.021, head and ears
        // at -0.022, eyes at -0.023. A new detail needs a z in front of what it covers.
        poster.Disc(new(0, -0.04f, -0.021f), 0.22f, H("#f08a3a"), 20);
        poster.Disc(new(0, 0.2f, -0.022f), 0.15f, H("#f08a3a"), 18);
        poster.BoxAt(new(-0.09f, 0.34f, -0.022f), new(0.06f, 0.08f, 0.002f), H("#f08a3a"));
        poster.BoxAt(new(0.09f, 0.34f, -0.022f), new(0.06f, 0.08f, 0.002f), H("#f08a3a"));
        poster.Disc(new(-0.05f, 0.22f, -0.023f), 0.02f, H("#2b211c"), 8);
        poster.Disc(new(0.05f, 0.22f, -0.023f), 0.02f, H("#2b211c"), 8);
        poster.BoxAt(new(0, -0.36f, -0.022f), new(0.6f, 0.08f, 0.002f), H("#fff6e6"));
        Still(kit, "Wall_CatPoster", (p.Painted, poster));

        var shelf = new KitShape();
        var sw = H("#a0764c");
        shelf.Box(new(-0.72f, -0.12f, -0.26f), new(0.72f, -0.08f, -0.01f), sw);
        shelf.Tilted(new(-0.5f, -0.18f, -0.06f), new(0.03f, 0.14f, 0.1f), Quaternion.Identity, Tw(sw, -0.2f));
        shelf.Tilted(new(0.5f, -0.18f, -0.06f), new(0.03f, 0.14f, 0.1f), Quaternion.Identity, Tw(sw, -0.2f));
        var things = new KitShape();
        // The books stand on the board's top at -0.08, as do the pot and the vase. Seed 3 makes
        // the second book the leaning one.
        Books(things, -0.6f, -0.1f, -0.08f, -0.13f, 0.2f, 3);
        things.Post(new(0.2f, -0.08f, -0.13f), 0.07f, 0.08f, H("#c46a43"), 10);
        things.Ball(new(0.2f, 0.04f, -0.13f), 0.08f, H("#6aab5c"));
        things.Post(new(0.48f, -0.08f, -0.13f), 0.04f, 0.14f, H("#5b8fe2"), 10);
        Still(kit, "Wall_Shelf", (p.Wood, shelf), (p.Painted, things));

        var vet = new KitShape();
        var vc = H("#f0f0f0");
        vet.Box(new(-0.46f, -0.38f, -0.22f), new(0.46f, 0.38f, -0.01f), vc, KitShape.Skip.Back);
        vet.BoxAt(new(0, 0.0f, -0.2f), new(0.86f, 0.02f, 0.02f), Tw(vc, -0.1f));
        var bottles = new KitShape();
        for (int i = 0; i < 5; i++)
        {
            // Starts at 0.01, the top of the strip across the middle of the cabinet.
            bottles.Post(new(-0.32f + i * 0.16f, 0.01f, -0.12f), 0.035f, 0.12f + (i % 2) * 0.04f, i % 2 == 0 ? H("#8fd1c8") : H("#f2b880"), 10);
            bottles.Post(new(-0.3f + i * 0.15f, -0.36f, -0.12f), 0.04f, 0.1f, i % 3 == 0 ? H("#e05050") : H("#f4f0e8"), 10);
        }
        bottles.BoxAt(new(0, 0.3f, -0.225f), new(0.2f, 0.06f, 0.01f), H("#e05050"));
        // The upright bar is 0.002 deeper than the crossbar, so their front faces do not coincide
        // where they cross.
        bottles.BoxAt(new(0, 0.3f, -0.225f), new(0.06f, 0.2f, 0.012f), H("#e05050"));
        // The pane lies 0.003 in front of the cabinet's face, while the red cross reaches further
        // out and stays in front of the glass.
        var pane = new KitShape().Panel(new(0, -0.02f, -0.223f), 0.84f, 0.68f, ColorF.White);
        Still(kit, "Prop_VetCabinet", (p.Painted, vet), (p.Painted, bottles), (p.Glass, pane));
    }
}
