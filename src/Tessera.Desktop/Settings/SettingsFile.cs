using System.Text.Json;

namespace Tessera.Desktop.Settings;

/// <summary>
/// settings.json in the settings folder, read for every service that takes values from it. A file
/// that is not a readable JSON object is ignored with one warning however many services ask: the
/// answer for a given text is remembered, so the same broken file is reported once.
/// </summary>
internal static class SettingsFile
{
    public const string FileName = "settings.json";

    private static readonly object Gate = new();
    private static string? _lastPath, _lastText;
    private static JsonElement? _lastRoot;

    /// <summary>The file's root object, or null when there is no folder, no file, or no readable JSON object in it.</summary>
    public static JsonElement? Read(string? configFolder)
    {
        if (configFolder == null) return null;
        var file = Path.Combine(configFolder, FileName);
        string text;
        try
        {
            if (!File.Exists(file)) return null;
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (Gate)
            {
                if (_lastPath == file && _lastText == null) return null;
                _lastPath = file;
                _lastText = null;
                _lastRoot = null;
            }
            Log.Warning($"Settings file {file} ignored: it cannot be read ({e.GetType().Name}).");
            return null;
        }
        lock (Gate)
        {
            if (_lastPath == file && _lastText == text) return _lastRoot;
            _lastPath = file;
            _lastText = text;
            _lastRoot = null;
            try
            {
                using var doc = JsonText.ParseDocument(text);
                if (doc.RootElement.ValueKind == JsonValueKind.Object) _lastRoot = doc.RootElement.Clone();
            }
            catch (JsonException)
            {
                // Reported below, like a file that parses to something other than an object.
            }
            // The message names the file only: its content may hold key material.
            if (_lastRoot == null) Log.Warning($"Settings file {file} ignored: it is not a readable JSON object.");
            return _lastRoot;
        }
    }
}
