using System.Numerics;

namespace Tessera.Game.Dialogs;

/// <summary>A title, a message and a close button.</summary>
public class NoticeDialog : BaseDialog
{
    private Text? _titleText;
    private Text? _messageText;

    public void SetTitle(string text)
    {
        _titleText?.Bind(() => text);
    }

    public void SetMessage(string msg)
    {
        _message = msg;
        _messageText?.Bind(() => msg);
    }

    public string Title => _titleText?.Value ?? "";
    /// <summary>The message as given (the label may break it into more lines to fit).</summary>
    public string Message => _message;
    private string _message = "";

    /// <summary>The notice a player gets when a video ad they asked for cannot be shown.</summary>
    public static NoticeDialog? ShowAdNotReady()
    {
        var notice = UIManager.Instance?.DoShowDialog<NoticeDialog>("NoticeDialog");
        notice?.SetTitle(Tr.Get("notice-title"));
        notice?.SetMessage(Tr.Get("notice-ad-not-ready"));
        return notice;
    }

    public override void OnBackKey() => OnButtonCloseTouched();

    /// <summary>The close button's action.</summary>
    public void OnButtonCloseTouched() => DoHide();

    /// <summary>The "NoticeDialog" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = DialogParts.Root("NoticeDialog", parent, out var panel, new Vector2(820, 560), "", UiKit.Blue);
        DialogParts.TitleOf(panel)?.Bind("notice-title");
        var dialog = root.AddComponent<NoticeDialog>();
        dialog._titleText = panel.Transform.Find("TitleBand/Title")?.GameObject.GetComponent<Text>();
        dialog._messageText = DialogParts.Label("Message", panel.Transform, "", new Vector2(0, 40), new Vector2(720, 240), 40, UiKit.Ink, bold: false);
        UiKit.ButtonBox("Close", panel.Transform, DialogParts.Bottom, new Vector2(360, 120), new Vector2(0, 60), UiKit.Green, "", dialog.OnButtonCloseTouched).BindCaption("button-ok");
        return DialogParts.Finish(dialog, panel).GameObject;
    }
}
