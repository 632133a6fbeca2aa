/*
 * Checks the texts that Numbers makes from integers, doubles and floats. The two table tests run
 * all their rows once per culture, with Under switching the thread's culture around the
 * assertions, so one expected text must hold in all three. The remaining tests cover values
 * outside the notation tables and compare the float form with the double form.
 */
using System.Globalization;
using Trelvo.Runtime;

namespace SideScenes.Tests;

public class NumbersTests
{
    /// <summary>
    /// German writes the decimal separator as a comma and French also groups digits differently, so
    /// formatting that follows the current culture would fail here.
    /// </summary>
    public static TheoryData<string> Cultures => new() { "en-US", "de-DE", "fr-FR" };

    static void Under(string culture, Action check)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        // The finally block matters because a failed assertion throws; without it the switched
        // culture would stay in force for later code on this thread.
        try { check(); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// Suffixes change at 100 times the lower unit, not at 1000: 99,950 still rounds to 100K, but
    /// 100,000 is already 0.1M. The smallest int comes out as plain digits.
    /// </summary>
    static readonly (int value, string text)[] BigNumbers =
    [
        (0, "0"), (999, "999"), (-5000, "-5000"), (1000, "1K"), (1500, "1.5K"), (12_345, "12.3K"), (99_949, "99.9K"),
        (99_950, "100K"), (100_000, "0.1M"), (250_000, "0.3M"), (1_000_000, "1M"), (12_345_678, "12.3M"),
        (2_147_483_647, "2.1B"), (100_000_000, "0.1B"), (int.MinValue, "-2147483648"),
    ];

    [Theory, MemberData(nameof(Cultures))]
    public void Big_number_texts_have_one_suffix_letter_and_at_most_one_decimal_in_every_culture(string culture) => Under(culture, () =>
    {
        foreach (var (value, text) in BigNumbers)
            Assert.Equal(text, Numbers.ParseToBigNumberString(value));
    });

    /// <summary>
    /// Scaling starts at a million. Short letters advance one step per factor of 1000 from AA at
    /// 10^15, so CZ, 77 steps on, is 10^246 and 1.5e248 reads as 150 CZ.
    /// </summary>
    static readonly (double value, bool padding, bool shortForm, bool lineBreak, string text)[] Notations =
    [
        (999_999, false, false, false, "999,999"),
        (0, false, false, false, "0"),
        (-2_500_000, false, false, false, "-2,500,000"),
        (1_234_567, false, false, false, "1.235  Million"),
        (1_234_567, false, true, false, "1.235  M"),
        (1_500_000, true, false, false, "1.500  Million"),
        (1_500_000, false, false, false, "1.5  Million"),
        (1_500_000, false, false, true, "1.5 \nMillion"),
        (1e15, false, false, false, "1  Quadrillion"),
        (1e15, false, true, false, "1  AA"),
        (1e21, false, false, false, "1  Sextillion"),
        (1e21, false, true, false, "1  AC"),
        (1.5e45, false, false, false, "1.5  Quattuordecillio"),
        (2e213, false, false, false, "2 10^213"),
        (2e213, false, true, false, "2  CO"),
        (1.5e248, false, true, false, "150  CZ"),
    ];

    [Theory, MemberData(nameof(Cultures))]
    public void Notation_names_the_power_of_a_thousand_after_a_blank_pair_in_every_culture(string culture) => Under(culture, () =>
    {
        foreach (var (value, padding, shortForm, lineBreak, text) in Notations)
            Assert.Equal(text, Numbers.NumberToNotation(value, padding, shortForm, lineBreak));
    });

    [Fact]
    public void Short_notation_past_its_table_and_infinite_values_fall_back_instead_of_failing()
    {
        // 10^249 is the first power of a thousand after CZ, so it takes the power-of-ten form.
        Assert.Equal("1 10^249", Numbers.NumberToNotation(1e249, isShortNotation: true));
        Assert.Equal("1 10^300", Numbers.NumberToNotation(1e300, isShortNotation: true));
        Assert.Equal(double.PositiveInfinity.ToString("###,##0", CultureInfo.InvariantCulture), Numbers.NumberToNotation(double.PositiveInfinity));
        Assert.Equal(double.NaN.ToString("###,##0", CultureInfo.InvariantCulture), Numbers.NumberToNotation(double.NaN, isShortNotation: true));
    }

    /// <summary>
    /// The cast picks the double form for the expected text, so rounding already present in the
    /// float affects both sides equally.
    /// </summary>
    [Theory]
    [InlineData(1_234_567f)]
    [InlineData(3.3e20f)]
    [InlineData(999_999f)]
    public void The_single_precision_form_gives_the_text_of_the_widened_value(float value) =>
        Assert.Equal(Numbers.NumberToNotation((double)value, false, true, false), Numbers.NumberToNotation(value, false, true, false));
}
