using Engine;

/// <summary>
/// The framework's gateway to analytics. So far only the two calls the popups make: the full hub (consent gate,
/// queue of early events, common parameters) replaces these bodies.
/// </summary>
public class CloudServicesManager : Component
{
    /// <summary>The framework's analytics event.</summary>
    public static void SendEvents(string eventName, IReadOnlyList<KeyValuePair<string, object>>? parameters)
        => Log.Info("Analytics event: " + eventName);

    /// <summary>A custom event of the engine's analytics module, with nothing added.</summary>
    public static void SendEngineAnalitics(string eventName) => EngineAnalytics.CustomEvent(eventName);
}
