using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quorvik.ZephFramework;

/// <summary>
/// The save document "CollectionN": a compact JSON array of {"value":text-or-null,"IdVariable":guid}, in list
/// order, every GUID in its 36-character lower-case form. Written by hand so the member order, the null and
/// the escaping are exactly that form (a record value's quotes appear as \" inside its string, never as \u0022).
/// </summary>
internal static class SaveDocument
{
    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    static readonly JsonEncodedText ValueName = JsonEncodedText.Encode("value");
    static readonly JsonEncodedText IdName = JsonEncodedText.Encode("IdVariable");

    // Saves run on the timer's worker threads and on the main thread; each reuses its own buffer and writer.
    [ThreadStatic] static ArrayBufferWriter<byte>? buffer;
    [ThreadStatic] static Utf8JsonWriter? writer;

    public static string Write(ReadOnlySpan<(string id, string? value)> values) => Encoding.UTF8.GetString(WriteUtf8(values));

    /// <summary>The document as UTF-8, in this thread's buffer: valid until the thread's next write.</summary>
    public static ReadOnlySpan<byte> WriteUtf8(ReadOnlySpan<(string id, string? value)> values)
    {
        var b = buffer ??= new ArrayBufferWriter<byte>(16 * 1024);
        b.ResetWrittenCount();
        var w = writer;
        if (w is null) writer = w = new Utf8JsonWriter(b, WriterOptions);
        else w.Reset(b);
        w.WriteStartArray();
        foreach (var (id, value) in values)
        {
            w.WriteStartObject();
            if (value is null) w.WriteNull(ValueName);
            else w.WriteString(ValueName, value);
            w.WriteString(IdName, id);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.Flush();
        // A document far above the usual size does not keep its buffer alive on the thread.
        if (b.Capacity > 1024 * 1024) buffer = null;
        return b.WrittenSpan;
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
            // The position only: the parser's own message quotes the document's text.
            return new(values, $"the document is not JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})");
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
        if (!hasId || id is null || !Guid.TryParse(id, out var guid)) return "has no IdVariable that is a GUID";
        // Upper case or braces as stored by another writer: the next save writes the usual form.
        entry = new UserVariableBase(guid.ToString("D"), value);
        return null;
    }
}
