/*
 * Checks how an IJsonReferenceResolver takes part in reading. For each field type and list element
 * type the serializer asks CanResolve; on true it hands the JSON element and its path to Resolve
 * and stores the result, and otherwise it reads the value itself. ThingResolver plays the working
 * resolver and records the paths it is given, while WrongResolver returns a value of the wrong
 * type. The failing cases also check that the component stays as it was.
 */
using System.Text.Json;

namespace RiziVari.Runtime.Tests.Serialization;

public class SerializerResolverTests
{
    [Fact]
    public void Resolver_is_asked_first_for_fields_and_list_elements_and_gets_their_paths()
    {
        var resolver = new ThingResolver();
        using var document = JsonDocument.Parse("""{"speed":2.5,"target":{"id":3},"others":[{"id":4},null],"nested":{"target":{"id":5}}}""");
        var component = new Component();

        JsonFieldSerializer.PopulateFrom(component, document.RootElement, resolver);

        Assert.Equal(2.5f, component.speed);
        Assert.Equal(3, component.target!.Id);
        // A null Thing shows as -1, so the list proves both the resolved element and the kept
        // null.
        Assert.Equal([4, -1], component.others.Select(t => t?.Id ?? -1));
        Assert.Equal(5, component.nested.target!.Id);
        // others[1] is in the list although its element is null: null goes to the resolver too.
        // speed is absent because CanResolve refuses float.
        Assert.Equal(["target", "others[0]", "others[1]", "nested.target"], resolver.Paths);
    }

    [Fact]
    public void Read_value_uses_the_resolver_at_the_root_too()
    {
        using var document = JsonDocument.Parse("""{"id":8}""");

        var thing = JsonFieldSerializer.ReadValue(document.RootElement, typeof(Thing), new ThingResolver());

        Assert.Equal(8, Assert.IsType<Thing>(thing).Id);
    }

    /// <summary>
    /// speed comes before target in the text and is valid, yet it must stay 1: values reach the
    /// component only after the whole element has been read.
    /// </summary>
    [Fact]
    public void Resolver_value_of_the_wrong_type_fails_and_changes_nothing()
    {
        using var document = JsonDocument.Parse("""{"speed":9,"target":{"id":3}}""");
        var component = new Component { speed = 1 };

        var e = Assert.Throws<JsonFormatException>(() => JsonFieldSerializer.PopulateFrom(component, document.RootElement, new WrongResolver()));

        Assert.Equal("target", e.Path);
        Assert.Equal(1, component.speed);
    }

    [Fact]
    public void Resolver_errors_reach_the_caller_and_change_nothing()
    {
        using var document = JsonDocument.Parse("""{"speed":9,"target":{"id":-1}}""");
        var component = new Component { speed = 1 };

        // Assert.Throws wants the exact type, so the resolver's own exception must arrive without
        // being wrapped in a JsonFormatException.
        Assert.Throws<InvalidDataException>(() => JsonFieldSerializer.PopulateFrom(component, document.RootElement, new ThingResolver()));
        Assert.Equal(1, component.speed);
    }

    /// <summary>
    /// Has no fields and no parameterless constructor, so the expected Id can come only from the
    /// resolver.
    /// </summary>
    public sealed class Thing
    {
        public Thing(int id) => Id = id;

        public int Id { get; }
    }

    public class Component
    {
        public float speed;
        public Thing? target;
        public List<Thing?> others = new();
        public Nested nested = new();
    }

    public class Nested
    {
        public Thing? target;
    }

    private sealed class ThingResolver : IJsonReferenceResolver
    {
        public List<string> Paths { get; } = new();

        public bool CanResolve(Type fieldType) => fieldType == typeof(Thing);

        public object? Resolve(JsonElement element, Type fieldType, string path)
        {
            // Recorded before the null check, so that calls for null elements are counted as well.
            Paths.Add(path);
            if (element.ValueKind == JsonValueKind.Null)
                return null;
            var id = element.GetProperty("id").GetInt32();
            // A negative id stands for a reference that cannot be resolved.
            return id < 0 ? throw new InvalidDataException("dangling reference at " + path) : new Thing(id);
        }
    }

    private sealed class WrongResolver : IJsonReferenceResolver
    {
        public bool CanResolve(Type fieldType) => fieldType == typeof(Thing);

        /// <summary>
        /// Declared to return object, so a string compiles here and the mismatch with Thing has to
        /// be caught by the serializer at run time.
        /// </summary>
        public object? Resolve(JsonElement element, Type fieldType, string path) => "not a thing";
    }
}
