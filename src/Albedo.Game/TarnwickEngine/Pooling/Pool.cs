using Albedo.Engine.Scenes;

namespace TarnwickEngine.Pooling;

/// <summary>
/// A stack of parked objects of one type. Fetching pops, returning pushes; the handlers make new objects,
/// reset returned ones and prepare fetched ones. The pool keeps no record of what it handed out.
/// </summary>
public sealed class Pool<T> where T : class
{
    private readonly Stack<T?> _poolStack = new();

    /// <summary>Makes a new object (given the blueprint); without it the pool cannot grow.</summary>
    public Func<T?, T?>? OnCreation;

    /// <summary>Runs on each object as it is parked.</summary>
    public Action<T>? OnReturnToPool;

    /// <summary>Runs on each object as it is handed out (also when the result is nothing).</summary>
    public Action<T?>? OnFetchedFromPool;

    public Pool(Func<T?, T?>? onCreation = null, Action<T>? onReturnToPool = null, Action<T?>? onFetchedFromPool = null)
    {
        OnCreation = onCreation;
        OnReturnToPool = onReturnToPool;
        OnFetchedFromPool = onFetchedFromPool;
    }

    /// <summary>What new objects are made from when there is no creation handler.</summary>
    public T? Blueprint { get; set; }

    /// <summary>Objects parked right now.</summary>
    public int Count => _poolStack.Count;

    public bool Populate(int count) => Populate(Blueprint, count);

    /// <summary>Makes <paramref name="count"/> objects and parks them; false when the first one cannot be made.</summary>
    public bool Populate(T? blueprint, int count)
    {
        if (count <= 0)
            return true;
        var first = NewObject(blueprint);
        if (first is null)
            return false;
        ReturnToPool(first);
        for (int i = 1; i < count; i++)
            ReturnToPool(NewObject(blueprint));
        return true;
    }

    public T? FetchFromPool()
    {
        T? result = null;
        while (_poolStack.Count > 0 && result is null)
            result = _poolStack.Pop();
        result ??= NewObject(Blueprint);
        OnFetchedFromPool?.Invoke(result);
        return result;
    }

    public T?[] FetchFromPool(int count)
    {
        if (count <= 0)
            return [];
        var result = new T?[count];
        for (int i = 0; i < count; i++)
            result[i] = FetchFromPool();
        return result;
    }

    public void ReturnToPool(T? obj)
    {
        if (obj is null)
            return;
        OnReturnToPool?.Invoke(obj);
        _poolStack.Push(obj);
    }

    public void ReturnToPool(IEnumerable<T?> objects)
    {
        foreach (var obj in objects)
            ReturnToPool(obj);
    }

    /// <summary>Empties the pool, destroying the parked scene objects when asked. Objects handed out are not touched.</summary>
    public void Clear(bool destroyObjects)
    {
        if (destroyObjects)
        {
            foreach (var obj in _poolStack)
            {
                // A parked component stands for its whole object: destroying only the component would leave
                // an inactive object behind for every parked entry.
                if (obj is Component component)
                    GameObject.Destroy(component.GameObject);
                else if (obj is GameObject gameObject)
                    GameObject.Destroy(gameObject);
            }
        }
        _poolStack.Clear();
    }

    /// <summary>
    /// A new object: from the creation handler when there is one. Templates are factory functions, so there is
    /// no scene object to copy without a handler and the result is nothing.
    /// </summary>
    public T? NewObject(T? blueprint) => OnCreation?.Invoke(blueprint);
}
