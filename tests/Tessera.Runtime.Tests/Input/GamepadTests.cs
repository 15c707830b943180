using System.Numerics;

namespace Tessera.Runtime.Tests.Input;

[Collection("World")]
public sealed class GamepadTests : WorldTest
{
    private readonly List<string> _seen = new();

    public GamepadTests()
    {
        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.Report = s => _seen.Add(s);
    }

    // Reads the pad in Update, where game code reads it: the presses of the frame, or "-".
    private sealed class Probe : Behaviour
    {
        public Action<string>? Report;
        protected internal override void Update()
        {
            var pressed = Enum.GetValues<PadButton>().Where(Gamepad.WasPressed).ToList();
            var text = pressed.Count == 0 ? "-" : string.Join("+", pressed);
            if (Gamepad.DisconnectedThisFrame) text += " unplugged";
            if (Gamepad.ConnectedThisFrame) text += " plugged";
            Report?.Invoke(text);
        }
    }

    private void Frames(int n, bool connected, Vector2 stick = default, params PadButton[] held)
    {
        for (var i = 0; i < n; i++)
        {
            Gamepad.Feed(connected, held, stick);
            Tick();
        }
    }

    [Fact]
    public void A_button_is_pressed_once_when_it_goes_down_and_a_held_direction_repeats_after_a_delay_then_steadily()
    {
        Frames(1, true);
        Frames(30, true, default, PadButton.A, PadButton.Right);
        // Frame 1: both go down. The direction repeats after 0.3 s, then every 0.08 s (at 60 frames a second:
        // frames 19, 24, 29 of the hold); A does not repeat.
        var presses = _seen.Skip(1).Select((s, i) => (s, i)).Where(x => x.s != "-").Select(x => (x.i, x.s)).ToList();
        Assert.Equal((0, "Right+A"), presses[0]);
        Assert.Equal(new[] { 18, 23, 28 }, presses.Skip(1).Select(p => p.i));
        Assert.All(presses.Skip(1), p => Assert.Equal("Right", p.s));
        Assert.Equal(InputDevice.Gamepad, InputDevices.Last);
    }

    [Theory]
    // stick x, y -> the direction it holds (y grows upwards), or none inside the dead zone
    [InlineData(-0.9f, 0f, "Left")]
    [InlineData(0.6f, 0.1f, "Right")]
    [InlineData(0f, 0.8f, "Up")]
    [InlineData(0.2f, -0.7f, "Down")]
    [InlineData(0.4f, -0.45f, "-")]
    public void The_left_stick_past_half_way_holds_the_d_pad_direction_it_points_to(float x, float y, string expected)
    {
        Frames(1, true);
        Frames(1, true, new Vector2(x, y));
        Assert.Equal(expected, _seen[^1]);
    }

    [Fact]
    public void Unplugging_shows_for_one_frame_and_lets_go_of_every_button_and_consumed_presses_are_gone_for_later_readers()
    {
        Frames(1, true, default, PadButton.B);
        Assert.Equal("B plugged", _seen[^1]);
        Frames(1, false, default, PadButton.B);
        Assert.Equal("- unplugged", _seen[^1]);
        Assert.False(Gamepad.IsHeld(PadButton.B));
        Frames(1, false);
        Assert.Equal("-", _seen[^1]);

        var reads = new List<bool>();
        var taker = new GameObject("taker").AddComponent<Taker>();
        taker.Read = () => reads.Add(Gamepad.Consume(PadButton.X));
        Frames(1, true, default, PadButton.X);
        // The probe (older) sees the press; the taker takes it once, its second read finds nothing.
        Assert.Equal("X plugged", _seen[^1]);
        Assert.Equal(new[] { true, false }, reads.TakeLast(2));
        Assert.False(Gamepad.WasPressed(PadButton.X));
    }

    private sealed class Taker : Behaviour
    {
        public Action? Read;
        protected internal override void Update()
        {
            Read?.Invoke();
            Read?.Invoke();
        }
    }
}
