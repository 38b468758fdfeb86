using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tobrisca.Engine;

/// <summary>
/// Which opaque draws of a frame are in a picture made once and shown again while nothing in it changes: the rooms,
/// the furniture and the street, while the cats and what they move are drawn every frame. A draw is ready to join
/// after <see cref="SettleFrames"/> frames with the same mesh, placement, bones, colours, material state and lights,
/// and joins when the picture is next made; one in the picture that changes or goes breaks it, and is drawn every
/// frame from then on (a door in use, a jar filling up), so the same draw cannot make the picture again and again.
/// A skin is kept while its bones stand still (furniture merged with its moving parts); see-through, additive and
/// own-shader surfaces and pictures of render targets are never kept.
/// </summary>
public sealed class StillSet
{
    /// <summary>Frames a draw must keep its state before it may join the picture.</summary>
    public const int SettleFrames = 15;

    /// <summary>Times a draw may break the picture before it is drawn every frame for good.</summary>
    public const int MaxLeaves = 1;

    private sealed class Entry
    {
        public int Hash, Stable, Leaves, Seen, Picture;
    }

    private readonly Dictionary<(Node node, Mesh mesh, DrawKind kind), Entry> entries = [];
    private readonly List<(Node, Mesh, DrawKind)> forgotten = [];
    private readonly Stack<Entry> spare = [];
    private readonly List<Entry> keptEntries = [], waitingEntries = [], left = [];
    private readonly List<int> picture = [], waitingScratch = [], leftAt = [];
    private int seen, frame, generation = 1, pictureCount, pictureTriangles, pictureFrame, massFrame;

    /// <summary>The draws of the last <see cref="Sort"/> that are in the picture, by their index in the list, in its order.</summary>
    public List<int> Kept { get; } = [];

    /// <summary>The opaque draws of the last <see cref="Sort"/> drawn every frame, by index, in the list's order.</summary>
    public List<int> Drawn { get; } = [];

    /// <summary>Drawn draws ready to join the picture when it is next made.</summary>
    public int Waiting => waitingEntries.Count;

    /// <summary>Something in the picture changed or went since it was made: it must be made again before it is shown.</summary>
    public bool Broken { get; private set; }

    /// <summary>
    /// The picture is worth making again for the draws waiting to join it: they hold an eighth of its triangles,
    /// or they waited 600 frames.
    /// </summary>
    public bool WorthJoining => waitingEntries.Count > 0 && (waitingTriangles * 8 >= pictureTriangles || frame - pictureFrame >= 600);

    private int waitingTriangles;

    /// <summary>
    /// Sorts the list's opaque draws into kept and drawn (both in the list's order) and finds whether the picture
    /// still holds. Call once per drawn frame.
    /// </summary>
    public void Sort(RenderList list)
    {
        frame++;
        Kept.Clear(); Drawn.Clear(); keptEntries.Clear(); waitingEntries.Clear(); picture.Clear();
        waitingTriangles = 0;
        Broken = false;
        left.Clear(); leftAt.Clear();
        seen = 0;
        var calls = list.Calls;
        int opaque = Math.Min(list.OpaqueCount, calls.Count);
        for (int i = 0; i < opaque; i++)
        {
            var call = calls[i];
            if (!CanKeep(call)) { Drawn.Add(i); continue; }
            var key = (call.Node, call.Mesh!, call.Kind);
            if (!entries.TryGetValue(key, out var e))
            {
                e = spare.Count > 0 ? spare.Pop() : new Entry();
                e.Hash = 0; e.Stable = 0; e.Leaves = 0; e.Seen = 0; e.Picture = 0;
                entries[key] = e;
            }
            // the same node, mesh and pass twice in one frame: which state is which cannot be told apart
            if (e.Seen == frame) { Drawn.Add(i); continue; }
            int h = StateOf(list, call);
            if (h != e.Hash)
            {
                e.Hash = h;
                e.Stable = 0;
                if (e.Picture == generation) { e.Picture = 0; e.Leaves++; Broken = true; left.Add(e); leftAt.Add(i); }
            }
            // one that was out of the view starts over
            else if (e.Seen != frame - 1) e.Stable = 0;
            else e.Stable++;
            e.Seen = frame;
            seen++;
            if (e.Picture == generation) { Kept.Add(i); keptEntries.Add(e); continue; }
            Drawn.Add(i);
            if (e.Leaves < MaxLeaves && e.Stable >= SettleFrames)
            {
                waitingEntries.Add(e);
                picture.Add(i);
                waitingTriangles += call.Mesh!.TriangleCount;
            }
        }
        // a quarter of the picture changing at once is the light or the look changing (the hour, a lamp, a setting),
        // not each of them moving: none of them counts it, and unless it changed the frame before too, they go
        // into the picture made again now rather than wait to settle
        if (left.Count >= 8 && left.Count * 4 >= pictureCount)
        {
            bool once = massFrame != frame - 1;
            massFrame = frame;
            for (int k = 0; k < left.Count; k++)
            {
                var e = left[k];
                e.Leaves--;
                if (!once) continue;
                e.Stable = SettleFrames;
                waitingEntries.Add(e);
                picture.Add(leftAt[k]);
                waitingTriangles += calls[leftAt[k]].Mesh!.TriangleCount;
            }
            if (once) picture.Sort();
        }
        // a draw of the picture that is no longer drawn (gone, hidden, out of the view) is still in it
        if (Kept.Count + left.Count != pictureCount) Broken = true;
        Forget();
    }

    /// <summary>
    /// The picture is being made this frame: the kept and the waiting draws (by index, in the list's order) go into
    /// it, and only the rest stay drawn.
    /// </summary>
    public List<int> MakePicture(RenderList list)
    {
        generation++;
        foreach (var e in keptEntries) e.Picture = generation;
        foreach (var e in waitingEntries) e.Picture = generation;
        // the waiting indices are in picture; merge the kept ones in, both in ascending order
        waitingScratch.Clear();
        waitingScratch.AddRange(picture);
        picture.Clear();
        int a = 0, b = 0;
        while (a < Kept.Count || b < waitingScratch.Count)
            picture.Add(b >= waitingScratch.Count || (a < Kept.Count && Kept[a] < waitingScratch[b]) ? Kept[a++] : waitingScratch[b++]);
        // the waiting ones leave the drawn list
        int w = 0, k = 0;
        for (int i = 0; i < Drawn.Count; i++)
        {
            if (w < waitingScratch.Count && Drawn[i] == waitingScratch[w]) { w++; continue; }
            Drawn[k++] = Drawn[i];
        }
        Drawn.RemoveRange(k, Drawn.Count - k);
        Kept.Clear();
        Kept.AddRange(picture);
        keptEntries.AddRange(waitingEntries);
        waitingEntries.Clear();
        pictureCount = Kept.Count;
        pictureTriangles = 0;
        var calls = list.Calls;
        foreach (int i in Kept) pictureTriangles += calls[i].Mesh!.TriangleCount;
        pictureFrame = frame;
        waitingTriangles = 0;
        Broken = false;
        return Kept;
    }

    /// <summary>True for a draw whose picture can be kept: an opaque mesh or outline of no own shader (a skin draws with the built-in one) or target.</summary>
    public static bool CanKeep(in DrawCall call)
    {
        if (call.Kind == DrawKind.Particles || call.Mesh is null) return false;
        var m = call.Material;
        if (m.Transparent || m.Additive) return false;
        if (call.Kind == DrawKind.Outline) return call.Color.A >= 1;
        // a picture of a render target changes whenever its camera draws; an own shader writes only the colour
        return (m.Shader is null || call.Skin is not null) && m.Target is null && call.Color.A >= 1;
    }

    /// <summary>Everything of a draw that its pixels depend on, apart from the frame's eye and lighting.</summary>
    private static int StateOf(RenderList list, in DrawCall call)
    {
        var h = new HashCode();
        var mesh = call.Mesh!;
        h.Add(mesh.Version); h.Add(mesh.DeformVersion);
        h.Add(RuntimeHelpers.GetHashCode(call.Material));
        h.Add(call.World); h.Add(call.Color); h.Add(call.Emission);
        h.Add(call.OutlineWidth); h.Add(call.OutlinePixels); h.Add(call.OutlineSink);
        h.Add(call.ShadeStep); h.Add(call.ShadeSoftness);
        if (call.Skin is { } skin)
        {
            var palette = skin.Palette;
            for (int i = 0; i < palette.Length; i++) h.Add(palette[i]);
        }
        var m = call.Material;
        h.Add(m.Shading); h.Add(m.Tiling); h.Add(m.Offset); h.Add(m.DoubleSided); h.Add(m.RenderQueue);
        if (m.Texture is { } t) { h.Add(RuntimeHelpers.GetHashCode(t)); h.Add(t.Version); }
        if (m.GetTexture(Material.EmissionMap) is { } g) { h.Add(RuntimeHelpers.GetHashCode(g)); h.Add(g.Version); }
        for (int i = 0; i < call.LightCount; i++)
        {
            var l = list.PointLights[list.LightIndices[call.LightStart + i]];
            h.Add(RuntimeHelpers.GetHashCode(l)); h.Add(l.Node.Position); h.Add(l.Color); h.Add(l.Intensity); h.Add(l.Range);
        }
        return h.ToHashCode();
    }

    // draws not drawn this frame are let go at once, their entries kept for new ones: an entry holds its node and
    // mesh, and a mesh nobody else holds must be free to go (its GPU copy with it)
    private void Forget()
    {
        if (entries.Count == seen) return;
        forgotten.Clear();
        foreach (var (key, e) in entries) if (e.Seen != frame) forgotten.Add(key);
        foreach (var key in forgotten) { spare.Push(entries[key]); entries.Remove(key); }
        forgotten.Clear();
    }
}
