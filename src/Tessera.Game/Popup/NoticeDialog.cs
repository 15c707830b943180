/*
 * Shows a one-button message box: the template builds the controls and hands the component its two
 * labels, callers fill these through the setters, and the OK button and the back key both end in
 * the same hide call.
 */
using System.Numerics;
using Game.UI;
using Tessera.Runtime.Scene;
using Tessera.Runtime.UI;

namespace Popup;

/// <summary>A title, a message and a close button.</summary>
public class NoticeDialog : BaseDialog
{
    private Text? _titleText;
    private Text? _messageText;

    /// <summary>
    /// Without a bound label the text is dropped silently, and Title reads back as an empty string.
    /// </summary>
    public void SetTitle(string text)
    {
        if (_titleText != null) _titleText.Value = text;
    }

    public void SetMessage(string msg)
    {
        if (_messageText != null) _messageText.Value = msg;
    }

    public string Title => _titleText?.Value ?? "";
    public string Message => _messageText?.Value ?? "";

    /// <summary>The notice a player gets when a video ad they asked for cannot be shown.</summary>
    public static NoticeDialog? ShowAdNotReady()
    {
        // With no UI manager, or no dialog from it, the texts are skipped and the caller gets
        // null.
        var notice = Manager.UIManager.Instance?.DoShowDialog<NoticeDialog>("NoticeDialog");
        notice?.SetTitle("NOTICE");
        notice?.SetMessage("Ad is not ready at this time.\nPlease try again later.");
        return notice;
    }

    public override void OnBackKey() => OnButtonCloseTouched();

    /// <summary>The close button's action.</summary>
    public void OnButtonCloseTouched() => DoHide();

    /// <summary>The "NoticeDialog" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = DialogParts.Root("NoticeDialog", parent, out var panel, new Vector2(820, 560), "NOTICE", UiKit.Blue);
        // Added before the button is made, because the button's handler is bound to this instance.
        var dialog = root.AddComponent<NoticeDialog>();
        // Found by path, unlike the message label created here; if either node name changes, the
        // field stays null and SetTitle has no effect.
        dialog._titleText = panel.Transform.Find("TitleBand/Title")?.GameObject.GetComponent<Text>();
        dialog._messageText = DialogParts.Label("Message", panel.Transform, "", new Vector2(0, 40), new Vector2(720, 240), 40, UiKit.Ink, bold: false);
        UiKit.ButtonBox("Close", panel.Transform, DialogParts.Bottom, new Vector2(360, 120), new Vector2(0, 60), UiKit.Green, "OK", dialog.OnButtonCloseTouched);
        return DialogParts.Finish(dialog, panel).GameObject;
    }
}
