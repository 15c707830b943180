/*
 * Runs the UI animations frame by frame and checks their end state and, above all, when and how
 * often they call back. Sequences are tested with Probe children, which write to one shared log
 * and end either at once or when the test invokes Pending. The other tests play real components
 * and count frames at 60 per second.
 */
using System.Numerics;

namespace Tessera.Game.Tests.Animation;

[Collection("World")]
public sealed class UiAnimationTests : WorldTest
{
    /// <summary>
    /// Shared by the probes of a test, so it shows the order of plays and stops across children.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>A child that records its plays and ends at once or when told.</summary>
    private sealed class Probe : BaseUiAnimation
    {
        public List<string> Log = null!;
        public string Label = "";
        public bool EndsAtOnce = true;
        /// <summary>
        /// Holds the sequence's continuation while EndsAtOnce is false; invoking it is how a test
        /// ends this child.
        /// </summary>
        public Action? Pending;

        public override void DoPlay(Action? callback = null)
        {
            Log.Add(Label);
            if (EndsAtOnce) callback?.Invoke();
            else Pending = callback;
        }

        /// <summary>
        /// Pending is kept on a stop, so a late end can still be delivered.
        /// </summary>
        public override void Stop() => Log.Add($"stop {Label}");
    }

    private Probe NewProbe(GameObject go, string label, bool atOnce = true)
    {
        var p = go.AddComponent<Probe>();
        p.Log = _log;
        p.Label = label;
        p.EndsAtOnce = atOnce;
        return p;
    }

    private UiSequenceAnimation NewSequence(int loop, params BaseUiAnimation[] children)
    {
        var seq = new GameObject("Seq").AddComponent<UiSequenceAnimation>();
        seq.animations = children;
        seq.loop = loop;
        // Without this frame the sequence would be played before its start has run, a case that
        // has its own test below.
        Frames(1);   // start: loopCount = loop
        return seq;
    }

    [Fact]
    public void A_sequence_of_two_passes_plays_A_B_A_B_then_calls_back_once_and_then_at_once()
    {
        var go = new GameObject("Kids");
        var a = NewProbe(go, "A", atOnce: false);
        var b = NewProbe(go, "B", atOnce: false);
        var seq = NewSequence(2, a, b);
        var done = 0;
        seq.DoPlay(() => done++);
        // Two passes of two children need four endings. The last log entry tells which child is
        // running, and the frame after each ending lets a new pass begin.
        for (var i = 0; i < 4; i++)
        {
            var running = _log[^1] == "A" ? a : b;
            running.Pending!.Invoke();
            Frames(1);
        }
        Assert.Equal(new[] { "A", "B", "A", "B" }, _log);
        Assert.Equal(1, done);
        // The passes are used up, so a further play calls back without touching a child until
        // Reset restores them.
        seq.DoPlay(() => done++);
        Assert.Equal(2, done);
        Assert.Equal(4, _log.Count);
        seq.Reset();
        seq.DoPlay(() => done++);
        Assert.Equal("A", _log[^1]);
    }

    [Fact]
    public void An_endless_sequence_of_children_that_end_at_once_plays_one_pass_per_frame()
    {
        var go = new GameObject("Kids");
        var seq = NewSequence(-1, NewProbe(go, "A"), NewProbe(go, "B"));
        var done = 0;
        seq.DoPlay(() => done++);
        // The first pass runs inside DoPlay. Ten frames then add ten passes of two plays, 2 + 20 =
        // 22. Holding each new pass for a frame keeps instant children from looping without end.
        Assert.Equal(2, _log.Count);
        Frames(10);
        Assert.Equal(22, _log.Count);
        Assert.Equal(0, done);
    }

    [Fact]
    public void A_sequence_with_zero_passes_or_no_children_calls_back_at_once()
    {
        var done = 0;
        NewSequence(0, NewProbe(new GameObject("K"), "A")).DoPlay(() => done++);
        // No children are passed, so even three passes have nothing to wait for.
        NewSequence(3).DoPlay(() => done++);
        Assert.Equal(2, done);
        Assert.Empty(_log);
    }

    [Fact]
    public void A_sequence_played_in_the_frame_it_was_built_still_plays_its_passes()
    {
        var go = new GameObject("Kids");
        var seq = new GameObject("Seq").AddComponent<UiSequenceAnimation>();
        seq.animations = new BaseUiAnimation[] { NewProbe(go, "A") };
        seq.loop = 2;
        var done = 0;
        // Played before its first frame, the sequence must already use loop = 2, and the start
        // that follows must not grant extra passes.
        seq.DoPlay(() => done++);
        Frames(3);
        Assert.Equal(new[] { "A", "A" }, _log);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_sprite_fade_never_reports_its_end_so_a_sequence_stops_there()
    {
        var go = new GameObject("Hint");
        var sprite = go.AddComponent<SpriteRenderer>();
        var fade = go.AddComponent<SpriteFadeFromTo>();
        fade.sprite = sprite;
        fade.duration = 0.2f;
        var seq = NewSequence(1, fade, NewProbe(go, "after"));
        var done = 0;
        seq.DoPlay(() => done++);
        // Sixty frames are five times the 0.2-second fade. The sprite is fully opaque, yet the
        // next child never starts, so this fade can only come last in a sequence.
        Frames(60);
        Assert.Equal(1f, sprite.Color.A);
        Assert.Empty(_log);
        Assert.Equal(0, done);
    }

    [Fact]
    public void Stop_of_a_sequence_does_not_stop_an_image_fade_child_and_the_sequence_stays_stopped()
    {
        var go = new GameObject("Panel");
        var image = go.AddComponent<Image>();
        var fade = go.AddComponent<UIImageFadeFromTo>();
        fade.image = image;
        fade.duration = 0.5f;
        var next = NewProbe(go, "next");
        var seq = NewSequence(1, fade, next);
        seq.DoPlay();
        // Six frames leave the 30-frame fade unfinished, so Stop arrives while it is running.
        Frames(6);
        seq.Stop();
        // Stop reaches the second child although it never started.
        Assert.Equal(new[] { "stop next" }, _log);
        Frames(40);
        Assert.Equal(1f, image.Color.A);                 // the fade ran on to its end
        Assert.Equal(new[] { "stop next" }, _log);       // and its late end did not restart the sequence
        fade.Stop();
    }

    [Theory]
    [InlineData(90f, 1f, 90f)]
    [InlineData(90f, 2f, 180f)]
    [InlineData(-90f, 1f, -90f)]
    public void UiRotateForever_turns_at_its_speed(float speed, float seconds, float expected)
    {
        var go = new GameObject("Spinner");
        var rot = go.AddComponent<UiRotateForever>();
        rot.speed = speed;
        rot.DoPlay();
        Frames((int)Math.Round(seconds * 60));
        // The angle is not wrapped, and one decimal of precision absorbs the error summed over the
        // frames.
        Assert.Equal(expected, go.Transform.LocalRotationZ, 1);
    }

    [Fact]
    public void UiRotateForever_at_speed_0_calls_back_at_once()
    {
        var rot = new GameObject("Still").AddComponent<UiRotateForever>();
        rot.speed = 0f;
        var done = 0;
        rot.DoPlay(() => done++);
        // A spinner that cannot move ends immediately, so whatever waits for it is not blocked.
        Assert.Equal(1, done);
    }

    [Fact]
    public void AnimateText_counts_at_its_speed_and_shows_grouped_thousands()
    {
        var go = new GameObject("Score");
        var text = go.AddComponent<Text>();
        var anim = go.AddComponent<AnimateText>();
        anim._useFormatNumber = true;
        var done = 0;
        anim.DoAnim(1000f, () => done++);
        // The default speed works out at about 50 a second: near 500 after 10 seconds and at 1,000
        // after 20, with one frame to spare.
        Frames(600);
        Assert.InRange(anim.GetValue(), 495f, 505f);
        Frames(601);
        Assert.Equal("1,000", text.Value);
        Assert.Equal(1, done);
        anim._useFormatNumber = false;
        anim.SetValue(1234.9f);
        // The fraction is cut, not rounded, and the thousands separator goes with the flag.
        Assert.Equal("1234", text.Value);
    }

    [Fact]
    public void AnimateText_with_no_usable_speed_jumps_to_the_value()
    {
        var go = new GameObject("Score");
        var text = go.AddComponent<Text>();
        var anim = go.AddComponent<AnimateText>();
        anim.Speed = 0f;
        var done = 0;
        anim.DoAnim(70f, () => done++);
        Frames(1);
        // At speed zero counting would never arrive, so the value is set and the callback made
        // within a frame.
        Assert.Equal(("70", 1), (text.Value, done));
    }

    [Fact]
    public void UiMoveFromTo_played_again_first_completes_the_running_move()
    {
        var go = new GameObject("Banner");
        var rect = go.AddComponent<RectTransform>();
        var move = go.AddComponent<UiMoveFromTo>();
        move.actor = rect;
        move.toPosition = new Vector2(100, 0);
        move.time = 1f;
        var ends = new List<string>();
        move.DoPlay(() => ends.Add($"first at {rect.AnchoredPosition.X}"));
        Frames(10);
        // Changed while the first move runs; that move must still end at its own target, x = 100.
        move.fromPosition = new Vector2(0, 50);
        move.toPosition = new Vector2(0, 80);
        move.DoPlay(() => ends.Add("second"));
        // The first callback comes inside the second DoPlay, before any frame, and sees the actor
        // already at the first target.
        Assert.Equal(new[] { "first at 100" }, ends);
        Frames(70);
        Assert.Equal(new Vector2(0, 80), rect.AnchoredPosition);
        Assert.Equal(new[] { "first at 100", "second" }, ends);
    }

    [Fact]
    public void Star_collect_arrives_on_every_replay_at_every_index()
    {
        // A fixed seed makes random choices repeat from run to run.
        GameRandom.Seed(4);
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(3, 4, 0);
        var star = new GameObject("Star").AddComponent<StarCollectAnim>();
        star.target = target.Transform;
        star.maxVelocity = 12f;
        Frames(1);
        var speeds = new List<float>();
        // Twelve flights, three for each index, so speeds[index * 3 + play] belongs to one flight.
        // Replaying catches state left over from the flight before.
        for (var index = 0; index < 4; index++)
        for (var play = 0; play < 3; play++)
        {
            star.Transform.Position = Vector3.Zero;
            star.SetIndex(index);
            var arrived = false;
            star.DoPlay(() => arrived = true);
            speeds.Add(star.FlightMaxVelocity);
            var frames = 0;
            for (; frames < 600 && !arrived; frames++) Frames(1);
            Assert.True(arrived, $"index {index}, play {play}");
            // A flight has a limit after which it ends anyway; finishing in under 290 frames shows
            // that the star really got there.
            Assert.True(frames < 290, $"index {index} reached its target only by the flight limit");
            Assert.True(Vector3.DistanceSquared(star.Transform.Position, target.Transform.Position) < 0.1f);
        }
        Assert.All(speeds, s => Assert.True(s > 0));
        // Entries 0 and 2 are the first and last play of index 0; entry 3 is the first play of
        // index 1.
        Assert.Equal(speeds[0], speeds[2]);        // replays of one index fly alike
        Assert.Equal(12f, speeds[0]);
        Assert.True(speeds[3] < speeds[0]);        // later stars are slower
    }

    [Fact]
    public void A_gem_piece_flies_falls_fades_and_reports_once()
    {
        var go = new GameObject("Piece");
        var sprite = go.AddComponent<SpriteRenderer>();
        var gem = go.AddComponent<GemBreakAnim>();
        Frames(1);
        var done = 0;
        gem.DoPlay(() => done++);
        // Half a second in, the piece is moving but must still be opaque.
        Frames(30);
        Assert.Equal(1f, sprite.Color.A);      // fade waits delayToFade
        Frames(100);
        Assert.Equal(1, done);
        Assert.False(gem.updating);
        Assert.Equal(0f, sprite.Color.A);
        // It started at height zero, so a negative height shows that the fall outweighed the
        // initial flight.
        Assert.True(go.Transform.LocalPosition.Y < 0f);
        // Reset restores both position and opacity, so that the piece can be used again.
        gem.Reset();
        Assert.Equal((Vector3.Zero, 1f), (go.Transform.LocalPosition, sprite.Color.A));
    }
}
