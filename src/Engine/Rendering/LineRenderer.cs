/*
 * Holds the geometry of two strip renderers, a line whose points callers set and a trail that
 * records its own object's path. The line keeps its points in an array and raises a version number
 * on point edits, while width, colour and loop changes leave that number alone. The trail keeps
 * timed points in a ring buffer, which each late frame first trims of expired points and then may
 * extend. Both build their bounds from their points and the wider end.
 */
using System.Numerics;

namespace Engine;

/// <summary>A polyline the host draws as a camera-facing strip: points, widths and colours from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] points = [];

    public bool useWorldSpace { get; set; } = true;
    public bool loop { get; set; }
    public float startWidth { get; set; } = 0.1f;
    public float endWidth { get; set; } = 0.1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;
    public int Version { get; private set; }

    public int positionCount
    {
        get => points.Length;
        // Surviving points keep their values and added ones start at zero; a negative count
        // empties the line.
        set { Array.Resize(ref points, Math.Max(0, value)); Version++; }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends.
        if ((uint)index >= (uint)points.Length) throw new ArgumentOutOfRangeException(nameof(index), $"Point {index} of a line with {points.Length} points.");
        points[index] = position; Version++;
    }

    public Vector3 GetPosition(int index) => points[index];

    public void SetPositions(Vector3[] positions)
    {
        // Cloned so that later edits to the caller's array cannot change the line without raising
        // Version.
        points = (Vector3[])positions.Clone(); Version++;
    }

    /// <summary>The points in world space.</summary>
    public Vector3 GetWorldPosition(int index) => useWorldSpace ? points[index] : transform.TransformPoint(points[index]);

    public override Bounds bounds
    {
        get
        {
            if (points.Length == 0) return new Bounds(transform.position, Vector3.Zero);
            var b = new Bounds(GetWorldPosition(0), Vector3.Zero);
            for (int i = 1; i < points.Length; i++) b.Encapsulate(GetWorldPosition(i));
            b.Expand(MathF.Max(startWidth, endWidth));
            return b;
        }
    }
}

/// <summary>
/// A ribbon left behind a moving object: a point is added each late frame once the object moved
/// <see cref="minVertexDistance"/>, and points older than <see cref="time"/> seconds fade out.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public readonly struct TrailPoint(Vector3 position, float born)
    {
        public readonly Vector3 Position = position;
        public readonly float Born = born;
    }

    TrailPoint[] ring = new TrailPoint[64];
    /// <summary>
    /// head is the next slot to write and the live points are the count slots before it, wrapping
    /// round: with head 2, count 5 and 64 slots, the oldest sits at (2 - 5 + 128) % 64 = 61.
    /// </summary>
    int head, count;

    public float time { get; set; } = 1f;
    public float minVertexDistance { get; set; } = 0.1f;
    public float startWidth { get; set; } = 0.2f;
    public float endWidth { get; set; }
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = new(1, 1, 1, 0);
    /// <summary>False: no new points (the old ones still fade).</summary>
    public bool emitting { get; set; } = true;

    public int positionCount => count;

    /// <summary>The <paramref name="index"/>-th point, oldest first.</summary>
    public TrailPoint GetPoint(int index) => ring[(head - count + index + ring.Length * 2) % ring.Length];
    public Vector3 GetPosition(int index) => GetPoint(index).Position;

    /// <summary>Drops every point at once.</summary>
    public void Clear() { head = 0; count = 0; }

    protected internal override void OnDisabled() { Clear(); base.OnDisabled(); }

    protected internal override void OnLateFrame()
    {
        // Points are stored in order of birth, so expiry stops at the first young one, and
        // lowering count alone drops the oldest.
        float now = Time.time;
        while (count > 0 && now - GetPoint(0).Born > time) count--;
        if (!emitting) return;
        var p = transform.position;
        if (count > 0 && Vector3.DistanceSquared(GetPoint(count - 1).Position, p) < minVertexDistance * minVertexDistance) return;
        if (count == ring.Length)
        {
            // Unrolls the points oldest first from slot 0, so head = count is the first free slot.
            var bigger = new TrailPoint[ring.Length * 2];
            for (int i = 0; i < count; i++) bigger[i] = GetPoint(i);
            ring = bigger; head = count;
        }
        ring[head] = new TrailPoint(p, now);
        head = (head + 1) % ring.Length;
        count++;
    }

    public override Bounds bounds
    {
        get
        {
            // Starting at the object also covers the gap between it and the newest point.
            var b = new Bounds(transform.position, Vector3.Zero);
            for (int i = 0; i < count; i++) b.Encapsulate(GetPosition(i));
            b.Expand(MathF.Max(startWidth, endWidth));
            return b;
        }
    }
}
