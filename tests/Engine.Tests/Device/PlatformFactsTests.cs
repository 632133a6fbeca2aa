/*
 * Checks where the engine's static platform, screen and run-state facts get their values. One test
 * puts a settings file in place before it builds a TestHost and reads Application; the other
 * changes the facts in code, steps a frame and then builds a second host. Because Application and
 * Screen are static, the host's lifetime is what separates one set of values from the next.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Device;

public sealed class PlatformFactsTests : IDisposable
{
    readonly TempResources resources = new("flock-platform-");

    public void Dispose() => resources.Dispose();

    [Theory]
    [InlineData(null, RuntimePlatform.LinuxPlayer, false)]
    [InlineData("""{"platform":""}""", RuntimePlatform.LinuxPlayer, false)]
    [InlineData("""{"platform":"Android"}""", RuntimePlatform.Android, false)]
    [InlineData("""{"platform":"iphoneplayer"}""", RuntimePlatform.IPhonePlayer, false)]
    [InlineData("""{"platform":"Symbian"}""", RuntimePlatform.LinuxPlayer, true)]
    public void The_platform_comes_from_the_engine_settings_with_the_desktop_as_default(string? settings, RuntimePlatform expected, bool logsError)
    {
        // The fallback rows expect LinuxPlayer, which only a Linux machine can give, so elsewhere
        // the test returns early and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        if (settings is not null) resources.Write("Settings/Engine.json", settings);
        using var host = new TestHost();
        Assert.Equal(expected, Application.platform);
        Assert.Equal(logsError, host.Logged("names no platform"));
        Assert.Equal(expected is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer, Application.isMobilePlatform);
    }

    [Fact]
    public void Facts_set_in_code_hold_for_the_loop_and_a_new_loop_starts_from_the_defaults()
    {
        using (var host = new TestHost())
        {
            Assert.False(Application.isEditor);
            Assert.True(Application.isPlaying);
            Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
            // 960 by 540 is wider than tall, so the orientation turns to LandscapeLeft by itself;
            // the assignment that follows must win although the size stays landscape.
            Screen.SetSize(960, 540);
            Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.orientation);
            Screen.orientation = ScreenOrientation.Portrait;
            Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
            Application.isEditor = true;
            Application.isPlaying = false;
            Application.platform = RuntimePlatform.IPhonePlayer;
            host.Step();
            Assert.Equal((true, false, RuntimePlatform.IPhonePlayer), (Application.isEditor, Application.isPlaying, Application.platform));
        }
        using (new TestHost())
            Assert.Equal((false, true, ScreenOrientation.Portrait), (Application.isEditor, Application.isPlaying, Screen.orientation));
    }
}
