using System.Globalization;
using Engine;

namespace Ostra_Framework;

/// <summary>
/// One running animation of a float from <see cref="Config.StartValue"/> to <see cref="Config.EndValue"/> over
/// <see cref="Config.Duration"/> seconds, shaped by <see cref="EaseFunction"/>. The manager advances it once per
/// frame; each advance interpolates and calls <see cref="UpdateCallback"/>, and the advance that reaches the
/// duration stops it and calls <see cref="FinishCallback"/> once. Stopped is final.
/// A tween made with the constructor is not advanced by anyone: <see cref="TweenManager.Create(Config, Func{float, float}, Action{Tween}, Action{Tween})"/> registers one.
/// </summary>
public class Tween
{
    public enum State
    {
        Running = 0,
        Paused = 1,
        Stopped = 2,
    }

    public enum StopAction
    {
        CompleteInterpolationAndCallFinish = 0,
        CallFinish = 1,
        DoNothing = 2,
    }

    /// <summary>A tween's settings, fixed at construction, including the key the manager files it under.</summary>
    public class Config
    {
        /// <summary>The object the tween belongs to; null for the unique-id forms.</summary>
        public SceneObject? Reference { get; }
        public string? Id { get; }
        /// <summary>The manager's key: the reference's instance id in decimal followed by the id, or the caller's unique id.</summary>
        public string? UniqueId { get; }
        public float StartValue { get; }
        public float EndValue { get; }
        /// <summary>|end - start|; kept for callers that read it.</summary>
        public float Length { get; }
        public float Duration { get; }
        public bool UseUnscaledTime { get; }

        public Config(SceneObject reference, string? id, float startValue, float endValue, float duration)
            : this(reference, id, startValue, endValue, duration, false) { }

        /// <summary>
        /// A tween of <paramref name="reference"/>. The key has no separator, so object 12 with the id "3X" and
        /// object 123 with the id "X" share the key "123X" and the later one replaces the earlier.
        /// </summary>
        public Config(SceneObject reference, string? id, float startValue, float endValue, float duration, bool useUnscaledTime)
            : this(startValue, endValue, duration, useUnscaledTime)
        {
            ArgumentNullException.ThrowIfNull(reference);
            Reference = reference;
            Id = id;
            UniqueId = reference.GetInstanceID().ToString(CultureInfo.InvariantCulture) + id;
        }

        public Config(string? uniqueId, float startValue, float endValue, float duration)
            : this(uniqueId, startValue, endValue, duration, false) { }

        public Config(string? uniqueId, float startValue, float endValue, float duration, bool useUnscaledTime)
            : this(startValue, endValue, duration, useUnscaledTime)
        {
            Id = uniqueId;
            UniqueId = uniqueId;
        }

        Config(float startValue, float endValue, float duration, bool useUnscaledTime)
        {
            StartValue = startValue;
            EndValue = endValue;
            Length = MathF.Abs(endValue - startValue);
            Duration = duration;
            UseUnscaledTime = useUnscaledTime;
        }
    }

    public Config CurrentConfig { get; }
    public State CurrentState { get; private set; } = State.Running;
    /// <summary>Seconds advanced so far, within 0 and the duration.</summary>
    public float Time { get; private set; }
    public float Progress { get; private set; }
    public float DeltaProgress { get; private set; }
    /// <summary>The eased value at the last interpolation; 0 (not the start value) before the first.</summary>
    public float Value { get; private set; }
    public float DeltaValue { get; private set; }
    public Action<Tween>? UpdateCallback { get; }
    public Action<Tween>? FinishCallback { get; }
    public Func<float, float> EaseFunction { get; }

    public Tween(Config config, Func<float, float> easeFunction, Action<Tween>? updateCallback, Action<Tween>? finishCallback)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(easeFunction);
        CurrentConfig = config;
        EaseFunction = easeFunction;
        UpdateCallback = updateCallback;
        FinishCallback = finishCallback;
    }

    /// <summary>Advances by <paramref name="elapsedTime"/> seconds; reaching the duration stops the tween and finishes it.</summary>
    public void Update(float elapsedTime)
    {
        if (CurrentState != State.Running) return;
        float duration = CurrentConfig.Duration;
        Time = MathF.Min(MathF.Max(Time + elapsedTime, 0f), duration);
        if (Time < duration)
        {
            Interpolate();
            return;
        }
        CurrentState = State.Stopped;
        Time = duration;
        Interpolate();
        Call(FinishCallback);
    }

    public void Pause()
    {
        if (CurrentState == State.Running) CurrentState = State.Paused;
    }

    public void Resume()
    {
        if (CurrentState == State.Paused) CurrentState = State.Running;
    }

    /// <summary>Stops a running or paused tween; a stopped one is left alone and nothing is called.</summary>
    public void Stop(StopAction stopAction)
    {
        if (CurrentState == State.Stopped) return;
        CurrentState = State.Stopped;
        switch (stopAction)
        {
            case StopAction.CompleteInterpolationAndCallFinish:
                Time = CurrentConfig.Duration;
                Interpolate();
                Call(FinishCallback);
                break;
            case StopAction.CallFinish:
                Call(FinishCallback);
                break;
        }
    }

    /// <summary>Replacement under the same key: stopped without interpolating and without callbacks.</summary>
    internal void StopSilently() => CurrentState = State.Stopped;

    void Interpolate()
    {
        float duration = CurrentConfig.Duration;
        // A tween without length is complete the moment it is advanced (the division would give NaN).
        float progress = duration > 0f ? Time / duration : 1f;
        DeltaProgress = progress - Progress;
        Progress = progress;
        float factor = EaseFunction(Progress);
        float value = CurrentConfig.StartValue + (CurrentConfig.EndValue - CurrentConfig.StartValue) * factor;
        DeltaValue = value - Value;
        Value = value;
        Call(UpdateCallback);
    }

    // A callback that throws must not keep the finish callback or the other tweens of the pass from running.
    void Call(Action<Tween>? callback)
    {
        if (callback is null) return;
        try { callback(this); }
        catch (Exception e) { Log.Exception(e, $"Tween '{CurrentConfig.UniqueId}' callback"); }
    }
}
