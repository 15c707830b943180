using System.Collections;
using System.Numerics;

namespace Tessera.Game.Tutorial;

/// <summary>
/// The guided first game: reads the script "Config/tutorial_config", puts each step's board and
/// tray in place through the game controller, shows the hand, and moves on when the player clears a
/// line, turns a piece or skips. It runs only in the classic game, while the preference
/// <c>tutorial_on</c> says it still has to. It ends exactly once, after the last step or a skip,
/// and then runs the done action the game controller set before it started.
/// </summary>
public sealed class TutorialController : Behaviour
{
    public const string CONFIG_PATH = "Config/tutorial_config";
    /// <summary>Seconds between a step's board and the hand for it.</summary>
    public const float HAND_DELAY = 0.2f;

    // Scene data.
    public TutorialHand? hand;
    public Button? skipButton;
    /// <summary>Shows the current step's advice above the board.</summary>
    public Text? hintText;

    public bool IsTutorialOn;
    public int currentStep = -1;
    private List<TutorialStep> _steps = [];
    private TutorialStep _current = new();
    private GameController? _controller;
    private Action? doneCallback;
    private bool _ended;
    private Routine? _handRoutine;

    public IReadOnlyList<TutorialStep> Steps => _steps;
    public TutorialStep CurrentStep => _current;

    protected override void Start() => skipButton?.OnClick.AddListener(OnSkipButtonTouched);

    /// <summary>Keeps the controller, hides the skip button and reads whether the tutorial runs (starting it when it does).</summary>
    public void Setup(GameController controller)
    {
        _controller = controller;
        skipButton?.GameObject.SetActive(false);
        ShowHint(null);
        hand?.Hide();
        Load();
    }

    /// <summary>Reads <c>tutorial_on</c>; the tutorial starts when it is on and the game is the classic one.</summary>
    public void Load()
    {
        var classic = _controller?.Level?.Type == GameType.Default;
        IsTutorialOn = classic && DataManager.Instance.IsTutorialOn();
        if (IsTutorialOn) StartTutorial();
    }

    public void Save() => DataManager.Instance.SetTutorialOn(IsTutorialOn);

    public void StartTutorial()
    {
        currentStep = -1;
        _ended = false;
        skipButton?.GameObject.SetActive(true);
        AnalyticsManager.Instance?.LogEvent(Conversion.StartTutorial);
        LoadConfig();
        DoNextStep();
    }

    public void LoadConfig() => _steps = TutorialStep.ParseScript(ResourceText.Load(CONFIG_PATH), CONFIG_PATH);

    /// <summary>Advances one step; past the last one the tutorial ends. Does nothing once it has ended.</summary>
    public void DoNextStep()
    {
        if (!IsTutorialOn) return;
        currentStep++;
        if (IsDone())
        {
            DoneTutorial();
            return;
        }
        LoadStep(currentStep);
        HideHand();
        if (_handRoutine != null) StopCoroutine(_handRoutine);
        _handRoutine = StartCoroutine(ShowHandLater(currentStep));
    }

    private IEnumerator ShowHandLater(int step)
    {
        yield return new WaitForSeconds(HAND_DELAY);
        if (IsTutorialOn && currentStep == step) ShowTutorialHand();
    }

    /// <summary>Makes <paramref name="step"/> current, applies its board and reports it; outside the script the tutorial ends.</summary>
    public void LoadStep(int step)
    {
        if (step < 0 || step >= _steps.Count)
        {
            DoneTutorial();
            return;
        }
        currentStep = step;
        _current = _steps[step];
        if (_current.BoardGrid() is { } board) _controller?.SetTutorialBoardData(board);
        ShowHint(_current.Hint);
        AnalyticsManager.Instance?.TrackingConversionTutorial(step + 1);
    }

    public bool IsDone() => currentStep >= _steps.Count;

    public List<(int, int)> GetGroupSpawnIndexs() => _current.Groups?.ToList() ?? [];
    public TutActionType GetActionType() => _current.Action;
    public int GetGroupIndex() => _current.GroupIndex;
    public Vector3 GetPointerCell() => _current.Pointer;

    /// <summary>Shows the hand the current step asks for.</summary>
    public void ShowTutorialHand()
    {
        if (_controller == null) return;
        switch (GetActionType())
        {
            case TutActionType.Drag:
                ShowHandFromTo(_controller.GetGroupPosition(GetGroupIndex()), _controller.GetTutorialHandTarget(GetGroupIndex(), GetPointerCell()));
                break;
            case TutActionType.RotateButton:
                // This game turns a piece by tapping it (there is no turn button): the hand taps the
                // step's piece, and the zero point only when the step names none.
                var slot = GetGroupIndex();
                ShowTouchHand(slot >= 0 && slot < _controller.blockGroups.Length ? _controller.GetGroupPosition(slot) : _controller.GetRotateButtonPosition());
                break;
            case TutActionType.TouchGroup:
                ShowTouchHand(_controller.GetGroupPosition(GetGroupIndex()));
                break;
            default:
                HideHand();
                break;
        }
    }

    public void ShowMovingHand() => ShowTutorialHand();
    public void ShowTouchHand(Vector3 point) => hand?.ShowTouch(point);
    public void ShowHandFromTo(Vector3 from, Vector3 to) => hand?.ShowMoveFromTo(from, to);
    public void HideHand() => hand?.Hide();

    public void OnSkipButtonTouched() => DoneTutorial();

    private void ShowHint(string? hint)
    {
        if (hintText == null) return;
        hintText.Value = hint ?? "";
        hintText.GameObject.SetActive(!string.IsNullOrEmpty(hint));
    }

    /// <summary>Sets what runs when the tutorial ends (set it before the tutorial starts: a script with no steps ends at once).</summary>
    public void OnTutorialFinished(Action? callback) => doneCallback = callback;

    /// <summary>Ends the tutorial once: stored as done, reported, and the done action runs.</summary>
    public void DoneTutorial()
    {
        if (_ended) return;
        _ended = true;
        IsTutorialOn = false;
        if (_handRoutine != null) StopCoroutine(_handRoutine);
        skipButton?.GameObject.SetActive(false);
        ShowHint(null);
        HideHand();
        Save();
        AnalyticsManager.Instance?.LogEvent(Conversion.TutorialDone);
        doneCallback?.Invoke();
    }
}
