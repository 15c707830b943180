using System.Globalization;

namespace Tessera.Game.Ads;

// What the ads manager needs from the rest of the game: configuration, the stored switch, dialogs.
public partial class AdsManager
{
    /// <summary>The remote configuration's start-up, so fetched values are in place.</summary>
    private static Task WaitForConfiguration() => ConfigManager.Instance?.Initialize() ?? Task.CompletedTask;

    private static string ConfigString(string key) => ConfigManager.Instance?.GetString(key) ?? ConfigManager.Service.GetValue(key);

    private static int ConfigInt(string key)
    {
        if (ConfigManager.Instance is { } config) return config.GetInt(key);
        return int.TryParse(ConfigString(key).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    /// <summary>Games finished today (local time), from the stored day record and the lifetime count; a new day is stored.</summary>
    private static int GamesToday()
    {
        var data = DataManager.Instance;
        var record = data.GetString(DataKey.interstitial_day, "");
        var (games, today) = InterstitialPacing.GamesToday(record, Clock.Current.Now.Date, data.GetInt(DataKey.total_game_play, 0));
        if (today != record) data.SetString(DataKey.interstitial_day, today);
        return games;
    }

    /// <summary>The stored "ads_enabled" switch (interstitials only; default on).</summary>
    private static bool IsAdsEnabled() => DataManager.Instance.GetBool(DataKey.ads_enabled, true);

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
