/*
 * Checks how desktop command-line text becomes a DesktopOptions record or a list of error
 * messages. Most option tests go through the Parse helper, which converts a result only when it
 * holds no errors, so a test sees either options or messages. ParseSize and EarlyWindowSize are
 * called directly because they work on plain text and raw arguments, without a parse result. Game
 * type names are checked against GameStart, which does that lookup.
 */
namespace Tessera.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Any error gives null options, so ToOptions never runs on a failed result and a test can tell
    /// the two outcomes apart by either half.
    /// </summary>
    private static (DesktopOptions? Options, IReadOnlyList<string> Errors) Parse(params string[] args)
    {
        var cli = new DesktopCommandLine();
        var r = cli.Parse(args);
        return r.Errors.Count > 0 ? (null, r.Errors.Select(e => e.Message).ToList()) : (cli.ToOptions(r), Array.Empty<string>());
    }

    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var (o, errors) = Parse();
        Assert.Empty(errors);
        Assert.Equal(new DesktopOptions(), o);
    }

    [Fact]
    public void Every_option_reaches_the_options_record()
    {
        // The relative screenshot path must come back as a full path, while the two folders come
        // back as typed. "0.2-3" splits at the dash into the pair (0.2, 3).
        var (o, errors) = Parse("--data-dir", "/tmp/t", "--seed", "42", "--window", "720x1280", "--fullscreen", "--mute",
            "--frames", "120", "--screenshot", "shot.png", "--config-url", "http://localhost:8080/c.json", "--legacy-prefs", "/tmp/old",
            "--ad-latency", "0.2-3", "--ad-fill", "0.5", "--game-type", "Classic_Hexa", "--lang", "pt-BR", "--stats");
        Assert.Empty(errors);
        Assert.Equal(new DesktopOptions
        {
            DataDir = "/tmp/t", Seed = 42, WindowWidth = 720, WindowHeight = 1280, Fullscreen = true, Mute = true,
            Frames = 120, ScreenshotPath = Path.GetFullPath("shot.png"), ConfigUrl = "http://localhost:8080/c.json",
            LegacyPrefsDir = "/tmp/old", AdLatency = (0.2, 3), AdFillRate = 0.5, GameType = "Classic_Hexa", Lang = "pt-BR", Stats = true,
        }, o);
    }

    [Theory]
    [InlineData("--window", "540")]
    [InlineData("--window", "540x")]
    [InlineData("--window", "100x960")]      // too small to show anything
    [InlineData("--window", "-540x960")]
    [InlineData("--window", "99999x960")]
    [InlineData("--ad-latency", "2-1")]      // reversed
    [InlineData("--ad-latency", "-1-2")]
    [InlineData("--ad-latency", "abc")]
    [InlineData("--ad-fill", "1.5")]
    [InlineData("--ad-fill", "-0.1")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "seven")]        // not a number: an error, not an exception
    [InlineData("--ad-fill", "x")]
    [InlineData("--seed", "seven")]
    [InlineData("--screen", "world")]
    [InlineData("--lang", "xx")]             // a language that is not shipped
    [InlineData("--game-type", "Tetris")]
    [InlineData("--game-type", "3")]         // numbers would bypass the names
    [InlineData("--data-dir", "")]           // not the default folder in disguise
    [InlineData("--data-dir", "  ")]
    public void Malformed_values_are_reported_not_guessed(string option, string value)
    {
        // Option and value are separate arguments, so a value such as "-0.1" starts with a dash
        // itself and must still end in an error that names the option before it.
        var (o, errors) = Parse(option, value);
        Assert.Null(o);
        Assert.Contains(errors, e => e.Contains(option));   // the message names the option
    }

    /// <summary>
    /// The separator may be x or X and blanks around the text are ignored, so " 540x960 " gives
    /// (540, 960).
    /// </summary>
    [Theory]
    [InlineData("1080x1920", 1080, 1920)]
    [InlineData("800X600", 800, 600)]
    [InlineData(" 540x960 ", 540, 960)]
    public void Window_sizes_parse(string text, int w, int h) => Assert.Equal((w, h), DesktopCommandLine.ParseSize(text));

    /// <summary>
    /// This early read works on raw arguments and has to return a size whatever it finds. It
    /// accepts both "--window 800x600" and "--window=800x600", and a missing or malformed value
    /// gives 540x960.
    /// </summary>
    [Theory]
    // The size the first art is painted for, read before the parse.
    [InlineData(new[] { "--mute", "--window", "1920x1080", "--frames", "9" }, 1920, 1080)]
    [InlineData(new[] { "--window=800x600" }, 800, 600)]
    [InlineData(new[] { "--seed", "3" }, 540, 960)]          // the default
    [InlineData(new[] { "--window", "huge" }, 540, 960)]     // malformed: the parse reports it
    [InlineData(new[] { "--window" }, 540, 960)]
    public void The_window_size_is_read_early_for_the_first_art(string[] args, int w, int h) =>
        Assert.Equal((w, h), DesktopCommandLine.EarlyWindowSize(args));

    [Fact]
    public void Help_names_every_option()
    {
        var cli = new DesktopCommandLine();
        var output = new StringWriter();
        var r = cli.Parse(new[] { "--help" });
        // Help is written when the result is invoked, not when it is parsed, so the writer is
        // handed over here and read only after Invoke.
        var config = new System.CommandLine.InvocationConfiguration { Output = output };
        r.Invoke(config);
        var text = output.ToString();
        foreach (var name in new[] { "--data-dir", "--seed", "--window", "--fullscreen", "--mute", "--frames", "--screenshot",
                     "--config-url", "--legacy-prefs", "--ad-latency", "--ad-fill", "--game-type", "--screen", "--stats" })
            Assert.Contains(name, text);
    }

    /// <summary>
    /// Names match without regard to case or surrounding blanks, and "classic" is a second name for
    /// Default.
    /// </summary>
    [Theory]
    [InlineData("Default", GameType.Default)]
    [InlineData("classic", GameType.Default)]
    [InlineData("classic_hexa", GameType.Classic_Hexa)]
    [InlineData(" Rotate_Hexa ", GameType.Rotate_Hexa)]
    [InlineData("TIME", GameType.Time)]
    [InlineData("level", GameType.Level)]
    public void Game_types_parse_by_name(string text, GameType expected) =>
        Assert.Equal(expected, GameStart.ParseGameType(text));
}
