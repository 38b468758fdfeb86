/*
 * Turns raylib's polled input state into an InputSnapshot. Poll clears the one snapshot this
 * object owns, then walks a static key table, the character queue, the mouse and, off desktop, the
 * touches to refill it. It pumps no window events itself: raylib refreshes that state elsewhere,
 * normally in EndDrawing.
 */
using Raylib_cs;

namespace Tobrisca.Engine;

/// <summary>Input from the raylib window: keys, typed characters, five mouse buttons, wheel and (off desktop) touches.</summary>
public sealed class RaylibInput : IInputSource
{
    // raylib key codes (GLFW numbering) for our keys
    static readonly (Key key, int code)[] map = BuildMap();

    static (Key, int)[] BuildMap()
    {
        var m = new List<(Key, int)>();
        // These loops need the Key members of each run to be consecutive, as the codes are: i = 2
        // pairs Key.A + 2 with 67, the code of C.
        for (int i = 0; i < 26; i++) m.Add((Key.A + i, 65 + i));
        for (int i = 0; i < 10; i++) m.Add((Key.Alpha0 + i, 48 + i));
        for (int i = 0; i < 12; i++) m.Add((Key.F1 + i, 290 + i));
        for (int i = 0; i < 10; i++) m.Add((Key.Keypad0 + i, 320 + i));
        m.AddRange([
            (Key.Space, 32), (Key.Apostrophe, 39), (Key.Comma, 44), (Key.Minus, 45), (Key.Period, 46), (Key.Slash, 47),
            (Key.Semicolon, 59), (Key.Equals, 61), (Key.LeftBracket, 91), (Key.Backslash, 92), (Key.RightBracket, 93),
            (Key.Backquote, 96), (Key.Escape, 256), (Key.Enter, 257), (Key.Tab, 258), (Key.Backspace, 259),
            (Key.Insert, 260), (Key.Delete, 261), (Key.Right, 262), (Key.Left, 263), (Key.Down, 264), (Key.Up, 265),
            (Key.PageUp, 266), (Key.PageDown, 267), (Key.Home, 268), (Key.End, 269), (Key.CapsLock, 280),
            (Key.KeypadPeriod, 330), (Key.KeypadDivide, 331), (Key.KeypadMultiply, 332), (Key.KeypadMinus, 333),
            (Key.KeypadPlus, 334), (Key.KeypadEnter, 335), (Key.LeftShift, 340), (Key.LeftControl, 341),
            (Key.LeftAlt, 342), (Key.RightShift, 344), (Key.RightControl, 345), (Key.RightAlt, 346),
        ]);
        return m.ToArray();
    }

    const int BackKey = 4; // the platform back key (Android) counts as Escape
    static readonly MouseButton[] buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Back, MouseButton.Forward];
    static readonly bool desktop = OperatingSystem.IsLinux() || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    /// <summary>
    /// Refilled and returned by each Poll, so a caller that keeps the reference sees its contents
    /// change at the next one.
    /// </summary>
    private readonly InputSnapshot snapshot = new();

    public InputSnapshot Poll()
    {
        var s = snapshot;
        s.Clear();
        s.ScreenWidth = Raylib.GetScreenWidth();
        s.ScreenHeight = Raylib.GetScreenHeight();
        foreach (var (key, code) in map)
        {
            if (Raylib.IsKeyDown((KeyboardKey)code)) s.Held.Add(key);
            // A first press and the repeats of a held key go to separate lists, never both in one
            // poll.
            if (Raylib.IsKeyPressed((KeyboardKey)code)) s.Pressed.Add(key);
            else if (Raylib.IsKeyPressedRepeat((KeyboardKey)code)) s.Repeated.Add(key);
        }
        if (Raylib.IsKeyDown((KeyboardKey)BackKey)) s.Held.Add(Key.Escape);
        if (Raylib.IsKeyPressed((KeyboardKey)BackKey)) s.Pressed.Add(Key.Escape);
        // Each call takes one character off raylib's queue and 0 means empty, so a second Poll in
        // the same frame finds none. Codepoints above 0xFFFF need two chars: U+1F600 is added as
        // D83D, DE00.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= 0xFFFF) s.Typed.Add((char)c);
            else s.Typed.AddRange(char.ConvertFromUtf32(c));
        s.Mouse = Raylib.GetMousePosition();
        for (int b = 0; b < 5; b++)
        {
            // The index follows the order of the buttons array: 0 left, 1 right, 2 middle, 3 back,
            // 4 forward.
            s.ButtonsHeld[b] = Raylib.IsMouseButtonDown(buttons[b]);
            s.ButtonsPressed[b] = Raylib.IsMouseButtonPressed(buttons[b]);
            s.ButtonsReleased[b] = Raylib.IsMouseButtonReleased(buttons[b]);
        }
        s.Wheel = Raylib.GetMouseWheelMoveV();
        // raylib mirrors the mouse as a touch on desktop; the input system simulates that itself
        if (!desktop)
            for (int i = 0, n = Raylib.GetTouchPointCount(); i < n; i++)
                s.Touches.Add(new RawTouch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));
        return s;
    }
}
