/*
 * Cat puts a cat at a chosen distance from a camera at the origin, and running the host's frames
 * lets its LodGroup pick a level and draw it. The tests then read the group's level, the renderers
 * drawn in the last frame and their meshes. A change of distance, layer, limit or visibility shows
 * only after more frames have run. The full body's skins stay the source of shapes and overrides
 * even while a lower level draws. Rim checks separately, on the parts' meshes, that the middle
 * level opens no visible holes.
 */
using System.Numerics;
using Tobrisca.Engine;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>The cat's lower bodies: made from its full body, switched by how tall the cat stands on screen.</summary>
public class CatDetailLevelTests(ITestOutputHelper output)
{
    /// <summary>
    /// Every call makes its own host and its own art table, so two cats from here share only what
    /// is shared across tables. The cat is female by default, which is why its "Femenino" shape is
    /// expected at 100 below.
    /// </summary>
    static (HeadlessHost host, Node agent, CatLook look) Cat(float distance, bool female = true)
    {
        var host = new HeadlessHost();
        var cam = host.Scene.Create("Cam").AddComponent<Camera>();
        cam.FieldOfView = 40;
        host.Scene.MainCamera = cam;
        var agent = host.Scene.Create("Gato");
        agent.Position = new Vector3(0, 0, distance);
        agent.LocalScale = new Vector3(0.5f);
        var art = CatArt.BuiltIn([1]);
        var look = CatLook.Attach(agent, art.Model(1)!, art.controller, female, false, null, null, false, null, null);
        return (host, agent, look);
    }

    static int Tris(IEnumerable<MeshRenderer> rs) => rs.Sum(r => r.Mesh!.TriangleCount);
    static int Verts(IEnumerable<MeshRenderer> rs) => rs.Sum(r => r.Mesh!.VertexCount);
    /// <summary>
    /// Skins of one body can use the same bones, so each bone is counted once.
    /// </summary>
    static int Bones(IEnumerable<MeshRenderer> rs) => rs.OfType<SkinnedMeshRenderer>().SelectMany(s => s.Bones).Distinct().Count();

    /// <summary>
    /// The three distances give one row per level, at the camera's 40 degree field of view and the
    /// agent's scale of 0.5.
    /// </summary>
    [Theory]
    [InlineData(3f, 0)]     // close up
    [InlineData(30f, 1)]    // between a room and the house
    [InlineData(60f, 2)]    // the whole house
    public void TheLevelDrawnFollowsTheDistanceAndTheCensusCountsIt(float distance, int level)
    {
        var (host, agent, _) = Cat(distance);
        host.RunFrames(3);
        var group = agent.GetComponentsBelow<LodGroup>().Single();
        Assert.Equal(level, group.CurrentLevel);
        var counts = DemoScene.CatLodCounts([agent]);
        Assert.Equal(level switch { 0 => (1, 0, 0), 1 => (0, 1, 0), _ => (0, 0, 1) }, counts);
        // exactly one level draws; the lower ones carry the names the census knows
        var drawn = agent.GetComponentsBelow<SkinnedMeshRenderer>().Where(s => s.DrawnLastFrame).ToList();
        Assert.NotEmpty(drawn);
        Assert.All(drawn, s => Assert.EndsWith("_LOD" + level, s.Node.Name));
        // The census's test for a lower body must be false for level 0 and true for both others.
        Assert.All(drawn, s => Assert.Equal(level > 0, DemoScene.IsLowerCatLod(s)));
    }

    [Fact]
    public void LowerLevelsHaveFarFewerTrianglesAndBonesAndKeepTheBodysShapesWeightsAndOverrides()
    {
        var (host, agent, look) = Cat(3);
        host.RunFrames(2);
        var group = agent.GetComponentsBelow<LodGroup>().Single();
        var full = group.Levels[0].Renderers;
        // The cat is taken to 30 and then 60 so that each lower level has been drawn before its
        // renderers are read.
        agent.Position = new Vector3(0, 0, 30);
        host.RunFrames(2);
        agent.Position = new Vector3(0, 0, 60);
        host.RunFrames(2);
        var one = group.Levels[1].Renderers;
        var two = group.Levels[2].Renderers;
        output.WriteLine($"LOD0 {Tris(full)} tris {Verts(full)} verts {Bones(full)} bones; LOD1 {Tris(one)} / {Verts(one)} / {Bones(one)}; LOD2 {Tris(two)} / {Verts(two)} / {Bones(two)}");
        // the middle level is the body's own surfaces with fewer segments
        Assert.InRange(Tris(one), 1, Tris(full) * 3 / 5);
        // The coarsest must beat both bounds: with a full body of 6000 triangles the middle level
        // may have 3600 and this one 1000.
        Assert.InRange(Tris(two), 1, Math.Min(Tris(one) - 1, Tris(full) / 6));
        Assert.True(Bones(two) < Bones(full), "the coarsest body drops the smallest parts' bones");
        // every lower skin moves with the full body's bones
        var fullBones = full.OfType<SkinnedMeshRenderer>().SelectMany(s => s.Bones).ToHashSet();
        // A lower skin with a bone of its own would stand still while the cat is animated.
        Assert.All(two.OfType<SkinnedMeshRenderer>().SelectMany(s => s.Bones), b => Assert.Contains(b, fullBones));

        // the body's shapes and overrides are mirrored onto the level that draws
        var coat = look.Skins.First(s => s.GetBlendShapeIndex("Femenino") >= 0);
        // LevelOf links a lower skin to the full skin it stands in for.
        var low = two.OfType<SkinnedMeshRenderer>().Single(s => s.LevelOf == coat);
        int preg = coat.GetBlendShapeIndex("Pregnant");
        Assert.True(preg >= 0);
        // Written to the full skin while level 2 is the one drawing; the next frames have to carry
        // it over.
        coat.SetBlendShapeWeight(preg, 70);
        coat.OutlineColor = new ColorF(1, 0.5f, 0);
        host.RunFrames(2);
        Assert.Equal(100, low.GetBlendShapeWeight(low.GetBlendShapeIndex("Femenino")));
        Assert.Equal(70, low.GetBlendShapeWeight(low.GetBlendShapeIndex("Pregnant")));
        Assert.Equal(coat.OutlineColor, low.OutlineColor);
        Assert.False(coat.DrawnLastFrame);
        Assert.True(low.DrawnLastFrame);
    }

    // the corners of edges used by one triangle only, welded by place (a grid's seam and poles repeat their corners)
    static List<Vector3> Rim(Mesh m)
    {
        var weld = new Dictionary<(int, int, int), int>();
        // Corners are matched on a grid of 0.00001, so 0.123456 becomes 12346 and two copies of
        // one place get the same number.
        int Key(Vector3 p) { var k = ((int)MathF.Round(p.X * 1e5f), (int)MathF.Round(p.Y * 1e5f), (int)MathF.Round(p.Z * 1e5f)); if (!weld.TryGetValue(k, out int i)) weld[k] = i = weld.Count; return i; }
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t + 2 < m.Indices.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                int a = Key(m.Positions[m.Indices[t + e]]), b = Key(m.Positions[m.Indices[t + (e + 1) % 3]]);
                // At a pole a triangle's side shrinks to a point once welded; it is no edge and
                // would count as a false rim.
                if (a == b) continue;
                // The smaller number goes first, so an edge is the same key whichever way its
                // triangles run along it.
                var k = (Math.Min(a, b), Math.Max(a, b));
                edges[k] = edges.GetValueOrDefault(k) + 1;
            }
        var at = weld.ToDictionary(kv => kv.Value, kv => new Vector3(kv.Key.Item1, kv.Key.Item2, kv.Key.Item3) / 1e5f);
        // Two triangles sharing one side have five edges: the shared one counts 2 and drops out,
        // the other four give eight points, with corners repeated. A closed mesh gives an empty
        // list.
        return [.. edges.Where(kv => kv.Value == 1).SelectMany(kv => new[] { at[kv.Key.Item1], at[kv.Key.Item2] })];
    }

    [Fact]
    public void TheMiddleLevelIsEveryPartsOwnSurfaceWithoutSeamsAndOpensOnlyWhereTheHeadHidesIt()
    {
        var body = new CatBody(CatBody.AdultBuild, false);
        var head = body.BindOf("c_head_jnt");
        Assert.True(Matrix4x4.Invert(head, out var toHead));
        foreach (var part in body.Parts)
        {
            if (part.Mesh.LowDetail is not { } low) continue;
            Assert.True(low.TriangleCount < part.Mesh.TriangleCount, part.Name);
            Assert.Equal(part.Mesh.BlendShapes.Select(b => b.Name), low.BlendShapes.Select(b => b.Name));
            // A part already open in full detail is not held to the rule; only openings made by
            // the reduction are.
            if (Rim(part.Mesh).Count > 0) continue;
            var rim = Rim(low);
            if (rim.Count == 0) continue;
            // a closed part opens only where its triangles sink inside the head: the rim never shows
            var toHeadSpace = body.BindOf(part.Joint) * toHead;
            Assert.True(part.Name.EndsWith("Eye", StringComparison.Ordinal) || part.Name == "Nose", part.Name + " opened a seam");
            Assert.All(rim, p => Assert.True(body.InsideHead(Vector3.Transform(p, toHeadSpace), 0), part.Name + " shows its rim at " + p));
        }

        // the merged middle level keeps the full body's shapes in its order, each moving vertices, and is made once per body
        var (host, agent, look) = Cat(30);
        var (otherHost, other, _) = Cat(30);
        host.RunFrames(2);
        otherHost.RunFrames(2);
        var coat = look.Skins.First(s => s.GetBlendShapeIndex("Pregnant") >= 0);
        var middle = agent.GetComponentsBelow<LodGroup>().Single().Levels[1].Renderers.OfType<SkinnedMeshRenderer>().Single(s => s.LevelOf == coat);
        Assert.Equal(Enumerable.Range(0, coat.BlendShapeCount).Select(coat.GetBlendShapeName), Enumerable.Range(0, middle.BlendShapeCount).Select(middle.GetBlendShapeName));
        // A shape must move vertices in the middle level exactly when it does in the full one: an
        // emptied shape would keep its name and do nothing.
        for (int i = 0; i < coat.BlendShapeCount; i++)
            Assert.Equal(coat.Mesh!.BlendShapes[i].Deltas.Length > 0, middle.Mesh!.BlendShapes[i].Deltas.Length > 0);
        var twin = other.GetComponentsBelow<LodGroup>().Single().Levels[1].Renderers.OfType<SkinnedMeshRenderer>().First(s => s.Node.Name == middle.Node.Name);
        // The cats come from different tables, so equal index arrays show that the reduction is
        // reused across them, while each table still has its own mesh.
        Assert.Same(middle.Mesh!.Indices, twin.Mesh!.Indices);
        Assert.NotSame(middle.Mesh, twin.Mesh);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ALimitedBodyDrawsNoFinerLevelCloseUpAndTheCoarsestIsTheCrowdsRoughOne(int finest)
    {
        var (host, agent, look) = Cat(3);
        var (otherHost, other, _) = Cat(60);
        var group = agent.GetComponentsBelow<LodGroup>().Single();
        // Set before the first frame, at a distance of 3 where level 0 would otherwise be drawn.
        look.LimitDetail(finest);
        host.RunFrames(2);
        Assert.Equal(finest, group.CurrentLevel);
        // the full body never reached the renderer: only the level drawn has a copy there
        Assert.All(group.Levels[0].Renderers, r => Assert.False(r.DrawnLastFrame));
        Assert.All(group.Levels[finest].Renderers, r => Assert.True(r.DrawnLastFrame));
        // Only a limit at the coarsest level goes on to the comparison with the body an unlimited
        // cat shows at 60.
        if (finest < CatLook.LowerLevels.Length) return;
        otherHost.RunFrames(2);
        var usual = other.GetComponentsBelow<LodGroup>().Single().Levels[finest].Renderers;
        // The limited cat's coarsest body may have at most two thirds of the usual one's
        // triangles.
        Assert.InRange(Tris(group.Levels[finest].Renderers), 1, Tris(usual) * 2 / 3);
    }

    [Fact]
    public void ABodyOffTheMainCamerasLayersOrForcedDrawsItsMostDetailedLevel()
    {
        var (host, agent, _) = Cat(60);
        host.RunFrames(2);
        var group = agent.GetComponentsBelow<LodGroup>().Single();
        Assert.Equal(2, group.CurrentLevel);
        // A forced level wins over the distance, and null hands the choice back to the group.
        group.ForcedLevel = 0;
        host.RunFrames(1);
        Assert.Equal(0, group.CurrentLevel);
        group.ForcedLevel = null;
        // an off-screen stage: the main camera does not draw the cat's layer
        foreach (var n in agent.GetComponentsBelow<MeshRenderer>().Select(r => r.Node).Append(group.Node)) n.Layer = 28;
        host.Scene.MainCamera!.HideLayer(28);
        host.RunFrames(1);
        Assert.Equal(0, group.CurrentLevel);
    }

    [Fact]
    public void AHiddenCatStaysHiddenWhenItsLowerLevelIsMadeAndShowsItWhenShownAgain()
    {
        var (host, agent, look) = Cat(3);
        host.RunFrames(2);
        // Hidden before it moves away, so level 2 first comes up on a hidden cat and has to take
        // over that state.
        look.SetHidden(true);
        agent.Position = new Vector3(0, 0, 60);
        host.RunFrames(2);
        Assert.All(agent.GetComponentsBelow<SkinnedMeshRenderer>(), s => Assert.False(s.DrawnLastFrame));
        look.SetHidden(false);
        host.RunFrames(2);
        // Showing the cat again must reach the level made meanwhile, so the census counts it at
        // level 2.
        Assert.Equal((0, 0, 1), DemoScene.CatLodCounts([agent]));
    }
}
