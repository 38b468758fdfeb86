using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The keyboard actions a player can rebind, in their stored order.</summary>
public enum GameAction
{
    PanUp, PanDown, PanLeft, PanRight,
    ViewHouse, ViewRoom, ViewCat,
    Build, Decor, Rotate,
    Album, Bag, Shop, Orders, Pantry, Market, Friends,
    Debug,
}

/// <summary>
/// The player's preferences for the whole process: plain static fields any view reads, kept in the settings
/// store under "tb." keys. Options screens change a field and call <see cref="Save"/>.
/// </summary>
public static class GameSettings
{
    public const string KeyPrefix = "tb.key.";

    public static float Master = 0.8f;
    public static float Music = 0.6f;
    public static float Effects = 0.8f;
    public static float Voices = 0.8f;
    public static bool Mute;
    public static bool VSync = true;
    public static bool PostFx = true;
    public static bool Bloom = true;
    public static bool Vignette = true;
    public static bool Shadows = true;
    public static int FpsLimit = 120;
    public static float UiScale = 1f;
    public static float Brightness;
    public static bool AgeAsked;
    public static bool Adult;

    /// <summary>False in demo mode: nothing is read from or written to the store.</summary>
    public static bool Persist = true;

    public static event Action? Changed;

    public static readonly IReadOnlyList<int> FpsChoices = [30, 60, 120, 0];
    public static readonly IReadOnlyList<float> UiScaleChoices = [0.9f, 1f, 1.15f, 1.3f, 1.5f];

    static readonly Dictionary<GameAction, Key> defaults = new()
    {
        [GameAction.PanUp] = Key.W,
        [GameAction.PanDown] = Key.S,
        [GameAction.PanLeft] = Key.A,
        [GameAction.PanRight] = Key.D,
        [GameAction.ViewHouse] = Key.Alpha1,
        [GameAction.ViewRoom] = Key.Alpha2,
        [GameAction.ViewCat] = Key.Alpha3,
        [GameAction.Build] = Key.B,
        [GameAction.Decor] = Key.V,
        [GameAction.Rotate] = Key.R,
        [GameAction.Album] = Key.C,
        [GameAction.Bag] = Key.I,
        [GameAction.Shop] = Key.T,
        [GameAction.Orders] = Key.O,
        [GameAction.Pantry] = Key.P,
        [GameAction.Market] = Key.M,
        [GameAction.Friends] = Key.G,
        [GameAction.Debug] = Key.F1,
    };

    static readonly Dictionary<GameAction, Key> keys = new(defaults);

    public static readonly IReadOnlyDictionary<GameAction, string> ActionNames = new Dictionary<GameAction, string>
    {
        [GameAction.PanUp] = "Mover la cámara arriba",
        [GameAction.PanDown] = "Mover la cámara abajo",
        [GameAction.PanLeft] = "Mover la cámara a la izquierda",
        [GameAction.PanRight] = "Mover la cámara a la derecha",
        [GameAction.ViewHouse] = "Ver la casa",
        [GameAction.ViewRoom] = "Ver la habitación",
        [GameAction.ViewCat] = "Ver el gato",
        [GameAction.Build] = "Construir",
        [GameAction.Decor] = "Decorar",
        [GameAction.Rotate] = "Girar el mueble",
        [GameAction.Album] = "Álbum de cartas",
        [GameAction.Bag] = "Bolso",
        [GameAction.Shop] = "Tienda",
        [GameAction.Orders] = "Pedidos",
        [GameAction.Pantry] = "Despensa",
        [GameAction.Market] = "Mercado",
        [GameAction.Friends] = "Amigos",
        [GameAction.Debug] = "Ventana de pruebas",
    };

    // Wiring, set by the composition root.
    /// <summary>The settings store; opened in the data folder on first use when not set.</summary>
    public static SettingsStore? Store { get; set; }
    /// <summary>Receives the listener volume.</summary>
    public static AudioSystem? Audio { get; set; }
    /// <summary>Receives vertical sync and the frame-rate target.</summary>
    public static IHost? Host { get; set; }
    /// <summary>The scene look re-reads the display switches here.</summary>
    public static Action? RefreshLook { get; set; }
    public static bool MobilePlatform { get; set; } = OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    /// <summary>The keyboard is the input layer's; there is none without one.</summary>
    static InputSystem? Keyboard => TouchInput.Input;

    /// <summary>The current binding of every action.</summary>
    public static IReadOnlyDictionary<GameAction, Key> Keys => keys;
    public static Key DefaultKey(GameAction action) => defaults.GetValueOrDefault(action, Key.None);

    public static void Load()
    {
        if (!Persist)
        {
            AgeAsked = true;
            Adult = true;
            Apply();
            return;
        }
        var s = Store ??= new SettingsStore();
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
            if (text.Length > 0 && TryParseKey(text, out var k)) keys[a] = k;
        }
        Apply();
    }

    // The options screens only offer values inside these; a hand-edited file may hold anything.
    public const float MinUiScale = 0.9f, MaxUiScale = 1.5f;
    public const int MinFps = 15, MaxFps = 1000;

    static float Volume(float v) => Math.Clamp(v, 0f, 1f);

    // Zero or less is "no limit"; a positive limit below MinFps would make the game unplayable.
    static int FpsRange(int v) => v <= 0 ? 0 : Math.Clamp(v, MinFps, MaxFps);

    // The stored text of a key is the keyboard layer's identifier, which names some keys unlike the engine does.
    static readonly Key[] AllKeys = Enum.GetValues<Key>();
    static readonly string[] KeyIds = AllKeys.Select(Identifier).ToArray();

    static string Identifier(Key k) => k switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => "Digit" + (char)('0' + (k - Key.Alpha0)),
        >= Key.Keypad0 and <= Key.Keypad9 => "Numpad" + (char)('0' + (k - Key.Keypad0)),
        Key.Left => "LeftArrow",
        Key.Right => "RightArrow",
        Key.Up => "UpArrow",
        Key.Down => "DownArrow",
        Key.LeftControl => "LeftCtrl",
        Key.RightControl => "RightCtrl",
        Key.Apostrophe => "Quote",
        Key.KeypadPlus => "NumpadPlus",
        Key.KeypadMinus => "NumpadMinus",
        Key.KeypadMultiply => "NumpadMultiply",
        Key.KeypadDivide => "NumpadDivide",
        Key.KeypadEnter => "NumpadEnter",
        Key.KeypadPeriod => "NumpadPeriod",
        _ => k.ToString(),
    };

    /// <summary>The stored identifier of a key ("A", "Digit1", "F1", "LeftArrow", "None").</summary>
    public static string KeyId(Key key)
    {
        int i = Array.IndexOf(AllKeys, key);
        return i >= 0 ? KeyIds[i] : key.ToString();
    }

    /// <summary>An exact key identifier ("A", "Digit1", "F1", "LeftArrow", "None"); numbers and other case do not count.</summary>
    public static bool TryParseKey(string text, out Key key)
    {
        for (int i = 0; i < KeyIds.Length; i++)
            if (string.Equals(KeyIds[i], text, StringComparison.Ordinal)) { key = AllKeys[i]; return true; }
        key = Key.None;
        return false;
    }

    public static void Save()
    {
        if (Persist)
        {
            var s = Store ??= new SettingsStore();
            s.SetFloat("tb.vol.master", Master);
            s.SetFloat("tb.vol.music", Music);
            s.SetFloat("tb.vol.effects", Effects);
            s.SetFloat("tb.vol.voices", Voices);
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
            foreach (var (a, k) in keys) s.SetString(KeyPrefix + a, KeyId(k));
            try { s.Save(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a full or read-only disk must not take the options screen down; the values still apply
                EngineLog.Warn($"Tobrisca: could not write the settings: {e.Message}");
            }
        }
        Apply();
    }

    public static void Apply()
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

    public static void ResetSound()
    {
        Mute = false;
        Master = 0.8f;
        Music = 0.6f;
        Effects = 0.8f;
        Voices = 0.8f;
        Save();
    }

    public static void ResetDisplay()
    {
        Shadows = VSync = PostFx = Bloom = Vignette = true;
        FpsLimit = 120;
        UiScale = 1f;
        Brightness = 0f;
        Save();
    }

    public static void ResetKeys()
    {
        foreach (var (a, k) in defaults) keys[a] = k;
        Save();
    }

    public static void SetAge(bool adult)
    {
        AgeAsked = true;
        Adult = adult;
        Save();
    }

    /// <summary>The desktop frame-rate target; -1 is no limit.</summary>
    public static int FrameRate(bool focused) => !focused ? 15 : FpsLimit <= 0 ? -1 : FpsLimit;

    public static Key KeyOf(GameAction action) => keys.GetValueOrDefault(action, Key.None);

    /// <summary>The label of a key on the controls screen.</summary>
    public static string KeyName(Key key)
    {
        if (key == Key.None) return "—";
        string label = Keyboard is not null ? KeyNames.Display(key) : "";
        if (string.IsNullOrEmpty(label)) label = KeyId(key);
        return label.Length == 1 ? label.ToUpperInvariant() : label;
    }

    public static bool Pressed(GameAction action)
    {
        var k = KeyOf(action);
        return Keyboard is not null && k != Key.None && Keyboard.GetKeyDown(k);
    }

    public static bool Held(GameAction action)
    {
        var k = KeyOf(action);
        return Keyboard is not null && k != Key.None && Keyboard.GetKey(k);
    }

    /// <summary>Binds a key to an action; an action that had that key takes the action's old one.</summary>
    public static void Bind(GameAction action, Key key)
    {
        var old = KeyOf(action);
        // unbinding must not hand the old key to every unbound action
        if (key != Key.None)
            foreach (var b in keys.Keys.ToList())
                if (b != action && keys[b] == key) keys[b] = old;
        keys[action] = key;
        Save();
    }

    /// <summary>Back to the values at process start, for tests and a fresh boot.</summary>
    internal static void ResetForTests()
    {
        Master = 0.8f; Music = 0.6f; Effects = 0.8f; Voices = 0.8f; Mute = false;
        VSync = PostFx = Bloom = Vignette = Shadows = true;
        FpsLimit = 120; UiScale = 1f; Brightness = 0f; AgeAsked = false; Adult = false;
        Persist = true;
        foreach (var (a, k) in defaults) keys[a] = k;
        Store = null; Audio = null; Host = null; RefreshLook = null;
        MobilePlatform = OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();
        Changed = null;
    }
}
