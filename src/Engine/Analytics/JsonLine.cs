using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// One line of JSON built as text, escaped as the JSON library's writer escapes by default: backslash and the
/// usual control characters with their short forms, and the quote, the characters HTML treats specially
/// (<c>&lt; &gt; &amp; ' + `</c>), other control characters and everything outside ASCII as <c>\uXXXX</c>; a lone
/// surrogate becomes U+FFFD. The analytics log writes a line now and then: this keeps the JSON library (over a
/// megabyte of code mapped, and its writer and encoder compiled) out of a run that reads and writes no other JSON.
/// </summary>
internal sealed class JsonLine
{
    readonly StringBuilder sb = new(256);
    // Whether the next value at the current depth follows another (and so needs a comma before it).
    bool follows;

    public JsonLine StartObject(string? name = null) { Name(name); sb.Append('{'); follows = false; return this; }
    public JsonLine EndObject() { sb.Append('}'); follows = true; return this; }
    public JsonLine StartArray(string? name = null) { Name(name); sb.Append('['); follows = false; return this; }
    public JsonLine EndArray() { sb.Append(']'); follows = true; return this; }

    public JsonLine String(string? name, string? value)
    {
        Name(name);
        if (value is null) sb.Append("null"); else Quoted(value);
        follows = true;
        return this;
    }

    public JsonLine Null(string? name) => String(name, null);

    /// <summary>A finite number, in the shortest form that reads back as the same float.</summary>
    public JsonLine Number(float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "JSON has no NaN or infinity.");
        Name(null);
        sb.Append(value.ToString(CultureInfo.InvariantCulture));
        follows = true;
        return this;
    }

    public override string ToString() => sb.ToString();

    void Name(string? name)
    {
        if (follows) sb.Append(',');
        if (name is null) return;
        Quoted(name);
        sb.Append(':');
    }

    void Quoted(string s)
    {
        sb.Append('"');
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '\\': sb.Append("\\\\"); continue;
                case '\n': sb.Append("\\n"); continue;
                case '\r': sb.Append("\\r"); continue;
                case '\t': sb.Append("\\t"); continue;
                case '\b': sb.Append("\\b"); continue;
                case '\f': sb.Append("\\f"); continue;
            }
            if (c >= 0x20 && c < 0x7F && c is not ('"' or '<' or '>' or '&' or '\'' or '+' or '`')) { sb.Append(c); continue; }
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                Escape(c); Escape(s[++i]);
                continue;
            }
            Escape(char.IsSurrogate(c) ? '\uFFFD' : c);
        }
        sb.Append('"');
    }

    void Escape(char c) => sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
}
