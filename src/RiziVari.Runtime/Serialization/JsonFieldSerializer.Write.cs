/*
 * Writes values as compact JSON into one shared StringBuilder. WriteValue picks the form by kind
 * and hands records and lists to WriteRecord and WriteList, which call it again for each field or
 * element. The path is pushed and popped around those calls to give errors a place, while depth
 * rises by one per record or list so that endless nesting is stopped.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace RiziVari.Runtime.Serialization;

public static partial class JsonFieldSerializer
{
    private static void WriteValue(StringBuilder sb, object? value, SerializedType type, FieldPath path, int depth)
    {
        switch (type.Kind)
        {
            case SerializedKind.Bool: sb.Append((bool)value! ? "true" : "false"); break;
            case SerializedKind.SByte: AppendNumber(sb, (sbyte)value!); break;
            case SerializedKind.Byte: AppendNumber(sb, (byte)value!); break;
            case SerializedKind.Int16: AppendNumber(sb, (short)value!); break;
            case SerializedKind.UInt16: AppendNumber(sb, (ushort)value!); break;
            case SerializedKind.Int32: AppendNumber(sb, (int)value!); break;
            case SerializedKind.UInt32: AppendNumber(sb, (uint)value!); break;
            case SerializedKind.Int64: AppendNumber(sb, (long)value!); break;
            case SerializedKind.UInt64: AppendNumber(sb, (ulong)value!); break;
            case SerializedKind.Single:
            {
                var f = (float)value!;
                if (!float.IsFinite(f))
                    throw NotFinite(f.ToString(CultureInfo.InvariantCulture), path);
                // "R" is the shortest text that reads back as the same float.
                AppendNumber(sb, f, "R");
                break;
            }
            // NaN and the infinities are refused before anything is appended, since the text for
            // them would not be valid JSON.
            case SerializedKind.Double:
            {
                var d = (double)value!;
                if (!double.IsFinite(d))
                    throw NotFinite(d.ToString(CultureInfo.InvariantCulture), path);
                AppendNumber(sb, d, "R");
                break;
            }
            case SerializedKind.String: WriteString(sb, (string?)value ?? ""); break;
            case SerializedKind.Enum:
                // Convert.ToInt64 would overflow on a ulong member above long.MaxValue, so that
                // base type takes its own way. Enums are written as numbers, not names.
                if (type.EnumKind == SerializedKind.UInt64)
                    AppendNumber(sb, Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                else
                    AppendNumber(sb, Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            // A null record is written as a default instance, so it reads back as an object and
            // not as null.
            case SerializedKind.Record: WriteRecord(sb, value ?? type.CreateInstance(), type, path, depth + 1); break;
            case SerializedKind.List:
            case SerializedKind.Array: WriteList(sb, (IList?)value, type.Element, path, depth + 1); break;
            default:
                throw new NotSupportedException($"Cannot serialise {path.Describe()} of type {SerializedType.Display(type.Type)}: {type.UnsupportedReason}.");
        }
    }

    private static void WriteRecord(StringBuilder sb, object record, SerializedType type, FieldPath path, int depth)
    {
        CheckDepth(depth, path);
        // The hook runs before any field is fetched, so what it changes is what gets written. For
        // a struct held in a field it works on the boxed copy, and the holder's own value stays as
        // it was.
        if (record is IBeforeSerialize hook)
            hook.OnBeforeSerialize();
        sb.Append('{');
        var fields = type.Fields;
        for (var i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            if (i > 0)
                sb.Append(',');
            // JsonKey must already contain the quotes and the colon, as nothing is added between
            // it and the value.
            sb.Append(field.JsonKey);
            path.Push(field.Name);
            WriteValue(sb, field.Info.GetValue(record), field.Type, path, depth);
            path.Pop();
        }
        sb.Append('}');
    }

    private static void WriteList(StringBuilder sb, IList? list, SerializedType element, FieldPath path, int depth)
    {
        CheckDepth(depth, path);
        sb.Append('[');
        // A null list is written as [], the same as an empty one.
        if (list is not null)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (i > 0)
                    sb.Append(',');
                path.Push(i);
                WriteValue(sb, list[i], element, path, depth);
                path.Pop();
            }
        }
        sb.Append(']');
    }

    /// <summary>
    /// Depth equal to MaxDepth is still allowed. The check turns a cycle of references into an
    /// error that can be caught, where unlimited recursion would overflow the stack and end the
    /// process.
    /// </summary>
    private static void CheckDepth(int depth, FieldPath path)
    {
        if (depth > MaxDepth)
        {
            throw new JsonFormatException(
                $"Nesting deeper than {MaxDepth} levels at {path.Describe()}; the record probably refers to itself.", path.ToString());
        }
    }

    private static JsonFormatException NotFinite(string value, FieldPath path) =>
        new($"Cannot write {value} at {path.Describe()}: JSON has no form for NaN or infinity.", path.ToString());

    /// <summary>
    /// Formats into a stack buffer, so no string is made per number. The invariant culture keeps
    /// the decimal point a dot. Forty characters are ample: long.MinValue takes 20 and a double in
    /// "R" form about 24.
    /// </summary>
    private static void AppendNumber<T>(StringBuilder sb, T value, string? format = null) where T : ISpanFormattable
    {
        Span<char> buffer = stackalloc char[40];
        if (!value.TryFormat(buffer, out var written, format, CultureInfo.InvariantCulture))
            throw new InvalidOperationException("Number text longer than expected.");
        sb.Append(buffer[..written]);
    }

    private static void WriteString(StringBuilder sb, string text)
    {
        sb.Append('"');
        // Start of the run not yet copied. Plain characters are only passed over, and the run is
        // appended in one go when an escape comes: for a"b, the quote at 1 appends a and its
        // escape, start becomes 2, and the last line adds b.
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            string? escape = c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\b' => "\\b",
                '\f' => "\\f",
                _ => null,
            };
            if (escape is null)
            {
                if (c >= ' ' && !char.IsSurrogate(c))
                    continue;
                if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    // Skips the low half of a valid pair, which would otherwise be looked at alone
                    // and escaped.
                    i++;
                    continue;
                }
                // Control characters and unpaired surrogates are written as escapes so the text stays valid.
                escape = "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture);
            }
            sb.Append(text, start, i - start).Append(escape);
            start = i + 1;
        }
        // Adds what follows the last escape, or the whole text when nothing needed one.
        sb.Append(text, start, text.Length - start).Append('"');
    }
}
