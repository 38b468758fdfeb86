/*
 * Checks that built, mirrored and hand-made meshes turn their faces outwards, and that outline
 * directions push a surface out evenly. The shape theory takes its names from Shapes and its
 * meshes from Make, then compares each triangle's winding with the direction away from the shape's
 * middle and with the stored vertex normal. The tests share no state; each builds the meshes it
 * needs.
 */
using System.Numerics;

namespace Tobrisca.Engine.Tests;

public class MeshTests
{
    public static TheoryData<string> Shapes => new() { "box", "cylinder", "sphere", "extrusion", "quad" };

    /// <summary>
    /// The last arm takes any name not listed above it, so a new entry in Shapes without its own
    /// arm would be built as a quad.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(1, 2, 3)),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2, 12),
        "sphere" => MeshBuilder.Sphere(1, 12, 8),
        // a clockwise outline: the builder turns it round itself
        "extrusion" => MeshBuilder.Extrude([new(-1, -1), new(-1, 1), new(1, 1), new(1, -1)], 0.5f),
        _ => MeshBuilder.Quad(2, 1),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void FacesWindClockwiseSoNormalsPointOutwards(string shape)
    {
        var m = Make(shape);
        Assert.True(m.TriangleCount > 0);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Positions[m.Indices[i]]; var b = m.Positions[m.Indices[i + 1]]; var c = m.Positions[m.Indices[i + 2]];
            // Where corners coincide the cross product is zero, so there is no face direction to
            // test.
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue; // sphere poles
            var n = Mesh.FaceNormal(a, b, c);
            var centre = (a + b + c) / 3;
            // The other shapes surround the origin, so a face's centre also points outwards. A
            // quad lies flat through the origin, where that dot product would be 0, so its facing
            // side is given outright.
            var outward = shape == "quad" ? -Vector3.UnitZ : centre;
            Assert.True(Vector3.Dot(n, outward) > 0, $"{shape} triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(n, m.Normals[m.Indices[i]]) > 0, $"{shape} triangle {i / 3} disagrees with its vertex normal");
        }
    }

    [Fact]
    public void AppendWithAMirrorKeepsFacesOutwardAndFromVerticesComputesNormals()
    {
        var b = new MeshBuilder();
        // The scale applies before the move, so the box ends up round x = 3. A mirror reverses the
        // winding, so Append has to reorder the corners for the check below to pass.
        b.Append(MeshBuilder.Box(), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0));
        var m = b.ToMesh();
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Positions[m.Indices[i]]; var p = m.Positions[m.Indices[i + 1]]; var c = m.Positions[m.Indices[i + 2]];
            Assert.True(Vector3.Dot(Mesh.FaceNormal(a, p, c), (a + p + c) / 3 - new Vector3(3, 0, 0)) > 0);
        }
        var tri = MeshBuilder.FromVertices([Vector3.Zero, Vector3.UnitY, Vector3.UnitX], [0, 1, 2]);
        Assert.Equal(-Vector3.UnitZ, tri.Normals[0]); // clockwise seen from −z faces −z
    }

    [Fact]
    public void AnOutlineShellGrowsEveryFaceOfABoxByOneUnitAsOneClosedShell()
    {
        var box = MeshBuilder.Box(new Vector3(1, 2, 3));
        var dirs = box.OutlineDirections();
        Assert.Equal(box.VertexCount, dirs.Length);
        for (int i = 0; i < dirs.Length; i++)
        {
            // The corner (0.5, −1, 1.5) expects (1, −1, 1), which is longer than a unit vector: a
            // normalised direction would move each face by less than one unit.
            var p = box.Positions[i];
            // a corner moves one unit out along each of its three faces, whichever face's vertex it is
            Assert.Equal(new Vector3(MathF.Sign(p.X), MathF.Sign(p.Y), MathF.Sign(p.Z)), dirs[i]);
        }
    }

    [Fact]
    public void OnASmoothSurfaceTheOutlineGrowsAlongTheNormal()
    {
        var sphere = MeshBuilder.Sphere(1, 12, 8);
        var dirs = sphere.OutlineDirections();
        for (int i = 0; i < dirs.Length; i++)
        {
            var p = sphere.Positions[i];
            if (MathF.Abs(p.Y) > 0.99f) continue; // the poles, where a ring of vertices meets
            Assert.True(Vector3.Distance(Vector3.Normalize(sphere.Normals[i]), dirs[i]) < 1e-3f, "vertex " + i);
        }
    }
}
