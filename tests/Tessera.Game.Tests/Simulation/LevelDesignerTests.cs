/*
 * Checks that the level designer turns a recipe and a difficulty from 0 to 1 into a repeatable
 * draft, that its search picks a difficulty by the win rates of two bots, and that the written
 * file reads back unchanged. Recipe supplies the common input, and FullLines and Count inspect the
 * drafts made from it. The search runs on Fake's formula instead of real games, which makes its
 * outcome exact. The last part plays the shipped levels themselves, with real bots, until each has
 * a win.
 */
namespace Tessera.Game.Tests.Simulation;

/// <summary>The level designer: drafts from a recipe, the search for the bands, the level file it writes, and the shipped levels being winnable.</summary>
[Collection("World")]
public sealed class LevelDesignerTests : WorldTest
{
    /// <summary>
    /// Each pair gives the value at difficulty 0 and the value at difficulty 1. It may also fall:
    /// the target amount goes from 3 up to 9, the prop weight from 60 down to 20. The fixed seed
    /// makes drafts repeatable.
    /// </summary>
    private static LevelRecipe Recipe(string board = "square") => LevelRecipe.Parse($$"""
        {"Name":"r","Board":"{{board}}","Holes":[0,6],"Walls":[0,8],"Fill":[0.05,0.5],"Diamonds":[1,4],"Dynamites":1,
         "Targets":[{"Type":4,"SubType":2,"Amount":[3,9]}],"Props":[{"Type":4,"SubType":2,"Weight":[60,20]}],"LimitPropPerGenerate":1,"Seed":5}
        """);

    private static int Count(Level l, Func<int, bool> what) => l.Data!.SelectMany(r => r).Count(what);

    /// <summary>
    /// Rebuilds the start of a level in a fresh engine of the matching board kind, adding a block
    /// wherever the value reads as pre-filled, and lets the engine count the full lines.
    /// </summary>
    private static int FullLines(Level level)
    {
        BaseGameEngine engine = level.IsHexaBoard ? new HexaGameEngine() : new SquareGameEngine();
        engine.SetData(level.GetBoardData(), true);
        for (var r = 0; r < level.RowCount; r++)
            for (var c = 0; c < level.ColumnCount; c++)
                if (LevelUtils.TryReadPrefilled(level.GetValue(r, c), out _, out _)) engine.AddBlock(BoardCell.GetCellId(r, c));
        return engine.GetAllFullLines().Count();
    }

    [Theory]
    [InlineData("square")]
    [InlineData("hex")]
    public void A_draft_grows_harder_with_its_difficulty_and_never_starts_with_a_full_line(string board)
    {
        var recipe = Recipe(board);
        Level? before = null;
        // The difficulties must stay in rising order, because each draft is compared with the one
        // before it.
        foreach (var t in new[] { 0, 0.25, 0.5, 0.75, 1 })
        {
            var level = LevelDesigner.Draft(recipe, t);
            Assert.Equal(LevelDesigner.ToJson(level), LevelDesigner.ToJson(LevelDesigner.Draft(recipe, t)));
            Assert.Equal(0, FullLines(level));
            Assert.Equal(board == "hex", level.IsHexaBoard);
            if (board == "hex") Assert.All(level.Data!.SelectMany(r => r), v => Assert.True(v is 0 or 1 or 2, $"hex value {v}"));
            if (before != null)
            {
                // Holes and walls only ever add to the ones before: the same cells, more of them.
                for (var r = 0; r < level.RowCount; r++)
                    for (var c = 0; c < level.ColumnCount; c++)
                    {
                        // Values of 0 or less are holes and values of 1000 or more are walls. Each
                        // must keep its cell as the difficulty rises, so a harder draft extends an
                        // easier one instead of being a new layout.
                        if (before.GetValue(r, c) <= 0) Assert.True(level.GetValue(r, c) <= 0);
                        if (before.GetValue(r, c) >= 1000) Assert.True(level.GetValue(r, c) >= 1000);
                    }
                Assert.True(level.Targets![0].Amount >= before.Targets![0].Amount);
            }
            before = level;
        }
        var easy = LevelDesigner.Draft(recipe, 0);
        var hard = LevelDesigner.Draft(recipe, 1);
        Assert.Equal((3, 9), (easy.Targets![0].Amount, hard.Targets![0].Amount));
        Assert.Equal((60, 20), (easy.Props![0].Weight, hard.Props![0].Weight));
        // Only square boards are counted: the hexagon's values are held to 0, 1 and 2 above, so it
        // has no walls or items to find.
        if (board == "square")
        {
            Assert.Equal((0, 6), (Count(easy, v => v <= 0), Count(hard, v => v <= 0)));
            Assert.Equal((0, 8), (Count(easy, v => v >= 1000), Count(hard, v => v >= 1000)));
            Assert.Equal(1, Count(hard, v => LevelUtils.TryReadPrefilled(v, out _, out var item) && item?.Type == ItemType.Bomb));
            Assert.Equal(4, Count(hard, v => LevelUtils.TryReadPrefilled(v, out _, out var item) && item is { Type: ItemType.Diamonds, SubType: 2 }));
        }
    }

    [Fact]
    public void A_written_level_reads_back_as_the_draft()
    {
        var draft = LevelDesigner.Draft(Recipe(), 0.6);
        // Set by hand so that the flag has to travel through the file to be true in the level read
        // back.
        draft.Hard = true;
        var back = Level.Parse(LevelDesigner.ToJson(draft), "designed")!;
        Assert.Equal(draft.Data, back.Data);
        Assert.Equal(draft.Targets!.Select(t => (t.Type, t.SubType, t.Amount)), back.Targets!.Select(t => (t.Type, t.SubType, t.Amount)));
        Assert.Equal(draft.Props!.Select(p => p.Weight), back.Props!.Select(p => p.Weight));
        Assert.True(back.Hard);
        Assert.Equal(GameType.Level, back.Type);
    }

    // Win rates that fall with the difficulty: the greedy bot's from 100 % to 0 %, good play 20 points above it.
    private static double Fake(string bot, Level level, LevelRecipe recipe)
    {
        // The difficulty is read back from the target, which runs from 3 to 9. An amount of 6
        // gives t = 0.5, so greedy wins 0.5 and lookahead 0.7, which satisfies the first case's
        // bands.
        var t = (level.Targets![0].Amount - 3) / 6.0;
        return bot == "greedy" ? 1 - t : Math.Clamp(1.2 - t, 0, 1);
    }

    /// <summary>
    /// In the third case, lookahead wins 95 % only while t is at most 0.25, where greedy still wins
    /// at least 75 %. No difficulty meets both bands, and the search must give up the greedy one.
    /// </summary>
    [Theory]
    [InlineData(40, 60, 65, 0.4, 0.6, true)]
    [InlineData(90, 100, 80, 0.9, 1.0, true)]
    // Good play must win 95 %: the hardest draft it wins that often is easier than the greedy band wants.
    [InlineData(40, 60, 95, 0.6, 1.0, false)]
    public void The_search_lands_in_the_bands_or_keeps_good_play_winning(int gLow, int gHigh, int lLow, double minGreedy, double maxGreedy, bool inBands)
    {
        var recipe = Recipe();
        var result = LevelDesigner.Design(recipe, (gLow / 100.0, gHigh / 100.0), (lLow / 100.0, 1.0), (bot, level) => Fake(bot, level, recipe));
        Assert.Equal(inBands, result.InBands);
        Assert.InRange(result.Chosen.GreedyWinRate, minGreedy, maxGreedy);
        // The small tolerance absorbs floating-point rounding when a rate lies exactly on the
        // limit.
        Assert.True(result.Chosen.LookaheadWinRate >= lLow / 100.0 - 1e-9);
        Assert.Equal(LevelDesigner.ToJson(LevelDesigner.Draft(recipe, result.Chosen.Difficulty)), LevelDesigner.ToJson(result.Level));
    }

    [Fact]
    public void Every_shipped_level_can_be_won_on_its_board()
    {
        SimulationContent.UseShippedDefaults();
        var list = GameJson.TryRead<SeasonLevelContainer>(ResourceText.Load(PredefineLevel.SeasonLevelConfig), "season_level")!;
        // Paths are collected instead of failing on the first, so that one run names every level
        // without a win.
        var unwon = new List<string>();
        var levels = 0;
        for (var season = 1; season <= list.relativeTimeSeasons!.levels!.Length; season++)
        {
            foreach (var path in SeasonLadder.LevelPaths(season))
            {
                levels++;
                // The slower lookahead bot plays only if greedy loses all four seeds, and each
                // search stops at its first win.
                var content = LevelSimContent.Load(path);
                // A few seeds of the greedy bot, then of the lookahead bot: one win shows the targets can be met.
                var won = Enumerable.Range(0, 4).Any(seed => LevelSimulator.PlayLevel(content, seed).Won)
                    || Enumerable.Range(0, 4).Any(seed => LevelSimulator.PlayLevel(content, seed, LevelSimulator.Planner("lookahead", content)!).Won);
                if (!won) unwon.Add(path);
            }
        }
        // Guards against an empty pass: with few or no levels listed, the check below would
        // succeed without having shown anything.
        Assert.True(levels >= 200, $"{levels} levels");
        Assert.Empty(unwon);
    }

    [Theory]
    [InlineData("{\"Fill\":\"lots\"}")]
    [InlineData("{\"Fill\":[1,2,3]}")]
    [InlineData("[1]")]
    public void A_malformed_recipe_is_refused(string text) =>
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => LevelRecipe.Parse(text));
}
