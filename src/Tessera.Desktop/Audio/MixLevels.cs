namespace Tessera.Desktop.Audio;

/// <summary>What a sound tells the player, which decides how loud it is.</summary>
internal enum SoundCategory
{
    /// <summary>Taps, pick-ups and loop ticks: heard often, never in the way.</summary>
    Ui,
    /// <summary>The sounds of play itself: drops, clears, boosters, items.</summary>
    Gameplay,
    /// <summary>Failures and warnings: clear, but never louder than a reward.</summary>
    Failure,
    /// <summary>Records, wins and big combos: the loudest moments.</summary>
    Reward,
}

/// <summary>
/// The mix: each effect is rendered to the loudness of its category (momentary maximum, LUFS, see
/// <see cref="Loudness"/>) so the order a player expects holds whatever the clip's shape — a sparse
/// click and a dense buzz of the same peak differ by 20 dB in how loud they seem. The music sits
/// under the core gameplay sounds so it never covers them.
/// </summary>
internal static class MixLevels
{
    /// <summary>Highest sample peak of a rendered effect, in dBFS: headroom for the pitch changes and the mix.</summary>
    public const double PeakCeilingDb = -1.0;

    /// <summary>Loudness of the music loop (momentary maximum, LUFS): 8 LU under the gameplay sounds.</summary>
    public const double MusicLufs = -28.0;

    /// <summary>Loudness of an effect of the category (momentary maximum, LUFS).</summary>
    public static double TargetLufs(SoundCategory category) => category switch
    {
        SoundCategory.Ui => -26.0,
        SoundCategory.Gameplay => -20.0,
        SoundCategory.Failure => -17.5,
        _ => -15.0,
    };

    /// <summary>
    /// Loudness a clip of <paramref name="sound"/> is rendered to: its category's, and for a frequent
    /// sound whose plays vary in level <see cref="SoundManager.LEVEL_VARIATION_DB"/> more, as the sound
    /// table plays it that much under full volume (so its plays spread evenly around the category).
    /// </summary>
    public static double TargetLufs(Sound sound) =>
        TargetLufs(CategoryOf(sound)) + (SoundManager.IsVaried(sound) ? SoundManager.LEVEL_VARIATION_DB : 0);

    /// <summary>The category of an effect.</summary>
    public static SoundCategory CategoryOf(Sound sound) => sound switch
    {
        Sound.Tap or Sound.SelectBlockGroup or Sound.Counting or Sound.TimeTick => SoundCategory.Ui,
        Sound.GameCannotPlay or Sound.GameOver or Sound.BombWarning or Sound.LevelEndLose => SoundCategory.Failure,
        Sound.Highscore or Sound.ComboStart or Sound.LevelWin or Sound.GameOverHighscore or Sound.LevelEndWin => SoundCategory.Reward,
        _ => SoundCategory.Gameplay,
    };
}
