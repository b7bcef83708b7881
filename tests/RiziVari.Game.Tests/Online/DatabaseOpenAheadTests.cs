/*
 * Checks that EmbeddedBackend.OpenAhead followed by BackendClient.Connect behaves like Connect
 * alone, in success and in failure. Tests make their own temporary folders, open one ahead,
 * connect, and then look at the database file, the store key or the exception. Folders are
 * remembered in a list and deleted after the base class has cleaned up.
 */
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Platform;

namespace RiziVari.Game.Tests.Online;

/// <summary>The embedded database opened on another thread at start: the first connection takes it, or the error it met.</summary>
public sealed class DatabaseOpenAheadTests : OnlineTest
{
    private readonly List<string> folders = new();

    private string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"rizivari-ahead-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        folders.Add(folder);
        return folder;
    }

    public override void Dispose()
    {
        // Runs before the deletes, so what the base class owns is let go first. A folder that
        // still cannot be deleted raises IOException and is left behind without failing the test.
        base.Dispose();
        foreach (var f in folders)
            try
            {
                Directory.Delete(f, true);
            }
            catch (IOException)
            {
            }
    }

    private CreatePlayerResponse CreatePlayer(BackendClient client) =>
        Call<CreatePlayerRequest, CreatePlayerResponse>(client.PlayerAccounts.CreatePlayer, new CreatePlayerRequest());

    [Fact]
    public void TheFirstConnectionToTheFolderOpenedAheadUsesItsDatabaseAndStoreKey()
    {
        var folder = NewFolder();
        EmbeddedBackend.OpenAhead(folder);
        var client = BackendClient.Connect(folder, Queue);
        Own(client);
        Assert.False(string.IsNullOrEmpty(CreatePlayer(client).ChilliConnectId));
        Assert.True(File.Exists(Path.Combine(folder, "backend.db")));
        // The signing key must match the one resolved for this very database path, so opening
        // ahead has to set up the store as well.
        Assert.Equal(AppStore.ResolveKey(Path.Combine(folder, "backend.db")), AppStore.SigningKey);

        // A connection to another folder opens that folder's database, not the one opened ahead.
        var first = NewFolder();
        var second = NewFolder();
        // The folder opened ahead is deliberately not the one connected to, so its waiting
        // database must not be handed out.
        EmbeddedBackend.OpenAhead(first);
        var other = BackendClient.Connect(second, Queue);
        Own(other);
        CreatePlayer(other);
        Assert.True(File.Exists(Path.Combine(second, "backend.db")));
    }

    [Fact]
    public void AFailedOpenAheadThrowsAtTheFirstConnectionAsAnOpenThereWould()
    {
        // A folder where the database file should be: no database opens on it.
        var direct = NewFolder();
        Directory.CreateDirectory(Path.Combine(direct, "backend.db"));
        // Records what a plain connection throws, to serve as the yardstick for the failure met
        // ahead.
        var expected = Record.Exception(() => BackendClient.Connect(direct, Queue));
        Assert.NotNull(expected);

        var ahead = NewFolder();
        Directory.CreateDirectory(Path.Combine(ahead, "backend.db"));
        EmbeddedBackend.OpenAhead(ahead);
        var thrown = Record.Exception(() => BackendClient.Connect(ahead, Queue));
        Assert.NotNull(thrown);
        Assert.Equal(expected!.GetType(), thrown!.GetType());
        // The messages may name the folder, and the two folders differ, so each path is cut out
        // before comparing.
        Assert.Equal(expected.Message.Replace(direct, ""), thrown.Message.Replace(ahead, ""));
    }
}
