/*
 * Carries variable declarations, each a set of names, default text, type code, description and
 * GUID, between code, tutorial blocks and data assets. A typed declaration derives its type code
 * and default text from the default it is given, while a record declaration takes both ready-made.
 * The record form converts explicitly to a VariableDisk, which can be cast back. GUIDs made here
 * are random, so a declaration must keep its own to go on addressing the same variable.
 */
using Engine;

namespace Quorvik.ZephFramework;

/// <summary>Describes a variable outside the definitions asset.</summary>
[Serializable]
public abstract class NewVariableGenericInfo
{
    public string collectionName = "";
    public string variableName = "";
    public string defValueString = "";
    public string description = "";
    public Guid idVariable;
    public PersistentTypeData.TypeData typeData;
}

/// <summary>A declaration with a typed default; its default text is made the way the store would store it.</summary>
[Serializable]
public class NewVariableInfo<T> : NewVariableGenericInfo
{
    public T defaultValue;

    public NewVariableInfo(string collectionName, string variableName, T defaultValue, string description, Guid idVariable)
    {
        this.collectionName = collectionName;
        this.variableName = variableName;
        this.defaultValue = defaultValue;
        this.description = description;
        this.idVariable = idVariable;
        // The code follows the static T, not the value held: with T as object, a default of 5
        // gives Null, not Int.
        typeData = PersistentTypeData.GetEnumFromType(defaultValue);
        // Must run after typeData is set, since the code picks the format: an int 5 becomes the
        // plain text "5", while a Null-coded record becomes JSON. genericClass is also coded Null
        // but takes the plain text path.
        defValueString = (typeData == PersistentTypeData.TypeData.Null && typeof(T) != typeof(genericClass)
            ? RecordJson.ToJson(defaultValue)
            : VariableBase.PlainText(defaultValue)) ?? "";
    }
}

/// <summary>A declaration record; the tutorial blocks describe their variables with it.</summary>
[Serializable]
public class VariableRev : NewVariableGenericInfo
{
    public VariableRev() { }

    /// <summary>
    /// Argument order differs from AssignValues, which takes the collection first; both are
    /// strings, so a swapped call still compiles.
    /// </summary>
    public VariableRev(string variableName, string defaultValue, PersistentTypeData.TypeData typeData, string collectionName, string description, Guid idVariable)
        => AssignValues(collectionName, variableName, defaultValue, typeData, description, idVariable);

    public void AssignValues(string collectionName, string variableName, string defaultValue, PersistentTypeData.TypeData typeData, string description, Guid idVariable)
    {
        this.collectionName = collectionName;
        this.variableName = variableName;
        defValueString = defaultValue;
        this.typeData = typeData;
        this.description = description;
        this.idVariable = idVariable;
    }

    /// <summary>
    /// Matches any declaration type with the same six values, so a typed declaration can equal a
    /// record.
    /// </summary>
    public override bool Equals(object? obj) =>
        obj is NewVariableGenericInfo o && idVariable == o.idVariable && variableName == o.variableName
        && defValueString == o.defValueString && typeData == o.typeData && collectionName == o.collectionName
        && description == o.description;

    public override int GetHashCode() => HashCode.Combine(idVariable, variableName, defValueString, typeData, collectionName, description);

    public static explicit operator VariableDisk(VariableRev r) =>
        new(r.variableName, r.defValueString, r.typeData, r.collectionName, r.description, r.idVariable);
}

/// <summary>Makes variable GUIDs.</summary>
public static class IdGenerator
{
    public static int baseDateTime = 1000000;

    public static Guid Generate() => Guid.NewGuid();

    /// <summary>The last decimal digit of <paramref name="n"/>, with its sign.</summary>
    public static int lastDigit(int n) => n % 10;
}
