using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The built house. Placeholder until the house view lands: it holds the bootstrap, the dirty flag and the
/// rebuild event, and rebuilds nothing.
/// </summary>
public sealed class HouseView : Component
{
    public GameBootstrap? game;
    /// <summary>Set when the structure must be rebuilt in the after-frame step.</summary>
    public bool dirty = true;

    /// <summary>Raised after each structure rebuild (the crowd re-places its cats).</summary>
    public event Action? StructureRebuilt;

    public void Init(GameBootstrap bootstrap) => game = bootstrap;

    /// <summary>Asks for a rebuild in this frame's after-frame step.</summary>
    public void ForceRebuild() => dirty = true;

    protected override void OnAfterFrame()
    {
        if (!dirty) return;
        dirty = false;
        StructureRebuilt?.Invoke();
    }
}
