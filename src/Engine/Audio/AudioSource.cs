using System.Numerics;

namespace Engine;

/// <summary>
/// Plays a clip: volume (0..1), pitch, loop, seek by <see cref="time"/>, play / pause / stop, and one-shots
/// that overlap each other and the main clip. Its gain is volume × the output group's gain × the
/// listener's volume × distance attenuation (weighed by <see cref="spatialBlend"/>). Playback time moves
/// with real time (not the time scale), whether or not a sound device exists; a clip that does not loop
/// stops at its end.
/// </summary>
public class AudioSource : Component
{
    public AudioClip? clip;
    float volumeV = 1f;
    public float volume { get => volumeV; set => volumeV = Maths.Clamp01(value); }
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake = true;
    public AudioMixerGroup? outputAudioMixerGroup;
    float blend;
    public float spatialBlend { get => blend; set => blend = Maths.Clamp01(value); }
    public float minDistance = 1f;
    public float maxDistance = 500f;

    internal AudioVoice? main;
    internal readonly List<AudioVoice> oneShots = new();
    bool paused;

    internal protected override void OnAttached() => AudioSystem.Of(GameLoop.Current).Register(this);

    protected internal override void OnEnabled()
    {
        if (playOnAwake && clip is not null && !isPlaying) Play();
    }

    protected internal override void OnDisabled()
    {
        // A disabled source falls silent; its one-shots end.
        main?.Stop();
        main = null;
        foreach (var v in oneShots) v.Stop();
        oneShots.Clear();
        paused = false;
    }

    public bool isPlaying => main is { Playing: true } && !paused;

    /// <summary>Playback position in seconds of the main clip; setting it seeks.</summary>
    public float time
    {
        get => main is null ? 0f : (float)main.Time;
        set
        {
            if (clip is null) return;
            var t = Math.Clamp(value, 0f, clip.length);
            if (main is null || !ReferenceEquals(main.Clip, clip)) main = AudioSystem.Of(GameLoop.Current).NewVoice(this, clip, false);
            main.Seek(t);
        }
    }

    public int timeSamples
    {
        get => clip is null ? 0 : (int)(time * clip.frequency);
        set { if (clip is not null) time = value / (float)clip.frequency; }
    }

    public void Play()
    {
        if (clip is null || !isActiveAndEnabled) return;
        var audio = AudioSystem.Of(GameLoop.Current);
        paused = false;
        // A stopped source that was seeked plays from there; otherwise from the start.
        if (main is { Playing: false } m && ReferenceEquals(m.Clip, clip) && m.Time > 0 && m.Time < clip.length) { m.Paused = false; audio.Start(m); return; }
        main?.Stop();
        main = audio.NewVoice(this, clip, true);
    }

    public void Stop()
    {
        main?.Stop();
        main = null;
        paused = false;
    }

    public void Pause() { if (main is { Playing: true }) { paused = true; main.Paused = true; } }
    public void UnPause() { if (paused && main is not null) { paused = false; main.Paused = false; } }

    /// <summary>Plays a clip once on top of whatever this source plays; several overlap.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !isActiveAndEnabled) return;
        var v = AudioSystem.Of(GameLoop.Current).NewVoice(this, oneShot, true);
        v.VolumeScale = volumeScale;
        v.OneShot = true;
        oneShots.Add(v);
    }

    /// <summary>Gain right now, with the group, the listener and the distance.</summary>
    public float EffectiveGain(float volumeScale = 1f)
    {
        if (mute) return 0f;
        float g = volumeV * volumeScale * (outputAudioMixerGroup?.Gain ?? 1f) * AudioListener.volume;
        if (blend > 0f)
        {
            var l = AudioListener.Current;
            if (l is not null)
            {
                var d = Vector3.Distance(l.transform.position, transform.position);
                float att = d <= minDistance ? 1f : d >= maxDistance ? 0f : minDistance / d;
                g *= 1f - blend + blend * att;
            }
        }
        return g;
    }
}

/// <summary>The ears of the scene (one is expected per scene); its position is where spatial sources are heard from.</summary>
public sealed class AudioListener : Component
{
    static float volumeV = 1f;
    /// <summary>Master volume, 0..1.</summary>
    public static float volume { get => volumeV; set => volumeV = Maths.Clamp01(value); }
    public static bool pause { get; set; }

    protected internal override void OnEnabled() => AudioSystem.Of(GameLoop.Current).Listen(this, true);
    protected internal override void OnDisabled() => AudioSystem.Of(GameLoop.Current).Listen(this, false);

    /// <summary>
    /// The listener sources are heard from: the active, enabled one enabled first (one per scene is expected, so
    /// after a scene load it is that scene's). Kept by the audio system as listeners switch on and off, so asking
    /// costs no search of the scenes.
    /// </summary>
    public static AudioListener? Current => GameLoop.HasCurrent ? AudioSystem.Of(GameLoop.Current).Listener : null;
}
