/*
 * Builds the game's audio as mono clips computed from formulas. Each effect pairs a tag with a
 * generator that takes a frame count and returns that many samples: stepped notes, a gliding pitch
 * or filtered noise. The tune is computed sample by sample from two tables of semitone offsets.
 * Clips receive their frame count up front and a callback for the samples, so both must agree on
 * the length.
 */
using Engine;

namespace Trelvo.Runtime;

/// <summary>The run's sounds, synthesised: short chirps, blips and thuds for every tag, and a looping tune.</summary>
public static class SoundBank
{
    const int Rate = 22050;

    /// <summary>
    /// Each call makes a new list with new clips. Note times are in seconds from the clip's start,
    /// so a note must end within the clip's length to be heard whole.
    /// </summary>
    public static List<AudioClipTag> Effects() => new()
    {
        Tagged("Coin", 0.12f, n => Tones(n, (988f, 0f, 0.05f), (1319f, 0.05f, 0.12f))),
        Tagged("Buy", 0.3f, n => Tones(n, (660f, 0f, 0.1f), (880f, 0.1f, 0.2f), (1320f, 0.2f, 0.3f))),
        Tagged("Egg", 0.15f, n => Sweep(n, 500f, 900f, 0.6f)),
        Tagged("Launch", 0.25f, n => Sweep(n, 300f, 1200f, 0.5f)),
        Tagged("ChangeLeaderStart", 0.3f, n => Sweep(n, 900f, 400f, 0.5f)),
        Tagged("ChangeLeaderEnd", 0.2f, n => Tones(n, (784f, 0f, 0.1f), (1047f, 0.1f, 0.2f))),
        Tagged("StartGame", 0.3f, n => Tones(n, (523f, 0f, 0.1f), (659f, 0.1f, 0.2f), (784f, 0.2f, 0.3f))),
        Tagged("GameOver", 0.8f, n => Tones(n, (392f, 0f, 0.25f), (330f, 0.25f, 0.5f), (262f, 0.5f, 0.8f))),
        Tagged("LevelComplete", 0.8f, n => Tones(n, (523f, 0f, 0.15f), (659f, 0.15f, 0.3f), (784f, 0.3f, 0.45f), (1047f, 0.45f, 0.8f))),
        Tagged("Tap", 0.05f, n => Tones(n, (1500f, 0f, 0.05f))),
        Tagged("LauncherTransitionStart", 0.4f, n => Sweep(n, 200f, 600f, 0.4f)),
        Tagged("NewChicken", 1f, n => Tones(n, (784f, 0f, 0.2f), (988f, 0.2f, 0.4f), (1175f, 0.4f, 0.6f), (1568f, 0.6f, 1f))),
        Tagged("Death1", 0.2f, n => Noise(n, 1)),
        Tagged("Death2", 0.2f, n => Sweep(n, 1400f, 200f, 0.5f)),
        Tagged("Death3", 0.3f, n => Noise(n, 7)),
    };

    /// <summary>Eight bars of a plucked tune over a bass, seamless when looped.</summary>
    public static AudioClip Music()
    {
        const float beat = 0.25f;
        // The melody plays twice: 16 steps of 0.25 s, doubled, give 8 s, which is eight one-second
        // bars, one per Bass entry. Changing either table's length breaks that match.
        float length = Melody.Length * beat * 2f;
        int frames = (int)(length * Rate);
        return new AudioClip("Music", frames, 1, Rate, () =>
        {
            var samples = new float[frames];
            for (int i = 0; i < samples.Length; i++)
            {
                float t = i / (float)Rate;
                // At t = 4.25 the step is 17 % 16 = 1, so the second pass plays offset 4, MIDI
                // note 76.
                int step = (int)(t / beat) % Melody.Length;
                // Time restarts at each step, so every note is plucked afresh from a zero
                // crossing.
                float inNote = t % beat;
                float lead = Pluck(Note(72 + Melody[step]), inNote, 6f) * 0.18f;
                int bar = (int)(t / (beat * 4f)) % Bass.Length;
                float low = MathF.Sin(MathF.Tau * Note(48 + Bass[bar]) * t) * 0.12f;
                samples[i] = lead + low;
            }
            return samples;
        });
    }

    static readonly int[] Melody = { 0, 4, 7, 4, 9, 7, 4, 2, 0, 4, 7, 12, 11, 7, 4, 2 };
    static readonly int[] Bass = { 0, 0, 5, 5, 7, 7, 0, 0 };

    /// <summary>
    /// Equal temperament: 69 gives 440 Hz, and 12 more doubles it.
    /// </summary>
    static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    static float Pluck(float frequency, float t, float decay) => MathF.Sin(MathF.Tau * frequency * t) * MathF.Exp(-decay * t);

    // The samples are made when the clip is first played or read (see AudioClip).
    static AudioClipTag Tagged(string tag, float seconds, Func<int, float[]> make)
    {
        int frames = (int)(seconds * Rate);
        return new() { tag = tag, clip = new AudioClip(tag, frames, 1, Rate, () => make(frames)) };
    }

    static float[] Tones(int frames, params (float frequency, float from, float to)[] notes)
    {
        var s = new float[frames];
        foreach (var (f, from, to) in notes)
            for (int i = (int)(from * Rate); i < (int)(to * Rate) && i < s.Length; i++)
            {
                float t = i / (float)Rate - from;
                // A 5 ms rise avoids a click at the note's start; the exponential then lets it
                // ring down.
                float envelope = MathF.Min(1f, t * 200f) * MathF.Exp(-8f * t);
                // Adding lets overlapping notes mix. Square and sine each peak at 0.2, so one note
                // stays within 0.4.
                s[i] += 0.4f * envelope * MathF.Sign(MathF.Sin(MathF.Tau * f * t)) * 0.5f + 0.2f * envelope * MathF.Sin(MathF.Tau * f * t);
            }
        return s;
    }

    static float[] Sweep(int frames, float from, float to, float volume)
    {
        var s = new float[frames];
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float p = i / (float)s.Length;
            // Phase is accumulated because multiplying the moving frequency by elapsed time would
            // overshoot: 500 to 900 Hz would end near 1300.
            phase += MathF.Tau * (from + (to - from) * p) / Rate;
            s[i] = volume * MathF.Sin(phase) * (1f - p);
        }
        return s;
    }

    static float[] Noise(int frames, int seed)
    {
        var random = new Random(seed);
        var s = new float[frames];
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            // Moving 30% towards each random value dulls the hiss and keeps the result within -1
            // to 1.
            low += ((float)random.NextDouble() * 2f - 1f - low) * 0.3f;
            s[i] = low * 0.8f * (1f - i / (float)s.Length);
        }
        return s;
    }
}
