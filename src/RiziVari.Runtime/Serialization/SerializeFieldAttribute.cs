namespace RiziVari.Runtime.Serialization;

/// <summary>Marks a non-public field as stored by the field-based serialiser and copied with templates.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
