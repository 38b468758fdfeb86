using BenchmarkDotNet.Attributes;
using Tobrisca.Core;
using Tobrisca.Engine;
using Tobrisca.Game;

namespace Tobrisca.Bench;

/// <summary>
/// The interface's GUI pass over the reference house with a working cat selected, so its panel is open (portrait,
/// tools, status and the twelve actions), and, as a second case, a room selected with its card. Then the station
/// panel of a kitchen with every recipe known, and of a builder's bench with every recipe known and every plan in the
/// bag: its list is three screens long, and should cost about what the kitchen's one screen does. Then the decor
/// tray on "Todo" (every piece of furniture in its strip) against the kitchen's two pieces. Headless, the game
/// clock paused: a steady pass that should allocate nothing. Last the bag with ten keys and with a hundred (only the
/// rows in view are drawn), and the shop on its furniture. Then the market's buy tab with the two hundred offers the
/// online client holds at most, against a viewful of them, and the friends window on ten friends. Last the album's flat book over the whole catalogue and
/// over a 500-card one, and the breeding window over sixty partners.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortFrameConfig))]
public class HudPassBench : ReferenceHouseBench
{
    private EngineApp app = null!;
    private Hud hud = null!;
    private readonly InputSystem input = new();
    private readonly GuiBatcher batcher = new();
    private Action onGui = null!;

    private enum Shown { Cat, Room, Kitchen, Bench, DecorAll, DecorKitchen, Bag10, Bag100, ShopFurniture, Market18, Market200, FriendsWindow, Book, Book500, Breeding60 }

    private void Boot(Shown shown)
    {
        BootGame();
        app = App;
        var game = Game;
        hud = game.Hud;
        var s = game.State;
        CatInstance? working = null;
        foreach (var c in s.cats)
            if (c.moduleId is not null && c.stationId is not null) { working = c; break; }
        if (shown is Shown.Kitchen or Shown.Bench)
        {
            game.Backend.DebugLearnAllRecipes();
            var p = shown == Shown.Kitchen ? Profession.Cook : Profession.Builder;
            foreach (var rc in game.Rules.recipes)
                foreach (var key in rc.inputs.Keys)
                    if (key.StartsWith(Bag.BlueprintPrefix, StringComparison.Ordinal)) s.inventory[key] = 1;
            ItemInstance? station = null;
            foreach (var m in s.modules)
                foreach (var it in m.items)
                    if (station is null && game.Rules.ItemOf(it) is { kind: ItemKind.Station } d && d.profession == p && Crafting.CatAt(s, it) is not null)
                        station = it;
            if (station?.id is null) throw new InvalidOperationException("Tobrisca: the reference house has no staffed " + p + " station");
            game.Interaction.SelectStation(station.id);
            hud.Panels.Get<StationPanel>().DemoStationTier(0);
        }
        else if (shown is Shown.DecorAll or Shown.DecorKitchen)
        {
            game.Interaction.SelectModule(working?.moduleId ?? s.modules[0].id);
            game.Interaction.SetMode(Mode.Decor);
            game.Interaction.ChooseItem("armchair");
            hud.Panels.Get<DecorTray>().DemoDecorCategory("Decor", shown == Shown.DecorAll ? null : "cocina");
        }
        else if (shown is Shown.Bag10 or Shown.Bag100)
        {
            s.inventory.Clear();
            for (int i = 0; i < (shown == Shown.Bag10 ? 10 : 100); i++) s.inventory["mat_" + i.ToString("D3")] = i + 1;
            s.inventory["coffee"] = 3;
            hud.DemoBag(-1, "coffee");
        }
        else if (shown == Shown.ShopFurniture) hud.DemoDecorRoom(null);
        else if (shown is Shown.Market18 or Shown.Market200)
        {
            s.market.offers.Clear();
            string[] items = ["plank", "coffee", "brick", "kibble", "circuit", Bag.ToolKey(Profession.Worker, 2)];
            for (int i = 0; i < (shown == Shown.Market18 ? 18 : 200); i++)
                s.market.offers.Add(new Listing { id = "o" + i, item = items[i % items.Length], qty = 1 + i % 9, unitPrice = 3 + i % 40, seller = "Bot" });
            s.market.nextRefreshAt = s.gameHours + 3.5;
            hud.DemoMarket(0);
        }
        else if (shown == Shown.FriendsWindow)
        {
            // the ten friends' cards, a full feed and a pending request: the list scrolls, every disc has its tooltip
            for (int i = 0; i < 12; i++) Friends.Log(s, s.friends[i % s.friends.Count].name + " te regaló " + (10 + i) + " cookies (lo trajo la mafia)", null);
            s.helpRequest = "plank";
            hud.Open(HudWindow.Friends);
        }
        else if (shown is Shown.Book or Shown.Book500)
        {
            // the 500-card fixture: the catalogue filled up with cards of every rarity
            var cats = game.Rules.cats;
            for (int n = cats.Count == 0 ? 1 : cats.Max(c => c.number) + 1; shown == Shown.Book500 && cats.Count < 500; n++)
                cats.Add(new CatDef { id = "bench_" + n, number = n, name = "Gato " + n, rarity = (Rarity)(n % 4) });
            var first = s.cats.Count > 0 ? game.Rules.Cat(s.cats[0].def) : null;
            hud.Panels.Get<Book>().DemoBook(-1, "", first?.id, null);
        }
        else if (shown == Shown.Breeding60 && working?.id is { } mother)
        {
            var room = working.moduleId;
            var def = working.def;
            var other = working.sex == Sex.Female ? Sex.Male : Sex.Female;
            for (int i = 0; i < 70; i++) s.cats.Add(new CatInstance { id = "bench_partner_" + i, def = def, sex = other, moduleId = room, tired = i % 3 == 0 });
            hud.OpenBreeding(mother);
        }
        else if (shown == Shown.Cat && working?.id is { } id) game.Interaction.SelectCat(id);
        else game.Interaction.SelectModule(working?.moduleId ?? s.modules[0].id);
        app.Host.RunFrames(5);
        var script = new ScriptedInput { ScreenWidth = 1920, ScreenHeight = 1080 };
        script.Then(f => f.MoveMouse(400, 600));
        input.Update(script);
        onGui = hud.DrawGui;
        for (int i = 0; i < 20; i++) batcher.Build(app.Gui.RunFrame(input, onGui));
    }

    [GlobalSetup(Target = nameof(CatPanelPass))]
    public void SetupCat()
    {
        Boot(Shown.Cat);
        DrawCallsColumn.Counts[nameof(CatPanelPass)] = batcher.DrawCalls;
    }

    [GlobalSetup(Target = nameof(RoomPanelPass))]
    public void SetupRoom()
    {
        Boot(Shown.Room);
        DrawCallsColumn.Counts[nameof(RoomPanelPass)] = batcher.DrawCalls;
    }

    /// <summary>One GUI pass with the cat panel open, and the plan of its draw calls.</summary>
    [Benchmark(Baseline = true)]
    public int CatPanelPass()
    {
        batcher.Build(app.Gui.RunFrame(input, onGui));
        return batcher.DrawCalls;
    }

    /// <summary>One GUI pass with the room card open.</summary>
    [Benchmark]
    public int RoomPanelPass()
    {
        batcher.Build(app.Gui.RunFrame(input, onGui));
        return batcher.DrawCalls;
    }

    [GlobalSetup(Target = nameof(KitchenPanelPass))]
    public void SetupKitchen()
    {
        Boot(Shown.Kitchen);
        DrawCallsColumn.Counts[nameof(KitchenPanelPass)] = batcher.DrawCalls;
    }

    [GlobalSetup(Target = nameof(BenchAllRecipesPass))]
    public void SetupBench()
    {
        Boot(Shown.Bench);
        DrawCallsColumn.Counts[nameof(BenchAllRecipesPass)] = batcher.DrawCalls;
    }

    /// <summary>One GUI pass with a kitchen's station panel open, every recipe known: about one screen of recipes.</summary>
    [Benchmark]
    public int KitchenPanelPass()
    {
        batcher.Build(app.Gui.RunFrame(input, onGui));
        return batcher.DrawCalls;
    }

    /// <summary>One GUI pass with a bench's panel listing all its recipes and tools, three screens of them.</summary>
    [Benchmark]
    public int BenchAllRecipesPass()
    {
        batcher.Build(app.Gui.RunFrame(input, onGui));
        return batcher.DrawCalls;
    }

    [GlobalSetup(Target = nameof(DecorTrayAllPass))]
    public void SetupDecorAll()
    {
        Boot(Shown.DecorAll);
        DrawCallsColumn.Counts[nameof(DecorTrayAllPass)] = batcher.DrawCalls;
    }

    [GlobalSetup(Target = nameof(DecorTrayKitchenPass))]
    public void SetupDecorKitchen()
    {
        Boot(Shown.DecorKitchen);
        DrawCallsColumn.Counts[nameof(DecorTrayKitchenPass)] = batcher.DrawCalls;
    }

    /// <summary>One GUI pass in decor mode with the tray on "Todo": a strip of every piece of furniture, a screen of it in view.</summary>
    [Benchmark]
    public int DecorTrayAllPass()
    {
        batcher.Build(app.Gui.RunFrame(input, onGui));
        return batcher.DrawCalls;
    }

    /// <summary>The same tray filtered to the kitchen's two pieces: the draws should be those of the whole strip.</summary>
    [Benchmark]
    public int DecorTrayKitchenPass()
    {
        batcher.Build(app.Gui.RunFrame(input, onGui));
        return batcher.DrawCalls;
    }

    [GlobalSetup(Target = nameof(BagTenKeysPass))]
    public void SetupBag10()
    {
        Boot(Shown.Bag10);
        DrawCallsColumn.Counts[nameof(BagTenKeysPass)] = batcher.DrawCalls;
    }

    [GlobalSetup(Target = nameof(BagHundredKeysPass))]
    public void SetupBag100()
    {
        Boot(Shown.Bag100);
        DrawCallsColumn.Counts[nameof(BagHundredKeysPass)] = batcher.DrawCalls;
    }

    [GlobalSetup(Target = nameof(ShopFurniturePass))]
    public void SetupShop()
    {
        Boot(Shown.ShopFurniture);
        DrawCallsColumn.Counts[nameof(ShopFurniturePass)] = batcher.DrawCalls;
    }

    /// <summary>One GUI pass with the bag open on ten keys.</summary>
    [Benchmark]
    public int BagTenKeysPass()
    {
        batcher.Build(app.Gui.RunFrame(input, onGui));
        return batcher.DrawCalls;
    }

    /// <summary>One GUI pass with the bag open on a hundred keys: only the rows in view are drawn, so about the ten keys' cost.</summary>
    [Benchmark]
    public int BagHundredKeysPass()
    {
        batcher.Build(app.Gui.RunFrame(input, onGui));
        return batcher.DrawCalls;
    }

    /// <summary>One GUI pass with the shop open on its furniture, every room's.</summary>
    [Benchmark]
    public int ShopFurniturePass()
    {
        batcher.Build(app.Gui.RunFrame(input, onGui));
        return batcher.DrawCalls;
    }

    [GlobalSetup(Target = nameof(MarketViewfulPass))]
    public void SetupMarket18()
    {
        Boot(Shown.Market18);
        DrawCallsColumn.Counts[nameof(MarketViewfulPass)] = batcher.DrawCalls;
    }

    [GlobalSetup(Target = nameof(MarketTwoHundredPass))]
    public void SetupMarket200()
    {
        Boot(Shown.Market200);
        DrawCallsColumn.Counts[nameof(MarketTwoHundredPass)] = batcher.DrawCalls;
    }

    /// <summary>One GUI pass with the market's buy tab on eighteen offers: its grid's view filled.</summary>
    [Benchmark]
    public int MarketViewfulPass()
    {
        batcher.Build(app.Gui.RunFrame(input, onGui));
        return batcher.DrawCalls;
    }

    /// <summary>The same on two hundred offers: only the rows in view are drawn, so about the viewful's cost.</summary>
    [Benchmark]
    public int MarketTwoHundredPass()
    {
        batcher.Build(app.Gui.RunFrame(input, onGui));
        return batcher.DrawCalls;
    }

    [GlobalSetup(Target = nameof(FriendsWindowPass))]
    public void SetupFriends()
    {
        Boot(Shown.FriendsWindow);
        DrawCallsColumn.Counts[nameof(FriendsWindowPass)] = batcher.DrawCalls;
    }

    /// <summary>One GUI pass with the friends window on ten friends' cards, their portraits and houses, and eight news lines.</summary>
    [Benchmark]
    public int FriendsWindowPass()
    {
        batcher.Build(app.Gui.RunFrame(input, onGui));
        return batcher.DrawCalls;
    }

    [GlobalSetup(Target = nameof(BookPass))]
    public void SetupBook()
    {
        Boot(Shown.Book);
        DrawCallsColumn.Counts[nameof(BookPass)] = batcher.DrawCalls;
    }

    [GlobalSetup(Target = nameof(Book500Pass))]
    public void SetupBook500()
    {
        Boot(Shown.Book500);
        DrawCallsColumn.Counts[nameof(Book500Pass)] = batcher.DrawCalls;
    }

    [GlobalSetup(Target = nameof(BreedingPass))]
    public void SetupBreeding()
    {
        Boot(Shown.Breeding60);
        DrawCallsColumn.Counts[nameof(BreedingPass)] = batcher.DrawCalls;
    }

    /// <summary>One GUI pass with the album open on the flat book: a spread of eighteen cards.</summary>
    [Benchmark]
    public int BookPass()
    {
        batcher.Build(app.Gui.RunFrame(input, onGui));
        return batcher.DrawCalls;
    }

    /// <summary>The same over a 500-card catalogue: a spread costs the same whatever the book holds.</summary>
    [Benchmark]
    public int Book500Pass()
    {
        batcher.Build(app.Gui.RunFrame(input, onGui));
        return batcher.DrawCalls;
    }

    /// <summary>One GUI pass with the breeding window over sixty partners (seventy in reach), a screen of them drawn.</summary>
    [Benchmark]
    public int BreedingPass()
    {
        batcher.Build(app.Gui.RunFrame(input, onGui));
        return batcher.DrawCalls;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Close();
    }
}
