using System.Numerics;

namespace Engine;

/// <summary>
/// Input for the current frame: keys pressed, held and released this frame, the pointer (the mouse is
/// finger 0) and the touches, typed characters, and the raw axes. Positions are screen pixels, origin bottom
/// left, y up. Everything reads what the loop's <see cref="InputSource"/> applied at the start of the frame.
/// </summary>
public static class Input
{
    static InputState State => InputState.Of(GameLoop.Current);

    public static bool GetKeyDown(KeyCode key) => State.Pressed(key);
    public static bool GetKey(KeyCode key) => State.Held(key);
    public static bool GetKeyUp(KeyCode key) => State.Released(key);
    public static bool anyKeyDown => State.AnyKeyDown;

    public static bool GetMouseButtonDown(int button) => State.ButtonDown(button);
    public static bool GetMouseButton(int button) => State.ButtonHeld(button);
    public static bool GetMouseButtonUp(int button) => State.ButtonUp(button);
    public static Vector2 mousePosition => State.MousePosition;

    /// <summary>Characters typed this frame, in order.</summary>
    public static string inputString => State.Chars.ToString();

    /// <summary>Fingers down this frame, and those lifted this frame (phase Ended).</summary>
    public static int touchCount => State.Pointers.Count;

    public static Touch GetTouch(int index)
    {
        var p = State.Pointers[index];
        var phase = p.PressedThisFrame ? TouchPhase.Began
            : p.ReleasedThisFrame ? TouchPhase.Ended
            : p.MovedThisFrame && p.Delta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(p.Id, p.Position, p.Delta, phase);
    }

    public static Touch[] touches
    {
        get
        {
            var list = new Touch[touchCount];
            for (int i = 0; i < list.Length; i++) list[i] = GetTouch(i);
            return list;
        }
    }

    /// <summary>"Horizontal" (left/right arrows, A/D) or "Vertical" (down/up arrows, S/W): -1, 0 or 1.</summary>
    public static float GetAxisRaw(string axisName)
    {
        var s = State;
        return axisName switch
        {
            "Horizontal" => (s.Held(KeyCode.RightArrow) || s.Held(KeyCode.D) ? 1f : 0f) - (s.Held(KeyCode.LeftArrow) || s.Held(KeyCode.A) ? 1f : 0f),
            "Vertical" => (s.Held(KeyCode.UpArrow) || s.Held(KeyCode.W) ? 1f : 0f) - (s.Held(KeyCode.DownArrow) || s.Held(KeyCode.S) ? 1f : 0f),
            _ => throw new ArgumentException($"Input axis {axisName} is not set up.", nameof(axisName)),
        };
    }

    /// <summary>Every raw event applied this frame, in order (the UI event system reads these).</summary>
    internal static InputState FrameEvents => State;
}
