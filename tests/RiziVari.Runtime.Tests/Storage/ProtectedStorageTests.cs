/*
 * Checks ProtectedStorage, a key and value store whose Set and Delete write the file at once, with
 * no separate save. The tests cover owner-only permissions, memory and file staying in step when a
 * write fails, and values staying out of ToString and the log. The replace hook, the default store
 * and the data folder are static, so the constructor and Dispose reset all three around each test.
 */
namespace RiziVari.Runtime.Tests.Storage;

public sealed class ProtectedStorageTests : IDisposable
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// Distinctive text, so finding it in a message can only mean that the value leaked.
    /// </summary>
    private const string Secret = "s3cr3t-value-do-not-log";

    private readonly TempFolder _folder = new();
    private readonly string _path;

    public ProtectedStorageTests()
    {
        _path = _folder.File("protected.json");
        AppData.Reset();
        ProtectedStorage.ResetDefault();
        DataFile.BeforeReplace = null;
    }

    public void Dispose()
    {
        DataFile.BeforeReplace = null;
        ProtectedStorage.ResetDefault();
        AppData.Reset();
        _folder.Dispose();
    }

    [Fact]
    public void Secrets_are_kept_across_instances_and_can_be_deleted()
    {
        var first = new ProtectedStorage(_path);
        first.Set("CREDENTIALS_ID_KEY", "id-1");
        first.Set("CREDENTIALS_SECRET_KEY", Secret);

        // No save call comes between, so a value found here was written by Set itself.
        var second = new ProtectedStorage(_path);
        Assert.Equal("id-1", second.Get("CREDENTIALS_ID_KEY"));
        Assert.Equal(Secret, second.Get("CREDENTIALS_SECRET_KEY"));
        Assert.Null(second.Get("PUSH_REGISTERED_TOKEN"));

        second.Delete("CREDENTIALS_SECRET_KEY");

        var third = new ProtectedStorage(_path);
        Assert.False(third.Has("CREDENTIALS_SECRET_KEY"));
        Assert.True(third.Has("CREDENTIALS_ID_KEY"));
    }

    [Fact]
    public void The_file_is_owner_only_from_its_first_write_and_after_rewrites()
    {
        if (OperatingSystem.IsWindows())
            return;
        var storage = new ProtectedStorage(_path);
        UnixFileMode? modeWhileWriting = null;
        // Reads the mode of the temporary before the rename: the secret is on disk by then, so
        // narrowing the file afterwards would leave it readable for a moment.
        DataFile.BeforeReplace = temporary => modeWhileWriting = OperatingSystem.IsWindows() ? null : File.GetUnixFileMode(temporary);

        storage.Set("k", Secret);

        Assert.Equal(OwnerOnly, modeWhileWriting);
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(_path));

        // A plain DataFile rewrite keeps the mode of the file it replaces. Here the widened mode
        // must not carry over, and Set has to bring back owner-only access.
        File.SetUnixFileMode(_path, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        storage.Set("k", "other");
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(_path));
    }

    [Fact]
    public void A_file_left_readable_by_others_is_narrowed_when_opened()
    {
        if (OperatingSystem.IsWindows())
            return;
        new ProtectedStorage(_path).Set("k", Secret);
        File.SetUnixFileMode(_path, OwnerOnly | UnixFileMode.OtherRead);

        // Opening alone must narrow the mode; no value is read or written after it.
        _ = new ProtectedStorage(_path);

        Assert.Equal(OwnerOnly, File.GetUnixFileMode(_path));
    }

    [Fact]
    public void A_failed_write_keeps_memory_and_file_as_they_were()
    {
        var storage = new ProtectedStorage(_path);
        storage.Set("k", "old");
        // Both Set and Delete reach the hook and throw. Memory may change only after the write
        // succeeds, or Get would answer something the file does not hold.
        DataFile.BeforeReplace = _ => throw new IOException("disk full");

        Assert.Throws<IOException>(() => storage.Set("k", Secret));
        Assert.Throws<IOException>(() => storage.Delete("k"));

        Assert.Equal("old", storage.Get("k"));
        DataFile.BeforeReplace = null;
        Assert.Equal("old", new ProtectedStorage(_path).Get("k"));
    }

    [Fact]
    public void No_value_reaches_to_string_or_the_log()
    {
        var storage = new ProtectedStorage(_path);
        storage.Set("CREDENTIALS_SECRET_KEY", Secret);
        Assert.DoesNotContain(Secret, storage.ToString());

        // A damaged file: the parser's message would quote the text near the fault.
        File.WriteAllText(_path, "{\"CREDENTIALS_SECRET_KEY\":\"" + Secret + "\" " + Secret + "}");
        var errors = new System.Text.StringBuilder();
        Action<RiziVari.Runtime.Logging.LogEntry> sink = e => errors.AppendLine(e.Message);
        RiziVari.Runtime.Logging.Log.AddSink(sink);
        ProtectedStorage reopened;
        try
        {
            reopened = new ProtectedStorage(_path);
        }
        finally
        {
            RiziVari.Runtime.Logging.Log.RemoveSink(sink);
        }

        Assert.False(reopened.Has("CREDENTIALS_SECRET_KEY"));
        Assert.True(File.Exists(_path + ".corrupt"));
        Assert.Contains("ProtectedStorage: could not read", errors.ToString());
        Assert.DoesNotContain(Secret, errors.ToString());
        // The opening letters are searched for as well, so a message that quotes only a shortened
        // piece of the value is also caught.
        Assert.DoesNotContain("s3cr", errors.ToString());
    }

    [Fact]
    public void The_default_store_lives_in_the_data_folder()
    {
        AppData.SetRoot(_folder.Path);

        ProtectedStorage.Default.Set("PUSH_REGISTERED_TOKEN", "token");
        // Drops the cached instance, so the next use of Default has to load the token from disk.
        ProtectedStorage.ResetDefault();

        Assert.Equal(_path, ProtectedStorage.Default.Path);
        Assert.Equal("token", ProtectedStorage.Default.Get("PUSH_REGISTERED_TOKEN"));
    }
}
