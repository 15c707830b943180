/*
 * Checks the signal classes and the service locator by what can be seen from outside: counters,
 * collected arguments, captured log lines and object identity. The locator and the log are
 * process-wide, so the class derives from WorldTest, whose constructor clears them before a test
 * body runs, and belongs to the "World" collection, which xUnit runs one test at a time. Small
 * private nested types play the services being resolved: a plain class, components and a manager.
 */
namespace Tessera.Game.Tests.Common;

[Collection("World")]
public sealed class SignalTests : WorldTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the count starts at 0 whatever
    /// ran before.
    /// </summary>
    private int _count;
    private void Handler() => _count++;

    [Fact]
    public void Same_listener_registers_once_and_one_removal_removes_it()
    {
        var s = new Signal();
        s.AddListener(Handler);
        // This is a second delegate object over the same target and method, and the two compare
        // equal. Registration must therefore go by delegate equality: the dispatch raises the
        // count to 1, not 2.
        s.AddListener(new Action(Handler));
        s.Dispatch();
        Assert.Equal(1, _count);
        s.RemoveListener(Handler);
        s.Dispatch();
        Assert.Equal(1, _count);
    }

    [Fact]
    public void Once_listener_runs_at_the_next_dispatch_only()
    {
        var s = new Signal<int>();
        var got = new List<int>();
        s.AddOnce(v => got.Add(v));
        s.Dispatch(1);
        s.Dispatch(2);
        Assert.Equal(new[] { 1 }, got);
    }

    [Fact]
    public void Failing_listener_is_logged_and_later_listeners_still_run()
    {
        var s = new Signal<string, int>();
        var got = new List<string>();
        // The throwing listener is registered first, so "x2" in the list proves that the dispatch
        // went on past the exception.
        s.AddListener((_, _) => throw new InvalidOperationException("bad"));
        s.AddListener((a, b) => got.Add(a + b));
        object?[]? baseArgs = null;
        s.BaseListener += (_, args) => baseArgs = args;
        s.Dispatch("x", 2);
        Assert.Equal(new[] { "x2" }, got);
        Assert.Equal(new object?[] { "x", 2 }, baseArgs);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("bad"));
        Assert.Equal(new[] { typeof(string), typeof(int) }, s.GetTypes());
    }

    [Fact]
    public void Listener_property_is_never_null()
    {
        var s = new Signal<int, int, int>();
        // Nothing is registered yet, so this call passes only if the lower-case property yields a
        // callable delegate; the upper-case one is null when there are no listeners.
        s.listener(1, 2, 3);
        s.RemoveAllListeners();
        Assert.Null(s.Listener);
    }

    [Fact]
    public void Get_returns_one_shared_instance_made_on_first_use()
    {
        Assert.False(ServiceLocator.IsSet<UpdateCoinData>());
        var a = ServiceLocator.Get<UpdateCoinData>();
        Assert.True(ServiceLocator.IsSet<UpdateCoinData>());
        Assert.Same(a, ServiceLocator.Get<UpdateCoinData>());
    }

    private sealed class Plain;

    [Fact]
    public void Resolve_only_existing_of_unknown_type_registers_nothing()
    {
        var loc = ServiceLocatorLazy.Instance;
        Assert.Null(loc.Resolve<Plain>(true));
        Assert.False(loc.WasRegisterSingleton<Plain>());
        Assert.True(loc.IsEmpty);
    }

    private sealed class SceneService : Behaviour;

    [Fact]
    public void Component_singleton_gets_a_named_scene_object()
    {
        var s = ServiceLocator.Get<SceneService>();
        Assert.Equal("SceneService (singleton)", s.GameObject.Name);
        ServiceLocator.Unset<SceneService>();
        Assert.False(ServiceLocator.IsSet<SceneService>());
    }

    private sealed class TestManager : SingletonManager<TestManager>;

    [Fact]
    public void Second_manager_destroys_itself_and_the_first_stays()
    {
        var first = new GameObject("m1").AddComponent<TestManager>();
        var second = new GameObject("m2");
        second.AddComponent<TestManager>();
        // The check waits for a tick, so it does not require the second object to vanish inside
        // AddComponent.
        Frames(1);
        Assert.False(second.IsAlive);
        Assert.Same(first, TestManager.Instance);
    }

    private sealed class Survivor : Behaviour, IMultiSceneSingleton
    {
        public int Loads;
        public System.Collections.IEnumerator HandleNewSceneLoaded()
        {
            Loads++;
            yield break;
        }
    }

    [Fact]
    public void Reset_keeps_only_the_instances_that_live_across_scenes()
    {
        var survivor = ServiceLocator.Get<Survivor>();
        // The count is already 1 here, so getting the service for the first time ran its scene
        // handler once. Reset adds no run, and the explicit call below makes it 2.
        Assert.Equal(1, survivor.Loads);
        ServiceLocator.Get<UpdateCoinData>();
        ServiceLocatorLazy.Instance.Reset();
        Assert.Same(survivor, ServiceLocatorLazy.Instance.Resolve<Survivor>(true));
        Assert.Null(ServiceLocatorLazy.Instance.Resolve<UpdateCoinData>(true));
        ServiceLocatorLazy.Instance.HandleNewSceneLoaded();
        Assert.Equal(2, survivor.Loads);
    }
}
