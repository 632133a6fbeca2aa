using System.Collections;
using System.Numerics;
using Engine;
using Lexary;

/// <summary>
/// The promo-code field: the game's secret words are recognised first, then the cheat codes (a setting), and
/// anything else is claimed from the reward service; the field shows the outcome.
/// </summary>
public class ZephNetInputField : Component
{
    public const string WrongGameText = "Wrong game!";
    public const string CheaterText = "Cheater cheater!";
    public const string FailedText = "u.u";

    public List<SecretPassword> secretKeys = new();
    InputField? inputFieldField;
    Vector2? restPosition;
    Routine? shake;

    public InputField? inputField
    {
        get => inputFieldField.IsAlive() ? inputFieldField : inputFieldField = GetComponent<InputField>();
        set => inputFieldField = value;
    }

    protected override void OnCreated()
    {
        NetState.SuccesfullPromoEvent += OnRewardSuccess;
        NetState.FailedPromoEvent += OnRewardFailed;
    }

    protected override void OnDestroyed()
    {
        NetState.SuccesfullPromoEvent -= OnRewardSuccess;
        NetState.FailedPromoEvent -= OnRewardFailed;
    }

    protected override void OnEnabled()
    {
        if (inputField is { } f) f.text = "";
    }

    public void CallPromoCode()
    {
        if (ZephNetActions.instance is not { } actions) return;
        var text = inputField?.text ?? "";
        var lower = text.ToLowerInvariant();
        foreach (var s in secretKeys)
        {
            if (s is null || (s.secret ?? "").ToLowerInvariant() != lower) continue;
            EngineAnalytics.CustomEvent("Secret:_" + text);
            return;
        }
        if (WebServices.CheatCodes.Contains(text, StringComparer.Ordinal))
        {
            EngineAnalytics.CustomEvent("Cheater", new Dictionary<string, object?> { ["Code"] = text });
            Show(Text("PROMO_CHEATER", CheaterText));
            return;
        }
        // The inert code (a setting) is no cheat either: like any other text it goes to the service.
        actions.CallPromoCode(text);
    }

    public void OnRewardSuccess(Reward reward)
    {
        Log.Info("Reward: " + reward.game);
        if (reward.game != WebServices.RewardGame) { Show(Text("PROMO_WRONG_GAME", WrongGameText)); return; }
        // What the bundles grant is the game's to decide: the field only shows the reply.
        Show(reward.reply);
    }

    public void OnRewardFailed(string error)
    {
        Show(FailedText);
        if (!gameObject.activeInHierarchy) return;
        if (shake is { IsRunning: true }) StopRoutine(shake);
        shake = StartRoutine(Shake());
    }

    void Show(string text)
    {
        if (inputField is { } f) f.text = text;
    }

    // The sheet's text in the selected language; the literal where the sheet has no such key.
    static string Text(string key, string literal) => Localization.HasInstance && Localization.KeyExist(key) ? Localization.Get(key) : literal;

    /// <summary>Shakes the field sideways for 0.5 s of game time, a step every 0.03 s, and puts it back.</summary>
    IEnumerator Shake()
    {
        if (transform is not RectTransform rt) yield break;
        restPosition ??= rt.anchoredPosition;
        var rest = restPosition.Value;
        var start = Time.time;
        var step = 0;
        while (Time.time - start < 0.5f)
        {
            var fade = 1f - (Time.time - start) / 0.5f;
            rt.anchoredPosition = rest + new Vector2((step++ % 2 == 0 ? 1f : -1f) * 14f * fade, 0f);
            yield return new WaitSeconds(0.03f);
        }
        rt.anchoredPosition = rest;
    }
}
