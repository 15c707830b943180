namespace Tessera.Game.Ads;

/// <summary>How a rewarded request ended, beyond its true/false result.</summary>
public enum RewardedOutcome
{
    /// <summary>No ad reached the screen: none loaded, the wait ran out, offline, or the show failed.</summary>
    Unavailable = 0,
    /// <summary>An ad was on screen and the player closed it before its reward.</summary>
    Skipped = 1,
    /// <summary>An ad ran to its reward.</summary>
    Watched = 2,
}
