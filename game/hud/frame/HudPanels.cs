namespace Tobrisca.Game;

/// <summary>The interface's panels by type: every <see cref="HudPanel"/> of the game, one object each.</summary>
public sealed class HudPanels
{
    private readonly Dictionary<Type, HudPanel> byType = [];
    private readonly Hud hud;

    internal HudPanels(Hud hud) => this.hud = hud;

    /// <summary>The one panel of a type.</summary>
    public T Get<T>() where T : HudPanel =>
        byType.TryGetValue(typeof(T), out var p) ? (T)p : throw new KeyNotFoundException("Tobrisca: no panel " + typeof(T).Name);

    public IReadOnlyCollection<HudPanel> All => byType.Values;

    /// <summary>Keeps a panel under its type; two panels of one type are a programming error.</summary>
    public void Register(HudPanel panel)
    {
        if (!byType.TryAdd(panel.GetType(), panel))
            throw new InvalidOperationException("Tobrisca: two panels of type " + panel.GetType().Name);
        panel.Bind(hud);
    }

    /// <summary>Every concrete panel class of the game, made once (the ones the interface made itself are kept).</summary>
    internal void RegisterAllOfTheGame()
    {
        var types = typeof(HudPanel).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(HudPanel)) && !t.IsAbstract)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var t in types)
            if (!byType.ContainsKey(t)) Register((HudPanel)Activator.CreateInstance(t, nonPublic: true)!);
    }
}
