namespace Tobrisca.Engine;

/// <summary>
/// A log of developer lines in English, to stderr unless a sink is set. One per app (<see cref="EngineApp.Log"/>);
/// whatever writes lines is given the log it writes to.
/// </summary>
public sealed class EngineLog(Action<string>? sink = null)
{
    private readonly HashSet<string> once = new(StringComparer.Ordinal);

    /// <summary>Where lines go instead of stderr.</summary>
    public Action<string>? Sink { get; set; } = sink;

    public void Info(string line) => Write(line);
    public void Warn(string line) => Write(line);

    /// <summary>Writes a line only the first time this log is given it.</summary>
    public void Once(string line)
    {
        // background reads and requests may log too
        lock (once) { if (!once.Add(line)) return; }
        Write(line);
    }

    private void Write(string line)
    {
        var sink = Sink;
        if (sink != null) sink(line);
        else Console.Error.WriteLine(line);
    }
}
