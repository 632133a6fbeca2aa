using Engine;
using Quorvik.ZephFramework;
using ZephFramework;

/// <summary>A data asset of sample lists and tables for the test scene; nothing reads it.</summary>
public class arrayTest : DataAsset
{
    public List<int> level = new();
    public List<int> gacha_Monedas_Min = new();
    public List<int> gacha_Monedas_Max = new();
    public BidimensionalArray<int, string, int>? dad;
    public ZephSerializableDictionary<int, string> test = new();
}
