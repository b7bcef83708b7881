/*
 * Routes requests for copies to one pool per template and takes the copies back. The static
 * methods look up the live manager and pass the work to its Internal methods. templateToPool picks
 * the pool for a template, while instanceToPool holds the copies now handed out: InternalCreate
 * adds an entry, and a return or the copy's destruction removes it. That entry decides whether a
 * returned object is parked or treated as foreign. EndOfLevelAutoPool recalls the copies still out
 * and then trims the pools.
 */
using System.Collections;
using System.Numerics;
using RiziVari.Game.Core.Config;

namespace RiziVari.Game.Core.Pools;

/// <summary>
/// Hands out copies of templates from per-template pools and parks the copies handed back under its
/// own object. Talks to a copy's components only through named notifications.
/// </summary>
public sealed class ObjectPoolManager : Behaviour
{
    /// <summary>
    /// These strings address handlers by method name, so a component's handler must be spelled the
    /// same to be reached.
    /// </summary>
    internal const string EnableNotification = "OnEnable";
    internal const string FirstFrameNotification = "Start";
    internal const string DisableNotification = "OnDisable";
    public const string EndOfLevelNotification = "OnEndOfLevelAutoPool";
    private const string ClassName = nameof(ObjectPoolManager);

    private static ObjectPoolManager? internalInstance;
    public static bool enablePooling = true;
    /// <summary>
    /// When false, a template without a pool gets plain copies that are not tracked.
    /// </summary>
    public static bool createNewPoolsAtRunTime = true;
    public static bool warnOnNoPool;
    /// <summary>
    /// When true, a returned object that no pool owns is detached and deactivated instead of
    /// destroyed.
    /// </summary>
    public static bool dontDestroyNonPooledObjects = true;
    public static bool debugPoolManager;
    public static bool applicationClosing;

    [NonSerialized]
    public Transform? pooledInstances;
    [NonSerialized]
    public Dictionary<SceneObject, ObjectPool> templateToPool = new(100);
    [NonSerialized]
    public Dictionary<SceneObject, ObjectPool> instanceToPool = new(100);
    /// <summary>
    /// InternalPreAllocatePool adds the pools it creates; usage logging and level-end cleanup walk
    /// this list, not templateToPool.
    /// </summary>
    [NonSerialized]
    public List<ObjectPool> pools = new(100);
    private readonly Pool<ObjectPool> poolPool = new(GetPool, 50);

    /// <summary>
    /// Statics outlive a runtime reset, so the hook puts them back to their initial values; a new
    /// static setting needs a line here too.
    /// </summary>
    static ObjectPoolManager() => Engine.ResetHooks += () =>
    {
        internalInstance = null;
        enablePooling = true;
        createNewPoolsAtRunTime = true;
        warnOnNoPool = false;
        dontDestroyNonPooledObjects = true;
        debugPoolManager = false;
        applicationClosing = false;
    };

    #pragma warning disable IDE1006 // the name its callers, records and content use
    /// <summary>
    /// A destroyed manager reads as null here, so callers need only a null check.
    /// </summary>
    public static ObjectPoolManager? instance => internalInstance.Exists() ? internalInstance : null;
    #pragma warning restore IDE1006

    public static bool InstanceExists() => instance is not null;

    public static Transform? GetInstanceParent() => instance?.Transform;

    public static ObjectPool GetPool() => new();

    protected override void Awake()
    {
        // A second manager removes its own object and leaves the first one's maps and registration
        // untouched.
        if (instance is not null && instance != this)
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        internalInstance = this;
        templateToPool = new Dictionary<SceneObject, ObjectPool>(100);
        instanceToPool = new Dictionary<SceneObject, ObjectPool>(100);
        var parked = new SceneObject("PooledInstances");
        parked.Transform.SetParent(Transform, false);
        pooledInstances = parked.Transform;
    }

    protected override void OnApplicationQuit()
    {
        // From here on, returned copies are destroyed rather than parked, and pooled hand-outs log
        // an error and give null.
        if (internalInstance == this) internalInstance = null;
        applicationClosing = true;
    }

    protected override void OnDestroy()
    {
        if (!debugPoolManager) return;
        foreach (var p in pools) p.LogUseage();
    }

    public static SceneObject? InstantiatePooled(SceneObject template, Vector3 position, Quaternion rotation)
    {
        if (!template.Exists())
        {
            // A template that went with its scene cannot be copied; say so rather than throw mid-frame.
            Log.Error(ClassName + ".Instantiate(): template is missing or destroyed.");
            return null;
        }
        // A plain copy needs no manager and gets no entry in instanceToPool.
        if (!enablePooling) return SceneObject.Instantiate(template, position, rotation);
        return ManagerFor("Instantiate(): Could not create instance", asError: true)?.InternalCreate(template, position, rotation);
    }

    /// <summary>The manager, or none with the complaint of the operation that needed it.</summary>
    private static ObjectPoolManager? ManagerFor(string complaint, bool asError)
    {
        if (instance is { } manager) return manager;
        var text = ClassName + "." + complaint + " because " + ClassName + " is null.";
        if (asError) Log.Error(text);
        else Log.Warning(text);
        return null;
    }

    /// <summary>
    /// Copies the whole object that carries the component, then returns the matching component of
    /// the copy, or null when no copy could be made.
    /// </summary>
    public static T? InstantiatePooled<T>(T? template, Vector3 position, Quaternion rotation) where T : Component
    {
        if (template is null || template.SceneObject is null) return null;
        return InstantiatePooled(template.SceneObject, position, rotation)?.GetComponent<T>();
    }

    public static SceneObject? InstantiatePooledChild(SceneObject template, Transform parent, bool resetLocalTransform)
    {
        var copy = InstantiatePooled(template, parent.Position, parent.Rotation);
        if (copy is null) return null;
        // The copy is already active when it moves under the parent, so code that runs on enabling
        // cannot rely on the parent being set.
        PlaceUnder(copy, parent, resetLocalTransform);
        return copy;
    }

    public static T? InstantiatePooledChild<T>(T template, Transform parent, bool resetLocalTransform) where T : Component =>
        InstantiatePooledChild(template.SceneObject, parent, resetLocalTransform)?.GetComponent<T>();

    public static T? InstantiatePooledChild<T>(SceneObject template, Transform parent, bool resetLocalTransform) where T : Component =>
        InstantiatePooledChild(template, parent, resetLocalTransform)?.GetComponent<T>();

    /// <summary>A plain copy made straight under the parent, never pooled.</summary>
    public static SceneObject InstantiateChild(SceneObject template, Transform parent, bool resetLocalTransform)
    {
        var copy = SceneObject.Instantiate(template, parent.Position, parent.Rotation, parent);
        if (resetLocalTransform) ResetLocal(copy.Transform);
        return copy;
    }

    public static T? InstantiateChild<T>(T template, Transform parent, bool resetLocalTransform) where T : Component =>
        InstantiateChild(template.SceneObject, parent, resetLocalTransform).GetComponent<T>();

    public static T? InstantiateChild<T>(SceneObject template, Transform parent, bool resetLocalTransform) where T : Component =>
        InstantiateChild(template, parent, resetLocalTransform).GetComponent<T>();

    private static void PlaceUnder(SceneObject copy, Transform parent, bool resetLocalTransform)
    {
        copy.Transform.SetParent(parent, true);
        if (resetLocalTransform) ResetLocal(copy.Transform);
    }

    private static void ResetLocal(Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        // The scale is reset as well, so a template with a scale of its own loses it when
        // resetLocalTransform is set.
        t.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Only builds the pool; the caller must enter it in templateToPool. A null template still
    /// yields a pool, but one that cannot make copies.
    /// </summary>
    public ObjectPool CreatePool(SceneObject? template)
    {
        if (template is null) Log.Warning("ObjectPoolManager.CreatePool(): Trying to instantiate a null template.");
        else if (debugPoolManager) Log.Info("ObjectPoolManager.CreatePool() pool created for " + template.Name);
        var pool = poolPool.GetObject();
        pool.sceneObject = SceneObject;
        // Recycle reparents copies to this transform and IsParked compares against the manager's,
        // so the two must stay the same.
        pool.sceneTransform = Transform;
        pool.template = template;
        return pool;
    }

    public SceneObject? InternalCreate(SceneObject template, Vector3 position, Quaternion rotation)
    {
        if (!templateToPool.TryGetValue(template, out var pool))
        {
            if (!createNewPoolsAtRunTime)
            {
                if (warnOnNoPool) Log.Warning(ClassName + "InternalCreate(): Creating non pooled object. template: " + template.Name);
                return SceneObject.Instantiate(template, position, rotation);
            }
            pool = CreatePool(template);
            templateToPool[template] = pool;
        }
        var copy = pool.InstantiatePooled(position, rotation);
        // Tracking is what later lets InternalDestroy send the copy back to this pool.
        if (copy is not null) Track(copy, pool);
        return copy;
    }

    // A copy destroyed while handed out (with its scene, say) leaves the map at once, not at a level end.
    private void Track(SceneObject copy, ObjectPool pool)
    {
        // Subscribes only for a new entry. A second subscription for a copy already in the map
        // would outlive the single removal in Untrack.
        if (instanceToPool.TryAdd(copy, pool)) copy.Destroyed += ForgetDestroyed;
        else instanceToPool[copy] = pool;
    }

    /// <summary>
    /// Returns false when the copy is not handed out; pool is then null and must not be used.
    /// </summary>
    private bool Untrack(SceneObject copy, out ObjectPool pool)
    {
        if (!instanceToPool.Remove(copy, out pool!)) return false;
        // Mirrors Track, so a copy that goes out many times carries one handler at most.
        copy.Destroyed -= ForgetDestroyed;
        return true;
    }

    private void ForgetDestroyed(SceneObject copy) => instanceToPool.Remove(copy);

    public static void DestroyPooled(SceneObject? obj)
    {
        var manager = instance;
        if (manager is null)
        {
            if (obj is not null) SceneObject.Destroy(obj);
            return;
        }
        manager.InternalDestroy(obj);
    }

    /// <summary>Hands the copy back after the delay; without a manager the copy is destroyed after it.</summary>
    public static void DestroyPooled(SceneObject? obj, float delay, bool realtimeDelay)
    {
        if (obj is null) return;
        var manager = instance;
        if (manager is null)
        {
            // Doing nothing here would leak the object for good.
            SceneObject.Destroy(obj, Math.Max(0, delay));
            return;
        }
        // The countdown runs as a routine of the manager, not of the object being returned.
        if (delay <= 0) manager.InternalDestroy(obj);
        else manager.StartRoutine(manager.InternalDestroy(obj, delay, realtimeDelay));
    }

    public static void SpeedPool(SceneObject? obj)
    {
        var manager = instance;
        if (manager is null)
        {
            if (obj is not null) SceneObject.Destroy(obj);
            return;
        }
        manager.InternalSpeedPool(obj);
    }

    /// <summary>
    /// Replaces the pool already entered for the template, if there is one; does nothing without a
    /// manager.
    /// </summary>
    public static void AddPool(ObjectPool pool, SceneObject template)
    {
        var manager = instance;
        if (manager is not null) manager.templateToPool[template] = pool;
    }

    public void InternalDestroy(SceneObject? obj)
    {
        if (obj is null) return;
        if (!enablePooling)
        {
            SceneObject.Destroy(obj);
            return;
        }
        // Removing the entry before parking means a second return of the same copy fails this test
        // and cannot queue it twice.
        if (Untrack(obj, out var pool))
        {
            if (debugPoolManager) Log.Info("Recyling object " + obj.Name);
            // The copy has been used, so its next hand-out must send the first-frame notification
            // again.
            pool.Recycle(obj, true);
            return;
        }
        // Without this check, a copy returned twice would fall through to the branch below and be
        // detached or destroyed while still in its pool's queue.
        if (IsParked(obj))
        {
            Log.Warning("Object already pooled! " + obj.Name + ".");
            return;
        }
        if (debugPoolManager) Log.Warning(ClassName + ".InternalDestroy(): Destroying non-pooled object " + obj.Name + ".");
        // The object is destroyed only when both flags are off.
        if (debugPoolManager || dontDestroyNonPooledObjects)
        {
            obj.Transform.SetParent(null, true);
            obj.SetActive(false);
        }
        else SceneObject.Destroy(obj);
    }

    /// <summary>
    /// Recognises both ways of parking: Recycle leaves a copy inactive under the manager,
    /// SpeedRecycle leaves it on the disabled layer. A negative layer number counts as no such
    /// layer.
    /// </summary>
    private bool IsParked(SceneObject obj)
    {
        var disabled = LayerManager.DisabledLayer;
        return (obj.Transform.Parent == Transform && !obj.ActiveSelf) || (disabled >= 0 && obj.Layer == disabled);
    }

    /// <summary>
    /// Tests before it subtracts, so the copy goes back on the resume after the time is used up.
    /// With a delay of 0.05 and frames of 0.02, remaining runs 0.03, 0.01, -0.01, and the third
    /// resume returns it.
    /// </summary>
    public IEnumerator InternalDestroy(SceneObject obj, float delay, bool realtimeDelay)
    {
        var remaining = (double)delay;
        while (true)
        {
            if (remaining <= 0)
            {
                InternalDestroy(obj);
                yield break;
            }
            remaining -= realtimeDelay ? Time.UnscaledDeltaTime : Time.DeltaTime;
            yield return null;
        }
    }

    public void InternalSpeedPool(SceneObject? obj)
    {
        if (obj is null) return;
        if (!enablePooling)
        {
            SceneObject.Destroy(obj);
            return;
        }
        if (Untrack(obj, out var pool))
        {
            if (debugPoolManager) Log.Info("Recyling object " + obj.Name);
            // Parks the copy without deactivating it; InstantiatePooled later restores its layer
            // and sends the enable notification.
            pool.SpeedRecycle(obj);
            return;
        }
        if (debugPoolManager) Log.Error(ClassName + ".InternalDestroy(): Destroying non-pooled object " + obj.Name + ".");
        if (debugPoolManager || dontDestroyNonPooledObjects)
        {
            obj.SetActive(false);
            obj.Transform.SetParent(null, true);
        }
        else SceneObject.Destroy(obj);
    }

    public static void PreAllocatePool(SceneObject? template, int count, bool cleanUpOnLevelEnd)
    {
        if (template is null || !enablePooling) return;
        ManagerFor("PreAllocatePool(): Could not pre allocate", asError: false)?.InternalPreAllocatePool(template, count, cleanUpOnLevelEnd);
    }

    /// <summary>
    /// Brings the pool up to count copies in total, so repeating the call with the same count adds
    /// none.
    /// </summary>
    public void InternalPreAllocatePool(SceneObject template, int count, bool cleanUpOnLevelEnd)
    {
        if (!templateToPool.TryGetValue(template, out var pool))
        {
            pool = CreatePool(template);
            templateToPool[template] = pool;
            pools.Add(pool);
        }
        pool.PreAllocate(template, count, cleanUpOnLevelEnd);
    }

    /// <summary>
    /// Counts the copies waiting in the queue; gives 0 without a manager, without a pool for the
    /// template, or with pooling off.
    /// </summary>
    public static int GetAvailableCount(SceneObject template) =>
        ManagerFor("GetAvailableCount(): Could not get available count", asError: true)?.InternalGetAvailableCount(template) ?? 0;

    public int InternalGetAvailableCount(SceneObject template) =>
        enablePooling && templateToPool.TryGetValue(template, out var pool) ? pool.Count : 0;

    /// <summary>
    /// Counts the copies the pool has made, handed out or parked, since its count was last zeroed.
    /// </summary>
    public static int GetAllocatedCount(SceneObject template) =>
        ManagerFor("GetAllocatedCount(): Could not get allocated count", asError: false)?.InternalGetAllocatedCount(template) ?? 0;

    public int InternalGetAllocatedCount(SceneObject template) =>
        enablePooling && templateToPool.TryGetValue(template, out var pool) ? pool.InstanciatedCount : 0;

    /// <summary>Takes back every handed-out copy whose pool reclaims, then clears the pools that clean up.</summary>
    public static void EndOfLevelAutoPool()
    {
        var manager = instance;
        if (manager is null) return;
        if (!applicationClosing)
        {
            // Loops over a copy of the map, because the handlers and InternalDestroy remove
            // entries along the way.
            foreach (var (copy, pool) in manager.instanceToPool.ToArray())
            {
                if (!copy.Exists())
                {
                    manager.Untrack(copy, out _);
                    continue;
                }
                // The handler of an earlier copy may have returned this one already; pools with
                // reclaimOnPoolDisable off keep their copies out.
                if (!manager.instanceToPool.ContainsKey(copy) || !pool.reclaimOnPoolDisable) continue;
                var wasActive = copy.ActiveSelf;
                copy.Transform.SetParent(null, true);
                // Activated before the notification, so that handlers run on an active object.
                copy.SetActive(true);
                copy.SendNotification(EndOfLevelNotification);
                if (wasActive && copy.ActiveSelf) copy.SetActive(true);
                // The handler may have returned the copy itself, as RecycleObject does; a second
                // return would only log that it is already pooled.
                if (manager.instanceToPool.ContainsKey(copy)) manager.InternalDestroy(copy);
            }
        }
        // Runs after the recall, so copies just parked are in the queues and are destroyed with
        // the rest.
        foreach (var pool in manager.pools) pool.CleanUpOnEndLevel();
    }
}
