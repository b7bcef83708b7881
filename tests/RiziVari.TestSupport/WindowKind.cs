using RiziVari.TestKinds;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace RiziVari.TestSupport;

/// <summary>
/// The trait that window tests carry through their fact attributes, so they run apart:
/// <c>dotnet test --filter Kind=window</c>, or <c>Kind!=window</c> for the rest.
/// </summary>
public sealed class WindowKind : ITraitDiscoverer
{
    public const string Name = TestKind.Trait;
    public const string Value = TestKind.Window;

    /// <summary>The discoverer's type name, for <see cref="TraitDiscovererAttribute"/>.</summary>
    public const string TypeName = "RiziVari.TestSupport.WindowKind";

    public const string AssemblyName = "RiziVari.TestSupport";

    public IEnumerable<KeyValuePair<string, string>> GetTraits(IAttributeInfo traitAttribute) => [new(Name, Value)];
}
