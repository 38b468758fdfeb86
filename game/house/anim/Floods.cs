using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// A burst pipe floods its room's floor: the kit's flood made see-through, rising over 2.5 s when it bursts before
/// the player's eyes, or a plain transparent sheet where the kit has none.
/// </summary>
public sealed class FloodLook
{
    public const string GhostAsset = "Materials/GreyboxGhost";

    private readonly HouseView house;
    private Material? floodMaterial, waterSurface, waterRipple;
    private bool ghostLooked;
    private Mesh? floodSheet, glints;

    public FloodLook(HouseView house) => this.house = house;

    /// <summary>
    /// The flood of a pipe breakdown, over the middle of its room's floor: the kit's flood with its clip record
    /// (flat when it is to rise), or none for the plain sheet.
    /// </summary>
    public (HouseView.KitAnim? anim, Node? flood) Build(Node holder, ModuleInstance room, bool rise)
    {
        var p = house.FloorOrigin(room) + new Vector3(house.CellW * room.width * 0.5f, 0, house.Depth * 0.5f);
        var rec = new HouseView.KitAnim { at = p };
        if (house.Piece(holder, "Prop_Flood", p, rec, 180) is { } flood)
        {
            flood.LocalScale = new Vector3(room.width, rise ? 0.02f : 1, 1);
            SeeThroughWater(flood);
            AddGlints(flood);
            return (rec, flood);
        }
        var sheet = holder.CreateChild("Flood");
        sheet.LocalPosition = p + new Vector3(0, 0.03f, 0);
        sheet.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        sheet.LocalScale = new Vector3(house.CellW * room.width - 0.25f, house.Depth - 0.25f, 1);
        var r = sheet.AddComponent<MeshRenderer>();
        r.Mesh = floodSheet ??= MeshBuilder.Quad();
        r.Material = FloodMaterial();
        return (null, null);
    }

    /// <summary>The flood's opaque water and ripple materials swapped for see-through copies of the ghost base.</summary>
    public void SeeThroughWater(Node flood)
    {
        if (!ghostLooked)
        {
            ghostLooked = true;
            if (house.Context.Assets.Load<Material>(GhostAsset) is { } ghost)
            {
                waterSurface = ghost.Copy("Flood water (see-through)");
                // deep enough a blue to read as water over any floor from the house view, still showing the boards
                waterSurface.Color = new ColorF(0.24f, 0.55f, 0.95f, 0.58f);
                waterRipple = ghost.Copy("Flood ripple (see-through)");
                waterRipple.Color = new ColorF(0.9f, 0.97f, 1, 0.85f);
            }
        }
        if (waterSurface is null || waterRipple is null) return;
        foreach (var r in flood.GetComponentsBelow<MeshRenderer>(true))
        {
            if (r.Material is not { } m || m.RenderQueue >= 2900) continue;
            if (m.Name.Contains("FloodWater", StringComparison.Ordinal)) r.Material = waterSurface;
            else if (m.Name.Contains("Ripple", StringComparison.Ordinal) || m.Name.Contains("Bubble", StringComparison.Ordinal)) r.Material = waterRipple;
        }
    }

    /// <summary>
    /// Light on the water: long thin streaks lying on its surface, under the water part so they rise and drain with
    /// it, drawn in the ripples' see-through white. One mesh for every flood.
    /// </summary>
    public void AddGlints(Node flood)
    {
        if (waterRipple is null) return;
        Node? water = null;
        foreach (var n in flood.GetComponentsBelow<MeshRenderer>(true))
            if (n.Node.Name == "Water") { water = n.Node; break; }
        if (water is null) return;
        const float hw = RoomShellPieces.W / 2 - 0.3f, hd = RoomShellPieces.D / 2 - 0.3f;
        if (glints is null)
        {
            var k = new KitShape();
            // (x, z, length) as shares of the cell, staggered so no two line up
            (float x, float z, float len)[] streaks = [(-0.55f, -0.55f, 0.5f), (0.1f, -0.35f, 0.7f), (0.6f, -0.7f, 0.35f), (-0.3f, 0.05f, 0.6f),
                (0.45f, 0.2f, 0.45f), (-0.7f, 0.5f, 0.3f), (0.05f, 0.65f, 0.55f), (0.7f, 0.55f, 0.25f)];
            foreach (var (x, z, len) in streaks)
            {
                float cx = x * hw, cz = z * hd, half = len * hw * 0.5f;
                k.Box(new(cx - half, 0.112f, cz - 0.035f), new(cx + half, 0.116f, cz + 0.035f), ColorF.White, KitShape.Skip.Bottom);
                k.Box(new(cx - half * 0.4f, 0.112f, cz + 0.09f), new(cx + half * 0.5f, 0.116f, cz + 0.12f), ColorF.White, KitShape.Skip.Bottom);
            }
            glints = k.Mesh("Flood glints");
        }
        var g = water.CreateChild("Glints");
        var r = g.AddComponent<MeshRenderer>();
        r.Mesh = glints;
        r.Material = waterRipple;
    }

    /// <summary>The plain flood's water: unlit, blended, drawn with the transparent things.</summary>
    public Material FloodMaterial() => floodMaterial ??= new Material
    {
        Name = "Flood water", Shading = ShadingModel.Unlit, Transparent = true, DoubleSided = true,
        RenderQueueOverride = Material.QueueTransparent, Color = new ColorF(0.35f, 0.62f, 0.9f, 0.55f),
    };
}
