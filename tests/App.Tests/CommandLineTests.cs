using Xunit;

namespace App.Tests;

/// <summary>Runs the real program as a process, the way a user or a script would.</summary>
public class CommandLineTests
{
    static (int code, string stdout, string stderr) Run(bool withDisplay, params string[] args)
    {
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
        var (code, _, err) = Run(false, args);
        Assert.Equal(2, code);
        Assert.False(string.IsNullOrWhiteSpace(err));
    }

    [Fact]
    public void The_build_list_can_be_printed()
    {
        var (code, stdout, _) = Run(false, "--list-scenes");
        Assert.Equal(0, code);
        Assert.StartsWith("0\t", stdout);
    }
}
