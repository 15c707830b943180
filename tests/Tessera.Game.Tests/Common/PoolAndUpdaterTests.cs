/*
 * Checks three helpers: the object pool, the interval updater and the null object marker. Pool
 * tests build a pool with NewPool, run a frame so that it fills itself, then take and return
 * objects, telling them apart by the numbers given at creation. Updater tests feed in time, either
 * directly or through frames, and look at the steps that come out.
 */
namespace Tessera.Game.Tests.Common;

[Collection("World")]
public sealed class PoolAndUpdaterTests : WorldTest
{
    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Tells the copies apart by the order in which they were made, counted from 0.
        /// </summary>
        public int Id;
    }

    /// <summary>
    /// The number of copies made so far in this test; it gives the next copy its name and Id.
    /// </summary>
    private int _built;

    /// <summary>
    /// Size and template are set before the first frame, when the pool makes its copies. The
    /// template is a function, so each copy is built anew under the parent it is handed.
    /// </summary>
    private ObjectPool NewPool(int size)
    {
        var pool = new GameObject("Pool").AddComponent<ObjectPool>();
        pool.numberOfObjects = size;
        pool.objectTemplate = new ObjectTemplate("Marker", parent =>
        {
            var go = new GameObject($"M{_built}", parent);
            // Raised only here, after the name has been built, so the name and the Id of a copy
            // carry the same number.
            go.AddComponent<Marker>().Id = _built++;
            return go;
        });
        return pool;
    }

    [Fact]
    public void A_pool_makes_its_copies_at_start_grows_by_its_size_and_reuses_the_longest_returned_first()
    {
        var pool = NewPool(2);
        Frames(1);
        Assert.Equal(2, pool.inactiveObjects.Count);
        Assert.All(pool.inactiveObjects, o => Assert.False(o.ActiveSelf));
        Assert.All(pool.inactiveObjects, o => Assert.Same(pool.Transform, o.Transform.Parent));
        var a = pool.GetObject<Marker>()!;
        var b = pool.GetObject<Marker>()!;
        var c = pool.GetObject<Marker>()!;   // all in use: two new copies, the first handed out
        Assert.Equal((0, 1, 2), (a.Id, b.Id, c.Id));
        Assert.Single(pool.inactiveObjects);
        Assert.True(c.GameObject.ActiveSelf);
        pool.OnExpired(b);
        // Either the component or its game object may be returned; both end up in the same queue.
        pool.OnExpired(a.GameObject);
        // Copy 3 was made when the pool grew and has waited longest, then come b and a in the
        // order of their return. Objects are taken from the front.
        Assert.Equal(new[] { 3, 1, 0 }, pool.inactiveObjects.Select(o => o.GetComponent<Marker>()!.Id));
        Assert.Equal(3, pool.GetObject<Marker>()!.Id);
        Assert.Equal(1, pool.GetObject<Marker>()!.Id);
    }

    [Fact]
    public void A_second_return_of_the_same_object_is_ignored_and_logged()
    {
        var pool = NewPool(3);
        Frames(1);
        var a = pool.GetObject<Marker>()!;
        pool.OnExpired(a);
        pool.OnExpired(a);
        Assert.Equal(3, pool.inactiveObjects.Count);
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("twice"));
        var first = pool.GetObject<Marker>()!;
        var second = pool.GetObject<Marker>()!;
        var third = pool.GetObject<Marker>()!;
        // If the second return had been queued, two of these three calls would have handed out the
        // same object.
        Assert.Equal(3, new[] { first, second, third }.Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_pool_sized_zero_or_less_still_grows_by_one(int size)
    {
        // No copies are made at the start with such a size, but each request on an empty pool must
        // still produce one, or GetObject could never succeed.
        var pool = NewPool(size);
        Frames(1);
        Assert.Empty(pool.inactiveObjects);
        Assert.NotNull(pool.GetObject<Marker>());
        Assert.NotNull(pool.GetObject<Marker>());
        Assert.Equal(2, pool.activeObjects.Count);
    }

    [Fact]
    public void A_pool_without_a_template_answers_none_with_a_warning()
    {
        var pool = new GameObject("Pool").AddComponent<ObjectPool>();
        pool.templatePath = "Prefabs/Missing";
        Frames(1);
        Assert.Null(pool.GetObject<Marker>());
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void An_updater_steps_whole_intervals_and_keeps_the_rest()
    {
        var u = new GameObject("U").AddComponent<Updater>();
        var steps = new List<float>();
        u.SetInterval(0.1f).OnUpdate(steps.Add);
        // Time passed before StartUpdate is thrown away, not saved up: the second Advance makes
        // three steps, not seven.
        u.Advance(0.35f);
        Assert.Empty(steps);   // not started
        // 0.35 holds three whole intervals of 0.1, each passed on as exactly the interval; the
        // remaining 0.05 waits in currentDeltaTime for the next call.
        u.StartUpdate().Advance(0.35f);
        Assert.Equal(new[] { 0.1f, 0.1f, 0.1f }, steps);
        Assert.Equal(0.05f, u.currentDeltaTime, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void An_updater_without_a_positive_interval_makes_one_step_per_frame(float interval)
    {
        var u = new GameObject("U").AddComponent<Updater>();
        var steps = new List<float>();
        u.SetInterval(interval).OnUpdate(steps.Add).StartUpdate();
        // With no usable interval, each of the four frames makes one step that carries the frame's
        // own time of 0.05.
        Frames(4, 0.05f);
        Assert.Equal(4, steps.Count);
        Assert.All(steps, s => Assert.Equal(0.05f, s, 4));
    }

    [Fact]
    public void A_null_object_marker_is_null_until_verified()
    {
        var marker = BaseObject.NullObject();
        Assert.True(marker.IsNull());
        // Verify acts on the marker itself, so the same object changes its answer from null to not
        // null.
        marker.Verify();
        Assert.False(marker.IsNull());
    }
}
