using System.Globalization;
using System.Numerics;

namespace Tessera.Game.Play;

/// <summary>
/// The clock of the time modes: counts down once the first piece is picked up, gains time from
/// arriving clock items, refills on a revive after a time-out, and emits <c>TimeUp</c> once when the
/// time is below zero (also a negative time restored from a saved game). A pause requested by the
/// game (<c>PauseTime</c>, the pause dialog) holds until <c>UnpauseTime</c>; coming back from the
/// background never restarts a clock that was paused that way, and <c>UnpauseTime</c> restarts
/// only a game that has started.
/// </summary>
public sealed class GameTimer : Behaviour
{
    public Text? TimerText;
    /// <summary>Seconds at or below which the display is in danger state.</summary>
    public float DangerThreshold = 5f;
    public Color DangerColor = Color.FromHex("#FF5E57")!.Value;
    public Color NormalColor = Color.White;
    /// <summary>Pulses while in danger state (scale 1 → 1.12 → 1, 0.5 s).</summary>
    public Transform? DangerAnimation;

    private bool _running;
    private bool _lastRunningState;
    private float _remainTime;
    private bool _isEnded;
    private bool _gameStarted;
    private bool _pausedByRequest;
    private bool _timeUpSent;
    private bool _inBackground;
    private bool _runningBeforeBackground;
    private float _pulse;
    private bool _subscribed;

    public bool Running
    {
        get => _running;
        set
        {
            if (_running == value) return;
            _lastRunningState = _running;
            _running = value;
        }
    }

    public bool IsEnded => _isEnded;

    /// <summary>The timer of the play screen being shown, or null.</summary>
    public static GameTimer? Current { get; private set; }

    /// <summary>Seconds the clock has run in this game (since the screen opened), bonuses aside.</summary>
    public double Used { get; private set; }
    public bool InDanger => _remainTime <= DangerThreshold;

    public float RemainTime
    {
        get => _remainTime;
        set
        {
            _remainTime = value;
            if (TimerText != null)
            {
                TimerText.Value = string.Format(CultureInfo.InvariantCulture, "{0:F2}", Math.Max(0f, value));
                TimerText.Color = InDanger ? DangerColor : NormalColor;
            }
            if (!InDanger) ResetDanger();
        }
    }

    public void Play() => Running = true;
    public void Pause() => Running = false;

    protected override void OnEnable()
    {
        Current = this;
        if (_subscribed) return;
        _subscribed = true;
        var d = EventDispatcher.Instance;
        d.AddListener(EventID.LevelStarted, OnGameStarted);
        d.AddListener(EventID.PauseTime, OnGamePaused);
        d.AddListener(EventID.UnpauseTime, OnGameUnPaused);
        d.AddListener(EventID.ItemCollectChanged, OnItemCollected);
        d.AddListener(EventID.Revive, OnGameRevive);
        d.AddListener(EventID.GameSetupFinished, OnGameSetupFinish);
        d.AddListener(EventID.LevelEnded, OnGameEnded);
    }

    protected override void OnDisable()
    {
        if (Current == this) Current = null;
        if (!_subscribed) return;
        _subscribed = false;
        if (!EventDispatcher.HasInstance) return;
        var d = EventDispatcher.Instance;
        d.RemoveListener(EventID.LevelStarted, OnGameStarted);
        d.RemoveListener(EventID.PauseTime, OnGamePaused);
        d.RemoveListener(EventID.UnpauseTime, OnGameUnPaused);
        d.RemoveListener(EventID.ItemCollectChanged, OnItemCollected);
        d.RemoveListener(EventID.Revive, OnGameRevive);
        d.RemoveListener(EventID.GameSetupFinished, OnGameSetupFinish);
        d.RemoveListener(EventID.LevelEnded, OnGameEnded);
    }

    private void OnGameStarted(object? _)
    {
        _gameStarted = true;
        if (!_pausedByRequest && !_inBackground) Running = true;
    }

    private void OnGamePaused(object? _)
    {
        _pausedByRequest = true;
        Running = false;
    }

    private void OnGameUnPaused(object? _)
    {
        _pausedByRequest = false;
        if (_gameStarted && !_isEnded && !_inBackground) Running = true;
    }

    private void OnItemCollected(object? param)
    {
        if (_isEnded || param is not Item { Type: ItemType.Clock }) return;
        RemainTime += PlayConfig.TimePerClock;
    }

    private void OnGameRevive(object? param)
    {
        if (param is LevelEndType.Timeout) RemainTime += PlayConfig.DefaultGameTime;
        _isEnded = false;
        _timeUpSent = false;
        EventDispatcher.Instance.EmitEvent(EventID.UnpauseTime);
    }

    private void OnGameSetupFinish(object? _) => RemainTime = GameController.GameLog.GetCurrentStat().RemainTime;

    private void OnGameEnded(object? _)
    {
        _isEnded = true;
        EventDispatcher.Instance.EmitEvent(EventID.PauseTime);
    }

    protected override void Update()
    {
        if (!_isEnded && _running)
        {
            RemainTime = _remainTime - Time.DeltaTime;
            Used += Time.DeltaTime;
            GameController.GameLog.GetCurrentStat().RemainTime = _remainTime;
            GameController.GameLog.Save(false);
        }
        if (!_isEnded && !_timeUpSent && _remainTime < 0)
        {
            _timeUpSent = true;
            RemainTime = 0;
            GameController.GameLog.GetCurrentStat().RemainTime = 0;
            Running = false;
            EventDispatcher.Instance.EmitEvent(EventID.TimeUp);
        }
        if (InDanger) PulseDanger();
    }

    private void PulseDanger()
    {
        if (DangerAnimation == null) return;
        _pulse = (_pulse + Time.DeltaTime) % 0.5f;
        var s = 1f + 0.12f * MathF.Sin(_pulse / 0.5f * MathF.PI);
        DangerAnimation.LocalScale = new Vector3(s, s, 1);
    }

    private void ResetDanger()
    {
        _pulse = 0;
        if (DangerAnimation != null) DangerAnimation.LocalScale = Vector3.One;
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            if (_inBackground) return;
            _inBackground = true;
            _runningBeforeBackground = _running;
            Running = false;
            return;
        }
        if (!_inBackground) return;
        _inBackground = false;
        if (_runningBeforeBackground && !_pausedByRequest && !_isEnded) Running = true;
    }
}
