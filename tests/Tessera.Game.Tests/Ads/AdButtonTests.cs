/*
 * Presses the in-game ad buttons through their Button's OnClick and checks what comes out of the
 * ad component beside it. Each test builds a manager, answers the faked Admob and Vireo loads by
 * hand, makes one button, invokes it and steps frames until the callback arrives. The manager must
 * exist and its loads be answered before the press, since the press only uses what is ready by
 * then.
 */
namespace Tessera.Game.Tests.Ads;

[Collection("World")]
public sealed class AdButtonTests : AdsTestBase
{
    /// <summary>
    /// The Button goes on first, so it is already on the object when the ad component is added. T
    /// only has to be a Behaviour, which lets both kinds of ad button share this.
    /// </summary>
    private static (Button Button, T Component) MakeButton<T>() where T : Behaviour, new()
    {
        var go = new GameObject("AdButton");
        var button = go.AddComponent<Button>();
        return (button, go.AddComponent<T>());
    }

    [Fact]
    public void Rewarded_button_with_nothing_ready_explains_and_answers_false()
    {
        MakeManager();
        var (button, rewarded) = MakeButton<RewardedAdButton>();
        rewarded.Placement = "continue_revive";
        // A list rather than a flag: comparing it with one element also catches a second answer.
        var results = new List<bool>();
        rewarded.OnRewardedShown += results.Add;
        button.OnClick.Invoke();
        Assert.Equal(new[] { false }, results);
        var notice = Assert.IsType<NoticeDialog>(Assert.Single(UIManager.Instance!.Dialogs));
        Assert.Equal("NOTICE", notice.Title);
        Assert.Equal("Ad is not ready at this time.\nPlease try again later.", notice.Message);
        notice.OnButtonCloseTouched();
        Assert.Empty(UIManager.Instance!.Dialogs);
    }

    [Fact]
    public void Rewarded_button_passes_the_ads_result_and_stops_listening_when_disabled()
    {
        var ads = MakeManager();
        ads.TriggerPreloadAd("continue_open");
        AnswerAll(Vireo, true);
        AnswerAll(Admob, true, "rewarded");
        var (button, rewarded) = MakeButton<RewardedAdButton>();
        var results = new List<bool>();
        rewarded.OnRewardedShown += results.Add;
        button.OnClick.Invoke();
        Vireo.FinishShowing(VireoCompletionState.Completed);
        Step(1);
        Assert.Equal(new[] { true }, results);

        // Disabling must take the listener off OnClick, so the second press leaves the one earlier
        // result alone.
        rewarded.Enabled = false;
        button.OnClick.Invoke();
        Assert.Single(results);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Theory]
    [InlineData("menu_mode_select", false)]   // not a show trigger: the action runs at once
    [InlineData("pre_show_game_end", true)]    // a show trigger: the action runs once the ad is up
    public void Interstitial_button_runs_its_action_once_either_way(string placement, bool showsAd)
    {
        var ads = MakeManager();
        ads.TriggerPreloadAd("game_open");
        AnswerAll(Admob, true, "interstitial");
        AnswerAll(Vireo, true, "v-inter");
        SkipClock(60);
        var (button, inter) = MakeButton<ShowInterstitialAdButton>();
        inter.Placement = placement;
        var calls = 0;
        inter._callback += () => calls++;
        button.OnClick.Invoke();
        Step(2);
        Assert.Equal(1, calls);
        // Both networks have an interstitial loaded, yet the show trigger puts up Admob's; the
        // other placement shows none there.
        Assert.Equal(showsAd, Admob.Showing != null);
    }
}
