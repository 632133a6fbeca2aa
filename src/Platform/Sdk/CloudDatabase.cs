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
/// once when it is added.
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
            GameLoop.Current.Post(() => value(new ValueChangedEventArgs(null, store.Read(Path))));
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

    internal sealed class Store : IDisposable
    {
        readonly GameLoop loop;
        readonly string folder;
        readonly List<DatabaseReference> watched = new();
        FileSystemWatcher? watcher;

        public Store(GameLoop loop)
        {
            this.loop = loop;
            folder = DataPaths.PersistentDataPath;
        }

        public string FilePath => System.IO.Path.Combine(folder, FileName);

        public string? Read(string path)
        {
            JsonNode? node;
            try { node = File.Exists(FilePath) ? JsonNode.Parse(File.ReadAllText(FilePath)) : null; }
            catch (Exception e) when (e is IOException or JsonException)
            {
                Log.Warning("The database document is unreadable: " + e.Message);
                return null;
            }
            foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
                node = node is JsonObject o && o.TryGetPropertyValue(part, out var child) ? child : null;
            return node?.ToJsonString();
        }

        public void Write(string path, JsonNode? value)
        {
            JsonNode? root;
            try { root = File.Exists(FilePath) ? JsonNode.Parse(File.ReadAllText(FilePath)) : null; }
            catch (JsonException) { root = null; }
            root ??= new JsonObject();
            var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            var at = (JsonObject)root;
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
            if (!watched.Contains(r)) watched.Add(r);
            if (watcher is not null) return;
            watcher = new FileSystemWatcher(folder, FileName) { NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size };
            // The watcher calls back on its own thread: the change is handed to the main thread.
            watcher.Changed += (_, _) => loop.Post(Changed);
            watcher.Created += (_, _) => loop.Post(Changed);
            watcher.Renamed += (_, _) => loop.Post(Changed);
            watcher.EnableRaisingEvents = true;
        }

        public void Unwatch(DatabaseReference r)
        {
            watched.Remove(r);
            if (watched.Count == 0) Dispose();
        }

        string? lastSeen;

        public void Changed()
        {
            string? text;
            try { text = File.Exists(FilePath) ? File.ReadAllText(FilePath) : null; }
            catch (IOException) { return; }
            // Editors write a file in several steps; one content is told once.
            if (text == lastSeen) return;
            lastSeen = text;
            foreach (var r in watched.ToArray()) r.Raise(new ValueChangedEventArgs(null, Read(r.Path)));
        }

        public void RaiseError(string message)
        {
            foreach (var r in watched.ToArray()) r.Raise(new ValueChangedEventArgs(message, null));
        }

        public void Dispose()
        {
            watcher?.Dispose();
            watcher = null;
        }
    }

    static Store S => GameLoop.Current.GetService(static () => new Store(GameLoop.Current));

    public static DatabaseReference GetReference(string path) => new(path.Trim('/'), S);

    /// <summary>Writes a node of the document (as a tester's edit would) and tells the listeners.</summary>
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
