using System.Numerics;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Deactivated copies of templates, queued by tag. A tag is also the resource path of its template, so an
/// empty queue is served by a new copy. Queued objects are inactive children of the pool's object.
/// </summary>
public sealed class ObjectPool : MonoSingleton<ObjectPool>
{
    public Dictionary<string, Queue<GameObject>> poolDictionary = new(StringComparer.Ordinal);

    /// <summary>A pooled copy placed at the pose and activated, a new copy when none is queued, or null without a template.</summary>
    public GameObject? GetObject(string tag, Vector3 position, Quaternion rotation)
    {
        if (poolDictionary.TryGetValue(tag, out var queue))
        {
            // Objects destroyed behind the pool's back (a scene unload) are dropped here.
            while (queue.Count > 0)
            {
                var obj = queue.Dequeue();
                if (obj == null) continue;
                obj.transform.SetParent(null, false);
                obj.transform.SetPositionAndRotation(position, rotation);
                obj.SetActive(true);
                return obj;
            }
        }

        var template = Runtime.Current.Resources.TryLoad<GameObject>(tag);
        if (template is null)
        {
            Debug.LogWarning("[ObjectPool] 未找到资源：" + tag);
            return null;
        }
        return Instantiate(template, position, rotation);
    }

    /// <summary>Deactivates the object and queues it under the tag, with unit scale.</summary>
    public void ReturnObject(string tag, GameObject? obj)
    {
        if (obj == null) return;
        obj!.SetActive(false);
        obj.transform.SetParent(transform, false);
        obj.transform.localScale = Vector3.One;
        if (!poolDictionary.TryGetValue(tag, out var queue))
        {
            queue = new Queue<GameObject>();
            poolDictionary[tag] = queue;
        }
        queue.Enqueue(obj);
    }

    /// <summary>Queues <paramref name="count"/> new inactive copies of the tag's template.</summary>
    public void Preload(string tag, int count)
    {
        if (count <= 0) return;
        if (!poolDictionary.TryGetValue(tag, out var queue))
        {
            queue = new Queue<GameObject>();
            poolDictionary[tag] = queue;
        }
        var template = Runtime.Current.Resources.TryLoad<GameObject>(tag);
        if (template is null)
        {
            Debug.LogWarning("[ObjectPool] 预加载失败，未找到资源：" + tag);
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var obj = Instantiate(template, Vector3.Zero, Quaternion.Identity);
            obj.SetActive(false);
            obj.transform.SetParent(transform, false);
            queue.Enqueue(obj);
        }
    }

    /// <summary>Queues new copies of the tag's template until at least <paramref name="count"/> wait in its queue.</summary>
    public void Reserve(string tag, int count)
    {
        int queued = poolDictionary.TryGetValue(tag, out var queue) ? queue.Count : 0;
        if (count > queued) Preload(tag, count - queued);
    }

    /// <summary>Destroys every queued object and forgets all tags.</summary>
    public void Clear()
    {
        foreach (var queue in poolDictionary.Values)
            while (queue.Count > 0)
            {
                var obj = queue.Dequeue();
                if (obj != null) Destroy(obj);
            }
        poolDictionary.Clear();
    }
}
