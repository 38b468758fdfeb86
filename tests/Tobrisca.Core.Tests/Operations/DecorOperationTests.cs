/*
 * Covers wall paint, floor styles, wall patterns and the purchase of wallpaper packs. The tests
 * work on room "mA", a taller beside the lobby, and run each operation through Refused or Done
 * from HouseOpsFixture. Paint and floor take any text, while a wall style must be known and, if it
 * has a price, owned or used in free build.
 */
using static Tobrisca.Core.Tests.Operations.HouseOpsFixture;

namespace Tobrisca.Core.Tests.Operations;

public class DecorOperationTests
{
    /// <summary>
    /// The room is added before the setup runs, so a setup can look up "mA" and change it.
    /// </summary>
    static LocalBackend WithRoom(Action<GameState>? setup = null) =>
        Backend(s =>
        {
            AddRoom(s, "mA", "taller", 3);
            setup?.Invoke(s);
        });

    static ModuleInstance RoomA(LocalBackend b) => b.State.modules.Single(m => m.id == "mA");

    // Any text is kept as given, even an empty one or one that is no colour or floor: the house view draws
    // what it cannot read with its fallbacks (magenta walls, a wood floor).
    [Theory]
    [InlineData("#cfe3c4")]
    [InlineData("#ABC")]
    [InlineData("")]
    [InlineData("red")]
    [InlineData("#GGGGGG")]
    [InlineData("../../etc/passwd")]
    public void PaintKeepsAnyText(string color)
    {
        var b = WithRoom();
        // A null message means that the success must come without any text.
        var r = Done(b, o => o.PaintWalls("mA", color), null);
        Assert.Null(r.id);
        Assert.Equal(color, RoomA(b).wallColor);
    }

    [Theory]
    [InlineData("herringbone")]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("marble")]
    [InlineData("Wood")]
    [InlineData("../../Textures/Floors/floor_wood")]
    public void FloorKeepsAnyTextOrTheDefault(string? style)
    {
        // Starting from "stone" shows that null really overwrites the old floor instead of being
        // ignored.
        var b = WithRoom(s => s.modules.Single(m => m.id == "mA").floorStyle = "stone");
        Done(b, o => o.SetFloorStyle("mA", style), "Suelo cambiado");
        Assert.Equal(style, RoomA(b).floorStyle);
    }

    [Fact]
    public void PaintAndFloorRefuseOnlyAMissingRoom()
    {
        var b = WithRoom();
        Refused(b, o => o.PaintWalls("nope", "#cfe3c4"), "No encontrado");
        Refused(b, o => o.SetFloorStyle("nope", "wood"), "No encontrado");
    }

    [Fact]
    public void WallStyleAsksForThePackOfAPricedWallpaper()
    {
        var b = WithRoom();
        Refused(b, o => o.SetWallStyle("nope", "stripes"), "No encontrado");
        Refused(b, o => o.SetWallStyle("mA", "nope"), "No encontrado");
        Done(b, o => o.SetWallStyle("mA", "stripes"), null);
        Assert.Equal("stripes", RoomA(b).wallStyle);

        // Knowing the style isn't enough when it has a price: the pack's id must first be in the
        // state's wallpapers, where BuyWallpaperPack puts it.
        Refused(b, o => o.SetWallStyle("mA", "christmas"), "Navidad viene en un pack de la tienda");
        Done(b, o => o.BuyWallpaperPack("christmas"), "Pack Navidad comprado: ya puedes usarlo en las paredes");
        Assert.Equal(450, b.State.cookies);
        Assert.Contains("christmas", b.State.wallpapers);
        Done(b, o => o.SetWallStyle("mA", "christmas"), null);
        Assert.Equal("christmas", RoomA(b).wallStyle);
    }

    [Fact]
    public void FreeBuildUsesAndGetsPricedWallpapersForNothing()
    {
        var b = WithRoom(s => s.freeBuild = true);
        Done(b, o => o.SetWallStyle("mA", "christmas"), null);
        // Using the paper under free build doesn't make it owned; only the purchase below adds it,
        // at no cost.
        Assert.Empty(b.State.wallpapers);
        Done(b, o => o.BuyWallpaperPack("christmas"), "Pack Navidad comprado: ya puedes usarlo en las paredes");
        Assert.Equal(500, b.State.cookies);
        Assert.Contains("christmas", b.State.wallpapers);
    }

    [Fact]
    public void BuyingAPackRefusesInOrder()
    {
        // The pack costs 50, so 19.3 cookies are missing and the message says 20. Rounding down
        // would promise that 19 more are enough.
        var b = WithRoom(s => s.cookies = 30.7);
        Refused(b, o => o.BuyWallpaperPack("nope"), "No encontrado");
        Refused(b, o => o.BuyWallpaperPack(""), "No encontrado");
        Refused(b, o => o.BuyWallpaperPack("stripes"), "Ese papel tapiz es gratis");
        Refused(b, o => o.BuyWallpaperPack("christmas"), "Te faltan 20 cookies");

        var owned = WithRoom(s => s.wallpapers.Add("christmas"));
        Refused(owned, o => o.BuyWallpaperPack("christmas"), "Ya lo tienes");
    }
}
