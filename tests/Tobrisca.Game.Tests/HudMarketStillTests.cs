/*
 * Seeds a showcase house with a fixed market, opens the purchase popup and then the player's own
 * listings, and checks the text that each still returns. Both stills share one stage, so the
 * second builds on the first's state.
 */
using Tobrisca.Core;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The market over the showcase house, headless (scripts/stills keeps the pictures): the buy tab under its purchase
/// popup, "hud-market-compra", and the own listings, "hud-market-anuncios".
/// </summary>
public class HudMarketStillTests(ITestOutputHelper output)
{
    [Fact]
    public void ThePurchasePopupAndTheOwnListingsWithTheirAge()
    {
        using var stage = WindowStill.Headless(output, "Tobrisca mercado", (rules, s) =>
        {
            s.cookies = 2400;
            s.inventory["plank"] = 12;
            s.inventory["coffee"] = 4;
            s.market.offers.Clear();
            string[] items = ["plank", "coffee", "brick", "kibble", "grilled_fish", "circuit"];
            for (int i = 0; i < 14; i++)
            {
                string item = items[i % items.Length];
                // The price runs 2 below, at and 2 above the market price in turn, but never under
                // 1. Offer 1 is two coffees at market price, the one the popup buys.
                int price = Math.Max(1, Core.Market.Price(rules, s, item) + (i % 3 - 1) * 2);
                s.market.offers.Add(new Listing { id = "o" + i, item = item, qty = 1 + i % 7, unitPrice = price, seller = "Bot Lola" });
            }
        });
        var (game, hud, rules, s) = (stage.Game, stage.Hud, stage.Rules, stage.State);
        stage.Frames(3);

        hud.DemoMarketPurchase(s.market.offers[1], 2);
        Assert.Contains("Comprar", stage.Still("hud-market-compra", frames: 4));

        Assert.True(game.Backend.MarketList("plank", 5, Core.Market.Price(rules, s, "plank")).ok);
        Assert.True(game.Backend.MarketList("coffee", 2, Core.Market.Price(rules, s, "coffee") + 3).ok);
        s.market.mine[1].pending = true;
        // The clock moves after listing, so the age reads 1,5h.
        s.gameHours += 1.5;
        hud.DemoMarket(2);
        Assert.Contains("1,5h", stage.Still("hud-market-anuncios", frames: 4));
    }
}
