using System.Numerics;

namespace Engine;

public enum InputEventKind { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp, Char }

/// <summary>
/// One raw input event as a host or a test feeds it. Pointer positions are screen pixels with the origin at
/// the bottom left, y up; pointer 0 is the mouse (button 0 left, 1 right, 2 middle) or the first finger.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int PointerId, Vector2 Position, int Button, KeyCode Key, char Char)
{
    public static InputEvent Down(int pointerId, Vector2 position, int button = 0) => new(InputEventKind.PointerDown, pointerId, position, button, KeyCode.None, '\0');
    public static InputEvent Move(int pointerId, Vector2 position) => new(InputEventKind.PointerMove, pointerId, position, 0, KeyCode.None, '\0');
    public static InputEvent Up(int pointerId, Vector2 position, int button = 0) => new(InputEventKind.PointerUp, pointerId, position, button, KeyCode.None, '\0');
    public static InputEvent KeyDown(KeyCode key) => new(InputEventKind.KeyDown, 0, default, 0, key, '\0');
    public static InputEvent KeyUp(KeyCode key) => new(InputEventKind.KeyUp, 0, default, 0, key, '\0');
    public static InputEvent Character(char c) => new(InputEventKind.Char, 0, default, 0, KeyCode.None, c);
}
