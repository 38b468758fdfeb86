/*
 * Builds plot, room and item data in memory for tests that need no data files. Rules returns a new
 * catalogue on each call, while Room and Item add to the state or room they are given and return
 * the new object. Neither checks for overlap, bounds or unknown definitions, so a test can set up
 * layouts that the game's own operations might refuse.
 */
using System.Globalization;

namespace Tobrisca.Core.Tests;

// A small rules set and a house builder for the plot, navigation and decor tests.
static class StructureFixture
{
    /// <summary>
    /// The callback runs before modules and items are added and sees only the plot rules. Its
    /// changes stay in this one instance.
    /// </summary>
    public static RulesData Rules(Action<PlotRules>? plot = null)
    {
        var r = new RulesData { plot = new PlotRules(), economy = new EconomyRules() };
        plot?.Invoke(r.plot);
        // The flat module has width 0, which gives tests a room definition without any area.
        r.modules.AddRange(
        [
            new ModuleDef { id = "lobby", name = "Recibidor", width = 1, height = 1 },
            new ModuleDef { id = "small", name = "Pequeña", width = 1, height = 1, hours = 4 },
            new ModuleDef { id = "large", name = "Grande", width = 2, height = 1, hours = 6 },
            new ModuleDef { id = "hall", name = "Salón", width = 2, height = 2, hours = 8 },
            new ModuleDef { id = "tower", name = "Torre", width = 1, height = 2, hours = 8 },
            new ModuleDef { id = "flat", name = "Nada", width = 0, height = 1 },
            new ModuleDef { id = "stairs", name = "Escalera", width = 1, height = 2, connector = "stairs" },
            new ModuleDef { id = "elevator", name = "Ascensor", width = 1, height = 1, connector = "elevator" },
        ]);
        // The odd item's placement is cast from a bare number, which C# accepts whether or not the
        // enum names that value.
        r.items.AddRange(
        [
            new ItemDef { id = "desk", kind = ItemKind.Station, placement = Placement.Floor, w = 2, d = 2 },
            new ItemDef { id = "table", kind = ItemKind.Decor, placement = Placement.Floor, w = 3, d = 1, surface = true },
            new ItemDef { id = "pillar", kind = ItemKind.Decor, placement = Placement.Floor, w = 1, d = 1 },
            new ItemDef { id = "bed", kind = ItemKind.Need, placement = Placement.Floor, w = 1, d = 1, onePerRoom = true },
            new ItemDef { id = "lamp", kind = ItemKind.Decor, placement = Placement.Tabletop, w = 1, d = 1 },
            new ItemDef { id = "vase", kind = ItemKind.Decor, placement = Placement.Tabletop, w = 2, d = 1 },
            new ItemDef { id = "rug", kind = ItemKind.Decor, placement = Placement.Rug, w = 3, d = 2 },
            new ItemDef { id = "painting", kind = ItemKind.Decor, placement = Placement.Wall, w = 3, d = 1 },
            new ItemDef { id = "chandelier", kind = ItemKind.Decor, placement = Placement.Ceiling, w = 2, d = 2 },
            new ItemDef { id = "portal", kind = ItemKind.Portal, placement = Placement.Floor, w = 1, d = 1 },
            new ItemDef { id = "odd", kind = ItemKind.Decor, placement = (Placement)99, w = 1, d = 1 },
        ]);
        // Called after both lists are filled, so that whatever it builds covers every entry.
        r.Index();
        return r;
    }

    /// <summary>
    /// Ids count up from the rooms already present, so the first is m1, and they stay unique while
    /// rooms are only added through here. The size comes from the definition, or is 1 by 1 for an
    /// unknown one.
    /// </summary>
    public static ModuleInstance Room(GameState s, string def, int x, int level, double building = 0, int roomLevel = 1)
    {
        var d = Defs.Module(def);
        var m = new ModuleInstance
        {
            id = "m" + (s.modules.Count + 1).ToString(CultureInfo.InvariantCulture),
            def = def, x = x, level = level,
            width = d?.width ?? 1, height = d?.height ?? 1,
            buildHoursLeft = building, roomLevel = roomLevel,
        };
        s.modules.Add(m);
        return m;
    }

    /// <summary>
    /// Shared by all tests, which may run in parallel, hence the interlocked increment. Ids are
    /// unique but not predictable, so tests should use the returned item's id.
    /// </summary>
    static int itemSeq;

    public static ItemInstance Item(ModuleInstance room, string def, int gx = 0, int gy = 0, int rot = 0, string? host = null)
    {
        var it = new ItemInstance
        {
            id = "i" + Interlocked.Increment(ref itemSeq).ToString(CultureInfo.InvariantCulture),
            def = def, gx = gx, gy = gy, rot = rot, hostId = host,
        };
        room.items.Add(it);
        return it;
    }

    /// <summary>
    /// Read by Room for sizes only, so sizes in a test's own rules have no effect there.
    /// </summary>
    static readonly RulesData Defs = Rules();
}
