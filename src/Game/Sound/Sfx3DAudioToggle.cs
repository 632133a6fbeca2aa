using Engine;

namespace Trelvo.Runtime;

/// <summary>Silences a positional sound source while sound effects are off.</summary>
public class Sfx3DAudioToggle : Component
{
    public AudioSource audioSource = null!;
    public PrefsDatabase prefsDatabase = null!;
    public bool off;
    public float originalVolume;

    protected override void OnCreated() => off = prefsDatabase.SfxOff;

    protected override void OnFirstFrame()
    {
        originalVolume = audioSource.volume;
        if (off) audioSource.volume = 0f;
    }

    /// <summary>Flips the switch; storing it is the sound player's job.</summary>
    public void OnToggle()
    {
        off = !off;
        audioSource.volume = off ? 0f : originalVolume;
    }

    public void Mute(bool mute) => audioSource.volume = mute ? 0f : originalVolume;
}
