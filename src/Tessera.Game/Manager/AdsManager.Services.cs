using Popup;
using Tessera.Runtime.Scene;

namespace Manager;

// What the ads manager needs from the rest of the game: configuration, the stored switch, dialogs.
public partial class AdsManager
{
    private static ConfigManager? Configuration => ConfigManager.Instance;

    private static Task WaitForConfiguration() => Task.CompletedTask;

    /// <summary>The stored "ads_enalbed" switch (interstitials only).</summary>
    private static bool IsAdsEnabled() => true;

    private static LoadingDialog? OpenLoadingDialog(string text)
    {
        var dialog = UIManager.Instance?.DoShowDialog<LoadingDialog>("LoadingDialog");
        dialog?.SetText(text);
        return dialog;
    }

    private static void CloseDialog(LoadingDialog? dialog)
    {
        if (dialog.Alive()) dialog!.DoHide();
    }
}
