using System.Numerics;

namespace Tessera.Game.Items;

/// <summary>
/// The dynamite's warning ring: while shown it swells and fades in a steady beat, so a dynamite
/// about to blow catches the eye. Starts each showing from its calm point.
/// </summary>
public sealed class WarningPulse : Behaviour
{
    /// <summary>Beats per second.</summary>
    public float rate = 2.2f;
    public float minScale = 0.85f, maxScale = 1.2f;
    public float minAlpha = 0.45f, maxAlpha = 1f;
    public SpriteRenderer? ring;
    private float _phase;

    protected override void OnEnable()
    {
        _phase = 0;
        Apply();
    }

    protected override void Update()
    {
        _phase = (_phase + Time.DeltaTime * rate) % 1f;
        Apply();
    }

    private void Apply()
    {
        // 0 at the calm point, 1 at the peak of the beat.
        var k = 0.5f - 0.5f * MathF.Cos(_phase * MathF.Tau);
        var s = minScale + (maxScale - minScale) * k;
        Transform.LocalScale = new Vector3(s, s, 1);
        if (ring != null) ring.Color = ring.Color with { A = minAlpha + (maxAlpha - minAlpha) * k };
    }
}
