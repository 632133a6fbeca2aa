using System.Globalization;
using Quorvik.ZephFramework;

namespace Quorvik.Inventory;

/// <summary>
/// An item's owned count read as the save store reads an integer (the stored text, else the definition's
/// default), without the boxing of the general read, for queries that look at every slot of a store. A text
/// that does not read as an integer goes to the general read, which reports it and falls back.
/// </summary>
internal static class OwnedCount
{
    public static int Of(InventoryItemBase item)
    {
        var id = item.SaveManagerId;
        if (SaveManager.GetPersistentVariableBase(id) is not { } variable) return 0;
        if (variable.IdType == PersistentTypeData.TypeData.Int
            && int.TryParse(variable.Value, NumberStyles.Integer, SaveManager.StoreCulture, out var count))
            return count;
        return item.GetUnitsFromSaveManager();
    }
}
