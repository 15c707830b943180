using System.Globalization;
using System.Text.Json;

namespace Tessera.Desktop.Settings;

/// <summary>
/// How the simulated ad networks behave: the load time range (seconds) and the fill rate (0 … 1).
/// Read from settings.json in the settings folder ("ad_latency": "MIN-MAX", "ad_fill": RATE), then
/// TESSERA_AD_LATENCY and TESSERA_AD_FILL; --ad-latency and --ad-fill win over both. A malformed
/// value is ignored with one warning and the next source down serves.
/// </summary>
public sealed record AdSimulationSettings(double LatencyMin, double LatencyMax, double FillRate)
{
    /// <summary>The built-in behaviour: every request fills after 0.5 to 1.5 s.</summary>
    public static readonly AdSimulationSettings Default = new(0.5, 1.5, 1.0);

    /// <param name="options">The command line; a value it was given wins over every other source.</param>
    /// <param name="configFolder">The settings folder; null: no settings file.</param>
    public static AdSimulationSettings Resolve(DesktopOptions options, string? configFolder, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var s = Default;
        if (SettingsFile.Read(configFolder) is { } root)
        {
            var file = Path.Combine(configFolder!, SettingsFile.FileName);
            if (root.TryGetProperty("ad_latency", out var lat))
                s = WithLatency(s, lat.ValueKind == JsonValueKind.String ? lat.GetString() : lat.GetRawText(), $"\"ad_latency\" in {file}");
            if (root.TryGetProperty("ad_fill", out var fill))
                s = WithFill(s, fill.ValueKind == JsonValueKind.String ? fill.GetString() : fill.GetRawText(), $"\"ad_fill\" in {file}");
        }
        if (env("TESSERA_AD_LATENCY") is { Length: > 0 } envLatency) s = WithLatency(s, envLatency, "TESSERA_AD_LATENCY");
        if (env("TESSERA_AD_FILL") is { Length: > 0 } envFill) s = WithFill(s, envFill, "TESSERA_AD_FILL");

        // The command line parses its own values strictly; here it only has to win when it was given.
        if (options.AdLatency is { } givenLatency) s = s with { LatencyMin = givenLatency.Min, LatencyMax = givenLatency.Max };
        if (options.AdFillRate is { } givenFill) s = s with { FillRate = givenFill };
        return s;
    }

    private static AdSimulationSettings WithLatency(AdSimulationSettings s, string? text, string source)
    {
        if (text != null && DesktopCommandLine.ParseRange(text) is { } r) return s with { LatencyMin = r.Min, LatencyMax = r.Max };
        Log.Warning($"{source} is not MIN-MAX seconds (0 <= MIN <= MAX <= 60); ignored.");
        return s;
    }

    private static AdSimulationSettings WithFill(AdSimulationSettings s, string? text, string source)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f is >= 0 and <= 1)
            return s with { FillRate = f };
        Log.Warning($"{source} is not a fill rate between 0 and 1; ignored.");
        return s;
    }
}
