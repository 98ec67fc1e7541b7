namespace TarnwickEngine.Pooling;

public static class PoolExtensions
{
    /// <summary>Returns the object to the pool of its type (and name).</summary>
    public static void Pool<T>(this T obj, string? poolName = null) where T : class =>
        PoolManager.GetPool<T>(poolName)?.ReturnToPool(obj);
}
