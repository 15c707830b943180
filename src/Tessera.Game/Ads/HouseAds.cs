namespace Tessera.Game.Ads;

/// <summary>One house ad: a game type of Tessera (the level seasons are <see cref="GameType.Level"/>), its pitch and colours.</summary>
public sealed record HouseAd(GameType Mode, string Pitch, Color Accent, Color Back)
{
    /// <summary>The advertised type's name, as the menu calls it.</summary>
    public string Title => Mode.DisplayName();
    /// <summary>The game type's name in the player's language.</summary>
    public string LocalTitle => Names.Mode(Mode);
    /// <summary>The pitch line in the player's language.</summary>
    public string LocalPitch => Tr.Get(Names.PitchKey(Mode));

    /// <summary>The pitch line's colour: ink faded two thirds of the way towards the ad's back colour.</summary>
    public Color PitchColor => Color.Lerp(Back, UiKit.Ink, 170 / 255f);

    /// <summary>
    /// The "AD" tag's letters on the pill of <see cref="Accent"/>: the back colour taken most of the
    /// way to black, so the small, thin letters stay 4.5:1 against the pill as drawn.
    /// </summary>
    public Color TagInk => Color.Lerp(Back, Color.FromBytes(0, 0, 0), 0.8f);
}

/// <summary>
/// The house ads served where a network has no ads of its own to show (the desktop's simulated
/// networks): one per game type the player could go and play, never the type being played (an ad
/// for what is on screen tells nothing) and the level seasons only while a season is open.
/// </summary>
public static class HouseAds
{
    private static Color C(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    public static readonly IReadOnlyList<HouseAd> All = new HouseAd[]
    {
        new(GameType.Default, "Three pieces. Endless board. Beat your best.", C(255, 196, 64), C(34, 40, 70)),
        new(GameType.Classic_Hexa, "Lines in three directions on a honeycomb board.", C(96, 214, 200), C(28, 44, 60)),
        new(GameType.Time, "Race the clock. Catch clocks for extra seconds.", C(120, 180, 255), C(26, 34, 72)),
        new(GameType.Bomb, "Clear the dynamite before it counts down.", C(255, 110, 90), C(54, 28, 40)),
        new(GameType.Rotate, "Turn your pieces to make them fit.", C(190, 140, 255), C(40, 30, 70)),
        new(GameType.Time_Hexa, "The honeycomb against the clock.", C(120, 180, 255), C(26, 34, 72)),
        new(GameType.Bomb_Hexa, "Dynamite in three directions.", C(255, 110, 90), C(54, 28, 40)),
        new(GameType.Rotate_Hexa, "Turn hex pieces a sixth at a time.", C(190, 140, 255), C(40, 30, 70)),
        new(GameType.Level, "New levels every season. Collect every target.", C(140, 220, 110), C(28, 52, 40)),
    };

    /// <summary>The type on screen now, or null (the play screen's type once it is set up).</summary>
    public static Func<GameType?> CurrentType { get; set; } = DefaultCurrentType;

    /// <summary>Whether a level season is open now.</summary>
    public static Func<bool> SeasonsOpen { get; set; } = DefaultSeasonsOpen;

    /// <summary>Puts the two questions back to the game's own answers (tests change them).</summary>
    public static void ResetSituation()
    {
        CurrentType = DefaultCurrentType;
        SeasonsOpen = DefaultSeasonsOpen;
    }

    private static GameType? DefaultCurrentType() => GameController.Current is { SetupDone: true } c ? c.Level?.Type : null;

    private static bool DefaultSeasonsOpen() => MenuScene.ActiveSeasonEnd?.Invoke() != null;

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
            LogUtils.LogWarning($"House ad choice: {e.Message}");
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
