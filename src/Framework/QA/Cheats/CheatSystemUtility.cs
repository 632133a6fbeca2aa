using System.Reflection;

namespace ZephFramework.Cheats;

/// <summary>
/// Finds cheat classes and their cheats. Discovery walks the loaded code in load order and each module's types in
/// declaration order, every time it is asked (code loaded later is seen). Load order is taken as the order in which
/// code can be loaded: an assembly comes after those it references, so the framework's own cheats always lead
/// whichever assembly the runtime happened to open first. Only code that can see this assembly can declare a cheat
/// class, so other assemblies are passed over; each assembly's type list is kept once read, since a loaded
/// assembly's types never change.
/// </summary>
public static class CheatSystemUtility
{
    static readonly Assembly Own = typeof(CheatDefinition).Assembly;
    static readonly Dictionary<Assembly, Type[]> typesOf = new();

    public static List<Type> GetAllCheatClasses()
    {
        var found = new List<Type>();
        foreach (var assembly in InLoadOrder(AppDomain.CurrentDomain.GetAssemblies().Where(SeesThisAssembly).ToList()))
            foreach (var t in CheatTypesOf(assembly))
                found.Add(t);
        return found;
    }

    /// <summary>Each assembly after the ones it references among them; otherwise in the order the runtime lists them.</summary>
    static List<Assembly> InLoadOrder(List<Assembly> candidates)
    {
        var names = candidates.ToDictionary(a => a.GetName().Name ?? "", a => a);
        var ordered = new List<Assembly>();
        var placed = new HashSet<Assembly>();
        void Place(Assembly a, int depth)
        {
            if (placed.Contains(a) || depth > candidates.Count) return;
            foreach (var r in a.GetReferencedAssemblies())
                if (r.Name is { } n && names.TryGetValue(n, out var dep) && dep != a) Place(dep, depth + 1);
            if (placed.Add(a)) ordered.Add(a);
        }
        foreach (var a in candidates) Place(a, 0);
        return ordered;
    }

    static Type[] CheatTypesOf(Assembly assembly)
    {
        lock (typesOf)
        {
            if (typesOf.TryGetValue(assembly, out var known)) return known;
        }
        Type[] result = [];
        if (!assembly.IsDynamic)
        {
            Type?[] all;
            try { all = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { all = e.Types; }
            result = all.Where(t => t is not null && t.IsClass && !t.IsAbstract && t != typeof(CheatDefinition) && typeof(CheatDefinition).IsAssignableFrom(t))
                        .Select(t => t!)
                        .OrderBy(t => t.MetadataToken)
                        .ToArray();
        }
        lock (typesOf) typesOf[assembly] = result;
        return result;
    }

    static readonly Dictionary<Assembly, bool> sees = new();

    static bool SeesThisAssembly(Assembly assembly)
    {
        lock (sees)
        {
            if (sees.TryGetValue(assembly, out var known)) return known;
        }
        var own = Own.GetName().Name;
        var result = assembly == Own || (!assembly.IsDynamic && assembly.GetReferencedAssemblies().Any(r => r.Name == own));
        lock (sees) sees[assembly] = result;
        return result;
    }

    /// <summary>The public static operations declared in the class itself that carry a cheat attribute, in declaration order.</summary>
    public static List<MethodInfo> GetAllCheatMethods(Type cheatClass) =>
        cheatClass.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
                  .Where(m => GetAttributteFromMethod(m) is not null)
                  .OrderBy(m => m.MetadataToken)
                  .ToList();

    public static CheatClassAttribute? GetAttributteFromClass(Type cheatClass) =>
        cheatClass.GetCustomAttributes(false).OfType<CheatClassAttribute>().FirstOrDefault();

    public static CheatMethodAttribute? GetAttributteFromMethod(MethodInfo method) =>
        method.GetCustomAttributes(false).OfType<CheatMethodAttribute>().FirstOrDefault();

    public static Type? GetClassByGuid(string guid) => GetClassByGuid(guid, out _);

    public static Type? GetClassByGuid(string guid, out CheatClassAttribute? attribute)
    {
        foreach (var t in GetAllCheatClasses())
        {
            var a = GetAttributteFromClass(t);
            if (a is null || !string.Equals(a.GUID, guid, StringComparison.Ordinal)) continue;
            attribute = a;
            return t;
        }
        attribute = null;
        return null;
    }

    public static MethodInfo? GetMethodInfoByGuid(Type classType, string guid) => GetMethodInfoByGuid(classType, guid, out _);

    public static MethodInfo? GetMethodInfoByGuid(Type classType, string guid, out CheatMethodAttribute? attribute)
    {
        foreach (var m in GetAllCheatMethods(classType))
        {
            var a = GetAttributteFromMethod(m)!;
            if (!string.Equals(a.GUID, guid, StringComparison.Ordinal)) continue;
            attribute = a;
            return m;
        }
        attribute = null;
        return null;
    }
}
