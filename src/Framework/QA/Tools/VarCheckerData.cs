using System.Globalization;
using System.Text;
using Engine;

namespace ZephFramework;

/// <summary>A table of the built-in constants of one namespace: row 0 the names, row 1 the default values.</summary>
[Serializable]
public class VarCheckerTable
{
    public List<VarCheckerRow> rows = new();

    public VarCheckerTable() { }

    public VarCheckerTable(IEnumerable<string> names, IEnumerable<string> values)
    {
        rows.Add(new VarCheckerRow { cells = names.ToList() });
        rows.Add(new VarCheckerRow { cells = values.ToList() });
    }

    public IReadOnlyList<string> Names => rows.Count > 0 ? rows[0].cells : [];
    public IReadOnlyList<string> Values => rows.Count > 1 ? rows[1].cells : [];
}

[Serializable]
public class VarCheckerRow
{
    public List<string> cells = new();
}

/// <summary>The constants of one namespace being edited: names and values, parallel lists.</summary>
[Serializable]
public class VarCheckerDataMember
{
    public List<string> Variable = new();
    public List<string> Value = new();

    public VarCheckerDataMember() { }

    /// <summary>From a table: each column's name in row 0 and its value in row 1 (empty when missing).</summary>
    public VarCheckerDataMember(VarCheckerTable table)
    {
        var names = table.Names;
        var values = table.Values;
        for (int c = 0; c < names.Count; c++)
        {
            Variable.Add(names[c] ?? "");
            Value.Add(c < values.Count && !string.IsNullOrEmpty(values[c]) ? values[c] : "");
        }
    }

    public VarCheckerDataMember(List<string> variables, List<string> values)
    {
        Variable = variables;
        Value = values;
    }

    public void AddVariable(string name, string value)
    {
        if (string.IsNullOrEmpty(name) || Variable.Contains(name)) return;
        Variable.Add(name);
        Value.Add(value ?? "");
    }

    public void RemoveVariable(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        int i = Variable.IndexOf(name);
        if (i >= 0) RemoveVariable(i);
    }

    public void RemoveVariable(int index)
    {
        if (index < 0 || index >= Variable.Count || index >= Value.Count) return;
        Variable.RemoveAt(index);
        Value.RemoveAt(index);
    }
}

/// <summary>
/// The editor tooling's asset of build constants grouped by namespace: which of them the framework defines
/// itself, and the source text of the generated <c>KeysFile</c> classes. Nothing in the running game reads it.
/// </summary>
public class VarCheckerData : DataAsset
{
    public const string ResourcePath = "VarCheckerData";

    public string comment = "//Warning: This script is generated automatically.\n//Any manual modifications will be overwritten.\n\n";
    public List<string> Collections = ["", "ZephFramework", "CloudKeys", "AttributionKeys"];
    public List<VarCheckerTable> Vars = DefaultTables();
    public List<string> Namespace;
    public List<VarCheckerDataMember> Class;

    static VarCheckerData? instance;
    static GameLoop? instanceLoop;

    public VarCheckerData()
    {
        Namespace = new List<string>(Collections);
        Class = Vars.Select(t => new VarCheckerDataMember(t)).ToList();
    }

    /// <summary>The asset "VarCheckerData" of the resources; the built-in defaults when the build has none.</summary>
    public static VarCheckerData Instance
    {
        get
        {
            if (instance is null || !ReferenceEquals(instanceLoop, GameLoop.Current))
            {
                instance = Resources.Load<VarCheckerData>(ResourcePath) ?? Create<VarCheckerData>(ResourcePath);
                instanceLoop = GameLoop.Current;
            }
            return instance;
        }
    }

    // The attribution tokens in the generated order: pairs by event, but the subscription block as the
    // generated file has always had it.
    static readonly string[] AttributionEvents =
    [
        "ItemPurchase", "AdPlacement", "Level", "IAP_Fail", "IAP_Purchase", "Offerwall_AD", "Rewarded_AD", "FTUE",
        "Tutorial_Completed", "Interstitial", "Ad_Revenue",
    ];

    static List<VarCheckerTable> DefaultTables()
    {
        string Setting(string file, string name) => BuildSettings.Get(file, name);

        var global = new[] { "RateURL_IOS", "RateURL_Android" };
        var framework = new[]
        {
            "ProjectName", "DefaultShareText", "Mediation_IOSNormal", "Mediation_AndroidNormal", "Mediation_IOSCoppa",
            "Mediation_AndroidCoppa", "AdNetwork_IOS", "AdNetwork_Android", "Project_ID", "ShareURL",
        };
        var frameworkValues = framework.Select(n => n switch
        {
            "ProjectName" => "ZephFramework",
            "Project_ID" => "xxxxxxxx-xxxx-xxxx-xxxx-xxxxxxxxxxxx",
            // The child-directed keys are the same app keys as the normal ones.
            "Mediation_IOSCoppa" => Setting("KeysFile", "Mediation_IOSNormal"),
            "Mediation_AndroidCoppa" => Setting("KeysFile", "Mediation_AndroidNormal"),
            _ => Setting("KeysFile", n),
        });

        var tokens = new List<string> { "Token_Android", "Token_IOS" };
        foreach (var e in AttributionEvents) { tokens.Add(e + "_Android"); tokens.Add(e + "_IOS"); }
        tokens.AddRange(["Free_Subscription_Android", "Subscription_Purchase_Android", "Free_Subscription_IOS", "Subscription_Purchase_IOS"]);

        return
        [
            new VarCheckerTable(global, global.Select(n => Setting("KeysFile", n))),
            new VarCheckerTable(framework, frameworkValues),
            new VarCheckerTable(["DatabaseURL"], [Setting("CloudKeys", "DatabaseURL")]),
            new VarCheckerTable(tokens, tokens.Select(t => t.StartsWith("Token_", StringComparison.Ordinal) ? "xxxxxxxxxxxx" : "xxxxxx")),
        ];
    }

    // ---------------- what is built in ----------------

    public bool IsSystemCollection(int index, out int systemIndex)
    {
        systemIndex = -1;
        if (index < 0 || index >= Namespace.Count) return false;
        systemIndex = Collections.IndexOf(Namespace[index]);
        return systemIndex >= 0;
    }

    public bool IsSystemCollection(string name, out int systemIndex)
    {
        systemIndex = -1;
        int index = Namespace.IndexOf(name);
        return index >= 0 && IsSystemCollection(index, out systemIndex);
    }

    public bool IsSystemVar(int namespaceIndex, int variableIndex)
    {
        if (!IsSystemCollection(namespaceIndex, out int k) || namespaceIndex >= Class.Count || k >= Vars.Count) return false;
        var names = Class[namespaceIndex].Variable;
        return variableIndex >= 0 && variableIndex < names.Count && Vars[k].Names.Contains(names[variableIndex]);
    }

    public bool IsSystemVar(string namespaceName, int variableIndex) => IsSystemVar(Namespace.IndexOf(namespaceName), variableIndex);

    public bool IsSystemVar(int namespaceIndex, string variableName)
    {
        if (namespaceIndex < 0 || namespaceIndex >= Namespace.Count || namespaceIndex >= Class.Count) return false;
        return IsSystemVar(namespaceIndex, Class[namespaceIndex].Variable.IndexOf(variableName));
    }

    public bool IsSystemVar(string namespaceName, string variableName) => IsSystemVar(Namespace.IndexOf(namespaceName), variableName);

    public string? DefaultValue(int namespaceIndex, int variableIndex)
    {
        if (!IsSystemVar(namespaceIndex, variableIndex)) return null;
        IsSystemCollection(namespaceIndex, out int k);
        var table = Vars[k];
        int column = IndexOf(table.Names, Class[namespaceIndex].Variable[variableIndex]);
        return column < table.Values.Count ? table.Values[column] : "";
    }

    public string? GetStativVar(string namespaceName, string name)
    {
        int n = Namespace.IndexOf(namespaceName);
        if (n < 0 || n >= Class.Count) return null;
        var member = Class[n];
        int i = member.Variable.IndexOf(name);
        return i < 0 ? null : i < member.Value.Count ? member.Value[i] : "";
    }

    static int IndexOf(IReadOnlyList<string> list, string value)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == value) return i;
        return -1;
    }

    // ---------------- merge and generation ----------------

    /// <summary>
    /// Adds the built-in namespaces and constants that <paramref name="other"/> lacks, changing none of its
    /// values, and gives <paramref name="other"/> as JSON.
    /// </summary>
    public string UpdateJSON(VarCheckerData other)
    {
        other.Namespace ??= new();
        other.Class ??= new();
        // The two lists are parallel; a hand-edited asset may have lost members.
        while (other.Class.Count < other.Namespace.Count) other.Class.Add(new VarCheckerDataMember());

        for (int k = 0; k < Collections.Count && k < Vars.Count; k++)
        {
            var name = Collections[k];
            // Found by name: a built-in namespace may sit at another position in an edited asset.
            int at = other.Namespace.IndexOf(name);
            if (at < 0)
            {
                int pos = Math.Min(k, other.Namespace.Count);
                other.Namespace.Insert(pos, name);
                other.Class.Insert(pos, new VarCheckerDataMember(Vars[k]));
                continue;
            }
            var member = other.Class[at];
            while (member.Value.Count < member.Variable.Count) member.Value.Add("");
            var names = Vars[k].Names;
            var values = Vars[k].Values;
            for (int j = 0; j < names.Count; j++)
            {
                if (member.Variable.Contains(names[j])) continue;
                int pos = Math.Min(j, member.Variable.Count);
                member.Variable.Insert(pos, names[j]);
                member.Value.Insert(pos, j < values.Count ? values[j] ?? "" : "");
            }
        }
        return RecordJson.ToJson(other);
    }

    /// <summary>The lines of the generated constants file.</summary>
    public List<string> GenerateVarsFile()
    {
        var lines = new List<string> { comment };
        for (int n = 0; n < Namespace.Count && n < Class.Count; n++)
        {
            var member = Class[n];
            var ns = Namespace[n] ?? "";
            if (member.Variable.Count == 0) continue;
            if (ns.Length > 0 && !IsNamespaceName(ns))
            {
                Log.Error($"VarCheckerData: \"{ns}\" is not a namespace name; its constants are left out.");
                continue;
            }
            int level = 0;
            if (ns.Length > 0)
            {
                lines.Add("namespace " + ns);
                lines.Add("{");
                level = 1;
            }
            var indent = new string('\t', level);
            lines.Add(indent + "public static class KeysFile");
            lines.Add(indent + "{");
            for (int i = 0; i < member.Variable.Count; i++)
            {
                var name = member.Variable[i] ?? "";
                if (!IsIdentifier(name))
                {
                    Log.Error($"VarCheckerData: \"{name}\" is not a constant name; it is left out.");
                    continue;
                }
                var value = i < member.Value.Count ? member.Value[i] ?? "" : "";
                lines.Add(indent + "\tpublic const string " + (IsKeyword(name) ? "@" : "") + name + " = " + StringLiteral(value) + ";");
            }
            lines.Add(indent + "}");
            if (ns.Length > 0) lines.Add("}");
            lines.Add("");
        }
        return lines;
    }

    /// <summary>A value as a C# string literal, so quotes, backslashes and line ends keep their meaning.</summary>
    public static string StringLiteral(string value)
    {
        var sb = new StringBuilder(value.Length + 2).Append('"');
        foreach (var c in value)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\0': sb.Append("\\0"); break;
                default:
                    // Other control characters and the Unicode line ends would break or bend the line.
                    if (char.IsControl(c) || c == '\u2028' || c == '\u2029')
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }

    public static bool IsIdentifier(string name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        for (int i = 0; i < name.Length; i++)
        {
            var cat = char.GetUnicodeCategory(name[i]);
            bool letter = cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.LetterNumber || name[i] == '_';
            bool part = letter || cat is UnicodeCategory.DecimalDigitNumber or UnicodeCategory.ConnectorPunctuation
                or UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.Format;
            if (i == 0 ? !letter : !part) return false;
        }
        return true;
    }

    static bool IsNamespaceName(string name) => name.Split('.').All(p => IsIdentifier(p) && !IsKeyword(p));

    static readonly HashSet<string> Keywords = new(StringComparer.Ordinal)
    {
        "abstract", "as", "base", "bool", "break", "byte", "case", "catch", "char", "checked", "class", "const",
        "continue", "decimal", "default", "delegate", "do", "double", "else", "enum", "event", "explicit", "extern",
        "false", "finally", "fixed", "float", "for", "foreach", "goto", "if", "implicit", "in", "int", "interface",
        "internal", "is", "lock", "long", "namespace", "new", "null", "object", "operator", "out", "override",
        "params", "private", "protected", "public", "readonly", "ref", "return", "sbyte", "sealed", "short",
        "sizeof", "stackalloc", "static", "string", "struct", "switch", "this", "throw", "true", "try", "typeof",
        "uint", "ulong", "unchecked", "unsafe", "ushort", "using", "virtual", "void", "volatile", "while",
    };

    static bool IsKeyword(string name) => Keywords.Contains(name);
}
