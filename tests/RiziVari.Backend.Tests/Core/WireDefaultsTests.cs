/*
 * Builds a fresh instance of each request and response type in the operation table that has a
 * parameterless constructor, then reads its JSON back once per settable property with that
 * property removed.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using RiziVari.Backend.Contracts.Core;

namespace RiziVari.Backend.Tests.Core;

/// <summary>A member left out on the wire takes the default its record declares, as it does in process.</summary>
public class WireDefaultsTests
{
    /// <summary>
    /// Distinct gives a type shared by several operations one case, not several.
    /// </summary>
    public static TheoryData<string> Records() => new(BackendOperations.All.SelectMany(o => new[] { o.RequestType, o.ResponseType })
        .Where(t => t.GetConstructor(Type.EmptyTypes) is not null).Distinct().Select(t => t.FullName!));

    [Theory]
    [MemberData(nameof(Records))]
    public void EveryOptionalMemberLeftOutKeepsItsDeclaredDefault(string typeName)
    {
        var type = typeof(BackendOperations).Assembly.GetType(typeName)!;
        var info = BackendJson.Default.GetTypeInfo(type)!;
        var declared = Activator.CreateInstance(type)!;
        var whole = JsonSerializer.SerializeToNode(declared, info)!.AsObject();

        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite))
        {
            // A required member has no default to fall back on, and reading without it would
            // throw.
            if (property.GetCustomAttribute<RequiredMemberAttribute>() is not null) continue;
            var without = whole.DeepClone().AsObject();
            // Remove does nothing when the name is absent, so this relies on JSON names equal to
            // the property names.
            without.Remove(property.Name);
            var read = JsonSerializer.Deserialize(without.ToJsonString(), info)!;
            // Comparing as JSON compares collections by content, not by reference.
            Assert.True(JsonSerializer.Serialize(property.GetValue(declared)) == JsonSerializer.Serialize(property.GetValue(read)),
                $"{type.Name}.{property.Name} lost its default over the wire");
        }
    }
}
