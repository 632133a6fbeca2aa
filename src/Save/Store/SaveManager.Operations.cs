using System.Globalization;
using Engine;

namespace Quorvik.ZephFramework;

// Operations sent by a server answer or a cheat declaration. Every change goes through VariableBase.Value,
// so it raises the change event and restarts the timed save. An operation that does not fit its variable's
// type is refused as an invalid operation. One that cannot be worked out (an id that is no GUID, a text that
// is no number, a zero divisor) is logged and skipped too, so that one bad member of a server bundle does not
// leave the rest of it unapplied.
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
    /// "operation" is there but is neither a whole number nor an operation's name is skipped: the record reader
    /// would otherwise leave it at 0 and assign its operand.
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
                Log.Warning($"Member {i} of the operations list has an operation that is neither a whole number nor an operation's name; it is not applied");
                ops[i] = null!;
            }
        }
        return VariablesAssimilation(list?.Variables);
    }

    /// <summary>Positions of the list's members whose "operation" the record reader would not read as a number.</summary>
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
        System.Text.Json.JsonValueKind.Number => op.TryGetInt32(out _),
        System.Text.Json.JsonValueKind.String => Enum.TryParse<VarOperations>(op.GetString(), true, out _),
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
                Log.Warning($"An operation names \"{op.idVariable}\", which is not a variable id; it is not applied");
                continue;
            }
            var variable = GetPersistentVariableBase(id);
            if (variable is not null) ApplyOperation(variable, op);
        }
        return true;
    }

    /// <summary>
    /// Applies one operation to one definition; false (and logged) when it does not fit the variable's type or
    /// cannot be worked out. A number above the known operations leaves a number as it is, written again.
    /// </summary>
    public static bool ApplyOperation(VariableBase variable, OperationOnVariable newVariable)
    {
        EnsureStarted();
        var op = newVariable.operation;
        var type = variable.IdType;
        var current = variable.Value;
        Log.Info($"{NameOf(op)} {NameOf(type)} {current}");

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
            if (!bool.TryParse(current, out var b)) return NotApplied(variable, op, "its value is not a boolean");
            variable.Value = b ? "False" : "True";
            return true;
        }
        if (op == VarOperations.Negate && numeric)
        {
            if (!TryNumber(current, out var x)) return NotApplied(variable, op, "its value is not a number");
            // An Int keeps reading as an Int: the negation of the smallest integer stays in range.
            variable.Value = type == PersistentTypeData.TypeData.Int ? ToInt(-x).ToString(StoreCulture) : (-x).ToString(StoreCulture);
            return true;
        }
        if ((int)op >= (int)VarOperations.Add && numeric)
        {
            if (!TryNumber(current, out var x)) return NotApplied(variable, op, "its value is not a number");
            if (!TryNumber(newVariable.value, out var y)) return NotApplied(variable, op, "the operand is not a number");
            // A zero divisor would turn a count into the smallest integer or wipe it to 0.
            if (op is VarOperations.Divide or VarOperations.Module && y == 0) return NotApplied(variable, op, "the divisor is zero");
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
        Log.Warning(InvalidOperation);
        return false;
    }

    static string NameOf<E>(E value) where E : struct, Enum =>
        Enum.IsDefined(value) ? value.ToString() : Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);

    static bool NotApplied(VariableBase variable, VarOperations op, string why)
    {
        Log.Warning($"{NameOf(op)} on {variable.FullPath} was not applied: {why}");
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
