/*
 * Parks copies of one template in a queue and hands them out again instead of creating new ones.
 * InstantiatePooled takes the copy parked longest, or makes one when the queue is empty; Recycle
 * and SpeedRecycle put copies back. Recycle deactivates the copy, SpeedRecycle leaves its active
 * state alone and moves it to the disabled layer, and InstantiatePooled undoes either. The pool
 * keeps no record of which copies are out: ObjectPoolManager does, so copies go back through the
 * manager.
 */
using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Core.Logging;

namespace RiziVari.Game.Core.Pools;

/// <summary>The parked copies of one template; they live under the pool manager's object.</summary>
public sealed class ObjectPool
{
    #pragma warning disable IDE1006 // the name its callers, records and content use
    /// <summary>
    /// callStart makes the next hand-out send the first-frame notification; it is false for
    /// preallocated copies and true for copies the manager takes back.
    /// </summary>
    public readonly record struct PoolObject(SceneObject pooledObject, bool callStart);
    #pragma warning restore IDE1006

    public SceneObject? sceneObject;
    public Transform? sceneTransform;
    public int preAllocateCount;
    public bool reclaimOnPoolDisable = true;
    public SceneObject? template;
    public bool debugUsage;
    public bool unexpectedGrowth;
    public int warnNumber;
    public int instanciatedCount;
    public int maxUsedAtOnce;
    public readonly Queue<PoolObject> pool = new(10);
    public bool preallocated;
    public bool autoCleanUp;
    public Vector3 spawnPosition = new(1000, 1000, -1000);

    public SceneObject? Template
    {
        get => template;
        set => template = value;
    }

    public int InstanciatedCount => instanciatedCount;

    public int Count => pool.Count;

    public void StartPreAllocate()
    {
        // Registering this pool first lets PreAllocatePool find it by template and fill it, rather
        // than create a second pool.
        if (template is not null) ObjectPoolManager.AddPool(this, template);
        preallocated = instanciatedCount >= preAllocateCount;
        if (!preallocated && template is not null)
        {
            preallocated = true;
            ObjectPoolManager.PreAllocatePool(template, preAllocateCount, false);
        }
    }

    public void PreAllocate(SceneObject template, int count, bool cleanUpOnLevelEnd)
    {
        // The count is a total, not an addition: with 3 copies already made and a count of 5, two
        // more are made.
        while (instanciatedCount < count)
        {
            instanciatedCount++;
            autoCleanUp = cleanUpOnLevelEnd;
            var copy = SceneObject.Instantiate(template, spawnPosition, Quaternion.Identity);
            copy.SetActive(false);
            copy.SetActive(true);
            // Offsets the decrement in Recycle, since this copy was parked without being handed
            // out.
            maxUsedAtOnce++;
            // Its own first-frame handler has not run yet; it runs at the first activation.
            Recycle(copy, false);
        }
    }

    public void CleanUpOnEndLevel()
    {
        if (!autoCleanUp) return;
        foreach (var record in pool)
            if (record.pooledObject.Exists()) SceneObject.Destroy(record.pooledObject);
        pool.Clear();
        // Without the zero, a later PreAllocate would take the destroyed copies as still present
        // and make too few.
        instanciatedCount = 0;
    }

    public SceneObject? InstantiatePooled(Vector3 position, Quaternion rotation)
    {
        while (pool.Count > 0)
        {
            var record = pool.Dequeue();
            var copy = record.pooledObject;
            // Copies destroyed while parked (a scene change) are dropped.
            if (!copy.Exists()) continue;
            copy.Transform.SetPositionAndRotation(position, rotation);
            var disabled = LayerManager.DisabledLayer;
            // Undoes the layer change of SpeedRecycle; children get the layer of the template's
            // root as well.
            if (disabled >= 0 && copy.Layer == disabled && template is not null) copy.SetLayerRecursively(template.Layer);
            // A copy parked by SpeedRecycle can still be active, so SetActive(true) would change
            // nothing; the notification tells its components instead.
            if (copy.ActiveSelf) copy.SendNotification(ObjectPoolManager.EnableNotification);
            else copy.SetActive(true);
            if (record.callStart) copy.SendNotification(ObjectPoolManager.FirstFrameNotification);
            maxUsedAtOnce++;
            return copy;
        }
        if (template is null) return null;
        instanciatedCount++;
        if (debugUsage && DebugRizivari.IsDebugBuild)
        {
            // The queue ran dry, so LogUseage reports growth in place of its over-allocation
            // check.
            unexpectedGrowth = true;
            warnNumber++;
        }
        var made = SceneObject.Instantiate(template, position, rotation, sceneTransform);
        maxUsedAtOnce++;
        return made;
    }

    public void Recycle(SceneObject? obj, bool callStartNextSpawn)
    {
        if (obj is null) return;
        if (sceneTransform is not null && obj.Transform.Parent != sceneTransform) obj.Transform.SetParent(sceneTransform, true);
        obj.SetActive(false);
        maxUsedAtOnce--;
        pool.Enqueue(new PoolObject(obj, callStartNextSpawn));
    }

    /// <summary>Parks a copy without deactivating it: it moves to the disabled layer and gets the disable notification.</summary>
    public void SpeedRecycle(SceneObject? obj)
    {
        if (obj is null) return;
        if (sceneTransform is not null && obj.Transform.Parent != sceneTransform) obj.Transform.SetParent(sceneTransform, true);
        var disabled = LayerManager.DisabledLayer;
        if (disabled >= 0) obj.SetLayerRecursively(disabled);
        obj.SendNotification(ObjectPoolManager.DisableNotification);
        maxUsedAtOnce--;
        pool.Enqueue(new PoolObject(obj, true));
    }

    public void LogUseage()
    {
        var name = template?.Name ?? "";
        if (unexpectedGrowth)
            Log.Info("Allocated new objects during play. " + name + " instanciatedCount " + instanciatedCount + " warning " + warnNumber + ".");
        else if (instanciatedCount * 0.5 > maxUsedAtOnce)
            Log.Info("Pool has over allocated! " + name + " totalAllocated: " + instanciatedCount + " maxUsedAtOnce: " + maxUsedAtOnce);
    }
}
