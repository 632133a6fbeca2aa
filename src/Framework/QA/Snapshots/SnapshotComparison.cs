using System.Text.Json.Serialization;

namespace ZephFramework.Cheats;

/// <summary>One save collection's differences between two compared saves (the clipboard's JSON groups).</summary>
[Serializable]
public class snapComparison
{
    [JsonPropertyOrder(0)] public string collection = "";
    [JsonPropertyOrder(1)] public List<varList> variables = new();

    public snapComparison() { }

    public snapComparison(string collection, List<varList>? variables = null)
    {
        this.collection = collection;
        this.variables = variables ?? new List<varList>();
    }

    /// <summary>True when any row is included; setting it includes or leaves out every row.</summary>
    [JsonPropertyOrder(2)]
    public bool GroupIncluded
    {
        get => variables.Any(v => v.included);
        set { foreach (var v in variables) v.included = value; }
    }
}

/// <summary>One variable whose value differs: its GUID, name and the two value texts.</summary>
[Serializable]
public class varList
{
    public string idVar = "";
    public string name = "";
    public string? val1;
    public string? val2;
    public string? overValue;
    public bool included = true;

    public varList() { }

    public varList(Guid id, string name, string? val1, string? val2)
    {
        idVar = id.ToString("D");
        this.name = name;
        this.val1 = val1;
        this.val2 = val2;
    }
}
