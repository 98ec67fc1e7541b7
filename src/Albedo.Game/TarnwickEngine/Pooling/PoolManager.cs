using Albedo.Engine.Diagnostics;

namespace TarnwickEngine.Pooling;

/// <summary>The registry of pools: one default pool and any number of named pools per type.</summary>
public static class PoolManager
{
    private static class PoolsOfType<T> where T : class
    {
        public static Pool<T>? defaultPool;
        public static Dictionary<string, Pool<T>>? namedPools;
    }

    /// <summary>Creates (or recreates, destroying what the old pool had parked) the pool of a type and name.</summary>
    public static Pool<T> CreatePool<T>(string? poolName = null, Func<T?, T?>? onCreation = null, Action<T>? onReturnToPool = null,
        Action<T?>? onFetchedFromPool = null) where T : class
    {
        var pool = new Pool<T>(onCreation, onReturnToPool, onFetchedFromPool);
        if (poolName is not null)
        {
            PoolsOfType<T>.namedPools ??= new Dictionary<string, Pool<T>>(StringComparer.Ordinal);
            if (PoolsOfType<T>.namedPools.TryGetValue(poolName, out var old))
                old.Clear(destroyObjects: true);
            PoolsOfType<T>.namedPools[poolName] = pool;
        }
        else
        {
            PoolsOfType<T>.defaultPool?.Clear(destroyObjects: true);
            PoolsOfType<T>.defaultPool = pool;
        }
        return pool;
    }

    public static Pool<T>? GetPool<T>(string? poolName = null) where T : class
    {
        if (poolName is not null)
        {
            if (PoolsOfType<T>.namedPools is not null && PoolsOfType<T>.namedPools.TryGetValue(poolName, out var named))
                return named;
            Log.Error("GetPool", "Couldn't find pool with name " + poolName + " and type " + typeof(T).Name
                + ". Make sure you create it using CreatePool() before accessing it");
            return null;
        }
        var pool = PoolsOfType<T>.defaultPool;
        if (pool is null)
        {
            Log.Error("GetPool", "Couldn't find default pool of type " + typeof(T).Name
                + ". Make sure you create it using CreatePool() before accessing it");
        }
        return pool;
    }

    /// <summary>Whether the default pool of a type exists (asks without logging).</summary>
    public static bool HasPool<T>() where T : class => PoolsOfType<T>.defaultPool is not null;

    /// <summary>Forgets the default pool of a type without touching its objects (tests start from a clean registry).</summary>
    internal static void DropPool<T>() where T : class => PoolsOfType<T>.defaultPool = null;
}
