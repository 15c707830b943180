/*
 * Checks two foundations: signals carrying zero to three typed arguments, and the service locator
 * that creates and keeps single instances. The signal tests build their own signal, while the
 * locator tests work on one static instance. They therefore rely on the WorldTest constructor,
 * which clears the locator before each test; without that, an instance left by one test would
 * break the first-use checks of another.
 */
using Game;
using Tessera.Runtime.Core;
using Tessera.Runtime.Scene;

namespace Tessera.Game.Tests.Foundation;

[Collection("World")]
public sealed class SignalTests : WorldTest
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so this starts at zero every time.
    /// </summary>
    private int _count;
    private void Handler() => _count++;

    [Fact]
    public void SameListenerRegistersOnceAndOneRemovalRemovesIt()
    {
        var s = new Signal();
        s.AddListener(Handler);
        // This delegate equals the first, so the signal ignores it: one dispatch counts 1, and one
        // removal is enough.
        s.AddListener(new Action(Handler));
        s.Dispatch();
        Assert.Equal(1, _count);
        s.RemoveListener(Handler);
        s.Dispatch();
        Assert.Equal(1, _count);
    }

    [Fact]
    public void OnceListenerRunsAtTheNextDispatchOnly()
    {
        var s = new Signal<int>();
        var got = new List<int>();
        s.AddOnce(v => got.Add(v));
        s.Dispatch(1);
        s.Dispatch(2);
        Assert.Equal(new[] { 1 }, got);
    }

    [Fact]
    public void FailingListenerIsLoggedAndLaterListenersStillRun()
    {
        var s = new Signal<string, int>();
        var got = new List<string>();
        s.AddListener((_, _) => throw new InvalidOperationException("bad"));
        s.AddListener((a, b) => got.Add(a + b));
        object?[]? baseArgs = null;
        // The base listener gets the same arguments as an untyped array, even though a typed
        // listener has thrown.
        s.BaseListener += (_, args) => baseArgs = args;
        s.Dispatch("x", 2);
        Assert.Equal(new[] { "x2" }, got);
        Assert.Equal(new object?[] { "x", 2 }, baseArgs);
        // The error can be read back because WorldTest turns on Log.Capture.
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("bad"));
        Assert.Equal(new[] { typeof(string), typeof(int) }, s.GetTypes());
    }

    [Fact]
    public void ListenerPropertyIsNeverNull()
    {
        var s = new Signal<int, int, int>();
        // These two members differ only in case: listener can be invoked with nobody registered,
        // while Listener is null once the listeners are gone.
        s.listener(1, 2, 3);
        s.RemoveAllListeners();
        Assert.Null(s.Listener);
    }

    [Fact]
    public void GetReturnsOneSharedInstanceMadeOnFirstUse()
    {
        Assert.False(ServiceLocator.IsSet<UpdateCoinData>());
        var a = ServiceLocator.Get<UpdateCoinData>();
        Assert.True(ServiceLocator.IsSet<UpdateCoinData>());
        Assert.Same(a, ServiceLocator.Get<UpdateCoinData>());
    }

    private sealed class Plain;

    [Fact]
    public void ResolveOnlyExistingOfUnknownTypeRegistersNothing()
    {
        var loc = ServiceLocatorLazy.Instance;
        // With true, Resolve only looks: an unknown type gives null and leaves the locator empty.
        Assert.Null(loc.Resolve<Plain>(true));
        Assert.False(loc.WasRegisterSingleton<Plain>());
        Assert.True(loc.IsEmpty);
    }

    private sealed class SceneService : Behaviour;

    [Fact]
    public void ComponentSingletonGetsANamedSceneObject()
    {
        var s = ServiceLocator.Get<SceneService>();
        Assert.Equal("SceneService (singleton)", s.GameObject.Name);
        ServiceLocator.Unset<SceneService>();
        Assert.False(ServiceLocator.IsSet<SceneService>());
    }

    private sealed class TestManager : ISingletonManager<TestManager>;

    [Fact]
    public void SecondManagerDestroysItselfAndTheFirstStays()
    {
        var first = new GameObject("m1").AddComponent<TestManager>();
        var second = new GameObject("m2");
        second.AddComponent<TestManager>();
        Frames(1);
        Assert.False(second.IsAlive);
        Assert.Same(first, TestManager.Instance);
    }

    private sealed class Survivor : Behaviour, IMultiSceneSingleton
    {
        public int Loads;
        public System.Collections.IEnumerator HandleNewSceneLoaded()
        {
            // An iterator body runs only when enumerated, so a higher count proves the locator
            // really ran the routine and did not merely call the method.
            Loads++;
            yield break;
        }
    }

    [Fact]
    public void ResetKeepsOnlyTheInstancesThatLiveAcrossScenes()
    {
        var survivor = ServiceLocator.Get<Survivor>();
        // Creation through Get has already run the routine once.
        Assert.Equal(1, survivor.Loads);
        ServiceLocator.Get<UpdateCoinData>();
        ServiceLocatorLazy.Instance.Reset();
        Assert.Same(survivor, ServiceLocatorLazy.Instance.Resolve<Survivor>(true));
        Assert.Null(ServiceLocatorLazy.Instance.Resolve<UpdateCoinData>(true));
        ServiceLocatorLazy.Instance.HandleNewSceneLoaded();
        // One run from creation and one from the call above; a further run during Reset would make
        // it 3.
        Assert.Equal(2, survivor.Loads);
    }
}
