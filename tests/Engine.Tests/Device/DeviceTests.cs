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
    const string Kept = "0f8fad5b-d9cb-469f-a165-70867728950e";

    public static TheoryData<string, bool> DamagedIds => new()
    {
        { "garbled around the id", true },
        { "the id without its hyphens", true },
        { "no id in it", false },
        { "a folder in its place", false },
    };

    [Theory]
    [MemberData(nameof(DamagedIds))]
    public void A_damaged_id_file_is_kept_aside_with_a_warning_and_its_id_kept_where_it_can_be_read(string damage, bool idReadable)
    {
        var dir = Path.Combine(Path.GetTempPath(), "flock-dev-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, DeviceInfo.UniqueIdFile);
        switch (damage)
        {
            case "garbled around the id": File.WriteAllBytes(file, [0xFF, 0x00, .. System.Text.Encoding.ASCII.GetBytes("id=" + Kept + "\0\0garbage"), 0xFE]); break;
            case "the id without its hyphens": File.WriteAllText(file, "\0" + Kept.Replace("-", "").ToUpperInvariant() + "\0"); break;
            case "no id in it": File.WriteAllText(file, "0f8fad5b-d9cb-469f"); break;
            case "a folder in its place": Directory.CreateDirectory(Path.Combine(file, "inside")); break;
        }
        try
        {
            string first;
            using (var host = new TestHost(dataPath: dir))
            {
                first = DeviceInfo.UniqueId;
                Assert.Single(host.Warnings, w => w.Message.Contains("was damaged") && w.Message.Contains(".damaged-"));
            }
            if (idReadable) Assert.Equal(Kept, first);
            var aside = Assert.Single(Directory.GetFileSystemEntries(dir, DeviceInfo.UniqueIdFile + ".damaged-*"));
            if (damage == "a folder in its place") Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
            // The next start finds a sound file and the same id, without a word.
            using (var host = new TestHost(dataPath: dir))
            {
                Assert.Equal(first, DeviceInfo.UniqueId);
                Assert.Empty(host.Warnings);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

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
        Assert.True(host.Logged("Open URL: " + LogText.Url(url)));
    }

    [Fact]
    public void The_log_never_holds_a_links_credentials_or_secret_query_values()
    {
        Assert.True(UrlOpener.Open("https://ann:hunter2@example.org/reset?token=s3cr3t&user=ann#access_token=t0k"));
        Assert.False(UrlOpener.Open("ftp://bob:pa55@example.org/?key=k3y"));
        var log = string.Join("\n", host.Logs.Select(e => e.Message));
        foreach (var secret in new[] { "hunter2", "s3cr3t", "t0k", "pa55", "k3y" }) Assert.DoesNotContain(secret, log);
        Assert.Contains("Open URL: https://***@example.org/reset?token=***&user=ann#access_token=***", log);
        Assert.Contains("ftp://***@example.org/?key=***", log);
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

public sealed class UrlOpenerOutsideLinkTests : IDisposable
{
    readonly List<string> launched = new();
    readonly TestHost host = new();

    public UrlOpenerOutsideLinkTests() => UrlOpener.Launcher = launched.Add;

    public void Dispose()
    {
        UrlOpener.Launcher = null;
        host.Dispose();
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "https://example.org/a\r\n[Error] forged line", "control character" },
        { "https://example.org/a\nb", "control character" },
        { "https://example.org/\tb", "control character" },
        { "https://example.org/\0.exe", "control character" },
        { "https://example.org/\u0085b", "control character" },
        { "https:/\\evil.example", "backslash" },
        { "https:\\\\evil.example", "backslash" },
        { "http:\\/evil.example/", "backslash" },
        { "https://example.org/" + new string('a', UrlOpener.MaxLength - 19), "more than 2048" },
        { "https://ann:hunter2@example.org/" + new string('a', 10_000_000) + "?token=s3cr3t", "more than 2048" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Links_that_could_forge_a_log_line_or_fool_the_opener_are_refused_and_logged_masked_on_one_short_line(string url, string reason)
    {
        Assert.False(UrlOpener.Open(url));
        Assert.Empty(launched);
        Assert.Empty(UrlOpener.Opened);
        var warning = Assert.Single(host.Warnings);
        Assert.StartsWith("Open URL refused (", warning.Message);
        Assert.Contains(reason, warning.Message);
        Assert.DoesNotContain(host.Logs, e => e.Message.Any(char.IsControl));
        Assert.True(warning.Message.Length < UrlOpener.MaxLength + 200, warning.Message.Length + " characters logged");
        foreach (var secret in new[] { "ann", "hunter2", "s3cr3t" }) Assert.DoesNotContain(secret, warning.Message);
    }

    [Fact]
    public void A_link_of_exactly_the_longest_length_is_opened()
    {
        var url = "https://example.org/" + new string('a', UrlOpener.MaxLength - 20);
        Assert.Equal(UrlOpener.MaxLength, url.Length);
        Assert.True(UrlOpener.Open(url));
        Assert.Equal(new[] { url }, launched);
    }
}

public class LogTextTests
{
    [Theory]
    [InlineData("https://ann:pw@example.org:8443/a/b?token=t&x=1#frag", "https://***@example.org:8443/a/b?token=***&x=1#frag")]
    [InlineData("http://example.org", "http://example.org")]
    [InlineData("https://example.org/sheet/export?format=csv&gid=0", "https://example.org/sheet/export?format=csv&gid=0")]
    [InlineData("https://example.org/sheet/export?format=csv&id", "https://example.org/sheet/export?format=csv&id")]
    [InlineData("https://h/p?apiKey=1&X-Amz-Signature=2&session_id=3&Password=4&client_secret=5&auth=6&sig=7&page=8",
        "https://h/p?apiKey=***&X-Amz-Signature=***&session_id=***&Password=***&client_secret=***&auth=***&sig=***&page=8")]
    [InlineData("https://h/cb#access_token=t&state=s", "https://h/cb#access_token=***&state=s")]
    [InlineData("mailto:help@example.org?subject=Hi&body=me", "mailto:***@example.org?subject=Hi&body=me")]
    [InlineData("not a link at all", "(not a link, 17 characters)")]
    public void Logged_links_mask_only_their_secrets(string url, string logged) => Assert.Equal(logged, LogText.Url(url));

    [Fact]
    public void Logged_bodies_are_cut_to_500_characters_saying_how_long_they_were()
    {
        Assert.Equal("short", LogText.Body("short"));
        var cut = LogText.Body(new string('x', 5_000_000));
        Assert.StartsWith(new string('x', 500) + "…", cut);
        Assert.EndsWith("(5000000 characters in all)", cut);
        Assert.True(cut.Length < 540);
    }
}
