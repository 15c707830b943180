namespace Tessera.Game.Common;

/// <summary>Dispatched whenever the coin balance changes; coin displays refresh on it.</summary>
public sealed class UpdateCoinData : Signal
{
}
