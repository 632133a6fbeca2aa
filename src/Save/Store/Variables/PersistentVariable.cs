namespace Quorvik.ZephFramework;

/// <summary>
/// A typed handle on one variable, declared in one line by the code that uses it. Only the GUID addresses
/// the variable; the collection and name are informative. With no definition of the GUID, reads give the
/// handle's default and writes do nothing.
/// </summary>
public class PersistentVariable<T>
{
    public string collection;
    public string name;
    public T defaultValue;
    public Guid idVariable;

    public PersistentVariable(string Token, string collection, string name, T Def)
    {
        idVariable = Guid.Parse(Token);
        this.collection = collection;
        this.name = name;
        defaultValue = Def;
    }

    public string Collection => collection;
    public string Name => name;
    public T DefaultValue => defaultValue;
    public Guid IdVariable => idVariable;

    public T Value
    {
        get => SaveManager.GetPersistentVariable(idVariable, defaultValue);
        set => SaveManager.SetPersistentVariable(idVariable, value);
    }

    public VariableBase? Body() => SaveManager.GetPersistentVariableBase(idVariable);

    /// <summary>The definition's value text; null when no definition has the GUID.</summary>
    public override string? ToString() => Body()?.Value;

    public bool Equals(PersistentVariable<T>? other) => other is not null && Equals(Value, other.Value);

    /// <summary>Compares the current value with <paramref name="obj"/> (a value, not a handle).</summary>
    public override bool Equals(object? obj)
    {
        var current = Value;
        if (obj is null || current is null || obj.GetType() != current.GetType()) return false;
        return current.Equals(obj);
    }

    public override int GetHashCode() => Value?.GetHashCode() ?? 0;
}
