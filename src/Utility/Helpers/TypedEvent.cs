using Engine;

namespace Ostra_Framework;

/// <summary>A bindable event with one typed argument.</summary>
[Serializable]
public class TypedEvent<T> : BindableEvent<T>
{
    public TypedEvent() { }
}

/// <summary>A bindable event with two typed arguments.</summary>
[Serializable]
public class TypedEvent<T0, T1> : BindableEvent<T0, T1>
{
    public TypedEvent() { }
}

/// <summary>A bindable event with three typed arguments.</summary>
[Serializable]
public class TypedEvent<T0, T1, T2> : BindableEvent<T0, T1, T2>
{
    public TypedEvent() { }
}

/// <summary>A bindable event with four typed arguments.</summary>
[Serializable]
public class TypedEvent<T0, T1, T2, T3> : BindableEvent<T0, T1, T2, T3>
{
    public TypedEvent() { }
}
