using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;

namespace TarnwickEngine.Pooling;

/// <summary>
/// The registry of pools: one default pool and any number of named pools per type, for each world (the pools
/// of one game never serve another).
/// </summary>
public static class PoolManager
{
    private sealed class PoolsOfType<T> where T : class
    {
        public Pool<T>? defaultPool;
        public Dictionary<string, Pool<T>>? namedPools;
    }

    private static PoolsOfType<T>? Find<T>() where T : class =>
        World.HasCurrent ? World.Current.GetFeature<PoolsOfType<T>>() : null;

    private static PoolsOfType<T> Make<T>() where T : class
    {
        var world = World.Current;
        var pools = world.GetFeature<PoolsOfType<T>>();
        if (pools is null)
        {
            pools = new PoolsOfType<T>();
            world.SetFeature(pools);
        }
        return pools;
    }

    /// <summary>Creates (or recreates, destroying what the old pool had parked) the pool of a type and name.</summary>
    public static Pool<T> CreatePool<T>(string? poolName = null, Func<T?, T?>? onCreation = null, Action<T>? onReturnToPool = null,
        Action<T?>? onFetchedFromPool = null) where T : class
    {
        var pool = new Pool<T>(onCreation, onReturnToPool, onFetchedFromPool);
        var pools = Make<T>();
        if (poolName is not null)
        {
            pools.namedPools ??= new Dictionary<string, Pool<T>>(StringComparer.Ordinal);
            if (pools.namedPools.TryGetValue(poolName, out var old))
                old.Clear(destroyObjects: true);
            pools.namedPools[poolName] = pool;
        }
        else
        {
            pools.defaultPool?.Clear(destroyObjects: true);
            pools.defaultPool = pool;
        }
        return pool;
    }

    public static Pool<T>? GetPool<T>(string? poolName = null) where T : class
    {
        var pools = Find<T>();
        if (poolName is not null)
        {
            if (pools?.namedPools is not null && pools.namedPools.TryGetValue(poolName, out var named))
                return named;
            Log.Error("GetPool", "Couldn't find pool with name " + poolName + " and type " + typeof(T).Name
                + ". Make sure you create it using CreatePool() before accessing it");
            return null;
        }
        var pool = pools?.defaultPool;
        if (pool is null)
        {
            Log.Error("GetPool", "Couldn't find default pool of type " + typeof(T).Name
                + ". Make sure you create it using CreatePool() before accessing it");
        }
        return pool;
    }

    /// <summary>Whether the default pool of a type exists (asks without logging).</summary>
    public static bool HasPool<T>() where T : class => Find<T>()?.defaultPool is not null;

    /// <summary>Forgets the default pool of a type without touching its objects (tests start from a clean registry).</summary>
    internal static void DropPool<T>() where T : class
    {
        if (Find<T>() is { } pools)
            pools.defaultPool = null;
    }
}
