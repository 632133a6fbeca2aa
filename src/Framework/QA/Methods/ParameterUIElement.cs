/*
 * Edits one parameter chosen by its type name. Initialize stores that name, shows either the
 * switch or the text field and seeds the field; the later reads and resets depend on this state,
 * so it has to run first. TryGetObjectValue does the parsing, GetObjectValue turns its failure
 * into an exception, and GetStringValue hands out the text unparsed. Dates are written and read
 * with the same culture.
 */
using System.Globalization;
using Engine;

namespace ZephFramework.Cheats;

/// <summary>
/// One parameter's editor in the cheat runner: a switch for a boolean, a text field for the others (numbers,
/// texts, and dates written as "yyyy-MM-dd HH:mm:ss"), read in the program's culture.
/// </summary>
public class ParameterUIElement : Component
{
    public RichTextLabel? title;
    public InputField? noBoolParameter;
    public Toggle? boolParameter;
    public bool isBool;
    public string type = "";

    static CultureInfo Culture => AppStart.Culture;
    static string Now => DeviceClock.Now.ToString("yyyy-MM-dd HH:mm:ss", Culture);

    public void Initialize(string type, string name)
    {
        this.type = type;
        if (title is not null) title.text = name;
        // The text-field state is set first, so an element set up again after a boolean loses its
        // switch; the Boolean case turns this round. A type name without a case keeps the text
        // field and whatever it held.
        isBool = false;
        noBoolParameter?.gameObject.SetActive(true);
        boolParameter?.gameObject.SetActive(false);
        switch (type)
        {
            case "Boolean":
                boolParameter?.gameObject.SetActive(true);
                noBoolParameter?.gameObject.SetActive(false);
                isBool = true;
                break;
            case "Int32": Field(ContentType.IntegerNumber, "0", "int"); break;
            case "Single": Field(ContentType.DecimalNumber, "0", "float"); break;
            case "Double": Field(ContentType.DecimalNumber, "0", "double"); break;
            case "String": Field(ContentType.Standard, "", "string"); break;
            // A date is typed as text; it starts at the device's present time.
            case "DateTime": Field(ContentType.Standard, Now, "yyyy-mm-dd hh:mm:ss"); break;
        }
    }

    void Field(ContentType content, string text, string placeholder)
    {
        if (noBoolParameter is null) return;
        noBoolParameter.contentType = content;
        noBoolParameter.text = text;
        if (noBoolParameter.placeholder is Text p) p.text = placeholder;
    }

    public void ResetValues()
    {
        switch (type)
        {
            case "Boolean": if (boolParameter is not null) boolParameter.isOn = false; break;
            case "Int32" or "Double" or "Single": if (noBoolParameter is not null) noBoolParameter.text = "0"; break;
            case "String": if (noBoolParameter is not null) noBoolParameter.text = ""; break;
            case "DateTime": if (noBoolParameter is not null) noBoolParameter.text = Now; break;
        }
    }

    /// <summary>The typed value; a text that does not read as the type throws.</summary>
    public object? GetObjectValue()
        => TryGetObjectValue(out var v) ? v : throw new FormatException($"\"{GetStringValue()}\" is not a {type}");

    /// <summary>
    /// A guarded case matches only when its text parses, so "12x" for Int32 falls past its own case
    /// to the shared one that returns false. A missing text field counts as empty text: a failure
    /// for numbers and dates, a valid empty value for String.
    /// </summary>
    public bool TryGetObjectValue(out object? value)
    {
        value = null;
        var text = noBoolParameter?.text ?? "";
        switch (type)
        {
            case "Boolean": value = boolParameter?.isOn ?? false; return true;
            case "Int32" when int.TryParse(text, NumberStyles.Integer, Culture, out var i): value = i; return true;
            case "Double" when double.TryParse(text, NumberStyles.Float, Culture, out var d): value = d; return true;
            case "Single" when float.TryParse(text, NumberStyles.Float, Culture, out var f): value = f; return true;
            case "String": value = text; return true;
            case "DateTime" when DateTime.TryParse(text, Culture, DateTimeStyles.None, out var t): value = t; return true;
            case "Int32" or "Double" or "Single" or "DateTime": return false;
            // An unknown type name succeeds with null, so false is kept for a number or date that
            // did not parse.
            default: return true;
        }
    }

    /// <summary>
    /// Chooses by isBool, not by type, and does not check the text, so it also works for input that
    /// fails to parse; GetObjectValue quotes it in its error.
    /// </summary>
    public string GetStringValue() => isBool ? (boolParameter?.isOn == true ? "True" : "False") : noBoolParameter?.text ?? "";
}
