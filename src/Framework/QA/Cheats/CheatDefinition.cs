using Engine;
using Quorvik.ZephFramework;

namespace ZephFramework.Cheats;

/// <summary>
/// Base of every cheat class. A cheat is a public static operation declared in a non-abstract class derived from
/// this one that carries <see cref="CheatClassAttribute"/>, marked with <see cref="CheatMethodAttribute"/>. Both
/// GUIDs are compared as exact, case-sensitive texts. Also holds the records of a redeem answer that carries
/// cheat calls.
/// </summary>
public class CheatDefinition
{
    /// <summary>The redeem answer: {"success":1,"message":[{"json":"…payload…"}]}.</summary>
    [Serializable]
    public class CheatResponse
    {
        public int success;
        public List<jsonMSG> message = new();
    }

    /// <summary>One message of a redeem answer: the JSON text of a cheat payload.</summary>
    [Serializable]
    public class jsonMSG
    {
        public string json = "";
    }

    /// <summary>A cheat payload: saved-variable operations and cheat calls, applied in this order.</summary>
    [Serializable]
#pragma warning disable CS8981 // the payload record's name is part of the wire contract
    public class cheat
#pragma warning restore CS8981
    {
        public List<SaveManager.OperationOnVariable> Variables = new();
        public List<CheatMethodInvokeInfo> Methods = new();
    }

    public static class CheatResponseParser
    {
        public static CheatResponse ParseData(string text) => RecordJson.FromJson<CheatResponse>(text);
    }
}

[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public class CheatClassAttribute : Attribute
{
    readonly string guid;
    readonly string description;

    public CheatClassAttribute(string guid, string description)
    {
        this.guid = guid;
        this.description = description;
    }

    public string GUID => guid;
    public string Description => description;
}

[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public class CheatMethodAttribute : Attribute
{
    readonly string guid;
    readonly string description;

    public CheatMethodAttribute(string guid, string description)
    {
        this.guid = guid;
        this.description = description;
    }

    public string GUID => guid;
    public virtual string Description => description;
}
