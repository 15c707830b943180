using System.Globalization;
using System.Text.RegularExpressions;
using Linguini.Bundle;
using Linguini.Bundle.Builder;
using Linguini.Shared.Types.Bundle;

namespace Tessera.Game.Localisation;

/// <summary>
/// One language's messages: a Fluent catalogue (<c>Resources/Localisation/CODE.ftl</c>) read into a
/// bundle whose plural rules and number formatting come from the language's culture.
/// </summary>
public sealed partial class Catalogue
{
    private readonly FluentBundle _bundle;

    private Catalogue(string code, CultureInfo culture, FluentBundle bundle)
    {
        Code = code;
        Culture = culture;
        _bundle = bundle;
    }

    public string Code { get; }
    public CultureInfo Culture { get; }

    /// <summary>The message identifiers the catalogue defines.</summary>
    public IEnumerable<string> Keys => _bundle.GetMessageEnumerable();

    public bool Has(string key) => _bundle.HasMessage(key);

    /// <summary>The resource path of a language's catalogue.</summary>
    public static string PathOf(string code) => $"Localisation/{code}.ftl";

    /// <summary>
    /// Reads a catalogue text; null with the first problem in <paramref name="error"/> when the text
    /// is missing or does not parse (a catalogue is used whole or not at all).
    /// </summary>
    public static Catalogue? Parse(string code, CultureInfo culture, string? text, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "it is missing or empty";
            return null;
        }
        try
        {
            var bundle = FluentBundle.MakeUnchecked(new FluentBundleOption
            {
                Locales = [culture.Name],
                // The game's fonts have no bidi isolation marks, and no shipped language needs them.
                UseIsolating = false,
                // Numbers in messages are grouped as the language writes them: "12,345", "12.345", "12 345".
                // This version of the library writes a placeable's own text after the formatter's,
                // so the formatter's text ends in a mark and Format cuts the mark and what follows it.
                FormatterFunc = v => v is FluentNumber n ? FormatNumber(n.Value, culture) + Mark : "",
            });
            if (!bundle.AddResource(text, out var errors) || errors is { Count: > 0 })
            {
                error = errors is { Count: > 0 } ? errors[0].ToString() : "it does not parse";
                return null;
            }
            return new Catalogue(code, culture, bundle);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = e.Message;
            return null;
        }
    }

    private const string Mark = "\u0001";

    internal static string FormatNumber(double v, CultureInfo culture) =>
        v == Math.Floor(v) && Math.Abs(v) < 1e15 ? ((long)v).ToString("N0", culture) : v.ToString("#,0.##", culture);

    /// <summary>The message formatted with its variables; null when the catalogue lacks it or it fails to format.</summary>
    public string? Format(string key, IReadOnlyList<(string Name, object Value)> args)
    {
        if (!_bundle.HasMessage(key)) return null;
        var map = new Dictionary<string, IFluentType>(args.Count);
        foreach (var (name, value) in args) map[name] = ToFluent(value);
        var ok = _bundle.TryGetMessage(key, map, out var errors, out var text);
        if (!ok || text == null || errors is { Count: > 0 }) return null;
        if (text.Contains(Mark))
        {
            foreach (var v in map.Values)
                if (v is FluentNumber) text = text.Replace(Mark + v.AsString(), "");
            text = text.Replace(Mark, "");
        }
        return text;
    }

    private static IFluentType ToFluent(object value) => value switch
    {
        int i => (FluentNumber)i,
        long l => (FluentNumber)l,
        float f => (FluentNumber)f,
        double d => (FluentNumber)d,
        decimal m => (FluentNumber)(double)m,
        _ => (FluentString)(Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""),
    };

    /// <summary>
    /// The variables each message of a catalogue text uses, by message: the names after '$' in
    /// its placeables, variants included (for the checks that catalogues agree with English).
    /// </summary>
    public static Dictionary<string, SortedSet<string>> VariablesOf(string text)
    {
        var result = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        SortedSet<string>? current = null;
        foreach (var line in text.Split('\n'))
        {
            if (line.StartsWith('#')) continue;
            var m = MessageStart().Match(line);
            if (m.Success)
            {
                current = result[m.Groups[1].Value] = new SortedSet<string>(StringComparer.Ordinal);
            }
            else if (line.Length > 0 && !char.IsWhiteSpace(line[0])) current = null;
            if (current == null) continue;
            foreach (Match v in Variable().Matches(line)) current.Add(v.Groups[1].Value);
        }
        return result;
    }

    [GeneratedRegex(@"^([a-zA-Z][a-zA-Z0-9_-]*)\s*=")]
    private static partial Regex MessageStart();

    [GeneratedRegex(@"\$([a-zA-Z][a-zA-Z0-9_-]*)")]
    private static partial Regex Variable();
}
