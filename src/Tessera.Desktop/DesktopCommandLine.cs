/*
 * Turns the argument strings into a DesktopOptions in two steps: Parse checks them against the
 * option tree and collects errors, then ToOptions converts a result that has none. The constructor
 * builds that tree by hanging the options, two subcommands and the validators on one root command.
 * Validators and conversion call the same helpers, ParseSize and ParseRange among them, so a text
 * that passes the check also converts. EarlyWindowSize stands apart: it scans the raw strings with
 * no parser, yet relies on ParseSize too, so both routes reach the same window size.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Tessera.Desktop;

/// <summary>The command line: every option, its help text, and the conversion into <see cref="DesktopOptions"/>.</summary>
public sealed class DesktopCommandLine
{
    public Option<string?> DataDir { get; } = new("--data-dir") { HelpName = "DIR", Description = "Folder for saved progress, analytics and screenshots (default: $XDG_DATA_HOME/tessera or ~/.local/share/tessera)." };
    public Option<int?> Seed { get; } = new("--seed") { HelpName = "N", Description = "Seed for the game's random generator, to replay the same piece sequence." };
    public Option<string?> Window { get; } = new("--window") { Description = "Window size as WIDTHxHEIGHT in pixels (default 540x960).", HelpName = "WxH" };
    public Option<bool> Fullscreen { get; } = new("--fullscreen") { Description = "Start in borderless fullscreen (F11 toggles it)." };
    public Option<bool> Mute { get; } = new("--mute") { Description = "Run silent: no audio device is opened (the in-game sound switches keep their saved state)." };
    /// <summary>
    /// Nullable, so that an absent option (null, run until closed) differs from any typed number;
    /// the validator in the constructor refuses values below 1.
    /// </summary>
    public Option<int?> Frames { get; } = new("--frames") { Description = "Quit after N frames (automation, smoke tests).", HelpName = "N" };
    public Option<string?> Screenshot { get; } = new("--screenshot") { Description = "Write the last frame as a PNG file at PATH before quitting.", HelpName = "PATH" };
    public Option<string?> ConfigUrl { get; } = new("--config-url") { HelpName = "URL", Description = "Address of the remote configuration (a JSON object); built-in defaults without it." };
    public Option<string?> LegacyPrefs { get; } = new("--legacy-prefs") { Description = "Folder holding an earlier version's Cocos2dxPrefsFile.xml to import once.", HelpName = "DIR" };
    public Option<string?> AdLatency { get; } = new("--ad-latency") { Description = "Simulated ad load time range in seconds, MIN-MAX (default 0.5-1.5).", HelpName = "MIN-MAX" };
    public Option<double?> AdFill { get; } = new("--ad-fill") { Description = "Simulated ad fill rate, 0 to 1 (default 1).", HelpName = "RATE" };
    public Option<string?> GameType { get; } = new("--game-type") { Description = "Game type to open, e.g. Default, Time, Classic_Hexa (automation).", HelpName = "NAME" };
    public Option<string?> Screen { get; } = new("--screen") { Description = "Screen to open after loading instead of the play screen: map (the level map), menu or stats (automation).", HelpName = "NAME" };
    public Option<string?> Lang { get; } = new("--lang") { Description = "Language of the game's texts: en, de, fr, es, pt-BR, pl, ja, or qps (pseudo: accented, longer, bracketed). Default: the stored choice, else LANG / LC_MESSAGES.", HelpName = "CODE" };
    public Option<bool> Stats { get; } = new("--stats") { Description = "Print start-up time, frame CPU times and GC counts at exit." };
    public Option<bool> Practice { get; } = new("--practice") { Description = "New endless games are practice games: undo (Ctrl+Z), redo (Ctrl+Y) and a hint (H); they enter no best score nor leaderboard." };
    public Option<string?> Record { get; } = new("--record") { HelpName = "FILE", Description = "Also write each game's replay to FILE (the last game is always kept in the data folder, replays/last_game.json)." };
    public Option<string?> Replay { get; } = new("--replay") { HelpName = "FILE", Description = "Play a recorded game back in the window, in a data folder of its own (your saved games are not touched)." };
    public Option<bool> ReplayStep { get; } = new("--replay-step") { Description = "With --replay: one drop per press of Space or Right." };
    public Option<string?> LeaderboardUrl { get; } = new("--leaderboard-url") { HelpName = "URL", Description = "Send each finished game to this leaderboard server, which replays it before ranking it (kept and sent later when it does not answer)." };
    /// <summary>
    /// ZeroOrOne lets --daily stand without a date. ToOptions therefore reads two things from it:
    /// whether the option is present at all, and the day if one was typed.
    /// </summary>
    public Option<string?> Daily { get; } = new("--daily") { HelpName = "DATE", Arity = ArgumentArity.ZeroOrOne, Description = "Open the daily challenge on a day (YYYY-MM-DD, UTC; default today): the day's game on each board, the calendar, a share code." };
    public Option<string?> Code { get; } = new("--code") { HelpName = "CODE", Description = "Play the game of a share code (e.g. 1R5Y-AXYY-HJE): the same pieces as the friend who shared it." };
    public Option<string?> Now { get; } = new("--now") { HelpName = "ISO-8601", Description = "Start the game's clock at this date and time, e.g. 2027-06-14 or 2027-06-14T09:00:00Z (no offset: UTC); it then runs as usual (automation: seasons on any date)." };

    /// <summary>
    /// Built in the constructor, after the property initialisers have created the options and
    /// subcommands it refers to.
    /// </summary>
    public RootCommand Root { get; }

    /// <summary>The headless <c>simulate</c> subcommand (balance runs).</summary>
    public SimulateCommand Simulate { get; } = new();

    /// <summary>The "icons" command (writes the installed icons).</summary>
    public IconExport Icons { get; } = new();

    public DesktopCommandLine()
    {
        Root = new RootCommand("Tessera: a block-placement puzzle. Drag pieces onto the board; full lines clear and score.");
        // Only options in this array are recognised: one that is declared above but not added here
        // would be refused by the parser as an unknown argument.
        foreach (var o in new Option[] { DataDir, Seed, Window, Fullscreen, Mute, Frames, Screenshot, ConfigUrl, LegacyPrefs, AdLatency, AdFill, GameType, Screen, Stats, Record, Replay, ReplayStep, LeaderboardUrl, Now, Daily, Code, Practice, Lang })
            Root.Options.Add(o);
        LeaderboardUrl.Validators.Add(r =>
        {
            // Null when the option was typed without a value. The check is then skipped, because
            // the parser reports the missing argument itself.
            var t = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (t != null && !(Uri.TryCreate(t, UriKind.Absolute, out var u) && u.Scheme is "http" or "https"))
                r.AddError($"--leaderboard-url expects an http or https address, e.g. http://127.0.0.1:5080, got '{t}'.");
        });
        // A root with a subcommand needs an action of its own to parse without one: Program sets the
        // window's; until then it does nothing.
        Root.SetAction(_ => 0);
        // The subcommands bring their own options and actions; ToOptions reads only the options of
        // the root.
        Root.Subcommands.Add(Simulate.Command);
        Root.Subcommands.Add(Icons.Command);
        // An empty folder would silently mean the default one: the player asked for a folder and got another.
        DataDir.Validators.Add(r => { if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[0].Value)) r.AddError("--data-dir expects a folder, got an empty value."); });
        // ParseSize serves as the test here and as the converter in ToOptions, so a change to its
        // limits changes both, but the numbers in this message must be edited by hand.
        Window.Validators.Add(r => { if (Text(r) is { } t && ParseSize(t) == null) r.AddError($"--window expects WIDTHxHEIGHT with each between 200 and 8192, got '{t}'."); });
        // The limits quoted in the message are those of ParseRange and have to be kept in step
        // with it.
        AdLatency.Validators.Add(r => { if (Text(r) is { } t && ParseRange(t) == null) r.AddError($"--ad-latency expects MIN-MAX seconds with 0 <= MIN <= MAX <= 60, got '{t}'."); });
        // A token that is not a number gets the parser's own error; reading it here would throw.
        AdFill.Validators.Add(r => { if (Text(r) is { } t && double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && (v is < 0 or > 1 || double.IsNaN(v))) r.AddError("--ad-fill expects a rate between 0 and 1."); });
        // The name is only checked here; ToOptions hands on the text as typed, not the parsed game
        // type. The same holds for --screen and --lang below.
        GameType.Validators.Add(r => { if (Text(r) is { } t && GameStart.ParseGameType(t) == null) r.AddError($"--game-type expects one of {GameStart.Names} (or Classic), got '{t}'."); });
        Screen.Validators.Add(r => { if (Text(r) is { } t && GameStart.ParseScreen(t) == null) r.AddError($"--screen expects map, menu or stats, got '{t}'."); });
        Lang.Validators.Add(r => { if (Text(r) is { } t && Languages.Find(t) == null) r.AddError($"--lang expects one of {string.Join(", ", Languages.Shipped.Select(l => l.Code))} or qps, got '{t}'."); });
        // ToOptions calls ParseInstant again for the value, so what counts as a valid instant is
        // decided in one place.
        Now.Validators.Add(r => { if (Text(r) is { } t && SeasonCalendar.ParseInstant(t) == null) r.AddError($"--now expects an ISO-8601 date or date-time, e.g. 2027-06-14T09:00:00Z, got '{t}'."); });
        // A bare --daily has no token: Text gives null and no error is added.
        Daily.Validators.Add(r => { if (Text(r) is { } t && DailyChallenge.ParseDay(t) == null) r.AddError($"--daily expects a date as YYYY-MM-DD, e.g. 2027-01-04, got '{t}'."); });
        // Catches 0 and negative counts, e.g. -5. A token that is no integer fails TryParse and is
        // left to the parser's own error.
        Frames.Validators.Add(r => { if (Text(r) is { } t && int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n < 1) r.AddError("--frames expects a positive frame count."); });
    }

    /// <summary>
    /// The raw text typed for an option, before conversion. Null when it has no token, which makes
    /// the validators that use it pass.
    /// </summary>
    private static string? Text(OptionResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : null;

    /// <summary>Parses the arguments; errors come back in the result's Errors.</summary>
    public ParseResult Parse(string[] args) => Root.Parse(args);

    /// <summary>The options of a parse without errors.</summary>
    public DesktopOptions ToOptions(ParseResult r)
    {
        // The validator has already refused malformed sizes, so null here means that --window was
        // not given, and the default width and height are used below.
        var size = r.GetValue(Window) is { } w ? ParseSize(w) : null;
        var latency = r.GetValue(AdLatency) is { } l ? ParseRange(l) : null;
        // A blank path is turned into null below before GetFullPath, which throws on an empty
        // string.
        var shot = r.GetValue(Screenshot);
        // Supplies the fallback window size and the base of the copy. A member added to
        // DesktopOptions needs its own line in the initialiser, or it keeps its default whatever
        // the player types.
        var defaults = new DesktopOptions();
        return defaults with
        {
            DataDir = r.GetValue(DataDir),
            Seed = r.GetValue(Seed),
            WindowWidth = size?.W ?? defaults.WindowWidth,
            WindowHeight = size?.H ?? defaults.WindowHeight,
            Fullscreen = r.GetValue(Fullscreen),
            Mute = r.GetValue(Mute),
            Frames = r.GetValue(Frames),
            // Raylib resolves relative paths against its own working folder: make it absolute here.
            ScreenshotPath = string.IsNullOrWhiteSpace(shot) ? null : Path.GetFullPath(shot),
            ConfigUrl = r.GetValue(ConfigUrl),
            LegacyPrefsDir = r.GetValue(LegacyPrefs),
            // Null when absent, so a given value wins over the settings even when it equals the built-in one.
            AdLatency = latency,
            AdFillRate = r.GetValue(AdFill),
            GameType = r.GetValue(GameType),
            Screen = r.GetValue(Screen),
            Lang = r.GetValue(Lang),
            Stats = r.GetValue(Stats),
            Practice = r.GetValue(Practice),
            Record = r.GetValue(Record),
            Replay = r.GetValue(Replay),
            ReplayStep = r.GetValue(ReplayStep),
            LeaderboardUrl = r.GetValue(LeaderboardUrl),
            Now = SeasonCalendar.ParseInstant(r.GetValue(Now)),
            Daily = r.GetResult(Daily) != null,
            DailyDay = DailyChallenge.ParseDay(r.GetValue(Daily)),
            Code = r.GetValue(Code),
        };
    }

    /// <summary>
    /// The window size the arguments ask for, read before the command line is parsed (the art for
    /// it is started first): the --window value when it is well formed, the default otherwise.
    /// </summary>
    public static (int W, int H) EarlyWindowSize(IReadOnlyList<string> args)
    {
        // Taken from DesktopOptions rather than repeated as numbers, so this early size and the
        // one from ToOptions fall back to the same default.
        var defaults = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // Accepts both spellings, "--window 800x600" and "--window=800x600". A --window that
            // ends the list has no value and yields null.
            var value = args[i] == "--window" && i + 1 < args.Count ? args[i + 1]
                : args[i].StartsWith("--window=", StringComparison.Ordinal) ? args[i]["--window=".Length..] : null;
            // The first --window with a value decides, even when it is malformed: the default is
            // returned without looking further. No error is raised here, since the validator
            // reports the same text during the parse.
            if (value != null) return ParseSize(value) ?? (defaults.WindowWidth, defaults.WindowHeight);
        }
        return (defaults.WindowWidth, defaults.WindowHeight);
    }

    /// <summary>"540x960" → (540, 960); null when malformed or outside 200 … 8192.</summary>
    public static (int W, int H)? ParseSize(string text)
    {
        // Lower-casing lets "540X960" through. The text must split into exactly two parts, so
        // "540" and "1x2x3" both give null.
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2) return null;
        // NumberStyles.None allows digits only: signs and inner spaces fail, as in "-540x960" or
        // "540 x 960". A number too large for int fails too.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        // Both ends count as valid: 200x8192 is accepted, 199x960 is not.
        return w is >= 200 and <= 8192 && h is >= 200 and <= 8192 ? (w, h) : null;
    }

    /// <summary>"0.5-1.5" → (0.5, 1.5); null when malformed, negative, reversed or above a minute.</summary>
    public static (double Min, double Max)? ParseRange(string text)
    {
        // The dash is the separator, so a negative bound or an exponent such as "1e-3-2" makes
        // three parts and is refused.
        var parts = text.Trim().Split('-');
        if (parts.Length != 2) return null;
        // The invariant culture keeps the point as decimal sign on every machine. Float allows
        // spaces around a number, so "0.5 - 1.5" works.
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var a) ||
            !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var b)) return null;
        // TryParse also accepts "NaN" and "Infinity", hence the finite test. Equal bounds are
        // allowed: "1-1" gives a fixed time, while "2-1" and "0-61" give null.
        return double.IsFinite(a) && double.IsFinite(b) && a >= 0 && a <= b && b <= 60 ? (a, b) : null;
    }
}
