using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Between rebuilds: stations play idle, work and one-shot clips and light up near the camera, cookie piles follow
/// their jars, and boosted stations without a model pulse.
/// </summary>
public sealed class StationMotion
{
    /// <summary>The camera distance within which station lights shine.</summary>
    public const float StationLightDistance = 16;
    public const float StationLightGain = 1.5f;
    /// <summary>How much faster a boosted station's clips run.</summary>
    public const float BoostSpeed = 1.8f;

    private readonly HouseView house;
    // items without a station model whose boost pulse is running
    private readonly HashSet<string> pulsing = new(StringComparer.Ordinal);

    public StationMotion(HouseView house) => this.house = house;

    /// <summary>Items without a station model whose boost pulse is running.</summary>
    public IReadOnlySet<string> Pulsing => pulsing;

    private float Now => (float)house.Time.Time;
    private GameState S => house.S;

    // Cookie piles follow their jars, station models step, and boosted stations without a model pulse.
    public void Step(HouseLayout layout)
    {
        if (!house.Started || !house.Context.HasBackend) return;
        float t = Now;
        foreach (var m in S.modules)
            foreach (var it in m.items)
            {
                if (it.id is null) continue;
                if (layout.CookiePiles.TryGetValue(it.id, out var pile))
                {
                    double cap = StationLevels.JarCapacity(house.R, S, it);
                    pile.Show(cap > 0 ? Math.Clamp(it.jar / cap, 0, 1) : 0);
                }
                if (layout.StationAnims.TryGetValue(it.id, out var st)) { StepStation(it, st); continue; }
                bool boosted = it.hyperSeconds > 0;
                if ((boosted || pulsing.Contains(it.id)) && house.ItemTransform(it.id) is { } obj && layout.BuiltScales.TryGetValue(obj, out var rest))
                {
                    float k = boosted ? 1 + 0.06f * MathF.Sin(18 * t) : 1;
                    // relative to the scale it was built with, so a kit piece is never stretched to a box's size
                    obj.LocalScale = rest * k;
                    if (boosted) pulsing.Add(it.id); else pulsing.Remove(it.id);
                }
            }
    }

    /// <summary>One frame of a station: its lights, its speed, and the clip its work calls for.</summary>
    public void StepStation(ItemInstance item, HouseView.StationAnim st)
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
                if (PlayOnce(st, house.StationRandom.NextDouble() < 0.5 ? "Spark" : "PrintCookie")) return;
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
    public bool PlayOnce(HouseView.StationAnim st, string state)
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
    public void StepStationLights(HouseView.StationAnim st)
    {
        if (st.lights.Count == 0) return;
        var cam = house.Context.Rig?.Camera?.Node;
        bool near = cam is not null && st.animator is not null
            && Vector3.Distance(cam.Position, st.animator.Node.Position) < StationLightDistance;
        float power = near ? house.StationLightFactor : 0;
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
        var crowd = house.Context.Crowd;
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

    private float Between(float lo, float hi) => house.Between(lo, hi);
}
