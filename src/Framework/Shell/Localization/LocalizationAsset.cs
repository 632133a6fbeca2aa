using Engine;

namespace Lexary;

/// <summary>Form of a sheet text: it picks the reader and, for a download, the export format.</summary>
public enum GoogleDriveDownloadFormat
{
    CSV = 0,
    TSV = 1,
}

/// <summary>
/// One sheet of the settings asset's input files, with its optional commands sheet. In the asset's file the two
/// text assets are named by resource path ("textAssetPath", "paramsAssetPath") and loaded when first asked for.
/// </summary>
[Serializable]
public class LocalizationAsset
{
    [NonSerialized] public TextFile? textAsset;
    [NonSerialized] public TextFile? paramsAsset;
    public GoogleDriveDownloadFormat format;
    public string textAssetPath = "";
    public string paramsAssetPath = "";

    // A sheet that could not be loaded is not looked for again at every lookup.
    [NonSerialized] bool textTried, paramsTried;

    public TextFile? TextAsset => textAsset ?? (textTried ? null : textAsset = TextAssets.Load(textAssetPath, out textTried));
    public TextFile? ParamsAsset => paramsAsset ?? (paramsTried ? null : paramsAsset = TextAssets.Load(paramsAssetPath, out paramsTried));
    public GoogleDriveDownloadFormat Format => format;
}

static class TextAssets
{
    public static TextFile? Load(string path) => string.IsNullOrEmpty(path) ? null : Resources.Load<TextFile>(path);

    public static TextFile? Load(string path, out bool tried)
    {
        tried = true;
        return Load(path);
    }
}
