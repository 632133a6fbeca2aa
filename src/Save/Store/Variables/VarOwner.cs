namespace Quorvik;

/// <summary>Who declared a variable definition. Collections whose members are all <see cref="SaveManagerGUI"/> are editable.</summary>
public enum VarOwner
{
    System = 0,
    SaveManagerGUI = 1,
    SaveManagerCode = 2,
    InventoryManager = 3,
    Tutorial = 4,
}
