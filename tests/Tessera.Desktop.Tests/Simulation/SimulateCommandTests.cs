/*
 * Runs the simulate command in-process, from its command line to its printed report, CSV, pictures
 * and replay files, and checks exit codes, messages and figures. Most tests go through Invoke,
 * which returns the exit code with standard output and error apart, so a refused run can be shown
 * to print no report. Some call the option parser, ReplayWindow or SimulationReport directly. Temp
 * hands out paths in folders that Dispose deletes. PlatformServices and ResourceText are static,
 * so changes to them must be undone before the next test.
 */
using System.CommandLine;
using System.Text.Json.Nodes;

namespace Tessera.Desktop.Tests.Simulation;

[Collection("World")]
public sealed class SimulateCommandTests : IDisposable
{
    /// <summary>
    /// Folders to delete at the end. A test that makes a folder without Temp has to add it here
    /// itself.
    /// </summary>
    private readonly List<string> _dirs = new();

    public void Dispose()
    {
        // The command runs in the test process, so whatever it sets in these static services would
        // otherwise last into later tests.
        PlatformServices.ResetToDefaults();
        foreach (var d in _dirs)
            try { Directory.Delete(d, true); } catch (IOException) { }
    }

    /// <summary>
    /// Output and Error are captured by writers of this call rather than the console, so one test
    /// can call this repeatedly and compare the results.
    /// </summary>
    private static (int Exit, string Output, string Error) Invoke(params string[] args)
    {
        var cli = new DesktopCommandLine();
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = cli.Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = error });
        return (exit, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The third value is what the error must mention: the option's name, or the rejected text
    /// itself, as with "many" and "seven".
    /// </summary>
    [Theory]
    [InlineData("--games", "0", "--games")]
    [InlineData("--games", "-3", "--games")]
    [InlineData("--games", "many", "many")]
    [InlineData("--games", "2000000", "--games")]
    [InlineData("--max-turns", "0", "--max-turns")]
    [InlineData("--jobs", "0", "--jobs")]
    [InlineData("--jobs", "5000", "--jobs")]
    [InlineData("--seed", "seven", "seven")]
    [InlineData("--game-type", "Level", "--game-type")]       // the level mode is not an endless game
    [InlineData("--game-type", "Tetris", "--game-type")]
    [InlineData("--game-type", "3", "--game-type")]           // numbers would bypass the names
    [InlineData("--level", "../Config/remote_config", "--level")]   // only SEASON/level_N names a level
    [InlineData("--level", "season_1", "--level")]
    public void A_bad_value_is_reported_and_the_exit_code_is_not_zero(string option, string value, string mentioned)
    {
        var (exit, output, error) = Invoke("simulate", option, value);
        Assert.NotEqual(0, exit);
        Assert.Contains(mentioned, error);
        Assert.DoesNotContain("wall time", output);              // no report was printed
    }

    [Theory]
    [InlineData("--replay", "/dev/zero", "not a regular file")]
    [InlineData("--config", "/dev/zero", "not a regular file")]
    [InlineData("--config", "{\"max_move_combo\": 3, \"max_move_combo\": 4}", "Duplicate property 'max_move_combo'")]
    [InlineData("--replay", "{\"format\": \"tessera-replay\", \"drops\": [], \"drops\": []}", "appears twice")]
    public void A_file_that_cannot_be_read_safely_is_one_line_naming_it_in_simulate_and_the_window_alike(string option, string content, string fault)
    {
        var path = content;
        // Content that starts with a slash is a path to use as it is. Anything else is JSON text,
        // saved to a file first.
        if (!content.StartsWith('/'))
        {
            var dir = Directory.CreateTempSubdirectory("tessera-bad-").FullName;
            _dirs.Add(dir);
            path = Path.Combine(dir, "bad.json");
            File.WriteAllText(path, content);
        }
        var (exit, _, error) = Invoke("simulate", option, path, "--games", "1");
        Assert.Equal(2, exit);
        Assert.StartsWith($"simulate: {path}", error);
        Assert.Contains(fault, error);
        // Exactly one line also means that no stack trace or usage text follows the message.
        Assert.Single(error.TrimEnd().Split('\n'));
        // The window reads replays through ReplayWindow.Prepare, which must report the same fault
        // but without the "simulate: " prefix.
        if (option == "--replay")
        {
            var cli = new DesktopCommandLine();
            var e = Assert.Throws<ReplayException>(() => ReplayWindow.Prepare(cli.ToOptions(cli.Parse(["--replay", path]))));
            Assert.StartsWith(path, e.Message);
            Assert.Contains(fault, e.Message);
        }
    }

    [Fact]
    public void The_daily_game_is_played_by_the_bot_on_the_days_seed_and_its_code_names_it()
    {
        var (exit, output, error) = Invoke("simulate", "--daily", "2027-01-04", "--json", "--max-turns", "30");
        Assert.True(exit == 0, error);
        var o = JsonNode.Parse(output)!;
        // The expected seed is worked out from the date and type, so the command must use that
        // seed though no --seed was given.
        Assert.Equal(DailyChallenge.Seed(new DateOnly(2027, 1, 4), GameType.Default), (int)o["seed"]!);
        Assert.Equal("Daily_Classic", (string)o["board"]!);
        var code = ShareCode.Parse((string)o["code"]!, Replay.CurrentGameVersion);
        Assert.Equal((GameType.Default, (int)o["seed"]!), (code.Type, code.Seed));
        Assert.True((long)o["score"]! > 0);
        // The whole text must match on a second run, so this JSON cannot carry anything that
        // varies between runs, such as a measured time.
        Assert.Equal(output, Invoke("simulate", "--daily", "2027-01-04", "--json", "--max-turns", "30").Output);

        (exit, _, error) = Invoke("simulate", "--daily", "2027-02-30");
        // February has no 30th, so a value in the right pattern must still be a real date.
        Assert.NotEqual(0, exit);
        Assert.Contains("--daily expects a date", error);
        (exit, _, error) = Invoke("simulate", "--daily", "2027-01-04", "--game-type", "Time");
        // This date is valid, but the Time type has no daily game, so the combination is refused.
        Assert.Equal(2, exit);
        Assert.Contains("Default or Classic_Hexa", error);
    }

    [Fact]
    public void Omitted_options_take_their_defaults_and_names_parse_like_the_window_option()
    {
        var cli = new DesktopCommandLine();
        var s = cli.Simulate.ToSettings(cli.Parse(["simulate"]));
        // The number of jobs follows the machine, so the expected value is read from it rather
        // than written as a constant.
        Assert.Equal((100, GameType.Default, 2000, false, Environment.ProcessorCount), (s.Games, s.Type, s.MaxTurns, s.Json, s.Jobs));

        s = cli.Simulate.ToSettings(cli.Parse(["simulate", "--games", "7", "--game-type", "classic_hexa", "--seed", "-4", "--max-turns", "9", "--json", "--jobs", "3"]));
        // Game type names match in any letter case, and "-4" is taken as the value of --seed, not
        // as another option.
        Assert.Equal(new SimulationSettings(7, GameType.Classic_Hexa, -4, 9, true, 3), s);
    }

    [Fact]
    public void The_help_names_every_option_and_says_what_timed_bomb_and_rotate_games_leave_out()
    {
        var (exit, output, _) = Invoke("simulate", "--help");
        Assert.Equal(0, exit);
        foreach (var name in new[] { "--games", "--game-type", "--seed", "--max-turns", "--json", "--jobs" }) Assert.Contains(name, output);
        Assert.Contains("without the timer, dynamite or rotation", output);
    }

    [Fact]
    public void The_window_help_lists_the_command_and_window_options_still_parse_beside_it()
    {
        var (exit, output, _) = Invoke("--help");
        Assert.Equal(0, exit);
        Assert.Contains("simulate", output);
        var cli = new DesktopCommandLine();
        var r = cli.Parse(["--seed", "4", "--game-type", "Time"]);
        Assert.Empty(r.Errors);
        // Without the command, the same option names fill the window's options, where the game
        // type stays the text that was typed.
        Assert.Equal((4, "Time"), (cli.ToOptions(r).Seed, cli.ToOptions(r).GameType));
    }

    [Fact]
    public void The_same_seed_prints_the_same_report_figures_on_one_thread_or_several()
    {
        // Returns the report without its wall time, which differs from run to run. It is first
        // checked to be there and not negative.
        static JsonObject Run(string jobs)
        {
            var (exit, output, error) = Invoke("simulate", "--games", "3", "--seed", "3", "--max-turns", "8", "--json", "--jobs", jobs);
            Assert.True(exit == 0, error);
            var report = JsonNode.Parse(output)!.AsObject();
            Assert.True(report["wallTimeSeconds"]!.GetValue<double>() >= 0);
            report.Remove("wallTimeSeconds");
            return report;
        }
        var first = Run("1");
        var second = Run("3");
        // With one job the three games run in turn, with three they can overlap, so equality shows
        // that the order of finishing does not reach the figures.
        Assert.True(JsonNode.DeepEquals(first, second), $"{first.ToJsonString()}\n{second.ToJsonString()}");
        Assert.Equal(3, first["games"]!.GetValue<int>());
        Assert.Equal("Default", first["gameType"]!.GetValue<string>());
        Assert.Equal(3, first["seed"]!.GetValue<int>());
        Assert.True(first["score"]!["max"]!.GetValue<long>() > 0);
    }

    [Fact]
    public void A_hexagonal_type_plays_on_its_own_board_in_text_form()
    {
        var (exit, output, error) = Invoke("simulate", "--games", "1", "--game-type", "Classic_Hexa", "--seed", "1", "--max-turns", "3");
        Assert.True(exit == 0, error);
        Assert.Contains("game type       Classic_Hexa", output);
        // The line break ends the match, so a seed such as 10 or 12 would not pass for 1.
        Assert.Contains("seed            1\n", output);
    }

    [Fact]
    public void Text_and_json_carry_the_same_figures()
    {
        // Every game has the same counts except for its score, and only the game scoring 40 stops
        // at the turn limit. The 12 and 3 are its spawn steps and fallbacks, so four games give 48
        // and 12.
        SimulatedGame G(long score) => new(score, 5, 2, 3, 12, 3, score == 40 ? SimulatedEnd.TurnLimit : SimulatedEnd.NoMoreMove);
        var summary = SimulationSummary.Of([G(10), G(20), G(30), G(40)]);
        var report = new SimulationReport(GameType.Bomb, 42, 2000, summary, TimeSpan.FromSeconds(1.25));

        var text = report.ToText();
        Assert.Contains("games           4\n", text);
        Assert.Contains("game type       Bomb\n", text);
        Assert.Contains("max turns       2000 tray refills (1 of 4 games stopped there)", text);
        // Percentiles are interpolated between the sorted scores 10, 20, 30, 40. p10 lies at
        // position 0.1 * 3 = 0.3, giving 13, the median at 1.5, giving 25, and p90 at 2.7, giving
        // 37.
        Assert.Contains("score           mean 25.0  median 25  p10 13  p90 37  max 40", text);
        Assert.Contains("pieces placed   5.0 per game", text);
        Assert.Contains("lines cleared   2.0 per game", text);
        Assert.Contains("12 of 48 spawn steps (25.00 %)", text);
        Assert.Contains("wall time       1.25 s", text);

        var json = JsonNode.Parse(report.ToJson())!;
        Assert.Equal(4, json["games"]!.GetValue<int>());
        Assert.Equal("Bomb", json["gameType"]!.GetValue<string>());
        Assert.Equal(42, json["seed"]!.GetValue<int>());
        Assert.Equal(1, json["gamesAtTurnLimit"]!.GetValue<int>());
        Assert.Equal(25.0, json["score"]!["median"]!.GetValue<double>());
        Assert.Equal(13.0, json["score"]!["p10"]!.GetValue<double>());
        Assert.Equal(37.0, json["score"]!["p90"]!.GetValue<double>());
        Assert.Equal(40, json["score"]!["max"]!.GetValue<long>());
        Assert.Equal(5.0, json["meanPiecesPlaced"]!.GetValue<double>());
        // JSON holds the share as a fraction, 12 / 48 = 0.25, where the text prints 25.00 %.
        Assert.Equal(0.25, json["fallbackShare"]!.GetValue<double>());
        Assert.Equal(1.25, json["wallTimeSeconds"]!.GetValue<double>());
    }

    /// <summary>
    /// Each call makes a new folder, so the same name can be used twice in a test. The file itself
    /// is not created, and neither is a subfolder within the name.
    /// </summary>
    private string Temp(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tessera-lab-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        _dirs.Add(dir);
        return Path.Combine(dir, name);
    }

    /// <summary>
    /// An output under a plain file can never be made (root included): the run stops before its first
    /// game, naming the option, the path and the reason, and leaves no empty file of the other outputs.
    /// </summary>
    [Theory]
    [InlineData("--csv")]
    [InlineData("--report")]
    [InlineData("--record-worst")]
    public void A_lab_run_with_an_unwritable_output_plays_no_game_and_says_which_and_why(string option)
    {
        var blocker = Temp("a-file");
        File.WriteAllText(blocker, "");
        var bad = Path.Combine(blocker, "out", option == "--report" ? "report.png" : "rows.csv");
        // The path runs through a-file as if it were a folder, so neither the "out" folder nor the
        // file can be created.
        var goodCsv = Temp("rows.csv");
        var args = new List<string> { "simulate", "--games", "3000", "--seed", "1", "--jobs", "2" };
        // The good CSV goes beside the bad output to show that nothing is left of it. With --csv
        // the bad path takes that option itself, so no second output is given.
        if (option == "--record-worst") args.AddRange(["--record-worst", "3", bad, "--csv", goodCsv]);
        else if (option == "--report") args.AddRange(["--report", bad, "--csv", goodCsv]);
        else args.AddRange(["--csv", bad]);

        var (exit, output, error) = Invoke(args.ToArray());

        Assert.Equal(2, exit);
        Assert.Equal("", output);
        Assert.Contains($"{option} {bad}", error);
        Assert.Contains("cannot be written", error);
        Assert.Contains("no game was played", error);
        // Progress with its speed goes to the error stream, so its absence backs up the claim that
        // no game was played.
        Assert.DoesNotContain("games/s", error);
        Assert.False(File.Exists(goodCsv));
    }

    /// <summary>
    /// An output that passes the check and then fails (/dev/full takes the file and refuses every
    /// byte, as a disk that filled during the run does): the others are still written, and the run
    /// says which failed and ends with code 2.
    /// </summary>
    [Fact]
    public void A_csv_that_fails_to_write_does_not_keep_the_report_from_being_written()
    {
        var png = Temp("report.png");
        var (exit, output, error) = Invoke("simulate", "--games", "2", "--seed", "1", "--max-turns", "5", "--csv", "/dev/full", "--report", png);

        Assert.Equal(2, exit);
        // The printed report must survive the failed CSV as well, not just the picture.
        Assert.NotEqual("", output);
        Assert.Contains("the CSV could not be written to /dev/full", error);
        Assert.True(new FileInfo(png).Length > 0);
    }

    [Fact]
    public void A_malformed_config_names_the_file_and_the_place_of_the_error_and_plays_nothing()
    {
        var file = Temp("tuned.json");
        File.WriteAllText(file, "{\n  \"max_move_combo\": 4\n  \"spawn_config\": []\n}");
        var csv = Temp("rows.csv");

        var (exit, output, error) = Invoke("simulate", "--games", "1", "--config", file, "--csv", csv);

        Assert.Equal(2, exit);
        Assert.Contains($"{file}: line 3, column 3", error);
        Assert.Equal("", output);
        Assert.False(File.Exists(csv));
    }

    [Fact]
    public void The_same_seeds_write_the_same_csv_with_one_row_per_game_for_any_number_of_jobs()
    {
        // Each run writes to a new path, so the text compared comes from that run alone.
        string Run(string jobs, string player)
        {
            var csv = Temp("rows.csv");
            var (exit, _, error) = Invoke("simulate", "--games", "5", "--seed", "8", "--max-turns", "6", "--csv", csv, "--jobs", jobs, "--player", player);
            Assert.True(exit == 0, error);
            return File.ReadAllText(csv);
        }
        var first = Run("1", "greedy");
        // Rows must stand in game order, not in the order in which four jobs finish.
        Assert.Equal(first, Run("4", "greedy"));
        Assert.Equal(Run("1", "lookahead"), Run("3", "lookahead"));
        var lines = first.TrimEnd().Split('\n');
        // Five games and the header line make six.
        Assert.Equal(6, lines.Length);
        // Only the leading columns are pinned, so columns added at the end pass, while renaming or
        // moving one of these fails.
        Assert.StartsWith("game,seed,game_type,player,score,pieces,lines,longest_combo,refills,turns,end,no_fit_refills,share_engine_pick,share_mode_0_opening_gap", lines[0]);
        Assert.StartsWith("0,", lines[1]);
        Assert.Contains(",Default,greedy,", lines[1]);
    }

    [Fact]
    public void Comparing_a_configuration_with_itself_prints_no_difference_for_every_figure_and_draws_the_picture()
    {
        var file = Temp("same.json");
        File.WriteAllText(file, "{ \"max_move_combo\": 3 }");
        var png = Temp("compare.png");

        var (exit, output, error) = Invoke("simulate", "--games", "3", "--seed", "2", "--max-turns", "6", "--compare", file, file, "--report", png);

        Assert.True(exit == 0, error);
        // Figure rows are known by the " … " of their interval. The line with "(95 %" has to be
        // left out, or it would be counted with the six figures.
        var rows = output.Split('\n').Where(l => l.Contains("(95 %") == false && l.Contains(" … ")).ToList();
        Assert.Equal(6, rows.Count);
        Assert.All(rows, r => Assert.EndsWith("no difference", r.TrimEnd()));
        // The size limit tells a drawn picture from an empty or nearly empty file.
        Assert.True(new FileInfo(png).Length > 10_000);
    }

    [Fact]
    public void The_shortest_games_are_written_as_replays_that_check_headless()
    {
        // Only the folder of this path is used. The command names the replay files itself, so they
        // are found by listing it.
        var dir = Path.GetDirectoryName(Temp("x"))!;
        var (exit, _, error) = Invoke("simulate", "--games", "4", "--seed", "5", "--max-turns", "30", "--record-worst", "2", dir);
        Assert.True(exit == 0, error);
        var files = Directory.GetFiles(dir, "*.json");
        Assert.Equal(2, files.Length);

        (exit, var output, error) = Invoke("simulate", "--replay", files[0]);
        Assert.True(exit == 0, error + output);
        Assert.Contains("the playback reaches the recorded board, score and end", output);

        // Puts a 1 in front of the seed, so 5 becomes 15, and leaves the stored digest alone. The
        // search text includes the space after the colon, so it depends on how the replay is laid
        // out.
        File.WriteAllText(files[1], File.ReadAllText(files[1]).Replace("\"seed\": ", "\"seed\": 1"));
        (exit, output, error) = Invoke("simulate", "--replay", files[1]);
        Assert.Equal(2, exit);
        Assert.Contains("is damaged: its content does not match its digest", error);
    }

    [Fact]
    public void The_report_picture_is_written_and_the_lab_figures_join_the_report()
    {
        var png = Temp("report.png");
        var (exit, output, error) = Invoke("simulate", "--games", "2", "--seed", "4", "--max-turns", "5", "--player", "lookahead", "--report", png, "--set", "max_move_combo=5");
        Assert.True(exit == 0, error);
        Assert.Contains("player          lookahead", output);
        Assert.Contains("config          shipped (max_move_combo replaced)", output);
        Assert.Contains("spawn modes     engine's pick", output);
        // The game counter goes to the error stream, so it does not mix with the report on
        // standard output.
        Assert.Contains("2/2 games", error);
        Assert.True(new FileInfo(png).Length > 10_000);
    }

    [Fact]
    public void The_window_replays_in_a_data_folder_of_its_own_and_refuses_a_lab_replay_with_the_command_to_check_it()
    {
        var cli = new DesktopCommandLine();
        var o = cli.ToOptions(cli.Parse(["--record", "r.json", "--replay-step"]));
        Assert.Equal(("r.json", null, true), (o.Record, o.Replay, o.ReplayStep));

        var window = Temp("window.json");
        new Replay { Source = Replay.WINDOW, Seed = 4, Type = GameType.Classic_Hexa, GamesPlayed = 3 }.Save(window);
        // The data folder and configuration address given here must both be overridden, so that a
        // replay neither touches the player's own data nor takes in a downloaded configuration.
        var prepared = ReplayWindow.Prepare(cli.ToOptions(cli.Parse(["--replay", window, "--data-dir", "/home/me/tessera", "--config-url", "http://x"])));
        Assert.NotEqual("/home/me/tessera", prepared.DataDir);
        Assert.Null(prepared.ConfigUrl);
        // The type comes from the replay file, since the command line names none.
        Assert.Equal("Classic_Hexa", prepared.GameType);

        var lab = Temp("lab.json");
        new Replay { Source = Replay.LAB, Seed = 4, Type = GameType.Default }.Save(lab);
        var e = Assert.Throws<ReplayException>(() => ReplayWindow.Prepare(cli.ToOptions(cli.Parse(["--replay", lab]))));
        // A replay recorded by the lab is not shown in the window, so the message must give the
        // command that can check it.
        Assert.Contains("simulate --replay", e.Message);
    }

    [Fact]
    public void The_replay_settings_replace_the_defaults_files_values_and_keep_the_rest()
    {
        var merged = JsonNode.Parse(ReplayWindow.Merge("{\"a\": 1, \"max_move_combo\": 3}", new Dictionary<string, string> { ["max_move_combo"] = "5" }))!;
        Assert.Equal(1, merged["a"]!.GetValue<int>());
        // The replaced value comes back as JSON text, "5", though the file held the number 3,
        // because the settings arrive as strings.
        Assert.Equal("5", merged["max_move_combo"]!.GetValue<string>());
    }

    [Fact]
    public void A_level_run_reports_its_win_rate_moves_and_targets_left_and_a_missing_level_fails()
    {
        var (exit, output, _) = Invoke("simulate", "--level", "season_1/level_4", "--games", "20", "--seed", "3", "--json");
        Assert.Equal(0, exit);
        var json = JsonNode.Parse(output)!;
        // The short name is expanded to the full resource path in the report.
        Assert.Equal("Data/Levels/season_1/level_4", (string?)json["level"]);
        Assert.Equal(20, (int)json["games"]!);
        // The band is wide on purpose to allow for changes in play, but a bot that loses more than
        // half of its 20 games fails the test.
        Assert.InRange((double)json["winRate"]!, 0.5, 1.0);
        Assert.True((double)json["meanMoves"]! > 0);
        Assert.Equal("Diamonds_0", (string?)json["targetsLeftOnLoss"]![0]!["target"]);

        var (missing, _, error) = Invoke("simulate", "--level", "season_9/level_1", "--games", "2");
        Assert.Equal(2, missing);
        Assert.Contains("season_9/level_1", error);
    }

    [Fact]
    public void A_season_prints_every_levels_win_rate_with_its_interval_and_draws_the_ladder()
    {
        var png = Temp("ladder.png");
        var (exit, output, error) = Invoke("simulate", "--season", "2", "--games", "2", "--seed", "1", "--report", png);
        Assert.True(exit == 0, error);
        // Level rows are those that begin with a number and a space, which leaves out headings and
        // summary lines. This season must give 25 of them.
        var rows = output.Split('\n').Where(l => System.Text.RegularExpressions.Regex.IsMatch(l, "^[0-9]+ ")).ToList();
        Assert.Equal(25, rows.Count);
        Assert.All(rows, r => Assert.Matches(@"[0-9.]+% +[0-9.]+ … [0-9.]+", r));
        Assert.True(new FileInfo(png).Length > 10_000);

        (exit, _, error) = Invoke("simulate", "--season", "99", "--games", "1");
        Assert.Equal(2, exit);
        Assert.Contains("season 99", error);
    }

    [Fact]
    public void The_calendar_lists_a_season_for_each_week_the_same_from_any_hour_of_the_week()
    {
        var (exit, output, error) = Invoke("simulate", "--calendar", "--from", "2027-01-04", "--weeks", "52", "--json");
        Assert.True(exit == 0, error);
        var weeks = JsonNode.Parse(output)!["weeks"]!.AsArray();
        Assert.Equal(52, weeks.Count);
        Assert.Equal("2027-01-04", (string?)weeks[0]!["from"]);
        Assert.Equal("2027-01-11", (string?)weeks[1]!["from"]);
        var names = SimulateCommand.ReadSeasons().Select(x => x.Name).ToList();
        Assert.All(weeks, w => Assert.Contains((string?)w!["season"], names));
        // With the check above, this means that every season comes up at least once in the 52
        // weeks. It relies on season names being unique and on there being no more than 52.
        Assert.Equal(names.Count, weeks.Select(w => (string?)w!["season"]).Distinct().Count());
        // Any instant of the week lists from its Monday, and --now stands in for a missing --from.
        var (_, again, _) = Invoke("simulate", "--calendar", "--now", "2027-01-09T23:59:00+05:00", "--weeks", "52", "--json");
        // The instant is late on the Saturday of the week that starts on 2027-01-04, with an
        // offset from UTC, and must give exactly the same listing.
        Assert.Equal(output, again);
        (exit, _, error) = Invoke("simulate", "--calendar", "--from", "next week");
        // A value that the option itself rejects ends with 1, while a run refused later, such as
        // one for a missing season, ends with 2.
        Assert.Equal(1, exit);
        Assert.Contains("--from expects an ISO-8601 date", error);
    }

    [Fact]
    public void Every_season_prints_its_levels_board_mechanics_targets_and_both_bots_win_rates()
    {
        // One small season keeps both bots quick.
        var list = """{"seasons":[],"relativeTimeSeasons":{"timeSecond":604800,"levels":["Data/Map/test_map"]}}""";
        var map = """{"Name":"Test Season","Map":[[1,1]],"Config":{"FixColumn":2,"ColorDict":{"1":"#fff"}},"MapLevel":[[1,2]],"LevelRoot":"Data/Levels/season_4","MaxLevel":2}""";
        // Only the season list and the map are replaced. Everything else, including the two levels
        // the map points to, still loads from the real resources.
        ResourceText.Loader = p => p == "Data/Map/season_level" ? list : p == "Data/Map/test_map" ? map : Resources.LoadText(p);
        try
        {
            var (exit, output, error) = Invoke("simulate", "--season", "all", "--games", "2", "--seed", "3", "--jobs", "2", "--json");
            Assert.True(exit == 0, error);
            // Single fails if any season besides the substituted one is listed.
            var season = JsonNode.Parse(output)!["seasons"]!.AsArray().Single()!;
            Assert.Equal("Test Season", (string?)season["name"]);
            var levels = season["levels"]!.AsArray();
            Assert.Equal(2, levels.Count);
            Assert.All(levels, l =>
            {
                Assert.Equal("hex", (string?)l!["board"]);
                Assert.Contains("hex", l["mechanics"]!.AsArray().Select(m => (string?)m));
                Assert.NotEmpty(l["targets"]!.AsArray());
                Assert.InRange((double)l["greedyWinRate"]!, 0, 1);
                Assert.InRange((double)l["lookaheadWinRate"]!, 0, 1);
            });
        }
        finally
        {
            // The loader is static, so without this reset later tests would still see the test
            // season, also when an assertion above fails.
            ResourceText.Reset();
        }
    }

    [Fact]
    public void The_designer_writes_a_level_in_the_bands_it_was_given()
    {
        var recipe = Temp("recipe.json");
        // The "designed" folder does not exist yet, so the command has to create it before
        // writing.
        var level = Temp("designed/level_1.json");
        File.WriteAllText(recipe, """{"Name":"Open","Targets":[{"Type":1,"SubType":0,"Amount":[20,40]}],"Seed":2}""");
        var (exit, output, error) = Invoke("simulate", "--design-level", recipe, "--greedy", "80-100", "--lookahead", "80-100",
            "--games", "4", "--seed", "1", "--jobs", "2", "--out", level);
        Assert.True(exit == 0, error + output);
        // The file is read back with the game's own level parser, which shows that the level can
        // be loaded and not merely that something was written.
        var written = Level.Parse(File.ReadAllText(level), level)!;
        Assert.Equal("Open", written.Name);
        Assert.Equal(GameType.Level, written.Type);
        Assert.Contains("greedy", output);
        (exit, _, error) = Invoke("simulate", "--design-level", recipe, "--greedy", "60-40");
        // The low end of the band is above the high end, so it is refused as a bad value and no
        // design is tried.
        Assert.Equal(1, exit);
        Assert.Contains("--greedy expects LOW-HIGH", error);
    }

    [Theory]
    [InlineData("--level", "season_1/level_4")]
    [InlineData("--season", "1")]
    public void Levels_and_seasons_refuse_a_malformed_setting_before_playing(string option, string value)
    {
        // The JSON value breaks off after its opening brackets, so it fails while the settings are
        // read. Empty output then shows that no result was printed.
        var (exit, output, error) = Invoke("simulate", option, value, "--games", "1", "--set", "spawn_config=[{");
        Assert.Equal(2, exit);
        Assert.Contains("--set spawn_config: line 1", error);
        Assert.Equal("", output);
    }
}
