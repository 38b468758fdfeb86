using System.Text.Json;

namespace Tobrisca.Core;

// The save text: the same JSON serves the save file, the uploaded house and the demo's state dump.
public partial class LocalBackend
{
    /// <summary>The state as indented JSON, every field in declaration order.</summary>
    public static string Serialize(GameState state) => TobriscaJson.Write(state);

    /// <summary>
    /// Reads a state text through <see cref="StateGuard"/> with loose plot bounds; throws
    /// <see cref="StateRefusedException"/> (a <see cref="JsonException"/>) when the text cannot be used.
    /// </summary>
    public static GameState Deserialize(string json) => Deserialize(json, null);

    /// <summary>As <see cref="Deserialize(string)"/>, with rooms checked against the rules' plot.</summary>
    public static GameState Deserialize(string json, RulesData? rules)
    {
        StateGuardResult r = StateGuard.Read(json, rules);
        return r.state ?? throw new StateRefusedException(r.refusal ?? StateGuard.RefuseDamaged, r.mends);
    }

    // The bare reader; everything outside the guard must go through it.
    internal static GameState? ReadUnguarded(string json) => TobriscaJson.ReadState<GameState>(json);

    /// <summary>
    /// Writes the state to the path. The text goes to path + ".tmp", is flushed to disk and then moved over
    /// the old save in one step, so a crash at any moment leaves the old or the new save.
    /// </summary>
    public static void Save(GameState state, string path)
    {
        state.savedAtUnix = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // Serialise first: a state that cannot be written must not touch the files.
        string text = Serialize(state);
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
        {
            w.Write(text);
            w.Flush();
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}

/// <summary>A state text that the guard refused; the message is the player-facing reason.</summary>
public sealed class StateRefusedException : JsonException
{
    public IReadOnlyList<string> Notes { get; }

    public StateRefusedException(string message, IReadOnlyList<string> notes) : base(message) => Notes = notes;
}
