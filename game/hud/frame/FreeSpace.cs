using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The room the interface's pieces took on the canvas this frame (canvas units). Each piece takes its rect under
/// its name and rank, lower ranks first in line; a piece that may move asks for the first free place among its own
/// choices and then beside whatever stands on the first, where free means no rect of a higher rank on the same layer
/// lies on it. The rects stand from the frame's layout event through its later events, so a piece drawn early still
/// keeps off one that outranks it but is drawn later; taking again under the same name and index replaces the rect.
/// What a piece points at (the tutorial's build spot, the selected cat) is taken too, so lower pieces leave it
/// visible. A fixed table: a steady frame allocates nothing.
/// </summary>
public sealed class FreeSpace
{
    /// <summary>Who stands first: a rect of a lower rank keeps every rect of a higher rank off it.</summary>
    public enum Rank { Spot, Panel, Tutorial, Guide, Needs, Warnings, Window, Bubble, Toast, Label }

    /// <summary>
    /// One taken rect: its piece's name and index, the rect, the rank, the layer (raised by each veil drawn over what
    /// came before) and whether it is a backdrop, a surface pieces of a higher rank are meant to stand on (a window).
    /// </summary>
    public readonly record struct Taken(string Owner, int Index, GuiRect Rect, Rank Rank, int Layer, bool Backdrop);

    public const int Capacity = 192;
    /// <summary>The space kept between a placed piece and what it keeps off.</summary>
    public const float Gap = 6;

    private readonly Taken[] taken = new Taken[Capacity];
    private int count, layer;
    private GuiRect bounds = new(0, 0, 1920, 1080);

    /// <summary>The rects taken so far this frame, in the order they were first taken.</summary>
    public ReadOnlySpan<Taken> All => taken.AsSpan(0, count);

    /// <summary>The canvas the pieces are kept inside.</summary>
    public GuiRect Bounds => bounds;

    /// <summary>A new frame (its layout event): nothing is taken.</summary>
    public void Reset(float canvasWidth, float canvasHeight)
    {
        count = 0;
        layer = 0;
        bounds = new GuiRect(0, 0, canvasWidth, canvasHeight);
    }

    /// <summary>A later event of the same frame starts again on the bottom layer, keeping what was taken.</summary>
    public void NewEvent() => layer = 0;

    /// <summary>A veil is drawn over everything so far: what follows stands on a layer of its own.</summary>
    public void Veil() => layer++;

    /// <summary>The layer pieces now take on.</summary>
    public int Layer => layer;

    /// <summary>Takes a rect for a piece (replacing the one it took under this name and index).</summary>
    public void Take(Rank rank, string owner, GuiRect r, int index = 0, bool backdrop = false)
    {
        var t = new Taken(owner, index, r, rank, layer, backdrop);
        int i = Find(owner, index);
        if (i >= 0) taken[i] = t;
        else if (count < Capacity) taken[count++] = t;
    }

    /// <summary>Gives back a piece's rect (a piece that found no place, or is not drawn after all).</summary>
    public void Drop(string owner, int index = 0)
    {
        int i = Find(owner, index);
        if (i < 0) return;
        Array.Copy(taken, i + 1, taken, i, count - i - 1);
        count--;
    }

    /// <summary>Gives back every rect a piece took from an index on (the bubbles of this frame past the last one drawn).</summary>
    public void DropFrom(string owner, int index)
    {
        for (int i = count - 1; i >= 0; i--)
            if (ReferenceEquals(taken[i].Owner, owner) && taken[i].Index >= index)
            {
                Array.Copy(taken, i + 1, taken, i, count - i - 1);
                count--;
            }
    }

    private int Find(string owner, int index)
    {
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(taken[i].Owner, owner) && taken[i].Index == index) return i;
        return -1;
    }

    /// <summary>
    /// The first rect of a higher rank on this layer lying on r (touching edges do not), if any; for a piece of a
    /// stack (the toasts), also one its own earlier pieces took.
    /// </summary>
    public GuiRect? Blocker(Rank rank, GuiRect r, string? stack = null, int index = 0)
    {
        for (int i = 0; i < count; i++)
        {
            ref readonly var t = ref taken[i];
            if (Blocks(t, rank, stack, index) && Hud.Overlap(r, t.Rect)) return t.Rect;
        }
        return null;
    }

    private bool Blocks(in Taken t, Rank rank, string? stack, int index) =>
        t.Layer == layer && (t.Rank < rank || stack is not null && ReferenceEquals(t.Owner, stack) && t.Index < index);

    /// <summary>Whether no rect of a higher rank on this layer lies on r (nor, in a stack, an earlier piece of it).</summary>
    public bool IsFree(Rank rank, GuiRect r, string? stack = null, int index = 0) => Blocker(rank, r, stack, index) is null;

    /// <summary>
    /// Finds and takes the first free place for a piece: its choices in order (each kept inside the area), else the
    /// nearest free place beside what stands on the first choice (below, above, left or right of it, a few steps
    /// deep), no farther than reach from the first choice. Null, and the piece's rect given back, when none is free.
    /// A piece of a stack keeps off the earlier pieces of its stack as well.
    /// </summary>
    public GuiRect? Place(Rank rank, string owner, ReadOnlySpan<GuiRect> choices, GuiRect area, int index = 0, float reach = float.PositiveInfinity,
        bool stack = false)
    {
        string? own = stack ? owner : null;
        if (choices.Length == 0) return null;
        for (int i = 0; i < choices.Length; i++)
        {
            var c = Into(choices[i], area);
            if (!IsFree(rank, c, own, index)) continue;
            Take(rank, owner, c, index);
            return c;
        }
        var first = Into(choices[0], area);
        Span<GuiRect> tries = stackalloc GuiRect[64];
        int n = 0, from = 0;
        tries[n++] = first;
        GuiRect? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int depth = 0; depth < 3 && best is null; depth++)
        {
            int end = n;
            for (int k = from; k < end; k++)
            {
                var c = tries[k];
                for (int i = 0; i < count && n <= tries.Length - 4; i++)
                {
                    ref readonly var t = ref taken[i];
                    if (!Blocks(t, rank, own, index) || !Hud.Overlap(c, t.Rect)) continue;
                    var b = t.Rect;
                    tries[n++] = Into(new GuiRect(c.X, b.YMax + Gap, c.Width, c.Height), area);
                    tries[n++] = Into(new GuiRect(c.X, b.Y - Gap - c.Height, c.Width, c.Height), area);
                    tries[n++] = Into(new GuiRect(b.X - Gap - c.Width, c.Y, c.Width, c.Height), area);
                    tries[n++] = Into(new GuiRect(b.XMax + Gap, c.Y, c.Width, c.Height), area);
                }
            }
            for (int k = end; k < n; k++)
            {
                var c = tries[k];
                float d = MathF.Abs(c.X - first.X) + MathF.Abs(c.Y - first.Y);
                if (d < bestDistance && d <= reach && IsFree(rank, c, own, index))
                {
                    best = c;
                    bestDistance = d;
                }
            }
            from = end;
        }
        if (best is { } found) Take(rank, owner, found, index);
        else Drop(owner, index);
        return best;
    }

    /// <summary>A rect moved inside an area (its left and top edges win when it is larger).</summary>
    public static GuiRect Into(GuiRect r, GuiRect area) =>
        new(Hud.Clamp(r.X, area.X, area.XMax - r.Width), Hud.Clamp(r.Y, area.Y, area.YMax - r.Height), r.Width, r.Height);

    /// <summary>
    /// Every two rects of one layer that overlap where they must not: neither is a backdrop under a rect of a higher
    /// rank. Touching edges and slivers under a unit do not count.
    /// </summary>
    public void Overlaps(List<(Taken A, Taken B)> into)
    {
        for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
            {
                var a = taken[i];
                var b = taken[j];
                if (a.Layer != b.Layer) continue;
                if (a.Backdrop && b.Rank < a.Rank || b.Backdrop && a.Rank < b.Rank) continue;
                var x = a.Rect.Intersect(b.Rect);
                if (x.Width >= 1 && x.Height >= 1) into.Add((a, b));
            }
    }
}
