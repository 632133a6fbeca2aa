using Engine;

namespace Quorvik.ZephFramework;

/// <summary>
/// The loaded trading file and stores. Everything is loaded on the first use in a run: the trading file from
/// "Stores/Trading", then every store asset under "Stores/" in path order.
/// </summary>
public static class TradingManager
{
    public const string TradingPath = "Stores/Trading";
    public const string StoresFolder = "Stores/";

    sealed class Registry
    {
        public TradingObject? Trading;
        public readonly List<NStoreObject> Stores = new();
        public readonly List<string> StoreNames = new();

        public Registry()
        {
            Trading = Resources.Load<TradingObject>(TradingPath);
            foreach (var store in Resources.LoadAll<NStoreObject>(StoresFolder))
            {
                Stores.Add(store);
                StoreNames.Add(store.storeName);
            }
            if (Trading is null) Log.Error("The trading file don't exist!");
        }
    }

    static Registry State => GameLoop.Current.GetService(static () => new Registry());

    public static TradingObject? tradingObject => State.Trading;

    public static List<NStoreObject> Stores => State.Stores;

    public static List<string> storeNames => State.StoreNames;

    public static NStoreObject? GetStore(int index)
    {
        var stores = State.Stores;
        return (uint)index < (uint)stores.Count ? stores[index] : null;
    }

    public static NStoreObject? GetStore(string name)
    {
        foreach (var store in State.Stores)
            if (store.storeName == name) return store;
        return null;
    }

    public static int GetStoreIndex(string name) => State.StoreNames.IndexOf(name);
}
