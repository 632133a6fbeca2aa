using System.Globalization;

namespace Platform;

/// <summary>An install-attribution event: a token and partner parameters in the order added.</summary>
public sealed class AttributionEvent(string token)
{
    public string Token { get; } = token;
    public List<KeyValuePair<string, string>> PartnerParameters { get; } = new();

    public void AddPartnerParameter(string name, string value) => PartnerParameters.Add(new(name, value));
}

/// <summary>Stand-in of the install-attribution SDK: events by token and ad revenue are recorded (SDK name "attribution"), never sent.</summary>
public static class AttributionSdk
{
    public const string Name = "attribution";

    public static void TrackEvent(AttributionEvent e) =>
        SdkRecorder.Record(Name, "TrackEvent", [("token", e.Token), .. e.PartnerParameters.Select(p => (p.Key, (object?)p.Value))]);

    public static void TrackAdRevenue(string token, double revenue, string currency) =>
        SdkRecorder.Record(Name, "TrackAdRevenue", ("token", token), ("revenue", revenue.ToString(CultureInfo.InvariantCulture)), ("currency", currency));
}
