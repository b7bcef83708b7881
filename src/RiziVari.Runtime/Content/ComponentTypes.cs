using System.Reflection;

namespace RiziVari.Runtime.Content;

/// <summary>Component and asset types by their simple name, from the runtime and registered assemblies.</summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type?> ByName = new();
    private static readonly HashSet<Assembly> Assemblies = new() { typeof(ComponentTypes).Assembly };

    public static void RegisterAssembly(Assembly assembly)
    {
        lock (ByName)
        {
            if (!Assemblies.Add(assembly)) return;
            ByName.Clear();
        }
    }

    /// <summary>The type of that name, or null; a name two types share is refused rather than guessed.</summary>
    public static Type? Find(string name)
    {
        lock (ByName)
        {
            if (ByName.Count == 0) Index();
            return ByName.GetValueOrDefault(name);
        }
    }

    private static void Index()
    {
        foreach (var asm in Assemblies)
        {
            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t is not null).ToArray()!;
            }
            foreach (var t in types)
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition) continue;
                if (!typeof(Component).IsAssignableFrom(t) && !typeof(Asset).IsAssignableFrom(t)) continue;
                // Ambiguous simple names map to null so content must not rely on them.
                ByName[t.Name] = ByName.ContainsKey(t.Name) ? null : t;
            }
        }
    }
}
