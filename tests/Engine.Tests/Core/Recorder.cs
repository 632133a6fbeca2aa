/*
 * Turns lifecycle calls into "id.event" entries in one static list, so tests can compare order
 * across objects and scenes; the list outlives a test and has to be cleared before the next one
 * reads it.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>A behaviour that writes each call it gets into a shared journal, tagged with its name.</summary>
public class Recorder : Component
{
    public static readonly List<string> Journal = new();
    public string Tag = "";
    /// <summary>
    /// Worked out at each call, so with Tag empty an entry carries the name the object has at that
    /// moment.
    /// </summary>
    string Id => string.IsNullOrEmpty(Tag) ? name : Tag;

    protected override void OnCreated() => Journal.Add($"{Id}.created");
    protected override void OnEnabled() => Journal.Add($"{Id}.enabled");
    protected override void OnFirstFrame() => Journal.Add($"{Id}.first");
    protected override void OnFrame() => Journal.Add($"{Id}.frame");
    protected override void OnLateFrame() => Journal.Add($"{Id}.late");
    protected override void OnPhysicsStep() => Journal.Add($"{Id}.step");
    protected override void OnDisabled() => Journal.Add($"{Id}.disabled");
    protected override void OnDestroyed() => Journal.Add($"{Id}.destroyed");
}

[ExecutionOrder(-100)]
public sealed class EarlyRecorder : Recorder { }

[ExecutionOrder(100)]
public sealed class LateRecorder : Recorder { }
