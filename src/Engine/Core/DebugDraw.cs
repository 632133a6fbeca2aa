using System.Numerics;

namespace Engine;

/// <summary>A debug line: world ends, colour, how long it stays (0: this frame only) and whether nearer geometry hides it.</summary>
public readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color, float Duration, bool DepthTest, int Frame, double ExpiresAt);

/// <summary>
/// Debug lines and gizmo lines. Lines are kept until they expire; the window host draws them as an
/// overlay, tests read them (or attach a <see cref="Sink"/>). Gizmo lines use <see cref="GizmoColor"/>.
/// </summary>
public static class DebugDraw
{
    // A plain array rather than a list of the line struct, whose list code would be compiled for it alone.
    static DebugLine[] lines = [];
    static int count;
    static readonly object Gate = new();

    /// <summary>Receives every line as it is drawn (tests, recorders).</summary>
    public static Action<DebugLine>? Sink { get; set; }

    public static Color GizmoColor { get; set; } = Color.white;

    public static void DrawLine(Vector3 start, Vector3 end) => DrawLine(start, end, Color.white, 0f, true);

    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f, bool depthTest = true)
    {
        var line = new DebugLine(start, end, color, duration, depthTest, Time.FrameCount, Time.ScaledTimeD + duration);
        lock (Gate)
        {
            if (count == lines.Length)
            {
                var grown = new DebugLine[Math.Max(16, count * 2)];
                Array.Copy(lines, grown, count);
                lines = grown;
            }
            lines[count++] = line;
        }
        Sink?.Invoke(line);
    }

    public static void DrawRay(Vector3 start, Vector3 dir, Color color, float duration = 0f, bool depthTest = true)
        => DrawLine(start, start + dir, color, duration, depthTest);

    /// <summary>A gizmo line in the current gizmo colour, shown this frame.</summary>
    public static void GizmoLine(Vector3 start, Vector3 end) => DrawLine(start, end, GizmoColor, 0f, true);

    /// <summary>Lines still alive this frame.</summary>
    public static DebugLine[] Current()
    {
        lock (Gate)
        {
            if (count == 0) return [];
            var copy = new DebugLine[count];
            Array.Copy(lines, copy, count);
            return copy;
        }
    }

    /// <summary>Drops lines whose time is over (called by the loop each frame after rendering).</summary>
    public static void Expire()
    {
        var now = Time.ScaledTimeD;
        var frame = Time.FrameCount;
        lock (Gate)
        {
            // Hand-rolled compaction: this runs every frame and must not allocate.
            int w = 0;
            for (int i = 0; i < count; i++)
            {
                var l = lines[i];
                bool expired = l.Duration <= 0f ? l.Frame < frame : l.ExpiresAt < now;
                if (!expired) lines[w++] = l;
            }
            if (w < count) Array.Clear(lines, w, count - w);
            count = w;
        }
    }

    public static void Clear()
    {
        lock (Gate)
        {
            Array.Clear(lines, 0, count);
            count = 0;
        }
    }
}
