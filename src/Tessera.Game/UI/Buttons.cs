namespace Tessera.Game.UI;

/// <summary>Base of buttons that do one thing: hooks <see cref="OnButtonClicked"/> to the button on its object while enabled.</summary>
public class CustomeButtonBase : Behaviour
{
    private Button? _button;

    protected override void OnEnable()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnButtonClicked);
    }

    protected override void OnDisable() => _button?.OnClick.RemoveListener(OnButtonClicked);

    /// <summary>The click's action.</summary>
    protected virtual void OnButtonClicked() { }
}

/// <summary>Plays a sound once on click.</summary>
public class ButtonPlaySound : CustomeButtonBase
{
    public Sound _sound = Sound.Tap;

    protected override void OnButtonClicked() => SoundManager.Instance?.PlaySound(_sound, false);
}

/// <summary>Emits an event with no parameter on click.</summary>
public class EmitEventButton : CustomeButtonBase
{
    public EventID Event;

    protected override void OnButtonClicked() => EventDispatcher.Instance.EmitEvent(Event);
}

/// <summary>Emits an event with no parameter on click.</summary>
public class EventButton : Behaviour
{
    public EventID EventId;
    private Button? _button;

    protected override void OnEnable()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnClick);
    }

    protected override void OnDisable() => _button?.OnClick.RemoveListener(OnClick);

    private void OnClick() => EventDispatcher.Instance.EmitEvent(EventId);
}

/// <summary>Opens a dialog on click and, when set, triggers an ad preload placement.</summary>
public class ShowDialogButton : Behaviour
{
    public string DialogName = "";
    public string PreloadAdEvent = "";
    private Button? _button;

    protected override void OnEnable()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnClick);
    }

    protected override void OnDisable() => _button?.OnClick.RemoveListener(OnClick);

    /// <summary>The click's action.</summary>
    public void OnClick()
    {
        UIManager.Instance?.DoShowDialog<BaseDialog>(DialogName);
        if (!string.IsNullOrEmpty(PreloadAdEvent)) AdsManager.Instance?.TriggerPreloadAd(PreloadAdEvent);
    }
}

/// <summary>Opens a screen on click; raises its events when the screen is built and when it shows.</summary>
public class ShowSceneButton : Behaviour
{
    public string SceneName = "";
    public event Action? OnLoaded;
    public event Action? OnShowed;
    private Button? _button;

    protected override void OnEnable()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnClick);
    }

    protected override void OnDisable() => _button?.OnClick.RemoveListener(OnClick);

    /// <summary>The click's action.</summary>
    public void OnClick() => UIManager.Instance?.DoShowScene(SceneName, () => OnLoaded?.Invoke(), () => OnShowed?.Invoke());
}

/// <summary>Starts a game type on click: stores it and opens the play screen.</summary>
public class GameModeButton : Behaviour
{
    public GameType Mode;
    private Button? _button;

    protected override void OnEnable()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnButtonClick);
    }

    protected override void OnDisable() => _button?.OnClick.RemoveListener(OnButtonClick);

    /// <summary>The click's action.</summary>
    public void OnButtonClick()
    {
        DataManager.Instance.GameType = Mode;
        UIManager.Instance?.DoShowScene(Scene.GameScene);
    }
}

/// <summary>An on/off switch: swaps its two objects and reports each change.</summary>
public class ButtonSwitch : Behaviour
{
    public GameObject? ObjectOn;
    public GameObject? ObjectOff;
    public Button? _button;
    public bool _isOn = true;
    private Action<bool>? _onValueChangedCallback;

    public bool IsOn => _isOn;

    protected override void OnEnable()
    {
        _button ??= GetComponent<Button>();
        _button?.OnClick.AddListener(OnClick);
    }

    protected override void OnDisable() => _button?.OnClick.RemoveListener(OnClick);

    private void OnClick()
    {
        SoundManager.Instance?.PlaySound(Sound.Tap, false);
        SetValue(!_isOn);
    }

    /// <summary>Sets the value, shows the matching object and reports the new value.</summary>
    public void SetValue(bool val)
    {
        _isOn = val;
        ObjectOn?.SetActive(val);
        ObjectOff?.SetActive(!val);
        _onValueChangedCallback?.Invoke(val);
    }

    /// <summary>Replaces the change callback.</summary>
    public void OnValueChanged(Action<bool>? callback) => _onValueChangedCallback = callback;
}
