namespace Quorvik.ZephFramework;

/// <summary>One written value: an element of the save document.</summary>
[Serializable]
public class UserVariableBase : IComparable<UserVariableBase>
{
    /// <summary>The GUID in its 36-character lower-case form.</summary>
    public string idVariable = "";
    /// <summary>The value text; null reads as the definition's default.</summary>
    public string? value;

    public UserVariableBase() { }

    public UserVariableBase(string idVariable, string? value)
    {
        this.idVariable = idVariable;
        this.value = value;
    }

    public Guid IdVariable
    {
        get => Guid.Parse(idVariable);
        set => idVariable = value.ToString("D");
    }

    public int CompareTo(UserVariableBase? other) => string.CompareOrdinal(idVariable, other?.idVariable);
}
