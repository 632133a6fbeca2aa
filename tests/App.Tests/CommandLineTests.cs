/*
 * Checks the program's command line by what a caller sees: exit code, standard output and standard
 * error. Most tests go through Run, which gives the program a new data folder for that one start.
 * The scene-name and key-list tests call the program's own classes in process instead. Tables of
 * rows feed the refusal tests, each row pairing bad input with the code or line and the words
 * expected, so a change to a message or code has to be made here too.
 */
using Xunit;

namespace App.Tests;

/// <summary>Runs the real program as a process, the way a user or a script would.</summary>
public class CommandLineTests
{
    static (int code, string stdout, string stderr) Run(bool withDisplay, params string[] args)
    {
        // The folder goes in the finally, even when the run throws, so a test can judge only what
        // Run returns, not the files the run left.
        var data = ProgramRunner.TempDir("cli");
        try { return ProgramRunner.Run(data, withDisplay, args); }
        finally { ProgramRunner.Delete(data); }
    }

    [Fact]
    public void Headless_run_of_thirty_frames_exits_cleanly()
    {
        var (code, _, err) = Run(false, "--headless", "--frames", "30");
        Assert.True(code == 0, err);
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_and_fails_instead_of_crashing()
    {
        // Without --headless a window is wanted; 3 keeps this failure apart from bad options,
        // which give 2.
        var (code, _, err) = Run(false, "--frames", "5");
        Assert.Equal(3, code);
        Assert.Contains("No display found", err);
    }

    [Theory]
    [InlineData("--frames", "many")]
    [InlineData("--bogus")]
    [InlineData("--scene")]
    [InlineData("--scene", "NoSuchScene", "--headless")]
    public void Bad_options_are_refused_with_a_message(params string[] args)
    {
        // No display is offered, yet the rows without --headless must give 2 and not 3: options
        // are judged before a window is tried.
        var (code, _, err) = Run(false, args);
        Assert.Equal(2, code);
        Assert.False(string.IsNullOrWhiteSpace(err));
    }

    [Fact]
    public void The_build_list_can_be_printed()
    {
        var (code, stdout, _) = Run(false, "--list-scenes");
        Assert.Equal(0, code);
        // The output has to open with index 0 and a tab, so nothing may be printed ahead of the
        // list.
        Assert.StartsWith("0\t", stdout);
    }

    [Fact]
    public void A_scene_name_in_other_letters_is_answered_with_the_name_it_probably_meant()
    {
        // Only the case differs, and still the name is refused: the near match is offered in the
        // message, not run.
        var (code, _, err) = Run(false, "--scene", "soccer", "--headless", "--frames", "1");
        Assert.Equal(2, code);
        Assert.Contains("No scene named 'soccer' in the build list. Did you mean 'Soccer'? Use --list-scenes", err);
    }

    /// <summary>
    /// Rows cover a difference of case, one missing letter, and no match. "S" must give null
    /// although Soccer and Showcase begin with it. The expected names come from the real build
    /// list, so renaming a scene breaks its row.
    /// </summary>
    [Theory]
    [InlineData("soccer", "Soccer")]
    [InlineData("PLUMWICK", "Plumwick")]
    [InlineData("Plumwik", "Plumwick")]
    [InlineData("Cuting", "Cutting")]
    [InlineData("showcase", "Showcase")]
    [InlineData("Xyzzy", null)]
    [InlineData("S", null)]
    public void Scene_names_meant(string asked, string? meant)
        => Assert.Equal(meant, SceneNames.Meant(asked, BuildList.Scenes.Select(s => s.Name)));

    [Fact]
    public void Help_says_how_to_write_a_replay_and_lists_every_key_a_replay_takes()
    {
        var help = CommandLine.Usage.ReplaceLineEndings("\n");
        Assert.Contains("from the bottom-left corner, y up", help);
        // The list runs from the marker to the next full stop, so no item may contain one.
        var listed = help[(help.IndexOf("Key names: ", StringComparison.Ordinal) + "Key names: ".Length)..];
        listed = listed[..listed.IndexOf('.')];
        var names = new List<string>();
        foreach (var item in System.Text.RegularExpressions.Regex.Split(listed, @",\s+"))
        {
            // An item with a dash is a run of enum names with both ends included: A-C gives A, B,
            // C if the enum has them in that order.
            var range = item.Split('-');
            if (range.Length == 1) { names.Add(item); continue; }
            var all = Enum.GetNames<Engine.KeyCode>();
            names.AddRange(all[Array.IndexOf(all, range[0])..(Array.IndexOf(all, range[1]) + 1)]);
        }
        // The comparison is ordered: the help must follow the enum's order, without gaps or
        // repeats, leaving out only None.
        Assert.Equal(Enum.GetNames<Engine.KeyCode>().Where(n => n != "None"), names);
        // Each one is a key a replay takes.
        var replay = Engine.InputReplay.Parse(names.Select((n, i) => $"{i + 1} key {n}"));
        // One "key" line parses into two entries, hence twice the count.
        Assert.Equal(2 * names.Count, replay.Count);
    }

    [Fact]
    public void Help_lists_every_exit_code()
    {
        var (code, stdout, _) = Run(false, "--help");
        Assert.Equal(0, code);
        // The line break and the spaces around the digit tie it to a list entry, not to a number
        // in a sentence. A new exit code needs a higher bound.
        for (int c = 0; c <= 7; c++) Assert.Contains($"\n  {c}  ", stdout.ReplaceLineEndings("\n"));
    }

    static string AFile => Path.Combine(AppContext.BaseDirectory, "Flock.dll");

    /// <summary>
    /// Code 7 is for a path that cannot be written, 2 for options that do not go together. In the
    /// second row the direct parent does not exist, so the message must find the file further up.
    /// </summary>
    public static TheoryData<string[], int, string> FailedOutputs => new()
    {
        // Each requested output that cannot be made is refused before the run, with a sentence and its own code.
        { ["--screenshot", Path.Combine(AFile, "shot.png"), "--frames", "5"], 7, AFile + " is a file, not a folder" },
        { ["--screenshot", Path.Combine(AFile, "deeper", "shot.png"), "--frames", "5"], 7, "which is a file" },
        { ["--screenshot", "/tmp", "--frames", "5"], 7, "/tmp is a folder" },
        { ["--screenshot", "x.png", "--frames", "5", "--headless"], 2, "--screenshot needs a window" },
        { ["--screenshot", "x.png"], 2, "--screenshot needs --frames N" },
    };

    [Theory]
    [MemberData(nameof(FailedOutputs))]
    public void A_requested_output_that_cannot_be_made_is_an_error_not_a_crash(string[] args, int expected, string message)
    {
        var (code, _, err) = Run(true, args);
        Assert.Equal(expected, code);
        Assert.Contains(message, err);
        Assert.DoesNotContain("   at ", err);
    }

    /// <summary>
    /// The number is the line in the file, counting comments: in the second row the bad line is 3
    /// because "# comment" is 2. 1e30 is a finite number and is still refused.
    /// </summary>
    public static TheoryData<string, int, string> BadReplays => new()
    {
        { "1 down 10 10\n2 move NaN 10", 2, "NaN" },
        { "1 down 10 10\n# comment\n3 move 10 Infinity", 3, "not a screen position" },
        { "1 down 1e30 10", 1, "not a screen position" },
        { "5 down 10 10\n4 up 10 10", 2, "frame 4 comes before frame 5" },
        { "1 wiggle 10 10", 1, "unknown kind" },
        { "1 down 10 10 20", 1, "expected" },
        { "1 key Nope", 1, "unknown key \"Nope\"; the keys are Backspace, Tab," },
        { "1 down 10 10\n2 key Up", 2, "unknown key \"Up\" (did you mean UpArrow?); the keys are" },
        { "1 key 7", 1, "(did you mean Alpha7?)" },
        { "1 key Enter", 1, "(did you mean Return?)" },
    };

    [Theory]
    [MemberData(nameof(BadReplays))]
    public void A_bad_replay_is_refused_in_every_mode_naming_its_first_bad_line(string text, int line, string message)
    {
        var file = Path.Combine(Path.GetTempPath(), "flock-replay-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, text);
        try
        {
            foreach (var mode in new[] { "--headless", "--frames" })
            {
                // The mode only picks a branch: "--frames" stands for the windowed run, which gets
                // a display so that its absence cannot be what stops the program.
                var (code, _, err) = mode == "--headless" ? Run(false, "--headless", "--frames", "5", "--replay", file) : Run(true, "--frames", "5", "--replay", file);
                Assert.Equal(2, code);
                Assert.Contains($"line {line}:", err);
                Assert.Contains(message, err);
            }
        }
        finally { File.Delete(file); }
    }
}
