using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quorvik.ZephFramework;

/// <summary>
/// The save document "CollectionN": a compact JSON array of {"value":text-or-null,"IdVariable":guid}, in list
/// order, every GUID in its 36-character lower-case form. Written by hand so the member order, the null and
/// the escaping are exactly that form: texts are escaped as System.Text.Json's writer escapes them with the
/// relaxed encoder (a record value's quotes appear as \" inside its string, never as \u0022).
/// </summary>
internal static class SaveDocument
{
    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    // Printable ASCII other than the quote and the backslash: written as they are. Texts of these and of
    // quotes and backslashes (numbers, dates, GUIDs, records of plain words) are written here; any other
    // text goes through the JSON writer, so its escaping is the writer's own.
    static readonly string PrintableAscii = string.Concat(Enumerable.Range(0x20, 0x7F - 0x20).Select(c => (char)c));
    static readonly SearchValues<char> Plain = SearchValues.Create(PrintableAscii.Replace("\"", "").Replace("\\", ""));
    static readonly SearchValues<char> PlainOrEscaped = SearchValues.Create(PrintableAscii);

    // Saves run on the timer's worker threads and on the main thread; each reuses its own buffers and writer.
    [ThreadStatic] static byte[]? buffer;
    [ThreadStatic] static ArrayBufferWriter<byte>? escapeBuffer;
    [ThreadStatic] static Utf8JsonWriter? writer;

    public static string Write(ReadOnlySpan<(string id, string? value)> values) => Encoding.UTF8.GetString(WriteUtf8(values));

    /// <summary>The document as UTF-8, in this thread's buffer: valid until the thread's next write.</summary>
    public static ReadOnlySpan<byte> WriteUtf8(ReadOnlySpan<(string id, string? value)> values)
    {
        var b = buffer ??= new byte[16 * 1024];
        int n = 0;
        b[n++] = (byte)'[';
        for (int i = 0; i < values.Length; i++)
        {
            var (id, value) = values[i];
            Put(ref b, ref n, i == 0 ? "{\"value\":"u8 : ",{\"value\":"u8);
            if (value is null) Put(ref b, ref n, "null"u8);
            else WriteText(ref b, ref n, value);
            Put(ref b, ref n, ",\"IdVariable\":"u8);
            WriteText(ref b, ref n, id);
            Put(ref b, ref n, "}"u8);
        }
        Put(ref b, ref n, "]"u8);
        // A document far above the usual size does not keep its buffer alive on the thread.
        buffer = b.Length > 1024 * 1024 ? null : b;
        return b.AsSpan(0, n);
    }

    static void Put(ref byte[] b, ref int n, ReadOnlySpan<byte> bytes)
    {
        if (b.Length - n < bytes.Length) Array.Resize(ref b, Math.Max(b.Length * 2, n + bytes.Length));
        bytes.CopyTo(b.AsSpan(n));
        n += bytes.Length;
    }

    /// <summary>A JSON string, escaped as the JSON writer with the relaxed encoder escapes it.</summary>
    static void WriteText(ref byte[] b, ref int n, string text)
    {
        var chars = text.AsSpan();
        // Room for the longest form of the two paths below: every character escaped, and the quotes.
        if (b.Length - n < chars.Length * 2 + 2) Array.Resize(ref b, Math.Max(b.Length * 2, n + chars.Length * 2 + 2));
        if (!chars.ContainsAnyExcept(Plain))
        {
            b[n] = (byte)'"';
            Ascii.FromUtf16(chars, b.AsSpan(n + 1), out _);
            n += chars.Length + 1;
            b[n++] = (byte)'"';
            return;
        }
        if (!chars.ContainsAnyExcept(PlainOrEscaped))
        {
            // Printable ASCII with quotes or backslashes: each of those gets a backslash before it.
            b[n++] = (byte)'"';
            foreach (var c in chars)
            {
                if (c is '"' or '\\') b[n++] = (byte)'\\';
                b[n++] = (byte)c;
            }
            b[n++] = (byte)'"';
            return;
        }
        var e = escapeBuffer ??= new ArrayBufferWriter<byte>(256);
        e.ResetWrittenCount();
        var w = writer;
        if (w is null) writer = w = new Utf8JsonWriter(e, WriterOptions);
        else w.Reset(e);
        w.WriteStringValue(text);
        w.Flush();
        Put(ref b, ref n, e.WrittenSpan);
        if (e.Capacity > 64 * 1024) escapeBuffer = null;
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
