using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The start-up intro (the splashes, each on its paper, skippable one by one) and the start-up flow after it: the
/// age gate once, the account screen while the online client is busy, then the house.
/// </summary>
public sealed class IntroMenu : HudPanel
{
    /// <summary>Real seconds a splash may take to become ready before it is skipped (a demo run counts its frame time).</summary>
    public const double SplashPrepareSeconds = 8;
    public const int SplashMinSize = 64, SplashMaxWidth = 1920, SplashMaxHeight = 4096;
    /// <summary>Real seconds the start-up waits for a busy online client before the house is shown without it.</summary>
    public const double StartupWaitSeconds = 8;
    /// <summary>Told when the wait ends without the client's answer: the house plays on this PC meanwhile.</summary>
    public const string PlayWithoutWaiting = "Tu cuenta tarda en responder: juegas en este PC y la casa se guarda aquí";

    readonly SplashClip?[] splashClips = new SplashClip?[3];
    ISplashPlayer? splashPlayer;
    GuiTexture? splashTexture;
    int splashIndex = -1;
    double splashPreparedAt;
    bool splashFinished;
    MenuScreen introNext;
    // the account screen is shown at start-up while the online client is busy
    bool startupWaiting;
    bool startupPassed;
    // when the wait began; once it was left the start-up never waits on the client again in this run
    double waitSince;
    bool waitLeft;

    /// <summary>Makes the player on the first start of the intro (tests hand in a scripted one); else the clips painted in code.</summary>
    internal Func<ISplashPlayer>? MakeSplashPlayer { get; set; }

    /// <summary>The account screen waits for the online client; back, or the wait's bound, leads on to the house.</summary>
    public bool StartupWaiting => startupWaiting;
    /// <summary>The current splash's index, for the demo runner.</summary>
    internal int DemoSplashIndex => splashIndex;
    /// <summary>The current splash's texture; none between splashes.</summary>
    public GuiTexture? SplashTexture => splashTexture;

    // A demo run films on its own frame clock, so a machine slowed by load must not skip a splash it films.
    double PrepareClock => Hud.Node is null ? 0 : Game.Demo ? Hud.Time.UnscaledTime : Hud.Time.RealtimeSinceStartup;

    /// <summary>Starts the intro; it ends on the age gate when next is AgeGate, else the start-up goes on.</summary>
    public void StartIntro(MenuScreen next)
    {
        introNext = next;
        startupWaiting = false;
        if (splashPlayer is null)
        {
            splashPlayer = MakeSplashPlayer?.Invoke() ?? Hud.Node.AddComponent(new SplashPlayer());
            splashPlayer.OnGameTime = Game.Demo;
            splashPlayer.Prepared += SplashReady;
            splashPlayer.EndReached += SplashEnded;
            splashPlayer.ErrorReceived += SplashError;
            SplashArt.Register(Game.Assets, Game.Fonts);
            for (int i = 0; i < splashClips.Length; i++) splashClips[i] = Game.Assets.Load<SplashClip>("Splash/" + Hud.SplashNames[i]);
        }
        Hud.OpenMenu(MenuScreen.Intro);
        splashIndex = -1;
        SkipIntro();
    }

    /// <summary>Ends the current splash and starts the next one that exists, or leaves the intro after the last.</summary>
    public void SkipIntro()
    {
        if (Hud.Menu != MenuScreen.Intro) return;
        ReleaseSplashTexture();
        splashFinished = false;
        do splashIndex++;
        while (splashIndex < splashClips.Length && splashClips[splashIndex] is null);
        if (splashIndex >= splashClips.Length)
        {
            if (introNext == MenuScreen.AgeGate) Hud.OpenMenu(MenuScreen.AgeGate);
            else ContinueStartup();
            return;
        }
        var clip = splashClips[splashIndex]!;
        var (w, h) = SplashSize(clip.Width, clip.Height);
        var texture = splashTexture = new GuiTexture(w, h, Hud.SplashNames[splashIndex]);
        FillOpaque(texture, Hud.SplashPaper[splashIndex]);
        texture.Apply();
        if (splashPlayer is { } player)
        {
            player.Clip = clip;
            player.Target = texture;
            splashPreparedAt = PrepareClock;
            player.Prepare();
        }
        Hud.MenuChangedFrame = Hud.Frame;
    }

    /// <summary>The texture of a clip: its width within 64..1920, the height from its aspect (16:9 without one), at least 64.</summary>
    public static (int width, int height) SplashSize(int clipWidth, int clipHeight)
    {
        float aspect = clipHeight == 0 ? 16f / 9f : clipWidth / (float)clipHeight;
        if (!(aspect > 0) || !float.IsFinite(aspect)) aspect = 16f / 9f;
        int w = Math.Clamp(clipWidth, SplashMinSize, SplashMaxWidth);
        int h = (int)Math.Clamp(MathF.Round(w / aspect, MidpointRounding.ToEven), SplashMinSize, SplashMaxHeight);
        return (w, h);
    }

    static void FillOpaque(GuiTexture t, Rgba c)
    {
        var px = t.Pixels.AsSpan();
        byte r = (byte)(Hud.Clamp01(c.R) * 255 + 0.5f), g = (byte)(Hud.Clamp01(c.G) * 255 + 0.5f), b = (byte)(Hud.Clamp01(c.B) * 255 + 0.5f);
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
        }
    }

    /// <summary>Per frame while the intro shows: on to the next splash once this one ended, failed, or was not ready within 8 s.</summary>
    internal void StepIntro()
    {
        if (splashFinished) SkipIntro();
        else if (splashPlayer is { IsPrepared: false } && (uint)splashIndex < splashClips.Length && PrepareClock - splashPreparedAt > SplashPrepareSeconds) SkipIntro();
    }

    void SplashReady(ISplashPlayer player)
    {
        if (Hud.Menu == MenuScreen.Intro && ReferenceEquals(player, splashPlayer)) player.Play();
    }

    void SplashEnded(ISplashPlayer player) => splashFinished = true;

    void SplashError(ISplashPlayer player, string message)
    {
        Game.Log.Warn("Tobrisca: a splash could not be played: " + message);
        splashFinished = true;
    }

    // A slow server must not keep the house away: the wait counts real time, whatever the frames do.
    double WaitClock => Hud.Node is null ? 0 : Hud.Time.RealtimeSinceStartup;

    /// <summary>Per frame while the start-up waits: on once the client is done or the wait's bound has passed; true when it went on.</summary>
    internal bool StepWait()
    {
        if (!startupWaiting) return false;
        if (Game.Online is { Busy: true })
        {
            if (WaitClock - waitSince <= StartupWaitSeconds) return false;
            LeaveWait();
            Game.Tell(PlayWithoutWaiting, "warning");
            return true;
        }
        ContinueStartup();
        return true;
    }

    /// <summary>The player goes on to the house while the client still works; its answer comes to the house in play.</summary>
    internal void LeaveWait()
    {
        if (!startupWaiting) return;
        waitLeft = true;
        ContinueStartup();
    }

    /// <summary>The intro: the splash's paper over the canvas, and its picture fitted on it once the player has one.</summary>
    internal void Draw()
    {
        if (Hud.Menu != MenuScreen.Intro || (uint)splashIndex >= splashClips.Length || GuiSystem.Current is not { } gui) return;
        var all = new GuiRect(0, 0, Hud.vw, Hud.vh);
        Hud.DrawSolid(all, Hud.SplashPaper[splashIndex]);
        if (gui.IsRepaint && splashTexture is { } t && splashPlayer is { IsPrepared: true })
            gui.DrawTexture(all, t, ScaleMode.ScaleToFit, alphaBlend: false);
        // a first run prepares its pictures longest: the paper keeps the loading screen's bar until one is ready
        else if (gui.IsRepaint) LoadingBar(gui, PrepareShare(PrepareClock - splashPreparedAt));
    }

    /// <summary>How far the wait for a splash has come: its share of the longest wait, 0 to 1.</summary>
    public static float PrepareShare(double waited) => (float)Math.Clamp(waited / SplashPrepareSeconds, 0, 1);

    // the loading screen's bar, as it stood there: 600 by 20 pixels of a 1080-high screen, at 64 % of the height
    void LoadingBar(GuiSystem gui, float share)
    {
        float k = Hud.scale > 0 ? gui.ScreenHeight / 1080f / Hud.scale : 1;
        float w = 600 * k, h = 20 * k, x = Hud.vw / 2 - w / 2, y = 0.64f * Hud.vh;
        gui.DrawRect(new GuiRect(x, y, w, h), new Rgba(0.36f, 0.27f, 0.2f, 0.18f));
        gui.DrawRect(new GuiRect(x, y, w * share, h), new Rgba(1f, 0.56f, 0.69f, 1f));
    }

    /// <summary>Stops the player and lets the current splash's texture go.</summary>
    public void ReleaseSplashTexture()
    {
        if (splashPlayer is { } player)
        {
            player.Stop();
            player.Target = null;
        }
        splashTexture?.Release();
        splashTexture = null;
    }

    /// <summary>
    /// The start-up after the intro, the age gate and the wait: the age gate when the age was never asked; the
    /// account screen while the online client is busy (left by back at once, or by itself after a few seconds);
    /// else the house, framed at once, and the tutorial for a player without a saved house.
    /// </summary>
    public void ContinueStartup()
    {
        if (!Game.Settings.AgeAsked)
        {
            Hud.OpenMenu(MenuScreen.AgeGate);
            return;
        }
        if (Game.Online is { Busy: true } && !waitLeft)
        {
            if (!startupWaiting) waitSince = WaitClock;
            startupWaiting = true;
            Hud.OpenMenu(MenuScreen.Account);
            return;
        }
        startupWaiting = false;
        Hud.SetMenu(MenuScreen.None);
        if (Game.HouseMode is { Started: true } ix && Game.Rig is { } rig)
        {
            ix.FocusHouse();
            rig.SnapNow();
        }
        // only the run's first pass: the age gate asked again later must not clear the cats of a house in play
        bool first = !startupPassed;
        startupPassed = true;
        if (first && Game.Houses is not { HouseLoaded: true } && Game.HasBackend && Hud.S.tutorial < 0 && Game.Tutorial is { Started: true } tutorial)
            tutorial.Begin();
    }

    /// <summary>The interface goes: the player and its events with it.</summary>
    internal void Release()
    {
        ReleaseSplashTexture();
        if (splashPlayer is not { } player) return;
        player.Prepared -= SplashReady;
        player.EndReached -= SplashEnded;
        player.ErrorReceived -= SplashError;
        if (player is Component c && !c.IsDestroyed) c.Node.DestroyComponent(c);
        splashPlayer = null;
    }
}
