using Engine;
using Engine.Testing;
using Platform;

namespace Framework.Tests.Services;

/// <summary>A fresh engine with the analytics hub in a scene; the SDK stand-in's dependency check runs on a worker thread.</summary>
sealed class AnalyticsHost : IDisposable
{
    public TestHost Host { get; }
    public CloudServicesManager Hub { get; private set; } = null!;
    public ToolAnalitycsManager Tool { get; private set; } = null!;

    public AnalyticsHost(Action? beforeLoad = null, string? dataPath = null, int dependencyDelayMs = 20)
    {
        Host = new TestHost([new SceneDefinition("Hub", _ =>
        {
            var o = new SceneObject("CloudServices");
            Hub = o.AddComponent<CloudServicesManager>();
            Tool = o.AddComponent<ToolAnalitycsManager>();
            Tool.cloudServicesManager = Hub;
        })], dataPath: dataPath);
        CloudSdk.Behaviour.DependencyDelayMs = dependencyDelayMs;
        beforeLoad?.Invoke();
        Host.LoadScene("Hub");
    }

    /// <summary>Steps frames on the real clock until the condition holds (the worker thread needs real time).</summary>
    public bool StepUntil(Func<bool> condition, int timeoutMs = 10000)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            Host.Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    public void Ready()
    {
        if (!StepUntil(() => CloudServicesManager.AnalyticsInitialized && CloudServicesManager.RemoteConfigInitialized))
            throw new TimeoutException("The analytics set-up did not finish.");
    }

    /// <summary>The events the analytics SDK stand-in logged, with their parameters by name.</summary>
    public static List<(string name, Dictionary<string, object> parameters)> Events() =>
        SdkRecorder.Calls(CloudSdk.Name).Where(c => c.Call == "LogEvent")
            .Select(c => ((string)c["name"]!, ((KeyValuePair<string, object>[])c["parameters"]!).ToDictionary(p => p.Key, p => p.Value)))
            .ToList();

    public static List<SdkCall> Attribution() => SdkRecorder.Calls(AttributionSdk.Name).ToList();

    public void Dispose() => Host.Dispose();
}
