using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Engine;

namespace Ostra_Framework;

/// <summary>Text case conversions, transform resets and a shallow copy. Case changes use the current culture.</summary>
public static class ExtensionMethods
{
    /// <summary>A blank before every upper-case letter after the first character ("HelloWorld" gives "Hello World"); null for an empty text.</summary>
    public static string? SplitByCapital(this string? value)
    {
        if (string.IsNullOrEmpty(value)) return null;
        var sb = new StringBuilder(value.Length * 2);
        sb.Append(value[0]);
        for (int i = 1; i < value.Length; i++)
        {
            if (char.IsUpper(value[i])) sb.Append(' ');
            sb.Append(value[i]);
        }
        return sb.ToString();
    }

    /// <summary>"myVar2Name" gives "My Var 2 Name": the first character in upper case, then a blank where a lower-case letter meets an upper-case letter or a number, and where a number meets an upper-case letter.</summary>
    public static string ToTitleCase(this string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length == 0) return "";
        var culture = CultureInfo.CurrentCulture;
        var sb = new StringBuilder(value.Length * 2);
        sb.Append(char.ToUpper(value[0], culture));
        for (int i = 1; i < value.Length; i++)
        {
            char c = value[i];
            sb.Append(c);
            if (i + 1 >= value.Length) break;
            char next = value[i + 1];
            if ((char.IsNumber(c) && char.IsUpper(next)) || (char.IsLower(c) && (char.IsUpper(next) || char.IsNumber(next))))
                sb.Append(' ');
        }
        return sb.ToString();
    }

    /// <summary>The first character in lower case, the rest unchanged.</summary>
    public static string ToCamelCase(this string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length == 0) return "";
        return char.ToLower(value[0], CultureInfo.CurrentCulture) + value[1..];
    }

    /// <summary>The title case in lower case with a blank before every number ("Level2" gives "level  2": the title case already put one there).</summary>
    public static string ToTitleLowerCase(this string value)
    {
        var lower = ToTitleCase(value).ToLower(CultureInfo.CurrentCulture);
        var sb = new StringBuilder(lower.Length * 2);
        foreach (char c in lower)
        {
            if (char.IsNumber(c)) sb.Append(' ');
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>"hello big world" gives "HelloBigWorld". The character after a blank is upper-cased in its place, so of two blanks the second stays.</summary>
    public static string ToPascalCase(this string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length == 0) throw new ArgumentException("Pascal case needs at least one character.", nameof(value));
        var culture = CultureInfo.CurrentCulture;
        var sb = new StringBuilder(value.Length);
        sb.Append(char.ToUpper(value[0], culture));
        for (int i = 1; i < value.Length; i++)
        {
            if (value[i] == ' ')
            {
                i++;
                if (i < value.Length) sb.Append(char.ToUpper(value[i], culture));
            }
            else sb.Append(value[i]);
        }
        return sb.ToString();
    }

    /// <summary>World position zero, world rotation identity, local scale one.</summary>
    public static void GlobalReset(this Transform transform)
    {
        transform.position = Vector3.Zero;
        transform.rotation = Quaternion.Identity;
        transform.localScale = Vector3.One;
    }

    /// <summary>Local position zero, local rotation identity, local scale one.</summary>
    public static void LocalReset(this Transform transform)
    {
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        transform.localScale = Vector3.One;
    }

    static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// A member-by-member copy of <paramref name="obj"/> of its own class (fields that refer to objects share them),
    /// as T; default for null or when no copy can be made; <see cref="InvalidCastException"/> when the copy is not a T.
    /// </summary>
    public static T? CloneObject<T>(this object? obj)
    {
        if (obj is null) return default;
        object? copy;
        try { copy = MemberwiseCloneMethod.Invoke(obj, null); }
        catch (TargetInvocationException) { return default; }
        if (copy is null) return default;
        return (T)copy;
    }
}
