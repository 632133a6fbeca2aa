/*
 * Polling once per frame compares the window's state with what was kept from the last poll and
 * queues the differences on the InputSource the caller passes in. A static table, built once when
 * the type is first used, pairs each engine key with its window key by index. Poll queues the
 * mouse first, then hands the touches to a TouchTracker, then walks the key table, and finally
 * drains the typed characters. The last mouse position, the tracker and the touch buffer are
 * instance state, so one instance should serve a window throughout.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Turns the window's mouse, touches, keys and typed characters into the engine's input events (y up). The
/// mouse is finger 0; real touches, where the device has them, are fingers 1 and up (a desktop reports none).
/// </summary>
internal sealed class RaylibInput
{
    // The engine's key and the window's, side by side: two plain arrays rather than a list of pairs, whose list
    // code would be compiled for that one tuple.
    static readonly KeyCode[] Codes = new KeyCode[KeyCount];
    /// <summary>
    /// Must stay below Codes: static initialisers run in textual order, and BuildKeys fills Codes
    /// as well as the array it returns.
    /// </summary>
    static readonly KeyboardKey[] WindowKeys = BuildKeys();
    /// <summary>
    /// 39 keys added singly, 20 digits (row and keypad), 26 letters and 12 function keys: 97. A key
    /// added in BuildKeys must be counted here, or the write past the end throws while the type
    /// initialises.
    /// </summary>
    const int KeyCount = 39 + 20 + 26 + 12;
    /// <summary>
    /// NaN marks that no position has been seen yet, so the first poll queues no move.
    /// </summary>
    Vector2 lastMouse = new(float.NaN, float.NaN);
    readonly TouchTracker touches = new();
    readonly (int id, Vector2 position)[] points = new (int, Vector2)[10];

    static KeyboardKey[] BuildKeys()
    {
        var keys = new KeyboardKey[KeyCount];
        int n = 0;
        void Add(KeyCode code, KeyboardKey key) { Codes[n] = code; keys[n] = key; n++; }
        Add(KeyCode.Backspace, KeyboardKey.Backspace); Add(KeyCode.Tab, KeyboardKey.Tab); Add(KeyCode.Return, KeyboardKey.Enter);
        Add(KeyCode.Escape, KeyboardKey.Escape); Add(KeyCode.Space, KeyboardKey.Space); Add(KeyCode.Delete, KeyboardKey.Delete);
        Add(KeyCode.Insert, KeyboardKey.Insert); Add(KeyCode.Home, KeyboardKey.Home); Add(KeyCode.End, KeyboardKey.End);
        Add(KeyCode.PageUp, KeyboardKey.PageUp); Add(KeyCode.PageDown, KeyboardKey.PageDown);
        Add(KeyCode.UpArrow, KeyboardKey.Up); Add(KeyCode.DownArrow, KeyboardKey.Down); Add(KeyCode.LeftArrow, KeyboardKey.Left); Add(KeyCode.RightArrow, KeyboardKey.Right);
        Add(KeyCode.KeypadPeriod, KeyboardKey.KpDecimal); Add(KeyCode.KeypadDivide, KeyboardKey.KpDivide); Add(KeyCode.KeypadMultiply, KeyboardKey.KpMultiply);
        Add(KeyCode.KeypadMinus, KeyboardKey.KpSubtract); Add(KeyCode.KeypadPlus, KeyboardKey.KpAdd); Add(KeyCode.KeypadEnter, KeyboardKey.KpEnter); Add(KeyCode.KeypadEquals, KeyboardKey.KpEqual);
        Add(KeyCode.Minus, KeyboardKey.Minus); Add(KeyCode.Equals, KeyboardKey.Equal); Add(KeyCode.Comma, KeyboardKey.Comma); Add(KeyCode.Period, KeyboardKey.Period);
        Add(KeyCode.Slash, KeyboardKey.Slash); Add(KeyCode.Backslash, KeyboardKey.Backslash); Add(KeyCode.Semicolon, KeyboardKey.Semicolon); Add(KeyCode.Quote, KeyboardKey.Apostrophe);
        Add(KeyCode.BackQuote, KeyboardKey.Grave); Add(KeyCode.LeftBracket, KeyboardKey.LeftBracket); Add(KeyCode.RightBracket, KeyboardKey.RightBracket);
        Add(KeyCode.LeftShift, KeyboardKey.LeftShift); Add(KeyCode.RightShift, KeyboardKey.RightShift); Add(KeyCode.LeftControl, KeyboardKey.LeftControl);
        Add(KeyCode.RightControl, KeyboardKey.RightControl); Add(KeyCode.LeftAlt, KeyboardKey.LeftAlt); Add(KeyCode.RightAlt, KeyboardKey.RightAlt);
        for (int i = 0; i < 10; i++)
        {
            // Stepping by i relies on both enums numbering their digits consecutively; the letters
            // and function keys below do too.
            Add(KeyCode.Alpha0 + i, KeyboardKey.Zero + i);
            Add(KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i);
        }
        for (int i = 0; i < 26; i++) Add(KeyCode.A + i, KeyboardKey.A + i);
        for (int i = 0; i < 12; i++) Add(KeyCode.F1 + i, KeyboardKey.F1 + i);
        return keys;
    }

    public void Poll(InputSource source, int screenHeight)
    {
        var m = Raylib.GetMousePosition();
        // The window's y runs down and the engine's up: in a window 720 high, y 20 becomes 700.
        var p = new Vector2(m.X, screenHeight - m.Y);
        // The move goes ahead of the buttons, so a press in the same poll lands where the pointer
        // already is.
        if (p != lastMouse && !float.IsNaN(lastMouse.X)) source.Enqueue(InputEvent.Move(0, p));
        lastMouse = p;
        for (int b = 0; b < 3; b++)
        {
            if (Raylib.IsMouseButtonPressed((MouseButton)b)) source.Enqueue(InputEvent.Down(0, p, b));
            if (Raylib.IsMouseButtonReleased((MouseButton)b)) source.Enqueue(InputEvent.Up(0, p, b));
        }
        // Touches beyond the buffer's ten are dropped.
        int count = Math.Min(points.Length, Raylib.GetTouchPointCount());
        for (int i = 0; i < count; i++)
        {
            var t = Raylib.GetTouchPosition(i);
            points[i] = (Raylib.GetTouchPointId(i), new Vector2(t.X, screenHeight - t.Y));
        }
        // Called with an empty span too, when nothing touches the screen.
        touches.Update(points.AsSpan(0, count), source);
        for (int i = 0; i < WindowKeys.Length; i++)
        {
            var code = Codes[i]; var key = WindowKeys[i];
            if (Raylib.IsKeyPressed(key)) source.Enqueue(InputEvent.KeyDown(code));
            else if (code == KeyCode.Backspace && Raylib.IsKeyPressedRepeat(key)) source.Enqueue(InputEvent.KeyDown(code));
            if (Raylib.IsKeyReleased(key)) source.Enqueue(InputEvent.KeyUp(code));
        }
        // Zero means the queue is empty; several characters may have been typed since the last
        // poll.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            var s = char.ConvertFromUtf32(c);
            // A code point above U+FFFF becomes two surrogate chars, hence two events in order.
            foreach (var ch in s) source.Enqueue(InputEvent.Character(ch));
        }
    }
}
