using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Between rebuilds: items play clips from outside; feeders show their fill; water, safes, litter boxes, posts and
/// clocks answer the cats and the time; cleaning robots wander.
/// </summary>
public sealed class FurnitureMotion
{
    private readonly HouseView house;
    // per feeder: the fill it shows and whether it shows kibble; kept across rebuilds
    private readonly Dictionary<string, (float fill, bool kibble)> shownFeed = new(StringComparer.Ordinal);

    public FurnitureMotion(HouseView house)
    {
        this.house = house;
        ShownFeed = new(shownFeed);
    }

    /// <summary>Per feeder: the fill it shows and whether it shows kibble; kept across rebuilds.</summary>
    public MapView<string, (float fill, bool kibble)> ShownFeed { get; }

    private bool CatNear(Vector3 at, float rx, float ry, float rz) => house.Crowd is { } c && c.AnyCatNear(at, rx, ry, rz);

    /// <summary>Feeders show their fill, moving toward it by at most half the bowl a second; cooked food shows the cooked heap.</summary>
    public void StepFeeders(HouseLayout layout)
    {
        float dt = house.Time.DeltaTime;
        foreach (var (item, food, cooked, bits, tail) in layout.Feeders)
        {
            if (item.id is null) continue;
            int cap = Pantry.CapacityOf(house.R, item);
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
    public void Step(HouseLayout layout, float t)
    {
        StepFeeders(layout);
        foreach (var w in layout.WaterAnims)
        {
            if (w.animator is null) continue;
            string want = CatNear(w.at + new Vector3(0, 0.5f, -0.7f), 0.8f, 1.2f, 0.7f) ? "Drink" : "Idle";
            if (w.state != want && w.lengths.ContainsKey(want)) { w.animator.CrossFade(want, 0.2f); w.state = want; }
        }
        bool theft = house.S.attack is { kind: "theft" };
        foreach (var safe in layout.SafeAnims) KitClips.StepDoor(safe, theft, t);
        foreach (var (box, hooded) in layout.LitterAnims)
        {
            if (box.animator is null) continue;
            bool inUse = CatNear(box.at + new Vector3(0, 0.2f, 0), 0.35f, 0.5f, 0.3f);
            if (inUse != box.busy)
            {
                box.busy = inUse;
                if (hooded) KitClips.Play(box, inUse ? "Enter" : "Exit", t);
                else if (!inUse) KitClips.Play(box, "Clean", t);
            }
            else if (box.state != "Idle" && t >= box.until && box.lengths.ContainsKey("Idle"))
            {
                box.animator.CrossFade("Idle", 0.15f);
                box.state = "Idle";
            }
        }
        foreach (var (_, rec) in layout.ItemAnims)
        {
            if (rec.then is null || rec.animator is null || t < rec.until) continue;
            if (rec.lengths.ContainsKey(rec.then)) { rec.animator.CrossFade(rec.then, 0.2f); rec.state = rec.then; }
            rec.then = null;
        }
        foreach (var post in layout.PostAnims)
        {
            if (post.animator is null) continue;
            bool at = CatNear(post.at + new Vector3(0, 0.3f, 0), 0.8f, 0.6f, 0.8f);
            if (at && !post.busy) { KitClips.Play(post, "Hit", t); post.busy = true; continue; }
            post.busy = at;
            if (post.state != "Idle" && t >= post.until && post.lengths.ContainsKey("Idle")) { post.animator.CrossFade("Idle", 0.2f); post.state = "Idle"; }
        }
        float h = (float)(house.S.gameHours % 24);
        var (hourTurn, minuteTurn) = ClockTurns(h);
        foreach (var (hour, hourRest, minute, minuteRest) in layout.Clocks)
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

    /// <summary>Plays a clip of an item's animation, then a follow-up state (baths and showers); nothing without one.</summary>
    public void PlayItem(HouseLayout layout, string? itemId, string clip, string? then)
    {
        if (itemId is null || !layout.ItemAnims.TryGetValue(itemId, out var rec) || rec.animator is not { } a) return;
        if (rec.lengths.ContainsKey(clip))
        {
            KitClips.Play(rec, clip, (float)house.Time.Time);
            rec.then = then;
        }
        else if (then is not null && rec.lengths.ContainsKey(then))
        {
            a.CrossFade(then, 0.2f);
            rec.state = then;
        }
    }

    /// <summary>Cleaning robots wander over their room's floor, 0.8 inside its edges, facing the way they go.</summary>
    public void StepRobots(HouseLayout layout)
    {
        float t = (float)house.Time.Time;
        foreach (var (node, a, b, phase) in layout.Robots)
        {
            if (!Node.Alive(node)) continue;
            var at = RobotAt(a, b, phase, t);
            var move = at - node.Position;
            node.Position = at;
            if (move.X * move.X + move.Z * move.Z > 1e-6f)
                node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(move.X, move.Z));
        }
    }

    /// <summary>Where a robot is at a time: two sines of different speeds over its rectangle.</summary>
    public static Vector3 RobotAt(Vector3 a, Vector3 b, float phase, float t)
    {
        float u = phase + 0.08f * t;
        float x = a.X + (b.X - a.X) * Math.Clamp(0.5f + 0.5f * MathF.Sin(2.1f * u), 0, 1);
        float z = a.Z + (b.Z - a.Z) * Math.Clamp(0.5f + 0.5f * MathF.Sin(3.3f * u + 1.3f), 0, 1);
        return new Vector3(x, a.Y, z);
    }
}
