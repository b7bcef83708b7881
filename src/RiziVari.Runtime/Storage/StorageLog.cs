namespace RiziVari.Runtime.Storage;

/// <summary>The one place storage writes to the console; never pass it a stored value.</summary>
internal static class StorageLog
{
    public static void Warning(string message) => Console.Error.WriteLine(message);
}
