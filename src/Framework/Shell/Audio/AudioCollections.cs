using Engine;
using ZephFramework;

namespace Quorvik.CentrilizedManager;

/// <summary>A track of the mixer; its text is the group's name, its volume parameter and the key of its stored level.</summary>
public enum ACollectionGroup
{
    SFX = 0,
    MUSIC = 1,
}

/// <summary>Which clip collection a sound comes from.</summary>
public enum ACollectionType
{
    Miaus = 0,
    SFX = 1,
}

/// <summary>A list of clips with the track, volume, spatial blend and priority they play with.</summary>
public class BaseAudioCollection : DataAsset
{
    public ACollectionGroup audioGroup = ACollectionGroup.MUSIC;
    public float volume = 1f;
    public float spatialBlend = 1f;
    public int priority = 128;
    public List<AudioClip?> audioClips = new();

    public AudioClip? this[int i] => audioClips.Count == 0 || i < 0 || i >= audioClips.Count ? null : audioClips[i];

    /// <summary>A clip drawn at random, or none when the list is empty.</summary>
    public AudioClip? audioClip => audioClips.Count == 0 ? null : audioClips[Rng.Range(0, audioClips.Count)];

    /// <summary>The last clip of that name; the first clip of the list when none has it.</summary>
    public AudioClip? clipByName(string value)
    {
        if (audioClips.Count == 0 || string.IsNullOrEmpty(value)) return null;
        AudioClip? found = null;
        foreach (var c in audioClips)
            if (c is not null && c.name == value) found = c;
        return found ?? audioClips[0];
    }
}

public class AudioCollection : BaseAudioCollection
{
}

/// <summary>A collection that can also look its clips up by a name of its own.</summary>
public class MusicCollection : BaseAudioCollection
{
    public Dictionary<string, AudioClip> musicCollection = new();

    public AudioClip? GetMusicByName(string name) => musicCollection.TryGetValue(name, out var c) ? c : null;
}

[Serializable]
public class StringAudioSerializableDictionary : ZephSerializableDictionary<ACollectionType, AudioCollection>
{
}

[Serializable]
public class StringAudioClipDictionary : ZephSerializableDictionary<string, AudioClip>
{
}

/// <summary>Maps each collection type to its clip collection.</summary>
public class AudioCollectionManager : Component
{
    public StringAudioSerializableDictionary _audioCollection = new();

    public AudioCollection? GetCollectionByName(ACollectionType type) => _audioCollection.TryGetValue(type, out var c) ? c : null;
}

/// <summary>Maps music names to clips.</summary>
public class MusicCollectionManager : Component
{
    public StringAudioClipDictionary _musicCollection = new();

    public AudioClip? GetMusicByName(string name) => _musicCollection.TryGetValue(name, out var c) ? c : null;
}

/// <summary>Editor aids for making collection assets; nothing calls them while the game runs.</summary>
public static class AudioCollectionUtilities
{
    public static bool CreateAudioCollectionWithName(string name, string classType)
    {
        Log.Info(name);
        Log.Info(classType);
        return false;
    }

    public static Type[] GetAllDerivedTypes(AppDomain domain, Type type)
        => domain.GetAssemblies()
            .SelectMany(a => { try { return a.GetTypes(); } catch (System.Reflection.ReflectionTypeLoadException e) { return e.Types.OfType<Type>().ToArray(); } })
            .Where(t => t != type && type.IsAssignableFrom(t))
            .ToArray();
}
