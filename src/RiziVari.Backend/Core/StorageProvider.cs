
/*
 * Names the two storage choices; Sqlite is 0 and so the default value.
 */
namespace RiziVari.Backend.Core;

public enum StorageProvider
{
    Sqlite,
    Postgres,
}
