using Game;
using Manager;
using Tessera.Runtime.Core;
using Tessera.Runtime.Scene;

namespace Tessera.Desktop.Hosting;

/// <summary>Builds the game's start-up scene in the window's world and routes the desktop keys to it.</summary>
public static class GameStart
{
    /// <summary>
    /// The first screen of the window: the game's managers and its loading screen. A game type
    /// given on the command line is stored first, so the loading screen opens that game.
    /// </summary>
    public static void Install(DesktopOptions options)
    {
        Simulation.ReplayWindow.InstallSettings(options);
        RaylibHost.FirstScreen = () =>
        {
            var world = World.Current ?? throw new InvalidOperationException("The window has no world yet.");
            var ui = GameApp.Boot(world);
            if (ParseGameType(options.GameType) is { } type)
            {
                DataManager.Instance.GameType = type;
                Log.Info($"Game type {type} stored for this start.");
            }
            Simulation.ReplayWindow.Attach(options);
            RaylibHost.EscapePressed = () => ui.HandleBackKey();
        };
    }

    /// <summary>
    /// An endless game type by name, case-insensitive ("Classic" names the default game); null for
    /// none. The level mode opens from the menu, so "Level" is not a start type.
    /// </summary>
    public static GameType? ParseGameType(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var text = name.Trim();
        if (text.Equals("Classic", StringComparison.OrdinalIgnoreCase)) return GameType.Default;
        if (!Enum.TryParse<GameType>(text, ignoreCase: true, out var type) || !Enum.IsDefined(type)
            || type == GameType.Level || int.TryParse(text, out _)) return null;
        return type;
    }

    /// <summary>The names <see cref="ParseGameType"/> accepts, for the option's error message.</summary>
    public static string Names => string.Join(", ", Enum.GetNames<GameType>().Where(n => n != nameof(GameType.Level)));
}
