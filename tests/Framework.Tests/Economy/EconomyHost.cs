/*
 * Gives a test its own host, a frozen clock and short ways into the save store, and puts the
 * resource root back afterwards. The constructor can build a temporary root from given files,
 * which Dispose deletes. Resources.Root is static, so code under test reads the root of the latest
 * run until that run is disposed.
 */
using Engine;
using Engine.Testing;
using Quorvik.ZephFramework;

namespace Framework.Tests.Economy;

/// <summary>
/// A fresh run for the economy: the device clock stopped at a chosen moment, and either the program's own
/// resources or a resource root of given files beside the program's save definitions.
/// </summary>
sealed class EconomyHost : IDisposable
{
    public const string Coins = "c01a5e00-7e1d-4b0a-8f3c-2d9e00000001";
    public const string Gems = "c01a5e00-7e1d-4b0a-8f3c-2d9e00000002";
    public const string Level = "5d3e6f42-55fe-49cd-adf5-d9aa6887a8af";
    public const string Name = "c3ef3f30-2d12-47bb-824d-eb53d1d46b3a";
    public const string Date = "2b193a9e-4e8b-48db-afc0-2e3c5e04a768";
    public const string Days = "3d69df4e-4e87-4b92-b3c0-9a9848945ee3";
    public const string GoldenEgg = "e1c0a001-51a7-4c2e-9d10-6a1f00000002";

    /// <summary>
    /// Read by the field initialiser, before the constructor can replace the root.
    /// </summary>
    readonly string previousRoot = Resources.Root;
    readonly string? tempRoot;

    public TestHost Host { get; }

    public EconomyHost(DateTime? now = null, IReadOnlyDictionary<string, string>? files = null)
    {
        // Null keeps the program's resources; an empty dictionary gives a root holding just the
        // save definitions.
        if (files is not null)
        {
            tempRoot = Path.Combine(Path.GetTempPath(), "flock-economy-" + Guid.NewGuid().ToString("N"));
            var definitions = Path.Combine(tempRoot, "SaveManager");
            Directory.CreateDirectory(definitions);
            foreach (var f in Directory.GetFiles(Path.Combine(previousRoot, "SaveManager")))
                File.Copy(f, Path.Combine(definitions, Path.GetFileName(f)));
            foreach (var (path, text) in files)
            {
                var full = Path.Combine(tempRoot, path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, text);
            }
            // Switched before the host is made, so what the host loads at start comes from the new
            // root.
            Resources.Root = tempRoot;
        }
        Host = new TestHost();
        DeviceClock.Freeze(now ?? new DateTime(2026, 3, 4, 12, 0, 0));
    }

    public static DateTime Now => Quorvik.TimeManager.NTimeManager.CurrentTime;

    public static void Set<T>(string guid, T value) => SaveManager.SetPersistentVariable(Guid.Parse(guid), value);

    public static int Int(string guid) => SaveManager.GetPersistentVariable(Guid.Parse(guid), 0);

    /// <summary>
    /// The host goes first, then the root is restored, then the folder deleted. An IOException
    /// there leaves the folder behind without failing the test.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        Resources.Root = previousRoot;
        if (tempRoot is not null)
            try { Directory.Delete(tempRoot, true); } catch (IOException) { }
    }
}
