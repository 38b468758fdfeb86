using Tobrisca.Core;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The built house has no two surfaces fighting for one plane: no floor on a wall's top, no lintel in a door frame,
/// no step inside the next. The scan's report is printed whole, so a failure shows where.
/// </summary>
public class HouseSeamTests(ITestOutputHelper output)
{
    /// <summary>A new game's house with the sample layout bought and furnished, as the demo scenes start.</summary>
    static GameState FurnishedSample()
    {
        var rules = HouseRig.Rules;
        var b = new LocalBackend(rules, LocalBackend.NewGame(rules, new SystemRandom(GameBootstrap.DemoSeed)), new SystemRandom(GameBootstrap.DemoSeed));
        SampleLayout.Build(b);
        return b.State;
    }

    public static TheoryData<string, string> Houses => new()
    {
        { "sample", "built-in" }, { "sample", "none" },
        { "showcase", "built-in" }, { "showcase", "none" },
    };

    /// <summary>A house of random legal rooms, furnished, with some still being built and some being upgraded.</summary>
    internal static GameState RandomHouse(int seed)
    {
        var rules = HouseRig.Rules;
        var rng = new Random(seed);
        var b = new LocalBackend(rules, LocalBackend.NewGame(rules, new SystemRandom(seed)), new SystemRandom(seed));
        b.DebugSetFreeBuild(true);
        var defs = rules.modules.Where(d => d.id != "lobby").Select(d => d.id!).ToArray();
        for (int i = 0; i < 120; i++)
        {
            var r = b.BuyModule(defs[rng.Next(defs.Length)], rng.Next(rules.plot!.width), rng.Next(rules.plot.minLevel, rules.plot.maxLevel + 1));
            if (r.ok) SampleLayout.Furnish(b, PlotLogic.Module(b.State, r.id), i);
        }
        foreach (var m in b.State.modules.Skip(1))
        {
            int roll = rng.Next(6);
            if (roll == 0) m.buildHoursLeft = 2;
            else if (roll == 1) m.upgradeHoursLeft = 1;
            m.roomLevel = 1 + rng.Next(3);
        }
        return b.State;
    }

    public static TheoryData<int, string> RandomHouses()
    {
        var data = new TheoryData<int, string>();
        for (int seed = 1; seed <= 6; seed++) { data.Add(seed, "built-in"); data.Add(seed, "none"); }
        return data;
    }

    [Theory]
    [MemberData(nameof(RandomHouses))]
    public void AnyHouseHasNoOverlappingCoplanarFaces(int seed, string kit)
    {
        var state = RandomHouse(seed);
        Assert.True(state.modules.Count > 8, "rooms " + state.modules.Count);
        using var rig = new HouseRig(state);
        rig.View.UseKit(kit == "built-in" ? KitArt.BuiltIn() : new KitArt());
        rig.View.ForceRebuild();
        rig.Host.RunFrame();
        var report = ZFightScan.Run(rig.Host.Scene);
        foreach (var line in report) output.WriteLine(line);
        Assert.True(report[0].EndsWith(" 0 overlapping pairs of kinds", StringComparison.Ordinal), string.Join("\n", report));
    }

    [Theory]
    [MemberData(nameof(Houses))]
    public void TheHouseHasNoOverlappingCoplanarFaces(string house, string kit)
    {
        var state = house == "sample" ? FurnishedSample() : SampleHouses.Showcase(HouseRig.Rules);
        using var rig = new HouseRig(state);
        // an empty kit has no room pieces, so the house is drawn with the boxes
        rig.View.UseKit(kit == "built-in" ? KitArt.BuiltIn() : new KitArt());
        rig.View.ForceRebuild();
        rig.Host.RunFrame();
        var report = ZFightScan.Run(rig.Host.Scene);
        foreach (var line in report) output.WriteLine(line);
        Assert.True(report[0].EndsWith(" 0 overlapping pairs of kinds", StringComparison.Ordinal), string.Join("\n", report));
        Assert.DoesNotContain(" 0 meshes", report[0]);
    }
}
