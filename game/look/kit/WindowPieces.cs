/*
 * Registers four window models with the kit, differing in size, colours, bars and ornaments. AddTo
 * calls the private Add once per window, and Add gathers the solid parts into one KitShape: the
 * shared frame first, then the extras its Kind asks for. Glass and background become meshes of
 * their own because they take other materials. Positions are measured from the window's centre,
 * with z = 0 on the wall face, negative z toward the room and positive z into the wall.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Windows for the hole the house view cuts in the back wall: casing, reveal linings and sill on the room side,
/// the sash and its glass in the wall, and the "Background" picture some way behind, which the house view gives
/// the window's scenery. Each window is made for its item's size (1 × 1.5, the modern one 1.5 × 1.5).
/// </summary>
internal static class WindowPieces
{
    private static ColorF H(string hex) => Palette.Hex(hex);

    private enum Kind { Simple, Elegant, Modern, Metal }

    public static void AddTo(KitArt kit, KitPaints p)
    {
        Add(kit, p, "Window_Simple", Kind.Simple, 1.0f, 1.5f);
        Add(kit, p, "Window_Elegant", Kind.Elegant, 1.0f, 1.5f);
        Add(kit, p, "Window_Modern", Kind.Modern, 1.5f, 1.5f);
        Add(kit, p, "Window_Metal", Kind.Metal, 1.0f, 1.5f);
    }

    private static void Add(KitArt kit, KitPaints p, string name, Kind kind, float w, float h)
    {
        // Half sizes with a 0.03 margin, from which the positions below derive: a 1 × 1.5 window
        // gives 0.53 and 0.78.
        float hw = w / 2 + 0.03f, hh = h / 2 + 0.03f;
        // The default arm serves Metal, so a new Kind would silently take its colours here and
        // below, and get no bars from the switch further down.
        var frameCol = kind switch { Kind.Simple => H("#fbf7ef"), Kind.Elegant => H("#f1e6cf"), Kind.Modern => H("#2f3338"), _ => H("#6f7a82") };
        var sashCol = kind switch { Kind.Simple => H("#ffffff"), Kind.Elegant => H("#f7efdc"), Kind.Modern => H("#24282c"), _ => H("#59636b") };
        float casing = kind == Kind.Modern ? 0.05f : 0.1f;
        var f = new KitShape();
        // casing round the hole, standing on the wall face
        f.Box(new(-hw - casing, -hh, -0.05f), new(-hw + 0.02f, hh + casing, 0), frameCol, KitShape.Skip.Back);
        // Both side strips lap 0.02 over the hole's edge and run up past the head strip, which
        // fits between them. Their lower ends are buried in the sill.
        f.Box(new(hw - 0.02f, -hh, -0.05f), new(hw + casing, hh + casing, 0), frameCol, KitShape.Skip.Back);
        f.Box(new(-hw + 0.02f, hh - 0.02f, -0.05f), new(hw - 0.02f, hh + casing, 0), frameCol, KitShape.Skip.Back);
        if (kind == Kind.Elegant)
        {
            f.Box(new(-hw - 0.16f, hh + casing, -0.09f), new(hw + 0.16f, hh + casing + 0.06f, 0), H("#fffaf0"), KitShape.Skip.Back);
            f.Box(new(-hw - 0.1f, hh + casing + 0.06f, -0.06f), new(hw + 0.1f, hh + casing + 0.1f, 0), H("#e8d7a8"), KitShape.Skip.Back);
        }
        // linings over the cut faces of the wall
        var lining = Palette.TowardWhite(frameCol, kind == Kind.Modern ? 0.2f : -0.05f);
        f.Box(new(-hw - 0.01f, -hh, 0), new(-hw + 0.025f, hh, 0.19f), lining, KitShape.Skip.Front | KitShape.Skip.Back);
        f.Box(new(hw - 0.025f, -hh, 0), new(hw + 0.01f, hh, 0.19f), lining, KitShape.Skip.Front | KitShape.Skip.Back);
        // the head and sill linings run between the side ones, clear of the hole's edges in the wall
        f.Box(new(-hw + 0.025f, hh - 0.025f, 0), new(hw - 0.025f, hh + 0.01f, 0.19f), lining, KitShape.Skip.Front | KitShape.Skip.Back);
        f.Box(new(-hw + 0.025f, -hh - 0.01f, 0), new(hw - 0.025f, -hh + 0.025f, 0.19f), lining, KitShape.Skip.Front | KitShape.Skip.Back);
        // sill and apron
        f.Box(new(-hw - casing - 0.05f, -hh - 0.05f, -0.13f), new(hw + casing + 0.05f, -hh + 0.015f, 0.05f), Palette.TowardWhite(frameCol, 0.1f));
        if (kind != Kind.Modern)
            f.Box(new(-hw - 0.04f, -hh - 0.18f, -0.045f), new(hw + 0.04f, -hh - 0.05f, 0), frameCol, KitShape.Skip.Back);
        // the sash in the middle of the wall
        float sz0 = 0.085f, sz1 = 0.125f, bar = kind == Kind.Modern ? 0.03f : 0.045f;
        // The sash's outer edges sit on the inner faces of the linings, which reach 0.025 into the
        // hole: 0.53 gives 0.505.
        float ix = hw - 0.025f, iy = hh - 0.025f;
        f.Box(new(-ix, -iy, sz0), new(-ix + bar, iy, sz1), sashCol);
        f.Box(new(ix - bar, -iy, sz0), new(ix, iy, sz1), sashCol);
        f.Box(new(-ix + bar, iy - bar, sz0), new(ix - bar, iy, sz1), sashCol);
        f.Box(new(-ix + bar, -iy, sz0), new(ix - bar, -iy + bar, sz1), sashCol);
        // Glazing bars are thinner than the sash (0.045 gives 0.027) and set back 0.005 from both
        // its faces, so the two never share a front or back plane.
        float mb = bar * 0.6f;
        switch (kind)
        {
            case Kind.Simple:
                f.Box(new(-mb / 2, -iy + bar, sz0 + 0.005f), new(mb / 2, iy - bar, sz1 - 0.005f), sashCol);
                f.Box(new(-ix + bar, -mb / 2, sz0 + 0.005f), new(ix - bar, mb / 2, sz1 - 0.005f), sashCol);
                // a flower box on the sill
                f.Box(new(-hw + 0.04f, -hh + 0.015f, -0.22f), new(hw - 0.04f, -hh + 0.15f, -0.04f), H("#c8673f"));
                // The rim overlaps the box's top edge and stands out 0.01 all round.
                f.Box(new(-hw + 0.03f, -hh + 0.14f, -0.23f), new(hw - 0.03f, -hh + 0.16f, -0.03f), H("#a9532f"));
                ColorF[] petals = [H("#ff7aa2"), H("#ffd45e"), H("#ff9a5a"), H("#f4f0ff")];
                for (int i = 0; i < 7; i++)
                {
                    // Seven plants make six equal steps: with hw 0.53 they run from -0.43 to 0.43.
                    // Odd ones stand 0.03 higher, and the four petal colours start over at the
                    // fifth.
                    float x = -hw + 0.1f + i * (2 * hw - 0.2f) / 6;
                    f.Ball(new(x, -hh + 0.2f + 0.03f * (i % 2), -0.13f), 0.055f, H("#4f9a45"));
                    f.Ball(new(x + 0.02f, -hh + 0.25f + 0.03f * (i % 2), -0.17f), 0.035f, petals[i % petals.Length]);
                }
                break;
            case Kind.Elegant:
                f.Box(new(-mb / 2, -iy + bar, sz0 + 0.005f), new(mb / 2, iy - bar, sz1 - 0.005f), sashCol);
                // Two bars at the thirds of the sash height: iy 0.755 puts them at about -0.25 and
                // 0.25.
                for (int i = 1; i < 3; i++)
                    f.Box(new(-ix + bar, -iy + i * (2 * iy) / 3 - mb / 2, sz0 + 0.005f), new(ix - bar, -iy + i * (2 * iy) / 3 + mb / 2, sz1 - 0.005f), sashCol);
                f.Arc(new(0, iy - bar - 0.02f, 0), ix - bar - 0.06f, ix - bar - 0.06f + mb, 0.05f, MathF.PI - 0.05f, sz0 + 0.01f, sz1 - 0.01f, sashCol);
                // shutters on the wall either side
                var shutter = H("#6f93b8"); var slat = H("#5b7ea3");
                foreach (float side in new[] { -1f, 1f })
                {
                    // Each shutter is 0.48 wide and leaves a 0.02 gap to the casing: the right one
                    // spans 0.65 to 1.13, the left one mirrors it.
                    float x0 = side < 0 ? -hw - casing - 0.5f : hw + casing + 0.02f, x1 = x0 + 0.48f;
                    f.Box(new(x0, -hh, -0.05f), new(x1, hh, -0.005f), shutter, KitShape.Skip.Back);
                    for (int i = 0; i < 12; i++)
                    {
                        // Twelve slats make eleven steps, the first and last centred 0.1 inside
                        // the shutter's ends.
                        float y = -hh + 0.1f + i * (2 * hh - 0.2f) / 11;
                        f.Box(new(x0 + 0.05f, y - 0.02f, -0.07f), new(x1 - 0.05f, y + 0.02f, -0.05f), slat, KitShape.Skip.Back);
                    }
                }
                break;
            case Kind.Modern:
                f.Box(new(-ix + bar, iy * 0.35f - mb / 2, sz0 + 0.005f), new(ix - bar, iy * 0.35f + mb / 2, sz1 - 0.005f), sashCol);
                // The upright stops at the crossbar's centre line, hiding its end there and
                // leaving the upper pane undivided.
                f.Box(new(-mb / 2, -iy + bar, sz0 + 0.005f), new(mb / 2, iy * 0.35f, sz1 - 0.005f), sashCol);
                break;
            case Kind.Metal:
                for (int i = 1; i < 2; i++)
                    f.Box(new(-mb / 2, -iy + bar, sz0 + 0.005f), new(mb / 2, iy - bar, sz1 - 0.005f), sashCol);
                // Three bars at the quarters of the height, the middle one at y = 0.
                for (int i = 1; i < 4; i++)
                    f.Box(new(-ix + bar, -iy + i * (2 * iy) / 4 - mb / 2, sz0 + 0.005f), new(ix - bar, -iy + i * (2 * iy) / 4 + mb / 2, sz1 - 0.005f), sashCol);
                // Five studs down each side strip, centred 0.005 in front of its face so that they
                // stand out from it.
                foreach (float sx in new[] { -hw - 0.05f, hw + 0.05f })
                    for (int i = 0; i < 5; i++) f.Ball(new(sx, -hh + 0.15f + i * (2 * hh - 0.3f) / 4, -0.055f), 0.02f, H("#b9c2c9"));
                break;
        }
        var frameMesh = f.Mesh(name + " frame");
        // The pane lies midway through the sash's depth (0.085 to 0.125), and its edges end in the
        // middle of the sash bars, so no gap shows around it.
        var glassMesh = new KitShape().Panel(new(0, 0, 0.105f), 2 * ix - bar, 2 * iy - bar, ColorF.White).Mesh(name + " glass");
        // Larger than the hole by 1.5 and 1.3, so that a slanted look through the glass still
        // meets the picture.
        var backMesh = new KitShape().Panel(new(0, 0.05f, 0.75f), 2 * hw + 1.5f, 2 * hh + 1.3f, ColorF.White).Mesh(name + " background");
        var frameMat = kind is Kind.Metal or Kind.Modern ? p.Metal : p.Painted;

        // The callback captures the finished meshes, so each call creates only the node and its
        // parts, without building the geometry again.
        KitBook.Add(kit, name, parent =>
        {
            var m = parent.CreateChild(name + " model");
            KitShape.Part(m, "Background", backMesh, p.Background);
            KitShape.Part(m, "Frame", frameMesh, frameMat);
            KitShape.Part(m, "Glass", glassMesh, p.Glass);
            return m;
        });
    }
}
