using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The street's visitors' props: the yellow cab with its checker band, turning wheels and a rear door that swings
/// open on the pavement side; the order-board cat's wooden step stool; the mafia's ribboned gift box whose lid flips
/// open on a warm glow.
/// </summary>
internal static class StreetPropPieces
{
    private static ColorF H(string hex) => Palette.Hex(hex);

    public static void AddTo(KitArt kit)
    {
        AddTaxi(kit);
        AddStool(kit);
        AddGift(kit);
    }

    // ------------------------------------------------------------------ taxi

    // the cab's own frame: the bonnet towards +z, the pavement side (and the opening door) towards +x
    private const float HalfW = 0.78f, Front = 1.55f, Back = -1.55f, Sill = 0.3f, Belt = 0.86f, Roof = 1.36f;
    private const float WheelR = 0.3f, WheelX = 0.72f, WheelZ = 1.0f;
    private static readonly Vector3 DoorHinge = new(HalfW + 0.01f, 0.5f, 0.02f);
    public static readonly string[] Wheels = ["Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR"];

    private static void AddTaxi(KitArt kit)
    {
        ColorF yellow = H("#f7c427"), yellowDark = H("#e0a917"), glass = H("#33475e"), glassHi = H("#6f8aa6");
        ColorF black = H("#1e1d22"), white = H("#fbf6ea"), chrome = H("#c9ccd1"), tyre = H("#26252a");

        var body = new KitShape(false);
        // the lower body, a bonnet and a boot a little lower than the waist, the wheel arches dark
        body.Box(new(-HalfW, Sill, Back + 0.35f), new(HalfW, Belt, Front - 0.45f), yellow);
        body.Box(new(-HalfW, Sill, Front - 0.45f), new(HalfW, Belt - 0.1f, Front), yellow);
        body.Box(new(-HalfW, Sill, Back), new(HalfW, Belt - 0.06f, Back + 0.35f), yellow);
        body.BoxAt(new(0, Sill - 0.03f, 0), new(HalfW * 2 - 0.1f, 0.06f, Front - Back - 0.1f), yellowDark);
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                body.BarX(new(sx * (HalfW - 0.05f), Sill + 0.06f, sz * WheelZ), WheelR + 0.07f, 0.14f, black, 14);
        // bumpers, lights and the grille
        body.BoxAt(new(0, Sill + 0.08f, Front + 0.04f), new(HalfW * 2 + 0.04f, 0.14f, 0.1f), chrome);
        body.BoxAt(new(0, Sill + 0.08f, Back - 0.04f), new(HalfW * 2 + 0.04f, 0.14f, 0.1f), chrome);
        body.BoxAt(new(0, Belt - 0.3f, Front + 0.01f), new(0.6f, 0.16f, 0.04f), black);
        foreach (float sx in new[] { -1f, 1f })
        {
            body.Ball(new(sx * (HalfW - 0.18f), Belt - 0.28f, Front), 0.1f, H("#fff4c2"));
            body.BoxAt(new(sx * (HalfW - 0.15f), Belt - 0.2f, Back - 0.01f), new(0.2f, 0.12f, 0.04f), H("#e2433b"));
        }
        // the cabin: yellow pillars round blue glass, the windscreen and back window leaning in
        float c0 = -0.95f, c1 = 0.55f;
        body.Box(new(-HalfW + 0.06f, Belt, c0), new(HalfW - 0.06f, Roof, c1), glass);
        body.Box(new(-HalfW + 0.04f, Roof - 0.04f, c0 - 0.04f), new(HalfW - 0.04f, Roof + 0.03f, c1 + 0.04f), yellow);
        foreach (float sx in new[] { -1f, 1f })
        {
            float x = sx * (HalfW - 0.05f);
            body.BoxAt(new(x, (Belt + Roof) / 2, c1 - 0.04f), new(0.04f, Roof - Belt, 0.1f), yellow);
            body.BoxAt(new(x, (Belt + Roof) / 2, c0 + 0.04f), new(0.04f, Roof - Belt, 0.1f), yellow);
            body.BoxAt(new(x, (Belt + Roof) / 2, -0.22f), new(0.04f, Roof - Belt, 0.08f), yellow);
            // a pale glint across each side window
            body.Tilted(new(x + sx * 0.005f, (Belt + Roof) / 2 + 0.04f, 0.2f), new(0.01f, 0.06f, 0.42f), KitBook.Pitch(-30), glassHi);
        }
        // the checker band along both sides and round the boot, two rows of black and white squares
        const float sq = 0.1f;
        for (int row = 0; row < 2; row++)
        {
            float y = Belt - 0.07f - row * sq;
            for (int i = 0; i < (int)((Front - Back - 0.2f) / sq); i++)
            {
                float z = Back + 0.1f + sq * (i + 0.5f);
                var c = ((i + row) & 1) == 0 ? black : white;
                body.BoxAt(new(-HalfW - 0.008f, y, z), new(0.02f, sq, sq), c);
                // the pavement side's band stops round the rear door, which carries its own
                if (z < DoorHinge.Z - 0.78f || z > DoorHinge.Z + 0.02f) body.BoxAt(new(HalfW + 0.008f, y, z), new(0.02f, sq, sq), c);
            }
        }
        // the roof sign: a cream lamp box with TAXI in black blocks
        body.BoxAt(new(0, Roof + 0.15f, -0.2f), new(0.22f, 0.2f, 0.6f), H("#fff1b8"));
        body.BoxAt(new(0, Roof + 0.045f, -0.2f), new(0.27f, 0.03f, 0.66f), black);
        foreach (float side in new[] { -1f, 1f })
            for (int k = 0; k < 4; k++)
                body.BoxAt(new(side * 0.113f, Roof + 0.15f, -0.2f - 0.19f + k * 0.127f), new(0.006f, 0.11f, 0.075f), black);
        // door handles and mirrors
        body.BoxAt(new(-HalfW - 0.02f, Belt - 0.03f, 0.35f), new(0.03f, 0.03f, 0.12f), chrome);
        body.BoxAt(new(-HalfW - 0.02f, Belt - 0.03f, -0.5f), new(0.03f, 0.03f, 0.12f), chrome);
        body.BoxAt(new(HalfW + 0.02f, Belt - 0.03f, 0.35f), new(0.03f, 0.03f, 0.12f), chrome);
        foreach (float sx in new[] { -1f, 1f }) body.BoxAt(new(sx * (HalfW + 0.07f), Belt + 0.08f, c1 - 0.05f), new(0.12f, 0.08f, 0.05f), yellow);
        var bodyMesh = body.Mesh("Taxi body");

        // the rear door on the pavement side, built round its front hinge: window, checker band and handle
        var door = new KitShape(false);
        float dl = 0.76f, dw = 0.03f;
        door.Box(new(0, Sill - 0.48f, -dl), new(dw, Belt - 0.5f, 0), yellow);
        door.Box(new(0, Belt - 0.5f, -dl + 0.06f), new(dw * 0.6f, Roof - 0.56f, -0.04f), glass);
        door.BoxAt(new(dw * 0.4f, Roof - 0.58f, -dl / 2), new(dw, 0.04f, dl - 0.04f), yellow);
        door.BoxAt(new(dw * 0.4f, (Belt + Roof) / 2 - 0.5f, -dl + 0.04f), new(dw, Roof - Belt, 0.08f), yellow);
        door.Tilted(new(dw + 0.004f, (Belt + Roof) / 2 - 0.46f, -dl / 2), new(0.008f, 0.06f, 0.36f), KitBook.Pitch(-30), glassHi);
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 7; i++)
            {
                var c = ((i + row) & 1) == 0 ? black : white;
                door.BoxAt(new(dw + 0.008f, Belt - 0.57f - row * sq, -0.06f - sq * (i + 0.5f)), new(0.02f, sq, sq), c);
            }
        door.BoxAt(new(dw + 0.02f, Belt - 0.53f, -dl + 0.16f), new(0.03f, 0.03f, 0.12f), chrome);
        var doorMesh = door.Mesh("Taxi door");

        // a wheel: tyre, a pale hub and two dark spokes so the turning reads
        var wheel = new KitShape(false)
            .BarX(Vector3.Zero, WheelR, 0.2f, tyre, 16)
            .BarX(Vector3.Zero, WheelR * 0.55f, 0.22f, chrome, 12)
            .BoxAt(Vector3.Zero, new(0.23f, WheelR * 0.95f, 0.05f), H("#56565e"))
            .BoxAt(Vector3.Zero, new(0.23f, 0.05f, WheelR * 0.95f), H("#56565e"))
            .Mesh("Taxi wheel");

        var paint = new Material { Name = "M_Prop_Taxi", Shading = ShadingModel.Lit, Color = ColorF.White, Smoothness = 0.45f };

        KitBook.Add(kit, "Prop_Taxi", parent =>
        {
            var m = parent.CreateChild("Prop_Taxi model");
            var shell = m.CreateChild("Body");
            KitShape.Part(shell, "Shell", bodyMesh, paint);
            var d = shell.CreateChild("Door_RR");
            d.LocalPosition = DoorHinge;
            KitShape.Part(d, "Panel", doorMesh, paint);
            for (int i = 0; i < 4; i++)
            {
                var w = m.CreateChild(Wheels[i]);
                w.LocalPosition = new Vector3(i % 2 == 0 ? -WheelX : WheelX, WheelR, i < 2 ? WheelZ : -WheelZ);
                KitShape.Part(w, "Tyre", wheel, paint);
            }
            return m;
        },
        [
            // one turn of the wheels per clip at cruising speed; the body rides a little on its springs
            new AnimationClip("Drive", 0.5f, (t, pose) =>
            {
                float u = t / 0.5f;
                Spin(pose, u * MathF.Tau);
                pose.Position("Body", new Vector3(0, 0.012f * MathF.Sin(u * MathF.Tau * 2), 0));
                pose.Rotation("Body", Quaternion.Identity);
                pose.Rotation("Door_RR", Quaternion.Identity);
            }),
            // the nose dips as it pulls up and rocks back once stopped; the wheels slow to a halt
            new AnimationClip("Brake", 1, (t, pose) =>
            {
                float u = Math.Clamp(t, 0, 1);
                Spin(pose, MathF.Tau * 2 * (u - u * u / 2));
                float dip = MathF.Sin(u * MathF.PI) * 3 - (u > 0.8f ? MathF.Sin((u - 0.8f) / 0.2f * MathF.PI) * 1.2f : 0);
                pose.Rotation("Body", KitBook.Pitch(dip));
                pose.Rotation("Door_RR", Quaternion.Identity);
            }, loop: false),
            new AnimationClip("DoorOpen", 0.67f, (t, pose) => { Still(pose); pose.Rotation("Door_RR", KitBook.Yaw(-72 * KitBook.Ease(t / 0.67f))); }, loop: false),
            new AnimationClip("DoorOpened", 1, (t, pose) => { Still(pose); pose.Rotation("Door_RR", KitBook.Yaw(-72 + 1.5f * MathF.Sin(t * MathF.Tau))); }),
            new AnimationClip("DoorClose", 0.67f, (t, pose) =>
            {
                Still(pose);
                // shut with a little bounce on the latch
                float u = Math.Clamp(t / 0.67f, 0, 1);
                float a = u < 0.8f ? 72 * (1 - KitBook.Ease(u / 0.8f)) : 3 * MathF.Sin((u - 0.8f) / 0.2f * MathF.PI);
                pose.Rotation("Door_RR", KitBook.Yaw(-a));
            }, loop: false),
            // pulling away: the wheels gather speed and the body squats back on its rear springs
            new AnimationClip("Depart", 1, (t, pose) =>
            {
                float u = Math.Clamp(t, 0, 1);
                Spin(pose, MathF.Tau * u * u);
                pose.Rotation("Body", KitBook.Pitch(-2.5f * MathF.Sin(u * MathF.PI)));
                pose.Rotation("Door_RR", Quaternion.Identity);
            }, loop: false),
        ], ["Body", "Door_RR", .. Wheels]);
    }

    private static void Spin(Pose pose, float angle)
    {
        var r = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        foreach (var w in Wheels) pose.Rotation(w, r);
    }

    private static void Still(Pose pose)
    {
        pose.Rotation("Body", Quaternion.Identity);
        pose.Position("Body", Vector3.Zero);
    }

    // ------------------------------------------------------------------ step stool

    private static void AddStool(KitArt kit)
    {
        ColorF wood = H("#c98a4b"), woodDark = H("#9c6433"), tread = H("#e9c48f"), rubber = H("#5a4a40");
        var s = new KitShape(false);
        // two treads on splayed legs; the kit's turn puts the lower one (at +z here) towards the cat
        s.BoxAt(new(0, 0.27f, -0.06f), new(0.5f, 0.045f, 0.26f), tread);
        s.BoxAt(new(0, 0.135f, 0.14f), new(0.46f, 0.04f, 0.16f), tread);
        foreach (float x in new[] { -0.22f, 0.22f })
        {
            s.Tilted(new(x, 0.13f, -0.16f), new(0.045f, 0.27f, 0.045f), KitBook.Pitch(8), wood);
            s.Tilted(new(x, 0.13f, 0.04f), new(0.045f, 0.27f, 0.045f), KitBook.Pitch(-8), wood);
            s.Tilted(new(x, 0.07f, 0.2f), new(0.04f, 0.15f, 0.04f), KitBook.Pitch(-12), wood);
            s.BoxAt(new(x, 0.01f, -0.18f), new(0.06f, 0.02f, 0.06f), rubber);
            s.BoxAt(new(x, 0.01f, 0.06f), new(0.06f, 0.02f, 0.06f), rubber);
            s.BoxAt(new(x, 0.01f, 0.23f), new(0.06f, 0.02f, 0.06f), rubber);
        }
        s.BoxAt(new(0, 0.2f, -0.06f), new(0.44f, 0.05f, 0.02f), woodDark);
        // grip lines on the top tread
        for (int i = 0; i < 3; i++) s.BoxAt(new(0, 0.295f, 0.02f - i * 0.08f), new(0.42f, 0.006f, 0.02f), woodDark);
        var mesh = s.Mesh("Step stool");
        var mat = new Material { Name = "M_Prop_Stool", Shading = ShadingModel.Lit, Color = ColorF.White, Smoothness = 0.2f };

        KitBook.Add(kit, "Prop_StepStool", parent =>
        {
            var m = parent.CreateChild("Prop_StepStool model");
            var st = m.CreateChild("Stool");
            KitShape.Part(st, "Wood", mesh, mat);
            return m;
        },
        [
            // pops up out of the pavement with an overshoot
            new AnimationClip("Appear", 0.4f, (t, pose) =>
            {
                float u = Math.Clamp(t / 0.4f, 0, 1);
                float k = u < 0.7f ? KitBook.Ease(u / 0.7f) * 1.15f : 1.15f - 0.15f * KitBook.Ease((u - 0.7f) / 0.3f);
                pose.Scale("Stool", new Vector3(k, k, k));
            }, loop: false),
            new AnimationClip("Idle", 1, (t, pose) => pose.Scale("Stool", Vector3.One)),
            new AnimationClip("Vanish", 0.3f, (t, pose) =>
            {
                float k = 1 - KitBook.Ease(t / 0.3f);
                pose.Scale("Stool", new Vector3(k, k, k));
            }, loop: false),
        ], "Stool");
    }

    // ------------------------------------------------------------------ mafia gift

    private static void AddGift(KitArt kit)
    {
        ColorF paper = H("#7a1f3d"), paperDark = H("#5e1630"), ribbon = H("#f2c14e"), ribbonDark = H("#d49b25");
        const float S = 0.5f, h = 0.36f, lidH = 0.1f;
        // open at the top, so the opened gift shows its golden lining
        var box = new KitShape(false)
            .Box(new(-S / 2, 0, -S / 2), new(S / 2, h, S / 2), paper, KitShape.Skip.Top)
            .BoxAt(new(0, 0.005f, 0), new(S + 0.01f, 0.01f, S + 0.01f), paperDark)
            .Box(new(-0.035f, -0.002f, -S / 2 - 0.004f), new(0.035f, h + 0.002f, S / 2 + 0.004f), ribbon, KitShape.Skip.Top)
            .Box(new(-S / 2 - 0.004f, -0.002f, -0.035f), new(S / 2 + 0.004f, h + 0.002f, 0.035f), ribbon, KitShape.Skip.Top)
            .BoxAt(new(0, h - 0.06f, 0), new(S - 0.02f, 0.01f, S - 0.02f), H("#ffd77a"))
            .Mesh("Gift box");
        // the lid hangs on its back edge (at -z here, away from the camera once the gift is set down turned round),
        // so its points are measured from there
        var lid = new KitShape(false)
            .Box(new(-S / 2 - 0.02f, 0, -0.02f), new(S / 2 + 0.02f, lidH, S + 0.02f), paper)
            .BoxAt(new(0, lidH / 2, S / 2), new(0.075f, lidH + 0.006f, S + 0.05f), ribbon)
            .BoxAt(new(0, lidH / 2, S / 2), new(S + 0.05f, lidH + 0.006f, 0.075f), ribbon)
            // the bow: two loops and two tails
            .Tilted(new(-0.07f, lidH + 0.05f, S / 2), new(0.13f, 0.08f, 0.05f), KitBook.Roll(25), ribbon)
            .Tilted(new(0.07f, lidH + 0.05f, S / 2), new(0.13f, 0.08f, 0.05f), KitBook.Roll(-25), ribbon)
            .Ball(new(0, lidH + 0.035f, S / 2), 0.04f, ribbonDark)
            .Tilted(new(-0.05f, lidH + 0.01f, S / 2 - 0.08f), new(0.04f, 0.01f, 0.12f), KitBook.Yaw(-20), ribbonDark)
            .Tilted(new(0.05f, lidH + 0.01f, S / 2 - 0.08f), new(0.04f, 0.01f, 0.12f), KitBook.Yaw(20), ribbonDark)
            .Mesh("Gift lid");
        // the glow rising out of the open box: a soft golden bloom and a few rays
        var glow = new KitShape(false).Ball(new(0, 0.1f, 0), 0.2f, H("#ffe7a0"));
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6;
            glow.Tilted(new(MathF.Cos(a) * 0.09f, 0.28f, MathF.Sin(a) * 0.09f), new(0.03f, 0.42f, 0.03f),
                Quaternion.CreateFromAxisAngle(new Vector3(MathF.Sin(a), 0, -MathF.Cos(a)), 0.35f), H("#fff2c4"));
        }
        var glowMesh = glow.Mesh("Gift glow");

        var mat = new Material { Name = "M_Prop_Gift", Shading = ShadingModel.Lit, Color = ColorF.White, Smoothness = 0.35f };
        var shine = new Material { Name = "M_Prop_GiftGlow", Shading = ShadingModel.Unlit, Color = new ColorF(1, 0.92f, 0.62f, 0.55f), Transparent = true, DoubleSided = true };

        KitBook.Add(kit, "Prop_MafiaGift", parent =>
        {
            var m = parent.CreateChild("Prop_MafiaGift model");
            KitShape.Part(m, "Box", box, mat);
            var l = m.CreateChild("Lid");
            l.LocalPosition = new Vector3(0, h, -S / 2);
            KitShape.Part(l, "Top", lid, mat);
            var g = m.CreateChild("Light_Gift");
            g.LocalPosition = new Vector3(0, h, 0);
            g.LocalScale = Vector3.Zero;
            KitShape.Part(g, "Glow", glowMesh, shine);
            return m;
        },
        [
            new AnimationClip("Idle", 1, (t, pose) =>
            {
                pose.Rotation("Lid", Quaternion.Identity);
                pose.Scale("Light_Gift", Vector3.Zero);
            }),
            // the lid jumps up and flips back over its hinge; the light swells out of the box
            new AnimationClip("Open", 0.6f, (t, pose) =>
            {
                float u = Math.Clamp(t / 0.6f, 0, 1);
                pose.Position("Lid", new Vector3(0, h + 0.08f * MathF.Sin(MathF.Min(1, u * 2) * MathF.PI), -S / 2));
                pose.Rotation("Lid", KitBook.Pitch(-118 * KitBook.Ease(u)));
                float g = KitBook.Ease(u) * (1 + 0.25f * MathF.Sin(u * MathF.PI));
                pose.Scale("Light_Gift", new Vector3(g, g, g));
            }, loop: false),
            // open, the glow breathes
            new AnimationClip("Opened", 1.2f, (t, pose) =>
            {
                pose.Position("Lid", new Vector3(0, h, -S / 2));
                pose.Rotation("Lid", KitBook.Pitch(-118));
                float g = 1 + 0.12f * MathF.Sin(t / 1.2f * MathF.Tau);
                pose.Scale("Light_Gift", new Vector3(g, g, g));
            }),
        ], "Lid", "Light_Gift");
    }
}
