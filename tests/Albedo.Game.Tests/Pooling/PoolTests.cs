/*
 * Covers the generic Pool on its own and the PoolManager that keeps pools by type and optional
 * name. The first tests pass small handlers that count creations, fetches and returns, so the
 * order of events can be read from the counters. The later ones register pools in PoolManager,
 * whose state outlasts a single pool, and therefore drop the pool, retire the world or open a
 * session around the work.
 */
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Scenes;
using TarnwickEngine.Pooling;

namespace Albedo.Game.Tests.Pooling;

public sealed class PoolTests
{
    /// <summary>
    /// Counts how often each handler has run on this one object.
    /// </summary>
    private sealed class Item
    {
        public int Fetched;
        public int Returned;
    }

    /// <summary>
    /// A component, unlike Item, has a GameObject whose destruction can be observed.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    [Fact]
    public void Fetch_from_empty_pool_creates_and_runs_fetch_handler_without_parking()
    {
        int created = 0;
        // The handlers are, in order, for creation, return and fetch. With nothing parked,
        // fetching creates an object and hands it straight out, so the return handler must not
        // run.
        var pool = new Pool<Item>(_ => { created++; return new Item(); }, i => i.Returned++, i => i!.Fetched++);

        var item = pool.FetchFromPool();

        Assert.NotNull(item);
        Assert.Equal(1, created);
        Assert.Equal(1, item!.Fetched);
        Assert.Equal(0, item.Returned);
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void Returned_objects_come_back_last_in_first_out_and_null_is_ignored()
    {
        var pool = new Pool<Item>(_ => new Item(), i => i.Returned++);
        var a = new Item();
        var b = new Item();

        pool.ReturnToPool(a);
        pool.ReturnToPool(b);
        pool.ReturnToPool((Item?)null);

        Assert.Equal(2, pool.Count);
        // b was returned last and so comes out first. The null was neither counted nor parked, or
        // it would have come out here.
        Assert.Same(b, pool.FetchFromPool());
        Assert.Same(a, pool.FetchFromPool());
        Assert.Equal(1, a.Returned);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Fetching_a_non_positive_count_gives_an_empty_array(int count)
    {
        int created = 0;
        var pool = new Pool<Item>(_ => { created++; return new Item(); });

        Assert.Empty(pool.FetchFromPool(count));
        Assert.Equal(0, created);
    }

    [Fact]
    public void Populate_parks_through_the_return_handler_and_fails_when_creation_gives_nothing()
    {
        var good = new Pool<Item>(_ => new Item(), i => i.Returned++);
        Assert.True(good.Populate(5));
        Assert.Equal(5, good.Count);
        // The object was never handed out before, so its single return comes from Populate parking
        // it.
        Assert.Equal(1, good.FetchFromPool()!.Returned);

        var bad = new Pool<Item>(_ => null);
        Assert.False(bad.Populate(5));
        Assert.Equal(0, bad.Count);
        // With a count of zero nothing has to be created, so even a creator that yields null
        // succeeds.
        Assert.True(bad.Populate(0));
    }

    [Fact]
    public void Get_pool_before_create_logs_the_default_pool_message()
    {
        // Clears any default pool for Item that may be left in the manager, since the lookup below
        // has to fail.
        PoolManager.DropPool<Item>();
        using var log = new CapturingLogSink();

        Assert.Null(PoolManager.GetPool<Item>());
        Assert.Contains("[GetPool] Couldn't find default pool of type Item. Make sure you create it using CreatePool() before accessing it",
            log.Lines[0].Line);

        Assert.Null(PoolManager.GetPool<Item>("extra"));
        Assert.Contains("[GetPool] Couldn't find pool with name extra and type Item.", log.Lines[1].Line);
    }

    [Fact]
    public void Recreating_a_default_pool_destroys_what_the_old_one_parked()
    {
        var world = new World(1f / 60);
        try
        {
            var first = PoolManager.CreatePool<Marker>(onCreation: _ => new GameObject("parked").AddComponent<Marker>());
            // Three are parked, two fetched and one given back, which leaves two parked and one in
            // use when the pool is replaced.
            first.Populate(3);
            var handedOut = first.FetchFromPool()!;
            var parked = first.FetchFromPool()!;
            first.ReturnToPool(parked);

            var second = PoolManager.CreatePool<Marker>();
            // The step lets the destruction take effect before it is checked. The object in use
            // belongs to its holder and must survive.
            world.Step();

            Assert.Same(second, PoolManager.GetPool<Marker>());
            Assert.Equal(0, second.Count);
            Assert.True(parked.GameObject.IsDestroyed);
            Assert.False(handedOut.GameObject.IsDestroyed);
        }
        finally
        {
            // Runs even after a failed assertion, so neither the pool nor the world leaks into
            // other tests.
            PoolManager.DropPool<Marker>();
            world.Retire();
        }
    }

    [Fact]
    public void Pool_extension_returns_an_object_to_its_named_pool()
    {
        // Pools belong to a world.
        using var scope = new TestSession(Path.GetTempPath());
        var named = PoolManager.CreatePool<Item>("named", _ => new Item());
        var item = new Item();

        // The extension finds the pool by the object's type and the given name, with no reference
        // to the pool itself.
        item.Pool("named");

        Assert.Same(item, named.FetchFromPool());
    }
}
