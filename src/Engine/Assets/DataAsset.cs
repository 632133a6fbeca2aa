namespace Engine;

/// <summary>
/// A shared data asset: one mutable instance per asset for the whole run. Scene builders construct assets
/// in code; assets loaded by path are constructed, then filled from their file (see <see cref="Resources"/>).
/// </summary>
public abstract class DataAsset : EngineObject
{
    string ownName = "";
    private protected override string NameSlot { get => ownName; set => ownName = value; }

    /// <summary>Called after the asset has been filled from its file (or made in code).</summary>
    protected internal virtual void OnLoaded() { }

    internal DataAsset CloneAsset()
    {
        var c = (DataAsset)MemberwiseClone();
        c.AssignNewId();
        c.name = name + "(Clone)";
        return c;
    }

    /// <summary>Makes an asset in code, as a scene builder does.</summary>
    public static T Create<T>(string? name = null) where T : DataAsset, new()
    {
        var a = new T();
        a.name = name ?? typeof(T).Name;
        return a;
    }
}
