using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>
/// The scene's object pool: short-lived effects and pickups are taken from per-tag queues of ready copies instead
/// of being made and destroyed each time. An object goes back by deactivating itself. A copy is made only when the
/// least recently handed-out copy of the tag is still in use.
/// </summary>
public sealed class ResourceManager : Component
{
    public const string MissingPoolMessage = "Pool does not exist ";

    /// <summary>One pool: its key, the template it copies and how many copies are made up front.</summary>
    public sealed class Pool
    {
        public string tag = "";
        public GameObject? prefab;
        public int size;
    }

    public List<Pool> pools = new();

    readonly Dictionary<string, Queue<GameObject>> poolDictionary = new(StringComparer.Ordinal);
    readonly Dictionary<string, GameObject> objectReferenceDict = new(StringComparer.Ordinal);
    readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    readonly Dictionary<GameObject, Queue<GameObject>> copiesByTemplate = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<GameObject> handedOutCopies = new(ReferenceEqualityComparer.Instance);

    /// <summary>The scene's pool; found in the scene (inactive ones included) when none is registered.</summary>
    public static ResourceManager? Instance
    {
        get
        {
            if (SingleInstance.Live<ResourceManager>() is { } live) return live;
            var found = GameObject.FindObjectOfType<ResourceManager>(includeInactive: true);
            SingleInstance.Set(found);
            return found;
        }
    }

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        foreach (var pool in pools)
        {
            if (pool.prefab is null || poolDictionary.ContainsKey(pool.tag)) continue;
            var queue = new Queue<GameObject>();
            for (var i = 0; i < pool.size; i++) queue.Enqueue(MakeCopy(pool.prefab));
            poolDictionary[pool.tag] = queue;
            objectReferenceDict[pool.tag] = pool.prefab;
        }
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    GameObject MakeCopy(GameObject template)
    {
        var copy = GameObject.Instantiate(template);
        copy.SetActive(false);
        handedOutCopies.Add(copy);
        return copy;
    }

    public bool HasPool(string tag) => poolDictionary.ContainsKey(tag);

    /// <summary>
    /// Hands out the least recently used copy of the tag (a new one when that copy is still in use), active at the
    /// position and under the parent when one is given. A tag without a pool is reported once and gives nothing.
    /// </summary>
    public GameObject? SpawnFromPool(string tag, Vector3 position, Transform? parent = null)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue))
        {
            if (reportedMissing.Add(tag)) Log.Info(MissingPoolMessage + tag);
            return null;
        }
        while (queue.Count > 0 && !queue.Peek().IsLive()) handedOutCopies.Remove(queue.Dequeue());

        var obj = queue.Count == 0 || queue.Peek().ActiveSelf ? MakeCopy(objectReferenceDict[tag]) : queue.Dequeue();
        obj.SetActive(true);
        obj.Transform.Position = position;
        if (parent is not null) obj.Transform.SetParent(parent, keepWorldPose: true);
        obj.GetComponent<IPooledObject>()?.OnObjectSpawn();
        queue.Enqueue(obj);
        return obj;
    }

    /// <summary>
    /// A copy of a template the game makes again and again (a bullet, a muzzle flash), from a queue of its own kept
    /// by the template: the least recently handed-out copy when it has gone back (<see cref="Release"/>), else a new
    /// one. A reused copy is placed and turned as asked, given the template's scale, switched on and reset by its
    /// <see cref="IPooledObject"/>.
    /// </summary>
    public GameObject SpawnCopy(GameObject template, Vector3 position, Quaternion rotation)
    {
        if (!copiesByTemplate.TryGetValue(template, out var queue)) copiesByTemplate[template] = queue = new Queue<GameObject>();
        while (queue.Count > 0 && !queue.Peek().IsLive()) handedOutCopies.Remove(queue.Dequeue());
        GameObject copy;
        if (queue.Count == 0 || queue.Peek().ActiveSelf)
        {
            copy = GameObject.Instantiate(template, position, rotation);
            handedOutCopies.Add(copy);
        }
        else
        {
            copy = queue.Dequeue();
            copy.Transform.SetPositionAndRotation(position, rotation);
            copy.Transform.LocalScale = template.Transform.LocalScale;
            copy.SetActive(true);
            copy.GetComponent<IPooledObject>()?.OnObjectSpawn();
        }
        queue.Enqueue(copy);
        return copy;
    }

    /// <summary>Gives a copy of the pool (by tag or from <see cref="SpawnCopy"/>) back by switching it off; anything else is destroyed.</summary>
    public static void Release(GameObject obj)
    {
        if (SingleInstance.Live<ResourceManager>() is { } pool && pool.handedOutCopies.Contains(obj)) obj.SetActive(false);
        else obj.Destroy();
    }

    /// <summary>A copy of the template from the level's pool, or a plain new copy where no pool runs.</summary>
    public static GameObject Copy(GameObject template, Vector3 position, Quaternion rotation) =>
        SingleInstance.Live<ResourceManager>() is { } pool ? pool.SpawnCopy(template, position, rotation) : GameObject.Instantiate(template, position, rotation);

    /// <summary>Replaces every copy of the tag by as many fresh, inactive copies of another template.</summary>
    public void UpdatePool(string tag, GameObject template)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue)) return;
        var count = queue.Count;
        foreach (var old in queue)
        {
            handedOutCopies.Remove(old);
            if (old.IsLive()) old.Destroy();
        }
        queue.Clear();
        for (var i = 0; i < count; i++) queue.Enqueue(MakeCopy(template));
    }

    /// <summary>The copies queued under the tag, in queue order.</summary>
    public List<GameObject> GetObjectReferenceList(string tag) =>
        poolDictionary.TryGetValue(tag, out var queue) ? queue.ToList() : new List<GameObject>();
}
