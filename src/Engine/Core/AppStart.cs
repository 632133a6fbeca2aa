using System.Globalization;

namespace Engine;

/// <summary>
/// What the program sets up before any game or framework code runs, and what runs once the first scene is in.
/// <list type="bullet">
/// <item><see cref="Culture"/>: every text the program writes or reads (numbers, dates, file names) uses one
/// culture, the invariant one with dates "yyyy-MM-dd" and times "HH:mm:ss.fffffff", so the general date form
/// is "yyyy-MM-dd HH:mm:ss.fffffff" and "." is the decimal point. <see cref="InstallCulture"/> makes it the
/// culture of the calling thread and of every thread started later; the program calls it first thing, and
/// every engine loop calls it when made.</item>
/// <item><see cref="AfterFirstSceneLoad"/>: raised once per engine loop (once per app start), right after its
/// first scene has loaded (created and enabled calls done, scene-loaded notice raised), before that scene's
/// first frame.</item>
/// </list>
/// </summary>
public static class AppStart
{
    public static CultureInfo Culture { get; } = MakeCulture();

    static CultureInfo MakeCulture()
    {
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.DateTimeFormat.ShortDatePattern = "yyyy-MM-dd";
        c.DateTimeFormat.LongTimePattern = "HH:mm:ss.fffffff";
        c.DateTimeFormat.FullDateTimePattern = "yyyy-MM-ddTHH:mm:ss.fffffff";
        return CultureInfo.ReadOnly(c);
    }

    public static void InstallCulture()
    {
        CultureInfo.DefaultThreadCurrentCulture = Culture;
        CultureInfo.DefaultThreadCurrentUICulture = Culture;
        CultureInfo.CurrentCulture = Culture;
        CultureInfo.CurrentUICulture = Culture;
    }

    /// <summary>Raised once per loop after its first scene has loaded; handlers that throw are logged and the others still run.</summary>
    public static event Action? AfterFirstSceneLoad;

    internal static void RaiseAfterFirstSceneLoad()
    {
        var h = AfterFirstSceneLoad;
        if (h is null) return;
        foreach (Action d in h.GetInvocationList())
        {
            try { d(); } catch (Exception e) { Log.Exception(e, "After-first-scene hook"); }
        }
    }
}
