namespace Quorvik.ZephFramework;

/// <summary>The type codes of save-store variables and their run-time types.</summary>
public static class PersistentTypeData
{
    /// <summary>
    /// A variable's type. Every code but <see cref="Null"/> is a plain value kept as its culture text;
    /// <see cref="Null"/> is any serializable record kept as its record JSON text.
    /// </summary>
    public enum TypeData
    {
        Int = 0,
        Float = 1,
        String = 2,
        Bool = 3,
        DateTime = 4,
        Double = 5,
        Null = 99,
    }

    /// <summary>The code of the static type <typeparamref name="T"/>; the value itself is not looked at.</summary>
    public static TypeData GetEnumFromType<T>(T Data) => GetEnumFromType<T>();

    public static TypeData GetEnumFromType<T>()
    {
        var t = typeof(T);
        if (t == typeof(int)) return TypeData.Int;
        if (t == typeof(float)) return TypeData.Float;
        if (t == typeof(string)) return TypeData.String;
        if (t == typeof(bool)) return TypeData.Bool;
        if (t == typeof(System.DateTime)) return TypeData.DateTime;
        if (t == typeof(double)) return TypeData.Double;
        return TypeData.Null;
    }

    /// <summary>The run-time type of a code (text for records); null for a number that is no code.</summary>
    public static Type? GetTypeFromEnum(TypeData code) => code switch
    {
        TypeData.Int => typeof(int),
        TypeData.Float => typeof(float),
        TypeData.String => typeof(string),
        TypeData.Bool => typeof(bool),
        TypeData.DateTime => typeof(System.DateTime),
        TypeData.Double => typeof(double),
        TypeData.Null => typeof(string),
        _ => null,
    };
}
