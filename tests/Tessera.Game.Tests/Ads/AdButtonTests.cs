/*
 * Clicks the rewarded and interstitial ad buttons and checks what their callbacks report. Each
 * test starts the manager with MakeManager, fills the held loads if it needs a ready ad, and then
 * builds the button with MakeButton. It sets the placement, subscribes a callback and invokes
 * OnClick, so the click runs through the button's own listener into the manager.
 */
using Component;
using Popup;
using Tessera.Runtime.Platform;
using Tessera.Runtime.Scene;
using Tessera.Runtime.UI;

namespace Tessera.Game.Tests.Ads;

[Collection("World")]
public sealed class AdButtonTests : AdsTestBase
{
    private static (Button Button, T Component) MakeButton<T>() where T : Behaviour, new()
    {
        var go = new GameObject("AdButton");
        var button = go.AddComponent<Button>();
        return (button, go.AddComponent<T>());
    }

    [Fact]
    public void RewardedButtonWithNothingReadyExplainsAndAnswersFalse()
    {
        MakeManager();
        var (button, rewarded) = MakeButton<RewardedAdButton>();
        rewarded._placement = "continue_revive";
        var results = new List<bool>();
        rewarded._onRewarededShown += results.Add;
        button.OnClick.Invoke();
        Assert.Equal(new[] { false }, results);
        var notice = Assert.IsType<NoticeDialog>(Assert.Single(global::Manager.UIManager.Instance!.Dialogs));
        Assert.Equal("NOTICE", notice.Title);
        Assert.Equal("Ad is not ready at this time.\nPlease try again later.", notice.Message);
        // Closing takes the dialog off the stack within the call; no frame runs before the check.
        notice.OnButtonCloseTouched();
        Assert.Empty(global::Manager.UIManager.Instance!.Dialogs);
    }

    [Fact]
    public void RewardedButtonPassesTheAdsResultAndStopsListeningWhenDisabled()
    {
        var ads = MakeManager();
        ads.TriggerPreloadAd("continue_open");
        // Vireo comes first in rewardedOrder, so it is the network whose show has to be finished
        // below.
        AnswerAll(Vireo, true);
        AnswerAll(Admob, true, "rewarded");
        var (button, rewarded) = MakeButton<RewardedAdButton>();
        var results = new List<bool>();
        rewarded._onRewarededShown += results.Add;
        button.OnClick.Invoke();
        Vireo.FinishShowing(VireoCompletionState.Completed);
        Step(1);
        Assert.Equal(new[] { true }, results);

        rewarded.Enabled = false;
        button.OnClick.Invoke();
        Assert.Single(results);
        // The listener count proves the unsubscribing directly, because a click that opened
        // another ad would not answer until that ad closed.
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Theory]
    [InlineData("menu_mode_select", false)]   // not a show trigger: the action runs at once
    [InlineData("pre_show_game_end", true)]    // a show trigger: the action runs once the ad is up
    public void InterstitialButtonRunsItsActionOnceEitherWay(string placement, bool showsAd)
    {
        var ads = MakeManager();
        ads.TriggerPreloadAd("game_open");
        AnswerAll(Admob, true, "interstitial");
        AnswerAll(Vireo, true, "v-inter");
        // 60 s is past the 30 s min_time; without the skip the show trigger would be refused by
        // pacing and no ad would appear.
        SkipClock(60);
        var (button, inter) = MakeButton<ShowInterstitialAdButton>();
        inter._placement = placement;
        var calls = 0;
        inter._callback += () => calls++;
        button.OnClick.Invoke();
        Step(2);
        Assert.Equal(1, calls);
        Assert.Equal(showsAd, Admob.Showing != null);
    }
}
