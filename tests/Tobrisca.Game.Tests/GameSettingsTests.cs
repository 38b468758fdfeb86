/*
 * Tests GameSettings together with the SettingsStore file behind it, the key bindings it holds and
 * the audio and host values it drives. Most tests write JSON into a temporary folder, load it
 * through LoadFrom and compare the resulting properties; NextRun then builds a second GameSettings
 * over the same folder to see what was really written. The settings under test come from a
 * ShellKit, and the constructor points them at this class's own audio and log. A store has to be
 * assigned before Load or Save unless Persist is off.
 */
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random name gives every
    /// case a folder of its own.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tobrisca-settings-" + Guid.NewGuid().ToString("N"));
    readonly ShellKit kit = new();
    readonly AudioSystem audio = new();
    readonly EngineLog log = new();

    GameSettings S => kit.Settings;

    public GameSettingsTests()
    {
        Directory.CreateDirectory(folder);
        S.Audio = audio;
        S.Host = kit.Host;
        S.Log = log;
    }

    /// <summary>Settings of a new run over the same folder, as the next start would read them.</summary>
    GameSettings NextRun()
    {
        // Shares audio and log with the first settings, so a test can read the applied volume, or
        // count warnings, across both runs.
        var next = new GameSettings { Store = new SettingsStore(folder, log), Audio = audio, MobilePlatform = false, Log = log };
        next.Load();
        return next;
    }

    public void Dispose()
    {
        kit.Dispose();
        // A folder that can't be deleted because of an I/O error must not turn a passed test into
        // a failed one.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    void WriteFile(string json) => File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), json);

    void LoadFrom(string json)
    {
        WriteFile(json);
        // A new store is made after the file is written, so that the load sees this text and not
        // values read earlier.
        S.Store = new SettingsStore(folder, log);
        S.Load();
    }

    /// <summary>
    /// Only the stored identifiers count, not the enum's member names: "Digit7" gives Alpha7, while
    /// "Alpha7" itself falls back to the default B. "None" is a valid choice and leaves the action
    /// unbound. Wrong case and bare numbers are refused too, though Enum.TryParse would accept "5".
    /// </summary>
    [Theory]
    [InlineData("X", Key.X)]
    [InlineData("Digit7", Key.Alpha7)]
    [InlineData("LeftArrow", Key.Left)]
    [InlineData("Numpad3", Key.Keypad3)]
    [InlineData("Alpha7", Key.B)]
    [InlineData("Left", Key.B)]
    [InlineData("None", Key.None)]
    [InlineData("", Key.B)]
    [InlineData("Nada", Key.B)]
    [InlineData("x", Key.B)]
    [InlineData("5", Key.B)]
    public void StoredBindingTextReplacesTheDefaultOnlyWhenItNamesAKey(string text, Key expected)
    {
        LoadFrom($$"""{ "tb.key.Build": "{{text}}" }""");
        Assert.Equal(expected, S.Keys.KeyOf(GameAction.Build));
        Assert.Equal(Key.R, S.Keys.KeyOf(GameAction.Rotate));
    }

    /// <summary>
    /// Values out of range are clamped to the nearest end, and text where a number belongs gives
    /// the default, 0.8 for voices. The frame limit has a gap in its range: 1 rises to 15, but -5
    /// becomes 0, which stands for no limit and so must stay reachable.
    /// </summary>
    [Theory]
    [InlineData("tb.vol.master", "3.5", "Master", 1f)]
    [InlineData("tb.vol.music", "-2", "Music", 0f)]
    [InlineData("tb.vol.voices", "\"alto\"", "Voices", 0.8f)]
    [InlineData("tb.ui.scale", "10", "UiScale", 1.5f)]
    [InlineData("tb.ui.scale", "0.01", "UiScale", 0.9f)]
    [InlineData("tb.fx.brightness", "-7", "Brightness", -1f)]
    [InlineData("tb.fx.brightness", "0.25", "Brightness", 0.25f)]
    [InlineData("tb.fx.fps", "1", "FpsLimit", 15f)]
    [InlineData("tb.fx.fps", "-5", "FpsLimit", 0f)]
    [InlineData("tb.fx.fps", "100000", "FpsLimit", 1000f)]
    [InlineData("tb.fx.fps", "60", "FpsLimit", 60f)]
    public void StoredNumbersAreKeptInTheirRanges(string key, string json, string field, float expected)
    {
        LoadFrom($$"""{ "{{key}}": {{json}} }""");
        float actual = field switch
        {
            "Master" => S.Master,
            "Music" => S.Music,
            "Voices" => S.Voices,
            "UiScale" => S.UiScale,
            "Brightness" => S.Brightness,
            _ => S.FpsLimit,
        };
        Assert.Equal(expected, actual, 4);
    }

    [Fact]
    public void SwitchesAreTrueOnlyForAStoredOne()
    {
        // A switch is on only for exactly 1, so 2 and 3 read as off instead of falling back to the
        // default; the default is used just for an absent key.
        LoadFrom("""{ "tb.vol.mute": 2, "tb.fx.vsync": 0, "tb.fx.post": 2, "tb.fx.bloom": 1, "tb.age.asked": 1, "tb.age.adult": 3 }""");
        Assert.False(S.Mute);
        Assert.False(S.VSync);
        Assert.False(S.PostFx);
        Assert.True(S.Bloom);
        Assert.True(S.Vignette); // absent: default on
        Assert.True(S.AgeAsked);
        Assert.False(S.Adult);
    }

    [Fact]
    public void DamagedFileFallsBackToDefaultsWithAWarning()
    {
        var lines = new List<string>();
        // The sink is set before loading, as the warning is written during the load.
        log.Sink = lines.Add;
        LoadFrom("{ \"tb.vol.master\": 0.1, \"tb.key.Build\": ");

        // The 0.1 stands before the point where the JSON breaks off, yet it is not used: a damaged
        // file is dropped as a whole and set aside under a ".damaged-" name.
        Assert.Equal(0.8f, S.Master);
        Assert.Equal(Key.B, S.Keys.KeyOf(GameAction.Build));
        Assert.Equal(0.8f, audio.MasterVolume, 4);
        Assert.Contains(lines, l => l.StartsWith("Tobrisca: settings file was damaged", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(folder, SettingsStore.FileName + ".damaged-*"));

        // the next save writes a sound file again
        S.Save();
        Assert.Equal(Key.B, NextRun().Keys.KeyOf(GameAction.Build));
        // Still one line after the save and the second load, which shows that the rewritten file
        // was read without a new warning.
        Assert.Single(lines, l => l.StartsWith("Tobrisca: ", StringComparison.Ordinal));
    }

    [Fact]
    public void SaveThenLoadRestoresEverySettingAndBinding()
    {
        S.Store = new SettingsStore(folder, log);
        S.Master = 0.3f;
        S.Mute = true;
        S.Shadows = false;
        S.FpsLimit = 30;
        S.UiScale = 1.15f;
        S.Brightness = -0.5f;
        S.SetAge(adult: true);
        S.Bind(GameAction.Build, Key.R);

        // Save is never called here: the file already holds the new binding, so Bind writes by
        // itself. R belonged to Rotate, which got B in exchange.
        var text = File.ReadAllText(Path.Combine(folder, SettingsStore.FileName));
        Assert.Contains("\"tb.key.Build\": \"R\"", text);
        Assert.Contains("\"tb.key.Rotate\": \"B\"", text);
        Assert.Contains("\"tb.key.ViewHouse\": \"Digit1\"", text);
        Assert.Contains("\"tb.vol.mute\": 1", text);

        var next = NextRun();
        Assert.Equal(0.3f, next.Master, 4);
        Assert.True(next.Mute);
        // Mute wins over the stored volume of 0.3 in what reaches the audio system, while Master
        // keeps its value for unmuting.
        Assert.Equal(0f, audio.MasterVolume);
        Assert.False(next.Shadows);
        Assert.Equal(30, next.FpsLimit);
        Assert.Equal(1.15f, next.UiScale, 4);
        Assert.Equal(-0.5f, next.Brightness, 4);
        Assert.True(next.AgeAsked && next.Adult);
        Assert.Equal(Key.R, next.Keys.KeyOf(GameAction.Build));
        Assert.Equal(Key.B, next.Keys.KeyOf(GameAction.Rotate));
    }

    [Fact]
    public void DemoModeNeitherReadsNorWritesTheStore()
    {
        WriteFile("""{ "tb.vol.master": 0.1, "tb.key.Build": "X" }""");
        var store = new SettingsStore(folder, log);
        S.Store = store;
        // With Persist off, Load takes defaults in place of the file and counts the age question
        // as answered by an adult. Save still applies the values to the audio system but leaves
        // the store untouched.
        S.Persist = false;
        int changed = 0;
        S.Changed += () => changed++;

        S.Load();
        Assert.Equal(0.8f, S.Master);
        Assert.Equal(Key.B, S.Keys.KeyOf(GameAction.Build));
        Assert.True(S.AgeAsked && S.Adult);

        S.Master = 0.5f;
        S.Save();
        Assert.Equal(0.5f, audio.MasterVolume, 4);
        Assert.False(store.Dirty);
        Assert.Contains("0.1", File.ReadAllText(Path.Combine(folder, SettingsStore.FileName)));
        // Counts the notifications from Load, the assignment and Save together.
        Assert.Equal(2, changed);
    }

    [Fact]
    public void BindingSwapsWithTheActionThatHadTheKey()
    {
        S.Store = new SettingsStore(folder, log);
        S.Bind(GameAction.Build, Key.R);
        Assert.Equal(Key.R, S.Keys.KeyOf(GameAction.Build));
        Assert.Equal(Key.B, S.Keys.KeyOf(GameAction.Rotate));

        // unbinding leaves the other unbound actions alone
        S.Bind(GameAction.Debug, Key.None);
        S.Bind(GameAction.Market, Key.None);
        Assert.Equal(Key.None, S.Keys.KeyOf(GameAction.Debug));
        Assert.Equal(Key.None, S.Keys.KeyOf(GameAction.Market));

        // taking a key from an action while having none leaves that action unbound
        S.Bind(GameAction.Debug, Key.G);
        Assert.Equal(Key.G, S.Keys.KeyOf(GameAction.Debug));
        Assert.Equal(Key.None, S.Keys.KeyOf(GameAction.Friends));

        S.ResetKeys();
        foreach (var a in Enum.GetValues<GameAction>()) Assert.Equal(KeyBindings.DefaultKey(a), S.Keys.KeyOf(a));
        Assert.Equal(18, KeyBindings.ActionNames.Count);
    }

    [Fact]
    public void FrameRateAndPlatformApply()
    {
        S.Persist = false;
        // With the default settings the argument chooses between 15 and 120; with no limit and no
        // vsync the result is -1, which is passed on to the host as it is.
        Assert.Equal(15, S.FrameRate(false));
        Assert.Equal(120, S.FrameRate(true));
        S.FpsLimit = 0;
        S.VSync = false;
        S.Apply();
        Assert.Equal(-1, S.FrameRate(true));
        Assert.Equal(-1, kit.Host.TargetFrameRate);
        Assert.False(kit.Host.VSync);

        // On a mobile platform the target is 60 even though FpsLimit is still 0.
        S.MobilePlatform = true;
        S.Apply();
        Assert.Equal(60, kit.Host.TargetFrameRate);
    }

    [Fact]
    public void MobileScaleDefaultsLargerButResetsToOne()
    {
        // The platform has to be set before loading, because the default of 1.3 is chosen then for
        // a file without a scale. ResetDisplay goes to 1 on mobile as well.
        S.MobilePlatform = true;
        LoadFrom("{}");
        Assert.Equal(1.3f, S.UiScale, 4);
        S.ResetDisplay();
        Assert.Equal(1f, S.UiScale);

        S.Master = 0.1f;
        S.Mute = true;
        S.ResetSound();
        // Hearing 0.8 proves both resets at once, since a mute left on would give 0.
        Assert.Equal(0.8f, audio.MasterVolume, 4);
    }

    [Fact]
    public void EveryKeyIsStoredUnderAnIdentifierThatReadsBackToIt()
    {
        // Two keys with the same identifier would read back as one, so uniqueness is checked
        // before the round trip.
        var ids = Enum.GetValues<Key>().Select(KeyBindings.KeyId).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        foreach (var k in Enum.GetValues<Key>())
        {
            Assert.True(KeyBindings.TryParseKey(KeyBindings.KeyId(k), out var back));
            Assert.Equal(k, back);
        }
        Assert.Equal(["Digit0", "Digit9", "UpArrow", "DownArrow", "LeftArrow", "RightArrow", "F12", "None"],
            new[] { Key.Alpha0, Key.Alpha9, Key.Up, Key.Down, Key.Left, Key.Right, Key.F12, Key.None }.Select(KeyBindings.KeyId));
    }

    /// <summary>
    /// With a keyboard present the label is what a player would look for, "1" for Alpha1, and not
    /// the stored identifier "Digit1".
    /// </summary>
    [Theory]
    [InlineData(Key.None, "—")]
    [InlineData(Key.A, "A")]
    [InlineData(Key.Alpha1, "1")]
    [InlineData(Key.F1, "F1")]
    [InlineData(Key.Space, "Espacio")]
    public void KeyNamesForTheControlsScreen(Key key, string label) => Assert.Equal(label, S.Keys.KeyName(key));

    [Fact]
    public void KeyNameWithoutAKeyboardIsTheIdentifier()
    {
        S.Input = null;
        Assert.Equal("Digit1", S.Keys.KeyName(Key.Alpha1));
        Assert.False(S.Keys.Held(GameAction.Build));
    }

    [Fact]
    public void PressedAndHeldFollowTheBoundKey()
    {
        S.Persist = false;
        kit.Step(f => f.KeyDown(Key.B));
        Assert.True(S.Keys.Pressed(GameAction.Build));
        Assert.True(S.Keys.Held(GameAction.Build));
        // An idle frame sends no key event: Pressed lasts for the one frame of the key-down, Held
        // until a release.
        kit.Idle();
        Assert.False(S.Keys.Pressed(GameAction.Build));
        Assert.True(S.Keys.Held(GameAction.Build));

        // B is still down at this point, so Held turns false through the lost binding alone.
        S.Bind(GameAction.Build, Key.None);
        Assert.False(S.Keys.Held(GameAction.Build));
    }
}
