/*
 * Times one world tick on a scene that Setup builds once and that lives on between calls, so each
 * measured tick continues from the state the last one left. Tweens go to even-numbered objects and
 * waiting routines to odd ones, so no object carries both. Cleanup disposes the world after the
 * last measurement.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Tessera.Benchmarks;

/// <summary>
/// One frame of a busy scene: 500 objects (each with a sprite and a per-frame behaviour), 200 running
/// tweens of mixed kinds (moves, fades, scales, a few sequences) and 50 routines that wait frames and
/// seconds. Target: one tick within 0.5 ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class WorldTickBenchmarks
{
    private World _world = null!;

    private sealed class Bob : Behaviour
    {
        public float Phase;

        protected override void Update() => Phase += Time.DeltaTime;
    }

    private sealed class Waiter : Behaviour
    {
        public int Turns;

        /// <summary>
        /// Has no end, so the routine keeps alternating for as long as ticks are measured: one
        /// frame's wait, then 0.05 s, which is three ticks' worth at 1/60 s.
        /// </summary>
        public IEnumerator Loop()
        {
            while (true)
            {
                Turns++;
                yield return null;
                yield return new WaitForSeconds(0.05f);
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var objects = new List<GameObject>();
        for (var i = 0; i < 500; i++)
        {
            var go = new GameObject($"Cell{i}");
            // Integer division makes a grid of 25 columns and 20 rows: object 26 stands at (1, 1).
            go.Transform.Position = new Vector3(i % 25, i / 25, 0);
            go.AddComponent<SpriteRenderer>().Sprite = "block_square_1";
            go.AddComponent<Bob>();
            objects.Add(go);
        }
        for (var i = 0; i < 200; i++)
        {
            // Objects 0, 2 … 398 get one entry each, and i % 4 gives each of the four kinds 50 of
            // them.
            var go = objects[i * 2];
            switch (i % 4)
            {
                case 0: go.Transform.TweenMove(go.Transform.Position + new Vector3(0, 1, 0), 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo); break;
                case 1: go.GetComponent<SpriteRenderer>()!.TweenFade(0.2f, 0.6f).SetLoops(-1, LoopType.Yoyo); break;
                case 2: go.Transform.TweenScale(1.2f, 0.4f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Restart); break;
                default:
                    // One round takes 0.5 s: 0.3 s of turning and a 0.2 s gap, then the empty
                    // callback.
                    Tweens.Sequence(go)
                        .Append(go.Transform.TweenLocalRotateZ(90f, 0.3f, RotateMode.Additive))
                        .AppendInterval(0.2f)
                        .AppendCallback(() => { })
                        .SetLoops(-1);
                    break;
            }
        }
        for (var i = 0; i < 50; i++)
        {
            // Picks objects 1, 11 … 491.
            var w = objects[i * 10 + 1].AddComponent<Waiter>();
            w.StartCoroutine(w.Loop());
        }
        for (var i = 0; i < 5; i++) _world.Tick(1f / 60f);   // starts run, tweens read their start values
    }

    /// <summary>
    /// The step is fixed, so the scene advances by the same game time however long a call takes.
    /// </summary>
    [Benchmark]
    public void Tick() => _world.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
