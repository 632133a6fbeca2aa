namespace Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>How an <see cref="AnimatorCondition"/> compares its parameter.</summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
{
    public string name { get; } = name;
    public int nameHash { get; } = Animator.StringToHash(name);
    public AnimatorParameterType type { get; } = type;
    /// <summary>Float value, int value, or 0 / 1 for bools.</summary>
    public float defaultValue { get; } = defaultValue;
}

/// <remarks>A class, immutable: a transition's list of conditions then runs on the code every list of objects shares.</remarks>
public sealed record AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f);

/// <summary>
/// A way out of a state (or out of any state) to <see cref="destination"/>: taken when every condition holds and,
/// with an exit time, once the state's normalized time reached it (1 = the end of its clip). Triggers a taken
/// transition tests are used up.
/// </summary>
public sealed class AnimatorTransition
{
    bool exitFlag;
    float exitAt = 1f;

    public string destination { get; }
    public bool hasExitTime { get => exitFlag; set { exitFlag = value; AnimatorController.Edited(); } }
    public float exitTime { get => exitAt; set { exitAt = value; AnimatorController.Edited(); } }
    public List<AnimatorCondition> conditions { get; } = new();

    // Hashes of the conditions' parameter names, kept while each name stays the same string.
    string?[] hashedNames = [];
    int[] nameHashes = [];

    internal readonly int destinationHash;

    public AnimatorTransition(string destination) { this.destination = destination; destinationHash = Animator.StringToHash(destination); }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        AnimatorController.Edited();
        return this;
    }

    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true; exitTime = normalizedTime;
        return this;
    }

    internal int ParameterHash(int i)
    {
        if (hashedNames.Length != conditions.Count)
        {
            hashedNames = new string?[conditions.Count];
            nameHashes = new int[conditions.Count];
        }
        var name = conditions[i].parameter;
        if (!ReferenceEquals(hashedNames[i], name))
        {
            nameHashes[i] = Animator.StringToHash(name);
            hashedNames[i] = name;
        }
        return nameHashes[i];
    }
}

/// <summary>A named state: a clip played at a speed, transitions out, and the behaviours each animator makes for it.</summary>
public sealed class AnimatorState
{
    public string name { get; }
    public int nameHash { get; }
    public AnimationClip? motion { get; set; }
    public float speed { get; set; } = 1f;
    public List<AnimatorTransition> transitions { get; } = new();
    internal readonly List<Func<StateBehaviour>> behaviourFactories = new();

    public AnimatorState(string name, AnimationClip? motion)
    {
        this.name = name; nameHash = Animator.StringToHash(name); this.motion = motion;
    }

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        AnimatorController.Edited();
        return t;
    }

    /// <summary>Every animator playing this controller gets its own behaviour from <paramref name="factory"/>.</summary>
    public AnimatorState AddBehaviour(Func<StateBehaviour> factory)
    {
        behaviourFactories.Add(factory);
        return this;
    }

    public AnimatorState AddBehaviour<T>() where T : StateBehaviour, new() => AddBehaviour(static () => new T());
}

/// <summary>
/// The shared definition of an animator's states, parameters and transitions (one layer). Animators that
/// play the same controller share it and keep their own parameter values and current state. The first state
/// added is the default state.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorState> stateList = new();
    readonly List<AnimatorParameter> parameterList = new();

    public string name { get; set; }
    public AnimatorController(string name = "") { this.name = name; }

    /// <summary>Counts edits of any controller's transitions (animators keep "nothing can fire" answers until one).</summary>
    internal static int EditCount { get; private set; }
    internal static void Edited() => EditCount++;

    public IReadOnlyList<AnimatorState> states => stateList;
    /// <summary>The states as their list: every animator walks them once as it starts, without an enumerator boxed.</summary>
    internal List<AnimatorState> StateList => stateList;
    public IReadOnlyList<AnimatorParameter> parameters => parameterList;
    public List<AnimatorTransition> anyStateTransitions { get; } = new();
    public string? defaultState { get; set; }

    public AnimatorState AddState(string stateName, AnimationClip? clip = null)
    {
        if (FindState(Animator.StringToHash(stateName)) is not null) throw new ArgumentException($"The controller already has a state '{stateName}'.", nameof(stateName));
        var s = new AnimatorState(stateName, clip);
        stateList.Add(s);
        Edited();
        defaultState ??= stateName;
        return s;
    }

    public AnimatorController AddParameter(string parameterName, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (FindParameter(Animator.StringToHash(parameterName)) is not null) throw new ArgumentException($"The controller already has a parameter '{parameterName}'.", nameof(parameterName));
        parameterList.Add(new AnimatorParameter(parameterName, type, defaultValue));
        Edited();
        return this;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        anyStateTransitions.Add(t);
        Edited();
        return t;
    }

    public AnimatorState? FindState(int hash)
    {
        foreach (var s in stateList) if (s.nameHash == hash) return s;
        return null;
    }

    public AnimatorParameter? FindParameter(int hash)
    {
        foreach (var p in parameterList) if (p.nameHash == hash) return p;
        return null;
    }
}

/// <summary>
/// Code attached to an animator state; each animator has its own instances (<see cref="Animator.GetBehaviours{T}"/>).
/// Told when the animator enters the state and when it leaves it (by a transition, or by playing another state).
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEntered(Animator animator, AnimatorStateInfo stateInfo) { }
    public virtual void OnStateExited(Animator animator, AnimatorStateInfo stateInfo) { }
}

/// <summary>Where an animator is in its current state.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(int shortNameHash, float normalizedTime, float length, bool loop, float speed)
    {
        this.shortNameHash = shortNameHash; this.normalizedTime = normalizedTime; this.length = length; this.loop = loop; this.speed = speed;
    }

    public int shortNameHash { get; }
    public int fullPathHash => shortNameHash;
    /// <summary>Time in the state over the clip's length: 1 at the end of the first play, above it afterwards.</summary>
    public float normalizedTime { get; }
    public float length { get; }
    public bool loop { get; }
    public float speed { get; }
    public bool IsName(string name) => Animator.StringToHash(name) == shortNameHash;
}
