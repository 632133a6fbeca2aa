using System.Reflection;

namespace Engine;

/// <summary>
/// Which of a set of <see cref="Component"/> calls a component type overrides, as a bit mask (bit i: names[i]),
/// found by reflection once per type and read without a lock afterwards: the systems ask for every component
/// they call, many times a frame.
/// </summary>
internal sealed class OverrideMask(params string[] names)
{
    // Masks boxed once per type, so this shares the map's code with the other object-valued maps.
    readonly ReadMostlyMap<Type, object> known = new();

    public int Of(Type t)
    {
        if (known.TryGetValue(t, out var boxed)) return (int)boxed;
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        int mask = 0;
        for (int i = 0; i < names.Length; i++)
            if (t.GetMethod(names[i], all) is { } m && m.DeclaringType != typeof(Component)) mask |= 1 << i;
        return (int)known.GetOrAdd(t, mask);
    }
}
