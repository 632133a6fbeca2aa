using System.Globalization;
using System.Reflection;
using Engine;

namespace Ostra_Framework;

/// <summary>
/// Base of enumerations whose members are objects. A member has an id and a name; the members of a class are the
/// public static fields the class itself declares, in declaration order:
/// <code>
/// public sealed class QuestKind : Enumeration
/// {
///     public static readonly QuestKind Daily = new(1, "Daily");
///     public static readonly QuestKind Weekly = new(2, "Weekly");
///     QuestKind(int id, string name) : base(id, name) { }
///     public override Type Type => typeof(QuestKind);
/// }
/// </code>
/// Members compare by class and id. Stored data keeps only the id; the name comes back from the declared member
/// with that id the first time it is read.
/// </summary>
[Serializable]
public abstract class Enumeration : IComparable
{
    string? name;
    [SerializeField] int id;

    protected Enumeration(int id, string name)
    {
        this.id = id;
        this.name = name;
    }

    /// <summary>The member's name; for a member restored from its id, the name of the declared member with that id.</summary>
    public string Name
    {
        get
        {
            if (!string.IsNullOrEmpty(name)) return name;
            // Read the declared member's own field: it may be nameless too, and asking its Name would ask it again.
            var declared = Type is { } type ? GetMemberByID(type, id) : null;
            if (!string.IsNullOrEmpty(declared?.name)) name = declared.name;
            return name ?? "";
        }
        private set => name = value;
    }

    public int ID { get => id; set => id = value; }

    /// <summary>The member's enumeration class.</summary>
    public abstract Type Type { get; }

    public override bool Equals(object? obj)
        => obj is Enumeration other && other.GetType() == GetType() && other.id == id;

    public override int GetHashCode()
    {
        int h = unchecked(id * 397);
        return Type is { } type ? h ^ type.GetHashCode() : h;
    }

    public override string ToString()
        => string.Format(CultureInfo.CurrentCulture, "{0}, ID: {1}, Name: {2}", Type?.FullName, id, Name);

    /// <summary>-1, 0 or 1 by id alone; the classes are not compared.</summary>
    public virtual int CompareTo(object? other)
    {
        if (other is not Enumeration e)
            throw new ArgumentException("An enumeration member can only be compared with another member.", nameof(other));
        return Math.Sign(id.CompareTo(e.id));
    }

    public static bool operator ==(Enumeration? a, Enumeration? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null) return false;
        return a.Equals(b);
    }

    public static bool operator !=(Enumeration? a, Enumeration? b) => !(a == b);

    /// <summary>
    /// The members <paramref name="type"/> declares itself, in declaration order. A public static field that holds
    /// something else throws <see cref="InvalidCastException"/>; an empty one is listed as null.
    /// </summary>
    public static List<Enumeration> GetMerbersOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);
        // Metadata order is declaration order; sorting by token says so instead of trusting reflection's order.
        Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        var members = new List<Enumeration>(fields.Length);
        foreach (var f in fields) members.Add((Enumeration)f.GetValue(null)!);
        return members;
    }

    public static List<T> GetMerbersOf<T>() where T : Enumeration
        => GetMerbersOf(typeof(T)).Select(m => (T)m).ToList();

    /// <summary>The first declared member with this id, or null.</summary>
    public static Enumeration? GetMemberByID(Type type, int id)
    {
        foreach (var m in GetMerbersOf(type))
            if (m.ID == id) return m;
        return null;
    }

    public static T? GetMemberByID<T>(int id) where T : Enumeration => (T?)GetMemberByID(typeof(T), id);

    /// <summary>The first declared member with exactly this name (case-sensitive), or null.</summary>
    public static Enumeration? GetMemberByName(Type type, string name)
    {
        foreach (var m in GetMerbersOf(type))
            if (string.Equals(m.Name, name, StringComparison.Ordinal)) return m;
        return null;
    }

    public static T? GetMemberByName<T>(string name) where T : Enumeration => (T?)GetMemberByName(typeof(T), name);

    /// <summary>The enumeration classes this framework itself defines (others' enumerations are not listed).</summary>
    public static List<Type> GetAllDefinitions()
        => typeof(Enumeration).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Enumeration))).ToList();
}

/// <summary>Marks, for the editor, a field that holds an <see cref="Enumeration"/> member; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumerationAttribute : Attribute
{
}
