using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>Counts the draws of the frame and those of renderers under the house view's node.</summary>
internal sealed class DrawCounter(Node house) : IFrameHooks
{
    public int Total, House;

    public void AfterFrame(Frame frame)
    {
        Total = frame.Host.LastFrame.DrawCalls;
        int n = 0;
        foreach (var c in frame.Draws.Calls)
            if (c.Kind == DrawKind.Mesh && Under(c.Node)) n++;
        House = n;
    }

    private bool Under(Node n)
    {
        for (Node? p = n; p is not null; p = p.Parent)
            if (ReferenceEquals(p, house)) return true;
        return false;
    }
}
