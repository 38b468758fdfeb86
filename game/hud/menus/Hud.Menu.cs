using Tobrisca.Engine;

namespace Tobrisca.Game;

// The menu machinery every menu screen shares: which screen is open (each screen's object keeps where back leads
// from it), the keys while one is open, the dispatch of the GUI pass, the notice line, the menu widgets, and the touch
// back button.
public sealed partial class Hud
{
    /// <summary>How long a notice line stands, in unscaled seconds.</summary>
    public const float MenuNoticeSeconds = 5;
    /// <summary>The darkening of the canvas under a menu screen.</summary>
    public static readonly Rgba DimColour = new(0.08f, 0.05f, 0.09f, 1);

    // the notice line of the options and pause screens, and until when it stands
    string? menuNotice;
    float menuNoticeUntil;

    internal int Frame => Node is null ? 0 : (int)Time.FrameCount;

    /// <summary>The notice line's text (shown while its time has not passed).</summary>
    internal string? MenuNoticeText => menuNotice;

    /// <summary>The account screen waits at start-up while the online client is busy; back leads on to the house.</summary>
    internal bool StartupWaiting => Panels.Get<IntroMenu>().StartupWaiting;

    /// <summary>The intro is showing its splashes.</summary>
    public bool IntroPlaying => Menu == MenuScreen.Intro;

    // ---------------------------------------------------------------- menu state

    /// <summary>Opens a screen, recording where back leads from it; the keyboard focus is cleared.</summary>
    public void OpenMenu(MenuScreen screen)
    {
        switch (screen)
        {
            case MenuScreen.Options: Panels.Get<OptionsMenu>().OpenedFrom(Menu); break;
            case MenuScreen.Credits: Panels.Get<CreditsMenu>().OpenedFrom(Menu); break;
            case MenuScreen.Pause: Close(); break;
            case MenuScreen.Account: Panels.Get<AccountMenu>().OpenedFrom(Menu); break;
        }
        SetMenu(screen);
    }

    /// <summary>
    /// Shows a screen (none closes the menu) without recording a way back; any key capture ends and the keyboard
    /// focus is cleared, so a field of the screen left behind (the age gate's date) does not keep the keys from play.
    /// </summary>
    internal void SetMenu(MenuScreen screen)
    {
        Menu = screen;
        Panels.Get<OptionsMenu>().EndCapture();
        MenuChangedFrame = Frame;
        (GuiSystem.Current ?? Game.App?.Gui)?.ClearFocus();
    }

    /// <summary>Closes whatever screen is open.</summary>
    public void CloseMenu() => SetMenu(MenuScreen.None);

    /// <summary>One step back from the open screen (from the start-up wait, on to the house); the age gate and the intro have none.</summary>
    public void MenuBack()
    {
        switch (Menu)
        {
            case MenuScreen.Options: SetMenu(Panels.Get<OptionsMenu>().BackTo); break;
            case MenuScreen.Pause: SetMenu(MenuScreen.None); break;
            case MenuScreen.Credits: SetMenu(Panels.Get<CreditsMenu>().BackTo); break;
            case MenuScreen.Account when StartupWaiting: Panels.Get<IntroMenu>().LeaveWait(); break;
            case MenuScreen.Account: SetMenu(Panels.Get<AccountMenu>().BackTo); break;
        }
    }

    /// <summary>The interaction's back action steps the open menu back.</summary>
    public void BackMenu() => MenuBack();

    /// <summary>Shows a text on the notice line of the options and pause screens for 5 s of unscaled time.</summary>
    public void MenuNotice(string? text)
    {
        menuNotice = text;
        menuNoticeUntil = (float)Now + MenuNoticeSeconds;
    }

    /// <summary>Takes the notice line away.</summary>
    internal void ClearMenuNotice() => menuNotice = null;

    // ---------------------------------------------------------------- the start-up, for the shell and the demo runner

    /// <summary>Starts the intro; it ends on the age gate when next is AgeGate, else the start-up goes on.</summary>
    public void StartIntro(MenuScreen next) => Panels.Get<IntroMenu>().StartIntro(next);

    /// <summary>Ends the current splash and starts the next one, or leaves the intro after the last.</summary>
    public void SkipIntro() => Panels.Get<IntroMenu>().SkipIntro();

    /// <summary>The start-up after the intro, the age gate and the wait (the age gate, the account screen or the house).</summary>
    public void ContinueStartup() => Panels.Get<IntroMenu>().ContinueStartup();

    protected override void OnDestroyed()
    {
        if (Started) Panels.Get<Portraits>().ClearCatPortraits();
        Panels.All.OfType<IntroMenu>().FirstOrDefault()?.Release();
    }

    /// <summary>Demo runner: closes the open screen at once.</summary>
    internal void DemoClose() => SetMenu(MenuScreen.None);
    internal void DemoCloseMenu() => CloseMenu();
    internal void DemoBack() => MenuBack();

    // ---------------------------------------------------------------- the per-frame step

    /// <summary>The keyboard, when there is one (a phone has none: its back key arrives as Escape through the pointer layer).</summary>
    InputSystem? Keyboard => Game.Pointer.Input is { } input && !Game.Pointer.MobilePlatform ? input : null;

    /// <summary>Keys while a menu screen is open: the start-up wait, the intro, deferred saving, the intro skip, key capture and back.</summary>
    void MenuUpdate()
    {
        Probe(nameof(MenuUpdate));
        var intro = Panels.Get<IntroMenu>();
        if (intro.StepWait()) return;
        if (Menu == MenuScreen.Intro)
        {
            intro.StepIntro();
            if (Menu != MenuScreen.Intro) return;
        }
        if (Game.Demo) return;
        var pointer = Game.Pointer.Pointer;
        var options = Panels.Get<OptionsMenu>();
        options.StoreSettled(!pointer.Present || !pointer.Held);
        int frame = Frame;
        var keys = Keyboard;
        if (Menu == MenuScreen.Intro && MenuChangedFrame != frame)
        {
            bool key = keys is not null && (keys.GetKeyDown(Key.Escape) || keys.GetKeyDown(Key.Space) || keys.GetKeyDown(Key.Enter) || keys.GetKeyDown(Key.KeypadEnter));
            if (key || pointer.AnyDown)
            {
                intro.SkipIntro();
                return;
            }
        }
        bool escape;
        if (keys is not null)
        {
            if (options.CaptureKey(keys, frame)) return;
            escape = keys.GetKeyDown(Key.Escape);
        }
        else escape = Game.Pointer.Active && Game.Pointer.Input is { } input && input.GetKeyDown(Key.Escape);
        if (escape && MenuChangedFrame != frame) MenuBack();
    }

    // ---------------------------------------------------------------- the GUI pass

    /// <summary>The open screen, over the dim it asks for; the pause screen has the toasts over it.</summary>
    void MenuGUI()
    {
        Probe(nameof(MenuGUI));
        MenuStyles();
        switch (Menu)
        {
            case MenuScreen.AgeGate: Panels.Get<AgeGateMenu>().Draw(); break;
            case MenuScreen.Options: Dim(0.4f); OptionsScreen(); break;
            case MenuScreen.Credits: Dim(0.3f); Panels.Get<CreditsMenu>().Draw(); break;
            case MenuScreen.Pause: Dim(0.45f); Panels.Get<PauseMenu>().Draw(); Toasts(); break;
            case MenuScreen.Intro: IntroScreen(); break;
            case MenuScreen.Account: Dim(0.4f); Panels.Get<AccountMenu>().Draw(); break;
        }
    }

    void OptionsScreen()
    {
        Probe(nameof(OptionsScreen));
        Panels.Get<OptionsMenu>().Draw();
    }

    /// <summary>The intro's splash over the canvas.</summary>
    void IntroScreen()
    {
        Probe(nameof(IntroScreen));
        Panels.Get<IntroMenu>().Draw();
    }

    /// <summary>The menu styles, made once on the first menu pass.</summary>
    public void MenuStyles() => MenuLook.Make();

    /// <summary>The look the menu screens share.</summary>
    internal MenuLook MenuLook => Panels.Get<MenuLook>();

    // ---------------------------------------------------------------- the guide, the tutorial and the debug window in the GUI pass

    void GuideGUI()
    {
        Probe(nameof(GuideGUI));
        Panels.Get<GuidePanel>().Draw();
    }

    void TutorialPanel()
    {
        Probe(nameof(TutorialPanel));
        Panels.Get<TutorialPanel>().Draw();
    }

    void DebugWindow()
    {
        Probe(nameof(DebugWindow));
        Panels.Get<DebugPanel>().Draw();
    }

    // ---------------------------------------------------------------- widgets

    /// <summary>
    /// A menu button: the text in its style (the menu button's when none) with the icon at its left; drawn pressed
    /// while on, when it still answers clicks. Its tooltip while the pointer is in it.
    /// </summary>
    public bool MenuButton(GuiRect r, string? icon, string? text, string? tooltip = null, bool enabled = true, GuiStyle? style = null, bool on = false)
    {
        if (GuiSystem.Current is not { } gui) return false;
        MenuStyles();
        style ??= MenuLook.Button;
        uiRects.Add(r);
        bool before = gui.Enabled;
        gui.Enabled = enabled && before;
        bool clicked = on ? !gui.Toggle(r, true, text, style) : gui.Button(r, text, style);
        float size = MathF.Min(ReferenceEquals(style, MenuLook.Tab) ? 44 : 52, r.Height - 14);
        if (!string.IsNullOrEmpty(icon) && size > 0)
            DrawIcon(new GuiRect(r.X + 12, r.Y + (r.Height - size) / 2, size, size), icon, gui.Enabled ? null : new Rgba(1, 1, 1, 0.4f));
        gui.Enabled = before;
        if (!string.IsNullOrEmpty(tooltip) && InsideInclusive(r, HudMouse)) tip = tooltip;
        return clicked && enabled;
    }

    internal static bool InsideInclusive(GuiRect r, System.Numerics.Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;

    /// <summary>A row of toggle segments 6 units apart; answers the chosen index (unchanged when none was clicked).</summary>
    public int Segments(GuiRect r, IReadOnlyList<string> labels, int index)
    {
        if (GuiSystem.Current is not { } gui || labels.Count == 0) return index;
        MenuStyles();
        int n = labels.Count, chosen = index;
        float w = (r.Width - 6 * (n - 1)) / n;
        for (int i = 0; i < n; i++)
        {
            var seg = new GuiRect(r.X + i * (w + 6), r.Y, w, r.Height);
            uiRects.Add(seg);
            if (gui.Toggle(seg, i == index, labels[i], MenuLook.KeyCap) && i != index) chosen = i;
        }
        return chosen;
    }

    /// <summary>Darkens the whole canvas.</summary>
    public void Dim(float alpha) => DrawSolid(new GuiRect(0, 0, vw, vh), DimColour.WithAlpha(alpha));

    /// <summary>The game's logo fitted in the rect; without the painted logo, the name in ink filling it.</summary>
    public void Logo(GuiRect r)
    {
        if (GuiSystem.Current is not { } gui) return;
        MenuStyles();
        if (Icon("logo")?.Texture is { } tex) DrawArtwork(r, tex, null, ScaleMode.ScaleToFit);
        else gui.Label(r, "Tobrisca", MenuLook.LogoText);
    }

    /// <summary>The notice line, while its time has not passed.</summary>
    public void MenuNoticeLine(GuiRect r, Rgba colour)
    {
        if (GuiSystem.Current is not { } gui || string.IsNullOrEmpty(menuNotice) || Now > menuNoticeUntil) return;
        MenuStyles();
        if (MenuLook.Notice is null) return;
        TextColour(MenuLook.Notice, colour);
        gui.Label(r, menuNotice, MenuLook.Notice);
    }

    // ---------------------------------------------------------------- the touch back button

    /// <summary>54 × 54 units, 8 units inside the top-left corner of the screen (the whole screen is safe to draw on here).</summary>
    public GuiRect TouchBackRect => new(8, 8, 54, 54);

    /// <summary>Touch mode is on, the interaction can go back, and the pointer lies on the touch back button.</summary>
    public bool OverTouchBack =>
        Game.Pointer.Active && Game.HouseMode is { CanGoBack: true } && Game.Pointer.Present && TouchBackRect.Contains(ToGui(Game.Pointer.Position));

    /// <summary>In touch mode, while the interaction can go back: the round back button, which does what Escape does.</summary>
    void TouchBackButton()
    {
        Probe(nameof(TouchBackButton));
        if (!Game.Pointer.Active || Game.HouseMode is not { CanGoBack: true } ix) return;
        var r = TouchBackRect;
        uiRects.Add(r);
        string icon = HasIcon("menu_back") ? "menu_back" : HasIcon("act_close") ? "act_close" : "cross";
        if (IconButton(r, icon, "Atrás", false, true, Accent.Cream)) ix.Back();
    }
}
