using Engine;

/// <summary>
/// Keeps reusable scene objects by type and asset name, first in first out, and forgets them on
/// every scene change. It holds references only: it never creates, activates or destroys them.
/// </summary>
public class ObjectPool : BaseManager
{
    private readonly Dictionary<Type, Dictionary<string, Queue<IObjectPool>>> m_ObjectPools = new();

    public T? Spawn<T>(string assetName) where T : class, IObjectPool => SpawnWithType(assetName, typeof(T)) as T;

    public object? SpawnWithType(string assetName, Type TYPE)
    {
        if (!m_ObjectPools.TryGetValue(TYPE, out var byAsset)) return null;
        if (!byAsset.TryGetValue(assetName, out var queue) || queue.Count == 0) return null;
        return queue.Dequeue();
    }

    public void Recycle<T>(T? res) where T : class, IObjectPool
    {
        var queue = QueueFor(res, typeof(T));
        if (queue == null || res == null) return;
        if (queue.Contains(res))
        {
            Log.Warning($"Recycle res multiple !! type name : {typeof(T).Name} ");
            return;
        }
        queue.Enqueue(res);
    }

    public void RecycleWithType(IObjectPool? res, Type TYPE)
    {
        var queue = QueueFor(res, TYPE);
        if (queue == null || res == null || queue.Contains(res)) return;
        queue.Enqueue(res);
    }

    public override void CleanUpOnSceneChange()
    {
        foreach (var byAsset in m_ObjectPools.Values)
        {
            foreach (var queue in byAsset.Values) queue.Clear();
            byAsset.Clear();
        }
        m_ObjectPools.Clear();
    }

    // The type entry is made even when the object is then refused for lacking an asset name.
    private Queue<IObjectPool>? QueueFor(IObjectPool? res, Type type)
    {
        if (res == null || (res is EngineObject engineObject && engineObject == null)) return null;
        if (!m_ObjectPools.TryGetValue(type, out var byAsset))
        {
            byAsset = new Dictionary<string, Queue<IObjectPool>>();
            m_ObjectPools.Add(type, byAsset);
        }
        var assetName = res.AssetName;
        if (string.IsNullOrEmpty(assetName))
        {
            Log.Warning($"assetName not set {type.Name}");
            return null;
        }
        if (!byAsset.TryGetValue(assetName, out var queue))
        {
            queue = new Queue<IObjectPool>();
            byAsset.Add(assetName, queue);
        }
        return queue;
    }
}
