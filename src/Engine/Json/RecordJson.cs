namespace Engine;

// PLACEHOLDER: replaced by the record serialiser. The public surface below is the contract.
/// <summary>
/// The record JSON: public fields and [SerializeField] private fields in declaration order, never
/// properties; enums as numbers; 64-bit integers exact; a null text as ""; compact; unknown members
/// ignored and missing ones left at their defaults when reading.
/// </summary>
public static class RecordJson
{
    static readonly System.Text.Json.JsonSerializerOptions Opts = new() { IncludeFields = true };
    public static string ToJson(object? value, bool prettyPrint = false) => value is null ? "" : System.Text.Json.JsonSerializer.Serialize(value, value.GetType(), Opts);
    public static T FromJson<T>(string json) => System.Text.Json.JsonSerializer.Deserialize<T>(json, Opts)!;
    public static object? FromJson(string json, Type type) => System.Text.Json.JsonSerializer.Deserialize(json, type, Opts);
    public static void FromJsonOverwrite(string json, object target) => throw new NotImplementedException();
}

/// <summary>Marks a private field as stored by the record JSON and copied by Instantiate.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Keeps a public field out of the record JSON.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute { }
