namespace Tessera.Runtime.Tweening;

/// <summary>
/// The running tweens of one world, stepped once per frame after routines
/// (<c>World.GetService&lt;TweenManager&gt;()</c> registers it as a frame system). Each step evaluates
/// every tween at its absolute time, then runs the completion callbacks the walk collected.
/// </summary>
public sealed class TweenManager : IFrameSystem
{
    private readonly List<Tween> _tweens = new();
    private readonly List<(Action Callback, Tween Source)> _deferred = new();
    private bool _walking;

    /// <summary>The tween manager of the current world.</summary>
    public static TweenManager Current =>
        (World.Current ?? throw new InvalidOperationException("No world is running.")).GetService<TweenManager>();

    /// <summary>Tweens that are still playing (not killed, not complete); nested ones are not counted.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens) if (t.IsActive && t.Parent == null) n++;
            return n;
        }
    }

    /// <summary>Starts playing <paramref name="tween"/> from now.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        tween.Manager = this;
        tween.StartTime = tween.Now;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/> (or, for a scene object, any of its components or its transform).</summary>
    /// <returns>The number of tweens killed.</returns>
    public int KillAll(object target, bool complete = false)
    {
        var n = 0;
        foreach (var t in _tweens.ToArray()) n += KillMatching(t, target, complete);
        return n;
    }

    private static int KillMatching(Tween t, object target, bool complete)
    {
        if (!t.IsActive) return 0;
        if (Matches(t.Target, target))
        {
            t.Kill(complete);
            return 1;
        }
        var n = 0;
        if (t is Sequence s)
            foreach (var c in s.Children) n += KillMatching(c, target, complete);
        return n;
    }

    private static bool Matches(object? tweenTarget, object target)
    {
        if (tweenTarget == null) return false;
        if (ReferenceEquals(tweenTarget, target)) return true;
        if (target is GameObject go)
            return tweenTarget switch
            {
                Behaviour b => b.GameObject == go,
                Transform tr => tr.GameObject == go,
                _ => false,
            };
        return false;
    }

    /// <summary>Steps every tween by the current frame's time.</summary>
    public void Step()
    {
        _walking = true;
        var n = _tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.IsPaused || t.Parent != null) continue;
            TweenStatus status;
            try { status = t.Goto(t.Now - t.StartTime); }
            catch (Exception e)
            {
                Log.Warning($"Tween on {t.Describe()} failed and was killed: {e.Message}");
                t.MarkKilledQuietly();
                continue;
            }
            if (!t.IsActive) continue;
            if (status == TweenStatus.TargetGone)
            {
                Log.Warning($"Tween on destroyed {t.Describe()} killed.");
                t.MarkKilledQuietly();
            }
            else if (status == TweenStatus.Completed) t.MarkComplete();
        }
        _walking = false;
        _tweens.RemoveAll(t => !t.IsActive || t.Parent != null);
        RunDeferred();
    }

    internal void Defer(Action callback, Tween source)
    {
        if (_walking) _deferred.Add((callback, source));
        else Invoke(callback, source);
    }

    private void RunDeferred()
    {
        // Callbacks may start or kill tweens; those started here wait for the next frame's walk.
        for (var i = 0; i < _deferred.Count; i++) Invoke(_deferred[i].Callback, _deferred[i].Source);
        _deferred.Clear();
    }

    internal static void Invoke(Action callback, Tween source)
    {
        try { callback(); }
        catch (Exception e) { Log.Error($"Tween callback on {source.Describe()} failed: {e}"); }
    }
}
