/*
 * Exercises the decor tray: its room filter, item strip, rotate disc, window scenery and the
 * paint, wallpaper and floor surfaces. The nested Tray helper builds a game with a selected room,
 * enters decor mode on a chosen surface and turns tray coordinates into canvas points, so that a
 * fact can press a control where it is drawn. Results are read from the interaction, the room and
 * the game state. Pure rules such as the circle layout, swatch lookup and floor names are called
 * as static methods. Positions are written in tray units, so a layout change must be matched here.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class HudDecorTrayTests
{
    static RulesData Rules => HouseRig.Rules;

    // a new game with a long room selected, in decor mode, on a surface tab
    sealed class Tray : IDisposable
    {
        public readonly OverlayKit Kit;
        public readonly ModuleInstance Room;
        public float K => Kit.Hud.TrayK;

        /// <summary>
        /// The order matters: setUp changes the state before the HUD exists, the room is selected
        /// before decor mode is entered, and the surface is chosen before the steps that draw it.
        /// </summary>
        public Tray(int surface = 0, double cookies = 500, Action<GameState>? setUp = null)
        {
            var s = LocalBackend.NewGame(Rules, new SystemRandom(1));
            s.tutorial = -1;
            s.cookies = cookies;
            Room = HouseRig.Add(s, "long", 1, 0, 3);
            setUp?.Invoke(s);
            Kit = new OverlayKit(s, house: true);
            Kit.Interaction.SelectModule(Room.id);
            Kit.Interaction.SetMode(Mode.Decor);
            Kit.Hud.Panels.Get<DecorTray>().DemoDecorSurface(surface);
            Kit.Steps(3);
        }

        /// <summary>The canvas centre of a tray rect's tile (tray units of the mock-up at the bottom of a 1080 canvas).</summary>
        public Vector2 At(float x, float y, float size) => new(K * (x + size / 2), 1080 - 941 * K + K * (y + size / 2));

        /// <summary>
        /// Steps after the click so that the tray is redrawn before the caller reads it.
        /// </summary>
        public void Press(Vector2 at)
        {
            Kit.Click(at);
            Kit.Steps(2);
        }

        public void Dispose() => Kit.Dispose();
    }

    [Fact]
    public void TheRoomFilterKeepsRoomlessItemsForOtrosAndEveryItemForTodo()
    {
        var chair = new ItemDef { id = "a", kind = ItemKind.Decor, cookies = 10 };
        var sofa = new ItemDef { id = "b", kind = ItemKind.Decor, cookies = 10, room = "sala" };
        Assert.True(DecorCatalogue.InRoom(chair, null) && DecorCatalogue.InRoom(sofa, null));
        Assert.True(DecorCatalogue.InRoom(chair, "otros"));
        Assert.False(DecorCatalogue.InRoom(sofa, "otros"));
        Assert.True(DecorCatalogue.InRoom(sofa, "sala"));
        Assert.False(DecorCatalogue.InRoom(chair, "sala"));

        using var t = new Tray();
        var hud = t.Kit.Hud;
        var forSale = Rules.items.Where(i => i.kind == ItemKind.Decor && i.cookies > 0).ToList();
        // Compared as sequences, so the catalogue must keep the order of the rules as well as the
        // same items. It holds only items with a price above zero.
        Assert.Equal(forSale, hud.Panels.Get<DecorCatalogue>().DecorOfRoom(null));
        Assert.Equal(forSale.Where(i => i.room is null), hud.Panels.Get<DecorCatalogue>().DecorOfRoom("otros"));
        Assert.Equal(forSale.Where(i => i.room == "sala"), hud.Panels.Get<DecorCatalogue>().DecorOfRoom("sala"));
        // every row of the shipped catalogue has furniture
        Assert.Equal(12, hud.Panels.Get<DecorCatalogue>().RoomTabCount);

        // the strip: decor by the room filter, the other kinds whole; prices never filter it
        hud.Panels.Get<DecorTray>().DemoDecorCategory("Decor", "otros");
        Assert.Equal(Rules.items.Where(i => i.kind == ItemKind.Decor && i.room is null), hud.Panels.Get<DecorTray>().StripItems());
        hud.Panels.Get<DecorTray>().DemoDecorCategory("Need", "sala");
        Assert.Equal(Rules.items.Where(i => i.kind == ItemKind.Need), hud.Panels.Get<DecorTray>().StripItems());
    }

    /// <summary>
    /// A circle needs at least one priced item in its room, while the strip shows free items too.
    /// Four rooms are emptied and a fifth is made free, which takes the twelve circles down to
    /// seven.
    /// </summary>
    [Fact]
    public void AFreeDecorItemIsInTheStripButGivesItsRoomNoCircle()
    {
        // These rules are edited below, so they are not taken from the HouseRig.Rules that the
        // other facts read.
        var rules = SampleHouses.ShippedRules();
        // The "or" parts belong to the pattern after "is", so the kind check applies to all four
        // rooms.
        rules.items.RemoveAll(i => i.kind == ItemKind.Decor && i.room is "cocina" or "bano" or "biblioteca" or "jardin");
        // Held by reference, so the loop that follows sets the price of this item to zero as well.
        var free = rules.items.First(i => i.kind == ItemKind.Decor && i.room == "comun");
        foreach (var it in rules.items.Where(i => i.room == "comun")) it.cookies = 0;
        // A free item alone in its room: it must not bring back the circle for "cocina".
        rules.items.Add(new ItemDef { id = "stool", name = "Taburete", kind = ItemKind.Decor, cookies = 0, room = "cocina" });
        rules.Index();
        using var kit = new OverlayKit(rules: rules, house: true);
        // Todo, sala, dormitorio, oficina, juegos, comedor and otros: seven circles, the free ones give none
        Assert.Equal(7, kit.Hud.Panels.Get<DecorCatalogue>().RoomTabCount);
        kit.Hud.Panels.Get<DecorTray>().DemoDecorCategory("Decor", "comun");
        Assert.Contains(free, kit.Hud.Panels.Get<DecorTray>().StripItems());
    }

    /// <summary>
    /// Circles fill rows of four, 98 units apart. With twelve, j = 7 is column 3 of row 1: x = 75 +
    /// 3 × 98 = 369 and y = 615 + 96 = 711. With eight, the rows lie 125 apart and the circles are
    /// larger.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 75, 659, 90)]
    [InlineData(8, 5, 173, 784, 90)]
    [InlineData(12, 0, 75, 615, 86)]
    [InlineData(12, 7, 369, 711, 86)]
    [InlineData(12, 11, 369, 807, 86)]
    public void EightCirclesMakeTwoRowsAndMoreMakeThreeSmallerOnes(int count, int j, float x, float y, float diameter)
    {
        Assert.Equal(new Vector2(x, y), DecorTray.RoomCircleCentre(j, count));
        Assert.Equal(diameter, DecorTray.RoomCircleLayout(count).diameter);
    }

    /// <summary>
    /// Without touch, only items that stand on the floor or are rugs can turn; wall, table and
    /// ceiling pieces need touch. With no item chosen the disc is off in either case.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, false)]
    [InlineData("armchair", false, true)]
    [InlineData("round_rug", false, true)]
    [InlineData("clock", false, false)]
    [InlineData("desk_lamp", false, false)]
    [InlineData("paper_lantern", false, false)]
    [InlineData("clock", true, true)]
    [InlineData("paper_lantern", true, true)]
    public void TheRotateDiscTurnsFloorAndRugItemsAndWithTouchEveryItem(string? id, bool touch, bool enabled) =>
        Assert.Equal(enabled, DecorTray.CanRotateDecor(Rules.Item(id), touch));

    [Fact]
    public void APressOnTheRotateDiscTurnsTheChosenItemAndOnlyThen()
    {
        using var t = new Tray();
        var ix = t.Kit.Interaction;
        // The disc is placed from the right edge of the canvas: its column starts 221 units in,
        // and the centre lies 91 units further right.
        var disc = new Vector2(1920 - 221 * t.K + 91 * t.K, 1080 - 941 * t.K + 721 * t.K);
        ix.ChooseItem("clock");
        // Sets a known rotation, so that the 0 after the press shows that the disc ignored it for
        // a clock.
        ix.TurnItemTo(0);
        t.Press(disc);
        Assert.Equal(0, ix.DecorRot);
        ix.ChooseItem("armchair");
        t.Press(disc);
        Assert.Equal(1, ix.DecorRot);
    }

    /// <summary>
    /// Picking a tile only chooses what to place. Nothing is bought or put in the room by the
    /// press, so the cookies and the room's items stay as they were.
    /// </summary>
    [Fact]
    public void ATilePicksItsItemAndTheBagsCountStandsForThePrice()
    {
        using var t = new Tray(cookies: 100, setUp: s => s.inventory["safe"] = 2);
        var hud = t.Kit.Hud;
        hud.Panels.Get<DecorTray>().DemoDecorCategory("Decor", null);
        t.Kit.Steps(2);
        int safe = hud.Panels.Get<DecorTray>().StripItems().ToList().FindIndex(i => i.id == "safe");
        // The strip is not scrolled here, so the tile has to be among the first six to be
        // reachable.
        Assert.InRange(safe, 0, 5);
        // 400 cookies with 100 in hand: in the bag, so "×2" stands for its price and it is not locked
        var tile = t.At(456 + 10 + 140 * safe, 686, 128);
        t.Kit.Hover(tile);
        Assert.Contains("×2", t.Kit.Text);
        Assert.DoesNotContain("Faltancookies", t.Kit.Text);
        // Tiles are 140 units apart, so this is the next one, which is not in the bag and costs
        // more than the 100 cookies in hand.
        t.Kit.Hover(tile + new Vector2(140 * t.K, 0));
        Assert.Contains("Sillón·Faltancookiesomateriales", t.Kit.Text);
        t.Press(tile);
        Assert.Equal("safe", t.Kit.Interaction.DecorDefId);
        Assert.Equal(Mode.Decor, t.Kit.Interaction.Mode);
        Assert.Empty(t.Room.items);
        Assert.Equal(100, t.Kit.State.cookies);
    }

    [Fact]
    public void APressOnARoomCircleGoesBackToFurnitureDecorFilteredByThatRoom()
    {
        using var t = new Tray(surface: 2);
        var hud = t.Kit.Hud;
        // Leaves the category and scroll away from their defaults, so that the press has something
        // to reset.
        hud.Panels.Get<DecorTray>().Category = "Station";
        hud.Panels.Get<DecorSurfaces>().Scroll = new Vector2(50, 0);
        // "sala" is the third circle of twelve
        var c = DecorTray.RoomCircleCentre(2, 12);
        // At expects a top-left corner, so half of the 86-unit diameter is taken from the centre
        // first.
        t.Press(t.At(c.X - 43, c.Y - 43, 86));
        Assert.Equal((0, "Decor", "sala"), (hud.Panels.Get<DecorTray>().Surface, hud.Panels.Get<DecorTray>().Category, hud.Panels.Get<DecorTray>().Room));
        Assert.Equal(Vector2.Zero, hud.Panels.Get<DecorSurfaces>().Scroll);
    }

    [Fact]
    public void TheSceneryRowIsShownOnlyForAWindow()
    {
        using var t = new Tray();
        // Registering only when the key is absent lets this run whether or not the kit has already
        // provided the art.
        if (!t.Kit.Game.Assets.IsRegistered("Kit/KitArt")) t.Kit.Game.Assets.Register("Kit/KitArt", KitArt.BuiltIn);
        var ix = t.Kit.Interaction;
        ix.ChooseItem("window_simple");
        t.Kit.Hover(t.At(832, 598, 64));
        Assert.Contains("Paisaje:Jardín", t.Kit.Text);
        // The scenery tiles are 70 units apart, so this is the second one.
        t.Press(t.At(832 + 70, 598, 64));
        Assert.Equal("bg_city_day", ix.WindowScenery);
        ix.ChooseItem("clock");
        t.Kit.Hover(t.At(832, 598, 64));
        Assert.DoesNotContain("Paisaje", t.Kit.Text);
    }

    /// <summary>
    /// Returns the position in the swatch list, comparing without regard to case; a null or
    /// unlisted colour gives -1, so no swatch is lit.
    /// </summary>
    [Theory]
    [InlineData("#d9d2c3", 0)]
    [InlineData("#D9D2C3", 0)]
    [InlineData("#B8695A", 7)]
    [InlineData("#123456", -1)]
    [InlineData(null, -1)]
    public void ThePaintColourLightsItsSwatchWhateverTheCase(string? colour, int swatch) =>
        Assert.Equal(swatch, DecorSurfaces.CurrentSwatch(colour));

    /// <summary>
    /// The room's own floorStyle wins. When it is null the default depends on the def, with the
    /// lobby on checker and the small room on wood.
    /// </summary>
    [Theory]
    [InlineData("lobby", null, "checker")]
    [InlineData("small", null, "wood")]
    [InlineData("lobby", "stone", "stone")]
    public void ARoomWithoutAFloorStyleShowsItsDefault(string def, string? style, string floor) =>
        Assert.Equal(floor, DecorSurfaces.RoomFloor(new ModuleInstance { def = def, floorStyle = style }));

    /// <summary>
    /// An unknown style such as "lava" does not fail but falls back to the name of the carpet.
    /// </summary>
    [Theory]
    [InlineData("wood", "Madera")]
    [InlineData("herringbone", "Espiga")]
    [InlineData("checker", "Damero")]
    [InlineData("terracotta", "Terracota")]
    [InlineData("stone", "Piedra")]
    [InlineData("carpet", "Alfombra")]
    [InlineData("lava", "Alfombra")]
    public void FloorsHaveSpanishNames(string style, string name) => Assert.Equal(name, DecorSurfaces.FloorName(style));

    [Fact]
    public void SwatchesAndFloorTilesPaintAndLayTheSelectedRoom()
    {
        using (var t = new Tray(surface: 1))
        {
            // the fourth swatch: 105 units wide from 466, 13 apart
            t.Press(t.At(466 + 3 * 118, 597, 105));
            Assert.Equal("#e8c9d6", t.Room.wallColor);
        }
        using (var t = new Tray(surface: 2))
        {
            // Floor tiles are 158 units apart, so index 3 is the fourth.
            t.Press(t.At(456 + 10 + 158 * 3, 615, 145));
            Assert.Equal("terracotta", t.Room.floorStyle);
        }
    }

    /// <summary>
    /// Buying and hanging are one action, and the wall may change only if the purchase succeeds or
    /// is not needed.
    /// </summary>
    [Fact]
    public void AnUnownedWallpaperIsBoughtAndHungInOnePressAndARefusedPurchaseLeavesTheWall()
    {
        int halloween = Rules.wallpapers.FindIndex(w => w.id == "halloween");
        using (var t = new Tray(surface: 1, cookies: 2000))
        {
            // A scroll far past the end brings the last wallpapers into view. The press position
            // below uses the scroll read back after the steps, not this number.
            t.Kit.Hud.Panels.Get<DecorSurfaces>().Scroll = new Vector2(10000, 0);
            t.Kit.Steps(2);
            Assert.Contains("Halloween", t.Kit.Text);
            // Tiles are 120 units apart and 108 wide, hence 54 to the centre. The scroll is in
            // canvas pixels, so it is subtracted after scaling by K.
            float x = t.K * (456 + 10 + 120 * halloween + 54) - t.Kit.Hud.Panels.Get<DecorSurfaces>().Scroll.X;
            t.Press(new Vector2(x, t.At(0, 719, 108).Y));
            Assert.Equal("halloween", t.Room.wallStyle);
            Assert.Contains("halloween", t.Kit.State.wallpapers);
            // 2000 - 500 shows that the wallpaper cost 1500 cookies and was charged once.
            Assert.Equal(500, t.Kit.State.cookies);
            Assert.Contains(t.Kit.Hud.ShownToasts, x => x.Text.StartsWith("Pack ", StringComparison.Ordinal) && x.Text.Contains("comprado"));
        }
        using (var t = new Tray(surface: 1, cookies: 100))
        {
            // A style other than the default, so that an unchanged wall can be told from one that
            // was reset.
            t.Room.wallStyle = "stripes";
            t.Kit.Hud.Panels.Get<DecorSurfaces>().ApplyWallpaper(t.Room, Rules.wallpapers[halloween]);
            Assert.Equal("stripes", t.Room.wallStyle);
            Assert.Empty(t.Kit.State.wallpapers);
            // The shortfall is 1500 - 100 = 1400, written with a dot for the thousands, and the
            // check reads only its start.
            Assert.Contains(t.Kit.Hud.ShownToasts, x => x.Text.StartsWith("Te faltan 1.4", StringComparison.Ordinal));
        }
        using (var t = new Tray(surface: 1, cookies: 0))
        {
            // free build: every wallpaper counts as owned and is hung without a purchase
            t.Kit.Game.Backend.DebugSetFreeBuild(true);
            t.Kit.Hud.Panels.Get<DecorSurfaces>().ApplyWallpaper(t.Room, Rules.wallpapers[halloween]);
            Assert.Equal("halloween", t.Room.wallStyle);
            // Owning through free build is not recorded, so the list of bought wallpapers must
            // stay empty.
            Assert.Empty(t.Kit.State.wallpapers);
        }
    }
}
