using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// What one structure rebuild made: the rooms' roots, the item objects and the moving parts the animators drive.
/// The builders hand their parts in while the rebuild runs; everyone else reads it, and the next rebuild makes a
/// fresh one.
/// </summary>
public sealed class HouseLayout
{
    private readonly Dictionary<string, Node> moduleRoots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Node> itemObjects = new(StringComparer.Ordinal);
    // each item object's scale as built: the boost pulse scales relative to it
    private readonly Dictionary<Node, Vector3> builtScales = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, HouseView.StationAnim> stationAnims = new(StringComparer.Ordinal);
    private readonly List<HouseView.KitAnim> doors = [];
    private readonly List<HouseView.KitAnim> shaftDoors = [];
    private readonly List<HouseView.KitAnim> portalAnims = [], waterAnims = [], safeAnims = [], postAnims = [];
    private readonly List<(HouseView.KitAnim anim, bool hooded)> litterAnims = [];
    private readonly Dictionary<string, HouseView.KitAnim> itemAnims = new(StringComparer.Ordinal);
    private readonly List<(ItemInstance item, MeshRenderer? food, MeshRenderer? cooked, MeshRenderer? bits, MeshRenderer? tail)> feeders = [];
    private readonly Dictionary<int, Node> cabinOfColumn = [];
    private readonly List<HouseView.Cabin> cabins = [];
    private readonly List<(Node node, Vector3 a, Vector3 b, float phase)> robots = [];
    private readonly List<(Node hour, Quaternion hourRest, Node minute, Quaternion minuteRest)> clocks = [];
    private readonly Dictionary<string, CookiePile> cookiePiles = new(StringComparer.Ordinal);
    private readonly List<Mesh> trimMeshes = [];
    // nodes that move or are merged already: the room merge leaves them out
    private readonly HashSet<Node> unmerged = new(ReferenceEqualityComparer.Instance);
    // moving nodes that draw by themselves: the room's skin of moving parts leaves them out
    private readonly HashSet<Node> ownDraw = new(ReferenceEqualityComparer.Instance);

    public MapView<string, Node> ModuleRoots { get; }
    public MapView<string, Node> ItemObjects { get; }
    public MapView<Node, Vector3> BuiltScales { get; }
    public MapView<string, HouseView.StationAnim> StationAnims { get; }
    /// <summary>Every animated room door, built by the room on its left (and the lobby's front door).</summary>
    public ListView<HouseView.KitAnim> Doors { get; }
    public ListView<HouseView.KitAnim> ShaftDoors { get; }
    public ListView<HouseView.KitAnim> PortalAnims { get; }
    public ListView<HouseView.KitAnim> WaterAnims { get; }
    public ListView<HouseView.KitAnim> SafeAnims { get; }
    public ListView<HouseView.KitAnim> PostAnims { get; }
    public ListView<(HouseView.KitAnim anim, bool hooded)> LitterAnims { get; }
    public MapView<string, HouseView.KitAnim> ItemAnims { get; }
    public ListView<(ItemInstance item, MeshRenderer? food, MeshRenderer? cooked, MeshRenderer? bits, MeshRenderer? tail)> Feeders { get; }
    public MapView<int, Node> CabinOfColumn { get; }
    public ListView<HouseView.Cabin> Cabins { get; }
    public ListView<(Node node, Vector3 a, Vector3 b, float phase)> Robots { get; }
    /// <summary>Wall clocks: the hour hand and its rotation when built, the minute hand and its rotation when built.</summary>
    public ListView<(Node hour, Quaternion hourRest, Node minute, Quaternion minuteRest)> Clocks { get; }
    public MapView<string, CookiePile> CookiePiles { get; }
    /// <summary>Merged trim meshes of this rebuild; the next rebuild lets them go.</summary>
    public ListView<Mesh> TrimMeshes { get; }

    public HouseLayout()
    {
        ModuleRoots = new(moduleRoots);
        ItemObjects = new(itemObjects);
        BuiltScales = new(builtScales);
        StationAnims = new(stationAnims);
        Doors = new(doors);
        ShaftDoors = new(shaftDoors);
        PortalAnims = new(portalAnims);
        WaterAnims = new(waterAnims);
        SafeAnims = new(safeAnims);
        PostAnims = new(postAnims);
        LitterAnims = new(litterAnims);
        ItemAnims = new(itemAnims);
        Feeders = new(feeders);
        CabinOfColumn = new(cabinOfColumn);
        Cabins = new(cabins);
        Robots = new(robots);
        Clocks = new(clocks);
        CookiePiles = new(cookiePiles);
        TrimMeshes = new(trimMeshes);
    }

    public bool Unmerged(Node n) => unmerged.Contains(n);
    public bool DrawsOwn(Node n) => ownDraw.Contains(n);

    // ---------------------------------------------------------------- what the builders hand in

    internal void AddRoom(string id, Node root) => moduleRoots[id] = root;

    internal void AddItem(string? id, Node obj)
    {
        if (id is not null) itemObjects[id] = obj;
        builtScales[obj] = obj.LocalScale;
    }

    internal void AddStation(string id, HouseView.StationAnim anim) => stationAnims[id] = anim;
    internal void AddDoor(HouseView.KitAnim door) => doors.Add(door);
    internal void AddShaftDoor(HouseView.KitAnim door) => shaftDoors.Add(door);
    internal void AddPortal(HouseView.KitAnim portal) => portalAnims.Add(portal);

    /// <summary>An animated floor prop: by item id, and in the list of its kind.</summary>
    internal void AddProp(string id, HouseView.KitAnim rec, ItemDef def)
    {
        itemAnims[id] = rec;
        if (def.water) waterAnims.Add(rec);
        else if (def.safeKeeps > 0) safeAnims.Add(rec);
        else if (def.id!.StartsWith("litter_box_", StringComparison.Ordinal)) litterAnims.Add((rec, def.id == "litter_box_hooded"));
        else if (def.id == "scratching_post") postAnims.Add(rec);
    }

    internal void AddFeeder(ItemInstance item, MeshRenderer? food, MeshRenderer? cooked, MeshRenderer? bits, MeshRenderer? tail) =>
        feeders.Add((item, food, cooked, bits, tail));

    /// <summary>A shaft's cabin; a kit cabin also answers for its column's shaft doors.</summary>
    internal void AddCabin(HouseView.Cabin cabin, bool kit)
    {
        cabins.Add(cabin);
        if (kit) cabinOfColumn[cabin.column] = cabin.node;
    }

    internal void AddRobot(Node node, Vector3 a, Vector3 b, float phase) => robots.Add((node, a, b, phase));
    internal void AddClock(Node hour, Node minute) => clocks.Add((hour, hour.Rotation, minute, minute.Rotation));
    internal void AddPile(string id, CookiePile pile) => cookiePiles[id] = pile;
    internal void AddTrimMesh(Mesh mesh) => trimMeshes.Add(mesh);
    internal void KeepUnmerged(Node n) => unmerged.Add(n);

    /// <summary>
    /// Takes out everything one room's build handed in (whatever hangs under its root), before that room alone is
    /// built again; the rest of the house keeps its parts. Lift cabins and shafts are the whole rebuild's.
    /// </summary>
    internal void RemoveRoom(string id, Node root)
    {
        moduleRoots.Remove(id);
        // every node of the room once, so each entry is one look-up rather than a walk up its parents
        var inRoom = new HashSet<Node>(ReferenceEqualityComparer.Instance);
        void Gather(Node n)
        {
            inRoom.Add(n);
            foreach (var c in n.Children) Gather(c);
        }
        Gather(root);
        bool Under(Node? n) => n is not null && inRoom.Contains(n);
        bool AnimUnder(HouseView.KitAnim a) => Under(a.holder ?? a.animator?.Node);
        RemoveWhere(itemObjects, n => Under(n));
        foreach (var n in inRoom) builtScales.Remove(n);
        // the maps by item id: an item of this room has just left the item objects
        foreach (var k in stationAnims.Keys.Where(k => !itemObjects.ContainsKey(k)).ToList()) stationAnims.Remove(k);
        foreach (var k in cookiePiles.Keys.Where(k => !itemObjects.ContainsKey(k)).ToList()) cookiePiles.Remove(k);
        doors.RemoveAll(AnimUnder);
        shaftDoors.RemoveAll(AnimUnder);
        portalAnims.RemoveAll(AnimUnder);
        waterAnims.RemoveAll(AnimUnder);
        safeAnims.RemoveAll(AnimUnder);
        postAnims.RemoveAll(AnimUnder);
        litterAnims.RemoveAll(l => AnimUnder(l.anim));
        RemoveWhere(itemAnims, AnimUnder);
        foreach (var k in itemAnims.Keys.Where(k => !itemObjects.ContainsKey(k)).ToList()) itemAnims.Remove(k);
        feeders.RemoveAll(f => Under(f.food?.Node) || Under(f.cooked?.Node) || Under(f.bits?.Node) || Under(f.tail?.Node)
            || (f.item.id is { } iid && !itemObjects.ContainsKey(iid)));
        robots.RemoveAll(r => Under(r.node));
        clocks.RemoveAll(c => Under(c.hour));
        unmerged.ExceptWith(inRoom);
        ownDraw.ExceptWith(inRoom);
    }

    private static void RemoveWhere<TK, TV>(Dictionary<TK, TV> map, Func<TV, bool> gone) where TK : notnull
    {
        foreach (var k in map.Where(kv => gone(kv.Value)).Select(kv => kv.Key).ToList()) map.Remove(k);
    }
    internal void DrawOwn(Node n) => ownDraw.Add(n);
}
