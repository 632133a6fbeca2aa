using Engine;
using Quorvik.ZephFramework;

namespace Quorvik.Inventory;

/// <summary>
/// One item the player can own. How many units are owned is not kept here but in the integer save variable
/// whose GUID is <see cref="SaveManagerId"/>, so counts are saved, migrated and edited like any variable.
/// </summary>
[Serializable]
public class InventoryItemBase : ICloneable
{
    static readonly string ZeroGuidText = Guid.Empty.ToString("D");

    public eInventoryType type = eInventoryType.System;
    public int baseAmmount;
    public int id;
    public string objectName = "";
    public string description = "";
    public int topAmmountLimit = 1;
    public Sprite? sprite;
    public Sprite? worldSprite;
    [NonSerialized] public Guid saveManagerId;
    public string smidSerializable = Guid.NewGuid().ToString("D");
    public eVariableStatus variableStatus = eVariableStatus.NotSaved;
    public List<InventoryItemPersistentData> extraVariables = new();

    // The parsed GUID of the text it was parsed from, so a count read does not parse the text every time.
    [NonSerialized] string? parsedFrom;

    public InventoryItemBase() { }

    public InventoryItemBase(int id, string objectName, int topAmmountLimit)
        : this(id, objectName, topAmmountLimit, Guid.NewGuid()) { }

    public InventoryItemBase(eInventoryType type, int id, string objectName, int topAmmountLimit, Sprite? sprite)
        : this(id, objectName, topAmmountLimit, Guid.NewGuid())
    {
        this.type = type;
        this.sprite = sprite;
    }

    public InventoryItemBase(int id, string objectName, int topAmmountLimit, Guid g)
    {
        this.id = id;
        this.objectName = objectName;
        this.topAmmountLimit = topAmmountLimit;
        SaveManagerId = g;
    }

    public int Id { get => id; set => id = value; }
    public eInventoryType Type { get => type; set => type = value; }
    public int BaseAmmount { get => baseAmmount; set => baseAmmount = value; }
    public string ObjectName { get => objectName; set => objectName = value; }
    public string Description { get => description; set => description = value; }
    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public Sprite? WorldSprite { get => worldSprite; set => worldSprite = value; }
    public int TopAmmountLimit { get => topAmmountLimit; set => topAmmountLimit = value; }
    public eVariableStatus VariableStatus { get => variableStatus; set => variableStatus = value; }
    public List<InventoryItemPersistentData> ExtraVariables { get => extraVariables; set => extraVariables = value; }

    /// <summary>The item's save GUID; an empty text reads as the all-zero GUID, whose count is 0 and ignores writes.</summary>
    public Guid SaveManagerId
    {
        get
        {
            if (string.IsNullOrEmpty(smidSerializable)) smidSerializable = ZeroGuidText;
            if (!ReferenceEquals(parsedFrom, smidSerializable))
            {
                // A hand-edited text that is no GUID counts as the empty one, like an empty text.
                saveManagerId = Guid.TryParse(smidSerializable, out var g) ? g : Guid.Empty;
                parsedFrom = smidSerializable;
            }
            return saveManagerId;
        }
        set
        {
            saveManagerId = value;
            smidSerializable = value.ToString("D");
            parsedFrom = smidSerializable;
        }
    }

    public int GetUnitsFromSaveManager() => SaveManager.GetPersistentVariable(SaveManagerId, 0);

    public bool IsUnlocked() => GetUnitsFromSaveManager() != 0;

    /// <summary>Adds to the owned count, without bounds: a count may go below 0 or past the limit.</summary>
    public void AddPersistent(int adition)
    {
        var units = GetUnitsFromSaveManager();
        SaveManager.SetPersistentVariable(SaveManagerId, units + adition);
    }

    public string VariableCompositeName() => string.Format(SaveManager.StoreCulture, "{0}_{1}_{2}", type, id, objectName);

    /// <summary>A member-by-member copy: lists and sprites are shared with the original.</summary>
    public virtual object Clone() => MemberwiseClone();
}
