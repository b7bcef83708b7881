/*
 * Hands out plain objects from a queue and takes them back through PutObject. The constructor
 * fills the queue by way of Allocate, and GetObject calls the generator once the queue is empty.
 * With enablePooling off, GetObject generates every time and PutObject does not keep the item.
 */
namespace RiziVari.Game.Core.Pools;

/// <summary>A queue of reusable plain objects, refilled from a generator when it runs dry.</summary>
public sealed class Pool<T> where T : class
{
    public delegate T ObjectGenerator();

    private readonly Queue<T> pool;
    private readonly ObjectGenerator objectGenerator;

    public bool enablePooling = true;
    public bool debugUsage;
    public readonly string debugName;
    public bool unexpectedGrowth;
    public int totalAllocated;
    public int maxUsedAtOne;

    public Pool(ObjectGenerator newObjectGenerator, int preallocate)
    {
        objectGenerator = newObjectGenerator ?? throw new ArgumentNullException("objectGenerator");
        // Clamped because Queue throws on a negative capacity.
        pool = new Queue<T>(Math.Max(0, preallocate));
        debugName = typeof(T).Name;
        Allocate(preallocate);
    }

    public int Count => pool.Count;

    ~Pool()
    {
        if (!debugUsage) return;
        if (unexpectedGrowth) Log.Info("Pool has grown! " + debugName + " Total Allocated: " + totalAllocated);
        else if (totalAllocated * 0.5 > maxUsedAtOne)
            Log.Info("Pool has over allocated! " + debugName + " Total Allocated: " + totalAllocated + " maxUsedAtOne: " + maxUsedAtOne);
    }

    public void Allocate(int count)
    {
        totalAllocated += count;
        // Each PutObject below takes one off again: allocating 50 adds 50 and subtracts 50, so
        // preallocation leaves the count at 0.
        maxUsedAtOne += count;
        for (var i = 0; i < count; i++) PutObject(objectGenerator());
    }

    public T GetObject()
    {
        if (!enablePooling) return objectGenerator();
        maxUsedAtOne++;
        if (pool.Count == 0)
        {
            // The finalizer reports this growth when debugUsage is on.
            unexpectedGrowth = true;
            totalAllocated++;
            return objectGenerator();
        }
        return pool.Dequeue();
    }

    public void PutObject(T item)
    {
        if (!enablePooling) return;
        maxUsedAtOne--;
        pool.Enqueue(item);
    }
}
