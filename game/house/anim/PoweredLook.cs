using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The house's lights and glow follow the power (bills paid, no sabotage) and the hour: after each rebuild the
/// lights and glowing materials are collected once, and every frame a level is applied only when it changed.
/// </summary>
public sealed class PoweredLook
{
    public const string RoomLightName = "Luz cálida de la habitación";
    public const string LanternName = "Luz de farola";
    public const string WarmWindowName = "M_Env_WarmWindow";
    /// <summary>How far the glow level must move before it is applied again.</summary>
    public const float GlowStep = 0.02f;

    private readonly HouseView house;
    private readonly LookCopies copies;
    private readonly List<(PointLight light, float full, bool room)> lights = [];
    private readonly List<(Material material, ColorF full)> glow = [];
    private readonly List<PointLight> lanterns = [];
    private readonly List<(Material material, ColorF full)> windows = [];
    private bool dirty = true;
    private float lastPower = -1, lastRooms = -1, lastLanterns = -1, lastWindows = -1;
    /// <summary>The glow level applied last; the checks set it to see a small move left alone.</summary>
    internal float LastGlow { get; set; } = -1;
    private readonly HashSet<Material> seen = new(ReferenceEqualityComparer.Instance);

    public PoweredLook(HouseView house, LookCopies copies)
    {
        this.house = house;
        this.copies = copies;
        Lights = new(lights);
        Glow = new(glow);
    }

    /// <summary>Lights whose intensity follows the power, their full intensity and whether they are warm room lights.</summary>
    public ListView<(PointLight light, float full, bool room)> Lights { get; }
    /// <summary>Glowing material copies of rooms and cabins with their full emission.</summary>
    public ListView<(Material material, ColorF full)> Glow { get; }

    /// <summary>Collects the lights and glowing materials of the house and the street; after every rebuild.</summary>
    public void Collect(Node? environment, HouseLayout layout)
    {
        lights.Clear(); glow.Clear(); lanterns.Clear(); windows.Clear();
        bool classic = house.Context.Look.Classic;
        if (environment is not null)
        {
            foreach (var l in environment.GetComponentsBelow<PointLight>(true))
            {
                if (classic) lights.Add((l, SceneLook.Lit(1), false));
                else if (l.Node.Name == LanternName) lanterns.Add(l);
            }
            if (!classic)
            {
                seen.Clear();
                foreach (var r in environment.GetComponentsBelow<MeshRenderer>(true))
                    LookCopies.UseCopies(r, m =>
                    {
                        if (m.Name != WarmWindowName) return m;
                        var copy = copies.LookCopy(m, "windows", null)!;
                        if (seen.Add(copy)) windows.Add((copy, copies.Emission[copy]));
                        return copy;
                    });
            }
        }
        seen.Clear();
        foreach (var root in layout.ModuleRoots.Values) CollectRoot(root, seen);
        foreach (var c in layout.Cabins) CollectRoot(c.node, seen);
        dirty = true;
    }

    /// <summary>One room was built again: the lights of its old root leave, the new root's lights and glow join.</summary>
    public void Recollect(Node oldRoot, Node newRoot)
    {
        lights.RemoveAll(l => l.light.IsDestroyed || Under(l.light.Node, oldRoot));
        seen.Clear();
        foreach (var (m, _) in glow) seen.Add(m);
        CollectRoot(newRoot, seen);
        seen.Clear();
        dirty = true;
    }

    private static bool Under(Node n, Node root)
    {
        for (Node? p = n; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    /// <summary>The powered lights and glowing materials under one room root or cabin.</summary>
    public void CollectRoot(Node root, HashSet<Material> seenHere)
    {
        foreach (var l in root.GetComponentsBelow<PointLight>(true))
        {
            string n = l.Node.Name;
            // station lights follow their clips and the camera: the station step writes them, asking StationLightFactor;
            // the room lamps follow their room's breakdowns and the power: the lamp step writes them
            if (n is "Station light" or "Lamp" or "Wall lamp light") continue;
            bool warm = n == RoomLightName;
            lights.Add((l, warm ? SceneLook.Lit(0.9f) : l.Intensity, warm));
        }
        foreach (var r in root.GetComponentsBelow<MeshRenderer>(true))
            LookCopies.UseCopies(r, m =>
            {
                var e = copies.Emission.TryGetValue(m, out var authored) ? authored : m.Emission;
                if (MathF.Max(e.R, MathF.Max(e.G, e.B)) <= 0) return m;
                var copy = copies.LookCopy(m, "glow", null)!;
                if (seenHere.Add(copy)) glow.Add((copy, copies.Emission[copy]));
                return copy;
            });
    }

    /// <summary>Every present material's emission becomes its full colour times the factor.</summary>
    public static void ApplyEmission(List<(Material material, ColorF full)> entries, float factor)
    {
        foreach (var (m, full) in entries)
            if (m is not null) m.Emission = full * factor;
    }

    /// <summary>Applies the power and the hour's lamp levels, each only when it changed.</summary>
    public void Step()
    {
        float power = house.PowerLevel;
        var (glowLevel, rooms, lanternLevel, windowLevel) = house.LampLevels();
        glowLevel *= power >= 1 ? 1 : 0.06f;
        if (dirty || power != lastPower || power * rooms != lastRooms)
        {
            foreach (var (l, full, room) in lights)
                if (Node.Alive(l.Node) && !l.IsDestroyed) l.Intensity = full * (room ? power * rooms : power);
            lastPower = power;
            lastRooms = power * rooms;
        }
        if (dirty || MathF.Abs(glowLevel - LastGlow) > GlowStep)
        {
            ApplyEmission(glow, glowLevel);
            LastGlow = glowLevel;
        }
        if (dirty || lanternLevel != lastLanterns)
        {
            foreach (var l in lanterns)
                if (Node.Alive(l.Node) && !l.IsDestroyed) l.Intensity = SceneLook.Lit(lanternLevel);
            lastLanterns = lanternLevel;
        }
        if (dirty || windowLevel != lastWindows)
        {
            ApplyEmission(windows, windowLevel);
            lastWindows = windowLevel;
        }
        dirty = false;
    }
}
