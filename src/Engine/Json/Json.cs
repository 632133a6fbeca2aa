using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// General JSON for the code that needs more than records: public properties and public fields,
/// dictionaries (in insertion order), null written as null, enums as numbers. Member names are matched
/// without regard to case when reading; only what JSON requires is escaped (<c>"</c> as <c>\"</c>, non-ASCII
/// text kept as it is); NaN and infinities are written as texts. Malformed text throws <see cref="JsonException"/>.
/// </summary>
public static class Json
{
    // The serializer's defaults would drop public fields (vectors and colours would come out as {}) and
    // escape quotes and every non-ASCII character as \uXXXX.
    static readonly JsonSerializerOptions Compact = Make(false);
    static readonly JsonSerializerOptions Indented = Make(true);

    static JsonSerializerOptions Make(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            WriteIndented = indented,
        };
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    public static string Serialize(object? value, bool indented = false)
        => JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), indented ? Indented : Compact);

    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Compact);

    public static object? Deserialize(string json, Type type) => JsonSerializer.Deserialize(json, type, Compact);
}
