using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Quorvik.ZephFramework;

/// <summary>
/// The framework's persistent-variable store. Start-up runs once, on the first use of any operation, on the
/// thread of that use (a <see cref="SaveManagerInitializator"/> makes that the main thread): it indexes the
/// definitions asset, reads the save document "CollectionN" and migrates the older "Collection" save once.
/// Reads and writes run on the main thread; the timed save writes the document from a worker thread. Values
/// not yet saved are written when the run ends or quits and before a reload, never dropped (only a restored
/// backup replaces them on purpose). Stored numbers and dates are always made and read with
/// <see cref="StoreCulture"/>, never with the thread's culture.
/// </summary>
public static partial class SaveManager
{
    public const string idToDelete = "ToDelete";
    internal const string DefinitionsPath = "SaveManager/CollectionsNew";
    internal const string DocumentKey = "CollectionN";
    internal const string OldDocumentKey = "Collection";
    internal const string OldDocumentBackupKey = "OldCollection";
    /// <summary>
    /// Where a stored document that could not be read whole is kept (the key ends in its UTC time stamp), so
    /// the next save does not destroy it; the newest few are kept.
    /// </summary>
    internal const string UnreadableDocumentKey = "CollectionN_Unreadable_";
    internal const int UnreadableCopiesKept = 5;

    public delegate void SaveFileEvent();
    public delegate void SaveItemEvent();

    /// <summary>Start-up has indexed the definitions.</summary>
    public static volatile bool Initialized;
    public static string assetLocation = "";
    public static string assetName = "";
    /// <summary>In-memory global variables; never stored.</summary>
    public static Dictionary<string, object?> GlobalVars = new();

    static SaveFileEvent? newSaveFileEvent;
    static SaveItemEvent? newItemAdded;
    public static event SaveFileEvent? NewSaveFileEvent { add => newSaveFileEvent += value; remove => newSaveFileEvent -= value; }
    public static event SaveItemEvent? NewItemAdded { add => newItemAdded += value; remove => newItemAdded -= value; }

    static SaveController? controller;
    static bool starting;
    // The engine run that the store's state belongs to (its definitions, values and start). It is set before
    // the state is, so the store ends with that run, and a store left by any other run is never used.
    static volatile StoreRun? run;

    /// <summary>
    /// The loaded definitions asset with the run-time values. Reading it starts the store. Set before start-up,
    /// it replaces the asset that start-up would load (definitions made in code).
    /// </summary>
    [AllowNull]
    public static SaveController scritableSaveController
    {
        get
        {
            EnsureStarted();
            return controller!;
        }
        set
        {
            lock (SaveController.SaveLock)
            {
                // Definitions set before start-up belong to this run too: if it ends before the store starts,
                // the next run loads its own.
                TakeForRun(GameLoop.Current);
                controller = value;
                SaveController.Replaced();
            }
        }
    }

    public static SaveController SaveScritableFile => scritableSaveController;

    /// <summary>
    /// The culture of every stored number and date: the program's culture (<see cref="AppStart.Culture"/>), the
    /// invariant culture with the dates "yyyy-MM-dd HH:mm:ss.fffffff". Installed process-wide at start-up;
    /// starting the store makes it the starting thread's culture again.
    /// </summary>
    public static CultureInfo StoreCulture => AppStart.Culture;

    /// <summary>Test seam: assets by path in place of the resource loader.</summary>
    internal static Func<string, Type, object?>? AssetSource;

    static T? LoadAsset<T>(string path) where T : class =>
        AssetSource is { } source ? source(path, typeof(T)) as T : Resources.Load<T>(path);

    // ---------------- start-up ----------------

    public static void Initialize() => EnsureStarted();

    static void EnsureStarted()
    {
        if (Initialized && ReferenceEquals(run?.Loop, GameLoop.Current)) return;
        lock (SaveController.SaveLock)
        {
            if (starting) return;
            TakeForRun(GameLoop.Current);
            if (!Initialized) StartUp();
        }
    }

    /// <summary>
    /// Under the save lock: makes the store the given run's. A store that another run left behind (one whose
    /// end never reached it) is dropped first; its values are that ended run's, not this one's.
    /// </summary>
    static void TakeForRun(GameLoop loop)
    {
        if (run is { } earlier && !ReferenceEquals(earlier.Loop, loop))
        {
            if (SaveController.dirty) Log.Warning("The save store of a run that has ended still held values not yet saved; this run starts without them");
            EndState();
        }
        // The preference store is opened first, so that the run's end reaches this store while that one is still open.
        _ = Prefs.Store;
        run = loop.GetService(() => new StoreRun(loop));
    }

    // Under the save lock: the next use starts afresh.
    static void EndState()
    {
        SaveController.StopSaveTimer();
        Initialized = false;
        controller = null;
        GlobalVars = new();
        run = null;
    }

    static void StartUp()
    {
        starting = true;
        try
        {
            Initialized = false;
            assetLocation = "Resources/SaveManager/";
            assetName = "CollectionsNew";
            GlobalVars = new();
            var loop = GameLoop.Current;
            if (!loop.IsMainThread) Log.Warning("The save store is starting outside the main thread");
            TakeForRun(loop);
            CultureInfo.CurrentCulture = StoreCulture;
            StartCollectionsCore();
        }
        finally
        {
            starting = false;
        }
    }

    /// <summary>Rebuilds the indexes from the loaded asset and reloads the written values (unsaved ones are dropped).</summary>
    public static void StartCollections()
    {
        lock (SaveController.SaveLock)
        {
            if (!Initialized && !starting) StartUp();
            else StartCollectionsCore();
        }
    }

    static void StartCollectionsCore()
    {
        lock (SaveController.SaveLock)
        {
            controller ??= LoadDefinitions();
            var c = controller;
            c.Variables ??= new();
            c.Collections ??= new();
            c.Collections.Collections ??= new();
            c.Collections.CollectionsNames ??= new();
            c.VariablesId ??= new();
            c.VariablesStringId ??= new();
            c.Collections.CollectionsNames.Clear();
            c.VariablesId.Clear();
            c.VariablesStringId.Clear();

            var collections = c.Collections.Collections;
            for (int i = 0; i < collections.Count; i++)
            {
                var col = collections[i];
                if (col?.nameCollection is null || c.Collections.CollectionExist(col.nameCollection))
                {
                    Log.Error($"Save definitions: the collection \"{col?.nameCollection}\" at position {i} is repeated or has no name; it is left out");
                    continue;
                }
                c.Collections.ReindexColection(col, i);
            }

            for (int a = 0; a < c.Variables.Count; a++)
            {
                var v = c.Variables[a];
                if (v is null || !Guid.TryParse(v.idVariable, out var id))
                {
                    Log.Error($"Save definitions: the variable at position {a} has no GUID (\"{v?.idVariable}\"); it is left out");
                    continue;
                }
                if (c.VariablesId.ContainsKey(id) || c.VariablesStringId.ContainsKey(v.idVariable))
                {
                    Log.Error($"Save definitions: the GUID {v.idVariable} of \"{v.FullPath}\" is repeated; the later definition is left out");
                    continue;
                }
                c.VariablesId.Add(id, a);
                c.VariablesStringId.Add(v.idVariable, a);
                var col = c.Collections.GetCollection(v.nameCollection);
                if (col is null) Log.Error($"Save definitions: \"{v.FullPath}\" names a collection that is not listed");
                else col.AddVarID(v);
            }

            Initialized = true;
            DeserializeCore();
        }
    }

    static SaveController LoadDefinitions()
    {
        SaveController? loaded = null;
        try
        {
            loaded = LoadAsset<SaveController>(DefinitionsPath);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Save definitions could not be loaded");
        }
        if (loaded is not null) return loaded;
        Log.Error($"Save definitions \"{DefinitionsPath}\" are missing: the store starts without variables and keeps the stored values as they are");
        return DataAsset.Create<SaveController>("CollectionsNew");
    }

    /// <summary>Reloads the written values from the stored document, then migrates the older save if present.</summary>
    public static void Deserialize()
    {
        lock (SaveController.SaveLock)
        {
            if (!Initialized && !starting) StartUp();
            else DeserializeCore();
        }
    }

    /// <param name="restored">The entries of the document just stored, read and checked whole already (a restore): taken as they are, not read again.</param>
    static void DeserializeCore(List<UserVariableBase>? restored = null, Dictionary<Guid, int>? restoredIndex = null)
    {
        lock (SaveController.SaveLock)
        {
            var c = controller!;
            // Values not yet saved are stored before the reload replaces them.
            if (SaveController.dirty && c.UserValuesCollection is not null) SerializeCore();
            c.UserValuesCollectionID ??= new();
            c.UserValuesCollectionID.Clear();
            c.UserValuesCollection = new();
            SaveController.Replaced();
            if (restored is not null)
            {
                c.UserValuesCollection = restored;
                if (restoredIndex is not null)
                {
                    c.UserValuesCollectionID = restoredIndex;
                    OldSave();
                    return;
                }
            }
            else if (Prefs.HasKey(DocumentKey))
            {
                var text = CollectionPlayerPref;
                var read = SaveDocument.Read(text);
                if (read.Problem is not null)
                {
                    var kept = KeepUnreadable(text);
                    Log.Error($"The save document could not be read whole ({read.Problem}); " +
                        (kept is null ? "it was empty" : $"its text is kept under \"{kept}\""));
                }
                c.UserValuesCollection = read.Values;
                SetAsideUnreadableValues(c, text);
            }
            else
            {
                SerializeCore();
            }
            for (int i = 0; i < c.UserValuesCollection.Count; i++)
                c.UserValuesCollectionID[c.UserValuesCollection[i].IdVariable] = i;
            OldSave();
        }
    }

    /// <summary>
    /// Drops the stored values that do not read as their own variable's type (a hand-edited or damaged save),
    /// so that those variables read their defaults and a typed read at start-up cannot fail on them. The
    /// document as it was is kept aside first; the log names each variable, never its value.
    /// </summary>
    static void SetAsideUnreadableValues(SaveController c, string text)
    {
        var unreadable = new List<VariableBase>();
        c.UserValuesCollection!.RemoveAll(entry =>
        {
            if (!Guid.TryParse(entry.idVariable, out var id) || c.GetVariable(id) is not { } v || v.Converts(entry.value)) return false;
            unreadable.Add(v);
            return true;
        });
        if (unreadable.Count == 0) return;
        // The same text twice in a row is kept once, so a document that was also read only in part is not copied again.
        var kept = KeepUnreadable(text);
        foreach (var v in unreadable)
            Log.Warning($"The stored value of {v.FullPath} ({v.idVariable}) does not read as {v.IdType}; it reads its default, and the stored document is kept under \"{kept}\"");
    }

    /// <summary>
    /// Keeps an unreadable document under a key of its own time stamp and drops the oldest copies beyond the
    /// newest few; the same text twice in a row is kept once. The key used, or null for an empty text.
    /// </summary>
    static string? KeepUnreadable(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var copies = Prefs.Store.Keys.Where(k => k.StartsWith(UnreadableDocumentKey, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
        if (copies.Count > 0 && Prefs.GetString(copies[^1]) == text) return copies[^1];
        var stamp = SaveController.TimeProvider.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var key = UnreadableDocumentKey + stamp;
        for (int n = 2; Prefs.HasKey(key); n++) key = UnreadableDocumentKey + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        Prefs.SetString(key, text);
        copies.Add(key);
        foreach (var old in copies.Order(StringComparer.Ordinal).SkipLast(UnreadableCopiesKept)) Prefs.DeleteKey(old);
        return key;
    }

    /// <summary>
    /// Per engine run: when the run quits or ends, values not yet saved are stored; then the next use starts
    /// afresh. It is made after the preference store, so it ends before that store closes.
    /// </summary>
    sealed class StoreRun : IDisposable
    {
        readonly GameLoop loop;

        public GameLoop Loop => loop;

        public StoreRun(GameLoop loop)
        {
            this.loop = loop;
            loop.AfterAppEvent += OnAppEvent;
        }

        void OnAppEvent()
        {
            if (loop.QuitRequested) SaveLeftOver();
        }

        static void SaveLeftOver()
        {
            try
            {
                lock (SaveController.SaveLock)
                {
                    if (SaveController.dirty && Initialized && controller is not null) SerializeCore();
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, "The values not yet saved could not be stored at the end of the run");
            }
        }

        public void Dispose()
        {
            loop.AfterAppEvent -= OnAppEvent;
            lock (SaveController.SaveLock)
            {
                // A run that ends late must not end the store of a run that has taken it since.
                if (!ReferenceEquals(run, this)) return;
                SaveLeftOver();
                EndState();
            }
        }
    }

    // ---------------- the document ----------------

    /// <summary>Writes the whole document now, clears <see cref="SaveController.dirty"/> and stops the timer.</summary>
    public static void Serialize()
    {
        EnsureStarted();
        SerializeCore();
    }

    internal static void SerializeFromTimer()
    {
        lock (SaveController.SaveLock)
        {
            // A timer of an ended run, or one that fires while the store restarts, has nothing to write.
            if (!Initialized || controller is null || starting) return;
        }
        SerializeCore();
    }

    // Orders the stores of the document: a copy taken earlier never overwrites one taken later. Taken after
    // (never before) the save lock, and held only around the preference write.
    static readonly object DocumentWriteLock = new();
    static long storedVersion;

    /// <summary>
    /// Copies the values under the save lock, then makes the text and stores it outside the lock, so writes
    /// on other threads go on meanwhile. A write that comes after the copy keeps the store dirty.
    /// </summary>
    static void SerializeCore()
    {
        var c = controller;
        if (c is null) return;
        var at = SaveController.Now;
        var values = c.TakeSnapshot(out var version);
        // Stored as the UTF-8 the writer made: no string of the document is made unless someone reads it.
        var utf8 = SaveDocument.WriteUtf8(values);
        values.Clear(); // the buffer is kept for the next save; its texts are not
        lock (DocumentWriteLock)
        {
            if (version < storedVersion) return; // a later copy is stored already
            Prefs.Store.SetStringUtf8(DocumentKey, utf8);
            storedVersion = version;
        }
        SaveController.Stored(version, at);
    }

    /// <summary>Stores a text as the document in place of whatever copy a save may be about to store.</summary>
    static void StoreDocument(string text)
    {
        lock (SaveController.SaveLock)
        {
            var version = SaveController.Replaced();
            lock (DocumentWriteLock)
            {
                CollectionPlayerPref = text;
                storedVersion = version;
            }
        }
    }

    /// <summary>The last stored document (values written since the last save are not in it).</summary>
    public static string MakeBackup()
    {
        EnsureStarted();
        return CollectionPlayerPref;
    }

    public static string ExportSave() => MakeBackup();

    /// <summary>
    /// Replaces the saved values with a document, then reloads build scene 0 and quits. The text is checked
    /// first: a text that is not a sound save document, or holds a value that does not read as its variable's
    /// type, is logged and changes nothing.
    /// </summary>
    public static void RestoreBackup(string JSON)
    {
        EnsureStarted();
        var check = SaveDocument.Read(JSON);
        var problem = check.Problem ?? FirstUnreadableValue(check.Values, check.Index);
        if (problem is not null)
        {
            Log.Error($"The backup was not restored: {problem}");
            return;
        }
        Restore(JSON, check.Values, check.Index);
    }

    /// <summary>
    /// Restores a document that <see cref="CheckBackup(string?, out CheckedBackup?)"/> has checked, as
    /// <see cref="RestoreBackup(string)"/> does, without reading it a second time. A checked document is read
    /// for one restore: restored again, or after the definitions were reloaded, it is read and checked afresh.
    /// </summary>
    public static void RestoreBackup(CheckedBackup backup)
    {
        ArgumentNullException.ThrowIfNull(backup);
        EnsureStarted();
        if (backup.Take(controller) is var (values, index)) Restore(backup.Text, values, index);
        else RestoreBackup(backup.Text);
    }

    static void Restore(string text, List<UserVariableBase> values, Dictionary<Guid, int>? index)
    {
        lock (SaveController.SaveLock)
        {
            // The pending save of the replaced values is dropped on purpose: the backup replaces them.
            SaveController.StopSaveTimer();
            StoreDocument(text);
            Prefs.Save();
            DeserializeCore(values, index);
        }
        try
        {
            SceneManager.LoadScene(0, LoadSceneMode.Single);
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Error("The restored save could not reload the first scene: " + e.Message);
        }
        Application.Quit();
    }

    static string? FirstUnreadableValue(List<UserVariableBase> values, Dictionary<Guid, int>? index = null)
    {
        if (index is null)
        {
            for (int i = 0; i < values.Count; i++)
                if (Unreadable(values[i].IdVariable, values[i].value) is { } v) return UnreadableAt(i, v);
            return null;
        }
        // The GUIDs as read, so none is parsed again; the first entry in the list is the one reported.
        int first = -1;
        VariableBase? found = null;
        foreach (var (id, i) in index)
        {
            if ((first < 0 || i < first) && Unreadable(id, values[i].value) is { } v)
            {
                first = i;
                found = v;
            }
        }
        return found is null ? null : UnreadableAt(first, found);
    }

    static VariableBase? Unreadable(Guid id, string? value) =>
        controller!.GetVariable(id) is { } v && !v.Converts(value) ? v : null;

    static string UnreadableAt(int i, VariableBase v) => $"entry {i} ({v.FullPath}) holds a value that does not read as {v.IdType}";

    /// <summary>The definitions asset as loaded by path, or null; the store's own state is not touched.</summary>
    public static SaveController? GetSaveFileDefinition()
    {
        EnsureStarted();
        return LoadAsset<SaveController>(DefinitionsPath);
    }

    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string Md5Sum(string text)
    {
        EnsureStarted();
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
    }

    static string CollectionPlayerPref
    {
        // A number stored where the document belongs is damage: its text is read (and so kept aside) as the document.
        get => Prefs.Store.StoredText(DocumentKey) ?? "";
        set => Prefs.SetString(DocumentKey, value);
    }

    static string OldSavePlayerPref
    {
        get => Prefs.GetString(OldDocumentKey);
        set => Prefs.SetString(OldDocumentKey, value);
    }

    static string OldSaveBackup
    {
        get => Prefs.GetString(OldDocumentBackupKey);
        set => Prefs.SetString(OldDocumentBackupKey, value);
    }
}
