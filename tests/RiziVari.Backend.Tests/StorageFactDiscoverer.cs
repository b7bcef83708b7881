/*
 * Turns a storage fact into one test case per entry of TestStorage.Kinds, so without a PostgreSQL
 * server configured only the SQLite case is discovered.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace RiziVari.Backend.Tests;

public sealed class StorageFactDiscoverer(IMessageSink diagnostics) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo fact) =>
        TestStorage.Kinds.Select(kind => new StorageTestCase(diagnostics, options.MethodDisplayOrDefault(),
            options.MethodDisplayOptionsOrDefault(), method, kind));
}
