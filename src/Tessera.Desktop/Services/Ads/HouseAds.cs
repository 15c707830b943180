using Raylib_cs;

namespace Tessera.Desktop.Services.Ads;

/// <summary>One house ad: a game mode of Tessera with its pitch and colours.</summary>
internal sealed record HouseAd(string Title, string Pitch, Color Accent, Color Back, HouseArt Art);

/// <summary>What a house ad draws as its picture.</summary>
internal enum HouseArt { Squares, Hexes, Clock, Bomb, Rotate, Map }

/// <summary>The house ads the simulated networks serve, one per mode.</summary>
internal static class HouseAds
{
    public static readonly IReadOnlyList<HouseAd> All = new HouseAd[]
    {
        new("Classic", "Three pieces. Endless board. Beat your best.", new Color(255, 196, 64, 255), new Color(34, 40, 70, 255), HouseArt.Squares),
        new("Hexa", "Lines in three directions on a honeycomb board.", new Color(96, 214, 200, 255), new Color(28, 44, 60, 255), HouseArt.Hexes),
        new("Time Rush", "Race the clock. Catch clocks for extra seconds.", new Color(120, 180, 255, 255), new Color(26, 34, 72, 255), HouseArt.Clock),
        new("Bomb", "Clear the dynamite before it counts down.", new Color(255, 110, 90, 255), new Color(54, 28, 40, 255), HouseArt.Bomb),
        new("Rotate", "Turn your pieces to make them fit.", new Color(190, 140, 255, 255), new Color(40, 30, 70, 255), HouseArt.Rotate),
        new("Seasons", "New levels every season. Collect every target.", new Color(140, 220, 110, 255), new Color(28, 52, 40, 255), HouseArt.Map),
    };

    /// <summary>The ad at a position, wrapping around.</summary>
    public static HouseAd At(int index) => All[((index % All.Count) + All.Count) % All.Count];
}
