namespace Tobrisca.Game;

/// <summary>
/// Whether the pointer and the keys reach the house and its camera. Whatever plays over the world (the pack
/// opening) holds a block while it runs; the interface's pointer test, the interaction and the camera read
/// <see cref="Blocked"/>. A block is released by disposing it, once; releasing it again does nothing.
/// </summary>
public sealed class WorldInputGate
{
    private readonly List<Hold> holds = [];

    /// <summary>Some block is held: the world takes no input.</summary>
    public bool Blocked => holds.Count > 0;

    /// <summary>Holds the world's input back until the returned block is disposed; the reason names the holder in logs.</summary>
    public IDisposable Block(string reason)
    {
        var hold = new Hold(this, reason);
        holds.Add(hold);
        return hold;
    }

    public override string ToString() => Blocked ? "blocked by " + string.Join(", ", holds) : "open";

    private sealed class Hold(WorldInputGate gate, string reason) : IDisposable
    {
        private bool released;

        public void Dispose()
        {
            if (released) return;
            released = true;
            gate.holds.Remove(this);
        }

        public override string ToString() => reason;
    }
}
