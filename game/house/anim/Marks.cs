using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Dirt spots and full litter boxes change far more often than the structure, so they are shown as marks under
/// "Dirt" that survive rebuilds and are brought in line with the state after each Changed.
/// </summary>
public sealed class DirtMarks
{
    /// <summary>Name of the node the marks hang under; a rebuild leaves it alone.</summary>
    public const string RootName = "Dirt";

    private readonly HouseView house;
    private Node? root;
    // one shown object per dirt spot id
    private readonly Dictionary<string, Node> dirtObjects = new(StringComparer.Ordinal);
    // one dark disc over each full litter box, by the box's item id
    private readonly Dictionary<string, Node> litterMarks = new(StringComparer.Ordinal);

    // The house the marks were made for. Ids are only unique within one house ("d3" in a friend's house is
    // another spot than "d3" at home), so a replaced state takes every mark down and makes them afresh.
    private GameState? marksOf;
    private readonly HashSet<string> aliveMarks = new(StringComparer.Ordinal);
    private readonly List<string> staleMarks = [];

    public DirtMarks(HouseView house)
    {
        this.house = house;
        DirtObjects = new(dirtObjects);
        LitterMarks = new(litterMarks);
    }

    /// <summary>One shown object per dirt spot id.</summary>
    public MapView<string, Node> DirtObjects { get; }
    /// <summary>One dark disc over each full litter box, by the box's item id.</summary>
    public MapView<string, Node> LitterMarks { get; }

    private Node Root => root ??= house.Node.CreateChild(RootName);

    /// <summary>Makes the node the marks hang under, in its place among the house's roots.</summary>
    public void MakeRoot() => root = house.Node.CreateChild(RootName);

    /// <summary>Shows every dirt spot of the state once and takes down the marks of spots that are gone.</summary>
    public void SyncDirt()
    {
        var S = house.S;
        ForgetMarksOfAnotherHouse();
        aliveMarks.Clear();
        foreach (var spot in S.dirt)
            if (spot.id is not null) aliveMarks.Add(spot.id);
        foreach (var spot in S.dirt)
        {
            if (spot.id is null || dirtObjects.ContainsKey(spot.id)) continue;
            // a spot whose room is not there yet is shown at the first sync that finds it
            if (PlotLogic.Module(S, spot.moduleId) is not { } room) continue;
            var at = house.SquareCenter(room, spot.gx, spot.gy);
            Node obj;
            if (house.DirtProp(spot) is { } piece
                && house.Piece(Root, piece, at, new HouseView.KitAnim(), 180 + 90 * (int)(StableHash.Of(spot.id) % 4)) is { } prop)
            {
                obj = prop;
                var col = obj.AddComponent<BoxCollider>();
                col.Center = new Vector3(0, 0.2f, 0);
                col.Size = new Vector3(0.5f, 0.4f, 0.5f);
            }
            else obj = Disc(at + new Vector3(0, 0.02f, 0), 0.01f);
            obj.Name = "Dirt " + spot.id;
            obj.AddComponent<DirtTag>().spotId = spot.id;
            dirtObjects[spot.id] = obj;
        }
        DropStale(dirtObjects);
    }

    /// <summary>A dark disc over every full litter box that has a built object, placed on each sync so it follows a rebuilt box.</summary>
    public void SyncLitterMarks()
    {
        var (R, S) = (house.R, house.S);
        ForgetMarksOfAnotherHouse();
        aliveMarks.Clear();
        foreach (var m in S.modules)
            foreach (var item in m.items)
            {
                if (item.id is null || !Litter.IsFull(R, item) || house.ItemTransform(item.id) is not { } box) continue;
                aliveMarks.Add(item.id);
                if (!litterMarks.TryGetValue(item.id, out var mark) || !Node.Alive(mark))
                {
                    mark = Disc(Vector3.Zero, 0.05f);
                    mark.Name = "Full litter " + item.id;
                    var tag = mark.AddComponent<ItemTag>();
                    tag.moduleId = m.id;
                    tag.itemId = item.id;
                    litterMarks[item.id] = mark;
                }
                mark.Position = box.Position + new Vector3(0, (R.ItemOf(item)?.h ?? 0) + 0.12f, 0);
            }
        DropStale(litterMarks);
    }

    // A flat dirt-coloured cylinder under "Dirt" with a collider of its own size, so it can be clicked.
    private Node Disc(Vector3 at, float height)
    {
        var palette = house.Context.Palette;
        var n = palette.Cylinder("Dirt disc", Root, at, new Vector3(0.45f, height, 0.45f), palette.Solid(Palette.Dirt));
        n.AddComponent<BoxCollider>();
        return n;
    }

    private void DropStale(Dictionary<string, Node> marks)
    {
        staleMarks.Clear();
        foreach (var (id, _) in marks)
            if (!aliveMarks.Contains(id)) staleMarks.Add(id);
        foreach (var id in staleMarks)
        {
            if (marks.Remove(id, out var n) && Node.Alive(n)) n.Destroy();
        }
    }

    private void ForgetMarksOfAnotherHouse()
    {
        if (ReferenceEquals(marksOf, house.S)) return;
        marksOf = house.S;
        foreach (var (_, n) in dirtObjects) if (Node.Alive(n)) n.Destroy();
        foreach (var (_, n) in litterMarks) if (Node.Alive(n)) n.Destroy();
        dirtObjects.Clear();
        litterMarks.Clear();
    }
}
