using System.Collections;
using System.Globalization;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class InterfaceScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunInterface();

    /// <summary>
    /// The interface review: with the game paused, one still each of a cat's needs with the pointer on its hunger
    /// row and the food bar open, the food bar folded, the shop, the market, the decor tray with a sofa chosen and
    /// an item bubble, the book, the guide talking, the pause screen and the options over it.
    /// </summary>
    public IEnumerator RunInterface()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var R = Game.Rules;
        var S = Game.State;
        var hud = Game.Hud;
        var ix = Game.Interaction;
        var rig = Game.Rig;
        SampleHouseSetUp();
        b.DebugSetFreeBuild(false);
        GrantHotbar(S, 12);
        yield return Frames(4);

        Game.Clock.paused = true;
        // the set-up's toasts would stand over the needs bubble of the close-up
        Driver.ClearToasts();
        Driver.Mouse(GuidesScene.OffCanvas);
        capturing = true;
        Driver.Dock(false);
        Driver.FoodBar(true);
        var crowd = Game.Crowd as CatCrowd;
        var cat = S.cats.FirstOrDefault(c => c.moduleId is not null && crowd?.Get(c.id)?.look is not null)
                  ?? S.cats.FirstOrDefault(c => c.moduleId is not null);
        if (cat is not null)
        {
            ix.SelectCat(cat.id);
            ix.FocusCat();
            rig.distance = 6;
            rig.pitch = 14;
            rig.SnapNow();
            crowd?.Stare(cat.id, 30);
            foreach (var p in new[] { Profession.Worker, Profession.Builder })
            {
                var tool = Bag.ToolKey(p, 2);
                Bag.Add(S, tool, 1);
                b.EquipTool(cat.id!, tool);
            }
        }
        else
        {
            ix.FocusHouse();
            rig.SnapNow();
        }
        yield return Frames(30);

        // the anchor of the latest interface pass each frame: the pointer follows the row wherever it is drawn
        for (int i = 0; i < 12; i++)
        {
            Driver.Mouse(Driver.Anchor("cat.hunger") ?? GuidesScene.OffCanvas);
            yield return Capture();
        }
        yield return Still("i1-gato-necesidades-hud-comida");

        Driver.Mouse(GuidesScene.OffCanvas);
        Driver.FoodBar(false);
        yield return Frames(24);
        yield return Still("i2-comida-plegada");

        Driver.Shop(0);
        yield return Frames(24);
        yield return Still("i3-tienda-pestanas");

        Driver.Market(0, null, 1, 0);
        yield return Frames(24);
        yield return Still("i4-mercado");

        hud.Close();
        ix.ClearSelection();
        var room = PlainRoom();
        if (room is not null)
        {
            ix.SelectModule(room.id);
            ix.FocusRoom();
            rig.SnapNow();
        }
        ix.SetMode(Mode.Decor);
        Driver.DecorCategory("Decor", "sala");
        ix.ChooseItem("cozy_three_seat_sofa");
        var item = room?.items.FirstOrDefault(i => R.Item(i.def)?.kind == ItemKind.Decor) ?? room?.items.FirstOrDefault();
        if (item is not null) Driver.Bubble(item.id);
        yield return Frames(30);
        yield return Still("i5-decorar-bandeja-mueble");

        ix.CloseItemBubble();
        ix.SetMode(Mode.Play);
        Driver.Book(-1, "", null, null);
        yield return Frames(60);
        yield return Still("i6-libro");

        hud.Close();
        Driver.Guide("bars", 1);
        yield return Frames(24);
        yield return Still("i7-guia-hablando");

        Driver.Guide("", 0);
        hud.OpenMenu(MenuScreen.Pause);
        yield return Frames(24);
        yield return Still("i8-pausa");

        hud.OpenMenu(MenuScreen.Options);
        Driver.OptionsTab(0);
        yield return Frames(24);
        yield return Still("i9-opciones");

        End("end: frames " + frame.ToString(CultureInfo.InvariantCulture), false);
    }

    /// <summary>Puts that many more of every hot-bar key into the bag, once per slot it stands in; empty slots give nothing.</summary>
    public static void GrantHotbar(GameState s, int each)
    {
        foreach (var key in s.hotbar)
            if (!string.IsNullOrEmpty(key)) Bag.Add(s, key, each);
    }
}
