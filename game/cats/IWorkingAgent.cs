namespace Tobrisca.Game;

/// <summary>What the station step asks of a crowd agent: whether it is at work, and at which building site.</summary>
public interface IWorkingAgent
{
    bool Working { get; }
    string? SiteId { get; }
}
