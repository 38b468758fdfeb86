/*
 * Builds the meshes of two portals, a stone arch and a steel ring, and registers each with KitBook
 * together with a lambda that assembles its model. Both models have a "Vortex spin" node holding
 * the disc, a "Flash" ring and a "Light_Portal" node. Because those names agree, one Clips method
 * animates both portals although the discs inside are named differently. The flash mesh is built
 * with the arch and used again by the ring, so a change to it shows on both.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The portals: "Portal_Arcane", a stone arch with a swirling "Vortex", and "Portal_Tech", a steel ring on a
/// base with a "Holo" disc. The house view tints the vortex, the hologram and the "Flash" ring with the pair's
/// colour and hangs the portal's light on "Light_Portal". "Idle" turns the vortex slowly; "Activate" spins it
/// up with a flash when a cat comes near.
/// </summary>
internal static class PortalPieces
{
    private static ColorF H(string hex) => Palette.Hex(hex);
    /// <summary>
    /// Length of the "Activate" clip and the divisor for its progress, public so that other code
    /// can time itself by it.
    /// </summary>
    public const float ActivateSeconds = 1.2f;
    private const float Centre = 1.2f;

    public static void AddTo(KitArt kit, KitPaints p)
    {
        // ---- the arcane arch
        var stone = new KitShape();
        stone.Box(new(-0.62f, 0, -0.38f), new(0.62f, 0.12f, 0.38f), H("#8d8479"));
        stone.Box(new(-0.55f, 0.12f, -0.3f), new(0.55f, 0.2f, 0.3f), H("#a39a8e"));
        foreach (float side in new[] { -1f, 1f })
        {
            // Side is -1 or 1 and mirrors the pillar, which spans 0.34 to 0.54 from the middle.
            // The arch above uses the same two numbers as its radii and starts at the pillar's top
            // of 1.25, so the stone runs on without a step.
            stone.Box(new(side * 0.44f - 0.1f, 0.2f, -0.16f), new(side * 0.44f + 0.1f, 1.25f, 0.16f), H("#b3aa9d"));
            for (int i = 0; i < 4; i++)
                stone.Box(new(side * 0.44f - 0.12f, 0.32f + i * 0.26f, -0.18f), new(side * 0.44f + 0.12f, 0.4f + i * 0.26f, 0.18f), H("#9e9588"));
        }
        stone.Arc(new(0, 1.25f, 0), 0.34f, 0.54f, 0, MathF.PI, -0.16f, 0.16f, H("#b3aa9d"), 14);
        stone.Box(new(-0.08f, 1.7f, -0.19f), new(0.08f, 1.86f, 0.19f), H("#d1c7b6"));          // keystone
        // runes glowing on the pillars take the portal colour through the flash ring
        var stoneMesh = stone.Mesh("Portal arcane stone");
        // The radius of 0.36 is a little more than the arch's opening of 0.34, so the disc's rim
        // is sunk in the stone and no gap shows beside it.
        var vortex = new KitShape().Disc(new(0, 0, 0), 0.36f, ColorF.White, 28).Mesh("Portal vortex");
        var flash = new KitShape().Arc(new(0, 0, 0), 0.36f, 0.42f, 0, MathF.Tau, -0.01f, 0.01f, ColorF.White, 28).Mesh("Portal flash");
        var runes = new KitShape();
        // Three runes a side at heights 0.5, 0.76 and 1.02, with the same 0.26 step as the stone
        // bands. Each falls in the space between two bands, for example 0.45 to 0.55 between 0.4
        // and 0.58.
        foreach (float side in new[] { -1f, 1f })
            for (int i = 0; i < 3; i++)
                runes.BoxAt(new(side * 0.44f, 0.5f + i * 0.26f, -0.165f), new(0.07f, 0.1f, 0.01f), ColorF.White);
        var runeMesh = runes.Mesh("Portal runes");
        KitBook.Add(kit, "Portal_Arcane", parent =>
        {
            var m = parent.CreateChild("Portal_Arcane model");
            KitShape.Part(m, "Arch", stoneMesh, p.PortalStone);
            // The runes share the vortex's material, so whatever is done to that material shows on
            // both.
            KitShape.Part(m, "Holo runes", runeMesh, p.Vortex);
            var spin = m.CreateChild("Vortex spin");
            spin.LocalPosition = new Vector3(0, 1.05f, 0);
            KitShape.Part(spin, "Vortex", vortex, p.Vortex);
            var fl = KitShape.Part(m, "Flash", flash, p.Flash, new Vector3(0, 1.05f, 0));
            // Starts the ring too small to see, at the size "Idle" also keeps it. The scale is
            // tiny rather than zero because a zero scale gives a matrix without an inverse.
            fl.LocalScale = new Vector3(0.001f);
            m.CreateChild("Light_Portal").LocalPosition = new Vector3(0, Centre, 0.2f);
            return m;
        }, Clips(1.05f));

        // ---- the tech ring
        var metal = new KitShape();
        metal.Box(new(-0.55f, 0, -0.4f), new(0.55f, 0.1f, 0.4f), H("#5d6870"));
        metal.Box(new(-0.45f, 0.1f, -0.3f), new(0.45f, 0.22f, 0.3f), H("#8e9aa3"));
        // The inner radius of 0.42 is also the holo disc's radius, so the disc just fills the
        // ring. The rim on the next line starts at 0.52, where this one ends.
        metal.Arc(new(0, 1.12f, 0), 0.42f, 0.52f, 0, MathF.Tau, -0.1f, 0.1f, H("#c9d0d6"), 28);
        metal.Arc(new(0, 1.12f, 0), 0.52f, 0.56f, 0, MathF.Tau, -0.06f, 0.06f, H("#4a535b"), 28);
        foreach (float side in new[] { -1f, 1f })
        {
            metal.Box(new(side * 0.5f - 0.06f, 0.22f, -0.08f), new(side * 0.5f + 0.06f, 0.75f, 0.08f), H("#6f7a82"));
            metal.Box(new(side * 0.36f - 0.05f, 0.22f, -0.06f), new(side * 0.36f + 0.05f, 0.7f, 0.06f), H("#6f7a82"));
        }
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            metal.BoxAt(new(MathF.Cos(a) * 0.47f, 1.12f + MathF.Sin(a) * 0.47f, -0.105f), new(0.06f, 0.06f, 0.01f), H("#2b2f33"));
        }
        var metalMesh = metal.Mesh("Portal tech ring");
        var lights = new KitShape();
        for (int i = 0; i < 8; i++)
        {
            // A sixteenth of a turn puts each light halfway between two of the dark blocks, at
            // 22.5 degrees where the blocks stand at 0 and 45. Both lie on radius 0.47, the middle
            // of the ring's band.
            float a = i * MathF.Tau / 8 + MathF.Tau / 16;
            lights.BoxAt(new(MathF.Cos(a) * 0.47f, 1.12f + MathF.Sin(a) * 0.47f, -0.106f), new(0.05f, 0.05f, 0.01f), ColorF.White);
        }
        lights.BoxAt(new(0, 0.16f, -0.305f), new(0.6f, 0.04f, 0.01f), ColorF.White);
        var lightMesh = lights.Mesh("Portal tech lights");
        var holo = new KitShape().Disc(new(0, 0, 0), 0.42f, ColorF.White, 28).Mesh("Portal holo");
        KitBook.Add(kit, "Portal_Tech", parent =>
        {
            var m = parent.CreateChild("Portal_Tech model");
            KitShape.Part(m, "Ring", metalMesh, p.PortalMetal);
            KitShape.Part(m, "Holo lights", lightMesh, p.Vortex);
            var spin = m.CreateChild("Vortex spin");
            spin.LocalPosition = new Vector3(0, 1.12f, 0);
            KitShape.Part(spin, "Holo", holo, p.Holo);
            var fl = KitShape.Part(m, "Flash", flash, p.Flash, new Vector3(0, 1.12f, 0));
            fl.LocalScale = new Vector3(0.001f);
            m.CreateChild("Light_Portal").LocalPosition = new Vector3(0, Centre, 0.2f);
            return m;
        }, Clips(1.12f));
    }

    private static List<AnimationClip> Clips(float centre)
    {
        static Quaternion Spin(float turns) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turns * MathF.Tau);
        return
        [
            new AnimationClip("Idle", 6, (t, pose) =>
            {
                // One whole turn in the clip's 6 seconds, and the swell below has a period of 2
                // seconds, so three fit. Both must stay whole numbers for the loop to close
                // without a jump.
                pose.Rotation("Vortex spin", Spin(t / 6));
                pose.Scale("Vortex spin", new Vector3(1 + 0.03f * MathF.Sin(t * MathF.Tau / 2)));
                // Hides the ring again, whatever size "Activate" had brought it to.
                pose.Scale("Flash", new Vector3(0.001f));
            }),
            new AnimationClip("Activate", ActivateSeconds, (t, pose) =>
            {
                float u = t / ActivateSeconds;
                pose.Rotation("Vortex spin", Spin(u * 2.5f));
                // Half a sine wave: scale 1 at the start, 1.25 halfway and 1 again at the end,
                // which is also where "Idle" begins.
                pose.Scale("Vortex spin", new Vector3(1 + 0.25f * MathF.Sin(u * MathF.PI)));
                // Rises evenly to 1 at the middle and falls back to 0. At u 0.25 f is 0.5 and the
                // ring's scale 0.701; at u 0.5 it peaks at 1.401.
                float f = u < 0.5f ? u * 2 : 2 - u * 2;
                pose.Scale("Flash", new Vector3(0.001f + 1.4f * f));
            }, loop: false),
        ];
    }
}
