using System.Buffers;
using System.Runtime.CompilerServices;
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

    /// <summary>A document read back: its entries and, if it was not fully sound, why; <paramref name="Index"/> gives each entry's position by its GUID (null when there are none).</summary>
    public readonly record struct ReadResult(List<UserVariableBase> Values, string? Problem, Dictionary<Guid, int>? Index = null);

    /// <summary>
    /// Reads a document. A JSON null gives no entries. Member names match in any letter case. Entries that are
    /// not objects, lack a GUID or repeat an earlier GUID are left out and reported in <see cref="ReadResult.Problem"/>.
    /// A text that is not UTF-16 throughout (a lone surrogate) reads as no entries, with the reason.
    /// </summary>
    public static ReadResult Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new(new List<UserVariableBase>(), "the document is empty");
        byte[] utf8;
        int length;
        try
        {
            utf8 = ArrayPool<byte>.Shared.Rent(StrictUtf8.GetByteCount(text));
            length = StrictUtf8.GetBytes(text, utf8);
        }
        catch (EncoderFallbackException)
        {
            return new(new List<UserVariableBase>(), "the document is not a sound text (it holds a lone surrogate)");
        }
        try { return Read(utf8.AsSpan(0, length)); }
        finally { ArrayPool<byte>.Shared.Return(utf8); }
    }

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads a document given as UTF-8 (no byte order mark), as <see cref="Read(string?)"/> does.</summary>
    // Compiled optimised at once: a document is read a few times a run, too few for the tiered compiler to get
    // to this loop before the run's one restore is over.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ReadResult Read(ReadOnlySpan<byte> utf8)
    {
        var values = new List<UserVariableBase>();
        if (IsBlank(utf8)) return new(values, "the document is empty");
        // One pass of the reader both checks the whole text as JSON and takes the entries: a document is read
        // on every start and every restore, and a tree of it first would cost as much again.
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions());
        try
        {
            reader.Read();
            if (reader.TokenType == JsonTokenType.Null) return End(ref reader, values, null);
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                reader.Skip();
                return End(ref reader, new List<UserVariableBase>(), "the document is not an array");
            }
            string? problem = null;
            // An entry takes some 56 bytes at least: sized so, a large document does not grow these step by step.
            var expected = Math.Min(utf8.Length / 56, 1 << 20);
            values.Capacity = expected;
            var seen = new Dictionary<Guid, int>(expected);
            int index = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                var entryProblem = ReadEntry(ref reader, out var entry, out var guid);
                if (entryProblem is null && !seen.TryAdd(guid, values.Count)) entryProblem = "repeats the GUID " + entry!.idVariable;
                if (entryProblem is null) values.Add(entry!);
                else problem ??= $"entry {index} {entryProblem}";
                index++;
            }
            End(ref reader, values, problem);
            return new(values, problem, seen);
        }
        catch (JsonException e)
        {
            // The position only: the parser's own message quotes the document's text.
            return new(new List<UserVariableBase>(), $"the document is not JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})");
        }
        catch (InvalidOperationException)
        {
            // A text escaped as half of a surrogate pair: sound JSON, but no text a value can hold.
            return new(new List<UserVariableBase>(), "the document holds an escaped text that is not sound (a lone surrogate)");
        }
    }

    static bool IsBlank(ReadOnlySpan<byte> utf8)
    {
        var first = utf8.IndexOfAnyExcept(" \t\r\n"u8);
        if (first < 0) return true;
        // As string.IsNullOrWhiteSpace of the text: other white space (Unicode's too) counts as blank as well.
        if (utf8[first] < 0x80 && !char.IsWhiteSpace((char)utf8[first])) return false;
        return string.IsNullOrWhiteSpace(Encoding.UTF8.GetString(utf8));
    }

    // Past the root value: anything but white space after it makes the text no JSON (the reader throws).
    static ReadResult End(ref Utf8JsonReader reader, List<UserVariableBase> values, string? problem)
    {
        reader.Read();
        return new(values, problem);
    }

    // At the entry's first token; leaves the reader on its last token, whatever the entry holds.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static string? ReadEntry(ref Utf8JsonReader reader, out UserVariableBase? entry, out Guid guid)
    {
        entry = null;
        guid = default;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return "is not an object";
        }
        string? id = null, value = null;
        bool hasId = false;
        string? problem = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var member = MemberOf(ref reader);
            reader.Read();
            if (problem is not null || member == Member.Other)
            {
                reader.Skip();
                continue;
            }
            if (member == Member.Value)
            {
                if (reader.TokenType == JsonTokenType.String) value = reader.GetString();
                else if (reader.TokenType == JsonTokenType.Null) value = null;
                else problem = "has a value that is not a text";
            }
            else if (reader.TokenType != JsonTokenType.String) problem = "has an IdVariable that is not a text";
            else
            {
                id = reader.GetString();
                hasId = true;
            }
            reader.Skip();
        }
        if (problem is not null) return problem;
        if (!hasId || id is null || !Guid.TryParse(id, out guid)) return "has no IdVariable that is a GUID";
        // Upper case or braces as stored by another writer: the next save writes the usual form.
        entry = new UserVariableBase(IsCanonical(id) ? id : guid.ToString("D"), value);
        return null;
    }

    static readonly SearchValues<char> LowerHex = SearchValues.Create("0123456789abcdef");

    // Of a text that parses as a GUID: whether it is the 36-character lower-case form already (the usual case,
    // kept as it is rather than made again).
    static bool IsCanonical(string id)
    {
        if (id.Length != 36 || id[8] != '-' || id[13] != '-' || id[18] != '-' || id[23] != '-') return false;
        var s = id.AsSpan();
        return !s[..8].ContainsAnyExcept(LowerHex) && !s[9..13].ContainsAnyExcept(LowerHex) && !s[14..18].ContainsAnyExcept(LowerHex)
            && !s[19..23].ContainsAnyExcept(LowerHex) && !s[24..].ContainsAnyExcept(LowerHex);
    }

    enum Member { Other, Value, IdVariable }

    // The member names in any letter case, as an ordinal case-insensitive comparison of the unescaped name.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Member MemberOf(ref Utf8JsonReader reader)
    {
        var raw = reader.HasValueSequence ? default : reader.ValueSpan;
        if (!reader.ValueIsEscaped && !reader.HasValueSequence && Ascii.IsValid(raw))
        {
            if (Ascii.EqualsIgnoreCase(raw, "value"u8)) return Member.Value;
            if (Ascii.EqualsIgnoreCase(raw, "IdVariable"u8)) return Member.IdVariable;
            return Member.Other;
        }
        var name = reader.GetString();
        if (string.Equals(name, "value", StringComparison.OrdinalIgnoreCase)) return Member.Value;
        if (string.Equals(name, "IdVariable", StringComparison.OrdinalIgnoreCase)) return Member.IdVariable;
        return Member.Other;
    }
}
