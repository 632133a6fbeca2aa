using Engine;
using Quorvik.ZephFramework;

namespace Quorvik;

/// <summary>The key of a tutorial block: its id. <see cref="None"/> names no block; a game's keys are its blocks' ids.</summary>
public enum TutorialKeys
{
    None = 0,
}

public enum TutorialBlockStateType
{
    Triggered = 0,
    Finished = 1,
}

/// <summary>
/// One block of the first-time guide, kept in the tutorial asset: it triggers (its hints show) and later finishes,
/// each at most once until reset, optionally after another block has finished. Both flags are saved variables, so
/// progress survives restarts.
/// </summary>
[Serializable]
public class TutorialBlock
{
    /// <summary>One flag of a block: a Bool variable of the save store (collection "Tutorial"), found by GUID.</summary>
    [Serializable]
    public class State
    {
        public TutorialBlockStateType type;
        public int id;
        public string guid = "";

        public string SaveKey => type + "_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        public Guid Guid => string.IsNullOrEmpty(guid) ? Guid.Empty : Guid.Parse(guid);

        public void Initialize(TutorialBlockStateType type, int id)
        {
            this.type = type;
            this.id = id;
        }

        /// <summary>Writes the flag; a state without a variable changes nothing.</summary>
        public void Set(bool value)
        {
            if (Guid != Guid.Empty) SaveManager.SetPersistentVariable(Guid, value);
        }

        public static implicit operator bool(State s) => s.Guid != Guid.Empty && SaveManager.GetPersistentVariable(s.Guid, false);
    }

    public int id;
    public int order;
    public string name = "";
    public TutorialKeys key;
    public TutorialKeys blockFinishedForTrigger;
    [NonSerialized] public List<Action> onTrigger = new();
    [NonSerialized] public List<Action> onFinish = new();
    public State triggeredState = new() { type = TutorialBlockStateType.Triggered };
    public State finishedState = new() { type = TutorialBlockStateType.Finished };

    public int Id => id;
    public int Order => order;
    public TutorialKeys Key => key;
    public TutorialKeys BlockFinishedForTrigger => blockFinishedForTrigger;
    public bool Triggered => triggeredState;
    public bool Finished => finishedState;

    public bool CanTrigger =>
        !Triggered && !Finished &&
        (blockFinishedForTrigger == TutorialKeys.None || TutorialManager.Block(blockFinishedForTrigger) is { Finished: true });

    public bool CanFinish => Triggered && !Finished;

    public bool Trigger(Action? onTrigger, Action? onFinish)
    {
        if (!CanTrigger) return false;
        triggeredState.Set(true);
        onTrigger?.Invoke();
        Run(this.onTrigger);
        return true;
    }

    public bool Finish(bool force = false)
    {
        if (!CanFinish && !force) return false;
        triggeredState.Set(false);
        finishedState.Set(true);
        Run(onFinish);
        return true;
    }

    // A list can grow while it runs (a deferred trigger appends to it): what was there when it started runs.
    static void Run(List<Action> actions)
    {
        foreach (var a in actions.ToArray())
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "Tutorial block callback"); }
        }
    }

    public void ValidateKey()
    {
        triggeredState.Initialize(TutorialBlockStateType.Triggered, id);
        finishedState.Initialize(TutorialBlockStateType.Finished, id);
        key = (TutorialKeys)id;
    }

    /// <summary>The two variable declarations of the block (Triggered, then Finished), for the definitions asset.</summary>
    public List<VariableRev> Initialize(int blockIndex, List<VariableRev> saveManagerVariables)
    {
        order = blockIndex + 1;
        State[] states = [triggeredState, finishedState];
        return states.Select(s => new VariableRev(s.SaveKey, "False", PersistentTypeData.TypeData.Bool, "Tutorial",
            s.type + " " + id.ToString(System.Globalization.CultureInfo.InvariantCulture), s.Guid)).ToList();
    }
}
