namespace Engine.Tests;

/// <summary>A fresh resource root for one test, with files written under it; the old root comes back on dispose.</summary>
public sealed class TempResources : IDisposable
{
    readonly string previousRoot = Resources.Root;

    public TempResources(string prefix)
    {
        Root = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Resources.Root = Root;
    }

    public string Root { get; }

    /// <summary>The full path of <paramref name="relative"/>, its folder made.</summary>
    public string PathOf(string relative)
    {
        var p = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        return p;
    }

    public void Write(string relative, string text) => File.WriteAllText(PathOf(relative), text);

    public void Dispose()
    {
        Resources.Root = previousRoot;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
