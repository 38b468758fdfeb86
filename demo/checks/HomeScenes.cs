using System.Collections;
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// What the check scenes of the cats at home share, as plain functions of the state so they can be tried without a
/// window: who counts as idle, which room a scene films, the cast that never gives one cat two parts, a fight pair,
/// and the texts of positions and of an agent's state.
/// </summary>
public static class HomeScenes
{
    /// <summary>
    /// The cats free for a scene, in state order: no station, not away on an expedition, grown up, shown with a 3D
    /// model and, unless <paramref name="pregnantToo"/>, not pregnant.
    /// </summary>
    public static List<CatInstance> IdleCats(GameState s, Func<CatInstance, bool> modelled, bool pregnantToo = false)
    {
        var list = new List<CatInstance>();
        foreach (var c in s.cats)
            if (c.stationId is null && c.expedition is null && (pregnantToo || c.pregnancy is null)
                && c.growingUntil <= s.gameHours && modelled(c))
                list.Add(c);
        return list;
    }

    /// <summary>
    /// The room a scene films: of the idle cats' rooms (in their order) those that are neither the lobby nor a
    /// connector, and hold an item of <paramref name="holding"/> when one is given, the widest, the earliest on a
    /// tie; else the first "large" room; else none.
    /// </summary>
    public static ModuleInstance? SceneRoom(RulesData R, GameState s, IEnumerable<CatInstance> idle, string? holding = null)
    {
        ModuleInstance? best = null;
        foreach (var c in idle)
        {
            var m = PlotLogic.Module(s, c.moduleId);
            if (m is null || m.def == "lobby" || Navigation.IsConnector(R, m)) continue;
            if (holding is not null && !m.items.Any(i => i.def == holding)) continue;
            if (best is null || m.width > best.width) best = m;
        }
        return best ?? s.modules.FirstOrDefault(m => m.def == "large");
    }

    /// <summary>Friends gone, every cat rested and calm, so no visit or nap gets in the way of a scene.</summary>
    public static void RestCats(GameState s)
    {
        s.friends.Clear();
        foreach (var c in s.cats)
        {
            c.tired = false;
            c.stressed = false;
            c.restUntil = 0;
        }
    }

    /// <summary>The first item of that definition in the room, else in any room (house order), else none.</summary>
    public static ItemInstance? First(GameState s, ModuleInstance? room, string def)
    {
        if (room?.items.FirstOrDefault(i => i.def == def) is { } here) return here;
        foreach (var m in s.modules)
            if (m.items.FirstOrDefault(i => i.def == def) is { } it) return it;
        return null;
    }

    /// <summary>
    /// The two cats of a fight: the first two of <paramref name="idle"/> in the room not used yet; when the room has
    /// fewer, the first two of the first room (in the order of its first cat) that still has two; else none.
    /// </summary>
    public static (CatInstance A, CatInstance B)? FightPair(IReadOnlyList<CatInstance> idle, ISet<CatInstance> used, string? roomId)
    {
        var free = idle.Where(c => !used.Contains(c)).ToList();
        var here = free.Where(c => roomId is not null && c.moduleId == roomId).Take(2).ToList();
        if (here.Count == 2) return (here[0], here[1]);
        foreach (var g in free.GroupBy(c => c.moduleId))
        {
            var two = g.Take(2).ToList();
            if (two.Count == 2) return (two[0], two[1]);
        }
        return null;
    }

    /// <summary>A position as "(x, y, z)" with the given decimals and a point, whatever the player's language.</summary>
    public static string Position(Vector3 p, int decimals = 2)
    {
        string f = "F" + decimals.ToString(CultureInfo.InvariantCulture);
        var ci = CultureInfo.InvariantCulture;
        return "(" + p.X.ToString(f, ci) + ", " + p.Y.ToString(f, ci) + ", " + p.Z.ToString(f, ci) + ")";
    }

    /// <summary>
    /// An agent's state for the log: its act and position, then its rooms, wait, path, staging, hold, lift, travel,
    /// mischief, the hours it weighs mischief and rest by, its nap and act again.
    /// </summary>
    public static string StateLine(CatCrowd.Agent a, GameState s, string label = "mischief act: ")
    {
        var c = a.data;
        var p = a.go?.Position ?? Vector3.Zero;
        string act = a.act ?? "-";
        return label + act + ", at " + Position(p) + string.Format(CultureInfo.InvariantCulture,
            " | room {0} home {1} wait {2:0.0} path {3}/{4} staged {5} held {6} lift {7} travel {8} mischief {9} seen {10:0.00} last {11:0.00} now {12:0.00} rest {13:0.00} nap {14} act {15}",
            a.room ?? "", c?.moduleId ?? "", a.wait, a.Walk.Path.Count, a.Walk.Index, a.Gaze.Staged, a.Hand.Held, a.Rides.Waiting,
            a.Walk.To ?? "-", a.Errand.Mischief ?? "-", a.Plan.SeenMischief, c?.lastMischiefAt ?? 0, s.gameHours, c?.restUntil ?? 0,
            a.Acts.Napping, act);
    }

    /// <summary>"True" or "False", as the log lines write a flag.</summary>
    public static string Flag(bool b) => b ? "True" : "False";
}

/// <summary>
/// The cats a scene has cast so far: each next pick is the first cat of the state that stands in a room, is not away
/// or pregnant, is shown with a model and meets the moment's own condition, and has no part yet. A cat once picked
/// keeps its part even when its moment could not be played.
/// </summary>
public sealed class SceneCast(GameState s, Func<CatInstance, bool> modelled, bool needsRoom = true)
{
    private readonly List<CatInstance> cast = [];

    public IReadOnlyList<CatInstance> Cast => cast;

    /// <summary>The next cat for a part, or none (then nobody is added).</summary>
    public CatInstance? Next(Func<CatInstance, bool>? when = null)
    {
        var c = Peek(when);
        if (c is not null) cast.Add(c);
        return c;
    }

    /// <summary>The cat <see cref="Next"/> would give, without casting it.</summary>
    public CatInstance? Peek(Func<CatInstance, bool>? when = null) =>
        s.cats.FirstOrDefault(c => (!needsRoom || c.moduleId is not null) && c.expedition is null && c.pregnancy is null
                                   && modelled(c) && !cast.Contains(c) && (when?.Invoke(c) ?? true));
}

// The scene functions on the director: the crowd, the camera on a cat or a point, and waits on an agent.
public abstract partial class DemoScene
{
    /// <summary>The game's cat crowd, none in a game without one.</summary>
    internal CatCrowd? Crowd => Game.Crowd as CatCrowd;

    /// <summary>The crowd's agent of a cat, none without one.</summary>
    internal CatCrowd.Agent? AgentOf(CatInstance? c) => c?.id is null ? null : Crowd?.Get(c.id);

    /// <summary>The cat has an agent that is drawn with a 3D model.</summary>
    internal bool HasModel(CatInstance c) => AgentOf(c)?.look is not null;

    /// <summary>The idle cats of this house, with <see cref="HasModel"/> for the model test.</summary>
    internal List<CatInstance> IdleCats(bool pregnantToo = false) => HomeScenes.IdleCats(Game.State, HasModel, pregnantToo);

    /// <summary>A cast over this house's cats.</summary>
    internal SceneCast NewCast(bool needsRoom = true) => new(Game.State, HasModel, needsRoom);

    /// <summary>The camera follows the cat's agent from that distance, pitch and yaw; false (and nothing moved) without an agent.</summary>
    internal bool Follow(CatInstance? c, float distance, float pitch, float yaw = 0)
    {
        if (AgentOf(c)?.go is not { } go) return false;
        var rig = Game.Rig;
        rig.FocusCat(go);
        rig.distance = distance;
        rig.pitch = pitch;
        rig.yaw = yaw;
        return true;
    }

    /// <summary>
    /// Follows the cat with no selection, waits the frames and takes the still when one is named; a cat without an
    /// agent ends it at once, with no wait and no still.
    /// </summary>
    internal IEnumerator Watch(CatInstance? c, int frames, string? still, float distance = 3.6f, float pitch = 20, float yaw = 0)
    {
        if (AgentOf(c) is null) yield break;
        Game.Interaction.ClearSelection();
        Follow(c, distance, pitch, yaw);
        yield return Frames(frames);
        if (still is not null) yield return Still(still);
    }

    /// <summary>The camera on a point from a distance, pitch and yaw, following nobody; optionally with no selection either.</summary>
    internal void LookAt(Vector3 at, float distance, float pitch, float yaw = 0, bool clearSelection = false)
    {
        if (clearSelection) Game.Interaction.ClearSelection();
        var rig = Game.Rig;
        rig.follow = null;
        rig.target = at;
        rig.distance = distance;
        rig.pitch = pitch;
        rig.yaw = yaw;
    }

    /// <summary>Looks at a point (see <see cref="LookAt"/>), waits the frames and takes the still when one is named.</summary>
    internal IEnumerator Look(Vector3 at, float distance, string? still, int frames, float yaw, float pitch = 14)
    {
        LookAt(at, distance, pitch, yaw);
        yield return Frames(frames);
        if (still is not null) yield return Still(still);
    }

    /// <summary>Selects and frames the room, waits the frames and takes the still when one is named.</summary>
    internal IEnumerator Look(ModuleInstance? room, string? still, int frames, StillSubject? subject = null)
    {
        Game.Interaction.SelectModule(room?.id);
        Game.Interaction.FocusRoom();
        yield return Frames(frames);
        if (still is not null) yield return Still(still, subject);
    }

    /// <summary>The item's built object raised by <paramref name="up"/>; the room's centre (not raised) without one.</summary>
    internal Vector3 At(ItemInstance? it, float up, ModuleInstance room) =>
        Game.House.ItemTransform(it?.id) is { } n ? n.Position + new Vector3(0, up, 0) : Game.House.RoomCenter(room);

    /// <summary>The first item of that definition in the room, else anywhere in the house.</summary>
    internal ItemInstance? First(ModuleInstance? room, string def) => HomeScenes.First(Game.State, room, def);

    /// <summary>Waits until the cat's agent meets the test, at most that many captured frames; none at all when it does at once.</summary>
    internal IEnumerator UntilAgent(CatInstance? c, Func<CatCrowd.Agent, bool> test, int maxFrames) =>
        Until(() => AgentOf(c) is { } a && test(a), maxFrames);

    /// <summary>Waits while the cat's agent meets the test, at most that many captured frames.</summary>
    internal IEnumerator WhileAgent(CatInstance? c, Func<CatCrowd.Agent, bool> test, int maxFrames) =>
        Until(() => AgentOf(c) is not { } a || !test(a), maxFrames);

    /// <summary>Waits until the cat's act is that one, at most that many captured frames.</summary>
    internal IEnumerator UntilAct(CatInstance? c, string act, int maxFrames) => UntilAgent(c, a => a.act == act, maxFrames);

    /// <summary>Waits while the cat's act is that one, at most that many captured frames.</summary>
    internal IEnumerator WhileAct(CatInstance? c, string act, int maxFrames) => WhileAgent(c, a => a.act == act, maxFrames);

    /// <summary>The moving part of a cleaning robot, else its built object; none when it was not built.</summary>
    internal Node? RobotOf(string? itemId)
    {
        if (Game.House.ItemTransform(itemId) is not { } holder) return null;
        foreach (var (node, _, _, _) in Game.House.robots)
            for (Node? t = node; t is not null; t = t.Parent)
                if (ReferenceEquals(t, holder)) return node;
        return holder;
    }

    /// <summary>The camera follows a robot on its rounds from close and above, at once.</summary>
    internal void FollowRobot(Node robot)
    {
        var rig = Game.Rig;
        rig.follow = robot;
        rig.distance = 3.2f;
        rig.pitch = 24;
        rig.yaw = 0;
        rig.SnapNow();
    }

    /// <summary>The cat's current act, "-" without one or without an agent.</summary>
    internal string ActOf(CatInstance? c) => AgentOf(c)?.act ?? "-";

    /// <summary>The common end of these scenes: the frame count, capture off, the application ends.</summary>
    internal void EndHomeScene() => End("end: frames " + frame.ToString(CultureInfo.InvariantCulture), dumpState: false);
}
