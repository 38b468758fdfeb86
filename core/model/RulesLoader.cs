using System.Text.Json;

namespace Tobrisca.Core;

/// <summary>Turns the rules text and the cat catalogue text into one indexed <see cref="RulesData"/>.</summary>
public static class RulesLoader
{
    /// <summary>
    /// Reads both texts, puts the catalogue's cats into the rules and indexes them.
    /// Throws <see cref="RulesLoadException"/> naming the problem: text that is not JSON or is JSON null,
    /// a value of the wrong type, an unknown enumeration name, null for a number, a missing
    /// "plot", "economy", "packs" or "start", a null list or record, or a definition without an id.
    /// </summary>
    public static RulesData Parse(string rulesJson, string catsJson)
    {
        var rules = ReadRules(rulesJson);
        var catalog = ReadCatalog(catsJson);
        rules.cats = catalog.cats ?? throw new RulesLoadException("Cat catalogue: \"cats\" is null; give a list (it may be empty).");
        Require(rules);
        RefuseUnplayable(rules);
        RequireBreedingAndExpeditionTables(rules);
        rules.Index();
        return rules;
    }

    /// <summary>Reads the rules text over a fresh <see cref="RulesData"/>, without checks or indexes.</summary>
    public static RulesData ReadRules(string rulesJson) => ReadObject<RulesData>(rulesJson, "Rules");

    /// <summary>Reads the cat catalogue text over a fresh <see cref="CatCatalog"/>.</summary>
    public static CatCatalog ReadCatalog(string catsJson) => ReadObject<CatCatalog>(catsJson, "Cat catalogue");

    static T ReadObject<T>(string? json, string what) where T : class
    {
        if (json is null) throw new RulesLoadException($"{what}: no text was given.");
        T? value;
        try
        {
            value = TobriscaJson.Read<T>(json);
        }
        catch (JsonException e)
        {
            throw new RulesLoadException($"{what}: {TobriscaJson.Describe(e)}", e);
        }
        catch (InvalidOperationException e)
        {
            throw new RulesLoadException($"{what}: {e.Message}", e);
        }
        return value ?? throw new RulesLoadException($"{what}: the text is JSON null; an object is expected.");
    }

    // Every rule reads these without checking, so refuse the rules up front.
    static void Require(RulesData r)
    {
        var missing = new List<string>();
        if (r.plot is null) missing.Add("plot");
        if (r.economy is null) missing.Add("economy");
        if (r.packs is null) missing.Add("packs");
        if (r.start is null) missing.Add("start");
        if (missing.Count > 0)
            throw new RulesLoadException("Rules: missing " + string.Join(", ", missing.Select(m => "\"" + m + "\"")) + " (an object is required, it may be empty).");

        NotNull(r.shop, "shop");
        NotNull(r.orders, "orders");
        NotNull(r.expeditions, "expeditions");
        NotNull(r.breeding, "breeding");
        NotNull(r.social, "social");
        NotNull(r.market, "market");
        NotNull(r.links, "links");
        NotNull(r.wallpapers, "wallpapers");
        NotNull(r.plot!.earlyBuild, "plot.earlyBuild");
    }

    // Values the simulation divides by or draws ranges from: zero would hang the dirt pass, a reversed range crash the board.
    static void RefuseUnplayable(RulesData r)
    {
        var e = r.economy!;
        Positive(e.toiletAccidentHours, "economy.toiletAccidentHours");
        Positive(e.dirtHoursPerStation, "economy.dirtHoursPerStation");

        var o = r.orders;
        if (o.minKinds > o.maxKinds)
            throw new RulesLoadException(FormattableString.Invariant($"Rules: \"orders.minKinds\" ({o.minKinds}) is above \"orders.maxKinds\" ({o.maxKinds})."));
        if (o.minQty > o.maxQty)
            throw new RulesLoadException(FormattableString.Invariant($"Rules: \"orders.minQty\" ({o.minQty}) is above \"orders.maxQty\" ({o.maxQty})."));
        if (o.minQty < 0)
            throw new RulesLoadException(FormattableString.Invariant($"Rules: \"orders.minQty\" ({o.minQty}) is negative; an order cannot ask for less than nothing."));
    }

    static void Positive(double value, string name)
    {
        if (!(value > 0))
            throw new RulesLoadException(FormattableString.Invariant($"Rules: \"{name}\" must be above 0 (it is {value})."));
    }

    // --- Breeding and expedition tables: rules read these by index every tick ---

    static void RequireBreedingAndExpeditionTables(RulesData r)
    {
        int rarities = Enum.GetValues<Rarity>().Length;
        var b = r.breeding;
        if (b.points is null || b.points.Length < rarities)
            throw new RulesLoadException($"Rules: \"breeding.points\" needs {rarities} entries, one per rarity.");
        NotNull(b.failChance, "breeding.failChance");
        NotNull(b.odds, "breeding.odds");
        for (int i = 0; i < b.odds.Count; i++)
        {
            var row = b.odds[i];
            if (row is null || row.Length != rarities)
                throw new RulesLoadException($"Rules: \"breeding.odds\" row {i} needs {rarities} weights, one per rarity.");
        }

        var x = r.expeditions;
        NotNull(x.areas, "expeditions.areas");
        NotNull(x.levels, "expeditions.levels");
        NotNull(x.maps, "expeditions.maps");
        NotNull(x.gear, "expeditions.gear");
        NotNull(x.extras, "expeditions.extras");
        for (int i = 0; i < x.areas.Count; i++)
        {
            NotNull(x.areas[i], $"expeditions.areas[{i}]");
            NotNull(x.areas[i].resources, $"expeditions.areas[{i}].resources");
        }
        for (int i = 0; i < x.extras.Count; i++)
        {
            NotNull(x.extras[i], $"expeditions.extras[{i}]");
            if (x.extras[i].levels is null || x.extras[i].levels.Length < 2)
                throw new RulesLoadException($"Rules: \"expeditions.extras[{i}].levels\" needs 2 entries, the normal and the high level.");
        }
    }

    static void NotNull(object? value, string name)
    {
        if (value is null) throw new RulesLoadException($"Rules: \"{name}\" is null; leave it out to keep the defaults.");
    }
}
