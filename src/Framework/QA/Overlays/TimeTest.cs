using Engine;
using Quorvik.CentrilizedManager;
using Quorvik;
using Quorvik.TimeManager;

/// <summary>
/// The clock demo: a five-second timer that survives restarts (its moment is stored under <see cref="prefKey"/>),
/// and the day's periods and blocks shown or logged from buttons.
/// </summary>
public class TimeTest : Component
{
    public RichTextLabel? feedback;
    public string prefKey = "TIME_MANAGER_TEST";

    protected override void OnFirstFrame()
    {
        if (!Prefs.HasKey(prefKey)) return;
        var text = Prefs.GetString(prefKey);
        if (!StoreCulture.TryParseDate(text, out var moment))
        {
            Log.Error($"The stored \"{prefKey}\" is not a date-time text (\"{text}\"); the timer is not resumed.");
            return;
        }
        Zeph.TimeManager?.ScheduleNewTask(OnTimeUp, moment);
    }

    public void SetTimer()
    {
        var moment = DeviceClock.Now.AddSeconds(5);
        // Stored first: a timer that is already due (the game clock moved ahead) fires inside the call and
        // deletes the moment, instead of leaving one behind that would fire again on the next start.
        Prefs.SetString(prefKey, StoreCulture.DateToText(moment));
        Zeph.TimeManager?.ScheduleNewTask(OnTimeUp, moment);
    }

    public void OnTimeUp()
    {
        if (feedback.IsAlive()) feedback!.text = "Time Up";
        Prefs.DeleteKey(prefKey);
    }

    public void GetPeriodNameByBlock(int index)
    {
        if (NTimeManager.Config is not { } config) return;
        Show(config.GetPeriobByBlockIndex(index).ToString());
    }

    public void GetTotalDays()
    {
        if (Zeph.TimeManager is { } clock) Show(clock.DayLenght.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void GetArrangedInfo()
    {
        if (NTimeManager.Config is not { } config) return;
        foreach (var block in config.GetArrangedTimeDay()) Log.Info(block.ownerPeriod.ToString());
    }

    public void GetCurrentBlock()
    {
        if (NTimeManager.Config is not { } config) return;
        int block = config.GetCurrentTimePeriod(NTimeManager.CurrentTime);
        Log.Info("Curernt Block : " + block);
        Log.Info("Curren Period Name : " + config.GetPeriobByBlockIndex(block));
    }

    public void GetTotalBlockByPeriod() { }

    void Show(string text)
    {
        if (feedback.IsAlive()) feedback!.text = text;
    }
}
