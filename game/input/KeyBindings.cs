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
/// The key of every action and the keyboard it is read from. Stored under "tb.key." + the action by the
/// settings, as the keyboard layer's identifier of the key ("A", "Digit1", "LeftArrow", "None").
/// </summary>
public sealed class KeyBindings
{
    private static readonly Dictionary<GameAction, Key> defaults = new()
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

    private readonly Dictionary<GameAction, Key> keys = new(defaults);

    /// <summary>The keyboard the bindings are read from; there is none without one.</summary>
    public InputSystem? Input { get; set; }

    /// <summary>The current binding of every action.</summary>
    public IReadOnlyDictionary<GameAction, Key> All => keys;

    public static Key DefaultKey(GameAction action) => defaults.GetValueOrDefault(action, Key.None);

    public Key KeyOf(GameAction action) => keys.GetValueOrDefault(action, Key.None);

    /// <summary>Binds a key to an action; an action that had that key takes the action's old one.</summary>
    public void Bind(GameAction action, Key key)
    {
        var old = KeyOf(action);
        // unbinding must not hand the old key to every unbound action
        if (key != Key.None)
            foreach (var b in keys.Keys.ToList())
                if (b != action && keys[b] == key) keys[b] = old;
        keys[action] = key;
    }

    /// <summary>Sets one binding as stored, without the swap of <see cref="Bind"/>.</summary>
    internal void Set(GameAction action, Key key) => keys[action] = key;

    public void Reset()
    {
        foreach (var (a, k) in defaults) keys[a] = k;
    }

    public bool Pressed(GameAction action)
    {
        var k = KeyOf(action);
        return Input is not null && k != Key.None && Input.GetKeyDown(k);
    }

    public bool Held(GameAction action)
    {
        var k = KeyOf(action);
        return Input is not null && k != Key.None && Input.GetKey(k);
    }

    /// <summary>The label of a key on the controls screen.</summary>
    public string KeyName(Key key)
    {
        if (key == Key.None) return "—";
        string label = Input is not null ? KeyNames.Display(key) : "";
        if (string.IsNullOrEmpty(label)) label = KeyId(key);
        return label.Length == 1 ? label.ToUpperInvariant() : label;
    }

    // The stored text of a key is the keyboard layer's identifier, which names some keys unlike the engine does.
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly string[] KeyIds = AllKeys.Select(Identifier).ToArray();

    private static string Identifier(Key k) => k switch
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
}
