using System.Reflection;

namespace RiziVari.Runtime.Serialization;

internal sealed class SerializedField
{
    private SerializedType? _type;

    public SerializedField(FieldInfo info, int index)
    {
        Info = info;
        Index = index;
        Utf8Name = System.Text.Encoding.UTF8.GetBytes(info.Name);
        Name = info.Name;
        JsonKey = JsonFieldSerializer.Quote(info.Name) + ":";
    }

    /// <summary>The quoted key and colon, ready to append.</summary>
    public string JsonKey { get; }

    public FieldInfo Info { get; }

    /// <summary>Position among the record's serialised fields.</summary>
    public int Index { get; }

    public byte[] Utf8Name { get; }

    public string Name { get; }

    // Resolved on first use so that records that mention themselves can be described.
    public SerializedType Type => _type ??= SerializedType.Of(Info.FieldType);
}
