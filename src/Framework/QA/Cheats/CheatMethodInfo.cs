/*
 * Turns a cheat found by reflection into a plain record of texts that can be listed or serialized.
 * Discovery passes in the class, method and attributes it already holds, while the GUID
 * constructor searches for them first; both paths end in Initialize, which fills the fields.
 * CheatMethodInvoker.GetInvokeInfo later takes the two GUIDs from the record to build a call.
 */
using System.Reflection;
using Engine;

namespace ZephFramework.Cheats;

/// <summary>The description of one cheat: its class and its own GUID, names, descriptions and parameters.</summary>
[Serializable]
public class CheatMethodInfo
{
    [SerializeField] string classGUID = "";
    [SerializeField] string className = "";
    [SerializeField] string classDescription = "";
    [SerializeField] string methodGUID = "";
    [SerializeField] string methodName = "";
    [SerializeField] string methodDescription = "";
    [SerializeField] List<ParameterInfo> parameters = new();

    public string ClassGUID => classGUID;
    public string ClassName => className;
    public string ClassDescription => classDescription;
    public string MethodGUID => methodGUID;
    public string MethodName => methodName;
    public string MethodDescription => methodDescription;
    public List<ParameterInfo> Parameters => parameters;

    [Serializable]
    public class ParameterInfo
    {
        /// <summary>
        /// The full type name, such as "System.Int32", is the form CheatValues.FromWireName
        /// matches; the short "Int32" in type is not recognised there.
        /// </summary>
        [SerializeField] string internalType = "";
        [SerializeField] string type = "";
        [SerializeField] string name = "";

        public ParameterInfo() { }

        public ParameterInfo(string internalType, string type, string name)
        {
            this.internalType = internalType;
            this.type = type;
            this.name = name;
        }

        public string InternalType => internalType;
        public string Type => type;
        public string Name => name;
    }

    public CheatMethodInfo() { }

    public CheatMethodInfo(Type classType, CheatClassAttribute classAttribute, MethodInfo method, CheatMethodAttribute methodAttribute) =>
        Initialize(classType, classAttribute, method, methodAttribute);

    /// <summary>Looks the class and the cheat up by their exact GUIDs; an unknown one fails with a null-reference error.</summary>
    public CheatMethodInfo(string classGuid, string methodGuid)
    {
        var classType = CheatSystemUtility.GetClassByGuid(classGuid, out var classAttribute)
                        ?? throw new NullReferenceException("There's no Cheat Class with the GUID " + classGuid);
        // The method GUID is searched only within the class just found, so a cheat declared in
        // another class is not matched.
        var method = CheatSystemUtility.GetMethodInfoByGuid(classType, methodGuid, out var methodAttribute)
                     ?? throw new NullReferenceException("There's no Cheat Method in the class " + classType.Name + " with the GUID " + methodGuid);
        // Both lookups set their attribute whenever they return a result, so neither is null here.
        Initialize(classType, classAttribute!, method, methodAttribute!);
    }

    public void Initialize(Type classType, CheatClassAttribute classAttribute, MethodInfo method, CheatMethodAttribute methodAttribute)
    {
        classGUID = classAttribute.GUID;
        className = classType.Name;
        classDescription = classAttribute.Description;
        methodGUID = methodAttribute.GUID;
        methodName = method.Name;
        // Description is virtual and may be composed when read, as QaAccessCheatAttribute does;
        // the record keeps the text as it was at this moment.
        methodDescription = methodAttribute.Description;
        // Declaration order must be kept, because CheatMethodInvoker.Prepare matches arguments by
        // position. DoSomethingWithParametersA gives ("System.Int32", "Int32", "integer"), then
        // ("System.String", "String", "text").
        parameters = method.GetParameters()
                           .Select(p => new ParameterInfo(p.ParameterType.FullName ?? p.ParameterType.Name, p.ParameterType.Name, p.Name ?? ""))
                           .ToList();
    }
}
