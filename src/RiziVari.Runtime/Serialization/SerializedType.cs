/*
 * Describes a type for the JSON serialiser: its kind, its fields in written order, name lookup and
 * the making of new instances. Callers go through Of, which keeps one description per type. The
 * constructor only classifies; the element type, field table, enum names and list factory are
 * worked out on first use and kept. So describing a record does not check its field types, and an
 * unsupported one surfaces only when that field's own type is consulted. The lazy members take no
 * lock: racing threads may each build a value, and the results are equivalent.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace RiziVari.Runtime.Serialization;

/// <summary>What the serialiser knows about one type, worked out once by reflection.</summary>
internal sealed class SerializedType
{
    private static readonly ConcurrentDictionary<Type, SerializedType> Cache = new();

    /// <summary>
    /// Serves only as a flag in CreateInstance; null when a record class has no parameterless
    /// constructor, public or not.
    /// </summary>
    private readonly ConstructorInfo? _constructor;
    private Func<int, IList>? _listFactory;
    private Tuple<SerializedField[], Dictionary<string, SerializedField>>? _table;
    private SerializedType? _element;

    private SerializedType(Type type)
    {
        Type = type;
        (Kind, UnsupportedReason) = Classify(type);
        // An enum over byte gets EnumKind Byte. For other types EnumKind stays at the zero value,
        // Bool, so check Kind first.
        if (Kind == SerializedKind.Enum)
            EnumKind = Classify(Enum.GetUnderlyingType(type)).Kind;
        if (Kind == SerializedKind.Record && !type.IsValueType)
            _constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
    }

    public Type Type { get; }

    public SerializedKind Kind { get; }

    /// <summary>For enumerations, the kind of the underlying integer.</summary>
    public SerializedKind EnumKind { get; }

    public string? UnsupportedReason { get; }

    /// <summary>
    /// Racing callers may run the constructor twice, but all get the one instance that was stored.
    /// </summary>
    public static SerializedType Of(Type type) => Cache.GetOrAdd(type, static t => new SerializedType(t));

    /// <summary>
    /// Meaningful only for arrays and lists: int[] gives int, List&lt;string&gt; gives string. A
    /// non-generic record has no type argument, so the index would throw.
    /// </summary>
    public SerializedType Element => _element ??= Of(Type.IsArray ? Type.GetElementType()! : Type.GetGenericArguments()[0]);

    public SerializedField[] Fields => Table.Fields;

    /// <summary>
    /// Case-sensitive; also matches earlier names, and returns null for an unknown one.
    /// </summary>
    public SerializedField? Find(string name) => Table.ByName.GetValueOrDefault(name);

    private Dictionary<string, object>? _enumNames;

    /// <summary>For enumerations, the value of a member by its exact name.</summary>
    public bool TryGetEnumValue(string name, out object value)
    {
        // Only single member names are keys, so "A, B" or "3", which Enum.Parse itself would take,
        // are not found.
        _enumNames ??= Enum.GetNames(Type).ToDictionary(n => n, n => Enum.Parse(Type, n), StringComparer.Ordinal);
        return _enumNames.TryGetValue(name, out value!);
    }

    // Built once and published as one object, so other threads see both parts or neither.
    private (SerializedField[] Fields, Dictionary<string, SerializedField> ByName) Table
    {
        get
        {
            if (_table is null)
            {
                var fields = CollectFields(Type);
                // Current names go in before earlier ones, and TryAdd keeps what is there. If two
                // fields claim the same earlier name, the first in field order gets it.
                var byName = new Dictionary<string, SerializedField>(fields.Length, StringComparer.Ordinal);
                foreach (var f in fields)
                {
                    if (!byName.TryAdd(f.Name, f))
                        throw new NotSupportedException($"{Display(Type)} has two serialised fields named '{f.Name}' (a field hides one of a base class).");
                }
                // Earlier names are read too, unless a field of today holds the name.
                foreach (var f in fields)
                foreach (var earlier in f.Info.GetCustomAttributes<PreviouslyNamedAttribute>(inherit: false))
                    byName.TryAdd(earlier.Name, f);
                // Assigned last, so a duplicate name leaves the table null and the next access
                // throws again.
                _table = new Tuple<SerializedField[], Dictionary<string, SerializedField>>(fields, byName);
            }
            return (_table.Item1, _table.Item2);
        }
    }

    public object CreateInstance()
    {
        if (Type.IsValueType)
            return Activator.CreateInstance(Type)!;
        // Classify lets abstract classes through as records, so they can be described but fail
        // here, before either way of creating an instance is tried.
        if (Type.IsAbstract)
            throw new NotSupportedException($"{Display(Type)} is abstract and cannot be created by the serialiser.");
        // Without a parameterless constructor field initialisers cannot run; fields start at zero.
        return _constructor is not null ? Activator.CreateInstance(Type, nonPublic: true)! : RuntimeHelpers.GetUninitializedObject(Type);
    }

    /// <summary>A new empty list of this list type with room for <paramref name="capacity"/> items.</summary>
    public IList CreateList(int capacity)
    {
        // The reflection cost is paid once per list type. The lookup asks for a non-public static
        // method, so making ListFactory public would break it.
        _listFactory ??= typeof(SerializedType).GetMethod(nameof(ListFactory), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(Type.GetGenericArguments()[0])
            .CreateDelegate<Func<int, IList>>();
        return _listFactory(capacity);
    }

    private static IList ListFactory<T>(int capacity) => new List<T>(capacity);

    /// <summary>
    /// Readable name for messages: List`1 over int becomes "List&lt;Int32&gt;", with nested
    /// arguments expanded by recursion.
    /// </summary>
    public static string Display(Type type)
    {
        if (!type.IsGenericType)
            return type.Name;
        var name = type.Name;
        var tick = name.IndexOf('`');
        if (tick >= 0)
            name = name[..tick];
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(Display)) + ">";
    }

    private static (SerializedKind Kind, string? Reason) Classify(Type type)
    {
        // Must come before the type code switch, because an enum reports the code of its
        // underlying integer.
        if (type.IsEnum)
            return (SerializedKind.Enum, null);
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean: return (SerializedKind.Bool, null);
            case TypeCode.SByte: return (SerializedKind.SByte, null);
            case TypeCode.Byte: return (SerializedKind.Byte, null);
            case TypeCode.Int16: return (SerializedKind.Int16, null);
            case TypeCode.UInt16: return (SerializedKind.UInt16, null);
            case TypeCode.Int32: return (SerializedKind.Int32, null);
            case TypeCode.UInt32: return (SerializedKind.UInt32, null);
            case TypeCode.Int64: return (SerializedKind.Int64, null);
            case TypeCode.UInt64: return (SerializedKind.UInt64, null);
            case TypeCode.Single: return (SerializedKind.Single, null);
            case TypeCode.Double: return (SerializedKind.Double, null);
            case TypeCode.String: return (SerializedKind.String, null);
            case TypeCode.Char: return (SerializedKind.Unsupported, "char is not a serialisable type; use string or an integer");
            case TypeCode.Decimal: return (SerializedKind.Unsupported, "decimal is not a serialisable type");
            case TypeCode.DateTime: return (SerializedKind.Unsupported, "DateTime is not a serialisable type; store its 64-bit binary form");
        }
        // int[,] has rank 2 and is refused; int[][] has rank 1 and is an array whose element is
        // int[].
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1
                ? (SerializedKind.Array, null)
                : (SerializedKind.Unsupported, "only one-dimensional arrays are serialisable");
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return (SerializedKind.List, null);
        if (type == typeof(object) || type.IsInterface || type.IsPointer || type.IsByRefLike || type.IsGenericTypeDefinition)
            return (SerializedKind.Unsupported, "only concrete records, numbers, strings, enumerations, lists and arrays are serialisable");
        if (typeof(Delegate).IsAssignableFrom(type))
            return (SerializedKind.Unsupported, "delegates are not serialisable");
        if (Nullable.GetUnderlyingType(type) is not null)
            return (SerializedKind.Unsupported, "nullable value types are not serialisable");
        // Arrays and List<T> are enumerable too, so they must be matched above. A class derived
        // from List<T> is not an exact match and ends here.
        if (typeof(IEnumerable).IsAssignableFrom(type))
            return (SerializedKind.Unsupported, "collections other than List<T> and arrays are not serialisable");
        // Library types keep their state in private fields and would write as {}; the numeric vectors are plain fields.
        if (type.Assembly == typeof(object).Assembly && type.Namespace != "System.Numerics")
            return (SerializedKind.Unsupported, "library types are not serialisable records");
        return (SerializedKind.Record, null);
    }

    /// <summary>
    /// Walks from the type up to its root and reverses, so for C : B : A the fields of A come
    /// first, then B, then C.
    /// </summary>
    private static SerializedField[] CollectFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();

        var result = new List<SerializedField>();
        // DeclaredOnly makes each level report just its own fields: inherited public ones are not
        // listed twice, and private ones of a base class, which reflection on the derived type
        // omits, are still found.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var level in chain)
        {
            // Metadata order is declaration order.
            foreach (var field in level.GetFields(flags).OrderBy(f => f.MetadataToken))
            {
                if (field.IsLiteral || field.IsStatic)
                    continue;
                // A delegate field is left out silently, so a record with callbacks stays
                // serialisable.
                if (typeof(Delegate).IsAssignableFrom(field.FieldType))
                    continue;
                // Tested before the inclusion rule, so NonSerialized wins even on a public or
                // marked field.
                if (field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                    continue;
                // The index is the count so far, so skipped fields leave no gaps and Index equals
                // the position in the array.
                if (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute), inherit: false))
                    result.Add(new SerializedField(field, result.Count));
            }
        }
        return result.ToArray();
    }
}
