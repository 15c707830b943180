using System.Numerics;

namespace Tessera.Game.Play;

/// <summary>
/// The endless modes' top bar: the score and the best score as counting numbers, the combo meter
/// (a fill, a glow, three sizes of burst, a multiplier badge) driven by the combo events, and the
/// clock, shown (and so running) only in the time modes. Listens from its start to its destruction.
/// </summary>
public sealed class TopUiEndlessMode : Behaviour
{
    /// <summary>Seconds of every combo-meter fill change.</summary>
    public const float FILL_TIME = 0.5f;

    public AnimateText? _scoreText;
    public AnimateText? HighscoreText;
    public Image? ComboFill;
    public Animator? Animator;
    public UiParticleEffect? ComboGlow;
    public UiParticleEffect? ComboExplode;
    public UiParticleEffect? ComboExplode5;
    public UiParticleEffect? ComboExplode10;
    public GameObject? Combo2Object;
    public GameObject? ComboIdle5;
    public GameTimer? GameTimer;
    /// <summary>The multiplier on the combo badge ("x3").</summary>
    public Text? ComboCountText;
    private Tween? _fillTween;
    private bool _listening;

    protected override void Start()
    {
        _scoreText?.SetValue(GameController.Score);
        ComboExplode?.Stop();
        ComboExplode5?.Stop();
        ComboExplode10?.Stop();
        ComboGlow?.StopEmission();
        if (_listening) return;
        _listening = true;
        var d = EventDispatcher.Instance;
        d.AddListener(EventID.ScoreUpdated, OnScoreUpdated);
        d.AddListener(EventID.HighscoreUpdated, OnHighscoreUpdated);
        d.AddListener(EventID.ComboStateChanged, OnComboStateChanged);
        d.AddListener(EventID.ComboStateLoaded, OnComboStateLoaded);
        d.AddListener(EventID.GameSetupFinished, OnGameSetupFinished);
        // The play screen's controller can finish setting up (and restore a game) before this bar
        // starts listening: the restored score then still has to lift the best shown.
        if (GameController.Current is { SetupDone: true }) OnGameSetupFinished(null);
    }

    protected override void OnDestroy()
    {
        _fillTween?.Kill();
        if (!_listening || !EventDispatcher.HasInstance) return;
        _listening = false;
        var d = EventDispatcher.Instance;
        d.RemoveListener(EventID.ScoreUpdated, OnScoreUpdated);
        d.RemoveListener(EventID.HighscoreUpdated, OnHighscoreUpdated);
        d.RemoveListener(EventID.ComboStateChanged, OnComboStateChanged);
        d.RemoveListener(EventID.ComboStateLoaded, OnComboStateLoaded);
        d.RemoveListener(EventID.GameSetupFinished, OnGameSetupFinished);
    }

    private int _best;

    /// <summary>The clock shows only in the time modes; the best score is the stored one of the type.</summary>
    public void SetLevel(Level level)
    {
        GameTimer?.GameObject.SetActive(level.Type.IsTimeMode());
        // A restored game may already have passed the stored best.
        _best = Math.Max(DataManager.Instance.GetIntIndex(DataKey.highscore, (int)level.Type, 0), GameController.Score);
        HighscoreText?.SetValue(_best);
    }

    /// <summary>The best shown: the stored one, or the score once the player has passed it.</summary>
    public int ShownBest => _best;

    private void OnScoreUpdated(object? _)
    {
        var score = GameController.Score;
        _scoreText?.DoAnim(score, null);
        // The best follows a score that passes it, as the end screen will say.
        RaiseBest(score);
    }

    private void OnHighscoreUpdated(object? param)
    {
        if (param is int best) { _best = best; HighscoreText?.DoAnim(best, null); }
    }

    private void RaiseBest(int score)
    {
        // The tutorial's points are no result: its score never shows as a best.
        if (score <= _best || GameController.Current is { IsTutorialRunning: true }) return;
        _best = score;
        HighscoreText?.DoAnim(score, null);
    }

    // A restored game's score is known only once the game has been set up.
    private void OnGameSetupFinished(object? _)
    {
        _scoreText?.SetValue(GameController.Score);
        if (GameController.Score > _best) { _best = GameController.Score; HighscoreText?.SetValue(_best); }
    }

    private void OnComboStateChanged(object? param)
    {
        if (param is not ComboUiData data) return;
        switch (data.State)
        {
            case ComboState.None:
                ComboExplode?.Stop();
                ComboGlow?.StopEmission();
                break;
            case ComboState.Challenge:
                Trigger("Challenge");
                break;
            case ComboState.Challenge_Failed:
                Trigger("Challenge_Failed");
                break;
            case ComboState.Activated:
                var count = data.CurrentComboCount;
                ShowCount(count);
                if (count <= 1) Trigger("Combo");
                else if (count == 2) Trigger("Combo2");
                else
                {
                    // The bursts are chosen before the animation asks the shown ones to play.
                    ComboExplode?.GameObject.SetActive(count < 5);
                    ComboExplode5?.GameObject.SetActive(count >= 5 && count <= 9);
                    ComboExplode10?.GameObject.SetActive(count > 9);
                    ComboIdle5?.SetActive(count > 4);
                    Trigger("ComboX");
                }
                FillTo(1f, FILL_TIME);
                break;
            case ComboState.Missed:
                FillTo(data.RemainMoveForNextCombo * 0.3f, FILL_TIME);
                break;
            case ComboState.Deactivated:
                FillTo(0f, FILL_TIME);
                Trigger("MissAll");
                ComboGlow?.StopEmission();
                break;
        }
    }

    private void OnComboStateLoaded(object? param)
    {
        if (param is not ComboUiData data) return;
        switch (data.State)
        {
            case ComboState.Challenge:
                OnComboStateChanged(param);
                break;
            case ComboState.Activated:
            case ComboState.Missed:
                var count = data.CurrentComboCount;
                ShowCount(count);
                Trigger(count <= 1 ? "Combo" : count == 2 ? "Combo2" : "ComboX");
                Combo2Object?.SetActive(count > 1);
                ComboIdle5?.SetActive(count > 4);
                SetFill(Math.Min(1f, data.RemainMoveForNextCombo * 0.334f));
                break;
        }
    }

    private void ShowCount(int count)
    {
        if (ComboCountText != null) ComboCountText.Value = "x" + Math.Max(1, count).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void Trigger(string name) => Animator?.SetTrigger(name);

    /// <summary>The combo meter's fill now (0 … 1).</summary>
    public float Fill => ComboFill?.FillAmount ?? 0f;

    /// <summary>Sets the meter's fill at once (0 … 1), ending a running change.</summary>
    public void SetFill(float value)
    {
        _fillTween?.Kill();
        _fillTween = null;
        if (ComboFill != null) ComboFill.FillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Changes the meter's fill to <paramref name="value"/> over <paramref name="seconds"/>.</summary>
    public void FillTo(float value, float seconds)
    {
        if (ComboFill == null) return;
        _fillTween?.Kill();
        _fillTween = ComboFill.TweenFill(Math.Clamp(value, 0f, 1f), seconds);
    }

    /// <summary>Animation call: fills the meter to full over half a second.</summary>
    public void StartFillComboToFull() => FillTo(1f, FILL_TIME);

    /// <summary>Animation call: the glow starts.</summary>
    public void StartComboSparkle() => ComboGlow?.StartEmission();

    /// <summary>Animation call: each burst whose object is shown plays.</summary>
    public void StartComboExplode()
    {
        foreach (var fx in new[] { ComboExplode, ComboExplode5, ComboExplode10 })
            if (fx != null && fx.GameObject.ActiveSelf) fx.Play();
    }
}

/// <summary>
/// A UI-space particle effect made of a few pictures: <see cref="Play"/> throws a burst of
/// <see cref="burstCount"/> dots out from the centre (they fly, shrink and fade); the emission, when
/// started, keeps the effect's own picture (a glow) pulsing until it is stopped. Cosmetic randomness
/// only, so a seeded game plays the same whatever the effects do.
/// </summary>
public sealed class UiParticleEffect : Behaviour
{
    public string sprite = UiSpriteIds.DOT;
    public int burstCount = 10;
    /// <summary>How far the dots fly, canvas pixels.</summary>
    public float radius = 140f;
    /// <summary>Dot side, canvas pixels.</summary>
    public float size = 34f;
    /// <summary>Seconds a burst lasts.</summary>
    public float duration = 0.7f;
    public Color color = Color.White;
    /// <summary>The picture the emission pulses (a glow), or null.</summary>
    public Image? glow;
    /// <summary>Peak opacity of the pulsing glow.</summary>
    public float glowAlpha = 0.8f;
    private readonly List<RectTransform> _dots = new();
    private float _burstAge = -1f;
    private readonly List<(Vector2 Dir, float Reach, float Spin)> _paths = new();
    private bool _emitting;
    private float _glowPhase;
    private float _glowLevel;

    /// <summary>True while a burst flies.</summary>
    public bool IsPlaying => _burstAge >= 0f;

    /// <summary>True while the glow pulses.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Throws a burst (a running one starts again).</summary>
    public void Play()
    {
        EnsureDots();
        _paths.Clear();
        var rng = GameRandom.Cosmetic;
        for (var i = 0; i < _dots.Count; i++)
        {
            var angle = (i + (float)rng.NextDouble() * 0.6f) / _dots.Count * MathF.Tau;
            _paths.Add((new Vector2(MathF.Cos(angle), MathF.Sin(angle)), 0.55f + 0.45f * (float)rng.NextDouble(), (float)rng.NextDouble() * 360f - 180f));
            _dots[i].GameObject.SetActive(true);
        }
        _burstAge = 0f;
        Step(0f);
    }

    /// <summary>Ends a burst at once.</summary>
    public void Stop()
    {
        _burstAge = -1f;
        foreach (var d in _dots) d.GameObject.SetActive(false);
    }

    public void StartEmission() => _emitting = true;

    public void StopEmission() => _emitting = false;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (_burstAge >= 0f)
        {
            _burstAge += dt;
            if (_burstAge >= duration) Stop();
            else Step(_burstAge / duration);
        }
        if (glow == null) return;
        // The glow eases in while emitting and out after, pulsing on its way.
        _glowLevel = Math.Clamp(_glowLevel + (_emitting ? dt : -dt) * 3f, 0f, 1f);
        _glowPhase = (_glowPhase + dt) % 1.2f;
        var pulse = 0.75f + 0.25f * MathF.Sin(_glowPhase / 1.2f * MathF.Tau);
        glow.Color = glow.Color with { A = glowAlpha * _glowLevel * pulse };
    }

    private void Step(float t)
    {
        var ease = 1f - (1f - t) * (1f - t);
        for (var i = 0; i < _dots.Count && i < _paths.Count; i++)
        {
            var (dir, reach, spin) = _paths[i];
            var rt = _dots[i];
            rt.AnchoredPosition = dir * radius * reach * ease;
            var s = 1f - 0.6f * t;
            rt.Transform.LocalScale = new Vector3(s, s, 1f);
            rt.Transform.LocalRotationZ = spin * t;
            var img = rt.GetComponent<Image>();
            if (img != null) img.Color = color with { A = color.A * (1f - t * t) };
        }
    }

    private void EnsureDots()
    {
        if (_dots.Count == burstCount) return;
        foreach (var d in _dots) GameObject.Destroy(d.GameObject);
        _dots.Clear();
        for (var i = 0; i < Math.Max(0, burstCount); i++)
        {
            var img = UiKit.Picture("Dot" + i, Transform, sprite, new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero, color);
            img.GameObject.SetActive(false);
            _dots.Add(img.GetComponent<RectTransform>()!);
        }
    }
}
