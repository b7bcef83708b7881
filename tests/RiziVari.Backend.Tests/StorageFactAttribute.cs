using Xunit.Sdk;

namespace RiziVari.Backend.Tests;

/// <summary>A test that runs once per storage: on SQLite, and on PostgreSQL when <see cref="TestStorage.PostgresVariable"/> names a server.</summary>
[XunitTestCaseDiscoverer("RiziVari.Backend.Tests.StorageFactDiscoverer", "RiziVari.Backend.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StorageFactAttribute : FactAttribute;
