using System.Numerics;

namespace Tessera.Game.Dialogs;

/// <summary>A small "please wait" dialog with a turning spinner; knows how long it has been open.</summary>
public class LoadingDialog : BaseDialog
{
    private Text? _title;
    private Transform? _spinner;
    /// <summary>Monotonic reading (seconds) when the dialog object was made.</summary>
    private double _now;

    protected override void Awake() => _now = Clock.Current.MonotonicSeconds;

    public void SetText(string str)
    {
        if (_title != null) _title.Value = str;
    }

    /// <summary>The label's text.</summary>
    public string TextValue => _title?.Value ?? "";

    /// <summary>Whole milliseconds since the dialog was made (monotonic clock).</summary>
    public long WaitTimeInMilli => (long)Math.Max(0, (Clock.Current.MonotonicSeconds - _now) * 1000.0);

    protected override void Update()
    {
        // Unscaled: an ad wait may stop the game clock.
        if (_spinner != null) _spinner.LocalRotationZ -= 300f * Time.UnscaledDeltaTime;
    }

    /// <summary>The "LoadingDialog" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = DialogParts.Root("LoadingDialog", parent, out var panel, new Vector2(560, 300));
        var dialog = root.AddComponent<LoadingDialog>();
        var spinner = UiKit.Picture("Spinner", panel.Transform, UiSpriteIds.SPINNER, DialogParts.Center, new Vector2(110, 110), new Vector2(0, 55), UiKit.Gold);
        // Until the spinner is drawn, a glowing dot orbits in its place.
        UiKit.Picture("Dot", spinner.Transform, UiSpriteIds.DOT, DialogParts.Center, new Vector2(30, 30), new Vector2(0, 45), UiKit.Gold);
        dialog._spinner = spinner.Transform;
        dialog._title = DialogParts.Label("Title", panel.Transform, "", new Vector2(0, -75), new Vector2(500, 70), 42).Bind("loading-dialog");
        return DialogParts.Finish(dialog, panel).GameObject;
    }
}
