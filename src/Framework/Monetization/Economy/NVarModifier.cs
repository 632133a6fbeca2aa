/// <summary>The save-variable conditions of an economy modifier: all must hold (none: it holds).</summary>
[Serializable]
public class NVarModifier
{
    public List<NewGenericVarInfo> variables = new();

    public bool Evaluate()
    {
        var span = Quorvik.Inventory.AnswerSpan.Always;
        return Evaluate(ref span);
    }

    /// <summary>Evaluates, noting in <paramref name="span"/> the variables read (the conditions after a failing one are not read).</summary>
    internal bool Evaluate(ref Quorvik.Inventory.AnswerSpan span)
    {
        if (variables is null) return true;
        foreach (var condition in variables)
            if (!condition.Evaluate(ref span)) return false;
        return true;
    }

    // Every edit is counted, so stores that remembered which modifier applies look again.
    public void AddVariable(Guid variable, operation operation, string value) { variables.Add(new NewGenericVarInfo(variable, operation, value)); Quorvik.Inventory.ModifierPick.Edits++; }

    public void AddVariable(Guid variable, operation operation, Guid variableToCompare) { variables.Add(new NewGenericVarInfo(variable, operation, variableToCompare)); Quorvik.Inventory.ModifierPick.Edits++; }

    public void ChangeVariable(int index, NewGenericVarInfo info) { variables[index] = info; Quorvik.Inventory.ModifierPick.Edits++; }

    public void RemoveVariable(int index) { variables.RemoveAt(index); Quorvik.Inventory.ModifierPick.Edits++; }

    public bool ChangeValues(int index, Guid variable, operation operation, string value)
    {
        if (index < 0 || index >= variables.Count) return false;
        variables[index] = new NewGenericVarInfo(variable, operation, value);
        Quorvik.Inventory.ModifierPick.Edits++;
        return true;
    }

    public bool ChangeValues(int index, Guid variable, operation operation, Guid variableToCompare)
    {
        if (index < 0 || index >= variables.Count) return false;
        variables[index] = new NewGenericVarInfo(variable, operation, variableToCompare);
        Quorvik.Inventory.ModifierPick.Edits++;
        return true;
    }
}
