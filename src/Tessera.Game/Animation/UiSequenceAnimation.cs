using System.Collections;

namespace Tessera.Game.Animation;

/// <summary>
/// Plays its children one after another, <see cref="loop"/> passes (0: finishes at once; negative:
/// without end), then calls back. After the last pass it finishes at once until <see cref="Reset"/>.
/// Each new pass starts on the next frame, so children that finish at once cannot recurse without
/// end; a reset or stop cuts off the callbacks of children still playing from before.
/// </summary>
public class UiSequenceAnimation : BaseUiAnimation
{
    public BaseUiAnimation[] animations = Array.Empty<BaseUiAnimation>();
    /// <summary>Number of passes.</summary>
    public int loop = 1;
    public bool PlayOnEnable;
    public int currentIndex;
    public int loopCount;

    private int _generation;
    private bool _counted;

    protected override void Start()
    {
        CountPasses();
        base.Start();
    }

    // A sequence played in the frame it was built (before its start) still plays its passes.
    private void CountPasses()
    {
        if (_counted) return;
        _counted = true;
        loopCount = loop;
    }

    protected override void OnEnable()
    {
        if (!PlayOnEnable) return;
        Reset();
        DoPlay();
    }

    public override void DoPlay(Action? callback = null)
    {
        CountPasses();
        PlayFrom(callback, _generation);
    }

    private void PlayFrom(Action? callback, int generation)
    {
        if (generation != _generation) return;
        if (animations.Length == 0 || loopCount == 0)
        {
            callback?.Invoke();
            return;
        }
        if (currentIndex < animations.Length)
        {
            var child = animations[currentIndex];
            if (child == null)
            {
                currentIndex++;
                PlayFrom(callback, generation);
                return;
            }
            child.DoPlay(() =>
            {
                if (generation != _generation) return;
                currentIndex++;
                PlayFrom(callback, generation);
            });
            return;
        }
        var was = loopCount;
        loopCount--;
        if (was == 1)
        {
            callback?.Invoke();
            return;
        }
        currentIndex = 0;
        if (IsActiveAndEnabled) StartCoroutine(NextPass(callback, generation));
    }

    private IEnumerator NextPass(Action? callback, int generation)
    {
        yield return null;
        PlayFrom(callback, generation);
    }

    public override void Reset()
    {
        Rewind();
        foreach (var a in animations) a?.Reset();
    }

    public override void Stop()
    {
        Rewind();
        foreach (var a in animations) a?.Stop();
    }

    private void Rewind()
    {
        _generation++;
        _counted = true;
        StopAllCoroutines();
        currentIndex = 0;
        loopCount = loop;
    }
}

/// <summary>Plays all its children at once; calls back when the first child does.</summary>
public class UiSpawnAnimation : BaseUiAnimation
{
    public BaseUiAnimation[] animations = Array.Empty<BaseUiAnimation>();

    public override void DoPlay(Action? callback = null)
    {
        if (animations.Length == 0)
        {
            callback?.Invoke();
            return;
        }
        for (var i = 0; i < animations.Length; i++) animations[i]?.DoPlay(i == 0 ? callback : null);
    }

    public override void Reset()
    {
        foreach (var a in animations) a?.Reset();
    }
}
