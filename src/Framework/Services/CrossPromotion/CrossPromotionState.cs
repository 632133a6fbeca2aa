using System.Globalization;
using System.Text.Json;
using Engine;

/// <summary>
/// The cross-promotion's games list for the whole run: the last answer of the games-list service is kept in the
/// preferences with the local time it came, and counts as fresh for one day. The views hear of a list through
/// <see cref="SuccessGamesEvent"/>.
/// </summary>
public static class CrossPromotionState
{
    public const string JsonKey = "ZEPH_CROSS_PROMOTION_JSON_STRING";
    public const string LastUpdatedKey = "ZEPH_CROSS_PROMOTION_LAST_UPDATED";
    public const string TimeFormat = "yyyy-MM-dd HH:mm";

    sealed class State
    {
        public DateTime? LastUpdated;
        public bool LastUpdatedRead;
        public List<ZephGame>? Games;
        public Action<List<ZephGame>?>? Success;
        public Action<string>? Failed;
    }

    static State S => GameLoop.Current.GetService(static () => new State());

    public static event Action<List<ZephGame>?>? SuccessGamesEvent { add => S.Success += value; remove => S.Success -= value; }

    /// <summary>Raised when the games-list request fails; nothing in the framework listens.</summary>
    public static event Action<string>? FailedGameEvent { add => S.Failed += value; remove => S.Failed -= value; }

    /// <summary>The local time of the stored answer; unknown before one came (or when the stored time is damaged).</summary>
    public static DateTime? lastUpdated
    {
        get
        {
            var s = S;
            if (!s.LastUpdatedRead && Prefs.HasKey(LastUpdatedKey))
            {
                s.LastUpdatedRead = true;
                // A damaged stored time counts as unknown, so the list is fetched again.
                if (DateTime.TryParseExact(Prefs.GetString(LastUpdatedKey), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)) s.LastUpdated = t;
                else Log.Warning($"The stored games-list time \"{Prefs.GetString(LastUpdatedKey)}\" is not a time: the list counts as out of date.");
            }
            return s.LastUpdated;
        }
        set
        {
            var s = S;
            s.LastUpdatedRead = true;
            s.LastUpdated = value;
            if (value is not { } t) return;
            var text = t.ToString(TimeFormat, CultureInfo.InvariantCulture);
            Prefs.SetString(LastUpdatedKey, text);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1}", "Last updated:", text));
        }
    }

    /// <summary>The list when it is less than a day old; none otherwise. Writing sets the list in memory.</summary>
    public static List<ZephGame>? games
    {
        get
        {
            var when = lastUpdated;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Last updated: {0}", when?.ToString(TimeFormat, CultureInfo.InvariantCulture)));
            if (when is not { } t) return null;
            if ((DeviceClock.Now - t).TotalDays > 1.0) return null;
            var s = S;
            if (s.Games is null && Prefs.HasKey(JsonKey)) s.Games = Read(Prefs.GetString(JsonKey), out _)?.games;
            return s.Games;
        }
        set => S.Games = value;
    }

    public static void SuccesfullCall(string answer)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "WWW Succes: {0}", LogText.Body(answer)));
        // Read before storing: an answer that is no games list (a sign-in page, a cut body) would otherwise be
        // replayed from the cache for a whole day.
        if (Read(answer, out var problem) is not { } list)
        {
            FailedCall(problem!);
            return;
        }
        Prefs.SetString(JsonKey, answer);
        lastUpdated = DeviceClock.Now;
        if (list.games is null) return;
        S.Games = list.games;
        if (S.Success is { } raise) raise(games);
    }

    public static void FailedCall(string error)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "WWW Error: {0}", error));
        S.Failed?.Invoke(error);
    }

    /// <summary>Replays the stored list (none when it is missing or more than a day old).</summary>
    public static void OnCacheFound()
    {
        if (S.Success is { } raise) raise(games);
    }

    static ZephGames? Read(string text, out string? problem)
    {
        problem = null;
        try { return RecordJson.FromJson<ZephGames>(text); }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException)
        {
            problem = "The games list could not be read: " + e.Message;
            return null;
        }
    }
}
