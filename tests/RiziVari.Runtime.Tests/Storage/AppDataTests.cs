/*
 * Checks where AppData keeps its files: under XDG_DATA_HOME, under the home folder when that
 * variable is unusable, or in a folder given to SetRoot. It also checks which names PathOf
 * accepts. AppData and the environment variable are shared by the whole process, so each test
 * starts from a Reset, and Dispose puts the variable back before it resets again and removes the
 * temporary folder.
 */
namespace RiziVari.Runtime.Tests.Storage;

public sealed class AppDataTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Field initialisers run before the constructor and the test body, so this holds the value
    /// from before any change.
    /// </summary>
    private readonly string? _savedDataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public AppDataTests() => AppData.Reset();

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _savedDataHome);
        AppData.Reset();
        _folder.Dispose();
    }

    [Fact]
    public void Default_root_is_under_the_data_home_and_is_created()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _folder.Path);

        Assert.Equal(Path.Combine(_folder.Path, "RiziVari"), AppData.Root);
        Assert.True(Directory.Exists(AppData.Root));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/dir")]
    public void Without_a_usable_data_home_the_root_is_under_the_home_folder(string? dataHome)
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        // Not through Root, which would create the folder in the real home.
        Assert.Equal(Path.Combine(home, ".local", "share", "RiziVari"), AppData.DefaultRoot());
    }

    [Fact]
    public void Set_root_overrides_the_default_and_creates_the_folder()
    {
        // Two levels that do not exist yet, so SetRoot has to create the parent folder as well.
        var dir = Path.Combine(_folder.Path, "player2", "data");

        AppData.SetRoot(dir);

        Assert.Equal(dir, AppData.Root);
        Assert.True(Directory.Exists(dir));
        Assert.Equal(Path.Combine(dir, "1099313834_GamesManager.json"), AppData.PathOf("1099313834_GamesManager.json"));
    }

    /// <summary>
    /// Path.Combine drops its first part when the second is absolute, so "/etc/passwd" would leave
    /// the root altogether. The backslash is refused too, although Linux allows it in file names.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../escape.json")]
    [InlineData("sub/file.json")]
    [InlineData("sub\\file.json")]
    [InlineData("/etc/passwd")]
    [InlineData("nul\0.json")]
    public void Path_of_refuses_names_that_are_not_plain_file_names(string name)
    {
        AppData.SetRoot(_folder.Path);

        Assert.Throws<ArgumentException>(() => AppData.PathOf(name));
    }
}
