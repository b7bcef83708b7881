using System.Collections.Concurrent;

namespace RiziVari.Backend.Tests;

/// <summary>A class fixture made once per storage, when the first test case on that storage asks for it.</summary>
public class PerStorage<T>(Func<T> make) : IDisposable where T : IDisposable
{
    private readonly ConcurrentDictionary<StorageKind, Lazy<T>> made = new();

    public T Current => made.GetOrAdd(TestStorage.Current, _ => new Lazy<T>(make)).Value;

    public void Dispose()
    {
        foreach (var m in made.Values.Where(m => m.IsValueCreated)) m.Value.Dispose();
        GC.SuppressFinalize(this);
    }
}
