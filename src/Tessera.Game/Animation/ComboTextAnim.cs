namespace Tessera.Game.Animation;

/// <summary>The combo text's animation slot: holds its actor and duration; playing it does nothing of its own.</summary>
public class ComboTextAnim : BaseUiAnimation
{
    public Transform? actor;
    /// <summary>Seconds.</summary>
    public float duration = 1f;
}
