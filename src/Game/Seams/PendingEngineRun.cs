// TEMPORARY: stand-ins for the rendering, particle, audio, UI and tween types that are being built on other
// branches (physics, ui, utility). They keep just the state the run's components set and tests read; each goes as
// soon as main carries the real one.
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

public class Mesh { public string name = ""; }

/// <summary>A shared material with named float and integer properties.</summary>
public class Material
{
    public string name;
    public Color color;
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, int> ints = new();

    public Material(string name, Color color) { this.name = name; this.color = color; }

    public void SetFloat(string property, float value) => floats[property] = value;
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetInt(string property, int value) => ints[property] = value;
    public int GetInt(string property) => ints.TryGetValue(property, out var v) ? v : 0;
}

public class Renderer : Component
{
    public Material? sharedMaterial;
}

public class MeshRenderer : Renderer { }

public class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh;
    public Transform? rootBone;
}

public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

public class ParticleSystem : Component
{
    public bool isPlaying;
    public int playCount;
    public void Play() { isPlaying = true; playCount++; }
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting) => isPlaying = false;
    public void Clear() { }
}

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

public enum BrainUpdateMethod { FixedUpdate, LateUpdate, SmartUpdate, ManualUpdate }

/// <summary>The camera rig's brain: how and on which clock the rig follows its targets.</summary>
public class CameraRigBrain : Component
{
    public bool ignoreTimeScale;
    public BrainUpdateMethod updateMethod = BrainUpdateMethod.SmartUpdate;
}

public static class CameraImpulseManager { public static bool IgnoreTimeScale; }

/// <summary>An ease-in-out curve from (0, 0) to (1, 1); the real keyframed curve replaces it.</summary>
public sealed class AnimationCurve
{
    public float Evaluate(float t) { t = Maths.Clamp01(t); return t * t * (3f - 2f * t); }
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new();
}

/// <summary>A named float tween on scaled or unscaled time.</summary>
public class Tween
{
    public class Config
    {
        public string UniqueId { get; }
        public float StartValue { get; }
        public float EndValue { get; }
        public float Duration { get; }
        public bool UseUnscaledTime { get; }
        public Config(string uniqueId, float startValue, float endValue, float duration, bool useUnscaledTime = false)
        { UniqueId = uniqueId; StartValue = startValue; EndValue = endValue; Duration = duration; UseUnscaledTime = useUnscaledTime; }
    }

    public Config CurrentConfig { get; }
    public float Value { get; private set; }
    public bool Stopped { get; internal set; }
    readonly Func<float, float> ease;
    readonly Action<Tween>? update, finish;
    float time;

    public Tween(Config config, Func<float, float> ease, Action<Tween>? update, Action<Tween>? finish)
    { CurrentConfig = config; this.ease = ease; this.update = update; this.finish = finish; Value = config.StartValue; }

    internal void Step(float dt)
    {
        time += dt;
        float p = CurrentConfig.Duration <= 0f ? 1f : Maths.Clamp01(time / CurrentConfig.Duration);
        Value = CurrentConfig.StartValue + (CurrentConfig.EndValue - CurrentConfig.StartValue) * ease(p);
        update?.Invoke(this);
        if (p < 1f) return;
        Stopped = true;
        finish?.Invoke(this);
    }
}

/// <summary>Advances every tween once per frame; a new tween under a running one's id silently replaces it.</summary>
public class TweenManager : Component
{
    sealed class Table { public readonly Dictionary<string, Tween> Tweens = new(); public SceneObject? Root; }
    static Table T => GameLoop.Current.GetService(() => new Table());

    public static Tween Create(Tween.Config config, AnimationCurve curve, Action<Tween>? update, Action<Tween>? finish)
    {
        var t = T;
        if (!t.Root.IsAlive())
        {
            t.Root = new SceneObject("TweenManager", typeof(TweenManager));
            DontDestroyOnSceneLoad(t.Root);
        }
        if (t.Tweens.TryGetValue(config.UniqueId, out var old)) old.Stopped = true;
        var tween = new Tween(config, curve.Evaluate, update, finish);
        t.Tweens[config.UniqueId] = tween;
        return tween;
    }

    protected override void OnFrame()
    {
        foreach (var (key, tween) in T.Tweens.ToArray())
        {
            if (tween.Stopped) { T.Tweens.Remove(key); continue; }
            try { tween.Step(tween.CurrentConfig.UseUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime); }
            catch (Exception e) { Log.Exception(e, $"Tween '{key}'"); }
        }
    }
}
