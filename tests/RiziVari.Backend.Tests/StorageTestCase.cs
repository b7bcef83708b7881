using System.ComponentModel;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace RiziVari.Backend.Tests;

/// <summary>
/// A test case on one storage: its name says which, and the test class finds it in <see cref="TestStorage.Current"/>.
/// A theory whose data is read only when it runs is one case that runs each row, as xUnit's own theory case does.
/// </summary>
public sealed class StorageTestCase : XunitTestCase
{
    [EditorBrowsable(EditorBrowsableState.Never)]
    [Obsolete("For the deserialiser only.")]
    public StorageTestCase()
    {
    }

    public StorageTestCase(IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod method,
        StorageKind storage, object[]? arguments = null, bool readsDataWhenRun = false)
        : base(diagnostics, display, displayOptions, method, arguments)
    {
        Storage = storage;
        ReadsDataWhenRun = readsDataWhenRun;
    }

    public StorageKind Storage { get; private set; }

    public bool ReadsDataWhenRun { get; private set; }

    protected override string GetDisplayName(IAttributeInfo factAttribute, string displayName) =>
        TestStorage.Named(base.GetDisplayName(factAttribute, displayName), Storage);

    protected override string GetUniqueID() => $"{base.GetUniqueID()}/{Storage}";

    public override void Serialize(IXunitSerializationInfo data)
    {
        data.AddValue(nameof(Storage), Storage.ToString());
        data.AddValue(nameof(ReadsDataWhenRun), ReadsDataWhenRun);
        base.Serialize(data);
    }

    public override void Deserialize(IXunitSerializationInfo data)
    {
        Storage = Enum.Parse<StorageKind>(data.GetValue<string>(nameof(Storage)));
        ReadsDataWhenRun = data.GetValue<bool>(nameof(ReadsDataWhenRun));
        base.Deserialize(data);
    }

    public override Task<RunSummary> RunAsync(IMessageSink diagnostics, IMessageBus bus, object[] constructorArguments,
        ExceptionAggregator aggregator, CancellationTokenSource cancellation) =>
        TestStorage.RunOn(Storage, () => ReadsDataWhenRun
            ? new XunitTheoryTestCaseRunner(this, DisplayName, SkipReason, constructorArguments, diagnostics, bus, aggregator, cancellation).RunAsync()
            : base.RunAsync(diagnostics, bus, constructorArguments, aggregator, cancellation));
}
