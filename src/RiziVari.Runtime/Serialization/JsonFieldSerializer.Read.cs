/*
 * Turns parsed JSON elements into .NET values for fields, lists and whole records. ReadValue first
 * offers the type to the resolver and then picks a reader by kind; ReadRecord and ReadList call it
 * again for what they hold, handing the same ReadContext down. The context's path grows and
 * shrinks with that recursion, so an error can name the exact spot. ReadRecord returns a new or
 * copied object, whereas PopulateRecord fills one the caller already holds and puts off its
 * assignments until the values have been read and checked.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace RiziVari.Runtime.Serialization;

public static partial class JsonFieldSerializer
{
    /// <summary>
    /// MemberwiseClone is protected, so it is reached once by reflection and kept as a delegate
    /// that takes the object as its argument. The copy is shallow: nested objects are still shared
    /// with the original until ReadRecord replaces them with copies of their own.
    /// </summary>
    private static readonly Func<object, object> ShallowCopy =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Func<object, object>>();

    // existing: the value a record field holds now; when given, fields absent from the text keep their values
    // (in a copy, so that a later failure leaves the original untouched).
    private static object? ReadValue(JsonElement element, SerializedType type, object? existing, ReadContext context)
    {
        // The resolver comes before the switch, so it also receives JSON null and types whose kind
        // cannot be read below. Its result is not checked here; the code that stores the value
        // does that with Fits.
        if (context.Resolver is { } resolver && resolver.CanResolve(type.Type))
            return resolver.Resolve(element, type.Type, context.Path.ToString());

        switch (type.Kind)
        {
            case SerializedKind.Bool:
                return element.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Mismatch("true or false", element, context),
                };
            case SerializedKind.SByte: return ReadInteger(element, context, "SByte", sbyte.MinValue, sbyte.MaxValue, v => (sbyte)v);
            case SerializedKind.Byte: return ReadInteger(element, context, "Byte", byte.MinValue, byte.MaxValue, v => (byte)v);
            case SerializedKind.Int16: return ReadInteger(element, context, "Int16", short.MinValue, short.MaxValue, v => (short)v);
            case SerializedKind.UInt16: return ReadInteger(element, context, "UInt16", ushort.MinValue, ushort.MaxValue, v => (ushort)v);
            case SerializedKind.Int32: return ReadInteger(element, context, "Int32", int.MinValue, int.MaxValue, v => (int)v);
            case SerializedKind.UInt32: return ReadInteger(element, context, "UInt32", uint.MinValue, uint.MaxValue, v => (uint)v);
            case SerializedKind.Int64: return ReadInteger(element, context, "Int64", long.MinValue, long.MaxValue, v => v);
            // This kind cannot go through ReadInteger, which works in long and would refuse the
            // values above 9223372036854775807.
            case SerializedKind.UInt64:
                ExpectNumber(element, context);
                return element.TryGetUInt64(out var u)
                    ? u
                    : throw OutOfRange(element, "a whole number from 0 to " + ulong.MaxValue, context);
            case SerializedKind.Single:
            {
                ExpectNumber(element, context);
                // Parsed straight to float (a pinned test checks it): going through double could round twice.
                if (element.TryGetSingle(out var f) && float.IsFinite(f))
                    return f;
                throw OutOfRange(element, "a number within the range of Single", context);
            }
            case SerializedKind.Double:
            {
                ExpectNumber(element, context);
                // A number too large for the type, such as 1e999, may parse to infinity instead of
                // failing, so finiteness is tested as well.
                if (element.TryGetDouble(out var d) && double.IsFinite(d))
                    return d;
                throw OutOfRange(element, "a number within the range of Double", context);
            }
            // Null becomes the empty string, which matches the writer: it writes a null string as
            // an empty one.
            case SerializedKind.String:
                return element.ValueKind switch
                {
                    JsonValueKind.String => ReadString(element),
                    JsonValueKind.Null => "",
                    _ => throw Mismatch("a string", element, context),
                };
            case SerializedKind.Enum:
                return ReadEnum(element, type, context);
            case SerializedKind.Record:
                return ReadRecord(element, type, existing, context);
            case SerializedKind.List:
            case SerializedKind.Array:
                return ReadList(element, type, context);
            default:
                throw new NotSupportedException(
                    $"Cannot read {context.Path.Describe()} of type {SerializedType.Display(type.Type)}: {type.UnsupportedReason}.");
        }
    }

    private static object ReadRecord(JsonElement element, SerializedType type, object? existing, ReadContext context)
    {
        // An explicit null gives a fresh default record even when there is an existing one; only
        // fields left out of an object keep their old values.
        if (element.ValueKind == JsonValueKind.Null)
            return Finish(type.CreateInstance());
        if (element.ValueKind != JsonValueKind.Object)
            throw Mismatch("an object", element, context);

        // A boxed struct read from a field is already a copy.
        var record = existing is null ? type.CreateInstance()
            : type.Type.IsValueType ? existing
            : ShallowCopy(existing);
        // Without an existing value, nested records are built fresh too, and what the new instance
        // already holds in those fields is not merged in.
        var merge = existing is not null;
        var fields = type.Fields;
        // Index of the field expected next. With fields a, b, c and text in that order, each name
        // matches at once. If c comes first, Find locates it and next becomes 3, past the end, so
        // the following name goes through Find as well.
        var next = 0;
        foreach (var property in element.EnumerateObject())
        {
            // Our own texts list the fields in order; that is checked without making a name string.
            var field = next < fields.Length && NameEquals(property, fields[next].Utf8Name) ? fields[next] : Find(type, property);
            if (field is null)
                continue;
            next = field.Index + 1;
            context.Path.Push(field.Name);
            // Only nested records are merged with their present value; other kinds, lists
            // included, are replaced whole.
            var current = merge && field.Type.Kind == SerializedKind.Record ? field.Info.GetValue(record) : null;
            var value = ReadValue(property.Value, field.Type, current, context);
            // SetValue writes into the box when the record is a struct, so record has to stay
            // typed as object: unboxing it would put the value in a copy. If a name occurs twice,
            // the later value wins.
            SetField(field, record, value, context);
            // A throw skips this Pop and leaves the path at the failing spot, so a context is not
            // fit for another read after an error.
            context.Path.Pop();
        }
        return Finish(record);
    }

    /// <summary>
    /// Fills the target in place, so references to it stay valid, and unlike ReadRecord it refuses
    /// null. Nested class records are read into copies that then replace the old ones, so a
    /// reference held elsewhere to an old nested record does not see the new values.
    /// </summary>
    private static void PopulateRecord(object target, JsonElement element, SerializedType type, ReadContext context)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw Mismatch("an object", element, context);

        // Values are collected here, not assigned, because a later property may still fail to
        // read.
        var values = new List<(SerializedField Field, object? Value)>();
        foreach (var property in element.EnumerateObject())
        {
            var field = Find(type, property);
            if (field is null)
                continue;
            context.Path.Push(field.Name);
            var current = field.Type.Kind == SerializedKind.Record ? field.Info.GetValue(target) : null;
            values.Add((field, ReadValue(property.Value, field.Type, current, context)));
            context.Path.Pop();
        }

        // Check every value fits before the first assignment, so a failure leaves the target as it was.
        foreach (var (field, value) in values)
        {
            if (!Fits(field.Info.FieldType, value))
            {
                // The field's segment was popped after reading, so it goes back on for the message
                // to name the right place.
                context.Path.Push(field.Name);
                throw WrongResolvedType(field, value, context);
            }
        }
        // Assignments follow the order of the text, so the last of two equal names wins here too.
        foreach (var (field, value) in values)
            field.Info.SetValue(target, value);
        Finish(target);
    }

    // A name escaping an unpaired surrogate cannot be decoded, so it is no field of ours: like any
    // unknown name, it is skipped.
    private static bool NameEquals(JsonProperty property, byte[] utf8Name)
    {
        try
        {
            return property.NameEquals(utf8Name);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static SerializedField? Find(SerializedType type, JsonProperty property)
    {
        try
        {
            return type.Find(property.Name);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// The hook is called through the interface on the object itself, so for a struct its changes
    /// land in the box that is returned and later stored.
    /// </summary>
    private static object Finish(object record)
    {
        if (record is IAfterDeserialize hook)
            hook.OnAfterDeserialize();
        return record;
    }

    private static void SetField(SerializedField field, object record, object? value, ReadContext context)
    {
        // Checking first gives an error with the path and both types, which SetValue could not
        // supply.
        if (context.Resolver is not null && !Fits(field.Info.FieldType, value))
            throw WrongResolvedType(field, value, context);
        field.Info.SetValue(record, value);
    }

    // Only a resolver can hand back a value of the wrong type.
    private static bool Fits(Type type, object? value) =>
        value is null ? !type.IsValueType || Nullable.GetUnderlyingType(type) is not null : type.IsInstanceOfType(value);

    private static JsonFormatException WrongResolvedType(SerializedField field, object? value, ReadContext context) =>
        new($"Value for {context.Path.Describe()} is {(value is null ? "null" : SerializedType.Display(value.GetType()))}, "
            + $"which does not fit a field of type {SerializedType.Display(field.Info.FieldType)}.", context.Path.ToString());

    /// <summary>
    /// Builds a new collection each time, with nothing kept from the one the field held. Null gives
    /// an empty collection, not a null reference.
    /// </summary>
    private static object ReadList(JsonElement element, SerializedType type, ReadContext context)
    {
        var elementType = type.Element;
        if (element.ValueKind == JsonValueKind.Null)
            return type.Kind == SerializedKind.Array ? Array.CreateInstance(elementType.Type, 0) : type.CreateList(0);
        if (element.ValueKind != JsonValueKind.Array)
            throw Mismatch("an array", element, context);

        var count = element.GetArrayLength();
        IList list = type.Kind == SerializedKind.Array
            ? Array.CreateInstance(elementType.Type, count)
            : type.CreateList(count);
        var index = 0;
        foreach (var item in element.EnumerateArray())
        {
            context.Path.Push(index);
            // Elements have no existing value, so a record in a list starts from a new instance
            // and not from the one formerly at that index.
            var value = ReadValue(item, elementType, null, context);
            if (context.Resolver is not null && !Fits(elementType.Type, value))
            {
                throw new JsonFormatException(
                    $"Value for {context.Path.Describe()} is {(value is null ? "null" : SerializedType.Display(value.GetType()))}, "
                    + $"which does not fit an element of type {SerializedType.Display(elementType.Type)}.", context.Path.ToString());
            }
            // An array has its full length from the start and refuses Add, so it is filled by
            // index; a list grows by Add.
            if (type.Kind == SerializedKind.Array)
                list[index] = value;
            else
                list.Add(value);
            context.Path.Pop();
            index++;
        }
        return list;
    }

    // Stored records hold numbers; hand-written content may name the member instead.
    private static object ReadEnum(JsonElement element, SerializedType type, ReadContext context)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            var name = ReadString(element);
            if (type.TryGetEnumValue(name, out var named))
                return named;
            throw new JsonFormatException(
                $"Expected a member of {SerializedType.Display(type.Type)} at {context.Path.Describe()} but found \"{Shorten(name)}\" "
                + $"(members: {string.Join(", ", Enum.GetNames(type.Type))}).", context.Path.ToString());
        }
        if (element.ValueKind != JsonValueKind.Number)
            throw Mismatch("a number or a member name", element, context);
        // An enum based on ulong can hold values beyond long, so it is read and converted
        // separately.
        if (type.EnumKind == SerializedKind.UInt64)
        {
            if (element.TryGetUInt64(out var u))
                return Enum.ToObject(type.Type, u);
        }
        else if (element.TryGetInt64(out var v))
        {
            // The limits come from the enum's underlying type, since Enum.ToObject would cut off
            // the high bits: 300 for a byte enum would become 44. A number inside the limits is
            // accepted even when no member has that value.
            var (min, max) = type.EnumKind switch
            {
                SerializedKind.SByte => (sbyte.MinValue, sbyte.MaxValue),
                SerializedKind.Byte => (byte.MinValue, byte.MaxValue),
                SerializedKind.Int16 => (short.MinValue, short.MaxValue),
                SerializedKind.UInt16 => (ushort.MinValue, ushort.MaxValue),
                SerializedKind.Int32 => (int.MinValue, int.MaxValue),
                SerializedKind.UInt32 => (uint.MinValue, uint.MaxValue),
                _ => (long.MinValue, long.MaxValue),
            };
            if (v >= min && v <= max)
                return Enum.ToObject(type.Type, v);
        }
        throw OutOfRange(element, $"a whole number that fits {SerializedType.Display(type.Type)}", context);
    }

    /// <summary>
    /// Reads through long and narrows only after the range check, so the cast in box loses nothing:
    /// 300 for a Byte parses but exceeds 255 and is refused. A fraction such as 1.5 fails in
    /// TryGetInt64. The box must have the field's exact type, because a typed list does not accept
    /// a boxed long in place of a byte.
    /// </summary>
    private static object ReadInteger(JsonElement element, ReadContext context, string name, long min, long max, Func<long, object> box)
    {
        ExpectNumber(element, context);
        if (element.TryGetInt64(out var v) && v >= min && v <= max)
            return box(v);
        throw OutOfRange(element, $"a whole number from {min} to {max} ({name})", context);
    }

    /// <summary>
    /// Callers have already checked that the element is a string, so an InvalidOperationException
    /// here means text that cannot be decoded, not the wrong kind of value.
    /// </summary>
    private static string ReadString(JsonElement element)
    {
        try
        {
            return element.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // The reader refuses escaped unpaired surrogates, which we write for strings that hold them.
            return Unescape(element.GetRawText());
        }
    }

    // The parser has already checked the text's syntax; only the escapes remain to be decoded.
    private static string Unescape(string quoted)
    {
        // Decoding does not lengthen the text, so the raw length is enough capacity. The loop
        // leaves out the first and last characters, which are the quotes.
        var sb = new System.Text.StringBuilder(quoted.Length);
        for (var i = 1; i < quoted.Length - 1; i++)
        {
            var c = quoted[i];
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            // Checked syntax means a backslash has a character after it, so this step stays inside
            // the quotes.
            c = quoted[++i];
            switch (c)
            {
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    sb.Append((char)int.Parse(quoted.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                    // Moves to the last digit; the loop's own increment then passes it.
                    i += 4;
                    break;
                // The quote, backslash and slash stand for themselves after a backslash.
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Has to run before the TryGet calls, which throw on an element that is not a number instead
    /// of returning false.
    /// </summary>
    private static void ExpectNumber(JsonElement element, ReadContext context)
    {
        if (element.ValueKind != JsonValueKind.Number)
            throw Mismatch("a number", element, context);
    }

    private static JsonFormatException Mismatch(string expected, JsonElement element, ReadContext context) =>
        new($"Expected {expected} at {context.Path.Describe()} but found {Describe(element)}.", context.Path.ToString());

    /// <summary>
    /// For a Byte holding 300 in a list the message reads: Expected a whole number from 0 to 255
    /// (Byte) at 'items[2]' but found the number 300.
    /// </summary>
    private static JsonFormatException OutOfRange(JsonElement element, string expected, ReadContext context) =>
        new($"Expected {expected} at {context.Path.Describe()} but found {Describe(element)}.", context.Path.ToString());

    /// <summary>
    /// Numbers are shown as they stand in the text, so one that does not fit its type can still be
    /// reported; strings are named only by kind.
    /// </summary>
    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "the number " + Shorten(element.GetRawText()),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Limits what a long input adds to a message: 50 digits become the first 40 and three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
