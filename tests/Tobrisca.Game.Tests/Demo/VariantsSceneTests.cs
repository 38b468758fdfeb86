/*
 * Checks how cards are dealt to a room's cats and how variants are ordered and named for their
 * stills, then a windowed run of the "variants" scene. The first tests call the scene's static
 * helpers on small inputs. The last one reads the log and stills of the run, where the same order
 * and naming must show up.
 */
using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>The variants scene: the cards the room's cats wear, the order the variants are bred in, and the run in a window.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class VariantsSceneTests(SceneRuns runs)
{
    /// <summary>
    /// Positions wrap at the twenty numbers taken below: cat 3 gets 21 mod 20 = 1 and cat 4 gets 28
    /// mod 20 = 8.
    /// </summary>
    [Theory]
    [InlineData(5, "0,7,14,1,8")]
    [InlineData(3, "0,7,14")]
    [InlineData(1, "0")]
    public void CatKWearsTheCardAtSevenKOfTheArtsNumbers(int cats, string positions)
    {
        var R = HouseRig.Rules;
        var numbers = R.cats.Take(20).Select(d => d.number).ToList();
        var room = Enumerable.Range(0, cats).Select(i => new CatInstance { id = "c" + i, def = "before" }).ToList();
        VariantsScene.ArtSwap(numbers, R, room);
        // Each cat's new card is traced back to its place in the list, so the numbers have to be
        // distinct for IndexOf to give the position drawn.
        Assert.Equal(positions, string.Join(",", room.Select(c => numbers.IndexOf(R.Cat(c.def)!.number))));
    }

    [Fact]
    public void ANumberWithoutACardLeavesThatCatAsItWas()
    {
        var R = HouseRig.Rules;
        // One above the highest number in use cannot belong to a card.
        int missing = R.cats.Max(d => d.number) + 1;
        var numbers = new List<int> { R.cats[0].number, missing, R.cats[1].number };
        // cat 1 draws position 7 mod 3 = 1, the number without a card; cat 2 draws 14 mod 3 = 2
        var room = new[] { "cat_a", "cat_b", "cat_c" }.Select(d => new CatInstance { def = d }).ToList();
        VariantsScene.ArtSwap(numbers, R, room);
        Assert.Equal([R.cats[0].id, "cat_b", R.cats[1].id], room.Select(c => c.def));
        // An empty list offers no position to draw, so the call must change nothing and must not
        // fail on a remainder by zero.
        VariantsScene.ArtSwap([], R, room);
        Assert.Equal("cat_b", room[1].def);
    }

    [Fact]
    public void VariantsThatAreNotSafeComeFirstEachGroupInTheArtsOrder()
    {
        var table = new[] { ("Soft", true), ("Hop", false), ("Curtain", true), ("Miss", false), ("Basic", false) }
            .Select(v => new CatArt.BreedVariant { name = v.Item1, safe = v.Item2 });
        var order = VariantsScene.VariantOrder(table);
        // The counter runs on across both groups instead of restarting, so the first safe variant
        // is v04 after three that are not.
        Assert.Equal(
            ["v01-cria-hop", "v02-cria-miss", "v03-cria-basic", "v04-segura-soft", "v05-segura-curtain"],
            order.Select((v, i) => VariantsScene.VariantStill(i + 1, v)));
    }

    [SkippableFact]
    public async Task TheVariantsSceneBreedsEveryVariantWithAStillOfEach()
    {
        var run = await runs.Window("variants");
        run.CheckCommon();
        Assert.Equal("variants: Miss, Basic, safe Curtain", run.Line("variants: "));
        foreach (var name in new[] { "Miss", "Basic", "Curtain" })
            Assert.Equal("variant " + name + ": True", run.Line("variant " + name + ": "));
        // Two-digit numbers keep ordinal order equal to breeding order, which matches the logged
        // list above.
        Assert.Equal(["v01-cria-miss", "v02-cria-basic", "v03-segura-curtain"], run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.StartsWith("end: frames ", run.End);
    }
}
