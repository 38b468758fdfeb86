using System.Text;

namespace Tobrisca.Engine;

/// <summary>
/// Assets by path under the game's Resources folder, named without extension ("Rules/rules").
/// Code-built assets (art tables, synthesised clips) are registered under the same kind of names.
/// Every load is cached, misses too. One per app (<see cref="EngineApp.Assets"/>); main thread only.
/// </summary>
public sealed class Assets
{
    readonly Dictionary<string, object?> cache = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<object?>> registered = new(StringComparer.Ordinal);
    readonly List<AssetRequest> pending = new();

    /// <param name="root">The Resources folder; found beside the executable or up the tree when not given.</param>
    /// <param name="log">Where unreadable files are reported.</param>
    public Assets(string? root = null, EngineLog? log = null)
    {
        Root = root ?? FindRoot();
        Log = log ?? new EngineLog();
    }

    /// <summary>The Resources folder.</summary>
    public string Root { get; }

    public EngineLog Log { get; }

    static string FindRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "Resources");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "game", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        return beside;
    }

    /// <summary>Resource names are relative, forward-slashed and never climb out of the folder.</summary>
    public static bool IsSafeName(string name) =>
        !string.IsNullOrWhiteSpace(name) && !Path.IsPathRooted(name) && !name.Contains('\\') && !name.Contains('\0')
        && name.Split('/').All(p => p.Length > 0 && p != "." && p != "..");

    /// <summary>The file for a resource name with the first extension that exists, or null.</summary>
    public string? FindFile(string name, params string[] extensions)
    {
        if (!IsSafeName(name)) return null;
        var basePath = Path.Combine(Root, name.Replace('/', Path.DirectorySeparatorChar));
        foreach (var ext in extensions)
            if (File.Exists(basePath + ext)) return basePath + ext;
        return null;
    }

    /// <summary>Registers a code-built asset; it wins over files of the same name.</summary>
    public void Register(string name, Func<object?> factory)
    {
        registered[name] = factory;
        // Loads are cached per type and name: forget every kind loaded under this name.
        foreach (var key in cache.Keys.Where(k => k.EndsWith(":" + name, StringComparison.Ordinal)
                     && k.IndexOf(':') == k.Length - name.Length - 1).ToList())
            cache.Remove(key);
    }

    public void Register(string name, object asset) => Register(name, () => asset);

    /// <summary>Whether a code-built asset is registered under the name.</summary>
    public bool IsRegistered(string name) => registered.ContainsKey(name);

    /// <summary>Text of "name.json" or "name.txt", or null.</summary>
    public string? LoadText(string name) => Load<string>(name);

    /// <summary>A texture from "name.png"/".jpg", or null; a miss is cached and not asked again.</summary>
    public GuiTexture? LoadTexture(string name) => Load<GuiTexture>(name);

    public T? Load<T>(string name) where T : class
    {
        var key = typeof(T).Name + ":" + name;
        if (cache.TryGetValue(key, out var hit)) return hit as T;
        object? asset = null;
        if (registered.TryGetValue(name, out var make)) asset = make() as T;
        else if (typeof(T) == typeof(string)) asset = ReadText(name);
        else if (typeof(T) == typeof(GuiTexture)) asset = ReadTexture(name);
        else if (typeof(T) == typeof(AudioClip)) asset = ReadClip(name);
        cache[key] = asset;
        return asset as T;
    }

    /// <summary>Every asset of a kind under a folder (registered ones and files), sorted by name.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var prefix = folder.TrimEnd('/') + "/";
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var n in registered.Keys) if (n.StartsWith(prefix, StringComparison.Ordinal)) names.Add(n);
        var dir = IsSafeName(folder.TrimEnd('/')) ? Path.Combine(Root, folder.TrimEnd('/')) : null;
        if (dir != null && Directory.Exists(dir))
        {
            var exts = typeof(T) == typeof(AudioClip) ? new[] { ".wav" }
                : typeof(T) == typeof(GuiTexture) ? new[] { ".png", ".jpg" } : new[] { ".json", ".txt" };
            foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                if (exts.Contains(Path.GetExtension(f).ToLowerInvariant()))
                {
                    var rel = Path.GetRelativePath(Root, f).Replace(Path.DirectorySeparatorChar, '/');
                    names.Add(rel[..^Path.GetExtension(rel).Length]);
                }
        }
        var list = new List<T>();
        foreach (var n in names) if (Load<T>(n) is T a) list.Add(a);
        return list;
    }

    /// <summary>Starts a background load; the file is read off the main thread and finished by <see cref="Pump"/>.</summary>
    public AssetRequest LoadAsync<T>(string name) where T : class
    {
        var key = typeof(T).Name + ":" + name;
        AssetRequest? request = null;
        request = new AssetRequest(name, () =>
        {
            // text read in the background is decoded here, on the main thread, and cached like a normal load
            if (typeof(T) == typeof(string) && !cache.ContainsKey(key) && request!.Prefetch is { IsCompletedSuccessfully: true } read)
                cache[key] = new UTF8Encoding(false).GetString(read.Result).TrimStart('\uFEFF');
            return Load<T>(name);
        });
        if (!cache.ContainsKey(key) && !registered.ContainsKey(name) && typeof(T) == typeof(string)
            && FindFile(name, ".json", ".txt") is { } file)
            request.Prefetch = Task.Run(() => File.ReadAllBytes(file));
        pending.Add(request);
        return request;
    }

    /// <summary>Finishes background loads whose reading is done; called once per frame on the main thread.</summary>
    public void Pump()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var r = pending[i];
            if (r.Prefetch is { IsCompleted: false }) { r.Progress = 0.5f; continue; }
            pending.RemoveAt(i--);
            r.Finish();
        }
    }

    public int PendingCount => pending.Count;

    public void Clear()
    {
        foreach (var v in cache.Values) if (v is GuiTexture t) t.Native = null;
        cache.Clear();
    }

    string? ReadText(string name)
    {
        var f = FindFile(name, ".json", ".txt");
        if (f == null) return null;
        try { return File.ReadAllText(f, Encoding.UTF8); }
        catch (IOException e) { Log.Warn($"Tobrisca: asset {name} could not be read: {e.Message}"); return null; }
    }

    /// <summary>The decoder of image files; raylib's (which needs no window) when not set.</summary>
    public Func<string, GuiTexture?>? ImageDecoder { get; set; }

    GuiTexture? ReadTexture(string name)
    {
        var f = FindFile(name, ".png", ".jpg");
        if (f == null) return null;
        var decoder = ImageDecoder ?? RaylibImages.Decode;
        var t = decoder(f);
        if (t != null) t.Name = name;
        return t;
    }

    AudioClip? ReadClip(string name)
    {
        var f = FindFile(name, ".wav");
        if (f == null) return null;
        try { return WavReader.Read(File.ReadAllBytes(f), Path.GetFileName(name)); }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Log.Warn($"Tobrisca: clip {name} could not be read: {e.Message}");
            return null;
        }
    }
}

/// <summary>A background load: progress 0..1, done flag and result, finished on the main thread.</summary>
public sealed class AssetRequest
{
    readonly Func<object?> finish;
    internal Task<byte[]>? Prefetch;

    public string Name { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }
    public object? Asset { get; private set; }
    public event Action<AssetRequest>? Completed;

    internal AssetRequest(string name, Func<object?> finish)
    {
        Name = name;
        this.finish = finish;
    }

    internal void Finish()
    {
        Asset = finish();
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
