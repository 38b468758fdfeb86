using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>Objects on their way out once their last clip has played, with the time they go.</summary>
public sealed class DoomedNodes
{
    private readonly List<(Node node, float at)> doomed = [];

    public DoomedNodes() => All = new(doomed);

    public ListView<(Node node, float at)> All { get; }

    /// <summary>The node goes at that time.</summary>
    public void Add(Node node, float at) => doomed.Add((node, at));

    /// <summary>What waits under the structure goes with it; a doomed lock or kit elsewhere still goes on time.</summary>
    public void ForgetGone()
    {
        for (int i = doomed.Count - 1; i >= 0; i--)
            if (!Node.Alive(doomed[i].node) || doomed[i].node.DestroyPending) doomed.RemoveAt(i);
    }

    /// <summary>Destroys what is due by that time.</summary>
    public void Step(float t)
    {
        for (int i = doomed.Count - 1; i >= 0; i--)
        {
            var (n, at) = doomed[i];
            if (Node.Alive(n) && t < at) continue;
            if (Node.Alive(n)) n.Destroy();
            doomed.RemoveAt(i);
        }
    }
}
