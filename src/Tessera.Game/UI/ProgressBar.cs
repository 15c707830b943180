using System.Numerics;

namespace Tessera.Game.UI;

/// <summary>A bar whose fill rectangle is as wide as its percentage between two widths.</summary>
public class ProgressBar : Behaviour
{
    /// <summary>Current fill, 0 … 1.</summary>
    public float percent = 0.5f;
    /// <summary>Fill width at 0 %, canvas pixels.</summary>
    public float minWidth;
    /// <summary>Fill width at 100 %, canvas pixels.</summary>
    public float maxWidth = 100f;
    /// <summary>The fill's rectangle.</summary>
    public RectTransform? progressTransform;

    /// <summary>Sets the fill at once; the height is unchanged. A value that is not a number reads as 0.</summary>
    public void SetPercent(float val)
    {
        percent = float.IsFinite(val) ? val : 0f;
        if (progressTransform == null) return;
        var size = progressTransform.SizeDelta;
        progressTransform.SizeDelta = new Vector2(minWidth + percent * (maxWidth - minWidth), size.Y);
    }

    /// <summary>Moves the fill from where it is to <paramref name="toPercent"/> over <paramref name="time"/> seconds, then calls <paramref name="completeCallback"/>.</summary>
    public void DoAnimPercent(float toPercent, float time, Action? completeCallback)
    {
        var from = percent;
        StopAllCoroutines();
        UiAnim.Run(this, time, t => SetPercent(from + (toPercent - from) * t), completeCallback, unscaled: false);
    }

    /// <summary>The share of a target reached, 0 … 1; a target of 0 or less counts as reached.</summary>
    public static float Ratio(float value, float target) => target > 0f ? Math.Clamp(value / target, 0f, 1f) : 1f;
}
