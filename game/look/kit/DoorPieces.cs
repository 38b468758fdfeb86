using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Room doors: a frame round the 1.1 × 1.5 gap of the side walls and a leaf hung on a hinge at its front edge,
/// with its handle. The clips turn the hinge: "Open" swings the leaf away from a walker coming from the left
/// (the house view mirrors the door for walkers from the right), "Opened" holds it, "Close" brings it back,
/// "Idle" holds it shut and "Locked" rattles it.
/// </summary>
internal static class DoorPieces
{
    public const float OpenAngle = 95, OpenSeconds = 0.45f, CloseSeconds = 0.5f, RattleSeconds = 0.5f;
    private static ColorF H(string hex) => Palette.Hex(hex);

    private sealed record Style(string Name, Material FrameMat, ColorF Frame, Material LeafMat, ColorF Leaf, ColorF Panel,
        Material HandleMat, ColorF Handle, bool Glass, bool Rivets, bool Pediment);

    public static void AddTo(KitArt kit, KitPaints p)
    {
        var clips = Clips();
        Style[] styles =
        [
            new("Door_Simple", p.Wood, H("#8a5a3a"), p.Wood, H("#b57e51"), H("#a06d45"), p.Brass, ColorF.White, false, false, false),
            new("Door_Elegant", p.Painted, H("#f7f1e6"), p.Painted, H("#f2ebde"), H("#e4d8c4"), p.Brass, ColorF.White, false, false, true),
            new("Door_Modern", p.Painted, H("#3b4047"), p.Wood, H("#6a4b37"), H("#5a3f2e"), p.Metal, H("#d9dee3"), true, false, false),
            new("Door_Metal", p.Metal, H("#5d6870"), p.Metal, H("#8e9aa3"), H("#7b8790"), p.Metal, H("#c9d0d6"), false, true, false),
        ];
        foreach (var s in styles) Add(kit, p, s, clips);
    }

    private static void Add(KitArt kit, KitPaints p, Style s, List<AnimationClip> clips)
    {
        var frame = new KitShape()
            .Box(new(-0.12f, 0, 0.5f), new(0.12f, 1.58f, 0.6f), s.Frame)
            .Box(new(-0.12f, 0, -0.6f), new(0.12f, 1.58f, -0.5f), s.Frame)
            .Box(new(-0.12f, 1.46f, -0.5f), new(0.12f, 1.6f, 0.5f), s.Frame)
            .Box(new(-0.14f, 1.6f, -0.66f), new(0.14f, 1.66f, 0.66f), Palette.TowardWhite(s.Frame, 0.15f))
            .Box(new(-0.125f, 0, -0.64f), new(0.125f, 0.12f, -0.6f), Palette.TowardWhite(s.Frame, -0.2f))
            .Box(new(-0.125f, 0, 0.6f), new(0.125f, 0.12f, 0.64f), Palette.TowardWhite(s.Frame, -0.2f));
        if (s.Pediment)
        {
            frame.Box(new(-0.15f, 1.66f, -0.7f), new(0.15f, 1.72f, 0.7f), H("#fffaf0"));
            frame.Box(new(-0.13f, 1.72f, -0.4f), new(0.13f, 1.8f, 0.4f), H("#e8d7a8"));
            frame.Box(new(-0.14f, 1.8f, -0.5f), new(0.14f, 1.84f, 0.5f), H("#fffaf0"));
        }
        var frameMesh = frame.Mesh(s.Name + " frame");

        // leaf, from the hinge at its front edge; panels stand proud on both faces
        var leaf = new KitShape().Box(new(-0.025f, 0.02f, 0), new(0.025f, 1.44f, 0.96f), s.Leaf);
        if (s.Glass)
        {
            leaf.Box(new(-0.035f, 0.2f, 0.16f), new(0.035f, 0.24f, 0.8f), s.Panel);
            leaf.Box(new(-0.035f, 1.28f, 0.16f), new(0.035f, 1.32f, 0.8f), s.Panel);
        }
        else
        {
            foreach (var (y0, y1) in new[] { (0.14f, 0.62f), (0.76f, 1.32f) })
            {
                leaf.Box(new(-0.034f, y0, 0.14f), new(0.034f, y1, 0.82f), s.Panel);
                leaf.Box(new(-0.04f, y0 + 0.05f, 0.19f), new(0.04f, y1 - 0.05f, 0.77f), s.Leaf);
            }
        }
        if (s.Rivets)
            for (int i = 0; i < 6; i++)
                foreach (float z in new[] { 0.08f, 0.88f })
                {
                    leaf.Ball(new(0.03f, 0.15f + i * 0.23f, z), 0.018f, H("#c9d0d6"));
                    leaf.Ball(new(-0.03f, 0.15f + i * 0.23f, z), 0.018f, H("#c9d0d6"));
                }

        // the handles are part of the leaf's mesh, in their metal's colour: a door swings in one draw
        var hc = s.HandleMat.Color * s.Handle;
        foreach (float side in new[] { 1f, -1f })
        {
            leaf.BoxAt(new(0.034f * side, 0.75f, 0.86f), new(0.02f, 0.14f, 0.05f), hc);
            if (s.Name == "Door_Modern") leaf.BoxAt(new(0.075f * side, 0.75f, 0.8f), new(0.025f, 0.5f, 0.025f), hc);
            else leaf.Ball(new(0.075f * side, 0.78f, 0.86f), 0.035f, hc);
            leaf.BoxAt(new(0.055f * side, 0.78f, 0.86f), new(0.04f, 0.018f, 0.018f), hc);
        }
        var leafMesh = leaf.Mesh(s.Name + " leaf");
        var glassMesh = s.Glass ? new KitShape().Box(new(-0.012f, 0.26f, 0.2f), new(0.012f, 1.26f, 0.76f), ColorF.White).Mesh(s.Name + " glass") : null;

        KitBook.Add(kit, s.Name, parent =>
        {
            var m = parent.CreateChild(s.Name + " model");
            KitShape.Part(m, "Frame", frameMesh, s.FrameMat);
            var hinge = m.CreateChild("Hinge");
            hinge.LocalPosition = KitShape.In(new Vector3(0, 0, -0.48f));
            KitShape.Part(hinge, "Leaf", leafMesh, s.LeafMat);
            if (glassMesh is not null) KitShape.Part(hinge, "Glass", glassMesh, p.Glass);
            return m;
        }, clips);
    }

    /// <summary>The door clips, shared by every door: they find the hinge of the door that plays them.</summary>
    public static List<AnimationClip> Clips()
    {
        static Quaternion Swing(float deg) => KitBook.Yaw(deg);
        return
        [
            new AnimationClip("Idle", 1, (t, pose) => pose.Rotation("Hinge", Quaternion.Identity)),
            new AnimationClip("Open", OpenSeconds, (t, pose) => pose.Rotation("Hinge", Swing(OpenAngle * KitBook.Ease(t / OpenSeconds))), loop: false),
            new AnimationClip("Opened", 1, (t, pose) => pose.Rotation("Hinge", Swing(OpenAngle))),
            new AnimationClip("Close", CloseSeconds, (t, pose) =>
            {
                // closes with a small bounce as the leaf meets the frame
                float u = t / CloseSeconds;
                float a = OpenAngle * (1 - KitBook.Ease(u / 0.85f)) + (u > 0.85f ? 3 * MathF.Sin((u - 0.85f) / 0.15f * MathF.PI) : 0);
                pose.Rotation("Hinge", Swing(a));
            }, loop: false),
            new AnimationClip("Locked", RattleSeconds, (t, pose) => pose.Rotation("Hinge", Swing(2.5f * MathF.Sin(t * 55) * (1 - t / RattleSeconds * 0.5f)))),
        ];
    }
}
