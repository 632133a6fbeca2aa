using Engine;

namespace Quorvik;

/// <summary>
/// The tutorial's blocks (the asset "Others/TutorialManager") and the static tutorial API: trigger, finish, states.
/// Only one block runs at a time: a trigger asked for while another block runs waits for that block to finish.
/// </summary>
/// <example><c>TutorialManager.Trigger((TutorialKeys)1, null, null);</c></example>
public class TutorialManager : DataAsset
{
    public const string PathInResources = "Others/TutorialManager";

    public List<string> keys = new();
    public List<TutorialBlock> blocks = new();

    sealed class State
    {
        public TutorialManager? instance;
        public TutorialBlock? lastFinished;
    }

    static State S => GameLoop.Current.GetService(static () => new State());

    public static TutorialManager? Instance => GetInstance();

    public static TutorialManager? GetInstance()
    {
        var s = S;
        if (s.instance is null)
        {
            s.instance = Resources.Load<TutorialManager>(PathInResources);
            if (s.instance is null)
            {
                Log.Error(string.Format("Tutorial Manager didn't found in {0}", PathInResources));
                return null;
            }
        }
        if (Application.isPlaying && !TutorialManagerController.Instance.IsAlive())
        {
            // A block interrupted when the app last ended is not resumed: it can trigger again.
            foreach (var b in s.instance.blocks)
                if (b.Triggered) b.triggeredState.Set(false);
            var found = SceneObject.FindFirst<TutorialManagerController>(includeInactive: true);
            if (found is null)
            {
                var o = new SceneObject("TutorialManagerController");
                found = o.AddComponent<TutorialManagerController>();
                EngineObject.DontDestroyOnSceneLoad(o);
            }
            TutorialManagerController.Instance = found;
        }
        return s.instance;
    }

    /// <summary>The blocks by key, built anew on every call.</summary>
    public static Dictionary<TutorialKeys, TutorialBlock> Blocks
    {
        get
        {
            var map = new Dictionary<TutorialKeys, TutorialBlock>();
            if ((S.instance ?? GetInstance()) is { } m)
                foreach (var b in m.blocks) map[b.key] = b;
            return map;
        }
    }

    public static TutorialBlock? LastFinishedBlock => S.lastFinished;

    public static void UpdateLastFinishedBlock(TutorialBlock block) => S.lastFinished = block;

    /// <summary>
    /// The block of a key as <see cref="Blocks"/> maps it (the last one listed under the key), found without
    /// building the map: every tutorial call looks a block up.
    /// </summary>
    internal static TutorialBlock? Block(TutorialKeys key)
    {
        if ((S.instance ?? GetInstance()) is not { } m) return null;
        for (int i = m.blocks.Count - 1; i >= 0; i--)
            if (m.blocks[i].key == key) return m.blocks[i];
        return null;
    }

    public static bool Triggered(TutorialKeys key) => Block(key)?.Triggered ?? false;
    public static bool Finished(TutorialKeys key) => Block(key)?.Finished ?? false;

    public static bool GetState(TutorialKeys key, TutorialBlockStateType type) => type switch
    {
        TutorialBlockStateType.Triggered => Triggered(key),
        TutorialBlockStateType.Finished => Finished(key),
        _ => false,
    };

    public static void SetState(TutorialKeys key, TutorialBlockStateType type, bool value)
    {
        if (Block(key) is not { } b) return;
        if (type == TutorialBlockStateType.Triggered) b.triggeredState.Set(value);
        else if (type == TutorialBlockStateType.Finished) b.finishedState.Set(value);
    }

    public static bool CanTrigger(TutorialKeys key) => Block(key)?.CanTrigger ?? false;
    public static bool CanFinish(TutorialKeys key) => Block(key)?.CanFinish ?? false;

    /// <summary>Triggers the block now, or, while another block runs, once that one has finished (then false).</summary>
    public static bool Trigger(TutorialKeys key, Action? onTrigger, Action? onFinish)
    {
        if (Instance is not { } m) return false;
        var running = m.blocks.FirstOrDefault(b => b.Triggered);
        if (running is not null)
        {
            running.onFinish.Add(() => Block(key)?.Trigger(onTrigger, onFinish));
            return false;
        }
        return Block(key)?.Trigger(onTrigger, onFinish) ?? false;
    }

    public static bool Finish(TutorialKeys key) => Block(key)?.Finish(false) ?? false;
    public static bool ForceFinish(TutorialKeys key) => Block(key)?.Finish(true) ?? false;

    public static void Reset(TutorialKeys key)
    {
        if (Block(key) is not { } b) return;
        b.triggeredState.Set(false);
        b.finishedState.Set(false);
    }

    // Only None is a named key in this build, and no block may use it; the check follows the named values all the same.
    public static bool AnyTriggered() => Enum.GetValues<TutorialKeys>().Any(Triggered);
    public static bool AnyFinished() => Enum.GetValues<TutorialKeys>().Any(Finished);
}

/// <summary>The persistent object that remembers the last block finished since the app started.</summary>
public class TutorialManagerController : Component
{
    sealed class Holder { public TutorialManagerController? instance; }

    public static TutorialManagerController? Instance
    {
        get => GameLoop.Current.GetService(static () => new Holder()).instance;
        internal set => GameLoop.Current.GetService(static () => new Holder()).instance = value;
    }

    protected override void OnCreated()
    {
        Instance = this;
        if (TutorialManager.Instance is not { } m) return;
        foreach (var b in m.blocks)
        {
            var block = b;
            block.onFinish.Add(() => TutorialManager.UpdateLastFinishedBlock(block));
        }
    }
}

/// <summary>A block's presence in a scene: runs its handlers when the block triggers and finishes; gone once finished.</summary>
public class TutorialBlockBase : Component
{
    public TutorialKeys key;
    public UiEvent onTrigger = new();
    public UiEvent onFinish = new();

    public TutorialBlock? Block => TutorialManager.Block(key);

    protected override void OnCreated()
    {
        if (Block is not { } b) return;
        if (b.Finished)
        {
            SceneObject.Destroy(gameObject);
            return;
        }
        b.onTrigger.Add(OnTrigger);
        b.onFinish.Add(OnFinish);
    }

    protected override void OnDestroyed()
    {
        if (Block is not { } b) return;
        b.onTrigger.Remove(OnTrigger);
        b.onFinish.Remove(OnFinish);
    }

    public virtual void OnTrigger() => onTrigger.Invoke();
    public virtual void OnFinish() => onFinish.Invoke();
}

/// <summary>A block that shows its hint objects while it runs and finishes with its OK button.</summary>
public class BasicTutorialBlock : TutorialBlockBase
{
    public Button? okButton;
    public List<SceneObject> objectsToShow = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        okButton?.onClick.AddListener(OnOkButtonPress);
    }

    public override void OnTrigger()
    {
        base.OnTrigger();
        foreach (var o in objectsToShow) o.SetActive(true);
    }

    public override void OnFinish()
    {
        base.OnFinish();
        foreach (var o in objectsToShow) if (o.IsAlive()) o.SetActive(false);
    }

    public void OnOkButtonPress() => Block?.Finish(false);
}
