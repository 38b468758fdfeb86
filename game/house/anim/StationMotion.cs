using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Between rebuilds: stations play idle, work and one-shot clips and light up near the camera; items play clips
// from outside; feeders show their fill; water, safes, litter boxes, posts and clocks answer the cats and the time.
public sealed partial class HouseView
{
    /// <summary>The camera distance within which station lights shine.</summary>
    public const float StationLightDistance = 16;
    public const float StationLightGain = 1.5f;
    /// <summary>How much faster a boosted station's clips run.</summary>
    public const float BoostSpeed = 1.8f;

    /// <summary>Per feeder: the fill it shows and whether it shows kibble; kept across rebuilds.</summary>
    public readonly Dictionary<string, (float fill, bool kibble)> shownFeed = new(StringComparer.Ordinal);
    /// <summary>Items without a station model whose boost pulse is running.</summary>
    public readonly HashSet<string> pulsing = new(StringComparer.Ordinal);

    // ---------------------------------------------------------------- stations

    /// <summary>One frame of a station: its lights, its speed, and the clip its work calls for.</summary>
    public void StepStation(ItemInstance item, StationAnim st)
    {
        StepStationLights(st);
        if (st.animator is not { } an || st.look?.controller is not { Count: > 0 }) return;
        bool boosted = item.hyperSeconds > 0;
        an.Speed = st.look.speed * (boosted ? BoostSpeed : 1);
        float now = Now;
        if (now < st.oneShotUntil) return;
        string target;
        if (boosted || StationWorking(item, st.profession))
        {
            if (st.state == "Idle" && st.lengths.ContainsKey("PotOn")) { PlayOnce(st, "PotOn"); return; }
            if (now >= st.nextOneShot && st.profession == Profession.Worker)
            {
                st.nextOneShot = now + Between(7, 14);
                if (PlayOnce(st, StationRandom.NextDouble() < 0.5 ? "Spark" : "PrintCookie")) return;
            }
            target = "Work";
        }
        else target = "Idle";
        if (st.state != target && st.lengths.ContainsKey(target))
        {
            an.CrossFade(target, 0.25f);
            st.state = target;
        }
    }

    /// <summary>Plays a one-shot from its start; it lasts its length over the animator's speed. False when the look lacks it.</summary>
    public bool PlayOnce(StationAnim st, string state)
    {
        if (st.animator is not { } an || !st.lengths.TryGetValue(state, out float len)) return false;
        an.Play(state);
        st.state = state;
        st.oneShotUntil = Now + len / MathF.Max(0.01f, an.Speed);
        return true;
    }

    /// <summary>
    /// Station lights shine near the camera while the house has full power, as bright as their node's x scale.
    /// Out means no intensity: the light stays enabled (the renderer skips a dark light), so whatever switches
    /// lights off and on again finds them as it left them.
    /// </summary>
    public void StepStationLights(StationAnim st)
    {
        if (st.lights.Count == 0) return;
        var cam = Game.Rig?.Camera?.Node;
        bool near = cam is not null && st.animator is not null
            && Vector3.Distance(cam.Position, st.animator.Node.Position) < StationLightDistance;
        float power = near ? StationLightFactor : 0;
        foreach (var (node, light) in st.lights)
        {
            if (!Node.Alive(node) || light.IsDestroyed) continue;
            float v = MathF.Max(0, node.LocalScale.X);
            light.Intensity = v > 0.02f ? v * StationLightGain * power : 0;
        }
    }

    /// <summary>
    /// Whether a station works: an explorer table while one of its cats is away; otherwise a cat of it at work
    /// (not at a building site, for builders) makes a desk work, and the other stations when they have a job
    /// queued, or for a builder's bench while any room is being built or upgraded.
    /// </summary>
    public bool StationWorking(ItemInstance item, Profession profession)
    {
        var crowd = Game.Crowd;
        foreach (var cat in S.cats)
        {
            if (cat.stationId != item.id || cat.id is null) continue;
            if (profession == Profession.Explorer && cat.expedition is not null) return true;
            if (crowd is null || crowd.Get(cat.id) is not IWorkingAgent { Working: true } agent) continue;
            if (profession == Profession.Builder && agent.SiteId is not null) continue;
            if (profession == Profession.Worker) return true;
            if (item.queue.Count > 0) return true;
            if (profession == Profession.Builder && AnyRoomBuilding()) return true;
        }
        return false;
    }

    private bool AnyRoomBuilding()
    {
        foreach (var m in S.modules)
            if (m.buildHoursLeft > 0 || m.upgradeHoursLeft > 0) return true;
        return false;
    }

    /// <summary>The state a station's model is in now; none without a model (for the demo checks).</summary>
    public string? StationState(string? itemId) => itemId is not null && stationAnims.TryGetValue(itemId, out var st) ? st.state : null;

    // ---------------------------------------------------------------- furniture

    /// <summary>Feeders show their fill, moving toward it by at most half the bowl a second; cooked food shows the cooked heap.</summary>
    public void AnimateFeeders()
    {
        float dt = Time.DeltaTime;
        foreach (var (item, food, cooked, bits, tail) in feeders)
        {
            if (item.id is null) continue;
            int cap = Pantry.CapacityOf(R, item);
            float target = cap > 0 ? Math.Clamp(item.servings / (float)cap, 0, 1) : 0;
            bool kibble = item.food is null or "kibble";
            float fill;
            if (!shownFeed.TryGetValue(item.id, out var was)) fill = target;
            else
            {
                if (item.food is null) kibble = was.kibble;
                fill = was.fill + Math.Clamp(target - was.fill, -0.5f * dt, 0.5f * dt);
            }
            shownFeed[item.id] = (fill, kibble);
            bool visible = fill > 0.003f;
            Heap(food, visible && kibble, fill);
            Heap(cooked, visible && !kibble, fill);
            if (bits is not null && !bits.IsDestroyed) bits.Node.ActiveSelf = fill > 0.7f && kibble;
            if (tail is not null && !tail.IsDestroyed) tail.Node.ActiveSelf = fill > 0.7f && !kibble;
        }
    }

    private static void Heap(MeshRenderer? part, bool shown, float fill)
    {
        if (part is null || part.IsDestroyed) return;
        part.Node.ActiveSelf = shown;
        if (part is SkinnedMeshRenderer s && s.BlendShapeCount > 0) s.SetBlendShapeWeight(0, fill * 100);
    }

    // Water bowls, safes, litter boxes, follow-up clips, scratching posts and clocks.
    private void AnimateItems(float t)
    {
        AnimateFeeders();
        foreach (var w in layout.WaterAnims)
        {
            if (w.animator is null) continue;
            string want = CatNear(w.at + new Vector3(0, 0.5f, -0.7f), 0.8f, 1.2f, 0.7f) ? "Drink" : "Idle";
            if (w.state != want && w.lengths.ContainsKey(want)) { w.animator.CrossFade(want, 0.2f); w.state = want; }
        }
        bool theft = S.attack is { kind: "theft" };
        foreach (var safe in layout.SafeAnims) StepDoor(safe, theft, t);
        foreach (var (box, hooded) in layout.LitterAnims)
        {
            if (box.animator is null) continue;
            bool inUse = CatNear(box.at + new Vector3(0, 0.2f, 0), 0.35f, 0.5f, 0.3f);
            if (inUse != box.busy)
            {
                box.busy = inUse;
                if (hooded) Play(box, inUse ? "Enter" : "Exit", t);
                else if (!inUse) Play(box, "Clean", t);
            }
            else if (box.state != "Idle" && t >= box.until && box.lengths.ContainsKey("Idle"))
            {
                box.animator.CrossFade("Idle", 0.15f);
                box.state = "Idle";
            }
        }
        foreach (var (_, rec) in itemAnims)
        {
            if (rec.then is null || rec.animator is null || t < rec.until) continue;
            if (rec.lengths.ContainsKey(rec.then)) { rec.animator.CrossFade(rec.then, 0.2f); rec.state = rec.then; }
            rec.then = null;
        }
        foreach (var post in layout.PostAnims)
        {
            if (post.animator is null) continue;
            bool at = CatNear(post.at + new Vector3(0, 0.3f, 0), 0.8f, 0.6f, 0.8f);
            if (at && !post.busy) { Play(post, "Hit", t); post.busy = true; continue; }
            post.busy = at;
            if (post.state != "Idle" && t >= post.until && post.lengths.ContainsKey("Idle")) { post.animator.CrossFade("Idle", 0.2f); post.state = "Idle"; }
        }
        float h = (float)(S.gameHours % 24);
        var (hourTurn, minuteTurn) = ClockTurns(h);
        foreach (var (hour, hourRest, minute, minuteRest) in clocks)
        {
            if (!Node.Alive(hour) || !Node.Alive(minute)) continue;
            hour.Rotation = Quaternion.Concatenate(hourRest, hourTurn);
            minute.Rotation = Quaternion.Concatenate(minuteRest, minuteTurn);
        }
    }

    /// <summary>The turns of the hands at an hour of the day: about the backward axis, clockwise seen from the front.</summary>
    public static (Quaternion hour, Quaternion minute) ClockTurns(float hours)
    {
        float hourDeg = hours % 12 / 12 * 360, minuteDeg = hours % 1 * 360;
        var back = -Vector3.UnitZ;
        return (Quaternion.CreateFromAxisAngle(back, hourDeg * MathF.PI / 180), Quaternion.CreateFromAxisAngle(back, minuteDeg * MathF.PI / 180));
    }
}
