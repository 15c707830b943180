namespace Tessera.Desktop;

/// <summary>What the command line asked for; every desktop service reads its settings from here.</summary>
public sealed record DesktopOptions
{
    /// <summary>The data folder (prefs.db, analytics.jsonl, screenshots); null: the user's data folder.</summary>
    public string? DataDir { get; init; }
    /// <summary>Seed of the game's random generator; null: a fresh seed.</summary>
    public int? Seed { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    /// <summary>Quit after this many frames (automation); null: run until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>Write the last frame as PNG here before quitting.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Address of the remote configuration (a JSON object); null: built-in defaults only.</summary>
    public string? ConfigUrl { get; init; }
    /// <summary>Folder holding the earlier version's "Cocos2dxPrefsFile.xml".</summary>
    public string? LegacyPrefsDir { get; init; }
    /// <summary>Simulated ad networks: shortest and longest load time (seconds); null: not given, the settings decide.</summary>
    public (double Min, double Max)? AdLatency { get; init; }
    /// <summary>Simulated ad networks: fill rate (0 … 1); null: not given, the settings decide.</summary>
    public double? AdFillRate { get; init; }
    /// <summary>Game type name stored before the play screen opens (automation).</summary>
    public string? GameType { get; init; }
    /// <summary>New endless games are practice games (the menu's switch, set at start-up).</summary>
    public bool Practice { get; init; }
    /// <summary>Screen opened after loading instead of the play screen ("map", "menu"); null: the play screen.</summary>
    public string? Screen { get; init; }
    /// <summary>Language of the game's texts ("de", "qps"); null: the stored choice, else the system's.</summary>
    public string? Lang { get; init; }
    /// <summary>Print start-up and frame-time figures at exit.</summary>
    public bool Stats { get; init; }
    /// <summary>Also write each game's replay to this file (the last game always goes to the data folder).</summary>
    public string? Record { get; init; }
    /// <summary>Play this replay file back instead of a game of one's own.</summary>
    public string? Replay { get; init; }
    /// <summary>With <see cref="Replay"/>: one drop per press of Space or Right instead of the recorded pace.</summary>
    public bool ReplayStep { get; init; }
    /// <summary>The leaderboard server finished games are sent to (e.g. http://127.0.0.1:5080); null: none, the local board only.</summary>
    public string? LeaderboardUrl { get; init; }
    /// <summary>The instant the game's wall clock starts at (UTC), then running as usual; null: the machine's clock.</summary>
    public DateTime? Now { get; init; }

    /// <summary>Open the daily challenge screen (<c>--daily</c>), on <see cref="DailyDay"/> when given.</summary>
    public bool Daily { get; init; }
    public DateOnly? DailyDay { get; init; }

    /// <summary>A share code to play at start (<c>--code</c>).</summary>
    public string? Code { get; init; }
}
