using Xunit.Sdk;

namespace RiziVari.TestKinds;

/// <summary>
/// The kind of every test of a class (and of the classes derived from it, unless they name their own), or of one
/// test; a test that names none is <see cref="TestKind.Behaviour"/> (see <see cref="KindedTestFramework"/>).
/// </summary>
[TraitDiscoverer("RiziVari.TestKinds.TestKindDiscoverer", "RiziVari.TestKinds")]
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method, Inherited = true)]
public sealed class TestKindAttribute(string kind) : Attribute, ITraitAttribute
{
    public string Kind { get; } = kind;
}
