using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>What the cats of one art table share, and that two tables (two runs side by side) share none of it.</summary>
public class CatArtSharingTests
{
    private static HashSet<Mesh> Meshes(ModelTemplate model) =>
        model(new Scene().Create("Cat")).GetComponentsBelow<MeshRenderer>().Select(r => r.Mesh!).ToHashSet();

    private static HashSet<Material> Materials(ModelTemplate model) =>
        model(new Scene().Create("Kit")).GetComponentsBelow<MeshRenderer>().Select(r => r.Material!).ToHashSet();

    [Fact]
    public void TheCatsOfATableShareItsBodyAndItsKitsButNotAnotherTables()
    {
        var one = CatArt.BuiltIn([1, 2]);
        var other = CatArt.BuiltIn([1, 2]);
        var body = Meshes(one.Model(1)!);
        Assert.True(body.SetEquals(Meshes(one.Model(2)!)));
        Assert.Empty(body.Intersect(Meshes(other.Model(1)!)));

        // a kit built twice is coloured by the same materials
        Assert.True(Materials(one.tools!).SetEquals(Materials(one.tools!)));
        Assert.Empty(Materials(one.tools!).Intersect(Materials(other.tools!)));
        Assert.NotSame(one.controller, other.controller);
        Assert.NotSame(one.curtainController, other.curtainController);
    }
}
