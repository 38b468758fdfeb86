using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The player's preferences for the run, kept in the settings store under "tb." keys; one object on the context.
/// Options screens change a field and call <see cref="Save"/>, which also applies them.
/// </summary>
public sealed class GameSettings
{
    public const string KeyPrefix = "tb.key.";

    public float Master = 0.8f;
    public float Music = 0.6f;
    public float Effects = 0.8f;
    public float Voices = 0.8f;
    public bool Mute;
    public bool VSync = true;
    public bool PostFx = true;
    public bool Bloom = true;
    public bool Vignette = true;
    public bool Shadows = true;
    public int FpsLimit = 120;
    public float UiScale = 1f;
    public float Brightness;
    public bool AgeAsked;
    public bool Adult;

    /// <summary>False in demo mode: nothing is read from or written to the store.</summary>
    public bool Persist = true;

    public event Action? Changed;

    public static readonly IReadOnlyList<int> FpsChoices = [30, 60, 120, 0];
    public static readonly IReadOnlyList<float> UiScaleChoices = [0.9f, 1f, 1.15f, 1.3f, 1.5f];

    /// <summary>
    /// The place of a scale among <see cref="UiScaleChoices"/>, -1 when it is none of them. A stored float may come
    /// back a hair off (1.1499999 for 1.15), so the match allows a small tolerance.
    /// </summary>
    public static int UiScaleIndex(float scale)
    {
        for (int i = 0; i < UiScaleChoices.Count; i++)
            if (MathF.Abs(UiScaleChoices[i] - scale) < 0.005f) return i;
        return -1;
    }

    /// <summary>Whether two values differ beyond float noise (a millionth of the larger, at least a few smallest floats).</summary>
    public static bool Differs(float a, float b) =>
        MathF.Abs(a - b) > MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8 * float.Epsilon);

    /// <summary>The key of every action.</summary>
    public KeyBindings Keys { get; } = new();

    /// <summary>The settings store; opened in the default data folder on first use when not set.</summary>
    public SettingsStore? Store { get; set; }
    /// <summary>Receives the listener volume.</summary>
    public AudioSystem? Audio { get; set; }
    /// <summary>Receives vertical sync and the frame-rate target.</summary>
    public IHost? Host { get; set; }
    /// <summary>The scene look re-reads the display switches here.</summary>
    public Action? RefreshLook { get; set; }
    public bool MobilePlatform { get; set; } = OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();
    /// <summary>The keyboard the bindings are read from.</summary>
    public InputSystem? Input { get => Keys.Input; set => Keys.Input = value; }
    /// <summary>Where a store that cannot be written is reported.</summary>
    public EngineLog Log { get; set; } = new();

    public void Load()
    {
        if (!Persist)
        {
            AgeAsked = true;
            Adult = true;
            Apply();
            return;
        }
        var s = Store ??= new SettingsStore(log: Log);
        Master = Volume(s.GetFloat("tb.vol.master", Master));
        Music = Volume(s.GetFloat("tb.vol.music", Music));
        Effects = Volume(s.GetFloat("tb.vol.effects", Effects));
        Voices = Volume(s.GetFloat("tb.vol.voices", Voices));
        Mute = s.GetInt("tb.vol.mute", 0) == 1;
        VSync = s.GetInt("tb.fx.vsync", 1) == 1;
        PostFx = s.GetInt("tb.fx.post", 1) == 1;
        Bloom = s.GetInt("tb.fx.bloom", 1) == 1;
        Vignette = s.GetInt("tb.fx.vignette", 1) == 1;
        Shadows = s.GetInt("tb.fx.shadows", 1) == 1;
        FpsLimit = FpsRange(s.GetInt("tb.fx.fps", FpsLimit));
        UiScale = Math.Clamp(s.GetFloat("tb.ui.scale", MobilePlatform ? 1.3f : UiScale), MinUiScale, MaxUiScale);
        Brightness = Math.Clamp(s.GetFloat("tb.fx.brightness", Brightness), -1f, 1f);
        AgeAsked = s.GetInt("tb.age.asked", 0) == 1;
        Adult = s.GetInt("tb.age.adult", 0) == 1;
        foreach (var a in Enum.GetValues<GameAction>())
        {
            var text = s.GetString(KeyPrefix + a, "");
            if (text.Length > 0 && KeyBindings.TryParseKey(text, out var k)) Keys.Set(a, k);
        }
        Apply();
    }

    // The options screens only offer values inside these; a hand-edited file may hold anything.
    public const float MinUiScale = 0.9f, MaxUiScale = 1.5f;
    public const int MinFps = 15, MaxFps = 1000;

    // not-a-number would make the store refuse the whole save
    static float Volume(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    // Zero or less is "no limit"; a positive limit below MinFps would make the game unplayable.
    static int FpsRange(int v) => v <= 0 ? 0 : Math.Clamp(v, MinFps, MaxFps);

    public void Save()
    {
        if (Persist)
        {
            var s = Store ??= new SettingsStore(log: Log);
            s.SetFloat("tb.vol.master", Volume(Master));
            s.SetFloat("tb.vol.music", Volume(Music));
            s.SetFloat("tb.vol.effects", Volume(Effects));
            s.SetFloat("tb.vol.voices", Volume(Voices));
            s.SetInt("tb.vol.mute", Mute ? 1 : 0);
            s.SetInt("tb.fx.vsync", VSync ? 1 : 0);
            s.SetInt("tb.fx.post", PostFx ? 1 : 0);
            s.SetInt("tb.fx.bloom", Bloom ? 1 : 0);
            s.SetInt("tb.fx.vignette", Vignette ? 1 : 0);
            s.SetInt("tb.fx.shadows", Shadows ? 1 : 0);
            s.SetInt("tb.fx.fps", FpsLimit);
            s.SetFloat("tb.ui.scale", float.IsFinite(UiScale) ? UiScale : 1f);
            s.SetFloat("tb.fx.brightness", float.IsFinite(Brightness) ? Brightness : 0f);
            s.SetInt("tb.age.asked", AgeAsked ? 1 : 0);
            s.SetInt("tb.age.adult", Adult ? 1 : 0);
            foreach (var (a, k) in Keys.All) s.SetString(KeyPrefix + a, KeyBindings.KeyId(k));
            try { s.Save(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a full or read-only disk must not take the options screen down; the values still apply
                Log.Warn($"Tobrisca: could not write the settings: {e.Message}");
            }
        }
        Apply();
    }

    public void Apply()
    {
        if (Audio is not null) Audio.MasterVolume = Mute ? 0f : Volume(Master);
        if (Host is not null)
        {
            Host.VSync = VSync;
            Host.TargetFrameRate = MobilePlatform ? 60 : FrameRate(true);
        }
        RefreshLook?.Invoke();
        Changed?.Invoke();
    }

    public void ResetSound()
    {
        Mute = false;
        Master = 0.8f;
        Music = 0.6f;
        Effects = 0.8f;
        Voices = 0.8f;
        Save();
    }

    public void ResetDisplay()
    {
        Shadows = VSync = PostFx = Bloom = Vignette = true;
        FpsLimit = 120;
        UiScale = 1f;
        Brightness = 0f;
        Save();
    }

    public void ResetKeys()
    {
        Keys.Reset();
        Save();
    }

    public void SetAge(bool adult)
    {
        AgeAsked = true;
        Adult = adult;
        Save();
    }

    /// <summary>The desktop frame-rate target; -1 is no limit.</summary>
    public int FrameRate(bool focused) => !focused ? 15 : FpsLimit <= 0 ? -1 : FpsLimit;

    /// <summary>Binds a key to an action (the action that had the key takes the old one) and saves.</summary>
    public void Bind(GameAction action, Key key)
    {
        Keys.Bind(action, key);
        Save();
    }
}
