using Engine;

namespace ZephFramework.Cheats;

/// <summary>
/// Where the snapshot page starts its exchanges with the QA service. Each exchange ends with one of the cheats
/// manager's answer events; without a service to ask, it ends at once as failed, so the page's message box closes.
/// </summary>
internal static class QaExchanges
{
    public static void Upload(SnapShot snapshot)
    {
        Log.Warning("The QA service is not reachable: the snapshot " + snapshot.name + " was not uploaded");
        CheatsManager.OnUploadSetFail.Invoke();
    }

    public static void Download(string id)
    {
        Log.Warning("The QA service is not reachable: the snapshot " + id + " was not downloaded");
        CheatsManager.OnDownloadSetFail.Invoke();
    }
}
