using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The room shell: floor slab with its front beam and the ceiling below it, back wall, side walls with and
/// without the door gap, the columns on every cell edge and the roof with its cornice and tiles. Sizes are the
/// plot's: cells 8 wide, 6 deep, levels 4 high. Faces of neighbouring pieces never share a plane facing the same
/// way, so nothing flickers where pieces meet.
/// </summary>
internal static class RoomShellPieces
{
    public const float W = 8, D = 6, LH = 4;
    private static ColorF H(string hex) => Palette.Hex(hex);

    public static void AddTo(KitArt kit, KitPaints p)
    {
        // ---- floor: the slab the floor style replaces, its front beam and the ceiling of the room below
        var slab = new KitShape().Box(new(0, -0.18f, 0.06f), new(W, 0, 6.25f), ColorF.White, KitShape.Skip.Left | KitShape.Skip.Right).Mesh("Floor slab");
        var beam = new KitShape()
            .Box(new(0, -0.22f, -0.02f), new(W, 0.02f, 0.06f), H("#c8925f"))
            .Box(new(0, -0.25f, -0.05f), new(W, -0.2f, 0.06f), H("#9a6a44"))
            .Mesh("Floor beam");
        var ceiling = new KitShape().Box(new(0, -0.2f, 0.06f), new(W, -0.18f, 6.25f), H("#f3ebdf"), KitShape.Skip.Top | KitShape.Skip.Left | KitShape.Skip.Right).Mesh("Ceiling");
        KitBook.Add(kit, "Module_Floor", parent =>
        {
            var m = parent.CreateChild("Module_Floor model");
            KitShape.Part(m, "Floor", slab, p.Slab);
            KitShape.Part(m, "Beam", beam, p.Beam);
            KitShape.Part(m, "Ceiling", ceiling, p.Column);   // painted like the columns: one draw less per room
            return m;
        });

        // ---- back wall: one cell, its face at the back of the room
        var back = new KitShape().Box(new(0, -0.01f, 6f), new(W, 3.99f, 6.2f), ColorF.White, KitShape.Skip.Back).Mesh("Back wall");
        KitBook.Add(kit, "Module_BackWall", parent =>
        {
            var m = parent.CreateChild("Module_BackWall model");
            KitShape.Part(m, "Wall", back, p.Wall);
            return m;
        });

        // ---- side walls: thin, centred on their holder, which stands just inside the room's edge; they reach into
        // the slabs above and below, so they close the slabs' ends, and end a centimetre clear of every face there
        // (the ceiling's underside, the beam's top, the cell's edge), so none shares a plane with them
        const float s0 = -0.19f, s1 = 3.81f, t = 0.04f;
        var side = new KitShape().Box(new(-t, s0, 0), new(t, s1, 6f), ColorF.White).Mesh("Side wall");
        const float gap0 = D / 2 - 0.55f, gap1 = D / 2 + 0.55f, gapTop = 1.5f;
        var sideDoor = new KitShape()
            .Box(new(-t, s0, 0), new(t, s1, gap0), ColorF.White)
            .Box(new(-t, s0, gap1), new(t, s1, 6f), ColorF.White)
            .Box(new(-t, gapTop, gap0), new(t, s1, gap1), ColorF.White, KitShape.Skip.Front | KitShape.Skip.Back)
            .Mesh("Side wall with door");
        KitBook.Add(kit, "Module_SideWall", parent =>
        {
            var m = parent.CreateChild("Module_SideWall model");
            KitShape.Part(m, "Wall", side, p.Wall);
            return m;
        });
        KitBook.Add(kit, "Module_SideWall_Door", parent =>
        {
            var m = parent.CreateChild("Module_SideWall_Door model");
            KitShape.Part(m, "Wall", sideDoor, p.Wall);
            return m;
        });

        // ---- column: a post with base and capital at the open front, a pilaster against the back wall
        var cream = H("#efe3cc"); var shade = H("#d9c6a6"); var light = H("#fbf3e4");
        // the shaft's ends lie in the base and the capital, the neck's top under the capital, the feet below the floor
        const KitShape.Skip ends = KitShape.Skip.Top | KitShape.Skip.Bottom;
        var column = new KitShape()
            .Box(new(-0.15f, 0.22f, -0.06f), new(0.15f, 3.55f, 0.2f), cream, ends)           // shaft
            .Box(new(-0.19f, -0.21f, -0.1f), new(0.19f, 0.22f, 0.24f), shade, KitShape.Skip.Bottom) // base
            .Box(new(-0.17f, 0.22f, -0.08f), new(0.17f, 0.3f, 0.22f), light, KitShape.Skip.Bottom) // base moulding
            .Box(new(-0.17f, 3.47f, -0.08f), new(0.17f, 3.55f, 0.22f), light, KitShape.Skip.Top) // neck
            .Box(new(-0.2f, 3.55f, -0.11f), new(0.2f, 3.79f, 0.25f), light)                  // capital
            .Box(new(-0.15f, -0.01f, 5.84f), new(0.15f, 3.99f, 5.995f), cream, KitShape.Skip.Back | KitShape.Skip.Bottom) // pilaster
            .Box(new(-0.18f, -0.01f, 5.8f), new(0.18f, 0.24f, 5.995f), shade, KitShape.Skip.Back | KitShape.Skip.Bottom)
            .Box(new(-0.18f, 3.7f, 5.8f), new(0.18f, 3.79f, 5.995f), light, KitShape.Skip.Back)
            .Mesh("Column");
        KitBook.Add(kit, "Module_Column", parent =>
        {
            var m = parent.CreateChild("Module_Column model");
            KitShape.Part(m, "Column", column, p.Column);
            return m;
        });

        // ---- roof: the ceiling of the top room, the slab, a cornice at the front and a tiled top
        var roofCeiling = new KitShape().Box(new(0, 3.8f, 0.06f), new(W, 3.82f, 6.25f), H("#f3ebdf"), KitShape.Skip.Top | KitShape.Skip.Left | KitShape.Skip.Right).Mesh("Roof ceiling");
        var roof = new KitShape()
            .Box(new(0, 3.82f, 0.06f), new(W, 4.02f, 6.25f), H("#e6d6bd"), KitShape.Skip.Top | KitShape.Skip.Left | KitShape.Skip.Right)
            .Box(new(0, 3.78f, -0.14f), new(W, 4.03f, 0.06f), cream)                        // cornice band
            .Box(new(0, 3.73f, -0.17f), new(W, 3.775f, 0.06f), shade)                      // drip edge, clear of the capitals' tops
            .Box(new(0, 4.03f, -0.24f), new(W, 4.1f, 0.06f), light)                         // cornice lip
            .Mesh("Roof");
        var tiles = new KitShape();
        tiles.Box(new(0, 4.02f, 0.06f), new(W, 4.2f, 6.3f), H("#c86a45"), KitShape.Skip.Front);           // below the columns' bases above
        for (int i = 0; i < 32; i++)
        {
            float x0 = i * 0.25f;
            var c = (i & 1) == 0 ? H("#c4603d") : H("#b3533a");
            // round tile ends along the front, their backs in the tiles' slab; from afar without the sides between them
            tiles.NearOnly(t => t.Box(new(x0 + 0.01f, 4.1f, -0.3f), new(x0 + 0.24f, 4.28f, 0.06f), c, KitShape.Skip.Back))
                 .FarOnly(t => t.Box(new(x0 + 0.01f, 4.1f, -0.3f), new(x0 + 0.24f, 4.28f, 0.06f), c, KitShape.Skip.Back | KitShape.Skip.Left | KitShape.Skip.Right | KitShape.Skip.Bottom));
        }
        tiles.Box(new(0, 4.28f, -0.05f), new(W, 4.34f, 0.3f), H("#9d4a33"));               // ridge of the front row, clear of the bases of the columns above
        var tileMesh = tiles.Mesh("Roof tiles");
        KitBook.Add(kit, "Module_Roof", parent =>
        {
            var m = parent.CreateChild("Module_Roof model");
            KitShape.Part(m, "Ceiling", roofCeiling, p.Column);
            KitShape.Part(m, "Roof", roof, p.Column);
            KitShape.Part(m, "Tiles", tileMesh, p.Roof);
            return m;
        });
    }
}

/// <summary>Adds pieces to a kit table.</summary>
internal static class KitBook
{
    public static void Add(KitArt kit, string name, ModelTemplate model, List<AnimationClip>? clips = null, params string[] moving) =>
        kit.pieces.Add(new KitArt.Piece { name = name, model = model, controller = clips, moving = moving });

    /// <summary>A turn about the vertical axis by degrees.</summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
    public static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    public static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    /// <summary>Smooth 0 → 1 over the clip: ease in and out.</summary>
    public static float Ease(float u) { u = Math.Clamp(u, 0, 1); return u * u * (3 - 2 * u); }
}
