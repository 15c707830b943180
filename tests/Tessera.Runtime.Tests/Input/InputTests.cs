/*
 * Checks how raw button and position samples turn into touch phases. A test feeds a sample and
 * then ticks the world; the probe reads the touch during Update and stores it as text such as
 * "Began@100", phase and X only. The order matters, because a sample must be fed before the tick
 * that is to show it.
 */
using System.Numerics;
using TouchInput = Tessera.Runtime.Input.Input;

namespace Tessera.Runtime.Tests.Input;

[Collection("World")]
public sealed class InputTests : WorldTest
{
    private static readonly Vector2 A = new(100, 200), B = new(150, 260);

    /// <summary>
    /// Runs one whole frame and returns what the probe saw in it, so a row of calls reads as a
    /// timeline.
    /// </summary>
    private string Frame(bool down, Vector2 at)
    {
        TouchInput.Feed(down, at);
        Tick();
        return Seen();
    }

    private string _seen = "";
    private string Seen() => _seen; // what the probe read in this frame's Update

    public InputTests()
    {
        // Reads the touch in Update, where game code reads it.
        var probe = new GameObject("probe").AddComponent<Probe>();
        // The probe reports every frame, "none" included, so no text from an earlier frame is left
        // behind.
        probe.Report = s => _seen = s;
        Tick();
    }

    private sealed class Probe : Behaviour
    {
        public Action<string>? Report;
        protected internal override void Update() =>
            Report?.Invoke(TouchInput.TouchCount == 0 ? "none" : $"{TouchInput.GetTouch(0).Phase}@{TouchInput.GetTouch(0).Position.X}");
    }

    [Fact]
    public void Phases_follow_the_button_and_began_and_ended_last_one_frame()
    {
        // Array elements are evaluated in order, so each call is the next frame. Going from A to B
        // gives one Moved, and holding still at B gives Stationary.
        var seen = new[]
        {
            Frame(true, A), Frame(true, A), Frame(true, B), Frame(true, B), Frame(false, B), Frame(false, B),
            Frame(true, A), Frame(false, A),
        };
        Assert.Equal(new[] { "Began@100", "Stationary@100", "Moved@150", "Stationary@150", "Ended@150", "none", "Began@100", "Ended@100" }, seen);
    }

    [Fact]
    public void A_frame_nobody_fed_holds_the_button_so_began_does_not_repeat()
    {
        TouchInput.Feed(true, A);
        Tick();
        Assert.Equal("Began@100", Seen());
        // No sample is fed before this tick, so the button stays down and the phase moves on to
        // Stationary.
        Tick();
        Assert.Equal("Stationary@100", Seen());
        TouchInput.Feed(false, A);
        Tick();
        Assert.Equal("Ended@100", Seen());
        Tick();
        Assert.Equal("none", Seen());
    }

    [Fact]
    public void Moved_carries_the_movement_since_the_previous_frame()
    {
        Frame(true, A);
        TouchInput.Feed(true, B);
        Tick();
        // The difference is (50, 60).
        Assert.Equal(B - A, TouchInput.GetTouch(0).DeltaPosition);
    }

    [Fact]
    public void Cancel_reads_canceled_once_and_a_held_button_starts_nothing_until_released()
    {
        Frame(true, A);
        TouchInput.Cancel();
        TouchInput.Feed(true, A); // the host still feeds the held button in the same frame
        Tick();
        Assert.Equal("Canceled@100", Seen());
        // The button is still down and has even moved, but the cancelled press stays silent. Its
        // release gives no Ended either; only the next press begins a touch.
        Assert.Equal("none", Frame(true, B));
        Assert.Equal("none", Frame(false, B));
        Assert.Equal("Began@150", Frame(true, B));
    }

    [Fact]
    public void Cancel_without_a_touch_does_nothing()
    {
        TouchInput.Cancel();
        Assert.Equal("Began@100", Frame(true, A));
    }

    [Fact]
    public void GetTouch_without_a_touch_throws_and_a_new_world_starts_with_none()
    {
        Frame(true, A);
        using var fresh = new World();
        Assert.Equal(0, TouchInput.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => TouchInput.GetTouch(0));
        // The new world became current when created, so the test's own world is put back before
        // the new one is disposed of.
        World.MakeCurrent();
    }
}
