/*
 * Drives the options screen frame by frame with scripted mouse and key input, then checks what was
 * drawn and what the settings, key bindings, game state or settings file hold. Most tests open a
 * kit on one tab, turn a place on the options card into screen pixels, click there and read the
 * result. A value set directly in code shows up in the drawn text only after another frame, so a
 * step stands between such a change and a check of the text. Places are fixed card units and texts
 * are the Spanish labels, so moving a row or rewording a label needs a matching change here.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class HudOptionsTests
{
    /// <summary>The options screen open on a tab, drawn once; the age asked, so no gate comes first.</summary>
    static HudFrameKit Open(int tab, int width = 1920, int height = 1080, float uiScale = 1, bool touch = false)
    {
        var kit = new HudFrameKit(width, height, uiScale, touch);
        kit.Game.Settings.AgeAsked = true;
        kit.Game.Settings.Adult = true;
        // nothing reaches a store unless a test gives one
        kit.Game.Settings.Persist = false;
        kit.Hud.OpenMenu(MenuScreen.Options);
        kit.Hud.Panels.Get<OptionsMenu>().DemoOptionsTab(tab);
        kit.Step();
        return kit;
    }

    /// <summary>A point of the options card (units from its top-left corner) in screen pixels.</summary>
    static Vector2 At(HudFrameKit kit, float dx, float dy)
    {
        var h = kit.Hud;
        // The card is 1260 by 840 units but shrinks to leave 60 units free on a small canvas: a
        // canvas 960 wide gives a card 900 wide that starts at x 30.
        float w = MathF.Min(MathF.Min(1260, h.vw - 60), h.vw - 16), ht = MathF.Min(MathF.Min(840, h.vh - 60), h.vh - 16);
        float x = MathF.Round(h.vw / 2 - w / 2, MidpointRounding.ToEven), y = MathF.Round(h.vh / 2 - ht / 2, MidpointRounding.ToEven);
        return new Vector2(x + dx, y + dy) * h.scale;
    }

    /// <summary>
    /// Spends one frame moving the pointer to the point and clicks in the next. The first frame
    /// also redraws the screen, so a tab or setting changed just before the call is already in
    /// place when the click lands.
    /// </summary>
    static void Click(HudFrameKit kit, Vector2 p)
    {
        kit.Step(f => f.MoveMouse(p.X, p.Y));
        kit.Step(f => f.MoveMouse(p.X, p.Y).Click());
    }

    // the card's tab buttons, reset, and the rows of the display tab (card units)
    static Vector2 Tab(HudFrameKit kit, int slot) => At(kit, 157, 57 + 76 * slot);
    /// <summary>
    /// Counted up from the bottom of a full 840-high card, so it fits only a canvas at least 900
    /// units high.
    /// </summary>
    static Vector2 Reset(HudFrameKit kit) => At(kit, 157, 840 - 132);
    static Vector2 Minus(HudFrameKit kit) => At(kit, 702, 247);
    static Vector2 Plus(HudFrameKit kit) => At(kit, 886, 247);

    /// <summary>
    /// Only makes up a path and creates nothing, so the tests check that the folder exists before
    /// deleting it. The GUID keeps tests from sharing a settings file.
    /// </summary>
    static string Folder() => Path.Combine(Path.GetTempPath(), "tobrisca-options-" + Guid.NewGuid().ToString("N"));

    /// <summary>The colour of the first text drawn that reads so (glyphs joined, blanks not drawn).</summary>
    static Rgba TextColour(HudFrameKit kit, string text)
    {
        var gui = kit.Gui;
        foreach (var c in gui.Commands)
            if (c.Kind == DrawCommandKind.Text && gui.TextOf(c) == text) return gui.Glyphs(c)[0].Color;
        // Fails here instead of returning some default colour, because one with zero alpha would
        // pass a check that the text is faded.
        throw new Xunit.Sdk.XunitException("not drawn: " + text);
    }

    /// <summary>
    /// Compares whole text commands, unlike a search in kit.Text, where a short label such as 90%
    /// could also match inside a longer run of characters.
    /// </summary>
    static bool Drawn(HudFrameKit kit, string text)
    {
        var gui = kit.Gui;
        foreach (var c in gui.Commands)
            if (c.Kind == DrawCommandKind.Text && gui.TextOf(c) == text) return true;
        return false;
    }

    // ---------------------------------------------------------------- keys

    [Theory]
    [InlineData(GameAction.Decor, Key.B, "B: Decorar. «Construir» pasa a V.", GameAction.Build, Key.V)]
    [InlineData(GameAction.Decor, Key.K, "K: Decorar.", GameAction.Build, Key.B)]
    [InlineData(GameAction.Bag, Key.B, "B: Bolso. «Construir» pasa a I.", GameAction.Build, Key.I)]
    [InlineData(GameAction.ViewHouse, Key.Alpha2, "2: Ver la casa. «Ver la habitación» pasa a 1.", GameAction.ViewRoom, Key.Alpha1)]
    public void BindingAKeyHeldByAnotherActionSwapsThemAndTheNoticeSaysSo(GameAction action, Key key, string notice, GameAction other, Key otherKey)
    {
        // In the first row Decor takes B from Build, and Build gets V, the key Decor gave up. In
        // the second row K belongs to no other action, so Build stays on B and the notice has no
        // second sentence.
        using var kit = Open(OptionsMenu.ControlsTab);
        var keys = kit.Game.Settings.Keys;
        kit.Hud.Panels.Get<OptionsMenu>().DemoRebind(action);
        kit.Hud.Panels.Get<OptionsMenu>().DemoBind(action, key);
        Assert.Equal((key, otherKey, (GameAction?)null), (keys.KeyOf(action), keys.KeyOf(other), kit.Hud.Panels.Get<OptionsMenu>().Rebinding));
        Assert.Equal(notice, kit.Hud.MenuNoticeText);
        kit.Step();
        // Blanks are not drawn as glyphs, so they are taken out of the notice before looking for
        // it in the drawn text.
        Assert.Contains(notice.Replace(" ", ""), kit.Text);
    }

    [Fact]
    public void EscapeOnlyEndsACaptureAndAClickOnTheKeyCapStartsAndCancelsIt()
    {
        using var kit = Open(OptionsMenu.ControlsTab);
        var hud = kit.Hud;
        var keys = kit.Game.Settings.Keys;
        // Binding to Escape is refused without a notice: Build stays on B and no action ends up
        // holding Escape.
        hud.Panels.Get<OptionsMenu>().DemoBind(GameAction.Build, Key.Escape);
        Assert.Equal((Key.B, (string?)null), (keys.KeyOf(GameAction.Build), hud.MenuNoticeText));
        Assert.DoesNotContain(keys.All.Values, k => k == Key.Escape);

        // Build is the eighth action: the first column's eighth key cap
        var cap = At(kit, 695, 86 + 54 * 7 + 25);
        Click(kit, cap);
        Assert.Equal(GameAction.Build, hud.Panels.Get<OptionsMenu>().Rebinding);
        kit.Step();
        Assert.Contains("Pulsaunatecla", kit.Text);
        // Escape has to end the capture alone. The menu is checked as well, since the same key
        // press must not also close the options screen.
        kit.Step(f => f.Tap(Key.Escape));
        Assert.Equal((Key.B, (GameAction?)null, MenuScreen.Options), (keys.KeyOf(GameAction.Build), hud.Panels.Get<OptionsMenu>().Rebinding, hud.Menu));
        // The first click starts a new capture and the second, on the same cap, cancels it.
        Click(kit, cap);
        Click(kit, cap);
        Assert.Null(hud.Panels.Get<OptionsMenu>().Rebinding);
    }

    // ---------------------------------------------------------------- display

    [Theory]
    // scale, after minus, after plus, label
    [InlineData(0.9f, 0.9f, 1f, "90%")]
    [InlineData(1.5f, 1.3f, 1.5f, "150%")]
    [InlineData(1.2f, 0.9f, 1.15f, "120%")]
    [InlineData(1.1499999f, 1f, 1.3f, "115%")]
    public void TheSizeButtonsStepThroughTheChoicesAndStopAtTheEnds(float scale, float afterMinus, float afterPlus, string label)
    {
        // Each direction gets a fresh kit, because the first click may already have changed the
        // scale.
        foreach (bool minus in new[] { true, false })
        {
            using var kit = Open(1);
            var s = kit.Game.Settings;
            s.UiScale = scale;
            // The scale changes the canvas size, and the button positions are worked out from that
            // size, so a frame must run before they are asked for.
            kit.Step();
            Assert.True(Drawn(kit, label), label + " is not shown");
            Click(kit, minus ? Minus(kit) : Plus(kit));
            // The choices met here are 0.9, 1, 1.15, 1.3 and 1.5. A scale of 1.1499999 counts as
            // 1.15 and moves to 1 or 1.3, while 1.2 matches no choice and moves as if it were 1,
            // to 0.9 or 1.15.
            Assert.Equal(minus ? afterMinus : afterPlus, s.UiScale);
        }
    }

    [Fact]
    public void AFrameRateOffTheChoicesIsStoredAs120OnTheFirstDrawing()
    {
        var folder = Folder();
        try
        {
            // Built by hand because Open turns saving off and draws a frame, and here the store
            // and the odd limit must be in place before the first drawing.
            using var kit = new HudFrameKit();
            var s = kit.Game.Settings;
            s.Store = new SettingsStore(folder);
            s.FpsLimit = 45;
            kit.Hud.OpenMenu(MenuScreen.Options);
            kit.Hud.Panels.Get<OptionsMenu>().DemoOptionsTab(1);
            kit.Step();
            Assert.Equal(120, s.FpsLimit);
            // A second store on the same folder reads what was really written; the fallback of -1
            // would show that the key is missing.
            Assert.Equal(120, new SettingsStore(folder).GetInt("tb.fx.fps", -1));
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Negative values carry the true minus sign, not a hyphen, and zero carries a plus. A
    /// brightness of 0.004 is under half a percent and still reads +0%.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, "−50%")]
    [InlineData(0f, "+0%")]
    [InlineData(0.004f, "+0%")]
    [InlineData(1f, "+100%")]
    public void BrightnessIsShownSignedWithTheMinusSign(float brightness, string shown)
    {
        using var kit = Open(1);
        kit.Game.Settings.Brightness = brightness;
        kit.Step();
        Assert.Contains("Brillodelaescena" + shown, kit.Text);
    }

    [Fact]
    public void WithImageEffectsOffBloomVignetteAndBrightnessAreFadedAndDoNotReact()
    {
        using var kit = Open(1);
        var s = kit.Game.Settings;
        Click(kit, At(kit, 360, 294 + 29));
        Assert.False(s.PostFx);
        kit.Step();
        foreach (var text in new[] { "Brilloenlasluces", "Bordesoscuros", "Brillodelaescena", "+0%" })
            Assert.True(TextColour(kit, text).A <= 0.45f, text + " is not faded");
        Click(kit, At(kit, 390, 389));
        Click(kit, At(kit, 900, 389));
        Click(kit, At(kit, 670 + 400, 455));
        // All three values are still the ones the kit started with, so none of the clicks on the
        // faded rows got through.
        Assert.Equal((true, true, 0f), (s.Bloom, s.Vignette, s.Brightness));

        // back on, the same clicks answer
        Click(kit, At(kit, 360, 294 + 29));
        Click(kit, At(kit, 390, 389));
        Click(kit, At(kit, 670 + 330, 455));
        Assert.True(TextColour(kit, "Brilloenlasluces").A > 0.9f);
        // Bloom started on, so one click that counts turns it off. Had the earlier click on the
        // faded row counted too, it would be on again.
        Assert.False(s.Bloom);
        Assert.Equal(0.5f, s.Brightness, 3);
    }

    // ---------------------------------------------------------------- sound

    [Fact]
    public void AVolumeDragMovesTheListenerEveryFrameAndIsStoredOnceAfterTheRelease()
    {
        var folder = Folder();
        try
        {
            using var kit = Open(0);
            var s = kit.Game.Settings;
            var store = new SettingsStore(folder);
            s.Store = store;
            // Saving is turned on only after the temporary store is attached, so nothing is
            // written anywhere else.
            s.Persist = true;
            var audio = kit.App.Audio;
            // the master slider: 310 wide from x 670 of the card, 18 high at y 108
            var p = At(kit, 670 + 155, 117);
            // 155 of 310 units is the middle, hence 0.5. The button stays down through the
            // following frames until the release.
            kit.Step(f => f.MoveMouse(p.X, p.Y).Press());
            Assert.Equal(0.5f, s.Master, 3);
            Assert.Equal(0.5f, audio.MasterVolume, 3);
            var seen = new List<float>();
            // 62 of 310 gives 0.2 and 248 gives 0.8, while 400 lies past the end and is held at 1.
            // The settings file must not appear during any of these frames.
            foreach (float dx in new[] { 62f, 248f, 400f })
            {
                var q = At(kit, 670 + dx, 117);
                kit.Step(f => f.MoveMouse(q.X, q.Y));
                seen.Add(audio.MasterVolume);
                Assert.False(File.Exists(store.FilePath));
            }
            // past the end it stays at the end
            Assert.Equal(new[] { 0.2f, 0.8f, 1f }, seen.Select(v => MathF.Round(v, 3)));
            kit.Step(f => f.Release());
            Assert.Equal(1f, new SettingsStore(folder).GetFloat("tb.vol.master", -1));
            // With the file gone, any further save would create it again, so two idle frames
            // without a file show that the release saved only once.
            File.Delete(store.FilePath);
            kit.Step();
            kit.Step();
            Assert.False(File.Exists(store.FilePath));
            Assert.Contains("General100%", kit.Text);
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }

    [Fact]
    public void OnANarrowCanvasTheSlidersKeepAWidthAndNeverAnswerNotANumber()
    {
        // a 4:3 screen at the largest interface size leaves a canvas 960 wide
        var folder = Folder();
        try
        {
            using var kit = Open(0, 1440, 1080, 1.5f);
            var s = kit.Game.Settings;
            s.Store = new SettingsStore(folder);
            s.Persist = true;
            Assert.Equal(960, kit.Hud.vw, 1);
            Click(kit, At(kit, 670, 117));
            // Half of the minimum width gives 0.5, which shows that the slider is exactly that
            // wide on this canvas.
            Click(kit, At(kit, 670 + OptionsMenu.MinSliderWidth / 2, 201));
            Assert.Equal((0f, 0.5f), (s.Master, MathF.Round(s.Music, 3)));
            kit.Step();
            Assert.Equal(0.5f, new SettingsStore(folder).GetFloat("tb.vol.music", -1), 3);
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }

    /// <summary>
    /// The rect starts at x 100. A width of zero or less, or a position that is not a number, gives
    /// the minimum. With width 100, x 150 is halfway, so a range from -1 to 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, 0f, 1f, 0f)]
    [InlineData(-10f, 50f, 0f, 1f, 0f)]
    [InlineData(100f, 150f, -1f, 1f, 0f)]
    [InlineData(100f, 1000f, -1f, 1f, 1f)]
    [InlineData(100f, float.NaN, 0f, 1f, 0f)]
    public void TheSliderValueIsClampedAndFiniteForAnyRect(float width, float x, float min, float max, float expected) =>
        Assert.Equal(expected, OptionsMenu.SliderValue(new GuiRect(100, 0, width, 18), x, min, max), 4);

    // ---------------------------------------------------------------- touch, content, game

    [Fact]
    public void TouchModeHasNoControlsTabAndOffersTheTouchOverlayInsteadOfFullScreen()
    {
        using var kit = Open(OptionsMenu.ControlsTab, touch: true);
        // The controls tab was asked for, but touch mode falls back to the first tab.
        Assert.Equal(0, kit.Hud.Panels.Get<OptionsMenu>().Tab);
        Assert.DoesNotContain("Controles", kit.Text);
        // the content tab moves up into the third place
        Click(kit, Tab(kit, 2));
        // The slot is the place on screen and Tab is the fixed number of the tab. Without the
        // controls tab, number 3 sits in slot 2.
        Assert.Equal(3, kit.Hud.Panels.Get<OptionsMenu>().Tab);
        kit.Hud.Panels.Get<OptionsMenu>().DemoOptionsTab(1);
        kit.Step();
        Assert.Contains("Vertoques(prueba)", kit.Text);
        Assert.DoesNotContain("Pantallacompleta", kit.Text);
        Click(kit, At(kit, 360, 86 + 29));
        Assert.True(kit.Game.Pointer.ShowTouches);
    }

    [Fact]
    public void AMinorSeesTheLockedLineAndNoSwitchForTheSaucyScenes()
    {
        using var kit = Open(3);
        kit.Game.Settings.Adult = false;
        kit.Game.Backend.SetSafeBreeding(true);
        kit.Step();
        Assert.Contains("Enesteequipolasescenasdecríasemuestranconlacortinadelamor.", kit.Text);
        Assert.DoesNotContain("Escenasdecríapícaras", kit.Text);
        // Clicks where an adult would find the switch; the setting must hold even though the row
        // is not drawn.
        Click(kit, At(kit, 360, 196 + 29));
        Assert.True(kit.Game.State.safeBreeding);

        kit.Game.Settings.Adult = true;
        // The moving frame inside Click draws the switch for the adult, so the same spot now
        // answers.
        Click(kit, At(kit, 360, 196 + 29));
        Assert.False(kit.Game.State.safeBreeding);
    }

    [Fact]
    public void ResetOnContentDoesNothingOnGameTurnsAutomaticWorkOnAndOnControlsRestoresTheKeys()
    {
        using var kit = Open(3);
        var s = kit.Game.Settings;
        kit.Game.Backend.SetAutoAssign(false);
        s.Master = 0.3f;
        s.Brightness = 0.25f;
        s.Keys.Bind(GameAction.Build, Key.K);
        kit.Step();
        Click(kit, Reset(kit));
        Assert.Equal((false, 0.3f, 0.25f, Key.K), (kit.Game.State.autoAssign, s.Master, s.Brightness, s.Keys.KeyOf(GameAction.Build)));

        kit.Hud.Panels.Get<OptionsMenu>().DemoOptionsTab(4);
        Click(kit, Reset(kit));
        // Reset acts on the open tab alone: automatic work comes back on, while the volume and the
        // rebound key stay as they were.
        Assert.True(kit.Game.State.autoAssign);
        Assert.Equal((0.3f, Key.K), (s.Master, s.Keys.KeyOf(GameAction.Build)));

        kit.Hud.Panels.Get<OptionsMenu>().DemoOptionsTab(OptionsMenu.ControlsTab);
        Click(kit, Reset(kit));
        Assert.Equal((Key.B, "Teclas de fábrica."), (s.Keys.KeyOf(GameAction.Build), kit.Hud.MenuNoticeText));
        Assert.Equal(0.3f, s.Master);
    }

    [Fact]
    public void TheGameTabSwitchesAutomaticWorkAndNamesTheCameraKeysAsBound()
    {
        using var kit = Open(4);
        kit.Game.Settings.Keys.Bind(GameAction.ViewRoom, Key.K);
        kit.Step();
        Assert.Contains("Cámara:Casa(1),Habitación(K)yGato(3).", kit.Text);
        Click(kit, At(kit, 360, 86 + 29));
        Assert.False(kit.Game.State.autoAssign);
    }

    // ---------------------------------------------------------------- kept across boots

    [Fact]
    public void TwoBootsInARowKeepTheVolumesTheSizeAReboundKeyAndTheHiddenFoodBar()
    {
        using var h = new ShellHarness { Input = new ScriptedInput { ScreenWidth = 1280, ScreenHeight = 720 } };
        var first = h.Boot();
        var hud = first.Hud;
        // Queues the input of one frame and then runs that frame, so each call advances the game
        // by exactly one.
        void Step(Action<ScriptedInput.ScriptedFrame> edit)
        {
            h.Input!.Then(edit);
            h.App!.Host.RunFrame();
        }
        // Takes canvas units and reads the scale at the time of the call, so it stays right after
        // the interface size changes.
        void Press(Vector2 canvas)
        {
            var p = canvas * hud.scale;
            Step(f => f.MoveMouse(p.X, p.Y));
            Step(f => f.MoveMouse(p.X, p.Y).Press());
            Step(f => f.MoveMouse(p.X, p.Y).Release());
        }
        // A first frame has to be drawn before the food bar handle has a rectangle to ask for.
        Step(_ => { });
        var handle = hud.AnchorRect("food.handle")!.Value;
        Press(handle.Center);
        Assert.False(hud.Panels.Get<Dock>().FoodBarOpen);

        hud.OpenMenu(MenuScreen.Options);
        hud.Panels.Get<OptionsMenu>().DemoOptionsTab(0);
        Step(_ => { });
        // Half of the full 1260 by 840 card. The corner is worked out before the size changes and
        // is not used afterwards, which is why the key capture below is started directly and not
        // by a click.
        var card = new Vector2(MathF.Round(hud.vw / 2 - 630, MidpointRounding.ToEven), MathF.Round(hud.vh / 2 - 420, MidpointRounding.ToEven));
        // the music slider at a quarter, then the size a step up, then Bag on K
        Press(card + new Vector2(670 + 77.5f, 201));
        hud.Panels.Get<OptionsMenu>().DemoOptionsTab(1);
        Step(_ => { });
        Press(card + new Vector2(886, 247));
        hud.Panels.Get<OptionsMenu>().DemoOptionsTab(OptionsMenu.ControlsTab);
        hud.Panels.Get<OptionsMenu>().Rebinding = GameAction.Bag;
        Step(_ => { });
        Step(f => f.Tap(Key.K));
        Assert.Equal((0.25f, 1.15f, Key.K), (MathF.Round(first.Settings.Music, 3), first.Settings.UiScale, first.Settings.Keys.KeyOf(GameAction.Bag)));
        // The first run ends before the second boot, which must get its values from what was
        // stored.
        h.Quit();

        var again = h.Boot();
        var s = again.Settings;
        // Voices was never touched in the first run, so 0.8 shows that saving the other values
        // left it alone.
        Assert.Equal((0.25f, 0.8f, 1.15f, Key.K), (MathF.Round(s.Music, 3), s.Voices, s.UiScale, s.Keys.KeyOf(GameAction.Bag)));
        Assert.False(again.Hud.Panels.Get<Dock>().FoodBarOpen);
    }
}
