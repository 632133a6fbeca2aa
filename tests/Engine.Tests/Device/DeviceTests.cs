using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Device;

public sealed class DeviceClockTests
{
    [Fact]
    public void A_frozen_clock_keeps_every_tick_and_advances_only_when_told()
    {
        using var host = new TestHost();
        var at = new DateTime(2021, 3, 1, 23, 50, 0, DateTimeKind.Local).AddTicks(1234567);
        DeviceClock.Freeze(at);
        Assert.Equal(at.Ticks, DeviceClock.Now.Ticks);
        Assert.Equal(DateTimeKind.Local, DeviceClock.Now.Kind);
        Assert.Equal(at.ToUniversalTime(), DeviceClock.UtcNow);
        host.Step(30);
        Assert.Equal(at, DeviceClock.Now);

        DeviceClock.Advance(TimeSpan.FromMinutes(20));
        Assert.Equal(new DateTime(2021, 3, 2, 0, 10, 0).AddTicks(1234567), DeviceClock.Now);
    }

    [Fact]
    public void Offsets_and_sources_move_the_clock_and_a_new_loop_starts_real()
    {
        using (new TestHost())
        {
            DeviceClock.Offset = TimeSpan.FromHours(2);
            var delta = DeviceClock.UtcNow - DateTime.UtcNow;
            Assert.InRange(delta.TotalMinutes, 119, 121);

            var utc = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            DeviceClock.Source = () => utc;
            Assert.Equal(utc.AddHours(2), DeviceClock.UtcNow);
            DeviceClock.Reset();
            Assert.InRange((DeviceClock.UtcNow - DateTime.UtcNow).TotalSeconds, -5, 5);
            DeviceClock.Offset = TimeSpan.FromDays(3);
        }
        using (new TestHost())
            Assert.InRange((DeviceClock.Now - DateTime.Now).TotalSeconds, -5, 5);
    }
}

public sealed class DeviceInfoTests
{
    [Fact]
    public void The_unique_id_is_made_once_kept_in_the_data_path_and_survives_clearing_preferences()
    {
        var dir = Path.Combine(Path.GetTempPath(), "flock-dev-" + Guid.NewGuid().ToString("N"));
        try
        {
            string first;
            using (new TestHost(dataPath: dir))
            {
                first = DeviceInfo.UniqueId;
                Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first);
                Prefs.DeleteAll();
            }
            using (new TestHost(dataPath: dir))
            {
                Assert.Equal(first, DeviceInfo.UniqueId);
                DeviceInfo.UniqueId = "ab-cd"; // a test or setting may override it for the loop
                Assert.Equal("ab-cd", DeviceInfo.UniqueId);
            }
            using (new TestHost(dataPath: dir))
                Assert.Equal(first, DeviceInfo.UniqueId);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("de_DE.UTF-8", "de-DE")]
    [InlineData("pt_BR", "pt-BR")]
    [InlineData("es", "es")]
    [InlineData("fr_FR@euro", "fr-FR")]
    public void The_system_language_comes_from_the_environment(string lcAll, string expected)
    {
        var saved = Environment.GetEnvironmentVariable("LC_ALL");
        try
        {
            Environment.SetEnvironmentVariable("LC_ALL", lcAll);
            using var host = new TestHost();
            Assert.Equal(expected, DeviceInfo.SystemLanguage);
            DeviceInfo.SystemLanguage = "ja-JP";
            Assert.Equal("ja-JP", DeviceInfo.SystemLanguage);
        }
        finally { Environment.SetEnvironmentVariable("LC_ALL", saved); }
    }

    [Fact]
    public void Desktop_facts_have_their_stand_in_values()
    {
        using var host = new TestHost();
        Assert.Equal(-1f, DeviceInfo.BatteryLevel);
        Assert.True(DeviceInfo.SystemMemoryMb > 0);
        Assert.False(string.IsNullOrEmpty(DeviceInfo.OperatingSystem));
        Assert.False(string.IsNullOrEmpty(DeviceInfo.Version));
        Assert.Equal("", DeviceInfo.Clipboard);
        DeviceInfo.Clipboard = "copied";
        Assert.Equal("copied", DeviceInfo.Clipboard);
    }
}

public sealed class UrlOpenerTests : IDisposable
{
    readonly List<string> launched = new();
    readonly TestHost host = new();

    public UrlOpenerTests() => UrlOpener.Launcher = launched.Add;

    public void Dispose()
    {
        UrlOpener.Launcher = null;
        host.Dispose();
    }

    [Theory]
    [InlineData("https://example.org/page?a=1&b=2")]
    [InlineData("http://127.0.0.1:8080/")]
    [InlineData("mailto:help@example.org?subject=Flock%20-%20:1.0&body=a%20b")]
    [InlineData("HTTPS://example.org/$(touch /tmp/x);echo")]
    [InlineData("market://details?id=com.flock")]
    public void Web_and_mail_links_go_to_the_opener_as_one_argument(string url)
    {
        Assert.True(UrlOpener.Open(url));
        Assert.Equal(new[] { url }, launched);
        Assert.Equal(new[] { url }, UrlOpener.Opened);
        Assert.True(host.Logged("Open URL: " + url));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help https://example.org")]
    [InlineData(" https://example.org")]
    [InlineData("example.org")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_else_is_logged_and_refused(string? url)
    {
        Assert.False(UrlOpener.Open(url));
        Assert.Empty(launched);
        Assert.Empty(UrlOpener.Opened);
        Assert.Contains(host.Warnings, e => e.Message.StartsWith("Open URL refused"));
    }
}
