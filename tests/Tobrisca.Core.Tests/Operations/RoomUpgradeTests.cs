/*
 * Covers raising a room's level: finding the next upgrade, pricing it, estimating its hours,
 * checking whether it is allowed and carrying it out. Rooms answers the questions without changing
 * anything, while UpgradeModule on the backend pays and either starts the work or raises the level
 * at once. Several tests ask both, so that the reason shown to the player and the operation's
 * refusal stay the same text.
 */
using Tobrisca.Core.Tests.Fixtures;
using static Tobrisca.Core.Tests.Operations.HouseOpsFixture;

namespace Tobrisca.Core.Tests.Operations;

public class RoomUpgradeTests
{
    // Upgrades are listed as level 3 (8 madera per cell, 6 h), then level 2 (5 madera per cell, 2.25 h).
    [Fact]
    public void NextIsTheUpgradeOneLevelUpWhateverTheListOrder()
    {
        var r = Rules();
        Assert.Equal(2, Rooms.Next(r, new ModuleInstance { roomLevel = 1 })!.level);
        Assert.Equal(3, Rooms.Next(r, new ModuleInstance { roomLevel = 2 })!.level);
        Assert.Null(Rooms.Next(r, new ModuleInstance { roomLevel = 3 }));
        // Adding one to this level would overflow to a negative number, so the lookup has to cope
        // with the largest int and find nothing.
        Assert.Null(Rooms.Next(r, new ModuleInstance { roomLevel = int.MaxValue }));
        // Rules without any upgrades give null instead of throwing.
        Assert.Null(Rooms.Next(new RulesData(), new ModuleInstance()));
    }

    [Fact]
    public void CostIsPerCellOfTheRoom()
    {
        var r = Rules();
        var up = Rooms.Next(r, new ModuleInstance { roomLevel = 1 })!;
        // Two cells at 5 madera each make 10.
        Assert.Equal(new Dictionary<string, int> { ["madera"] = 10 }, Rooms.Cost(r, new ModuleInstance { width = 2, height = 1 }, up));
        // The cell count alone is about 4.6e18, and five times that no longer fits even in a long,
        // so the cost must be capped at int.MaxValue instead of wrapping round.
        Assert.Equal(int.MaxValue, Rooms.Cost(r, new ModuleInstance { width = int.MaxValue, height = int.MaxValue }, up)["madera"]);
    }

    /// <summary>
    /// Rows that meet two conditions fix which check wins: stairs before unfinished building, and
    /// unfinished building before the top level. The last two rows need 10 madera for two cells, so
    /// holding 7 reports 3 missing and a removed key counts as zero.
    /// </summary>
    public static TheoryData<string, Action<GameState, ModuleInstance>, string> Refusals() => new()
    {
        { "stairs", (s, m) => { }, "Las escaleras y los ascensores no tienen niveles" },
        { "stairs", (s, m) => m.buildHoursLeft = 3, "Las escaleras y los ascensores no tienen niveles" },
        { "grande", (s, m) => { m.buildHoursLeft = 3; m.roomLevel = 3; }, "Primero tiene que terminarse la obra" },
        { "grande", (s, m) => m.upgradeHoursLeft = 1, "Ya se está mejorando" },
        { "grande", (s, m) => m.roomLevel = 3, "Ya está en el nivel más alto" },
        { "grande", (s, m) => s.inventory["madera"] = 7, "Falta: 3 Madera" },
        { "grande", (s, m) => s.inventory.Remove("madera"), "Falta: 10 Madera" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void UpgradeRefusesInOrder(string def, Action<GameState, ModuleInstance> setup, string message)
    {
        var b = Backend(s => setup(s, AddRoom(s, "mG", def, 3, width: 2)));
        // The last module is the room the setup has just added, after those of the fixture's
        // house.
        Assert.Equal(message, Rooms.CanUpgrade(b.Rules, b.State, b.State.modules[^1]).reason);
        Refused(b, o => o.UpgradeModule("mG"), message);
    }

    [Fact]
    public void MissingRoomIsNotFound()
    {
        var b = Backend();
        Assert.Equal("No encontrado", Rooms.CanUpgrade(b.Rules, b.State, null).reason);
        Refused(b, o => o.UpgradeModule("nope"), "No encontrado");
    }

    [Fact]
    public void UpgradeTakesMaterialsAndStartsTheWork()
    {
        var b = Backend(s => AddRoom(s, "mG", "grande", 3, width: 2));
        var room = b.State.modules[^1];
        Done(b, o => o.UpgradeModule("mG"), "Grande: mejora a nivel 2 en obra (2,25 h de constructor)");
        // The house starts with 20 madera and the two cells cost 10, paid when the work starts.
        Assert.Equal(10, b.State.inventory["madera"]);
        Assert.Equal(2.25, room.upgradeHoursLeft);
        // The level stays at 1 while the work runs; only the hours left are set.
        Assert.Equal(1, room.roomLevel);
        Refused(b, o => o.UpgradeModule("mG"), "Ya se está mejorando");
    }

    [Fact]
    public void UpgradeWithNoHoursIsDoneAtOnce()
    {
        // The second callback changes the rules, setting every upgrade to zero hours. Only the
        // waiting goes away: the 10 madera are still paid.
        var b = Backend(s => AddRoom(s, "mG", "grande", 3, width: 2),
            r => r.economy!.roomUpgrades.ForEach(u => u.hours = 0));
        Done(b, o => o.UpgradeModule("mG"), "Grande sube a nivel 2");
        Assert.Equal((2, 0.0), (b.State.modules[^1].roomLevel, b.State.modules[^1].upgradeHoursLeft));
        Assert.Equal(10, b.State.inventory["madera"]);
    }

    [Fact]
    public void FreeBuildUpgradesAtOnceWithoutMaterials()
    {
        // Emptying the bag matters, since without free build this room would be refused for
        // missing 10 madera.
        var b = Backend(s => { AddRoom(s, "mG", "grande", 3, width: 2); s.inventory.Clear(); s.freeBuild = true; });
        Assert.True(Rooms.CanUpgrade(b.Rules, b.State, b.State.modules[^1]).ok);
        Assert.Equal(0, Rooms.UpgradeHours(b.Rules, b.State, Rooms.Next(b.Rules, b.State.modules[^1])!));
        Done(b, o => o.UpgradeModule("mG"), "Grande sube a nivel 2");
        Assert.Equal(2, b.State.modules[^1].roomLevel);
        Assert.Empty(b.State.inventory);
    }

    [Fact]
    public void RoomOfAnUnknownDefinitionIsCalledModulo()
    {
        // Free build makes the upgrade immediate, so the message takes its "sube a nivel" form,
        // where the fallback name for a missing definition shows.
        var b = Backend(s => { AddRoom(s, "mX", "gone", 3); s.freeBuild = true; });
        Done(b, o => o.UpgradeModule("mX"), "Módulo sube a nivel 2");
    }

    [Fact]
    public void UpgradeHoursFollowTheEarlyBuildBands()
    {
        // The backend fixture keeps the built-in bands: two finished rooms besides the lobby is the 0.05 band.
        var r = BackendFixture.Rules();
        var s = new GameState();
        s.modules.Add(BackendFixture.Room("m1", "lobby", 2));
        s.modules.Add(BackendFixture.Room("m2", "taller", 3));
        s.modules.Add(BackendFixture.Room("m3", "taller", 4));
        // 10 hours × 0.05 = 0.5, compared to 12 decimals because the product is a double.
        Assert.Equal(0.5, Rooms.UpgradeHours(r, s, new RoomUpgrade { level = 2, hours = 10 }), 12);
    }
}
