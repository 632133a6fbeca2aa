using Engine;

namespace ZephFramework.Cheats;

/// <summary>One call of a cheat: the two GUIDs and one typed text per argument, in argument order.</summary>
[Serializable]
public class CheatMethodInvokeInfo
{
    [SerializeField] string classGUID = "";
    [SerializeField] string methodGUID = "";
    [SerializeField] List<ParameterInfo> parameters = new();

    public string ClassGUID => classGUID;
    public string MethodGUID => methodGUID;
    public List<ParameterInfo> Parameters => parameters;

    /// <summary>One argument: the wire name of its type and its text form.</summary>
    [Serializable]
    public class ParameterInfo
    {
        [SerializeField] string type = "";
        [SerializeField] string value = "";

        public ParameterInfo() { }

        public ParameterInfo(Type type, object? value)
        {
            this.type = type.FullName ?? type.Name;
            this.value = CheatValues.Write(value);
        }

        public ParameterInfo(string type, string value)
        {
            this.type = type;
            this.value = value;
        }

        public string Type => type;
        public string Value => value;

        /// <summary>The value read by its own type's name; none for a type outside the six or a text that does not parse.</summary>
        public object? GetValue()
        {
            var t = CheatValues.FromWireName(type);
            return t is not null && CheatValues.TryRead(t, value, out var v) ? v : null;
        }
    }

    public CheatMethodInvokeInfo() { }

    public CheatMethodInvokeInfo(string classGUID, string methodGUID, IEnumerable<object?> values)
    {
        this.classGUID = classGUID;
        this.methodGUID = methodGUID;
        parameters = GetArguments(values);
    }

    public static List<ParameterInfo> GetArguments(IEnumerable<object?> values) =>
        values.Select(v => v is null ? new ParameterInfo("", "") : new ParameterInfo(v.GetType(), v)).ToList();

    public Type? GetClassType() => CheatSystemUtility.GetClassByGuid(classGUID);

    public List<object?> GetArgumentObjects() => parameters.Select(p => p.GetValue()).ToList();
}
