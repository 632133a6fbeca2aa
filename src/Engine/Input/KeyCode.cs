/*
 * Names the keys that input events carry and replay lines spell out, ignoring case, so renaming a
 * member breaks recordings that use it.
 */
namespace Engine;

/// <summary>Keys the engine knows. <see cref="Escape"/> is also the phone's back key.</summary>
public enum KeyCode
{
    /// <summary>
    /// Pointer and character events carry this; a replay line naming it is refused.
    /// </summary>
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete, Insert, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    /// <summary>
    /// Counting order lets the replay's key list fold these into Alpha0-Alpha9.
    /// </summary>
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter, KeypadEquals,
    Minus, Equals, Comma, Period, Slash, Backslash, Semicolon, Quote, BackQuote, LeftBracket, RightBracket,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    /// <summary>
    /// Suffixes compare as numbers, so F10 follows F9 and the run lists as F1-F12.
    /// </summary>
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}
