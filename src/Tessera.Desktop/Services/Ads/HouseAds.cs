using Game;
using Raylib_cs;

namespace Tessera.Desktop.Services.Ads;

/// <summary>One house ad: a game type of Tessera (the level seasons are <see cref="GameType.Level"/>), its pitch and colours.</summary>
internal sealed record HouseAd(GameType Mode, string Pitch, Color Accent, Color Back, HouseArt Art)
{
    /// <summary>The advertised type's name, as the menu calls it.</summary>
    public string Title => Mode.DisplayName();
}

/// <summary>What a house ad draws as its picture.</summary>
internal enum HouseArt { Squares, Hexes, Clock, Bomb, Rotate, Map }

/// <summary>
/// The house ads the simulated networks serve: one per game type the player could go and play, never
/// the type being played (an ad for what is on screen tells nothing) and the level seasons only while
/// a season is open.
/// </summary>
internal static class HouseAds
{
    public static readonly IReadOnlyList<HouseAd> All = new HouseAd[]
    {
        new(GameType.Default, "Three pieces. Endless board. Beat your best.", new Color(255, 196, 64, 255), new Color(34, 40, 70, 255), HouseArt.Squares),
        new(GameType.Classic_Hexa, "Lines in three directions on a honeycomb board.", new Color(96, 214, 200, 255), new Color(28, 44, 60, 255), HouseArt.Hexes),
        new(GameType.Time, "Race the clock. Catch clocks for extra seconds.", new Color(120, 180, 255, 255), new Color(26, 34, 72, 255), HouseArt.Clock),
        new(GameType.Bomb, "Clear the dynamite before it counts down.", new Color(255, 110, 90, 255), new Color(54, 28, 40, 255), HouseArt.Bomb),
        new(GameType.Rotate, "Turn your pieces to make them fit.", new Color(190, 140, 255, 255), new Color(40, 30, 70, 255), HouseArt.Rotate),
        new(GameType.Time_Hexa, "The honeycomb against the clock.", new Color(120, 180, 255, 255), new Color(26, 34, 72, 255), HouseArt.Clock),
        new(GameType.Bomb_Hexa, "Dynamite in three directions.", new Color(255, 110, 90, 255), new Color(54, 28, 40, 255), HouseArt.Bomb),
        new(GameType.Rotate_Hexa, "Turn hex pieces a sixth at a time.", new Color(190, 140, 255, 255), new Color(40, 30, 70, 255), HouseArt.Rotate),
        new(GameType.Level, "New levels every season. Collect every target.", new Color(140, 220, 110, 255), new Color(28, 52, 40, 255), HouseArt.Map),
    };

    /// <summary>The type on screen now, or null (set by the installer; nothing is left out without it).</summary>
    public static Func<GameType?> CurrentType { get; set; } = () => null;

    /// <summary>Whether a level season is open now (set by the installer).</summary>
    public static Func<bool> SeasonsOpen { get; set; } = () => false;

    /// <summary>The ads that may be served now: every type but the current one; the seasons only while open.</summary>
    public static IReadOnlyList<HouseAd> Eligible()
    {
        var (current, seasons) = Situation();
        var list = All.Where(a => Fits(a, current, seasons)).ToList();
        return list.Count > 0 ? list : All;
    }

    /// <summary>Whether an ad served earlier may still be on show (a banner loaded on the menu stays up into a game).</summary>
    public static bool IsEligible(HouseAd ad)
    {
        var (current, seasons) = Situation();
        return Fits(ad, current, seasons);
    }

    private static bool Fits(HouseAd ad, GameType? current, bool seasons) => ad.Mode != current && (ad.Mode != GameType.Level || seasons);

    private static (GameType? Current, bool Seasons) Situation()
    {
        try { return (CurrentType(), SeasonsOpen()); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Tessera.Runtime.Core.Log.Warning($"House ad choice: {e.Message}");
            return (null, false);
        }
    }

    /// <summary>The ad at a position among the eligible ones, wrapping around.</summary>
    public static HouseAd At(int index)
    {
        var list = Eligible();
        return list[((index % list.Count) + list.Count) % list.Count];
    }
}
