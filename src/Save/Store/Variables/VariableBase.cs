using System.Globalization;
using Engine;

namespace Quorvik.ZephFramework;

/// <summary>
/// One variable definition of the definitions asset. The value lives in the store as text: reading takes the
/// written text (or the default text) and converts it to the type asked for; writing converts to text, stores
/// it and then raises <see cref="ChangeVariableEvent"/> on the writing thread, after the store's lock is released.
/// </summary>
[Serializable]
public class VariableBase : IComparable<VariableBase>
{
    public string idVariable = "";
    public string nameVariable = "";
    public string description = "";
    public string nameCollection = "";
    public VarOwner owner;
    public PersistentTypeData.TypeData idType;
    public string defaultValue = "";

    Type? dataType;
    Guid guidVariable;

    /// <summary>Raised after every write of the value, also when the text did not change.</summary>
    public event Action? ChangeVariableEvent;

    /// <summary>The GUID, parsed from <see cref="idVariable"/> once; a text that is no GUID throws a format error.</summary>
    public Guid IdVariable
    {
        get
        {
            if (guidVariable == Guid.Empty) guidVariable = Guid.Parse(idVariable);
            return guidVariable;
        }
    }

    public string StringIdVariable => idVariable;
    public virtual PersistentTypeData.TypeData IdType => idType;
    public virtual string NameVariable => nameVariable;
    public virtual string Description => description;
    public virtual string NameCollection => nameCollection;
    public string DefaultValue => defaultValue;
    public VarOwner Owner => owner;
    public string FullPath => nameCollection + ":" + nameVariable;

    /// <summary>The store's collection of this variable, or null.</summary>
    public Collection? Collection => SaveManager.SaveScritableFile.Collections.GetCollection(nameCollection);

    public Type? DataType => dataType ??= PersistentTypeData.GetTypeFromEnum(idType);

    /// <summary>The written text of this variable, else its default text. Writing stores the text as it is.</summary>
    public string? Value
    {
        get => SaveManager.SaveScritableFile.GetVariableValue(IdVariable) ?? defaultValue;
        set
        {
            SaveManager.SaveScritableFile.SetVariableValue(IdVariable, value);
            ChangeVariableEvent?.Invoke();
        }
    }

    /// <summary>The store holds a written (non-null) text for this variable.</summary>
    public bool saved => SaveManager.SaveScritableFile.GetVariableValue(IdVariable) is not null;

    public T GetValue<T>() => Read(out _, default(T)!);

    public T GetValue<T>(out bool def) => Read(out def, default(T)!);

    /// <summary>
    /// The value as <typeparamref name="T"/>. A stored text that does not convert (a damaged or hand-edited
    /// save) is reported once and reads as the definition's default; when that does not convert either, as
    /// <paramref name="fallback"/>. def: the result is not a stored value.
    /// </summary>
    internal T Read<T>(out bool def, T fallback)
    {
        var stored = SaveManager.SaveScritableFile.GetVariableValue(IdVariable);
        def = stored is null;
        if (TryFromText<T>(stored ?? defaultValue, out var value)) return value;
        SaveManager.ReportUnreadable<T>(this, stored is null ? "default" : "stored");
        def = true;
        if (stored is not null && TryFromText(defaultValue, out value)) return value!;
        return fallback;
    }

    public T GetDefaultValue<T>()
    {
        if (TryFromText<T>(defaultValue, out var value)) return value;
        SaveManager.ReportUnreadable<T>(this, "default");
        return default!;
    }

    /// <summary>Whether a text reads back as this variable's own type (null and, for records, "" always do).</summary>
    public bool Converts(string? text)
    {
        if (text is null) return true;
        if (IdType == PersistentTypeData.TypeData.Null) return text.Length == 0 || IsJsonObject(text);
        return DataType is not null && TryConvert(text, DataType, out _);
    }

    static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    public bool ValidateType<U>(U data) => PersistentTypeData.GetEnumFromType<U>() == IdType;

    /// <summary>
    /// Writes a typed value. A value of another type is converted to the variable's type first and the
    /// converted value's text is stored, so that the variable keeps reading back as its own type.
    /// </summary>
    public void SetValue<U>(U data)
    {
        if (ValidateType(data))
        {
            Value = IdType == PersistentTypeData.TypeData.Null ? RecordText(data) : PlainText(data);
            return;
        }
        Log.Warning("The type dont match in " + nameVariable);
        object? converted;
        try
        {
            converted = ConvertTo(data, DataType);
        }
        catch (Exception e) when (IsConversionFailure(e))
        {
            Log.Error("Invalid Cast in " + nameVariable + "!!!");
            return;
        }
        Value = PlainText(converted);
    }

    bool TryFromText<T>(string? text, out T value)
    {
        value = default!;
        if (IdType == PersistentTypeData.TypeData.Null)
        {
            if (string.IsNullOrEmpty(text)) return true;
            try
            {
                value = RecordJson.FromJson<T>(text);
                return true;
            }
            catch (Exception e) when (IsConversionFailure(e))
            {
                return false;
            }
        }
        if (!TryConvert(text, typeof(T), out var converted)) return false;
        value = (T)converted!;
        return true;
    }

    static bool TryConvert(object? value, Type type, out object? converted)
    {
        try
        {
            converted = ConvertTo(value, type);
            return converted is not null || !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
        }
        catch (Exception e) when (IsConversionFailure(e))
        {
            converted = null;
            return false;
        }
    }

    static bool IsConversionFailure(Exception e) =>
        e is InvalidCastException or FormatException or OverflowException or ArgumentException or NotSupportedException
            or System.Text.Json.JsonException;

    static object? ConvertTo(object? value, Type? type)
    {
        if (type is null) throw new InvalidCastException("The variable has no run-time type.");
        var target = Nullable.GetUnderlyingType(type);
        if (target is not null)
        {
            if (value is null) return null;
            type = target;
        }
        return Convert.ChangeType(value, type, SaveManager.StoreCulture);
    }

    internal static string? PlainText(object? value) => Convert.ToString(value, SaveManager.StoreCulture);

    static string? RecordText<U>(U data) => data is null ? null : RecordJson.ToJson(data);

    public virtual int CompareTo(VariableBase? other) =>
        string.Compare(idVariable, other?.idVariable, SaveManager.StoreCulture, CompareOptions.None);

    public override bool Equals(object? obj) =>
        obj is VariableBase o && idVariable == o.idVariable && nameVariable == o.nameVariable
        && nameCollection == o.nameCollection && idType == o.idType && owner == o.owner
        && defaultValue == o.defaultValue && description == o.description;

    public override int GetHashCode() => HashCode.Combine(idVariable, nameVariable, nameCollection, idType, defaultValue, description);

    public static explicit operator UserVariableBase(VariableBase v) => new(v.IdVariable.ToString("D"), v.defaultValue);

    public VariableRev GetVariableRev() => new(nameVariable, defaultValue, idType, nameCollection, description, IdVariable);
}
