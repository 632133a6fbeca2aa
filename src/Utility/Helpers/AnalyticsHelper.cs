using System.Globalization;
using Engine;

namespace Ostra_Framework;

/// <summary>Sends a custom event to the engine's analytics module and logs the module's answer.</summary>
public static class AnalyticsHelper
{
    const bool DebugResult = true;

    /// <summary>A custom event without parameters; nothing happens while the module is disabled (consent refused).</summary>
    public static void CustomEvent(string customEventName)
    {
        if (!EngineAnalytics.enabled) return;
        var result = EngineAnalytics.CustomEvent(customEventName);
        if (DebugResult) Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} - {1}", customEventName, result));
    }
}
