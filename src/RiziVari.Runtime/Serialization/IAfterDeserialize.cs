namespace RiziVari.Runtime.Serialization;

/// <summary>
/// Called on a record once its fields have been read. Nested records are called before the record
/// that holds them, and only after the whole text was read without error.
/// </summary>
public interface IAfterDeserialize
{
    void OnAfterDeserialize();
}
