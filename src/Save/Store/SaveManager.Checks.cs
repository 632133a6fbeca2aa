using System.Text;

namespace Quorvik.ZephFramework;

public static partial class SaveManager
{
    /// <summary>The largest text taken as a save document from outside the store (snapshots, downloads, imports).</summary>
    public const int MaxBackupBytes = 5 * 1024 * 1024;

    /// <summary>
    /// Why a text cannot be taken as a save document, or null when <see cref="RestoreBackup"/> would accept it: it
    /// must be a JSON array of entries, each with a GUID and a value that reads as its variable's type, within
    /// <see cref="MaxBackupBytes"/>. The reason never quotes the text.
    /// </summary>
    public static string? CheckBackup(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return "the document is empty";
        if (Encoding.UTF8.GetByteCount(text) > MaxBackupBytes) return $"the document is larger than {MaxBackupBytes / (1024 * 1024)} MB";
        if (!text.AsSpan().TrimStart().StartsWith("[")) return "the document is not an array";
        EnsureStarted();
        var check = SaveDocument.Read(text);
        return check.Problem ?? FirstUnreadableValue(check.Values);
    }

    /// <summary>
    /// Why an operation would not apply to its variable, or null when it would: its id must be a GUID of a defined
    /// variable, its operation a known one, and its operand must suit the variable (a value of its type for an
    /// assignment; a number, and no zero divisor, for arithmetic on a number). The reason never quotes the operand.
    /// </summary>
    public static string? CheckOperation(OperationOnVariable? op)
    {
        if (op is null) return "the operation is empty";
        EnsureStarted();
        if (!Guid.TryParse(op.idVariable, out var id)) return "the id is not a variable GUID";
        var variable = GetPersistentVariableBase(id);
        if (variable is null) return $"no variable has the id {id}";
        if (!Enum.IsDefined(op.operation)) return $"{(int)op.operation} is not a known operation";
        var type = variable.IdType;
        bool numeric = type is PersistentTypeData.TypeData.Int or PersistentTypeData.TypeData.Float or PersistentTypeData.TypeData.Double;
        switch (op.operation)
        {
            case VarOperations.Default:
                return null;
            case VarOperations.Assign:
                return variable.Converts(op.value) ? null : $"the value does not read as the {type} of {variable.FullPath}";
            case VarOperations.Negate:
                return numeric || type == PersistentTypeData.TypeData.Bool ? null : $"{variable.FullPath} ({type}) cannot be negated";
            default:
                if (!numeric) return $"{variable.FullPath} ({type}) is not a number";
                if (!TryNumber(op.value, out var y)) return "the operand is not a number";
                if (op.operation is VarOperations.Divide or VarOperations.Module && y == 0) return "the divisor is zero";
                return null;
        }
    }
}
