// TEMPORARY: stand-ins for the audio and UI types that are being built on the ui branch. They keep just the state
// the run's components set and tests read; each goes as soon as main carries the real one.
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

public class AudioClip
{
    public string name = "";
    public float[] samples = Array.Empty<float>();
    public int frequency = 44100;
    public float length => frequency > 0 ? samples.Length / (float)frequency : 0f;
}

public class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool isPlaying;
    public readonly List<(AudioClip clip, float volumeScale, float pitch)> oneShots = new();
    public void Play() => isPlaying = true;
    public void Pause() => isPlaying = false;
    public void Stop() => isPlaying = false;
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => oneShots.Add((clip, volumeScale, pitch));
}

public class RectTransform : Component { public Vector2 anchoredPosition; }

public class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

public class Selectable : Component { public bool interactable = true; }

public class Button : Selectable
{
    public readonly List<Action> onClick = new();
    public void Click() { if (interactable && isActiveAndEnabled) foreach (var a in onClick.ToArray()) a(); }
}

public class Toggle : Selectable
{
    bool value;
    public readonly List<Action<bool>> onValueChanged = new();
    public bool isOn
    {
        get => value;
        set { if (this.value == value) return; this.value = value; foreach (var a in onValueChanged.ToArray()) a(value); }
    }
    public void SetIsOnWithoutNotify(bool v) => value = v;
}

public class Slider : Selectable { public float value; }

public class Text : Component { public string text = ""; }
