using System.Numerics;

namespace Tessera.Game.Settings;

/// <summary>
/// A developer panel for reading and writing plain preference strings by key. The values it writes
/// carry no checksum, so the game's checked readers see them as their defaults. It exists only
/// behind the developer option (<see cref="DeveloperMode"/>): players can never open it. F12 opens
/// and closes it (<see cref="DeveloperKeys"/>); it is a dialog like every other: Tab walks the key
/// field, the value field and the buttons, Enter in the key field loads, in the value field saves,
/// Esc closes.
/// </summary>
public sealed class ConfigEditor : BaseDialog
{
    /// <summary>The template's name under the dialog path.</summary>
    public const string NAME = "ConfigEditor";
    public const int MAX_KEY_LENGTH = 256;
    public const int MAX_VALUE_LENGTH = 64 * 1024;

    /// <summary>Set by the host from its developer option; off by default.</summary>
    public static bool DeveloperMode { get; set; }

    private TextField? _keyField, _valueField, _lastField;
    private Text? _status;
    private string _key = "", _valueText = "";

    /// <summary>The key field.</summary>
    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? "";
            if (_keyField != null) _keyField.Value = _key;
        }
    }

    /// <summary>The value input field.</summary>
    public string Value { get; set; } = "";

    /// <summary>The value text shown (and copied from or pasted into).</summary>
    public string ValueText
    {
        get => _valueText;
        set
        {
            _valueText = value ?? "";
            if (_valueField != null) _valueField.Value = _valueText;
        }
    }

    /// <summary>The last thing the panel did, shown under the fields.</summary>
    public string Status { get; private set; } = "";

    /// <summary>The key and value fields (the focus ring's first two stops).</summary>
    public TextField? KeyField => _keyField;
    public TextField? ValueField => _valueField;

    /// <summary>
    /// Opens the panel in developer mode: above the current screen as a dialog when
    /// <paramref name="parent"/> is null and a screen manager runs, else under <paramref name="parent"/>
    /// (a canvas object). Null without the developer option, so a player build never shows it.
    /// </summary>
    public static ConfigEditor? Open(GameObject? parent)
    {
        if (!DeveloperMode) return null;
        if (parent == null && UIManager.Instance is { } ui) return ui.DoShowDialog<ConfigEditor>(NAME);
        return Build(parent?.Transform).GetComponent<ConfigEditor>();
    }

    /// <summary>F12: closes the open panel, or opens one (only in developer mode).</summary>
    public static void Toggle()
    {
        var open = UIManager.Instance?.Dialogs.OfType<ConfigEditor>().LastOrDefault(d => !d.IsHiding);
        if (open != null) open.Close();
        else Open(null);
    }

    /// <summary>Reads the plain string under the key (no checksum, default "") into both value fields.</summary>
    public void Load()
    {
        var v = PlatformServices.Preferences.GetString(Key, "");
        Value = v;
        ValueText = v;
        Say(v.Length > 0 ? $"Loaded the plain string under \"{Key}\"." : $"No plain string under \"{Key}\".");
    }

    /// <summary>Stores the value text as a plain string under the key, and flushes.</summary>
    public void Save()
    {
        if (string.IsNullOrEmpty(Key))
        {
            Say("Type a key first.");
            return;
        }
        PlatformServices.Preferences.SetString(Key, ValueText);
        PlatformServices.Preferences.Save();
        LogUtils.LogWarning($"Developer editor wrote an unchecked value under {Key}.");
        Say($"Saved under \"{Key}\" without a checksum: the game reads its default there.");
    }

    /// <summary>Puts the stored string on the clipboard.</summary>
    public void Copy()
    {
        PlatformServices.Clipboard.SetText(PlatformServices.Preferences.GetString(Key, ""));
        Say("Stored string copied to the clipboard.");
    }

    /// <summary>Puts the clipboard text into the value text.</summary>
    public void Paste()
    {
        ValueText = PlatformServices.Clipboard.GetText() ?? "";
        Value = ValueText;
        _lastField = _valueField;
        Say("Clipboard pasted into the value.");
    }

    /// <summary>Hides the panel.</summary>
    public void Close()
    {
        DoHideImmediately();
        GameObject.SetActive(false);
    }

    public override void OnBackKey() => Close();

    private void Say(string text)
    {
        Status = text;
        if (_status != null) _status.Value = UiKit.TwoLines(text, 44);
    }

    protected override void Update()
    {
        // Typing always has a field to go to: after a button is pressed, the last field takes the focus again.
        var events = EventSystem.Current;
        if (events == null || events.PointerDown || _lastField == null) return;
        if (events.Focused == null && _lastField.Button.IsInteractable()) _lastField.Focus();
        else if (events.Focused == _keyField?.Button || events.Focused == _valueField?.Button)
            _lastField = events.Focused == _keyField?.Button ? _keyField : _valueField;
    }

    // Runs a button's action the way a player sees it: a failure is said on the panel, not thrown.
    private Action Guard(Action action) => () =>
    {
        try { action(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Say("That did not work: " + e.Message);
            LogUtils.LogWarning($"Developer editor: {e.Message}");
        }
    };

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>The "ConfigEditor" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = DialogParts.Root(NAME, parent, out var panel, new Vector2(960, 880), "PREFERENCES", UiKit.Purple);
        var editor = root.AddComponent<ConfigEditor>();
        var p = panel.Transform;
        var top = DialogParts.Top;
        UiKit.Label("Warning", p, "Developer editor: values saved here carry no checksum,\nso the game reads its defaults there.", top,
            new Vector2(880, 100), new Vector2(0, -86), 36, UiKit.Gold, bold: false);

        editor._keyField = Field(p, "KeyField", "KEY", -220, MAX_KEY_LENGTH);
        editor._keyField.Changed += t => editor._key = t;
        editor._keyField.Submitted += editor.Guard(() =>
        {
            editor.Load();
            editor._valueField?.Focus();
        });
        editor._valueField = Field(p, "ValueField", "VALUE", -410, MAX_VALUE_LENGTH);
        editor._valueField.Changed += t => editor.Value = editor._valueText = t;
        editor._valueField.Submitted += editor.Guard(editor.Save);
        editor._lastField = editor._keyField;

        editor._status = UiKit.Label("Status", p, "", top, new Vector2(880, 100), new Vector2(0, -580), 38, UiKit.Muted, bold: false);

        var x = -360f;
        foreach (var (name, action) in new (string, Action)[]
                 { ("Load", editor.Load), ("Save", editor.Save), ("Copy", editor.Copy), ("Paste", editor.Paste), ("Close", editor.Close) })
        {
            var colour = name == "Close" ? UiKit.PanelDeep : name == "Save" ? UiKit.Green : UiKit.Blue;
            UiKit.ButtonBox(name, p, DialogParts.Bottom, new Vector2(164, 104), new Vector2(x, 60), colour, name, editor.Guard(action), null, 40);
            x += 180f;
        }
        editor.Say("Type a key, Tab to its value; Enter loads or saves.");
        return DialogParts.Finish(editor, panel).GameObject;
    }

    // A caption over a dark field that takes the typing.
    private static TextField Field(Transform panel, string name, string caption, float y, int maxLength)
    {
        UiKit.Label(name + "Caption", panel, caption, TopLeft, new Vector2(300, 44), new Vector2(40, y), 36, UiKit.Muted, align: TextAlign.Left);
        var box = UiKit.ButtonBox(name, panel, TopLeft, new Vector2(880, 100), new Vector2(40, y - 50), UiKit.PanelDeep, null);
        var text = UiKit.Label("Text", box.Transform, "", new Vector2(0f, 0.5f), new Vector2(840, 70), new Vector2(20, 0), 40, UiKit.Ink, bold: false, align: TextAlign.Left);
        var field = box.GameObject.AddComponent<TextField>();
        field.view = text;
        field.maxLength = maxLength;
        field.visibleChars = 36;
        return field;
    }
}

/// <summary>The developer keys of the window: F12 opens and closes the preference editor, in developer mode only.</summary>
public sealed class DeveloperKeys : Behaviour
{
    protected override void Update()
    {
        if (!Keyboard.WasPressed(Key.F12)) return;
        Keyboard.Consume(Key.F12);
        if (ConfigEditor.DeveloperMode) ConfigEditor.Toggle();
    }
}
