using System.Numerics;
using Tessera.Runtime.Platform;
using Tessera.Runtime.Rendering;
using Tessera.Runtime.Scene;
using Tessera.Runtime.UI;
using Utils;

namespace Game.UI;

/// <summary>
/// A developer panel for reading and writing plain preference strings by key. The values it writes
/// carry no checksum, so the game's checked readers see them as their defaults. It exists only
/// behind the developer option (<see cref="DeveloperMode"/>): players can never open it.
/// </summary>
public sealed class ConfigEditor : Behaviour
{
    /// <summary>Set by the host from its developer option; off by default.</summary>
    public static bool DeveloperMode { get; set; }

    /// <summary>The key field.</summary>
    public string Key { get; set; } = "";
    /// <summary>The value input field.</summary>
    public string Value { get; set; } = "";
    /// <summary>The value text shown (and copied from or pasted into).</summary>
    public string ValueText { get; set; } = "";

    private Text? _keyLabel, _valueLabel;

    /// <summary>
    /// Builds the panel under <paramref name="parent"/> (a canvas object) in developer mode; null
    /// otherwise, so a player build never shows it.
    /// </summary>
    public static ConfigEditor? Open(GameObject? parent)
    {
        if (!DeveloperMode) return null;
        var root = new GameObject("ConfigEditor", parent?.Transform);
        var rect = root.AddComponent<RectTransform>();
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 520), Vector2.Zero);
        root.AddComponent<Image>().Color = new Color(0.08f, 0.09f, 0.12f, 0.94f);
        var editor = root.AddComponent<ConfigEditor>();
        editor._keyLabel = Label(root, "Key", new Vector2(0, 170));
        editor._valueLabel = Label(root, "Value", new Vector2(0, 80));
        var x = -340f;
        foreach (var (name, action) in new (string, Action)[]
                 { ("Load", editor.Load), ("Save", editor.Save), ("Copy", editor.Copy), ("Paste", editor.Paste), ("Close", editor.Close) })
        {
            MakeButton(root, name, new Vector2(x, -160), action);
            x += 170f;
        }
        editor.Refresh();
        return editor;
    }

    private static Text Label(GameObject parent, string name, Vector2 pos)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(840, 70), pos);
        var t = go.AddComponent<Text>();
        t.FontSize = 34f;
        t.Align = TextAlign.Left;
        return t;
    }

    private static void MakeButton(GameObject parent, string name, Vector2 pos, Action onClick)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(150, 80), pos);
        go.AddComponent<Image>().Color = new Color(0.25f, 0.45f, 0.75f);
        go.AddComponent<Button>().OnClick.AddListener(onClick);
        var label = new GameObject("Label", go.Transform);
        label.AddComponent<RectTransform>().Stretch();
        var t = label.AddComponent<Text>();
        t.Value = name;
        t.FontSize = 30f;
    }

    /// <summary>Reads the plain string under the key (no checksum, default "") into both value fields.</summary>
    public void Load()
    {
        var v = PlatformServices.Preferences.GetString(Key, "");
        Value = v;
        ValueText = v;
        Refresh();
    }

    /// <summary>Stores the value text as a plain string under the key, and flushes.</summary>
    public void Save()
    {
        if (string.IsNullOrEmpty(Key)) return;
        PlatformServices.Preferences.SetString(Key, ValueText);
        PlatformServices.Preferences.Save();
        LogUtils.LogWarning($"Developer editor wrote an unchecked value under {Key}.");
    }

    /// <summary>Puts the stored string on the clipboard.</summary>
    public void Copy() => PlatformServices.Clipboard.SetText(PlatformServices.Preferences.GetString(Key, ""));

    /// <summary>Puts the clipboard text into the value text.</summary>
    public void Paste()
    {
        ValueText = PlatformServices.Clipboard.GetText() ?? "";
        Refresh();
    }

    /// <summary>Hides the panel.</summary>
    public void Close() => GameObject.SetActive(false);

    private void Refresh()
    {
        if (_keyLabel != null) _keyLabel.Value = "Key: " + Key;
        if (_valueLabel != null) _valueLabel.Value = "Value: " + ValueText;
    }
}
