using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Quorvik.CentrilizedManager;
using Quorvik.TimeManager;
using Quorvik.ZephFramework;

namespace ZephFramework.Cheats;

/// <summary>
/// The QA tool manager, held by the hub. It counts redeemed codes ("CEMS"), turns the snapshot store on only while
/// those counts hold the QA access code, shows the QA menu button on the device named by "QA_MENU", takes
/// snapshots of the save on a timer and on demand, restores them (moving the game clock to the snapshot's time)
/// and imports snapshot files dropped into "/SnapShotsToAdd". While the store is off every snapshot operation does
/// nothing. The static state belongs to the engine loop, which is one run of the program.
/// </summary>
public partial class CheatsManager : ZephToolManager
{
    public const string QaMenuKey = "QA_MENU";
    public const string CheatUsesKey = "CEMS";
    public const string MaxSnapShotsKey = "MasSnapShots";
    public const string TimeToSnapshotKey = "timeToSnapshot";
    public const string BranchIdKey = "branchId";
    public const string CurrentBranchIdKey = "currBranchId";
    public const string LastSnapshotIdKey = "lastSnapshotID";
    public const string SnapShotOriginalKey = "SnapShotOriginal";
    public const string SnapShotRestoresKey = "SnapShotRestores";
    public const string SnapShotDateTimeKey = NTimeManager.SnapShotDateTimeKey;
    public const string SnapShotRealTimeKey = NTimeManager.SnapShotRealTimeKey;
    /// <summary>How long the timer sleeps while the period is off.</summary>
    const float IdlePeriodSeconds = 30f;

    /// <summary>The menu object the QA menu button is placed under.</summary>
    public SceneObject? MenuToShow;
    /// <summary>The QA menu button; the button itself sits on its first child.</summary>
    public SceneObject? templateToShow;
    public SceneObject? menu;
    public int timeToSnapshotDefault;
    public int MaxDefault = 100;
    public int idGame;
    public Routine? SaveSnapRoutine;

    public class MyIntEvent : UiEvent<int> { }

    public static readonly MyIntEvent OnUploadSetSuccess = new();
    public static readonly UiEvent OnUploadSetFail = new();
    public static readonly UiEvent OnUpdateSetSuccess = new();
    public static readonly UiEvent OnUpdateSetFail = new();
    public static readonly UiEvent OnDownloadSetSuccess = new();
    public static readonly UiEvent OnDownloadSetFail = new();
    public static readonly UiEvent OnSnapshotCreated = new();
    public static readonly MyIntEvent OnUploadDefSuccess = new();

    sealed class RunState
    {
        public Dictionary<string, int> cheats = new(StringComparer.Ordinal);
        public SnapShotDB? db;
        public bool disableTimer;
        public CheatsManager? owner;
    }

    static RunState State => GameLoop.Current.GetService(static () => new RunState());

    /// <summary>Redeem count per code.</summary>
    public static Dictionary<string, int> cheats { get => State.cheats; set => State.cheats = value ?? new(StringComparer.Ordinal); }

    /// <summary>The snapshot database; null while the store is off.</summary>
    public static SnapShotDB? SHDB { get => State.db; set => State.db = value; }

    /// <summary>Set by the snapshot section while it is open: the timer takes no snapshots meanwhile.</summary>
    public static bool disableSnapShotsTimer { get => State.disableTimer; set => State.disableTimer = value; }

    bool initialized;

    // ---------------- stored settings ----------------

    /// <summary>The maximum count of snapshots not marked important; at least 1.</summary>
    public int MaxSnapShots
    {
        get => Math.Max(1, Prefs.GetInt(MaxSnapShotsKey, MaxDefault));
        set => Prefs.SetInt(MaxSnapShotsKey, Math.Max(1, value));
    }

    static int MaxSnapShotsNow => State.owner.IsAlive() ? State.owner!.MaxSnapShots : Math.Max(1, Prefs.GetInt(MaxSnapShotsKey, 100));

    /// <summary>The auto-snapshot period in seconds; 0 or less means no timed snapshots.</summary>
    public int TimeToSnapshot
    {
        get => Prefs.GetInt(TimeToSnapshotKey, timeToSnapshotDefault);
        set => Prefs.SetInt(TimeToSnapshotKey, Math.Max(0, value));
    }

    public static int lastBranchId
    {
        get => StoredOrZero(BranchIdKey);
        set => Prefs.SetInt(BranchIdKey, value);
    }

    public static int currentBranchId
    {
        get => StoredOrZero(CurrentBranchIdKey);
        set => Prefs.SetInt(CurrentBranchIdKey, value);
    }

    public static int lastSnapshotID
    {
        get => Prefs.GetInt(LastSnapshotIdKey, 0);
        set => Prefs.SetInt(LastSnapshotIdKey, value);
    }

    static int StoredOrZero(string key)
    {
        if (!Prefs.HasKey(key)) Prefs.SetInt(key, 0);
        return Prefs.GetInt(key, 0);
    }

    // ---------------- start-up and redeem counts ----------------

    /// <summary>Starts the manager; a second call (the hub and a registry may both make one) does nothing.</summary>
    public override void Init()
    {
        if (initialized) return;
        initialized = true;
        if (Prefs.HasKey(QaMenuKey) && Prefs.GetString(QaMenuKey) == DeviceInfo.UniqueId) ShowButtonInMenu();
        bool countsRead = true;
        if (Prefs.HasKey(CheatUsesKey))
        {
            try
            {
                cheats = new Dictionary<string, int>(Json.Deserialize<Dictionary<string, int>>(Prefs.GetString(CheatUsesKey)) ?? new(), StringComparer.Ordinal);
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or ArgumentException)
            {
                countsRead = false;
                Log.Error($"The stored redeem counts \"{CheatUsesKey}\" could not be read; the snapshot files are kept");
            }
        }
        if (cheats.ContainsKey(QaSettings.AccessKey)) TurnStoreOn();
        // A damaged count text may still hold the access code: the files are only dropped when it plainly does not.
        else if (countsRead) DeleteStore();
    }

    void TurnStoreOn()
    {
        State.owner = this;
        Directory.CreateDirectory(SnapshotFiles.DropFolderPath);
        Directory.CreateDirectory(SnapshotFiles.SnapshotFolderPath);
        SHDB = SnapShotDB.Load();
        StartTimer();
    }

    static void DeleteStore()
    {
        DeleteFolder(SnapshotFiles.DropFolderPath);
        DeleteFolder(SnapshotFiles.SnapshotFolderPath);
        var db = SnapshotFiles.DatabasePath;
        if (File.Exists(db)) File.Delete(db);
    }

    static void DeleteFolder(string path)
    {
        if (!Directory.Exists(path)) return;
        try { Directory.Delete(path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"{path} could not be deleted: {e.Message}"); }
    }

    void StartTimer()
    {
        if (SaveSnapRoutine is { IsRunning: true }) return;
        if (!gameObject.activeInHierarchy) return;
        SaveSnapRoutine = StartRoutine(SaveSnapshot(SnapShotDB.TypeSH.time));
    }

    void StopTimer()
    {
        if (SaveSnapRoutine is not null) StopRoutine(SaveSnapRoutine);
        SaveSnapRoutine = null;
    }

    /// <summary>Counts one successful redeem of a code; the access code turns the snapshot store on at once.</summary>
    public void AddCheatUses(string code)
    {
        cheats[code] = cheats.TryGetValue(code, out var n) ? n + 1 : 1;
        if (cheats.ContainsKey(QaSettings.AccessKey) && SHDB is null) TurnStoreOn();
        Prefs.SetString(CheatUsesKey, Json.Serialize(cheats));
    }

    public static int GetCheatUses(string code) => cheats.TryGetValue(code, out var n) ? n : 0;

    // ---------------- the QA menu ----------------

    public void ShowButtonInMenu()
    {
        if (menu.IsAlive() || templateToShow is null || !MenuToShow.IsAlive()) return;
        menu = Instantiate(templateToShow, MenuToShow!.transform);
        if (menu.transform.childCount > 0 && menu.transform.GetChild(0).GetComponent<Button>() is { } button)
            button.onClick.AddListener(OpenCheatsMenu);
    }

    public void HideButtonMenu()
    {
        if (menu.IsAlive()) Destroy(menu);
        menu = null;
    }

    public void OpenCheatsMenu()
    {
        var nav = Zeph.PopUp;
        if (!nav.IsAlive()) return;
        var popup = nav!.GetPopup<ModalWithClosePopup>("CheatsPopup");
        if (popup is null) return;
        popup.SetOnAccept(nav.PopNavigationItem);
        popup.SetonClose(nav.PopNavigationItem);
        nav.PushNavigationItem(popup);
    }

    // ---------------- snapshots ----------------

    /// <summary>The timer: a snapshot at once and then every period of scaled game time, while the period is set and the snapshot section is closed.</summary>
    public IEnumerator SaveSnapshot(SnapShotDB.TypeSH kind)
    {
        while (true)
        {
            var period = TimeToSnapshot;
            if (period > 0 && !disableSnapShotsTimer)
            {
                // One failed snapshot must not end the timer for the rest of the run.
                try { MakeSnapshot(kind); }
                catch (Exception e) { Log.Exception(e, "The timed snapshot"); }
            }
            yield return new WaitSeconds(period > 0 ? period : IdlePeriodSeconds);
        }
    }

    /// <summary>Takes a snapshot of the save as it is now (values not yet saved are saved first); null while the store is off.</summary>
    public SnapShot? MakeSnapshot(SnapShotDB.TypeSH kind) => MakeSnapshot(kind, null);

    SnapShot? MakeSnapshot(SnapShotDB.TypeSH kind, string? name)
    {
        var db = SHDB;
        if (db is null) return null;
        OnSnapshotCreated.Invoke();
        Log.Info("Snapshot " + kind);
        // The store's own document needs no check here; what comes from outside is checked where it comes in,
        // and every snapshot again before it is restored.
        var text = CurrentSave();
        if (string.IsNullOrEmpty(text))
        {
            Log.Error("No snapshot was taken: the save is empty");
            return null;
        }
        try
        {
            var record = db.AddSnapshot(text, kind);
            if (name is not null) record.name = name;
            SaveDB();
            return record;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("No snapshot was taken: " + e.Message);
            return null;
        }
    }

    /// <summary>The save document with every value written so far, not only those of the last timed save (what a snapshot holds, and what to compare one with).</summary>
    public static string CurrentSave()
    {
        if (SaveController.dirty || string.IsNullOrEmpty(SaveManager.MakeBackup())) SaveManager.Serialize();
        return SaveManager.MakeBackup();
    }

    /// <summary>
    /// Restores a snapshot: the game clock moves to its time, the save becomes its document, and the program
    /// reloads its first scene and quits. Restoring the "Present" snapshot kept by the first restore returns to
    /// the present. A snapshot whose file is missing or is not a save document is not restored and changes nothing
    /// else (its missing record is dropped).
    /// </summary>
    public void RestoreSnapshot(SnapShot? snapshot)
    {
        var db = SHDB;
        if (db is null || snapshot is null) return;
        StopTimer();
        Log.Info(snapshot.Timestamp.ToString(AppStart.Culture));
        bool hasOriginal = Prefs.HasKey(SnapShotOriginalKey);
        bool toPresent = hasOriginal && Prefs.GetString(SnapShotOriginalKey) == snapshot.file;

        if (!db.CheckSnapshotFile(snapshot))
        {
            Log.Error($"The snapshot \"{snapshot.name}\" has lost its file; it was removed from the list and nothing was restored");
            // The way back to the present must not depend on that file: the clock at least returns.
            if (toPresent) ForgetSnapshotClock();
            SaveDB();
            StartTimer();
            return;
        }
        var text = snapshot.GetJSON();
        if (SaveManager.CheckBackup(text) is { } problem)
        {
            Log.Error($"The snapshot \"{snapshot.name}\" was not restored: its save {problem}");
            StartTimer();
            return;
        }

        var culture = AppStart.Culture;
        if (toPresent)
        {
            ForgetSnapshotClock();
        }
        else if (hasOriginal)
        {
            Prefs.SetString(SnapShotDateTimeKey, snapshot.Timestamp.ToString(culture));
        }
        else
        {
            db.restoring = snapshot.file;
            SnapShot? present;
            try { present = MakeSnapshot(SnapShotDB.TypeSH.trigger, "Present"); }
            finally { db.restoring = null; }
            if (present is null)
            {
                Log.Error("The present save could not be kept, so nothing was restored");
                StartTimer();
                return;
            }
            Prefs.SetString(SnapShotDateTimeKey, snapshot.Timestamp.ToString(culture));
            Prefs.SetString(SnapShotOriginalKey, present.file);
        }
        if (!toPresent)
        {
            Prefs.SetString(SnapShotRestoresKey, snapshot.file);
            Prefs.SetString(SnapShotRealTimeKey, DeviceClock.Now.ToString(culture));
        }
        Log.Info("Restore to " + snapshot.nextFile);
        if (snapshot.nextFile.Length > 0)
        {
            lastBranchId = lastBranchId + 1;
            currentBranchId = lastBranchId;
        }
        else currentBranchId = snapshot.branch;

        if (toPresent)
        {
            db.Remove(snapshot, allowPresent: true);
            SaveDB();
        }
        SaveManager.RestoreBackup(text!);
    }

    static void ForgetSnapshotClock()
    {
        Prefs.DeleteKey(SnapShotDateTimeKey);
        Prefs.DeleteKey(SnapShotOriginalKey);
        Prefs.DeleteKey(SnapShotRestoresKey);
        Prefs.DeleteKey(SnapShotRealTimeKey);
    }

    /// <summary>Restores the first snapshot with that file. When it names the "Present" snapshot whose record has gone, the game clock still returns to the present.</summary>
    public void RestoreSnapshot(string file)
    {
        var db = SHDB;
        if (db is null) return;
        var found = db.snapShot.FirstOrDefault(s => s.file == file);
        Log.Info(found is null ? "No snapshot " + file : "Restore " + found.name);
        if (found is not null)
        {
            RestoreSnapshot(found);
            return;
        }
        if (Prefs.HasKey(SnapShotOriginalKey) && Prefs.GetString(SnapShotOriginalKey) == file)
        {
            Log.Warning("The \"Present\" snapshot is gone; the game clock returns to the present, the save stays as it is");
            ForgetSnapshotClock();
        }
    }

    public void RemoveSnapshot(SnapShot? snapshot)
    {
        if (SHDB is not { } db) return;
        db.RemoveSnapshot(snapshot);
        SaveDB();
    }

    public List<SnapShot> GetAllSnapShots() => SHDB?.snapShot ?? new List<SnapShot>();

    /// <summary>Writes the database to "/SHDB.txt"; nothing while the store is off.</summary>
    public static void SaveDB()
    {
        if (SHDB is not { } db) return;
        AtomicFile.WriteAllText(SnapshotFiles.DatabasePath, RecordJson.ToJson(db));
    }

    public static int GetSnapshotsCount() => SHDB?.snapShot.Count(s => !s.important) ?? 0;

    /// <summary>Adds a snapshot received from elsewhere; a text that is not a save document is refused.</summary>
    public void ReciveSnapshot(string json, SnapShot snapshot)
    {
        if (SHDB is not { } db) return;
        if (SaveManager.CheckBackup(json) is { } problem)
        {
            Log.Error("The snapshot was not added: its save " + problem);
            return;
        }
        db.AddExternalSnapshot(json, snapshot);
        SaveDB();
    }

    /// <summary>
    /// Imports every save document dropped into "/SnapShotsToAdd" as an important backup snapshot, then deletes the
    /// dropped file. Files that are not plain files inside the folder, are too large or are not save documents are
    /// left where they are.
    /// </summary>
    public void AnalizePublicSnapshotsFolder()
    {
        if (SHDB is not { } db) return;
        var folder = SnapshotFiles.DropFolderPath;
        if (!Directory.Exists(folder)) return;
        foreach (var path in Directory.GetFiles(folder).OrderBy(p => p, StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            var info = new FileInfo(path);
            string? why = !SnapshotFiles.IsValidName(name) ? "its name is not a plain file name of at most 100 characters"
                        : info.LinkTarget is not null ? "it is a link"
                        : info.Length > SaveManager.MaxBackupBytes ? "it is larger than 5 MB"
                        : null;
            string? text = null;
            if (why is null)
            {
                try { text = File.ReadAllText(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = "it cannot be read"; }
            }
            if (why is null && SaveManager.CheckBackup(text) is { } problem) why = "the save " + problem;
            if (why is not null)
            {
                Log.Warning($"The dropped file \"{name}\" was not imported: {why}");
                continue;
            }
            var created = File.GetCreationTime(path);
            var record = new SnapShot(created, name, SnapShotDB.TypeSH.backup, "manual backup", "", "", name,
                                      "backup " + created.ToString(AppStart.Culture), true, DeviceInfo.Version, "???", -1);
            db.AddExternalSnapshot(text!, record);
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"The dropped file \"{name}\" could not be deleted: {e.Message}"); }
        }
        SaveDB();
    }

    // ---------------- device key ----------------

    // The device key store stands in as keys kept in memory for the run, one per container name: nothing secret
    // is written to disk.
    static readonly Dictionary<string, RSA> Keys = new(StringComparer.Ordinal);

    static RSA DeviceKey()
    {
        lock (Keys)
        {
            var id = DeviceInfo.UniqueId;
            if (!Keys.TryGetValue(id, out var key)) Keys[id] = key = RSA.Create(2048);
            return key;
        }
    }

    public static string encrypt(string text) =>
        Convert.ToBase64String(DeviceKey().Encrypt(Encoding.UTF8.GetBytes(text), RSAEncryptionPadding.OaepSHA1));

    public static string decrypt(string text) =>
        Encoding.UTF8.GetString(DeviceKey().Decrypt(Convert.FromBase64String(text), RSAEncryptionPadding.OaepSHA1));

    // ---------------- records no operation uses ----------------

    public class CheatStructure
    {
        public List<Variable> variables { get; set; } = new();
        public List<Method> methods { get; set; } = new();
    }

    public class Method
    {
        public string nameString { get; set; } = "";
        public int idMethod { get; set; }
        public List<Parameter> parameters { get; set; } = new();
    }

    public class Parameter
    {
        public string type { get; set; } = "";
        public string value { get; set; } = "";
    }

    public class Variable
    {
        public string idVariable { get; set; } = "";
        public string value { get; set; } = "";
        public int operation { get; set; }
    }
}
