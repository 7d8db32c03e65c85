using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;

namespace Core.Tools;

/// <summary>
/// Reusable scene objects by tag. Each pool hands its objects out in turn, round robin, whether or not the one
/// handed out last time is still in use; it never grows (the extension settings are stored for callers to read).
/// </summary>
/// <typeparam name="TPool">The component each pooled object is handed out as; the template must carry it on its root.</typeparam>
public class ObjectPooler<TPool> where TPool : Component
{
    private readonly Dictionary<string, Queue<TPool>> _poolDictionary = new();
    private readonly Dictionary<string, ObjectTemplate> _tagTemplates = new();

    /// <summary>The parent of every object while it rests in the pool.</summary>
    public Transform rootOfPooledObjects;

    public ObjectPooler(Transform rootOfObjects, bool isDynamicExtend, int dynamicExtendCount)
    {
        ArgumentNullException.ThrowIfNull(rootOfObjects);
        rootOfPooledObjects = rootOfObjects;
        IsDynamicExtended = isDynamicExtend;
        DynamicExtendCount = dynamicExtendCount;
    }

    /// <summary>Stored setting; the pool does not act on it.</summary>
    public bool IsDynamicExtended { get; }

    /// <summary>Stored setting; the pool does not act on it.</summary>
    public int DynamicExtendCount { get; }

    /// <summary>
    /// Builds <paramref name="count"/> inactive objects from <paramref name="poolTemplate"/> under the root.
    /// A tag that already has a pool is logged and left as it was.
    /// </summary>
    public void CreatePool(string tagName, ObjectTemplate poolTemplate, int count)
    {
        ArgumentNullException.ThrowIfNull(poolTemplate);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (_poolDictionary.ContainsKey(tagName))
        {
            Log.Info("Tagname " + tagName + " is already exist");
            return;
        }

        _tagTemplates[tagName] = poolTemplate;
        var world = rootOfPooledObjects.SceneObject.World;
        var queue = new Queue<TPool>(count);
        for (var i = 0; i < count; i++)
        {
            var created = poolTemplate.Instantiate(world, rootOfPooledObjects);
            var pooled = created.GetComponent<TPool>();
            if (pooled is null)
            {
                created.Destroy();
                _tagTemplates.Remove(tagName);
                throw new InvalidOperationException(
                    $"Template '{poolTemplate.Name}' for pool '{tagName}' has no {typeof(TPool).Name} on its root object.");
            }
            created.SetActive(false);
            queue.Enqueue(pooled);
        }
        _poolDictionary[tagName] = queue;
    }

    /// <summary>
    /// Activates and returns the next object of the pool of <paramref name="tag"/>, or null (with a log line) when
    /// there is no such pool or the pool was made empty. The object keeps its current parent.
    /// </summary>
    public TPool? GetPooledObject(string tag)
    {
        if (!_poolDictionary.TryGetValue(tag, out var queue))
        {
            Log.Info("'" + tag + "' tag doesn't exist");
            return null;
        }
        if (queue.Count == 0)
        {
            Log.Error("'" + tag + "' pool was made with no objects; there is nothing to hand out");
            return null;
        }

        var pooled = queue.Dequeue();
        pooled.SceneObject.SetActive(true);
        queue.Enqueue(pooled);
        return pooled;
    }

    /// <summary>
    /// Deactivates every pooled object that has left the root and puts it back under it; objects still under the
    /// root are left alone, active or not.
    /// </summary>
    public void ReturnObjects()
    {
        foreach (var queue in _poolDictionary.Values)
        {
            foreach (var pooled in queue)
            {
                if (pooled.Transform.Parent == rootOfPooledObjects) continue;
                pooled.SceneObject.SetActive(false);
                pooled.Transform.SetParent(rootOfPooledObjects);
            }
        }
    }

    /// <summary>Puts <paramref name="pooledObject"/> back under the root without deactivating it.</summary>
    public void ReturnObjectToParent(SceneObject pooledObject) => pooledObject.Transform.SetParent(rootOfPooledObjects);
}
