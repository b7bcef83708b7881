/*
 * Turns a test kind attribute's single constructor argument into the trait that xUnit can filter
 * tests by.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace RiziVari.TestKinds;

public sealed class TestKindDiscoverer : ITraitDiscoverer
{
    public IEnumerable<KeyValuePair<string, string>> GetTraits(IAttributeInfo traitAttribute)
    {
        yield return new(TestKind.Trait, traitAttribute.GetConstructorArguments().Cast<string>().Single());
    }
}
