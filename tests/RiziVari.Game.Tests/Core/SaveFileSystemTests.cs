/*
 * Checks plain file storage in the data folder: saving, appending with a size limit, reading,
 * deleting, and reading JSON records. Text that is too long loses its beginning, so a log keeps
 * its newest lines and starts at a whole line where it can. A JSON read tells an empty or missing
 * record from a damaged one, since only the damaged one holds data worth keeping.
 */
using RiziVari.Game.Core.Save;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Tests.Core;

public class SaveFileSystemTests : GameTest
{
    [Theory]
    [InlineData("aaaa\nbbbb\ncccc", -1, "aaaa\nbbbb\ncccc")] // no limit
    [InlineData("aaaa\nbbbb\ncccc", 0, "aaaa\nbbbb\ncccc")]
    [InlineData("aaaa\nbbbb\ncccc", 10, "bbbb\ncccc")] // the tail starts at the first break: the last two lines, 9 characters
    [InlineData("aaaa\nbbbb\ncccc", 14, "aaaa\nbbbb\ncccc")] // exactly the limit
    [InlineData("aaaa\nbbbb\ncccc", 100, "aaaa\nbbbb\ncccc")]
    [InlineData("abcdefghij", 4, "ghij")] // a tail without a line break is kept whole
    [InlineData("ab\ncdefgh", 4, "efgh")]
    public void TrimKeepsTheTailFromALineStart(string content, int max, string expected) =>
        Assert.Equal(expected, SaveFileSystem.TrimFileContentToMaxSize(content, max));

    [Fact]
    public void SaveFileWritesTheTrimmedTextAsUtf8WithoutBomAndReturnsThePath()
    {
        // The last 10 characters are "a\nbbbb\nccé"; the leftover "a" of a cut line goes together
        // with its break.
        var path = SaveFileSystem.SaveFile("notes.txt", "aaaa\nbbbb\nccé", 10);
        Assert.Equal(DataPath("notes.txt"), path);
        var bytes = File.ReadAllBytes(path);
        // 0xEF is the first byte of a UTF-8 byte order mark.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal("bbbb\nccé", SaveFileSystem.ReadFile("notes.txt"));
    }

    [Fact]
    public void AppendAddsToTheWholeFileAndTrims()
    {
        // The file does not exist yet, so the first append has to create it.
        SaveFileSystem.AppendToFile("log.txt", "\none");
        SaveFileSystem.AppendToFile("log.txt", "\ntwo");
        Assert.Equal("\none\ntwo", SaveFileSystem.ReadFile("log.txt"));
        // The limit applies to old and new text together: 14 characters are cut to the last 10,
        // "\ntwo\nthree", and then lose the leading break.
        SaveFileSystem.AppendToFile("log.txt", "\nthree", 10);
        Assert.Equal("two\nthree", SaveFileSystem.ReadFile("log.txt"));
    }

    [Fact]
    public void MissingFileReadsEmptyAndDeleteOfMissingIsHarmless()
    {
        Assert.Equal("", SaveFileSystem.ReadFile("nothing.json"));
        Assert.False(SaveFileSystem.Exists("nothing.json"));
        SaveFileSystem.DeleteFile("nothing.json");
        SaveFileSystem.SaveFile("x.json", "{}");
        SaveFileSystem.DeleteFile("x.json");
        Assert.False(SaveFileSystem.Exists("x.json"));
    }

    [Fact]
    public void PerPlayerNameFollowsTheSignedInPlayer()
    {
        ChilliConnectManager.CompleteLogin("abc");
        // The prefix is a fixed literal, so it must come out the same in every run. .NET's own
        // string hash differs between processes, and a name built on it would not be found again.
        Assert.Equal("1099313834_GamesManager.json", SaveFileSystem.GetPlayerSpecificFileName("GamesManager.json"));
    }

    [Fact]
    public void UnparseableRecordIsKeptAsideNotLeftForTheNextSave()
    {
        File.WriteAllText(DataPath("games.json"), "{\"localGames\":[{\"gameId\":"); // cut off mid-write
        var result = SaveFileSystem.TryReadJson<GamesManagerData>("games.json", out var data);
        Assert.Equal(ReadResult.Unreadable, result);
        Assert.Null(data);
        // The damaged file has to leave its name, or the next save would overwrite the only copy
        // of the player's data.
        Assert.False(File.Exists(DataPath("games.json")));
        var aside = Assert.Single(Directory.GetFiles(DataFolder, "games.json.unreadable-*"));
        Assert.Equal("{\"localGames\":[{\"gameId\":", File.ReadAllText(aside));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  \n")]
    public void EmptyRecordFileIsNoRecordAndNoError(string? content)
    {
        // Null stands for a file that does not exist, which must give the same result as a blank
        // one.
        if (content is not null) File.WriteAllText(DataPath("games.json"), content);
        Assert.Equal(ReadResult.Empty, SaveFileSystem.TryReadJson<GamesManagerData>("games.json", out _));
        Assert.Empty(Directory.GetFiles(DataFolder, "*.unreadable-*"));
    }
}
