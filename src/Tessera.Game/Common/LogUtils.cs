namespace Tessera.Game.Common;

/// <summary>The game's debug log; lines go to the engine's log.</summary>
public static class LogUtils
{
    public static void Log(string text) => Runtime.Core.Log.Info(text);
    public static void LogWarning(string text) => Runtime.Core.Log.Warning(text);
    public static void LogError(string text) => Runtime.Core.Log.Error(text);
}
