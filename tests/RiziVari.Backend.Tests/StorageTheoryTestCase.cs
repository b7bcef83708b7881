/*
 * Binds a theory that enumerates its data at run time to one storage. The storage is part of the
 * name, the unique ID and the serialized form, and RunAsync makes it current around the base run.
 */
using System.ComponentModel;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace RiziVari.Backend.Tests;

/// <summary>A theory whose data is read when it runs, on one storage.</summary>
public sealed class StorageTheoryTestCase : XunitTheoryTestCase
{
    [EditorBrowsable(EditorBrowsableState.Never)]
    [Obsolete("For the deserialiser only.")]
    public StorageTheoryTestCase()
    {
    }

    public StorageTheoryTestCase(IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod method,
        StorageKind storage)
        : base(diagnostics, display, displayOptions, method) => Storage = storage;

    public StorageKind Storage { get; private set; }

    protected override string GetDisplayName(IAttributeInfo factAttribute, string displayName) =>
        TestStorage.Named(base.GetDisplayName(factAttribute, displayName), Storage);

    /// <summary>
    /// Without the suffix, the SQLite and PostgreSQL cases of one method would share an ID and
    /// runners could not tell them apart.
    /// </summary>
    protected override string GetUniqueID() => $"{base.GetUniqueID()}/{Storage}";

    public override void Serialize(IXunitSerializationInfo data)
    {
        // Stored by name, which Deserialize parses back, so renaming a StorageKind member makes
        // already serialized cases unreadable.
        data.AddValue(nameof(Storage), Storage.ToString());
        base.Serialize(data);
    }

    public override void Deserialize(IXunitSerializationInfo data)
    {
        Storage = Enum.Parse<StorageKind>(data.GetValue<string>(nameof(Storage)));
        base.Deserialize(data);
    }

    /// <summary>
    /// The base run happens inside RunOn, so the test class constructor already sees this storage
    /// in TestStorage.Current.
    /// </summary>
    public override Task<RunSummary> RunAsync(IMessageSink diagnostics, IMessageBus bus, object[] constructorArguments,
        ExceptionAggregator aggregator, CancellationTokenSource cancellation) =>
        TestStorage.RunOn(Storage, () => base.RunAsync(diagnostics, bus, constructorArguments, aggregator, cancellation));
}
