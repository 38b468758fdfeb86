using System.Collections;
using System.Globalization;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class Corrections2Scene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunCorrections2();

    /// <summary>Units of the made-up listing and those chosen in its purchase popup.</summary>
    public const int PartialListingUnits = 8, PartialPurchaseUnits = 3;

    /// <summary>
    /// The second corrections scene, on the paused sample house: a deliverable order, the menu dock, the decor tray,
    /// the album, the bag, the shop's cookies, a cat in gloves, two options tabs, the pause screen, part of a market
    /// listing chosen, the sell tab and a window's close button under the simulated pointer.
    /// </summary>
    public IEnumerator RunCorrections2()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var S = Game.State;
        var ix = Game.Interaction;
        var hud = Game.Hud;
        var R = Game.Rules;

        SampleHouseSetUp(materials: 20);
        b.DebugSetFreeBuild(false);
        yield return Frames(4);

        Game.Clock.paused = true;
        capturing = true;
        Driver.CloseScreen();
        Driver.Guide("", 0);
        ix.ClearSelection();
        ix.FocusHouse();
        Game.Rig.SnapNow();
        // the first order with lines becomes deliverable: its goods go straight into the bag
        if (S.orders.FirstOrDefault(o => o.lines.Count > 0) is { } order)
            foreach (var line in order.lines)
                if (line.item is not null) Bag.Add(S, line.item, line.qty);
        hud.Toggle(HudWindow.Orders);
        yield return Frames(24);
        yield return Still("k1-encargos");

        hud.Close();
        hud.DemoDock(true);
        yield return Frames(24);
        yield return Still("k2-menu");

        var room = S.modules.FirstOrDefault(m => !Navigation.IsConnector(R, m) && m.def != "lobby");
        if (room is not null)
        {
            ix.SelectModule(room.id);
            ix.FocusRoom();
            Game.Rig.SnapNow();
        }
        else Log("decor: no room that is neither a connector nor the lobby");
        ix.SetMode(Mode.Decor);
        Driver.DecorCategory("Decor", "sala");
        yield return Frames(24);
        yield return Still("k3-decorar");

        ix.SetMode(Mode.Play);
        ix.ClearSelection();
        hud.DemoDock(false);
        var known = S.cats.FirstOrDefault(c => R.Cat(c.def) is not null);
        Driver.Book(-1, "", null, null);
        if (known is not null) hud.Panels.Get<Book>().BookGoToPage(Album.PageOf(R, known.def));
        yield return Frames(60);
        yield return Still("k4-album");

        Driver.Bag(-1, null);
        yield return Frames(24);
        yield return Still("k5-bolso");

        Driver.Shop(3);
        yield return Frames(24);
        yield return Still("k6-tienda-cookies");

        hud.Close();
        if (WorkerGlovesCat(R, S) is { id: { } catId })
        {
            string gloves = Bag.ToolKey(Profession.Worker, 2);
            Bag.Add(S, gloves, 1);
            Log("gloves: " + b.EquipTool(catId, gloves).message);
            ix.SelectCat(catId);
            ix.FocusCat();
            Game.Rig.SnapNow();
        }
        else Log("gloves: no cat in a room");
        yield return Frames(24);
        yield return Still("k7-gato-guantes");

        hud.OpenMenu(MenuScreen.Options);
        hud.Panels.Get<OptionsMenu>().DemoOptionsTab(1);
        yield return Frames(24);
        yield return Still("k8-opciones-pantalla");
        hud.Panels.Get<OptionsMenu>().DemoOptionsTab(4);
        yield return Frames(24);
        yield return Still("k8-opciones-juego");

        Driver.CloseScreen();
        hud.OpenMenu(MenuScreen.Pause);
        yield return Frames(24);
        yield return Still("k9-pausa");

        Driver.CloseScreen();
        ix.ClearSelection();
        var partial = PartialListing(R, S);
        S.market.offers.Insert(0, partial);
        Driver.MarketPurchase(partial, PartialPurchaseUnits);
        yield return Frames(24);
        yield return Still("k10-mercado-comprar-3");

        Log("listing 1: " + b.MarketList("plank", 2, Market.Price(R, S, "plank")).message);
        Log("listing 2: " + b.MarketList("brick", 3, Market.Price(R, S, "brick")).message);
        Driver.Market(1, "plank", 10, 0);
        yield return Frames(24);
        yield return Still("k11-mercado-vender");

        hud.Toggle(HudWindow.Orders);
        yield return Frames(24);
        Driver.Mouse(Driver.Anchor("window.close"));
        yield return Frames(4);
        yield return Still("k12-cerrar");

        Driver.Mouse(null);
        End("end: correcciones2, frames " + frame.ToString(CultureInfo.InvariantCulture), dumpState: false);
    }

    /// <summary>
    /// The cat that gets the gloves: the first one in a room working at a station of the worker's profession, else the
    /// first one in a room.
    /// </summary>
    public static CatInstance? WorkerGlovesCat(RulesData R, GameState S)
    {
        bool AtWorkerStation(CatInstance c)
        {
            PlotLogic.FindItemModule(S, c.stationId, out var item);
            return item is not null && R.ItemOf(item)?.profession == Profession.Worker;
        }
        return S.cats.FirstOrDefault(c => c.moduleId is not null && c.stationId is not null && AtWorkerStation(c))
               ?? S.cats.FirstOrDefault(c => c.moduleId is not null);
    }

    /// <summary>The made-up listing of planks whose purchase popup is filmed: only shown, never bought.</summary>
    public static Listing PartialListing(RulesData R, GameState S) => new()
    {
        id = "demo-parcial",
        item = "plank",
        qty = PartialListingUnits,
        seller = "Miga",
        unitPrice = Market.Price(R, S, "plank"),
        listedAt = S.gameHours,
    };
}
