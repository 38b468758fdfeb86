using System.Globalization;
using System.Numerics;
using System.Text;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The house in 3D: the plot with its earth, ruins and surroundings, every room with its shell, stairs, lifts and
/// items, rebuilt from the state whenever the structure signature changes, and moved between rebuilds. Its builders
/// make each rebuild's <see cref="HouseLayout"/>; its animators move what the layout holds and keep their own state.
/// </summary>
public sealed class HouseView : GameView, IHouseStage
{
    // ---------------------------------------------------------------- records

    /// <summary>An animated kit piece.</summary>
    public sealed class KitAnim
    {
        public Animator? animator;
        public Vector3 at;
        public int column;
        public string state = "Idle";
        public float until;
        public float lastNear = -99;
        public Node? holder;
        public float mirror = 1;
        public float passAt = -99;
        public bool busy;
        public string? then;
        public string? doorKey;
        public Dictionary<string, float> lengths = new(StringComparer.Ordinal);
    }

    /// <summary>A station model's animation.</summary>
    public sealed class StationAnim
    {
        public Animator? animator;
        public StationArt.Entry? look;
        public Profession profession;
        public Vector3 scale;
        public string state = "Idle";
        public float oneShotUntil;
        public float nextOneShot;
        public Dictionary<string, float> lengths = new(StringComparer.Ordinal);
        public List<(Node node, PointLight light)> lights = [];
    }

    /// <summary>One lift shaft's cabin: node, lowest and highest y, phase, plot column and lift offset.</summary>
    public readonly record struct Cabin(Node node, float low, float high, float phase, int column, float offset);

    // ---------------------------------------------------------------- named constants

    /// <summary>Depth of a lift shaft's centre line.</summary>
    public const float ShaftZ = 4.3f;
    public const int PileStacks = 5;
    public const float CookieThickness = 0.022f;
    public const float CookieWidth = 0.09f;

    /// <summary>Scaffolding colour of building sites and upgrades.</summary>
    public static readonly ColorF ScaffoldColour = new(0.85f, 0.55f, 0.2f, 1);

    // ---------------------------------------------------------------- static tables

    public static readonly IReadOnlyDictionary<string, string> PropModels = new Dictionary<string, string>
    {
        ["litter_box"] = "Prop_LitterBox",
        ["litter_box_hooded"] = "Prop_LitterBox_Hooded",
        ["litter_box_modern"] = "Prop_LitterBox_Modern",
        ["table"] = "Prop_DiningTable",
        ["water_dispenser"] = "Prop_WaterDispenser",
        ["safe"] = "Prop_Safe",
        ["cat_bed"] = "Prop_CatBed",
        ["bath"] = "Prop_Bath",
        ["shower"] = "Prop_Shower",
        ["scratching_post"] = "Prop_ScratchingPost",
        ["armchair"] = "Prop_Armchair",
        ["plant"] = "Prop_Plant",
        ["vase"] = "Prop_Vase",
    };

    public static readonly IReadOnlySet<string> LoopingProps = new HashSet<string>(StringComparer.Ordinal)
    {
        "bath", "shower", "scratching_post", "plant", "vase", "litter_box_hooded", "litter_box_modern",
    };

    public static readonly IReadOnlyDictionary<string, string> WallProps = new Dictionary<string, string>
    {
        ["first_aid_kit"] = "Prop_FirstAidKit",
        ["painting"] = "Prop_Painting",
        ["lamp"] = "Prop_WallLamp",
        ["clock"] = "Prop_Clock",
    };

    public static readonly IReadOnlyList<string> PairColours = ["#9b6bff", "#3fd0c9", "#ff9f43", "#ff6b9b"];

    /// <summary>Colour of a portal without a pair.</summary>
    public const string LoosePortalColour = "#8f8a99";

    // ---------------------------------------------------------------- roots and state

    internal Node? environment, structure, gridOverlay;
    // What the last rebuild made; the animators and the other folders read it.
    private HouseLayout layout = new();
    // What the surroundings made once, at set-up.
    private EnvironmentResult? surroundingsMade;
    private string? signature;
    // set when the state changed since the signature was last looked at
    private bool dirty = true;
    /// <summary>The hour a demo scene pins the day cycle to; negative while nothing is pinned.</summary>
    internal float DemoHour { get; set; } = -1;
    /// <summary>A demo scene keeps the house's point lights switched off.</summary>
    internal bool DemoHidePointLights { get; set; }

    /// <summary>Raised after each structure rebuild (the crowd re-places its cats).</summary>
    public event Action? StructureRebuilt;

    public Node? EnvMailbox => surroundingsMade?.Mailbox;
    public Node? EnvOrderBoard => surroundingsMade?.OrderBoard;
    public Box3? Road => surroundingsMade?.Road;

    /// <summary>How many times the structure was rebuilt (for checks and the demo runner).</summary>
    public int RebuildCount { get; private set; }

    // ---------------------------------------------------------------- the builders

    private readonly HouseKit kitShelf;
    private readonly LookCopies copies = new();
    private readonly SeamRules seams;
    private readonly EnvironmentBuilder surroundings;
    private readonly RoomBuilder rooms;
    private readonly ConnectorBuilder connectors;
    private readonly OpeningBuilder openings;
    private readonly TrimBuilder trim;
    private readonly ItemBuilder items;
    private readonly StationModels stationModels;
    private readonly CookiePileBuilder piles;

    // ---------------------------------------------------------------- the animators

    private readonly StationMotion stations;
    private readonly LiftMotion lifts;
    private readonly DoorMotion doorMotion;
    private readonly FurnitureMotion furniture;
    private readonly GateMotion gateMotion;
    private readonly CoinPops pops;
    private readonly DirtMarks marks;
    private readonly PoweredLook powered;
    private readonly FuseBox fuseBox;
    private readonly DoomedNodes doomedNodes = new();
    private readonly BreakdownMotion breakdowns;
    private readonly DoorLocks locks;
    private readonly LabelSpots labels;

    public HouseView()
    {
        kitShelf = new HouseKit(this);
        seams = new SeamRules(this);
        surroundings = new EnvironmentBuilder(this, seams);
        rooms = new RoomBuilder(this);
        connectors = new ConnectorBuilder(this);
        openings = new OpeningBuilder(this);
        trim = new TrimBuilder(this);
        items = new ItemBuilder(this);
        stationModels = new StationModels(this);
        piles = new CookiePileBuilder(this);
        stations = new StationMotion(this);
        lifts = new LiftMotion(this);
        doorMotion = new DoorMotion(this);
        furniture = new FurnitureMotion(this);
        gateMotion = new GateMotion(this);
        pops = new CoinPops(this);
        marks = new DirtMarks(this);
        powered = new PoweredLook(this, copies);
        fuseBox = new FuseBox(this);
        breakdowns = new BreakdownMotion(this, doomedNodes);
        locks = new DoorLocks(this, doomedNodes, breakdowns);
        labels = new LabelSpots(this);
    }

    // ---------------------------------------------------------------- what the last rebuild made

    public HouseLayout Layout => layout;
    public MapView<string, Node> moduleRoots => layout.ModuleRoots;
    public MapView<string, Node> itemObjects => layout.ItemObjects;
    public MapView<string, StationAnim> stationAnims => layout.StationAnims;
    public ListView<KitAnim> shaftDoors => layout.ShaftDoors;
    public ListView<KitAnim> portalAnims => layout.PortalAnims;
    public MapView<string, KitAnim> itemAnims => layout.ItemAnims;
    public ListView<(ItemInstance item, MeshRenderer? food, MeshRenderer? cooked, MeshRenderer? bits, MeshRenderer? tail)> feeders => layout.Feeders;
    public ListView<Cabin> cabins => layout.Cabins;
    public ListView<(Node node, Vector3 a, Vector3 b, float phase)> robots => layout.Robots;
    public ListView<(Node hour, Quaternion hourRest, Node minute, Quaternion minuteRest)> clocks => layout.Clocks;
    public MapView<string, CookiePile> cookiePiles => layout.CookiePiles;
    /// <summary>Every animated room door, built by the room on its left (and the lobby's front door).</summary>
    public ListView<KitAnim> doors => layout.Doors;

    /// <summary>The run's services, for the parts of the view.</summary>
    internal GameContext Context => Game;

    // Named like their types, so the palette's and the look's constants read the same as their services.
    private Palette Palette => Game.Palette;
    private SceneLook SceneLook => Game.Look;
    public RulesData R => Game.Rules;
    public GameState S => Game.State;
    internal PlotRules Plot => R.plot ?? new PlotRules();
    public float CellW => Plot.cellWidth;
    public float LevelH => Plot.levelHeight;
    public float Depth => Plot.cellDepth;
    public float Sq => Plot.gridSquare;

    /// <summary>Set-up: the roots, the environment, the build grid and the Changed hook; needs the backend.</summary>
    protected override void OnInit()
    {
        environment = Node.CreateChild("Environment");
        structure = Node.CreateChild("Structure");
        marks.MakeRoot();
        Palette.RegisterBases(Game.Assets);
        var env = surroundingsMade = surroundings.Build(environment);
        seams.PlainGround = env.PlainGround;
        if (env.Gate is { } leaf) gateMotion.Hang(leaf, env.GateShut);
        gridOverlay = surroundings.BuildGrid(Node);
        Game.Backend.Changed += () => dirty = true;
    }

    /// <summary>The state changed: the next after-frame step compares the signature again.</summary>
    internal void StateChanged() => dirty = true;

    /// <summary>Whether a signature check is due (the state changed since the last one).</summary>
    internal bool SyncDue => dirty;

    /// <summary>Forgets the signature: the next after-frame step rebuilds even when nothing changed.</summary>
    public void ForceRebuild()
    {
        signature = null;
        dirty = true;
    }

    // ---------------------------------------------------------------- geometry queries

    public Vector3 FloorOrigin(ModuleInstance m) => new(m.x * CellW, m.level * LevelH, 0);
    public float CeilingHeight(ModuleInstance m) => LevelH * m.height - 0.2f;
    public Vector3 SquareCenter(ModuleInstance m, int gx, int gy) => FloorOrigin(m) + new Vector3((gx + 0.5f) * Sq, 0, (gy + 0.5f) * Sq);
    public Vector3 FootprintCenter(ModuleInstance m, int gx, int gy, int fw, int fd) =>
        FloorOrigin(m) + new Vector3((gx + fw * 0.5f) * Sq, 0, (gy + fd * 0.5f) * Sq);
    public Vector3 WallCenter(ModuleInstance m, int gx, int gy, int fw, int fh) =>
        FloorOrigin(m) + new Vector3((gx + fw * 0.5f) * Sq, (gy + fh * 0.5f) * Sq, Depth - 0.06f);
    public Vector3 RoomCenter(ModuleInstance m) =>
        FloorOrigin(m) + new Vector3(m.width * CellW * 0.5f, m.height * LevelH * 0.5f, Depth * 0.5f);

    /// <summary>The whole plot volume, basements and top level included; what the camera frames.</summary>
    public Box3 HouseBounds()
    {
        var p = Plot;
        return Box3.Around(
            new Vector3(CellW * p.width * 0.5f, 0, Depth * 0.5f),
            new Vector3(0, LevelH * p.minLevel, 0),
            new Vector3(CellW * p.width, LevelH * (p.maxLevel + 1), Depth));
    }

    /// <summary>The box of the rooms built so far; none on an empty plot.</summary>
    public Box3? BuiltBounds()
    {
        Box3? all = null;
        foreach (var m in S.modules)
        {
            var lo = FloorOrigin(m);
            var box = new Box3(lo, lo + new Vector3(CellW * m.width, LevelH * m.height, Depth));
            all = all is { } a ? a.Union(box) : box;
        }
        return all;
    }

    /// <summary>The terrain height at a world point; 0 without a height there.</summary>
    public float GroundY(float x, float z) => surroundingsMade?.Art is { } art && art.Ground(x, z, out var y) ? y : 0;

    public void ShowBuildGrid(bool on)
    {
        if (gridOverlay is not null && Node.Alive(gridOverlay)) gridOverlay.ActiveSelf = on;
    }

    /// <summary>The crowd's lift report: cabin floor height and the level whose doors stand open.</summary>
    public void SetLift(int column, float y, int openLevel)
    {
        int level = (int)MathF.Round(y / LevelH, MidpointRounding.ToEven);
        while (connectors.FinishedLift(column, level - 1)) level--;
        SetLift(column, level, y, openLevel);
    }

    /// <summary>The report of the shaft whose bottom finished lift room stands at that level of the column.</summary>
    public void SetLift(int column, int shaft, float y, int openLevel) => lifts.Report(column, shaft, y, openLevel);

    /// <summary>The crowd's lift reports: cabin floor height per shaft (column and bottom level).</summary>
    public MapView<(int column, int shaft), float> liftY => lifts.ReportedY;

    /// <summary>The built node of an item; none when none was built or it is gone.</summary>
    public Node? ItemTransform(string? itemId) =>
        itemId is not null && itemObjects.TryGetValue(itemId, out var n) && Node.Alive(n) && !n.DestroyPending ? n : null;

    // ---------------------------------------------------------------- kit and station library

    /// <summary>The model kit, looked up once; absent when it has no "Module_Floor" piece.</summary>
    public KitArt? Kit => kitShelf.Kit;

    /// <summary>For tests and demo scenes: use this kit (or none) instead of looking one up.</summary>
    public void UseKit(KitArt? k) => kitShelf.UseKit(k);

    public bool HasKitPiece(string name) => kitShelf.HasPiece(name);

    /// <summary>Instances a kit piece under a holder named after it; none without the piece.</summary>
    public Node? Piece(Node parent, string name, Vector3 at, KitAnim? anim, float yaw) => kitShelf.Piece(parent, name, at, anim, yaw);

    /// <summary>The kit piece of a floor item, or none.</summary>
    public string? PropModel(string? defId) => kitShelf.PropModel(defId);

    /// <summary>The kit piece of a wall item, or none.</summary>
    public string? WallProp(string? defId) => kitShelf.WallProp(defId);

    /// <summary>"Window_" + the id after "window_" with its first letter upper case, when the kit has it.</summary>
    public string? WindowModel(string? defId) => kitShelf.WindowModel(defId);

    /// <summary>For tests and demo scenes: use this station library (or none) instead of looking one up.</summary>
    public void UseStations(StationArt? library) => kitShelf.UseStations(library);

    /// <summary>The station library's look for a profession and station level, or none.</summary>
    public StationArt.Entry? StationLook(Profession p, int level) => kitShelf.StationLook(p, level);

    /// <summary>A kit piece for a short-lived effect; the caller owns it.</summary>
    public Node? SpawnKitProp(string name, Node? parent, Vector3 point) => kitShelf.SpawnProp(name, parent, point);

    // ---------------------------------------------------------------- items

    /// <summary>−1 without a link; else the pair's place among all pair keys (by length, then ordinal); 0 when unlisted.</summary>
    public int PortalPairIndex(ItemInstance item) => items.PortalPairIndex(item);

    /// <summary>The pair's colour from <see cref="PairColours"/>, grey for a loose portal.</summary>
    public ColorF PortalColour(ItemInstance item) => items.PortalColour(item);

    /// <summary>The decor square where cats enter the house through the lobby.</summary>
    public (int gx, int gy) FrontDoorSquare(ModuleInstance lobby) => items.FrontDoorSquare(lobby);

    public static bool IsPoop(DirtSpot spot) => ItemBuilder.IsPoop(spot);

    public string? DirtProp(DirtSpot spot) => items.DirtProp(spot);

    /// <summary>Builds an item's object (a kit piece, a station model or a coloured box), tags and registers it.</summary>
    public void BuildItem(Node root, ModuleInstance room, ItemInstance item)
    {
        if (items.BuildItem(root, room, item) is not { } made) return;
        foreach (var n in made.Unmerged) layout.KeepUnmerged(n);
        if (made.Clock is var (hour, minute)) layout.AddClock(hour, minute);
        if (made.Robot is var (robot, a, b, phase)) layout.AddRobot(robot, a, b, phase);
        if (made.Portal is { } portal) layout.AddPortal(portal);
        if (made.Prop is var (prop, def) && item.id is not null) layout.AddProp(item.id, prop, def);
        if (made.Feeder is var (food, cooked, bits, tail)) layout.AddFeeder(item, food, cooked, bits, tail);
        layout.AddItem(item.id, made.Object);
    }

    // ---------------------------------------------------------------- windows and doors

    /// <summary>A hole in the back wall plane: left x, bottom y, width and height, in the house frame.</summary>
    public readonly record struct Hole(float X, float Y, float W, float H);

    /// <summary>The holes of the room's window items that reach into the given row.</summary>
    public List<Hole> WindowHoles(ModuleInstance m, int row) => openings.WindowHoles(m, row);

    /// <summary>The back wall of one row as wall boxes round the holes, strip by strip.</summary>
    public void HoledWall(Node root, ModuleInstance m, float left, float rowY, List<Hole> holes, string pattern, ColorF tint) =>
        openings.HoledWall(root, m, left, rowY, holes, pattern, tint);

    /// <summary>The door piece of a room: metal below ground, else by the room's level.</summary>
    public static string DoorPiece(ModuleInstance m) => OpeningBuilder.DoorPiece(m);

    /// <summary>One door piece at the boundary x on the level whose floor is at y; keyed doors can be picked and locked.</summary>
    public void Door(Node root, ModuleInstance m, float x, float y, string? key)
    {
        if (openings.Door(root, m, x, y, key) is not { } made) return;
        // the frame joins the room's merge; the leaf swings and is mirrored for walkers from the right, so it
        // keeps a draw of its own (a mirrored bone would turn a skin's faces inside out)
        layout.KeepUnmerged(made.Swinging);
        layout.DrawOwn(made.Swinging);
        if (made.Animated is { } rec) layout.AddDoor(rec);
    }

    // ---------------------------------------------------------------- label spots

    /// <summary>Height above a room's floor where the cables and pipes run (and the cats work at them).</summary>
    public const float WorkHeight = LabelSpots.WorkHeight;

    /// <summary>Where a breakdown is: at the back wall of its room, work height above the floor; zero when its room is gone.</summary>
    public Vector3 BreakdownSpot(Breakdown b) => labels.BreakdownSpot(b);

    /// <summary>Whether the kit has a lock model, which then shows on locked doors itself.</summary>
    public bool HasDoorLock => HasKitPiece("Prop_DoorLock");

    /// <summary>The lock markers of the locked doors, into a list (emptied first) without allocating.</summary>
    public void ClosedDoorSpots(List<Vector3> into) => labels.ClosedDoorSpots(layout, into);

    // ---------------------------------------------------------------- rooms and connectors

    internal SeamRules Seams => seams;
    internal RoomBuilder Rooms => rooms;
    internal ConnectorBuilder Connectors => connectors;

    /// <summary>Builds one room under "Structure" and registers its root and items.</summary>
    public void BuildModule(ModuleInstance m) => rooms.Build(m);

    /// <summary>The wallpaper pattern and wall colour of a room ("plaster" for plain or unknown styles).</summary>
    public (string pattern, ColorF colour) WallLook(ModuleInstance m) => rooms.WallLook(m);

    /// <summary>Wallpaper on the box walls; the pattern repeats per world unit of wall.</summary>
    public void ApplyWallpaper(Node root, ModuleInstance m) => rooms.ApplyWallpaper(root, m);

    /// <summary>Every active renderer of the piece whose name begins with "Wall" gets the material.</summary>
    public static void PaintWalls(Node? piece, Material material) => RoomBuilder.PaintWalls(piece, material);

    /// <summary>Replaces the materials whose names begin with the prefix.</summary>
    public static void SwapMaterial(Node? piece, string prefix, Material? material) => RoomBuilder.SwapMaterial(piece, prefix, material);

    public static string ElevatorStyle(int column) => ConnectorBuilder.ElevatorStyle(column);

    /// <summary>One cabin per lift shaft (stacked finished lift rooms), after all rooms are built.</summary>
    public void BuildCabins()
    {
        foreach (var (cabin, kit) in connectors.BuildCabins(structure!)) layout.AddCabin(cabin, kit);
    }

    // ---------------------------------------------------------------- seams

    /// <summary>Thickness of the box walls, floors and roofs.</summary>
    public const float WallThickness = 0.2f, SlabThickness = 0.2f;
    /// <summary>How deep scaffold posts stand in the floor slab.</summary>
    internal const float PostFoot = 0.1f;
    /// <summary>Box floors among kit rooms: from behind the kit floors' front beam to a centimetre short of the back wall.</summary>
    public const float KitFloorZ0 = 0.06f, KitFloorZ1 = 5.99f;
    /// <summary>Where earth and bedrock begin, behind the kit floors' front beams (which reach z 0.06).</summary>
    public const float EarthFront = 0.07f;

    /// <summary>How high the room is inside at a point along it (room space), under the slab of a room above.</summary>
    public float InnerTop(ModuleInstance m, float localX) => seams.InnerTop(m, localX);

    // ---------------------------------------------------------------- trim

    /// <summary>Layer of the trim, which picking rays skip.</summary>
    public const int TrimLayer = TrimBuilder.TrimLayer;
    public const float LowBandTop = TrimBuilder.LowBandTop, HighBandBottom = TrimBuilder.HighBandBottom, HighBandTop = TrimBuilder.HighBandTop;
    /// <summary>Where the trim along a side wall begins: behind the base of the column at the open front.</summary>
    public const float SideTrimStart = TrimBuilder.SideTrimStart;

    /// <summary>The renderers under the trim groups of all rooms, inactive ones included.</summary>
    public int TrimRendererCount =>
        moduleRoots.Values.Where(Node.Alive).Sum(r => r.Children.Where(c => c.Name == "Molduras" && !c.DestroyPending)
            .Sum(g => g.GetComponentsBelow<MeshRenderer>(true).Count));

    /// <summary>The trim of a room, kept out of the room's merge, its merged mesh let go by the next rebuild.</summary>
    /// <summary>The far trim of a room stays out of the room's merge, as its full trim does.</summary>
    internal void KeepTrimFar(Node n) => layout.KeepUnmerged(n);

    /// <summary>The rooms' switch between the full and the far merges of their still parts.</summary>
    internal RoomDetail Detail { get; } = new();

    public void BuildTrim(Node root, ModuleInstance m, Vector3 o)
    {
        if (trim.Build(root, m, o) is not { } made) return;
        layout.KeepUnmerged(made.Group);
        if (made.Mesh is { } mesh) layout.AddTrimMesh(mesh);
    }

    /// <summary>Where trim must leave the back wall free: the columns on every cell edge and the wall items in the band.</summary>
    public List<TrimLayout.Interval> BackTrimObstacles(ModuleInstance m, Vector3 o, float bandLo, float bandHi) =>
        trim.BackTrimObstacles(m, o, bandLo, bandHi);

    /// <summary>Lays trim pieces along one wall; reverse anchors each piece at its far end (walls whose pieces run back).</summary>
    public void FillTrim(Node group, List<TrimLayout.Interval> free, Vector3 origin, Vector3 axis, float yaw, bool reverse, bool low, ColorF tint) =>
        trim.FillTrim(group, free, origin, axis, yaw, reverse, low, tint);

    // ---------------------------------------------------------------- station models

    /// <summary>Where a working cat stands: the station's root and the distance of its front face from it.</summary>
    public MapView<string, (Node node, float distance)> stands => stationModels.Stands;

    /// <summary>The random source of the stations' one-shots (the view's own, never the rules').</summary>
    public Random StationRandom { get => stationRandom ??= Game.Random; set => stationRandom = value; }
    private Random? stationRandom;

    internal float Between(float lo, float hi) => lo + (float)StationRandom.NextDouble() * (hi - lo);

    /// <summary>The key of a station clip: its name after the first underscore, the whole name without one.</summary>
    public static string ClipKey(string name) => StationModels.ClipKey(name);

    /// <summary>Builds a library look centred on a point, fitted into the footprint and turned with the item; registers it.</summary>
    public Node BuildStationModel(Node root, StationArt.Entry look, Profession profession, Vector3 centre, int fw, int fd, ItemInstance item)
    {
        var made = stationModels.Build(root, look, profession, centre, fw, fd, item);
        foreach (var n in made.Moving) layout.KeepUnmerged(n);
        if (item.id is not null) layout.AddStation(item.id, made.Anim);
        return made.Station;
    }

    /// <summary>The fit scale of a drawn box on a footprint of a × b squares (already swapped for odd turns).</summary>
    public float FitScale(Vector3 drawnSize, float a, float b) => stationModels.FitScale(drawnSize, a, b);

    /// <summary>Where a working cat stands at a station, which way it faces and its right hand; in front of the footprint without a model.</summary>
    public bool StationStand(string? itemId, out Vector3 stand, out Vector3 facing, out Vector3 right) =>
        stationModels.StationStand(itemId, out stand, out facing, out right);

    // ---------------------------------------------------------------- cookie piles

    /// <summary>The cookie and chip materials: the kit jar's when it has them, else plain colours.</summary>
    public void CookieMaterials() => piles.CookieMaterials();

    /// <summary>Five cookie stacks on the station's desk in front of its screen, seeded by the item id.</summary>
    public void BuildCookiePile(Node root, Node station, ItemInstance item, string? roomId, StationArt.Entry? look)
    {
        var (holder, pile) = piles.Build(root, station, item, roomId, look);
        // the stacks grow and shrink with the jar
        layout.KeepUnmerged(holder);
        if (item.id is not null) layout.AddPile(item.id, pile);
    }

    // ---------------------------------------------------------------- material copies

    /// <summary>The authored emission of every material copied so far (and of its copies), before any dimming.</summary>
    public MapView<Material, ColorF> lookEmission => copies.Emission;

    /// <summary>Puts the rule's replacement in the renderer when it differs from what it has.</summary>
    public static void UseCopies(MeshRenderer r, Func<Material, Material?> rule) => LookCopies.UseCopies(r, rule);

    /// <summary>The copy of a material for a purpose, made once and dressed once.</summary>
    public Material? LookCopy(Material? source, string purpose, Action<Material>? dressing) => copies.LookCopy(source, purpose, dressing);

    /// <summary>The copy of a material whose base map is the texture.</summary>
    public Material? TextureCopy(Material? source, Texture tex) => copies.TextureCopy(source, tex);

    /// <summary>The copy of a material whose base colour is the tint.</summary>
    public Material? TintCopy(Material? source, ColorF c) => copies.TintCopy(source, c);

    public static string TintPurpose(ColorF c) => LookCopies.TintPurpose(c);

    /// <summary>Before a room's merge its wallpaper and floor parts carry their tiling in their UVs and share one material.</summary>
    public void TileIntoMeshes(Node root) => copies.TileIntoMeshes(root);

    // ---------------------------------------------------------------- the power look and the fuse box

    public const string RoomLightName = PoweredLook.RoomLightName;
    public const string LanternName = PoweredLook.LanternName;
    public const string WarmWindowName = PoweredLook.WarmWindowName;
    /// <summary>How far the glow level must move before it is applied again.</summary>
    public const float GlowStep = PoweredLook.GlowStep;
    public const string FuseLightMaterial = FuseBox.LightMaterial;
    public static readonly ColorF FuseRed = FuseBox.Red, FuseGreen = FuseBox.Green;

    /// <summary>Lights whose intensity follows the power, their full intensity and whether they are warm room lights.</summary>
    public ListView<(PointLight light, float full, bool room)> poweredLights => powered.Lights;
    /// <summary>Glowing material copies of rooms and cabins with their full emission.</summary>
    public ListView<(Material material, ColorF full)> poweredGlow => powered.Glow;
    internal float lastGlow { get => powered.LastGlow; set => powered.LastGlow = value; }
    public Node? fuse => fuseBox.Box;
    public MeshRenderer? fuseLight => fuseBox.Light;
    public KitAnim? fuseAnim => fuseBox.Anim;

    /// <summary>Power level of the house: 1 with the services on and no power cut, else a tenth.</summary>
    public float PowerLevel => Game.HasBackend && S.servicesOn && !S.powerCut ? 1 : 0.1f;

    /// <summary>What the station step multiplies its lights by: machines go dark without full power.</summary>
    public float StationLightFactor => PowerLevel >= 1 ? 1 : 0;

    /// <summary>Applies the power and the hour's lamp levels, each only when it changed.</summary>
    public void StepPoweredLook() => powered.Step();

    /// <summary>The lobby's fuse box: made once, follows the lobby, green with power and red in a power cut.</summary>
    public void Fuse() => fuseBox.Step();

    // The hour's lamp levels from this game's own cycle: a cycle another game left on the thread lights nothing here.
    internal (float glow, float rooms, float lanterns, float windows) LampLevels()
    {
        if (Game.Cycle is not { IsDestroyed: false } c || float.IsNaN(c.LastHour)) return (1, 1, 1, 1);
        var m = c.Current;
        return (m.glow, m.rooms, m.lanterns, m.windows);
    }

    // ---------------------------------------------------------------- breakdowns, locks and wrench kits

    public const float StrikeTimeout = BreakdownMotion.StrikeTimeout;
    public const float FloodRiseSeconds = BreakdownMotion.FloodRiseSeconds;
    public const float DoorHalfThickness = DoorLocks.DoorHalfThickness;
    /// <summary>How long a mended prop shows its intact look before it goes, without a longer drain.</summary>
    public const float MendSeconds = BreakdownMotion.MendSeconds;
    /// <summary>How long the padlocks of an opened door take to unlock and go.</summary>
    public const float UnlockSeconds = DoorLocks.UnlockSeconds;
    public const string GhostAsset = FloodLook.GhostAsset;
    /// <summary>Ceiling lamp and wall lamp intensities of a lit and of a dark room.</summary>
    public const float LampLit = 2.6f, LampDark = 0.3f, WallLampLit = 1.6f;
    /// <summary>A ceiling lamp's reach as built, and how much of the night's room level is added to it.</summary>
    public const float LampRange = 7.5f, NightReach = 1.5f;

    public MapView<string, Node> breakdownProps => breakdowns.Props;
    /// <summary>Animated breakdown props by breakdown id, and open wrench kits by "wrench " + cat id.</summary>
    public MapView<string, KitAnim> breakdownAnims => breakdowns.Anims;
    /// <summary>The material the breakdowns' sparks and jets share.</summary>
    internal Material BreakdownParticles => breakdowns.Particles;
    public MapView<string, KitAnim> floodAnims => breakdowns.FloodAnims;
    /// <summary>Breakdowns shown intact while their cat walks up, with the time they started waiting.</summary>
    public MapView<string, float> strikeWait => breakdowns.StrikeWait;
    public ListView<(Node node, float start)> floodRise => breakdowns.FloodRise;
    /// <summary>Objects on their way out once their last clip has played, with the time they go.</summary>
    public ListView<(Node node, float at)> doomed => doomedNodes.All;
    /// <summary>The padlock pair of each closed door, by door key.</summary>
    public MapView<string, Node> doorLocks => locks.Locks;
    /// <summary>The open wrench kit of each repairing cat.</summary>
    public MapView<string, (Node obj, KitAnim rec)> wrenchKits => locks.WrenchKits;

    /// <summary>Forgets every prop, flood, wrench kit and lock; their objects die with the structure.</summary>
    public void ForgetBreakdowns()
    {
        breakdowns.Forget();
        locks.Forget();
        doomedNodes.ForgetGone();
    }

    /// <summary>The breakdowns and room lamps of this frame, after the power look.</summary>
    public void AnimateBreakdowns()
    {
        if (!Started || !Game.HasBackend) return;
        float t = Now;
        doomedNodes.Step(t);
        locks.Step(layout);
        breakdowns.Step(layout, t);
    }

    /// <summary>Whether the room's lamps are out: its cable is torn (and not still waiting for its cat), or the power is.</summary>
    public bool RoomDark(ModuleInstance m) => breakdowns.RoomDark(m);

    /// <summary>Equal but for rounding: a difference below a millionth of the larger, or a few of the smallest floats.</summary>
    public static bool Close(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8 * float.Epsilon);

    /// <summary>True when every breakdown of that room and kind waits for its strike, and when there is none.</summary>
    public bool StrikeWaiting(string roomId, string kind) => breakdowns.StrikeWaiting(roomId, kind);

    /// <summary>A cat's act reached the moment it breaks something of that kind in the room: the first waiting one strikes.</summary>
    public void StrikeBreakdown(string roomId, string kind) => breakdowns.StrikeBreakdown(roomId, kind);

    /// <summary>What the demo checks print about a breakdown's prop: its clip, the asked state and the scales of its parts.</summary>
    public string BreakdownDebug(string id) => breakdowns.Debug(id);

    /// <summary>The plain flood's water: unlit, blended, drawn with the transparent things.</summary>
    public Material FloodMaterial() => breakdowns.Floods.FloodMaterial();

    /// <summary>Opens a wrench kit beside a repairing cat, half a unit to its right; an older one of the cat closes first.</summary>
    public void OpenWrenchKit(string catId, string? roomId, Vector3 at) => locks.OpenWrenchKit(catId, roomId, at);

    /// <summary>Closes the cat's wrench kit and takes it away once its lid is shut.</summary>
    public void CloseWrenchKit(string catId) => locks.CloseWrenchKit(catId);

    /// <summary>A cat pushes a locked side door of the room: the door rattles for that long, unless it is moving or open.</summary>
    public void RattleDoor(ModuleInstance room, int side, float seconds) => locks.RattleDoor(layout, room, side, seconds);

    internal Node? StructureRoot => structure;
    internal float Now => (float)Time.Time;
    internal ICatCrowd? Crowd => Game.Crowd;

    // ---------------------------------------------------------------- dirt marks

    /// <summary>Name of the node the marks hang under; a rebuild leaves it alone.</summary>
    public const string DirtRootName = DirtMarks.RootName;
    /// <summary>One shown object per dirt spot id.</summary>
    public MapView<string, Node> dirtObjects => marks.DirtObjects;
    /// <summary>One dark disc over each full litter box, by the box's item id.</summary>
    public MapView<string, Node> litterMarks => marks.LitterMarks;

    /// <summary>Shows every dirt spot of the state once and takes down the marks of spots that are gone.</summary>
    public void SyncDirt() => marks.SyncDirt();

    /// <summary>A dark disc over every full litter box that has a built object, placed on each sync so it follows a rebuilt box.</summary>
    public void SyncLitterMarks() => marks.SyncLitterMarks();

    // ---------------------------------------------------------------- coins and notes

    /// <summary>Coins in flight: the coin, where it starts and lands, and when it sets off.</summary>
    public ListView<(Node coin, Vector3 from, Vector3 to, float start)> coinPops => pops.Coins;
    /// <summary>Notes bulging: the note, its scale at rest, and when the bulge began.</summary>
    public ListView<(Node node, Vector3 rest, float start)> notePops => pops.Notes;

    /// <summary>Pops coins out of a world point, 0.05 s apart; nothing without the kit's coin.</summary>
    public void CoinPop(Vector3 at, int count) => pops.Pop(at, count);

    /// <summary>The order board's paper notes bulge once and three coins pop out of it.</summary>
    public void PopBoardNotes() => pops.PopBoardNotes(EnvOrderBoard);

    /// <summary>Each bulge lasts half a second and grows to 1.3 times the note; then the note is as it was.</summary>
    public void StepNotePops() => pops.StepNotes();

    /// <summary>Where a coin is and how big, a share s of the way through its flight (0 to 1).</summary>
    public static (Vector3 at, float scale) CoinAt(Vector3 from, Vector3 to, float s) => CoinPops.CoinAt(from, to, s);

    // ---------------------------------------------------------------- after the frame

    protected override void OnAfterFrame()
    {
        if (dirty)
        {
            dirty = false;
            if (!Started) return;
            var sig = Signature();
            if (sig != signature)
            {
                bool inPlace = signature is not null && RebuildChangedRooms();
                signature = sig;
                if (!inPlace) RebuildStructure();
                StructureRebuilt?.Invoke();
            }
            marks.SyncDirt();
            marks.SyncLitterMarks();
        }
        stations.Step(layout);
        lifts.StepCabins(layout);
        AnimateKit();
        furniture.StepRobots(layout);
        gateMotion.Step();
        pops.StepCoins();
        pops.StepNotes();
        fuseBox.Step();
        powered.Step();
        AnimateBreakdowns();
        Detail.Step(Node.Scene?.MainCamera);
    }

    /// <summary>The text that changes whenever something changes that only a rebuild can show.</summary>
    public string Signature()
    {
        var sb = new StringBuilder();
        var ci = CultureInfo.InvariantCulture;
        foreach (var m in S.modules)
        {
            sb.Append(m.id).Append(m.x.ToString(ci)).Append(',').Append(m.level.ToString(ci)).Append(m.wallColor)
              .Append(m.roomLevel.ToString(ci)).Append(m.buildHoursLeft > 0 ? 'B' : 'D').Append(m.upgradeHoursLeft > 0 ? 'U' : '-')
              .Append(m.wallStyle).Append(m.floorStyle).Append('|');
            foreach (var it in m.items)
                sb.Append(it.id).Append(it.gx.ToString(ci)).Append(',').Append(it.gy.ToString(ci)).Append(it.rot.ToString(ci))
                  .Append(it.skin).Append(it.link).Append(LookTier(it.level).ToString(ci)).Append(';');
        }
        return sb.ToString();
    }

    // What each room was last built from, and what its neighbours' shapes were: a change inside one room (an
    // item placed, moved or taken, a wall or floor look) builds that room alone.
    private readonly Dictionary<string, string> roomSignatures = new(StringComparer.Ordinal);
    private string? frameSignature;
    private readonly StringBuilder sigText = new();
    // more changed rooms than this in one step and a whole rebuild is as quick
    private const int MostRoomsInPlace = 4;

    /// <summary>How many single rooms were built again in place of a whole rebuild (for checks and benchmarks).</summary>
    public int RoomRebuildCount { get; private set; }

    /// <summary>The shapes of the house every room's build reads: where the rooms stand, what they are, how far built.</summary>
    internal string FrameSignature()
    {
        var sb = sigText.Clear();
        var ci = CultureInfo.InvariantCulture;
        foreach (var m in S.modules)
            sb.Append(m.id).Append(m.def).Append(m.x.ToString(ci)).Append(',').Append(m.level.ToString(ci)).Append(',')
              .Append(m.width.ToString(ci)).Append(',').Append(m.height.ToString(ci)).Append(m.roomLevel.ToString(ci))
              .Append(m.buildHoursLeft > 0 ? 'B' : 'D').Append(m.upgradeHoursLeft > 0 ? 'U' : '-').Append('|');
        return sb.ToString();
    }

    /// <summary>What one room's own build reads besides the frame: its looks and its items.</summary>
    internal string RoomSignature(ModuleInstance m)
    {
        var sb = sigText.Clear();
        var ci = CultureInfo.InvariantCulture;
        sb.Append(m.wallColor).Append('|').Append(m.wallStyle).Append('|').Append(m.floorStyle).Append('|');
        foreach (var it in m.items)
            sb.Append(it.id).Append(it.def).Append(it.gx.ToString(ci)).Append(',').Append(it.gy.ToString(ci)).Append(it.rot.ToString(ci))
              .Append(it.skin).Append(it.link).Append(LookTier(it.level).ToString(ci)).Append(';');
        return sb.ToString();
    }

    /// <summary>The merged meshes of the rooms and their trim, kept while the rooms are built again from the same things.</summary>
    internal MergeCache Merges { get; } = new();
    // the merge key each room was last built under
    private readonly Dictionary<string, string> roomKeys = new(StringComparer.Ordinal);

    /// <summary>
    /// Everything a plain room's merged shell and furniture are built from: its own frame and looks and items, the
    /// frames of the rooms around it (walls, doors, roofs and seams read them) and the look of the run. None for
    /// stairs, lifts and building sites, whose build reads further.
    /// </summary>
    internal string? RoomBuildKey(ModuleInstance m)
    {
        if (m.id is null || m.buildHoursLeft > 0 || Navigation.Connector(R, m) is not null) return null;
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(RoomSignature(m));
        sb.Append(SceneLook.Classic ? 'C' : 'K').Append(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Kit).ToString(ci)).Append('#');
        foreach (var o in S.modules)
        {
            bool near = o.x < m.x + m.width + 1 && o.x + o.width > m.x - 1 && o.level < m.level + m.height + 1 && o.level + o.height > m.level - 1;
            if (!near) continue;
            sb.Append(o.id).Append(o.def).Append(o.x.ToString(ci)).Append(',').Append(o.level.ToString(ci)).Append(',')
              .Append(o.width.ToString(ci)).Append(',').Append(o.height.ToString(ci)).Append(o.roomLevel.ToString(ci))
              .Append(o.buildHoursLeft > 0 ? 'B' : 'D').Append(o.upgradeHoursLeft > 0 ? 'U' : '-').Append('|');
        }
        var key = sb.ToString();
        roomKeys[m.id] = key;
        return key;
    }

    private void RecordSignatures()
    {
        frameSignature = FrameSignature();
        roomSignatures.Clear();
        foreach (var m in S.modules)
            if (m.id is not null) roomSignatures[m.id] = RoomSignature(m);
    }

    /// <summary>
    /// Builds again only the rooms whose own looks or items changed, when the frame of the house is as it was and
    /// the rooms are plain ones or stairs (no lift, building site or portal link; a breakdown's prop is shown again in the new room). False when a whole
    /// rebuild is due instead.
    /// </summary>
    private bool RebuildChangedRooms()
    {
        if (structure is null || FrameSignature() != frameSignature) return false;
        var changed = new List<(ModuleInstance m, string sig)>();
        foreach (var m in S.modules)
        {
            if (m.id is null || !roomSignatures.TryGetValue(m.id, out var was)) return false;
            var now = RoomSignature(m);
            if (now == was) continue;
            if (changed.Count == MostRoomsInPlace || !RebuildsAlone(m)) return false;
            changed.Add((m, now));
        }
        if (changed.Count == 0) return false;
        foreach (var (m, sig) in changed)
        {
            if (!layout.ModuleRoots.TryGetValue(m.id!, out var old)) return false;
        }
        foreach (var (m, sig) in changed)
        {
            var old = layout.ModuleRoots[m.id!];
            roomKeys.Remove(m.id!, out var oldKey);
            layout.RemoveRoom(m.id!, old);
            Detail.Forget(old);
            piles.Park(old);
            breakdowns.ForgetRoom(m.id!, old);
            old.Destroy();
            rooms.Build(m);
            KeepMergesOf(m.id!, oldKey);
            if (layout.ModuleRoots.TryGetValue(m.id!, out var built)) powered.Recollect(old, built);
            roomSignatures[m.id!] = sig;
            RoomRebuildCount++;
        }
        piles.DropParked();
        return true;
    }

    // the key each room was built under before its last build alone: an item moved and put back finds its merges
    private readonly Dictionary<string, string> roomKeysBefore = new(StringComparer.Ordinal);

    /// <summary>
    /// After a room was built alone: its merges as it was just before stay kept, those of the build before that go
    /// (they drew nothing since), so editing one room keeps at most two builds of it between whole rebuilds.
    /// </summary>
    private void KeepMergesOf(string id, string? before)
    {
        roomKeys.TryGetValue(id, out var now);
        if (roomKeysBefore.Remove(id, out var older) && older != now && older != before) ForgetMerges(older);
        if (before is not null && before != now) roomKeysBefore[id] = before;
    }

    private void ForgetMerges(string key)
    {
        Merges.Forget(key);
        Merges.Forget(key + "|" + StaticBatch.FarPrefix);
        Merges.Forget(key + "|" + RigidSkin.Prefix);
        Merges.Forget(TrimBuilder.KeyPrefix + key);
    }

    private bool RebuildsAlone(ModuleInstance m)
    {
        // a stairs room's build reads only its own frame and its neighbours'; a lift's cabins are the whole house's
        if (m.buildHoursLeft > 0 || (Navigation.IsConnector(R, m) && !Navigation.IsStairs(R, m))) return false;
        foreach (var it in m.items)
            if (it.link is not null) return false;
        if (layout.ModuleRoots.TryGetValue(m.id!, out var old))
            foreach (var n in old.Children)
                if (n.Name.StartsWith("Portal", StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>The look tier of a station level: 0 for 1–3, 1 for 4–6, 2 from 7.</summary>
    public static int LookTier(int level)
    {
        int l = StationLevels.Clamp(level);
        return l <= 3 ? 0 : l <= 6 ? 1 : 2;
    }

    /// <summary>Destroys the structure and builds it again from the state.</summary>
    public void RebuildStructure()
    {
        var st = structure!;
        piles.Park();
        for (int i = st.Children.Count - 1; i >= 0; i--) st.Children[i].Destroy();
        layout = new HouseLayout();
        Detail.Clear();
        // lift reports belong to the shafts they were made for; the crowd reports again next frame
        lifts.Forget();
        items.Forget();
        ForgetBreakdowns();

        surroundings.BuildGround(st);
        foreach (var m in S.modules) rooms.Build(m);
        BuildCabins();
        piles.DropParked();
        powered.Collect(environment, layout);
        // merges no room of this build asked for belong to rooms as they no longer are
        Merges.Sweep();
        roomKeysBefore.Clear();
        RecordSignatures();
        RebuildCount++;
        SceneLook.FrameHouse(Game.Rig, HouseBounds());
    }

    // ---------------------------------------------------------------- small helpers

    internal static void Walk(Node n, Action<Node> visit)
    {
        visit(n);
        foreach (var c in n.Children.ToArray()) Walk(c, visit);
    }

    /// <summary>The first node in the object's hierarchy (inactive ones included) with exactly that name.</summary>
    public static Node? FindNode(Node? obj, string name)
    {
        if (obj is null) return null;
        if (obj.Name == name) return obj;
        foreach (var c in obj.Children)
            if (FindNode(c, name) is { } hit) return hit;
        return null;
    }

    /// <summary>The world box a renderer's mesh covers.</summary>
    public static Box3 DrawnBounds(MeshRenderer r)
    {
        var w = r.Node.WorldMatrix;
        var mesh = r.Mesh;
        if (mesh is null || mesh.Positions.Length == 0) return new Box3(r.Node.Position, r.Node.Position);
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            var q = Vector3.Transform(p, w);
            min = Vector3.Min(min, q); max = Vector3.Max(max, q);
        }
        return new Box3(min, max);
    }


    // ---------------------------------------------------------------- what the cats ask and do

    /// <summary>Where a cat works at a station that has no model of its own: in front of its footprint, facing it.</summary>
    internal bool FootprintStand(string? itemId, out Vector3 at, out Vector3 facing, out Vector3 right)
    {
        at = facing = right = Vector3.Zero;
        if (PlotLogic.FindItemModule(S, itemId, out var item) is not { } m || item is null) return false;
        if (R.ItemOf(item) is not { kind: ItemKind.Station } def) return false;
        DecorLogic.Footprint(def, item.rot, out int fw, out _);
        at = FloorOrigin(m) + new Vector3((item.gx + fw * 0.5f) * Sq, 0.5f, MathF.Max(0.35f, item.gy * Sq - 0.3f));
        facing = Vector3.UnitZ;
        right = Vector3.UnitX;
        return true;
    }

    // ---------------------------------------------------------------- the moving kit between rebuilds

    /// <summary>The camera distance within which station lights shine.</summary>
    public const float StationLightDistance = StationMotion.StationLightDistance;
    public const float StationLightGain = StationMotion.StationLightGain;
    /// <summary>How much faster a boosted station's clips run.</summary>
    public const float BoostSpeed = StationMotion.BoostSpeed;
    /// <summary>How long after the last sighting a door starts to close.</summary>
    public const float DoorLinger = KitClips.DoorLinger;
    /// <summary>How long a pass through a door keeps it wanted open.</summary>
    public const float PassHold = DoorMotion.PassHold;

    /// <summary>Per feeder: the fill it shows and whether it shows kibble; kept across rebuilds.</summary>
    public MapView<string, (float fill, bool kibble)> shownFeed => furniture.ShownFeed;
    /// <summary>Items without a station model whose boost pulse is running.</summary>
    public IReadOnlySet<string> pulsing => stations.Pulsing;

    /// <summary>How far the gate is open now, 0 (shut) to 1 (open).</summary>
    public float GateOpen => gateMotion.Open;
    internal Node? gate => gateMotion.Leaf;

    private void AnimateKit()
    {
        if (!Started || !Game.HasBackend) return;
        float t = (float)Time.Time;
        doorMotion.StepDoors(layout, t);
        lifts.StepShaftDoors(layout, t);
        furniture.Step(layout, t);
        doorMotion.StepPortals(layout, t);
    }

    /// <summary>Starts a clip the record's piece has from its beginning, and notes when it ends.</summary>
    public static void Play(KitAnim rec, string clip, float now) => KitClips.Play(rec, clip, now);

    /// <summary>The open and close cycle of doors, shaft doors and safes.</summary>
    public static void StepDoor(KitAnim rec, bool near, float now) => KitClips.StepDoor(rec, near, now);

    /// <summary>One frame of a station: its lights, its speed, and the clip its work calls for.</summary>
    public void StepStation(ItemInstance item, StationAnim st) => stations.StepStation(item, st);

    /// <summary>Plays a one-shot from its start. False when the look lacks it.</summary>
    public bool PlayOnce(StationAnim st, string state) => stations.PlayOnce(st, state);

    /// <summary>Station lights shine near the camera while the house has full power.</summary>
    public void StepStationLights(StationAnim st) => stations.StepStationLights(st);

    /// <summary>Whether a station works now.</summary>
    public bool StationWorking(ItemInstance item, Profession profession) => stations.StationWorking(item, profession);

    /// <summary>The state a station's model is in now; none without a model (for the demo checks).</summary>
    public string? StationState(string? itemId) => itemId is not null && layout.StationAnims.TryGetValue(itemId, out var st) ? st.state : null;

    /// <summary>Feeders show their fill, moving toward it by at most half the bowl a second.</summary>
    public void AnimateFeeders() => furniture.StepFeeders(layout);

    /// <summary>The turns of the hands at an hour of the day: about the backward axis, clockwise seen from the front.</summary>
    public static (Quaternion hour, Quaternion minute) ClockTurns(float hours) => FurnitureMotion.ClockTurns(hours);

    /// <summary>Where a robot is at a time: two sines of different speeds over its rectangle.</summary>
    public static Vector3 RobotAt(Vector3 a, Vector3 b, float phase, float t) => FurnitureMotion.RobotAt(a, b, phase, t);

    /// <summary>Plays a clip of an item's animation, then a follow-up state (baths and showers); nothing without one.</summary>
    public void PlayItem(string? itemId, string clip, string? then) => furniture.PlayItem(layout, itemId, clip, then);

    /// <summary>The locked doors and where their lock markers go, 2.3 above the door's floor; read as it is walked.</summary>
    public IEnumerable<(string key, Vector3 at)> ClosedDoors() => doorMotion.ClosedDoors(layout);

    /// <summary>Whether a step from one point to another passes a door, and how the door swings for it.</summary>
    public (bool found, Vector3 door, float swing, bool opened) PassDoor(Vector3 from, Vector3 to) => doorMotion.PassDoor(layout, from, to);
}
