using System.Text;

namespace Tessera.Game.Settings;

/// <summary>
/// A one-line text field: a button of the focus ring (Tab reaches it, a click focuses it) that takes
/// the text typed while it holds the focus, Backspace deleting the last character. Enter on a
/// focused field submits it (<see cref="Submitted"/>); Space types a space rather than pressing it.
/// A text longer than the field shows its end.
/// </summary>
public sealed class TextField : Behaviour
{
    private string _text = "";
    private Button? _button;

    /// <summary>The text shown in the field.</summary>
    public Text? view;
    /// <summary>Most characters shown at once (the end of a longer text shows, after an ellipsis).</summary>
    public int visibleChars = 40;
    /// <summary>Longest text the field takes.</summary>
    public int maxLength = 256;

    /// <summary>Runs when the text changes by typing.</summary>
    public event Action<string>? Changed;
    /// <summary>Runs when Enter is pressed on the focused field.</summary>
    public event Action? Submitted;

    /// <summary>The field's text (setting it does not raise <see cref="Changed"/>).</summary>
    public string Value
    {
        get => _text;
        set
        {
            _text = value ?? "";
            Refresh();
        }
    }

    /// <summary>The button that carries the focus for the field.</summary>
    public Button Button => _button ??= GetComponent<Button>() ?? AddComponent<Button>();

    /// <summary>True while typing goes to this field.</summary>
    public bool IsFocused => EventSystem.Current?.Focused == Button;

    protected override void Awake()
    {
        Button.OnClick.AddListener(OnClick);
        Button.HoverScale = 1f;
    }

    // Enter on the focused field submits; a click (which clears the focus as it begins) focuses it.
    private void OnClick()
    {
        if (IsFocused) Submitted?.Invoke();
        else Focus();
    }

    /// <summary>Gives the field the keyboard focus.</summary>
    public void Focus() => EventSystem.Current?.SetFocus(Button);

    protected override void Update()
    {
        if (!IsFocused)
        {
            Refresh();
            return;
        }
        // The focus ring would press the field on Space: here it is a character like any other.
        Keyboard.Consume(Key.Space);
        var text = _text;
        if (Keyboard.Consume(Key.Backspace)) text = TrimLast(text);
        foreach (var rune in Keyboard.TakeTyped().EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            var s = rune.ToString();
            if (text.Length + s.Length <= maxLength) text += s;
        }
        if (text != _text)
        {
            _text = text;
            Changed?.Invoke(text);
        }
        Refresh();
    }

    /// <summary>The text without its last character (a surrogate pair goes whole).</summary>
    public static string TrimLast(string s)
    {
        if (s.Length == 0) return s;
        var cut = s.Length >= 2 && char.IsSurrogatePair(s[^2], s[^1]) ? 2 : 1;
        return s[..^cut];
    }

    private void Refresh()
    {
        if (view == null) return;
        var shown = _text.Length > visibleChars ? "…" + _text[^(visibleChars - 1)..] : _text;
        view.Value = IsFocused ? shown + "_" : shown;
    }
}
