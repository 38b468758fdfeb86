using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>A model that can be instanced: builds its nodes under the given parent and returns the model's root.</summary>
public delegate Node ModelTemplate(Node parent);

/// <summary>The model kit ("Kit/KitArt"): room parts, furniture, props and window sceneries.</summary>
public sealed class KitArt
{
    /// <summary>The materials the code-built kit was made with, for the station library to share.</summary>
    internal KitPaints? paints;

    public sealed class Piece
    {
        public string? name;
        public ModelTemplate? model;
        /// <summary>The clips of the piece's animation controller, or none.</summary>
        public List<AnimationClip>? controller;
        /// <summary>Names of the nodes that move (clips, the view's own steps, morphs): the room merge leaves them out.</summary>
        public string[] moving = [];
    }

    public sealed class Scenery
    {
        public string? id;
        public Texture? texture;
    }

    public List<Piece> pieces = [];
    public List<Scenery> sceneries = [];

    public static readonly IReadOnlyDictionary<string, string> SceneryNames = new Dictionary<string, string>
    {
        ["bg_garden"] = "Jardín",
        ["bg_city_day"] = "Ciudad",
        ["bg_night_city"] = "Ciudad de noche",
        ["bg_beach"] = "Playa",
        ["bg_snow"] = "Nieve",
        ["bg_space"] = "Espacio",
    };

    /// <summary>The name shown for a scenery id; the id itself when it has none.</summary>
    public static string SceneryName(string id) => SceneryNames.TryGetValue(id, out var n) ? n : id;

    /// <summary>The first piece of that name that has a model.</summary>
    public Piece? Find(string name)
    {
        // asked every frame (the lock pieces, the labels): a plain walk that makes nothing
        foreach (var p in pieces)
            if (p.name == name && p.model is not null) return p;
        return null;
    }

    /// <summary>The scenery texture of the id, else the first scenery's, else none.</summary>
    public Texture? SceneryTexture(string? id) =>
        (sceneries.FirstOrDefault(s => s.id == id) ?? sceneries.FirstOrDefault())?.texture;

    /// <summary>
    /// The code-built kit: room shells, doors, windows and their sceneries, stairs, lifts, trim and portals (the
    /// families are in look/kit/). Pieces the kit does not have yet fall back to boxes in the house view.
    /// </summary>
    public static KitArt BuiltIn()
    {
        var kit = new KitArt();
        var paints = kit.paints = new KitPaints();
        RoomShellPieces.AddTo(kit, paints);
        DoorPieces.AddTo(kit, paints);
        WindowPieces.AddTo(kit, paints);
        Sceneries.AddTo(kit);
        StairPieces.AddTo(kit, paints);
        LiftPieces.AddTo(kit, paints);
        TrimPieces.AddTo(kit, paints);
        PortalPieces.AddTo(kit, paints);
        FurniturePieces.AddTo(kit, paints);
        DecorPieces.AddTo(kit, paints);
        PowerPieces.AddTo(kit, paints);
        BreakdownPieces.AddTo(kit, paints);
        CatPropPieces.AddTo(kit);
        StreetPropPieces.AddTo(kit);
        return kit;
    }
}

/// <summary>The neighbourhood ("Environment/EnvironmentArt"): street blocks and a ground height grid.</summary>
public sealed class EnvironmentArt
{
    public List<ModelTemplate?> blocks = [];
    public float groundX0, groundZ0;
    public float groundStep = 0.25f;
    public int groundW, groundD;
    public byte[]? ground;

    /// <summary>The bilinear ground height at a world point; false outside the grid or over empty samples.</summary>
    public bool Ground(float x, float z, out float y)
    {
        y = 0;
        if (ground is null || groundW <= 1 || groundD <= 1 || ground.Length < 2 * groundW * groundD) return false;
        float fx = (x - groundX0) / groundStep, fz = (z - groundZ0) / groundStep;
        int i = (int)MathF.Floor(fx), k = (int)MathF.Floor(fz);
        if (i < 0 || k < 0 || i >= groundW - 1 || k >= groundD - 1) return false;
        float tx = fx - i, tz = fz - k;
        float sum = 0, total = 0;
        void Corner(int ci, int ck, float w)
        {
            int at = 2 * (ci + groundW * ck);
            int v = ground[at] | (ground[at + 1] << 8);
            if (v == 0) return;
            sum += (w + 0.0001f) * ((v - 1) / 1000f - 2f);
            total += w + 0.0001f;
        }
        Corner(i, k, (1 - tx) * (1 - tz));
        Corner(i + 1, k, tx * (1 - tz));
        Corner(i, k + 1, (1 - tx) * tz);
        Corner(i + 1, k + 1, tx * tz);
        if (total == 0) return false;
        y = sum / total;
        return true;
    }

    /// <summary>The code-built neighbourhood: ground and its height grid, the street, the front garden, far houses.</summary>
    public static EnvironmentArt BuiltIn() => StreetArt.Build();
}

/// <summary>The station library ("Stations/StationArt"): station models by profession and look tier.</summary>
public sealed class StationArt
{
    public sealed class LightInfo
    {
        public string? name;
        public ColorF color = ColorF.White;
        public float range = 2;
    }

    public sealed class DeskInfo
    {
        public float z, x0, x1, y0, y1, h;
    }

    public sealed class Entry
    {
        public Profession profession;
        public int level;
        public ModelTemplate? model;
        public List<AnimationClip>? controller;
        public string[] oneShots = [];
        public float speed = 1;
        public LightInfo[] lights = [];
        public DeskInfo? desk;
        /// <summary>Names of the nodes its clips move: the room merge leaves them out.</summary>
        public string[] moving = [];
    }

    public List<Entry> stations = [];

    /// <summary>The entry of the profession whose tier is nearest clamp(roomLevel − 1, 0, 2); the earliest wins ties.</summary>
    public Entry? Find(Profession p, int roomLevel)
    {
        int want = Math.Clamp(roomLevel - 1, 0, 2);
        Entry? best = null;
        int bestD = int.MaxValue;
        foreach (var e in stations)
        {
            if (e.profession != p || e.model is null) continue;
            int d = Math.Abs(e.level - want);
            if (d < bestD) { best = e; bestD = d; }
        }
        return best;
    }

    /// <summary>The code-built library: five professions in three looks each (look/kit/StationPieces.cs).</summary>
    public static StationArt BuiltIn() => StationPieces.Build(null);

    /// <summary>The code-built library in a kit's materials, so stations join their room's merges with the furniture.</summary>
    public static StationArt BuiltIn(KitArt? kit) => StationPieces.Build(kit?.paints);
}
