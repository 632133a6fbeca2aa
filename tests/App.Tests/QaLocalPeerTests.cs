using System.Diagnostics;
using Engine;
using Engine.Testing;
using Xunit;
using ZephFramework.Cheats;

namespace App.Tests;

/// <summary>With no QA host set, the program's own hook starts the local QA peer inside the program on first use.</summary>
public class QaLocalPeerTests
{
    [Fact]
    public void The_qa_service_is_reached_in_process_when_no_host_is_set()
    {
        QaSettings.StartLocalPeer = QaPeer.QaPeerServer.StartInProcess;
        using var host = new TestHost([new SceneDefinition("Http", _ => new SceneObject("Http").AddComponent<HttpRequestCore>())]);
        host.LoadScene("Http");
        Assert.StartsWith("http://127.0.0.1:", QaSettings.QaServiceHost);
        CheatsManager.SubscribeMe();
        var sw = Stopwatch.StartNew();
        while (!host.Logged("Subscribed") && sw.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.Equal(1, Prefs.GetInt(CheatsManager.RegisteredKey));
    }
}
