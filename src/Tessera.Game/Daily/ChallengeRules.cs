namespace Tessera.Game.Daily;

/// <summary>A game played under the challenge's rules: a daily game or one started from a share code.</summary>
/// <param name="Day">The day of a daily game (null: a share code's game).</param>
public sealed record ChallengeGame(GameType Type, int Seed, DateOnly? Day);

/// <summary>
/// The rules that make challenge scores comparable: the pieces follow from the challenge's seed
/// alone (its start blocks too, whatever the player's own count of games), no boosters, and no
/// continues. Set while such a game is being played or played back.
/// </summary>
public static class ChallengeRules
{
    /// <summary>The count of games played the start blocks are drawn for, the same for every player.</summary>
    public const int GAMES_PLAYED = 100;

    /// <summary>The challenge game being played, or null.</summary>
    public static ChallengeGame? Current { get; private set; }

    /// <summary>True while the given endless type is played as a challenge.</summary>
    public static bool Applies(GameType type) => Current is { } c && c.Type == type;

    public static void Begin(ChallengeGame game) => Current = game;

    public static void End() => Current = null;
}
