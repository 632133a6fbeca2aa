using System.Globalization;
using Engine;

namespace Ostra_Framework;

/// <summary>
/// What this framework needs of the engine's analytics module. The module lives with the other platform stand-ins,
/// which cannot see this assembly, so the app hands an adapter to <see cref="AnalyticsHelper.Module"/>.
/// </summary>
public interface IEngineAnalytics
{
    /// <summary>False when the player refused consent: nothing is sent.</summary>
    bool Enabled { get; }

    /// <summary>Sends a custom event without parameters; the module's result code.</summary>
    Enum CustomEvent(string customEventName);
}

/// <summary>Sends a custom event to the engine's analytics module and logs the module's answer.</summary>
public static class AnalyticsHelper
{
    const bool DebugResult = true;

    /// <summary>The engine's analytics module; with none set, events are dropped as with a disabled module.</summary>
    public static IEngineAnalytics? Module { get; set; }

    public static void CustomEvent(string customEventName)
    {
        var module = Module;
        if (module is null || !module.Enabled) return;
        var result = module.CustomEvent(customEventName);
        if (DebugResult) Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} - {1}", customEventName, result));
    }
}
