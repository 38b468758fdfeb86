/*
 * Exercises the menu screens frame by frame: where back leads, the splash intro, the start-up
 * flow, the age gate, pause, credits and the account form. Keys, text and clicks at fixed canvas
 * points go in; the Hud's fields, the drawn text and the settings are read back. Most intro tests
 * use a ScriptedSplashPlayer, which ends no splash by itself, so the test decides when one is
 * ready, ends or fails. The online tests run an OnlineAccount against a local test server, and
 * Settle steps frames until the client is idle.
 */
using System.Diagnostics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Tobrisca.Game.Tests.Online;

namespace Tobrisca.Game.Tests;

/// <summary>A splash player the test drives: it tells what it was asked and reports only when told to.</summary>
sealed class ScriptedSplashPlayer : ISplashPlayer
{
    public SplashClip? Clip { get; set; }
    public GuiTexture? Target { get; set; }
    public bool OnGameTime { get; set; }
    public bool IsPrepared { get; set; }
    public readonly List<string> Asked = [];
    public event Action<ISplashPlayer>? Prepared;
    public event Action<ISplashPlayer>? EndReached;
    public event Action<ISplashPlayer, string>? ErrorReceived;

    /// <summary>
    /// Only notes the request and clears the flag: the splash is not ready until the test calls
    /// Ready.
    /// </summary>
    public void Prepare()
    {
        IsPrepared = false;
        Asked.Add("prepare " + Clip?.Name);
    }

    public void Play() => Asked.Add("play " + Clip?.Name);
    public void Stop() => Asked.Add("stop");

    /// <summary>
    /// The flag is set before the event is raised, so a handler that looks at IsPrepared finds it
    /// true.
    /// </summary>
    public void Ready()
    {
        IsPrepared = true;
        Prepared?.Invoke(this);
    }

    public void End() => EndReached?.Invoke(this);
    public void Fail() => ErrorReceived?.Invoke(this, "bad clip");
}

/// <summary>
/// Records the times it was asked to paint. With Throws set it fails before recording, so a broken
/// clip leaves Painted empty.
/// </summary>
sealed class PlainClip : SplashClip
{
    public readonly List<double> Painted = [];
    public bool Throws;
    public override void Paint(GuiTexture target, double t)
    {
        if (Throws) throw new InvalidDataException("no picture");
        Painted.Add(t);
    }
}

public class HudMenuTests
{
    /// <summary>
    /// The age counts as asked unless a test says otherwise; if it did not, a finished intro or
    /// start-up would lead to the age gate instead of to play.
    /// </summary>
    static HudFrameKit Kit(bool ageAsked = true, bool demo = false)
    {
        var kit = new HudFrameKit(demo: demo);
        kit.Game.Settings.AgeAsked = ageAsked;
        return kit;
    }

    static void Click(HudFrameKit kit, float x, float y) => kit.Step(f => f.MoveMouse(x, y).Click());

    // ---------------------------------------------------------------- menu state

    public static TheoryData<MenuScreen[], MenuScreen> BackRows => new()
    {
        { [MenuScreen.Options], MenuScreen.None },
        { [MenuScreen.Pause, MenuScreen.Options], MenuScreen.Pause },
        { [MenuScreen.Credits], MenuScreen.Pause },
        { [MenuScreen.Options, MenuScreen.Credits], MenuScreen.Options },
        { [MenuScreen.Pause], MenuScreen.None },
        { [MenuScreen.Pause, MenuScreen.Account], MenuScreen.Pause },
        { [MenuScreen.Account], MenuScreen.None },
        { [MenuScreen.AgeGate], MenuScreen.AgeGate },
        { [MenuScreen.Intro], MenuScreen.Intro },
        { [MenuScreen.None], MenuScreen.None },
    };

    /// <summary>
    /// Each row opens its screens in order and goes back once. MenuCanGoBack must be true just
    /// where the row ends on another screen: Pause then Options expects Pause, so it is true; the
    /// age gate expects itself, so it is false. Credits opened alone still lead to the pause.
    /// </summary>
    [Theory]
    [MemberData(nameof(BackRows))]
    public void BackLeadsWhereTheScreenWasOpenedFrom(MenuScreen[] opened, MenuScreen afterBack)
    {
        using var kit = Kit();
        var hud = kit.Hud;
        foreach (var s in opened) hud.OpenMenu(s);
        Assert.Equal(afterBack != opened[^1], hud.MenuCanGoBack);
        hud.MenuBack();
        Assert.Equal(afterBack, hud.Menu);
    }

    [Fact]
    public void OpeningThePauseClosesTheWindowAndEveryChangeStampsItsFrameAndEndsAKeyCapture()
    {
        using var kit = Kit();
        var hud = kit.Hud;
        kit.Step();
        hud.Toggle(HudWindow.Shop);
        // A window and a key capture are both left open here, and opening the pause has to end
        // both. A capture that went on would take the next key pressed as a binding.
        hud.Panels.Get<OptionsMenu>().Rebinding = GameAction.Build;
        hud.OpenMenu(MenuScreen.Pause);
        Assert.Equal((HudWindow.None, (GameAction?)null), (hud.Window, hud.Panels.Get<OptionsMenu>().Rebinding));
        Assert.Equal((int)kit.App.Scene.Time.FrameCount, hud.MenuChangedFrame);
        hud.CloseMenu();
        Assert.False(hud.MenuOpen);
    }

    [Fact]
    public void EscapeIsIgnoredOnTheFrameAMenuChangedCancelsAKeyCaptureThenGoesBack()
    {
        using var kit = Kit();
        var hud = kit.Hud;
        hud.OpenMenu(MenuScreen.Pause);
        // as if the key that opened the pause went down in the frame now coming
        hud.MenuChangedFrame = (int)kit.App.Scene.Time.FrameCount + 1;
        // This Escape falls in the stamped frame and must be dropped, or the key press that opened
        // the pause could also close it.
        kit.Step(f => f.Tap(Key.Escape));
        Assert.Equal(MenuScreen.Pause, hud.Menu);

        hud.OpenMenu(MenuScreen.Options);
        // Set after OpenMenu, because a change of screen ends a capture. The first Escape then
        // only cancels the capture, and the second goes back.
        hud.Panels.Get<OptionsMenu>().Rebinding = GameAction.Build;
        kit.Step(f => f.Tap(Key.Escape));
        Assert.Equal((MenuScreen.Options, (GameAction?)null), (hud.Menu, hud.Panels.Get<OptionsMenu>().Rebinding));
        kit.Step(f => f.Tap(Key.Escape));
        Assert.Equal(MenuScreen.Pause, hud.Menu);

        // a key pressed while capturing is bound, and only that
        hud.OpenMenu(MenuScreen.Options);
        hud.Panels.Get<OptionsMenu>().Rebinding = GameAction.Build;
        kit.Step();
        kit.Step(f => f.Tap(Key.K));
        Assert.Equal((Key.K, (GameAction?)null, MenuScreen.Options), (kit.Game.Settings.Keys.KeyOf(GameAction.Build), hud.Panels.Get<OptionsMenu>().Rebinding, hud.Menu));
    }

    [Fact]
    public void WithoutAKeyboardOnlyTouchModesBackKeyCloses()
    {
        using var kit = Kit();
        kit.Game.Pointer.MobilePlatform = true;
        kit.Game.Pointer.ForceTouch = false;
        kit.Hud.OpenMenu(MenuScreen.Pause);
        kit.Step();
        // a phone's back key arrives as Escape; a phone is in touch mode
        kit.Step(f => f.Tap(Key.Escape));
        Assert.Equal(MenuScreen.None, kit.Hud.Menu);
    }

    [Fact]
    public void ASliderDragIsStoredOnceAfterTheRelease()
    {
        using var kit = Kit();
        var folder = Path.Combine(Path.GetTempPath(), "tobrisca-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new SettingsStore(folder);
            kit.Game.Settings.Store = store;
            kit.Hud.OpenMenu(MenuScreen.Options);
            kit.Step(f => f.MoveMouse(900, 500).Press());
            // Marked by hand in place of moving a real slider. While the button is held the change
            // waits; the release writes the file.
            kit.Hud.Panels.Get<OptionsMenu>().SettingsDirty = true;
            kit.Step(f => f.MoveMouse(950, 500));
            kit.Step(f => f.MoveMouse(990, 500));
            Assert.False(File.Exists(store.FilePath));
            kit.Step(f => f.Release());
            Assert.True(File.Exists(store.FilePath));
            // With the file deleted, a later click must not bring it back, which shows that the
            // release also cleared the dirty mark.
            File.Delete(store.FilePath);
            kit.Step();
            kit.Step(f => f.MoveMouse(900, 500).Click());
            Assert.False(File.Exists(store.FilePath));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void ANoticeStandsFiveSecondsOnAnyScreenThatDrawsIt()
    {
        using var kit = Kit();
        var hud = kit.Hud;
        hud.OpenMenu(MenuScreen.Pause);
        hud.MenuNotice("Guardado");
        kit.Step();
        Assert.Contains("Guardado", kit.Text);
        // a frame is at most a quarter of a second of the clock
        ((HeadlessHost)kit.App.Host).DefaultFrameSeconds = 0.25;
        // Eighteen frames of 0.25 s are 4.5 s, still within the five; the four after them pass it
        // with 5.5 s.
        for (int i = 0; i < 18; i++) kit.Step();
        Assert.Contains("Guardado", kit.Text);
        for (int i = 0; i < 4; i++) kit.Step();
        Assert.DoesNotContain("Guardado", kit.Text);
    }

    // ---------------------------------------------------------------- the intro

    sealed class Intro : IDisposable
    {
        public readonly HudFrameKit Kit;
        public readonly ScriptedSplashPlayer Player = new();
        public int Made, Loads;

        /// <summary>
        /// Everything is in place before StartIntro runs: the clips under their splash names and
        /// the factory that hands out the scripted player. A null clip counts as missing, yet its
        /// lookup still adds to Loads. Splash names beyond the array are left as they were.
        /// </summary>
        public Intro(SplashClip?[] clips, bool ageAsked = true, bool demo = false)
        {
            Kit = HudMenuTests.Kit(ageAsked, demo);
            for (int i = 0; i < clips.Length; i++)
            {
                // Copied into the loop body because the lambda runs later: reading clips[i] there
                // would use i as the finished loop left it, past the end.
                var clip = clips[i];
                Kit.Game.Assets.Register("Splash/" + Hud.SplashNames[i], () => { Loads++; return clip; });
            }
            Kit.Hud.Panels.Get<IntroMenu>().MakeSplashPlayer = () => { Made++; return Player; };
        }

        public Hud Hud => Kit.Hud;
        public void Dispose() => Kit.Dispose();
    }

    static SplashClip Clip(string name, int w = 1280, int h = 720) => new PlainClip { Name = name, Width = w, Height = h };

    /// <summary>
    /// The first clip is missing, so StartIntro goes straight to index 1. From there a splash goes
    /// through prepare, Ready and play, then End or Fail. The move to the next splash happens in
    /// the following frame, hence a Step after each. When the last one is over the texture is
    /// dropped and the requested screen opens.
    /// </summary>
    [Fact]
    public void TheSplashesPlayInOrderSkippingMissingOnesAndEndOnTheAgeGateWhenAsked()
    {
        using var intro = new Intro([null, Clip("b"), Clip("c")]);
        var (hud, player) = (intro.Hud, intro.Player);
        hud.StartIntro(MenuScreen.AgeGate);
        Assert.Equal((MenuScreen.Intro, 1), (hud.Menu, hud.Panels.Get<IntroMenu>().DemoSplashIndex));
        Assert.Equal("prepare b", player.Asked[^1]);
        // the paper shows before the first picture
        Assert.Equal(Hud.SplashPaper[1], hud.Panels.Get<IntroMenu>().SplashTexture!.GetPixel(0, 0), new RgbaNear());
        player.Ready();
        Assert.Equal("play b", player.Asked[^1]);
        player.End();
        intro.Kit.Step();
        Assert.Equal(2, hud.Panels.Get<IntroMenu>().DemoSplashIndex);
        // an error ends a splash as its end does
        player.Fail();
        intro.Kit.Step();
        Assert.Equal(MenuScreen.AgeGate, hud.Menu);
        Assert.Null(hud.Panels.Get<IntroMenu>().SplashTexture);

        // a second start reuses the player and the clips
        hud.StartIntro(MenuScreen.AgeGate);
        Assert.Equal((1, 3, 1), (intro.Made, intro.Loads, hud.Panels.Get<IntroMenu>().DemoSplashIndex));
    }

    /// <summary>
    /// No Step is needed, as StartIntro passes over the missing clips and finishes within the call.
    /// None stays None because this kit has the age question already answered.
    /// </summary>
    [Theory]
    [InlineData(MenuScreen.None, MenuScreen.None)]
    [InlineData(MenuScreen.AgeGate, MenuScreen.AgeGate)]
    public void WithEverySplashMissingTheIntroEndsAtOnce(MenuScreen next, MenuScreen after)
    {
        using var intro = new Intro([null, null, null]);
        intro.Hud.StartIntro(next);
        Assert.Equal(after, intro.Hud.Menu);
        Assert.DoesNotContain(intro.Player.Asked, a => a.StartsWith("prepare", StringComparison.Ordinal));
    }

    /// <summary>
    /// The scripted player is not made ready here, so only the time limit can move the intro on.
    /// 7.5 s is under it; another second makes 8.5 s and skips to the second clip.
    /// </summary>
    [Fact]
    public void ASplashNotReadyWithinEightRealSecondsIsSkipped()
    {
        using var intro = new Intro([Clip("a"), Clip("b")]);
        var host = (HeadlessHost)intro.Kit.App.Host;
        intro.Kit.Step();
        intro.Hud.StartIntro(MenuScreen.AgeGate);
        host.ScriptFrameTimes(7.5);
        intro.Kit.Step();
        Assert.Equal(0, intro.Hud.Panels.Get<IntroMenu>().DemoSplashIndex);
        host.ScriptFrameTimes(1);
        intro.Kit.Step();
        Assert.Equal(1, intro.Hud.Panels.Get<IntroMenu>().DemoSplashIndex);

        // a demo run counts its frames' time instead: a frame slowed by a loaded machine is no reason to skip
        using var demo = new Intro([Clip("a"), Clip("b")], demo: true);
        var demoHost = (HeadlessHost)demo.Kit.App.Host;
        demo.Kit.App.Scene.Time.FixedStep = DemoDirector.FrameSeconds;
        demo.Kit.Step();
        demo.Hud.StartIntro(MenuScreen.AgeGate);
        // In a demo this 20 s frame counts as one fixed step. With the 236 of the first loop it
        // makes 237 steps, or 7.9 s at 1/30 s each; six more pass the limit.
        demoHost.ScriptFrameTimes(20);
        demo.Kit.Step();
        Assert.Equal(0, demo.Hud.Panels.Get<IntroMenu>().DemoSplashIndex);
        // 7.9 s of frames, then 8.1 s
        for (int i = 1; i < 237; i++) demo.Kit.Step();
        Assert.Equal(0, demo.Hud.Panels.Get<IntroMenu>().DemoSplashIndex);
        for (int i = 0; i < 6; i++) demo.Kit.Step();
        Assert.Equal(1, demo.Hud.Panels.Get<IntroMenu>().DemoSplashIndex);
    }

    /// <summary>
    /// Space moves from splash 0 to 1. Then End and Enter meet in one frame: the end alone explains
    /// the move to 2, and if the key had counted as well the intro would be over. A click with
    /// mouse button 1 skips the last splash. In the demo a key and a click together leave the first
    /// splash playing.
    /// </summary>
    [Fact]
    public void AKeySkipsOneSplashNeverTheOneItStartsAndNothingSkipsInDemoMode()
    {
        using var intro = new Intro([Clip("a"), Clip("b"), Clip("c")]);
        var (hud, kit) = (intro.Hud, intro.Kit);
        hud.StartIntro(MenuScreen.AgeGate);
        kit.Step();
        kit.Step(f => f.Tap(Key.Space));
        Assert.Equal(1, hud.Panels.Get<IntroMenu>().DemoSplashIndex);
        // the splash ends in the frame a key goes down: the key does not skip the splash that starts then
        intro.Player.End();
        kit.Step(f => f.Tap(Key.Enter));
        Assert.Equal(2, hud.Panels.Get<IntroMenu>().DemoSplashIndex);
        kit.Step(f => f.MoveMouse(300, 300).Click(1));
        Assert.Equal(MenuScreen.AgeGate, hud.Menu);

        using var demo = new Intro([Clip("a"), Clip("b")], demo: true);
        demo.Hud.StartIntro(MenuScreen.AgeGate);
        Assert.True(demo.Player.OnGameTime);
        demo.Kit.Step();
        demo.Kit.Step(f => f.Tap(Key.Escape).MoveMouse(300, 300).Click());
        Assert.Equal(0, demo.Hud.Panels.Get<IntroMenu>().DemoSplashIndex);
    }

    /// <summary>
    /// The width is capped at 1920 and the height follows, so 3840 × 2160 halves to 1920 × 1080,
    /// while 1920 × 1200 stays whole. A height of 0 falls back to 16:9, where 1000 × 9 / 16 is
    /// 562.5 and gives 562. Each side is raised to 64 by itself, so 20 × 10 becomes 64 × 64.
    /// </summary>
    [Theory]
    [InlineData(3840, 2160, 1920, 1080)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1000, 0, 1000, 562)]
    [InlineData(20, 10, 64, 64)]
    [InlineData(1920, 1200, 1920, 1200)]
    public void ASplashTextureIsAtMost1920WideAtLeast64AndKeepsTheClipsAspect(int w, int h, int tw, int th)
    {
        Assert.Equal((tw, th), IntroMenu.SplashSize(w, h));
        using var intro = new Intro([Clip("a", w, h)]);
        intro.Hud.StartIntro(MenuScreen.AgeGate);
        Assert.Equal((tw, th), (intro.Hud.Panels.Get<IntroMenu>().SplashTexture!.Width, intro.Hud.Panels.Get<IntroMenu>().SplashTexture!.Height));
    }

    [Fact]
    public void ThePaintedSplashesPlayThroughOnTheirOwnPlayer()
    {
        using var kit = Kit();
        // Undoes the kit's default, so that the end of the intro has to lead to the age gate even
        // though None was asked for.
        kit.Game.Settings.AgeAsked = false;
        kit.Hud.StartIntro(MenuScreen.None);
        var seen = new List<int>();
        // The 900 frames only bound the loop in case the intro does not end. An index is added to
        // seen when it changes, so a splash shown over many frames is listed once.
        for (int i = 0; i < 900 && kit.Hud.IntroPlaying; i++)
        {
            if (seen.Count == 0 || seen[^1] != kit.Hud.Panels.Get<IntroMenu>().DemoSplashIndex) seen.Add(kit.Hud.Panels.Get<IntroMenu>().DemoSplashIndex);
            kit.Step();
        }
        Assert.Equal([0, 1, 2], seen);
        // after the last splash the start-up asks for the age
        Assert.Equal(MenuScreen.AgeGate, kit.Hud.Menu);
    }

    [Fact]
    public void TheSplashPlayerPaintsOnItsClockEndsAfterTheClipAndReportsAClipThatFails()
    {
        using var kit = Kit();
        var broken = new PlainClip { Name = "a", Width = 640, Height = 360, Throws = true };
        var clip = new PlainClip { Name = "b", Width = 640, Height = 360, Length = 0.5 };
        kit.Game.Assets.Register("Splash/" + Hud.SplashNames[0], () => broken);
        kit.Game.Assets.Register("Splash/" + Hud.SplashNames[1], () => clip);
        kit.Game.Assets.Register("Splash/" + Hud.SplashNames[2], () => null);
        // The first clip throws, the second lasts half a second and the third is missing, so one
        // run passes through a failure, normal play and a skip before the age gate.
        kit.Hud.StartIntro(MenuScreen.AgeGate);
        // the broken clip fails on its first picture and the next one starts
        kit.Step();
        kit.Step();
        Assert.Equal(1, kit.Hud.Panels.Get<IntroMenu>().DemoSplashIndex);
        kit.Step();
        Assert.Equal([0.0], clip.Painted);
        // 1/60 s frames: a picture every other frame at most, the end after half a second
        for (int i = 0; i < 20; i++) kit.Step();
        // Twenty frames with a picture every other frame add about ten to the first one, which
        // makes 11; the range allows for the clock's rounding.
        Assert.InRange(clip.Painted.Count, 9, 12);
        Assert.True(clip.Painted.SequenceEqual(clip.Painted.Order()));
        // Fifteen more frames bring the clip's clock to about 0.6 s, past its end at 0.5. No
        // picture may carry a time at or after that end.
        for (int i = 0; i < 15 && kit.Hud.IntroPlaying; i++) kit.Step();
        Assert.Equal(MenuScreen.AgeGate, kit.Hud.Menu);
        Assert.All(clip.Painted, t => Assert.True(t < 0.5));
    }

    // ---------------------------------------------------------------- the start-up flow

    [Fact]
    public void ContinuingAsksTheAgeOnceThenPlays()
    {
        using var kit = Kit(ageAsked: false);
        kit.Hud.ContinueStartup();
        Assert.Equal(MenuScreen.AgeGate, kit.Hud.Menu);
        kit.Game.Settings.AgeAsked = true;
        kit.Hud.ContinueStartup();
        Assert.False(kit.Hud.MenuOpen);
    }

    /// <summary>
    /// A tutorial value of 0 or more means it is running. The loaded flag tells the start-up
    /// whether there was a saved house, and the tutorial begins just when there was none.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheTutorialBeginsOnlyWithoutASavedHouse(bool saved, bool begins)
    {
        using var kit = Kit();
        var game = kit.Game;
        game.Houses = new HouseLoader(game, game.Local, new SystemRandom(2), loaded: saved);
        game.Tutorial = game.Attach<Tutorial>(kit.App.Scene.Create("tutorial"));
        kit.Hud.ContinueStartup();
        Assert.Equal(begins, game.State.tutorial >= 0);
    }

    /// <summary>
    /// A held sign-in keeps the client busy while the start-up goes on. The account screen then
    /// waits, and the wait can end in three ways: Escape, the time limit, or the client finishing.
    /// Each must lead to the house, and an answer that comes later must not bring a menu back.
    /// </summary>
    [Theory]
    [InlineData("escape")]
    [InlineData("bound")]
    [InlineData("client done")]
    public async Task AtStartUpTheAccountScreenWaitsForABusyClientButNeverKeepsTheHouseAway(string how)
    {
        // Declared before the kit and so disposed after it: the server outlives the client that
        // talks to it.
        await using var f = await OnlineFixture.Start();
        f.Server.AddAccount("ana", "1234");
        f.Server.Force("POST /cuentas/entrar", new Fault(Hold: true, Times: 1));
        using var kit = Kit();
        kit.Game.Notices = kit.Game.Attach<StartupNotices>(kit.App.Scene.Create("notices"));
        var online = Online(kit, f);
        online.SignIn("ana", "1234", false, null);
        Assert.True(online.Busy);
        kit.Hud.ContinueStartup();
        kit.Step();
        // released before it arrived, the held sign-in would wait for ever
        OnlineFixture.WaitFor(() => f.Server.HeldSeen == 1, "the sign-in never reached the server");
        var intro = kit.Hud.Panels.Get<IntroMenu>();
        Assert.Equal((MenuScreen.Account, true, true), (kit.Hud.Menu, intro.StartupWaiting, kit.Hud.MenuCanGoBack));
        Assert.Contains(AccountMenu.PlayNow.Replace(" ", "", StringComparison.Ordinal), kit.Text, StringComparison.Ordinal);

        var host = (HeadlessHost)kit.App.Host;
        switch (how)
        {
            case "escape": kit.Step(k => k.Tap(Key.Escape)); break;
            case "bound":
                // One second short of the limit the screen still waits; the next two seconds take
                // it past.
                host.ScriptFrameTimes(IntroMenu.StartupWaitSeconds - 1);
                kit.Step();
                Assert.True(intro.StartupWaiting);
                host.ScriptFrameTimes(2);
                kit.Step();
                break;
            // Settle runs until the client is idle, and one more frame lets the waiting intro
            // notice it.
            default: f.Server.Release(); Settle(kit, online); kit.Step(); break;
        }
        Assert.Equal((MenuScreen.None, false), (kit.Hud.Menu, intro.StartupWaiting));
        // a wait cut short by its bound is told once the house is seen
        Assert.Equal(how == "bound", kit.Game.Notices.Waiting.Concat(kit.Hud.ShownToasts.Select(t => t.Text)).Contains(IntroMenu.PlayWithoutWaiting));

        // the client's answer, when it comes, finds the house in play and leaves it there
        f.Server.Release();
        Settle(kit, online);
        kit.Step();
        Assert.Equal(MenuScreen.None, kit.Hud.Menu);
    }

    /// <summary>
    /// In a demo the click on the account button does nothing, so the pause is still up and going
    /// back closes it. Otherwise back leads from the account screen to the pause that opened it.
    /// </summary>
    [Theory]
    [InlineData(false, MenuScreen.Account)]
    [InlineData(true, MenuScreen.Pause)]
    public async Task ThePauseScreenOpensTheAccountScreenOutsideADemoAndItGoesBackThere(bool demo, MenuScreen after)
    {
        await using var f = await OnlineFixture.Start();
        using var kit = Kit(demo: demo);
        Online(kit, f);
        kit.Hud.OpenMenu(MenuScreen.Pause);
        kit.Step();
        // the small button in the pause card's top right corner
        Click(kit, 670 + 580 - 46, 190 + 46);
        Assert.Equal(after, kit.Hud.Menu);
        kit.Hud.MenuBack();
        Assert.Equal(demo ? MenuScreen.None : MenuScreen.Pause, kit.Hud.Menu);
    }

    /// <summary>
    /// Adds the client to the kit's scene, starts it against the test server with its settings in
    /// the fixture's folder, and then hands it to the game. A test that does not call this has no
    /// client on its account screen.
    /// </summary>
    static OnlineAccount Online(HudFrameKit kit, OnlineFixture f)
    {
        var online = kit.App.Scene.Create("online").AddComponent(new OnlineAccount(TimeSpan.FromSeconds(20), f.Clock));
        online.Start(new FakeHost(kit.Game.Local, new SettingsStore(f.Folder)), ["-servidor", f.Server.BaseAddress]);
        kit.Game.Online = online;
        return online;
    }

    // frames until the client has nothing in flight (bounded in real time only against a hang)
    static void Settle(HudFrameKit kit, OnlineAccount online)
    {
        var sw = Stopwatch.StartNew();
        while (online.Busy && sw.Elapsed < OnlineFixture.HangGuard)
        {
            kit.Step();
            // The short sleep gives the client's work outside the frame loop time to finish.
            Thread.Sleep(2);
        }
        // Fails if the loop ended on the time guard and not on an idle client.
        Assert.False(online.Busy);
    }

    // ---------------------------------------------------------------- the age gate

    static readonly DateTime Today = new(2026, 12, 27);

    /// <summary>
    /// The parts must name a real calendar day: 29 February passes in 2024 but not in 2023, and 31
    /// April is refused. The year needs four digits and starts at 1900, while day and month may
    /// have one digit. The fixed today, 27 December 2026, is the last date allowed.
    /// </summary>
    [Theory]
    [InlineData("29", "02", "2024", true)]
    [InlineData("29", "02", "2023", false)]
    [InlineData("31", "04", "2000", false)]
    [InlineData("30", "04", "2000", true)]
    [InlineData("01", "13", "2000", false)]
    [InlineData("00", "05", "2000", false)]
    [InlineData("01", "01", "1899", false)]
    [InlineData("01", "01", "1900", true)]
    [InlineData("01", "01", "2027", false)]
    [InlineData("28", "12", "2026", false)]
    [InlineData("27", "12", "2026", true)]
    [InlineData("", "12", "2000", false)]
    [InlineData("1", "2", "2000", true)]
    [InlineData("1", "2", "200", false)]
    public void ABirthDateMustExistAndNotBeAfterToday(string day, string month, string year, bool valid)
    {
        Assert.Equal(valid, AgeGateMenu.TryBirthDate(day, month, year, Today, out var born));
        if (valid) Assert.Equal(new DateTime(int.Parse(year), int.Parse(month), int.Parse(day)), born);
    }

    /// <summary>
    /// Against the fixed today, 27 December 2026, someone born on 27 December 2008 turns 18 that
    /// very day, and someone born a day later is still 17.
    /// </summary>
    [Theory]
    [InlineData(2008, 12, 27, true)]
    [InlineData(2008, 12, 28, false)]
    [InlineData(2009, 1, 1, false)]
    [InlineData(1990, 6, 1, true)]
    public void AnAdultIsEighteenOnTheBirthdayNotTheDayBefore(int y, int m, int d, bool adult) =>
        Assert.Equal(adult, AgeGateMenu.IsAdult(new DateTime(y, m, d), Today));

    /// <summary>
    /// DateTime.AddYears moves 29 February 2008 to 28 February 2026, which would make the person 18
    /// a day early. The rule here still counts 17 on that day and 18 from 1 March; in the leap year
    /// 2028 the birthday is the 29th itself.
    /// </summary>
    [Theory]
    [InlineData(2026, 2, 28, 17)]
    [InlineData(2026, 3, 1, 18)]
    [InlineData(2028, 2, 28, 19)]
    [InlineData(2028, 2, 29, 20)]
    public void ALeapDayBirthdayFallsOnTheFirstOfMarchInACommonYear(int y, int m, int d, int age) =>
        Assert.Equal(age, AgeGateMenu.AgeOn(new DateTime(2008, 2, 29), new DateTime(y, m, d)));

    // the age gate's layout on a 1920 × 1080 canvas: the card is 1000 × 740 at (460, 170)
    const float DayX = 460 + 500 - 300 + 64 + 48, DateY = 170 + 516 + 28, ContinueX = 960, ContinueY = 170 + 740 - 84 + 32;

    [Fact]
    public void TheAgeGateTakesOnlyDigitsWarnsOnABadDateAndAMinorGetsTheSafeScenes()
    {
        using var kit = Kit(ageAsked: false);
        var hud = kit.Hud;
        // The clock is fixed before the screen opens, so the ages below do not depend on the day
        // the test runs.
        hud.Panels.Get<AgeGateMenu>().Clock = () => Today;
        hud.OpenMenu(MenuScreen.AgeGate);
        kit.Step();
        Assert.Contains("DD", kit.Text);
        Click(kit, DayX, DateY);
        kit.Step(f => f.Type("3a1"));
        Assert.Equal("31", hud.Panels.Get<AgeGateMenu>().Day);
        // the focused field shows no hint
        Assert.DoesNotContain("DD", kit.Text);
        // A year of three digits is only unfinished and gives no warning. The fourth digit
        // completes 31 April 2012, a day that does not exist, and then the warning shows.
        hud.Panels.Get<AgeGateMenu>().Month = "04";
        hud.Panels.Get<AgeGateMenu>().Year = "201";
        kit.Step();
        Assert.DoesNotContain("Revisalafecha.", kit.Text);
        hud.Panels.Get<AgeGateMenu>().Year = "2012";
        kit.Step();
        Assert.Contains("Revisalafecha.", kit.Text);
        // "Continuar" is off while the date is wrong
        Click(kit, ContinueX, ContinueY);
        Assert.Equal(MenuScreen.AgeGate, hud.Menu);

        // 30 April 2012 exists and makes the player 14 on the fixed today. Continuing therefore
        // stores the age as asked and not adult, turns safeBreeding on and empties the typed
        // parts. The Step before the click lets the button be drawn enabled.
        hud.Panels.Get<AgeGateMenu>().Day = "30";
        kit.Step();
        Click(kit, ContinueX, ContinueY);
        Assert.Equal((MenuScreen.None, true, false), (hud.Menu, kit.Game.Settings.AgeAsked, kit.Game.Settings.Adult));
        Assert.True(kit.Game.State.safeBreeding);
        Assert.Equal(("", "", ""), (hud.Panels.Get<AgeGateMenu>().Day, hud.Panels.Get<AgeGateMenu>().Month, hud.Panels.Get<AgeGateMenu>().Year));
    }

    // ---------------------------------------------------------------- pause and credits

    // the pause card is 580 × 700 at (670, 190); its buttons 72 high from y 434 in steps of 86
    static float PauseButton(int i) => 190 + 244 + 86 * i + 36;

    /// <summary>
    /// By index, button 0 goes back to play at y 470, button 1 opens the options at 556, and button
    /// 2, at 642, has no link here and only toasts. The launcher is replaced, so an opened link
    /// would be recorded instead of starting a browser, and the list must stay empty.
    /// </summary>
    [Fact]
    public void ThePauseButtonsGoBackToPlayToTheOptionsAndToastProntoWithoutALink()
    {
        using var kit = Kit();
        var hud = kit.Hud;
        var launched = new List<string>();
        kit.App.Links.Launcher = psi => { launched.Add(string.Join(" ", psi.ArgumentList)); return true; };
        hud.OpenMenu(MenuScreen.Pause);
        kit.Step();
        Assert.Contains("Seguirjugando", kit.Text);
        Click(kit, 960, PauseButton(2));
        kit.Step();
        Assert.Contains(hud.ShownToasts, t => t.Text == "Pronto");
        // the toasts show over the pause screen
        Assert.Contains("Pronto", kit.Text);
        Click(kit, 960, PauseButton(1));
        Assert.Equal(MenuScreen.Options, hud.Menu);
        hud.MenuBack();
        kit.Step();
        Click(kit, 960, PauseButton(0));
        Assert.False(hud.MenuOpen);
        Assert.Empty(launched);
    }

    /// <summary>
    /// There are three outcomes: a null or blank link launches nothing and toasts "Pronto", a web
    /// address is launched as given, and a file address is dropped with neither.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("  ", null)]
    [InlineData("https://tobrisca.example/wiki", "https://tobrisca.example/wiki")]
    [InlineData("file:///etc/passwd", null)]
    public void ACommunityLinkOpensOnlyAsAWebLink(string? url, string? opened)
    {
        using var kit = Kit();
        var launched = new List<string>();
        // The address is taken from the last argument if there is one, else from the file name, so
        // both ways of starting a link are recorded.
        kit.App.Links.Launcher = psi => { launched.Add(psi.ArgumentList.Count > 0 ? psi.ArgumentList[^1] : psi.FileName); return true; };
        kit.Hud.Panels.Get<PauseMenu>().OpenCommunity(url);
        Assert.Equal(opened is null ? [] : [opened], launched);
        Assert.Equal(string.IsNullOrWhiteSpace(url), kit.Hud.ShownToasts.Any(t => t.Text == "Pronto"));
    }

    [Fact]
    public void LeavingTheGameSavesFirst()
    {
        using var shell = new ShellHarness();
        var game = shell.Boot();
        var hud = game.Hud;
        // Any save left by the boot is removed, so that a file found at quitting time has to come
        // from Quit.
        if (File.Exists(shell.SavePath)) File.Delete(shell.SavePath);
        bool savedBeforeQuit = false;
        // Replaces the real exit and looks for the save at the moment of leaving, which tests the
        // order of the two steps and not just that a save was made.
        hud.Panels.Get<PauseMenu>().QuitApp = () => savedBeforeQuit = File.Exists(shell.SavePath);
        hud.Panels.Get<PauseMenu>().Quit();
        Assert.True(savedBeforeQuit);
    }

    [Fact]
    public void TheCreditsNameBothStudiosAndGoBackToThePause()
    {
        using var kit = Kit();
        kit.Hud.OpenMenu(MenuScreen.Credits);
        kit.Step();
        Assert.Contains("Lumo7", kit.Text);
        Assert.Contains("BelvonWorks", kit.Text);
        // "Volver" at the card's foot: the card is 860 × 640 at (530, 220)
        Click(kit, 960, 220 + 640 - 88 + 32);
        Assert.Equal(MenuScreen.Pause, kit.Hud.Menu);
    }

    [Fact]
    public void WithoutTheLogoTheNameIsDrawnInInk()
    {
        using var kit = Kit();
        kit.Game.Assets.Register("HUD/logo", () => null);
        kit.Hud.OpenMenu(MenuScreen.Credits);
        kit.Step();
        // Size 70 and up picks out the name drawn in place of the logo. NotEmpty comes first
        // because Assert.All also passes on an empty list.
        var glyphs = Glyphs(kit).Where(g => g.Size >= 70).ToList();
        Assert.NotEmpty(glyphs);
        Assert.All(glyphs, g => Assert.Equal(Hud.Ink, g.Color, new RgbaNear()));
    }

    // ---------------------------------------------------------------- the account screen

    // the account card is 820 × 660 at (550, 210); the form from (610, 306), 700 wide
    const float FormX = 960, SegmentY = 306 + 26, PinY = 306 + 142 + 30, ActionY = 306 + 212 + 34;

    /// <summary>
    /// Other characters are removed before the cut to four: 12a34 gives 1234, where cutting first
    /// would leave 123. Null gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("12a34", "1234")]
    [InlineData("98765", "9876")]
    [InlineData(null, "")]
    [InlineData("a-b", "")]
    public void APinKeepsItsFirstFourDigits(string? typed, string pin) => Assert.Equal(pin, AccountMenu.Digits(typed));

    /// <summary>
    /// Without a client the PIN field still takes typing: 1x2345 is filtered to 1234, and the
    /// screen draws four dots in place of the digits.
    /// </summary>
    [Fact]
    public void TheFormChecksLocallyShowsWhichMessageAndASegmentSwitchClearsTheError()
    {
        using var kit = Kit();
        var hud = kit.Hud;
        hud.OpenMenu(MenuScreen.Account);
        kit.Step();
        // no online client: the message says so and the action is off
        Assert.Contains("Eljuegoenlíneanoestádisponible", kit.Text);
        Assert.Contains("Volver", kit.Text);
        Click(kit, FormX, PinY);
        kit.Step(f => f.Type("1x2345"));
        Assert.Equal("1234", hud.Panels.Get<AccountMenu>().Pin);
        Assert.DoesNotContain("1234", kit.Text);
        Assert.Contains("••••", kit.Text);

        // Set by hand, since the action is off without a client. x 1136 lies in the right half of
        // the segment, 960 to 1310, which switches to registering and drops the message.
        hud.Panels.Get<AccountMenu>().Error = "El PIN son 4 números";
        Click(kit, 1136, SegmentY);
        Assert.True(hud.Panels.Get<AccountMenu>().Registering);
        Assert.Null(hud.Panels.Get<AccountMenu>().Error);
        kit.Step();
        Assert.Contains("Crearlacuenta", kit.Text);
    }

    /// <summary>
    /// Takes one account through four attempts: refused by the form, registered, signed in with a
    /// wrong PIN and then with the right one. Each filled form gets a Step before the click, so
    /// that the button is drawn for the new values, and each request sent is followed by Settle
    /// before its result is read.
    /// </summary>
    [Fact]
    public async Task RegisterThenSignInAgainstTheServerAndARefusedPinStays()
    {
        await using var f = await OnlineFixture.Start();
        using var kit = Kit();
        var hud = kit.Hud;
        var online = Online(kit, f);
        hud.OpenMenu(MenuScreen.Account);
        kit.Step();

        // a user name that is too short is refused here, and nothing is sent
        hud.Panels.Get<AccountMenu>().DemoAccountForm("al", "1234", register: true);
        kit.Step();
        Click(kit, FormX, ActionY);
        Assert.Equal("El usuario necesita de 3 a 16 letras o números", hud.Panels.Get<AccountMenu>().Error);
        Assert.Empty(f.Server.Requests);
        kit.Step();
        // The message begins with E, so an E in the colour Bad shows that it was drawn as an
        // error.
        Assert.Contains(Glyphs(kit), g => g.Codepoint == 'E' && Near(g.Color, Hud.Bad));

        hud.Panels.Get<AccountMenu>().DemoAccountForm("  bea  ", "4321", register: true);
        kit.Step();
        Click(kit, FormX, ActionY);
        Assert.True(online.Busy);
        // every action is off while the client is busy
        kit.Step();
        // A second click while the first request is in flight must send nothing, so the server
        // sees a single registration.
        Click(kit, FormX, ActionY);
        Settle(kit, online);
        Assert.True(online.SignedIn);
        Assert.Single(f.Server.To("POST /cuentas/registro"));
        // The PIN is wiped after a success, while the refused 9999 further down stays in the
        // field.
        Assert.Equal("", hud.Panels.Get<AccountMenu>().Pin);
        kit.Step();
        Assert.Contains("Usuario:bea", kit.Text);

        online.SignOut(null);
        Settle(kit, online);
        hud.Panels.Get<AccountMenu>().DemoAccountForm("bea", "9999", register: false);
        kit.Step();
        Click(kit, FormX, ActionY);
        Settle(kit, online);
        Assert.False(online.SignedIn);
        Assert.NotNull(hud.Panels.Get<AccountMenu>().Error);
        Assert.Equal("9999", hud.Panels.Get<AccountMenu>().Pin);
        kit.Step();
        Assert.Contains(Glyphs(kit), g => Near(g.Color, Hud.Bad));

        hud.Panels.Get<AccountMenu>().DemoAccountForm("bea", "4321", register: false);
        kit.Step();
        Click(kit, FormX, ActionY);
        Settle(kit, online);
        Assert.True(online.SignedIn);
        Assert.Null(hud.Panels.Get<AccountMenu>().Error);
    }

    // ---------------------------------------------------------------- steady frames

    [Theory]
    [InlineData(MenuScreen.AgeGate)]
    [InlineData(MenuScreen.Pause)]
    [InlineData(MenuScreen.Credits)]
    [InlineData(MenuScreen.Account)]
    public void AHundredSteadyFramesOfAMenuScreenAllocateNothingInAFewDrawCalls(MenuScreen screen)
    {
        using var kit = Kit(ageAsked: false);
        var hud = kit.Hud;
        hud.Panels.Get<AgeGateMenu>().Clock = () => Today;
        hud.OpenMenu(screen);
        // Both forms are filled whichever screen is measured. The impossible date brings up the
        // age gate's warning, so its frames are measured with that text as well.
        hud.Panels.Get<AgeGateMenu>().DemoAgeDate("31", "04", "2000");
        hud.Panels.Get<AccountMenu>().DemoAccountForm("ana", "12", register: false);
        hud.MenuNotice("Guardado");
        kit.Step();
        var input = new InputSystem();
        var script = new ScriptedInput { ScreenWidth = 1920, ScreenHeight = 1080 };
        // the pointer rests on the card's first button, lit
        script.Then(f => f.MoveMouse(960, PauseButton(0)));
        // Kept in one delegate: converting hud.DrawGui anew in each frame would allocate and spoil
        // the count of zero bytes.
        Action ui = hud.DrawGui;
        var batcher = new GuiBatcher();
        // Three frames first, so that buffers and caches filled on first use do not count. After
        // them a frame, with its input and batching, must allocate nothing.
        for (int i = 0; i < 3; i++)
        {
            input.Update(script);
            batcher.Build(kit.App.Gui.RunFrame(input, ui));
        }
        Assert.Equal(0, SteadyFrames.Bytes(() => input.Update(script), () => batcher.Build(kit.App.Gui.RunFrame(input, ui))));
        Assert.InRange(batcher.DrawCalls, 1, 8);
    }

    /// <summary>
    /// Spreads the text commands of the drawn frame into single glyphs, so that size, letter and
    /// colour can be checked one by one.
    /// </summary>
    static List<PlacedGlyph> Glyphs(HudFrameKit kit)
    {
        var list = new List<PlacedGlyph>();
        var gui = kit.Gui;
        foreach (var c in gui.Commands)
            if (c.Kind == DrawCommandKind.Text)
                foreach (var g in gui.Glyphs(c)) list.Add(g);
        return list;
    }

    /// <summary>
    /// Compares red, green and blue to within 0.02 each and leaves alpha out, so a faded text still
    /// matches its colour.
    /// </summary>
    static bool Near(Rgba a, Rgba b) => MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f;

    sealed class RgbaNear : IEqualityComparer<Rgba>
    {
        public bool Equals(Rgba a, Rgba b) => Near(a, b);
        /// <summary>
        /// Equal values must share a hash, and here equality means near enough, so no hash of the
        /// channels would do; a constant keeps the rule.
        /// </summary>
        public int GetHashCode(Rgba c) => 0;
    }
}
