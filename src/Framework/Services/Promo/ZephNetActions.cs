/*
 * Posts a typed code as a web form through the shared HTTP core and hands the outcome to NetState,
 * whose events the promo-code field listens to.
 */
using Engine;

/// <summary>Posts promo-code claims to the maker's reward service.</summary>
public class ZephNetActions : Component
{
    sealed class Holder { public ZephNetActions? instance; }

    static Holder H => GameLoop.Current.GetService(static () => new Holder());

    /// <summary>The first one created; later ones leave it in place.</summary>
    public static ZephNetActions? instance => H.instance.IsAlive() ? H.instance : null;

    protected override void OnCreated()
    {
        // Testing IsAlive rather than null lets a new component take over once the held one is
        // destroyed.
        if (!H.instance.IsAlive()) H.instance = this;
    }

    /// <summary>
    /// An empty code, an empty game name or no HTTP core ends the call without an event, so the
    /// field keeps its text; an empty claim URL raises the failed event at once.
    /// </summary>
    public void CallPromoCode(string code)
    {
        if (string.IsNullOrEmpty(code)) return;
        var game = ZephCrossActions.GameName;
        if (string.IsNullOrEmpty(game)) return;
        if (HttpRequestCore.Instance is not { } http) return;
        var url = WebServices.ClaimUrl;
        if (url.Length == 0) { NetState.FailedCall("No reward service to send the code to."); return; }
        var form = new WebForm().AddField("uuid", DeviceInfo.UniqueId).AddField("reward", code).AddField("gameName", game);
        http.StartRoutine(http.POST_CALL(url, form, request =>
        {
            // An error-free answer can still end as a failed claim, when SuccesfullCall cannot
            // read its text as a Reward.
            if (!request.networkError && !request.httpError) NetState.SuccesfullCall(request.text);
            else NetState.FailedCall(request.error ?? "");
        }));
    }
}
