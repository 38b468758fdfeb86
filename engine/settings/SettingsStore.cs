/*
 * Holds scalar settings in memory as JSON values and stores them as one JSON object. The
 * constructor picks the folder and loads the file once; after that the getters, setters and
 * deletions work on the in-memory map alone, and changes reach the disk when Save is called. Keys
 * passed in by callers go through CheckKey first, which throws on a bad one. Getters convert
 * between value types where they can and otherwise return the caller's fallback.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tobrisca.Engine;

/// <summary>
/// The player's settings: "tb." keys with int, float, string or bool values in one JSON file in the data folder.
/// Saving writes a temporary file (owner-only) and moves it into place, so a crash leaves the old or the new file.
/// A damaged file is set aside and the defaults are used.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    public const string Prefix = "tb.";

    /// <summary>
    /// Ordinal sorting gives Save one key order whatever the machine's culture.
    /// </summary>
    readonly SortedDictionary<string, JsonNode> values = new(StringComparer.Ordinal);
    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);
    /// <summary>
    /// Set by Put and by deletions that remove something; cleared as the last step of Save.
    /// </summary>
    public bool Dirty { get; private set; }

    private readonly EngineLog log;

    /// <param name="folder">The data folder; the platform's when not given.</param>
    /// <param name="log">Where a damaged file is reported.</param>
    public SettingsStore(string? folder = null, EngineLog? log = null)
    {
        Folder = folder ?? DataFolder.DefaultPath();
        this.log = log ?? new EngineLog();
        Load();
    }

    /// <summary>
    /// Throws unless the key starts with the prefix, case-sensitively, and has at most 200
    /// characters, prefix included.
    /// </summary>
    static void CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key) || !key.StartsWith(Prefix, StringComparison.Ordinal) || key.Length > 200)
            throw new ArgumentException($"Tobrisca: settings keys start with \"{Prefix}\": {key}", nameof(key));
    }

    void Load()
    {
        values.Clear();
        var path = FilePath;
        if (!File.Exists(path)) return;
        try
        {
            var text = File.ReadAllText(path, Encoding.UTF8);
            if (JsonNode.Parse(text) is not JsonObject obj) throw new JsonException("not an object");
            // Entries with another prefix, and null, array or object values, are skipped, so the
            // next Save drops them from the file. The clone is needed because a JSON node can have
            // just one parent, and this one belongs to the parsed object.
            foreach (var (k, v) in obj)
                if (k.StartsWith(Prefix, StringComparison.Ordinal) && v is JsonValue jv && IsScalar(jv))
                    values[k] = jv.DeepClone();
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or DecoderFallbackException or UnauthorizedAccessException)
        {
            // Drops anything copied before the error, so callers never see a half-read file.
            values.Clear();
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); }
            catch (IOException) { }
            log.Warn($"Tobrisca: settings file was damaged ({e.Message}); kept as {Path.GetFileName(aside)}, using defaults");
        }
    }

    static bool IsScalar(JsonValue v) => v.GetValueKind() is JsonValueKind.Number or JsonValueKind.String or JsonValueKind.True or JsonValueKind.False;

    public bool Has(string key) { CheckKey(key); return values.ContainsKey(key); }

    public void Delete(string key)
    {
        CheckKey(key);
        if (values.Remove(key)) Dirty = true;
    }

    public void DeleteAll()
    {
        // Tested before the clear, since emptying an already empty store changes nothing worth
        // saving.
        if (values.Count > 0) Dirty = true;
        values.Clear();
    }

    public IEnumerable<string> Keys => values.Keys;

    public void SetInt(string key, int value) => Put(key, JsonValue.Create(value));
    public void SetFloat(string key, float value)
    {
        // JSON numbers cannot express NaN or infinity, so they are refused here, before the map
        // changes.
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "Tobrisca: settings hold finite numbers only");
        Put(key, JsonValue.Create(value));
    }
    public void SetString(string key, string value) => Put(key, JsonValue.Create(value ?? ""));
    public void SetBool(string key, bool value) => Put(key, JsonValue.Create(value));

    void Put(string key, JsonNode node)
    {
        CheckKey(key);
        values[key] = node;
        Dirty = true;
    }

    public int GetInt(string key, int fallback = 0)
    {
        CheckKey(key);
        if (!values.TryGetValue(key, out var n) || n is not JsonValue v) return fallback;
        if (v.TryGetValue<int>(out var i)) return i;
        // A loaded 2.9 is no int, so it is cut towards zero to 2; a loaded 3000000000 fails the
        // range test, which guards the cast, and ends at the fallback.
        if (v.TryGetValue<double>(out var d) && double.IsFinite(d) && d is >= int.MinValue and <= int.MaxValue) return (int)d;
        if (v.TryGetValue<bool>(out var b)) return b ? 1 : 0;
        if (v.TryGetValue<string>(out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out i)) return i;
        return fallback;
    }

    public float GetFloat(string key, float fallback = 0)
    {
        CheckKey(key);
        if (!values.TryGetValue(key, out var n) || n is not JsonValue v) return fallback;
        if (v.TryGetValue<double>(out var d) && double.IsFinite(d)) return (float)d;
        // The invariant culture makes "1.5" parse alike everywhere; the finite test turns away
        // text such as "NaN".
        if (v.TryGetValue<string>(out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        return fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        CheckKey(key);
        if (!values.TryGetValue(key, out var n) || n is not JsonValue v) return fallback;
        if (v.TryGetValue<string>(out var s)) return s;
        // Other kinds come back as their JSON text, so a stored true reads as "true".
        return v.ToJsonString();
    }

    public bool GetBool(string key, bool fallback = false)
    {
        CheckKey(key);
        if (!values.TryGetValue(key, out var n) || n is not JsonValue v) return fallback;
        if (v.TryGetValue<bool>(out var b)) return b;
        if (v.TryGetValue<double>(out var d)) return d != 0;
        // Strings end here too: a stored "true" is not parsed and gives the fallback.
        return fallback;
    }

    /// <summary>Writes every key to a temporary file beside the store and moves it over the old one.</summary>
    public void Save()
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(Folder);
        else if (!Directory.Exists(Folder))
            Directory.CreateDirectory(Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var obj = new JsonObject();
        // Cloned because adding a node to obj gives it a parent, and the stored node must stay
        // free for the next Save.
        foreach (var (k, v) in values) obj[k] = v.DeepClone();
        var text = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }).Replace("\r\n", "\n") + "\n";
        var tmp = FilePath + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(tmp, options))
        {
            var bytes = new UTF8Encoding(false).GetBytes(text);
            fs.Write(bytes);
            // Forces the data to disk before the move, so the new name never points at unwritten
            // content. Leaving the block also closes the exclusive handle before the file is
            // moved.
            fs.Flush(flushToDisk: true);
        }
        // The create mode applies only to a new file; this also covers a temporary file left by an
        // interrupted save.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(tmp, FilePath, overwrite: true);
        // Reached only if the steps above succeeded, so a failed save leaves the store dirty.
        Dirty = false;
    }
}
