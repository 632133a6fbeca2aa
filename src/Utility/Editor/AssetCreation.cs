using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;

namespace Ostra_Framework;

/// <summary>Base of the data assets that tell the asset-creation tooling what to make.</summary>
public abstract class AssetCreationInfo : DataAsset
{
}

/// <summary>The name and id of an asset about to be created, and what creates it.</summary>
[Serializable]
public class AssetCreationArgs
{
    [SerializeField] string? name;
    [SerializeField] int id;
    AssetCreationInfo? creationInfo;

    public AssetCreationArgs() { }

    /// <summary>Stores <paramref name="id"/> as given; only the <see cref="ID"/> setter clamps.</summary>
    public AssetCreationArgs(string? name, int id)
    {
        this.name = name;
        this.id = id;
    }

    public string? Name { get => name; set => name = value; }

    /// <summary>Writing clamps to 1..2147483647: ids start at 1.</summary>
    public int ID { get => id; set => id = Math.Max(1, value); }

    public AssetCreationInfo? CreationInfo { get => creationInfo; set => creationInfo = value; }

    /// <summary>
    /// Makes the name unique among <paramref name="names"/>: a blank name becomes "Unnamed"; a name already taken,
    /// exactly or as "name (n)" anywhere in an existing name, becomes "name (m + 1)" with m the largest n (0 for the
    /// exact name).
    /// </summary>
    public void ValidateName(IEnumerable<string?> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (string.IsNullOrWhiteSpace(name))
        {
            name = "Unnamed";
            return;
        }
        var pattern = new Regex(Regex.Escape(name) + @"\s\(([0-9]+)\)", RegexOptions.CultureInvariant);
        BigInteger? largest = null;
        foreach (var existing in names)
        {
            if (existing is null) continue;
            var match = pattern.Match(existing);
            BigInteger? found = match.Success
                ? BigInteger.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture)
                : existing == name ? BigInteger.Zero : null;
            if (found is { } n && (largest is null || n > largest)) largest = n;
        }
        if (largest is { } max) name = string.Format(CultureInfo.InvariantCulture, "{0} ({1})", name, max + 1);
    }
}

/// <summary>Where the framework's editor resources are in the project's "Assets" folder.</summary>
public static class Ostra_FrameworkEditorPaths
{
    public static readonly string EditorResourcesDirectoryPath;

    // An explicit static constructor: the search runs once, on the class's first use, not whenever the runtime likes.
    static Ostra_FrameworkEditorPaths()
    {
        EditorResourcesDirectoryPath = GetDirectoryWithPartialPath("Ostra Framework/EditorResources");
    }

    /// <summary>
    /// Depth first from "Assets" (relative to the working folder): the first folder path that contains
    /// <paramref name="partialPath"/>, or "". Paths with a "." (package and hidden folders) are neither matched nor
    /// searched. A folder that cannot be listed is logged and skipped.
    /// </summary>
    public static string GetDirectoryWithPartialPath(string partialPath)
    {
        ArgumentNullException.ThrowIfNull(partialPath);
        var stack = new Stack<string>();
        stack.Push("Assets");
        while (stack.Count > 0)
        {
            var folder = stack.Pop();
            string[] subFolders;
            try { subFolders = Directory.GetDirectories(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
            {
                Log.Error("Directory " + folder + " couldn't be read from.");
                continue;
            }
            foreach (var path in subFolders)
            {
                if (path.Contains('.')) continue;
                if (path.Contains(partialPath, StringComparison.Ordinal)) return path;
                stack.Push(path);
            }
        }
        return "";
    }
}
