using Engine;

namespace Quorvik.ZephFramework;

/// <summary>
/// A named group of variables. The asset stores only the name; the name table and the member list are built
/// at start-up from the definitions, in definition order.
/// </summary>
[Serializable]
public class Collection : IComparable<Collection>
{
    public string nameCollection = "";
    [NonSerializedField] public Dictionary<string, Guid>? VarsID = new();
    [NonSerializedField] public List<Guid>? Vars = new();

    public Collection() { }

    public Collection(string name, List<VariableBase>? AllVars)
    {
        nameCollection = name;
        AddVarsID(AllVars);
    }

    public string NameCollection => nameCollection;

    /// <summary>Adds every definition; a name already in the collection is an error of the asset.</summary>
    public void AddVarsID(List<VariableBase>? ToAdd)
    {
        if (ToAdd is null || ToAdd.Count == 0) return;
        VarsID ??= new();
        Vars ??= new();
        foreach (var v in ToAdd)
        {
            VarsID.Add(v.nameVariable, v.IdVariable);
            Vars.Add(v.IdVariable);
        }
    }

    /// <summary>Adds one definition, keeping the first of a repeated name or GUID.</summary>
    public void AddVarID(VariableBase ToAdd)
    {
        VarsID ??= new();
        Vars ??= new();
        VarsID.TryAdd(ToAdd.nameVariable, ToAdd.IdVariable);
        if (!Vars.Contains(ToAdd.IdVariable)) Vars.Add(ToAdd.IdVariable);
    }

    public Guid GetVariableID(string? variableName)
    {
        if (string.IsNullOrEmpty(variableName) || VarsID is null) return Guid.Empty;
        return VarsID.TryGetValue(variableName, out var id) ? id : Guid.Empty;
    }

    public VariableBase? GetVariable(string? variableName)
    {
        var id = GetVariableID(variableName);
        return id == Guid.Empty ? null : SaveManager.GetPersistentVariableBase(id);
    }

    public VariableBase? GetVariable(Guid variableId) =>
        ContainVariable(variableId) ? SaveManager.GetPersistentVariableBase(variableId) : null;

    public List<VariableBase> GetListVariables()
    {
        var list = new List<VariableBase>();
        if (Vars is null) return list;
        foreach (var id in Vars)
        {
            var v = SaveManager.GetPersistentVariableBase(id);
            if (v is not null) list.Add(v);
        }
        return list;
    }

    public VariableBase[] GetVariables() => GetListVariables().ToArray();

    public bool ContainVariable(Guid id) => Vars is not null && Vars.Contains(id);
    public bool ContainVariable(string? nameVariable) => nameVariable is not null && VarsID is not null && VarsID.ContainsKey(nameVariable);
    public bool ContainVariable(VariableBase variable) => ContainVariable(variable.IdVariable);

    /// <summary>True when every member was declared through the save editor (an empty collection counts).</summary>
    public bool IsEditable() => GetListVariables().All(v => v.owner == VarOwner.SaveManagerGUI);

    public int CompareTo(Collection? other) => string.CompareOrdinal(nameCollection, other?.nameCollection);

    public override bool Equals(object? obj) => obj is Collection c && c.nameCollection == nameCollection;

    public override int GetHashCode() => nameCollection?.GetHashCode() ?? 0;
}
