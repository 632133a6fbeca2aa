using System.Globalization;
using Engine;
using Quorvik.ZephFramework;

/// <summary>How a variable condition compares.</summary>
#pragma warning disable CS8981 // stored conditions and the editor know the comparison by this name
public enum operation
#pragma warning restore CS8981
{
    greater = 0,
    less = 1,
    equal = 2,
    greaterEqual = 3,
    lessEqual = 4,
    different = 5,
}

/// <summary>
/// One save-variable condition: a variable compared with a value text, or with another variable's value.
/// Ordering tests read dates for date variables and numbers for the rest; equal and different compare the
/// texts exactly (an integer 5 is not equal to "5.0", but is greaterEqual).
/// </summary>
[Serializable]
public class NewGenericVarInfo
{
    public string variable = "";
    public operation operation = operation.equal;
    public string value = "0";
    public bool compareVar;
    public string variableToCompare = "";

    // The last text a warning was given for, so a bad value is reported once rather than on every query.
    [NonSerialized] string? reportedText;
    // Texts read last time, with what they read as: a store asks about many slots at once, and a text that is
    // the same string as before reads the same.
    [NonSerialized] ParsedGuid variableId, otherId;
    [NonSerialized] ParsedValue left, right;

    public NewGenericVarInfo() { }

    public NewGenericVarInfo(Guid variable, operation operation, string value)
    {
        this.variable = variable.ToString("D");
        this.operation = operation;
        this.value = value;
    }

    public NewGenericVarInfo(Guid variable, operation operation, Guid variableToCompare)
    {
        this.variable = variable.ToString("D");
        this.operation = operation;
        compareVar = true;
        this.variableToCompare = variableToCompare.ToString("D");
    }

    public bool Evaluate()
    {
        var span = Quorvik.Inventory.AnswerSpan.Always;
        return Evaluate(ref span);
    }

    internal bool Evaluate(ref Quorvik.Inventory.AnswerSpan span)
    {
        if (!variableId.Read(variable, out var id)) return false;
        if (SaveManager.GetPersistentVariableBase(id) is not { } val1) return false;
        var text1 = val1.Value;
        span.Read(val1, text1);
        if (!compareVar) return Operation(val1, text1 ?? "", value);
        if (!otherId.Read(variableToCompare, out var other)) return false;
        if (SaveManager.GetPersistentVariableBase(other) is not { } val2) return false;
        var text2 = val2.Value;
        span.Read(val2, text2);
        return Operation(val1, text1 ?? "", text2 ?? "");
    }

    /// <summary>
    /// Compares <paramref name="val1"/>'s value with <paramref name="val2"/>. A text that does not read as the
    /// date or number an ordering needs makes the condition fail, with a warning naming the variable.
    /// </summary>
    public bool Operation(VariableBase val1, string val2) => Operation(val1, val1.Value ?? "", val2);

    bool Operation(VariableBase val1, string text1, string val2)
    {
        switch (operation)
        {
            case operation.equal: return string.Equals(text1, val2, StringComparison.Ordinal);
            case operation.different: return !string.Equals(text1, val2, StringComparison.Ordinal);
        }

        var asDate = val1.IdType == PersistentTypeData.TypeData.DateTime;
        if (!left.Read(text1, asDate)) return Unreadable(val1, text1);
        if (!right.Read(val2, asDate)) return Unreadable(val1, val2);
        // NaN compares false with everything, as the plain operators do.
        if (!asDate && (double.IsNaN(left.number) || double.IsNaN(right.number))) return false;
        var order = asDate ? left.ticks.CompareTo(right.ticks) : left.number.CompareTo(right.number);

        return operation switch
        {
            operation.greater => order > 0,
            operation.less => order < 0,
            operation.greaterEqual => order >= 0,
            operation.lessEqual => order <= 0,
            _ => false,
        };
    }

    bool Unreadable(VariableBase variable, string text)
    {
        if (!ReferenceEquals(reportedText, text))
        {
            reportedText = text;
            Log.Warning($"Economy condition on variable {variable.idVariable} ({variable.FullPath}): a value does not read as a {(variable.IdType == PersistentTypeData.TypeData.DateTime ? "date" : "number")}; the condition does not hold");
        }
        return false;
    }

    struct ParsedGuid
    {
        string? text;
        Guid value;
        bool ok;

        public bool Read(string? from, out Guid id)
        {
            if (!ReferenceEquals(text, from) || from is null)
            {
                ok = Guid.TryParse(from, out value);
                text = from;
            }
            id = value;
            return ok;
        }
    }

    /// <summary>A text read as a number, or as a date (kept as its ticks).</summary>
    struct ParsedValue
    {
        string? text;
        bool asDate;
        bool ok;
        public double number;
        public long ticks;

        public bool Read(string from, bool date)
        {
            if (!ReferenceEquals(text, from) || asDate != date)
            {
                var culture = SaveManager.StoreCulture;
                if (date)
                {
                    ok = DateTime.TryParse(from, culture, DateTimeStyles.None, out var d);
                    ticks = d.Ticks;
                }
                else ok = double.TryParse(from, NumberStyles.Float | NumberStyles.AllowThousands, culture, out number);
                text = from;
                asDate = date;
            }
            return ok;
        }
    }
}
