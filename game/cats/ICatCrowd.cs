using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>What the house view and the interaction ask the cat crowd: its agents and where its cats are.</summary>
public interface ICatCrowd
{
    /// <summary>The crowd's agent of a cat; none for a missing id or a cat without an agent.</summary>
    object? Get(string catId);
    /// <summary>The scene object of the cat's agent (what the voices follow); none for a cat without an agent.</summary>
    Node? CatObject(string catId);
    /// <summary>Some other cat lies or naps on that bed.</summary>
    bool BedBusy(string bedId, string? leaveOut);
    /// <summary>Some live agent stands strictly inside the box of half sizes (rx, ry, rz) around the point.</summary>
    bool AnyCatNear(Vector3 point, float rx, float ry, float rz);
    /// <summary>The cat is on its way to break something of that kind.</summary>
    bool ComingToBreak(string catId, string kind);
}
