using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Sound data: float samples in -1..1, interleaved by channel, at a sample rate. Made in code (see
/// <see cref="Synth"/>) or from 16-bit PCM. <see cref="Version"/> tells the host to upload again after changes.
/// </summary>
public sealed class AudioClip
{
    public string name { get; }
    public int channels { get; }
    public int frequency { get; }
    float[]? made;
    readonly Func<float[]>? make;
    readonly int sampleCount;
    public int Version { get; private set; }

    public AudioClip(string name, float[] samples, int channels = 1, int frequency = 44100)
    {
        if (channels < 1) throw new ArgumentException("A clip needs at least one channel.", nameof(channels));
        if (frequency < 1) throw new ArgumentException("A clip needs a positive sample rate.", nameof(frequency));
        this.name = name; this.channels = channels; this.frequency = frequency;
        made = samples ?? throw new ArgumentNullException(nameof(samples));
        sampleCount = samples.Length;
    }

    /// <summary>
    /// A clip of <paramref name="frames"/> frames whose samples <paramref name="make"/> computes when they are first
    /// read: a sound made in code costs its samples only in a run that plays or reads it (one without a sound
    /// device keeps the time of its voices from the length alone).
    /// </summary>
    public AudioClip(string name, int frames, int channels, int frequency, Func<float[]> make)
        : this(name, [], channels, frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        this.make = make ?? throw new ArgumentNullException(nameof(make));
        made = null;
        sampleCount = frames * channels;
    }

    float[] data => made ?? Make();

    float[] Make()
    {
        var samples = make!();
        if (samples.Length != sampleCount)
            throw new InvalidOperationException($"The clip \"{name}\" was made with {samples.Length} samples where {sampleCount} were announced.");
        // Two threads reading it first make it twice; both see the one that was kept.
        return Interlocked.CompareExchange(ref made, samples, null) ?? samples;
    }

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
        => new(name, new float[lengthSamples * channels], channels, frequency);

    public static AudioClip FromPcm16(string name, short[] pcm, int channels = 1, int frequency = 44100)
    {
        var f = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) f[i] = pcm[i] / 32768f;
        return new AudioClip(name, f, channels, frequency);
    }

    /// <summary>A WAV file's sound (PCM 8 or 16 bit, or 32-bit float); null when the bytes are no such file.</summary>
    public static AudioClip? FromWav(byte[] wav, string name)
    {
        var s = wav.AsSpan();
        if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s[8..12].SequenceEqual("WAVE"u8)) return null;
        int format = 0, channels = 0, rate = 0, bits = 0;
        for (int at = 12; at + 8 <= s.Length;)
        {
            var id = s.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(s[(at + 4)..]);
            int body = at + 8;
            if (size > s.Length - body) size = s.Length - body;
            var chunk = s.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8) && chunk.Length >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (format == 0xFFFE && chunk.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels < 1 || rate < 1) return null;
                float[] samples;
                if (format == 1 && bits == 16)
                {
                    samples = new float[chunk.Length / 2];
                    for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(chunk[(i * 2)..]) / 32768f;
                }
                else if (format == 1 && bits == 8)
                {
                    samples = new float[chunk.Length];
                    for (int i = 0; i < samples.Length; i++) samples[i] = (chunk[i] - 128) / 128f;
                }
                else if (format == 3 && bits == 32)
                {
                    samples = new float[chunk.Length / 4];
                    for (int i = 0; i < samples.Length; i++)
                    {
                        var x = BinaryPrimitives.ReadSingleLittleEndian(chunk[(i * 4)..]);
                        samples[i] = float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0f;
                    }
                }
                else return null;
                Array.Resize(ref samples, samples.Length / channels * channels);
                return new AudioClip(name, samples, channels, rate);
            }
            at = body + (int)size + (int)(size & 1);
        }
        return null;
    }

    /// <summary>Frames (samples per channel).</summary>
    public int samples => sampleCount / channels;
    public float length => samples / (float)frequency;

    public bool GetData(float[] buffer, int offsetSamples)
    {
        var d = data;
        if (offsetSamples < 0 || offsetSamples * channels > d.Length) return false;
        Array.Copy(d, offsetSamples * channels, buffer, 0, Math.Min(buffer.Length, d.Length - offsetSamples * channels));
        return true;
    }

    public bool SetData(float[] buffer, int offsetSamples)
    {
        var d = data;
        if (offsetSamples < 0 || offsetSamples * channels > d.Length) return false;
        Array.Copy(buffer, 0, d, offsetSamples * channels, Math.Min(buffer.Length, d.Length - offsetSamples * channels));
        Version++;
        return true;
    }

    public ReadOnlySpan<float> Samples => data;

    /// <summary>The samples as 16-bit PCM (clipped).</summary>
    public short[] ToPcm16()
    {
        var d = data;
        var pcm = new short[d.Length];
        for (int i = 0; i < d.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(d[i] * 32767f), -32768f, 32767f);
        return pcm;
    }

    public override string ToString() => name;
}

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// Makes clips in code, so no sound files ship: tones, noise and sweeps with an attack-decay-sustain-release
/// envelope, mixed or joined. Noise is seeded, so a clip is the same on every run.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;

    /// <summary>Volume over time: rise in <paramref name="attack"/> s, fall to <paramref name="sustain"/> in <paramref name="decay"/> s, fade out in the last <paramref name="release"/> s.</summary>
    public readonly record struct Envelope(float attack, float decay, float sustain, float release)
    {
        public static Envelope Pluck => new(0.005f, 0.08f, 0.4f, 0.1f);
        public static Envelope Flat => new(0.005f, 0f, 1f, 0.01f);

        public float At(float t, float length)
        {
            float v;
            if (t < attack) v = attack <= 0 ? 1 : t / attack;
            else if (t < attack + decay) v = 1 - (1 - sustain) * ((t - attack) / decay);
            else v = sustain;
            var untilEnd = length - t;
            if (release > 0 && untilEnd < release) v *= MathF.Max(0, untilEnd / release);
            return v;
        }
    }

    public static AudioClip Tone(string name, float frequency, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, Envelope? envelope = null)
        => Sweep(name, frequency, frequency, seconds, wave, volume, envelope);

    /// <summary>A tone whose pitch glides from <paramref name="from"/> to <paramref name="to"/> Hz (exponentially).</summary>
    public static AudioClip Sweep(string name, float from, float to, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, Envelope? envelope = null, int seed = 1)
    {
        var env = envelope ?? Envelope.Pluck;
        int n = Math.Max(1, (int)(seconds * Rate));
        var s = new float[n];
        var rng = new Random(seed);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            var f = from * MathF.Pow(to / from, t / seconds);
            phase += f / Rate;
            var p = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                Waveform.Sine => MathF.Sin(2 * MathF.PI * p),
                Waveform.Square => p < 0.5f ? 1 : -1,
                Waveform.Triangle => 4 * MathF.Abs(p - 0.5f) - 1,
                Waveform.Saw => 2 * p - 1,
                _ => (float)(rng.NextDouble() * 2 - 1),
            };
            s[i] = v * volume * env.At(t, seconds);
        }
        return new AudioClip(name, s, 1, Rate);
    }

    public static AudioClip Noise(string name, float seconds, float volume = 0.4f, Envelope? envelope = null, int seed = 1)
        => Sweep(name, 1, 1, seconds, Waveform.Noise, volume, envelope ?? Envelope.Pluck, seed);

    /// <summary>Clips one after the other (mono, same rate).</summary>
    public static AudioClip Sequence(string name, params AudioClip[] parts)
    {
        var all = new List<float>();
        foreach (var p in parts) all.AddRange(p.Samples.ToArray());
        return new AudioClip(name, all.ToArray(), 1, parts.Length > 0 ? parts[0].frequency : Rate);
    }

    /// <summary>Clips played together (mono, same rate), clipped to -1..1.</summary>
    public static AudioClip Mix(string name, params AudioClip[] parts)
    {
        var n = parts.Length == 0 ? 1 : parts.Max(p => p.Samples.Length);
        var s = new float[n];
        foreach (var p in parts)
        {
            var src = p.Samples;
            for (int i = 0; i < src.Length; i++) s[i] += src[i];
        }
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return new AudioClip(name, s, 1, parts.Length > 0 ? parts[0].frequency : Rate);
    }

    /// <summary>Silence of a given length.</summary>
    public static AudioClip Silence(string name, float seconds) => new(name, new float[Math.Max(1, (int)(seconds * Rate))], 1, Rate);
}
