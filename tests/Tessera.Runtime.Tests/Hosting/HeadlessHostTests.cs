/*
 * Drives the headless host as a test or tool would: queue touches, run frames, then read what the
 * game saw. Each test gets a fresh 540 by 960 host with seed 42, and Dispose takes it down again.
 * TouchLog sits inside the world and records the touch from Update, so the touch tests cover the
 * path from the host's queue through the frame loop to game code. A test that creates a second
 * host makes the first host's world current again before it ends.
 */
using System.Numerics;
using TouchInput = Tessera.Runtime.Input.Input;

namespace Tessera.Runtime.Tests.Hosting;

[Collection("World")]
public sealed class HeadlessHostTests : IDisposable
{
    private readonly HeadlessHost _host;

    public HeadlessHostTests()
    {
        Log.Capture = true;
        Log.ClearCaptured();
        _host = new HeadlessHost(540, 960, seed: 42);
    }

    public void Dispose()
    {
        // The host goes first because its disposal puts an earlier screen size back; resetting the
        // screen before that would be undone.
        _host.Dispose();
        Log.Capture = false;
        UIScreen.Reset();
    }

    /// <summary>Records the touch seen in each Update.</summary>
    private sealed class TouchLog : Behaviour
    {
        public readonly List<(TouchPhase Phase, Vector2 At)> Seen = new();
        protected internal override void Update()
        {
            // Frames without a touch add no entry, so the list holds touch frames only.
            if (TouchInput.TouchCount > 0) Seen.Add((TouchInput.GetTouch(0).Phase, TouchInput.GetTouch(0).Position));
        }
    }

    /// <summary>
    /// Runs one frame before any touch is queued, so the log is in the world and still empty when
    /// the test starts its input.
    /// </summary>
    private TouchLog Probe()
    {
        var log = new GameObject("touches").AddComponent<TouchLog>();
        _host.RunFrame();
        return log;
    }

    [Fact]
    public void Queued_touches_are_fed_one_per_frame()
    {
        var log = Probe();
        _host.TouchDown(new Vector2(10, 20));
        // TouchUp takes no position; the release is reported where the touch went down. The third
        // frame has nothing queued and leaves no entry.
        _host.TouchUp();
        _host.RunFrames(3);
        Assert.Equal(new[] { (TouchPhase.Began, new Vector2(10, 20)), (TouchPhase.Ended, new Vector2(10, 20)) }, log.Seen);
    }

    [Fact]
    public void Drag_moves_in_even_steps_and_ends_at_the_target()
    {
        var log = Probe();
        // Drag runs its own frames, which is why nothing is pending afterwards. Four steps over
        // (100, 50) advance by (25, 12.5) each, and the release repeats the target position.
        _host.Drag(new Vector2(0, 0), new Vector2(100, 50), steps: 4);
        Assert.Equal(0, _host.PendingTouches);
        Assert.Equal(
            new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended },
            log.Seen.Select(s => s.Phase));
        Assert.Equal(new Vector2(25, 12.5f), log.Seen[1].At);
        Assert.Equal(new Vector2(100, 50), log.Seen[^1].At);
    }

    [Fact]
    public void World_point_touches_go_through_the_main_camera()
    {
        // Without a main camera a world point cannot be turned into pixels, so the call throws.
        Assert.Throws<InvalidOperationException>(() => _host.TouchDownWorld(Vector3.Zero));
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(1, 1, 0);
        var log = Probe();
        _host.TapWorld(new Vector3(1, 1, 0));
        // The tapped point is the camera's position, which maps to the centre of the 540 by 960
        // screen.
        Assert.Equal(new Vector2(270, 480), log.Seen[0].At);
        Assert.Equal(TouchPhase.Ended, log.Seen[^1].Phase);
    }

    [Fact]
    public void RunUntil_stops_when_the_condition_holds()
    {
        var start = _host.Frames;
        _host.RunUntil(() => Time.FrameCount >= 5, maxFrames: 100);
        Assert.Equal(5, _host.Frames - start);
        // The condition is tested before any frame runs, so one that already holds succeeds with a
        // limit of 0.
        Assert.True(_host.TryRunUntil(() => true, 0));
    }

    [Fact]
    public void RunUntil_turns_a_hang_into_a_failure_that_names_the_condition()
    {
        var neverTrue = false;
        var e = Assert.Throws<FrameLimitExceededException>(() => _host.RunUntil(() => neverTrue, maxFrames: 30));
        // The message contains the text of the condition, so renaming the variable means changing
        // this string as well.
        Assert.Contains("neverTrue", e.Message);
        Assert.Contains("30 frames", e.Message);
        Assert.Equal(30, _host.Frames);
        // TryRunUntil reports the same timeout as false instead of throwing.
        Assert.False(_host.TryRunUntil(() => neverTrue, 3));
    }

    [Fact]
    public void Frames_move_the_frame_clock_the_wall_clock_and_the_screen_is_set()
    {
        var wall = Clock.Current.UtcNow;
        var mono = Clock.Current.MonotonicSeconds;
        _host.RunFrames(120);
        Assert.Same(_host.Clock, Clock.Current);
        // 120 frames of 1/60 s are 2 s on each clock, however long the test really takes.
        Assert.Equal(2.0, Time.TotalTime, 3);
        Assert.Equal(2.0, Clock.Current.MonotonicSeconds - mono, 3);
        Assert.Equal(2.0, (Clock.Current.UtcNow - wall).TotalSeconds, 3);
        Assert.Equal((540f, 960f), (UIScreen.Width, UIScreen.Height));
    }

    [Fact]
    public void A_seed_replays_the_same_draws()
    {
        var first = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        // Creating a host with the same seed restarts the class-wide generator, and disposing of
        // it leaves the restarted sequence in place.
        using (new HeadlessHost(seed: 42)) { }
        var again = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        Assert.Equal(first, again);
        _host.World.MakeCurrent();
    }

    [Fact]
    public void Dispose_puts_the_previous_wall_clock_and_screen_back()
    {
        var before = Clock.Current;
        var inner = new HeadlessHost(800, 600);
        Assert.NotSame(before, Clock.Current);
        Assert.Equal(800f, UIScreen.Width);
        inner.Dispose();
        Assert.Same(before, Clock.Current);
        Assert.Equal((540f, 960f), (UIScreen.Width, UIScreen.Height));
        // Disposal restores the clock and the screen, while the outer world is made current by
        // hand.
        _host.World.MakeCurrent();
    }

    [Fact]
    public void A_tap_reaches_a_UI_button_through_the_frame_loop_and_a_tap_beside_it_does_not()
    {
        // Replaces the host's 540 by 960 screen before the canvas is built, so (540, 960) is the
        // centre, where the button stands.
        UIScreen.Set(1080, 1920);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var rt = new GameObject("Play", canvas.Transform).AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 100), Vector2.Zero);
        rt.GameObject.AddComponent<Image>();
        var clicks = 0;
        rt.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        _host.RunFrame();

        _host.Tap(new Vector2(540, 960));
        _host.Tap(new Vector2(540, 1200));
        // The press lands on the button but the release is 540 px above it, so a click needs both
        // on the button.
        _host.Drag(new Vector2(540, 960), new Vector2(540, 1500), steps: 3); // released off the button

        Assert.Equal(1, clicks);
    }
}
