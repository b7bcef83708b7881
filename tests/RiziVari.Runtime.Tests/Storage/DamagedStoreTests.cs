/*
 * Opens PreferenceStore and ProtectedStorage on damaged files and checks that the file is moved
 * aside unchanged under a .corrupt name. Each test runs once per store through Open, since loading
 * happens in the constructor of both. Console logging is switched off during a test and on again
 * in Dispose, as it is a setting shared by the process.
 */
namespace RiziVari.Runtime.Tests.Storage;

/// <summary>Damaged preference and protected files: set aside whole, every time.</summary>
public sealed class DamagedStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public DamagedStoreTests()
    {
        AppData.Reset();
        Log.WriteToConsole = false;
    }

    public void Dispose()
    {
        Log.WriteToConsole = true;
        AppData.Reset();
        _folder.Dispose();
    }

    public static TheoryData<string> Stores => new() { "preferences", "protected" };

    /// <summary>
    /// The new object is discarded: constructing it is what reads the file and sets it aside.
    /// </summary>
    private static void Open(string store, string path)
    {
        if (store == "preferences")
            _ = new PreferenceStore(path);
        else
            _ = new ProtectedStorage(path);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_second_damaged_file_does_not_replace_the_first_copy_kept_aside(string store)
    {
        var path = _folder.File(store + ".json");

        File.WriteAllText(path, "{ first damage");
        Open(store, path);
        // The first Open moved the file away, so this creates a new one at the same path. Its copy
        // must take the next free name, .corrupt-2.
        File.WriteAllText(path, "{ second damage");
        Open(store, path);

        Assert.Equal("{ first damage", File.ReadAllText(path + ".corrupt"));
        Assert.Equal("{ second damage", File.ReadAllText(path + ".corrupt-2"));
        Assert.False(File.Exists(path));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_file_that_is_not_utf8_is_kept_aside_byte_for_byte(string store)
    {
        var path = _folder.File(store + ".json");
        // 0xFF and 0xFE cannot occur in UTF-8. A copy made by reading text and writing it again
        // would turn them into replacement characters, so comparing bytes shows that the file
        // itself was kept.
        byte[] bytes = [.. "{\"strings\":{\"a\":\""u8, 0xFF, 0xFE, .. "\"}}"u8];
        File.WriteAllBytes(path, bytes);

        Open(store, path);

        Assert.Equal(bytes, File.ReadAllBytes(path + ".corrupt"));
    }
}
