/*
 * Checks that a sheet which is missing or unreadable is reported once, not once for each text.
 * xUnit creates a new instance for each case, so each one works on its own copy of the resources.
 * The test damages that copy before it creates the host, and Dispose restores the static root
 * before deleting the copy.
 */
using Engine;
using Xunit;

namespace Framework.Tests.Localization;

/// <summary>The program's resources with the localization sheet taken away or replaced, as a damaged install has them.</summary>
public sealed class MissingSheetTests : IDisposable
{
    readonly string previousRoot = Resources.Root;
    readonly string root = Path.Combine(Path.GetTempPath(), "flock-sheet-" + Guid.NewGuid().ToString("N"));

    public MissingSheetTests()
    {
        foreach (var file in Directory.EnumerateFiles(previousRoot, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(previousRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        Resources.Root = root;
    }

    public void Dispose()
    {
        Resources.Root = previousRoot;
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("a folder in its place")]
    public void A_sheet_that_cannot_be_read_is_named_in_one_error_however_many_texts_are_asked_for(string how)
    {
        var sheet = Path.Combine(root, "Localization", "Sheet.csv");
        File.Delete(sheet);
        // A folder named Sheet.csv makes the path exist while it cannot be opened as a file, a
        // different failure from a missing one.
        if (how != "missing") Directory.CreateDirectory(sheet);
        using var l = new LocalizationHost();

        for (int i = 0; i < 56; i++) Lexary.Localization.Get("SETTINGS_TITLE");

        var error = Assert.Single(l.Host.Errors);
        Assert.Equal("Input File Text Asset at index [0] is null: the sheet \"Localization/Sheet\" is missing or could not be read", error.Message);
    }
}
