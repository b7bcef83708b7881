/*
 * Checks how HostSettings turns its provider, path and connection string into a BackendStorage,
 * without starting a host. The rows cover the default, names in different letter cases, settings
 * for the provider that was not chosen, and combinations that must throw. A last test checks that
 * the storage's text form leaves out the password.
 */
using RiziVari.Backend.Core;
using RiziVari.Backend.Host;

namespace RiziVari.Backend.Tests.Host;

/// <summary>"Backend:Provider" picks the storage; a setting that names none, or a PostgreSQL one without its connection, stops the host.</summary>
public class StorageSettingsTests
{
    [Theory]
    [InlineData("", "", "data/backend.db", StorageProvider.Sqlite, "data/backend.db")]
    [InlineData("sqlite", "/srv/golf.db", "", StorageProvider.Sqlite, "/srv/golf.db")]
    [InlineData("Postgres", "", "Host=db;Database=golf", StorageProvider.Postgres, "Host=db;Database=golf")]
    [InlineData("postgres", "/srv/golf.db", "Host=db", StorageProvider.Postgres, "Host=db")]
    public void TheProviderChoosesTheStorage(string provider, string path, string connection, StorageProvider expected, string location)
    {
        // An empty provider in a row stands for "not set" and takes the default of a new
        // HostSettings, so the first row tests that default too.
        var settings = new HostSettings { Provider = provider == "" ? new HostSettings().Provider : provider, DatabasePath = path, ConnectionString = connection };
        // "data" is the folder used when no path is given: the first row ends up at
        // data/backend.db, while /srv/golf.db is kept as it is.
        var storage = settings.ToStorage("data");
        // Both sides get the platform's separator, so the rows can use "/" on Windows as well.
        Assert.Equal((expected, location.Replace('/', Path.DirectorySeparatorChar)), (storage.Provider, storage.Location.Replace('/', Path.DirectorySeparatorChar)));
    }

    /// <summary>
    /// The first row lacks the connection string; the second has one but names an unknown provider.
    /// </summary>
    [Theory]
    [InlineData("Postgres", "")]
    [InlineData("MySql", "Host=db")]
    public void AStorageThatCannotBeMadeStopsTheHost(string provider, string connection) =>
        Assert.Throws<InvalidOperationException>(() => new HostSettings { Provider = provider, ConnectionString = connection }.ToStorage("data"));

    [Fact]
    public void AStorageNeverShowsItsConnectionString() =>
        Assert.DoesNotContain("secret", BackendStorage.Postgres("Host=db;Password=secret").ToString());
}
