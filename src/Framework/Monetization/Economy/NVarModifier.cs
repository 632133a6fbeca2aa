/// <summary>The save-variable conditions of an economy modifier: all must hold (none: it holds).</summary>
[Serializable]
public class NVarModifier
{
    public List<NewGenericVarInfo> variables = new();

    public bool Evaluate()
    {
        foreach (var condition in variables)
            if (!condition.Evaluate()) return false;
        return true;
    }

    public void AddVariable(Guid variable, operation operation, string value) => variables.Add(new NewGenericVarInfo(variable, operation, value));

    public void AddVariable(Guid variable, operation operation, Guid variableToCompare) => variables.Add(new NewGenericVarInfo(variable, operation, variableToCompare));

    public void ChangeVariable(int index, NewGenericVarInfo info) => variables[index] = info;

    public void RemoveVariable(int index) => variables.RemoveAt(index);

    public bool ChangeValues(int index, Guid variable, operation operation, string value)
    {
        if (index < 0 || index >= variables.Count) return false;
        variables[index] = new NewGenericVarInfo(variable, operation, value);
        return true;
    }

    public bool ChangeValues(int index, Guid variable, operation operation, Guid variableToCompare)
    {
        if (index < 0 || index >= variables.Count) return false;
        variables[index] = new NewGenericVarInfo(variable, operation, variableToCompare);
        return true;
    }
}
