using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

/// <summary>Turns the claim service's answers into events for the promo-code fields.</summary>
public static class NetState
{
    sealed class State { public Action<Reward>? Success; public Action<string>? Failed; }

    static State S => GameLoop.Current.GetService(static () => new State());

    public static event Action<Reward>? SuccesfullPromoEvent { add => S.Success += value; remove => S.Success -= value; }
    public static event Action<string>? FailedPromoEvent { add => S.Failed += value; remove => S.Failed -= value; }

    public static void SuccesfullCall(string answer)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "WWW Succes: {0}", Masked(answer)));
        Reward reward;
        // A 200 that is no reward record (a sign-in page, a cut body) is a failed claim, not a silent one.
        try { reward = Engine.RecordJson.FromJson<Reward>(answer); }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException)
        {
            FailedCall("The reward answer could not be read: " + e.Message);
            return;
        }
        S.Success?.Invoke(reward);
    }

    public static void FailedCall(string error)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "WWW Error: {0}", error));
        S.Failed?.Invoke(error);
    }

    /// <summary>The text in lower case with every blank removed.</summary>
    public static string SlugKey(string text) => string.Concat((text ?? "").ToLowerInvariant().Where(c => !char.IsWhiteSpace(c)));

    static readonly string[] Secrets = ["token", "uuid"];

    /// <summary>The answer for the log: the claim's token and any device id it echoes are masked.</summary>
    internal static string Masked(string answer)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(answer); }
        catch (JsonException) { return LogText.Body(answer); }
        Mask(root);
        return LogText.Body(root?.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) ?? "");
    }

    static void Mask(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var name in o.Select(p => p.Key).ToList())
                {
                    if (Secrets.Contains(name, StringComparer.OrdinalIgnoreCase) && o[name] is JsonValue) o[name] = "***";
                    else Mask(o[name]);
                }
                break;
            case JsonArray a:
                foreach (var item in a) Mask(item);
                break;
        }
    }
}
