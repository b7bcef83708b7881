using RiziVari.Runtime.Storage;

namespace RiziVari.Runtime.Tests.Storage;

public sealed class DataFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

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

        Assert.Equal(new byte[] { 0xC3, 0xA9, 0xF0, 0x9F, 0x98, 0x80, 0x0A }, File.ReadAllBytes(path));
        Assert.Equal("é😀\n", DataFile.ReadAllText(path));
    }

    [Fact]
    public void A_rewrite_replaces_a_longer_file_and_leaves_no_temporary()
    {
        var path = _folder.File("a.json");
        DataFile.WriteAllText(path, new string('x', 10_000));

        DataFile.WriteAllText(path, "short");

        Assert.Equal("short", DataFile.ReadAllText(path));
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
            Assert.Equal("new content", File.ReadAllText(t));
            throw new IOException("disk full");
        };

        var e = Assert.Throws<IOException>(() => DataFile.WriteAllText(path, "new content"));

        Assert.Equal("disk full", e.Message);
        Assert.Equal("old content", DataFile.ReadAllText(path));
        Assert.NotNull(temporary);
        Assert.Equal(_folder.Path, Path.GetDirectoryName(temporary));
        Assert.Equal(["games.json"], _folder.Names());
    }

    [Fact]
    public void A_write_into_a_missing_folder_fails_and_creates_nothing()
    {
        var path = Path.Combine(_folder.Path, "missing", "a.json");

        Assert.Throws<DirectoryNotFoundException>(() => DataFile.WriteAllText(path, "x"));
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
        DataFile.Delete(path);

        DataFile.WriteAllText(path, "");
        Assert.True(DataFile.Exists(path));
        Assert.Equal("", DataFile.ReadAllText(path));

        DataFile.Delete(path);
        Assert.False(DataFile.Exists(path));
    }

    [Fact]
    public void A_rewrite_keeps_the_permissions_of_the_file_it_replaces()
    {
        if (OperatingSystem.IsWindows())
            return;
        var path = _folder.File("a.txt");
        DataFile.WriteAllText(path, "1");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);

        DataFile.WriteAllText(path, "2");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}
