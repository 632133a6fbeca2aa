/*
 * Checks how the localization core fills the placeholders in a text: numbered arguments, other
 * keys, and saved or global variables. Sub passes a text straight to SubstituteVariables with
 * column 0, while L.Get starts from a key in the sheet. A placeholder that cannot be resolved
 * comes back in square brackets, and text that does not have a placeholder's form keeps its
 * braces.
 */
using Quorvik.ZephFramework;
using Xunit;
using L = Lexary.Localization;

namespace Framework.Tests.Localization;

public class PlaceholderTests
{
    static string Sub(string text, params string[] args) => L.SubstituteVariables(text, 0, args.ToList());

    /// <summary>
    /// Arguments count from 1, so {$0} stays unresolved even when one is given, and {$12} takes the
    /// twelfth, not the first followed by a 2. A number too large for an int ends in brackets and
    /// does not throw. A language code after the colon picks that language's text; an unknown code
    /// such as tlh falls back to the language of the call.
    /// </summary>
    [Theory]
    [InlineData("{$1} of {$2}", new[] { "3", "10" }, "3 of 10")]
    [InlineData("{$1} of {$2}", new[] { "3" }, "3 of [$2]")]
    [InlineData("{$0}!", new[] { "3" }, "[$0]!")]
    [InlineData("{$12}", new[] { "a", "b", "c", "d", "e", "f", "g", "h", "i", "j", "k", "twelfth" }, "twelfth")]
    [InlineData("{$99999999999999}", new string[0], "[$99999999999999]")]
    [InlineData("{$1}+{$1}", new[] { "x" }, "x+x")]
    [InlineData("{$1x} stays", new string[0], "{$1x} stays")]
    [InlineData("{%GAME_TITLE}", new string[0], "Chicken Flock")]
    [InlineData("{%GAME_TITLE:es} / {%GAME_TITLE}", new string[0], "Bandada de Pollos / Chicken Flock")]
    [InlineData("{%GAME_TITLE:tlh}", new string[0], "Chicken Flock")]
    [InlineData("{%NOPE} and {$NOPE} and {$A:B}", new string[0], "[%NOPE] and [$NOPE] and [$A:B]")]
    // A key's text comes in without the call's arguments.
    [InlineData("{%ARGS}", new[] { "1", "2" }, "[$1] of [$2]")]
    public void Arguments_keys_and_unresolved_forms(string text, string[] args, string expected)
    {
        using var host = new LocalizationHost();
        _ = host.Core;
        Assert.Equal(expected, Sub(text, args));
    }

    [Fact]
    public void Saved_and_global_variables()
    {
        using var host = new LocalizationHost();
        _ = host.Core;
        SaveManager.SetPersistentVariable("User", "Days", 7);
        SaveManager.SetGlobalVar("Coins", 12);
        // The value holds a placeholder itself, so "12 coins" below proves that inserted values
        // are substituted again.
        SaveManager.SetGlobalVar("Nested", "{$Coins} coins");
        const string days = "3d69df4e-4e87-4b92-b3c0-9a9848945ee3";

        Assert.Equal("Days played: 7", L.Get("DAYS"));
        Assert.Equal("[$Nobody:Days]", Sub("{$Nobody:Days}"));
        Assert.Equal("7", Sub("{$" + days + "}"));
        // An upper-case GUID is no GUID placeholder: starting with a letter it is a global name, with a digit nothing.
        Assert.Equal("{$" + days.ToUpperInvariant() + "}", Sub("{$" + days.ToUpperInvariant() + "}"));
        SaveManager.SetGlobalVar("A3AB1C68-1A0A-4DC3-BF80-6B4D3BC77013", "global");
        Assert.Equal("global", Sub("{$A3AB1C68-1A0A-4DC3-BF80-6B4D3BC77013}"));
        // In lower case the same characters do form a GUID placeholder, so the saved variable
        // answers with 0 and the global set above is not used.
        Assert.Equal("0", Sub("{$a3ab1c68-1a0a-4dc3-bf80-6b4d3bc77013}"));
        Assert.Equal("[$00000000-0000-0000-0000-000000000001]", Sub("{$00000000-0000-0000-0000-000000000001}"));
        Assert.Equal("12", Sub("{$Coins}"));
        Assert.Equal("12 coins", Sub("{$Nested}"));
        Assert.Equal("[$Missing]", Sub("{$Missing}"));
    }

    /// <summary>
    /// TWICE holds itself two times, so each round could double the placeholders: 2, 4, 8 and so
    /// on. Even then there is only one warning, and what is left unresolved shows as "[%".
    /// </summary>
    [Theory]
    [InlineData("STRING ID,en\nLOOP,again {%LOOP}", "LOOP")]
    [InlineData("STRING ID,en\nPING,{%PONG}\nPONG,{%PING}", "PING")]
    [InlineData("STRING ID,en\nTWICE,{%TWICE}{%TWICE}", "TWICE")]
    public void A_key_that_refers_to_itself_stops_at_the_bound_with_one_warning(string sheet, string key)
    {
        using var host = new LocalizationHost();
        host.Import(sheet);
        var text = L.Get(key);
        Assert.Contains("[%", text);
        Assert.Single(host.Warnings, w => w.Contains("refer to themselves", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{$Echo}")]
    [InlineData("{$Echo}{$Echo}")]
    public void A_value_that_holds_its_own_placeholder_stops_at_the_bound_with_one_warning(string value)
    {
        using var host = new LocalizationHost();
        _ = host.Core;
        SaveManager.SetGlobalVar("Echo", value);
        var text = Sub("say {$Echo}");
        Assert.Contains("[$Echo]", text);
        // A value that repeats itself also grows in length; the result may pass MaxLength but must
        // stay within twice that.
        Assert.True(text.Length <= L.MaxLength * 2);
        Assert.Single(host.Warnings, w => w.Contains("refer to themselves", StringComparison.Ordinal));
    }

    /// <summary>
    /// A word no longer than the limit stays whole. Ten letters with a limit of 4 become abc, def
    /// and ghij, the last piece using the full limit. A limit of 0 leaves the text alone, and a
    /// placeholder is not split.
    /// </summary>
    [Theory]
    [InlineData("abcd", 4, "abcd")]
    [InlineData("abcdefghij", 4, "abc\u200Bdef\u200Bghij")]
    [InlineData("one two {$1}", 3, "one\u200Btwo{$1}")]
    [InlineData("anything", 0, "anything")]
    public void Long_words_get_invisible_spaces(string text, int limit, string expected) =>
        Assert.Equal(expected, L.BreakWithInvisibleSpaces(text, limit));
}
