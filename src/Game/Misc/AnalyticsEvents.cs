/*
 * Passes run milestones to EngineAnalytics: each public hook logs a line, then sends its event
 * through a SendEvent overload, reading any level name or chicken count from gameplayRuntimeVars
 * at that moment.
 */
using Engine;

namespace Trelvo.Runtime;

/// <summary>Reports the run's milestones as custom events to the engine's analytics module.</summary>
public class AnalyticsEvents : Component
{
    public GameplayRuntimeVars gameplayRuntimeVars = null!;

    /// <summary>
    /// Read afresh on every use, so a hook must run before the shared value moves on to another
    /// level.
    /// </summary>
    string LevelName => gameplayRuntimeVars.currentLevelSceneName;

    public void OnStartGame()
    {
        Log.Error("Metrica: LevelStart");
        SendEvent("LevelStart", new Dictionary<string, object?> { ["LevelName"] = LevelName });
    }

    public void OnGameOver()
    {
        Log.Error("Metrica: LevelFail");
        SendEvent("LevelFail", new Dictionary<string, object?> { ["LevelName"] = LevelName });
    }

    public void OnLevelComplete()
    {
        Log.Error("Metrica: LevelWin");
        SendEvent("LevelWin");
        // The level goes into the event name here, not a parameter: a scene named Farm2 sends
        // LevelWin, then LevelWin_Farm2 with the count.
        SendEvent("LevelWin_" + LevelName, new Dictionary<string, object?> { ["ChickCount"] = gameplayRuntimeVars.chickenCount });
    }

    public void OnBigEggBreaks()
    {
        Log.Error("Metrica: BreakEgg");
        SendEvent("BreakEgg");
    }

    public void OnHatBought()
    {
        Log.Error("Metrica: HatBought");
        SendEvent("HatBought");
    }

    static void SendEvent(string name) => EngineAnalytics.CustomEvent(name);

    static void SendEvent(string name, IDictionary<string, object?> parameters) => EngineAnalytics.CustomEvent(name, parameters);
}
