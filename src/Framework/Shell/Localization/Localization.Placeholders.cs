using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Quorvik.ZephFramework;

namespace Lexary;

// Placeholders inside sheet texts: another key's text ({%KEY} or {%KEY:code}), a saved variable ({$guid} or
// {$Collection:Name}), a global variable ({$name}) and the call's arguments ({$1}, {$2}, ...). Replacements are
// searched again, so a value may bring placeholders of its own; the commands table and the word breaker are here too.
public partial class Localization
{
    static readonly Regex Placeholder = new(SubstituteVariableRegexString, RegexOptions.CultureInvariant);

    // Saved and global values can come from outside (server answers write saved variables), so a text that
    // reproduces itself must not hang the program: passes, nesting and length are bounded, and what is left
    // unresolved at the bound stays in its bracket form.
    internal const int MaxPasses = 16;
    internal const int MaxNesting = 8;
    internal const int MaxLength = 65536;

    static int nesting;
    static bool boundReached;

    public static string SubstituteVariables(string input, int language, List<string>? variables)
    {
        variables ??= new List<string>();
        var outermost = nesting == 0;
        if (outermost) boundReached = false;
        nesting++;
        try
        {
            if (nesting > MaxNesting)
            {
                boundReached = true;
                return ToBracketForms(input);
            }
            var result = Substitute(input, language, variables);
            if (outermost && boundReached)
                Log.Warning("Placeholders in \"" + Shorten(input) + "\" refer to themselves; substitution stopped at its bound and the rest is left unresolved.");
            return result;
        }
        finally
        {
            nesting--;
        }
    }

    public static string SubstituteVariables(string input, string code, List<string>? variables)
    {
        var column = code is not null && languagesCodes.TryGetValue(code, out var c) ? c : Started?.fallbackLanguage ?? 0;
        return SubstituteVariables(input, column, variables);
    }

    static string Substitute(string input, int language, List<string> variables)
    {
        var buffer = new StringBuilder(input ?? "", 1024);
        for (int pass = 0; ; pass++)
        {
            var text = buffer.ToString();
            var matches = Placeholder.Matches(text);
            successMatch = matches.Count > 0;
            if (!successMatch) return text;
            if (pass >= MaxPasses || text.Length > MaxLength)
            {
                boundReached = true;
                return ToBracketForms(text);
            }
            var done = new HashSet<string>(StringComparer.Ordinal);
            foreach (Match m in matches)
            {
                if (!done.Add(m.Value)) continue;
                buffer.Replace(m.Value, Replacement(m, language, variables));
            }
        }
    }

    static string Replacement(Match m, int language, List<string> variables)
    {
        var g = m.Groups;
        if (g[1].Success) return KeyReplacement(g[1].Value, language);
        if (g[2].Success)
        {
            var text = g[2].Value;
            return Guid.TryParse(text, out var id) && SaveManager.ExistPersistentVariable(id)
                ? SaveManager.GetPersistentVariableBase(id)?.Value ?? ""
                : "[$" + text + "]";
        }
        if (g[3].Success)
        {
            string collection = g[4].Value, name = g[5].Value;
            return SaveManager.ExistPersistentVariable(collection, name)
                ? SaveManager.GetPersistentVariableBase(collection, name)?.Value ?? ""
                : "[$" + collection + ":" + name + "]";
        }
        if (g[6].Success)
        {
            var name = g[6].Value;
            return SaveManager.ExistVar(name) ? SaveManager.GetStringGlobalVar(name) ?? "" : "[$" + name + "]";
        }
        var digits = g[7].Value;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= variables.Count
            ? variables[n - 1]
            : "[$" + digits + "]";
    }

    static string KeyReplacement(string inner, int language)
    {
        if (Started is null)
        {
            Log.Info("No existe un archivo de configuracion de Lexary!!!!!");
            return "[%" + inner + "]";
        }
        var key = inner;
        var column = language;
        var colon = inner.IndexOf(':');
        if (colon >= 0)
        {
            key = inner[..colon];
            var rest = inner[(colon + 1)..];
            var next = rest.IndexOf(':');
            var code = next >= 0 ? rest[..next] : rest;
            if (languagesCodes.TryGetValue(code, out var c)) column = c;
        }
        return KeyExist(key) ? Get(key, column, null) : "[%" + key + "]";
    }

    /// <summary>Every placeholder of the text in its unresolved bracket form.</summary>
    static string ToBracketForms(string text) => Placeholder.Replace(text, m =>
    {
        var g = m.Groups;
        if (g[1].Success) return "[%" + g[1].Value.Split(':')[0] + "]";
        if (g[2].Success) return "[$" + g[2].Value + "]";
        if (g[3].Success) return "[$" + g[3].Value + "]";
        if (g[6].Success) return "[$" + g[6].Value + "]";
        return "[$" + g[7].Value + "]";
    });

    static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "…";

    // ---------------- commands ----------------

    public static bool CommandExist(string key) => LocalizationImporter.GetCommands(key) is not null;

    /// <summary>The key's cell in the column the commands header ("STRING ID" row) names; null when either is missing.</summary>
    public static string? GetCommand(string key, string command)
    {
        var row = LocalizationImporter.GetCommands(key);
        var header = LocalizationImporter.GetCommands("STRING ID");
        if (row is null || header is null) return null;
        var at = header.IndexOf(command);
        // A row shorter than the header has no value for the later commands.
        return at >= 0 && at < row.Count ? row[at] : null;
    }

    // ---------------- word breaking ----------------

    /// <summary>
    /// Puts zero-width spaces into words longer than the limit (and in place of the spaces between words), so a
    /// renderer can wrap scripts and long words anywhere. Words holding a brace are left whole.
    /// </summary>
    public static string BreakWithInvisibleSpaces(string textToBreak, int maxCharacterLength)
    {
        if (textToBreak.Length <= maxCharacterLength || maxCharacterLength <= 0) return textToBreak;
        var words = textToBreak.Split(separatingChars);
        var sb = new StringBuilder(textToBreak.Length * 2);
        for (int i = 0; i < words.Length; i++)
        {
            var word = words[i];
            if (word.Contains('{') || word.Contains('}'))
            {
                sb.Append(word);
                continue;
            }
            if (word.Length > maxCharacterLength)
            {
                int n = word.Length / maxCharacterLength;
                int step = word.Length / (n + 1);
                var w = new StringBuilder(word);
                int at = step;
                for (int k = 0; k < n; k++)
                {
                    w.Insert(at, '\u200B');
                    at += step + 1;
                }
                word = w.ToString();
            }
            if (i > 0) sb.Append('\u200B');
            sb.Append(word);
        }
        return sb.ToString();
    }
}
