namespace Tobrisca.Core;

/// <summary>The outcome of one card pack roll.</summary>
public class PackResult
{
    public CatDef cat = null!;
    public Sex sex;
    public string? bonus;
    public int bonusLevel;
    public Profession bonusProfession;
}

/// <summary>Card pack rolls. Buying and opening packs on the backend comes with the shop's packs.</summary>
public static class Packs
{
    public static readonly IReadOnlyList<Rarity> Order = Array.AsReadOnly(new[]
    {
        Rarity.Common, Rarity.Uncommon, Rarity.Rare, Rarity.Legendary,
    });

    public static Rarity RollRarity(PackRules p, IRandom rng)
    {
        double a = rng.NextDouble();
        double sum = 0;
        foreach (var rarity in Order)
        {
            sum += p.rarityOdds.TryGetValue(rarity, out var w) ? w : 0;
            if (sum > a) return rarity;
        }
        return Rarity.Common;
    }

    public static int RollLevel(double[] odds, IRandom rng)
    {
        double a = rng.NextDouble();
        double sum = 0;
        for (int i = 0; i < odds.Length; i++)
        {
            sum += odds[i];
            if (sum > a) return i + 1;
        }
        return 1;
    }

    /// <summary>One pack: rarity, card, sex, bonus and, with a bonus, its profession, drawn in that order.</summary>
    public static PackResult Roll(RulesData r, IRandom rng)
    {
        var p = r.packs!;
        var rarity = RollRarity(p, rng);
        var candidates = r.cats.Where(c => c.rarity == rarity).ToList();
        // A rarity with weight but no card falls back to the whole catalogue (the draw still happens once).
        if (candidates.Count == 0) candidates = r.cats;
        if (candidates.Count == 0) throw new InvalidOperationException("Tobrisca: the cat catalogue is empty");
        var card = candidates[rng.Next(candidates.Count)];
        var sex = rng.NextDouble() < 0.5 ? Sex.Male : Sex.Female;

        var result = new PackResult { cat = card, sex = sex };
        double b = rng.NextDouble();
        if (b < p.toolChance)
        {
            result.bonus = "tool";
            result.bonusLevel = RollLevel(p.toolLevelOdds, rng);
        }
        else if (b < p.toolChance + p.blueprintChance)
        {
            result.bonus = "blueprint";
            result.bonusLevel = RollLevel(p.blueprintLevelOdds, rng);
        }
        if (result.bonus != null)
            result.bonusProfession = (Profession)rng.Next(5);
        return result;
    }

    public static string RarityLabel(Rarity rarity) => rarity switch
    {
        Rarity.Common => "Común",
        Rarity.Uncommon => "Poco común",
        Rarity.Rare => "Raro",
        _ => "Legendario",
    };
}
