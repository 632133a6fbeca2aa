using System.Reflection;
using Engine;

namespace ZephFramework.Cheats;

/// <summary>
/// Lists the cheats that can be called from text and carries out calls. A call reaches only a cheat found by its
/// exact class and method GUIDs. Each argument is read as the cheat's declared parameter type; the call's own type
/// name only has to agree with it. A type name outside the six supported ones gives the parameter its default.
/// </summary>
public static class CheatMethodInvoker
{
    public static List<CheatMethodInfo> GetAllCheatMethods()
    {
        var list = new List<CheatMethodInfo>();
        foreach (var c in CheatSystemUtility.GetAllCheatClasses())
        {
            var classAttribute = CheatSystemUtility.GetAttributteFromClass(c);
            if (classAttribute is null) continue;
            foreach (var m in CheatSystemUtility.GetAllCheatMethods(c))
            {
                if (!m.GetParameters().All(p => CheatValues.IsSupported(p.ParameterType))) continue;
                list.Add(new CheatMethodInfo(c, classAttribute, m, CheatSystemUtility.GetAttributteFromMethod(m)!));
            }
        }
        return list;
    }

    public static CheatMethodInvokeInfo GetInvokeInfo(CheatMethodInfo methodInfo, IEnumerable<object?> values) =>
        new(methodInfo.ClassGUID, methodInfo.MethodGUID, values);

    /// <summary>Carries out the call on this thread. Unknown GUIDs do nothing; a call whose arguments do not fit is logged and not made. What the cheat throws reaches the caller.</summary>
    public static void Invoke(CheatMethodInvokeInfo info)
    {
        var call = Prepare(info);
        if (call.Problem is not null) Log.Warning(call.Problem);
        call.Run();
    }

    /// <summary>
    /// Resolves a call without making it: the cheat and its arguments, or why it cannot be made. A call naming no
    /// known cheat is neither (it does nothing and says nothing).
    /// </summary>
    public static PreparedCall Prepare(CheatMethodInvokeInfo? info)
    {
        if (info is null) return new PreparedCall(null, null, "A cheat call is empty");
        var classType = CheatSystemUtility.GetClassByGuid(info.ClassGUID);
        if (classType is null) return PreparedCall.Nothing;
        var method = CheatSystemUtility.GetMethodInfoByGuid(classType, info.MethodGUID);
        if (method is null) return PreparedCall.Nothing;
        var name = classType.Name + "." + method.Name;
        var declared = method.GetParameters();
        var given = info.Parameters ?? [];
        if (given.Count != declared.Length)
            return new PreparedCall(null, null, $"The cheat {name} takes {declared.Length} arguments, the call gives {given.Count}; it is not made");
        var args = new object?[declared.Length];
        for (int i = 0; i < declared.Length; i++)
        {
            var want = declared[i].ParameterType;
            var entry = given[i] ?? new CheatMethodInvokeInfo.ParameterInfo("", "");
            var named = CheatValues.FromWireName(entry.Type);
            if (named is null)
            {
                args[i] = CheatValues.DefaultOf(want);
                continue;
            }
            if (named != want)
                return new PreparedCall(null, null, $"Argument {i + 1} of the cheat {name} is a {want.Name}, the call gives a {named.Name}; it is not made");
            if (!CheatValues.TryRead(want, entry.Value, out args[i]))
                return new PreparedCall(null, null, $"Argument {i + 1} of the cheat {name} does not read as a {want.Name}; it is not made");
        }
        return new PreparedCall(method, args, null);
    }

    /// <summary>A resolved call: <see cref="Ready"/> when it can be made, <see cref="Problem"/> when it was refused.</summary>
    public readonly struct PreparedCall
    {
        public static readonly PreparedCall Nothing = new(null, null, null);

        readonly MethodInfo? method;
        readonly object?[]? args;

        internal PreparedCall(MethodInfo? method, object?[]? args, string? problem)
        {
            this.method = method;
            this.args = args;
            Problem = problem;
        }

        public bool Ready => method is not null;
        public string? Problem { get; }
        public string Name => method is null ? "" : method.DeclaringType!.Name + "." + method.Name;

        /// <summary>Makes the call when it is ready; the cheat's own exception is thrown as it is.</summary>
        public void Run()
        {
            if (method is null) return;
            method.Invoke(null, BindingFlags.DoNotWrapExceptions, null, args, null);
        }
    }
}
