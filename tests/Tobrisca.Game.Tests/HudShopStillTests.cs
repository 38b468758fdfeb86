/*
 * Takes one headless stage through the bag, pantry, shop and orders, and checks a phrase drawn by
 * each. The callback fills the showcase state with cookies and goods, and that one state serves
 * all four steps, so goods moved in the pantry step stay moved afterwards. Expected phrases are
 * written without spaces, the form in which the still's text is searched.
 */
using Tobrisca.Core;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The bag, the pantry, the shop and the orders over the showcase house, headless (scripts/stills keeps the
/// pictures): "hud-bag", "hud-pantry", "hud-shop", "hud-orders".
/// </summary>
public class HudShopStillTests(ITestOutputHelper output)
{
    [Fact]
    public void TheBagPantryShopAndOrdersEachShowTheirOwnLine()
    {
        using var stage = WindowStill.Headless(output, "Tobrisca tienda", (rules, s) =>
        {
            s.cookies = 2400;
            foreach (var m in rules.materials.Take(10)) s.inventory[m.id!] = 6;
            s.inventory["kibble"] = 24;
            s.inventory["grilled_fish"] = 3;
            s.inventory["paella"] = 2;
            s.inventory["coffee"] = 5;
            s.inventory["banquet"] = 1;
            s.inventory["torch"] = 2;
            s.inventory["armchair"] = 1;
            s.inventory[Bag.ToolKey(Profession.Worker, 3)] = 1;
            s.inventory[Bag.BlueprintKey(Profession.Cook, 2)] = 1;
        }, options: new WindowStill.Options(Before: g => PaperLook.Keep(g.Assets)));
        var (game, hud, rules, s) = (stage.Game, stage.Hud, stage.Rules, stage.State);
        stage.Frames(3);

        hud.DemoBag(-1, "coffee");
        Assert.Contains("Ponerenlabarra", stage.Still("hud-bag", frames: 4));

        // Asks for all 3 grilled fish and 8 of the 24 kibble, so a full move leaves 16 kibble in
        // the bag.
        game.Backend.MoveToPantry("grilled_fish", 3);
        game.Backend.MoveToPantry("kibble", 8);
        hud.Open(HudWindow.Pantry);
        Assert.Contains("Delbolsoaloscomederos:", stage.Still("hud-pantry", frames: 4));

        hud.DemoShop(1);
        Assert.Contains("Croquetas×10", stage.Still("hud-shop", frames: 4));

        // The list is replaced by hand to fix what is drawn: a gold order with two lines and a
        // bonus, a plain one, and one without lines whose availableAt lies 0.4 game hours ahead.
        s.orders.Clear();
        s.orders.Add(new OrderInstance { id = "o1", reward = 320, gold = true, bonus = "coffee", lines = [new OrderLine { item = rules.materials[0].id, qty = 4 }, new OrderLine { item = "kibble", qty = 30 }] });
        s.orders.Add(new OrderInstance { id = "o2", reward = 140, lines = [new OrderLine { item = rules.materials[1].id, qty = 3 }] });
        s.orders.Add(new OrderInstance { id = "o3", availableAt = s.gameHours + 0.4 });
        game.Backend.SetAutoKibble(s.autoKibble);
        hud.Open(HudWindow.Orders);
        Assert.Contains("ENCARGODEORO", stage.Still("hud-orders", frames: 4));
    }
}
