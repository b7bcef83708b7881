namespace RiziVari.Runtime.Serialization;

/// <summary>Makes a non-public instance field part of a record's serialised form.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}
