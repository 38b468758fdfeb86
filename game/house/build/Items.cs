/*
 * Turns one placed item into scene nodes and gives each dirt spot and portal pair its look.
 * BuildItem clears the per-item fields, picks a branch by the definition's placement, and falls
 * back to a coloured box when no model fits. The private builders return the main node and leave
 * moving parts in those fields, which BuildItem then packs into an ItemParts. Because the fields
 * are shared, one item must be finished before the next begins. The list of portal pairs outlives
 * single items: it is gathered on first use and kept until Forget, so changed links show only
 * after that call.
 */
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using KitAnim = Tobrisca.Game.HouseView.KitAnim;

namespace Tobrisca.Game;

/// <summary>What one item's build made: its object, the parts the room's merge leaves out and what the animators drive.</summary>
public sealed record ItemParts(
    Node Object, IReadOnlyList<Node> Unmerged, (Node hour, Node minute)? Clock, (Node node, Vector3 a, Vector3 b, float phase)? Robot,
    KitAnim? Portal, (KitAnim anim, ItemDef def)? Prop, (MeshRenderer? food, MeshRenderer? cooked, MeshRenderer? bits, MeshRenderer? tail)? Feeder);

/// <summary>Placed items and portals: each item's object (a kit piece, a station model or a coloured box), tagged, and its moving parts.</summary>
public sealed class ItemBuilder : HouseBuilder
{
    /// <summary>
    /// Null means not gathered yet. PortalPairIndex fills it on demand, and it is not updated when
    /// an item is added or linked later.
    /// </summary>
    private List<string>? portalKeys;
    // what the item being built has made so far
    private List<Node> unmerged = [];
    private (Node hour, Node minute)? clock;
    /// <summary>
    /// a and b are opposite corners of a rectangle inset 0.8 from the room's edges, at the height
    /// of the node's own origin: 0 for the kit robot, 0.1 for the cylinder, whose origin is its
    /// middle.
    /// </summary>
    private (Node node, Vector3 a, Vector3 b, float phase)? robot;
    private KitAnim? portal;
    private (KitAnim anim, ItemDef def)? prop;
    /// <summary>
    /// Set for a floor prop with a capacity. The tuple can be present while some of its renderers
    /// are null, so each one needs its own check.
    /// </summary>
    private (MeshRenderer? food, MeshRenderer? cooked, MeshRenderer? bits, MeshRenderer? tail)? feeder;

    public ItemBuilder(HouseView house) : base(house) { }


    /// <summary>A rebuild lists the portal pairs afresh.</summary>
    public void Forget() => portalKeys = null;

    // ---------------------------------------------------------------- portals

    /// <summary>−1 without a link; else the pair's place among all pair keys (by length, then ordinal); 0 when unlisted.</summary>
    public int PortalPairIndex(ItemInstance item)
    {
        if (item.link is null) return -1;
        portalKeys ??= PortalKeys();
        int i = portalKeys.IndexOf(PairKey(item));
        // A linked item can be missing from the list, for example when it was linked after the
        // list was gathered. It then shares index 0 instead of passing for a loose portal.
        return i < 0 ? 0 : i;
    }

    /// <summary>
    /// The ordinally smaller of the two ids, so both ends agree: "a" linked to "b" gives "a" from
    /// its own id, and "b" linked to "a" gives "a" from its link.
    /// </summary>
    private static string PairKey(ItemInstance it) =>
        string.CompareOrdinal(it.id, it.link) <= 0 ? it.id ?? "" : it.link ?? "";

    private List<string> PortalKeys()
    {
        // A set, because both ends of a pair yield the same key and the pair must take only one
        // place.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in S.modules)
            foreach (var it in m.items)
                if (it.link is not null && R.Item(it.def)?.kind == ItemKind.Portal) keys.Add(PairKey(it));
        // Sorting frees the index from the order of rooms and items. Length goes first so that
        // "p9" comes before "p10", which plain ordinal order would reverse. A new pair that sorts
        // earlier moves the later ones up by one, and with them their colours.
        return keys.OrderBy(k => k.Length).ThenBy(k => k, StringComparer.Ordinal).ToList();
    }

    /// <summary>The pair's colour from <see cref="PairColours"/>, grey for a loose portal.</summary>
    public ColorF PortalColour(ItemInstance item)
    {
        int i = PortalPairIndex(item);
        // The modulo reuses colours once the pairs outnumber them: with 8 colours, pair 9 takes
        // colour 1. The test for −1 must come first, as a negative index would throw.
        return Palette.Hex(i < 0 ? HouseView.LoosePortalColour : HouseView.PairColours[i % HouseView.PairColours.Count]);
    }

    // ---------------------------------------------------------------- small item queries

    /// <summary>The decor square where cats enter the house through the lobby.</summary>
    public (int gx, int gy) FrontDoorSquare(ModuleInstance lobby)
    {
        var g = DecorLogic.Grid(R, lobby);
        int gy = (int)MathF.Floor(Depth * 0.5f / Sq);
        // The column is 0 and the row is the one at half the room's depth, held inside the grid.
        // The inner Max keeps the upper bound from dropping below 0 on an empty grid, where Clamp
        // would throw.
        return (0, Math.Clamp(gy, 0, Math.Max(0, g.D - 1)));
    }

    // the unsigned hash reduced by an unsigned modulo, like every hash choice (an absolute value of a signed one can overflow)
    public static bool IsPoop(DirtSpot spot) => DirtLooks.IsPoop(spot);

    public string? DirtProp(DirtSpot spot)
    {
        if (Kit is null) return null;
        // Gives 0 to 19 from the id alone, so a spot keeps its prop through rebuilds. Unless the
        // spot is poop, 0 to 16 (17 of 20) show one can and 17 to 19 show several.
        uint v = StableHash.Of(spot.id) % 20;
        string name = IsPoop(spot) ? "Prop_Poop" : v <= 16 ? "Prop_TunaCan" : "Prop_TunaCans";
        return HasKitPiece(name) ? name : null;
    }

    // ---------------------------------------------------------------- building one item

    /// <summary>Builds an item's object (a kit piece, a station model or a coloured box), tags and registers it.</summary>
    public ItemParts? BuildItem(Node root, ModuleInstance room, ItemInstance item)
    {
        var def = R.Item(item.def);
        // An unknown definition leaves before anything is created, so the caller must expect null.
        if (def is null) return null;
        // A new list, not a cleared one: the ItemParts returned for the previous item still holds
        // the old list, and clearing would empty it.
        unmerged = [];
        // Without this reset, an item built after a clock would be returned with that clock's
        // hands.
        clock = null; robot = null; portal = null; prop = null; feeder = null;
        // fw and fd are the sides after the item's rotation, for boxes that are not turned
        // themselves. Colliders inside a piece turned by yaw use def.w and def.d, or the turn
        // would count twice.
        DecorLogic.Footprint(def, item.rot, out int fw, out int fd);
        var c = Palette.Hex(def.color);
        // Degrees from quarter turns: rot 0 gives 180 and rot 1 gives 270.
        float yaw = item.rot * 90 + 180;
        var A = house.FootprintCenter(room, item.gx, item.gy, fw, fd);
        var Wc = house.WallCenter(room, item.gx, item.gy, fw, fd);
        string name = def.name ?? def.id ?? "Objeto";
        Node? obj = null;

        switch (def.placement)
        {
            // The order decides: a non-station with a dirt factor below 1 becomes a robot even if
            // it would match a later branch. A station without a look still tries for a prop
            // model, and whatever matches nothing leaves obj null for the plain box below.
            case Placement.Floor:
                // better stations also keep the room cleaner; only a piece of furniture that cleans is a robot
                if (def.dirtFactor < 1 && def.kind != ItemKind.Station) obj = BuildRobot(root, room, item, def, A, fw, fd, c, name, yaw);
                else if (def.kind == ItemKind.Portal) obj = BuildPortal(root, item, def, A, fw, fd, name);
                else if (def.kind == ItemKind.Station && def.profession is { } prof && house.StationLook(prof, item.level) is { } look)
                {
                    obj = house.BuildStationModel(root, look, prof, A, fw, fd, item);
                    if (prof == Profession.Worker) house.BuildCookiePile(root, obj, item, room.id, look);
                }
                else if (house.PropModel(def.id) is { } prop) obj = BuildFloorProp(root, item, def, prop, A, yaw);
                break;
            case Placement.Wall:
                if (house.WindowModel(def.id) is { } win && Piece(root, win, new Vector3(Wc.X, Wc.Y, Depth), null, 180) is { } wp)
                {
                    // The kit exists here, since WindowModel answers null without one. The scenery
                    // goes into material copies because instances of a model share materials, and
                    // changing the shared one would alter other windows too.
                    if (Kit!.SceneryTexture(item.skin ?? "bg_garden") is { } scenery)
                        foreach (var r in wp.GetComponentsBelow<MeshRenderer>(false))
                            if (r.Node.Name.StartsWith("Background", StringComparison.Ordinal)) LookCopies.UseCopies(r, mat => house.TextureCopy(mat, scenery));
                    wp.AddComponent<BoxCollider>().Size = new Vector3(Sq * fw, Sq * fd, 0.5f);
                    obj = wp;
                }
                else if (house.WallProp(def.id) is { } wprop && Piece(root, wprop, new Vector3(Wc.X, Wc.Y, Depth), new KitAnim(), 180) is { } wpp)
                {
                    KeepMovingOut(wpp, wprop);
                    if (def.id == "lamp")
                    {
                        var lampNode = HouseView.FindNode(wpp, "Light_Lamp");
                        var ln = (lampNode ?? wpp).CreateChild("Wall lamp light");
                        // The holder is turned by 180 degrees, so local +Z points away from the
                        // back wall and this offset brings the light into the room.
                        if (lampNode is null) ln.LocalPosition = new Vector3(0, 0.2f, 0.2f);
                        var wl = ln.AddComponent<PointLight>();
                        wl.Color = Palette.Hex("#ffd98a"); wl.Intensity = SceneLook.Lit(1.6f); wl.Range = 3.5f;
                    }
                    // Both hands must be found; with one missing, clock stays null and the piece
                    // is built without moving hands.
                    if (def.id == "clock" && HouseView.FindNode(wpp, "Hand_Hour") is { } hh && HouseView.FindNode(wpp, "Hand_Minute") is { } mh)
                        clock = (hh, mh);
                    var col = wpp.AddComponent<BoxCollider>();
                    col.Center = new Vector3(0, 0, 0.12f); col.Size = new Vector3(Sq * fw, Sq * fd, 0.25f);
                    obj = wpp;
                }
                else
                    obj = Palette.Box(name, root, Wc, new Vector3(Sq * fw * 0.9f, Sq * fd * 0.9f, 0.1f), c, true);
                break;
            case Placement.Tabletop:
            {
                // Stays 0, putting the item at floor level, when there is no host, the host is not
                // in this room or its definition is unknown. With a host 0.8 high, a fallback box
                // 0.2 high is centred at 0.8 + 0.1 = 0.9.
                float hostH = 0;
                if (item.hostId is not null && room.items.FirstOrDefault(i => i.id == item.hostId) is { } host && R.Item(host.def) is { } hd) hostH = hd.h;
                if (def.model is { } tm && Piece(root, tm, A + Vector3.UnitY * hostH, null, yaw) is { } tp)
                {
                    var col = tp.AddComponent<BoxCollider>();
                    col.Center = new Vector3(0, def.h * 0.5f, 0);
                    col.Size = new Vector3(Sq * def.w * 0.6f, def.h, Sq * def.d * 0.6f);
                    obj = tp;
                }
                else
                    obj = Palette.Box(name, root, A + Vector3.UnitY * (hostH + def.h * 0.5f), new Vector3(Sq * fw * 0.6f, def.h, Sq * fd * 0.6f), c, true);
                break;
            }
            case Placement.Rug:
            case Placement.Ceiling:
            {
                bool ceiling = def.placement == Placement.Ceiling;
                var p = ceiling ? A + Vector3.UnitY * house.CeilingHeight(room) : A;
                if (def.model is { } mdl && Piece(root, mdl, p, null, yaw) is { } rp)
                {
                    KeepMovingOut(rp, mdl);
                    var col = rp.AddComponent<BoxCollider>();
                    // A ceiling piece hangs down from its origin, so its collider is centred half
                    // its height below; a rug's collider is 0.04 thick and spans 0 to 0.04 above
                    // the floor.
                    col.Center = ceiling ? new Vector3(0, -def.h * 0.5f, 0) : new Vector3(0, 0.02f, 0);
                    col.Size = ceiling ? new Vector3(Sq * def.w, def.h, Sq * def.d) : new Vector3(Sq * def.w, 0.04f, Sq * def.d);
                    obj = rp;
                }
                else if (ceiling)
                    obj = Palette.Box(name, root, p - Vector3.UnitY * def.h * 0.5f, new Vector3(Sq * fw * 0.92f, def.h, Sq * fd * 0.92f), c, true);
                else
                    obj = Palette.Box(name, root, p + Vector3.UnitY * 0.015f, new Vector3(Sq * fw * 0.92f, 0.03f, Sq * fd * 0.92f), c, true);
                // Applies to the kit piece and the fallback box alike. The light goes to the
                // item's lower end: under a ceiling at 3, an item 0.5 high is lit from 2.5.
                if (ceiling)
                {
                    var ln = obj.CreateChild("Hanging lamp light");
                    ln.Position = p - Vector3.UnitY * def.h;
                    var l = ln.AddComponent<PointLight>();
                    l.Color = Palette.Hex("#ffd98a"); l.Intensity = SceneLook.Lit(1.2f); l.Range = 4;
                }
                break;
            }
        }

        obj ??= BuildPlainItem(root, room, item, def, A, fw, fd, c, name);
        var tag = obj.AddComponent<ItemTag>();
        tag.moduleId = room.id;
        tag.itemId = item.id;
        return new ItemParts(obj, unmerged, clock, robot, portal, prop, feeder);
    }

    // Row G: any floor item without a model, and anything else left.
    private Node BuildPlainItem(Node root, ModuleInstance room, ItemInstance item, ItemDef def, Vector3 A, int fw, int fd, ColorF c, string name)
    {
        var box = Palette.Box(name, root, A + Vector3.UnitY * def.h * 0.5f, new Vector3(Sq * fw * 0.92f, def.h, Sq * fd * 0.92f), c, true);
        if (def.kind == ItemKind.Station)
        {
            // a boosted station box pulses in size
            unmerged.Add(box);
            // A child box is measured in fractions of its parent. Centred at 0.55 and 0.1 thick,
            // the lid spans 0.5 to 0.6, so it starts exactly at the box's upper face.
            Palette.Box("Top", box, new Vector3(0, 0.55f, 0), new Vector3(1.02f, 0.1f, 1.02f), Palette.TowardWhite(c, 0.55f));
            if (def.profession == Profession.Worker) house.BuildCookiePile(root, box, item, room.id, null);
        }
        return box;
    }

    private Node BuildRobot(Node root, ModuleInstance room, ItemInstance item, ItemDef def, Vector3 A, int fw, int fd, ColorF c, string name, float yaw)
    {
        var o = FloorOrigin(room);
        // Derived from the id, so a robot keeps its phase through rebuilds while different ids
        // usually get different ones. It can be negative.
        float phase = StableHash.Signed(item.id) * 0.001f;
        var far = o + new Vector3(CellW * room.width - 0.8f, 0, Depth - 0.8f);
        // Both pieces are required, so a kit with only one of them gives the box dock and cylinder
        // robot, not a mixture.
        if (HasKitPiece("Prop_RobotDock") && HasKitPiece("Prop_CleaningRobot"))
        {
            var dock = Piece(root, "Prop_RobotDock", A, new KitAnim { at = A }, yaw)!;
            var col = dock.AddComponent<BoxCollider>();
            // in the dock's own turned frame: the unturned sides
            col.Center = new Vector3(0, 0.15f, 0); col.Size = new Vector3(Sq * def.w, 0.3f, Sq * def.d);
            var rrec = new KitAnim { at = A };
            var robot = Piece(root, "Prop_CleaningRobot", A, rrec, 0)!;
            robot.Name = "Robot";
            unmerged.Add(robot);
            if (rrec.animator is { } an && an.HasClip("Clean")) an.Play("Clean", house.Context.Random.NextSingle());
            // The local node hides the field of the same name, hence "this.". The dock is what
            // gets returned and tagged; the robot is its sibling under root, not its child.
            this.robot = (robot, o + new Vector3(0.8f, 0, 0.8f), far, phase);
            return dock;
        }
        var baseBox = Palette.Box(name, root, A + Vector3.UnitY * 0.06f, new Vector3(Sq * fw * 0.9f, 0.04f, Sq * fd * 0.9f), Palette.Outline, true);
        // Our unit cylinder is 1 high, not 2: the robot is 0.8 across and 0.2 high, resting on the floor at y 0.1,
        // with its light poking 0.04 out of the top.
        var cyl = Palette.Cylinder("Robot", root, A + Vector3.UnitY * 0.1f, new Vector3(0.8f, 0.2f, 0.8f), Palette.Solid(c));
        unmerged.Add(cyl);
        // In fractions of the cylinder the light reaches 0.55 + 0.15 = 0.70, which is 0.14 above
        // the centre at a height of 0.2, while the top face is at 0.1.
        Palette.Box("Robot light", cyl, new Vector3(0, 0.55f, 0.35f), new Vector3(0.25f, 0.3f, 0.15f), Palette.Hex("#58e07a"));
        robot = (cyl, o + new Vector3(0.8f, 0.1f, 0.8f), far + new Vector3(0, 0.1f, 0), phase);
        return baseBox;
    }

    private Node BuildPortal(Node root, ItemInstance item, ItemDef def, Vector3 A, int fw, int fd, string name)
    {
        var colour = PortalColour(item);
        float intensity = SceneLook.Lit(item.link is not null ? 4 : 0.6f);
        if (HasKitPiece("Portal_Arcane"))
        {
            // Both ends of a pair have the same index and so the same piece: odd pairs take
            // Portal_Tech if the kit has it. A loose portal's −1 % 2 is −1 in C#, not 1, so it
            // takes Portal_Arcane.
            string piece = PortalPairIndex(item) % 2 == 1 && HasKitPiece("Portal_Tech") ? "Portal_Tech" : "Portal_Arcane";
            var rec = new KitAnim { at = A };
            var holder = Piece(root, piece, A, rec, 180)!;
            unmerged.Add(holder);
            foreach (var r in holder.GetComponentsBelow<MeshRenderer>(false))
                if (r.Node.Name.StartsWith("Vortex", StringComparison.Ordinal) || r.Node.Name.StartsWith("Holo", StringComparison.Ordinal) || r.Node.Name.StartsWith("Flash", StringComparison.Ordinal))
                    LookCopies.UseCopies(r, mat => house.TintCopy(mat, colour));
            var col = holder.AddComponent<BoxCollider>();
            // The holder is turned by 180 degrees whatever the item's rotation, so the already
            // rotated footprint sides fit here.
            col.Center = new Vector3(0, 1, 0); col.Size = new Vector3(Sq * fw, 2, Sq * fd);
            var anchor = FirstNamed(holder, "Light_Portal");
            var ln = (anchor ?? holder).CreateChild("Portal light");
            if (anchor is null) ln.LocalPosition = new Vector3(0, 1.2f, 0);
            var pl = ln.AddComponent<PointLight>(); pl.Color = colour; pl.Intensity = intensity; pl.Range = 4;
            // Without clips Piece makes no animator, and portal stays null so that nothing tries
            // to drive it.
            if (rec.animator is not null) portal = rec;
            return holder;
        }
        Palette.Box("Portal base", root, A + Vector3.UnitY * 0.05f, new Vector3(Sq * fw, 0.1f, Sq * fd), Palette.Outline);
        var box = Palette.Box(name, root, A + Vector3.UnitY * (def.h * 0.5f + 0.1f), new Vector3(Sq * fw * 0.9f, def.h, 0.16f), colour, true);
        // In fractions of the box's 0.16 depth the glow spans −0.8 to −0.4, so it stands 0.3 ×
        // 0.16 = 0.048 out of the face at −0.5, the side away from the back wall.
        Palette.Box("Portal glow", box, new Vector3(0, 0, -0.6f), new Vector3(0.78f, 0.84f, 0.4f), Palette.Glow(Palette.TowardWhite(colour, 0.6f)));
        var light = root.CreateChild("Portal light");
        light.LocalPosition = A + new Vector3(0, 1.2f, -0.4f);
        var p = light.AddComponent<PointLight>(); p.Color = colour; p.Intensity = intensity; p.Range = 4;
        return box;
    }

    // The parts of a piece that its clips or the view move keep their own draws; the rest joins the room's merge.
    private void KeepMovingOut(Node holder, string piece)
    {
        // Does nothing without a kit, without the piece or when the piece lists no moving parts;
        // the whole piece may then be merged.
        if (Kit?.Find(piece) is not { moving.Length: > 0 } kp) return;
        HouseView.Walk(holder, n => { if (Array.IndexOf(kp.moving, n.Name) >= 0) unmerged.Add(n); });
    }

    /// <summary>
    /// Depth first, testing a node before its children and starting with the given node itself;
    /// null when no name has the prefix.
    /// </summary>
    private static Node? FirstNamed(Node n, string prefix)
    {
        if (n.Name.StartsWith(prefix, StringComparison.Ordinal)) return n;
        foreach (var c in n.Children) if (FirstNamed(c, prefix) is { } hit) return hit;
        return null;
    }

    private Node BuildFloorProp(Node root, ItemInstance item, ItemDef def, string prop, Vector3 A, float yaw)
    {
        // Decides whether Piece gets a record. Without one it adds no animator, and the prop
        // stands still even if the kit has clips for it.
        bool animated = def.water || def.safeKeeps > 0 || (def.id is not null && HouseView.LoopingProps.Contains(def.id));
        var rec = animated ? new KitAnim { at = A } : null;
        var holder = Piece(root, prop, A, rec, yaw)!;
        KeepMovingOut(holder, prop);
        // The field needs "this." because the parameter prop is the piece's name. An item without
        // an id still plays its default clip but is not handed on to be driven.
        if (rec?.animator is not null && item.id is not null) this.prop = (rec, def);
        if (def.capacity > 0)
        {
            var rs = holder.GetComponentsBelow<MeshRenderer>(true);
            // The two skinned meshes are matched by full name, since "FoodCooked" also starts with
            // "Food" and a prefix test could pick the wrong one. The other two are matched by
            // prefix, so a suffix in the model does no harm.
            feeder = (rs.FirstOrDefault(r => r is SkinnedMeshRenderer && r.Node.Name == "Food"), rs.FirstOrDefault(r => r is SkinnedMeshRenderer && r.Node.Name == "FoodCooked"),
                rs.FirstOrDefault(r => r.Node.Name.StartsWith("FoodBits", StringComparison.Ordinal)),
                rs.FirstOrDefault(r => r.Node.Name.StartsWith("FoodCookedTail", StringComparison.Ordinal)));
        }
        var col = holder.AddComponent<BoxCollider>();
        col.Center = new Vector3(0, def.h * 0.5f, 0);
        col.Size = new Vector3(Sq * def.w, def.h, Sq * def.d);
        return holder;
    }
}
