/*
 * InitializeAudioManagement has to run first: it fills _tracks and the source lists, and while
 * _tracks is empty the play calls return 0. A play call then looks up its track, picks a source
 * whose Playing flag is false, gives it a new id and starts the routine that will fade or end it.
 * The flag, not the state of the AudioSource, decides whether a source is free, and the stop and
 * fade-out routines clear it. Sources are reused, so delayed work on voices and adaptive sources
 * carries the id and checks it after waiting. Public methods returning IEnumerator do nothing
 * until the caller starts them as routines.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Quorvik.AudioManagement;

/// <summary>One track: a mixer group that sources play into, and the volume fade running on it.</summary>
public class TrackInfo
{
    public string Name = string.Empty;
    public AudioMixerGroup? Group;
    /// <summary>
    /// The running fade, kept so that SetTrackVolume can stop it before a new level is set; null
    /// when none runs.
    /// </summary>
    public Routine? TrackFader;
}

/// <summary>A music or adaptive source.</summary>
public class AMusicItem
{
    /// <summary>
    /// Stays true during a fade-out, so a fading source is not handed to another sound until it is
    /// silent.
    /// </summary>
    public bool Playing;
    public SceneObject? SourceObject;
    public AudioSource? Source;
    /// <summary>
    /// The timed end of an adaptive sound that does not loop; null for a looped one.
    /// </summary>
    public Routine? StopRoutine;
    /// <summary>A fade-out made ready for when another sound replaces this one; started only then.</summary>
    public IEnumerator? FadeRoutine;
    /// <summary>
    /// Kept after the sound ends and overwritten by the next one on this source.
    /// </summary>
    public ulong ID;
}

/// <summary>A one-shot voice or a music source.</summary>
public class AudioPoolItem : AMusicItem
{
    /// <summary>
    /// For a voice, the timed stop at the end of its clip; for a music source, its current fade.
    /// </summary>
    public Routine? Routine;
    /// <summary>
    /// Squared distance to the listener divided by priority, fixed when the sound starts. The voice
    /// with the highest value is the first to be replaced.
    /// </summary>
    public float Unimportance = float.MaxValue;
}

/// <summary>
/// The framework's sound engine. It owns a fixed set of sources made once at start-up and hands out an id for
/// every sound it starts (unique across all sources, from 2; 0 means nothing played): one-shot voices that go
/// to the least important sound when all are busy, two music sources that cross-fade looped tracks, and
/// adaptive sources on which one variation of a piece replaces another at the same position. Track volumes are
/// the mixer's exposed parameters, in decibels. Fades and delayed stops are this component's routines: the
/// source fades count game time, the track fades unscaled time.
/// </summary>
public class AudioManager : Component
{
    public AudioMixer? _mixer;
    /// <summary>
    /// Both limits are read only while the sources are made; changing them later has no effect.
    /// </summary>
    public int _maxSounds = 10;
    public int _maxAdaptiveSounds = 4;
    /// <summary>
    /// Keyed by group name, which is also the name of the mixer parameter holding the track's
    /// volume.
    /// </summary>
    public Dictionary<string, TrackInfo> _tracks = new();
    public List<AudioPoolItem> _pool = new();
    public Dictionary<ulong, AudioPoolItem> _activePool = new();
    public ulong _idGiver;
    public Transform? _listenerPos;
    public List<AudioPoolItem> _musicSources = new();
    public List<AMusicItem> _adaptiveMusicSources = new();
    /// <summary>
    /// Entries outlast their sounds, so read them through AdaptiveHolding. If a source played id 5
    /// and now plays id 8, key 5 still leads to that item, but its ID is 8 and the lookup gives
    /// null.
    /// </summary>
    public Dictionary<ulong, AMusicItem> _activeAdativeSources = new();

    bool initialized;

    // ---------------- set-up ----------------

    /// <summary>Makes the tracks and every source. A second call would double the sources and restart the ids, so it is refused.</summary>
    public void InitializeAudioManagement()
    {
        // Returns before the flag is set, so the call can be repeated once a mixer is assigned.
        if (_mixer is null) return;
        if (initialized)
        {
            Log.Info("The audio manager is already initialised");
            return;
        }
        initialized = true;
        _idGiver = 1;
        foreach (var group in _mixer.FindMatchingGroups(string.Empty))
            _tracks[group.name] = new TrackInfo { Name = group.name, Group = group };

        for (int i = 0; i < _maxSounds; i++)
        {
            var voice = new AudioPoolItem();
            MakeSource(voice, "ZephAudioPoolItem");
            // Idle voices are kept inactive; ConfigurePoolObject activates one and
            // StopSoundDelayed deactivates it again.
            voice.SourceObject!.SetActive(false);
            _pool.Add(voice);
        }
        // Two are needed for a cross-fade: one falls silent while the other rises.
        for (int i = 0; i < 2; i++)
        {
            var music = new AudioPoolItem();
            MakeSource(music, "ZephMusicItem");
            _musicSources.Add(music);
        }
        for (int i = 0; i < _maxAdaptiveSounds; i++)
        {
            var adaptive = new AMusicItem();
            MakeSource(adaptive, "AdaptiveMusicItem");
            _adaptiveMusicSources.Add(adaptive);
        }
    }

    void MakeSource(AMusicItem item, string objectName)
    {
        var obj = new SceneObject(objectName);
        obj.transform.SetParent(transform, false);
        var source = obj.AddComponent<AudioSource>();
        // Otherwise activating a voice's object could start its source before ConfigurePoolObject
        // calls Play.
        source.playOnAwake = false;
        item.SourceObject = obj;
        item.Source = source;
    }

    /// <summary>
    /// The listener may go away with its scene, so it is looked up again after each load while this
    /// component is enabled.
    /// </summary>
    protected override void OnEnabled() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDisabled() => SceneManager.sceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene, LoadSceneMode mode) => FindListener();

    void FindListener() => _listenerPos = SceneObject.FindFirst<AudioListener>()?.transform;

    ulong NextId() => ++_idGiver;

    // ---------------- one-shot voices ----------------

    public ulong PlayOneShotSound(string track, AudioClip? clip, Vector3 position, float volume, float spatialBlend, int priority = 128, bool loop = false)
    {
        if (!_tracks.TryGetValue(track, out var info) || clip is null || volume == 0f) return 0;
        // The listener may be gone or not yet looked up, so it is searched for once more. Without
        // one no distance can be measured and the sound is not played.
        if (!_listenerPos.IsAlive()) FindListener();
        if (!_listenerPos.IsAlive()) return 0;

        // Lower is more important: at distance 10 and priority 128 the value is 100 / 128, about
        // 0.78; at distance 20 it is 3.125. A higher priority lowers it, and Math.Max keeps the
        // divisor at 1 or more.
        float unimportance = Vector3.DistanceSquared(_listenerPos!.position, position) / Math.Max(1, priority);
        AudioPoolItem? voice = null;
        foreach (var v in _pool)
            if (!v.Playing) { voice = v; break; }

        if (voice is null)
        {
            AudioPoolItem? least = null;
            // On a tie the earlier voice in the pool is chosen. The new sound must then be
            // strictly more important than that one; at equal values the old sound plays on and 0
            // is returned.
            foreach (var v in _pool)
                if (least is null || v.Unimportance > least.Unimportance) least = v;
            if (least is null || !(least.Unimportance > unimportance)) return 0;
            // The more important sound takes the voice over: the old sound ends here and its id is forgotten.
            StopRoutine(least.Routine);
            least.Routine = null;
            _activePool.Remove(least.ID);
            least.Source!.Stop();
            voice = least;
        }
        return ConfigurePoolObject(voice, info, clip, position, volume, spatialBlend, unimportance, loop);
    }

    ulong ConfigurePoolObject(AudioPoolItem voice, TrackInfo track, AudioClip clip, Vector3 position, float volume, float spatialBlend, float unimportance, bool loop)
    {
        var id = NextId();
        var source = voice.Source!;
        source.clip = clip;
        source.volume = volume;
        source.spatialBlend = spatialBlend;
        source.outputAudioMixerGroup = track.Group;
        voice.SourceObject!.transform.position = position;
        voice.Unimportance = unimportance;
        voice.Playing = true;
        voice.ID = id;
        voice.SourceObject.SetActive(true);
        source.Play();
        source.loop = loop;
        // A looped voice gets no timer: it plays until StopSound is called or a more important
        // sound takes its source.
        voice.Routine = loop ? null : StartRoutine(StopSoundDelayed(id, clip.length));
        _activePool[id] = voice;
        return id;
    }

    public IEnumerator PlayOneShotSoundDelayed(string track, AudioClip? clip, Vector3 position, float volume, float spatialBlend, float duration, int priority = 128)
    {
        // The duration is the wait before the sound starts, not its length. The id is not passed
        // on, so the caller cannot stop this sound with StopSound.
        yield return new WaitSeconds(duration);
        PlayOneShotSound(track, clip, position, volume, spatialBlend, priority, false);
    }

    public void StopSound(ulong id, float delay)
    {
        if (!_activePool.ContainsKey(id)) return;
        // The voice's own timer keeps running beside this one. Whichever ends first removes the
        // id, and the other then finds nothing to stop.
        StartRoutine(StopSoundDelayed(id, delay));
    }

    IEnumerator StopSoundDelayed(ulong id, float delay)
    {
        yield return new WaitSeconds(delay);
        if (!_activePool.TryGetValue(id, out var voice)) yield break;
        voice.Source!.Stop();
        voice.Source.clip = null;
        voice.SourceObject!.SetActive(false);
        _activePool.Remove(id);
        voice.Playing = false;
        voice.Routine = null;
    }

    // ---------------- music ----------------

    public ulong PlayMusicWithLoop(string track, AudioClip? clip, Vector3 position, float volume, float spatialBlend, float fadeStep = 0.1f, float fadeDelay = 0.05f, float startTime = 0f)
    {
        if (!_tracks.TryGetValue(track, out var info) || clip is null || startTime > clip.length) return 0;
        foreach (var music in _musicSources)
        {
            if (!music.Playing) continue;
            // Asking for the clip that is already playing leaves it running and returns 0, not the
            // id of the running track.
            if (ReferenceEquals(music.Source!.clip, clip))
            {
                Log.Warning("Not playing a new track since it's the same as the one running");
                return 0;
            }
            // A source has one fade at a time; a fade-in left running would push the volume up
            // against this fade-out.
            StopRoutine(music.Routine);
            music.Routine = StartRoutine(FadeOutAudioItem(music, fadeStep, fadeDelay));
        }
        AudioPoolItem? free = null;
        foreach (var music in _musicSources)
            if (!music.Playing) { free = music; break; }
        // A source that is fading out still counts as playing, so while both are busy no new track
        // starts.
        if (free is null) return 0;

        var id = NextId();
        StopRoutine(free.Routine);
        var source = free.Source!;
        source.outputAudioMixerGroup = info.Group;
        source.clip = clip;
        free.ID = id;
        source.loop = true;
        free.Routine = StartRoutine(FadeInAudioItem(free, fadeStep, fadeDelay, startTime));
        return id;
    }

    IEnumerator FadeInAudioItem(AudioPoolItem item, float step, float delay, float startTime)
    {
        var source = item.Source!;
        source.volume = 0f;
        source.time = startTime;
        source.Play();
        item.Playing = true;
        // With a step of 0.1 and a delay of 0.05 this takes about ten steps, or half a second. The
        // step must be above 0, or the loop does not end.
        while (source.volume < 1f)
        {
            source.volume += step;
            yield return new WaitSeconds(delay);
        }
    }

    IEnumerator FadeOutAudioItem(AudioPoolItem item, float step, float delay)
    {
        var source = item.Source!;
        while (source.volume > 0f)
        {
            source.volume -= step;
            yield return new WaitSeconds(delay);
        }
        source.Stop();
        source.loop = false;
        // Only now can PlayMusicWithLoop choose this source again.
        item.Playing = false;
    }

    public void StopMusic()
    {
        foreach (var music in _musicSources)
        {
            if (!music.Playing) continue;
            StopRoutine(music.Routine);
            // From full volume this is about ten steps of 0.1 seconds, so roughly one second.
            // Voices and adaptive sources are not touched.
            music.Routine = StartRoutine(FadeOutAudioItem(music, 0.1f, 0.1f));
        }
    }

    public float GetCurrentTimeOfMusic(ulong id)
    {
        foreach (var music in _musicSources)
            if (music.ID == id) return music.Source!.time;
        // A result of 0 can mean an unknown id or a track at its very start.
        return 0f;
    }

    // ---------------- adaptive variations ----------------

    public ulong PlayAdaptiveSound(string track, AudioClip? clip, float volume, float spatialBlend, int priority = 128, bool fadeOnExit = false, float startTime = 0f, bool loop = false, ulong idToReplace = 0, float changeVolume = 0f)
    {
        if (!_tracks.TryGetValue(track, out var info) || clip is null || volume == 0f) return 0;
        // The old sound fades only if its id is still current, it is playing and it was started
        // with fadeOnExit; otherwise it plays on beside the new one. Clearing FadeRoutine first
        // keeps the prepared fade from being started twice.
        if (idToReplace != 0 && AdaptiveHolding(idToReplace) is { Playing: true, FadeRoutine: { } fade } replaced)
        {
            replaced.FadeRoutine = null;
            StartRoutine(fade);
        }
        AMusicItem? free = null;
        // The replaced sound keeps its source while it fades, so the new variation needs another
        // free one.
        foreach (var item in _adaptiveMusicSources)
            if (!item.Playing) { free = item; break; }
        if (free is null) return 0;
        return ConfigureAdaptiveItem(free, info, clip, volume, spatialBlend, fadeOnExit, startTime, loop);
    }

    ulong ConfigureAdaptiveItem(AMusicItem item, TrackInfo track, AudioClip clip, float volume, float spatialBlend, bool fadeOnExit, float startTime, bool loop)
    {
        var id = NextId();
        var source = item.Source!;
        source.clip = clip;
        source.volume = volume;
        source.spatialBlend = spatialBlend;
        source.outputAudioMixerGroup = track.Group;
        source.loop = loop;
        StopRoutine(item.StopRoutine);
        item.StopRoutine = loop ? null : StartRoutine(StopAdaptiveAfter(id, clip.length));
        // Calling an iterator method runs none of its body, so the fade can be prepared here,
        // before the id is recorded below; it looks the id up when it is started.
        item.FadeRoutine = fadeOnExit ? FadeAditiveSound(id, 0.01f) : null;
        source.Play();
        source.time = startTime;
        item.Playing = true;
        item.ID = id;
        _activeAdativeSources[id] = item;
        return id;
    }

    // An id addresses only the sound it was given for: once its source plays another sound, the old id is stale.
    AMusicItem? AdaptiveHolding(ulong id)
        => _activeAdativeSources.TryGetValue(id, out var item) && item.ID == id ? item : null;

    IEnumerator FadeAditiveSound(ulong id, float step)
    {
        if (AdaptiveHolding(id) is not { } item) yield break;
        var source = item.Source!;
        while (source.volume > 0f)
        {
            // The source may have been stopped and given to another sound during the wait; without
            // this check the fade would turn that sound down.
            if (item.ID != id) yield break;
            source.volume -= step;
            yield return new WaitSeconds(0.002f);
        }
        StopRoutine(item.StopRoutine);
        item.StopRoutine = null;
        item.Playing = false;
    }

    IEnumerator StopAdaptiveAfter(ulong id, float seconds)
    {
        yield return new WaitSeconds(seconds);
        if (AdaptiveHolding(id) is not { } item) yield break;
        // This routine is the timer itself, so it only clears the reference and does not stop it.
        item.StopRoutine = null;
        StopAdaptiveItem(item);
    }

    public IEnumerator StopAdativeSound(ulong id, float delay)
    {
        yield return new WaitSeconds(delay);
        if (AdaptiveHolding(id) is not { } item) yield break;
        // Cancels the timer that a sound without loop still has pending. For a looped sound there
        // is none, and this call is a way to end it.
        StopRoutine(item.StopRoutine);
        item.StopRoutine = null;
        StopAdaptiveItem(item);
    }

    static void StopAdaptiveItem(AMusicItem item)
    {
        item.Source!.Stop();
        // Drops a fade that was prepared but not started, as there is no sound left for it to
        // fade.
        item.FadeRoutine = null;
        item.Playing = false;
    }

    public float GetCurrentTimeOfItem(ulong id) => AdaptiveHolding(id)?.Source!.time ?? 0f;

    // ---------------- track volumes ----------------

    public void SetTrackVolume(string track, float volume, float fadeTime = 0f)
    {
        if (_mixer is null || !_tracks.TryGetValue(track, out var info)) return;
        // An old fade left running would overwrite the new level on its next frame.
        StopRoutine(info.TrackFader);
        info.TrackFader = null;
        if (fadeTime == 0f)
        {
            _mixer.SetFloat(track, volume);
            return;
        }
        info.TrackFader = StartRoutine(SetTrackVolumeInternal(track, volume, fadeTime));
    }

    IEnumerator SetTrackVolumeInternal(string track, float volume, float fadeTime)
    {
        // Starts from the present level, so a fade that interrupts another continues without a
        // jump.
        _mixer!.GetFloat(track, out var start);
        float timer = 0f;
        while (true)
        {
            timer += Time.unscaledDeltaTime;
            if (timer >= fadeTime) break;
            // The change is linear in decibels: from -20 to 0 over 2 seconds, after 0.5 seconds
            // the level is -20 + 20 * 0.25 = -15.
            _mixer.SetFloat(track, start + (volume - start) * Math.Clamp(timer / fadeTime, 0f, 1f));
            yield return null;
        }
        // The loop ends before writing its last step, so the exact target is set here.
        _mixer.SetFloat(track, volume);
        if (_tracks.TryGetValue(track, out var info)) info.TrackFader = null;
    }

    public float GetTrackVolume(string track)
    {
        // float.MinValue means that no level could be read, so callers must test for it before
        // using the result as decibels.
        if (_mixer is null || !_tracks.ContainsKey(track)) return float.MinValue;
        return _mixer.GetFloat(track, out var value) ? value : float.MinValue;
    }

    public AudioMixerGroup? GetAudioGroupFromTrackName(string track) => _tracks.TryGetValue(track, out var info) ? info.Group : null;
}
