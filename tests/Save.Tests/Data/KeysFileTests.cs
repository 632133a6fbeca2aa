/*
 * Checks the constants of ZephFramework.KeysFile inside a TestHost, some by exact value and others
 * only by their shape.
 */
using Xunit;

namespace Save.Tests.Data;

public class KeysFileTests
{
    [Fact]
    public void The_constants_come_from_the_build_settings()
    {
        using var host = new Engine.Testing.TestHost();
        Assert.Equal("ZephFramework", ZephFramework.KeysFile.ProjectName);
        Assert.Equal("b07e4c1d", ZephFramework.KeysFile.Mediation_IOSNormal);
        Assert.Equal("3c8d0e7b", ZephFramework.KeysFile.Mediation_AndroidNormal);
        // Comparing the constants with each other ties each Coppa id to its Normal one, so a
        // change to one side of a pair fails here.
        Assert.Equal(ZephFramework.KeysFile.Mediation_IOSNormal, ZephFramework.KeysFile.Mediation_IOSCoppa);
        Assert.Equal(ZephFramework.KeysFile.Mediation_AndroidNormal, ZephFramework.KeysFile.Mediation_AndroidCoppa);
        Assert.Equal("xxxxxxxx-xxxx-xxxx-xxxx-xxxxxxxxxxxx", ZephFramework.KeysFile.Project_ID);
        Assert.Matches("^#\\S+ @\\S+ https?://\\S+$", ZephFramework.KeysFile.DefaultShareText);
        // The pattern is anchored at both ends and wants exactly ten digits after the tilde.
        Assert.Matches("^pub-\\d+~\\d{10}$", ZephFramework.KeysFile.AdNetwork_IOS);
        Assert.Matches("^pub-\\d+~\\d{10}$", ZephFramework.KeysFile.AdNetwork_Android);
        Assert.DoesNotContain("/", ZephFramework.KeysFile.ShareURL);
        Assert.NotEmpty(KeysFile.RateURL_IOS);
        Assert.Contains("details?id=", KeysFile.RateURL_Android);
    }
}
