using Engine;

namespace ZephFramework.Cheats;

/// <summary>
/// One snapshot of the save document: its file (also its key), the branch it was made in, its links to the
/// previous and next snapshot of its chain, and what the snapshot list shows. The fields are the database's
/// members, in this order; the time is stored as ticks and kept as a date in memory only.
/// </summary>
[Serializable]
public class SnapShot
{
    public int idServer = -1;
    public int branch;
    public long timestamp;
    public string file = "";
    public CheatsManager.SnapShotDB.TypeSH type;
    public string author = "";
    public string prevFile = "";
    public string nextFile = "";
    public string name = "";
    public string description = "";
    public bool important;
    public string version = "";
    public string os = "";

    [NonSerialized] DateTime? date;

    public SnapShot() { }

    /// <summary>A local snapshot, named after the current branch and <paramref name="listID"/>.</summary>
    public SnapShot(DateTime time, string prevFile, string nextFile, CheatsManager.SnapShotDB.TypeSH type, int listID)
    {
        SetTime(time);
        branch = CheatsManager.currentBranchId;
        name = "Snapshot-" + branch + "-" + listID;
        os = "Android";
        file = SnapshotFiles.NameFor(time);
        this.type = type;
        this.prevFile = prevFile ?? "";
        this.nextFile = nextFile ?? "";
        version = DeviceInfo.Version;
    }

    /// <summary>A local snapshot numbered by the next running number.</summary>
    public SnapShot(DateTime time, string prevFile, string nextFile, CheatsManager.SnapShotDB.TypeSH type)
        : this(time, prevFile, nextFile, type, NextListId()) { }

    static int NextListId()
    {
        var id = CheatsManager.lastSnapshotID + 1;
        CheatsManager.lastSnapshotID = id;
        return id;
    }

    /// <summary>A downloaded or imported snapshot: every field given, in the current branch.</summary>
    public SnapShot(DateTime time, string file, CheatsManager.SnapShotDB.TypeSH type, string author, string prevFile, string nextFile,
                    string name, string description, bool important, string version, string os, int idServer)
    {
        SetTime(time);
        this.file = file ?? "";
        this.type = type;
        this.author = author ?? "";
        this.prevFile = prevFile ?? "";
        this.nextFile = nextFile ?? "";
        this.name = name ?? "";
        this.description = description ?? "";
        this.important = important;
        this.version = version ?? "";
        this.os = os ?? "";
        this.idServer = idServer;
        branch = CheatsManager.currentBranchId;
    }

    /// <summary>A copy in the current branch.</summary>
    public SnapShot(SnapShot other)
    {
        idServer = other.idServer;
        timestamp = other.timestamp;
        date = other.date;
        file = other.file;
        type = other.type;
        author = other.author;
        prevFile = other.prevFile;
        nextFile = other.nextFile;
        name = other.name;
        description = other.description;
        important = other.important;
        version = other.version;
        os = other.os;
        branch = CheatsManager.currentBranchId;
    }

    void SetTime(DateTime time)
    {
        timestamp = time.Ticks;
        date = new DateTime(time.Ticks);
    }

    /// <summary>The snapshot's time; a stored tick count out of the date range reads as the nearest end of it.</summary>
    public DateTime Timestamp => date ??= new DateTime(Math.Clamp(timestamp, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks));

    public int IDServer { get => idServer; set => idServer = value; }
    public int Branch { get => branch; set => branch = value; }
    public string Filename { get => file; set => file = value; }
    public CheatsManager.SnapShotDB.TypeSH Type { get => type; set => type = value; }
    public string Author { get => author; set => author = value; }
    public string PrevFile { get => prevFile; set => prevFile = value; }
    public string NextFile { get => nextFile; set => nextFile = value; }
    public string Name { get => name; set => name = value; }
    public string Description { get => description; set => description = value; }
    public bool Important { get => important; set => important = value; }
    public string Version { get => version; set => version = value; }
    public string OS { get => os; set => os = value; }

    /// <summary>The snapshot's save document, or null when its file is missing.</summary>
    public string? GetJSON() => SnapshotFiles.Read(file);
}

/// <summary>A selection of a server snapshot, as scene data; nothing in the program reads it.</summary>
public class PartialSnapshot : Component
{
    public int idServer;
    public bool selection;
    public string key = "";
    public string snapName = "";
    public string description = "";

    public PartialSnapshot() { }

    public PartialSnapshot(int idServer, bool selection, string key, string snapName, string description)
    {
        this.idServer = idServer;
        this.selection = selection;
        this.key = key;
        this.snapName = snapName;
        this.description = description;
    }
}
