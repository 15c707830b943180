namespace Tessera.Game.Tests.Common;

/// <summary>Base of tests that use class-wide state: a fresh world and platform services per test.</summary>
public abstract class WorldTest : IDisposable
{
    protected readonly World World;

    protected WorldTest()
    {
        PlatformServices.ResetToDefaults();
        ServiceLocatorLazy.Instance.Clear();
        EncryptedPlayerPrefs.ResetKeyMaterial();
        World = new World();
        Log.Capture = true;
        Log.ClearCaptured();
    }

    /// <summary>Runs <paramref name="n"/> frames of 1/60 s.</summary>
    protected void Frames(int n, float dt = 1f / 60f)
    {
        for (var i = 0; i < n; i++) World.Tick(dt);
    }

    /// <summary>Ticks frames until the task has completed (failing after <paramref name="maxFrames"/>) and returns its result.</summary>
    protected T Complete<T>(Task<T> task, int maxFrames = 300, float dt = 0.1f)
    {
        for (var i = 0; i < maxFrames && !task.IsCompleted; i++) World.Tick(dt);
        Assert.True(task.IsCompleted, "the task did not complete");
        return task.GetAwaiter().GetResult();
    }

    public virtual void Dispose()
    {
        World.Dispose();
        Log.Capture = false;
        Log.ClearCaptured();
        PlatformServices.ResetToDefaults();
    }
}
