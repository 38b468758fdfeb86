using System.Security.Cryptography;
using System.Text;
using Tobrisca.Core;

namespace Tobrisca.Bench;

/// <summary>How the reference house is set up before it is run.</summary>
public enum HouseVariant
{
    /// <summary>Fed, paid, working.</summary>
    Normal,
    /// <summary>No food anywhere and no cookies to buy kibble: meals are missed, cats tire.</summary>
    Starved,
    /// <summary>An unpaid bill the account cannot cover: no light or water, no production.</summary>
    ServicesOff,
}

/// <summary>
/// A large, full house built in code: 30 rooms, 64 stations, 250 cats, 800 items, 300 dirt spots and 10 friends,
/// on the shipped rules. Everything is laid out by formula, so every build gives the same state.
/// </summary>
public static class ReferenceHouse
{
    public const int Rooms = 30, Stations = 64, Cats = 250, Items = 800, DirtSpots = 300, FriendCount = 10;
    public const int Seed = 20261227;
    public const long SavedAt = 1_800_000_000;

    static readonly Lazy<RulesData> rules = new(() =>
    {
        string dir = RulesFolder();
        return RulesLoader.Parse(File.ReadAllText(Path.Combine(dir, "rules.json")), File.ReadAllText(Path.Combine(dir, "cats.json")));
    });

    public static RulesData Rules => rules.Value;

    static string RulesFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tobrisca.slnx")))
                return Path.Combine(dir.FullName, "game", "Resources", "Rules");
        }
        // BenchmarkDotNet may run from a copied folder; the working directory is the repository then.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tobrisca.slnx")))
                return Path.Combine(dir.FullName, "game", "Resources", "Rules");
        }
        throw new InvalidOperationException("Tobrisca: no Tobrisca.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>Rooms by level: (level, x, definition), 46 of the plot's 48 cells.</summary>
    static readonly (int level, int x, string def)[] Layout = BuildLayout();

    static (int, int, string)[] BuildLayout()
    {
        var l = new List<(int, int, string)>();
        // The lobby comes from the new game at (0, 0).
        l.Add((0, 1, "small"));
        for (int x = 2; x < 8; x += 2) l.Add((0, x, "large"));
        foreach (int level in new[] { -2, -1 })
            for (int x = 0; x < 8; x += 2) l.Add((level, x, "large"));
        foreach (int level in new[] { 1, 2 })
        {
            l.Add((level, 0, "large"));
            l.Add((level, 2, "large"));
            for (int x = 4; x < 8; x++) l.Add((level, x, "small"));
        }
        l.Add((3, 0, "large"));
        for (int x = 2; x < 6; x++) l.Add((3, x, "small"));
        return l.ToArray();
    }

    static readonly string[] StationKinds =
    [
        "worker_desk", "office_desk", "recycler", "worker_desk", "tech_desk", "kitchen", "worker_desk", "builder_bench",
        "office_desk", "sorting_station", "worker_desk", "explorer_table", "tech_desk", "chef_kitchen", "worker_desk", "workshop_bench",
    ];

    // Floor decor first, then wall and ceiling pieces; enough kinds to look like a lived-in house.
    static readonly string[] Decor =
    [
        "plant", "vase", "armchair", "lamp", "painting", "clock", "window_simple", "round_rug", "paper_lantern",
        "chunky_coat_rack", "cat_poster", "toy_chest", "mirror", "bath_mat", "water_dispenser", "wall_shelf",
        "coffee_table", "ceiling_fan",
    ];

    /// <summary>A fresh house of the variant, with its backend over a seeded source; savedAtUnix is <see cref="SavedAt"/>.</summary>
    public static LocalBackend Build(HouseVariant variant)
    {
        // Log lines kept in the state hold numbers in the device's format; the hashes are taken in one format.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        var r = Rules;
        var rng = new SystemRandom(Seed);
        var s = LocalBackend.NewGame(r, rng);
        s.tutorial = -1;
        s.savedAtUnix = SavedAt;
        s.cookies = 50_000;
        s.nextBillAt = s.gameHours + 3;
        s.cats.Clear();
        var lobby = s.modules[0];
        lobby.items.Clear();

        var rooms = new List<ModuleInstance> { lobby };
        foreach (var (level, x, def) in Layout)
        {
            var m = new ModuleInstance
            {
                id = s.NewId("m"), def = def, x = x, level = level,
                width = r.Module(def)!.width, height = r.Module(def)!.height, roomLevel = 2,
            };
            s.modules.Add(m);
            rooms.Add(m);
        }

        // Stations: two per room, one more in the first four large rooms.
        int stations = 0;
        var stationItems = new List<ItemInstance>();
        for (int i = 0; i < rooms.Count; i++)
        {
            int n = i >= 4 && i < 8 ? 3 : 2;
            for (int k = 0; k < n; k++)
            {
                var item = Place(s, rooms[i], StationKinds[stations % StationKinds.Length], 3 * k + 1, 9);
                item.level = 1 + stations % 4;
                stationItems.Add(item);
                stations++;
            }
        }

        // Needs of every room, and one feeder table with food.
        foreach (var m in rooms)
        {
            Place(s, m, "cushion_bed", 10, 9);
            Place(s, m, "cat_bed", 12, 9);
            Place(s, m, "litter_box_modern", 1, 0);
            Place(s, m, "litter_box", 3, 0).litterUsed = 6;
            Place(s, m, "bath", 5, 0);
            Place(s, m, "shower", 8, 0);
            Place(s, m, "cat_climbing_tower", 10, 0);
            Place(s, m, "scratching_post", 12, 0);
            var aid = Place(s, m, "first_aid_kit", 14, 4);
            aid.gx = 14; aid.gy = 4;
            var table = Place(s, m, "table", 1, 5);
            if (variant != HouseVariant.Starved)
            {
                table.food = "kibble";
                table.servings = 10;
            }
        }

        // Decor up to the item count, round-robin over the rooms.
        int items = s.modules.Sum(m => m.items.Count);
        for (int d = 0; items < Items; d++, items++)
        {
            var m = rooms[d % rooms.Count];
            int slot = d / rooms.Count;
            Place(s, m, Decor[(d + slot) % Decor.Length], 4 + 2 * (slot % 6), 5 + 2 * (slot / 6) % 4);
        }

        // Cats: round-robin over the rooms; the first 64 seated at the stations.
        var cards = r.cats;
        for (int c = 0; c < Cats; c++)
        {
            var cat = new CatInstance
            {
                id = s.NewId("c"),
                def = cards[(c * 7) % cards.Count].id,
                sex = c % 2 == 0 ? Sex.Male : Sex.Female,
                moduleId = rooms[c % rooms.Count].id,
                tools = [c % 3, c % 2, (c / 3) % 2, c % 4 == 0 ? 1 : 0, 0],
                nextMealAt = s.gameHours + (c % 12) * 0.5,
                nextDrinkAt = s.gameHours + (c % 8) * 0.75,
                hygiene = 0.5 + (c % 5) * 0.1,
                fun = 0.4 + (c % 6) * 0.1,
            };
            s.cats.Add(cat);
        }
        for (int i = 0; i < stationItems.Count; i++)
        {
            var item = stationItems[i];
            var room = s.modules.First(m => m.items.Contains(item));
            var cat = s.cats.First(c => c.moduleId == room.id && c.stationId == null);
            cat.stationId = item.id;
        }

        // Dirt: ten spots per room on a spread of floor squares.
        for (int d = 0; d < DirtSpots; d++)
        {
            var m = rooms[d % rooms.Count];
            int k = d / rooms.Count;
            s.dirt.Add(new DirtSpot { id = s.NewId("d"), moduleId = m.id, gx = (k * 5 + 3) % (16 * m.width), gy = 4 + k % 4 });
        }

        // Ten simulated friends, ids "f" + number as the friends simulation makes them.
        s.friends.Clear();
        string[] names = ["Lola", "Bruno", "Carmen", "Tomás", "Pepa", "Nacho", "Rocío", "Quique", "Marta", "Iván"];
        for (int f = 0; f < FriendCount; f++)
        {
            s.friends.Add(new FriendState
            {
                id = "f" + (f + 1), name = names[f], level = 2 + f, joinedDaysAgo = 10 + 7 * f,
                pantryMeals = 20 + 5 * f, jarCookies = 100 + 50 * f, awaySince = f == 8 ? s.gameHours - 30 : -1,
            });
        }

        switch (variant)
        {
            case HouseVariant.Starved:
                s.pantry.Clear();
                s.inventory.Clear();
                s.cookies = 0;
                break;
            case HouseVariant.ServicesOff:
                s.cookies = 10;
                s.servicesOn = false;
                s.unpaidBill = 1_000_000;
                break;
        }

        var backend = new LocalBackend(r, s, rng);
        Check(s, stations);
        return backend;
    }

    static ItemInstance Place(GameState s, ModuleInstance m, string def, int gx, int gy)
    {
        var item = new ItemInstance { id = s.NewId("i"), def = def, gx = gx, gy = gy };
        m.items.Add(item);
        return item;
    }

    static void Check(GameState s, int stations)
    {
        int items = s.modules.Sum(m => m.items.Count);
        if (s.modules.Count != Rooms || stations != Stations || s.cats.Count != Cats || items != Items
            || s.dirt.Count != DirtSpots || s.friends.Count != FriendCount)
            throw new InvalidOperationException($"Tobrisca: reference house is off: {s.modules.Count} rooms, {stations} stations, "
                + $"{s.cats.Count} cats, {items} items, {s.dirt.Count} spots, {s.friends.Count} friends");
    }

    /// <summary>SHA-256 of the serialised state, in lower-case hex.</summary>
    public static string Hash(GameState s) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(LocalBackend.Serialize(s))));
}
