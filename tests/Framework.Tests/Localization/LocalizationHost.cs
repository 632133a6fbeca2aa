using Engine;
using Engine.Testing;
using Lexary;

namespace Framework.Tests.Localization;

/// <summary>A fresh engine with the program's own settings asset and sheet; the device language is set before the core starts.</summary>
sealed class LocalizationHost : IDisposable
{
    public TestHost Host { get; }

    public LocalizationHost(string deviceLanguage = "en-US", IEnumerable<SceneDefinition>? scenes = null)
    {
        Host = new TestHost(scenes);
        DeviceInfo.SystemLanguage = deviceLanguage;
    }

    public Lexary.Localization Core => Lexary.Localization.Instance!;

    /// <summary>Imports a small extra sheet over the program's (rows replace rows of the same key).</summary>
    public void Import(string sheet, GoogleDriveDownloadFormat format = GoogleDriveDownloadFormat.CSV)
    {
        _ = Core;
        LocalizationImporter.ImportTextFile(sheet, format);
    }

    public IEnumerable<string> Warnings => Host.Warnings.Select(w => w.Message);

    public void Dispose() => Host.Dispose();
}
