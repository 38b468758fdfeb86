using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

[Collection("ShellStatics")]
public sealed class GameSettingsTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tobrisca-settings-" + Guid.NewGuid().ToString("N"));
    readonly ShellKit kit = new();
    readonly AudioSystem audio = new();

    public GameSettingsTests()
    {
        Directory.CreateDirectory(folder);
        GameSettings.Audio = audio;
        GameSettings.Host = kit.Host;
    }

    public void Dispose()
    {
        EngineLog.Sink = null;
        kit.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    void WriteFile(string json) => File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), json);

    void LoadFrom(string json)
    {
        WriteFile(json);
        GameSettings.Store = new SettingsStore(folder);
        GameSettings.Load();
    }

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
        Assert.Equal(expected, GameSettings.KeyOf(GameAction.Build));
        Assert.Equal(Key.R, GameSettings.KeyOf(GameAction.Rotate));
    }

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
            "Master" => GameSettings.Master,
            "Music" => GameSettings.Music,
            "Voices" => GameSettings.Voices,
            "UiScale" => GameSettings.UiScale,
            "Brightness" => GameSettings.Brightness,
            _ => GameSettings.FpsLimit,
        };
        Assert.Equal(expected, actual, 4);
    }

    [Fact]
    public void SwitchesAreTrueOnlyForAStoredOne()
    {
        LoadFrom("""{ "tb.vol.mute": 2, "tb.fx.vsync": 0, "tb.fx.post": 2, "tb.fx.bloom": 1, "tb.age.asked": 1, "tb.age.adult": 3 }""");
        Assert.False(GameSettings.Mute);
        Assert.False(GameSettings.VSync);
        Assert.False(GameSettings.PostFx);
        Assert.True(GameSettings.Bloom);
        Assert.True(GameSettings.Vignette); // absent: default on
        Assert.True(GameSettings.AgeAsked);
        Assert.False(GameSettings.Adult);
    }

    [Fact]
    public void DamagedFileFallsBackToDefaultsWithAWarning()
    {
        var lines = new List<string>();
        EngineLog.Sink = lines.Add;
        LoadFrom("{ \"tb.vol.master\": 0.1, \"tb.key.Build\": ");

        Assert.Equal(0.8f, GameSettings.Master);
        Assert.Equal(Key.B, GameSettings.KeyOf(GameAction.Build));
        Assert.Equal(0.8f, audio.MasterVolume, 4);
        Assert.Contains(lines, l => l.StartsWith("Tobrisca: settings file was damaged", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(folder, SettingsStore.FileName + ".damaged-*"));

        // the next save writes a sound file again
        GameSettings.Save();
        GameSettings.ResetForTests();
        GameSettings.Store = new SettingsStore(folder);
        GameSettings.Load();
        Assert.Equal(Key.B, GameSettings.KeyOf(GameAction.Build));
        Assert.Single(lines, l => l.StartsWith("Tobrisca: ", StringComparison.Ordinal));
    }

    [Fact]
    public void SaveThenLoadRestoresEverySettingAndBinding()
    {
        GameSettings.Store = new SettingsStore(folder);
        GameSettings.Master = 0.3f;
        GameSettings.Mute = true;
        GameSettings.Shadows = false;
        GameSettings.FpsLimit = 30;
        GameSettings.UiScale = 1.15f;
        GameSettings.Brightness = -0.5f;
        GameSettings.SetAge(adult: true);
        GameSettings.Bind(GameAction.Build, Key.R);

        var text = File.ReadAllText(Path.Combine(folder, SettingsStore.FileName));
        Assert.Contains("\"tb.key.Build\": \"R\"", text);
        Assert.Contains("\"tb.key.Rotate\": \"B\"", text);
        Assert.Contains("\"tb.key.ViewHouse\": \"Digit1\"", text);
        Assert.Contains("\"tb.vol.mute\": 1", text);

        GameSettings.ResetForTests();
        GameSettings.Store = new SettingsStore(folder);
        GameSettings.Audio = audio;
        GameSettings.Load();
        Assert.Equal(0.3f, GameSettings.Master, 4);
        Assert.True(GameSettings.Mute);
        Assert.Equal(0f, audio.MasterVolume);
        Assert.False(GameSettings.Shadows);
        Assert.Equal(30, GameSettings.FpsLimit);
        Assert.Equal(1.15f, GameSettings.UiScale, 4);
        Assert.Equal(-0.5f, GameSettings.Brightness, 4);
        Assert.True(GameSettings.AgeAsked && GameSettings.Adult);
        Assert.Equal(Key.R, GameSettings.KeyOf(GameAction.Build));
        Assert.Equal(Key.B, GameSettings.KeyOf(GameAction.Rotate));
    }

    [Fact]
    public void DemoModeNeitherReadsNorWritesTheStore()
    {
        WriteFile("""{ "tb.vol.master": 0.1, "tb.key.Build": "X" }""");
        var store = new SettingsStore(folder);
        GameSettings.Store = store;
        GameSettings.Persist = false;
        int changed = 0;
        GameSettings.Changed += () => changed++;

        GameSettings.Load();
        Assert.Equal(0.8f, GameSettings.Master);
        Assert.Equal(Key.B, GameSettings.KeyOf(GameAction.Build));
        Assert.True(GameSettings.AgeAsked && GameSettings.Adult);

        GameSettings.Master = 0.5f;
        GameSettings.Save();
        Assert.Equal(0.5f, audio.MasterVolume, 4);
        Assert.False(store.Dirty);
        Assert.Contains("0.1", File.ReadAllText(Path.Combine(folder, SettingsStore.FileName)));
        Assert.Equal(2, changed);
    }

    [Fact]
    public void BindingSwapsWithTheActionThatHadTheKey()
    {
        GameSettings.Store = new SettingsStore(folder);
        GameSettings.Bind(GameAction.Build, Key.R);
        Assert.Equal(Key.R, GameSettings.KeyOf(GameAction.Build));
        Assert.Equal(Key.B, GameSettings.KeyOf(GameAction.Rotate));

        // unbinding leaves the other unbound actions alone
        GameSettings.Bind(GameAction.Debug, Key.None);
        GameSettings.Bind(GameAction.Market, Key.None);
        Assert.Equal(Key.None, GameSettings.KeyOf(GameAction.Debug));
        Assert.Equal(Key.None, GameSettings.KeyOf(GameAction.Market));

        // taking a key from an action while having none leaves that action unbound
        GameSettings.Bind(GameAction.Debug, Key.G);
        Assert.Equal(Key.G, GameSettings.KeyOf(GameAction.Debug));
        Assert.Equal(Key.None, GameSettings.KeyOf(GameAction.Friends));

        GameSettings.ResetKeys();
        foreach (var a in Enum.GetValues<GameAction>()) Assert.Equal(GameSettings.DefaultKey(a), GameSettings.KeyOf(a));
        Assert.Equal(18, GameSettings.ActionNames.Count);
    }

    [Fact]
    public void FrameRateAndPlatformApply()
    {
        GameSettings.Persist = false;
        Assert.Equal(15, GameSettings.FrameRate(false));
        Assert.Equal(120, GameSettings.FrameRate(true));
        GameSettings.FpsLimit = 0;
        GameSettings.VSync = false;
        GameSettings.Apply();
        Assert.Equal(-1, GameSettings.FrameRate(true));
        Assert.Equal(-1, kit.Host.TargetFrameRate);
        Assert.False(kit.Host.VSync);

        GameSettings.MobilePlatform = true;
        GameSettings.Apply();
        Assert.Equal(60, kit.Host.TargetFrameRate);
    }

    [Fact]
    public void MobileScaleDefaultsLargerButResetsToOne()
    {
        GameSettings.MobilePlatform = true;
        LoadFrom("{}");
        Assert.Equal(1.3f, GameSettings.UiScale, 4);
        GameSettings.ResetDisplay();
        Assert.Equal(1f, GameSettings.UiScale);

        GameSettings.Master = 0.1f;
        GameSettings.Mute = true;
        GameSettings.ResetSound();
        Assert.Equal(0.8f, audio.MasterVolume, 4);
    }

    [Fact]
    public void EveryKeyIsStoredUnderAnIdentifierThatReadsBackToIt()
    {
        var ids = Enum.GetValues<Key>().Select(GameSettings.KeyId).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        foreach (var k in Enum.GetValues<Key>())
        {
            Assert.True(GameSettings.TryParseKey(GameSettings.KeyId(k), out var back));
            Assert.Equal(k, back);
        }
        Assert.Equal(["Digit0", "Digit9", "UpArrow", "DownArrow", "LeftArrow", "RightArrow", "F12", "None"],
            new[] { Key.Alpha0, Key.Alpha9, Key.Up, Key.Down, Key.Left, Key.Right, Key.F12, Key.None }.Select(GameSettings.KeyId));
    }

    [Theory]
    [InlineData(Key.None, "—")]
    [InlineData(Key.A, "A")]
    [InlineData(Key.Alpha1, "1")]
    [InlineData(Key.F1, "F1")]
    [InlineData(Key.Space, "Espacio")]
    public void KeyNamesForTheControlsScreen(Key key, string label) => Assert.Equal(label, GameSettings.KeyName(key));

    [Fact]
    public void KeyNameWithoutAKeyboardIsTheIdentifier()
    {
        TouchInput.Input = null;
        Assert.Equal("Digit1", GameSettings.KeyName(Key.Alpha1));
        Assert.False(GameSettings.Held(GameAction.Build));
    }

    [Fact]
    public void PressedAndHeldFollowTheBoundKey()
    {
        GameSettings.Persist = false;
        kit.Step(f => f.KeyDown(Key.B));
        Assert.True(GameSettings.Pressed(GameAction.Build));
        Assert.True(GameSettings.Held(GameAction.Build));
        kit.Idle();
        Assert.False(GameSettings.Pressed(GameAction.Build));
        Assert.True(GameSettings.Held(GameAction.Build));

        GameSettings.Bind(GameAction.Build, Key.None);
        Assert.False(GameSettings.Held(GameAction.Build));
    }
}
