namespace App;

/// <summary>The program's options. Unknown options and bad values are errors, not guesses.</summary>
public sealed class CommandLine
{
    public string? Scene { get; private set; }
    public bool ListScenes { get; private set; }
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Replay { get; private set; }
    public int? Seed { get; private set; }
    public bool Help { get; private set; }

    public const string Usage = """
        Usage: Flock [options]
          --scene NAME        start in this scene instead of build scene 0
          --list-scenes       print the build list and exit
          --data-dir DIR      keep saved data in DIR (default: $XDG_DATA_HOME/Flock, or FLOCK_DATA_DIR)
          --headless          run without a window, at a fixed frame time
          --frames N          quit after N frames
          --screenshot FILE   capture frame N of --frames N to FILE (PNG; window only)
          --replay FILE       feed recorded input: one event a line, "frame kind x y" (kinds down, move, up, key),
                              frames in order; the same frame for frame with and without a window
          --seed N            seed the engine's random generator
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

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"Option {a} needs a value.");
                return args[++i];
            }
            int Number(int min)
            {
                var v = Value();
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
                case "--seed": c.Seed = Number(int.MinValue); break;
                case "--help": case "-h": c.Help = true; break;
                default: throw new CommandLineException($"Unknown option '{a}'.");
            }
        }
        if (c.Screenshot is not null && c.Headless)
            throw new CommandLineException("--screenshot needs a window; it cannot be used with --headless.");
        if (c.Screenshot is not null && c.Frames is null)
            throw new CommandLineException("--screenshot needs --frames N: the screenshot is of frame N.");
        return c;
    }
}

public sealed class CommandLineException(string message) : Exception(message);
