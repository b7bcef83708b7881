namespace RiziVari.Runtime.Serialization;

/// <summary>Called on a record just before its fields are written (a record before the records it holds).</summary>
public interface IBeforeSerialize
{
    void OnBeforeSerialize();
}
