using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The decor operations keep any text as given, so the house view must draw whatever a room or item holds:
/// a wall colour it cannot read as magenta, a floor it does not know as wood, a scenery the kit lacks as the
/// kit's first; never a crash and never a resource path made from the text.
/// </summary>
public class DecorFallbackTests
{
    static MeshRenderer Renderer(Node root, string name) =>
        HouseRig.Named(root, name).Select(n => n.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().First();

    [Theory]
    [InlineData("rojo", "mármol")]
    [InlineData("", "")]
    [InlineData("#GGGGGG", "Wood")]
    [InlineData("#12345", "../../Fonts/Baloo2")]
    [InlineData("\0\n", "floor_wood\0")]
    public void TextsThatNameNothingAreDrawnWithTheFallbacks(string colour, string floor)
    {
        var s = HouseRig.Empty();
        var room = HouseRig.Add(s, "small", 0, 0);
        using var rig = new HouseRig(s, boxes: true);
        rig.Host.RunFrame();

        Assert.True(rig.Backend.PaintWalls(room.id!, colour).ok);
        Assert.True(rig.Backend.SetFloorStyle(room.id!, floor).ok);
        Assert.Equal((colour, floor), (room.wallColor, room.floorStyle));
        int before = rig.Rebuilt;
        rig.Host.RunFrame();
        Assert.True(rig.Rebuilt > before);

        var root = rig.Root(room);
        var wall = Renderer(root, "Back wall").Material;
        Assert.Equal(new ColorF(1, 0, 1, 1), wall!.Color);
        var wood = rig.Game.Palette.FloorMaterial("wood", new Vector2(rig.View.CellW * room.width, rig.View.Depth));
        // the floor carries its tiling in its mesh, so its material is wood's without the tiling
        var drawn = Renderer(root, "Floor").Material!;
        Assert.Equal((wood.Texture, wood.Color, wood.Smoothness), (drawn.Texture, drawn.Color, drawn.Smoothness));
    }

    [Fact]
    public void AnUnknownSceneryShowsTheKitsFirst()
    {
        var first = new Texture(2, 2, "first");
        var beach = new Texture(2, 2, "beach");
        var kit = new KitArt();
        kit.sceneries.Add(new KitArt.Scenery { id = "bg_garden", texture = first });
        kit.sceneries.Add(new KitArt.Scenery { id = "bg_beach", texture = beach });
        Assert.Same(beach, kit.SceneryTexture("bg_beach"));
        foreach (var skin in new[] { "bg_luna", "", "../../saves/tobrisca-save", null })
            Assert.Same(first, kit.SceneryTexture(skin));
        Assert.Null(new KitArt().SceneryTexture("bg_luna")); // a kit without sceneries shows none
    }

    [Fact]
    public void AnyItemSkinIsKeptAndTheHouseStillBuilds()
    {
        var s = HouseRig.Empty();
        var room = HouseRig.Add(s, "small", 0, 0);
        var window = HouseRig.Put(s, room, "window_simple", 1, 1);
        using var rig = new HouseRig(s);
        foreach (var skin in new[] { "bg_luna", "", "../../x" })
        {
            Assert.True(rig.Backend.SetItemSkin(room.id!, window.id!, skin).ok);
            Assert.Equal(skin, window.skin);
            rig.View.ForceRebuild();
            rig.Host.RunFrame();
            Assert.True(rig.View.moduleRoots.ContainsKey(room.id!));
        }
    }
}
