using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

public enum MenuScreen { None, AgeGate, Options, Credits, Pause, Intro, Account }

public enum HudWindow { None, Book, Bag, Shop, Orders, Pantry, Cooking, Breeding, Market, Friends, Sabotage, StationUpgrade }

/// <summary>
/// The interface: the one facade every part of the game calls (<c>Hud.Toast</c>, <c>Hud.Open</c>, ...). It holds
/// the menu and window state, the toasts and the start-up flow's entry point, and draws the open feature window
/// from <see cref="Windows"/>, the registry of window objects. The frame proper (top bar, dock, menus) is not
/// drawn yet: the toasts are drawn plainly and the other services answer as an interface with nothing on screen.
/// </summary>
public sealed partial class Hud : GameView
{
    public const float ToastSeconds = 4f;
    public const int MaxToasts = 3;
    /// <summary>The interface is laid out on a canvas this many units high.</summary>
    public const float CanvasHeight = 1080f;

    public sealed class ToastLine
    {
        public string Text = "";
        public string Kind = "";
        public string Icon = "";
        public int Count = 1;
        public double Until;
        // the box height measured for this text and width, so a standing toast is measured once
        internal float boxHeight;
        internal string? measured;
        internal float measuredWidth;
    }

    public readonly List<ToastLine> toasts = [];
    public MenuScreen Menu { get; private set; } = MenuScreen.None;
    /// <summary>The open window; also set directly by the shell (visits) and the interaction.</summary>
    public HudWindow Window = HudWindow.None;
    public string? ArmedConsumable;
    public bool PointerOverUI;
    public bool BlockWorldInput;
    public bool Typing;
    public int MenuChangedFrame;
    public bool showDebug;
    private GuiStyle? toastStyle;

    public Hud() => Windows = new HudWindows(this);

    /// <summary>The feature windows by id.</summary>
    public HudWindows Windows { get; }

    internal GameContext Context => Game;

    public bool MenuOpen => Menu != MenuScreen.None;
    public bool MenuCanGoBack => Menu is MenuScreen.Options or MenuScreen.Credits or MenuScreen.Pause or MenuScreen.Account;

    protected override void OnInit()
    {
        HudArt.Register(Game.Assets, Game.Fonts);
        Windows.RegisterAllOfTheGame();
    }

    /// <summary>The intro and start-up flow; for now straight to play, with the tutorial for a plain new game.</summary>
    public void StartIntro(MenuScreen then)
    {
        if (!Game.Houses.HouseLoaded) Game.Tutorial.Begin();
        Menu = then;
    }

    private double Now => Node is null ? 0 : Time.UnscaledTime;

    /// <summary>The part of a message that says what kind it is: up to its first "!" or ":" near the start, else 14 characters.</summary>
    public static string KindOf(string text)
    {
        int i = text.IndexOfAny(['!', ':']);
        if (i >= 0 && i < 24) return text[..(i + 1)];
        return text.Length <= 14 ? text : text[..14];
    }

    public void Toast(string? text, string? icon = null)
    {
        if (string.IsNullOrEmpty(text)) return;
        double now = Now;
        DropExpired(now);
        string kind = KindOf(text);
        for (int i = toasts.Count - 1; i >= 0; i--)
        {
            var t = toasts[i];
            if (t.Kind != kind) continue;
            t.Count++;
            t.Text = text + "  (×" + t.Count + ")";
            t.Until = now + ToastSeconds;
            return;
        }
        toasts.Add(new ToastLine { Text = text, Kind = kind, Icon = icon ?? IconFor(text), Until = now + ToastSeconds });
        while (toasts.Count > MaxToasts) toasts.RemoveAt(0);
    }

    private static string IconFor(string text) =>
        text.Contains("galleta", StringComparison.OrdinalIgnoreCase) || text.Contains("cookie", StringComparison.OrdinalIgnoreCase) ? "cookie"
        : text.Contains("gatit", StringComparison.OrdinalIgnoreCase) ? "cat" : "info";

    // a loop, not RemoveAll with a lambda: the GUI pass runs this for every event and must not allocate
    private void DropExpired(double now)
    {
        for (int i = toasts.Count - 1; i >= 0; i--)
            if (toasts[i].Until <= now) toasts.RemoveAt(i);
    }

    public void OpenMenu(MenuScreen screen)
    {
        if (screen == MenuScreen.Pause) Window = HudWindow.None;
        Menu = screen;
        MenuChangedFrame = Node is null ? 0 : (int)Time.FrameCount;
    }

    public void BackMenu() => OpenMenu(MenuScreen.None);

    /// <summary>Opens a window, or closes it when it is the open one; the keyboard focus is cleared either way.</summary>
    public void Open(HudWindow w)
    {
        Window = Window == w ? HudWindow.None : w;
        GuiSystem.Current?.ClearFocus();
    }

    public void FoldDock() { }
    public bool PointerAt(Vector2 screenYUp) => MenuOpen || BlockWorldInput;
    public void CoinsFrom(Vector3 world) { }
    public bool UseArmedOn(string catId) => false;
    public bool CloseMarketPurchase() => false;

    /// <summary>
    /// The open window in this GUI event, on the canvas: a window with a title gets the standard frame's content
    /// rect (the frame inset by 20 at the sides, 84 at the top and 16 at the bottom), one without draws on the
    /// whole canvas. Nothing for None or an id the game has no window for.
    /// </summary>
    public void DrawWindow(GuiSystem gui)
    {
        if (Window == HudWindow.None || Windows[Window] is not { } w) return;
        float scale = gui.ScreenHeight / CanvasHeight;
        if (!(scale > 0)) return;
        float vw = gui.ScreenWidth / scale, vh = gui.ScreenHeight / scale;
        var before = gui.Matrix;
        gui.Matrix = Matrix3x2.CreateScale(scale) * before;
        try
        {
            if (w.Title is null) w.Draw(gui, new GuiRect(0, 0, vw, vh));
            else
            {
                var f = w.Frame(vw, vh);
                w.Draw(gui, new GuiRect(f.X + 20, f.Y + 84, f.Width - 40, f.Height - 100));
            }
        }
        finally { gui.Matrix = before; }
    }

    protected override void OnGui() => DrawGui();

    /// <summary>One GUI event of the interface: the toasts, then the open window.</summary>
    internal void DrawGui()
    {
        if (GuiSystem.Current is not { } gui) return;
        if (gui.IsRepaint) DrawToasts(gui);
        DrawWindow(gui);
    }

    private void DrawToasts(GuiSystem gui)
    {
        double now = Now;
        DropExpired(now);
        if (toasts.Count == 0) return;
        float s = gui.ScreenHeight / 1080f;
        toastStyle ??= new GuiStyle { Font = Game.Fonts.Load(Fonts.Body), Alignment = TextAnchor.MiddleCenter, WordWrap = true };
        toastStyle.FontSize = MathF.Round(28 * s);
        float w = 760 * s, h = 64 * s, x = (gui.ScreenWidth - w) / 2, y = 24 * s;
        foreach (var t in toasts)
        {
            // a long message (a file's place, say) grows its box rather than spill out of it
            if (!ReferenceEquals(t.measured, t.Text) || t.measuredWidth != w)
            {
                t.boxHeight = MathF.Max(h, toastStyle.CalcHeight(t.Text, w - 32 * s) + 20 * s);
                (t.measured, t.measuredWidth) = (t.Text, w);
            }
            var r = new GuiRect(x, y, w, t.boxHeight);
            gui.DrawRect(r, new Rgba(0.36f, 0.27f, 0.2f, 0.88f), 14 * s);
            gui.DrawText(new GuiRect(r.X + 16 * s, r.Y, r.Width - 32 * s, r.Height), t.Text, toastStyle, new Rgba(1f, 0.973f, 0.925f, 1f));
            y += r.Height + 10 * s;
        }
    }
}
