using System.Globalization;
using Engine;

namespace Quorvik.ZephFramework;

// Operations sent by a server answer or a cheat declaration. Every change goes through VariableBase.Value,
// so it raises the change event and restarts the timed save. An operation that cannot apply to its variable
// (wrong type, a text that is no number, a zero divisor, an id that is no GUID, an operation that is not one
// of the known ones) is logged and skipped; the rest of the list still applies. Logs name operations, types
// and variables, never their values.
public static partial class SaveManager
{
    public enum VarOperations
    {
        Default = -1,
        Assign = 0,
        Negate = 1,
        Add = 2,
        Subtract = 3,
        Multiply = 4,
        Divide = 5,
        Module = 6,
    }

    /// <summary>One operation: a variable's GUID text, an operand text and the operation.</summary>
    [Serializable]
    public class OperationOnVariable
    {
        public string idVariable = "";
        public string value = "";
        public VarOperations operation;

        public Guid guidVariable => Guid.Parse(idVariable);
    }

    /// <summary>The list wrapper: {"Variables":[{"idVariable":..,"value":..,"operation":n}]}.</summary>
    [Serializable]
    public class OperationsOnVariables
    {
        public OperationOnVariable[]? Variables;
    }

    const string InvalidOperation = "Invalid operation for variable type";
    const NumberStyles StoredNumber = NumberStyles.Float | NumberStyles.AllowThousands;

    /// <summary>
    /// Applies the operations of a JSON list; false when the text is not such a list. A member whose
    /// "operation" is there but is not one of the known operations is refused: the record reader would
    /// otherwise leave it at 0 and assign its operand.
    /// </summary>
    public static bool JSONAssimilation(string JSON)
    {
        EnsureStarted();
        OperationsOnVariables? list;
        try
        {
            list = RecordJson.FromJson<OperationsOnVariables>(JSON);
        }
        catch (Exception e)
        {
            // The reader's message may quote the text, and with it the values.
            Log.Error("The operations could not be read: " + (e is FormatException ? "the text is not a JSON object" : e.GetType().Name));
            return false;
        }
        if (list?.Variables is { } ops)
        {
            foreach (var i in MembersWithUnknownOperation(JSON))
            {
                if (i >= ops.Length) continue;
                Log.Warning($"{InvalidOperation}: member {i} of the list names no known operation; it is not applied");
                ops[i] = null!;
            }
        }
        return VariablesAssimilation(list?.Variables);
    }

    /// <summary>Positions of the list's members that have an "operation" that is not a known operation's number or name.</summary>
    static List<int> MembersWithUnknownOperation(string json)
    {
        var found = new List<int>();
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty("Variables", out var array) || array.ValueKind != System.Text.Json.JsonValueKind.Array)
            return found;
        int i = 0;
        foreach (var member in array.EnumerateArray())
        {
            if (member.ValueKind == System.Text.Json.JsonValueKind.Object && member.TryGetProperty("operation", out var op) && !IsKnownOperation(op))
                found.Add(i);
            i++;
        }
        return found;
    }

    static bool IsKnownOperation(System.Text.Json.JsonElement op) => op.ValueKind switch
    {
        System.Text.Json.JsonValueKind.Number => op.TryGetInt32(out var n) && Enum.IsDefined((VarOperations)n),
        System.Text.Json.JsonValueKind.String => Enum.TryParse<VarOperations>(op.GetString(), true, out var named) && Enum.IsDefined(named),
        _ => false,
    };

    /// <summary>Applies each operation in order to the definition of its GUID; unknown GUIDs are skipped.</summary>
    public static bool VariablesAssimilation(OperationOnVariable[]? Variables)
    {
        EnsureStarted();
        if (Variables is null) return true;
        foreach (var op in Variables)
        {
            if (op is null) continue;
            if (!Guid.TryParse(op.idVariable, out var id))
            {
                Log.Warning($"{InvalidOperation}: \"{op.idVariable}\" is not a variable id");
                continue;
            }
            var variable = GetPersistentVariableBase(id);
            if (variable is not null) ApplyOperation(variable, op);
        }
        return true;
    }

    /// <summary>Applies one operation to one definition; false (and logged) when it does not fit the variable.</summary>
    public static bool ApplyOperation(VariableBase variable, OperationOnVariable newVariable)
    {
        EnsureStarted();
        var op = newVariable.operation;
        var type = variable.IdType;
        var current = variable.Value;
        Log.Info($"{op} {type}");
        if (!Enum.IsDefined(op)) return Invalid(variable, $"{(int)op} is not a known operation");

        if (op == VarOperations.Assign)
        {
            variable.Value = newVariable.value;
            return true;
        }
        if (op == VarOperations.Default)
        {
            variable.Value = variable.defaultValue;
            return true;
        }
        bool numeric = type is PersistentTypeData.TypeData.Int or PersistentTypeData.TypeData.Float or PersistentTypeData.TypeData.Double;
        if (op == VarOperations.Negate && type == PersistentTypeData.TypeData.Bool)
        {
            if (!bool.TryParse(current, out var b)) return Invalid(variable, "its value is not a boolean");
            variable.Value = b ? "False" : "True";
            return true;
        }
        if (op == VarOperations.Negate && numeric)
        {
            if (!TryNumber(current, out var x)) return Invalid(variable, "its value is not a number");
            // An Int keeps reading as an Int: the negation of the smallest integer stays in range.
            variable.Value = type == PersistentTypeData.TypeData.Int ? ToInt(-x).ToString(StoreCulture) : (-x).ToString(StoreCulture);
            return true;
        }
        if ((int)op >= (int)VarOperations.Add && numeric)
        {
            if (!TryNumber(current, out var x)) return Invalid(variable, "its value is not a number");
            if (!TryNumber(newVariable.value, out var y)) return Invalid(variable, "the operand is not a number");
            if (op is VarOperations.Divide or VarOperations.Module && y == 0) return Invalid(variable, "the divisor is zero");
            double result = op switch
            {
                VarOperations.Add => x + y,
                VarOperations.Subtract => x - y,
                VarOperations.Multiply => x * y,
                VarOperations.Divide => x / y,
                VarOperations.Module => x % y,
                _ => x,
            };
            variable.Value = type switch
            {
                PersistentTypeData.TypeData.Int => ToInt(result).ToString(StoreCulture),
                PersistentTypeData.TypeData.Float => ((float)result).ToString(StoreCulture),
                _ => result.ToString(StoreCulture),
            };
            return true;
        }
        return Invalid(variable, null);
    }

    static bool Invalid(VariableBase variable, string? why)
    {
        Log.Warning(why is null ? InvalidOperation : $"{InvalidOperation} {variable.FullPath}: {why}");
        return false;
    }

    static bool TryNumber(string? text, out double x) => double.TryParse(text, StoredNumber, StoreCulture, out x);

    /// <summary>Truncates toward zero and saturates at the 32-bit ends; NaN gives 0.</summary>
    static int ToInt(double x)
    {
        if (double.IsNaN(x)) return 0;
        if (x >= int.MaxValue) return int.MaxValue;
        if (x <= int.MinValue) return int.MinValue;
        return (int)Math.Truncate(x);
    }
}
