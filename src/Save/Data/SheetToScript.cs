using Engine;

/// <summary>The sheets of one spreadsheet that the editor-side import reads; nothing in the game uses it.</summary>
public class SheetToScript : DataAsset
{
    public string sheetURL = "";
    public sheet[] sheets = Array.Empty<sheet>();
}

/// <summary>One sheet of a spreadsheet: its name, its id inside the spreadsheet, whether it is imported, and a GUID.</summary>
// The stored name of the record is lower case; stored assets and tools refer to it by that name.
#pragma warning disable CS8981
[Serializable]
public class sheet
#pragma warning restore CS8981
{
    public string name = "";
    public string gid = "";
    public bool enabled;
    public string guid = "";

    public string Name { get => name; set => name = value; }
    public string Gid { get => gid; set => gid = value; }
    public bool Enabled { get => enabled; set => enabled = value; }
    public string Guid { get => guid; set => guid = value; }
}
