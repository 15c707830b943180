namespace Tessera.Game.Simulation;

/// <summary>A bot that plays out one tray of a headless game.</summary>
public interface ITrayPlayer
{
    /// <summary>The name <c>--player</c> takes.</summary>
    string Name { get; }

    /// <summary>Places the tray's pieces that fit, until none of the rest fits.</summary>
    void PlayTray(HeadlessGame game);
}

/// <summary>The greedy bot: each piece where it clears the most lines.</summary>
public sealed class GreedyTrayPlayer : ITrayPlayer
{
    private readonly GreedyPlayer _player = new();
    public string Name => "greedy";
    public void PlayTray(HeadlessGame game) => _player.PlayTray(game);
}

/// <summary>The bots a balance run can play with, by name.</summary>
public static class TrayPlayers
{
    public static readonly string[] Names = ["greedy", "lookahead"];

    /// <summary>A new bot of that name, or null for an unknown name.</summary>
    public static ITrayPlayer? Create(string name) => name.Trim().ToLowerInvariant() switch
    {
        "greedy" => new GreedyTrayPlayer(),
        "lookahead" => new LookaheadPlayer(),
        _ => null,
    };
}

/// <summary>
/// The figures of one lab game.
/// </summary>
/// <param name="Index">The game's place in its run (0 first).</param>
/// <param name="Seed">The seed the game's generator started from: replaying it with the same bot plays the same game.</param>
/// <param name="Turns">Trays played out to the last piece (a game that ends with pieces left does not count its last tray).</param>
/// <param name="NoFitRefills">Refills that offered at least one piece fitting nowhere on the board.</param>
/// <param name="NoFitAt">The refill numbers (1 first) of those refills, ascending.</param>
/// <param name="ModeSteps">Spawn steps per mode: element 0 the engine's own pick by weight, element i + 1 mode i.</param>
public sealed record GameRecord(
    int Index, int Seed, GameType Type, long Score, int Pieces, int Lines, int LongestCombo,
    int Refills, int Turns, SimulatedEnd End, int NoFitRefills, int[] NoFitAt, int[] ModeSteps)
{
    public int SpawnSteps => ModeSteps.Sum();

    /// <summary>The share of spawn steps mode <paramref name="mode"/> (−1: the engine's own pick) chose; 0 without steps.</summary>
    public double ModeShare(int mode)
    {
        var total = SpawnSteps;
        var i = mode + 1;
        return total == 0 || i < 0 || i >= ModeSteps.Length ? 0 : (double)ModeSteps[i] / total;
    }
}

/// <summary>Plays one seeded game with a bot and keeps every figure a designer asks about.</summary>
public static class LabGame
{
    /// <summary>
    /// Seeds the game's generator, then plays refill after refill until no offered piece fits or
    /// <paramref name="maxRefills"/> trays have been offered.
    /// </summary>
    /// <param name="observe">Called with the game before its first refill (the replay recorder hooks in here).</param>
    public static GameRecord Play(SimulationContent content, int index, int seed, ITrayPlayer player, int maxRefills, Action<HeadlessGame>? observe = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxRefills);
        using var random = GameRandom.UseOnThisThread(seed);
        var game = new HeadlessGame(content);
        var modes = new int[(content.SpawnConfig.Modes?.Length ?? 0) + 1];
        var longestCombo = 0;
        var noFitAt = new List<int>();
        game.SpawnStepped += m => modes[m >= 0 && m + 1 < modes.Length ? m + 1 : 0]++;
        game.Dropped += d => longestCombo = Math.Max(longestCombo, d.Combo);
        observe?.Invoke(game);

        var end = SimulatedEnd.TurnLimit;
        var turns = 0;
        while (game.Refills < maxRefills)
        {
            game.Refill();
            if (!EveryPieceFits(game)) noFitAt.Add(game.Refills);
            player.PlayTray(game);
            if (game.Tray.Count > 0)
            {
                end = SimulatedEnd.NoMoreMove;
                break;
            }
            turns++;
        }
        return new GameRecord(index, seed, content.Type, game.Score, game.PiecesPlaced, game.LinesCleared, longestCombo,
            game.Refills, turns, end, noFitAt.Count, noFitAt.ToArray(), modes);
    }

    private static bool EveryPieceFits(HeadlessGame game)
    {
        var tray = game.Tray;
        for (var i = 0; i < tray.Count; i++)
            if (!game.Fits(tray[i])) return false;
        return true;
    }
}
