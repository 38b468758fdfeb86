using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The squares of the chosen room drawn faintly while decorating: on its floor, or up its back wall for wall
// items. One mesh, built again only when the room, its size or the surface changes.
public sealed partial class Interaction
{
    /// <summary>Width of a grid line in world units.</summary>
    public const float GridLine = 0.025f;

    private Node? decorGrid;
    private MeshRenderer? decorGridRenderer;
    private (string? room, int x, int level, int w, int d, int h, bool wall) decorGridKey;

    /// <summary>The decor grid overlay (for checks); none before decor mode first shows it.</summary>
    public Node? DecorGridNode => decorGrid;

    private void ShowDecorGrid(ModuleInstance? room, bool wall)
    {
        if (room is null || Mode != Mode.Decor)
        {
            if (decorGrid is not null) decorGrid.ActiveSelf = false;
            return;
        }
        var g = DecorLogic.Grid(R, room);
        var key = (room.id, room.x, room.level, g.W, g.D, g.H, wall);
        if (decorGrid is null || !Node.Alive(decorGrid))
        {
            decorGrid = Scene.Create("Decor grid");
            decorGridRenderer = decorGrid.AddComponent<MeshRenderer>();
            decorGridRenderer.Material = Game.Palette.Glow(new ColorF(1f, 0.96f, 0.8f, 0.55f));
            decorGridKey = default;
        }
        if (key != decorGridKey)
        {
            decorGridKey = key;
            decorGridRenderer!.Mesh = GridMesh(Game.House.FloorOrigin(room), Plot.gridSquare, Plot.cellDepth, g, wall);
        }
        decorGrid.ActiveSelf = true;
    }

    /// <summary>Thin strips between the squares: over the floor, a hair above it, or just in front of the back wall.</summary>
    public static Mesh GridMesh(Vector3 origin, float square, float depth, DecorLogic.GridSize g, bool wall)
    {
        var mb = new MeshBuilder();
        float half = GridLine / 2;
        int across = g.W, up = wall ? g.H : g.D;
        float width = across * square, height = up * square;
        for (int i = 0; i <= across; i++)
            Strip(mb, origin, wall, depth, i * square - half, 0, i * square + half, height);
        for (int j = 0; j <= up; j++)
            Strip(mb, origin, wall, depth, 0, j * square - half, width, j * square + half);
        return mb.ToMesh("Decor grid");
    }

    // One rectangle from (a0, b0) to (a1, b1) in the plane of the grid, facing the camera or up.
    private static void Strip(MeshBuilder mb, Vector3 o, bool wall, float depth, float a0, float b0, float a1, float b1)
    {
        Vector3 P(float a, float b) => wall ? o + new Vector3(a, b, depth - 0.02f) : o + new Vector3(a, 0.015f, b);
        Vector3 p0 = P(a0, b0), p1 = P(a0, b1), p2 = P(a1, b1), p3 = P(a1, b0);
        var n = Mesh.FaceNormal(p0, p1, p2);
        bool facing = wall ? n.Z < 0 : n.Y > 0;
        if (facing) mb.AddQuad(p0, p1, p2, p3);
        else mb.AddQuad(p0, p3, p2, p1);
    }
}
