using System.Text.RegularExpressions;

namespace Tessera.Game.App;

/// <summary>
/// The addresses the game opens outside itself, checked before they go to the platform: the store
/// and privacy pages only as http(s) pages, the feedback mail only to a plain e-mail address.
/// </summary>
public static partial class ExternalLinks
{
    /// <summary>The application's package identifier, appended to <see cref="StoreAddress"/>.</summary>
    public static string PackageId { get; set; } = "io.tessera.blocks";

    /// <summary>The app-store page address, to which the package identifier is appended (a setting).</summary>
    public static string StoreAddress { get; set; } = "https://tessera.example/store/";

    /// <summary>The privacy-policy page (a setting).</summary>
    public static string PrivacyAddress { get; set; } = "https://tessera.example/privacy";

    [GeneratedRegex(@"^[A-Za-z0-9._%+\-]{1,64}@[A-Za-z0-9](?:[A-Za-z0-9\-]{0,61}[A-Za-z0-9])?(?:\.[A-Za-z0-9](?:[A-Za-z0-9\-]{0,61}[A-Za-z0-9])?)*\.[A-Za-z]{2,24}$")]
    private static partial Regex PlainEmail();

    /// <summary>True for a plain address such as "name@example.com": no display name, parameters, spaces or extra "@".</summary>
    public static bool IsPlainEmail(string? address) =>
        !string.IsNullOrEmpty(address) && address.Length <= 254 && !address.Contains("..") && PlainEmail().IsMatch(address);

    /// <summary>The store page of this game, or null when the configured address is not an http(s) page.</summary>
    public static string? StorePageUrl()
    {
        var url = StoreAddress + Uri.EscapeDataString(PackageId);
        return SafeUrl.IsWebAddress(url) ? url : null;
    }

    /// <summary>Opens an http(s) page; anything else is refused with a log line.</summary>
    public static bool OpenWebPage(string? url)
    {
        if (!SafeUrl.IsWebAddress(url))
        {
            LogUtils.LogWarning("Refused to open a page that is not an http(s) address.");
            return false;
        }
        return PlatformServices.UrlOpener.Open(url!);
    }

    /// <summary>
    /// Opens an http(s) page for the player. When nothing on this machine opens it (no browser, no
    /// opener) the player is told, and the address is left on the clipboard so they can still get
    /// there. <paramref name="what"/> names the page in the notice ("The store page"). Returns
    /// whether the page opened.
    /// </summary>
    public static bool OpenPageForPlayer(string? url, string what)
    {
        if (!SafeUrl.IsWebAddress(url))
        {
            LogUtils.LogWarning($"{what} address is not an http(s) page; not opened.");
            return false;
        }
        if (OpenWebPage(url)) return true;
        PlatformServices.Clipboard.SetText(url!);
        var notice = UIManager.Instance?.DoShowDialog<NoticeDialog>(Dialog.NoticeDialog);
        notice?.SetTitle("NOTICE");
        notice?.SetMessage($"{what} could not be opened.\nIts address is on the clipboard.");
        return false;
    }

    /// <summary>The "mailto:" address for feedback, or null when <paramref name="email"/> is not a plain e-mail address. An empty subject becomes "Feedback".</summary>
    public static string? FeedbackMailto(string? email, string? subject)
    {
        if (!IsPlainEmail(email)) return null;
        var s = string.IsNullOrEmpty(subject) ? "Feedback" : subject;
        return "mailto:" + email + "?subject=" + Uri.EscapeDataString(s);
    }

    /// <summary>Opens a feedback mail to a plain e-mail address; false (nothing opened) otherwise.</summary>
    public static bool SendFeedback(string? email, string? subject)
    {
        var url = FeedbackMailto(email, subject);
        if (url == null)
        {
            if (!string.IsNullOrEmpty(email)) LogUtils.LogWarning("The feedback address is not a plain e-mail address; no mail opened.");
            return false;
        }
        return PlatformServices.UrlOpener.Open(url);
    }
}
