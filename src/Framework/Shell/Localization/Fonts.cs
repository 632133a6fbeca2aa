using System.Numerics;
using Engine;

namespace Lexary;

/// <summary>
/// A rich-text font asset: the font files of one language's texts, the language's own face first; the bundled
/// faces follow, so digits, Latin names and other scripts still draw. Its folder holds the language's "MaterialPack".
/// </summary>
public sealed class RichFontAsset : DataAsset
{
    /// <summary>Resource paths of font files ("Fonts/NotoSansHebrew-Regular"), tried in order for each character.</summary>
    public List<string> faces = new();
    /// <summary>Resource path of a bold face, or empty.</summary>
    public string bold = "";

    Font? font;

    /// <summary>The font texts draw with; null when none of its files is a font.</summary>
    public Font? Font => font ??= Build();

    Font? Build()
    {
        var chain = new List<FontFace>();
        foreach (var path in faces)
            if (LocalizationFonts.LoadFace(path) is { } face && !chain.Contains(face)) chain.Add(face);
        if (chain.Count == 0) return null;
        foreach (var face in Engine.Font.Default.Faces)
            if (!chain.Contains(face)) chain.Add(face);
        var bolds = Engine.Font.Default.BoldFaces.ToList();
        if (bold.Length > 0 && LocalizationFonts.LoadFace(bold) is { } own) bolds.Insert(0, own);
        return new Font(name, chain, bolds);
    }

    /// <summary>True when the language's own faces (not the bundled fallback) have the character.</summary>
    public bool HasCharacter(int codepoint)
    {
        foreach (var path in faces)
            if (LocalizationFonts.LoadFace(path) is { } face && face.HasGlyph(codepoint)) return true;
        return false;
    }
}

/// <summary>A style variant of a rich-text font: the face colour's tint, an outline and a drop shadow (sizes in ems).</summary>
[Serializable]
public class FontMaterial
{
    public string name = "";
    public float outlineWidth;
    public Color outlineColor = Color.black;
    public Vector2 shadowOffset;
    public Color shadowColor = new(0, 0, 0, 0.5f);

    public TextStyle Style => new(outlineWidth, outlineColor, shadowOffset, shadowColor);
}

/// <summary>The style variants of one language's rich-text font, stored in its folder as "MaterialPack".</summary>
public sealed class FontMaterialPack : DataAsset
{
    public FontMaterial[] materials = [];

    /// <summary>The variant at the index; the first one for an index beyond the list (null when the pack is empty or the index negative).</summary>
    public FontMaterial? GetMaterial(int Index)
    {
        if (materials.Length == 0 || Index < 0) return materials.Length == 0 ? null : materials[0];
        return Index < materials.Length ? materials[Index] : materials[0];
    }

    /// <summary>Puts the variant on a label: the host draws its outline and shadow.</summary>
    public static void Apply(RichTextLabel label, FontMaterial? material)
    {
        if (material is null || material.name.Length == 0)
        {
            label.fontMaterial = null;
            return;
        }
        TextStyles.Register(material.name, material.Style);
        label.fontMaterial = material.name;
    }
}

/// <summary>
/// Fonts named by sheet cells. A sheet can be downloaded, so its font names are outside input: they resolve only
/// to files inside the resource root, and only to font files (TrueType or OpenType) or to assets of the asked kind.
/// </summary>
public static class LocalizationFonts
{
    sealed class Cache
    {
        public readonly Dictionary<string, FontFace?> faces = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Font?> fonts = new(StringComparer.Ordinal);
    }

    static Cache C => GameLoop.Current.GetService(static () => new Cache());

    /// <summary>The face of a font file by resource path; the bundled faces are shared, so their glyph atlases are too.</summary>
    public static FontFace? LoadFace(string resourcePath)
    {
        var c = C;
        if (c.faces.TryGetValue(resourcePath ?? "", out var known)) return known;
        FontFace? face = null;
        var bytes = Resources.LoadBytes(resourcePath ?? "");
        if (bytes is not null)
        {
            var stem = (resourcePath ?? "").Replace('\\', '/').Split('/')[^1];
            var def = Engine.Font.Default;
            face = def.Faces.Concat(def.Bold is null ? [] : [def.Bold]).FirstOrDefault(f => f.Name == stem && f.Path is { } p && SameBytes(p, bytes));
            if (face is null)
            {
                try { face = FontFace.Parse(bytes, stem, FilePath(resourcePath!)); }
                catch (InvalidDataException) { face = null; }
                catch (IndexOutOfRangeException) { face = null; }
                catch (ArgumentOutOfRangeException) { face = null; }
            }
        }
        c.faces[resourcePath ?? ""] = face;
        return face;
    }

    /// <summary>The engine font of a resource path (a font file), with the bundled faces behind it; null for anything else.</summary>
    public static Font? LoadFont(string resourcePath)
    {
        var c = C;
        if (c.fonts.TryGetValue(resourcePath, out var known)) return known;
        Font? font = null;
        if (LoadFace(resourcePath) is { } face)
        {
            var chain = new List<FontFace> { face };
            chain.AddRange(Engine.Font.Default.Faces.Where(f => f != face));
            font = new Font(face.Name, chain, Engine.Font.Default.BoldFaces);
        }
        c.fonts[resourcePath] = font;
        return font;
    }

    public static RichFontAsset? LoadRichFont(string resourcePath) => Resources.Load<RichFontAsset>(resourcePath);

    public static FontMaterialPack? LoadMaterialPack(string resourcePath) => Resources.Load<FontMaterialPack>(resourcePath);

    static bool SameBytes(string path, byte[] bytes)
    {
        try { return new FileInfo(path).Length == bytes.Length; }
        catch (IOException) { return false; }
    }

    // The host rasterises glyphs from the file, so a face needs its path; LoadBytes has already checked it lies inside the root.
    static string? FilePath(string resourcePath)
    {
        var normal = resourcePath.Replace('\\', '/').Trim('/');
        var slash = normal.LastIndexOf('/');
        var dir = Path.Combine(Resources.Root, slash < 0 ? "" : normal[..slash]);
        var stem = normal[(slash + 1)..];
        if (!Directory.Exists(dir)) return null;
        return Directory.EnumerateFiles(dir, stem + ".*").Where(f => Path.GetFileNameWithoutExtension(f) == stem).Order(StringComparer.Ordinal).FirstOrDefault();
    }
}
