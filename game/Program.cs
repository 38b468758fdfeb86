/*
 * Checks that rules.json and cats.json lie under the base folder, parses them together and turns
 * the outcome into the exit code: 0 with a line of counts on output, 2 for a missing or unreadable
 * file, 3 for rules the loader rejects.
 */
using Tobrisca.Core;

namespace Tobrisca.Game;

public static class Program
{
    public static int Main(string[] args) => CheckRules(AppContext.BaseDirectory, Console.Out, Console.Error);

    // Until the window arrives the executable only proves that the shipped rules load.
    internal static int CheckRules(string baseDir, TextWriter output, TextWriter error)
    {
        string rulesPath = Path.Combine(baseDir, "Resources", "Rules", "rules.json");
        string catsPath = Path.Combine(baseDir, "Resources", "Rules", "cats.json");
        // The loop stops at the first gap, so when both files are missing only rules.json is
        // named.
        foreach (var path in new[] { rulesPath, catsPath })
        {
            if (!File.Exists(path))
            {
                error.WriteLine("Tobrisca: missing rules file " + path);
                return 2;
            }
        }

        RulesData rules;
        try
        {
            rules = RulesLoader.Parse(File.ReadAllText(rulesPath), File.ReadAllText(catsPath));
        }
        catch (RulesLoadException e)
        {
            error.WriteLine("Tobrisca: bad rules: " + e.Message);
            return 3;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file can vanish or be locked after the existence check, so a failed read returns
            // the same code as a missing file.
            error.WriteLine("Tobrisca: cannot read the rules: " + e.Message);
            return 2;
        }

        output.WriteLine(
            $"Tobrisca: rules v{rules.version}: {rules.modules.Count} modules, {rules.items.Count} items, " +
            $"{rules.materials.Count} materials, {rules.consumables.Count} consumables, {rules.recipes.Count} recipes, " +
            $"{rules.wallpapers.Count} wallpapers, {rules.cats.Count} cats");
        return 0;
    }
}
