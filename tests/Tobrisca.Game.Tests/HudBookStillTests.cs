using System.Numerics;
using Tobrisca.Core;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The album book over the showcase house, headless (scripts/stills keeps the pictures): the flat book with a card's
/// bubble open over a copy kept in the book ("hud-book-bubble"), and over a cat of the house with its copy toggles and
/// a toast beside the book ("hud-book-bubble-casa"); and the breeding window for a cat of the house with its partners
/// ("hud-cria").
/// </summary>
public class HudBookStillTests(ITestOutputHelper output)
{
    static WindowStill Stage(ITestOutputHelper output, string title, Action<RulesData, GameState> edit)
    {
        var stage = WindowStill.Headless(output, title, (rules, s) =>
        {
            edit(rules, s);
            s.guideSeen.UnionWith(GuidePanel.GuideTopics.Select(t => t.id));
        });
        stage.Frames(3);
        return stage;
    }

    [Fact]
    public void TheFlatBookShowsTheBubbleOfAKeptCopyThenOfAHousedCatBesideAToast()
    {
        CatDef stored = null!;
        CatInstance housed = null!;
        using var stage = Stage(output, "Tobrisca álbum", (rules, s) =>
        {
            // a card kept in the book, and a house cat of a card with two more copies
            stored = rules.cats.Where(c => c.rarity == Rarity.Uncommon).OrderBy(c => c.number).First();
            s.cats.Add(new CatInstance { id = "book-a", def = stored.id, sex = Sex.Female, isNew = true });
            housed = new CatInstance { id = "house-a", def = rules.cats.First(c => c.rarity == Rarity.Rare).id, moduleId = s.modules[0].id };
            s.cats.Add(housed);
            s.cats.Add(new CatInstance { id = "book-b", def = housed.def, sex = Sex.Female });
            s.cats.Add(new CatInstance { id = "book-c", def = housed.def, sex = Sex.Male });
        });
        var hud = stage.Hud;
        hud.Panels.Get<Book>().DemoBook(-1, "", stored.id, null);
        hud.Panels.Get<Book>().BookSelectAt(stored.id, new Vector2(0.62f, 0.45f));
        string text = stage.Still("hud-book-bubble", frames: 4);
        Assert.Contains("Invocaralacasa", text);
        Assert.Contains("copia(s)", text);

        // the first card summoned as its bubble would: the answer shows in the column beside the book
        hud.Toast(stage.Game.Backend.SummonCat("book-a", null!).message, "cat");
        hud.Panels.Get<Book>().DemoBook(-1, "", housed.def, housed.id);
        hud.Panels.Get<Book>().BookSelectAt(housed.def, new Vector2(0.3f, 0.75f));
        hud.Panels.Get<Book>().BookCopy = housed.id;
        text = stage.Still("hud-book-bubble-casa", frames: 4);
        Assert.DoesNotContain("Invocaralacasa", text);
        Assert.Contains("libro", text);
    }

    [Fact]
    public void TheBreedingWindowListsThePartners()
    {
        using var stage = Stage(output, "Tobrisca cría", (rules, s) =>
        {
            var lobby = Navigation.Lobby(s)!;
            var cards = rules.cats.OrderBy(c => c.number).ToList();
            s.cats.Add(new CatInstance { id = "madre", def = cards[3].id, sex = Sex.Female, moduleId = lobby.id, nickname = "Luna" });
            for (int i = 0; i < 14; i++)
                s.cats.Add(new CatInstance { id = "m" + i, def = cards[(i * 5) % cards.Count].id, sex = Sex.Male, moduleId = lobby.id, tired = i % 4 == 1 });
            s.cats.Add(new CatInstance { id = "p", def = cards[9].id, sex = Sex.Female, moduleId = lobby.id, pregnancy = new Pregnancy { bornAt = s.gameHours + 7.5 } });
            s.cookies = 5000;
        });
        stage.Game.Settings.Adult = true;
        stage.Hud.OpenBreeding("madre");
        Assert.Contains("Pareja", stage.Still("hud-cria", frames: 4));
    }
}
