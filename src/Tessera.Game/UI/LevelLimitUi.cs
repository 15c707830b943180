using System.Globalization;
using System.Numerics;

namespace Tessera.Game.UI;

/// <summary>
/// A level's limit under the target bar: its clock (a <see cref="GameTimer"/>, which clocks cleared
/// from the board fly to) or the moves it has left. Shown only for a level with one; a hidden clock
/// neither counts nor takes clocks.
/// </summary>
public sealed class LevelLimitUi : Behaviour
{
    public GameObject? _clock;
    public GameObject? _moves;
    public Text? MovesText;
    private bool _listening;
    private int _shown = int.MinValue;

    protected override void Awake()
    {
        if (_listening) return;
        _listening = true;
        EventDispatcher.Instance.AddListener(EventID.LevelLoaded, OnLevelLoaded);
    }

    protected override void OnDestroy()
    {
        if (!_listening || !EventDispatcher.HasInstance) return;
        _listening = false;
        EventDispatcher.Instance.RemoveListener(EventID.LevelLoaded, OnLevelLoaded);
    }

    /// <summary>Shows the clock of a level with a clock, the moves of one with a move limit, nothing otherwise.</summary>
    public void OnLevelLoaded(object? param)
    {
        if (param is not Level level) return;
        var clock = level.Type == GameType.Level && level.HasClock;
        var moves = level.Moves > 0;
        _clock?.SetActive(clock);
        _moves?.SetActive(moves);
        _shown = int.MinValue;
    }

    // The count follows the play screen's moves left (one read a frame, a text change only on a move).
    protected override void Update()
    {
        if (_moves == null || !_moves.ActiveSelf || MovesText == null) return;
        var left = GameController.Current?.MovesLeft ?? -1;
        if (left == _shown || left < 0) return;
        _shown = left;
        MovesText.Value = left.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Builds the limit's two panels (both hidden) under the target bar's place in the top bar.</summary>
    public static LevelLimitUi Build(Transform bar, Func<Vector2, RectPlacement> landscape)
    {
        var top = new Vector2(0.5f, 1f);
        var center = new Vector2(0.5f, 0.5f);
        var root = UiKit.Fill("LevelLimit", bar);
        var ui = root.GameObject.AddComponent<LevelLimitUi>();

        var clock = UiKit.PanelBox("Clock", root.Transform, top, new Vector2(300, 88), new Vector2(0, -322), UiKit.PanelDeep);
        clock.RaycastTarget = false;
        clock.GetComponent<RectTransform>()!.InLandscape(landscape(new Vector2(300, 88)));
        ModeIconTemplates.Sign(clock.Transform, GameType.Time, new Vector2(-100, 2), 0.62f);
        var time = UiKit.Label("Time", clock.Transform, "0.00", center, new Vector2(190, 70), new Vector2(34, 0), 52);
        var timer = clock.GameObject.AddComponent<GameTimer>();
        timer.TimerText = time;
        timer.NormalColor = UiKit.Ink;
        timer.DangerColor = UiKit.TintOn(UiKit.Red, clock.Color);
        timer.DangerAnimation = clock.Transform;
        var target = clock.GameObject.AddComponent<LootItemTarget>();
        target.UseItemType = true;
        target.ItemType = ItemType.Clock;
        target.SubType = 0;
        clock.GameObject.SetActive(false);
        ui._clock = clock.GameObject;

        var moves = UiKit.PanelBox("Moves", root.Transform, top, new Vector2(300, 88), new Vector2(0, -322), UiKit.PanelDeep);
        moves.RaycastTarget = false;
        moves.GetComponent<RectTransform>()!.InLandscape(landscape(new Vector2(300, 88)));
        UiKit.Label("Caption", moves.Transform, "MOVES", new Vector2(0f, 0.5f), new Vector2(150, 50), new Vector2(24, 0), 34, UiKit.Muted, align: TextAlign.Left);
        ui.MovesText = UiKit.Label("Left", moves.Transform, "0", new Vector2(1f, 0.5f), new Vector2(120, 70), new Vector2(-24, 0), 52, UiKit.Gold, align: TextAlign.Right);
        moves.GameObject.SetActive(false);
        ui._moves = moves.GameObject;
        return ui;
    }
}
