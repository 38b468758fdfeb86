using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The house's breakdowns as props on the back wall: a torn cable that darkens its room and a burst pipe that
// floods it. A breakdown a cat is on its way to cause waits intact until the cat's act strikes (at most a minute);
// a mended one goes back to intact, its flood drains and the prop goes. Rebuilds forget all of it and the next
// frame shows the open breakdowns again.
public sealed partial class HouseView
{
    public const float StrikeTimeout = 60;
    public const float FloodRiseSeconds = 2.5f;
    public const float DoorHalfThickness = 0.06f;
    /// <summary>How long a mended prop shows its intact look before it goes, without a longer drain.</summary>
    public const float MendSeconds = 1.2f;

    public readonly Dictionary<string, Node> breakdownProps = new(StringComparer.Ordinal);
    /// <summary>Animated breakdown props by breakdown id, and open wrench kits by "wrench " + cat id.</summary>
    public readonly Dictionary<string, KitAnim> breakdownAnims = new(StringComparer.Ordinal);
    public readonly Dictionary<string, KitAnim> floodAnims = new(StringComparer.Ordinal);
    /// <summary>Breakdowns shown intact while their cat walks up, with the time they started waiting.</summary>
    public readonly Dictionary<string, float> strikeWait = new(StringComparer.Ordinal);
    public readonly List<(Node node, float start)> floodRise = [];
    public readonly Dictionary<string, List<PointLight>> roomLights = new(StringComparer.Ordinal);
    /// <summary>Objects on their way out once their last clip has played, with the time they go.</summary>
    public readonly List<(Node node, float at)> doomed = [];
    private readonly List<string> breakdownScratch = [];

    private float Now => (float)Time.Time;

    /// <summary>Forgets every prop, flood, wrench kit and lock; their objects die with the structure.</summary>
    public void ForgetBreakdowns()
    {
        breakdownProps.Clear(); breakdownAnims.Clear(); floodAnims.Clear(); strikeWait.Clear(); floodRise.Clear();
        roomLights.Clear(); doorLocks.Clear(); wrenchKits.Clear();
        // what waits under the structure goes with it; a doomed lock or kit elsewhere still goes on time
        for (int i = doomed.Count - 1; i >= 0; i--)
            if (!Node.Alive(doomed[i].node) || doomed[i].node.DestroyPending) doomed.RemoveAt(i);
    }

    private Breakdown? FindBreakdown(string id)
    {
        foreach (var b in S.breakdowns)
            if (b.id == id) return b;
        return null;
    }

    /// <summary>The breakdowns and room lamps of this frame, after the power look.</summary>
    public void AnimateBreakdowns()
    {
        if (!Started || !Game.HasBackend) return;
        float t = Now;
        StepDoomed(t);
        AnimateDoorLocks();

        foreach (var b in S.breakdowns)
        {
            if (b.id is null || breakdownProps.ContainsKey(b.id)) continue;
            if (PlotLogic.Module(S, b.moduleId) is not { id: { } rid } room
                || !moduleRoots.TryGetValue(rid, out var root) || !Node.Alive(root)) continue;
            breakdownProps[b.id] = BuildBreakdown(root, room, b);
        }

        breakdownScratch.Clear();
        foreach (var (id, _) in strikeWait) breakdownScratch.Add(id);
        foreach (var id in breakdownScratch)
        {
            if (FindBreakdown(id) is not { } b) { strikeWait.Remove(id); continue; }
            if (t - strikeWait[id] > StrikeTimeout || Crowd is not { } crowd
                || b.cause is null || b.kind is null || !crowd.ComingToBreak(b.cause, b.kind))
                Strike(b);
        }

        breakdownScratch.Clear();
        foreach (var (id, _) in breakdownProps)
            if (FindBreakdown(id) is null) breakdownScratch.Add(id);
        foreach (var id in breakdownScratch) Mended(id);

        foreach (var (_, rec) in breakdownAnims)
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

        LightRooms();
    }

    // ---------------------------------------------------------------- room lamps

    /// <summary>Ceiling lamp and wall lamp intensities of a lit and of a dark room.</summary>
    public const float LampLit = 2.6f, LampDark = 0.3f, WallLampLit = 1.6f;
    /// <summary>A ceiling lamp's reach as built, and how much of the night's room level is added to it.</summary>
    public const float LampRange = 7.5f, NightReach = 1.5f;

    /// <summary>Whether the room's lamps are out: its cable is torn (and not still waiting for its cat), or the power is.</summary>
    public bool RoomDark(ModuleInstance m) =>
        (Breakdowns.Dark(S, m) && !StrikeWaiting(m.id!, Breakdowns.Cable)) || S.powerCut || !S.servicesOn;

    private void LightRooms()
    {
        float rooms = LampLevels().rooms;
        float warmLit = SceneLook.Lit(0.9f) * PowerLevel * rooms;
        float warmDark = SceneLook.Lit(0.9f) * 0.1f * rooms;
        // at night a lit room reads warm against the blue outside: the lamps rise with the hour's room level
        // (by day they keep their own level, the sun does the rest)
        float evening = MathF.Max(1, rooms);
        float lamp = SceneLook.Lit(LampLit) * evening, wall = SceneLook.Lit(WallLampLit) * evening;
        float reach = 1 + (evening - 1) * NightReach;
        foreach (var m in S.modules)
        {
            if (m.id is null || !moduleRoots.TryGetValue(m.id, out var root) || !Node.Alive(root)) continue;
            if (!roomLights.TryGetValue(m.id, out var lights))
            {
                lights = [];
                foreach (var l in root.GetComponentsBelow<PointLight>(true))
                    if (l.Node.Name is "Lamp" or "Wall lamp light" or RoomLightName) lights.Add(l);
                roomLights[m.id] = lights;
            }
            bool dark = RoomDark(m);
            foreach (var l in lights)
            {
                if (l.IsDestroyed || !Node.Alive(l.Node)) continue;
                float want = l.Node.Name switch
                {
                    "Lamp" => dark ? SceneLook.Lit(LampDark) : lamp,
                    "Wall lamp light" => dark ? 0 : wall,
                    _ => dark ? warmDark : warmLit,
                };
                if (!Close(l.Intensity, want)) l.Intensity = want;
                // and reach further, so the walls and floor take the warmth and not only the ceiling
                if (l.Node.Name == "Lamp" && !Close(l.Range, LampRange * reach)) l.Range = LampRange * reach;
            }
        }
    }

    /// <summary>Equal but for rounding: a difference below a millionth of the larger, or a few of the smallest floats.</summary>
    public static bool Close(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8 * float.Epsilon);

    // ---------------------------------------------------------------- queries for the crowd and the lamps

    /// <summary>True when every breakdown of that room and kind waits for its strike, and when there is none.</summary>
    public bool StrikeWaiting(string roomId, string kind)
    {
        if (!Game.HasBackend) return true;
        foreach (var b in S.breakdowns)
            if (b.moduleId == roomId && b.kind == kind && (b.id is null || !strikeWait.ContainsKey(b.id))) return false;
        return true;
    }

    /// <summary>A cat's act reached the moment it breaks something of that kind in the room: the first waiting one strikes.</summary>
    public void StrikeBreakdown(string roomId, string kind)
    {
        if (!Game.HasBackend) return;
        foreach (var b in S.breakdowns)
            if (b.moduleId == roomId && b.kind == kind && b.id is not null && strikeWait.ContainsKey(b.id))
            {
                Strike(b);
                return;
            }
    }

    // ---------------------------------------------------------------- one breakdown

    /// <summary>The holder "Breakdown " + kind with its prop (or the effects without one), waiting intact for its cat or broken.</summary>
    public Node BuildBreakdown(Node root, ModuleInstance room, Breakdown b)
    {
        var holder = root.CreateChild("Breakdown " + b.kind);
        var spot = BreakdownSpot(b);
        bool cable = b.kind == Breakdowns.Cable;
        var p = new Vector3(spot.X, FloorOrigin(room).Y, Depth);
        var rec = new KitAnim { at = p };
        var piece = Piece(holder, cable ? "Prop_CableBroken" : "Prop_PipeLeak", p, rec, 180);
        if (piece is null)
        {
            if (cable) BreakdownEffects.Sparks(holder, holder.InverseTransformPoint(spot));
            else BreakdownEffects.Leak(holder, holder.InverseTransformPoint(spot));
        }
        else if (rec.animator is not null)
        {
            breakdownAnims[b.id!] = rec;
            if (b.cause is not null && b.kind is not null && Crowd is { } crowd && crowd.ComingToBreak(b.cause, b.kind)
                && rec.lengths.ContainsKey("Intact"))
            {
                Play(rec, "Intact", Now);
                strikeWait[b.id!] = Now;
            }
            else Break(b, rec, holder, room, false);
            return holder;
        }
        else
        {
            if (cable)
            {
                if (FindNode(piece, "Cable") is { } whole) whole.ActiveSelf = false;
                if (FindNode(piece, "Broken") is { } torn) torn.ActiveSelf = true;
            }
            PropEffects(holder, p, cable);
        }
        if (!cable) BuildFlood(holder, room, b, false);
        return holder;
    }

    /// <summary>Shows a prop broken: a pipe bursts (then runs) and gets its flood, rising when it breaks before the eyes.</summary>
    public void Break(Breakdown b, KitAnim rec, Node holder, ModuleInstance room, bool rise)
    {
        bool cable = b.kind == Breakdowns.Cable;
        if (!cable && rec.lengths.ContainsKey("Burst"))
        {
            Play(rec, "Burst", Now);
            rec.then = "Idle";
        }
        else if (rec.animator is not null && rec.lengths.ContainsKey("Idle"))
        {
            rec.animator.Play("Idle");
            rec.state = "Idle";
        }
        PropEffects(holder, rec.at, cable);
        if (!cable) BuildFlood(holder, room, b, rise);
    }

    // The kit's props spark and spray as the plain effects do: sparks at the torn cable's live end, a jet from the crack.
    private static void PropEffects(Node holder, Vector3 p, bool cable)
    {
        if (FindNode(holder, cable ? "Sparks" : "Leak") is not null) return;
        if (cable) BreakdownEffects.Sparks(holder, p + new Vector3(0.22f, WorkHeight - 0.09f, 0.06f));
        else BreakdownEffects.Leak(holder, p + new Vector3(0.02f, WorkHeight + 0.01f, 0));
    }

    /// <summary>A waiting breakdown strikes now: broken, a pipe with its flood rising.</summary>
    public void Strike(Breakdown b)
    {
        if (b.id is null) return;
        strikeWait.Remove(b.id);
        if (PlotLogic.Module(S, b.moduleId) is not { } room) return;
        if (breakdownAnims.TryGetValue(b.id, out var rec) && breakdownProps.TryGetValue(b.id, out var holder) && Node.Alive(holder))
            Break(b, rec, holder, room, true);
    }

    /// <summary>A breakdown left the state: its prop turns intact, its flood drains, and then it goes.</summary>
    public void Mended(string id)
    {
        breakdownProps.Remove(id, out var holder);
        strikeWait.Remove(id);
        float delay = 0;
        if (breakdownAnims.Remove(id, out var rec) && rec.animator is { } a && rec.lengths.ContainsKey("Intact"))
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
        if (delay > 0) doomed.Add((holder, Now + delay + 0.1f));
        else holder.Destroy();
    }

    private void StepDoomed(float t)
    {
        for (int i = doomed.Count - 1; i >= 0; i--)
        {
            var (n, at) = doomed[i];
            if (Node.Alive(n) && t < at) continue;
            if (Node.Alive(n)) n.Destroy();
            doomed.RemoveAt(i);
        }
    }

    /// <summary>What the demo checks print about a breakdown's prop: its clip, the asked state and the scales of its parts.</summary>
    public string BreakdownDebug(string id)
    {
        if (!breakdownProps.TryGetValue(id, out var holder) || !Node.Alive(holder)) return "no prop";
        if (!breakdownAnims.TryGetValue(id, out var rec) || rec.animator is not { } a) return "no animator";
        string current = "?";
        foreach (var (name, _) in rec.lengths)
            if (a.CurrentState == name) { current = name; break; }
        var ci = CultureInfo.InvariantCulture;
        string Scale(string node) => FindNode(holder, node) is { } n ? n.LocalScale.X.ToString("0.00", ci) : "-";
        return string.Format(ci, "state {0} (asked {1}), enabled {2}, controller {3}, Cable {4}, Broken {5}, Water {6}, Jet {7}",
            current, rec.state, a.Enabled && a.Node.ActiveInHierarchy, a.Controller?.Name ?? "none",
            Scale("Cable"), Scale("Broken"), Scale("Water"), Scale("Jet"));
    }
}
