/*
 * Identifies keys by enum value and turns them into player-facing labels and back from stored
 * names. `InputSystem` keeps these values in sets to answer which keys are held, pressed or
 * released. `KeyNames` depends on the enum's declaration order for its key list and range cases,
 * and on the member names for parsing, so renaming a member makes its old stored name parse to
 * `None`.
 */
namespace Tobrisca.Engine;

/// <summary>Our own key identifiers; bindings store these names.</summary>
public enum Key
{
    /// <summary>
    /// Value 0, hence `default(Key)`; `Parse` falls back to it and `Display` gives it an empty
    /// label.
    /// </summary>
    None,
    /// <summary>
    /// Keep A to Z unbroken: `Display` matches them as a range and shows the member name itself.
    /// </summary>
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    /// <summary>
    /// Must stay consecutive and ascending, since the label is the offset from `Alpha0`: `Alpha7`
    /// is 34, `Alpha0` is 27, giving "7".
    /// </summary>
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, CapsLock,
    Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Comma, Period, Slash, Backquote,
    /// <summary>
    /// Same offset rule as the `Alpha` row: `Keypad3` minus `Keypad0` gives "Num 3".
    /// </summary>
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadEnter, KeypadPeriod,
}

/// <summary>
/// `Parse` is case-sensitive but also accepts numeric text: "1" yields `A`, while "999" converts
/// and is then rejected by `IsDefined`, giving `None`.
/// </summary>
public static class KeyNames
{
    /// <summary>Every key but None, in declaration order (the keyboard's list of keys).</summary>
    public static readonly Key[] All = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>The label a player reads on a key cap.</summary>
    public static string Display(Key key) => key switch
    {
        Key.None => "",
        >= Key.A and <= Key.Z => key.ToString(),
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.F1 and <= Key.F12 => key.ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (int)(key - Key.Keypad0),
        Key.Space => "Espacio",
        Key.Enter => "Intro",
        Key.Escape => "Esc",
        Key.Backspace => "Retroceso",
        Key.Tab => "Tab",
        Key.Delete => "Supr",
        Key.Insert => "Insert",
        Key.Home => "Inicio",
        Key.End => "Fin",
        Key.PageUp => "Re Pág",
        Key.PageDown => "Av Pág",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.LeftShift => "Mayús izq.",
        Key.RightShift => "Mayús der.",
        Key.LeftControl => "Ctrl izq.",
        Key.RightControl => "Ctrl der.",
        Key.LeftAlt => "Alt",
        Key.RightAlt => "Alt Gr",
        Key.CapsLock => "Bloq Mayús",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backquote => "º",
        Key.KeypadPlus => "Num +",
        Key.KeypadMinus => "Num -",
        Key.KeypadMultiply => "Num *",
        Key.KeypadDivide => "Num /",
        Key.KeypadEnter => "Num Intro",
        Key.KeypadPeriod => "Num .",
        _ => key.ToString(),
    };

    /// <summary>Parses a stored binding name; unknown names give None.</summary>
    public static Key Parse(string? name) =>
        Enum.TryParse<Key>(name, ignoreCase: false, out var k) && Enum.IsDefined(k) ? k : Key.None;
}
