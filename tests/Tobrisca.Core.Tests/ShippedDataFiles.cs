using System.Text.Json;
using Tobrisca.Core;

namespace Tobrisca.Core.Tests;

/// <summary>The data texts the game ships, read once from the repository's game/Resources/Rules.</summary>
static class ShippedDataFiles
{
    static readonly Lazy<string> folder = new(FindFolder);
    static readonly Lazy<RulesData> rules = new(() => RulesLoader.Parse(RulesText, CatsText));
    static readonly Lazy<JsonDocument> talk = new(() => JsonDocument.Parse(TalkText));

    public static string Folder => folder.Value;
    public static string RulesText => File.ReadAllText(Path.Combine(Folder, "rules.json"));
    public static string CatsText => File.ReadAllText(Path.Combine(Folder, "cats.json"));
    public static string TalkText => File.ReadAllText(Path.Combine(Folder, "talk.json"));
    public static RulesData Rules => rules.Value;
    public static JsonElement Talk => talk.Value.RootElement;

    static string FindFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tobrisca.slnx")))
                return Path.Combine(dir.FullName, "game", "Resources", "Rules");
        }
        throw new InvalidOperationException("No Tobrisca.slnx above " + AppContext.BaseDirectory);
    }

    static readonly string[] Professions = Enum.GetNames<Profession>().Select(n => n.ToLowerInvariant()).ToArray();

    /// <summary>True for "tool_" or "blueprint_" + a profession in lower case + "_" + a level of 1 or more.</summary>
    public static bool IsDerivedKey(string key)
    {
        foreach (var prefix in new[] { "tool_", "blueprint_" })
        {
            if (!key.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var parts = key[prefix.Length..].Split('_');
            return parts.Length == 2 && Professions.Contains(parts[0]) && int.TryParse(parts[1], out int level) && level >= 1;
        }
        return key == "skin_voucher";
    }

    /// <summary>Whether a bag key names something: a material, consumable or item, or a tool, blueprint or voucher key.</summary>
    public static bool KeyResolves(RulesData r, string key) =>
        r.Material(key) != null || r.Consumable(key) != null || r.Item(key) != null || IsDerivedKey(key);

    /// <summary>The bag's value of a key: consumable first, then material, then the item's price.</summary>
    public static int Value(RulesData r, string key) =>
        r.Consumable(key)?.value ?? r.Material(key)?.value ?? r.Item(key)?.cookies ?? 0;

    /// <summary>The material price of one more room of a definition with n of it already built.</summary>
    public static Dictionary<string, int> ModulePrice(RulesData r, ModuleDef def, int built)
    {
        double factor = 1 + r.economy!.moduleCostStep * (def.connector == null ? built : 0);
        return def.materials.ToDictionary(kv => kv.Key, kv => (int)Math.Ceiling(kv.Value * factor));
    }

    /// <summary>Takes the given amounts from a bag copy; returns the keys that ran short, empty when all was there.</summary>
    public static List<string> Take(Dictionary<string, int> bag, IEnumerable<KeyValuePair<string, int>> cost, string what)
    {
        var shortOf = new List<string>();
        foreach (var (key, qty) in cost)
        {
            int have = bag.GetValueOrDefault(key);
            if (have < qty) shortOf.Add($"{what}: {qty - have} {key} short");
            bag[key] = have - qty;
        }
        return shortOf;
    }

    /// <summary>Greedy word wrap; the number of lines a text takes at the given width.</summary>
    public static int WrappedLines(string text, int width)
    {
        int lines = 0, used = 0;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int len = word.Length;
            if (used == 0) { lines += Math.Max(1, (len + width - 1) / width); used = len % width == 0 ? width : len % width; }
            else if (used + 1 + len <= width) used += 1 + len;
            else { lines += Math.Max(1, (len + width - 1) / width); used = len % width == 0 ? width : len % width; }
        }
        return lines;
    }
}
