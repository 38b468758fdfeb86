using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

public enum MenuScreen { None, Intro, Age, Account, Options, Credits, Pause }

public enum HudWindow { None, Bag, Build, Decor, Cats, Orders, Shop, Market, Friends, Album, Mail, Debug }

/// <summary>
/// The interface frame. Placeholder until the HUD lands: the toasts (drawn plainly), the menu and window state and
/// the start-up flow's entry point; the other services answer as an interface with nothing on screen would.
/// </summary>
public sealed class Hud : Component
{
    public const float ToastSeconds = 4f;
    public const int MaxToasts = 3;

    public sealed class ToastLine
    {
        public string Text = "";
        public string Kind = "";
        public string Icon = "";
        public int Count = 1;
        public double Until;
    }

    public GameBootstrap? game;
    public readonly List<ToastLine> toasts = [];
    public MenuScreen Menu { get; private set; } = MenuScreen.None;
    public HudWindow Window = HudWindow.None;
    public string? ArmedConsumable;
    public bool PointerOverUI;
    public bool BlockWorldInput;
    public bool Typing;
    public int MenuChangedFrame;
    public bool showDebug;
    private GuiStyle? toastStyle;

    public bool MenuOpen => Menu != MenuScreen.None;
    public bool MenuCanGoBack => Menu is MenuScreen.Options or MenuScreen.Credits or MenuScreen.Pause or MenuScreen.Account;

    public void Init(GameBootstrap bootstrap) => game = bootstrap;

    /// <summary>The intro and start-up flow; for now straight to play, with the tutorial for a plain new game.</summary>
    public void StartIntro(MenuScreen then)
    {
        if (game is { HouseLoaded: false, Tutorial: { } t }) t.Begin();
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

    protected override void OnGui()
    {
        if (GuiSystem.Current is not { IsRepaint: true } gui) return;
        double now = Now;
        DropExpired(now);
        if (toasts.Count == 0) return;
        float s = gui.ScreenHeight / 1080f;
        toastStyle ??= new GuiStyle { Font = Fonts.Load(Fonts.Body), Alignment = TextAnchor.MiddleCenter, WordWrap = true };
        toastStyle.FontSize = MathF.Round(28 * s);
        float w = 760 * s, h = 64 * s, x = (gui.ScreenWidth - w) / 2, y = 24 * s;
        foreach (var t in toasts)
        {
            var r = new GuiRect(x, y, w, h);
            gui.DrawRect(r, new Rgba(0.36f, 0.27f, 0.2f, 0.88f), 14 * s);
            gui.DrawText(r, t.Text, toastStyle, new Rgba(1f, 0.973f, 0.925f, 1f));
            y += h + 10 * s;
        }
    }
}
