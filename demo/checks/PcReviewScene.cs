using System.Collections;
using System.Globalization;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class PcReviewScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunPcReview();

    /// <summary>
    /// The desktop review: a station selected with its panel, the menu dock open and folded, a feeder with its item
    /// panel and a litter box full, then cleaned. The simulation stays paused and free build stays on; a house
    /// without one of these objects still gets every still, with "none" in its line.
    /// </summary>
    public IEnumerator RunPcReview()
    {
        Directory.CreateDirectory(Path.Combine(dir, TouchScene.StillsFolder));
        yield return null;
        yield return null;

        var b = Game.Backend;
        var ix = Game.Interaction;
        var hud = Game.Hud;
        SampleHouseSetUp();
        ReviewOpening();
        yield return Frames(20);

        if (FirstItem(it => Game.Rules.ItemOf(it) is { kind: ItemKind.Station }) is { } station)
        {
            ix.SelectStation(station.id);
            ix.FocusRoom();
        }
        yield return Frames(20);
        yield return Still("stills/p1-mesa-con-x");

        ix.ClearSelection();
        hud.DemoDock(true);
        yield return Frames(10);
        yield return Still("stills/p2-menu-abierto");

        hud.FoldDock();
        yield return Frames(10);
        yield return Still("stills/p3-menu-cerrado");

        var feeder = FirstItem(it => Pantry.CapacityOf(Game.Rules, it) > 0);
        if (feeder != null) ShowItem(feeder);
        Log("feeder: " + (feeder?.def ?? "none") + " " + (feeder?.servings ?? 0).ToString(CultureInfo.InvariantCulture));
        yield return Frames(20);
        yield return Still("stills/p4-comedero");

        ix.CloseItemBubble();
        var box = FirstItem(it => Litter.IsBox(Game.Rules, it) && Game.Rules.ItemOf(it)!.litterUses > 0);
        if (box != null)
        {
            box.litterUsed = Game.Rules.ItemOf(box)!.litterUses;
            ShowItem(box);
        }
        Log("litter: " + (box?.def ?? "none") + " full " + StreetScene.Truth(Litter.IsFull(Game.Rules, box)));
        yield return Frames(20);
        yield return Still("stills/p5-arenero-lleno");

        if (box?.id != null)
        {
            var r = b.CleanLitter(box.id);
            Log("clean: " + r.message + ", full " + StreetScene.Truth(Litter.IsFull(Game.Rules, box)));
        }
        yield return Frames(20);
        yield return Still("stills/p6-arenero-limpio");

        End("end: pc review, frames " + frame.ToString(CultureInfo.InvariantCulture), false);
    }

    /// <summary>The first item of the house, rooms in state order and each room's items in order, that passes.</summary>
    ItemInstance? FirstItem(Func<ItemInstance, bool> pass)
    {
        foreach (var m in Game.State.modules)
            foreach (var it in m.items)
                if (pass(it)) return it;
        return null;
    }

    /// <summary>Selects the room that holds the item, frames it and opens the item's panel.</summary>
    void ShowItem(ItemInstance item)
    {
        var ix = Game.Interaction;
        ix.SelectModule(PlotLogic.FindItemModule(Game.State, item.id, out _)?.id);
        ix.FocusRoom();
        Driver.Bubble(item.id);
    }
}
