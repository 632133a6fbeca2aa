using System.Collections;
using Engine;

/// <summary>
/// Fetches the cross-promotion's games list when it is created (or replays the stored one), and knows this game's
/// own name through its interstitial. Lives across scene loads.
/// </summary>
public class ZephCrossActions : Component
{
    public ZephCrossInterstatial? hInsertitial;
    public bool downloadOnEnable = true;

    sealed class Holder { public ZephCrossActions? instance; }

    /// <summary>The component in the scene, looked up on first use (and again once the one found is gone).</summary>
    public static ZephCrossActions? instance
    {
        get
        {
            var h = GameLoop.Current.GetService(static () => new Holder());
            if (!h.instance.IsAlive()) h.instance = SceneObject.FindFirst<ZephCrossActions>();
            return h.instance;
        }
    }

    /// <summary>This game's name, from the interstitial; empty (with a warning) when none is assigned.</summary>
    public static string GameName
    {
        get
        {
            var i = instance;
            if (i is null || !i.hInsertitial.IsAlive())
            {
                Log.Warning("CrossInstertitial was not Assigned.");
                return "";
            }
            return i.hInsertitial!.gameName ?? "";
        }
    }

    protected override void OnCreated()
    {
        DontDestroyOnSceneLoad(gameObject);
        if (downloadOnEnable && CrossPromotionState.games is null) GetGames();
        else StartRoutine(ReplayCache());
    }

    static IEnumerator ReplayCache()
    {
        yield return new WaitSeconds(0.2f);
        CrossPromotionState.OnCacheFound();
    }

    public void GetGames()
    {
        var http = HttpRequestCore.Instance;
        if (http is null) return;
        var url = WebServices.GamesListUrl;
        if (url.Length == 0) { CrossPromotionState.FailedCall("No web host to ask for the games list."); return; }
        http.StartRoutine(http.POST_CALL(url, new WebForm(), request =>
        {
            if (request.error is { } error) CrossPromotionState.FailedCall(error);
            else CrossPromotionState.SuccesfullCall(request.text);
        }));
    }
}
