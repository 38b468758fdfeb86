/*
 * Drives a seeded PlayerSession through random operations and checks the house as it goes. Both
 * theories end in Run, which gives the welcome box, then mixes calls to Press with five-minute
 * steps of play, with chores and CheckSound once an hour, and ends with one long catch-up. Press
 * reads the live state anew on each call, chooses targets and an operation, and sends it through
 * the session. The order of random draws is part of each scenario, so adding, removing or moving a
 * draw changes every later press of that seed.
 */
using Xunit;
using Xunit.Abstractions;

namespace Tobrisca.Core.Tests.Playthrough;

/// <summary>
/// A restless player pressing every button of the house in random order for two game days, then leaving for a week.
/// Refusals are fine; a throw, a broken count, a non-Spanish line or a save that does not read back is not.
/// </summary>
public class RestlessPlayerTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void RandomButtonsNeverBreakTheHouse(int seed) => Run(seed, false);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomButtonsWithAFullBagNeverBreakTheHouse(int seed) => Run(seed, true);

    void Run(int seed, bool rich)
    {
        var p = new PlayerSession(seed);
        var s = p.State;
        // The presses draw from a generator of their own, computed from the seed (seed 1 gives 38,
        // seed 6 gives 193), so a failing seed replays the same choices as long as the state
        // develops the same way.
        var pick = new System.Random(seed * 31 + 7);
        p.Backend.GiveItems(PlayerSession.WelcomeBox, true);
        if (rich)
        {
            // A generous mafia box: every material, dish and station, so that upgrades and big rooms come into reach.
            var box = new Dictionary<string, int>();
            // The indexer overwrites, so an id that turns up in two of these lists takes the later
            // amount instead of throwing as Add would.
            foreach (var m in p.Rules.materials) box[m.id!] = 40;
            foreach (var c in p.Rules.consumables) box[c.id!] = 10;
            foreach (var i in p.Rules.items.Where(i => i.kind != ItemKind.Decor)) box[i.id!] = 1;
            // Builds ids from the enum names, so Explorer gives tool_explorer_1 and
            // blueprint_explorer_2. A new profession joins the box without a change here.
            foreach (var prof in Enum.GetNames<Profession>()) { box["tool_" + prof.ToLowerInvariant() + "_1"] = 1; box["blueprint_" + prof.ToLowerInvariant() + "_2"] = 1; }
            box["upgrade_kit"] = 10;
            p.Backend.GiveItems(box, true);
        }
        // Declared outside the try so that the finally block can still print it when an assertion
        // fails.
        string last = "";
        try
        {
            // 2880 minutes in steps of 5 make 576 rounds.
            for (int minute = 0; minute < 48 * 60; minute += 5)
            {
                // The count is drawn once per round, in the initialiser: 0, 1 or 2 presses, one on
                // average.
                for (int n = pick.Next(3); n > 0; n--)
                {
                    last = Press(p, pick);
                }
                // Play takes hours, so five minutes are 5.0 / 60.
                p.Play(5.0 / 60, 5.0 / 60);
                if (minute % 60 == 0) p.Chores();
                // Runs at minutes 0, 60 and so on up to 2820, after the chores of the same round.
                // The rounds up to 2875 are covered by the check after the loop.
                if (minute % 60 == 0) FirstDayPlaythroughTests.CheckSound(p);
            }
            FirstDayPlaythroughTests.CheckSound(p);
            int cats = s.cats.Count;
            // A fixed save time keeps the real clock out of the run; only the difference counts.
            // The 720,000 seconds added below are 200 hours, a little more than a week of 168.
            s.savedAtUnix = 1_800_000_000;
            var events = new List<string>();
            Assert.NotNull(p.Backend.CatchUp(s.savedAtUnix + 200 * 3600L, events));
            p.Events.AddRange(events);
            FirstDayPlaythroughTests.CheckSound(p);
            // The count of cats without a room is taken after the catch-up. With 6 cats before and
            // 5 after, the check needs at least one of those 5 to have no room: 5 >= 6 - 1.
            Assert.True(s.cats.Count >= cats - s.cats.Count(c => c.moduleId == null), "cats vanished during the week");
        }
        finally
        {
            output.WriteLine("last press: " + last);
            foreach (var line in p.Log) output.WriteLine(line);
        }
    }

    /// <summary>
    /// An empty list gives null and uses up no draw, so the number of draws per press depends on
    /// the state. Callers supply a fallback with ?? or rely on the list having entries.
    /// </summary>
    static T? Any<T>(System.Random pick, IReadOnlyList<T> list) where T : class => list.Count == 0 ? null : list[pick.Next(list.Count)];

    /// <summary>
    /// Presses one operation and returns its label for the log. The general targets are drawn
    /// first, whether or not the chosen operation uses them. Missing targets become the id "none",
    /// so the operation is still called in an empty house and has to cope with an id that was not
    /// picked from the state.
    /// </summary>
    static string Press(PlayerSession p, System.Random pick)
    {
        var s = p.State;
        var r = p.Rules;
        var rooms = s.modules;
        var items = s.modules.SelectMany(m => m.items).ToList();
        var cats = s.cats;
        // Relies on the house keeping at least one room, since room.id is read without a null
        // check below.
        var room = Any(pick, rooms)!;
        var item = Any(pick, items);
        var cat = Any(pick, cats);
        var other = Any(pick, cats);
        string itemId = item?.id ?? "none", catId = cat?.id ?? "none";
        var keys = s.inventory.Keys.ToList();
        string key = Any(pick, keys) ?? "kibble";
        // Most presses aim at something that fits, as a player's would; some go anywhere.
        bool aim = pick.Next(4) != 0;
        // Three times in four this picks among items whose definition passes the filter. Without
        // aim, or when nothing fits, it returns the general item, which is itself null in a house
        // without items. Items whose definition is not in the rules are left out of the filtered
        // list.
        ItemInstance? Of(Func<ItemDef, bool> fits) => aim ? Any(pick, items.Where(i => r.Item(i.def) is { } d && fits(d)).ToList()) ?? item : item;
        var station = Of(d => d.kind == ItemKind.Station);
        var feeder = Of(d => d.capacity > 0);
        var bath = Of(d => d.need == NeedKind.Hygiene);
        var fun = Of(d => d.need == NeedKind.Fun);
        var box = Of(d => d.litterUses > 0);
        // Aimed presses prefer a cat of the other sex, so that breeding has a chance. The fallback
        // is the earlier free draw, which can be the same cat as the first.
        if (aim && cat != null)
            other = Any(pick, cats.Where(c => c.sex != cat.sex).ToList()) ?? other;
        // Meal and Tool choose from the bag whatever the aim, and draw only when an operation
        // calls them.
        string Meal() => Any(pick, keys.Where(k => r.Consumable(k)?.kind == ConsumableKind.Meal).ToList()) ?? key;
        string Tool() => Any(pick, keys.Where(k => k.StartsWith("tool_", StringComparison.Ordinal)).ToList()) ?? key;
        // An aimed press takes a recipe made at the station's profession. With no station, no
        // profession or no matching recipe it takes any recipe, so the rules must hold at least
        // one.
        string Recipe(ItemInstance? st) => (aim && st != null && r.Item(st.def)?.profession is { } prof
            ? Any(pick, r.recipes.Where(x => x.station == prof).ToList()) : null)?.id ?? Any(pick, r.recipes)!.id!;
        // Takes the first cat whose station is an item in the house with the Explorer profession.
        // This uses no draw, and falls back to the random cat.
        CatInstance? AtExplorer() => aim ? cats.FirstOrDefault(c => c.stationId != null && PlotLogic.FindItemModule(s, c.stationId, out var st) != null
            && r.Item(st!.def)?.profession == Profession.Explorer) ?? cat : cat;
        // The bound is exclusive, so this gives 0 to 39, one for each case below; a new case needs
        // a higher bound. After the redirect, operations 2, 5 and 6 each remain at 1 in 240, while
        // operation 1 rises from 1 in 40 to 3.5 in 40.
        int op = pick.Next(40);
        // Taking things away is rarer than adding them, or the house would soon be bare.
        if ((op == 2 || op == 5 || op == 6) && pick.Next(6) != 0) op = 1;
        string what = "op " + op;
        switch (op)
        {
            case 0:
            {
                var def = Any(pick, r.modules.Where(m => m.buyable).ToList())!;
                var spot = p.FreeSpot(def.id!);
                // With no free spot nothing is pressed, though the label is still returned.
                if (spot != null) p.Do("buy " + def.id, b => b.BuyModule(def.id!, spot.Value.x, spot.Value.level));
                break;
            }
            case 1:
            {
                var def = Any(pick, r.items)!;
                // Half the placements go through the session's Place helper; the others send raw
                // coordinates from -1 up to 16 and 12, so that positions below zero are tried too.
                if (pick.Next(2) == 0) p.Place(room, def.id!);
                else p.Do("place " + def.id, b => b.PlaceItem(room.id!, def.id!, pick.Next(-1, 17), pick.Next(-1, 13), pick.Next(4), item?.id));
                break;
            }
            case 2: p.Do("remove", b => b.RemoveItem(room.id!, Any(pick, room.items)?.id ?? "none")); break;
            case 3: p.Do("rotate", b => b.RotateItem(itemId)); break;
            case 4: p.Do("door", b => b.ToggleDoor(pick.Next(-1, 9), pick.Next(-2, 4))); break;
            case 5: p.Do("store", b => b.StoreItem(itemId)); break;
            case 6: p.Do("sell", b => b.SellItem(itemId)); break;
            case 7: p.Do("assign", b => b.AssignCatToStation(catId, station?.id ?? "none")); break;
            case 8: p.Do("unassign", b => b.UnassignCat(catId)); break;
            case 9: p.Do("move", b => b.MoveCat(catId, room.id!)); break;
            // The click clock is in seconds, hence game hours times 3600. Two clicks in the same
            // round carry the same time.
            case 10: p.Do("hyper", b => b.ClickHyper(itemId, s.gameHours * 3600)); break;
            case 11: p.Do("summon", b => b.SummonCat(catId, room.id!)); break;
            case 12: p.Do("open pack", b => b.OpenPack()); break;
            case 13: p.Do("buy packs", b => b.BuyPacks(1 + pick.Next(2))); break;
            case 14: p.Do("rename", b => b.RenameCat(catId, "Michi " + pick.Next(100))); break;
            case 15: p.Do("equip", b => b.EquipTool(catId, Tool())); break;
            case 16: p.Do("use", b => b.UseConsumable(Any(pick, p.Rules.consumables)!.id!, catId)); break;
            case 17: p.Do("buy item", b => b.BuyItem(pick.Next(2) == 0 ? "kibble" : Any(pick, r.items)!.id!, 1 + pick.Next(5))); break;
            case 18: p.Do("deliver", b => b.DeliverOrder(Any(pick, s.orders)?.id ?? "none")); break;
            case 19: p.Do("discard", b => b.DiscardOrder(Any(pick, s.orders)?.id ?? "none")); break;
            case 20: p.Do("queue", b => b.QueueRecipe(station?.id ?? "none", Recipe(station))); break;
            case 21: p.Do("cancel", b => b.CancelJob(station?.id ?? "none", pick.Next(3))); break;
            // Looks up the room that holds the feeder, since the operation takes both ids. When
            // there is no feeder the random room stands in.
            case 22: p.Do("fill", b => b.FillFeeder(PlotLogic.FindItemModule(s, feeder?.id, out _)?.id ?? room.id!, feeder?.id ?? "none", Meal())); break;
            case 23: p.Do("expedition", b => b.StartExpedition(AtExplorer()?.id ?? "none", 1 + pick.Next(3), pick.Next(2) == 0 ? null : new[] { key })); break;
            case 24: p.Do("pet", b => b.PetCat(catId)); break;
            case 25: p.Do("bathe", b => b.Bathe(catId, bath?.id ?? "none")); break;
            case 26: p.Do("play", b => b.PlayAt(catId, fun?.id ?? "none")); break;
            case 27: p.Do("rest", b => b.RestInBed(catId)); break;
            case 28: p.Do("upgrade room", b => b.UpgradeModule(room.id!)); break;
            case 29: p.Do("invest", b => b.InvestStation(station?.id ?? "none", pick.Next(200))); break;
            case 30: p.Do("upgrade station", b => b.UpgradeStation(station?.id ?? "none")); break;
            case 31: p.Do("to pantry", b => b.MoveToPantry(Meal(), 1 + pick.Next(5))); break;
            case 32: p.Do("from pantry", b => b.TakeFromPantry("kibble", 1 + pick.Next(5))); break;
            case 33: p.Do("cook by hand", b => b.CookByHand(station?.id ?? "none")); break;
            case 34: p.Do("breed", b => b.Breed(catId, other?.id ?? "none")); break;
            case 35: p.Do("market buy", b => b.BuyListing(Any(pick, s.market.offers)?.id ?? "none", 1 + pick.Next(3))); break;
            case 36: p.Do("market list", b => b.MarketList(key, 1, 1 + pick.Next(30))); break;
            case 37: p.Do("gift friend", b => b.GiftFriend(Any(pick, s.friends)?.id ?? "none", pick.Next(50))); break;
            case 38: p.Do("help friend", b => b.HelpFriend(Any(pick, s.friends)?.id ?? "none", key, 1)); break;
            case 39: p.Do("clean litter", b => b.CleanLitter(box?.id ?? "none")); break;
        }
        return what;
    }
}
