namespace Utils;

/// <summary>The game's debug log; lines go to the engine's log.</summary>
public static class LogUtils
{
    public static void Log(string text) => Tessera.Runtime.Core.Log.Info(text);
    public static void LogWarning(string text) => Tessera.Runtime.Core.Log.Warning(text);
    public static void LogError(string text) => Tessera.Runtime.Core.Log.Error(text);
}
