using System.Runtime.InteropServices;
using Engine;

namespace Quorvik.ZephFramework;

/// <summary>
/// The definitions asset ("SaveManager/CollectionsNew") and, at run time, the written values of the store.
/// Every write goes through <see cref="SetVariableValue"/>: it marks the store dirty and re-arms the one-shot
/// save timer, so a burst of writes becomes one save 3000 ms after its last write, made on a worker thread.
/// A steady stream of writes never lets that pause come, so the timer is also never armed later than
/// <see cref="saveVarLongestWait"/> after the first write that is not yet saved.
/// <para>
/// One re-entrant lock (<see cref="SaveLock"/>) guards the written values, their index, <see cref="dirty"/>
/// and the timer; it is a dedicated object because the value list itself is replaced on every reload. A save
/// holds it only to read the change count and the list's extent (<see cref="TakeSnapshot"/>): the copy, the
/// JSON text and the preference write are made outside it, so a write on the main thread never waits for them.
/// </para>
/// </summary>
public class SaveController : DataAsset
{
    public long initialDate;
    public const int saveVarTimer = 3000;
    /// <summary>The longest a written value waits for its save, however often values are written.</summary>
    public const int saveVarLongestWait = 10000;
    // The save is started this much before the longest wait is up, so that it is stored by then.
    static readonly TimeSpan SaveLead = TimeSpan.FromMilliseconds(500);

    [NonSerializedField] public List<UserVariableBase> UserValuesCollection = new();
    [NonSerializedField] public Dictionary<Guid, int> UserValuesCollectionID = new();
    public List<VariableBase> Variables = new();
    [NonSerializedField] public Dictionary<Guid, int> VariablesId = new();
    [NonSerializedField] public Dictionary<string, int> VariablesStringId = new();
    public CollectionController Collections = new();

    /// <summary>The one-shot save timer, made by <see cref="TimeProvider"/>.</summary>
    public static ITimer? aTimer;

    /// <summary>True while written values exist that are not yet in the stored document. Read without the lock by the hub.</summary>
    public static volatile bool dirty;

    internal static readonly object SaveLock = new();

    static TimeProvider timeProvider = TimeProvider.System;
    // Under SaveLock. Change counts every change of the written values; a save stores the count it copied.
    // The two times say when the pending save is due; they mean something only while the store is dirty.
    static long changes;
    static long firstUnsavedAt, lastWriteAt;

    /// <summary>The clock of the timed save: the system's; tests drive it with a fake.</summary>
    public static TimeProvider TimeProvider
    {
        get => timeProvider;
        set
        {
            lock (SaveLock)
            {
                timeProvider = value ?? TimeProvider.System;
                ReplaceTimer();
            }
        }
    }

    public SaveController()
    {
        lock (SaveLock) ReplaceTimer();
    }

    // A save pending on the replaced timer is carried over, not dropped.
    static void ReplaceTimer()
    {
        var earlier = aTimer;
        aTimer = timeProvider.CreateTimer(static _ => OnTimedEvent(null, EventArgs.Empty), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        earlier?.Dispose();
        if (dirty) Arm(timeProvider.GetTimestamp());
    }

    /// <summary>Stores a raw text for a GUID; no check of the text and no change event.</summary>
    public void SetVariableValue(Guid idVariable, string? value)
    {
        lock (SaveLock)
        {
            var now = timeProvider.GetTimestamp();
            if (!dirty) firstUnsavedAt = now;
            dirty = true;
            changes++;
            if (UserValuesCollectionID.TryGetValue(idVariable, out var i))
            {
                UserValuesCollection[i].value = value;
            }
            else
            {
                UserValuesCollection.Add(new UserVariableBase(idVariable.ToString("D"), value));
                UserValuesCollectionID[idVariable] = UserValuesCollection.Count - 1;
            }
            lastWriteAt = now;
            Arm(now);
        }
    }

    // Under SaveLock: 3000 ms after the last write, but no later than the longest wait after the first unsaved one.
    static void Arm(long now)
    {
        var debounce = TimeSpan.FromMilliseconds(saveVarTimer) - timeProvider.GetElapsedTime(lastWriteAt, now);
        var deadline = TimeSpan.FromMilliseconds(saveVarLongestWait) - SaveLead - timeProvider.GetElapsedTime(firstUnsavedAt, now);
        var due = debounce < deadline ? debounce : deadline;
        aTimer!.Change(due > TimeSpan.Zero ? due : TimeSpan.Zero, Timeout.InfiniteTimeSpan);
    }

    // Each saving thread copies into its own buffer.
    [ThreadStatic] static (string, string?)[]? snapshotBuffer;

    /// <summary>
    /// A copy of the written values to store, and the change count it holds; the span stays valid until this
    /// thread's next snapshot. Only the count and the extent of the list are taken under the lock, so a write
    /// on the main thread meets the lock for a few instructions at most. The copy after it is sound: elements
    /// are only ever appended, each fully made under the lock before it is counted, and the list is replaced
    /// (on a reload) rather than changed in place. A value written while it is copied may already be in the
    /// copy; the copy still counts as <paramref name="version"/>, so the store stays dirty and saves again.
    /// </summary>
    internal Span<(string id, string? value)> TakeSnapshot(out long version)
    {
        ReadOnlySpan<UserVariableBase> written;
        lock (SaveLock)
        {
            version = changes;
            written = CollectionsMarshal.AsSpan(UserValuesCollection);
        }
        var buffer = snapshotBuffer;
        if (buffer is null || buffer.Length < written.Length) snapshotBuffer = buffer = new (string, string?)[written.Length * 2 + 16];
        for (int i = 0; i < written.Length; i++)
        {
            var v = written[i];
            buffer[i] = (v.idVariable, Volatile.Read(ref v.value));
        }
        return buffer.AsSpan(0, written.Length);
    }

    /// <summary>
    /// After a snapshot was stored: with no change since it, the store is clean and the timer stops. A change
    /// made meanwhile keeps the store dirty and the timer armed, counting its wait from the snapshot.
    /// </summary>
    internal static void Stored(long version, long snapshotAt)
    {
        lock (SaveLock)
        {
            if (version == changes)
            {
                dirty = false;
                aTimer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            }
            else if (dirty)
            {
                firstUnsavedAt = Math.Max(firstUnsavedAt, snapshotAt);
                Arm(timeProvider.GetTimestamp());
            }
        }
    }

    /// <summary>Under SaveLock: the written values were replaced as a whole (a reload or a restore).</summary>
    internal static long Replaced()
    {
        lock (SaveLock) return ++changes;
    }

    internal static long Now => timeProvider.GetTimestamp();

    /// <summary>
    /// A count that moves on with every change of the written values (a write, a reload, another store put in
    /// place), so a reader that remembered what it read can tell that nothing changed with one read.
    /// </summary>
    public static long Changes => Volatile.Read(ref changes);

    /// <summary>The written text of the GUID, or null when it was never written (or written as null).</summary>
    public string? GetVariableValue(Guid idVariable)
    {
        lock (SaveLock)
        {
            return UserValuesCollectionID.TryGetValue(idVariable, out var i) ? UserValuesCollection[i].value : null;
        }
    }

    public VariableBase? GetVariable(Guid idVariable) => VariablesId.TryGetValue(idVariable, out var i) ? Variables[i] : null;

    public VariableBase? GetVariable(string? idVariable) =>
        idVariable is not null && VariablesStringId.TryGetValue(idVariable, out var i) ? Variables[i] : null;

    public bool ExistVariable(Guid idVariable) => VariablesId.ContainsKey(idVariable);
    public bool ExistVariable(string? idVariable) => idVariable is not null && VariablesStringId.ContainsKey(idVariable);

    /// <summary>The GUID of a name in a collection; the empty GUID when the collection is not listed.</summary>
    public Guid GetVariableID(string? collectionName, string? variableName) =>
        Collections.GetCollection(collectionName)?.GetVariableID(variableName) ?? Guid.Empty;

    public List<VariableBase> VariablesFromOwner(VarOwner owner) => Variables.Where(v => v.owner == owner).ToList();

    public List<Guid> VariablesIDFromOwner(VarOwner owner) => VariablesFromOwner(owner).Select(v => v.IdVariable).ToList();

    /// <summary>Drops a pending save: clears <see cref="dirty"/> and stops the timer.</summary>
    public static void StopSaveTimer()
    {
        lock (SaveLock)
        {
            dirty = false;
            aTimer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>The timer's expiry, on a worker thread: writes the document now.</summary>
    public static void OnTimedEvent(object? source, EventArgs arguments)
    {
        try
        {
            SaveManager.SerializeFromTimer();
        }
        catch (Exception e)
        {
            // dirty stays set, so the save on pause or quit retries.
            Log.Exception(e, "Timed save failed");
        }
    }
}
