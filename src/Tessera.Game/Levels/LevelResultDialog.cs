using System.Collections;
using System.Numerics;

namespace Tessera.Game.Levels;

/// <summary>
/// The win dialog of a level: "LEVEL COMPLETE!", the score target counting up or each target
/// celebrated in turn, and the coins the win paid counting onto the coin balance. It waits for the
/// player (CONTINUE or Esc) and goes on to the level's end screen by itself only after
/// <see cref="SHOW_TIME"/> seconds, long after its counts have ended.
/// </summary>
public sealed class LevelResultDialog : BaseDialog
{
    /// <summary>Seconds before the dialog goes on by itself: five times its score count.</summary>
    public const float SHOW_TIME = 10f;
    /// <summary>Score count-up, seconds.</summary>
    public const float SCORE_COUNT_TIME = 2f;
    /// <summary>Pause between two targets' celebrations, seconds.</summary>
    public const float TARGET_STEP = 0.2f;

    public GameObject? _scoreArea;
    public AnimateText? ScoreAnimateText;
    public GameObject? _collectArea;
    public Transform? CollectContainer;
    public ObjectTemplate? TargetTemplate;
    public GameObject? TimelineGO;
    /// <summary>The coins the win paid and the balance they land on (scene content).</summary>
    public GameObject? _coinArea;
    public Text? CoinRewardText;
    public NumberText? CoinBalanceText;
    public Text? _levelText;
    private readonly List<LevelTargetItem> _views = new();
    private int _coins;

    public IReadOnlyList<LevelTargetItem> Views => _views;

    /// <summary>Shows the level's win: the score area for a score level, each target otherwise; it stays until the player goes on, or <see cref="SHOW_TIME"/>.</summary>
    public void SetLevel(Level level) => SetLevel(level, null);

    /// <summary>As <see cref="SetLevel(Level)"/>, with the end record's level number and the coins it paid.</summary>
    public void SetLevel(Level level, LevelEndData? end)
    {
        var isScore = LevelUtils.IsTargetScore(level);
        _scoreArea?.SetActive(isScore);
        _collectArea?.SetActive(!isScore);
        _levelText?.Bind(() => end is { LevelNumber: > 0 } ? Tr.Get("level-number", ("n", end.LevelNumber)) : (level.Name ?? "").ToUpper(Tr.Culture));
        if (isScore)
        {
            // The score the player made, which may pass the target; without an end record, the target.
            var score = end?.Score is > 0 and var made ? made : level.Targets!.First(t => t != null && t.Type == ItemType.Score).Amount;
            ScoreAnimateText?.SetValue(0);
            ScoreAnimateText?.DoAnimDuration(score, SCORE_COUNT_TIME, null);
        }
        else if (level.Targets != null)
        {
            var i = 0;
            foreach (var t in level.Targets)
            {
                if (t == null) continue;
                var view = TargetTemplate?.Instantiate(CollectContainer)?.GetComponent<LevelTargetItem>();
                if (view == null) continue;
                view.CanUpdateBalance = false;
                view.ShowProgress = true;
                view.SetItem(t);
                view.SetCollected(t.Amount);
                _views.Add(view);
                var delay = i++ * TARGET_STEP;
                GUtils.DoFuncDelay(this, delay, view.PlayWinVfx);
            }
            var grid = CollectContainer?.GameObject.GetComponent<GridLayoutGroup>();
            if (grid != null)
            {
                grid.ColumnCount = Math.Max(1, _views.Count);
                grid.Apply();
            }
        }
        _coins = end?.Coins ?? 0;
        _coinArea?.SetActive(_coins > 0);
        if (_coins > 0)
        {
            var coins = _coins;
            CoinRewardText?.Bind(() => Tr.Get("level-coins", ("n", coins)));
            // The coins are already paid: the balance starts where it was and counts up to the new one.
            var balance = DataManager.Instance.GameCoin;
            CoinBalanceText?.SetValue(balance - _coins);
            GUtils.DoFuncDelay(this, 0.8f, () =>
            {
                // The same count as the coin bar's, so both show the same balance at every frame.
                CoinBalanceText?.DoAnimDuration(balance, CoinBar.COUNT_TIME, null);
                GameSounds.Play(Sound.LevelCollectItemDone);
                AnnounceCoins(balance);
            });
        }
        TimelineGO?.SetActive(true);
        TimelineGO?.GetComponent<UiParticleEffect>()?.Play();
        StartCoroutine(HideAfter(SHOW_TIME));
    }

    private IEnumerator HideAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        DoHide();
    }

    // The win stored its coins silently: the balance is announced now, so every coin bar on show
    // counts up with the dialog's.
    private static void AnnounceCoins(int balance)
    {
        EventDispatcher.Instance.EmitEvent(EventID.CoinChanged, balance);
        ServiceLocator.Get<UpdateCoinData>().Dispatch();
    }

    /// <summary>Button: on to the end screen at once.</summary>
    public void OnButtonContinue() => DoHide();

    /// <summary>Esc goes on to the end screen, as CONTINUE does.</summary>
    public override void OnBackKey() => OnButtonContinue();

    /// <summary>The "LevelResultDialog" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = DialogParts.Root(Dialog.LevelResultDialog, parent, out var panel, new Vector2(880, 1000), "", UiKit.Gold);
        DialogParts.TitleOf(panel)?.Bind("level-complete");
        var dialog = root.AddComponent<LevelResultDialog>();
        var p = panel.Transform;
        var center = DialogParts.Center;
        var top = DialogParts.Top;
        UiKit.Picture("Glow", p, UiSpriteIds.GLOW, center, new Vector2(760, 620), new Vector2(0, 120), new Color(1f, 0.85f, 0.3f, 0.35f));
        dialog._levelText = UiKit.Label("Level", p, "", top, new Vector2(760, 80), new Vector2(0, -140), 60, UiKit.Ink);

        var score = UiKit.Rect("ScoreArea", p, top, new Vector2(760, 260), new Vector2(0, -250));
        UiKit.Picture("Star", score.Transform, UiSpriteIds.ICON_STAR, center, new Vector2(200, 200), new Vector2(0, 40), UiKit.Gold);
        var scoreText = UiKit.Label("Score", score.Transform, "0", new Vector2(0.5f, 0f), new Vector2(700, 110), new Vector2(0, -40), 96, UiKit.Gold);
        dialog.ScoreAnimateText = scoreText.GameObject.AddComponent<AnimateText>();
        dialog.ScoreAnimateText._useFormatNumber = true;
        dialog._scoreArea = score.GameObject;

        var collect = UiKit.Rect("CollectArea", p, top, new Vector2(800, 260), new Vector2(0, -260));
        var grid = collect.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(170, 180);
        grid.Spacing = new Vector2(24, 0);
        grid.ChildAlignment = GridAlignment.MiddleCenter;
        dialog._collectArea = collect.GameObject;
        dialog.CollectContainer = collect.Transform;
        dialog.TargetTemplate = new ObjectTemplate("WinTarget", t => LevelTargetUi.BuildTargetView(t, false));

        // The reward: "+50" beside a coin, and the balance it lands on.
        var coins = UiKit.PanelBox("CoinArea", p, top, new Vector2(620, 210), new Vector2(0, -600), UiKit.PanelDeep);
        coins.RaycastTarget = false;
        UiKit.Picture("Coin", coins.Transform, UiSpriteIds.ICON_COIN, new Vector2(0f, 0.5f), new Vector2(110, 110), new Vector2(40, 20));
        dialog.CoinRewardText = UiKit.Label("Reward", coins.Transform, "+0", new Vector2(0f, 0.5f), new Vector2(400, 100), new Vector2(170, 20), 84, UiKit.Gold, align: TextAlign.Left);
        var balance = UiKit.Label("Balance", coins.Transform, "0", new Vector2(0.5f, 0f), new Vector2(560, 50), new Vector2(0, 14), 36, UiKit.Muted, bold: false);
        dialog.CoinBalanceText = balance.GameObject.AddComponent<NumberText>();
        dialog.CoinBalanceText.UseFormatNumber = true;
        dialog._coinArea = coins.GameObject;

        var confetti = UiKit.Rect("Timeline", p, top, new Vector2(10, 10), new Vector2(0, -80));
        var fx = confetti.GameObject.AddComponent<UiParticleEffect>();
        fx.burstCount = 28;
        fx.radius = 420;
        fx.size = 30;
        fx.color = UiKit.Gold;
        confetti.GameObject.SetActive(false);
        dialog.TimelineGO = confetti.GameObject;

        UiKit.ButtonBox("Continue", p, DialogParts.Bottom, new Vector2(460, 130), new Vector2(0, 60), UiKit.Green, "", dialog.OnButtonContinue).BindCaption("button-continue");
        return DialogParts.Finish(dialog, panel).GameObject;
    }
}
