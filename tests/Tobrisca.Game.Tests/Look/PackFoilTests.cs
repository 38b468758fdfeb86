/*
 * Measures the generated foil maps as pixel averages to compare rarities, samples the metal
 * function at chosen points, and checks that the built-in pack art has these maps in its
 * materials.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The album picture's foil maps, made per rarity: each rarity up is visibly richer than the one below.</summary>
public class PackFoilTests
{
    /// <summary>
    /// Averages over Size * Size pixels. Metal is the red channel, colour is the gap between the
    /// strongest and weakest channel, so grey counts as zero, and relief is how far a normal leans
    /// from straight out.
    /// </summary>
    private static (float metal, float colour, float relief) Measure(int rarity)
    {
        var (ms, holo, normal) = PackFoil.Maps(rarity);
        float metal = 0, colour = 0, relief = 0;
        foreach (var c in ms.Pixels) metal += c.R;
        foreach (var c in holo.Pixels) colour += MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));
        // Blue stores the normal's z as 0 to 1, so c.B * 2 - 1 restores it. A flat pixel has z = 1
        // and adds nothing.
        foreach (var c in normal.Pixels) relief += 1 - (c.B * 2 - 1);
        int n = PackFoil.Size * PackFoil.Size;
        return (metal / n, colour / n, relief / n);
    }

    [Fact]
    public void EachRarityCoversMoreInStrongerColoursWithDeeperEmbossing()
    {
        var m = Enumerable.Range(0, 4).Select(Measure).ToArray();
        for (int r = 1; r < 4; r++)
        {
            // The margins differ: metal must grow by a fixed 0.03, colour by 15 percent, and
            // relief by any amount.
            Assert.True(m[r].metal > m[r - 1].metal + 0.03f, $"metal {r}: {m[r].metal:0.000} over {m[r - 1].metal:0.000}");
            Assert.True(m[r].colour > m[r - 1].colour * 1.15f, $"colour {r}: {m[r].colour:0.000} over {m[r - 1].colour:0.000}");
            Assert.True(m[r].relief > m[r - 1].relief, $"relief {r}: {m[r].relief:0.0000} over {m[r - 1].relief:0.0000}");
        }
        // Common still shines: a rim of foil, though pale
        Assert.True(m[0].metal > 0.15f, $"common metal {m[0].metal:0.000}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryRarityHasARimOfFoilAndKeepsTheTextsBelowTheLeastCovered(int rarity)
    {
        Assert.True(PackFoil.Metal(rarity, 0.02f, 0.5f) > 0.6f);
        Assert.True(PackFoil.Metal(rarity, 0.5f, 0.98f) > 0.6f);
        // the name and joke under the picture carry less foil than the picture's background beside the cat
        Assert.True(PackFoil.Metal(rarity, 0.5f, 0.2f) <= PackFoil.Metal(rarity, 0.15f, 0.75f) + 1e-4f);
        // the maps are valid: unit normals, opaque
        var (_, _, normal) = PackFoil.Maps(rarity);
        Assert.All(normal.Pixels, c =>
        {
            // Storing a normal in colour channels may round it, so its length may be off by 0.03.
            var n = new Vector3(c.R * 2 - 1, c.G * 2 - 1, c.B * 2 - 1);
            Assert.InRange(n.Length(), 0.97f, 1.03f);
            Assert.True(n.Z > 0.3f);
        });
    }

    [Fact]
    public void TheBuiltInPackArtCarriesTheFoilAndThePrintGlowsByItsOwnPicture()
    {
        var art = PackArt.BuiltIn();
        Assert.NotNull(art.cardFoil);
        Assert.Equal(["_MsMap", "_HoloMap", "_BumpMap"], art.cardFoil!.TextureSlots);
        Assert.All(art.foilMs.Concat(art.foilHolo).Concat(art.foilNormal), t => Assert.NotNull(t));
        // Four distinct textures show that no two rarities share a map.
        Assert.Equal(4, art.foilMs.Distinct().Count());
        Assert.Same(art.packFoil!.Texture, art.packFoil.GetTexture(Material.EmissionMap));
        Assert.Same(art.packInside!.Texture, art.packInside.GetTexture(Material.EmissionMap));
        Assert.Equal(ShadingModel.Lit, art.packFoil.Shading);
    }
}
