using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The one looping music track. The controller made with the first game scene is kept across scene loads; the
/// copies in reloaded scenes remove themselves, so the music plays on through retries and continues.
/// </summary>
public class MusicController : Component
{
    public PrefsDatabase prefsDatabase = null!;
    public AudioClip? audioClip;
    public AudioSource audioSource = null!;
    public bool off, smoothSemiMuteActive, smoothSemiMuteOn;
    public float smoothSemiMuteLerp;

    protected override void OnCreated()
    {
        transform.SetParent(null, true);
        if (SceneObject.FindAll<MusicController>().Length > 1)
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnSceneLoad(gameObject);
        audioSource.loop = true;
        audioSource.clip = audioClip;
        smoothSemiMuteLerp = 1f;
        off = prefsDatabase.MusicOff;
    }

    protected override void OnFrame()
    {
        if (!smoothSemiMuteActive) return;
        smoothSemiMuteLerp = Maths.Clamp01(smoothSemiMuteLerp + (smoothSemiMuteOn ? -4f : 4f) * Time.deltaTime);
        audioSource.volume = smoothSemiMuteLerp;
        if (smoothSemiMuteOn ? smoothSemiMuteLerp <= 0f : smoothSemiMuteLerp >= 1f) smoothSemiMuteActive = false;
    }

    public void OnLevelLoaded()
    {
        if (!off && !audioSource.isPlaying) audioSource.Play();
    }

    public void OnToggleMusic()
    {
        off = !off;
        if (!off && !audioSource.isPlaying) audioSource.Play();
        else if (off && audioSource.isPlaying) audioSource.Pause();
        prefsDatabase.MusicOff = off;
    }

    public void SmoothMute(bool on)
    {
        smoothSemiMuteActive = true;
        smoothSemiMuteOn = on;
    }
}
