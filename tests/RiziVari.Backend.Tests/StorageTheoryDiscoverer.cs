/*
 * Multiplies a theory's cases by the storages in TestStorage.Kinds: two data rows give two cases
 * on SQLite alone and four with PostgreSQL.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace RiziVari.Backend.Tests;

public sealed class StorageTheoryDiscoverer(IMessageSink diagnostics) : TheoryDiscoverer(diagnostics)
{
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForDataRow(ITestFrameworkDiscoveryOptions options, ITestMethod method,
        IAttributeInfo theory, object[] dataRow) =>
        TestStorage.Kinds.Select(kind => new StorageTestCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(),
            options.MethodDisplayOptionsOrDefault(), method, kind, dataRow));

    /// <summary>
    /// Taken when the rows cannot be listed at discovery, so the case carries no arguments and
    /// readsDataWhenRun makes it enumerate them during the run.
    /// </summary>
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForTheory(ITestFrameworkDiscoveryOptions options, ITestMethod method,
        IAttributeInfo theory) =>
        TestStorage.Kinds.Select(kind => new StorageTestCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(),
            options.MethodDisplayOptionsOrDefault(), method, kind, readsDataWhenRun: true));
}
