using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The house's breakdowns as props on the back wall: a torn cable that darkens its room and a burst pipe that
/// floods it. A breakdown a cat is on its way to cause waits intact until the cat's act strikes (at most a minute);
/// a mended one goes back to intact, its flood drains and the prop goes. Rebuilds forget all of it and the next
/// frame shows the open breakdowns again. The room lamps follow the breakdowns and the power.
/// </summary>
public sealed class BreakdownMotion
{
    public const float StrikeTimeout = 60;
    public const float FloodRiseSeconds = 2.5f;
    /// <summary>How long a mended prop shows its intact look before it goes, without a longer drain.</summary>
    public const float MendSeconds = 1.2f;

    private readonly HouseView house;
    private readonly DoomedNodes doomed;
    private readonly FloodLook floods;
    private readonly Dictionary<string, Node> props = new(StringComparer.Ordinal);
    // animated breakdown props by breakdown id, and open wrench kits by "wrench " + cat id
    private readonly Dictionary<string, HouseView.KitAnim> anims = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HouseView.KitAnim> floodAnims = new(StringComparer.Ordinal);
    // breakdowns shown intact while their cat walks up, with the time they started waiting
    private readonly Dictionary<string, float> strikeWait = new(StringComparer.Ordinal);
    private readonly List<(Node node, float start)> floodRise = [];
    private readonly Dictionary<string, List<PointLight>> roomLights = new(StringComparer.Ordinal);
    /// <summary>The rooms shaded for a torn cable: their root and each renderer's own colour override before.</summary>
    private readonly Dictionary<string, (Node root, List<(MeshRenderer r, ColorF? own)> shaded)> shadedRooms = new(StringComparer.Ordinal);
    /// <summary>How much of its colour a room keeps while its cable is torn: the daylight does not light it as before.</summary>
    public const float CableShade = 0.3f;
    private readonly List<string> scratch = [];
    private Material? particles;

    public BreakdownMotion(HouseView house, DoomedNodes doomed)
    {
        this.house = house;
        this.doomed = doomed;
        floods = new FloodLook(house);
        Props = new(props);
        Anims = new(anims);
        FloodAnims = new(floodAnims);
        StrikeWait = new(strikeWait);
        FloodRise = new(floodRise);
    }

    public MapView<string, Node> Props { get; }
    /// <summary>The material the sparks and jets of this house share, made on first use.</summary>
    public Material Particles => particles ??= BreakdownEffects.ParticleMaterial();
    /// <summary>Animated breakdown props by breakdown id, and open wrench kits by "wrench " + cat id.</summary>
    public MapView<string, HouseView.KitAnim> Anims { get; }
    public MapView<string, HouseView.KitAnim> FloodAnims { get; }
    /// <summary>Breakdowns shown intact while their cat walks up, with the time they started waiting.</summary>
    public MapView<string, float> StrikeWait { get; }
    public ListView<(Node node, float start)> FloodRise { get; }
    public FloodLook Floods => floods;

    private float Now => (float)house.Time.Time;
    private GameState S => house.S;

    /// <summary>Forgets every prop, flood and room lamp; their objects die with the structure.</summary>
    public void Forget()
    {
        props.Clear(); anims.Clear(); floodAnims.Clear(); strikeWait.Clear(); floodRise.Clear();
        roomLights.Clear();
        shadedRooms.Clear();
    }

    /// <summary>
    /// One room was built again: the breakdown props that hung in its old root went with it, so the next step
    /// shows its open breakdowns again in the new one (broken, as after a whole rebuild).
    /// </summary>
    internal void ForgetRoom(string roomId, Node oldRoot)
    {
        roomLights.Remove(roomId);
        scratch.Clear();
        foreach (var (id, holder) in props)
            if (IsBelow(holder, oldRoot)) scratch.Add(id);
        foreach (var id in scratch)
        {
            props.Remove(id);
            anims.Remove(id);
            floodAnims.Remove(id);
            strikeWait.Remove(id);
        }
        for (int i = floodRise.Count - 1; i >= 0; i--)
            if (IsBelow(floodRise[i].node, oldRoot)) floodRise.RemoveAt(i);
    }

    private static bool IsBelow(Node n, Node root)
    {
        for (var p = n; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    /// <summary>A clip record the breakdown step finishes: its follow-up state plays once its clip is over.</summary>
    internal void Follow(string key, HouseView.KitAnim rec) => anims[key] = rec;

    internal void Unfollow(string key) => anims.Remove(key);

    private Breakdown? Find(string id)
    {
        foreach (var b in S.breakdowns)
            if (b.id == id) return b;
        return null;
    }

    /// <summary>The breakdowns and room lamps of this frame, after the power look.</summary>
    public void Step(HouseLayout layout, float t)
    {
        foreach (var b in S.breakdowns)
        {
            if (b.id is null || props.ContainsKey(b.id)) continue;
            if (PlotLogic.Module(S, b.moduleId) is not { id: { } rid } room
                || !layout.ModuleRoots.TryGetValue(rid, out var root) || !Node.Alive(root)) continue;
            props[b.id] = Build(root, room, b);
        }

        scratch.Clear();
        foreach (var (id, _) in strikeWait) scratch.Add(id);
        foreach (var id in scratch)
        {
            if (Find(id) is not { } b) { strikeWait.Remove(id); continue; }
            if (t - strikeWait[id] > StrikeTimeout || house.Crowd is not { } crowd
                || b.cause is null || b.kind is null || !crowd.ComingToBreak(b.cause, b.kind))
                Strike(b);
        }

        scratch.Clear();
        foreach (var (id, _) in props)
            if (Find(id) is null) scratch.Add(id);
        foreach (var id in scratch) Mended(id);

        foreach (var (_, rec) in anims)
            if (rec.then is { } then && rec.animator is { } a && t >= rec.until)
            {
                a.CrossFade(then, 0.1f);
                rec.state = then;
                rec.then = null;
            }

        for (int i = floodRise.Count - 1; i >= 0; i--)
        {
            var (node, start) = floodRise[i];
            float g = Math.Clamp((t - start) / FloodRiseSeconds, 0, 1);
            if (!Node.Alive(node)) { floodRise.RemoveAt(i); continue; }
            var s = node.LocalScale;
            node.LocalScale = new Vector3(s.X, MathF.Max(0.02f, g * (2 - g)), s.Z);
            if (g >= 1) floodRise.RemoveAt(i);
        }

        LightRooms(layout);
    }

    // ---------------------------------------------------------------- room lamps

    /// <summary>Whether the room's lamps are out: its cable is torn (and not still waiting for its cat), or the power is.</summary>
    public bool RoomDark(ModuleInstance m) =>
        (Breakdowns.Dark(S, m) && !StrikeWaiting(m.id!, Breakdowns.Cable)) || S.powerCut || !S.servicesOn;

    private void LightRooms(HouseLayout layout)
    {
        float rooms = house.LampLevels().rooms;
        float warmLit = SceneLook.Lit(0.9f) * house.PowerLevel * rooms;
        float warmDark = SceneLook.Lit(0.9f) * 0.1f * rooms;
        // at night a lit room reads warm against the blue outside: the lamps rise with the hour's room level
        // (by day they keep their own level, the sun does the rest)
        float evening = MathF.Max(1, rooms);
        float lamp = SceneLook.Lit(HouseView.LampLit) * evening, wall = SceneLook.Lit(HouseView.WallLampLit) * evening;
        float reach = 1 + (evening - 1) * HouseView.NightReach;
        foreach (var m in S.modules)
        {
            if (m.id is null || !layout.ModuleRoots.TryGetValue(m.id, out var root) || !Node.Alive(root)) continue;
            if (!roomLights.TryGetValue(m.id, out var lights))
            {
                lights = [];
                foreach (var l in root.GetComponentsBelow<PointLight>(true))
                    if (l.Node.Name is "Lamp" or "Wall lamp light" or HouseView.RoomLightName) lights.Add(l);
                roomLights[m.id] = lights;
            }
            bool dark = RoomDark(m);
            ShadeRoom(m.id, root, Breakdowns.Dark(S, m) && !StrikeWaiting(m.id, Breakdowns.Cable));
            foreach (var l in lights)
            {
                if (l.IsDestroyed || !Node.Alive(l.Node)) continue;
                float want = l.Node.Name switch
                {
                    "Lamp" => dark ? SceneLook.Lit(HouseView.LampDark) : lamp,
                    "Wall lamp light" => dark ? 0 : wall,
                    _ => dark ? warmDark : warmLit,
                };
                if (!HouseView.Close(l.Intensity, want)) l.Intensity = want;
                // and reach further, so the walls and floor take the warmth and not only the ceiling
                if (l.Node.Name == "Lamp" && !HouseView.Close(l.Range, HouseView.LampRange * reach)) l.Range = HouseView.LampRange * reach;
            }
        }
    }

    /// <summary>
    /// A room whose cable is torn is drawn dim, not only with its lamps out, so it reads dark by day too; the
    /// renderers' own overrides come back when it is mended or the room is rebuilt.
    /// </summary>
    private void ShadeRoom(string id, Node root, bool shade)
    {
        bool had = shadedRooms.TryGetValue(id, out var entry);
        if (had && !ReferenceEquals(entry.root, root)) { shadedRooms.Remove(id); had = false; }
        if (shade == had) return;
        if (!shade)
        {
            foreach (var (r, own) in entry.shaded)
                if (!r.IsDestroyed) r.ColorOverride = own;
            shadedRooms.Remove(id);
            return;
        }
        var list = new List<(MeshRenderer, ColorF?)>();
        foreach (var r in root.GetComponentsBelow<MeshRenderer>(true))
        {
            if (r.Material is null || r.Material.Transparent || r.Material.Additive) continue;
            list.Add((r, r.ColorOverride));
            var c = r.EffectiveColor;
            r.ColorOverride = new ColorF(c.R * CableShade, c.G * CableShade, c.B * CableShade * 1.15f, c.A);
        }
        shadedRooms[id] = (root, list);
    }

    // ---------------------------------------------------------------- queries for the crowd and the lamps

    /// <summary>True when every breakdown of that room and kind waits for its strike, and when there is none.</summary>
    public bool StrikeWaiting(string roomId, string kind)
    {
        if (!house.Context.HasBackend) return true;
        foreach (var b in S.breakdowns)
            if (b.moduleId == roomId && b.kind == kind && (b.id is null || !strikeWait.ContainsKey(b.id))) return false;
        return true;
    }

    /// <summary>A cat's act reached the moment it breaks something of that kind in the room: the first waiting one strikes.</summary>
    public void StrikeBreakdown(string roomId, string kind)
    {
        if (!house.Context.HasBackend) return;
        foreach (var b in S.breakdowns)
            if (b.moduleId == roomId && b.kind == kind && b.id is not null && strikeWait.ContainsKey(b.id))
            {
                Strike(b);
                return;
            }
    }

    // ---------------------------------------------------------------- one breakdown

    /// <summary>The holder "Breakdown " + kind with its prop (or the effects without one), waiting intact for its cat or broken.</summary>
    public Node Build(Node root, ModuleInstance room, Breakdown b)
    {
        var holder = root.CreateChild("Breakdown " + b.kind);
        var spot = house.BreakdownSpot(b);
        bool cable = b.kind == Breakdowns.Cable;
        var p = new Vector3(spot.X, house.FloorOrigin(room).Y, house.Depth);
        var rec = new HouseView.KitAnim { at = p };
        var piece = house.Piece(holder, cable ? "Prop_CableBroken" : "Prop_PipeLeak", p, rec, 180);
        if (piece is null)
        {
            if (cable) BreakdownEffects.Sparks(holder, holder.InverseTransformPoint(spot), Particles);
            else BreakdownEffects.Leak(holder, holder.InverseTransformPoint(spot), Particles);
        }
        else if (rec.animator is not null)
        {
            anims[b.id!] = rec;
            if (b.cause is not null && b.kind is not null && house.Crowd is { } crowd && crowd.ComingToBreak(b.cause, b.kind)
                && rec.lengths.ContainsKey("Intact"))
            {
                HouseView.Play(rec, "Intact", Now);
                strikeWait[b.id!] = Now;
            }
            else Break(b, rec, holder, room, false);
            return holder;
        }
        else
        {
            if (cable)
            {
                if (HouseView.FindNode(piece, "Cable") is { } whole) whole.ActiveSelf = false;
                if (HouseView.FindNode(piece, "Broken") is { } torn) torn.ActiveSelf = true;
            }
            PropEffects(holder, p, cable);
        }
        if (!cable) Flood(holder, room, b, false);
        return holder;
    }

    /// <summary>Shows a prop broken: a pipe bursts (then runs) and gets its flood, rising when it breaks before the eyes.</summary>
    public void Break(Breakdown b, HouseView.KitAnim rec, Node holder, ModuleInstance room, bool rise)
    {
        bool cable = b.kind == Breakdowns.Cable;
        if (!cable && rec.lengths.ContainsKey("Burst"))
        {
            HouseView.Play(rec, "Burst", Now);
            rec.then = "Idle";
        }
        else if (rec.animator is not null && rec.lengths.ContainsKey("Idle"))
        {
            rec.animator.Play("Idle");
            rec.state = "Idle";
        }
        PropEffects(holder, rec.at, cable);
        if (!cable) Flood(holder, room, b, rise);
    }

    private void Flood(Node holder, ModuleInstance room, Breakdown b, bool rise)
    {
        var (rec, flood) = floods.Build(holder, room, rise);
        if (flood is null) return;
        if (rec?.animator is not null && b.id is not null) floodAnims[b.id] = rec;
        if (rise) floodRise.Add((flood, Now));
    }

    // The kit's props spark and spray as the plain effects do: sparks at the torn cable's live end, a jet from the crack.
    private void PropEffects(Node holder, Vector3 p, bool cable)
    {
        if (HouseView.FindNode(holder, cable ? "Sparks" : "Leak") is not null) return;
        if (cable) BreakdownEffects.Sparks(holder, p + new Vector3(0.22f, HouseView.WorkHeight - 0.09f, 0.06f), Particles);
        else BreakdownEffects.Leak(holder, p + new Vector3(0.02f, HouseView.WorkHeight + 0.01f, 0), Particles);
    }

    /// <summary>A waiting breakdown strikes now: broken, a pipe with its flood rising.</summary>
    public void Strike(Breakdown b)
    {
        if (b.id is null) return;
        strikeWait.Remove(b.id);
        if (PlotLogic.Module(S, b.moduleId) is not { } room) return;
        if (anims.TryGetValue(b.id, out var rec) && props.TryGetValue(b.id, out var holder) && Node.Alive(holder))
            Break(b, rec, holder, room, true);
    }

    /// <summary>A breakdown left the state: its prop turns intact, its flood drains, and then it goes.</summary>
    public void Mended(string id)
    {
        props.Remove(id, out var holder);
        strikeWait.Remove(id);
        float delay = 0;
        if (anims.Remove(id, out var rec) && rec.animator is { } a && rec.lengths.ContainsKey("Intact"))
        {
            a.CrossFade("Intact", 0.15f);
            rec.state = "Intact";
            delay = MendSeconds;
        }
        if (floodAnims.Remove(id, out var flood) && flood.animator is { } f && flood.lengths.TryGetValue("Drain", out float drain))
        {
            f.Play("Drain");
            flood.state = "Drain";
            delay = MathF.Max(delay, drain);
        }
        if (!Node.Alive(holder) || holder!.DestroyPending) return;
        // the sparks and the jet stop at once; what is in the air falls
        foreach (var ps in holder.GetComponentsBelow<ParticleSystem>(true)) ps.Stop();
        foreach (var l in holder.GetComponentsBelow<PointLight>(true)) l.Intensity = 0;
        foreach (var fl in holder.GetComponentsBelow<BreakdownEffects.SparkFlash>(true)) fl.flash = null;
        if (delay > 0) doomed.Add(holder, Now + delay + 0.1f);
        else holder.Destroy();
    }

    /// <summary>What the demo checks print about a breakdown's prop: its clip, the asked state and the scales of its parts.</summary>
    public string Debug(string id)
    {
        if (!props.TryGetValue(id, out var holder) || !Node.Alive(holder)) return "no prop";
        if (!anims.TryGetValue(id, out var rec) || rec.animator is not { } a) return "no animator";
        string current = "?";
        foreach (var (name, _) in rec.lengths)
            if (a.CurrentState == name) { current = name; break; }
        var ci = CultureInfo.InvariantCulture;
        string Scale(string node) => HouseView.FindNode(holder, node) is { } n ? n.LocalScale.X.ToString("0.00", ci) : "-";
        return string.Format(ci, "state {0} (asked {1}), enabled {2}, controller {3}, Cable {4}, Broken {5}, Water {6}, Jet {7}",
            current, rec.state, a.Enabled && a.Node.ActiveInHierarchy, a.Controller?.Name ?? "none",
            Scale("Cable"), Scale("Broken"), Scale("Water"), Scale("Jet"));
    }
}
