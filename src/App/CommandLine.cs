/*
 * Turns the program's arguments into checked options, and finds the likely scene behind a mistyped
 * name. Main calls CommandLine.Parse once; it walks the arguments from left to right, fills a new
 * instance through private setters, and throws a CommandLineException at the first mistake. Parse
 * looks only at the arguments themselves: whether a scene, file or folder can be used is tested by
 * Main afterwards. SceneNames is separate and keeps no state; Main asks it for a suggestion when
 * the scene name matches nothing in the build list.
 */
namespace App;

/// <summary>The program's options. Unknown options and bad values are errors, not guesses.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Kept exactly as typed; Main compares it with the build list, letter case included.
    /// </summary>
    public string? Scene { get; private set; }
    public bool ListScenes { get; private set; }
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was not given, which differs from an explicit 0.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Replay { get; private set; }
    public int? Seed { get; private set; }
    public (int Width, int Height)? Size { get; private set; }
    public bool Help { get; private set; }

    /// <summary>
    /// The doubled dollar sign makes only double braces insert a value. The indent of 22 passed to
    /// Wrap equals the column where the key names start once the closing quotes' indent is
    /// stripped, so moving that line means changing the number too.
    /// </summary>
    public static readonly string Usage = $$"""
        Usage: Flock [options]
          --scene NAME        start in this scene instead of build scene 0
          --list-scenes       print the build list and exit
          --data-dir DIR      keep saved data in DIR (default: $XDG_DATA_HOME/Flock, or FLOCK_DATA_DIR)
          --headless          run without a window, at a fixed frame time of 1/30 s
          --frames N          quit after N frames
          --screenshot FILE   capture frame N of --frames N to FILE (PNG; window only)
          --replay FILE       feed recorded input, one event a line, frames from 1 and in order:
                                "frame down x y", "frame move x y", "frame up x y"  the pointer (a finger or the mouse)
                                "frame key NAME"  a key pressed that frame and released the next ("... down" or
                                                  "... up" after the name for one edge)
                              x and y are window pixels from the bottom-left corner, y up (the window is 540 x 960);
                              lines starting with # are notes. A replay runs on the fixed frame time of --headless,
                              so it ends alike with and without a window, however slow the machine.
                              {{Wrap("Key names: " + Engine.InputReplay.KeyNames + ".", 22, 116)}}
          --seed N            seed the engine's random generator
          --size WxH          open the window at this size in pixels (default 540x960)
          --help              show this text

        Exit codes:
          0  the run ended normally (or the code the game quit with)
          1  the first scene could not be loaded
          2  bad options, or a replay file with a bad line (its line number is given)
          3  no display for the window (run with --headless, or under xvfb-run -a)
          4  the window could not be opened (native library or graphics missing)
          5  the data folder cannot be used (a file, under a file, not writable, empty, or prefs.db is a folder)
          6  another copy of the program is using the data folder
          7  a requested output (the screenshot) could not be written
        """;

    /// <summary>Words laid into lines of at most <paramref name="width"/> characters, each indented.</summary>
    static string Wrap(string text, int indent, int width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            // The 1 counts the joining space: with indent 22 and width 116, a line of 90
            // characters plus a 4-letter word makes 117 and breaks. A word too long for any line
            // still gets one of its own, since an empty line is never broken.
            if (line.Length > 0 && indent + line.Length + 1 + word.Length > width)
            {
                lines.Add(new string(' ', indent) + line);
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        lines.Add(new string(' ', indent) + line);
        // The first line stands where the text puts it; the others carry their own indent.
        return string.Join("\n", lines).TrimStart();
    }

    /// <summary>
    /// An option given twice keeps its last value.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                // A following option is not taken as a value, so "--scene --headless" is an error,
                // while a single dash passes and "--seed -5" works.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"Option {a} needs a value.");
                // Moves the loop's own index, so the value is not read again as an option.
                return args[++i];
            }
            int Number(int min)
            {
                var v = Value();
                // A number too large for an int fails to parse and gets the same message as text
                // would.
                if (!int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new CommandLineException($"Option {a} needs a whole number of at least {min}, not '{v}'.");
                return n;
            }
            switch (a)
            {
                case "--scene": c.Scene = Value(); break;
                case "--list-scenes": c.ListScenes = true; break;
                case "--data-dir": c.DataDir = Value(); break;
                case "--headless": c.Headless = true; break;
                case "--frames": c.Frames = Number(0); break;
                case "--screenshot": c.Screenshot = Value(); break;
                case "--replay": c.Replay = Value(); break;
                // The lowest int as minimum lets every int through, negative ones included.
                case "--seed": c.Seed = Number(int.MinValue); break;
                case "--size":
                {
                    var v = Value();
                    var parts = v.Split('x', 'X');
                    // The count of parts is tested first, so "540" and "1x2x3" are refused before
                    // a missing part is read. Both limits are themselves allowed.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 100 || h < 100 || w > 8192 || h > 8192)
                        throw new CommandLineException($"Option {a} needs a size such as 540x960 (100 to 8192 pixels a side), not '{v}'.");
                    c.Size = (w, h);
                    break;
                }
                case "--help": case "-h": c.Help = true; break;
                default: throw new CommandLineException($"Unknown option '{a}'.");
            }
        }
        // Checked after the loop so that the order of the options does not matter.
        if (c.Screenshot is not null && c.Headless)
            throw new CommandLineException("--screenshot needs a window; it cannot be used with --headless.");
        if (c.Screenshot is not null && c.Frames is null)
            throw new CommandLineException("--screenshot needs --frames N: the screenshot is of frame N.");
        return c;
    }
}

/// <summary>
/// Main prints the message and then the usage text, and exits with BadOptions.
/// </summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>What a mistyped scene name probably meant.</summary>
public static class SceneNames
{
    /// <summary>
    /// The build list's name that <paramref name="asked"/> stands for: the same name in other letter case, else
    /// the nearest by edits when few enough edits make it; null when none is close.
    /// </summary>
    public static string? Meant(string asked, IEnumerable<string> names)
    {
        var list = names.ToList();
        if (list.FirstOrDefault(n => string.Equals(n, asked, StringComparison.OrdinalIgnoreCase)) is { } same) return same;
        var a = asked.ToLowerInvariant();
        // The sort is stable, so of equally near names the earliest in the list wins. An empty
        // list yields a null name, tested below.
        var best = list.Select(n => (name: n, edits: Edits(a, n.ToLowerInvariant()))).OrderBy(x => x.edits).FirstOrDefault();
        // The limit grows with the typed length: 1 edit up to 5 letters, 2 for 6 to 8, 3 from 9
        // on. "strat" is 2 edits from "start", one too many for 5 letters.
        return best.name is not null && best.edits <= Math.Max(1, Math.Min(3, asked.Length / 3)) ? best.name : null;
    }

    /// <summary>
    /// Counts the insertions, deletions and substitutions that turn one text into the other,
    /// keeping a single row of the usual table. Case counts here, so the caller lowers both texts
    /// first.
    /// </summary>
    static int Edits(string a, string b)
    {
        // Before any letter of a is used, reaching the first j letters of b takes j insertions.
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (int i = 1; i <= a.Length; i++)
        {
            // Must be saved before the next line overwrites it; it is the previous row's value up
            // and to the left.
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                // The cheapest of dropping a's letter, inserting b's, or pairing the two, which is
                // free when they match. row[j] still holds the previous row's value here, while
                // row[j - 1] is already the new one.
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}
