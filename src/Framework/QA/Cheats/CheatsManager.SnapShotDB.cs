using Engine;
using Quorvik.TimeManager;

namespace ZephFramework.Cheats;

public partial class CheatsManager
{
    /// <summary>
    /// The snapshot database: every record, oldest first, written whole to "/SHDB.txt". Within a branch each new
    /// local snapshot links after the branch's last record. Records marked important are never evicted and do not
    /// count against the maximum; neither is the "Present" snapshot kept by the first restore ever evicted or
    /// deleted, except by the return to it.
    /// </summary>
    [Serializable]
    public class SnapShotDB
    {
        public enum TypeSH
        {
            time = 0,
            trigger = 1,
            demand = 2,
            online = 3,
            backup = 4,
        }

        public List<SnapShot> snapShot = new();
        [NonSerialized] public string lastSnapshot = "";
        /// <summary>The file of a snapshot that is being restored: eviction passes it over.</summary>
        [NonSerialized] internal string? restoring;

        /// <summary>Adds a local snapshot of <paramref name="json"/> (evicting the oldest evictable one when full) and writes its file; the caller writes the database.</summary>
        public SnapShot AddSnapshot(string json, TypeSH type)
        {
            if (!CheckSpace()) RemoveOldSnapshot();
            var current = currentBranchId;
            var inBranch = snapShot.Where(s => s.branch == current).ToList();
            string prev = inBranch.Count > 0 ? inBranch[^1].file
                        : current != 0 ? Prefs.GetString(SnapShotRestoresKey) : "";
            var record = new SnapShot(NTimeManager.CurrentTime, prev, "", type, lastSnapshotID);
            record.file = SnapshotFiles.Unique(record.file, Holds);
            // The file first: a write that fails leaves the list as it was.
            SnapshotFiles.Write(record.file, json);
            snapShot.Add(record);
            lastSnapshotID = lastSnapshotID + 1;
            if (inBranch.Count > 0)
            {
                inBranch[^1].nextFile = record.file;
                lastSnapshot = inBranch[^1].file;
            }
            else lastSnapshot = "";
            return record;
        }

        /// <summary>Adds a downloaded or imported snapshot as it is (its file name made unique when taken) and writes its file; the caller writes the database.</summary>
        public string AddExternalSnapshot(string json, SnapShot snapshot)
        {
            if (!CheckSpace()) RemoveOldSnapshot();
            if (!SnapshotFiles.IsValidName(snapshot.file))
            {
                Log.Warning($"\"{snapshot.file}\" is not a snapshot file name; the snapshot is named after its time");
                snapshot.file = SnapshotFiles.NameFor(snapshot.Timestamp);
            }
            snapshot.file = SnapshotFiles.Unique(snapshot.file, Holds);
            SnapshotFiles.Write(snapshot.file, json);
            snapShot.Add(snapshot);
            return snapshot.file;
        }

        bool Holds(string file) => snapShot.Any(s => s.file == file);

        public bool CheckSpace() => GetSnapshotsCount() < MaxSnapShotsNow;

        /// <summary>
        /// Evicts the oldest record that is not important, not the "Present" snapshot and not being restored, and
        /// links its neighbours past it (every record after it, so no chain is left pointing at it).
        /// </summary>
        public void RemoveOldSnapshot()
        {
            var present = Prefs.HasKey(SnapShotOriginalKey) ? Prefs.GetString(SnapShotOriginalKey) : null;
            var victim = snapShot.FirstOrDefault(s => !s.important && s.file != present && s.file != restoring);
            if (victim is null)
            {
                Log.Error("Nothing to delete!!(SNAPSHOTS exceed the indicated size: " + MaxSnapShotsNow + ")");
                return;
            }
            Unlink(victim);
            SaveDB();
        }

        /// <summary>Whether the snapshot's file is there; a record whose file has gone is removed.</summary>
        public bool CheckSnapshotFile(SnapShot snapshot)
        {
            if (SnapshotFiles.Exists(snapshot.file)) return true;
            Remove(snapshot, allowPresent: true);
            return false;
        }

        public SnapShot? ExistServerSnapshot(int serverID) => snapShot.FirstOrDefault(s => s.idServer == serverID);

        public void RemoveSnapshot(SnapShot? snapshot) => Remove(snapshot, allowPresent: false);

        public void RemoveSnapshot(string file) => Remove(snapShot.FirstOrDefault(s => s.file == file), allowPresent: false);

        public void RemoveSnapshot(int index)
        {
            if (index >= 0 && index < snapShot.Count) Remove(snapShot[index], allowPresent: false);
        }

        /// <summary>Removal that the return to the present may also apply to the "Present" snapshot itself.</summary>
        internal void Remove(SnapShot? snapshot, bool allowPresent)
        {
            if (snapshot is null) return;
            if (!allowPresent && Prefs.HasKey(SnapShotOriginalKey) && Prefs.GetString(SnapShotOriginalKey) == snapshot.file)
            {
                Log.Warning("The \"Present\" snapshot is kept until the return to it");
                return;
            }
            Unlink(snapshot);
            SaveDB();
        }

        void Unlink(SnapShot gone)
        {
            foreach (var s in snapShot)
            {
                if (ReferenceEquals(s, gone)) continue;
                if (s.prevFile == gone.file) s.prevFile = gone.prevFile;
                if (s.nextFile == gone.file) s.nextFile = gone.nextFile;
            }
            SnapshotFiles.Delete(gone.file);
            if (!snapShot.Remove(gone))
            {
                var same = snapShot.FindIndex(s => s.file == gone.file);
                if (same >= 0) snapShot.RemoveAt(same);
            }
        }

        /// <summary>
        /// The database in "/SHDB.txt": empty when the file is missing or does not read. Records a user could have
        /// edited to point outside the snapshot folder, with a time out of range, or repeating another's file are
        /// left out (their files stay where they are).
        /// </summary>
        public static SnapShotDB Load()
        {
            var path = SnapshotFiles.DatabasePath;
            if (!File.Exists(path)) return new SnapShotDB();
            SnapShotDB db;
            try
            {
                db = RecordJson.FromJson<SnapShotDB>(File.ReadAllText(path));
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"The snapshot database {path} could not be read ({e.GetType().Name}); it starts empty");
                return new SnapShotDB();
            }
            db.snapShot ??= new();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            db.snapShot.RemoveAll(s =>
            {
                string? why = s is null ? "an empty record"
                    : !SnapshotFiles.IsValidName(s.file) ? $"the file name \"{s.file}\" is not a plain name"
                    : s.timestamp < DateTime.MinValue.Ticks || s.timestamp > DateTime.MaxValue.Ticks ? $"the time of \"{s.file}\" is out of range"
                    : !seen.Add(s.file) ? $"\"{s.file}\" is named by an earlier record"
                    : null;
                if (why is not null) Log.Warning("A snapshot record is left out: " + why);
                return why is not null;
            });
            return db;
        }
    }
}
