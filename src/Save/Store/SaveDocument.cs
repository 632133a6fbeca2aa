using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quorvik.ZephFramework;

/// <summary>
/// The save document "CollectionN": a compact JSON array of {"value":text-or-null,"IdVariable":guid}, in list
/// order. Written by hand so the member order, the null and the escaping are exactly that form (a record
/// value's quotes appear as \" inside its string, never as \u0022).
/// </summary>
internal static class SaveDocument
{
    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(List<UserVariableBase> values)
    {
        var buffer = new ArrayBufferWriter<byte>(64 + values.Count * 64);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartArray();
            foreach (var v in values)
            {
                w.WriteStartObject();
                if (v.value is null) w.WriteNull("value");
                else w.WriteString("value", v.value);
                w.WriteString("IdVariable", v.idVariable);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>A document read back: its entries and, if it was not fully sound, why.</summary>
    public readonly record struct ReadResult(List<UserVariableBase> Values, string? Problem);

    /// <summary>
    /// Reads a document. A JSON null gives no entries. Member names match in any letter case. Entries that are
    /// not objects, lack a GUID or repeat an earlier GUID are left out and reported in <see cref="ReadResult.Problem"/>.
    /// </summary>
    public static ReadResult Read(string? text)
    {
        var values = new List<UserVariableBase>();
        if (string.IsNullOrWhiteSpace(text)) return new(values, "the document is empty");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return new(values, "the document is not JSON: " + e.Message);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Null) return new(values, null);
            if (root.ValueKind != JsonValueKind.Array) return new(values, "the document is not an array");
            string? problem = null;
            var seen = new HashSet<Guid>();
            int index = 0;
            foreach (var e in root.EnumerateArray())
            {
                var entryProblem = ReadEntry(e, out var entry);
                if (entryProblem is null && !seen.Add(entry!.IdVariable)) entryProblem = "repeats the GUID " + entry.idVariable;
                if (entryProblem is null) values.Add(entry!);
                else problem ??= $"entry {index} {entryProblem}";
                index++;
            }
            return new(values, problem);
        }
    }

    static string? ReadEntry(JsonElement e, out UserVariableBase? entry)
    {
        entry = null;
        if (e.ValueKind != JsonValueKind.Object) return "is not an object";
        string? id = null, value = null;
        bool hasId = false;
        foreach (var p in e.EnumerateObject())
        {
            if (string.Equals(p.Name, "value", StringComparison.OrdinalIgnoreCase))
            {
                if (p.Value.ValueKind == JsonValueKind.String) value = p.Value.GetString();
                else if (p.Value.ValueKind != JsonValueKind.Null) return "has a value that is not a text";
            }
            else if (string.Equals(p.Name, "IdVariable", StringComparison.OrdinalIgnoreCase))
            {
                if (p.Value.ValueKind != JsonValueKind.String) return "has an IdVariable that is not a text";
                id = p.Value.GetString();
                hasId = true;
            }
        }
        if (!hasId || id is null || !Guid.TryParse(id, out _)) return "has no IdVariable that is a GUID";
        entry = new UserVariableBase(id, value);
        return null;
    }
}
