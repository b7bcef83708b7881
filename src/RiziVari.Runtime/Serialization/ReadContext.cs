/*
 * Carries the optional reference resolver and the field path through one read's nested values.
 */
namespace RiziVari.Runtime.Serialization;

internal sealed class ReadContext
{
    public ReadContext(IJsonReferenceResolver? resolver)
    {
        Resolver = resolver;
    }

    public IJsonReferenceResolver? Resolver { get; }

    public FieldPath Path { get; } = new();
}
