/*
 * Pins the order of phases within one world frame, and how the frame clock treats its step.
 * Behaviours, routines, a system, a draw callback and an after-frame hook all write into one
 * static list through Note, which listens only during frame 2. Frame 1 is used to plant what must
 * surface in frame 2: a second probe and a pending continuation.
 */
using System.Collections;

namespace Tessera.Runtime.Tests.Scene;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because Phases, Time and
/// World.Current are static.
/// </summary>
[Collection("World")]
public sealed class FrameOrderTests : WorldTest
{
    private static readonly List<string> Phases = new();

    private static void Note(string what)
    {
        // Frame 2 is the first frame in which every phase has something to show, so set-up and
        // frame 1 are left out.
        if (Time.FrameCount == 2) Phases.Add(what);
    }

    private sealed class System : IFrameSystem
    {
        public void Step() => Note("systems");
    }

    private sealed class Probe : Behaviour
    {
        public bool Spawn;
        protected override void Start() => Note("Start");

        protected internal override void Update()
        {
            Note("Update");
            // The new probe's Start waits for frame 2, and so does the NextFrame continuation. The
            // new probe first updates in frame 2, so it never enters this branch.
            if (Time.FrameCount == 1)
            {
                new GameObject("late starter").AddComponent<Probe>();
                GameTask.NextFrame().ContinueWith(_ => Note("continuations"), TaskScheduler.FromCurrentSynchronizationContext()).Forget();
            }
            // Spawn is set on the first probe alone, which gives a single "destroys" entry
            // although two probes update. The request is made in Update, yet OnDestroy is noted
            // last.
            if (Time.FrameCount == 2 && Spawn) GameObject.Destroy(new GameObject("doomed").AddComponent<Doomed>().GameObject);
        }

        protected internal override void LateUpdate() => Note("LateUpdate");
    }

    private sealed class Doomed : Behaviour
    {
        protected override void OnDestroy() => Note("destroys");
    }

    private static IEnumerator EveryFrame()
    {
        while (true)
        {
            Note("routines");
            yield return null;
        }
    }

    private static IEnumerator EveryEndOfFrame()
    {
        while (true)
        {
            // Waiting before noting puts each entry after the draw; noting first would write
            // during the start call.
            yield return new WaitForEndOfFrame();
            Note("end-of-frame routines");
        }
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_order_the_world_summary_gives()
    {
        Phases.Clear();
        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.Spawn = true;
        probe.StartCoroutine(EveryFrame());
        probe.StartCoroutine(EveryEndOfFrame());
        World.AddSystem(new System());
        World.Draw = _ => Note("draw");
        using var hook = World.AddAfterFrame(() => Note("after-frame hooks"));

        Tick(2);

        // "Start" comes from the probe created during frame 1; the "Update" pair is both probes.
        Assert.Equal(new[]
        {
            "Start", "Update", "Update", "routines", "continuations", "systems", "LateUpdate", "LateUpdate", "draw",
            "end-of-frame routines", "after-frame hooks", "destroys",
        }, Phases);
    }

    /// <summary>
    /// A 5 s step is cut to MaxDeltaTime, and NaN or a negative step counts as 0. The scale touches
    /// only the scaled values: 0.05 at scale 0.5 gives a DeltaTime of 0.025 while the unscaled one
    /// stays 0.05.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 1f / 60f)]
    [InlineData(5f, 1f, Time.MaxDeltaTime)]
    [InlineData(float.NaN, 1f, 0f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0.05f, 0.5f, 0.05f)]
    [InlineData(0.05f, 0f, 0.05f)]
    public void Time_advances_first_clamped_and_scaled(float step, float scale, float expectedUnscaled)
    {
        Time.TimeScale = scale;
        World.Tick(step);
        Assert.Equal(expectedUnscaled, Time.UnscaledDeltaTime, 6);
        Assert.Equal(expectedUnscaled * scale, Time.DeltaTime, 6);
        // After a single tick the running totals equal that tick's deltas.
        Assert.Equal(expectedUnscaled * scale, Time.TotalTime, 6);
        Assert.Equal(expectedUnscaled, Time.UnscaledTime, 6);
        Assert.Equal(1, Time.FrameCount);
    }
}
