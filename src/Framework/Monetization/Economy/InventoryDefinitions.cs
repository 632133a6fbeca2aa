/*
 * Joins constant folder, name and extension pieces into the asset paths of inventories and of
 * their registry.
 */
namespace Quorvik.Inventory;

/// <summary>Where the editor tools put inventory assets, and how they name them.</summary>
public static class InventoryDefinitions
{
    public const string ResourcesFolder = "src/App/Resources/";
    /// <summary>
    /// The registry loads from InventoriesRecord.Folder, which holds the same text, so the two must
    /// change together.
    /// </summary>
    public const string InventoryFolder = "InventoryRecord/";
    public const string RegistryName = "InventoriesRecord";
    public const string InventoryNamePattern = "Inventory_{0}";
    public const string AssetExtension = ".json";
    public const string EnumName = "InventoryType";

    public static string InventoriesAssetRoute => ResourcesFolder + InventoryFolder + RegistryName + AssetExtension;

    public static string GetInventoryName(string name) => string.Format(System.Globalization.CultureInfo.InvariantCulture, InventoryNamePattern, name);

    /// <summary>
    /// The name "Shop" gives "src/App/Resources/InventoryRecord/Inventory_Shop.json".
    /// </summary>
    public static string GetInventoryPath(string name) => ResourcesFolder + InventoryFolder + GetInventoryName(name) + AssetExtension;
}
