using Engine;
using Quorvik.CentrilizedManager;
using Quorvik.ZephFramework;

namespace ZephFramework.Cheats;

/// <summary>
/// A code-entry screen: one press sends the typed code to the reward-claim service and to the QA service's redeem
/// endpoint. A redeem answer carries saved-variable changes and cheat calls; they are checked whole before any of
/// them applies, so a payload with one bad part grants nothing, and a redeem that applied is counted once.
/// </summary>
public class HttpPasswordRequest : Component
{
    public const string ClaimPath = "/api/claimV2/";
    public const string RedeemPath = "/api/survey/public/Redeem";
    public const string GameName = "Tibba";
    /// <summary>The longest code sent; longer texts are not codes, and each code sent may become a stored count.</summary>
    public const int MaxCodeLength = 64;

    public Button? acceptButton;
    public InputField? inputField;
    public event Action<RewardResponse>? OnSuccessCheat;
    public event Action<RewardResponse>? OnFailCheat;
    public OnRewardResponse OnRequestSuccess = new();
    public UiEvent OnRequestError = new();

    protected override void OnCreated()
    {
        if (acceptButton is not null) acceptButton.onClick.AddListener(OnButtonClick);
    }

    public void OnButtonClick()
    {
        var http = HttpRequestCore.Instance;
        var typed = inputField?.text?.Trim() ?? "";
        if (!http.IsAlive() || typed.Length == 0) return;
        if (typed.Length > MaxCodeLength)
        {
            Log.Warning($"The code was not sent: codes are at most {MaxCodeLength} characters");
            return;
        }
        var key = typed.ToLowerInvariant();
        if (QaSettings.RewardClaimHost is { Length: > 0 } rewardHost)
        {
            var claim = new WebForm()
                .AddField("uuid", DeviceInfo.UniqueId)
                .AddField("reward", WebOperation.EscapeUrl(key))
                .AddField("gameName", GameName);
            http!.HTTPPOST(rewardHost + ClaimPath, claim, OnSuccess);
        }
        if (QaSettings.QaServiceHost is { Length: > 0 } qaHost)
        {
            var redeem = new WebForm();
            if (Prefs.GetInt(CheatsManager.RegisteredKey, 0) == 1) redeem.AddField("deviceUniqueIdentifier", DeviceInfo.UniqueId);
            redeem.AddField("key", key);
            redeem.AddField("idGame", Zeph.CheatsManager?.idGame ?? 0);
            redeem.AddField("localRedeemCounter", CheatsManager.GetCheatUses(key));
            http!.HTTPPOST(qaHost + RedeemPath, redeem, r => OnSuccessNew(r, key));
        }
    }

    /// <summary>The reward-claim answer: its rewards go to <see cref="OnSuccessCheat"/>, an answer without any to <see cref="OnFailCheat"/>.</summary>
    public void OnSuccess(WebOperation request)
    {
        if (!request.isDone)
        {
            if (inputField is not null) inputField.text = "u.u";
            return;
        }
        var answer = CheatsManager.Read<RewardResponse>(request.text) ?? new RewardResponse();
        if (answer.bundles is { Count: > 0 })
        {
            Log.Info("Success");
            OnSuccessCheat?.Invoke(answer);
        }
        else
        {
            Log.Info("Error");
            OnFailCheat?.Invoke(answer);
        }
    }

    /// <summary>The redeem answer: a payload that checks out whole is applied, then the code is counted.</summary>
    public void OnSuccessNew(WebOperation request, string key)
    {
        if (!request.isDone)
        {
            if (inputField is not null) inputField.text = "u.u";
            return;
        }
        var answer = CheatsManager.Read<CheatDefinition.CheatResponse>(request.text);
        if (answer is not { success: 1 })
        {
            Log.Info("Error");
            return;
        }
        if (answer.message is not { Count: > 0 } || answer.message[0]?.json is not { Length: > 0 } json)
        {
            Log.Warning("The redeem answer carries no payload; nothing changes");
            return;
        }
        List<CheatMethodInvoker.PreparedCall> calls = [];
        if ((RedeemPayload.Read(json, out var payload) ?? RedeemPayload.Check(payload!, out calls)) is { } refused)
        {
            Log.Error("The redeem payload was refused, nothing was applied: " + refused);
            return;
        }
        Log.Info("Success");
        RedeemPayload.Apply(payload!, calls);
        if (Zeph.CheatsManager is { } manager && manager.IsAlive()) manager.AddCheatUses(key);
    }
}

/// <summary>A kind of code-entry screen that tells rewards from cheat codes itself; nothing in the framework makes one.</summary>
public abstract class PasswordsControllerBase : HttpPasswordRequest
{
    public List<string> cheats = new();

    public abstract void OnRewardSuccess(RewardResponse answer);
    public abstract void OnRewardFail(RewardResponse answer);
    public virtual bool IsCheat(string code) => cheats.Contains(code);
    public abstract void OnRewardFailed(string errorText);
}
