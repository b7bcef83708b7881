/*
 * Classify in SerializedType sorts a type into one of these kinds.
 */
namespace RiziVari.Runtime.Serialization;

internal enum SerializedKind
{
    Bool,
    SByte,
    Byte,
    Int16,
    UInt16,
    Int32,
    UInt32,
    Int64,
    UInt64,
    Single,
    Double,
    String,
    Enum,
    Record,
    List,
    Array,
    Unsupported,
}
