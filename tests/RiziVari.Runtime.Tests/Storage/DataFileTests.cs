/*
 * Exercises DataFile and BackgroundWrites against real files in a folder made for each test.
 * Results are often checked with System.IO directly, so that a mistake shared by DataFile's own
 * reading and writing still shows. Some tests set the static DataFile.BeforeReplace hook, which
 * receives the temporary's path once the new text is in it and before it takes the target's name;
 * they use it to record the path, to fail the write or to hold it. The hook is shared by the whole
 * process, so the constructor and Dispose both clear it.
 */
using System.Text;

namespace RiziVari.Runtime.Tests.Storage;

public sealed class DataFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every test and a hook left by
    /// another class cannot fire in it.
    /// </summary>
    public DataFileTests() => DataFile.BeforeReplace = null;

    public void Dispose()
    {
        DataFile.BeforeReplace = null;
        _folder.Dispose();
    }

    [Fact]
    public void Text_is_written_whole_as_utf8_without_byte_order_mark()
    {
        var path = _folder.File("a.json");

        DataFile.WriteAllText(path, "é😀\n");

        // é is C3 A9, the emoji F0 9F 98 80 and the newline 0A: seven bytes, with no EF BB BF in
        // front and no carriage return added.
        Assert.Equal(new byte[] { 0xC3, 0xA9, 0xF0, 0x9F, 0x98, 0x80, 0x0A }, File.ReadAllBytes(path));
        Assert.Equal("é😀\n", DataFile.ReadAllText(path));
    }

    [Fact]
    public void A_rewrite_replaces_a_longer_file_and_leaves_no_temporary()
    {
        var path = _folder.File("a.json");
        // The first text is far longer than the second, so overwriting in place without truncating
        // would leave a tail of x behind "short".
        DataFile.WriteAllText(path, new string('x', 10_000));

        DataFile.WriteAllText(path, "short");

        Assert.Equal("short", DataFile.ReadAllText(path));
        // Names lists the whole folder, so a forgotten temporary would show up as a second entry.
        Assert.Equal(["a.json"], _folder.Names());
    }

    [Fact]
    public void A_write_that_fails_before_the_rename_keeps_the_old_file_and_removes_the_temporary()
    {
        var path = _folder.File("games.json");
        DataFile.WriteAllText(path, "old content");
        string? temporary = null;
        DataFile.BeforeReplace = t =>
        {
            temporary = t;
            // At this point the temporary already holds the full new text. A failed assertion here
            // is not an IOException, so it would also fail the Assert.Throws below.
            Assert.Equal("new content", File.ReadAllText(t));
            throw new IOException("disk full");
        };

        var e = Assert.Throws<IOException>(() => DataFile.WriteAllText(path, "new content"));

        Assert.Equal("disk full", e.Message);
        Assert.Equal("old content", DataFile.ReadAllText(path));
        Assert.NotNull(temporary);
        // The temporary has to sit beside its target: a rename inside one folder swaps the name in
        // one step, while a move to another volume would need a copy.
        Assert.Equal(_folder.Path, Path.GetDirectoryName(temporary));
        Assert.Equal(["games.json"], _folder.Names());
    }

    [Fact]
    public void A_write_into_a_missing_folder_fails_and_creates_nothing()
    {
        var path = Path.Combine(_folder.Path, "missing", "a.json");

        Assert.Throws<DirectoryNotFoundException>(() => DataFile.WriteAllText(path, "x"));
        // GetFileSystemEntries returns folders as well as files, so creating "missing" on the way
        // to the failure would be caught too.
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));
    }

    [Fact]
    public void Reading_drops_a_byte_order_mark_that_another_tool_wrote()
    {
        var path = _folder.File("bom.txt");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);

        Assert.Equal("{}", DataFile.ReadAllText(path));
    }

    [Fact]
    public void Exists_and_delete_including_a_missing_file()
    {
        var path = _folder.File("a.txt");
        Assert.False(DataFile.Exists(path));
        // Deleting a file that is not there must pass quietly; an exception here would fail the
        // test.
        DataFile.Delete(path);

        // Empty text still makes a file, so existence must not be judged by length.
        DataFile.WriteAllText(path, "");
        Assert.True(DataFile.Exists(path));
        Assert.Equal("", DataFile.ReadAllText(path));

        DataFile.Delete(path);
        Assert.False(DataFile.Exists(path));
    }

    [Fact]
    public void A_rewrite_keeps_the_permissions_of_the_file_it_replaces()
    {
        // Unix file modes are not supported on Windows, so the test ends there without checking
        // anything.
        if (OperatingSystem.IsWindows())
            return;
        var path = _folder.File("a.txt");
        DataFile.WriteAllText(path, "1");
        // The rewrite puts a new file under the name, and that file would otherwise get the
        // default mode. Owner read and write is set explicitly so that a lost mode can be noticed.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);

        DataFile.WriteAllText(path, "2");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    /// <summary>
    /// A lenient decoder would turn these bytes into replacement characters, and the next save
    /// would then destroy the original content. Reading must throw instead, with the file's name in
    /// the message.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'{', 0x80, (byte)'}' })] // a lone continuation byte
    [InlineData(new byte[] { 0xC0, 0xAF })] // an over-long form of "/"
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 })] // a surrogate written as UTF-8
    [InlineData(new byte[] { (byte)'a', 0xF0, 0x9F, 0x98 })] // cut off inside a character
    public void Bytes_that_are_not_utf8_are_refused_not_replaced(byte[] bytes)
    {
        var path = _folder.File("bad.json");
        File.WriteAllBytes(path, bytes);

        var e = Assert.Throws<InvalidDataException>(() => DataFile.ReadAllText(path));

        Assert.Contains("bad.json is not UTF-8", e.Message);
    }

    /// <summary>
    /// A temporary's name is a dot, a non-empty target name, another dot, twelve lower-case
    /// hexadecimal digits and ".tmp". "..0123456789ab.tmp" fails because the target name is empty,
    /// and "0123456789a" because it has eleven digits. The clean-up deletes what matches, so a
    /// looser test would cost someone a file.
    /// </summary>
    [Theory]
    [InlineData(".games.json.0123456789ab.tmp", true)]
    [InlineData(".a.0123456789ab.tmp", true)]
    [InlineData(".games.json.0123456789AB.tmp", false)] // not a name the writer makes
    [InlineData(".games.json.0123456789a.tmp", false)]
    [InlineData("games.json.0123456789ab.tmp", false)]
    [InlineData("..0123456789ab.tmp", false)]
    [InlineData(".notes.tmp", false)]
    [InlineData("games.json", false)]
    public void Only_names_the_writer_gives_its_temporaries_count_as_temporaries(string name, bool temporary) =>
        Assert.Equal(temporary, DataFile.IsTemporaryName(name));

    /// <summary>
    /// Ties the name check to the names really produced: if the writer's pattern changed alone,
    /// leftovers would no longer be recognised.
    /// </summary>
    [Fact]
    public void The_temporary_of_a_real_write_has_a_temporary_name()
    {
        string? temporary = null;
        DataFile.BeforeReplace = t => temporary = t;

        DataFile.WriteAllText(_folder.File("games.json"), "x");

        Assert.True(DataFile.IsTemporaryName(Path.GetFileName(temporary!)));
    }

    [Fact]
    public void Choosing_the_data_folder_removes_the_temporaries_of_killed_writes_and_nothing_else()
    {
        File.WriteAllText(_folder.File("games.json"), "kept");
        File.WriteAllText(_folder.File(".games.json.0123456789ab.tmp"), "half");
        File.WriteAllText(_folder.File(".games.json.ba9876543210.tmp"), "half");
        File.WriteAllText(_folder.File(".notes.tmp"), "someone else's");
        try
        {
            // Setting the root runs the clean-up by itself; the test calls nothing else before
            // looking at the folder.
            AppData.SetRoot(_folder.Path);

            Assert.Equal([".notes.tmp", "games.json"], _folder.Names());
            Assert.Equal("kept", File.ReadAllText(_folder.File("games.json")));
            // The result is the number of files removed, and zero confirms that SetRoot left
            // nothing to do.
            Assert.Equal(0, DataFile.RemoveStaleTemporaries(_folder.Path));
        }
        finally
        {
            // The root is static, so it must be reset even after a failed assertion, or later
            // tests would use a deleted folder.
            AppData.Reset();
        }
    }

    [Fact]
    public void Each_copy_moved_aside_keeps_its_own_name()
    {
        var path = _folder.File("preferences.json");
        var asides = new List<string>();
        foreach (var text in new[] { "first", "second", "third" })
        {
            File.WriteAllText(path, text);
            // MoveAside returns the path it chose. The original name is free again afterwards, so
            // the next round can write to it.
            asides.Add(Path.GetFileName(DataFile.MoveAside(path, ".corrupt")));
        }

        // The first copy gets the plain suffix and later ones count from 2, so an earlier copy is
        // not overwritten.
        Assert.Equal(["preferences.json.corrupt", "preferences.json.corrupt-2", "preferences.json.corrupt-3"], asides);
        Assert.Equal(["first", "second", "third"], asides.Select(a => File.ReadAllText(_folder.File(a))));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Appending_adds_to_the_same_file_in_place()
    {
        var path = _folder.File("log.txt");
        DataFile.AppendAllText(path, "\none");
        // Opened before the second append, and sharing write and delete access so that on Windows
        // this handle blocks neither an append nor a replacement.
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        DataFile.AppendAllText(path, "\ntwé");

        // A rewrite would have put a new file under the name; the open handle would not see it.
        Assert.Equal("\none\ntwé", new StreamReader(reader).ReadToEnd());
        // Length counts bytes, not characters: the text has eight characters, but é takes two
        // bytes, which makes nine.
        Assert.Equal(Encoding.UTF8.GetByteCount("\none\ntwé"), DataFile.Length(path));
        Assert.Equal(0, DataFile.Length(_folder.File("missing.txt")));
    }

    // Here, beside the other users of the replace hook, so no other test's writes run into it.
    [Fact]
    public void Background_writes_go_in_order_keep_only_the_newest_waiting_text_of_a_file_and_report_failures()
    {
        var a = _folder.File("a.json");
        var b = _folder.File("b.json");
        using var release = new ManualResetEventSlim();
        var replaced = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The hook runs while the test thread goes on queuing, hence the concurrent queue and the
        // event. The timeouts turn a hang into a failure.
        DataFile.BeforeReplace = temporary =>
        {
            replaced.Enqueue(temporary);
            // The first write waits, so the later ones queue behind it.
            if (replaced.Count == 1) release.Wait(TimeSpan.FromSeconds(30));
        };
        BackgroundWrites.Write(a, "1");
        // The first write must be inside the hook before more are queued. Otherwise "2" or "3"
        // could replace "1" while it still waited, and the file would be written fewer times.
        Assert.True(SpinWait.SpinUntil(() => !replaced.IsEmpty, TimeSpan.FromSeconds(30)), "the first write never started");
        BackgroundWrites.Write(a, "2");
        BackgroundWrites.Write(b, "x");
        // This text takes over the waiting place of "2", ahead of b, so the order of writes is a,
        // a, b.
        BackgroundWrites.Write(a, "3");
        Assert.True(BackgroundWrites.Pending);
        release.Set();
        BackgroundWrites.WaitForPending();

        Assert.False(BackgroundWrites.Pending);
        Assert.Equal("3", DataFile.ReadAllText(a));
        Assert.Equal("x", DataFile.ReadAllText(b));
        // "2" was replaced while it waited: a, a again, then b.
        Assert.Equal([".a.json", ".a.json", ".b.json"], replaced.Select(t => Path.GetFileName(t)[..7]));
        Assert.Empty(BackgroundWrites.TakeFailures());

        DataFile.BeforeReplace = null;
        // The folder does not exist, so this write fails in the background. The write of d.json
        // after it shows that a failure does not stop the queue.
        BackgroundWrites.Write(_folder.File(Path.Combine("missing", "c.json")), "c");
        BackgroundWrites.Write(_folder.File("d.json"), "d");
        BackgroundWrites.WaitForPending();
        var failure = Assert.Single(BackgroundWrites.TakeFailures());
        Assert.StartsWith("c.json: ", failure);
        // Taking the failures also clears them, so each is reported once.
        Assert.Empty(BackgroundWrites.TakeFailures());
        Assert.Equal("d", DataFile.ReadAllText(_folder.File("d.json")));
    }
}
