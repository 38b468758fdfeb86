using System.Globalization;
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class ZFightScanTests
{
    static readonly Material Early = new() { Name = "early" };

    /// <summary>A horizontal quad facing up, from (x0, z0) to (x1, z1) at height y; two triangles on one diagonal or the other.</summary>
    static Node Quad(Scene s, string name, float x0, float z0, float x1, float z1, float y = 0, bool crossed = false, bool down = false, Node? parent = null)
    {
        var n = s.Create(name, parent);
        Vector3[] p = [new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(x1, y, z0)];
        int[] idx = crossed ? [0, 1, 3, 1, 2, 3] : [0, 1, 2, 0, 2, 3];
        if (down) Array.Reverse(idx);
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = new Mesh { Name = name, Positions = p, Indices = idx };
        r.Material = Early;
        return n;
    }

    static void AddQuad(Node n, float x0, float z0, float x1, float z1)
    {
        var m = n.GetComponent<MeshRenderer>()!.Mesh!;
        int b = m.Positions.Length;
        m.Positions = [.. m.Positions, new(x0, 0, z0), new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0)];
        m.Indices = [.. m.Indices, b, b + 1, b + 2, b, b + 2, b + 3];
    }

    public static TheoryData<string> Cases => new(Scenes.Keys);

    /// <summary>Each scene with what the scan must find: "parts triangles" and then "a × b count area" per pair, in finding order.</summary>
    static readonly Dictionary<string, (Action<Scene> build, string expected)> Scenes = new()
    {
        ["no parts"] = (s => s.Create("Empty"), "0 0"),
        ["one part"] = (s => Quad(s, "A", 0, 0, 1, 1), "1 2"),
        ["faces of one part"] = (s => AddQuad(Quad(s, "A", 0, 0, 1, 1), 0, 0, 1, 1), "1 4"),
        ["two parts of one kind"] = (s => { Quad(s, "Tile", 0, 0, 1, 1); Quad(s, "Tile", 0, 0, 1, 1); }, "2 4 | Tile × Tile 2 1.00"),
        ["back to back"] = (s => { Quad(s, "A", 0, 0, 1, 1); Quad(s, "B", 0, 0, 1, 1, down: true); }, "2 4"),
        ["0.003 apart in one slot"] = (s => { Quad(s, "A", 0, 0, 1, 1, 0.0005f); Quad(s, "B", 0, 0, 1, 1, 0.0035f); }, "2 4 | A × B 2 1.00"),
        ["0.003 apart in neighbouring slots"] = (s => { Quad(s, "A", 0, 0, 1, 1, 0.003f); Quad(s, "B", 0, 0, 1, 1, 0.006f); }, "2 4 | A × B 2 1.00"),
        ["two slots apart"] = (s => { Quad(s, "A", 0, 0, 1, 1, 0.001f); Quad(s, "B", 0, 0, 1, 1, 0.009f); }, "2 4"),
        ["coincident on one diagonal"] = (s => { Quad(s, "B", 0, 0, 1, 1); Quad(s, "A", 0, 0, 1, 1); }, "2 4 | A × B 2 1.00"),
        ["coincident crossing"] = (s => { Quad(s, "A", 0, 0, 1, 1); Quad(s, "B", 0, 0, 1, 1, crossed: true); }, "2 4 | A × B 4 2.00"),
        ["a shared edge"] = (s => { Quad(s, "A", 0, 0, 1, 1); Quad(s, "B", 1, 0, 2, 1); }, "2 4"),
        ["a corner only"] = (s => { Quad(s, "A", 0, 0, 1, 1); Quad(s, "B", 1, 1, 2, 2); }, "2 4"),
        ["a sliver under the margin"] = (s => { Quad(s, "A", 0, 0, 1, 1); Quad(s, "B", 0.995f, 0, 2, 1); }, "2 4"),
        ["inactive, disabled, late and merged parts"] = (s =>
        {
            Quad(s, "A", 0, 0, 1, 1);
            Quad(s, "B", 0, 0, 1, 1).ActiveSelf = false;
            Quad(s, "C", 0, 0, 1, 1).GetComponent<MeshRenderer>()!.Enabled = false;
            Quad(s, "D", 0, 0, 1, 1).GetComponent<MeshRenderer>()!.Material = new Material { Transparent = true };
            Quad(s, "E", 0, 0, 1, 1).GetComponent<MeshRenderer>()!.Material = null;
            Quad(s, StaticBatch.Prefix + "early", 0, 0, 1, 1);
        }, "1 2"),
        // a pair wholly in slot s + 1 meets with slot s too when that slot has faces of the same facing: once only
        ["mend: a pair in the next slot counts once"] = (s =>
        {
            Quad(s, "A", 10, 0, 11, 1, 0.001f);
            Quad(s, "B", 0, 0, 1, 1, 0.005f);
            Quad(s, "C", 0, 0, 1, 1, 0.005f);
        }, "3 6 | B × C 2 1.00"),
        // a 30 × 30 floor spans 961 cells; a tile far from its lowest corner still meets it
        ["mend: a large face is in every cell it spans"] = (s =>
        {
            Quad(s, "Floor", 0, 0, 30, 30);
            Quad(s, "Tile", 25, 2, 26, 3);
        }, "2 4 | Floor × Tile 2 1.00"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheScanFindsOverlappingCoplanarFacesOfTwoParts(string name)
    {
        var scene = new Scene();
        var (build, expected) = Scenes[name];
        build(scene);
        var (pairs, parts, triangles) = ZFightScan.Scan(scene);
        var got = string.Join(" | ", new[] { parts + " " + triangles }.Concat(pairs.Select(p =>
            p.a + " × " + p.b + " " + p.count + " " + p.area.ToString("0.00", CultureInfo.InvariantCulture))));
        Assert.Equal(expected, got);
        var lines = ZFightScan.Run(scene);
        Assert.Equal($"zscan: {parts} meshes, {triangles} triangles, {pairs.Count} overlapping pairs of kinds", lines[0]);
        Assert.Equal(pairs.Count + 1, lines.Count);
    }

    [Fact]
    public void TheReportListsTheSixtyLargestWithTheAreaInTheCultureAndThePointWithADot()
    {
        var scene = new Scene();
        // 61 pairs of kinds, each two coincident quads of its own two names, sized so their areas all differ
        for (int i = 0; i < 61; i++)
        {
            float size = 0.5f + i * 0.01f, x = i * 2;
            string tag = new([(char)('a' + i / 26), (char)('a' + i % 26)]);
            Quad(scene, "P" + tag, x, 0, x + size, size, -3.2f);
            Quad(scene, "Q" + tag, x, 0, x + size, size, -3.2f);
        }
        var lines = ZFightScan.Run(scene);
        Assert.Equal("zscan: 122 meshes, 244 triangles, 61 overlapping pairs of kinds", lines[0]);
        Assert.Equal(61, lines.Count);
        // largest first; the smallest (the first made) is the one left out; es-ES writes a decimal comma
        Assert.Equal("      1,21 m² in     2 faces  Pci  ×  Qci  near (120.4, -3.2, 0.7)", lines[1]);
        Assert.Equal("      0,26 m² in     2 faces  Pab  ×  Qab  near (2.2, -3.2, 0.3)", lines[^1]);
        Assert.DoesNotContain(lines, l => l.Contains("Paa", StringComparison.Ordinal));
    }

    [Fact]
    public void AKindIsTheNameUnderItsParentsUpToAnAnchorWithNumbersMasked()
    {
        var s = new Scene();
        var structure = s.Create("Structure");
        var earth = Quad(s, "Earth 3,-2", 0, 0, 1, 1, parent: s.Create("Ground cells", structure));
        Assert.Equal("Structure/Ground cells/Earth #", ZFightScan.Kind(earth.GetComponent<MeshRenderer>()!));

        var room = s.Create("Module m12 (large)", s.Create("Structure"));
        var leg = Quad(s, "Leg 2", 0, 0, 1, 1, parent: s.Create("Chair", s.Create("Item i40", room)));
        Assert.Equal("Module/Item i#/Chair/Leg #", ZFightScan.Kind(leg.GetComponent<MeshRenderer>()!));

        // three parents and no anchor: the walk stops there
        var deep = Quad(s, "Leaf", 0, 0, 1, 1, parent: s.Create("C", s.Create("B", s.Create("A", s.Create("Root")))));
        Assert.Equal("A/B/C/Leaf", ZFightScan.Kind(deep.GetComponent<MeshRenderer>()!));
    }

    [Theory]
    [InlineData(1, 0, 0, 0)]
    [InlineData(0, -1, 0, 1)]
    [InlineData(0, 0, 1, 2)]
    [InlineData(1, 1, 0, 1)] // a tie between x and y drops y
    [InlineData(0, 1, 1, 2)] // a tie between y and z drops z
    [InlineData(1, 0, 1, 2)]
    [InlineData(-3, 1, 1, 0)]
    public void TheDroppedAxisIsTheLargestNormalComponentTheLaterOnATie(int x, int y, int z, int axis) =>
        Assert.Equal(axis, ZFightScan.DroppedAxis(new Vector3(x, y, z)));
}
