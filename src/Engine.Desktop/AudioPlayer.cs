using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Mirrors the engine's voices on the sound device: one sound per clip, an alias per voice (so one-shots
/// overlap), gain and pitch set every frame, restarts on seeks and loops. Without a device it does nothing;
/// the engine keeps the time either way.
/// <para>
/// The device opens on a thread of its own (<see cref="Open"/>), which can take a while on a desktop's sound
/// server, so the window's first frames never wait for it. Until it is open the voices are only followed by the
/// engine; the first sync after it opened starts those still playing at the time they have reached.
/// </para>
/// </summary>
internal sealed class AudioPlayer : IDisposable
{
    // Made on the device's thread, as it opens (they are used only once it is open): the window's own thread
    // then never waits for their code to be compiled.
    Dictionary<AudioClip, (Sound sound, int version)> sounds = null!;
    Dictionary<long, (Sound sound, int seek, bool alias)> playing = null!;
    HashSet<long> alive = null!;
    List<long> ended = null!;
    Thread? opening;
    volatile bool ready;

    /// <summary>True once the device is open (and stays so until disposed).</summary>
    public bool Ready => ready;

    /// <summary>Starts opening the device; <see cref="Sync"/> plays on it once it is open.</summary>
    public void Open()
    {
        if (opening is not null) return;
        opening = new Thread(() =>
        {
            // Without a usable device the game plays silent, as it does when the device will not open.
            try
            {
                sounds = new();
                playing = new();
                alive = new();
                ended = new();
                Raylib.InitAudioDevice();
                ready = Raylib.IsAudioDeviceReady();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }) { Name = "Sound device", IsBackground = true };
        opening.Start();
    }

    public void Sync(GameLoop loop)
    {
        if (!ready) return;
        var audio = loop.GetSystem<AudioSystem>();
        alive.Clear();
        if (audio is not null)
        {
            foreach (var v in audio.Voices)
            {
                if (!v.Playing) continue;
                alive.Add(v.Id);
                if (!playing.TryGetValue(v.Id, out var p) || p.seek != v.SeekVersion)
                {
                    if (p.sound.FrameCount > 0) Release(p);
                    p = Start(v);
                    playing[v.Id] = p;
                }
                if (p.sound.FrameCount == 0) continue;
                Raylib.SetSoundVolume(p.sound, v.Paused ? 0f : v.Gain);
                Raylib.SetSoundPitch(p.sound, MathF.Max(0.01f, v.Pitch));
                if (v.Paused) { if (Raylib.IsSoundPlaying(p.sound)) Raylib.PauseSound(p.sound); }
                else if (!Raylib.IsSoundPlaying(p.sound)) Raylib.ResumeSound(p.sound);
            }
        }
        foreach (var id in playing.Keys) if (!alive.Contains(id)) ended.Add(id);
        foreach (var id in ended) { Release(playing[id]); playing.Remove(id); }
        ended.Clear();
    }

    (Sound, int, bool) Start(AudioVoice v)
    {
        var offset = (int)(v.Time * v.Clip.frequency);
        Sound s;
        bool alias;
        if (offset <= 0)
        {
            s = Raylib.LoadSoundAlias(SoundFor(v.Clip));
            alias = true;
        }
        else
        {
            s = Load(v.Clip, offset);
            alias = false;
        }
        if (s.FrameCount > 0)
        {
            Raylib.SetSoundVolume(s, v.Gain);
            Raylib.PlaySound(s);
        }
        return (s, v.SeekVersion, alias);
    }

    static void Release((Sound sound, int seek, bool alias) p)
    {
        Raylib.StopSound(p.sound);
        if (p.alias) Raylib.UnloadSoundAlias(p.sound); else Raylib.UnloadSound(p.sound);
    }

    Sound SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var have) && have.version == clip.Version) return have.sound;
        if (have.sound.FrameCount > 0) Raylib.UnloadSound(have.sound);
        var s = Load(clip, 0);
        sounds[clip] = (s, clip.Version);
        return s;
    }

    static unsafe Sound Load(AudioClip clip, int offsetFrames)
    {
        var pcm = clip.ToPcm16();
        var start = Math.Clamp(offsetFrames * clip.channels, 0, pcm.Length);
        var count = pcm.Length - start;
        if (count <= 0) return default;
        var data = (short*)Raylib.MemAlloc((uint)(count * 2));
        for (int i = 0; i < count; i++) data[i] = pcm[start + i];
        var wave = new Wave { SampleCount = (uint)(count / clip.channels), SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = (uint)clip.channels, Data = data };
        var s = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return s;
    }

    public void Dispose()
    {
        // A device still opening is closed once it is open.
        opening?.Join();
        if (!ready) return;
        ready = false;
        foreach (var p in playing.Values) Release(p);
        playing.Clear();
        foreach (var (s, _) in sounds.Values) if (s.FrameCount > 0) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
