/*
 * Lists the cheats through CheatMethodInvoker, prepares two calls to one of them with different
 * arguments and runs them in order, logging the list as JSON while no exported file is assigned.
 */
using Engine;

namespace ZephFramework.Cheats.Tests;

/// <summary>Exercises listing and calling cheats from a scene: lists them, then calls the fourth one twice.</summary>
public class TestCheatBehaviour : Component
{
    public TextFile? exportedJson;
    public TextFile? importedJson;
    public List<CheatMethodInfo> methodsInfo = new();
    public CheatMethodInvokeInfo? methodInvokeInfoA;
    public CheatMethodInvokeInfo? methodInvokeInfoB;

    public void GetMethodsInfo()
    {
        methodsInfo = CheatMethodInvoker.GetAllCheatMethods();
        if (exportedJson is null) LogExported();
    }

    public void InvokeMethod()
    {
        // Index 3 needs four entries: a shorter list is fetched again, and if it is still short
        // nothing is invoked.
        if (methodsInfo.Count < 4) GetMethodsInfo();
        if (methodsInfo.Count < 4) return;
        // The cheat is picked by position, so a changed listing order sends this int and string to
        // another method.
        methodInvokeInfoA = CheatMethodInvoker.GetInvokeInfo(methodsInfo[3], [130, "cluck"]);
        methodInvokeInfoB = CheatMethodInvoker.GetInvokeInfo(methodsInfo[3], [214341, "peck"]);
        if (exportedJson is null) LogExported();
        CheatMethodInvoker.Invoke(methodInvokeInfoA);
        CheatMethodInvoker.Invoke(methodInvokeInfoB);
    }

    void LogExported() => Log.Error(RecordJson.ToJson(new ExportedCheatMethodsData { methods = methodsInfo }, prettyPrint: true));
}

/// <summary>
/// Puts the logged list under a methods member, so the JSON root is an object.
/// </summary>
[Serializable]
public class ExportedCheatMethodsData
{
    public List<CheatMethodInfo> methods = new();
}

[Serializable]
public class ImportedCheatMethodsData
{
    public List<CheatMethodInvokeInfo> methods = new();
}
