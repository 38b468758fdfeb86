using Tobrisca.Core;

namespace Tobrisca.Game;

/// <summary>
/// Houses built in code for demo scenes and looks: every kind of structure the house view draws in one state.
/// </summary>
public static class SampleHouses
{
    /// <summary>The shipped rules, read from the Resources folder next to the program.</summary>
    public static RulesData ShippedRules()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "Resources", "Rules");
        return RulesLoader.Parse(File.ReadAllText(Path.Combine(dir, "rules.json")), File.ReadAllText(Path.Combine(dir, "cats.json")));
    }

    /// <summary>
    /// A showcase house: earth and ruins, the lobby with a worker desk whose jar is half full, stairs, a lift stack of
    /// three levels with its cabin, a building site, a room being upgraded, rooms of every wall style, and two
    /// linked portal pairs.
    /// </summary>
    public static GameState Showcase(RulesData rules)
    {
        var s = new GameState { gameHours = 18, cookies = 1200 };

        ModuleInstance Room(string def, int x, int level, string colour, string style, string? floor = null, int roomLevel = 1)
        {
            var d = rules.Module(def);
            var m = new ModuleInstance
            {
                id = s.NewId("m"), def = def, x = x, level = level, width = Math.Max(1, d?.width ?? 1), height = Math.Max(1, d?.height ?? 1),
                wallColor = colour, wallStyle = style, floorStyle = floor, roomLevel = roomLevel,
            };
            s.modules.Add(m);
            return m;
        }

        ItemInstance Item(ModuleInstance m, string def, int gx, int gy, int rot = 0)
        {
            var it = new ItemInstance { id = s.NewId("i"), def = def, gx = gx, gy = gy, rot = rot, level = 1 };
            m.items.Add(it);
            return it;
        }

        // Ground level
        var lobby = Room("lobby", 0, 0, "#F5C4A3", "stripes");
        var desk = Item(lobby, "worker_desk", 2, 8);
        Item(lobby, "explorer_table", 10, 8);
        Item(lobby, "painting", 6, 4);
        Item(lobby, "lamp", 2, 5);
        Item(lobby, "plant", 14, 9);
        Room("stairs", 1, 0, "#d9d2c3", "plain");
        var kitchen = Room("large", 2, 0, "#A8DDB9", "dots", "herringbone");
        Item(kitchen, "kitchen", 2, 8);
        Item(kitchen, "cat_bed", 10, 8);
        Item(kitchen, "round_rug", 13, 3);
        Item(kitchen, "window_simple", 16, 2);
        Item(kitchen, "clock", 8, 5);
        var table = Item(kitchen, "table", 20, 7);
        var cup = Item(kitchen, "teacup_set", 21, 7);
        cup.hostId = table.id;
        var portalA1 = Item(kitchen, "portal", 27, 8);
        Room("elevator", 4, 0, "#A9D1EE", "plain");
        Room("small", 5, 0, "#d9d2c3", "plain").buildHoursLeft = 3;

        // First floor
        var study = Room("small", 0, 1, "#C9B9EC", "floral", "terracotta", roomLevel: 3);
        var portalB1 = Item(study, "portal", 10, 8);
        Item(study, "armchair", 2, 8);
        Item(study, "arched_library_bookcase", 2, 11);
        Item(study, "paper_lantern", 7, 5);
        var upgrading = Room("large", 2, 1, "#F2DC8E", "panels", "wood", roomLevel: 2);
        upgrading.upgradeHoursLeft = 2;
        Item(upgrading, "builder_bench", 3, 8);
        Item(upgrading, "cozy_three_seat_sofa", 14, 9);
        Item(upgrading, "dining_chandelier", 15, 4);
        Item(upgrading, "scratching_post", 25, 9);
        Item(upgrading, "window_elegant", 22, 3);
        Room("elevator", 4, 1, "#A9D1EE", "plain");

        // Basement
        var cellar = Room("long", 1, -1, "#EFB3BE", "brick", "stone");
        var portalA2 = Item(cellar, "portal", 3, 8);
        Item(cellar, "litter_box", 14, 9);
        Item(cellar, "recycler", 22, 8);
        Item(cellar, "water_dispenser", 30, 10);
        var portalB2 = Item(cellar, "portal", 40, 8);
        Item(cellar, "cleaning_robot", 34, 4);
        Room("elevator", 4, -1, "#A9D1EE", "plain");

        portalA1.link = portalA2.id; portalA2.link = portalA1.id;
        portalB1.link = portalB2.id; portalB2.link = portalB1.id;

        desk.jar = StationLevels.JarCapacity(rules, s, desk) * 0.5;
        return s;
    }
}
