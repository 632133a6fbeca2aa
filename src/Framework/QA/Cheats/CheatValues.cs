using System.Globalization;
using Engine;

namespace ZephFramework.Cheats;

/// <summary>
/// The six argument types a cheat can take from text, by their wire names. Wire names from a server answer are
/// only ever looked up in this table: no type is loaded by name. Numbers and dates are written and read in the
/// program's culture ("." as decimal point, dates "yyyy-MM-dd HH:mm:ss.fffffff").
/// </summary>
public static class CheatValues
{
    static readonly Type[] Supported = [typeof(string), typeof(bool), typeof(float), typeof(int), typeof(double), typeof(DateTime)];

    static CultureInfo Culture => AppStart.Culture;

    public static bool IsSupported(Type type) => Array.IndexOf(Supported, type) >= 0;

    /// <summary>The supported type whose full name is exactly <paramref name="wireName"/>, or null.</summary>
    public static Type? FromWireName(string? wireName)
    {
        foreach (var t in Supported)
            if (string.Equals(t.FullName, wireName, StringComparison.Ordinal)) return t;
        return null;
    }

    /// <summary>A value's text form: "True"/"False", numbers and dates in the program's culture, texts as they are.</summary>
    public static string Write(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, Culture),
        _ => value.ToString() ?? "",
    };

    /// <summary>Reads a text as one of the supported types; false for a text that does not parse or an unsupported type.</summary>
    public static bool TryRead(Type type, string? text, out object? value)
    {
        value = null;
        text ??= "";
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(bool) && bool.TryParse(text, out var b)) { value = b; return true; }
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, Culture, out var f)) { value = f; return true; }
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, Culture, out var i)) { value = i; return true; }
        if (type == typeof(double) && double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, Culture, out var d)) { value = d; return true; }
        if (type == typeof(DateTime) && DateTime.TryParse(text, Culture, DateTimeStyles.None, out var t)) { value = t; return true; }
        return false;
    }

    public static object? DefaultOf(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;
}
