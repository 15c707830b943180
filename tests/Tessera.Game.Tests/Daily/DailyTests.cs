/*
 * Checks that a date and board lead to a fixed seed, that a seed leads to fixed pieces, and that
 * share codes carry a game type and seed intact. Pieces plays a headless game from a seed so that
 * deals can be compared as arrays. The code tests pass a version string to both ShareCode.For and
 * ShareCode.Parse, and a difference between the two is refused.
 */
namespace Tessera.Game.Tests.Daily;

/// <summary>The daily seed rule and share codes: everyone on a date gets the same pieces, and a code names one game.</summary>
[Collection("World")]
public sealed class DailyTests : WorldTest
{
    /// <summary>The first trays of a game from the seed, as template indices.</summary>
    private static int[] Pieces(GameType board, int seed)
    {
        // Configuration, content and game are set up afresh on each call, so two calls with one
        // seed start from the same state.
        LabConfig.Shipped.Apply();
        var content = SimulationContent.Load(board);
        // The seeded source must be in place before the game is created and dealt from; it is
        // disposed when the method returns.
        using var random = GameRandom.UseOnThisThread(seed);
        var game = new HeadlessGame(content);
        var pieces = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            pieces.AddRange(game.Refill().Select(p => p.Index));
            game.Offer([]);
        }
        return pieces.ToArray();
    }

    [Theory]
    [InlineData(GameType.Default)]
    [InlineData(GameType.Classic_Hexa)]
    public void The_same_date_and_board_give_the_same_pieces_and_the_next_date_others(GameType board)
    {
        var day = new DateOnly(2027, 1, 4);
        // One minute before midnight UTC still belongs to the same date.
        Assert.Equal(DailyChallenge.Seed(day, board), DailyChallenge.Seed(DailyChallenge.Today(new DateTime(2027, 1, 4, 23, 59, 0, DateTimeKind.Utc)), board));
        var today = Pieces(board, DailyChallenge.Seed(day, board));
        Assert.Equal(today, Pieces(board, DailyChallenge.Seed(day, board)));
        Assert.NotEqual(today, Pieces(board, DailyChallenge.Seed(day.AddDays(1), board)));
        var other = board == GameType.Default ? GameType.Classic_Hexa : GameType.Default;
        Assert.NotEqual(DailyChallenge.Seed(day, board), DailyChallenge.Seed(day, other));
    }

    [Fact]
    public void The_rule_is_fixed_a_known_day_keeps_its_seed()
    {
        // SHA-256("tessera-daily/square/2027-01-04"), first four bytes, top bit cleared: changing the rule would change every past day.
        Assert.Equal(1885285310, DailyChallenge.Seed(new DateOnly(2027, 1, 4), GameType.Default));
        // A game type without a daily board is refused instead of being given a seed.
        Assert.Throws<ArgumentOutOfRangeException>(() => DailyChallenge.Seed(new DateOnly(2027, 1, 4), GameType.Time));
        // The board name has to lead back to the same board.
        Assert.Equal((GameType?)GameType.Classic_Hexa, DailyChallenge.BoardOf(DailyChallenge.BoardName(GameType.Classic_Hexa)));
    }

    /// <summary>
    /// The seeds include both ends of the range, 0 and int.MaxValue, where lost leading zeros or a
    /// cut-off top bit would show.
    /// </summary>
    [Theory]
    [InlineData(GameType.Default, 0)]
    [InlineData(GameType.Classic_Hexa, 1885285310)]
    [InlineData(GameType.Rotate_Hexa, int.MaxValue)]
    public void A_code_round_trips_however_it_is_typed(GameType type, int seed)
    {
        var code = ShareCode.For(type, seed, "1.4.0");
        var text = code.ToString();
        Assert.True(text.Length <= 16, text);
        // Codes leave out these letters, so a typed O or l can be read back as 0 or 1 without
        // doubt.
        Assert.DoesNotContain(text, c => c is 'I' or 'L' or 'O' or 'U');
        Assert.Equal(code, ShareCode.Parse(text, "1.4.0"));
        Assert.Equal(code, ShareCode.Parse(text.ToLowerInvariant().Replace("-", " "), "1.4.0"));
        Assert.Equal(code, ShareCode.Parse(text.Replace('0', 'O').Replace('1', 'l'), "1.4.0"));   // look-alikes read the same
        Assert.Equal((type, seed), (code.Type, code.Seed));
    }

    [Fact]
    public void Every_mistyped_character_is_caught()
    {
        // Separators are removed so that each index is a character that carries meaning.
        var text = ShareCode.For(GameType.Default, 123456789, "1.4.0").ToString().Replace("-", "");
        // Tries each other letter of the alphabet at each position, one change at a time; swapped
        // or multiple characters are not covered.
        for (var i = 0; i < text.Length; i++)
            foreach (var c in ShareCode.ALPHABET.Where(c => c != text[i]))
            {
                var typo = text[..i] + c + text[(i + 1)..];
                Assert.Throws<ShareCodeException>(() => ShareCode.Parse(typo, "1.4.0"));
            }
    }

    /// <summary>
    /// The cases are empty text, two lengths of well-formed groups and a foreign character; all
    /// must give the same message.
    /// </summary>
    [Theory]
    [InlineData("", "is not a share code")]
    [InlineData("ABCD-EFGH", "is not a share code")]
    [InlineData("ABCD-EFGH-JKMN", "is not a share code")]
    [InlineData("ABCD-EFGH-JK!", "is not a share code")]
    public void Text_that_is_not_a_code_is_refused_plainly(string text, string message)
    {
        var e = Assert.Throws<ShareCodeException>(() => ShareCode.Parse(text, "1.4.0"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_code_of_another_version_is_refused_with_a_plain_message()
    {
        var text = ShareCode.For(GameType.Default, 42, "1.3.0").ToString();
        var e = Assert.Throws<ShareCodeException>(() => ShareCode.Parse(text, "1.4.0"));
        // The whole text is compared, so the message must repeat the code and cannot be mistaken
        // for the one about text that is no code.
        Assert.Equal($"The code {text} was made with another version of Tessera, whose pieces may differ; update both games to the same version to play it.", e.Message);
    }
}
