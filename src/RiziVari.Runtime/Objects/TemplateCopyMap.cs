namespace RiziVari.Runtime.Objects;

/// <summary>Maps objects and components of a template to their copies.</summary>
public sealed class TemplateCopyMap
{
    internal readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of a template object or component, or the reference itself when it lies outside the template.</summary>
    public T? Remap<T>(T? reference) where T : class
    {
        if (reference is null) return null;
        return map.TryGetValue(reference, out var copy) ? (T)copy : reference;
    }
}
