using System.Numerics;

namespace Tessera.Game.Boosters;

/// <summary>
/// The booster bar: at rest it shows the bomb and switch buttons; with the bomb out it shows the
/// bomb piece and the cancel button instead. The whole bar is hidden during the tutorial and from
/// the end of a game until a revive. While the game is busy (a clear, a refill, a bomb going off,
/// a piece held) the buttons take no presses, so nothing is bought twice or into a changing board.
/// </summary>
public sealed class BoostController : Behaviour
{
    public enum BarState { Hidden, Rest, BombOut }

    // Scene data.
    public Button? CancelButton;
    public BoosterButton? _bombButton;
    public BoosterButton? _switchButton;
    /// <summary>The scene object that shows the bomb piece.</summary>
    public BoostBomb? BombHolder;
    /// <summary>Where the bomb rests while it is out: the centre of this rectangle (the switch button's place).</summary>
    public RectTransform? BombSpot;
    /// <summary>The coin display (hidden with the bar during the tutorial).</summary>
    public GameObject? _coins;
    /// <summary>The play screen's controller (the template sets it; else the current one).</summary>
    public GameController? controller;

    private BarState _state = BarState.Rest;
    private bool _tutorial;
    private bool _endedHidden;
    private bool _listening;
    private bool _wired;

    public BarState BarMode => _state;
    private GameController? Controller => controller != null && controller.Alive() ? controller : GameController.Current;

    // Scene data is set after the component is added, so the wiring waits for the first frame.
    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        if (_bombButton != null)
        {
            _bombButton.OnBoosterActivated = OnBoosterBombActivated;
            _bombButton.OnCoinsShort = OnCoinsShort;
        }
        if (_switchButton != null)
        {
            _switchButton.OnBoosterActivated = OnBoosterSwitchActivated;
            _switchButton.OnCoinsShort = OnCoinsShort;
        }
        CancelButton?.OnClick.AddListener(OnCancelBombClick);
    }

    protected override void Start()
    {
        Wire();
        BombHolder?.Hide();
        Apply();
    }

    protected override void OnEnable()
    {
        if (_listening) return;
        _listening = true;
        var d = EventDispatcher.Instance;
        d.AddListener(EventID.BoosterBombExplode, OnBombBoosterExploded);
        d.AddListener(EventID.LevelEnded, OnLevelEnded);
        d.AddListener(EventID.Revive, OnRevive);
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        _listening = false;
        if (!EventDispatcher.HasInstance) return;
        var d = EventDispatcher.Instance;
        d.RemoveListener(EventID.BoosterBombExplode, OnBombBoosterExploded);
        d.RemoveListener(EventID.LevelEnded, OnLevelEnded);
        d.RemoveListener(EventID.Revive, OnRevive);
    }

    protected override void Update()
    {
        var c = Controller;
        var usable = c != null && c.CanUseBooster;
        _bombButton?.SetInteractable(usable);
        _switchButton?.SetInteractable(usable);
        // The bomb can be called back while it is out, but not while its blast is emptying cells.
        if (CancelButton != null) CancelButton.Interactable = c != null && !c.IsBombExploding;
        // The window may turn or resize while the bomb waits: it keeps to its place beside the bar.
        if (_state == BarState.BombOut && BombHolder != null && !BombHolder.IsSelect) PlaceBombAtSpot(true);
    }

    /// <summary>Puts the bomb's resting place at the centre of its spot, seen through the main camera.</summary>
    private void PlaceBombAtSpot(bool move)
    {
        var cam = Camera.Main;
        if (BombHolder == null || BombSpot == null || cam == null || UIScreen.IsEmpty) return;
        var w = cam.ScreenToWorldPoint(BombSpot.GetScreenRect().Center);
        var rest = new Vector3(w.X, w.Y, 0);
        if (Vector3.DistanceSquared(rest, BombHolder.originalPos) < 1e-6f) return;
        BombHolder.SetOriginalPosition(rest);
        if (move) BombHolder.SetOriginalPosition();
    }

    /// <summary>Told by the game controller at start-up: the tutorial hides the whole bar.</summary>
    public void IsOnTutorial(bool on)
    {
        _tutorial = on;
        _state = on ? BarState.Hidden : BarState.Rest;
        if (on) BombHolder?.Hide();
        Apply();
    }

    /// <summary>The bomb button: takes the bomb out when there is something to blow up. Nothing is charged yet.</summary>
    public void OnBombClick()
    {
        var c = Controller;
        if (c == null || c.IsEmptyBoard() || !c.CanUseBooster || _state != BarState.Rest) return;
        _state = BarState.BombOut;
        PlaceBombAtSpot(false);
        BombHolder?.Show();
        Apply();
        GameSounds.Play(Sound.BoosterBomb);
    }

    public void OnBoosterBombActivated(BoosterButton button) => OnBombClick();

    /// <summary>The cancel button: the bomb goes back unused.</summary>
    public void OnCancelBombClick()
    {
        if (_state != BarState.BombOut) return;
        var c = Controller;
        if (c != null && c.IsBombExploding) return;
        BackToRest();
        // The bomb may have been taken to save a stuck level: put back, the level is stuck again.
        c?.CheckGameEndedAndFinish();
    }

    /// <summary>The back key while the bomb is out (and not held or going off): puts it away; false when there is nothing to put away.</summary>
    public bool TryCancelBomb()
    {
        var c = Controller;
        if (_state != BarState.BombOut || BombHolder == null || BombHolder.IsSelect || (c != null && c.IsBombExploding)) return false;
        BackToRest();
        c?.CheckGameEndedAndFinish();
        return true;
    }

    /// <summary>The switch: paid first, and only a paid switch replaces the tray.</summary>
    public void OnBoosterSwitchActivated(BoosterButton button)
    {
        var c = Controller;
        if (c == null || !c.CanUseBooster || _state != BarState.Rest) return;
        if (!button.MarkBoosterUsed()) return;
        EventDispatcher.Instance.EmitEvent(EventID.Use_Booster_Switch);
    }

    /// <summary><c>BoosterBombExplode</c>: a bomb that hit something is charged and the bar returns to rest; a miss leaves it out.</summary>
    public void OnBombBoosterExploded(object? param)
    {
        if (param is not true || _state != BarState.BombOut) return;
        _bombButton?.MarkBoosterUsed();
        BackToRest();
    }

    private void BackToRest()
    {
        _state = _tutorial || _endedHidden ? BarState.Hidden : BarState.Rest;
        BombHolder?.Hide();
        Apply();
        GameSounds.Play(Sound.BoosterBombCancel);
    }

    private void OnLevelEnded(object? param)
    {
        _endedHidden = true;
        _state = BarState.Hidden;
        BombHolder?.Hide();
        Apply();
    }

    private void OnRevive(object? param)
    {
        _endedHidden = false;
        if (_tutorial) return;
        _state = BarState.Rest;
        Apply();
    }

    /// <summary>Too few coins: the notice that offers coins for a rewarded ad.</summary>
    private void OnCoinsShort(BoosterButton button)
    {
        var c = Controller;
        if (c == null || !c.CanUseBooster) return;
        NotEnoughCoinsDialog.Show(button.Price);
    }

    private void Apply()
    {
        var rest = _state == BarState.Rest;
        _coins?.SetActive(!_tutorial);
        _bombButton?.GameObject.SetActive(rest);
        _switchButton?.GameObject.SetActive(rest);
        CancelButton?.GameObject.SetActive(_state == BarState.BombOut);
        if (_state != BarState.BombOut) BombHolder?.Hide();
    }
}
