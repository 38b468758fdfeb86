using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>A built station model: its root, its animation record and the parts its clips move.</summary>
public sealed record StationModel(Node Station, HouseView.StationAnim Anim, IReadOnlyList<Node> Moving);

/// <summary>
/// Station models from the library: measured, fitted into the footprint, stood on the floor, turned, animated and
/// lit. Where a working cat stands at each is kept across rebuilds.
/// </summary>
public sealed class StationModels
{
    private readonly HouseView house;
    // where a working cat stands: the station's root and the distance of its front face from it
    private readonly Dictionary<string, (Node node, float distance)> stands = new(StringComparer.Ordinal);
    // each look's clips as a controller whose states are the keys after the profession ("Work", "PotOn", ...)
    private readonly Dictionary<StationArt.Entry, AnimatorController> stationControllers = new(ReferenceEqualityComparer.Instance);

    public StationModels(HouseView house)
    {
        this.house = house;
        Stands = new(stands);
    }

    /// <summary>Where a working cat stands: the station's root and the distance of its front face from it.</summary>
    public MapView<string, (Node node, float distance)> Stands { get; }

    private float Sq => house.Sq;

    /// <summary>The key of a station clip: its name after the first underscore, the whole name without one.</summary>
    public static string ClipKey(string name)
    {
        int us = name.IndexOf('_');
        return us >= 0 ? name[(us + 1)..] : name;
    }

    /// <summary>
    /// Builds a library look centred on a point: shrunk (never grown) to fit the footprint with 2 % to spare, its
    /// drawn box stood on the floor, turned with the item; with its stand, collider, animator and lights.
    /// </summary>
    public StationModel Build(Node root, StationArt.Entry look, Profession profession, Vector3 centre, int fw, int fd, ItemInstance item)
    {
        var station = root.CreateChild("Station");
        station.LocalPosition = centre;
        var inst = look.model!(station);
        station.Name = "Station " + inst.Name;
        foreach (var c in inst.GetComponentsBelow<BoxCollider>(false)) inst.DestroyComponent(c);

        Box3? drawn = null;
        foreach (var r in inst.GetComponentsBelow<MeshRenderer>(false))
        {
            var b = HouseView.DrawnBounds(r);
            if (b.Size.LengthSquared() < 0.000001f) continue;
            drawn = drawn is { } d ? d.Union(b) : b;
        }
        var box = drawn ?? new Box3(centre, centre);
        var size = box.Size;
        bool odd = (item.rot & 1) == 1;
        float a = odd ? fd : fw, bSide = odd ? fw : fd;
        float m = FitScale(size, a, bSide);
        inst.LocalScale = new Vector3(m);
        inst.LocalPosition = -m * new Vector3(box.Center.X - centre.X, box.Min.Y - centre.Y, box.Center.Z - centre.Z);
        station.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (item.rot * 90 + 180) * MathF.PI / 180f);
        if (item.id is not null) stands[item.id] = (station, size.Z * m * 0.5f);
        var col = station.AddComponent<BoxCollider>();
        col.Size = size * m;
        col.Center = new Vector3(0, size.Y * m * 0.5f, 0);

        var animator = inst.GetComponentsBelow<Animator>(false).FirstOrDefault() ?? inst.AddComponent<Animator>();
        animator.CullWhenOffScreen = true;
        animator.Speed = look.speed;
        var rec = new HouseView.StationAnim { animator = animator, look = look, profession = profession, scale = station.LocalScale, nextOneShot = house.Now + house.Between(3, 8) };
        if (look.controller is { Count: > 0 } clips)
        {
            if (!stationControllers.TryGetValue(look, out var ctrl))
            {
                ctrl = new AnimatorController("Station " + profession + " " + look.level);
                var layer = ctrl.AddLayer("Base");
                var keys = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
                foreach (var clip in clips) keys[ClipKey(clip.Name)] = clip;
                foreach (var (key, clip) in keys) layer.AddState(clip, key);
                layer.DefaultState = keys.ContainsKey("Idle") ? "Idle" : null;
                stationControllers[look] = ctrl;
            }
            animator.Controller = ctrl;
            foreach (var clip in clips) rec.lengths[ClipKey(clip.Name)] = clip.Length;
        }
        HouseView.Walk(inst, n =>
        {
            if (!n.Name.StartsWith("Light_", StringComparison.Ordinal)) return;
            var info = look.lights.LastOrDefault(l => l.name == n.Name);
            var ln = n.CreateChild("Station light");
            var pl = ln.AddComponent<PointLight>();
            pl.Intensity = 0;
            pl.Color = info?.color ?? new ColorF(1, 0.85f, 0.6f, 1);
            pl.Range = (info?.range ?? 2) * m;
            rec.lights.Add((n, pl));
        });
        var moving = new List<Node>();
        foreach (var name in look.moving) HouseView.Walk(inst, n => { if (n.Name == name) moving.Add(n); });
        return new StationModel(station, rec, moving);
    }

    /// <summary>The fit scale of a drawn box on a footprint of a × b squares (already swapped for odd turns).</summary>
    public float FitScale(Vector3 drawnSize, float a, float b) =>
        MathF.Min(1, MathF.Min(Sq * a * 0.98f / MathF.Max(0.01f, drawnSize.X), Sq * b * 0.98f / MathF.Max(0.01f, drawnSize.Z)));

    /// <summary>Where a working cat stands at a station, which way it faces and its right hand; in front of the footprint without a model.</summary>
    public bool StationStand(string? itemId, out Vector3 stand, out Vector3 facing, out Vector3 right)
    {
        stand = facing = right = Vector3.Zero;
        if (itemId is null || !stands.TryGetValue(itemId, out var s) || !Node.Alive(s.node) || s.node.DestroyPending)
            return house.FootprintStand(itemId, out stand, out facing, out right);
        var f = Vector3.Transform(Vector3.UnitZ, s.node.Rotation);
        f.Y = 0;
        if (f.LengthSquared() < 0.0001f) return false;
        f = Vector3.Normalize(f);
        stand = s.node.Position + f * (s.distance + 0.25f);
        facing = -f;
        right = new Vector3(-f.Z, 0, f.X);
        return true;
    }

}
