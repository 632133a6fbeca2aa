using Engine;

namespace Trelvo.Runtime;

/// <summary>Plays the run's tagged one-shot sounds on one of two sources, unless sound effects are switched off.</summary>
public class SfxController : Component
{
    public enum Channel { Channel1 = 0, Channel2 = 1 }

    public PrefsDatabase prefsDatabase = null!;
    public AudioSource channel1AudioSource = null!;
    public AudioSource channel2AudioSource = null!;
    public List<AudioClipTag> audioClips = new();

    public Dictionary<string, AudioClip?> audioClipsDictionary = new();
    public bool off;

    protected override void OnCreated() => off = prefsDatabase.SfxOff;

    protected override void OnFirstFrame()
    {
        foreach (var tagged in audioClips) audioClipsDictionary[tagged.tag] = tagged.clip;
    }

    /// <remarks>The pitch is the source's, so it also bends whatever one-shot is still sounding on it.</remarks>
    public void PlayOneShot(Channel channel, string tag, float pitch)
    {
        if (off) return;
        if (!audioClipsDictionary.TryGetValue(tag, out var clip))
        {
            Log.Warning("Sfx with tag '" + tag + "'  doesn't exist.");
            return;
        }
        var source = channel switch
        {
            Channel.Channel1 => channel1AudioSource,
            Channel.Channel2 => channel2AudioSource,
            _ => null,
        };
        if (source is null || clip is null) return;
        source.pitch = pitch;
        source.PlayOneShot(clip, 1f);
    }

    public void OnToggle()
    {
        off = !off;
        prefsDatabase.SfxOff = off;
    }
}
