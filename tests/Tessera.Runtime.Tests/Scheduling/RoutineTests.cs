/*
 * Checks when routines resume, what they can wait for and what ends them. Test iterators write
 * "what@frame" into one log, so an expected list fixes both the order and the frame of each step.
 * StartCoroutine runs the first step at once, which is why entries made before any tick carry
 * frame 0. An Owner also logs its LateUpdate unless its Log is null, and many tests silence it
 * that way to see routine steps alone.
 */
using System.Collections;

namespace Tessera.Runtime.Tests.Scheduling;

[Collection("World")]
public sealed class RoutineTests : WorldTest
{
    private readonly List<string> _log = new();

    private sealed class Owner : Behaviour
    {
        public List<string>? Log;
        /// <summary>
        /// Marks the point in the frame that end-of-frame waits must come after.
        /// </summary>
        protected internal override void LateUpdate() => Log?.Add($"LateUpdate@{Time.FrameCount}");
    }

    private Owner MakeOwner(string name = "owner", Transform? parent = null)
    {
        var o = new GameObject(name, parent).AddComponent<Owner>();
        // Shares the test's list with the owner, so LateUpdate entries and routine steps
        // interleave in true order.
        o.Log = _log;
        return o;
    }

    private void Note(string what) => _log.Add($"{what}@{Time.FrameCount}");

    private IEnumerator NextFrameThenEndOfFrame()
    {
        Note("begin");
        yield return null;
        Note("next");
        yield return new WaitForEndOfFrame();
        Note("eof");
        yield return null;
        Note("after");
    }

    [Fact]
    public void Null_waits_for_the_next_frame_and_end_of_frame_resumes_after_LateUpdate_of_the_same_frame()
    {
        MakeOwner().StartCoroutine(NextFrameThenEndOfFrame());
        Tick(3);
        // "eof@1" follows "LateUpdate@1" in the same frame. The null yielded at the end of frame 1
        // then resumes in frame 2, before that frame's LateUpdate.
        Assert.Equal(new[] { "begin@0", "next@1", "LateUpdate@1", "eof@1", "after@2", "LateUpdate@2", "LateUpdate@3" }, _log);
    }

    private IEnumerator Waits(YieldInstruction wait, string name)
    {
        yield return wait;
        Note(name);
    }

    [Fact]
    public void Scaled_waits_stop_under_time_scale_zero_and_real_time_waits_go_on()
    {
        var owner = MakeOwner();
        owner.Log = null;
        Time.TimeScale = 0;
        owner.StartCoroutine(Waits(new WaitForSeconds(0.5f), "scaled"));
        owner.StartCoroutine(Waits(new WaitForSecondsRealtime(0.5f), "real"));
        // Half a second is 30 frames, so the real-time wait ends in frame 30 while the scaled one
        // makes no progress in all 60.
        Tick(60);
        Assert.Equal(new[] { "real@30" }, _log);

        Time.TimeScale = 1;
        // The scaled wait needs 30 frames from frame 60 on; 29 leave it one short, and the next
        // tick ends it in frame 90.
        Tick(29);
        Assert.Equal(new[] { "real@30" }, _log);
        Tick(1);
        Assert.Equal(new[] { "real@30", "scaled@90" }, _log);
    }

    [Fact]
    public void One_cached_wait_serves_several_routines_each_with_its_own_due_time()
    {
        var owner = MakeOwner();
        owner.Log = null;
        // One instance is yielded by two routines, so the due time must be kept per routine: 0 +
        // 30 = 30 and 15 + 30 = 45.
        var halfSecond = new WaitForSeconds(0.5f);
        owner.StartCoroutine(Waits(halfSecond, "first"));
        Tick(15);
        owner.StartCoroutine(Waits(halfSecond, "second"));
        Tick(60);
        Assert.Equal(new[] { "first@30", "second@45" }, _log);
    }

    [Fact]
    public void WaitUntil_resumes_in_the_frame_the_condition_turns_true()
    {
        var owner = MakeOwner();
        owner.Log = null;
        var ready = false;
        owner.StartCoroutine(Waits(new WaitUntil(() => ready), "ready"));
        Tick(5);
        Assert.Empty(_log);
        // Changed between frames 5 and 6, so the check made in frame 6 is the first to see it.
        ready = true;
        Tick();
        Assert.Equal(new[] { "ready@6" }, _log);
    }

    private IEnumerator Inner(string name)
    {
        Note($"{name}-in");
        yield return null;
        Note($"{name}-out");
    }

    private IEnumerator Outer(Owner owner)
    {
        // Yielding an iterator directly runs it as part of this routine: its first step comes at
        // once, and this body goes on in the same frame in which it ends.
        yield return Inner("nested");
        Note("after-nested");
        // Starts a separate routine, whose first step runs inside the call in frame 1. This body
        // resumes in frame 2, right after that routine finishes.
        yield return owner.StartCoroutine(Inner("awaited"));
        Note("after-awaited");
    }

    [Fact]
    public void Nested_iterators_run_inline_and_a_yielded_routine_is_waited_for()
    {
        var owner = MakeOwner();
        owner.Log = null;
        owner.StartCoroutine(Outer(owner));
        Tick(3);
        Assert.Equal(new[] { "nested-in@0", "nested-out@1", "after-nested@1", "awaited-in@1", "awaited-out@2", "after-awaited@2" }, _log);
    }

    private IEnumerator Forever(string name)
    {
        while (true)
        {
            Note(name);
            yield return null;
        }
        // ReSharper disable once IteratorNeverReturns
    }

    /// <summary>
    /// Public because the public theory method below takes it as a parameter.
    /// </summary>
    public enum Kill { DisableOwner, DeactivateObject, DeactivateParent, DestroyOwner, DestroyObject, DestroyParent, StopAll }

    [Theory]
    [InlineData(Kill.DisableOwner)]
    [InlineData(Kill.DeactivateObject)]
    [InlineData(Kill.DeactivateParent)]
    [InlineData(Kill.DestroyOwner)]
    [InlineData(Kill.DestroyObject)]
    [InlineData(Kill.DestroyParent)]
    [InlineData(Kill.StopAll)]
    public void A_routine_dies_silently_with_its_owner(Kill how)
    {
        // The owner sits under a parent so that deactivating or destroying an ancestor can be
        // tried as well.
        var parent = new GameObject("parent");
        var owner = MakeOwner("owner", parent.Transform);
        owner.Log = null;
        var routine = owner.StartCoroutine(Forever("tick"));
        Tick(2);
        // StopAll is the one kind without an arm of its own and falls to the last one.
        Action kill = how switch
        {
            Kill.DisableOwner => () => owner.Enabled = false,
            Kill.DeactivateObject => () => owner.GameObject.SetActive(false),
            Kill.DeactivateParent => () => parent.SetActive(false),
            Kill.DestroyOwner => () => GameObject.Destroy(owner),
            Kill.DestroyObject => () => GameObject.Destroy(owner.GameObject),
            Kill.DestroyParent => () => GameObject.Destroy(parent),
            _ => owner.StopAllCoroutines,
        };
        kill();
        Tick(3);

        // The entry of frame 2 is the last for every kind of ending, although three more frames
        // run.
        Assert.Equal(new[] { "tick@0", "tick@1", "tick@2" }, _log);
        Assert.Equal(RoutineState.Stopped, routine.State);
        // A stopped routine must also leave the scheduler, not just stay silent.
        Assert.Equal(0, World.Scheduler.Count);
        Assert.Empty(Lines(LogLevel.Error));
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Fact]
    public void StopCoroutine_from_inside_ends_it_at_once()
    {
        var owner = MakeOwner();
        owner.Log = null;
        // Assigned only when StartCoroutine returns, after the first step has run; the iterator
        // therefore yields once before it uses the variable.
        Routine? self = null;
        IEnumerator StopsItself()
        {
            Note("one");
            yield return null;
            // Stopping cannot interrupt a body that is already running: it goes on to its next
            // yield and is not resumed from there.
            owner.StopCoroutine(self);
            Note("still-running-to-the-yield");
            yield return null;
            Note("never");
        }
        self = owner.StartCoroutine(StopsItself());
        Tick(3);
        Assert.Equal(new[] { "one@0", "still-running-to-the-yield@1" }, _log);
        Assert.Equal(RoutineState.Stopped, self.State);
    }

    private sealed class StartsInOnEnable : Behaviour
    {
        public int Steps;
        public Routine? Last;
        /// <summary>
        /// Runs on every enabling, so each one starts a fresh routine and replaces Last.
        /// </summary>
        protected override void OnEnable() => Last = StartCoroutine(Count());
        private IEnumerator Count()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_started_in_OnEnable_runs_and_restarts_after_re_enabling()
    {
        var b = new GameObject("enabler").AddComponent<StartsInOnEnable>();
        Tick(2);
        // One step on creation and one in each of the two frames.
        Assert.Equal(3, b.Steps);
        var first = b.Last!;
        // Disabling stops the first routine. Enabling starts a new one whose first step brings the
        // count to 4, and two frames bring it to 6.
        b.Enabled = false;
        b.Enabled = true;
        Tick(2);
        Assert.Equal(RoutineState.Stopped, first.State);
        Assert.True(b.Last!.IsRunning);
        Assert.Equal(6, b.Steps);
        Assert.Equal(1, World.Scheduler.Count);
    }

    [Fact]
    public void A_failing_routine_is_logged_with_its_object_and_the_others_go_on()
    {
        var owner = MakeOwner("Board");
        owner.Log = null;
        IEnumerator Fails()
        {
            // Yielding first moves the failure into frame 1, so it is thrown by a resumed step and
            // not within StartCoroutine.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var bad = owner.StartCoroutine(Fails());
        owner.StartCoroutine(Forever("ok"));
        Tick(2);
        Assert.Equal(RoutineState.Stopped, bad.State);
        Assert.Equal(new[] { "ok@0", "ok@1", "ok@2" }, _log);
        var error = Assert.Single(Lines(LogLevel.Error));
        Assert.Contains("'Board'", error);
        Assert.Contains("routine broke", error);
    }

    [Fact]
    public void An_inactive_owner_starts_nothing()
    {
        var owner = MakeOwner();
        owner.Enabled = false;
        // A routine object still comes back, but it is not running: even its first step is
        // skipped, and one warning is logged.
        var r = owner.StartCoroutine(Forever("x"));
        Tick();
        Assert.False(r.IsRunning);
        Assert.DoesNotContain(_log, l => l.StartsWith("x@"));
        Assert.Single(Lines(LogLevel.Warning));
    }

    private IEnumerator YieldsTask(Task task)
    {
        yield return task;
        Note("bare task");
    }

    [Fact]
    public void A_task_is_waited_for_until_it_has_finished_in_any_way()
    {
        var owner = MakeOwner();
        owner.Log = null;
        var tcs = new TaskCompletionSource();
        // Waits for the same task in two ways, through the wrapper here and by yielding the bare
        // task below.
        owner.StartCoroutine(Waits(new WaitForTask(tcs.Task), "task"));
        owner.StartCoroutine(YieldsTask(tcs.Task));
        Tick(3);
        Assert.Empty(_log);
        // A failed task counts as finished: both routines resume in frame 4, and the exception
        // does not stop them from noting it.
        tcs.SetException(new InvalidOperationException("failed, still finished"));
        Tick();
        Assert.Equal(new[] { "task@4", "bare task@4" }, _log);
    }
}
