using System.Globalization;

namespace Trelvo.Runtime;

/// <summary>
/// Short display texts for big numbers: 1500 as "1.5K", 1,234,567.0 as "1.235  Million" or "1.235  M".
/// Texts are written with the invariant culture, so a player's decimal comma never leaks into the suffix split.
/// </summary>
public static class Numbers
{
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    static readonly string[] names = ["", "K", "M", "B", "T"];

    static readonly string[] notation =
    [
        "", "", "Million", "Billion", "Trillion", "Quadrillion", "Quintillion", "Sextillion", "Septillion",
        "Octillion", "Nonillion", "Decillion", "Undecillion", "Duodecillion", "Tredecillion", "Quattuordecillio",
        "Quinquadecillion", "Sedecillion", "Septendecillion", "Octodecillion", "Novendecillion", "Vigintillion",
        "Unvigintillion", "Duovigintillion", "Tresvigintillion", "Quattuorvigintillion", "Quinquavigintillion",
        "Sesvigintillion", "Septemvigintillion", "Octovigintillion", "Novemvigintillion", "Trigintillion",
        "Untrigintillion", "Duotrigintillion", "Trestrigintillion", "Quattuortrigintillion", "Quinquatrigintillion",
        "Sestrigintillion", "Septentrigintillion", "Octotrigintillion", "Noventrigintillion", "Quadragintillion",
        "Quinquagintillion", "Sexagintillion", "Septuagintillion", "Octogintillion", "Nonagintillion", "Centillion",
        "Uncentillion", "Duocentillion", "Trescentillion", "Decicentillion", "Undecicentillion", "Viginticentillion",
        "Unviginticentillion", "Trigintacentillion", "Quadragintacentillion", "Quinquagintacentillion",
        "Sexagintacentillion", "Septuagintacentillion", "Octogintacentillion", "Nonagintacentillion", "Ducentillion",
        "Trecentillion", "Quadringentillion", "Quingentillion", "Sescentillion", "Septingentillion",
        "Octingentillion", "Nongentillion", "Millinillion",
    ];

    static readonly string[] shortNotation = BuildShortNotation();

    static string[] BuildShortNotation()
    {
        var table = new List<string> { "", "", "M", "B", "T" };
        foreach (var first in "ABC")
            for (var second = 'A'; second <= 'Z'; second++)
                table.Add($"{first}{second}");
        return table.ToArray();
    }

    /// <summary>The integer with a one-letter thousands suffix and at most one decimal: 1500 gives "1.5K", 100,000 "0.1M".</summary>
    public static string ParseToBigNumberString(int value)
    {
        if (value < 1000) return value.ToString(Invariant);
        decimal d = value;
        int k = 0;
        // Against 100, not 1000: a number is shown as a fraction of the next group once it has three digits.
        while (k + 1 < names.Length && d >= 100m)
        {
            d /= 1000m;
            k++;
        }
        var text = Math.Round(d, 1, MidpointRounding.AwayFromZero).ToString("F1", Invariant);
        var pieces = text.Split('.');
        if (pieces.Length == 2 && pieces[1] == "0") text = pieces[0];
        return string.Format(Invariant, "{0}{1}", text, names[k]);
    }

    public static string NumberToNotation(float value, bool hasPadding = false, bool isShortNotation = false, bool needsLineBreak = false) =>
        NumberToNotation((double)value, hasPadding, isShortNotation, needsLineBreak);

    /// <summary>
    /// Numbers of seven digits or more as a mantissa and the name of their power of a thousand; smaller ones,
    /// zero, negatives, infinities and NaN written whole with grouped thousands.
    /// </summary>
    public static string NumberToNotation(double value, bool hasPadding = false, bool isShortNotation = false, bool needsLineBreak = false)
    {
        var digits = Math.Floor(Math.Log10(value) + 1);
        if (!(digits > 6) || double.IsInfinity(value)) return value.ToString("###,##0", Invariant);

        var r = digits % 3;
        if (r == 0) r = 3;
        var mantissa = value / Math.Pow(10, digits - r);
        var text = mantissa.ToString(hasPadding ? "##0.000" : "##0.###", Invariant);
        var k = Math.Abs(((int)digits - 1) / 3);
        var separator = needsLineBreak ? "\n" : " ";

        if (isShortNotation)
            return k < shortNotation.Length ? text + " " + separator + shortNotation[k] : PowerForm(text, k);
        if (digits <= 213) return text + " " + separator + notation[k];
        return PowerForm(text, k);
    }

    static string PowerForm(string mantissa, int k) => mantissa + " 10^" + (3 * k).ToString(Invariant);
}
