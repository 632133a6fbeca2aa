/*
 * Turns requests by collection, clip name or music name into calls on the AudioManager. Sound
 * effects look up their clip and go through OneShot, while music and adaptive sounds call the
 * AudioManager directly. Play methods that return an id give 0 without a live AudioManager;
 * callers keep the id to stop a sound or ask for its time. Stored levels live in Prefs under the
 * group's enum name, the same key that AudioSliderControl writes, and Init puts them on the mixer.
 */
using Engine;
using Quorvik.AudioManagement;

namespace Quorvik.CentrilizedManager;

/// <summary>
/// The framework's one entry point for sound, reached as <c>Zeph.AudioManager</c>: sounds by collection and
/// name, music by name, adaptive variations and track volumes, played through the <see cref="AudioManager"/>
/// at this object's position. At start it applies the player's stored music and sound levels.
/// </summary>
public class ToolAudioManager : ZephToolManager
{
    const int Priority = 128;

    public AudioManager? _aManager;
    public AudioCollectionManager? _cManager;
    public MusicCollectionManager? _musicManager;

    static string Track(ACollectionGroup group) => group.ToString();

    /// <summary>A stored level of 0..1 (missing: 1) on the mixer's scale: -55 dB at 0 up to 0 dB at 1.</summary>
    public static float LevelToDecibels(float level) => 55f * (Math.Clamp(level, 0f, 1f) - 1f);

    public static float StoredLevel(ACollectionGroup group) => Prefs.GetFloat(Track(group), 1f);

    public override void Init()
    {
        if (!_aManager.IsAlive()) return;
        _aManager!.InitializeAudioManagement();
        // The levels follow InitializeAudioManagement, so the manager is set up before its tracks
        // are touched. A stored 0.5 becomes 55 * (0.5 - 1) = -27.5 dB; a missing level counts as 1
        // and gives 0 dB.
        SetVolumeLevelForTrack(ACollectionGroup.MUSIC, LevelToDecibels(StoredLevel(ACollectionGroup.MUSIC)), 0f);
        SetVolumeLevelForTrack(ACollectionGroup.SFX, LevelToDecibels(StoredLevel(ACollectionGroup.SFX)), 0f);
    }

    AudioCollection? Collection(ACollectionType type) => _cManager?.GetCollectionByName(type);

    ulong OneShot(ACollectionGroup group, AudioClip? clip, float volume, float spatialBlend, bool loop)
        => OneShot(Track(group), clip, volume, spatialBlend, loop);

    ulong OneShot(string track, AudioClip? clip, float volume, float spatialBlend, bool loop)
    {
        // Lookups may hand over a null clip, so this one check covers an unknown name as well as a
        // missing manager.
        if (!_aManager.IsAlive() || clip is null) return 0;
        return _aManager!.PlayOneShotSound(track, clip, transform.position, volume, spatialBlend, Priority, loop);
    }

    public void PlaySoundFromCollection(ACollectionType type)
    {
        if (Collection(type) is not { } c) return;
        // The stored SFX level is read as the sound starts and scales the collection's volume,
        // whatever its group: 0.5 with a volume of 0.8 plays at 0.4.
        OneShot(c.audioGroup, c.audioClip, StoredLevel(ACollectionGroup.SFX) * c.volume, c.spatialBlend, false);
    }

    public void PlaySoundFromCollection(ACollectionType type, string clipName)
    {
        if (Collection(type) is not { } c) return;
        OneShot(c.audioGroup, c.clipByName(clipName), c.volume, c.spatialBlend, false);
    }

    public ulong PlayLoopedSound(ACollectionType type)
        => Collection(type) is { } c ? OneShot(c.audioGroup, c.audioClip, StoredLevel(ACollectionGroup.SFX) * c.volume, c.spatialBlend, true) : 0;

    public ulong PlayLoopedSoundFromCollection(ACollectionType type, string clipName)
        => Collection(type) is { } c ? OneShot(c.audioGroup, c.clipByName(clipName), StoredLevel(ACollectionGroup.SFX) * c.volume, c.spatialBlend, true) : 0;

    /// <summary>
    /// The clip comes from the music collection, though it plays on the SFX track.
    /// </summary>
    public ulong PlaySFX(string name, float startTime = 0f)
        => OneShot("SFX", _musicManager?.GetMusicByName(name), 0.6f, 1f, false);

    /// <summary>
    /// Plays on the SFX track whatever group the collection names, at full volume and with no
    /// spatial blend.
    /// </summary>
    public ulong PlaySFXByName(ACollectionType type, string name, float startTime = 0f)
        => Collection(type) is { } c ? OneShot("SFX", c.clipByName(name), 1f, 0f, false) : 0;

    public ulong PlayAudioClip(AudioClip? clip) => OneShot("SFX", clip, 0.6f, 1f, false);

    public void StopLoopedSound(ulong id, float delayed) => _aManager?.StopSound(id, delayed);

    public ulong PlayMusic(string musicName, float startTime = 0f)
    {
        if (_musicManager?.GetMusicByName(musicName) is not { } clip || !_aManager.IsAlive()) return 0;
        return _aManager!.PlayMusicWithLoop("MUSIC", clip, transform.position, 1f, 0f, 0.1f, 0.05f, startTime);
    }

    public void StopMusic() => _aManager?.StopMusic();

    public float GetCurrentTimeForMusic(ulong id) => _aManager?.GetCurrentTimeOfMusic(id) ?? 0f;

    public ulong PlayAdaptiveSound(string audioName, float startTime, bool loop, ulong audioToReplace = 0)
    {
        if (!_aManager.IsAlive()) return 0;
        var clip = _musicManager?.GetMusicByName(audioName);
        // The stored music level is passed as the sound's own volume, whereas PlayMusic passes 1.
        return _aManager!.PlayAdaptiveSound("MUSIC", clip, StoredLevel(ACollectionGroup.MUSIC), 0f, Priority, true, startTime, loop, audioToReplace);
    }

    public float GetCurrentTimeForAdaptiveAudio(ulong id) => _aManager?.GetCurrentTimeOfItem(id) ?? 0f;

    public void StopAdaptiveSound(ulong audioId, float duration)
    {
        if (!_aManager.IsAlive()) return;
        // StopAdativeSound returns a routine, which is started on the AudioManager and not on this
        // component.
        _aManager!.StartRoutine(_aManager.StopAdativeSound(audioId, duration));
    }

    public void SetVolumeLevelForTrack(ACollectionGroup group, float volume, float fadeTime = 0f)
        => _aManager?.SetTrackVolume(Track(group), volume, fadeTime);

    /// <summary>
    /// Without a manager the result is float.MinValue, because 0 would read as 0 dB, the full
    /// level.
    /// </summary>
    public float GetVolumeForTrack(ACollectionGroup group) => _aManager?.GetTrackVolume(Track(group)) ?? float.MinValue;
}
