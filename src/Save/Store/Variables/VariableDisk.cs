/*
 * Holds the same six values as a VariableRev in a data asset, with the GUID kept as text. The
 * constructor and the cast from VariableRev both fill it through AssignValues, which formats the
 * GUID; the cast back parses it again. Equality and hash code cover the six values, so changing
 * one changes both.
 */
using Engine;

/// <summary>A variable declaration kept as its own data asset (editor tooling).</summary>
public class VariableDisk : DataAsset
{
    public string idVariable = "";
    public string variableName = "";
    public string defaultValue = "";
    public Quorvik.ZephFramework.PersistentTypeData.TypeData typeData;
    public string collectionName = "";
    public string description = "";

    public VariableDisk() { }

    public VariableDisk(string variableName, string defaultValue, Quorvik.ZephFramework.PersistentTypeData.TypeData typeData, string collectionName, string description, Guid idVariable)
        => AssignValues(collectionName, variableName, defaultValue, typeData, description, idVariable);

    public void AssignValues(string collectionName, string variableName, string defaultValue, Quorvik.ZephFramework.PersistentTypeData.TypeData typeData, string description, Guid idVariable)
    {
        this.collectionName = collectionName;
        this.variableName = variableName;
        this.defaultValue = defaultValue;
        this.typeData = typeData;
        this.description = description;
        // The "D" form is 36 lower-case characters with hyphens, the same form the save document
        // uses for its ids.
        this.idVariable = idVariable.ToString("D");
    }

    /// <summary>
    /// Compares the GUID as text, so the same GUID typed in upper case counts as different.
    /// </summary>
    public override bool Equals(object? obj) =>
        obj is VariableDisk o && idVariable == o.idVariable && variableName == o.variableName && defaultValue == o.defaultValue
        && typeData == o.typeData && collectionName == o.collectionName && description == o.description;

    public override int GetHashCode() => HashCode.Combine(idVariable, variableName, defaultValue, typeData, collectionName, description);

    /// <summary>
    /// Throws a format error when idVariable holds text that is no GUID.
    /// </summary>
    public static explicit operator Quorvik.ZephFramework.VariableRev(VariableDisk d) =>
        new(d.variableName, d.defaultValue, d.typeData, d.collectionName, d.description, Guid.Parse(d.idVariable));
}
