using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Turns the window's mouse, touches, keys and typed characters into the engine's input events (y up). The
/// mouse is finger 0; real touches, where the device has them, are fingers 1 and up (a desktop reports none).
/// </summary>
internal sealed class RaylibInput
{
    static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeys();
    Vector2 lastMouse = new(float.NaN, float.NaN);
    readonly TouchTracker touches = new();
    readonly (int id, Vector2 position)[] points = new (int, Vector2)[10];

    static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide), (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract), (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.KeypadEquals, KeyboardKey.KpEqual),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period),
            (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        };
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    public void Poll(InputSource source, int screenHeight)
    {
        var m = Raylib.GetMousePosition();
        var p = new Vector2(m.X, screenHeight - m.Y);
        if (p != lastMouse && !float.IsNaN(lastMouse.X)) source.Enqueue(InputEvent.Move(0, p));
        lastMouse = p;
        for (int b = 0; b < 3; b++)
        {
            if (Raylib.IsMouseButtonPressed((MouseButton)b)) source.Enqueue(InputEvent.Down(0, p, b));
            if (Raylib.IsMouseButtonReleased((MouseButton)b)) source.Enqueue(InputEvent.Up(0, p, b));
        }
        int count = Math.Min(points.Length, Raylib.GetTouchPointCount());
        for (int i = 0; i < count; i++)
        {
            var t = Raylib.GetTouchPosition(i);
            points[i] = (Raylib.GetTouchPointId(i), new Vector2(t.X, screenHeight - t.Y));
        }
        touches.Update(points.AsSpan(0, count), source);
        foreach (var (code, key) in Keys)
        {
            if (Raylib.IsKeyPressed(key)) source.Enqueue(InputEvent.KeyDown(code));
            else if (code == KeyCode.Backspace && Raylib.IsKeyPressedRepeat(key)) source.Enqueue(InputEvent.KeyDown(code));
            if (Raylib.IsKeyReleased(key)) source.Enqueue(InputEvent.KeyUp(code));
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            var s = char.ConvertFromUtf32(c);
            foreach (var ch in s) source.Enqueue(InputEvent.Character(ch));
        }
    }
}
