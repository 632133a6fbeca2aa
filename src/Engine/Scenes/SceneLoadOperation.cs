namespace Engine;

/// <summary>
/// An asynchronous scene load. It starts at the end of the frame that asked for it, reaches progress 0.9 on
/// the next frame, and completes on a following frame once <see cref="allowSceneActivation"/> is true
/// (held at 0.9 until then).
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneDefinition Definition { get; }
    internal int BuildIndex { get; }
    internal LoadSceneMode Mode { get; }
    internal bool Started;
    internal int ReadyFrame;
    bool allow = true;

    internal SceneLoadOperation(SceneDefinition def, int buildIndex, LoadSceneMode mode)
    {
        Definition = def; BuildIndex = buildIndex; Mode = mode;
    }

    public override bool allowSceneActivation { get => allow; set => allow = value; }

    /// <summary>The scene, once the operation is done.</summary>
    public Scene? Scene { get; internal set; }

    internal void SetProgress(float p) => progress = p;
    internal void Complete() => Finish();
}
