/*
 * Checks which addresses QaSettings accepts for its two hosts, and how the access code follows
 * from the access word.
 */
using Engine.Testing;
using Xunit;
using ZephFramework.Cheats;

namespace Framework.Tests.QA;

public class QaSettingsTests
{
    /// <summary>
    /// Each row is the address set and the one read back: an accepted address loses its trailing
    /// slash, a refused one reads back empty.
    /// </summary>
    [Theory]
    [InlineData("https://qa.flock.example/", "https://qa.flock.example")]
    [InlineData("http://127.0.0.1:5083", "http://127.0.0.1:5083")]
    [InlineData("http://localhost:9", "http://localhost:9")]
    [InlineData("http://qa.flock.example", "")]     // plain http off this machine is not used
    [InlineData("ftp://qa.flock.example", "")]
    [InlineData("qa.flock.example", "")]
    public void Hosts_are_used_over_https_or_on_loopback_only(string set, string used)
    {
        using var host = new TestHost();
        QaSettings.QaServiceHost = set;
        QaSettings.RewardClaimHost = set;
        Assert.Equal((used, used), (QaSettings.QaServiceHost, QaSettings.RewardClaimHost));
        if (used.Length == 0) Assert.True(host.Logged("is not used: the QA services are reached over https"));
    }

    [Fact]
    public void The_access_word_is_a_setting_and_its_lower_case_is_the_access_code()
    {
        using var host = new TestHost();
        Assert.Equal("ñTigroBloom", QaSettings.AccessWord);
        // Typed codes are lower-cased before they are counted, so the key must be lower case to
        // match.
        Assert.Equal("ñtigrobloom", QaSettings.AccessKey);
    }
}
