using System.Numerics;

namespace Tessera.Game.Localisation;

/// <summary>
/// Keeps a label in the player's language: its text comes from <see cref="Source"/> (a message, or
/// a message with live values), is fitted to the label's box, and is set again when the language
/// changes or the box is resized (a turn of the window). Added by <see cref="Localise.Bind(Text, string)"/>.
/// </summary>
public sealed class LocalisedText : Behaviour
{
    private Text? _text;
    private float _designSize;
    private Vector2 _fittedBox;
    private float _fittedScale;
    private string? _fittedFrom;
    private bool _subscribed;
    private int _generation;

    /// <summary>The text to show, in the language in use.</summary>
    public Func<string> Source { get; set; } = () => "";

    /// <summary>The last text given through <see cref="Localise.Show"/>.</summary>
    internal string? Shown { get; set; }

    /// <summary>The design font size of the label (the fit may draw it smaller).</summary>
    public float DesignSize => _designSize;

    internal void Attach(Text text, Func<string> source)
    {
        _text = text;
        _designSize = text.FontSize;
        Source = source;
        if (!_subscribed)
        {
            Tr.Changed += Refresh;
            _subscribed = true;
        }
        Refresh();
    }

    /// <summary>Sets the label from <see cref="Source"/> again (after a value it shows changed).</summary>
    public void Refresh()
    {
        if (_text == null) return;
        string raw;
        try { raw = Source(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogUtils.LogWarning($"text of {GameObject.Name} could not be made: {e.Message}");
            return;
        }
        var box = BoxOf(_text);
        var scale = ScaleOf(_text);
        var (fitted, size) = TextFit.Fit(raw, _designSize, _text.Bold, box, scale);
        _text.Value = fitted;
        _text.FontSize = size;
        _fittedFrom = raw;
        _fittedBox = box;
        _fittedScale = scale;
        _generation = TextFit.Generation;
    }

    /// <summary>Screen pixels per canvas pixel the label is drawn at (its own scale and its parents').</summary>
    public static float ScaleOf(Text text)
    {
        var parent = text.Transform.Parent;
        var s = parent == null ? 1f : RectTransform.Resolve(parent.GameObject).Scale.Y;
        return s * text.Transform.LocalScale.Y;
    }

    /// <summary>The label's box in canvas pixels (the units of its font size).</summary>
    public static Vector2 BoxOf(Text text) => text.GetComponent<RectTransform>()?.Size ?? Vector2.Zero;

    protected override void LateUpdate()
    {
        // A turned or resized window lays the box out anew: fit again when its size changed. So
        // does a change of the scale it is drawn at (a dialog that pops in), since the smallest
        // readable size, and with it the lines that fit, depends on it.
        if (_text == null || _fittedFrom == null) return;
        var box = BoxOf(_text);
        var scale = ScaleOf(_text);
        if (Vector2.DistanceSquared(box, _fittedBox) > 0.25f || _generation != TextFit.Generation
            || MathF.Abs(scale - _fittedScale) > 1e-4f * MathF.Max(scale, _fittedScale)) Refresh();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Tr.Changed -= Refresh;
        _subscribed = false;
    }
}

/// <summary>Binds labels to messages.</summary>
public static class Localise
{
    /// <summary>Shows the message <paramref name="key"/> on the label, in every language the player picks.</summary>
    public static Text Bind(this Text text, string key) => text.Bind(() => Tr.Get(key));

    /// <summary>Shows a text made by <paramref name="source"/> (called again on each switch of language).</summary>
    public static Text Bind(this Text text, Func<string> source)
    {
        var l = text.GetComponent<LocalisedText>() ?? text.AddComponent<LocalisedText>();
        l.Attach(text, source);
        return text;
    }

    /// <summary>
    /// Shows a text made every frame (a countdown): fitted again only when it differs from the
    /// last one, so a label set per frame costs no measuring while it stands still.
    /// </summary>
    public static void Show(this Text text, string value)
    {
        var l = text.GetComponent<LocalisedText>();
        if (l != null && l.Shown == value) return;
        text.Bind(() => value);
        text.GetComponent<LocalisedText>()!.Shown = value;
    }

    /// <summary>Sets a bound label from its source again; a label not bound keeps its text.</summary>
    public static void Refresh(this Text? text) => text?.GetComponent<LocalisedText>()?.Refresh();

    /// <summary>The caption of a button made by UiKit.ButtonBox, bound to a message.</summary>
    public static Button BindCaption(this Button button, string key)
    {
        button.Transform.Find("Caption")?.GameObject.GetComponent<Text>()?.Bind(key);
        return button;
    }
}
