using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Platform;

/// <summary>What a value listener of the database hears: an error, or the node's JSON (null when the node has no value).</summary>
public sealed record ValueChangedEventArgs(string? Error, string? Json);

/// <summary>
/// The realtime database of the analytics SDK stand-in, kept in the local JSON document "cloud-database.json" in the
/// data path ({ "Users": { "&lt;device id&gt;": { "Cloud": { "key": "text" } } } }). A tester can edit the file while
/// the program runs: listeners hear the new value of their node on the main thread. A listener hears the current value
/// once when it is added. The file is read and parsed on a worker, one read after another in order, and a file over
/// <see cref="CloudDatabase.MaxDocumentBytes"/> is not read at all (one warning), so an edit never holds up a frame and
/// a huge file costs no memory.
/// </summary>
public sealed class DatabaseReference
{
    public string Path { get; }
    readonly CloudDatabase.Store store;
    Action<ValueChangedEventArgs>? listeners;

    internal DatabaseReference(string path, CloudDatabase.Store store) { Path = path; this.store = store; }

    public event Action<ValueChangedEventArgs> ValueChanged
    {
        add
        {
            listeners += value;
            store.Watch(this);
            SdkRecorder.Record(CloudSdk.Name, "ListenValueChanged", ("path", Path));
            store.ReadFor(Path, value);
        }
        remove
        {
            listeners -= value;
            if (listeners is null) store.Unwatch(this);
            SdkRecorder.Record(CloudSdk.Name, "StopListening", ("path", Path));
        }
    }

    internal void Raise(ValueChangedEventArgs e) => listeners?.Invoke(e);
}

public static class CloudDatabase
{
    public const string FileName = "cloud-database.json";
    /// <summary>The largest document read (1 MiB); a larger one is left unread with one warning.</summary>
    public const long MaxDocumentBytes = 1 << 20;

    internal sealed class Store : IDisposable
    {
        readonly GameLoop loop;
        readonly string folder;
        readonly object gate = new();
        readonly List<DatabaseReference> watched = new();
        FileSystemWatcher? watcher;
        // Reads run one after another on the thread pool, so listeners hear contents in the order they were read.
        Task tail = Task.CompletedTask;
        string? lastSeen;
        (long length, DateTime written) lastRefused;

        public Store(GameLoop loop)
        {
            this.loop = loop;
            folder = DataPaths.PersistentDataPath;
        }

        public string FilePath => System.IO.Path.Combine(folder, FileName);

        void Queue(Action work)
        {
            lock (gate) tail = tail.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }

        /// <summary>The document's text, or null when it is missing, unreadable or over the limit (said once per file state).</summary>
        string? ReadText()
        {
            try
            {
                var info = new FileInfo(FilePath);
                if (!info.Exists) return null;
                if (info.Length > MaxDocumentBytes)
                {
                    var state = (info.Length, info.LastWriteTimeUtc);
                    bool first;
                    lock (gate) { first = lastRefused != state; lastRefused = state; }
                    if (first) Log.Warning($"The database document {FilePath} is {info.Length} bytes, over the limit of {MaxDocumentBytes}; it is not read.");
                    return null;
                }
                using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                // The file may grow between the check and the read: no more than its checked size is taken in
                // (a text has no more characters than bytes), and a file that grew is looked at again.
                using var reader = new StreamReader(stream);
                var buffer = new char[info.Length + 1];
                int n = reader.ReadBlock(buffer, 0, buffer.Length);
                if (n == buffer.Length) return ReadText();
                return new string(buffer, 0, n);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("The database document is unreadable: " + e.Message);
                return null;
            }
        }

        static string? Node(JsonNode? root, string path)
        {
            var node = root;
            foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
                node = node is JsonObject o && o.TryGetPropertyValue(part, out var child) ? child : null;
            return node?.ToJsonString();
        }

        static JsonNode? Parse(string? text)
        {
            if (text is null) return null;
            try { return JsonNode.Parse(text); }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
            {
                // A repeated member name is an ArgumentException of the parser, not a JsonException.
                Log.Warning("The database document is unreadable: " + e.Message);
                return null;
            }
        }

        /// <summary>Reads the node on the worker and hands its value to <paramref name="listener"/> on the main thread.</summary>
        public void ReadFor(string path, Action<ValueChangedEventArgs> listener) => Queue(() =>
        {
            var json = Node(Parse(ReadText()), path);
            loop.Post(() => listener(new ValueChangedEventArgs(null, json)));
        });

        /// <summary>The node read now, on the calling thread (for <see cref="CloudDatabase.SetNode"/>).</summary>
        public string? Read(string path) => Node(Parse(ReadText()), path);

        public void Write(string path, JsonNode? value)
        {
            var root = Parse(ReadText()) as JsonObject ?? new JsonObject();
            var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            var at = root;
            for (int i = 0; i < parts.Length - 1; i++)
            {
                if (at[parts[i]] is not JsonObject next) at[parts[i]] = next = new JsonObject();
                at = next;
            }
            at[parts[^1]] = value;
            var tmp = FilePath + ".tmp";
            File.WriteAllText(tmp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, FilePath, true);
        }

        public void Watch(DatabaseReference r)
        {
            lock (gate)
            {
                if (!watched.Contains(r)) watched.Add(r);
                if (watcher is not null) return;
            }
            var w = new FileSystemWatcher(folder, FileName) { NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size };
            // The watcher calls back on its own thread; the read goes to the worker, the result to the main thread.
            w.Changed += (_, _) => Changed();
            w.Created += (_, _) => Changed();
            w.Renamed += (_, _) => Changed();
            w.EnableRaisingEvents = true;
            lock (gate)
            {
                if (watcher is null) { watcher = w; return; }
            }
            w.Dispose();
        }

        public void Unwatch(DatabaseReference r)
        {
            bool none;
            lock (gate) { watched.Remove(r); none = watched.Count == 0; }
            if (none) Dispose();
        }

        /// <summary>Reads the document on the worker and tells every listener its node's value, when the content changed.</summary>
        public void Changed() => Queue(() =>
        {
            var text = ReadText();
            DatabaseReference[] listeners;
            lock (gate)
            {
                // Editors write a file in several steps; one content is told once.
                if (text == lastSeen) return;
                lastSeen = text;
                listeners = watched.ToArray();
            }
            if (listeners.Length == 0) return;
            var root = Parse(text);
            foreach (var r in listeners)
            {
                var e = new ValueChangedEventArgs(null, Node(root, r.Path));
                loop.Post(() => r.Raise(e));
            }
        });

        public void RaiseError(string message)
        {
            DatabaseReference[] listeners;
            lock (gate) listeners = watched.ToArray();
            foreach (var r in listeners) r.Raise(new ValueChangedEventArgs(message, null));
        }

        public void Dispose()
        {
            FileSystemWatcher? w;
            lock (gate) { w = watcher; watcher = null; }
            w?.Dispose();
        }
    }

    static Store S => GameLoop.Current.GetService(static () => new Store(GameLoop.Current));

    public static DatabaseReference GetReference(string path) => new(path.Trim('/'), S);

    /// <summary>Writes a node of the document (as a tester's edit would); the listeners hear it on a later frame.</summary>
    public static void SetNode(string path, string json)
    {
        S.Write(path.Trim('/'), JsonNode.Parse(json));
        S.Changed();
    }

    /// <summary>Tells every listener that the database reported an error.</summary>
    public static void RaiseError(string message) => S.RaiseError(message);

    /// <summary>The document's file, for testers.</summary>
    public static string DocumentPath => S.FilePath;
}
