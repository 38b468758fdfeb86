namespace Tobrisca.Engine;

/// <summary>The engine's log: developer lines in English, to stderr unless a sink is set.</summary>
public static class EngineLog
{
    public static Action<string>? Sink { get; set; }
    static readonly HashSet<string> once = new(StringComparer.Ordinal);

    public static void Info(string line) => Write(line);
    public static void Warn(string line) => Write(line);

    /// <summary>Writes a line only the first time it is given in this run.</summary>
    public static void Once(string line)
    {
        lock (once) { if (!once.Add(line)) return; }
        Write(line);
    }

    static void Write(string line)
    {
        if (Sink != null) Sink(line);
        else Console.Error.WriteLine(line);
    }
}
