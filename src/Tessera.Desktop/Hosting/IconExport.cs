using System.CommandLine;
using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// The "icons" command: renders the application icon at the installed sizes into a freedesktop
/// icon tree (DIR/hicolor/NxN/apps/tessera.png), without opening a window. The repository's
/// packaging folder holds its output; run it again after the block art changes.
/// </summary>
public sealed class IconExport
{
    public const string IconName = "tessera";

    public Option<string> Out { get; } = new("--out") { Description = "Folder of the icon tree (default packaging/linux/icons).", HelpName = "DIR", DefaultValueFactory = _ => Path.Combine("packaging", "linux", "icons") };

    public Command Command { get; }

    public IconExport()
    {
        Command = new Command("icons", "Write the application icon (48, 128 and 256 pixels, drawn from the game's block art) as PNG files.");
        Command.Options.Add(Out);
        Command.SetAction(parse =>
        {
            foreach (var path in Write(parse.GetValue(Out)!)) parse.InvocationConfiguration.Output.WriteLine(path);
            return 0;
        });
    }

    /// <summary>Renders and writes every installed size; returns the files written.</summary>
    public static List<string> Write(string dir)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var atlas = ProceduralArt.Build();
        var written = new List<string>();
        foreach (var size in AppIcon.InstalledSizes)
        {
            var folder = Path.Combine(dir, "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, IconName + ".png");
            WritePng(AppIcon.Render(atlas, size), size, file);
            written.Add(file);
        }
        return written;
    }

    /// <summary>Writes square RGBA8 pixels as a PNG file (Raylib's encoder; no window needed).</summary>
    public static unsafe void WritePng(byte[] rgba, int size, string path)
    {
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        try
        {
            Marshal.Copy(rgba, 0, (IntPtr)image.Data, rgba.Length);
            if (!Raylib.ExportImage(image, path)) throw new IOException($"Could not write {path}.");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
