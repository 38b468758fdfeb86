using Tobrisca.Engine;

namespace Tobrisca.Game;

// The menu machinery every menu screen shares: which screen is open and where back leads from it, the keys while
// one is open, the dispatch of the GUI pass, the notice line, the menu styles and widgets, and the touch back button.
public sealed partial class Hud
{
    /// <summary>How long a notice line stands, in unscaled seconds.</summary>
    public const float MenuNoticeSeconds = 5;
    /// <summary>The darkening of the canvas under a menu screen.</summary>
    public static readonly Rgba DimColour = new(0.08f, 0.05f, 0.09f, 1);

    /// <summary>The action whose key the controls tab is capturing; none while it captures nothing.</summary>
    public GameAction? rebinding;
    public string? menuNotice;
    public float menuNoticeUntil;
    /// <summary>A slider changed a setting that is applied but not yet stored: it is stored once the pointer lets go.</summary>
    public bool settingsDirty;
    /// <summary>The account screen is shown at start-up while the online client is busy.</summary>
    public bool startupWaiting;

    public GuiStyle? menuTitle, menuHeading, menuText, menuSmall, placeholder, menuButton, menuTab, keyCap;
    // copies of the menu styles the screens ask for, made once with them
    GuiStyle? logoText, noticeText;

    int Frame => Node is null ? 0 : (int)Time.FrameCount;

    // ---------------------------------------------------------------- menu state

    /// <summary>Opens a screen, recording where back leads from it; the keyboard focus is cleared.</summary>
    public void OpenMenu(MenuScreen screen)
    {
        switch (screen)
        {
            case MenuScreen.Options: optionsReturn = Menu; break;
            case MenuScreen.Credits: creditsReturn = Menu == MenuScreen.None ? MenuScreen.Pause : Menu; break;
            case MenuScreen.Pause: Close(); break;
            case MenuScreen.Account: accountReturn = Menu == MenuScreen.Pause ? MenuScreen.Pause : MenuScreen.None; break;
        }
        SetMenu(screen);
        (GuiSystem.Current ?? Game.App?.Gui)?.ClearFocus();
    }

    void SetMenu(MenuScreen screen)
    {
        Menu = screen;
        rebinding = null;
        MenuChangedFrame = Frame;
    }

    /// <summary>Closes whatever screen is open.</summary>
    public void CloseMenu() => SetMenu(MenuScreen.None);

    /// <summary>One step back from the open screen; the age gate, the intro and the start-up wait have none.</summary>
    public void MenuBack()
    {
        switch (Menu)
        {
            case MenuScreen.Options: SetMenu(optionsReturn); break;
            case MenuScreen.Pause: SetMenu(MenuScreen.None); break;
            case MenuScreen.Credits: SetMenu(creditsReturn); break;
            case MenuScreen.Account when !startupWaiting: SetMenu(accountReturn); break;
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

    /// <summary>Demo runner: closes the open screen at once.</summary>
    public void DemoClose() => SetMenu(MenuScreen.None);
    public void DemoCloseMenu() => CloseMenu();
    public void DemoBack() => MenuBack();

    // ---------------------------------------------------------------- the per-frame step

    /// <summary>The keyboard, when there is one (a phone has none: its back key arrives as Escape through the pointer layer).</summary>
    InputSystem? Keyboard => Game.Pointer.Input is { } input && !Game.Pointer.MobilePlatform ? input : null;

    /// <summary>Keys while a menu screen is open: the start-up wait, the intro, deferred saving, the intro skip, key capture and back.</summary>
    void MenuUpdate()
    {
        Probe(nameof(MenuUpdate));
        if (startupWaiting && !(Game.Online is { Busy: true }))
        {
            ContinueStartup();
            return;
        }
        if (Menu == MenuScreen.Intro)
        {
            StepIntro();
            if (Menu != MenuScreen.Intro) return;
        }
        if (Game.Demo) return;
        var pointer = Game.Pointer.Pointer;
        if (settingsDirty && (!pointer.Present || !pointer.Held))
        {
            settingsDirty = false;
            Game.Settings.Save();
        }
        int frame = Frame;
        var keys = Keyboard;
        if (Menu == MenuScreen.Intro && MenuChangedFrame != frame)
        {
            bool key = keys is not null && (keys.GetKeyDown(Key.Escape) || keys.GetKeyDown(Key.Space) || keys.GetKeyDown(Key.Enter) || keys.GetKeyDown(Key.KeypadEnter));
            if (key || pointer.AnyDown)
            {
                SkipIntro();
                return;
            }
        }
        bool escape;
        if (keys is not null)
        {
            if (rebinding is { } action)
            {
                if (keys.GetKeyDown(Key.Escape))
                {
                    rebinding = null;
                    MenuChangedFrame = frame;
                    return;
                }
                foreach (var k in KeyNames.All)
                    if (k != Key.Escape && keys.GetKeyDown(k))
                    {
                        BindKey(action, k);
                        break;
                    }
                return;
            }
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
            case MenuScreen.AgeGate: AgeGate(); break;
            case MenuScreen.Options: Dim(0.4f); OptionsScreen(); break;
            case MenuScreen.Credits: Dim(0.3f); CreditsScreen(); break;
            case MenuScreen.Pause: Dim(0.45f); PauseScreen(); Toasts(); break;
            case MenuScreen.Intro: IntroScreen(); break;
            case MenuScreen.Account: Dim(0.4f); AccountScreen(); break;
        }
    }

    /// <summary>The menu styles, made once on the first menu pass.</summary>
    public void MenuStyles()
    {
        if (menuTitle != null) return;
        Styles();
        if (label is null || paperButton is null) return;
        menuTitle = Copy(label, "menu title");
        menuTitle.FontSize = 34; menuTitle.Font = TitleFont; menuTitle.Bold = false;
        menuTitle.Alignment = TextAnchor.MiddleCenter; menuTitle.WordWrap = false;
        menuHeading = Copy(label, "menu heading");
        menuHeading.FontSize = 28; menuHeading.Font = TitleFont; menuHeading.Bold = false; menuHeading.WordWrap = false;
        menuText = Copy(label, "menu text");
        menuText.Font = BodyFont; menuText.FontSize = 19; menuText.WordWrap = true; menuText.RichText = true;
        menuSmall = Copy(label, "menu small");
        menuSmall.FontSize = 15; menuSmall.WordWrap = true; TextColour(menuSmall, Ink.WithAlpha(0.72f));
        placeholder = Copy(menuText, "placeholder");
        placeholder.Alignment = TextAnchor.MiddleCenter; placeholder.FontSize = 20; TextColour(placeholder, Ink.WithAlpha(0.35f));
        menuButton = Copy(paperButton, "menu button");
        menuButton.FontSize = 24; menuButton.Font = BoldFont; menuButton.Bold = false; menuButton.Alignment = TextAnchor.MiddleLeft;
        menuButton.Padding = new RectOffset(80, 16, 4, 4); menuButton.WordWrap = false;
        menuTab = Copy(menuButton, "menu tab");
        menuTab.FontSize = 19; menuTab.Padding = new RectOffset(66, 10, 4, 4);
        keyCap = Copy(paperButton, "key cap");
        keyCap.FontSize = 18; keyCap.Font = BoldFont; keyCap.Bold = false; keyCap.Alignment = TextAnchor.MiddleCenter; keyCap.WordWrap = false;
        logoText = Copy(menuTitle, "logo text");
        logoText.FontSize = 72;
        // the card under the name is cream: the name is drawn in ink
        TextColour(logoText, Ink);
        noticeText = Copy(menuText, "notice");
        noticeText.Alignment = TextAnchor.MiddleCenter;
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
        style ??= menuButton;
        uiRects.Add(r);
        bool before = gui.Enabled;
        gui.Enabled = enabled && before;
        bool clicked = on ? !gui.Toggle(r, true, text, style) : gui.Button(r, text, style);
        float size = MathF.Min(ReferenceEquals(style, menuTab) ? 44 : 52, r.Height - 14);
        if (!string.IsNullOrEmpty(icon) && size > 0)
            DrawIcon(new GuiRect(r.X + 12, r.Y + (r.Height - size) / 2, size, size), icon, gui.Enabled ? null : new Rgba(1, 1, 1, 0.4f));
        gui.Enabled = before;
        if (!string.IsNullOrEmpty(tooltip) && InsideInclusive(r, HudMouse)) tip = tooltip;
        return clicked && enabled;
    }

    static bool InsideInclusive(GuiRect r, System.Numerics.Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;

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
            if (gui.Toggle(seg, i == index, labels[i], keyCap) && i != index) chosen = i;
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
        else gui.Label(r, "Tobrisca", logoText);
    }

    /// <summary>The notice line, while its time has not passed.</summary>
    public void MenuNoticeLine(GuiRect r, Rgba colour)
    {
        if (GuiSystem.Current is not { } gui || string.IsNullOrEmpty(menuNotice) || Now > menuNoticeUntil) return;
        MenuStyles();
        if (noticeText is null) return;
        TextColour(noticeText, colour);
        gui.Label(r, menuNotice, noticeText);
    }

    // ---------------------------------------------------------------- the touch back button

    /// <summary>54 × 54 units, 8 units inside the top-left corner of the screen (the whole screen is safe to draw on here).</summary>
    public GuiRect TouchBackRect => new(8, 8, 54, 54);

    /// <summary>Touch mode is on, the interaction can go back, and the pointer lies on the touch back button.</summary>
    public bool OverTouchBack =>
        Game.Pointer.Active && Game.Interaction is { CanGoBack: true } && Game.Pointer.Present && TouchBackRect.Contains(ToGui(Game.Pointer.Position));

    /// <summary>In touch mode, while the interaction can go back: the round back button, which does what Escape does.</summary>
    void TouchBackButton()
    {
        Probe(nameof(TouchBackButton));
        if (!Game.Pointer.Active || Game.Interaction is not { CanGoBack: true } ix) return;
        var r = TouchBackRect;
        uiRects.Add(r);
        string icon = HasIcon("menu_back") ? "menu_back" : HasIcon("act_close") ? "act_close" : "cross";
        if (IconButton(r, icon, "Atrás", false, true, Accent.Cream)) ix.Back();
    }
}
