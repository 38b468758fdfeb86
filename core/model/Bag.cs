/*
 * Reads and changes item counts in the game state's inventory, and turns item keys into names,
 * categories and values. Tool and blueprint keys pack a profession and a level into one string;
 * Key writes that form and TryParse reads it back, so the two must change together. Name asks the
 * rules first and parses only keys they don't list. Nothing is remembered between calls: state and
 * rules come in as arguments.
 */
using System.Globalization;

namespace Tobrisca.Core;

/// <summary>The player's bag: <see cref="GameState.inventory"/>, item key to a positive count.</summary>
public static class Bag
{
    public const string ToolPrefix = "tool_";
    public const string BlueprintPrefix = "blueprint_";
    public const string SkinVoucher = "skin_voucher";

    /// <summary>Tool names, indexed by <see cref="Profession"/>.</summary>
    public static readonly IReadOnlyList<string> ToolNames = Array.AsReadOnly(new[]
    {
        "Guantes", "Martillo", "Cuchillo", "Escoba", "Mochila",
    });

    public static int Count(GameState s, string? key)
    {
        if (key == null) return 0;
        return s.inventory.TryGetValue(key, out var n) ? n : 0;
    }

    /// <summary>Adds (or, negative, takes) an amount; a count at 0 or below leaves the bag.</summary>
    public static void Add(GameState s, string key, int amount)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Summed as long so a large addition can't wrap to a negative and drop the item:
        // int.MaxValue + 1 is stored as int.MaxValue. With 3 held, -5 gives -2 and the key goes.
        long next = (long)Count(s, key) + amount;
        if (next <= 0)
            s.inventory.Remove(key);
        else
            s.inventory[key] = next > int.MaxValue ? int.MaxValue : (int)next;
    }

    public static string ToolKey(Profession p, int level) => Key(ToolPrefix, p, level);

    public static string BlueprintKey(Profession p, int level) => Key(BlueprintPrefix, p, level);

    public static bool TryParseTool(string? key, out Profession profession, out int level) =>
        TryParse(key, ToolPrefix, out profession, out level);

    public static bool TryParseBlueprint(string? key, out Profession profession, out int level) =>
        TryParse(key, BlueprintPrefix, out profession, out level);

    public static string ToolName(Profession p)
    {
        int i = (int)p;
        // A value outside the table, such as 7 from a cast, gets the Explorer's tool name instead
        // of an index error.
        return i >= 0 && i < ToolNames.Count ? ToolNames[i] : ToolNames[(int)Profession.Explorer];
    }

    public static string Name(RulesData r, string key)
    {
        var consumable = r.Consumable(key);
        // A definition that is found ends the search even when it has no name; the key itself is
        // then shown.
        if (consumable != null) return consumable.name ?? key;
        var material = r.Material(key);
        if (material != null) return material.name ?? key;
        var item = r.Item(key);
        if (item != null) return item.name ?? key;
        if (TryParseTool(key, out var p, out var level))
            return ToolName(p) + " nivel " + PlayerText.Num(level) + " (" + LocalBackend.ProfessionLabel(p) + ")";
        if (TryParseBlueprint(key, out p, out level))
            return "Plano: " + ToolName(p).ToLower(CultureInfo.CurrentCulture) + " nivel " + PlayerText.Num(level);
        if (key == SkinVoucher) return "Vale de skin";
        return key;
    }

    public static BagCategory Category(RulesData r, string key)
    {
        if (r.Consumable(key) != null) return BagCategory.Consumable;
        // The prefix alone decides, so "tool_x" counts as a tool although TryParseTool rejects it.
        if (key.StartsWith(ToolPrefix, StringComparison.Ordinal)) return BagCategory.Tool;
        return BagCategory.Utility;
    }

    public static int Value(RulesData r, string key)
    {
        var consumable = r.Consumable(key);
        if (consumable != null) return consumable.value;
        var material = r.Material(key);
        if (material != null) return material.value;
        var item = r.Item(key);
        return item?.cookies ?? 0;
    }

    /// <summary>
    /// Lower case and invariant digits keep keys the same under any culture: Builder at level 3
    /// with the tool prefix gives "tool_builder_3".
    /// </summary>
    private static string Key(string prefix, Profession p, int level) =>
        prefix + p.ToString().ToLowerInvariant() + "_" + level.ToString(CultureInfo.InvariantCulture);

    private static bool TryParse(string? key, string prefix, out Profession profession, out int level)
    {
        // On failure both results stay 0, which also reads as Worker, so callers must go by the
        // return value.
        profession = 0;
        level = 0;
        if (key == null || !key.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var parts = key.Substring(prefix.Length).Split('_');
        // "tool_cook_2" leaves "cook" and "2"; "tool_cook" and "tool_cook_2_b" are refused here.
        if (parts.Length != 2) return false;
        if (!TryProfession(parts[0], out var p)) return false;
        if (!int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return false;
        profession = p;
        level = n;
        return true;
    }

    // Names only: Enum.TryParse would also take numbers and comma lists.
    private static bool TryProfession(string text, out Profession p)
    {
        foreach (var value in Enum.GetValues<Profession>())
        {
            if (string.Equals(value.ToString(), text, StringComparison.OrdinalIgnoreCase))
            {
                p = value;
                return true;
            }
        }
        p = 0;
        return false;
    }
}
