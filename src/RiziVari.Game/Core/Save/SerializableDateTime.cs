namespace RiziVari.Game.Core.Save;

/// <summary>
/// The stored and sent form of a date: the packed ticks-and-kind value of <see cref="DateTime.ToBinary"/>,
/// as {"binary":N}.
/// </summary>
[Serializable]
public struct SerializableDateTime : IComparable<SerializableDateTime>, IEquatable<SerializableDateTime>
{
    public long binary;

    public SerializableDateTime(DateTime date) => binary = date.ToBinary();

    private SerializableDateTime(long binary) => this.binary = binary;

    public static SerializableDateTime MinValue => new(0L);

    public static SerializableDateTime MaxValue => new(DateTime.MaxValue);

    public static SerializableDateTime Now => new(DateTime.Now);

    public static SerializableDateTime UtcNow => new(DateTime.UtcNow);

    public static SerializableDateTime FromBinary(long binary) => new(binary);

    public readonly DateTime AsDateTime() => DateTime.FromBinary(binary);

    public static explicit operator SerializableDateTime(DateTime date) => new(date);

    public static explicit operator DateTime(SerializableDateTime date) => date.AsDateTime();

    /// <summary>Orders by the unpacked instants' ticks; the kind is not compared.</summary>
    public readonly int CompareTo(SerializableDateTime other) =>
        AsDateTime().Ticks.CompareTo(other.AsDateTime().Ticks) switch { < 0 => -1, > 0 => 1, _ => 0 };

    public static bool operator >(SerializableDateTime a, SerializableDateTime b) => a.CompareTo(b) > 0;

    public static bool operator <(SerializableDateTime a, SerializableDateTime b) => a.CompareTo(b) < 0;

    /// <summary>Raw equality: the same instant with another kind is a different value.</summary>
    public static bool operator ==(SerializableDateTime a, SerializableDateTime b) => a.binary == b.binary;

    public static bool operator !=(SerializableDateTime a, SerializableDateTime b) => a.binary != b.binary;

    public readonly bool Equals(SerializableDateTime other) => binary == other.binary;

    public override readonly bool Equals(object? obj) => obj is SerializableDateTime other && Equals(other);

    public override readonly int GetHashCode() => unchecked((int)binary ^ (int)(binary >> 32));

    public override readonly string ToString() => AsDateTime().ToString("O");

    /// <summary>The date stored in the JSON text; the default for an empty or unreadable text.</summary>
    public static SerializableDateTime FromJsonSafe(string? json, SerializableDateTime defaultValue)
    {
        if (string.IsNullOrEmpty(json)) return defaultValue;
        try
        {
            var value = JsonFieldSerializer.Deserialize<SerializableDateTime>(json);
            _ = value.AsDateTime(); // a packed value out of the calendar's range is unreadable too
            return value;
        }
        catch (Exception e) when (e is JsonFormatException or ArgumentException or InvalidCastException)
        {
            Log.Error("Could not load SerializableDateTime from json: " + json);
            return defaultValue;
        }
    }

    public static DateTime GetDateTimeFromJsonSafe(string? json, DateTime defaultValue) =>
        FromJsonSafe(json, new SerializableDateTime(defaultValue)).AsDateTime();

    public readonly string ToJson() => JsonFieldSerializer.Serialize(this);
}
