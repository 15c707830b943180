namespace Tessera.Game.Tests.Play;

/// <summary>
/// Tests that open one game at a time on a fresh data store. <see cref="Open"/> saves the board and
/// tray text first when given one; the game open last is closed after each test.
/// </summary>
public abstract class PlayTests : IDisposable
{
    protected PlayHost? Current;

    protected PlayTests() => PlayHost.Fresh();

    protected PlayHost Open(GameType type, string? board = null, string? tray = null)
    {
        Current = new PlayHost();
        if (board != null || tray != null) PlayHost.SaveGameText(type, board ?? "", tray ?? "");
        return Current.Open(type);
    }

    public void Dispose()
    {
        try { Current?.Dispose(); }
        finally { PlayHost.Fresh(); }
    }
}
