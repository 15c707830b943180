/*
 * Checks animation curves, the animator, the particle system and the camera shake by their results
 * after a known amount of simulated time. The curve tests evaluate curves directly and need no
 * world. The others build objects in the world that WorldTest provides, advance it with Tick and
 * then read the component's state, so they do not wait on real time. One Tick step is 1/60 s, and
 * the expected values depend on which side of a state's, burst's or shake's end the frame count
 * falls.
 */
using System.Numerics;

namespace Tessera.Runtime.Tests.Animation;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// The curve runs from value 2 at time 0 to value 4 at time 1. Symmetry puts time 0.5 at the
    /// midpoint 3, while times -1 and 9 give the value of the nearest key instead of extrapolating.
    /// </summary>
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 3f)]
    [InlineData(1f, 4f)]
    [InlineData(9f, 4f)]
    public void EaseInOut_passes_its_keys_is_symmetric_and_clamps_outside(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 2f, 1f, 4f).Evaluate(t), 4);
    }

    [Fact]
    public void Flat_tangents_ease_and_matching_tangents_make_a_line()
    {
        // Flat ends make the curve lag behind the straight line early and run ahead of it late; a
        // cubic ease gives 0.028 at 0.1 and 0.972 at 0.9.
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.True(ease.Evaluate(0.1f) < 0.1f);
        Assert.True(ease.Evaluate(0.9f) > 0.9f);
        var line = AnimationCurve.Linear(0, 0, 2, 4);
        Assert.Equal(1f, line.Evaluate(0.5f), 4);
        Assert.Equal(3f, line.Evaluate(1.5f), 4);
        Assert.Equal(7f, AnimationCurve.Constant(0, 1, 7).Evaluate(0.3f));
        // A curve without keys evaluates to 0 instead of throwing.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_an_infinite_tangent_holds_a_step()
    {
        // The keys are passed out of order, at times 1, 0 and 2. The infinite outgoing tangent at
        // time 0 holds the value 0 until the key at 1 jumps to 10, and 1.5 then lies halfway
        // between 10 and 0.
        var c = new AnimationCurve(new Keyframe(1, 10), new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(2, 0));
        Assert.Equal(new[] { 0f, 1f, 2f }, c.Keys.Select(k => k.Time));
        Assert.Equal(0f, c.Evaluate(0.9f));
        Assert.Equal(5f, c.Evaluate(1.5f), 4);
    }
}

[Collection("World")]
public sealed class AnimatorAndEffectsTests : WorldTest
{
    [Fact]
    public void A_trigger_plays_its_state_reports_the_end_and_goes_on_to_the_next_state()
    {
        var go = new GameObject("Gem");
        var anim = go.AddComponent<Animator>();
        var ended = new List<string>();
        anim.StateEnded += ended.Add;
        // The 0.2 s tween fits into the 20 ticks, about 0.33 s. Idle has no action and a length of
        // 0, so it ends on entry: both names are reported, yet CurrentState stays Idle.
        anim.AddState("Collected", () => go.Transform.TweenScale(0f, 0.2f), next: "Idle");
        anim.AddState("Idle", null, 0f);
        var callbackRan = 0;
        Assert.True(anim.Play("Collected", () => callbackRan++));
        Assert.True(anim.IsPlaying);
        Tick(20);
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        Assert.Equal(1, callbackRan);
        Assert.Equal(new[] { "Collected", "Idle" }, ended);
        Assert.False(anim.IsPlaying);
        Assert.Equal("Idle", anim.CurrentState);
    }

    [Fact]
    public void A_state_cut_short_by_another_never_reports_its_end_and_an_unknown_trigger_warns_once()
    {
        var go = new GameObject("Combo");
        var anim = go.AddComponent<Animator>();
        var ended = new List<string>();
        anim.StateEnded += ended.Add;
        anim.AddState("ComboX", null, 1f);
        anim.AddState("ComboY", null, 0.1f);
        anim.SetTrigger("ComboX");
        Tick(2);
        anim.SetTrigger("ComboY");
        // 90 ticks are 1.5 s, longer than the full second of ComboX, so its end would show up in
        // the list if the interrupted state were still counting.
        Tick(90);
        Assert.Equal(new[] { "ComboY" }, ended);
        Assert.False(anim.SetTrigger("Missing"));
        Assert.False(anim.SetTrigger("Missing"));
        Assert.Single(Lines(LogLevel.Warning), l => l.Contains("Missing"));
    }

    [Fact]
    public void A_burst_emits_its_count_and_the_particles_die_after_their_lifetime()
    {
        GameRandom.Seed(3);
        var go = new GameObject("Sparks");
        go.Transform.Position = new Vector3(2, 3, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Bursts.Add(new ParticleBurst(0f, 12));
        ps.Bursts.Add(new ParticleBurst(0.1f, 5));
        ps.LifetimeMin = ps.LifetimeMax = 0.5f;
        ps.StartSpeedMin = 1f;
        ps.StartSpeedMax = 2f;
        ps.ColorOverLifetime = new[] { Color.White, Color.White.WithAlpha(0f) };
        Tick();
        ps.Play();
        // Play emits the burst at time 0 immediately, before another tick, so the particles still
        // sit at the emitter's position.
        Assert.Equal(12, ps.Particles.Count);
        Assert.All(ps.Particles, p => Assert.Equal(new Vector3(2, 3, 0), p.Position));
        Tick(9);   // 0.15 s: the second burst
        Assert.Equal(17, ps.Particles.Count);
        // Alpha runs from 1 to 0 over the lifetime, so even the second burst, about 0.05 s old,
        // has begun to fade.
        Assert.All(ps.Particles, p => Assert.True(p.Color.A < 1f));
        Tick(24);  // 0.55 s: the first burst has died
        // The second burst started at 0.1 s and lives until 0.6 s, so its 5 particles are left.
        Assert.Equal(5, ps.Particles.Count);
        Assert.True(ps.IsAlive);
        Tick(30);
        Assert.Empty(ps.Particles);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Steady_emission_follows_its_rate_for_the_duration_and_gravity_pulls_down()
    {
        var ps = new GameObject("Smoke").AddComponent<ParticleSystem>();
        ps.EmissionRate = 60f;
        ps.Duration = 0.5f;
        // The 5 s lifetime outlasts the simulated second, so the count equals everything emitted.
        // With a start speed of 0, downward movement cannot come from the launch.
        ps.LifetimeMin = ps.LifetimeMax = 5f;
        ps.StartSpeedMin = ps.StartSpeedMax = 0f;
        Tick();
        ps.Play();
        // One second is simulated, twice the emission duration. 60 per second for 0.5 s makes 30
        // particles, and 29 allows for rounding at the cut-off.
        for (var i = 0; i < 10; i++) World.Tick(0.1f);
        Assert.InRange(ps.Particles.Count, 29, 30);
        Assert.False(ps.IsEmitting);
        Assert.All(ps.Particles, p => Assert.True(p.Position.Y < 0f && p.Velocity.Y < 0f));
    }

    [Fact]
    public void Camera_shake_moves_the_camera_and_puts_it_back_keeping_other_movement()
    {
        var cam = new GameObject("Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        var shake = cam.AddComponent<CameraShake>();
        Tick();
        shake.Shake(0.5f, 0.3f, 20f);
        var moved = false;
        for (var i = 0; i < 10; i++)
        {
            Tick();
            var d = cam.Transform.LocalPosition - new Vector3(0, 0, -10);
            moved |= d.Length() > 0.01f;
            Assert.True(d.Length() <= 0.3f + 1e-4f);
        }
        // This is added while the 0.5 s shake is still running. The final (1, 0, -10) requires the
        // shake to take out only its own offset; writing back the starting position would lose the
        // move.
        cam.Transform.LocalPosition += new Vector3(1, 0, 0);   // something else moves the camera meanwhile
        Tick(40);
        Assert.True(moved);
        Assert.False(shake.IsShaking);
        Assert.True(Vector3.Distance(new Vector3(1, 0, -10), cam.Transform.LocalPosition) < 1e-5f);
    }
}
