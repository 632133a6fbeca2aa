using Engine;

namespace Quorvik.ZephFramework;

// Lookups, typed reads and writes, and the global variables. An index text with ":" is a pair
// "collection:variable" (further pieces ignored); without ":" it is a GUID text matched exactly as the
// asset writes it.
public static partial class SaveManager
{
    static bool IsPair(string index) => index.Contains(':');

    static (string collection, string variable) SplitPair(string index)
    {
        var pieces = index.Split(':');
        return (pieces[0], pieces[1]);
    }

    /// <summary>The definition an index text names, or null.</summary>
    static VariableBase? Resolve(string? index)
    {
        if (index is null) return null;
        if (!IsPair(index)) return controller!.GetVariable(index);
        var (c, v) = SplitPair(index);
        return ExistPersistentVariable(c, v) ? GetPersistentVariableBase(c, v) : null;
    }

    // ---------------- definitions and existence ----------------

    public static VariableBase? GetPersistentVariableBase(Guid index)
    {
        EnsureStarted();
        return controller!.GetVariable(index);
    }

    public static VariableBase? GetPersistentVariableBase(string index)
    {
        EnsureStarted();
        return Resolve(index);
    }

    public static VariableBase? GetPersistentVariableBase(string collectionName, string variableName)
    {
        EnsureStarted();
        var id = controller!.GetVariableID(collectionName, variableName);
        return id == Guid.Empty ? null : controller.GetVariable(id);
    }

    public static bool ExistPersistentVariable(Guid index)
    {
        EnsureStarted();
        return controller!.ExistVariable(index);
    }

    public static bool ExistPersistentVariable(string index)
    {
        EnsureStarted();
        if (index is null) return false;
        if (!IsPair(index)) return controller!.ExistVariable(index);
        var (c, v) = SplitPair(index);
        return ExistPersistentVariable(c, v);
    }

    public static bool ExistPersistentVariable(string collectionName, string variableName)
    {
        EnsureStarted();
        return controller!.Collections.CollectionExist(collectionName)
            && controller.GetVariableID(collectionName, variableName) != Guid.Empty;
    }

    public static bool ExistCollection(string collectionName)
    {
        EnsureStarted();
        return controller!.Collections.CollectionExist(collectionName);
    }

    // ---------------- typed reads ----------------
    // The caller's default is returned only for an undefined variable; a defined one reads its stored text
    // or its own default text, and a text that does not convert to T throws. def: the result is not a stored value.

    public static T GetPersistentVariable<T>(Guid index, out bool def, T DefaultValue)
    {
        EnsureStarted();
        return Read(controller!.GetVariable(index), out def, DefaultValue);
    }

    public static T GetPersistentVariable<T>(Guid index, T DefaultValue) => GetPersistentVariable(index, out _, DefaultValue);

    public static T GetPersistentVariable<T>(string index, out bool def, T DefaultValue)
    {
        EnsureStarted();
        return Read(Resolve(index), out def, DefaultValue);
    }

    public static T GetPersistentVariable<T>(string guidIndex, T DefaultValue) => GetPersistentVariable(guidIndex, out _, DefaultValue);

    public static T GetPersistentVariable<T>(string collectionName, string variableName, out bool def, T DefaultValue)
    {
        EnsureStarted();
        return GetPersistentVariable(controller!.GetVariableID(collectionName, variableName), out def, DefaultValue);
    }

    public static T GetPersistentVariable<T>(string collectionName, string variableName, T DefaultValue) =>
        GetPersistentVariable(collectionName, variableName, out _, DefaultValue);

    static T Read<T>(VariableBase? variable, out bool def, T DefaultValue)
    {
        if (variable is null)
        {
            def = true;
            return DefaultValue;
        }
        return variable.GetValue<T>(out def);
    }

    // ---------------- typed writes ----------------
    // Nothing happens for an undefined variable or when exactly one of T and the variable is a record.

    public static void SetPersistentVariable<T>(Guid index, T value)
    {
        EnsureStarted();
        if (index == Guid.Empty) return;
        Write(controller!.GetVariable(index), value);
    }

    public static void SetPersistentVariable<T>(string index, T value)
    {
        EnsureStarted();
        Write(Resolve(index), value);
    }

    public static void SetPersistentVariable<T>(string collectionName, string variableName, T value)
    {
        EnsureStarted();
        SetPersistentVariable(controller!.GetVariableID(collectionName, variableName), value);
    }

    static void Write<T>(VariableBase? variable, T value)
    {
        if (variable is null) return;
        bool recordValue = PersistentTypeData.GetEnumFromType<T>() == PersistentTypeData.TypeData.Null;
        bool recordVariable = variable.IdType == PersistentTypeData.TypeData.Null;
        if (recordValue != recordVariable) return;
        variable.SetValue(value);
    }

    // ---------------- global variables (memory only) ----------------

    public static void SetGlobalVar<T>(string name, T value)
    {
        EnsureStarted();
        GlobalVars[name] = value;
    }

    /// <summary>The value under the name, or <paramref name="Default"/>; a value of another type throws <see cref="InvalidCastException"/>.</summary>
    public static T GetGlobalVar<T>(string name, T Default)
    {
        EnsureStarted();
        if (!GlobalVars.TryGetValue(name, out var value)) return Default;
        if (value is null) return default!;
        return (T)value;
    }

    public static string? GetStringGlobalVar(string name)
    {
        EnsureStarted();
        return GlobalVars.TryGetValue(name, out var value) ? Convert.ToString(value, StoreCulture) : null;
    }

    public static Type? GetGlobalType(string name)
    {
        EnsureStarted();
        return GlobalVars.TryGetValue(name, out var value) ? value?.GetType() : null;
    }

    public static bool ExistVar(string name)
    {
        EnsureStarted();
        return GlobalVars.ContainsKey(name);
    }
}
