using System.Numerics;
using Tessera.Runtime.Scene;
using Tessera.Runtime.UI;

namespace Popup;

/// <summary>A title, a message and a close button.</summary>
public class NoticeDialog : BaseDialog
{
    private Text? _titleText;
    private Text? _messageText;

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

    /// <summary>The close button's action.</summary>
    public void OnButtonCloseTouched() => DoHide();

    /// <summary>The "NoticeDialog" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = DialogParts.Root("NoticeDialog", parent, out var panel, new Vector2(560, 380));
        var dialog = root.AddComponent<NoticeDialog>();
        dialog._titleText = DialogParts.Label("Title", panel.Transform, new Vector2(0, 120), new Vector2(500, 70), 48);
        dialog._messageText = DialogParts.Label("Message", panel.Transform, new Vector2(0, 0), new Vector2(500, 160), 32);
        var close = DialogParts.Label("Close", panel.Transform, new Vector2(0, -130), new Vector2(240, 70), 36);
        close.Value = "OK";
        close.RaycastTarget = true;
        close.GameObject.AddComponent<Image>().Color = DialogParts.Accent;
        close.GameObject.AddComponent<Button>().OnClick.AddListener(dialog.OnButtonCloseTouched);
        return root;
    }
}
