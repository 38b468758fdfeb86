/*
 * Builds a fuse box from three meshes, the cabinet, its door and a lamp, and registers it with
 * KitBook as "Prop_FuseBox". The door is a node of its own, so the two clips can turn it: "Idle"
 * holds it shut and "Blackout" makes it knock.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The lobby's fuse box: a blue-grey cabinet with a hazard sticker, a conduit and a status light.</summary>
internal static class PowerPieces
{
    private static ColorF H(string hex) => Palette.Hex(hex);

    public static void AddTo(KitArt kit, KitPaints p)
    {
        var body = new KitShape();
        body.Box(new(-0.27f, -0.42f, -0.13f), new(0.27f, 0.42f, -0.012f), H("#71808c"), KitShape.Skip.Back);
        body.BoxAt(new(0, -0.44f, -0.07f), new(0.5f, 0.03f, 0.1f), H("#5b6872"));
        body.Post(new(0.12f, 0.42f, -0.06f), 0.028f, 0.7f, H("#8c969d"), 10);
        body.Post(new(-0.1f, 0.42f, -0.06f), 0.022f, 0.7f, H("#5b6872"), 10);
        body.BoxAt(new(0, -0.3f, -0.135f), new(0.16f, 0.1f, 0.01f), H("#3f4a52"));
        var bodyMesh = body.Mesh("Fuse box body");

        // the door hangs on its left edge: built round the hinge so the blackout clip can rattle it
        var hinge = new Vector3(-0.24f, 0.05f, -0.135f);
        var door = new KitShape();
        // Subtracting the hinge makes the door's left edge its x 0. Every part of the door needs
        // this, since the node is later placed at the hinge; a part without it would sit off by
        // that distance.
        door.Box(new Vector3(-0.24f, -0.2f, -0.15f) - hinge, new Vector3(0.24f, 0.38f, -0.135f) - hinge, H("#93a3af"), KitShape.Skip.Back);
        door.BoxAt(new Vector3(0, 0.2f, -0.153f) - hinge, new(0.17f, 0.15f, 0.004f), H("#f5c533"));
        door.Tilted(new Vector3(0.005f, 0.2f, -0.156f) - hinge, new(0.03f, 0.11f, 0.003f), KitBook.Roll(-24), H("#2b2b2b"));
        door.BoxAt(new Vector3(0.19f, 0.05f, -0.16f) - hinge, new(0.03f, 0.12f, 0.02f), H("#e3e7ea"));
        for (int i = 0; i < 4; i++)
            door.BoxAt(new Vector3(-0.12f + i * 0.08f, -0.08f, -0.152f) - hinge, new(0.05f, 0.012f, 0.004f), H("#5b6872"));
        var doorMesh = door.Mesh("Fuse box door");

        var lamp = new KitShape().Ball(new(0, -0.3f, -0.145f), 0.048f, ColorF.White).Mesh("Fuse light");
        // The lamp has its own named material instead of one from the paints, so it can be found
        // and changed without touching other pieces. It is made once and shared by each model the
        // lambda builds.
        var lightMat = new Material { Name = HouseMeasures.FuseLightMaterial, Shading = ShadingModel.Lit, Color = H("#3bd16f"), Emission = new ColorF(0.2f, 0.8f, 0.4f) };

        KitBook.Add(kit, "Prop_FuseBox", parent =>
        {
            var m = parent.CreateChild("Prop_FuseBox model");
            KitShape.Part(m, "Body", bodyMesh, p.Metal);
            // The clips turn the node by this name. In "Blackout" the absolute value of two sine
            // waves gives four knocks in 0.9 seconds, all to the same side, from 0 to 6 and back
            // each time, so the door never turns the other way into the cabinet.
            var d = m.CreateChild("Door");
            d.LocalPosition = KitShape.In(hinge);
            KitShape.Part(d, "Panel", doorMesh, p.Metal);
            KitShape.Part(m, "Light", lamp, lightMat);
            return m;
        },
        [
            new AnimationClip("Idle", 1, (t, pose) => pose.Rotation("Door", Quaternion.Identity)),
            // the cut: the door knocks on its latch and the cabinet hums
            new AnimationClip("Blackout", 0.9f, (t, pose) =>
                pose.Rotation("Door", KitBook.Yaw(MathF.Abs(MathF.Sin(t * MathF.Tau / 0.9f * 2)) * 6))),
        ], "Door");
    }
}
