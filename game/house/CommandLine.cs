namespace Tobrisca.Game;

/// <summary>Reading the arguments the game was started with: a switch is an element equal to its name.</summary>
public static class CommandLine
{
    /// <summary>The argument after a switch, or null when the switch is missing or last.</summary>
    public static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static bool Has(string[] args, string name) => Array.IndexOf(args, name) >= 0;
}
