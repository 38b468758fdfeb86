using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The album as a 3D book, rendered off screen into <see cref="View"/> for the book window. Until the book is
/// built, <see cref="Create"/> answers null and the window draws its flat album instead.
/// </summary>
public sealed class Album3D
{
    /// <summary>The book model's private layer.</summary>
    public const int Layer = 30;
    /// <summary>Length of a full turn and of the opening, in seconds.</summary>
    public const float ClipSeconds = 0.8f;
    public static readonly Vector3 Origin = new(5000, 0, 0);
    public static readonly string[] Rarities = ["Common", "Uncommon", "Rare", "Legendary"];

    /// <summary>The book for the run, or null when it cannot be made.</summary>
    public static Album3D? Create(GameContext game) => null;

    /// <summary>The book's picture, drawn by the window over the book view.</summary>
    public RenderTarget? View { get; private set; }
    public bool Visible { get; private set; }
    /// <summary>The spread shown.</summary>
    public int Spread { get; private set; }
    /// <summary>A page turn is running.</summary>
    public bool Turning => false;

    public void Show() => Visible = true;

    public void Hide() => Visible = false;

    /// <summary>Turns one spread forward (+1) or back (−1).</summary>
    public void Turn(int dir) { }

    /// <summary>One interface event over the book view: a drag turns, a click picks a card or a tab.</summary>
    public void Pointer(GuiEvent e, GuiRect view) { }

    /// <summary>The part of the view the visible book covers.</summary>
    public GuiRect ScreenBounds(GuiRect view) => view;

    /// <summary>A click at a point given as fractions of the view.</summary>
    public void Click(Vector2 local) { }

    /// <summary>Starts a hand turn and holds it at that point of the turn.</summary>
    public void DemoScrub(float at) { }

    /// <summary>Lets a held hand turn go: it completes from 0.4 on, else falls back.</summary>
    public void DemoRelease() { }

    /// <summary>Lets everything the book made go.</summary>
    public void Destroy()
    {
        Visible = false;
        View = null;
    }
}
