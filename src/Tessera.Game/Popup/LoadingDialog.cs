using System.Numerics;
using Tessera.Runtime.Core;
using Tessera.Runtime.Scene;
using Tessera.Runtime.UI;

namespace Popup;

/// <summary>A small "please wait" dialog; knows how long it has been open.</summary>
public class LoadingDialog : BaseDialog
{
    private Text? _title;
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

    /// <summary>The "LoadingDialog" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = DialogParts.Root("LoadingDialog", parent, out var panel, new Vector2(420, 180));
        var label = DialogParts.Label("Title", panel.Transform, Vector2.Zero, new Vector2(380, 80), 40);
        label.Value = "Loading...";
        var dialog = root.AddComponent<LoadingDialog>();
        dialog._title = label;
        return root;
    }
}
