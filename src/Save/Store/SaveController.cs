using Engine;

namespace Quorvik.ZephFramework;

/// <summary>
/// The definitions asset ("SaveManager/CollectionsNew") and, at run time, the written values of the store.
/// Every write goes through <see cref="SetVariableValue"/>: it marks the store dirty and restarts the one-shot
/// save timer, so a burst of writes becomes one save 3000 ms after its last write, made on a worker thread.
/// One re-entrant lock (<see cref="SaveLock"/>) guards the written values, their index, <see cref="dirty"/>
/// and the timer; it is a dedicated object because the value list itself is replaced on every reload.
/// </summary>
public class SaveController : DataAsset
{
    public long initialDate;
    public const int saveVarTimer = 3000;

    [NonSerializedField] public List<UserVariableBase> UserValuesCollection = new();
    [NonSerializedField] public Dictionary<Guid, int> UserValuesCollectionID = new();
    public List<VariableBase> Variables = new();
    [NonSerializedField] public Dictionary<Guid, int> VariablesId = new();
    [NonSerializedField] public Dictionary<string, int> VariablesStringId = new();
    public CollectionController Collections = new();

    public static System.Timers.Timer? aTimer;

    /// <summary>True while written values exist that are not yet in the stored document. Read without the lock by the hub.</summary>
    public static volatile bool dirty;

    internal static readonly object SaveLock = new();

    public SaveController()
    {
        var timer = new System.Timers.Timer(saveVarTimer) { AutoReset = false, Enabled = false };
        timer.Elapsed += OnTimedEvent;
        System.Timers.Timer? earlier;
        lock (SaveLock)
        {
            earlier = aTimer;
            aTimer = timer;
            // A save pending on the replaced timer is carried over, not dropped.
            if (earlier?.Enabled == true) timer.Start();
        }
        earlier?.Dispose();
    }

    /// <summary>Stores a raw text for a GUID; no check of the text and no change event.</summary>
    public void SetVariableValue(Guid idVariable, string? value)
    {
        lock (SaveLock)
        {
            dirty = true;
            if (UserValuesCollectionID.TryGetValue(idVariable, out var i))
            {
                UserValuesCollection[i].value = value;
            }
            else
            {
                UserValuesCollection.Add(new UserVariableBase(idVariable.ToString("D"), value));
                UserValuesCollectionID[idVariable] = UserValuesCollection.Count - 1;
            }
            aTimer?.Stop();
            aTimer?.Start();
        }
    }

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
            aTimer?.Stop();
        }
    }

    /// <summary>The timer's expiry, on a worker thread: writes the document now.</summary>
    public static void OnTimedEvent(object? source, System.Timers.ElapsedEventArgs arguments)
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
