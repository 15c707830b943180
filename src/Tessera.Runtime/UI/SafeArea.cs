using System.Numerics;

namespace Tessera.Runtime.UI;

/// <summary>
/// Keeps its rectangle on the screen's safe area (top bars and buttons stay clear of notches):
/// the anchors become the safe area's corners as fractions of the screen. On an empty screen
/// (a minimised window) the anchors stay as they were instead of turning into NaN.
/// </summary>
public class SafeArea : Behaviour
{
    protected override void Start() => Apply();
    protected internal override void LateUpdate() => Apply();

    /// <summary>Fits the rectangle to the current safe area now; false when the screen has no area.</summary>
    public bool Apply() => Fit(GetComponent<RectTransform>());

    /// <summary>Sets a rectangle's anchors to the safe area as fractions of the screen; false when there is no rectangle or no screen.</summary>
    public static bool Fit(RectTransform? rt)
    {
        if (rt == null || UIScreen.IsEmpty) return false;
        var safe = UIScreen.SafeArea;
        float w = UIScreen.Width, h = UIScreen.Height;
        var min = new Vector2(Math.Clamp(safe.X / w, 0f, 1f), Math.Clamp(safe.Y / h, 0f, 1f));
        var max = new Vector2(Math.Clamp(safe.XMax / w, 0f, 1f), Math.Clamp(safe.YMax / h, 0f, 1f));
        rt.AnchorMin = min;
        rt.AnchorMax = Vector2.Max(min, max);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return true;
    }
}
