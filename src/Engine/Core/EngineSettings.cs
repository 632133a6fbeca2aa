namespace Engine;

/// <summary>
/// The engine's settings of the build: the resource "Settings/Engine" (a data asset), read once per loop.
/// Missing, the defaults below hold.
/// </summary>
public sealed class EngineSettings : DataAsset
{
    public const string ResourcePath = "Settings/Engine";

    /// <summary>The player platform the program reports (see <see cref="Application.platform"/>); empty: the desktop's own.</summary>
    public string platform = "";

    public static EngineSettings Current => GameLoop.Current.GetService(static () => Resources.Load<EngineSettings>(ResourcePath) ?? new EngineSettings());
}
