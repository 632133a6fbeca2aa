using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Turns the window's touch points (the device's ids, positions y up) into finger events for the engine: each
/// touch gets the lowest free finger id from 1 up while it lasts (the mouse stays finger 0), moves when its
/// position changes, and lifts when the device stops reporting it.
/// </summary>
internal sealed class TouchTracker
{
    readonly Dictionary<int, (int finger, Vector2 at)> live = new();
    readonly List<int> gone = new();

    public void Update(ReadOnlySpan<(int id, Vector2 position)> points, InputSource source)
    {
        // The common case on a desktop, every frame: no touch before, none now.
        if (points.IsEmpty && live.Count == 0) return;
        gone.Clear();
        foreach (var id in live.Keys)
        {
            bool still = false;
            foreach (var p in points) if (p.id == id) { still = true; break; }
            if (!still) gone.Add(id);
        }
        foreach (var id in gone)
        {
            var (finger, at) = live[id];
            live.Remove(id);
            source.Enqueue(InputEvent.Up(finger, at));
        }
        foreach (var (id, position) in points)
        {
            if (live.TryGetValue(id, out var known))
            {
                if (known.at == position) continue;
                live[id] = (known.finger, position);
                source.Enqueue(InputEvent.Move(known.finger, position));
                continue;
            }
            var f = FreeFinger();
            live[id] = (f, position);
            source.Enqueue(InputEvent.Down(f, position));
        }
    }

    int FreeFinger()
    {
        for (int f = 1; ; f++)
        {
            bool used = false;
            foreach (var v in live.Values) if (v.finger == f) { used = true; break; }
            if (!used) return f;
        }
    }
}
