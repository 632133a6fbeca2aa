namespace Engine;

/// <summary>
/// Named groups that sources play into, each with a volume in dB that can be exposed under a parameter name
/// (SetFloat / GetFloat). A group's gain is its own dB and its parents' dB, as a factor 10^(dB/20).
/// </summary>
public sealed class AudioMixer : DataAsset
{
    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, AudioMixerGroup> exposed = new();

    public AudioMixer() { name = "Mixer"; }
    public AudioMixer(string name) { this.name = name; }

    /// <summary>The top group ("Master"), made on first use.</summary>
    public AudioMixerGroup master => groups.Count > 0 ? groups[0] : AddGroup("Master", null);

    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent, string? exposedParameter = null)
    {
        var g = new AudioMixerGroup(this, groupName, parent ?? (groups.Count > 0 ? groups[0] : null));
        groups.Add(g);
        if (exposedParameter is not null) exposed[exposedParameter] = g;
        return g;
    }

    public void ExposeVolume(string parameter, AudioMixerGroup group) => exposed[parameter] = group;

    /// <summary>Groups whose path ("Master/Music") contains <paramref name="subPath"/> (every group for "").</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
        => groups.Where(g => string.IsNullOrEmpty(subPath) || g.Path.Contains(subPath, StringComparison.OrdinalIgnoreCase)).ToArray();

    /// <summary>Sets an exposed volume in dB (clamped to -80..20); false when no such parameter.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!exposed.TryGetValue(parameter, out var g)) return false;
        g.volumeDb = float.IsNaN(value) ? -80f : Math.Clamp(value, -80f, 20f);
        return true;
    }

    public bool GetFloat(string parameter, out float value)
    {
        if (exposed.TryGetValue(parameter, out var g)) { value = g.volumeDb; return true; }
        value = 0;
        return false;
    }

    public bool ClearFloat(string parameter)
    {
        if (!exposed.TryGetValue(parameter, out var g)) return false;
        g.volumeDb = 0;
        return true;
    }

    public IReadOnlyCollection<string> ExposedParameters => exposed.Keys;
}

public sealed class AudioMixerGroup
{
    public AudioMixer audioMixer { get; }
    public string name { get; }
    public AudioMixerGroup? parent { get; }
    public float volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer; this.name = name; this.parent = parent;
    }

    public string Path => parent is null ? name : parent.Path + "/" + name;

    /// <summary>The linear gain of this group and its parents.</summary>
    public float Gain
    {
        get
        {
            float db = 0;
            for (var g = this; g is not null; g = g.parent) db += g.volumeDb;
            return db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
        }
    }

    public override string ToString() => name;
}
