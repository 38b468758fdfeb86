using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// What a ray from the pointer touches in the house. Every pick casts 600 units against every collider and reads
/// the marker tags (<see cref="ModuleTag"/>, <see cref="ItemTag"/>, <see cref="CatTag"/>, ...) on the hit
/// collider's own node only, never on its parents. Hits come nearest first.
/// </summary>
public static class Picking
{
    /// <summary>How far a pick reaches: beyond the far street, so nothing in the house is out of reach.</summary>
    public const float Reach = 600f;

    /// <summary>The front face of the house, z = 0, as (normal, distance): where the build ghost slides.</summary>
    public static readonly (Vector3 normal, float distance) FrontPlane = (new Vector3(0, 0, -1), 0);

    /// <summary>All hits of the ray, nearest first, into the caller's list.</summary>
    public static void Cast(Scene scene, Ray ray, List<RaycastHit> into) => Physics.RaycastAll(scene, ray, into, Reach);

    public static T? Tag<T>(in RaycastHit hit) where T : class => hit.Node.GetComponent<T>();

    /// <summary>
    /// The item under the pointer: the first hit with an item tag, unless a cat stands in front of it (then none:
    /// what the player sees there is the cat).
    /// </summary>
    public static string? ItemUnder(IReadOnlyList<RaycastHit> hits)
    {
        for (int i = 0; i < hits.Count; i++)
        {
            var h = hits[i];
            if (Tag<CatTag>(h) is not null) return null;
            if (Tag<ItemTag>(h) is { } t) return t.itemId;
        }
        return null;
    }

    /// <summary>
    /// The first hit on a floor need item of the state (a bed, a litter box, a bath...), looking past cats; a
    /// hygiene item does not count while the services are off.
    /// </summary>
    public static ItemTag? NeedHit(RulesData rules, GameState state, IReadOnlyList<RaycastHit> hits)
    {
        for (int i = 0; i < hits.Count; i++)
        {
            if (Tag<ItemTag>(hits[i]) is not { } t) continue;
            if (PlotLogic.FindItemModule(state, t.itemId, out var item) is null || item is null || rules.ItemOf(item) is not { } def) continue;
            if (def.kind != ItemKind.Need || def.placement != Placement.Floor) continue;
            if (def.need == NeedKind.Hygiene && !state.servicesOn) continue;
            return t;
        }
        return null;
    }

    /// <summary>
    /// Where a dragged cat would be dropped: the nearest floor need item or station, looking past cats and decor.
    /// A bed another cat lies on, or a hygiene item while the services are off, stops the search with none, so
    /// a station behind it is not offered instead.
    /// </summary>
    public static string? DropTarget(RulesData rules, GameState state, ICatCrowd? crowd, IReadOnlyList<RaycastHit> hits, string? catId)
    {
        for (int i = 0; i < hits.Count; i++)
        {
            if (Tag<ItemTag>(hits[i]) is not { } t) continue;
            if (PlotLogic.FindItemModule(state, t.itemId, out var item) is null || item is null || rules.ItemOf(item) is not { } def) continue;
            if (def.kind == ItemKind.Need && def.placement == Placement.Floor)
            {
                if (def.need == NeedKind.Energy && crowd is not null && item.id is { } bed && crowd.BedBusy(bed, catId)) return null;
                if (def.need == NeedKind.Hygiene && !state.servicesOn) return null;
                return item.id;
            }
            if (def.kind == ItemKind.Station) return item.id;
        }
        return null;
    }

    /// <summary>
    /// Where the ray meets the plane n · p + d = 0: false for a ray along the plane or a plane behind the ray's start.
    /// </summary>
    public static bool PlaneHit(Ray ray, Vector3 normal, float distance, out Vector3 point)
    {
        point = default;
        float d = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(d) < 8 * float.Epsilon) return false;
        float t = (-Vector3.Dot(normal, ray.Origin) - distance) / d;
        if (!(t > 0)) return false;
        point = ray.Origin + ray.Direction * t;
        return true;
    }
}
