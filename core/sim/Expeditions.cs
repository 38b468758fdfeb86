/*
 * Decides whether a cat may leave on an expedition and works out what it brings home. The small
 * lookups find rule entries by level range or id, skipping null entries, and give null when
 * nothing matches. CanStart only checks, taking neither map nor gear from the bag. Resolve reads
 * the trip stored on the cat and returns an Outcome, leaving it to the caller to hand out loot,
 * injure the cat or clear the trip. Its random draws come in a fixed sequence, so reordering them
 * changes the result for a given generator.
 */
using System.Globalization;

namespace Tobrisca.Core;

/// <summary>Expedition lookups, risk, the start check and the resolution of a trip.</summary>
public static class Expeditions
{
    public const string TravelRation = "travel_ration";

    /// <summary>What a trip brought back.</summary>
    public class Outcome
    {
        /// <summary>"success", "empty" or "injured".</summary>
        public string result = "empty";
        /// <summary>Resources found, in the order first drawn.</summary>
        public Dictionary<string, int> loot = new();
        /// <summary>Bag keys won besides the loot, and "recipe:" + id for recipes.</summary>
        public List<string> extras = new();
    }

    public static ExpeditionLevel? Level(RulesData r, int level) => r.expeditions.levels.FirstOrDefault(l => l != null && l.level == level);

    public static AreaDef? Area(RulesData r, string? id) =>
        id == null ? null : r.expeditions.areas.FirstOrDefault(a => a != null && a.id == id);

    /// <summary>
    /// Both ends of a map's range count, and the first matching entry wins.
    /// </summary>
    public static string? MapFor(RulesData r, int level) =>
        r.expeditions.maps.FirstOrDefault(m => m != null && m.minLevel <= level && level <= m.maxLevel)?.item;

    public static GearDef? Gear(RulesData r, string? item) =>
        item == null ? null : r.expeditions.gear.FirstOrDefault(g => g != null && g.item == item);

    public static double Risk(RulesData r, int level, int skill, double riskMultiplier)
    {
        double risk = Level(r, level)?.risk ?? 0;
        // Skill 1 keeps the level's full risk; each further point takes off 1 / skillRiskDivisor
        // of it. An unknown level counts as risk 0.
        return risk * (1 - (skill - 1) / r.expeditions.skillRiskDivisor) * riskMultiplier;
    }

    /// <summary>The explorer's table, or null when the cat sits at none.</summary>
    public static ItemInstance? Table(GameState s, CatInstance? cat)
    {
        if (cat?.stationId == null) return null;
        PlotLogic.FindItemModule(s, cat.stationId, out var item);
        return item;
    }

    /// <summary>Trip hours at the table's level.</summary>
    public static double TripHours(RulesData r, ExpeditionLevel lvl, ItemInstance? table) =>
        lvl.hours / StationLevels.Speed(table?.level ?? 1);

    /// <summary>
    /// The first failed check supplies the message the player reads, so the order of the checks
    /// matters.
    /// </summary>
    public static Check CanStart(RulesData r, GameState s, CatInstance? cat, int level, IReadOnlyList<string>? gear)
    {
        if (cat == null || cat.stationId == null) return Check.Fail("El explorador tiene que estar en su mesa");
        var table = Table(s, cat);
        var def = r.Item(table?.def);
        if (def == null || def.profession != Profession.Explorer) return Check.Fail("Ese gato no es explorador");
        if (cat.expedition != null) return Check.Fail("Ya está de expedición");
        if (cat.injuredUntil > s.gameHours) return Check.Fail("Está herido y descansa");
        if (Level(r, level) == null) return Check.Fail("Nivel inválido");
        var culture = CultureInfo.CurrentCulture;
        var map = MapFor(r, level);
        // A level that no map entry covers needs no map.
        if (map != null && Bag.Count(s, map) <= 0)
            return Check.Fail("Necesitas un " + Bag.Name(r, map).ToLower(culture) + " (lo hace la oficina)");
        if (gear != null)
        {
            foreach (var key in gear)
            {
                if (Gear(r, key) == null || Bag.Count(s, key) <= 0)
                    return Check.Fail("No tienes " + Bag.Name(r, key ?? "").ToLower(culture));
            }
        }
        return Check.Pass;
    }

    /// <summary>Resolves a finished trip. A level or area gone from the rules brings the cat back with nothing.</summary>
    public static Outcome Resolve(RulesData r, GameState s, CatInstance cat, IRandom rng)
    {
        var outcome = new Outcome();
        var e = cat.expedition;
        var lvl = e == null ? null : Level(r, e.level);
        var own = lvl == null ? null : Area(r, lvl.area);
        // A level or area dropped from the rules since the cat left: home with nothing, and no draw.
        if (e == null || lvl == null || own == null) return outcome;

        int skill = Economy.SkillForTool(r, cat.tools[(int)Profession.Explorer]);
        double risk = Risk(r, e.level, skill, e.riskMultiplier);
        double d = rng.NextDouble();
        // One draw settles all three results, with the risk split evenly between the two bad ones:
        // at risk 0.4, below 0.2 is empty, 0.2 up to 0.4 is injured, and the rest is success.
        outcome.result = d < risk * 0.5 ? "empty" : d < risk ? "injured" : "success";
        if (outcome.result == "empty") return outcome;

        double raw = lvl.resources * e.lootMultiplier;
        if (outcome.result == "injured") raw /= 2;
        // The clamp works on the double, before the cast, so a huge product cannot overflow the
        // int. Halves go to the even number: an injured trip worth 5 gives 2.5, hence 2 units.
        int units = (int)Math.Max(0, Math.Min(int.MaxValue, Math.Round(raw, MidpointRounding.ToEven)));

        var lower = new List<string>();
        // Only areas that end below the start of this one count as lower. A resource listed by
        // several of them is added each time and so is drawn more often.
        foreach (var area in r.expeditions.areas)
            if (area != null && area.maxLevel < own.minLevel) lower.AddRange(area.resources);

        var x = r.expeditions;
        for (int u = 0; u < units; u++)
        {
            var from = own.resources;
            // With no lower areas the share is not drawn at all, so each unit then uses one draw
            // fewer.
            if (lower.Count > 0 && rng.NextDouble() >= x.ownAreaShare) from = lower;
            // An area listing no resources gives nothing for that unit rather than a crash.
            if (from.Count == 0) continue;
            var item = from[rng.Next(from.Count)];
            outcome.loot.TryGetValue(item, out int n);
            outcome.loot[item] = n + 1;
        }

        // An injured cat keeps its halved loot but never reaches the extras.
        if (outcome.result != "success") return outcome;
        var band = x.extras.FirstOrDefault(b => b != null && b.minLevel <= e.level && e.level <= b.maxLevel);
        if (band == null) return outcome;

        // Drawn before the chance is rolled, so it uses up a draw even when no tool is won; the
        // blueprint's profession below is drawn only after a win.
        var toolProfession = (Profession)rng.Next(5);
        if (rng.NextDouble() < band.toolChance)
        {
            // The band's levels hold the lower level first and the higher second, so a band that
            // can award a tool or blueprint needs both entries.
            int level = rng.NextDouble() < band.highShare ? band.levels[1] : band.levels[0];
            outcome.extras.Add(Bag.ToolKey(toolProfession, level));
        }
        if (rng.NextDouble() < band.blueprintChance)
        {
            var profession = (Profession)rng.Next(5);
            int level = rng.NextDouble() < band.blueprintHighShare ? band.levels[1] : band.levels[0];
            outcome.extras.Add(Bag.BlueprintKey(profession, level));
        }
        if (rng.NextDouble() < band.recipeChance)
        {
            // Tier 3 recipes open from level 7; level 6 and below stop at tier 2.
            int maxTier = e.level > 6 ? 3 : 2;
            var candidates = r.recipes.Where(rc => rc != null && rc.id != null && !Crafting.Known(s, rc) && rc.tier <= maxTier).ToList();
            // When every recipe within reach is known, the won roll gives nothing and draws no
            // index.
            if (candidates.Count > 0) outcome.extras.Add("recipe:" + candidates[rng.Next(candidates.Count)].id);
        }
        if (rng.NextDouble() < band.skinChance) outcome.extras.Add(Bag.SkinVoucher);
        return outcome;
    }
}
