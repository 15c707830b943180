namespace Tessera.Game.Common;

/// <summary>
/// A fixed-step driver: once started, it adds each frame's scaled time to <see cref="currentDeltaTime"/>
/// and calls <see cref="updateCallback"/> with <see cref="interval"/> for every whole interval
/// accumulated (several in a long frame; leftover time carries over). With an interval of 0 or less
/// there is no fixed step to take, so it makes one step per frame with that frame's time instead of
/// looping without end.
/// </summary>
public class Updater : Behaviour
{
    /// <summary>Seconds per step.</summary>
    public float interval = 1f / 60f;
    public Action<float>? updateCallback;
    /// <summary>Accumulated seconds not yet stepped.</summary>
    public float currentDeltaTime;
    public bool canUpdate;

    public Updater OnUpdate(Action<float>? callback)
    {
        updateCallback = callback;
        return this;
    }

    public Updater StartUpdate()
    {
        canUpdate = true;
        return this;
    }

    public Updater StopUpdate()
    {
        canUpdate = false;
        return this;
    }

    public Updater SetInterval(float time)
    {
        interval = time;
        return this;
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>Adds <paramref name="deltaTime"/> seconds and runs the steps they complete.</summary>
    public void Advance(float deltaTime)
    {
        if (!canUpdate) return;
        currentDeltaTime += deltaTime;
        if (!(interval > 0f) || !float.IsFinite(interval))
        {
            var step = currentDeltaTime;
            currentDeltaTime = 0f;
            updateCallback?.Invoke(step);
            return;
        }
        // A callback may stop the driver; the remaining time then waits for the next start.
        while (canUpdate && interval < currentDeltaTime)
        {
            currentDeltaTime -= interval;
            updateCallback?.Invoke(interval);
        }
    }
}
