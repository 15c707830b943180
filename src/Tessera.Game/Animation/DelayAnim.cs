namespace Tessera.Game.Animation;

/// <summary>Animates nothing: calls back after <see cref="time"/> seconds of scaled game time (a pause inside a sequence).</summary>
public class DelayAnim : BaseUiAnimation
{
    /// <summary>Seconds to wait.</summary>
    public float time;

    public override void DoPlay(Action? callback = null) => GUtils.DoFuncDelay(this, time, callback);
}
