/*
 * Posts a CaptureSaved message through PlatformServices.Notices and watches the notice that
 * answers it: its wording, its time on screen, its fade and its place. ShareNotice.Create comes
 * before the post so that the notice is there to receive it, and frames must run before the result
 * is read. Rectangles are in screen pixels with y growing upwards, so YMax is the upper edge.
 */
namespace Tessera.Game.Tests.Sharing;

/// <summary>The notice that says where a shared screenshot went.</summary>
[Collection("World")]
public sealed class ShareNoticeTests : ShellTest
{
    [Theory]
    [InlineData(true, "Screenshot saved to /home/ana/.local/share/tessera/screenshots/screenshot_20260101_120000.png (path copied)")]
    [InlineData(false, "Screenshot saved to /home/ana/.local/share/tessera/screenshots/screenshot_20260101_120000.png")]
    public void The_notice_says_where_the_picture_went_stays_then_fades_out(bool copied, string expected)
    {
        var notice = ShareNotice.Create();
        Host.RunFrames(2);
        Assert.False(notice.IsShown);

        PlatformServices.Notices.Post(new CaptureSaved("/home/ana/.local/share/tessera/screenshots/screenshot_20260101_120000.png", copied));
        Host.RunFrames(1);
        Assert.True(notice.IsShown);
        Assert.Equal(expected, notice.Text);
        Assert.Equal(1f, notice.Alpha);
        // Under the screens' top bar, never over it, and it takes no touch.
        var pill = notice.Pill.GetScreenRect();
        // The top 7 % is kept for the top bar: in a window 1920 high the pill must end at 1785.6
        // or lower.
        Assert.True(pill.YMax <= 1920 * (1 - 0.07f), $"the pill {pill} covers the top bar");
        Assert.False(EventSystem.IsPointerOverUI(pill.Center));

        // This stops 0.1 s before the fade. The next 0.3 s lead 0.2 s into it, and 0.3 s more make
        // 0.5 s, by when the notice must be gone.
        Host.RunSeconds(ShareNotice.SHOWN_SECONDS - ShareNotice.FADE_SECONDS - 0.1f);
        Assert.Equal(1f, notice.Alpha);
        Host.RunSeconds(0.3f);
        Assert.InRange(notice.Alpha, 0.01f, 0.9f);          // fading
        Host.RunSeconds(0.3f);
        Assert.False(notice.IsShown);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void A_long_path_keeps_the_file_name_and_the_pill_stays_in_the_window(int width, int height)
    {
        UIScreen.Set(width, height);
        var notice = ShareNotice.Create();
        var path = "/home/someone-with-a-rather-long-name/.local/share/some/deeply/nested/folders/tessera/screenshots/screenshot_20260101_120000.png";
        PlatformServices.Notices.Post(new CaptureSaved(path, true));
        Host.RunFrames(2);
        var shown = notice.Label.Value;
        // For a long path the copied note moves up to the first line and the path is cut at its
        // front, so the file name survives.
        Assert.StartsWith("Screenshot saved (path copied)\n…", shown);
        Assert.EndsWith("/screenshots/screenshot_20260101_120000.png", shown);
        var pill = notice.Pill.GetScreenRect();
        var letters = LayoutCheck.DrawnBox(notice.Label);
        Assert.True(pill.X >= 0 && pill.XMax <= width, $"the pill {pill} leaves the {width}x{height} window");
        Assert.True(letters.X >= pill.X && letters.XMax <= pill.XMax, $"the text {letters} leaves the pill {pill}");
        Assert.True(pill.YMax <= height * (1 - 0.07f), $"the pill {pill} covers the top bar");
    }
}
