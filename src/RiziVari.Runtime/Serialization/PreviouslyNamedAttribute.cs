namespace RiziVari.Runtime.Serialization;

/// <summary>Reading also accepts the field under an earlier name; writing uses its current name.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false, AllowMultiple = true)]
public sealed class PreviouslyNamedAttribute : Attribute
{
    public PreviouslyNamedAttribute(string name) => Name = name;

    public string Name { get; }
}
