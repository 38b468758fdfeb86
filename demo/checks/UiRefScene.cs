using System.Collections;
using System.Globalization;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class UiRefScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunUiRef();

    public static readonly IReadOnlyList<string> UiRefShopStills =
        ["u1-tienda-sobres", "u2-tienda-consumibles", "u3-tienda-decoracion", "u4-tienda-cookies", "u5-tienda-papel"];
    public static readonly IReadOnlyList<string> UiRefMarketStills = ["u6-mercado-comprar", "u7-mercado-vender", "u8-mercado-mis-ventas"];
    public static readonly IReadOnlyList<(string Room, string Still)> UiRefRoomShops =
        [("bano", "u3b-tienda-bano"), ("biblioteca", "u3c-tienda-biblioteca"), ("comedor", "u3d-tienda-comedor")];

    /// <summary>
    /// The interface reference scene, with the house living on: every shop and market tab, decor mode with and
    /// without a piece, an item panel, a rug and a ceiling lamp placed, the shop filtered by three rooms, the bag,
    /// the orders, four guide topics and the menu dock folded and open.
    /// </summary>
    public IEnumerator RunUiRef()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var S = Game.State;
        var ix = Game.Interaction;
        var R = Game.Rules;
        // materials as well, so the ceiling lamp, which costs glass, can be paid for once free build is off
        SampleHouseSetUp(materials: 20);
        b.DebugSetFreeBuild(false);
        for (int i = 0; i < 3; i++) yield return Frames(1);

        capturing = true;
        ix.FocusHouse();
        Game.Rig.SnapNow();
        yield return Frames(30);

        for (int tab = 0; tab < UiRefShopStills.Count; tab++)
        {
            Driver.Shop(tab);
            yield return Frames(20);
            yield return Still(UiRefShopStills[tab]);
        }

        Game.Hud.Close();
        if (UiRefListingKey(R, S) is { } listed)
            Log("listing: " + b.MarketList(listed, 1, Market.Price(R, S, listed)).message);
        var sell = UiRefSellItem(R, S);
        for (int tab = 0; tab < UiRefMarketStills.Count; tab++)
        {
            if (tab == 1 && sell is not null)
            {
                var (qty, price) = UiRefSellForm(R, S, sell);
                Driver.Market(tab, sell, qty, price);
            }
            else Driver.Market(tab, null, 1, 0);
            yield return Frames(20);
            yield return Still(UiRefMarketStills[tab]);
        }

        Game.Hud.Close();
        var room = S.modules.FirstOrDefault(m => !Navigation.IsConnector(R, m) && m.def != "lobby")
                   ?? throw new InvalidOperationException("uiref: no room that is neither a connector nor the lobby");
        ix.SelectModule(room.id);
        ix.FocusRoom();
        yield return Frames(40);
        ix.SetMode(Mode.Decor);
        yield return Frames(30);
        yield return Still("u9-decorar");
        ix.ChooseItem("armchair");
        yield return Frames(20);
        yield return Still("u10-decorar-elegido");
        Driver.DecorCategory("Decor", "sala");
        ix.ChooseItem("cozy_three_seat_sofa");
        yield return Frames(20);
        yield return Still("u10c-decorar-muebles-sala");

        ix.SetMode(Mode.Play);
        var item = room.items.FirstOrDefault(i => R.ItemOf(i)?.kind == ItemKind.Decor) ?? room.items.FirstOrDefault();
        if (item is not null)
        {
            Driver.Bubble(item.id);
            yield return Frames(20);
            yield return Still("u10d-burbuja-mueble");
            ix.CloseItemBubble();
        }

        var (rug, lamp) = UiRefSpots(R, room);
        Log("rug: " + b.PlaceItem(room.id!, "living_cloud_rug", rug.Gx, rug.Gy, 0, null).message);
        Log("ceiling lamp: " + b.PlaceItem(room.id!, "dining_chandelier", lamp.Gx, lamp.Gy, 0, null).message);
        yield return Frames(30);
        yield return Still("u10b-alfombra-y-lampara");

        foreach (var (filter, still) in UiRefRoomShops)
        {
            Driver.DecorRoom(filter);
            yield return Frames(15);
            yield return Still(still);
        }

        Game.Hud.Close();
        Game.Hud.Toggle(HudWindow.Bag);
        yield return Frames(20);
        yield return Still("u11-bolso");
        Game.Hud.Open(HudWindow.Orders);
        yield return Frames(20);
        yield return Still("u12-encargos");

        Game.Hud.Close();
        Driver.Market(0, null, 1, 0);
        Driver.Guide("market", 1);
        yield return Frames(12);
        yield return Still("u13-guia-bigotes-mercado-hablando");
        yield return Frames(90);
        yield return Still("u13-guia-bigotes-mercado");

        Game.Hud.Close();
        if (room.items.FirstOrDefault(i => R.ItemOf(i)?.profession is not null) is { } station) ix.SelectStation(station.id);
        Driver.Guide("stations", 0);
        yield return Frames(60);
        yield return Still("u14-guia-rayas-estaciones");

        ix.SelectModule(room.id);
        var crowd = Game.Crowd as CatCrowd;
        var cat = S.cats.FirstOrDefault(c => c.moduleId == room.id && crowd?.Get(c.id)?.look is not null)
                  ?? S.cats.FirstOrDefault(c => c.moduleId is not null);
        if (cat is not null) ix.SelectCat(cat.id);
        Driver.Guide("bars", 1);
        yield return Frames(60);
        yield return Still("u15-guia-miga-barras");

        ix.SelectModule(room.id);
        Breakdowns.Break(S, room, "pipe", null);
        Driver.Guide("breakdowns", 1);
        yield return Frames(90);
        yield return Still("u16-guia-rayas-averia");

        S.breakdowns.Clear();
        Driver.Guide("", 0);
        Driver.Dock(false);
        yield return Frames(15);
        yield return Still("u17-menu-plegado");
        Game.Hud.DemoDock(true);
        yield return Frames(15);
        yield return Still("u18-menu-abierto");

        Game.Hud.DemoDock(false);
        Game.Hud.Close();
        End("end: frames " + frame.ToString(CultureInfo.InvariantCulture), dumpState: false);
    }

    /// <summary>What is listed before the market is filmed: the first traded key the bag holds at least two of.</summary>
    public static string? UiRefListingKey(RulesData R, GameState S) =>
        S.inventory.FirstOrDefault(kv => kv.Value > 1 && Market.Tradeable(R, kv.Key)).Key;

    /// <summary>The sell tab's item, picked after the listing: the first traded key the bag still holds.</summary>
    public static string? UiRefSellItem(RulesData R, GameState S) =>
        S.inventory.FirstOrDefault(kv => kv.Value > 0 && Market.Tradeable(R, kv.Key)).Key;

    /// <summary>The sell form shown for the item: at most three of it, two cookies above the market price.</summary>
    public static (int Qty, int Price) UiRefSellForm(RulesData R, GameState S, string item) =>
        (Math.Min(Bag.Count(S, item), 3), Market.Price(R, S, item) + 2);

    /// <summary>Where the rug and the ceiling lamp go: either side of the middle of the room's decor grid.</summary>
    public static ((int Gx, int Gy) Rug, (int Gx, int Gy) Lamp) UiRefSpots(RulesData R, ModuleInstance room)
    {
        int half = DecorLogic.Grid(R, room).W / 2;
        return ((half - 3, 3), (half + 2, 5));
    }
}
