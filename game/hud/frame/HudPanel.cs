using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// One piece of the interface that is not a feature window but keeps state of its own: a panel beside a cat or a
/// room, a tray, a menu screen, the guide, the tutorial panel, the debug window. Its fields are its own; the
/// rest of the interface reaches it through <see cref="Hud.Panels"/>. Adding one is adding its file: a class
/// with a parameterless constructor, found when the interface starts.
/// </summary>
public abstract class HudPanel
{
    /// <summary>The interface that shows the panel; set when it is registered.</summary>
    protected Hud Hud { get; private set; } = null!;

    /// <summary>The services of the run.</summary>
    protected GameContext Game => Hud.Context;

    internal void Bind(Hud hud)
    {
        Hud = hud;
        OnBind();
    }

    /// <summary>Called once the panel knows its interface (the run's services are there from then on).</summary>
    protected virtual void OnBind() { }
}
