using System.Globalization;
using Engine;
using Quorvik.ZephFramework;

namespace ZephFramework.Cheats;

/// <summary>
/// The QA service's snapshot and device exchanges: form POSTs through the scene's HTTP helper, answered with JSON.
/// Every upload and download ends in exactly one of the manager's events: also when there is no helper, no usable
/// host or no store, when the answer does not read, and when the request times out (after the helper's 30 s).
/// </summary>
public partial class CheatsManager
{
    public const string AddSnapshotPath = "/api/survey/public/AddSnapshot";
    public const string GetSnapshotPath = "/api/survey/public/GetSnapshot";
    public const string AddDevicePath = "/api/survey/cheats/AddDevice";
    public const string RegisteredKey = "dUIToServer";
    const int LoggedAnswerChars = 400;

    [Serializable]
    public class Response
    {
        public int success;
        public string reply = "";
        public string message = "";
        public int id;
        public int lastInsertedId;
    }

    [Serializable]
    public class SnapshotResponce
    {
        public int idSnapshot = -1;
    }

    /// <summary>The upload answer: a <see cref="Response"/> whose message is an object.</summary>
    [Serializable]
    public class SnapshotMessageResponce
    {
        public int success;
        public string reply = "";
        public SnapshotResponce message = new();
        public int id;
        public int lastInsertedId;
    }

    /// <summary>A snapshot as the QA service keeps it.</summary>
    [Serializable]
    public class Snapshot : Response
    {
        public int idSnapshot = -1;
        public int idGame;
        public string name = "";
        public string description = "";
        public int idDevice;
        public string deviceDescription = "";
        public string OS = "";
        public string version = "";
        public string creationTime = "";
        public string json = "";
    }

    /// <summary>The download answer: a <see cref="Response"/> whose message is a <see cref="Snapshot"/>.</summary>
    [Serializable]
    public class SnapshotData
    {
        public int success;
        public string reply = "";
        public Snapshot? message;
        public int id;
        public int lastInsertedId;
    }

    static string? ServiceUrl(string path)
    {
        if (!HttpRequestCore.Instance.IsAlive()) return null;
        var host = QaSettings.QaServiceHost;
        return host.Length == 0 ? null : host + path;
    }

    /// <summary>Sends a snapshot (its file's text when <paramref name="json"/> is null); the server updates its copy when the snapshot has a server id.</summary>
    public void UploadSnapshot(SnapShot? snapshot, string? json)
    {
        if (snapshot is null) return;
        bool update = snapshot.idServer != -1;
        var url = ServiceUrl(AddSnapshotPath);
        var text = json ?? snapshot.GetJSON();
        if (url is null || text is null || SHDB is null)
        {
            Log.Warning(url is null ? "The snapshot was not sent: there is no HTTP helper or no usable QA service host" : "The snapshot was not sent: it has no save");
            (update ? OnUpdateSetFail : OnUploadSetFail).Invoke();
            return;
        }
        var form = new WebForm();
        if (update) form.AddField("idSnapshot", snapshot.idServer);
        form.AddField("json", text);
        form.AddField("name", snapshot.name);
        form.AddField("description", snapshot.description);
        form.AddField("deviceUniqueIdentifier", DeviceInfo.UniqueId);
        form.AddField("version", DeviceInfo.Version);
        form.AddField("idGame", idGame);
        form.AddField("creationTime", snapshot.Timestamp.ToString(AppStart.Culture));
        HttpRequestCore.Instance!.HTTPPOST(url, form, OnUploadSuccess);
    }

    public static void OnUploadSuccess(WebOperation request)
    {
        if (!request.isDone) return;
        var text = request.text;
        LogAnswer(text);
        if (text.Contains("Update", StringComparison.Ordinal))
        {
            var answer = Read<Response>(text);
            (answer is { success: not 0 } ? OnUpdateSetSuccess : OnUpdateSetFail).Invoke();
            return;
        }
        var uploaded = Read<SnapshotMessageResponce>(text);
        if (uploaded is { success: not 0 }) OnUploadSetSuccess.Invoke(uploaded.message?.idSnapshot ?? -1);
        else OnUploadSetFail.Invoke();
    }

    /// <summary>Fetches the server snapshot whose id the text holds; a text that is not a positive 32-bit integer sends nothing.</summary>
    public void DownloadSnapshot(string? idText)
    {
        Log.Info("Download " + idText);
        if (string.IsNullOrEmpty(idText) || !int.TryParse(idText, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id <= 0) return;
        var url = ServiceUrl(GetSnapshotPath);
        if (url is null || SHDB is null)
        {
            Log.Warning("The snapshot was not fetched: there is no HTTP helper, no usable QA service host or no snapshot store");
            OnDownloadSetFail.Invoke();
            return;
        }
        Log.Info(id.ToString(CultureInfo.InvariantCulture));
        var form = new WebForm().AddField("idSnapshot", id).AddField("deviceUniqueIdentifier", DeviceInfo.UniqueId);
        HttpRequestCore.Instance!.HTTPPOST(url, form, OnDownloadSuccess);
    }

    public static void OnDownloadSuccess(WebOperation request)
    {
        if (!request.isDone) return;
        LogAnswer(request.text);
        var answer = Read<SnapshotData>(request.text);
        if (answer is not { success: 1, message: { } m } || SHDB is not { } db)
        {
            OnDownloadSetFail.Invoke();
            return;
        }
        // The file name comes from the parsed time only, never from the server's text.
        if (!DateTime.TryParse(m.creationTime, AppStart.Culture, DateTimeStyles.None, out var time))
        {
            Log.Error("The downloaded snapshot was not stored: its creation time is not a date");
            OnDownloadSetFail.Invoke();
            return;
        }
        if (SaveManager.CheckBackup(m.json) is { } problem)
        {
            Log.Error("The downloaded snapshot was not stored: its save " + problem);
            OnDownloadSetFail.Invoke();
            return;
        }
        var record = new SnapShot(time, SnapshotFiles.NameFor(time), SnapShotDB.TypeSH.online, m.deviceDescription, "", "",
                                  m.name, m.description, true, m.version, m.OS, m.idSnapshot);
        db.AddExternalSnapshot(m.json, record);
        SaveDB();
        OnDownloadSetSuccess.Invoke();
    }

    /// <summary>Registers this device with the QA service, so redeem requests carry its identifier.</summary>
    public static void SubscribeMe()
    {
        var url = ServiceUrl(AddDevicePath);
        if (url is null)
        {
            Log.Warning("Not subscribed: there is no HTTP helper or no usable QA service host");
            return;
        }
        var form = new WebForm()
            .AddField("uniqueDeviceId", DeviceInfo.UniqueId)
            .AddField("deviceDescription", DeviceInfo.Model)
            .AddField("OS", "Android")
            .AddField("idUser", 1);
        HttpRequestCore.Instance!.HTTPPOST(url, form, OnSusbcribedSuccess);
    }

    public static void OnSusbcribedSuccess(WebOperation request)
    {
        if (!request.isDone) return;
        LogAnswer(request.text);
        var answer = Read<Response>(request.text);
        if (answer is { success: not 0 })
        {
            Log.Info("Subscribed");
            Prefs.SetInt(RegisteredKey, 1);
        }
        else if (answer?.message?.Contains("Duplicate entry", StringComparison.Ordinal) == true)
        {
            Prefs.SetInt(RegisteredKey, 1);
            Log.Info("Already subscribed");
        }
        else Log.Info("Not subscribed");
    }

    /// <summary>The answer as a record, or null when it is not a JSON object.</summary>
    internal static T? Read<T>(string? text) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return RecordJson.FromJson<T>(text); }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException) { return null; }
    }

    // Answers can carry whole save documents: the log keeps their start.
    static void LogAnswer(string text) => Log.Info(text.Length <= LoggedAnswerChars ? text : text[..LoggedAnswerChars] + "…");
}
