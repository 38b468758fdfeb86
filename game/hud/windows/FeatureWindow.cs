using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// How the interface frames a window: the standard frame (title, close button, content rect), the standard frame
/// filling the canvas, or none, the window drawing its own on the whole canvas.
/// </summary>
public enum WindowFrameKind { Standard, FullCanvas, Own }

/// <summary>Where the toasts stand while a window is open: centred above the dock, at the top, or in a column at the right.</summary>
public enum WindowToasts { AboveDock, Top, Beside }

/// <summary>
/// One feature window of the interface (shop, bag, orders, market, ...), in a file of its own in this folder. It
/// holds its own state and draws its content while it is <see cref="Hud.Window"/>. The interface finds every
/// window of the game when it starts and keeps it under its <see cref="Id"/>, so adding a window is adding its
/// file: a class with a parameterless constructor.
/// </summary>
public abstract class FeatureWindow
{
    /// <summary>The window this object is.</summary>
    public abstract HudWindow Id { get; }

    /// <summary>The title of the standard frame (the window's own by its id); windows with their own frames have none.</summary>
    public virtual string? Title => Hud.WindowTitle(Id);

    /// <summary>How the window is framed; a window without a title for the standard frame draws its own.</summary>
    public virtual WindowFrameKind FrameKind => Title is null ? WindowFrameKind.Own : WindowFrameKind.Standard;

    /// <summary>Where the toasts stand while the window is open.</summary>
    public virtual WindowToasts Toasts => WindowToasts.AboveDock;

    /// <summary>The window covers the play overlay: only the top bar, the toasts and the back button are drawn with it.</summary>
    public virtual bool CoversPlay => false;

    /// <summary>The hot bar is drawn over the window (keys are dragged from the window onto it).</summary>
    public virtual bool HotBarOver => false;

    /// <summary>The interface that shows the window; set when it is registered.</summary>
    protected Hud Hud { get; private set; } = null!;

    /// <summary>The services of the run.</summary>
    protected GameContext Game => Hud.Context;

    internal void Bind(Hud hud) => Hud = hud;

    /// <summary>The style of an invisible button over drawn content (only the click); shared, since each read of <see cref="GuiStyle.None"/> makes a new one.</summary>
    protected static readonly GuiStyle Invisible = GuiStyle.None;

    /// <summary>The standard frame in canvas units: a full-canvas one fills the canvas, the others are 1200 × 760 at most, centred, 70 below the top.</summary>
    public virtual GuiRect Frame(float canvasWidth, float canvasHeight) => Hud.WindowFrame(FrameKind, canvasWidth, canvasHeight);

    /// <summary>
    /// Draws the window for one GUI event inside the given rect (canvas units): the standard frame's content rect,
    /// or the whole canvas for the windows that draw their own frames.
    /// </summary>
    public abstract void Draw(GuiSystem gui, GuiRect content);
}
