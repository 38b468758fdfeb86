using Tobrisca.Engine;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>
/// Furniture pictures in a real window: the shop's furniture tiles ask for the house's own kit pieces, the
/// pictures are rendered a few a frame and kept; stations show their library look; items with no model keep their glyphs.
/// </summary>
[Trait(TestKind.Name, TestKind.Window)]
[Collection(WindowCollection.Name)]
public class HudItemPicturesWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void FurnitureTilesShowTheirKitPieceRenderedOnceAndKept()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        using var stage = WindowStill.Window(output, "Tobrisca muebles");
        var hud = stage.Hud;
        stage.Frames(3);
        hud.DemoDecorRoom(null);
        stage.Frames(12);
        var pictures = hud.Panels.Get<ItemPictures>();
        var first = hud.Panels.Get<DecorCatalogue>().DecorOfRoom(null)[0];
        Assert.True(pictures.Rendered >= ItemPictures.PerFrame, "rendered " + pictures.Rendered);
        Assert.NotNull(pictures.Of("item_" + first.id));
        // a station shows its library look, built on the stage without entering the house's own registries; a
        // meal has no model and stays a glyph
        var house = stage.House;
        int anims = house.stationAnims.Count, stands = house.stands.Count, items = house.itemObjects.Count;
        Assert.Null(pictures.Of("item_kitchen"));
        Assert.Null(pictures.Of("item_kibble"));
        stage.Frames(2);
        Assert.NotNull(pictures.Of("item_kitchen"));
        Assert.Null(pictures.Of("item_kibble"));
        Assert.Equal((anims, stands, items), (house.stationAnims.Count, house.stands.Count, house.itemObjects.Count));
        // kept: a window that stands still renders nothing more
        int rendered = pictures.Rendered;
        stage.Frames(4);
        Assert.Equal(rendered, pictures.Rendered);
        stage.Still("hud-shop-furniture-pictures");

        // the decor tray's stations, each its own look
        hud.Close();
        stage.Game.Interaction!.SetMode(Mode.Decor);
        hud.Panels.Get<DecorTray>().DemoDecorCategory("Station", null);
        stage.Frames(12);
        stage.Still("hud-decor-station-pictures");
    }
}
