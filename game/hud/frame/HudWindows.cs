namespace Tobrisca.Game;

/// <summary>The feature windows of the interface by id: every <see cref="FeatureWindow"/> of the game, one object each.</summary>
public sealed class HudWindows
{
    private readonly Dictionary<HudWindow, FeatureWindow> byId = [];
    private readonly Hud hud;

    internal HudWindows(Hud hud) => this.hud = hud;

    /// <summary>The window object of an id, or null when the game has none.</summary>
    public FeatureWindow? this[HudWindow id] => byId.GetValueOrDefault(id);

    /// <summary>The one window of a type.</summary>
    public T Get<T>() where T : FeatureWindow =>
        byId.Values.OfType<T>().FirstOrDefault() ?? throw new KeyNotFoundException("Tobrisca: no window " + typeof(T).Name);

    public IReadOnlyCollection<FeatureWindow> All => byId.Values;

    /// <summary>Keeps a window under its id; two windows with one id are a programming error.</summary>
    public void Register(FeatureWindow window)
    {
        if (window.Id == HudWindow.None) throw new ArgumentException("Tobrisca: a window needs an id other than None.");
        if (!byId.TryAdd(window.Id, window))
            throw new InvalidOperationException("Tobrisca: two windows for " + window.Id + ": " + byId[window.Id].GetType().Name + " and " + window.GetType().Name);
        window.Bind(hud);
    }

    /// <summary>Puts a window under its id in place of the one there (a sheet or a test showing its own content).</summary>
    internal void Replace(FeatureWindow window)
    {
        if (window.Id == HudWindow.None) throw new ArgumentException("Tobrisca: a window needs an id other than None.");
        byId[window.Id] = window;
        window.Bind(hud);
    }

    /// <summary>Every concrete window class of the game, made once.</summary>
    internal void RegisterAllOfTheGame()
    {
        var types = typeof(FeatureWindow).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(FeatureWindow)) && !t.IsAbstract)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var t in types) Register((FeatureWindow)Activator.CreateInstance(t)!);
    }
}
