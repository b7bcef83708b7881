
namespace RiziVari.Backend.Tests;

public enum StorageKind
{
    /// <summary>
    /// The zero value, so TestStorage.Current yields it wherever no case has set a storage.
    /// </summary>
    Sqlite,
    Postgres,
}
