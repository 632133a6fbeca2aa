using System.Text.RegularExpressions;

namespace Quorvik.ZephFramework;

// The name searches the QA tools fill and filter their variable lists with.
public static partial class SaveManager
{
    static readonly Regex PairKey = new("^([^:]+):([^:]*)$", RegexOptions.CultureInvariant);

    /// <summary>Every variable as "collection:variable" → lower-case GUID text, collections in list order; optionally only one run-time type.</summary>
    public static Dictionary<string, string> GetAllVariablesKeys(Type? type)
    {
        EnsureStarted();
        var keys = new Dictionary<string, string>();
        foreach (var (col, v) in Members())
            if (Passes(v, type)) keys.TryAdd(col.nameCollection + ":" + v.nameVariable, v.IdVariable.ToString("D"));
        return keys;
    }

    /// <summary>
    /// The "collection:variable" texts of the variables whose names match <paramref name="key"/> (in lower case,
    /// as a prefix or anywhere). A key "x:y" searches only the collections named x; any other key takes whole
    /// collections whose names match, and the matching members of the others.
    /// </summary>
    public static List<string> GetPersistentVariableMatchWith(string key, bool CoincideOnlyAtStart, Type? type)
    {
        EnsureStarted();
        key ??= "";
        var found = new List<string>();
        var pair = PairKey.Match(key);
        foreach (var col in controller!.Collections.Collections)
        {
            if (col?.nameCollection is null) continue;
            if (pair.Success)
            {
                if (Lower(col.nameCollection) != Lower(pair.Groups[1].Value)) continue;
                var variablePart = pair.Groups[2].Value;
                foreach (var v in col.GetListVariables())
                    if ((variablePart.Length == 0 || Matches(v.nameVariable, variablePart, CoincideOnlyAtStart)) && Passes(v, type))
                        found.Add(col.nameCollection + ":" + v.nameVariable);
            }
            else if (Matches(col.nameCollection, key, CoincideOnlyAtStart))
            {
                foreach (var v in col.GetListVariables())
                    if (Passes(v, type)) found.Add(col.nameCollection + ":" + v.nameVariable);
            }
            else
            {
                foreach (var v in col.GetListVariables())
                    if (Matches(v.nameVariable, key, CoincideOnlyAtStart) && Passes(v, type))
                        found.Add(col.nameCollection + ":" + v.nameVariable);
            }
        }
        return found;
    }

    static IEnumerable<(Collection, VariableBase)> Members()
    {
        foreach (var col in controller!.Collections.Collections)
        {
            if (col is null) continue;
            foreach (var v in col.GetListVariables()) yield return (col, v);
        }
    }

    static string Lower(string? text) => (text ?? "").ToLower(StoreCulture);

    static bool Matches(string? text, string search, bool atStart) =>
        atStart ? Lower(text).StartsWith(Lower(search), StringComparison.Ordinal)
                : Lower(text).Contains(Lower(search), StringComparison.Ordinal);

    static bool Passes(VariableBase v, Type? type) => type is null || v.DataType == type;
}
