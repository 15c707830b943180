namespace Tessera.Game.UI;

/// <summary>
/// Tints the particle system on its own object by index: the colour-over-lifetime keys take one of
/// <see cref="colors"/> while keeping their own opacity, so a fade-out shaped by the keys survives
/// the recolouring.
/// </summary>
/// <remarks>
/// The runtime's colour over lifetime is one array of colours spread evenly over a particle's life,
/// not a gradient of separate colour and alpha keys with times. Each entry therefore stands for a
/// colour key and an alpha key at the same moment: the colour part (RGB) is replaced and the alpha
/// part kept, and the array keeps its length, which keeps every key's time. There is a single array
/// rather than a minimum and a maximum gradient, so writing it back sets both. A system without
/// colour over lifetime behaves as one plain white, opaque key and gets that key in the new colour.
/// </remarks>
public class ParticleColorSelector : Behaviour
{
    public Color[] colors = [];

    /// <summary>Recolours the keys with <c>colors[index]</c> (its alpha is not used); an index outside the list changes nothing.</summary>
    public void SetIndex(int index)
    {
        var system = GetComponent<ParticleSystem>();
        if (system == null || index < 0 || index >= colors.Length) return;
        var keys = system.ColorOverLifetime is { Length: > 0 } own ? own : [Color.White];
        var colour = colors[index];
        var gradient = new Color[keys.Length];
        for (var i = 0; i < keys.Length; i++) gradient[i] = colour with { A = keys[i].A };
        system.ColorOverLifetime = gradient;
    }
}
