/*
 * Converts objects to JSON text and back by reflection over their stored fields. Classify sorts a
 * type into a Shape and MembersOf lists a type's fields; both cache their answers under ModelGate,
 * and writing and reading share that model. ToJson descends through WriteRecord and WriteValue,
 * while the reading entry points parse the text and descend through Fill and TryRead. A value that
 * does not fit its field is signalled by a false return, so the field keeps what it had. FillAsset
 * also sets a resolver for the current thread, which turns on the members marked AssetOnly.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The record JSON, for plain data records and data assets.
/// <list type="bullet">
/// <item>Members are the stored fields, base class first, each class's in declaration order: public instance
/// fields, and private ones marked [SerializeField]. Never properties; never static, const or readonly fields;
/// never fields marked [NonSerialized] or [NonSerializedField].</item>
/// <item>Stored field types: bool, the integer types (64-bit exact), float, double, decimal, char, text, enums
/// (written as their number), structs (e.g. <see cref="Color"/>, vectors), classes marked [Serializable],
/// one-dimensional arrays and <c>List&lt;T&gt;</c> of these. Fields of other types (engine objects,
/// dictionaries, delegates, dates) are not stored, except in data-asset files (see <see cref="Resources"/>):
/// there asset fields (sprites, textures, audio clips, fonts, materials, templates, components of templates,
/// other data assets) are read from a resource path text, dictionaries from an object (keys: texts, integers
/// or enum names), and dates and time spans from invariant texts ("2024-05-01T10:00:00", "1.02:03:04").</item>
/// <item>Writing is compact (or indented by four spaces), escapes only what JSON requires (<c>"</c> as
/// <c>\"</c>), writes a null text as "", a null list or array as [] and a null record as null. Non-finite
/// floats are written as the texts "NaN", "Infinity" and "-Infinity".</item>
/// <item>Reading matches member names exactly, ignores unknown members and members whose JSON kind does not
/// fit the field, and leaves fields missing from the text as they were. Text that is not a JSON object
/// throws <see cref="FormatException"/>.</item>
/// <item>Objects implementing <see cref="IRecordCallbacks"/> are told before they are written and after
/// they are read.</item>
/// </list>
/// </summary>
public static class RecordJson
{
    /// <summary>
    /// Limits the writer, the parser and the recursion here alike, so a reference cycle ends in an
    /// exception instead of a stack overflow. Depth grows by one per field value and one per list
    /// element: a record in a list field of the top record is at depth 2.
    /// </summary>
    const int MaxDepth = 64;

    public static string ToJson(object? value, bool prettyPrint = false)
    {
        if (value is null) return "";
        var type = value.GetType();
        // Classify accepts structs and classes marked [Serializable]; the second test also admits
        // unmarked classes and engine objects, but only as the root. An int, a text or a list
        // fails both and is refused.
        if (Classify(type) != Shape.Record && !IsTopLevelRecord(type))
            throw new ArgumentException($"The record JSON writes objects with fields, not a {type.Name}.", nameof(value));
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            Indented = prettyPrint,
            IndentSize = 4,
            MaxDepth = MaxDepth,
        }))
        {
            WriteRecord(w, value, 0);
        }
        // The writer is disposed by now, which flushes its remaining output into the buffer. Read
        // inside the using block, the text could be cut short.
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T))!;

    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsAbstract || type.IsInterface)
            throw new ArgumentException($"Cannot make an object of the abstract type {type.Name}.", nameof(type));
        // The elements of the document are usable only until it is disposed, so Fill has to finish
        // within this scope.
        using var doc = Parse(json);
        // For a struct this is a box. Fill sets the fields inside that box, so the returned object
        // carries the values.
        var target = Create(type);
        Fill(target, doc.RootElement, 0);
        return target;
    }

    /// <summary>Fills the stored fields of an existing object from the text; fields the text does not name keep their values.</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.GetType().IsValueType)
            throw new ArgumentException("A struct passed as object is a copy; filling it would be lost.", nameof(target));
        using var doc = Parse(json);
        Fill(target, doc.RootElement, 0);
    }

    /// <summary>
    /// Hands the caller an open document, which the caller must dispose. Parser errors are rethrown
    /// as FormatException, so callers have one exception type to expect for bad text.
    /// </summary>
    static JsonDocument Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e) { throw new FormatException("The text is not valid JSON: " + e.Message, e); }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            // The kind is read before Dispose because the root element cannot be used afterwards;
            // the document is disposed here since the caller never receives it.
            var kind = doc.RootElement.ValueKind;
            doc.Dispose();
            throw new FormatException($"The record JSON reads an object, not {kind}.");
        }
        return doc;
    }

    // ---------------- the type model ----------------

    enum Shape { None, Bool, Signed, Unsigned, Single, Double, Decimal, Char, Text, Enum, Record, Array, List, Asset, Map, Date, Span }

    /// <summary>A stored field; <paramref name="AssetOnly"/> ones (references, maps, dates) are read only from data-asset files.</summary>
    sealed record Member(string Name, FieldInfo Field, Shape Shape, bool AssetOnly);

    /// <summary>Turns a resource path met in a data-asset file into the asset it names (null: none).</summary>
    internal interface IAssetReferences
    {
        /// <summary>
        /// The result is stored in a field, list or dictionary by reflection, so it must be null or
        /// assignable to the given type; another object would make the store throw.
        /// </summary>
        object? Resolve(string path, Type type);
    }

    /// <summary>
    /// Null outside FillAsset, which is how Fill knows to skip AssetOnly members. Being per thread,
    /// a resolver set on one thread does not affect reading on another.
    /// </summary>
    [ThreadStatic] static IAssetReferences? references;

    /// <summary>Fills a data asset from its file: like <see cref="FromJsonOverwrite"/>, with references, maps and dates read too.</summary>
    internal static void FillAsset(string json, object target, IAssetReferences resolver)
    {
        // The former value is put back, rather than null, so that a FillAsset called while another
        // is running on the same thread leaves the outer one its resolver, even after an
        // exception.
        var previous = references;
        references = resolver;
        try { FromJsonOverwrite(json, target); }
        finally { references = previous; }
    }

    /// <summary>
    /// EngineObject is matched with its subclasses, AudioClip and Font by exact type.
    /// </summary>
    static bool IsAssetKind(Type t) => typeof(EngineObject).IsAssignableFrom(t) || t == typeof(AudioClip) || t == typeof(Font);

    /// <summary>
    /// Looks through arrays and lists to the innermost element, so a list of DateTime arrays counts
    /// as asset-only. A record that merely contains a date does not: its own members carry the
    /// flag.
    /// </summary>
    static bool AssetOnly(Shape shape, Type t) => shape switch
    {
        Shape.Asset or Shape.Map or Shape.Date or Shape.Span => true,
        Shape.Array => AssetOnly(Classify(t.GetElementType()!), t.GetElementType()!),
        Shape.List => AssetOnly(Classify(t.GetGenericArguments()[0]), t.GetGenericArguments()[0]),
        _ => false,
    };

    static readonly Dictionary<Type, Shape> shapes = new();
    /// <summary>
    /// This and membersByName are filled together under ModelGate, so a type found in one is in the
    /// other.
    /// </summary>
    static readonly Dictionary<Type, Member[]> members = new();
    static readonly Dictionary<Type, Dictionary<string, Member>> membersByName = new();
    /// <summary>
    /// Classify calls itself for element types while holding this lock, which works because a lock
    /// can be entered again by its own thread.
    /// </summary>
    static readonly object ModelGate = new();

    /// <summary>
    /// The walk up the base classes in MembersOf stops at the first of these, so fields declared in
    /// them or above them are not stored.
    /// </summary>
    static readonly HashSet<Type> EngineBases = [typeof(object), typeof(ValueType), typeof(EngineObject), typeof(Component), typeof(DataAsset)];

    // Engine objects and components are records at the top (a data asset's own fields), never as fields.
    static bool IsTopLevelRecord(Type t) => t.IsClass && !typeof(Delegate).IsAssignableFrom(t) && t != typeof(string) && !IsCollection(t) && !IsFrameworkType(t);

    /// <summary>
    /// A class that implements IEnumerable counts as a collection as well, and so cannot be a
    /// top-level record. Text is enumerable too and needs its own exception.
    /// </summary>
    static bool IsCollection(Type t) => t.IsArray || typeof(IEnumerable).IsAssignableFrom(t) && t != typeof(string);

    static bool IsFrameworkType(Type t)
    {
        // The vectors live in framework assemblies, yet have to be stored as records, so their
        // namespace is let through before the assembly is looked at.
        if (t.Namespace is "System.Numerics") return false;
        var asm = t.Assembly.GetName().Name ?? "";
        return asm == "System.Private.CoreLib" || asm == "mscorlib" || asm == "netstandard" || asm.StartsWith("System.", StringComparison.Ordinal) || asm.StartsWith("Microsoft.", StringComparison.Ordinal);
    }

    /// <summary>
    /// Looks at element, key and value types but not at a record's fields, which MembersOf examines
    /// when they are needed. A class with a field of its own type therefore causes no endless
    /// recursion.
    /// </summary>
    static Shape Classify(Type t)
    {
        lock (ModelGate)
        {
            if (shapes.TryGetValue(t, out var s)) return s;
            shapes[t] = Shape.Record; // provisional, so self-referring records terminate
            s = ClassifyUncached(t);
            shapes[t] = s;
            return s;
        }
    }

    /// <summary>
    /// The order of the tests matters, as the first match wins: types with a shape of their own
    /// must be caught before the framework test near the end, which would give them None.
    /// </summary>
    static Shape ClassifyUncached(Type t)
    {
        // Has to come before the type codes, because GetTypeCode reports an enum as its underlying
        // integer and it would end up as Signed or Unsigned.
        if (t.IsEnum) return Shape.Enum;
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Boolean: return Shape.Bool;
            case TypeCode.SByte: case TypeCode.Int16: case TypeCode.Int32: case TypeCode.Int64: return Shape.Signed;
            case TypeCode.Byte: case TypeCode.UInt16: case TypeCode.UInt32: case TypeCode.UInt64: return Shape.Unsigned;
            case TypeCode.Single: return Shape.Single;
            case TypeCode.Double: return Shape.Double;
            case TypeCode.Decimal: return Shape.Decimal;
            case TypeCode.Char: return Shape.Char;
            case TypeCode.String: return Shape.Text;
            case TypeCode.DateTime: return Shape.Date;
            case TypeCode.DBNull: return Shape.None;
        }
        // TimeSpan has no type code of its own, so the switch above lets it pass.
        if (t == typeof(TimeSpan)) return Shape.Span;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var kv = t.GetGenericArguments();
            // The pattern covers the key and the && adds the value: a map from text to a list of
            // ints is a Map, whereas one with float keys is None.
            return Classify(kv[0]) is Shape.Text or Shape.Signed or Shape.Unsigned or Shape.Enum && Classify(kv[1]) != Shape.None ? Shape.Map : Shape.None;
        }
        if (IsAssetKind(t) && !t.ContainsGenericParameters) return Shape.Asset;
        // An int[,] has rank 2 and is not stored; an int[][] is an array whose elements are
        // arrays, and is.
        if (t.IsArray) return t.GetArrayRank() == 1 && Classify(t.GetElementType()!) != Shape.None ? Shape.Array : Shape.None;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return Classify(t.GetGenericArguments()[0]) != Shape.None ? Shape.List : Shape.None;
        if (t.IsPointer || t.IsByRef || t.IsByRefLike || t.ContainsGenericParameters || IsFrameworkType(t)) return Shape.None;
        // A struct is a record without any marker, whereas a class must be marked.
        if (t.IsValueType) return Nullable.GetUnderlyingType(t) is null ? Shape.Record : Shape.None;
        if (t.IsAbstract || t.IsInterface || typeof(EngineObject).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t)) return Shape.None;
        // The attribute is looked up on the class itself, so a class derived from a marked one
        // needs its own mark.
        return t.IsDefined(typeof(SerializableAttribute), false) ? Shape.Record : Shape.None;
    }

    /// <summary>
    /// The list is built outside the lock. Two threads may both build it for the same type, which
    /// is harmless because the results are equal and the later one replaces the earlier. The cached
    /// array is shared, so callers must not change it.
    /// </summary>
    static Member[] MembersOf(Type t)
    {
        lock (ModelGate)
        {
            if (members.TryGetValue(t, out var m)) return m;
        }
        var chain = new List<Type>();
        // Collected from the derived class upwards and then reversed, so base fields come first in
        // the text.
        for (var c = t; c is not null && !EngineBases.Contains(c); c = c.BaseType) chain.Add(c);
        chain.Reverse();
        var list = new List<Member>();
        foreach (var c in chain)
        {
            var fields = c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Reflection does not promise an order for GetFields; sorting by metadata token gives
            // the declaration order.
            Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in fields)
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                var marked = f.IsDefined(typeof(SerializeFieldAttribute), true);
                if (!marked && !f.IsPublic) continue;
                // Comes after the test for the marker, so a field marked both as stored and as not
                // stored is left out.
                if (f.IsDefined(typeof(NonSerializedAttribute), true) || f.IsDefined(typeof(NonSerializedFieldAttribute), true)) continue;
                var shape = Classify(f.FieldType);
                if (shape == Shape.None) continue;
                // A field hiding a base field of the same name replaces it, so names stay unique.
                list.RemoveAll(x => x.Name == f.Name);
                // A replaced field takes the place of the derived one: base fields a and b with a
                // derived a give b, a.
                list.Add(new Member(f.Name, f, shape, AssetOnly(shape, f.FieldType)));
            }
        }
        var result = list.ToArray();
        lock (ModelGate)
        {
            members[t] = result;
            // ToDictionary throws on a repeated name, so this relies on the names being unique.
            // The ordinal comparer makes matching exact, including case.
            membersByName[t] = result.ToDictionary(x => x.Name, StringComparer.Ordinal);
        }
        return result;
    }

    static Dictionary<string, Member> MembersByName(Type t)
    {
        // Called for its effect: it makes sure the entry read on the next line exists.
        MembersOf(t);
        lock (ModelGate) return membersByName[t];
    }

    /// <summary>
    /// Runs a parameterless constructor of any visibility. A class without one is made with no
    /// constructor at all, so its field initializers do not run and fields missing from the text
    /// stay zero or null.
    /// </summary>
    static object Create(Type t)
    {
        if (t.IsValueType) return Activator.CreateInstance(t)!;
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return ctor is not null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(t);
    }

    // ---------------- writing ----------------

    static void WriteRecord(Utf8JsonWriter w, object value, int depth)
    {
        if (depth > MaxDepth) throw new InvalidOperationException($"Records nest deeper than {MaxDepth} levels (a reference cycle?).");
        (value as IRecordCallbacks)?.OnBeforeWrite();
        // The callback has run by now, so what it put into the fields is written. For a struct it
        // worked on the same box the loop below reads.
        w.WriteStartObject();
        foreach (var m in MembersOf(value.GetType()))
        {
            // Skipped even when a resolver is set, so dates, maps and asset references read from
            // an asset file do not appear in written text.
            if (m.AssetOnly) continue;
            w.WritePropertyName(m.Name);
            WriteValue(w, m.Field.GetValue(value), m.Shape, m.Field.FieldType, depth + 1);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Has no case for assets, maps, dates and spans: WriteRecord skips such members, and AssetOnly
    /// also catches lists of them. The depth is only passed on, to be checked in WriteRecord.
    /// </summary>
    static void WriteValue(Utf8JsonWriter w, object? v, Shape shape, Type type, int depth)
    {
        switch (shape)
        {
            case Shape.Bool: w.WriteBooleanValue((bool)v!); break;
            // The value is a box of its exact type, and unboxing an int as a long would throw, so
            // Convert does the widening.
            case Shape.Signed: w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture)); break;
            case Shape.Unsigned: w.WriteNumberValue(Convert.ToUInt64(v, CultureInfo.InvariantCulture)); break;
            case Shape.Single:
                {
                    var f = (float)v!;
                    // JSON has no number for NaN or the infinities, and the writer would throw on
                    // them. Passing the float itself, not a double, keeps 0.1f as 0.1.
                    if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteStringValue(NonFinite(f));
                    break;
                }
            case Shape.Double:
                {
                    var d = (double)v!;
                    if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteStringValue(NonFinite(d));
                    break;
                }
            case Shape.Decimal: w.WriteNumberValue((decimal)v!); break;
            case Shape.Char: w.WriteStringValue(((char)v!).ToString()); break;
            case Shape.Text: w.WriteStringValue((string?)v ?? ""); break;
            case Shape.Enum:
                // A ulong enum value above long.MaxValue would overflow in ToInt64, so enums with
                // an unsigned base go through ToUInt64.
                if (Type.GetTypeCode(Enum.GetUnderlyingType(type)) is TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64)
                    w.WriteNumberValue(Convert.ToUInt64(v, CultureInfo.InvariantCulture));
                else
                    w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture));
                break;
            // WriteRecord uses the runtime type, so an object of a derived class is written with
            // the derived fields too. Reading makes an object of the declared type unless the
            // field already holds one.
            case Shape.Record:
                if (v is null) w.WriteNullValue(); else WriteRecord(w, v, depth);
                break;
            case Shape.Array:
            case Shape.List:
                {
                    var element = shape == Shape.Array ? type.GetElementType()! : type.GetGenericArguments()[0];
                    var elementShape = Classify(element);
                    w.WriteStartArray();
                    // A null list fails this test, which leaves just the empty brackets.
                    if (v is IList list)
                        foreach (var item in list) WriteValue(w, item, elementShape, element, depth + 1);
                    w.WriteEndArray();
                    break;
                }
        }
    }

    /// <summary>
    /// Expects a value that is not finite; any finite number would be named as one of the
    /// infinities. A float widened to double stays NaN or infinite.
    /// </summary>
    static string NonFinite(double d) => double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";

    // ---------------- reading ----------------

    static void Fill(object target, JsonElement obj, int depth)
    {
        var byName = MembersByName(target.GetType());
        // Follows the order of the text, so when a name occurs twice the later value that fits
        // wins.
        foreach (var p in obj.EnumerateObject())
        {
            if (!byName.TryGetValue(p.Name, out var m) || m.AssetOnly && references is null) continue;
            // Handed to TryRead so that a nested record is filled in place and keeps fields the
            // text does not name. For a struct this is a boxed copy, which is why the result has
            // to be set back afterwards.
            var current = m.Field.GetValue(target);
            if (TryRead(p.Value, m.Shape, m.Field.FieldType, current, depth + 1, out var read))
                m.Field.SetValue(target, read);
        }
        (target as IRecordCallbacks)?.OnAfterRead();
    }

    /// <summary>
    /// False means the value does not fit and the caller should not store it. True with a null
    /// result is a real answer: the field becomes null. A result must be boxed as the field's type,
    /// because reflection does not narrow numbers.
    /// </summary>
    static bool TryRead(JsonElement v, Shape shape, Type type, object? current, int depth, out object? result)
    {
        result = null;
        switch (shape)
        {
            case Shape.Text:
                switch (v.ValueKind)
                {
                    case JsonValueKind.String: result = v.GetString(); return true;
                    case JsonValueKind.Null: return true;
                    // Keeps the digits as they stand in the text: the number 12.50 becomes
                    // "12.50".
                    case JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False: result = v.GetRawText(); return true;
                    default: return false;
                }
            case Shape.Bool:
                switch (v.ValueKind)
                {
                    case JsonValueKind.True: result = true; return true;
                    case JsonValueKind.False: result = false; return true;
                    // Zero is false and other numbers are true, so 2 reads as true.
                    case JsonValueKind.Number when v.TryGetDouble(out var d): result = d != 0; return true;
                    case JsonValueKind.String when bool.TryParse(v.GetString(), out var b): result = b; return true;
                    default: return false;
                }
            case Shape.Signed:
            case Shape.Unsigned:
                return TryReadInteger(v, type, out result);
            case Shape.Enum:
                {
                    // Names match without regard to case. Enum.TryParse also takes numbers written
                    // as text, such as "3".
                    if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), true, out var named)) { result = named; return true; }
                    // The number must fit the underlying type: 300 is refused for an enum based on
                    // byte. It need not belong to a named member, since ToObject does not check
                    // that.
                    if (!TryReadInteger(v, Enum.GetUnderlyingType(type), out var raw)) return false;
                    result = Enum.ToObject(type, raw!);
                    return true;
                }
            case Shape.Single:
            case Shape.Double:
                {
                    double d;
                    if (v.ValueKind == JsonValueKind.Number) d = v.GetDouble();
                    else if (v.ValueKind == JsonValueKind.String && TryParseFloat(v.GetString(), out d)) { }
                    else return false;
                    // Without the cast to object both branches would become double, and setting a
                    // boxed double into a float field throws.
                    result = shape == Shape.Single ? (object)(float)d : d;
                    return true;
                }
            case Shape.Decimal:
                // A number beyond the range of decimal, such as 1e30, does not fit, and the field
                // keeps its value.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetDecimal(out var m)) { result = m; return true; }
                return false;
            case Shape.Char:
                // Takes the first UTF-16 unit, so "abc" gives a. The number form below is a
                // character code: 65 gives A.
                if (v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s) { result = s[0]; return true; }
                if (v.ValueKind == JsonValueKind.Number && v.TryGetUInt16(out var code)) { result = (char)code; return true; }
                return false;
            case Shape.Record:
                // Null clears a field of a class type, but does not fit a struct, which keeps its
                // value.
                if (v.ValueKind == JsonValueKind.Null) return !type.IsValueType;
                if (v.ValueKind != JsonValueKind.Object) return false;
                if (depth > MaxDepth) return false;
                {
                    // Elements of lists and values of maps come with no current object, so they
                    // are made anew.
                    var target = current ?? Create(type);
                    Fill(target, v, depth);
                    result = target;
                    return true;
                }
            case Shape.Asset:
                if (v.ValueKind == JsonValueKind.Null) return true;
                if (v.ValueKind != JsonValueKind.String || references is null) return false;
                // An empty path means no asset, and the resolver is not asked.
                result = v.GetString() is { Length: > 0 } path ? references.Resolve(path, type) : null;
                return true;
            case Shape.Date:
                // RoundtripKind keeps the kind of time the text expresses: one ending in Z stays
                // UTC, and one without a zone gets the unspecified kind.
                if (v.ValueKind == JsonValueKind.String && DateTime.TryParse(v.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var date)) { result = date; return true; }
                return false;
            case Shape.Span:
                // The part before the dot is days: "1.02:03:04" is one day, 2 hours, 3 minutes and
                // 4 seconds.
                if (v.ValueKind == JsonValueKind.String && TimeSpan.TryParse(v.GetString(), CultureInfo.InvariantCulture, out var span)) { result = span; return true; }
                return false;
            case Shape.Map:
                {
                    if (v.ValueKind == JsonValueKind.Null) return true;
                    if (v.ValueKind != JsonValueKind.Object) return false;
                    var kv = type.GetGenericArguments();
                    Shape keyShape = Classify(kv[0]), valueShape = Classify(kv[1]);
                    // A new map replaces the field's old one, so earlier entries are not merged
                    // in.
                    var map = (IDictionary)Activator.CreateInstance(type)!;
                    foreach (var entry in v.EnumerateObject())
                    {
                        // Entries whose key or value does not fit are left out.
                        if (!TryReadKey(entry.Name, keyShape, kv[0], out var key)) continue;
                        // The second test keeps null away from value types, where the non-generic
                        // indexer would throw.
                        if (!TryRead(entry.Value, valueShape, kv[1], null, depth + 1, out var value) || value is null && kv[1].IsValueType) continue;
                        // The indexer lets a later entry replace an earlier one where Add would
                        // throw. With int keys, "1" and "01" are the same key.
                        map[key] = value;
                    }
                    result = map;
                    return true;
                }
            case Shape.Array:
            case Shape.List:
                {
                    if (v.ValueKind == JsonValueKind.Null) return true;
                    if (v.ValueKind != JsonValueKind.Array) return false;
                    var element = shape == Shape.Array ? type.GetElementType()! : type.GetGenericArguments()[0];
                    var elementShape = Classify(element);
                    // Built as a List of the exact element type, so for the List shape it can be
                    // stored in the field directly.
                    var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
                    foreach (var e in v.EnumerateArray())
                    {
                        // An element that does not fit still takes its place, so positions are kept.
                        items.Add(TryRead(e, elementShape, element, null, depth + 1, out var item) && (item is not null || !element.IsValueType)
                            ? item
                            : DefaultOf(element));
                    }
                    if (shape == Shape.List) { result = items; return true; }
                    // An array needs its length when it is made, so the elements are gathered in
                    // the list first.
                    var array = Array.CreateInstance(element, items.Count);
                    items.CopyTo(array, 0);
                    result = array;
                    return true;
                }
        }
        return false;
    }

    /// <summary>
    /// Fills the place of an element that does not fit: [1,"x",3] read as ints gives 1, 0, 3.
    /// </summary>
    static object? DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    /// <summary>
    /// JSON keys are texts, so numbers are parsed from them: "300" parses as a ulong but fails Fit
    /// for a byte key. A key that does not parse falls to the default case.
    /// </summary>
    static bool TryReadKey(string name, Shape shape, Type type, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out object? key)
    {
        key = null;
        switch (shape)
        {
            case Shape.Text: key = name; return true;
            case Shape.Enum:
                if (Enum.TryParse(type, name, true, out var e)) { key = e; return true; }
                return false;
            case Shape.Signed when long.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l): return Fit(l, Type.GetTypeCode(type), out key);
            case Shape.Unsigned when ulong.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var u): return Fit(u, Type.GetTypeCode(type), out key);
            default: return false;
        }
    }

    /// <summary>
    /// Reads into the widest type of the right sign, then lets Fit check the range and box the real
    /// type. Nothing wraps or is clamped: 300 for a byte returns false.
    /// </summary>
    static bool TryReadInteger(JsonElement v, Type type, out object? result)
    {
        result = null;
        var code = Type.GetTypeCode(type);
        bool unsigned = code is TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (unsigned && v.TryGetUInt64(out var u)) return Fit(u, code, out result);
            if (!unsigned && v.TryGetInt64(out var l)) return Fit(l, code, out result);
            // A fraction or exponent: take the whole part when it is in range.
            if (v.TryGetDouble(out var d) && double.IsFinite(d))
            {
                // Rounds toward zero: 2.9 gives 2, -2.9 gives -2, and 1e3 gives 1000.
                d = Math.Truncate(d);
                // The upper bounds, 2 to the power 64 here and 63 below, are exclusive. As a
                // double, ulong.MaxValue rounds up to that same power, so comparing with it by <=
                // would let in a number one too large.
                if (unsigned && d >= 0 && d < 18446744073709551616d) return Fit((ulong)d, code, out result);
                if (!unsigned && d >= long.MinValue && d < 9223372036854775808d) return Fit((long)d, code, out result);
            }
            return false;
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString();
            // Text must be a whole number: "42" is taken, but "2.5" is refused although the plain
            // number 2.5 is cut to 2.
            if (unsigned && ulong.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var u)) return Fit(u, code, out result);
            if (!unsigned && long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return Fit(l, code, out result);
        }
        return false;
    }

    /// <summary>
    /// Boxes the value as exactly the type the code names, as a List of short, for one, refuses a
    /// boxed long. A value out of range matches no typed arm: 300 for SByte gives null, and so
    /// false.
    /// </summary>
    static bool Fit(long l, TypeCode code, out object? result)
    {
        result = code switch
        {
            TypeCode.SByte when l is >= sbyte.MinValue and <= sbyte.MaxValue => (sbyte)l,
            TypeCode.Int16 when l is >= short.MinValue and <= short.MaxValue => (short)l,
            TypeCode.Int32 when l is >= int.MinValue and <= int.MaxValue => (int)l,
            TypeCode.Int64 => l,
            _ => null,
        };
        return result is not null;
    }

    /// <summary>
    /// Kept apart from the signed version because a ulong above long.MaxValue does not fit in a
    /// long.
    /// </summary>
    static bool Fit(ulong u, TypeCode code, out object? result)
    {
        result = code switch
        {
            TypeCode.Byte when u <= byte.MaxValue => (byte)u,
            TypeCode.UInt16 when u <= ushort.MaxValue => (ushort)u,
            TypeCode.UInt32 when u <= uint.MaxValue => (uint)u,
            TypeCode.UInt64 => u,
            _ => null,
        };
        return result is not null;
    }

    /// <summary>
    /// Accepts the three texts NonFinite writes, so such values survive a round trip. Other text is
    /// parsed with the invariant culture, where "1.5" means the same on every machine; null returns
    /// false.
    /// </summary>
    static bool TryParseFloat(string? s, out double d)
    {
        switch (s)
        {
            case "NaN": d = double.NaN; return true;
            case "Infinity": d = double.PositiveInfinity; return true;
            case "-Infinity": d = double.NegativeInfinity; return true;
        }
        return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d);
    }

}

/// <summary>Told by the record JSON before an object's fields are written and after they have been read (e.g. to keep a map as two lists).</summary>
public interface IRecordCallbacks
{
    /// <summary>
    /// Runs on the outer object before the records inside it, and before its own fields are
    /// fetched, so it may still change them.
    /// </summary>
    void OnBeforeWrite();
    /// <summary>
    /// Nested records get this call before the object that holds them, so their contents are ready.
    /// It comes even when no field matched. A struct's changes here are kept, because it is stored
    /// afterwards.
    /// </summary>
    void OnAfterRead();
}

/// <summary>Marks a private field as stored by the record JSON and copied by Instantiate.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Keeps a public field out of the record JSON.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute { }
