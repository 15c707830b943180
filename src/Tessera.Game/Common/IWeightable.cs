namespace Tessera.Game.Common;

/// <summary>Anything drawn by weight (piece templates, balance entries).</summary>
public interface IWeightable
{
    int Weight { get; }
}
