namespace Tessera.Game.Animation;

/// <summary>
/// Shared play of the opacity fades: kill this member's running fade, tween a current-opacity value
/// from the "from" to the "to" value and write it to the target's alpha on every step; with
/// <c>loop</c> the fade runs back and forth without end.
/// </summary>
internal static class OpacityFade
{
    public static Tweener<float> Start(ref Tween? running, float from, float to, float seconds, bool loop, Action<float> write, object target)
    {
        running?.Kill();
        var opacity = from;
        write(from);
        var t = Tweens.To(() => opacity, v => { opacity = v; write(v); }, to, seconds, target);
        if (loop) t.SetLoops(-1, LoopType.Yoyo);
        running = t;
        return t;
    }
}

/// <summary>Fades a sprite back and forth without end (a hint pulse); never calls back.</summary>
public class HintAnim : BaseUiAnimation
{
    public SpriteRenderer? sprite;
    public float fadeFrom;
    public float fadeTo = 1f;
    /// <summary>Seconds per one way.</summary>
    public float duration = 1f;

    private Tween? _tween;

    public override void DoPlay(Action? callback = null)
    {
        var s = sprite ?? GetComponent<SpriteRenderer>();
        if (s == null) return;
        OpacityFade.Start(ref _tween, fadeFrom, fadeTo, duration, loop: true, v => GUtils.SetSpriteOpacity(s, v), s);
    }

    /// <summary>Stops the pulse. Not the contract's <see cref="BaseUiAnimation.Stop"/>: a sequence's stop does not reach it.</summary>
    public new void Stop() => _tween?.Kill();
}

/// <summary>Fades a sprite's opacity; never calls back (inside a sequence it is the last step that plays).</summary>
public class SpriteFadeFromTo : BaseUiAnimation
{
    public SpriteRenderer? sprite;
    public float fadeFrom;
    public float fadeTo = 1f;
    /// <summary>Seconds.</summary>
    public float duration = 1f;
    public bool loop;

    private Tween? _tween;

    public override void DoPlay(Action? callback = null)
    {
        var s = sprite ?? GetComponent<SpriteRenderer>();
        if (s == null) return;
        OpacityFade.Start(ref _tween, fadeFrom, fadeTo, duration, loop, v => GUtils.SetSpriteOpacity(s, v), s);
    }

    public override void Restart() => DoPlay();

    /// <summary>Stops the fade. Not the contract's <see cref="BaseUiAnimation.Stop"/>.</summary>
    public new void Stop() => _tween?.Kill();
}

/// <summary>Fades a UI image's opacity; calls back at the end.</summary>
public class UIImageFadeFromTo : BaseUiAnimation
{
    public Image? image;
    public float fadeFrom;
    public float fadeTo = 1f;
    /// <summary>Seconds.</summary>
    public float duration = 1f;
    public Ease easing = Ease.Linear;
    public bool loop;

    private Tween? _tween;

    public override void DoPlay(Action? callback = null)
    {
        var img = image ?? GetComponent<Image>();
        if (img == null) { callback?.Invoke(); return; }
        var t = OpacityFade.Start(ref _tween, fadeFrom, fadeTo, duration, loop, v => GUtils.SetImageOpacity(img, v), img).SetEase(easing);
        if (callback != null) t.OnComplete(callback);
    }

    /// <summary>Stops the fade. Not the contract's <see cref="BaseUiAnimation.Stop"/>: a sequence's stop does not reach it.</summary>
    public new void Stop() => _tween?.Kill();
}

/// <summary>Fades a plain UI text's opacity; never calls back.</summary>
public class UiTextFadeFromTo : BaseUiAnimation
{
    public Text? text;
    public float fadeFrom;
    public float fadeTo = 1f;
    /// <summary>Seconds.</summary>
    public float duration = 1f;
    public bool loop;

    private Tween? _tween;

    public override void DoPlay(Action? callback = null)
    {
        var x = text ?? GetComponent<Text>();
        if (x == null) return;
        OpacityFade.Start(ref _tween, fadeFrom, fadeTo, duration, loop, v => GUtils.SetTextOpacity(x, v), x);
    }

    public override void Stop() => _tween?.Kill();
}

/// <summary>Fades a rich UI text's opacity; calls back at the end.</summary>
public class UiRichTextFadeFromTo : BaseUiAnimation
{
    public Text? text;
    public float fadeFrom;
    public float fadeTo = 1f;
    /// <summary>Seconds.</summary>
    public float duration = 1f;
    public bool loop;

    private Tween? _tween;

    public override void DoPlay(Action? callback = null)
    {
        var x = text ?? GetComponent<Text>();
        if (x == null) { callback?.Invoke(); return; }
        var t = OpacityFade.Start(ref _tween, fadeFrom, fadeTo, duration, loop, v => GUtils.SetTextOpacity(x, v), x);
        if (callback != null) t.OnComplete(callback);
    }

    /// <summary>Stops the fade. Not the contract's <see cref="BaseUiAnimation.Stop"/>.</summary>
    public new void Stop() => _tween?.Kill();
}

/// <summary>Fades a canvas group's alpha (read and written directly); calls back at the end.</summary>
public class UICanvasGroupFadeFromTo : BaseUiAnimation
{
    public CanvasGroup? _group;
    public float FadeFrom;
    public float FadeTo = 1f;
    /// <summary>Seconds.</summary>
    public float _duration = 1f;
    public bool Loop;

    private Tween? _tween;

    public override void DoPlay(Action? callback = null)
    {
        _tween?.Kill();
        var g = _group ?? GetComponent<CanvasGroup>();
        if (g == null) { callback?.Invoke(); return; }
        g.Alpha = FadeFrom;
        var t = g.TweenFade(FadeTo, _duration);
        if (Loop) t.SetLoops(-1, LoopType.Yoyo);
        if (callback != null) t.OnComplete(callback);
        _tween = t;
    }

    /// <summary>Stops the fade. Not the contract's <see cref="BaseUiAnimation.Stop"/>.</summary>
    public new void Stop() => _tween?.Kill();
}
