/// <summary>Inspector attribute for fields that pick a save variable; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public class VariableBaseProperty : Attribute
{
    public bool multiple;
    public bool autoacomplete;
    public bool dropdown;
    public string variableProperty = "";
    public bool filterCollection;
    public bool filterType;
    /// <summary>
    /// The arrays start empty rather than null, so they can be looped over whichever constructor
    /// ran.
    /// </summary>
    public string[] collections = [];
    public int[] types = [];

    /// <summary>
    /// Leaves collections and types empty; the two filter flags are set only through this
    /// constructor.
    /// </summary>
    public VariableBaseProperty(string variableProperty, bool filterCollection, bool filterType, bool autoacomplete, bool dropdown, bool multiple)
    {
        this.variableProperty = variableProperty;
        this.filterCollection = filterCollection;
        this.filterType = filterType;
        VariableBasePropertyInitialice(autoacomplete, dropdown, multiple);
    }

    /// <summary>
    /// Keeps the given arrays as they are, and leaves variableProperty empty and both filter flags
    /// false.
    /// </summary>
    public VariableBaseProperty(string[] collections, int[] types, bool autoacomplete, bool dropdown, bool multiple)
    {
        this.collections = collections;
        this.types = types;
        VariableBasePropertyInitialice(autoacomplete, dropdown, multiple);
    }

    public VariableBaseProperty(bool autoacomplete, bool dropdown, bool multiple) => VariableBasePropertyInitialice(autoacomplete, dropdown, multiple);

    /// <summary>
    /// Shared last step of the three constructors. The arguments are all bools, so their order must
    /// match in each call, as a swap would compile unnoticed.
    /// </summary>
    public void VariableBasePropertyInitialice(bool autoacomplete, bool dropdown, bool multiple)
    {
        this.autoacomplete = autoacomplete;
        this.dropdown = dropdown;
        this.multiple = multiple;
    }
}
