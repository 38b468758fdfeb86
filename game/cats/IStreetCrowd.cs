using System.Numerics;

namespace Tobrisca.Game;

/// <summary>What the street asks of the crowd while a taxi waits at the stop.</summary>
public interface IStreetCrowd
{
    /// <summary>The cat waits at its kerb place for a taxi.</summary>
    bool Hailing(string catId);
    /// <summary>The taxi is there: a waiting cat walks to its door; false for any other cat.</summary>
    bool Board(string catId, Vector3 spot);
    /// <summary>The cat brought home gets out at the spot; false for a cat not riding home.</summary>
    bool Alight(string catId, Vector3 spot);
    /// <summary>The crowd has an agent for the cat.</summary>
    bool HasAgent(string catId);
    /// <summary>No taxi comes for the cat after all: it goes as it would without a street.</summary>
    void GiveUp(string catId);
}
