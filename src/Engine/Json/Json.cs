namespace Engine;

// PLACEHOLDER: replaced by the general serialiser. The public surface below is the contract.
/// <summary>General JSON (properties and fields, dictionaries, null as null) for the Parts that need more than records.</summary>
public static class Json
{
    static readonly System.Text.Json.JsonSerializerOptions Opts = new() { IncludeFields = true };
    public static string Serialize(object? value, bool indented = false) => System.Text.Json.JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), Opts);
    public static T? Deserialize<T>(string json) => System.Text.Json.JsonSerializer.Deserialize<T>(json, Opts);
    public static object? Deserialize(string json, Type type) => System.Text.Json.JsonSerializer.Deserialize(json, type, Opts);
}
