/*
 * Exercises the tween engine through time: completion, killing, loops, delays, pausing, failure
 * handling and sequences. Tweens are made from a getter, a setter, a target and a duration, then
 * advance only when the world ticks. Each test picks its tick lengths so that the total falls on a
 * point whose value can be worked out by hand, with linear progress unless an ease is set. Tick
 * moves by small fixed steps, while World.Tick takes an explicit number of seconds. Callbacks
 * write to counters or lists, which show how often and in which order they ran.
 */
using System.Numerics;

namespace Tessera.Runtime.Tests.Tweening;

[Collection("World")]
public sealed class TweenTests : WorldTest
{
    /// <summary>
    /// The value that ValueTween reads and writes. xUnit creates a new instance of the class per
    /// test case, so it starts at 0 each time.
    /// </summary>
    private float _value;

    /// <summary>
    /// Passes no start value: the tween reads it from _value through the getter, so whatever _value
    /// holds when the tween begins is its start.
    /// </summary>
    private Tweener<float> ValueTween(float to, float seconds) => Tweens.To(() => _value, v => _value = v, to, seconds);

    [Fact]
    public void A_frame_far_past_the_end_applies_the_end_value_and_completes_once()
    {
        var completed = 0;
        // OutBack goes beyond its target on the way, so landing on exactly 10 shows that the end
        // value is applied rather than some last overshooting sample.
        ValueTween(10f, 0.5f).SetEase(Ease.OutBack).OnComplete(() => completed++);
        Tick();
        Assert.InRange(_value, 0.01f, 9.99f);
        // Together with the step above this is more than 0.5 s, so the tween has ended whatever
        // the rounding of the single ticks.
        World.Tick(0.1f); World.Tick(0.1f); World.Tick(0.1f); World.Tick(0.1f); World.Tick(0.1f);
        Assert.Equal(10f, _value);
        Assert.Equal(1, completed);
        Tick(3);
        Assert.Equal(1, completed);
        // A finished tween must also leave the manager's list, not just stop calling back.
        Assert.Equal(0, World.GetService<TweenManager>().ActiveCount);
    }

    [Fact]
    public void Completion_callbacks_run_after_the_walk_in_finishing_order()
    {
        var order = new List<string>();
        float a = 0, b = 0;
        Tweens.To(() => a, v => a = v, 1f, 0.05f).OnComplete(() => order.Add($"A sees b={b}"));
        // B is later in the list and is changed in the same frame: A's callback must see B's new value.
        Tweens.To(() => b, v => b = v, 1f, 0.05f).OnComplete(() => order.Add("B"));
        // One tick of 0.1 s finishes both 0.05 s tweens. Were callbacks run during the walk, A's
        // would still see b=0, because B is advanced after it.
        World.Tick(0.1f);
        Assert.Equal(new[] { "A sees b=1", "B" }, order);
    }

    [Fact]
    public void Kill_without_completing_leaves_the_value_and_skips_the_callback_kill_with_completing_applies_the_end()
    {
        var completed = 0;
        var killed = 0;
        var t = ValueTween(10f, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        World.Tick(0.05f); World.Tick(0.05f);
        var mid = _value;
        t.Kill();
        Tick(100);
        // A hundred more steps would have carried a living tween further, so an unchanged value
        // proves that it was removed. OnKill has run once and OnComplete not at all.
        Assert.Equal(mid, _value);
        Assert.Equal((0, 1), (completed, killed));

        // Starts from wherever the killed tween left _value, not from 0, and heads for a negative
        // target.
        var u = ValueTween(-5f, 1f).OnComplete(() => completed++);
        Tick();
        u.Kill(complete: true);
        Assert.Equal(-5f, _value);
        Assert.Equal(1, completed);
        Tick(100);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// With a target of 10 and 1 s per pass, 1.25 passes means a quarter into pass two. Restart
    /// gives 0.25 × 10 = 2.5, Yoyo runs back from 10 to 7.5, and Incremental adds to the first
    /// pass: 10 + 2.5 = 12.5. At the end, an even count of Yoyo passes is back at 0, an odd one
    /// stops at 10, and three Incremental passes reach 30.
    /// </summary>
    public static IEnumerable<object[]> LoopCases() => new[]
    {
        // loops, type, value after 1.25 passes, final value
        new object[] { 3, LoopType.Restart, 2.5f, 10f },
        new object[] { 2, LoopType.Yoyo, 7.5f, 0f },
        new object[] { 3, LoopType.Yoyo, 7.5f, 10f },
        new object[] { 3, LoopType.Incremental, 12.5f, 30f },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loop_types_shape_every_pass_and_the_end(int loops, LoopType type, float afterOneAndAQuarter, float final)
    {
        var completed = 0;
        ValueTween(10f, 1f).SetLoops(loops, type).OnComplete(() => completed++);
        Tick();  // start value read: 0
        for (var i = 0; i < 12; i++) World.Tick(0.1f);
        // Subtracts the step already taken by Tick, so the total is exactly 1.2 + 0.05 = 1.25 s.
        World.Tick(0.05f - Step);
        Assert.Equal(afterOneAndAQuarter, _value, 3);
        for (var i = 0; i < 60; i++) World.Tick(0.1f);
        Assert.Equal(final, _value, 3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Endless_loops_never_complete()
    {
        var completed = 0;
        // A loop count of -1 means no end: 10 s cover 50 passes of 0.2 s, and the tween is still
        // active.
        ValueTween(1f, 0.2f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++);
        for (var i = 0; i < 100; i++) World.Tick(0.1f);
        Assert.Equal(0, completed);
        Assert.Equal(1, World.GetService<TweenManager>().ActiveCount);
    }

    [Fact]
    public void A_delay_repeated_per_loop_waits_before_every_pass()
    {
        // The timeline is wait to 0.5 s, pass one to 1.0 s, wait to 1.5 s, pass two to 2.0 s. At
        // 1.7 s pass two is 0.2 / 0.5 = 0.4 done. During the second wait the value stays at 1
        // instead of jumping back to 0.
        ValueTween(1f, 0.5f).SetDelay(0.5f, eachLoop: true).SetLoops(2);
        World.Tick(0.1f); World.Tick(0.1f); World.Tick(0.1f); World.Tick(0.1f);  // 0.4 s: still waiting
        Assert.Equal(0f, _value);
        for (var i = 0; i < 6; i++) World.Tick(0.1f);                         // 1.0 s: first pass over
        Assert.Equal(1f, _value, 3);
        World.Tick(0.1f); World.Tick(0.1f); World.Tick(0.1f);                  // 1.3 s: second delay holds the end
        Assert.Equal(1f, _value, 3);
        World.Tick(0.1f); World.Tick(0.1f); World.Tick(0.1f); World.Tick(0.1f);  // 1.7 s: 0.2 into pass two
        Assert.Equal(0.4f, _value, 3);
    }

    [Fact]
    public void A_single_delay_waits_once_and_reads_the_start_value_when_it_ends()
    {
        // The delay ends at 0.3 s and the passes end at 0.5 s and 0.7 s. The checks at 0.4 s and
        // 0.6 s both fall in the middle of a pass, giving 4 + 6 × 0.5 = 7. A start read at
        // creation would give 5, and one read again for pass two would not give 7.
        ValueTween(10f, 0.2f).SetDelay(0.3f).SetLoops(2);
        World.Tick(0.1f); World.Tick(0.1f);
        _value = 4f;                      // changed during the delay: the tween starts from here
        World.Tick(0.1f); World.Tick(0.1f);
        Assert.Equal(4f + 6f * 0.5f, _value, 3);
        World.Tick(0.1f); World.Tick(0.1f);
        Assert.Equal(4f + 6f * 0.5f, _value, 3);   // second pass without a delay
    }

    [Fact]
    public void Unscaled_tweens_run_while_time_is_frozen()
    {
        float scaled = 0, real = 0;
        Tweens.To(() => scaled, v => scaled = v, 1f, 0.5f);
        Tweens.To(() => real, v => real = v, 1f, 0.5f).SetUpdate(unscaled: true);
        // With the scale at 0 the world still ticks but scaled time stands still, so only the
        // unscaled tween uses up the 1 s of real time.
        Time.TimeScale = 0f;
        for (var i = 0; i < 10; i++) World.Tick(0.1f);
        Assert.Equal((0f, 1f), (scaled, real));
    }

    [Fact]
    public void A_paused_tween_holds_and_resumes_where_it_was()
    {
        var t = ValueTween(1f, 1f);
        for (var i = 0; i < 3; i++) World.Tick(0.1f);
        t.Pause();
        // These 2 s are longer than the whole tween. If paused time were counted, the value after
        // Play would be 1 and not 0.3 + 0.5 = 0.8.
        for (var i = 0; i < 20; i++) World.Tick(0.1f);
        Assert.Equal(0.3f, _value, 3);
        t.Play();
        for (var i = 0; i < 5; i++) World.Tick(0.1f);
        Assert.Equal(0.8f, _value, 3);
    }

    /// <summary>
    /// One pass lasts 0.4 s. The way back mirrors it: b returns from 0.4 s to 0.6 s, then a from
    /// 0.6 s to 0.8 s. Running the children forward again on the second pass would move a first.
    /// </summary>
    [Fact]
    public void A_yoyo_sequence_plays_its_children_backwards_on_odd_passes()
    {
        float a = 0, b = 0;
        Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.2f))
            .Append(Tweens.To(() => b, v => b = v, 1f, 0.2f))
            .SetLoops(2, LoopType.Yoyo);
        for (var i = 0; i < 5; i++) World.Tick(0.1f);   // 0.5 s: 0.1 into the way back, b returning
        Assert.Equal((1f, 0.5f), (a, b));
        for (var i = 0; i < 2; i++) World.Tick(0.1f);   // 0.7 s: b back at 0, a returning
        Assert.Equal(0f, b, 3);
        Assert.Equal(0.5f, a, 3);
        for (var i = 0; i < 5; i++) World.Tick(0.1f);
        Assert.Equal((0f, 0f), (a, b));
    }

    [Fact]
    public void A_destroyed_target_kills_the_tween_with_one_warning()
    {
        var go = new GameObject("Gem");
        var sprite = go.AddComponent<SpriteRenderer>();
        var completed = 0;
        sprite.TweenFade(0f, 1f).OnComplete(() => completed++);
        Tick();
        GameObject.Destroy(go);
        // Runs past the tween's full second. Exactly one warning naming the object shows that the
        // tween was dropped on first noticing the loss and not retried each frame.
        Tick(80);
        Assert.Single(Lines(LogLevel.Warning), l => l.Contains("Gem"));
        Assert.Equal(0, completed);
        Assert.Equal(0, World.GetService<TweenManager>().ActiveCount);
    }

    [Fact]
    public void A_throwing_setter_kills_the_tween_and_the_frame_goes_on()
    {
        var other = 0f;
        // Listed before the healthy tween on purpose: if the exception escaped the walk, the
        // second one would not be advanced. The single warning shows that the setter isn't called
        // again in later frames.
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        Tweens.To(() => other, v => other = v, 1f, 0.1f);
        Tick(10);
        Assert.Equal(1f, other);
        Assert.Single(Lines(LogLevel.Warning), l => l.Contains("boom"));
    }

    [Fact]
    public void KillAll_of_an_object_stops_tweens_on_its_components_and_transform()
    {
        var go = new GameObject("Piece");
        var sprite = go.AddComponent<SpriteRenderer>();
        go.Transform.TweenMove(new Vector3(5, 0, 0), 1f);
        sprite.TweenFade(0f, 1f);
        var unrelated = ValueTween(1f, 1f);
        // The count covers the transform's move and the sprite's fade. The third tween has no link
        // to the object, as it is built from bare delegates, and must run to its end. Nothing has
        // ticked yet, so the killed ones leave their properties at the initial values.
        Assert.Equal(2, Tweens.KillAll(go));
        Tick(100);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        Assert.Equal(1f, sprite.Color.A);
        Assert.True(unrelated.IsComplete);
    }

    [Fact]
    public void Sequence_appends_joins_waits_and_calls_back_in_time_order()
    {
        var log = new List<string>();
        float a = 0, b = 0, c = 0;
        // Join starts b together with a, and the next item waits for the longer of the two. So a
        // runs 0 to 0.2 s, b 0 to 0.4 s, the interval lasts to 0.7 s, the callback fires there,
        // and c runs 0.7 to 0.9 s, which makes the duration 0.9.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.2f).OnComplete(() => log.Add("a")))
            .Join(Tweens.To(() => b, v => b = v, 1f, 0.4f).OnComplete(() => log.Add("b")))
            .AppendInterval(0.3f)
            .AppendCallback(() => log.Add("cb"))
            .Append(Tweens.To(() => c, v => c = v, 1f, 0.2f).OnComplete(() => log.Add("c")));
        seq.OnComplete(() => log.Add("seq"));
        Assert.Equal(0.9f, seq.Duration, 4);
        World.Tick(0.1f);
        Assert.Equal((0.5f, 0.25f, 0f), (a, b, c));
        World.Tick(0.1f); World.Tick(0.1f); World.Tick(0.1f);  // 0.4 s: a and b done, waiting
        Assert.Equal(new[] { "a", "b" }, log);
        World.Tick(0.1f); World.Tick(0.1f); World.Tick(0.1f); World.Tick(0.1f);  // 0.8 s: callback, c half-way
        // The callback entry must already be third in the list while c, started at 0.7 s, is only
        // half done at 0.8 s.
        Assert.Equal("cb", log[2]);
        Assert.Equal(0.5f, c, 3);
        World.Tick(0.1f); World.Tick(0.1f);
        Assert.Equal(new[] { "a", "b", "cb", "c", "seq" }, log);
    }

    [Fact]
    public void A_looping_sequence_replays_its_children_and_callbacks_each_pass()
    {
        var calls = 0;
        var a = 0f;
        var done = 0;
        // SetFrom fixes the start at 0, so each pass runs the full way from 0 to 1 although a
        // already stands at 1 when a pass begins again. A pass lasts 0.2 s, so at 0.3 s the
        // callback has run once and a is half-way.
        Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.2f).SetFrom(0f))
            .AppendCallback(() => calls++)
            .SetLoops(3)
            .OnComplete(() => done++);
        for (var i = 0; i < 3; i++) World.Tick(0.1f);  // 0.3 s: in pass two
        Assert.Equal(1, calls);
        Assert.Equal(0.5f, a, 3);
        for (var i = 0; i < 10; i++) World.Tick(0.1f);
        // The step callback runs once per pass, while OnComplete runs once for the whole sequence.
        Assert.Equal((3, 1, 1f), (calls, done, a));
    }

    [Fact]
    public void A_sequence_played_past_its_end_in_one_frame_runs_every_callback()
    {
        var log = new List<int>();
        Tweens.Sequence().AppendCallback(() => log.Add(1)).AppendInterval(0.05f).AppendCallback(() => log.Add(2))
            .Append(ValueTween(3f, 0.02f)).AppendCallback(() => log.Add(3));
        // The items add up to 0.07 s, so this one tick crosses all of them. None may be skipped,
        // the order must hold, and the tween in between must still apply its end value.
        World.Tick(0.1f);
        Assert.Equal(new[] { 1, 2, 3 }, log);
        Assert.Equal(3f, _value);
    }
}
