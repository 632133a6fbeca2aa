using System.Reflection;

namespace Engine;

/// <summary>
/// Which of a set of <see cref="Component"/> calls a component type overrides, as a bit mask (bit i: names[i]),
/// found by reflection once per type and read without a lock afterwards: the systems ask for every component
/// they call, many times a frame.
/// </summary>
internal sealed class OverrideMask(params string[] names)
{
    readonly ReadMostlyMap<Type, int> known = new();

    public int Of(Type t)
    {
        if (known.TryGetValue(t, out var mask)) return mask;
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        mask = 0;
        for (int i = 0; i < names.Length; i++)
            if (t.GetMethod(names[i], all) is { } m && m.DeclaringType != typeof(Component)) mask |= 1 << i;
        return known.GetOrAdd(t, mask);
    }
}
