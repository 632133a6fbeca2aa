namespace Engine;

/// <summary>
/// A font as texts use it: a chain of faces tried in order for each character (Latin and Cyrillic, then
/// Arabic, Hebrew, CJK), with bold faces tried in order for bold text (one for each script that has one). The faces record which characters were laid out,
/// so the host builds glyph atlases for exactly those.
/// </summary>
public sealed class Font
{
    public string name { get; }
    public IReadOnlyList<FontFace> Faces { get; }
    /// <summary>The first bold face (the Latin and Cyrillic one).</summary>
    public FontFace? Bold => BoldFaces.Count > 0 ? BoldFaces[0] : null;
    public IReadOnlyList<FontFace> BoldFaces { get; }

    public Font(string name, IReadOnlyList<FontFace> faces, FontFace? bold = null)
        : this(name, faces, bold is null ? Array.Empty<FontFace>() : new[] { bold }) { }

    public Font(string name, IReadOnlyList<FontFace> faces, IReadOnlyList<FontFace> boldFaces)
    {
        if (faces.Count == 0) throw new ArgumentException("A font needs at least one face.", nameof(faces));
        this.name = name; Faces = faces; BoldFaces = boldFaces;
    }

    /// <summary>The face that draws a character: the first bold face that has it when asked, else the first face that has it.</summary>
    public FontFace FaceFor(int codepoint, bool bold)
    {
        if (bold) foreach (var b in BoldFaces) if (b.HasGlyph(codepoint)) return b;
        foreach (var f in Faces) if (f.HasGlyph(codepoint)) return f;
        return Faces[0];
    }

    /// <summary>True when some face of this font has the character.</summary>
    public bool HasCharacter(int codepoint)
    {
        foreach (var f in Faces) if (f.HasGlyph(codepoint)) return true;
        return false;
    }

    /// <summary>The first face's line height per em, the unit of line spacing.</summary>
    public float LineHeightEm => Faces[0].HeightEm;

    /// <summary>The default font: the bundled faces, loaded once.</summary>
    public static Font Default => Fonts.Default;
}

/// <summary>
/// The bundled fonts (src/App/Resources/Fonts, copied beside the program) and the characters laid out with
/// them, per face. <see cref="Folder"/> can point elsewhere before first use.
/// </summary>
public static class Fonts
{
    static Font? defaultFont;
    static readonly object Gate = new();
    static readonly Dictionary<FontFace, HashSet<int>> used = new();
    static readonly Dictionary<string, Font> named = new();

    public const string RegularFile = "NotoSans-Regular.ttf";
    public const string BoldFile = "NotoSans-Bold.ttf";
    public static readonly string[] FallbackFiles = { "NotoSansArabicUI-Regular.ttf", "NotoSansHebrew-Regular.ttf", "NotoSansCJKsc-Subset.otf", "NotoSansCJKtc-Subset.otf" };
    /// <summary>Bold faces of the other scripts that have one, after <see cref="BoldFile"/>.</summary>
    public static readonly string[] BoldFallbackFiles = { "NotoSansArabicUI-Bold.ttf", "NotoSansHebrew-Bold.ttf", "NotoSansCJKsc-Bold-Subset.otf", "NotoSansCJKtc-Bold-Subset.otf" };

    static string? folder;

    /// <summary>Where the font files are: the resource root's Fonts folder, or the source tree's when running from a build folder.</summary>
    public static string Folder
    {
        get => folder ??= FindFolder();
        set { lock (Gate) { folder = value; defaultFont = null; } }
    }

    static string FindFolder()
    {
        var own = Path.Combine(Resources.Root, "Fonts");
        if (File.Exists(Path.Combine(own, RegularFile))) return own;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "src", "App", "Resources", "Fonts");
            if (File.Exists(Path.Combine(p, RegularFile))) return p;
        }
        return own;
    }

    public static Font Default
    {
        get
        {
            lock (Gate)
            {
                if (defaultFont is not null) return defaultFont;
                var dir = Folder;
                var regularPath = Path.Combine(dir, RegularFile);
                if (!File.Exists(regularPath))
                    throw new FileNotFoundException($"The bundled fonts are missing: {regularPath} not found.", regularPath);
                var faces = new List<FontFace> { FontFace.Load(regularPath) };
                foreach (var f in FallbackFiles)
                {
                    var p = Path.Combine(dir, f);
                    if (File.Exists(p)) faces.Add(FontFace.LoadOnUse(p));
                    else Log.Warning($"Font file {f} is missing; its script will not draw.");
                }
                var bolds = new List<FontFace>();
                foreach (var f in BoldFallbackFiles.Prepend(BoldFile))
                    if (File.Exists(Path.Combine(dir, f))) bolds.Add(FontFace.LoadOnUse(Path.Combine(dir, f)));
                defaultFont = new Font("NotoSans", faces, bolds);
                named[defaultFont.name] = defaultFont;
                return defaultFont;
            }
        }
    }

    /// <summary>A font by name ("NotoSans" is the default); registered fonts first.</summary>
    public static Font? Get(string name)
    {
        var d = Default;
        lock (Gate) return named.TryGetValue(name, out var f) ? f : null;
    }

    public static void Register(Font font) { lock (Gate) named[font.name] = font; }

    /// <summary>Marks characters as in use, so the host's atlases include them (e.g. every text of a language up front).</summary>
    public static void Prepare(Font font, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text.ConvertToUtf32OrSelf(ref i);
            Use(font.FaceFor(cp, false), cp);
            if (font.FaceFor(cp, true) is var b && b.HasGlyph(cp)) Use(b, cp);
        }
        foreach (var cp in ArabicShaper.PresentationFormsFor(text)) Use(font.FaceFor(cp, false), cp);
    }

    /// <summary>Bumped whenever a face gains a character in use.</summary>
    public static int Version { get; private set; }

    internal static void Use(FontFace face, int cp)
    {
        lock (Gate)
        {
            if (!used.TryGetValue(face, out var set)) used[face] = set = new HashSet<int>();
            if (set.Add(cp)) Version++;
        }
    }

    /// <summary>The characters laid out so far with a face (ASCII always included).</summary>
    public static int[] UsedCodepoints(FontFace face)
    {
        lock (Gate)
        {
            // Plain loops: this runs in the window's first frame, where query operators over numbers would
            // first have to be compiled.
            used.TryGetValue(face, out var set);
            var list = new List<int>((set?.Count ?? 0) + 0x60);
            if (set is not null) foreach (var c in set) if (face.HasGlyph(c)) list.Add(c);
            if (ReferenceEquals(face, defaultFont?.Faces[0]) || ReferenceEquals(face, defaultFont?.Bold))
                for (int c = 0x20; c < 0x7F; c++) if (set?.Contains(c) != true && face.HasGlyph(c)) list.Add(c);
            var arr = list.ToArray();
            Array.Sort(arr);
            return arr;
        }
    }

    /// <summary>Every face that has characters in use.</summary>
    public static FontFace[] UsedFaces()
    {
        lock (Gate) return used.Keys.ToArray();
    }
}

internal static class CharExtensions
{
    /// <summary>The codepoint at <paramref name="i"/>, stepping over a surrogate pair (a lone surrogate is taken as is).</summary>
    public static int ConvertToUtf32OrSelf(this string s, ref int i)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            var cp = char.ConvertToUtf32(s[i], s[i + 1]);
            i++;
            return cp;
        }
        return s[i];
    }
}
