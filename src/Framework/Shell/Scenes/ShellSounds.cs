/*
 * Synthesises the shell's audio clips and keeps them in one lazily created Bank. Prepare starts
 * that work on a worker thread, and Clips returns the same Bank, waiting if it is still being
 * built. The melodies go through Tune, which turns semitone steps into tones; the other clips are
 * put together directly from sweeps and silences.
 */
using Engine;

namespace Quorvik.CentrilizedManager;

/// <summary>The shell's sounds and music, made once per run from tones.</summary>
public static class ShellSounds
{
    /// <summary>
    /// Lazy's default mode lets one thread build while others wait, so Prepare and an early read of
    /// Clips cannot produce two banks.
    /// </summary>
    static readonly Lazy<Bank> bank = new(() => new Bank());

    public static Bank Clips => bank.Value;

    /// <summary>Starts making the clips on a worker thread, so the scene that needs them does not wait a whole frame for them.</summary>
    public static void Prepare() => Task.Run(() => bank.Value);

    public sealed class Bank
    {
        public readonly AudioClip MenuOpen = Synth.Mix("MENU_OPEN",
            Synth.Sweep("a", 520, 880, 0.14f, Waveform.Triangle, 0.35f),
            Synth.Sweep("b", 1040, 1760, 0.14f, Waveform.Sine, 0.12f));
        public readonly AudioClip MenuClose = Synth.Mix("MENU_CLOSE",
            Synth.Sweep("a", 880, 480, 0.14f, Waveform.Triangle, 0.35f),
            Synth.Sweep("b", 1760, 960, 0.14f, Waveform.Sine, 0.10f));
        public readonly AudioClip[] Chirps =
        [
            Synth.Sweep("Chirp_1", 1300, 2100, 0.12f, Waveform.Sine, 0.4f),
            Synth.Sequence("Chirp_2", Synth.Sweep("x", 1500, 2300, 0.07f, Waveform.Sine, 0.4f), Synth.Sweep("y", 1600, 2500, 0.08f, Waveform.Sine, 0.4f)),
            Synth.Sweep("Chirp_3", 2200, 1400, 0.16f, Waveform.Triangle, 0.35f),
        ];
        public readonly AudioClip Cluck = Synth.Sequence("Cluck_Loop",
            Synth.Sweep("c1", 420, 300, 0.09f, Waveform.Square, 0.18f),
            Synth.Silence("s1", 0.18f),
            Synth.Sweep("c2", 460, 320, 0.08f, Waveform.Square, 0.16f),
            Synth.Silence("s2", 0.35f));
        public readonly AudioClip Theme = Tune("Theme", [0, 4, 7, 12, 7, 4, 5, 9, 12, 9, 7, 2], 261.63f, 0.25f, Waveform.Triangle);
        public readonly AudioClip Theme2 = Tune("Theme2", [9, 7, 5, 4, 5, 7, 4, 0, 2, 4, 2, -1], 220f, 0.3f, Waveform.Sine);
        public readonly AudioClip Adaptive01 = Tune("Adaptive01", [0, 7, 4, 7, 0, 7, 4, 7, 5, 9, 5, 9, 7, 11, 7, 11], 196f, 0.25f, Waveform.Sine);
        /// <summary>
        /// Both layers have 16 notes of 0.25 seconds, so they stay in step; the lead repeats
        /// Adaptive01's notes.
        /// </summary>
        public readonly AudioClip Adaptive02 = Synth.Mix("Adaptive02",
            Tune("lead", [0, 7, 4, 7, 0, 7, 4, 7, 5, 9, 5, 9, 7, 11, 7, 11], 196f, 0.25f, Waveform.Sine),
            Tune("high", [12, 16, 19, 16, 12, 16, 19, 16, 17, 21, 17, 21, 19, 23, 19, 23], 196f, 0.25f, Waveform.Triangle, 0.12f));
    }

    // A looping melody: one note per step, semitones above the root.
    static AudioClip Tune(string name, int[] semitones, float root, float step, Waveform wave, float volume = 0.22f)
    {
        var notes = new AudioClip[semitones.Length];
        // Twelve semitones double the frequency: from a root of 220, step 12 would give 440, and
        // the -1 in Theme2 gives about 207.7. Negative steps go below the root.
        for (int i = 0; i < semitones.Length; i++)
            notes[i] = Synth.Tone(name + i, root * MathF.Pow(2f, semitones[i] / 12f), step, wave, volume, new Synth.Envelope(0.01f, 0.08f, 0.6f, 0.05f));
        return Synth.Sequence(name, notes);
    }
}
