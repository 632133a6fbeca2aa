/*
 * Turns raw input events, queued at any moment, into a steady picture of input for one frame.
 * Events wait in the queue until ReadInput, which clears what belonged to the last frame and then
 * applies them in order to the InputState that the loop keeps as a service. Held keys, held
 * buttons and pointers that are down carry over between frames, while presses, releases, deltas
 * and typed characters last one frame. BeginFrame therefore has to run before the frame's first
 * Apply.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Engine;

/// <summary>
/// Feeds the engine's input: the host (from the window) or a test queues raw events, and at the start of
/// each frame they are applied in order, so <see cref="Input"/> answers for that frame and the UI event
/// system sees every pointer event, even a press and a release within one frame.
/// </summary>
public sealed class InputSource : EngineSystem
{
    /// <summary>
    /// Concurrent, so a thread other than the one that runs ReadInput may enqueue.
    /// </summary>
    readonly ConcurrentQueue<InputEvent> queue = new();

    /// <summary>The loop's input source, added on first use.</summary>
    public static InputSource Of(GameLoop loop) => loop.GetOrAddSystem<InputSource>();

    public void Enqueue(InputEvent e) => queue.Enqueue(e);

    protected internal override void ReadInput()
    {
        var state = InputState.Of(Loop);
        state.BeginFrame();
        while (queue.TryDequeue(out var e)) state.Apply(e);
    }
}

/// <summary>What input looks like during the current frame.</summary>
internal sealed class InputState
{
    internal sealed class Pointer
    {
        public int Id;
        public Vector2 Position, FramePosition, Delta;
        /// <summary>
        /// The flags are independent: a press and a release within one frame leave Down false and
        /// both PressedThisFrame and ReleasedThisFrame true.
        /// </summary>
        public bool Down, PressedThisFrame, ReleasedThisFrame, MovedThisFrame;
        public int Button;
    }

    public static InputState Of(GameLoop loop) => loop.GetService(() => new InputState());

    /// <summary>
    /// Indexed by the number of the KeyCode, which must stay below 256. Unlike pressed and
    /// released, it survives BeginFrame.
    /// </summary>
    readonly bool[] held = new bool[256];
    readonly bool[] pressed = new bool[256];
    readonly bool[] released = new bool[256];
    readonly bool[] buttonHeld = new bool[3], buttonDown = new bool[3], buttonUp = new bool[3];
    public readonly List<Pointer> Pointers = new();
    // The frame's raw events in a plain array: a list of the event struct would be list code compiled for it alone.
    InputEvent[] frameEvents = new InputEvent[16];
    public int FrameEventCount { get; private set; }
    /// <summary>
    /// Valid for i below FrameEventCount; later slots may still hold events of earlier frames,
    /// because BeginFrame resets only the count.
    /// </summary>
    public InputEvent FrameEvent(int i) => frameEvents[i];
    public readonly System.Text.StringBuilder Chars = new();
    public Vector2 MousePosition;
    public bool AnyKeyDown;

    public void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(buttonDown);
        Array.Clear(buttonUp);
        AnyKeyDown = false;
        FrameEventCount = 0;
        Chars.Clear();
        // Goes backwards so that RemoveAt does not shift entries still to be visited. A lifted
        // pointer stays listed for the rest of its frame and is dropped here.
        for (int i = Pointers.Count - 1; i >= 0; i--)
        {
            var p = Pointers[i];
            if (!p.Down) { Pointers.RemoveAt(i); continue; }
            p.PressedThisFrame = p.ReleasedThisFrame = p.MovedThisFrame = false;
            p.FramePosition = p.Position;
            p.Delta = Vector2.Zero;
        }
    }

    Pointer Get(int id)
    {
        foreach (var p in Pointers) if (p.Id == id) return p;
        var n = new Pointer { Id = id };
        Pointers.Add(n);
        return n;
    }

    public void Apply(InputEvent e)
    {
        // Doubles when full: the 17th event of a frame grows the array from 16 to 32, and the
        // larger array is kept for later frames.
        if (FrameEventCount == frameEvents.Length)
        {
            var grown = new InputEvent[frameEvents.Length * 2];
            Array.Copy(frameEvents, grown, FrameEventCount);
            frameEvents = grown;
        }
        frameEvents[FrameEventCount++] = e;
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
            {
                var p = Get(e.PointerId);
                if (!p.Down) p.FramePosition = e.Position;
                p.Delta += e.Position - p.Position;
                p.Position = e.Position;
                p.Down = true; p.PressedThisFrame = true; p.Button = e.Button;
                if (e.PointerId == 0) MousePosition = e.Position;
                // The cast turns a negative button into a huge number, so one comparison rejects
                // both ends of the range.
                if (e.PointerId == 0 && (uint)e.Button < 3) { buttonHeld[e.Button] = true; buttonDown[e.Button] = true; }
                break;
            }
            case InputEventKind.PointerMove:
            {
                if (e.PointerId == 0) MousePosition = e.Position;
                // A move never adds a pointer, so hovering changes only MousePosition. Deltas add
                // up: moves from x 10 to 15 to 12 give 5 - 3 = 2.
                foreach (var p in Pointers)
                    if (p.Id == e.PointerId) { p.Delta += e.Position - p.Position; p.Position = e.Position; p.MovedThisFrame = true; }
                break;
            }
            case InputEventKind.PointerUp:
            {
                if (e.PointerId == 0) MousePosition = e.Position;
                foreach (var p in Pointers)
                    if (p.Id == e.PointerId && p.Down)
                    {
                        p.Delta += e.Position - p.Position;
                        p.Position = e.Position; p.Down = false; p.ReleasedThisFrame = true;
                    }
                if (e.PointerId == 0 && (uint)e.Button < 3) { buttonHeld[e.Button] = false; buttonUp[e.Button] = true; }
                break;
            }
            case InputEventKind.KeyDown:
                // A repeated KeyDown of a held key is not a new press.
                if (!held[(int)e.Key]) { pressed[(int)e.Key] = true; AnyKeyDown = true; }
                held[(int)e.Key] = true;
                break;
            case InputEventKind.KeyUp:
                if (held[(int)e.Key]) released[(int)e.Key] = true;
                held[(int)e.Key] = false;
                break;
            case InputEventKind.Char:
                Chars.Append(e.Char);
                break;
        }
    }

    public bool Held(KeyCode k) => held[(int)k];
    public bool Pressed(KeyCode k) => pressed[(int)k];
    public bool Released(KeyCode k) => released[(int)k];
    public bool ButtonHeld(int b) => (uint)b < 3 && buttonHeld[b];
    public bool ButtonDown(int b) => (uint)b < 3 && buttonDown[b];
    public bool ButtonUp(int b) => (uint)b < 3 && buttonUp[b];
}
