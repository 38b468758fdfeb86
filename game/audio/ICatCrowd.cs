using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>What the voices, the house view and the interaction ask of the cat crowd: its agents, where its cats are, and the hand that holds them.</summary>
public interface ICatCrowd
{
    /// <summary>The crowd's agent of a cat; none for a missing id or a cat without an agent.</summary>
    object? Get(string catId);
    /// <summary>The scene object of the cat's agent (what the voices follow); none for a cat without an agent.</summary>
    Node? CatObject(string catId);
    /// <summary>The node of the cat's look that is outlined while the cat is selected; none without a model.</summary>
    Node? CatModel(string? catId);
    /// <summary>Some other cat lies or naps on that bed.</summary>
    bool BedBusy(string bedId, string? leaveOut);
    /// <summary>Some live agent stands strictly inside the box of half sizes (rx, ry, rz) around the point.</summary>
    bool AnyCatNear(Vector3 point, float rx, float ry, float rz);
    /// <summary>The cat is on its way to break something of that kind.</summary>
    bool ComingToBreak(string catId, string kind);
    /// <summary>The player picks the cat up: it stops what it does and hangs in the hand.</summary>
    void BeginHold(string catId);
    /// <summary>While held, the cat is carried towards the world point.</summary>
    void HoldAt(string catId, Vector3 point);
    /// <summary>The hand lets go: with enough speed the cat flies, else it lands where it is; the room is its new one when given.</summary>
    void Release(string catId, Vector3 velocity, string? roomId);
    /// <summary>The cat leaves what it does and goes to use the item (a bed, a litter box, a bath or a toy).</summary>
    void SendTo(string catId, string itemId);
}
