using System.Reflection;

namespace RiziVari.Runtime.Serialization;

internal sealed class SerializedField
{
    private SerializedType? _type;

    public SerializedField(FieldInfo info)
    {
        Info = info;
        Name = info.Name;
        JsonKey = JsonFieldSerializer.Quote(info.Name) + ":";
    }

    /// <summary>The quoted key and colon, ready to append.</summary>
    public string JsonKey { get; }

    public FieldInfo Info { get; }

    public string Name { get; }

    // Resolved on first use so that records that mention themselves can be described.
    public SerializedType Type => _type ??= SerializedType.Of(Info.FieldType);
}
