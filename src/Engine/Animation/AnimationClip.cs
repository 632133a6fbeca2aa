using System.Numerics;

namespace Engine;

/// <summary>What a clip track drives on the object at its path.</summary>
public enum ClipProperty
{
    /// <summary>Local position x, y, z.</summary>
    LocalPosition,
    /// <summary>Local Euler angles in degrees x, y, z (applied Z, then X, then Y).</summary>
    LocalEulerAngles,
    LocalScale,
    /// <summary>r, g, b, a of the first <see cref="IColorTarget"/> on the object.</summary>
    Color,
    /// <summary>The alpha of the first <see cref="IAlphaTarget"/> on the object (a canvas group).</summary>
    Alpha,
}

/// <summary>Something an animation clip can colour (images, texts, sprites).</summary>
public interface IColorTarget
{
    Color color { get; set; }
}

/// <summary>Something an animation clip can fade (canvas groups).</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}

/// <summary>
/// One animated property: curves per channel (a null curve leaves that channel alone), on the object at
/// <see cref="Path"/> below the animator's object ("" is the object itself, "a/b" a descendant).
/// </summary>
public sealed class ClipTrack(ClipProperty property, string path, AnimationCurve?[] curves)
{
    public ClipProperty Property { get; } = property;
    public string Path { get; } = path;
    public AnimationCurve?[] Curves { get; } = curves;

    /// <summary>For a turn that leaves some axes as they are, its number among its clip's such turns (animators keep
    /// the angles last read for each); -1 otherwise.</summary>
    internal int KeptSlot { get; init; } = -1;

    // A crowd playing the clip in step turns each of its members by the same angles, and reads back the same
    // rotations: the last of each is kept on the track.
    LastAnswer<Vector3, Quaternion> lastTurn;
    LastAnswer<Quaternion, Vector3> lastAngles;

    /// <summary><see cref="Maths.Euler(Vector3)"/> of <paramref name="degrees"/>.</summary>
    internal Quaternion Turn(Vector3 degrees)
    {
        if (lastTurn.TryGet(degrees, out var q, out int seen)) return q;
        q = Maths.Euler(degrees);
        lastTurn.Put(seen, degrees, q);
        return q;
    }

    /// <summary><see cref="Maths.ToEuler(Quaternion)"/> of <paramref name="rotation"/>.</summary>
    internal Vector3 AnglesOf(Quaternion rotation)
    {
        if (lastAngles.TryGet(rotation, out var e, out int seen)) return e;
        e = Maths.ToEuler(rotation);
        lastAngles.Put(seen, rotation, e);
        return e;
    }
}

/// <summary>
/// The last answer of a pure function and the argument it was for, matched bit for bit, safe to share between
/// threads without a lock: an even count marks a whole entry (0: none yet), an odd one a write in progress.
/// </summary>
internal struct LastAnswer<TIn, TOut> where TIn : unmanaged where TOut : unmanaged
{
    int count;
    TIn argument;
    TOut answer;

    public bool TryGet(TIn of, out TOut value, out int seen)
    {
        seen = Volatile.Read(ref count);
        if (seen != 0 && (seen & 1) == 0)
        {
            var a = argument;
            value = answer;
            // Only the entry's reads must not pass the second count read: a read barrier, which costs nothing on
            // x64, where a full fence stalled every rotation track of every chicken in every step.
            Volatile.ReadBarrier();
            if (Volatile.Read(ref count) == seen
                && System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<TIn>(in a)).SequenceEqual(
                    System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<TIn>(in of)))) return true;
        }
        value = default;
        return false;
    }

    /// <summary>Keeps the answer unless another thread wrote since <paramref name="seen"/> was read.</summary>
    public void Put(int seen, TIn of, TOut value)
    {
        if ((seen & 1) != 0 || Interlocked.CompareExchange(ref count, seen + 1, seen) != seen) return;
        argument = of;
        answer = value;
        Volatile.Write(ref count, seen + 2);
    }
}

/// <summary>A method call at a time in a clip: the animator calls <see cref="functionName"/> on the components of its object.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public float floatParameter;
    public int intParameter;
    public string stringParameter = "";
    public object? objectReferenceParameter;
}

/// <summary>
/// A procedural clip: tracks of keyframed curves over <see cref="length"/> seconds, and events. Built by code:
/// <code>new AnimationClip("Hop", 0.3f).Tween(ClipProperty.LocalPosition, Vector3.Zero, Vector3.UnitY, ease: hop)</code>
/// </summary>
public sealed class AnimationClip
{
    readonly List<ClipTrack> trackList = new();
    readonly List<AnimationEvent> eventList = new();
    float lengthValue;

    public AnimationClip(string name = "", float length = 0f, bool loop = false)
    {
        this.name = name; lengthValue = length; isLooping = loop;
    }

    public string name { get; set; }
    public bool isLooping { get; set; }

    /// <summary>Seconds; when not given, the end of the latest curve.</summary>
    public float length
    {
        get
        {
            if (lengthValue > 0f) return lengthValue;
            float end = 0f;
            foreach (var t in trackList)
                foreach (var c in t.Curves)
                    if (c is { length: > 0 }) end = MathF.Max(end, c[c.length - 1].time);
            return end;
        }
        set { lengthValue = value; lastWrap = NoWrap; }
    }

    // The last looping time wrapped into the clip and its answer, in one word so that it is read whole: a crowd
    // playing the clip in step wraps the same time over and over (a float remainder is a library call). Kept only
    // for a set length; a NaN time never matches.
    long lastWrap = NoWrap;
    const long NoWrap = unchecked((long)0xFFC0_0000_0000_0000);

    /// <summary><paramref name="time"/> % <paramref name="len"/>, the clip's length.</summary>
    internal float Wrap(float time, float len)
    {
        if (!(lengthValue > 0f)) return time % len;
        int bits = BitConverter.SingleToInt32Bits(time);
        long seen = Volatile.Read(ref lastWrap);
        if ((int)(seen >> 32) == bits && !float.IsNaN(time)) return BitConverter.Int32BitsToSingle((int)seen);
        float t = time % len;
        Volatile.Write(ref lastWrap, ((long)bits << 32) | (uint)BitConverter.SingleToInt32Bits(t));
        return t;
    }

    public IReadOnlyList<ClipTrack> Tracks => trackList;
    /// <summary>The tracks as their list: playing walks them for every animator every advance, without interface calls.</summary>
    internal List<ClipTrack> TrackList => trackList;
    /// <summary>How many of the tracks are turns that leave some axes as they are.</summary>
    internal int KeptTurnCount { get; private set; }
    public IReadOnlyList<AnimationEvent> Events => eventList;

    /// <summary>The events as an array, remade when one is added, so playing walks them without copying.</summary>
    internal AnimationEvent[] EventSnapshot => eventSnapshot ??= eventList.ToArray();
    AnimationEvent[]? eventSnapshot;

    public AnimationClip Curve(ClipProperty property, string path, params AnimationCurve?[] curves)
    {
        int need = property switch { ClipProperty.Color => 4, ClipProperty.Alpha => 1, _ => 3 };
        if (curves.Length != need) throw new ArgumentException($"{property} takes {need} curves, got {curves.Length}.", nameof(curves));
        bool keepsAxes = property == ClipProperty.LocalEulerAngles && Array.IndexOf(curves, null) >= 0;
        trackList.Add(new ClipTrack(property, path, curves) { KeptSlot = keepsAxes ? KeptTurnCount++ : -1 });
        return this;
    }

    /// <summary>A vector property from <paramref name="from"/> to <paramref name="to"/> over the clip, shaped by <paramref name="ease"/> (0..1 over 0..1; default linear).</summary>
    public AnimationClip Tween(ClipProperty property, Vector3 from, Vector3 to, string path = "", AnimationCurve? ease = null)
        => Curve(property, path, Channel(from.X, to.X, ease), Channel(from.Y, to.Y, ease), Channel(from.Z, to.Z, ease));

    public AnimationClip TweenColor(Color from, Color to, string path = "", AnimationCurve? ease = null)
        => Curve(ClipProperty.Color, path, Channel(from.r, to.r, ease), Channel(from.g, to.g, ease), Channel(from.b, to.b, ease), Channel(from.a, to.a, ease));

    public AnimationClip TweenAlpha(float from, float to, string path = "", AnimationCurve? ease = null)
        => Curve(ClipProperty.Alpha, path, Channel(from, to, ease));

    AnimationCurve Channel(float from, float to, AnimationCurve? ease)
    {
        float len = lengthValue > 0f ? lengthValue : 1f;
        if (ease is null) return AnimationCurve.Linear(0f, from, len, to);
        // Sample the ease into keys with matching slopes so the clip keeps its shape.
        const int samples = 16;
        var keys = new Keyframe[samples + 1];
        for (int i = 0; i <= samples; i++)
        {
            float u = i / (float)samples;
            float e = ease.Evaluate(u);
            float slope = (ease.Evaluate(MathF.Min(1f, u + 1e-3f)) - ease.Evaluate(MathF.Max(0f, u - 1e-3f))) / ((MathF.Min(1f, u + 1e-3f) - MathF.Max(0f, u - 1e-3f)) * len);
            keys[i] = new Keyframe(u * len, from + (to - from) * e, slope * (to - from), slope * (to - from));
        }
        return new AnimationCurve(keys);
    }

    public AnimationClip AddEvent(float time, string functionName)
    {
        eventList.Add(new AnimationEvent { time = time, functionName = functionName });
        eventList.Sort(static (a, b) => a.time.CompareTo(b.time));
        eventSnapshot = null;
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        eventList.Add(e);
        eventList.Sort(static (a, b) => a.time.CompareTo(b.time));
        eventSnapshot = null;
        return this;
    }
}
