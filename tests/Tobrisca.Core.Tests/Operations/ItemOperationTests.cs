/*
 * Covers the life of furniture: placing, turning, removing, storing, selling and reskinning items,
 * and pairing portals. Tests start from a new game, often with an extra room "mA", and plant items
 * directly when a case needs a state that placing wouldn't give. Operations go through Refused or
 * Done, or through OperationContract where the message isn't of interest. Removing, storing and
 * selling all take an item out of its room, but they differ in what reaches the bag and the purse.
 */
using Tobrisca.Core.Tests.Fixtures;
using static Tobrisca.Core.Tests.Operations.HouseOpsFixture;

namespace Tobrisca.Core.Tests.Operations;

public class ItemOperationTests
{
    // A finished, empty room "mA" next to the lobby; the lobby holds a table (4,0), two desks and a water dispenser.
    static LocalBackend WithRoom(Action<GameState, ModuleInstance>? setup = null, int roomLevel = 1) =>
        Backend(s =>
        {
            var room = AddRoom(s, "mA", "taller", 3, roomLevel: roomLevel);
            setup?.Invoke(s, room);
        });

    static ModuleInstance RoomA(LocalBackend b) => b.State.modules.Single(m => m.id == "mA");

    static string TableId(LocalBackend b) => Lobby(b).items.First(i => i.def == "table").id!;

    [Fact]
    public void PlaceRefusesInOrder()
    {
        // Ten cookies against a desk price of 50 leave 40 missing. The unknown room, unknown kind
        // and bad position are reported without a word about money.
        var b = WithRoom((s, _) => s.cookies = 10);
        Refused(b, o => o.PlaceItem("nope", "sofa", 8, 8, 0, null), "No encontrado");
        Refused(b, o => o.PlaceItem("mA", "nope", 8, 8, 0, null), "No encontrado");
        Refused(b, o => o.PlaceItem("mA", "sofa", 100, 8, 0, null), "Fuera de la habitación");
        Refused(b, o => o.PlaceItem("mA", "worker_desk", 8, 8, 0, null), "Falta: 40 cookies");
    }

    [Fact]
    public void PlaceTakesFromTheBagBeforePaying()
    {
        var b = WithRoom((s, _) => s.inventory["worker_desk"] = 2);
        var r = Done(b, o => o.PlaceItem("mA", "worker_desk", 8, 8, 0, null), "Escritorio colocado");
        // A desk from the bag costs neither cookies nor madera; only the count goes down.
        Assert.Equal(1, b.State.inventory["worker_desk"]);
        Assert.Equal(500, b.State.cookies);
        Assert.Equal(r.id, RoomA(b).items.Single().id);

        Done(b, o => o.PlaceItem("mA", "worker_desk", 8, 10, 0, null), "Escritorio colocado");
        // Taking the last one removes the key, unlike building materials, whose key stays at 0.
        Assert.False(b.State.inventory.ContainsKey("worker_desk"));
        Assert.Equal(500, b.State.cookies);

        // The bag is empty now: the third one is paid, but the room has only two station slots.
        Refused(b, o => o.PlaceItem("mA", "worker_desk", 8, 0, 0, null), "La habitación no tiene más espacio para estaciones");
        var c = WithRoom();
        Done(c, o => o.PlaceItem("mA", "worker_desk", 8, 8, 0, null), "Escritorio colocado");
        Assert.Equal((450.0, 18), (c.State.cookies, c.State.inventory["madera"]));
    }

    [Theory]
    [InlineData("sofa", 5, null, 1, null)]
    [InlineData("sofa", -1, "x", 3, null)]
    [InlineData("rug", 7, null, 3, null)]
    [InlineData("cuadro", 3, null, 0, null)]
    [InlineData("lamp", 2, "table", 0, "table")]
    public void RotationAndHostAreKeptOnlyWhereTheyMeanSomething(string def, int rot, string? host, int rotKept, string? hostKept)
    {
        var b = WithRoom();
        // Attribute values must be constants while the table's id is only known at run time, so
        // "table" is a marker that is swapped for the real id here and in the check below.
        bool onTable = host == "table";
        string room = onTable ? Lobby(b).id! : "mA";
        string? hostId = onTable ? TableId(b) : host;
        int gx = onTable ? 4 : 8;
        int gy = onTable ? 0 : 3;
        var r = OperationContract.AssertSuccessRaisesChangedOnce(b, o => o.PlaceItem(room, def, gx, gy, rot, hostId));
        var item = b.State.modules.Single(m => m.id == room).items.Single(i => i.id == r.id);
        Assert.Equal(rotKept, item.rot);
        Assert.Equal(hostKept == "table" ? TableId(b) : null, item.hostId);
        Assert.Equal((gx, gy), (item.gx, item.gy));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 4)]
    [InlineData(3, 7)]
    [InlineData(5, 7)]
    public void StationStartsAtTheRoomsLevel(int roomLevel, int stationLevel)
    {
        var b = WithRoom(roomLevel: roomLevel);
        var r = OperationContract.AssertSuccessRaisesChangedOnce(b, o => o.PlaceItem("mA", "worker_desk", 8, 8, 0, null));
        Assert.Equal(stationLevel, RoomA(b).items.Single(i => i.id == r.id).level);
    }

    [Fact]
    public void PortalsPairUpInTwos()
    {
        var b = Backend(s =>
        {
            AddRoom(s, "mA", "taller", 3);
            AddRoom(s, "mB", "taller", 4);
            AddRoom(s, "mC", "taller", 2, level: 1);
        });
        const string waits = "Portal colocado: ahora entra en la habitación donde quieres que salga el otro";
        var first = Done(b, o => o.PlaceItem("mA", "portal", 8, 8, 0, null), waits);
        var second = Done(b, o => o.PlaceItem("mC", "portal", 8, 8, 0, null), "Portal conectado: lleva a Taller del piso 0 y vuelve");
        // Both ends must name each other; a link in one direction only would fail here.
        var items = b.State.modules.SelectMany(m => m.items).ToDictionary(i => i.id!);
        Assert.Equal(second.id, items[first.id!].link);
        Assert.Equal(first.id, items[second.id!].link);

        // The first two portals are already paired, so the third has to wait for a partner of its
        // own.
        Done(b, o => o.PlaceItem("mB", "portal", 8, 8, 0, null), waits);
        // The lobby's portal joins the waiting one in mB, also a Taller on level 0, hence the same
        // text as before.
        var fourth = Done(b, o => o.PlaceItem(Lobby(o).id!, "portal", 8, 8, 0, null), "Portal conectado: lleva a Taller del piso 0 y vuelve");
        Refused(b, o => o.PlaceItem("mA", "portal", 10, 8, 0, null), "Esta habitación ya tiene un portal");
        Assert.NotNull(fourth.id);
    }

    [Fact]
    public void PortalToARoomOfUnknownKindNamesItVaguely()
    {
        var b = Backend(s => { AddRoom(s, "mA", "taller", 3); AddRoom(s, "mX", "gone", 2, level: 1); });
        // The portal in the unknown room comes first, so the second message has to name that room.
        // Its kind has no definition to take a name from, but its floor is still known.
        Done(b, o => o.PlaceItem("mX", "portal", 8, 8, 0, null), "Portal colocado: ahora entra en la habitación donde quieres que salga el otro");
        Done(b, o => o.PlaceItem("mA", "portal", 8, 8, 0, null), "Portal conectado: lleva a la otra habitación del piso 1 y vuelve");
    }

    [Fact]
    public void RemovingATableTakesWhatStandsOnItAndFreesItsCat()
    {
        var b = Backend();
        var lobby = Lobby(b);
        string table = TableId(b);
        var lamp = AddItem(lobby, "iL", "lamp", 4, 0, host: table);
        // Puts a cat to work at the table, to show that removal leaves no station id pointing at a
        // missing item.
        b.State.cats[1].stationId = table;
        int before = lobby.items.Count;

        Refused(b, o => o.RemoveItem("nope", table), "No encontrado");
        Refused(b, o => o.RemoveItem(lobby.id!, "nope"), "No encontrado");
        Done(b, o => o.RemoveItem(lobby.id!, table), "Quitado");

        // Table and lamp are both gone. Neither goes to the bag, which sets removing apart from
        // storing.
        Assert.Equal(before - 2, lobby.items.Count);
        Assert.DoesNotContain(lobby.items, i => i.id == table || i.id == lamp.id);
        Assert.Null(b.State.cats[1].stationId);
        Assert.False(b.State.inventory.ContainsKey("table"));
        Assert.False(b.State.inventory.ContainsKey("lamp"));
    }

    [Fact]
    public void RemovingAnItemNeedsItInTheGivenRoom()
    {
        var b = WithRoom((s, m) => AddItem(m, "iS", "sofa", 8, 8));
        // The sofa exists, but in mA, so asking for it in the lobby finds nothing.
        Refused(b, o => o.RemoveItem(Lobby(o).id!, "iS"), "No encontrado");
    }

    [Fact]
    public void RemovingAPortalUnlinksItsPartner()
    {
        var b = Backend(s =>
        {
            var a = AddRoom(s, "mA", "taller", 3);
            AddItem(a, "iP1", "portal", 8, 8).link = "iP2";
            // The setup has only the state, as the backend doesn't exist yet, so the lobby comes
            // from Navigation and not from the fixture.
            AddItem(Navigation.Lobby(s)!, "iP2", "portal", 8, 8).link = "iP1";
        });
        Done(b, o => o.RemoveItem("mA", "iP1"), "Quitado");
        Assert.Null(Lobby(b).items.Single(i => i.id == "iP2").link);
    }

    [Fact]
    public void RemovingADamagedItemWithoutIdTakesOnlyThatItem()
    {
        var b = Backend();
        var lobby = Lobby(b);
        int before = lobby.items.Count;
        lobby.items.Add(new ItemInstance { id = null, def = "sofa", gx = 8, gy = 8 });
        // Reachable only by a null id; the ordinary lookup never finds it, so the lobby keeps its other items.
        var r = b.RemoveItem(lobby.id!, null!);
        Assert.False(r.ok);
        // The refused call took nothing: the planted item is still there along with the others.
        Assert.Equal(before + 1, lobby.items.Count);
    }

    [Fact]
    public void RotateTurnsAboutTheFootprintCentreWithHalvesToEven()
    {
        var b = WithRoom((s, m) => { AddItem(m, "iS", "sofa", 4, 4); AddItem(m, "iR", "rug", 8, 8); });
        // The 2 x 1 sofa at (4, 4) has its centre at (5, 4.5). Turned to 1 x 2 its corner would be
        // (4.5, 3.5), and halves to even make that (4, 4).
        Done(b, o => o.RotateItem("iS"), "Sofá girado");
        // A successful turn puts the item at the end of the list, so the sofa now comes after the
        // rug.
        var sofa = RoomA(b).items[^1];
        Assert.Equal(("iS", 4, 4, 1), (sofa.id, sofa.gx, sofa.gy, sofa.rot));

        // Back from 1 x 2 at (4, 4): (4 + 0.5 - 1, 4 + 1 - 0.5) = (3.5, 4.5), which rounds to (4, 4).
        Done(b, o => o.RotateItem("iS"), "Sofá girado");
        Assert.Equal((4, 4, 2), (sofa.gx, sofa.gy, sofa.rot));
        Done(b, o => o.RotateItem("iR"), "Alfombra girado");
    }

    [Fact]
    public void RotateSkipsATurnThatDoesNotFit()
    {
        // A pillar right below the sofa's first turn: the quarter turn fails, the half turn fits in place.
        var b = WithRoom((s, m) => { AddItem(m, "iS", "sofa", 8, 3); AddItem(m, "iP", "shelf", 8, 2); });
        // The quarter turn would cover (8, 2) and (8, 3), and the shelf stands on the first. The
        // half turn keeps the 2 x 1 footprint at (8, 3), so the turn goes from 0 straight to 2.
        Done(b, o => o.RotateItem("iS"), "Sofá girado");
        var sofa = RoomA(b).items.Single(i => i.id == "iS");
        Assert.Equal((8, 3, 2), (sofa.gx, sofa.gy, sofa.rot));
    }

    [Fact]
    public void RotateRefusesInOrder()
    {
        var b = Backend(s =>
        {
            var a = AddRoom(s, "mA", "taller", 3);
            AddItem(a, "iW", "cuadro", 2, 2);
            AddItem(a, "iX", "ghost", 8, 8);
        });
        string table = TableId(b);
        AddItem(Lobby(b), "iL", "lamp", 4, 0, host: table);
        Refused(b, o => o.RotateItem("nope"), "No encontrado");
        // This item exists, but its kind has no definition and so no footprint to turn; it gets
        // the same answer as a missing item.
        Refused(b, o => o.RotateItem("iX"), "No encontrado");
        Refused(b, o => o.RotateItem("iW"), "Este mueble no se gira");
        // The lamp is on the table, and turning the table would leave it behind or misplaced, so
        // the table must be cleared first.
        Refused(b, o => o.RotateItem(table), "Quita primero lo que tiene encima");
    }

    [Fact]
    public void RotateThatFitsNowhereLeavesTheRoomAsItWas()
    {
        // A sofa left in the doorway by an old save: no turn fits, and its place in the list stays.
        var b = WithRoom((s, m) =>
        {
            AddItem(m, "iS", "sofa", 0, 5);
            AddItem(m, "iR", "rug", 8, 8);
        });
        Refused(b, o => o.RotateItem("iS"), "No cabe girado aquí");
        // A failed turn must put the sofa back in its old position, not at the end as a successful
        // turn does.
        Assert.Equal(["iS", "iR"], RoomA(b).items.Select(i => i.id));
    }

    [Fact]
    public void StoreReturnsTheItemAndWhatStandsOnItToTheBag()
    {
        var b = Backend();
        var lobby = Lobby(b);
        string table = TableId(b);
        AddItem(lobby, "iL", "lamp", 4, 0, host: table);
        Refused(b, o => o.StoreItem("nope"), "No encontrado");
        Done(b, o => o.StoreItem(table), "Mesa guardado en el bolso");
        // The bag counts by kind, so the table and the lamp each add one under their own key and
        // their item ids are lost.
        Assert.Equal((1, 1), (b.State.inventory["table"], b.State.inventory["lamp"]));
        Assert.DoesNotContain(lobby.items, i => i.id == table || i.id == "iL");

        // An item whose kind the rules no longer know is stored under its own key and named by it.
        AddItem(lobby, "iG", "ghost", 8, 8);
        Done(b, o => o.StoreItem("iG"), "ghost guardado en el bolso");
        Assert.Equal(1, b.State.inventory["ghost"]);
    }

    [Fact]
    public void SellGivesHalfThePriceAndHalfTheLargerMaterials()
    {
        var b = WithRoom((s, m) => { AddItem(m, "iB", "banco", 8, 8); AddItem(m, "iT", "taza", 10, 8); });
        Refused(b, o => o.SellItem("nope"), "No encontrado");
        // Half of 25 is 12, and half of 3 madera is 1, which takes the stock from 20 to 21. Half
        // of one clavos is nothing, so no key is made for it.
        Done(b, o => o.SellItem("iB"), "Banco vendido: +12 cookies y la mitad de sus materiales");
        Assert.Equal(512, b.State.cookies);
        Assert.Equal(21, b.State.inventory["madera"]);
        Assert.False(b.State.inventory.ContainsKey("clavos"));
        // Half of one cookie is 0, so the message leaves out the gain and the purse stays at 512.
        Done(b, o => o.SellItem("iT"), "Taza vendido");
        Assert.Equal(512, b.State.cookies);
        Assert.Empty(RoomA(b).items);
    }

    [Fact]
    public void SellReturnsWhatStandsOnTheItemAndRefusesAnUnknownKind()
    {
        var b = Backend(s => AddItem(AddRoom(s, "mA", "taller", 3), "iX", "ghost", 8, 8));
        string table = TableId(b);
        AddItem(Lobby(b), "iL", "lamp", 4, 0, host: table);
        // Without a definition there is no price to halve, so selling refuses a kind that storing
        // accepts.
        Refused(b, o => o.SellItem("iX"), "No encontrado");
        Done(b, o => o.SellItem(table), "Mesa vendido");
        // Only the named item is sold; the lamp on it goes to the bag whole, as it does when the
        // table is stored.
        Assert.Equal(1, b.State.inventory["lamp"]);
        Assert.False(b.State.inventory.ContainsKey("table"));
    }

    [Fact]
    public void SellCookiesIsHalfRoundedTowardZero()
    {
        Assert.Equal(0, LocalBackend.SellCookies(null));
        Assert.Equal(12, LocalBackend.SellCookies(new ItemDef { cookies = 25 }));
        Assert.Equal(0, LocalBackend.SellCookies(new ItemDef { cookies = 1 }));
        // Half of -5 is -2.5 and gives -2; rounding down would give -3.
        Assert.Equal(-2, LocalBackend.SellCookies(new ItemDef { cookies = -5 }));
    }

    // Any text is kept as given; the house view shows a scenery its kit lacks as the kit's first.
    [Theory]
    [InlineData("bg_beach")]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("bg_moon")]
    [InlineData("../../saves/tobrisca-save")]
    public void SkinKeepsAnyTextOrNone(string? skin)
    {
        // The picture starts with another scenery, so the null row shows that the old value is
        // cleared and not kept.
        var b = WithRoom((s, m) => AddItem(m, "iW", "cuadro", 2, 2).skin = "bg_snow");
        Done(b, o => o.SetItemSkin("mA", "iW", skin), "Paisaje cambiado");
        Assert.Equal(skin, RoomA(b).items.Single().skin);
    }

    [Theory]
    [InlineData("nope", "iW")]
    [InlineData("mA", "nope")]
    public void SkinRefusesUnknownRoomsAndItems(string room, string item)
    {
        var b = WithRoom((s, m) => AddItem(m, "iW", "cuadro", 2, 2));
        Refused(b, o => o.SetItemSkin(room, item, "bg_beach"), "No encontrado");
    }
}
