using System.Text;

namespace Tessera.Game.Localisation;

/// <summary>
/// The pseudo language: each line of an English text with its letters accented, 40 % longer and
/// in brackets ("[Ƥáúšéé~~]"), so that text a translation would lengthen, or a text still written
/// into the code, shows on screen before any translator sees it. Only Latin-1 letters are used,
/// which the game's font has.
/// </summary>
public static class Pseudo
{
    private const string Plain = "aeiouAEIOUcCnNyY";
    private const string Accented = "áéíóúÅÉÍÓÚçÇñÑýÝ";

    public static string Transform(string text)
    {
        var lines = text.Split('\n');
        var sb = new StringBuilder(text.Length * 2);
        for (var i = 0; i < lines.Length; i++)
        {
            if (i > 0) sb.Append('\n');
            var line = lines[i];
            if (line.Length == 0) continue;
            sb.Append('[');
            foreach (var ch in line)
            {
                var k = Plain.IndexOf(ch);
                sb.Append(k >= 0 ? Accented[k] : ch);
            }
            // Forty per cent more characters, counting the brackets as part of the growth.
            var extra = Math.Max(0, (int)MathF.Ceiling(line.Length * 0.4f) - 2);
            sb.Append('~', extra);
            sb.Append(']');
        }
        return sb.ToString();
    }
}
