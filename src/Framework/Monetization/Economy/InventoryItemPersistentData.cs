/*
 * Describes an extra value by type, name and default text, and builds the names it goes by. The
 * GUID persists only as text, because the Guid field is not serialized.
 */
using Quorvik.ZephFramework;

namespace Quorvik.Inventory;

/// <summary>One extra saved value of an item, defined for the editor.</summary>
[Serializable]
public class InventoryItemPersistentData
{
    public PersistentTypeData.TypeData type;
    public string varName = "";
    public string defaultValue = "";
    public bool boolValue;
    [NonSerialized] public Guid smid;
    public string smidSerializable = "";

    public InventoryItemPersistentData() { }

    public InventoryItemPersistentData(PersistentTypeData.TypeData type, string varName, string defaultValue)
    {
        this.type = type;
        this.varName = varName;
        this.defaultValue = defaultValue;
        smidSerializable = "";
    }

    public PersistentTypeData.TypeData Type { get => type; set => type = value; }
    public string VarName { get => varName; set => varName = value; }

    public Guid Smid
    {
        get
        {
            // A read rewrites an empty text as the all-zero GUID; a text that does not parse stays
            // as it is but also reads as Guid.Empty.
            if (string.IsNullOrEmpty(smidSerializable)) smidSerializable = Guid.Empty.ToString("D");
            // Parsed again on each read, so a value put straight into smid is lost; assign through
            // the property.
            smid = Guid.TryParse(smidSerializable, out var g) ? g : Guid.Empty;
            return smid;
        }
        set
        {
            smid = value;
            smidSerializable = value.ToString("D");
        }
    }

    public string GetSMName(eInventoryType invType) => invType + "_" + varName;

    /// <summary>
    /// For a System item with id 3 named "Key" and the variable "Level" this gives
    /// "System_3_Key_Level", so renaming the item changes it.
    /// </summary>
    public string GetExtraVariableName(InventoryItemBase prefixItem) =>
        string.Format(SaveManager.StoreCulture, "{0}_{1}_{2}_{3}", prefixItem.type, prefixItem.id, prefixItem.objectName, varName);
}
