using System.Globalization;
using System.Numerics;

namespace Tessera.Game.Dialogs;

/// <summary>
/// The continue offer after an endless game ends: a countdown ring, a play-on button that shows a
/// rewarded ad, and a decline button (which Esc presses) from the first frame. The offer is a compact
/// card above the board in portrait and beside it in landscape, over a light shade, so the player
/// sees the board and tray that ended the game. The result (true only when
/// the ad was watched) goes to <see cref="OnResult"/>'s callback exactly once, after the dialog has
/// closed. An ad that cannot be shown never ends the offer: the player is told, the countdown
/// resumes (paused while the notice is up) and the decline button ends it.
/// </summary>
public class ContinueDialog : BaseDialog
{
    /// <summary>Seconds the dialog waits for the ad's result once play-on is pressed, before giving up with false.</summary>
    public const float AD_RESULT_LIMIT = AdsManager.MAX_AD_WAIT_SECONDS + 10f;
    public const string REVIVE_PLACEMENT = "continue_revive";
    /// <summary>Seconds the countdown has at least when it resumes after an ad could not be shown, so the player can still choose.</summary>
    public const float MIN_TIME_AFTER_NO_AD = 2f;

    public Image? _progressImage;
    /// <summary>Whether the rewarded ad is on screen (then the result limit does not run).</summary>
    public Func<bool> isAdShowing = () => AdsManager.Instance?.IsRewardedShowing == true;
    public Text? TimerText;
    /// <summary>The tick animation played at each change of the whole-second value.</summary>
    public IUiAnimation? Director;
    public RectTransform? ButtonPlayOn;
    public GameObject? ButtonNo;
    public float DialogTime = 5f;
    private Action<bool>? onResultCallback;
    public bool isPlayOn;
    private float _currentTime;
    private float _lastTime;
    private bool _inTimer;
    private bool _isShowBtnNo;
    private bool _waitingForAd;
    private float _adWait;

    /// <summary>True while the countdown runs.</summary>
    public bool InTimer => _inTimer;
    /// <summary>True once the decline button is shown: from the first frame.</summary>
    public bool IsShowButtonNo => _isShowBtnNo;
    /// <summary>True after play-on was pressed and before its result.</summary>
    public bool IsWaitingForAd => _waitingForAd;

    protected override void Start()
    {
        _currentTime = _lastTime = DialogTime;
        if (_progressImage != null) _progressImage.FillAmount = 0f;
        ShowTime(_currentTime);
        _inTimer = true;
        OnDialogHide(() => onResultCallback?.Invoke(isPlayOn));
        SoundManager.Instance?.PlaySound(Sound.TimeTick, true);
        AdsManager.Instance?.TriggerPreloadAd("continue_open");
        // The way out is there from the start: a player who does not want a video need not wait.
        _isShowBtnNo = true;
        ButtonNo?.SetActive(true);
    }

    /// <summary>The board must stay readable under the offer: the card brings its own light shade instead of the dialogs' dimming.</summary>
    public override bool DimsScreen => false;

    protected override void Update()
    {
        if (_waitingForAd)
        {
            // The limit covers the wait for the ad, not the ad itself: a player watching it to its
            // reward must not lose the continue. Unscaled: the ad may stop the game clock.
            if (!isAdShowing()) _adWait += Time.UnscaledDeltaTime;
            if (_adWait >= AD_RESULT_LIMIT)
            {
                NoticeDialog.ShowAdNotReady();
                OnAdUnavailable();
            }
            return;
        }
        if (!_inTimer) return;
        // A notice above the offer holds the countdown until the player has read it.
        if (UIManager.Instance?.TopDialog is { } top && top != this) return;
        var t = _currentTime - Time.DeltaTime;
        SetTime(t);
        if (t <= 0f) OnTimeout();
    }

    /// <summary>Sets the time left: the ring fills as time runs out, the label shows whole seconds, the tick plays on each change.</summary>
    public void SetTime(float time)
    {
        _lastTime = _currentTime;
        _currentTime = time;
        if (_progressImage != null)
            _progressImage.FillAmount = DialogTime > 0f ? Math.Clamp(1f - time / DialogTime, 0f, 1f) : 1f;
        ShowTime(time);
        if (GetDisplayTime(_currentTime) != GetDisplayTime(_lastTime)) Director?.DoPlay(null);
    }

    private void ShowTime(float time)
    {
        if (TimerText != null) TimerText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", GetDisplayTime(Math.Max(0f, time)));
    }

    public float GetTime() => _currentTime;

    /// <summary>The time truncated to whole seconds.</summary>
    public static int GetDisplayTime(float time) => (int)Math.Truncate(time);

    /// <summary>Moves the play-on button out of sight and stops the countdown (the dialog stays open).</summary>
    public void HideButtonPlayOn()
    {
        if (ButtonPlayOn != null) ButtonPlayOn.AnchoredPosition = new Vector2(-10000, ButtonPlayOn.AnchoredPosition.Y);
        _inTimer = false;
    }

    /// <summary>
    /// The play-on button was pressed: the countdown stops at once (the ad is loading or playing and
    /// must not be cut off by a time-out). If no result arrives within <see cref="AD_RESULT_LIMIT"/>
    /// seconds of waiting while no ad is on screen, the dialog closes with false, so the game never
    /// waits for ever.
    /// </summary>
    public void OnPlayOnPressed()
    {
        if (IsHiding) return;
        _inTimer = false;
        _waitingForAd = true;
        _adWait = 0f;
        SoundManager.Instance?.StopSound(Sound.TimeTick);
    }

    /// <summary>The rewarded ad's result: closes the dialog with it (a second result is ignored).</summary>
    public void OnButtonPlayOnTouched(bool suc)
    {
        if (IsHiding) return;
        isPlayOn = suc;
        StopCountdown();
        DoHide();
    }

    /// <summary>
    /// No ad could be shown (the player has been told): the offer stays, the countdown resumes with
    /// at least <see cref="MIN_TIME_AFTER_NO_AD"/> seconds, and the decline button shows.
    /// </summary>
    public void OnAdUnavailable()
    {
        if (IsHiding) return;
        _waitingForAd = false;
        _currentTime = _lastTime = Math.Max(_currentTime, Math.Min(MIN_TIME_AFTER_NO_AD, DialogTime));
        ShowTime(_currentTime);
        _inTimer = true;
        _isShowBtnNo = true;
        ButtonNo?.SetActive(true);
        SoundManager.Instance?.PlaySound(Sound.TimeTick, true);
    }

    /// <summary>The time ran out: closes the dialog (false unless a result was set before).</summary>
    public void OnTimeout()
    {
        if (IsHiding) return;
        StopCountdown();
        DoHide();
    }

    /// <summary>The back key declines, as the decline button does, unless an ad is on its way.</summary>
    public override void OnBackKey()
    {
        if (!_waitingForAd) OnButtonNoTouched();
    }

    /// <summary>The decline button.</summary>
    public void OnButtonNoTouched() => OnTimeout();

    private void StopCountdown()
    {
        _inTimer = false;
        _waitingForAd = false;
        SoundManager.Instance?.StopSound(Sound.TimeTick);
    }

    /// <summary>Says on the offer why the game stopped.</summary>
    public void SetReason(LevelEndType endType)
    {
        _reasonText?.Bind(() => ReasonText(endType));
    }

    /// <summary>The line that tells why a game stopped: "Out of moves!", "The dynamite went off!", "Time's up!".</summary>
    public static string ReasonText(LevelEndType endType) => Tr.Get(endType switch
    {
        LevelEndType.BombExplode => "continue-reason-bomb",
        LevelEndType.Timeout => "continue-reason-time",
        LevelEndType.OutOfMoves => "continue-reason-move-limit",
        _ => "continue-reason-stuck",
    });

    /// <summary>The reason line (see <see cref="SetReason"/>).</summary>
    public Text? _reasonText;

    /// <summary>Stores the result callback.</summary>
    public void OnResult(Action<bool>? callback) => onResultCallback = callback;

    protected override void OnDestroy() => SoundManager.Instance?.StopSound(Sound.TimeTick);

    /// <summary>Portrait card: across the top bar, clear of the board and the tray.</summary>
    public static readonly Vector2 CardSize = new(1000, 390);
    /// <summary>Landscape card: in the left column, beside the board.</summary>
    public static readonly Vector2 CardSizeLandscape = new(470, 880);

    /// <summary>
    /// The "ContinueDialog" template: a light shade over the screen (it takes the touches) and a card
    /// laid out across in portrait (ring left, words and buttons right) and upright in landscape.
    /// </summary>
    public static GameObject Build(Transform? parent)
    {
        var top = DialogParts.Top;
        var root = new GameObject("ContinueDialog", parent);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<CanvasGroup>().Alpha = 0f;
        var shade = root.AddComponent<Image>();
        shade.Sprite = UiSpriteIds.WHITE;
        shade.Color = new Color(0f, 0f, 0.03f, 0.22f);
        var dialog = root.AddComponent<ContinueDialog>();

        var shadow = UiKit.PanelBox("Shadow", root.Transform, top, CardSize + new Vector2(16, 16), new Vector2(0, -28), new Color(0, 0, 0, 0.35f));
        shadow.RaycastTarget = false;
        shadow.GetComponent<RectTransform>()!.InLandscape(new Vector2(0f, 0.5f), CardSizeLandscape + new Vector2(16, 16), new Vector2(28, -12));
        var panelImage = UiKit.PanelBox("Panel", root.Transform, top, CardSize, new Vector2(0, -16));
        var panel = panelImage.GetComponent<RectTransform>()!;
        panel.InLandscape(new Vector2(0f, 0.5f), CardSizeLandscape, new Vector2(36, 0));
        var p = panel.Transform;

        // Each part: its place in the portrait card, then in the landscape card (both from the card's top centre).
        // The narrow landscape card gives the reason and the prompt two lines each for longer translations.
        RectTransform Place(RectTransform rt, Vector2 landscapeSize, Vector2 landscapePosition) =>
            rt.InLandscape(top, landscapeSize, landscapePosition);

        var title = UiKit.Label("Title", p, "", top, new Vector2(620, 64), new Vector2(170, -44), 54, UiKit.Orange).Bind("continue-title");
        Place(title.GetComponent<RectTransform>()!, new Vector2(430, 70), new Vector2(0, -56));
        dialog._reasonText = UiKit.Label("Reason", p, "", top, new Vector2(620, 52), new Vector2(170, -104), 40, UiKit.Gold).Bind(() => ReasonText(LevelEndType.NoMoreMove));
        Place(dialog._reasonText.GetComponent<RectTransform>()!, new Vector2(430, 96), new Vector2(0, -132));
        var prompt = UiKit.Label("Prompt", p, "", top, new Vector2(620, 40), new Vector2(170, -150), 30, UiKit.Muted, bold: false).Bind("continue-prompt");
        Place(prompt.GetComponent<RectTransform>()!, new Vector2(430, 80), new Vector2(0, -232));

        var ringBack = UiKit.Picture("RingBack", p, UiSpriteIds.RING, top, new Vector2(280, 280), new Vector2(-330, -55), UiKit.PanelDeep);
        Place(ringBack.GetComponent<RectTransform>()!, new Vector2(280, 280), new Vector2(0, -316));
        var ring = UiKit.Picture("Ring", ringBack.Transform, UiSpriteIds.RING, DialogParts.Center, new Vector2(280, 280), Vector2.Zero, UiKit.Gold);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        dialog._progressImage = ring;
        var timer = UiKit.Label("Timer", ringBack.Transform, "5", DialogParts.Center, new Vector2(240, 180), Vector2.Zero, 150);
        dialog.TimerText = timer;
        var tick = timer.GameObject.AddComponent<PulseAnimation>();
        tick.target = timer.Transform;
        dialog.Director = tick;

        var playOn = UiKit.ButtonBox("PlayOn", p, top, new Vector2(380, 120), new Vector2(30, -280), UiKit.Green, "", null, UiSpriteIds.ICON_VIDEO, 50).BindCaption("continue-play-on");
        Place(playOn.GetComponent<RectTransform>()!, new Vector2(400, 140), new Vector2(0, -606));
        playOn.OnClick.AddListener(dialog.OnPlayOnPressed);
        var rewarded = playOn.GameObject.AddComponent<RewardedAdButton>();
        rewarded.Placement = REVIVE_PLACEMENT;
        rewarded.OnRewardedShown += dialog.OnButtonPlayOnTouched;
        rewarded.OnRewardedUnavailable += dialog.OnAdUnavailable;
        dialog.ButtonPlayOn = playOn.GetComponent<RectTransform>();

        var no = UiKit.ButtonBox("No", p, top, new Vector2(270, 100), new Vector2(365, -290), UiKit.PanelDeep, "", dialog.OnButtonNoTouched, null, 34).BindCaption("continue-no-thanks");
        Place(no.GetComponent<RectTransform>()!, new Vector2(320, 100), new Vector2(0, -762));
        dialog.ButtonNo = no.GameObject;
        return DialogParts.Finish(dialog, panel).GameObject;
    }
}

/// <summary>A quick scale pulse (the countdown's tick), unscaled time.</summary>
public sealed class PulseAnimation : Behaviour, IUiAnimation
{
    public Transform? target;
    public float scale = 1.25f;
    public float duration = 0.3f;

    /// <inheritdoc />
    public void DoPlay(Action? callback)
    {
        var t = target ?? Transform;
        StopAllCoroutines();
        UiAnim.Run(this, duration, k =>
        {
            var s = scale + (1f - scale) * k;
            t.LocalScale = new Vector3(s, s, 1f);
        }, callback, UiEase.OutQuad);
    }
}
