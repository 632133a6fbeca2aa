using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Lexary;
using Platform;

/// <summary>
/// The support panel: shows a support ID made from the device's identifier and the game's version, and opens a
/// mail to the support address with the device facts the team needs.
/// </summary>
public class ContactHelp : Component
{
    public RichTextLabel? userIDText;
    public RichTextLabel? gameVersionText;
    public string userID = "";
    public string versionToShow = "";

    protected override void OnFirstFrame()
    {
        versionToShow = Resources.LoadText("GameVersion") ?? "";
        userID = SupportId(DeviceInfo.UniqueId);
        if (userIDText is not null) userIDText.text = "ID: " + userID;
        if (gameVersionText is not null) gameVersionText.text = versionToShow;
    }

    /// <summary>The identifier's characters taken at rising positions of the shrinking list, hyphens dropped.</summary>
    public static string SupportId(string deviceId)
    {
        var chars = new List<char>(deviceId);
        var id = new StringBuilder();
        for (int i = 0; chars.Count > 0; i++)
        {
            int at = i % chars.Count;
            if (chars[at] != '-') id.Append(chars[at]);
            chars.RemoveAt(at);
        }
        return id.ToString();
    }

    public void SendEmail()
    {
        var subject = MyEscapeURL(DeviceInfo.ProductName + " - :" + versionToShow);
        var body = new StringBuilder()
            .Append("The next information will help the team understand your concerns, if you don't feel happy sharing any of this information you can delete it.").Append("\r\n\r\n")
            .Append("System: ").Append(DeviceInfo.Model).Append(" - ").Append(DeviceInfo.OperatingSystem).Append("\r\n")
            .Append("Language: ").Append(LanguageDetect.GetISODevice()).Append("::").Append(LanguageDetect.GetISODetected()).Append("::")
            .Append(Prefs.HasKey("Lexary.SelectedLanguage") ? Prefs.GetString("Lexary.SelectedLanguage") : "").Append("\r\n")
            .Append("Battery Level: ").Append((DeviceInfo.BatteryLevel * 100f).ToString(CultureInfo.InvariantCulture)).Append("\r\n")
            .Append("Memory: ").Append(DeviceInfo.SystemMemoryMb.ToString(CultureInfo.InvariantCulture)).Append("\r\n")
            .Append("ID: ").Append(userID).Append("\r\n")
            .ToString();
        AppLinks.Open("mailto:" + SupportAddress() + "?subject=" + subject + "&body=" + MyEscapeURL(body));
    }

    /// <summary>Form-style escaping with every space as %20, never a plus sign.</summary>
    public static string MyEscapeURL(string url) => System.Web.HttpUtility.UrlEncode(url, Encoding.UTF8).Replace("+", "%20");

    // The support address is a build setting ("Settings/Support": "SupportMail").
    static string SupportAddress()
    {
        var text = Resources.LoadText("Settings/Support");
        if (text is null)
        {
            Log.Error("The build settings \"Settings/Support\" are missing.");
            return "";
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.TryGetProperty("SupportMail", out var mail) ? mail.GetString() ?? "" : "";
        }
        catch (JsonException e)
        {
            Log.Error($"The build settings \"Settings/Support\" could not be read: {e.Message}");
            return "";
        }
    }
}
