namespace Engine;

/// <summary>One sound being played: a clip from a source, at a time, with its own volume scale.</summary>
public sealed class AudioVoice
{
    static long nextId;
    public long Id { get; } = Interlocked.Increment(ref nextId);
    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    public double Time { get; private set; }
    public bool Playing { get; private set; }
    public bool Paused { get; internal set; }
    public bool OneShot { get; internal set; }
    public float VolumeScale { get; internal set; } = 1f;
    /// <summary>Bumped on every seek and restart, so the host restarts its sound at <see cref="Time"/>.</summary>
    public int SeekVersion { get; private set; }

    internal AudioVoice(AudioSource source, AudioClip clip, bool playing)
    {
        Source = source; Clip = clip; Playing = playing;
    }

    public bool Loop => !OneShot && Source.loop;
    public float Gain => Source.EffectiveGain(VolumeScale);
    public float Pitch => Source.pitch;

    internal int StartFrame = -1;
    internal void Seek(double t) { Time = t; SeekVersion++; }
    internal void Start() { Playing = true; StartFrame = Engine.Time.frameCount; SeekVersion++; }
    internal void Stop() => Playing = false;

    internal void Advance(double dt)
    {
        if (!Playing || Paused || AudioListener.pause || StartFrame == Engine.Time.frameCount) return;
        Time += dt * Math.Max(0f, Source.pitch);
        var len = Clip.length;
        if (Time < len) return;
        if (Loop && len > 0) { Time %= len; SeekVersion++; }
        else { Time = len; Playing = false; }
    }
}

/// <summary>
/// Moves every playing voice forward by the frame's real time (at each source's pitch), ends clips that do not
/// loop, and lists the voices for the host to play. With no host or no sound device nothing is heard, and
/// time, stops and loops behave the same.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    readonly List<AudioSource> sources = new();
    readonly List<AudioVoice> voices = new();

    public static AudioSystem Of(GameLoop loop) => loop.GetOrAddSystem<AudioSystem>();

    /// <summary>Voices playing now (the host mirrors these).</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    internal void Register(AudioSource s) => sources.Add(s);
    readonly List<AudioListener> listeners = new();

    internal void Listen(AudioListener l, bool on)
    {
        listeners.Remove(l);
        if (on) listeners.Add(l);
    }

    internal AudioListener? Listener
    {
        get
        {
            for (int i = 0; i < listeners.Count; i++)
                if (listeners[i] is { IsDestroyed: false, isActiveAndEnabled: true } l) return l;
            return null;
        }
    }

    internal AudioVoice NewVoice(AudioSource s, AudioClip clip, bool playing)
    {
        var v = new AudioVoice(s, clip, false);
        if (playing) Start(v);
        return v;
    }

    internal void Start(AudioVoice v)
    {
        v.Start();
        if (!voices.Contains(v)) voices.Add(v);
    }

    protected internal override void EndFrame()
    {
        var dt = Time.unscaledDeltaTime;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            v.Advance(dt);
            if (!v.Playing || v.Source.IsDestroyed)
            {
                v.Stop();
                voices.RemoveAt(i);
                v.Source.oneShots.Remove(v);
            }
        }
    }

    protected internal override void ObjectDestroyed(SceneObject obj)
    {
        sources.RemoveAll(s => s.IsDestroyed);
    }
}
