using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Which rooms draw the low details of their still parts: a room that stands smaller on screen than
/// <see cref="FarBelow"/> of its height (the whole house in view) draws its far merges, in which balls and drums
/// have fewer facets and rails, lips and specks are left out; a nearer room draws its full ones. Parts with a
/// draw of their own draw their mesh's far twin meanwhile. Each room's two levels are listed in a
/// <see cref="LodGroup"/> on its root.
/// </summary>
public sealed class RoomDetail
{
    /// <summary>Below this share of the screen's height a room draws its far merges.</summary>
    public const float FarBelow = 0.2f;

    private sealed class Room(Node root, Vector3 centre, float size, List<(MeshRenderer full, MeshRenderer far)> pairs,
        List<(MeshRenderer renderer, Mesh full, Mesh far)> swaps)
    {
        public readonly Node Root = root;
        public readonly Vector3 Centre = centre;
        public readonly float Size = size;
        public readonly List<(MeshRenderer full, MeshRenderer far)> Pairs = pairs;
        // parts that keep a draw of their own (a door's leaf, a turning globe): their mesh and its far twin
        public readonly List<(MeshRenderer renderer, Mesh full, Mesh far)> Swaps = swaps;
        public int Level = -1;
    }

    private readonly List<Room> rooms = [];

    public int Count => rooms.Count;

    /// <summary>A room's pairs of full and far merges, its centre and its height; nothing without pairs.</summary>
    public void Add(Node root, Vector3 centre, float size, List<(MeshRenderer full, MeshRenderer far)> pairs)
    {
        if (pairs.Count == 0) return;
        var group = root.GetComponent<LodGroup>() ?? root.AddComponent<LodGroup>();
        // the group only names the levels: Step switches them by the room's own size, and a group switching by its
        // own rule beside it would hide the level Step shows
        group.ScreenHeights = [];
        group.SetLevels(pairs.Select(p => p.full).ToList(), pairs.Select(p => p.far).ToList());
        var swaps = new List<(MeshRenderer, Mesh, Mesh)>();
        foreach (var r in root.GetComponentsBelow<MeshRenderer>(includeInactive: true))
            if (r is not SkinnedMeshRenderer && !r.Batched && r.Mesh is { LowDetail: { } low } mesh) swaps.Add((r, mesh, low));
        rooms.Add(new Room(root, centre, size, pairs, swaps));
    }

    public void Clear() => rooms.Clear();

    /// <summary>Drops the rooms whose roots are gone (a room built again, a whole rebuild).</summary>
    public void Forget(Node root) => rooms.RemoveAll(r => ReferenceEquals(r.Root, root));

    /// <summary>Which level a room of that height at that distance draws under a camera of that vertical field of view.</summary>
    public static int LevelAt(float size, float distance, float fieldOfView)
    {
        float view = 2 * MathF.Max(0.01f, distance) * MathF.Tan(fieldOfView * MathF.PI / 360f);
        return size / view < FarBelow ? 1 : 0;
    }

    /// <summary>Switches every room to the level its size on screen asks for. Allocates nothing.</summary>
    public void Step(Camera? camera)
    {
        if (camera is null || camera.IsDestroyed) return;
        var eye = camera.Node.Position;
        for (int i = rooms.Count - 1; i >= 0; i--)
        {
            var r = rooms[i];
            if (!Node.Alive(r.Root) || r.Root.DestroyPending) { rooms.RemoveAt(i); continue; }
            int level = LevelAt(r.Size, Vector3.Distance(eye, r.Centre), camera.FieldOfView);
            if (level == r.Level) continue;
            r.Level = level;
            foreach (var (full, far) in r.Pairs)
            {
                if (full.IsDestroyed || far.IsDestroyed) continue;
                full.Enabled = level == 0;
                far.Enabled = level == 1;
            }
            foreach (var (part, full, far) in r.Swaps)
                // a part given another mesh meanwhile keeps it
                if (!part.IsDestroyed && (ReferenceEquals(part.Mesh, full) || ReferenceEquals(part.Mesh, far))) part.Mesh = level == 1 ? far : full;
        }
    }

    /// <summary>The level a room draws now; −1 before its first step or when it has no far merges.</summary>
    public int LevelOf(Node root)
    {
        foreach (var r in rooms) if (ReferenceEquals(r.Root, root)) return r.Level;
        return -1;
    }
}
