using System.Collections;
using System.Globalization;
using Tobrisca.Core;

namespace Tobrisca.Game;

// Lookups and actions many scenes use on the finished sample house.
public abstract partial class DemoScene
{
    /// <summary>Most packs one fill opens, so a house that never fills (no cookies, no room) still ends.</summary>
    public const int MaxFillPacks = 400;

    /// <summary>Fills the house with cats up to <see cref="demoCats"/>.</summary>
    public void FillHouse() => FillHouse(demoCats);

    /// <summary>
    /// Opens packs and summons each new cat into a room with space until the house holds min(max, its capacity)
    /// cats; a failing pack still counts as one of the <see cref="MaxFillPacks"/> tries.
    /// </summary>
    public void FillHouse(int max)
    {
        var b = Game.Backend;
        for (int i = 0; i < MaxFillPacks; i++)
        {
            var s = b.State;
            if (Collection.InHouse(s) >= Math.Min(max, PlotLogic.TotalCatCapacity(b.Rules, s))) return;
            var r = b.OpenPack();
            if (r.ok && r.id is not null) b.SummonCat(r.id, null!);
        }
    }

    /// <summary>
    /// The item of that definition in a finished room that suits a scene best: one a cat works at first, then the
    /// shortest craft queue, ties in house order; none when no finished room has one.
    /// </summary>
    public ItemInstance? Find(string def)
    {
        var s = Game.State;
        ItemInstance? best = null;
        (int noCat, int queue) bestKey = (int.MaxValue, int.MaxValue);
        foreach (var m in s.modules)
        {
            if (m.buildHoursLeft > 0) continue;
            foreach (var it in m.items)
            {
                if (!string.Equals(it.def, def, StringComparison.Ordinal)) continue;
                var key = (Crafting.CatAt(s, it) is null ? 1 : 0, it.queue.Count);
                // strictly better only, so the earliest of equals stays
                if (key.CompareTo(bestKey) < 0) { best = it; bestKey = key; }
            }
        }
        return best;
    }

    /// <summary>
    /// Places the item on the first free square of the room's inner grid, rows from the front, squares from the
    /// left, keeping clear of two squares at each side, four at the right end and two rows front and back.
    /// </summary>
    public ItemInstance? PlaceSomewhere(ModuleInstance m, string defId, DecorLogic.GridSize g)
    {
        var b = Game.Backend;
        if (b.Rules.Item(defId) is not { } def || m.id is null) return null;
        for (int gy = 2; gy < g.D - 2; gy++)
            for (int gx = 2; gx < g.W - 4; gx++)
            {
                if (!DecorLogic.CanPlace(b.Rules, b.State, m, def, gx, gy, 0, null).ok) continue;
                var r = b.PlaceItem(m.id, defId, gx, gy, 0, null);
                if (!r.ok) continue;
                foreach (var it in m.items)
                    if (string.Equals(it.id, r.id, StringComparison.Ordinal)) return it;
                return null;
            }
        return null;
    }

    /// <summary>
    /// Films a station at work: selects it, frames its room, shows its panel at the tier and queues the recipes
    /// one by one, logging and toasting each answer, then takes the still. Without such a station the selecting
    /// and queueing are skipped (and logged) and only the still is taken.
    /// </summary>
    public IEnumerator Station(string def, int tier, string still, params string[] recipes)
    {
        var ix = Game.Interaction;
        // looked up once: the queues filled below change which one the lookup would pick
        var item = Find(def);
        if (item is { id: { } station })
        {
            ix.SelectStation(station);
            ix.FocusRoom();
            Driver.StationTier(tier);
            yield return Frames(35);
            foreach (var recipe in recipes)
            {
                var r = Game.Backend.QueueRecipe(station, recipe);
                Log(string.Format(CultureInfo.InvariantCulture, "{0} queue {1}: {2} {3}", def, recipe, r.ok ? "True" : "False", r.message));
                Game.Hud.Toast(r.message);
                yield return Frames(6);
            }
        }
        else Log(def + ": no such station in a finished room");
        yield return Frames(35);
        // its cat at work at it, not on its way there or away on an errand
        StillSubject? subject = null;
        if (Crafting.CatAt(Game.State, item)?.id is { } worker && Game.Crowd is CatCrowd crowd)
        {
            yield return Until(() => crowd.Get(worker) is not { } a || a.working, 300);
            bool atWork = crowd.Get(worker) is { working: true };
            Log(still + ": its cat at work " + (atWork ? "True" : "False"));
            // a cat gone off on an errand leaves the station itself as what the still is of
            subject = atWork ? StillSubject.CatDoing(worker, "at work", a => a.working) : StillSubject.Item(item!.id);
        }
        else if (item is not null) subject = StillSubject.Item(item.id);
        yield return Still(still, subject);
    }
}
