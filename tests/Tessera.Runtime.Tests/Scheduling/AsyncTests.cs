/*
 * Checks that asynchronous work started by a behaviour resumes on the main thread, inside the
 * frame loop. RunInStart hands the work to a Starter, whose Start launches it in the first tick,
 * so frame numbers in these tests count from frame 1. Delays become due by ticking rather than by
 * waiting, at 60 frames to the second. Other threads reach the world through its synchronization
 * context, whose queue is emptied by ticks.
 */
namespace Tessera.Runtime.Tests.Scheduling;

[Collection("World")]
public sealed class AsyncTests : WorldTest
{
    /// <summary>Starts its asynchronous work in Start, as game code does.</summary>
    private sealed class Starter : Behaviour
    {
        public Func<Task>? Work;
        /// <summary>
        /// Forget takes over the returned task, so a failure ends up in the log under the label
        /// "test work".
        /// </summary>
        protected override void Start() => Work?.Invoke().Forget("test work");
    }

    /// <summary>
    /// Work can be assigned after AddComponent because Start does not run before the next tick.
    /// </summary>
    private void RunInStart(Func<Task> work) => new GameObject("async").AddComponent<Starter>().Work = work;

    private readonly record struct Resume(long Frame, int Thread, bool OnMainContext);

    private Resume Here() => new(Time.FrameCount, Environment.CurrentManagedThreadId, SynchronizationContext.Current == World.Context);

    [Fact]
    public void Game_time_delays_of_1_and_10_seconds_complete_by_ticking_frames_on_the_main_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var resumes = new List<Resume>();
        RunInStart(async () =>
        {
            await GameTask.Delay(1000);
            resumes.Add(Here());
            await GameTask.Delay(10_000);
            resumes.Add(Here());
        });

        Tick(60); // started in frame 1, so due in frame 61
        Assert.Empty(resumes);
        Tick();
        Assert.Equal(new Resume(61, mainThread, true), Assert.Single(resumes));

        // The second delay begins in frame 61 and lasts 600 frames, so it is due in frame 661;
        // this stops at 660.
        Tick(599);
        Assert.Single(resumes);
        Tick();
        Assert.Equal(new Resume(661, mainThread, true), resumes[1]);
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_game_time_delay_waits_while_time_is_frozen_and_a_real_time_delay_does_not()
    {
        var done = new List<string>();
        RunInStart(async () => { await GameTask.Delay(100); done.Add("game"); });
        RunInStart(async () => { await GameTask.DelayRealtime(100); done.Add("real"); });
        // Lets both delays start in frame 1, before time is frozen.
        Tick();
        Time.TimeScale = 0;
        Tick(30);
        Assert.Equal(new[] { "real" }, done);
        Time.TimeScale = 1;
        // 100 ms are 6 frames. The frozen frames did not count towards the game-time delay, so it
        // still needs all 6.
        Tick(6);
        Assert.Equal(new[] { "real", "game" }, done);
    }

    [Fact]
    public void NextFrame_completes_on_the_following_frame_and_a_cancelled_delay_is_cancelled()
    {
        var frames = new List<long>();
        using var cancel = new CancellationTokenSource();
        Task? cancelled = null;
        RunInStart(async () =>
        {
            frames.Add(Time.FrameCount);
            await GameTask.NextFrame();
            frames.Add(Time.FrameCount);
            cancelled = GameTask.Delay(5000, cancel.Token);
            await cancelled;
            // Reached only if the delay ended normally; the cancelled await throws first, so -1
            // must not appear.
            frames.Add(-1);
        });
        Tick(3);
        cancel.Cancel();
        // The cancelled await resumes through the world's context, so ticks are needed before the
        // work can end.
        Tick(2);
        Assert.Equal(new long[] { 1, 2 }, frames);
        Assert.True(cancelled!.IsCanceled);
        Assert.Empty(Lines(LogLevel.Warning)); // a cancellation is not a failure
    }

    [Fact]
    public void Work_finished_on_another_thread_resumes_on_the_main_thread_in_the_frame_loop()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        Resume? after = null;
        // The option keeps SetResult from running continuations inline on the pool thread.
        var background = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        RunInStart(async () =>
        {
            await background.Task;
            after = Here();
        });
        Tick();
        // Blocks until the result is set, so the next tick is certain to come after it.
        Task.Run(() => background.SetResult(1)).Wait();
        Assert.Null(after); // queued, not run on the pool thread
        Tick();
        Assert.Equal(new Resume(2, mainThread, true), after);
    }

    [Fact]
    public void Work_posted_while_continuations_run_waits_for_the_next_frame()
    {
        var frames = new List<long>();
        RunInStart(() =>
        {
            var ctx = SynchronizationContext.Current!;
            // Posted during Start in frame 1 and run later in that same frame. The inner post is
            // made while the queue is being worked off, so it has to wait for frame 2.
            ctx.Post(_ =>
            {
                frames.Add(Time.FrameCount);
                ctx.Post(_ => frames.Add(Time.FrameCount), null);
            }, null);
            return Task.CompletedTask;
        });
        Tick(3);
        Assert.Equal(new long[] { 1, 2 }, frames);
    }

    [Fact]
    public void Forget_logs_a_failure_as_a_warning_and_the_frames_go_on()
    {
        RunInStart(async () =>
        {
            await GameTask.Delay(50);
            throw new InvalidOperationException("load failed");
        });
        Task.FromException(new IOException("already broken")).Forget("sync");
        // 50 ms are 3 frames, so ten ticks leave room for the failure to happen and be logged.
        Tick(10);
        var warnings = Lines(LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("already broken") && w.Contains("'sync'"));
        Assert.Contains(warnings, w => w.Contains("load failed") && w.Contains("'test work'"));
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void Send_from_another_thread_returns_only_after_the_main_thread_ran_it()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = 0;
        var ctx = World.Context;
        var sender = Task.Run(() => ctx.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));
        // The main thread is blocked here and no frame runs, so Send cannot have returned yet.
        Assert.False(sender.Wait(50));
        // The limit of 100 rounds makes the test fail rather than hang if Send never returns.
        for (var i = 0; i < 100 && !sender.IsCompleted; i++)
        {
            Tick();
            sender.Wait(10);
        }
        Assert.True(sender.IsCompletedSuccessfully);
        Assert.Equal(mainThread, ranOn);
    }
}
