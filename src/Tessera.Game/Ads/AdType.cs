namespace Tessera.Game.Ads;

/// <summary>The three kinds of advertising; the numbers appear in configuration.</summary>
public enum AdType
{
    Banner = 0,
    Interstitial = 1,
    RewardedAd = 2,
}

/// <summary>Life cycle of a unit's banner.</summary>
public enum BannerState
{
    None = 0,
    Requesting = 1,
    Loaded = 2,
    Showing = 3,
}
