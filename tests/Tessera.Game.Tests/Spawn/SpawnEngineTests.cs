/*
 * Drives SpawnEngine over small boards and checks which pieces it offers, how many frames a spawn
 * takes and that the board ends as it began. A test builds a board and a configuration, calls
 * Spawn and then Update until the task completes; the Run helper does this and returns the pieces
 * with the frame count. An undisturbed spawn takes four frames, three that pick a piece and one
 * that restores the board. Cell ids are row × 100 + column, and a template's Index is its place in
 * the Templates call. Tests that depend on random picks seed GameRandom first.
 */
using static Tessera.Game.Tests.Board.Boards;
using static Tessera.Game.Tests.Spawn.SpawnTestKit;

namespace Tessera.Game.Tests.Spawn;

/// <summary>
/// GameRandom and the log capture are static, so a test running at the same time could shift the
/// draws or add log lines; sharing a collection prevents that.
/// </summary>
[Collection("World")]
public class SpawnEngineTests
{
    private static readonly int[] Single = [0];
    private static readonly int[] Bar3 = [0, 1, 2];

    [Fact]
    public void Weight_mode_offers_three_fitting_pieces_in_four_frames_and_restores_the_board()
    {
        GameRandom.Seed(1);
        var e = Square(Filled(3, 3));
        e.AddBlock(0);
        // Cell 101 is row 1, column 1. With (0,0) and (1,1) taken, the bar of three fits only in
        // row 2 and the 2 × 2 square fits nowhere, so the fit check on the results has something
        // to catch.
        e.AddBlock(101);
        var before = Fingerprint(e);
        var templates = Templates(Single, Bar3, [0, 1, 100, 101]);
        var spawn = new SpawnEngine(Config(Mode(SpawnModeType.Weight)), e);
        var (result, frames) = Run(spawn, templates);
        Assert.Equal(4, frames);
        Assert.Equal(3, result.Count);
        Assert.All(result, t => Assert.True(e.IsSolvable(t.BlockIdArray)));
        Assert.Equal(before, Fingerprint(e));
        Assert.Equal(SpawnState.Idle, spawn.State);
    }

    [Fact]
    public void WeightNoFill_fallback_offers_pieces_that_fit_nowhere()
    {
        GameRandom.Seed(2);
        var e = Square(Filled(2, 2));
        var templates = Templates(Single, Bar3);
        // Mode 0 has a rate of 0, so its roll fails and its fallback index hands the pick to mode
        // 1. Mode 1 is reached only that way, since its step range of 0 keeps it from becoming
        // current, and its own rate of 0 does not stop it as a fallback.
        var spawn = new SpawnEngine(Config(Mode(SpawnModeType.Weight, rate: 0, fallback: 1), Mode(SpawnModeType.WeightNoFill, rate: 0, step: [0, 0])), e);
        var offered = Enumerable.Range(0, 20).SelectMany(_ => Run(spawn, templates).Result).ToList();
        // The bar is three wide and the board two, so a mode that looks for a fit could not have
        // offered it.
        Assert.Contains(offered, t => t.Index == 1);
        Assert.False(e.IsSolvable(Bar3));
    }

    /// <summary>
    /// Both bounds are inclusive and -1 leaves that side open: a minimum of 100 admits 100 but not
    /// 99, and a maximum of 99 admits 99 but not 100.
    /// </summary>
    [Theory]
    [InlineData(100, -1, 99, false)]
    [InlineData(100, -1, 100, true)]
    [InlineData(-1, 99, 99, true)]
    [InlineData(-1, 99, 100, false)]
    public void Score_gate(int min, int max, long score, bool usable)
    {
        var e = Square(Filled(2, 2));
        var spawn = new SpawnEngine(Config(Mode(SpawnModeType.Weight)), e);
        // CanMeetRequirement takes only the mode, so the score has to reach the engine through a
        // spawn first.
        Run(spawn, Templates(Single), score);
        Assert.Equal(usable, spawn.CanMeetRequirement(new SpawnModeConfig { RequireGameScore = [min, max] }));
    }

    [Theory]
    [InlineData(2, -1, 1, false)]
    [InlineData(2, -1, 2, true)]
    [InlineData(-1, 1, 2, false)]
    public void Fill_gate(int min, int max, int filled, bool usable)
    {
        var e = Square(Filled(2, 2));
        for (var i = 0; i < filled; i++) e.AddBlock(i);
        var spawn = new SpawnEngine(Config(Mode(SpawnModeType.Weight)), e);
        // No spawn is needed before this check, unlike the score gate: the fill count is that of
        // the board as it stands.
        Assert.Equal(usable, spawn.CanMeetRequirement(new SpawnModeConfig { RequireFillCount = [min, max] }));
        // A range with one number is not read as a minimum. The mode is refused although every row
        // of the data fills at least one cell.
        Assert.False(spawn.CanMeetRequirement(new SpawnModeConfig { RequireFillCount = [1] }));
    }

    [Fact]
    public void RandomStep_keeps_a_mode_current_for_two_to_four_steps_and_one_element_steps_never_select()
    {
        GameRandom.Seed(3);
        var e = Square(Filled(4, 4));
        // Mode 1 has a step range of one number, so the search must skip it and the turns pass
        // between modes 0 and 2. Neighbouring turns therefore have different indexes and cannot
        // merge into one longer run.
        var spawn = new SpawnEngine(Config(Mode(SpawnModeType.Weight, step: [2, 4]), new SpawnModeConfig { Rate = 100, RandomStep = [5] }, Mode(SpawnModeType.Weight, step: [2, 4])), e);
        var seen = new List<int>();
        for (var s = 0; s < 30; s++)
        {
            var task = spawn.Spawn(Templates(Single), 0);
            while (!task.IsCompleted)
            {
                // Read before Update, so the sample is the mode current for the step about to run;
                // frames in other states are left out.
                if (spawn.State == SpawnState.Spawning) seen.Add(spawn.ModeIndex);
                spawn.Update();
            }
        }
        Assert.DoesNotContain(1, seen);
        var runs = new List<int>();
        // Splits the samples into runs of equal indexes. Setting len to 0 works because the loop
        // header adds 1 before the next sample: 0, 0, 2, 2, 2 gives the runs 2 and 3.
        for (int i = 0, len = 1; i < seen.Count; i++, len++)
            if (i == seen.Count - 1 || seen[i + 1] != seen[i])
            {
                runs.Add(len);
                len = 0;
            }
        // The last run may be cut short by the end of the sample.
        Assert.All(runs.Take(runs.Count - 1), n => Assert.InRange(n, 2, 4));
        // Seeing both a 2 and a 4 shows that the ends of the range [2, 4] are both drawn.
        Assert.Contains(2, runs);
        Assert.Contains(4, runs);
    }

    [Fact]
    public void Loop_one_mode_is_current_once_and_is_used_up_when_passed_over()
    {
        GameRandom.Seed(4);
        var e = Square(Filled(4, 4));
        // A range of [2, 2] fixes the turn at two steps, so with one loop the samples must open
        // with exactly two zeros and hold no zero afterwards.
        var once = Mode(SpawnModeType.Weight, step: [2, 2]);
        once.Loop = 1;
        var spawn = new SpawnEngine(Config(once, Mode(SpawnModeType.Weight, step: [1, 1])), e);
        var current = new List<int>();
        for (var s = 0; s < 5; s++)
        {
            var task = spawn.Spawn(Templates(Single), 0);
            while (!task.IsCompleted)
            {
                if (spawn.State == SpawnState.Spawning) current.Add(spawn.ModeIndex);
                spawn.Update();
            }
        }
        Assert.Equal(new[] { 0, 0 }, current.TakeWhile(i => i == 0));
        Assert.DoesNotContain(0, current.Skip(2));

        // Passed over once because the score is too low: never current afterwards, even when it qualifies.
        var gated = Mode(SpawnModeType.Weight, step: [1, 1]);
        // One loop and a minimum score of 100: the mode gets a single chance to become current,
        // and meeting it with too low a score spends that chance.
        gated.Loop = 1;
        gated.RequireGameScore = [100, -1];
        var spawn2 = new SpawnEngine(Config(Mode(SpawnModeType.Weight, step: [1, 1]), gated), e);
        Assert.Equal(0, spawn2.ModeIndex);
        // Mode 0 is current for one step at a time, so during this spawn at score 0 the search
        // comes to mode 1 and passes it over.
        Run(spawn2, Templates(Single), 0);
        for (var s = 0; s < 4; s++)
        {
            // A score of 500 now meets the gate, so only the spent loop can keep mode 1 from
            // becoming current.
            var task = spawn2.Spawn(Templates(Single), 500);
            while (!task.IsCompleted)
            {
                Assert.NotEqual(1, spawn2.ModeIndex);
                spawn2.Update();
            }
        }
    }

    [Fact]
    public void FirstOnly_always_returns_to_mode_zero_and_tries_later_modes_when_it_fails()
    {
        GameRandom.Seed(5);
        var e = Square(Filled(3, 3));
        var config = Config(Mode(SpawnModeType.Gap, step: [1, 1]), Mode(SpawnModeType.Weight, rate: 0), Mode(SpawnModeType.WeightNoFill, step: [1, 1]));
        config.RunType = RunType.FirstOnly;
        var spawn = new SpawnEngine(config, e);
        // An empty board has no gap piece for a 3-wide line and mode 1 never rolls, so mode 2 offers every piece.
        var templates = Templates(Single, [0, 1]);
        for (var s = 0; s < 3; s++)
        {
            var task = spawn.Spawn(templates, 0);
            while (!task.IsCompleted)
            {
                // Mode 2 supplies pieces while the index stays at 0: under FirstOnly a later mode
                // is tried for the step without becoming the current one.
                Assert.Equal(0, spawn.ModeIndex);
                spawn.Update();
            }
            Assert.Equal(3, task.Result.Count);
        }
    }

    [Fact]
    public void Same_what_if_cells_twice_in_a_row_discard_the_second_set()
    {
        GameRandom.Seed(6);
        var e = Square(Filled(4, 4));
        var spawn = new SpawnEngine(Config(Mode(SpawnModeType.Score)), e);
        var templates = Templates(Single);
        var before = Fingerprint(e);
        var first = Run(spawn, templates);
        Assert.Equal(4, first.Frames);
        var second = Run(spawn, templates);
        // Three steps discarded, three more on the board that still holds the first what-if blocks, one restore.
        Assert.Equal(7, second.Frames);
        Assert.Equal(before, Fingerprint(e));
        // The second spawn ended on other cells than the first. The third starts from the restored
        // board and chooses the first spawn's cells again, which differ from the set just before
        // it, so nothing is discarded.
        var third = Run(spawn, templates);
        Assert.Equal(4, third.Frames);
    }

    [Fact]
    public void A_repeated_set_is_accepted_after_a_bounded_number_of_discards()
    {
        // On a one-cell board each what-if block completes its lines and clears, so every spawn places
        // the same cells on the same board: unbounded discarding would never end.
        GameRandom.Seed(7);
        var e = Square(new[,] { { 1 } });
        var mode = Mode(SpawnModeType.Score);
        // At a rate of 100 the completed lines of a what-if block are always cleared, which leaves
        // the single cell free for the next step.
        mode.ClearLineRate = 100;
        var spawn = new SpawnEngine(Config(mode), e);
        Run(spawn, Templates(Single));
        var (result, frames) = Run(spawn, Templates(Single));
        Assert.Equal(3, result.Count);
        // MAX_DISCARDED_SETS sets thrown away plus the one that is kept, at three steps each, and
        // one frame to restore the board.
        Assert.Equal(3 * (SpawnEngine.MAX_DISCARDED_SETS + 1) + 1, frames);
        Assert.True(e.IsEmpty(0));
    }

    [Fact]
    public void Weight_and_gap_spawns_are_never_discarded()
    {
        GameRandom.Seed(8);
        var e = Square(Filled(3, 3));
        // The gap mode rolls at 50 and falls back to the weight mode, so both kinds of pick can
        // occur. Four frames each time means that no set was repeated.
        var spawn = new SpawnEngine(Config(Mode(SpawnModeType.Gap, rate: 50, fallback: 1), Mode(SpawnModeType.Weight)), e);
        for (var s = 0; s < 5; s++) Assert.Equal(4, Run(spawn, Templates(Single, [0, 1])).Frames);
    }

    /// <summary>
    /// Each row blocks the modes in another way: none exist, the roll cannot succeed, the score
    /// gate stays shut, or the only mode is never given a step. The engine then has to pick by
    /// itself.
    /// </summary>
    public static TheoryData<string, SpawnConfig> NeverActing => new()
    {
        { "no modes", new SpawnConfig() },
        { "gap that never rolls", Config(Mode(SpawnModeType.Gap, rate: 0)) },
        { "score out of reach", Config(new SpawnModeConfig { Rate = 100, RequireGameScore = [1_000_000, -1], RandomStep = [1, 3] }) },
        { "first-only zero steps", new SpawnConfig { RunType = RunType.FirstOnly, Modes = [Mode(SpawnModeType.Weight, step: [0, 0])] } },
    };

    [Theory]
    [MemberData(nameof(NeverActing))]
    public void A_configuration_whose_modes_never_act_still_completes(string name, SpawnConfig config)
    {
        GameRandom.Seed(9);
        var e = Square(Filled(2, 2));
        e.AddBlock(0);
        var spawn = new SpawnEngine(config, e);
        var templates = Templates(Single, Bar3);
        var (result, frames) = Run(spawn, templates, maxFrames: 10);
        // Modes that fail cost no extra frames: three picks and one restore, as in an ordinary
        // spawn.
        Assert.True(frames == 4, name);
        // Only the single block fits, so the fallback offers it every time.
        Assert.All(result, t => Assert.Equal(0, t.Index));

        // These three cells fill the rest of the 2 × 2 board. Nothing fits any more, yet the spawn
        // must still deliver three pieces, because its caller waits for the task.
        e.AddBlock(1);
        e.AddBlock(100);
        e.AddBlock(101);
        var (full, _) = Run(spawn, templates, maxFrames: 10);
        Assert.Equal(3, full.Count);
    }

    public static TheoryData<string, int[], bool> StepRanges => new()
    {
        // A maximum of int.MaxValue once wrapped round to an empty range, drew 0 every time and never stopped.
        { "widest range", [0, int.MaxValue], true },
        // Positive only once in two billion draws: the search gives up after a bounded number of passes.
        { "almost never positive", [-2_000_000_000, 1], false },
        { "reversed", [5, 2], true },
    };

    [Theory]
    [MemberData(nameof(StepRanges))]
    public void The_mode_search_ends_for_any_step_range(string name, int[] step, bool current)
    {
        GameRandom.Seed(13);
        var e = Square(Filled(2, 2));
        var spawn = new SpawnEngine(Config(Mode(SpawnModeType.Weight, step: step)), e);
        // Checked before any spawn, because the constructor already searches for the first mode. A
        // count above 0 means that a mode became current.
        Assert.True(current == spawn.CurrentCount > 0, name);
        var (result, frames) = Run(spawn, Templates(Single), maxFrames: 10);
        // Holds for the rows without a current mode as well, where the engine's own pick provides
        // the pieces.
        Assert.Equal(3, result.Count);
        Assert.Equal(4, frames);
    }

    [Fact]
    public void The_fallback_pick_never_offers_a_template_of_weight_zero()
    {
        GameRandom.Seed(14);
        var e = Square(Filled(2, 2));
        // With the board full no template fits, so the pick has to choose among those that do not
        // fit. The single block has weight 0, which leaves the bar, Index 1, as the one possible
        // offer.
        foreach (var c in new[] { 0, 1, 100, 101 }) e.AddBlock(c);
        var templates = Templates(Single, Bar3);
        templates[0].Weight = 0;
        var spawn = new SpawnEngine(new SpawnConfig(), e);
        for (var s = 0; s < 10; s++) Assert.All(Run(spawn, templates).Result, t => Assert.Equal(1, t.Index));
    }

    [Fact]
    public void An_empty_mode_entry_reads_as_a_default_mode()
    {
        GameRandom.Seed(15);
        const string text = "[{\"Types\":[0],\"Modes\":[null,{\"Type\":0,\"Rate\":100,\"RandomStep\":[1,1]}]}]";
        // Capture is a static switch, so the finally block turns it off even when an assertion
        // throws. Clearing the lines first keeps earlier warnings out of the count below.
        Log.Capture = true;
        Log.ClearCaptured();
        try
        {
            var spawn = new SpawnEngine(SpawnConfig.ForGameType(text, GameType.Default), Square(Filled(3, 3)));
            // Mode 0 has every default: current for 50 steps at a rate of 0, so mode 1 offers the pieces.
            Assert.Equal((0, 50), (spawn.ModeIndex, spawn.CurrentCount));
            Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("mode"));
            Assert.Equal(3, Run(spawn, Templates(Single)).Result.Count);
        }
        finally
        {
            Log.Capture = false;
        }
    }

    [Fact]
    public void Gap_mode_offers_only_pieces_that_complete_a_line()
    {
        GameRandom.Seed(16);
        var e = Square(Filled(3, 3));
        e.AddBlock(0);
        e.AddBlock(1);
        var before = Fingerprint(e);
        // Only the single block completes a line (row 0 at (0,2)); the bar fits but completes nothing.
        var templates = Templates([0, 1], Single);
        // A step count of 1000 outlasts the 10 spawns of three steps each, so the gap mode stays
        // current throughout.
        var spawn = new SpawnEngine(Config(Mode(SpawnModeType.Gap, step: [1000, 1000])), e);
        for (var s = 0; s < 10; s++)
        {
            var (result, _) = Run(spawn, templates);
            Assert.All(result, t => Assert.Equal(1, t.Index));
            Assert.Equal(before, Fingerprint(e));
        }
    }

    [Theory]
    [InlineData(100, 0)]
    [InlineData(0, 5)]
    public void A_what_if_placement_clears_crossing_lines_together_or_leaves_them_full(int clearLineRate, int filledAfter)
    {
        var e = Square(Filled(3, 3));
        // Row 0 lacks only (0,0), and so does column 0. The new block makes five filled cells, and
        // both lines need it. Clearing one line before looking for the other would take that
        // shared cell away and leave two blocks standing, so the expected count of 0 proves that
        // the lines go together.
        foreach (var c in new[] { 1, 2, 100, 200 }) e.AddBlock(c);
        var spawn = new SpawnEngine(new SpawnConfig(), e);
        // (0,0) completes row 0 and column 0 at once.
        spawn.AddBlockAndClearLine([0], new SpawnModeConfig { ClearLineRate = clearLineRate });
        Assert.Equal(filledAfter, e.GetFilledCount());
    }

    /// <summary>
    /// Flattens a configuration into one line so that a case can state every value at once. A mode
    /// reads type/rate/score range/shape size/fill range/step range/fallback/loop/clear rate, and a
    /// missing list prints as nothing. A mode with only its type set gives
    /// Gap/0/-1,-1/0/-1,-1/50,50/-1/-1/0.
    /// </summary>
    private static string Describe(SpawnConfig c)
    {
        var sc = c.ScoreConfig;
        var modes = (c.Modes ?? []).Select(m =>
            $"{m.Type}/{m.Rate}/{string.Join(",", m.RequireGameScore ?? [])}/{m.RequireShapeSize}/{string.Join(",", m.RequireFillCount ?? [])}/{string.Join(",", m.RandomStep ?? [])}/{m.FallbackIndex}/{m.Loop}/{m.ClearLineRate}");
        return $"{c.RunType} [{string.Join(" ", modes)}] {sc?.ScoreMultiplier},{sc?.LineMultiplier},{sc?.RectMultiplier},{sc?.EmptyAroundMultiplier},{sc?.RequireShapeScore}";
    }

    /// <summary>
    /// The last value says whether a warning is expected. Text that is malformed or not an array
    /// logs one; an empty value or a type without an entry gives the defaults silently. Types may
    /// be given by name or number, and 3 selects the bomb game.
    /// </summary>
    public static TheoryData<string, GameType, string, bool> ConfigTexts => new()
    {
        // Enumerations by name, missing mode keys at their defaults.
        { "[{\"Types\":[\"Bomb\"],\"RunType\":\"FirstOnly\",\"Modes\":[{\"Type\":\"Gap\"}]}]", GameType.Bomb,
          "FirstOnly [Gap/0/-1,-1/0/-1,-1/50,50/-1/-1/0] 1,0,0,-1,-1000", false },
        // A partial score configuration keeps the defaults of the keys it leaves out.
        { "[{\"Types\":[3],\"ScoreConfig\":{\"LineMultiplier\":20},\"Modes\":[{\"Type\":2,\"Rate\":80,\"RandomStep\":[4,8]}]}]", GameType.Bomb,
          "OneByOne [Score/80/-1,-1/0/-1,-1/4,8/-1/-1/0] 1,20,0,-1,-1000", false },
        // The first entry listing the type wins.
        { "[{\"Types\":[0],\"RunType\":1},{\"Types\":[0,2],\"RunType\":0}]", GameType.Time, "OneByOne [] 1,0,0,-1,-1000", false },
        { "[{\"Types\":[0],\"RunType\":1},{\"Types\":[0,2],\"RunType\":0}]", GameType.Default, "FirstOnly [] 1,0,0,-1,-1000", false },
        // No entry for the type, an empty value, no array, a malformed text: every default.
        { "[{\"Types\":[1]}]", GameType.Default, "OneByOne [] 1,0,0,-1,-1000", false },
        { "", GameType.Default, "OneByOne [] 1,0,0,-1,-1000", false },
        { "{\"Types\":[0]}", GameType.Default, "OneByOne [] 1,0,0,-1,-1000", true },
        { "[{\"Types\":[0],", GameType.Default, "OneByOne [] 1,0,0,-1,-1000", true },
    };

    [Theory]
    [MemberData(nameof(ConfigTexts))]
    public void Spawn_configuration_text(string text, GameType type, string expected, bool logs)
    {
        Log.Capture = true;
        Log.ClearCaptured();
        try
        {
            Assert.Equal(expected, Describe(SpawnConfig.ForGameType(text, type)));
            Assert.Equal(logs ? 1 : 0, Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("spawn_config")));
        }
        finally
        {
            Log.Capture = false;
        }
    }

    [Fact]
    public void Spawn_while_running_returns_the_running_task()
    {
        var e = Square(Filled(3, 3));
        var spawn = new SpawnEngine(Config(Mode(SpawnModeType.Weight)), e);
        Log.Capture = true;
        Log.ClearCaptured();
        try
        {
            var a = spawn.Spawn(Templates(Single), 0);
            // One update leaves the spawn part way through, so the next call finds it running.
            // That call must hand back the same task and log a warning rather than start a second
            // spawn on a board that is in use.
            spawn.Update();
            var b = spawn.Spawn(Templates(Bar3), 0);
            Assert.Same(a, b);
            Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("spawn"));
            while (!a.IsCompleted) spawn.Update();
            Assert.All(a.Result, t => Assert.Equal(0, t.Index));
        }
        finally
        {
            Log.Capture = false;
        }
    }

    /// <summary>
    /// Data for the test below: each game type listed here must have its own entry in the shipped
    /// "spawn_config".
    /// </summary>
    public static TheoryData<GameType> ShippedEntries => new() { GameType.Default, GameType.Level, GameType.Time, GameType.Bomb, GameType.Classic_Hexa, GameType.Time_Hexa, GameType.Bomb_Hexa };

    [Theory]
    [MemberData(nameof(ShippedEntries))]
    public void Shipped_spawn_entries_always_have_a_mode_that_adds_a_piece(GameType type)
    {
        // The shipped entries never need the engine's own pick, so they behave exactly as configured.
        GameRandom.Seed((int)type + 100);
        var hexa = type.IsHexaMode();
        var templates = FragmentsReader.Parse(ContentFiles.Read(hexa ? "Data/Fragments/hexa" : "Data/Fragments/square"))!;
        var config = SpawnConfig.ForGameType(ContentFiles.RemoteText("spawn_config"), type);
        // A type that no entry lists would read as every default, with no modes at all, and the
        // test would not be about the shipped entry.
        Assert.Contains(type, config.Types!);
        BaseGameEngine e = hexa ? Hexa(Hex61()) : Square(Filled(8, 8));
        var spawn = hexa ? new HexSpawnEngine(config, e) : new SpawnEngine(config, e);
        var cells = e.ValidCells.ToArray();
        var rng = new Random((int)type);
        for (var s = 0; s < 40; s++)
        {
            // From an empty board to a full one, at scores on both sides of every score bound.
            e.Clear();
            // Every tenth round fills the whole board; the others fill less than three quarters of
            // it. Lines are cleared only in the partial rounds, since clearing would empty a full
            // board again.
            var fill = s % 10 == 9 ? cells.Length : rng.Next(cells.Length * 3 / 4);
            foreach (var c in cells.OrderBy(_ => rng.Next()).Take(fill)) e.AddBlock(c);
            if (fill < cells.Length) e.ClearAllLines();
            var before = Fingerprint(e);
            // The frame limit is the longest a spawn may take: every permitted discard, the set
            // that is kept and the restore. The scores go round in fours, so each one meets many
            // different boards.
            var (result, frames) = Run(spawn, templates, score: new[] { 0, 400, 600, 3500 }[s % 4], maxFrames: 3 * (SpawnEngine.MAX_DISCARDED_SETS + 1) + 1);
            Assert.Equal(3, result.Count);
            Assert.Equal(before, Fingerprint(e));
        }
        // FallbackSteps counts the steps in which the engine had to pick by itself. It adds up
        // over all 40 spawns, so one such step anywhere fails the test.
        Assert.Equal(0, spawn.FallbackSteps);
    }

    [Fact]
    public void Hex_spawn_with_the_shipped_configuration_completes_and_restores()
    {
        GameRandom.Seed(10);
        var e = Hexa(Hex61());
        var templates = FragmentsReader.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources/Data/Fragments/hexa.json")))!;
        var config = SpawnConfig.ForGameType(ContentFiles.RemoteText("spawn_config"), GameType.Classic_Hexa);
        var spawn = new HexSpawnEngine(config, e);
        var cells = e.ValidCells.ToArray();
        // Walks the valid cells in strides of seven and wraps round at the end, which spreads the
        // blocks over the board without using a random draw.
        for (var i = 0; i < 20; i++) e.AddBlock(cells[(i * 7) % cells.Length]);
        var before = Fingerprint(e);
        for (var s = 0; s < 5; s++)
        {
            var (result, _) = Run(spawn, templates, score: 600);
            Assert.Equal(3, result.Count);
            Assert.Equal(before, Fingerprint(e));
        }
    }

    /// <summary>An engine that forwards every call and fails the first call of one operation.</summary>
    public class FailingOnce : System.Reflection.DispatchProxy
    {
        /// <summary>
        /// Filled in by Wrap after creation, because DispatchProxy creates the object through a
        /// constructor without parameters.
        /// </summary>
        private IGameEngine _inner = null!;
        private string _operation = "";

        public static IGameEngine Wrap(IGameEngine inner, string operation)
        {
            // The created object implements IGameEngine and also derives from FailingOnce, so the
            // same reference can be cast to reach the private fields.
            var proxy = Create<IGameEngine, FailingOnce>();
            var self = (FailingOnce)(object)proxy;
            self._inner = inner;
            self._operation = operation;
            return proxy;
        }

        protected override object? Invoke(System.Reflection.MethodInfo? method, object?[]? args)
        {
            if (method!.Name == _operation && _operation.Length > 0)
            {
                // Cleared before the throw, so that the next call of the same operation passes
                // through to the real engine.
                _operation = "";
                throw new InvalidOperationException("injected fault");
            }
            // A call through reflection wraps what the engine throws in a
            // TargetInvocationException. The inner exception is thrown instead, so the caller
            // meets the type it would get without the proxy.
            try { return method.Invoke(_inner, args); }
            catch (System.Reflection.TargetInvocationException e) { throw e.InnerException!; }
        }
    }

    [Fact]
    public void A_fault_inside_a_step_restores_the_board_and_completes_with_fallback_picks()
    {
        GameRandom.Seed(21);
        var real = Square(Filled(4, 4));
        real.AddBlock(0);
        real.AddBlock(1);
        // The 4 × 4 board has ids up to 303, so 0 to 399 covers it. The cells are read from the
        // real engine and not from the proxy.
        var before = Enumerable.Range(0, 400).Where(c => real.IsFilled(c)).ToArray();
        // The what-if placement of the scoring mode is the first block added during the spawn.
        var spawn = new SpawnEngine(Config(Mode(SpawnModeType.FillMaxScore)), FailingOnce.Wrap(real, nameof(IGameEngine.AddBlock)));
        Log.Capture = true;
        Log.ClearCaptured();
        try
        {
            var (result, frames) = Run(spawn, Templates(Single, Bar3), maxFrames: 5);
            Assert.Equal(3, result.Count);
            // The fault ends the spawn in the frame in which it happens: the board is restored and
            // the three pieces are filled in at once, with no further steps.
            Assert.Equal(1, frames);
            Assert.Equal(before, Enumerable.Range(0, 400).Where(c => real.IsFilled(c)).ToArray());
            Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("spawn step failed"));
            // The engine is idle again: the next spawn runs its modes as usual.
            var (next, _) = Run(spawn, Templates(Single, Bar3), maxFrames: 10);
            Assert.Equal(3, next.Count);
            Assert.Equal(before, Enumerable.Range(0, 400).Where(c => real.IsFilled(c)).ToArray());
        }
        finally
        {
            Log.Capture = false;
        }
    }
}
