using System.Globalization;
using Tobrisca.Core;

namespace Tobrisca.Game;

/// <summary>How much a house holds, to tell a downloaded house that would wipe out the player's own.</summary>
public static class HouseSizes
{
    /// <summary>A house this size or smaller is a new one: any downloaded house may replace it.</summary>
    public const int NewHouse = 8;
    /// <summary>A downloaded house this many times smaller than the player's is taken for a lost one.</summary>
    public const int Shrink = 4;

    /// <summary>Rooms, cats and placed items together.</summary>
    public static int Size(GameState s) => s.modules.Count + s.cats.Count + s.modules.Sum(m => m.items.Count);

    /// <summary>True when the incoming house has no room, or is far smaller than a local house that is more than a new one.</summary>
    public static bool MuchSmaller(GameState incoming, GameState local)
    {
        if (incoming.modules.Count == 0) return local.modules.Count > 0;
        int mine = Size(local);
        return mine > NewHouse && (long)Size(incoming) * Shrink < mine;
    }

    /// <summary>The house's size in the player's words: "3 habitaciones, 12 gatos".</summary>
    public static string Tell(GameState s)
    {
        int rooms = s.modules.Count, cats = s.cats.Count;
        return rooms.ToString("N0", CultureInfo.CurrentCulture) + (rooms == 1 ? " habitación, " : " habitaciones, ")
               + cats.ToString("N0", CultureInfo.CurrentCulture) + (cats == 1 ? " gato" : " gatos");
    }

    public static string Describe(GameState s) => string.Format(CultureInfo.InvariantCulture,
        "{0} rooms, {1} cats, {2} items", s.modules.Count, s.cats.Count, s.modules.Sum(m => m.items.Count));
}

/// <summary>A downloaded house that would replace a far larger one, held until the player chooses.</summary>
public sealed record HouseOffer(string Theirs, string Mine, GameState State, int Version, string Print);
