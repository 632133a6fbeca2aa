namespace Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a time, a value and the slopes leaving and entering it.</summary>
public struct Keyframe
{
    public float time, value, inTangent, outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}

/// <summary>
/// A keyframed curve authored in scene data (fades, blinks, camera flights). Between two keys it is the cubic
/// Hermite segment given by their values and tangents; before the first key and after the last it holds the
/// end value. An empty curve is 0 everywhere. An infinite tangent makes a step: the value holds until the next key.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    Keyframe[] keyList;

    // The last time evaluated and its value, in one word so that it is read whole: a crowd playing one clip in
    // step asks each curve for the same time over and over. A NaN time never matches.
    long last = NoLast;
    const long NoLast = unchecked((long)0xFFC0_0000_0000_0000);

    public AnimationCurve(params Keyframe[] keys)
    {
        keyList = Sorted(keys ?? []);
    }

    /// <summary>A copy of the keys in time order; setting replaces them.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])keyList.Clone();
        set { keyList = Sorted(value ?? []); last = NoLast; }
    }

    public int length => keyList.Length;
    public Keyframe this[int index] => keyList[index];

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(keyList) { key };
        keyList = Sorted(list.ToArray());
        last = NoLast;
        return Array.IndexOf(keyList, key);
    }

    public float Evaluate(float time)
    {
        int bits = BitConverter.SingleToInt32Bits(time);
        long seen = Volatile.Read(ref last);
        if ((int)(seen >> 32) == bits && !float.IsNaN(time)) return BitConverter.Int32BitsToSingle((int)seen);
        float v = At(time);
        Volatile.Write(ref last, ((long)bits << 32) | (uint)BitConverter.SingleToInt32Bits(v));
        return v;
    }

    float At(float time)
    {
        var k = keyList;
        if (k.Length == 0) return 0f;
        if (time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        // The first key at or after the time (keys are in time order; a binary search finds the one a walk would).
        int lo = 1, hi = k.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time < time) lo = mid + 1; else hi = mid;
        }
        int i = lo;
        var a = k[i - 1];
        var b = k[i];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt, s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.value + (s3 - 2f * s2 + s) * dt * a.outTangent
             + (-2f * s3 + 3f * s2) * b.value + (s3 - s2) * dt * b.inTangent;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>A curve from (t0, v0) to (t1, v1) that starts and ends flat.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
        => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) => new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>
    /// A curve through <paramref name="samples"/> + 1 evenly spaced samples of <paramref name="valueAt"/> (given the
    /// fraction 0..1 of <paramref name="length"/>), each key's tangent the slope between its neighbours (one-sided at
    /// the ends): procedural motion turned into keys.
    /// </summary>
    public static AnimationCurve Sampled(float length, int samples, Func<float, float> valueAt)
    {
        ArgumentNullException.ThrowIfNull(valueAt);
        if (samples < 1) throw new ArgumentOutOfRangeException(nameof(samples), "A sampled curve needs at least one interval.");
        var values = new float[samples + 1];
        for (int i = 0; i <= samples; i++) values[i] = valueAt(i / (float)samples);
        var keys = new Keyframe[samples + 1];
        float dt = length / samples;
        for (int i = 0; i <= samples; i++)
        {
            int a = Math.Max(0, i - 1), b = Math.Min(samples, i + 1);
            float slope = (values[b] - values[a]) / ((b - a) * dt);
            keys[i] = new Keyframe(i * dt, values[i], slope, slope);
        }
        return new AnimationCurve(keys);
    }

    static Keyframe[] Sorted(Keyframe[] keys)
    {
        var copy = (Keyframe[])keys.Clone();
        // A stable sort keeps keys of equal time in the order they were given. Curves hold a handful of keys, mostly
        // in order already: an insertion sort, rather than the query operators' sort, whose code is compiled anew
        // for every struct it sorts (some hundred methods for this one line when a scene is first built).
        for (int i = 1; i < copy.Length; i++)
        {
            var key = copy[i];
            int j = i - 1;
            for (; j >= 0 && copy[j].time.CompareTo(key.time) > 0; j--) copy[j + 1] = copy[j];
            copy[j + 1] = key;
        }
        return copy;
    }
}
