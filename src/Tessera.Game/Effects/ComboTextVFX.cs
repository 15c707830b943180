using System.Numerics;

namespace Tessera.Game.Effects;

/// <summary>
/// A floating world text (combo text, score text, praise): pops in, rises and fades. <see cref="Play"/>
/// runs the "Base Layer.Combo_Text_VFX" animation; <see cref="Completed"/> runs when it ends.
/// </summary>
public sealed class ComboTextVFX : Behaviour
{
    public const string STATE_NAME = "Base Layer.Combo_Text_VFX";

    public WorldText? text;
    /// <summary>Seconds the text stays.</summary>
    public float duration = 0.9f;
    /// <summary>World units the text rises.</summary>
    public float rise = 0.8f;
    public Action? Completed;

    public string CurrentState { get; private set; } = "";

    /// <summary>Starts the animation from the text's current position.</summary>
    public void Play()
    {
        CurrentState = STATE_NAME;
        GameObject.SetActive(true);
        var start = Transform.Position;
        StopAllCoroutines();
        StartCoroutine(ViewAnim.Run(duration, p =>
        {
            Transform.Position = start + new Vector3(0, rise * p, 0);
            var pop = p < 0.15f ? 0.6f + p / 0.15f * 0.5f : p < 0.3f ? 1.1f - (p - 0.15f) / 0.15f * 0.1f : 1f;
            Transform.LocalScale = new Vector3(pop, pop, 1);
            if (text != null) text.Color = text.Color with { A = p < 0.7f ? Math.Min(1f, p * 8f) : (1f - p) / 0.3f };
        }, ViewAnim.Linear, 0f, () =>
        {
            CurrentState = "";
            GameObject.SetActive(false);
            var cb = Completed;
            Completed = null;
            cb?.Invoke();
        }));
    }
}
