using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The house's lights and glow follow the power (bills paid, no sabotage) and the hour: after each rebuild the
// lights and glowing materials are collected once, and every frame a level is applied only when it changed.
public sealed partial class HouseView
{
    /// <summary>Lights whose intensity follows the power, their full intensity and whether they are warm room lights.</summary>
    public readonly List<(PointLight light, float full, bool room)> poweredLights = [];
    /// <summary>Glowing material copies of rooms and cabins with their full emission.</summary>
    public readonly List<(Material material, ColorF full)> poweredGlow = [];
    public readonly List<PointLight> streetLanterns = [];
    /// <summary>The neighbourhood's lit-window copies with their full emission.</summary>
    public readonly List<(Material material, ColorF full)> neighbourWindows = [];
    public bool powerLookDirty = true;
    public float lastPower = -1, lastRooms = -1, lastGlow = -1, lastLanterns = -1, lastWindows = -1;
    private readonly HashSet<Material> seenLook = new(ReferenceEqualityComparer.Instance);

    public const string RoomLightName = "Luz cálida de la habitación";
    public const string LanternName = "Luz de farola";
    public const string WarmWindowName = "M_Env_WarmWindow";
    /// <summary>How far the glow level must move before it is applied again.</summary>
    public const float GlowStep = 0.02f;

    /// <summary>Power level of the house: 1 with the services on and no power cut, else a tenth.</summary>
    public float PowerLevel => Game.HasBackend && S.servicesOn && !S.powerCut ? 1 : 0.1f;

    /// <summary>What the station step multiplies its lights by: machines go dark without full power.</summary>
    public float StationLightFactor => PowerLevel >= 1 ? 1 : 0;

    /// <summary>Collects the lights and glowing materials of the house and the street; after every rebuild.</summary>
    public void CachePoweredLook()
    {
        poweredLights.Clear(); poweredGlow.Clear(); streetLanterns.Clear(); neighbourWindows.Clear();
        bool classic = Game.Look.Classic;
        if (environment is not null)
        {
            foreach (var l in environment.GetComponentsBelow<PointLight>(true))
            {
                if (classic) poweredLights.Add((l, SceneLook.Lit(1), false));
                else if (l.Node.Name == LanternName) streetLanterns.Add(l);
            }
            if (!classic)
            {
                seenLook.Clear();
                foreach (var r in environment.GetComponentsBelow<MeshRenderer>(true))
                    UseCopies(r, m =>
                    {
                        if (m.Name != WarmWindowName) return m;
                        var copy = LookCopy(m, "windows", null)!;
                        if (seenLook.Add(copy)) neighbourWindows.Add((copy, lookEmission[copy]));
                        return copy;
                    });
            }
        }
        seenLook.Clear();
        foreach (var root in moduleRoots.Values) CachePoweredRoot(root, seenLook);
        foreach (var c in cabins) CachePoweredRoot(c.node, seenLook);
        powerLookDirty = true;
    }

    /// <summary>The powered lights and glowing materials under one room root or cabin.</summary>
    public void CachePoweredRoot(Node root, HashSet<Material> seen)
    {
        foreach (var l in root.GetComponentsBelow<PointLight>(true))
        {
            string n = l.Node.Name;
            // station lights follow their clips and the camera: the station step writes them, asking StationLightFactor;
            // the room lamps follow their room's breakdowns and the power: the lamp step writes them
            if (n is "Station light" or "Lamp" or "Wall lamp light") continue;
            bool warm = n == RoomLightName;
            poweredLights.Add((l, warm ? SceneLook.Lit(0.9f) : l.Intensity, warm));
        }
        foreach (var r in root.GetComponentsBelow<MeshRenderer>(true))
            UseCopies(r, m =>
            {
                var e = lookEmission.TryGetValue(m, out var authored) ? authored : m.Emission;
                if (MathF.Max(e.R, MathF.Max(e.G, e.B)) <= 0) return m;
                var copy = LookCopy(m, "glow", null)!;
                if (seen.Add(copy)) poweredGlow.Add((copy, lookEmission[copy]));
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
    public void StepPoweredLook()
    {
        float power = PowerLevel;
        var (glow, rooms, lanterns, windows) = LampLevels();
        glow *= power >= 1 ? 1 : 0.06f;
        if (powerLookDirty || power != lastPower || power * rooms != lastRooms)
        {
            foreach (var (l, full, room) in poweredLights)
                if (Node.Alive(l.Node) && !l.IsDestroyed) l.Intensity = full * (room ? power * rooms : power);
            lastPower = power;
            lastRooms = power * rooms;
        }
        if (powerLookDirty || MathF.Abs(glow - lastGlow) > GlowStep)
        {
            ApplyEmission(poweredGlow, glow);
            lastGlow = glow;
        }
        if (powerLookDirty || lanterns != lastLanterns)
        {
            foreach (var l in streetLanterns)
                if (Node.Alive(l.Node) && !l.IsDestroyed) l.Intensity = SceneLook.Lit(lanterns);
            lastLanterns = lanterns;
        }
        if (powerLookDirty || windows != lastWindows)
        {
            ApplyEmission(neighbourWindows, windows);
            lastWindows = windows;
        }
        powerLookDirty = false;
    }

    // The hour's lamp levels from this game's own cycle: a cycle another game left on the thread lights nothing here.
    internal (float glow, float rooms, float lanterns, float windows) LampLevels()
    {
        if (Game.Cycle is not { IsDestroyed: false } c || float.IsNaN(c.LastHour)) return (1, 1, 1, 1);
        var m = c.Current;
        return (m.glow, m.rooms, m.lanterns, m.windows);
    }

    // ---------------------------------------------------------------- fuse box

    public Node? fuse;
    public MeshRenderer? fuseLight;
    public KitAnim? fuseAnim;
    public const string FuseLightMaterial = "M_Prop_FuseLight";
    public static readonly ColorF FuseRed = Palette.Hex("#ff3b3b"), FuseGreen = Palette.Hex("#3bd16f");

    private readonly Dictionary<ColorF, Material> statusLamps = [];

    /// <summary>The palette's glow of that colour, lit almost fully by itself: it owes nothing to the house's light.</summary>
    private Material StatusLamp(ColorF c)
    {
        if (statusLamps.TryGetValue(c, out var m)) return m;
        m = Palette.Glow(c).Copy("Piloto " + c.ToHexRgb());
        m.Emission = new ColorF(c.R * 0.9f, c.G * 0.9f, c.B * 0.9f);
        statusLamps[c] = m;
        return m;
    }

    /// <summary>The lobby's fuse box: made once, follows the lobby, green with power and red in a power cut.</summary>
    public void Fuse()
    {
        if (!Game.HasBackend || Navigation.Lobby(S) is not { } lobby) return;
        if (fuse is null || !Node.Alive(fuse))
        {
            fuseAnim = new KitAnim();
            fuse = Piece(Node, "Prop_FuseBox", Vector3.Zero, fuseAnim, 180);
            fuseLight = null;
            if (fuse is not null)
            {
                var col = fuse.AddComponent<BoxCollider>();
                col.Center = new Vector3(0, 0, 0.12f);
                col.Size = new Vector3(0.6f, 0.92f, 0.3f);
                fuse.AddComponent<FuseTag>();
                foreach (var r in fuse.GetComponentsBelow<MeshRenderer>(true))
                    if (r.Material is { } m && m.Name.StartsWith(FuseLightMaterial, StringComparison.Ordinal)) fuseLight = r;
            }
            else
            {
                fuseAnim = null;
                fuse = Palette.Box("Fuse box", Node, Vector3.Zero, new Vector3(0.6f, 0.8f, 0.2f), Palette.Hex("#8a8f96"), collider: true);
                fuse.AddComponent<FuseTag>();
                var light = Palette.Box("Fuse light", fuse, new Vector3(0, 0.32f, -0.6f), new Vector3(0.3f, 0.15f, 0.5f), new ColorF(0, 1, 0, 1));
                fuseLight = light.GetComponent<MeshRenderer>();
            }
        }
        bool kitPiece = fuseAnim is not null;
        fuse.Position = FloorOrigin(lobby) + new Vector3(CellW - 0.6f, 2.2f, kitPiece ? Depth : Depth - 0.15f);
        bool cut = S.powerCut;
        if (fuseLight is not null)
        {
            // a status lamp shines by itself, so it reads in the dark of the cut it reports
            var want = StatusLamp(cut ? FuseRed : FuseGreen);
            if (!ReferenceEquals(fuseLight.Material, want)) fuseLight.Material = want;
        }
        if (fuseAnim?.animator is { } a)
        {
            string clip = cut ? "Blackout" : "Idle";
            if (fuseAnim.state != clip && fuseAnim.lengths.ContainsKey(clip))
            {
                a.CrossFade(clip, 0.2f);
                fuseAnim.state = clip;
            }
        }
    }
}
