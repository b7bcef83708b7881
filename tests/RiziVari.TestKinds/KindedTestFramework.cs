using Xunit.Abstractions;
using Xunit.Sdk;

namespace RiziVari.TestKinds;

/// <summary>
/// xUnit as it is, except that a test whose class and method name no kind is given <see cref="TestKind.Behaviour"/>
/// as it is discovered: a trait on the assembly would be added beside a class's own, not replaced by it.
/// A test assembly takes it through the TestFramework assembly attribute in its project file.
/// </summary>
public sealed class KindedTestFramework(IMessageSink diagnostics) : XunitTestFramework(diagnostics)
{
    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new Discoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Discoverer(IAssemblyInfo assembly, ISourceInformationProvider sources, IMessageSink diagnostics)
        : XunitTestFrameworkDiscoverer(assembly, sources, diagnostics)
    {
        protected override bool FindTestsForType(ITestClass testClass, bool includeSourceInformation, IMessageBus messageBus,
            ITestFrameworkDiscoveryOptions discoveryOptions) =>
            base.FindTestsForType(testClass, includeSourceInformation, new DefaultKind(messageBus), discoveryOptions);
    }

    /// <summary>Passes discovered tests on, each with a kind.</summary>
    private sealed class DefaultKind(IMessageBus inner) : IMessageBus
    {
        public bool QueueMessage(IMessageSinkMessage message)
        {
            if (message is ITestCaseDiscoveryMessage { TestCase: var test } && !test.Traits.ContainsKey(TestKind.Trait))
                test.Traits[TestKind.Trait] = [TestKind.Behaviour];
            return inner.QueueMessage(message);
        }

        // The bus is the caller's; this only wraps it.
        public void Dispose()
        {
        }
    }
}
