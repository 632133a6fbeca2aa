/// <summary>The inventories of the game, one asset each.</summary>
public enum eInventoryType
{
    System = 0,
    Inventory = 1,
    Currency = 2,
    Items = 3,
}

/// <summary>Editor bookkeeping of an item's save variable.</summary>
public enum eVariableStatus
{
    NotSaved = 0,
    Saved = 1,
    Conflict = 2,
}
