namespace Tobrisca.Core;

// The litter and dirt passes of each room. Filled in with litter and dirt.
public static partial class HouseSim
{
    /// <summary>The litter pass of one room; returns the room's accidents in dirt spots.</summary>
    /// <remarks>Placeholder: no box fills and no accident happens until litter arrives.</remarks>
    static double UseLitter(RulesData r, ModuleInstance m, int cats, double hours, List<string>? events) => 0;

    /// <summary>The dirt pass of one room right after its litter pass; spawns spots from the random source.</summary>
    /// <remarks>Placeholder: draws nothing and changes nothing until dirt arrives.</remarks>
    static void AccumulateDirt(RulesData r, GameState s, ModuleInstance m, double accident, double h, IRandom rng)
    {
    }
}
