using System.Numerics;

namespace Tessera.Game.Dialogs;

/// <summary>
/// A dialog's entrance or exit: the group fades while the panel scales (in: from 85 % with a slight
/// overshoot; out: down to 90 %; with reduced motion it only fades). Unscaled time, so it also runs while the game clock is stopped.
/// With <see cref="playOnLoad"/> the entrance plays by itself when the dialog starts.
/// </summary>
public sealed class DialogTransition : Behaviour, IUiAnimation
{
    public bool entering = true;
    public bool playOnLoad;
    public float duration = 0.25f;
    public CanvasGroup? group;
    public Transform? panel;

    protected override void Start()
    {
        if (playOnLoad) DoPlay(null);
    }

    /// <inheritdoc />
    public void DoPlay(Action? callback)
    {
        // Reduced motion: the dialog only fades, it does not grow or shrink.
        var still = Motion.Reduced;
        var fromScale = entering && !still ? 0.85f : 1f;
        var toScale = entering || still ? 1f : 0.9f;
        var fromAlpha = entering ? 0f : group?.Alpha ?? 1f;
        var toAlpha = entering ? 1f : 0f;
        UiAnim.Run(this, duration, t =>
        {
            if (group != null) group.Alpha = fromAlpha + (toAlpha - fromAlpha) * Math.Clamp(t, 0f, 1f);
            if (panel != null)
            {
                var s = fromScale + (toScale - fromScale) * t;
                panel.LocalScale = new Vector3(s, s, 1f);
            }
        }, callback, entering ? UiEase.OutBack : UiEase.OutQuad);
    }
}
