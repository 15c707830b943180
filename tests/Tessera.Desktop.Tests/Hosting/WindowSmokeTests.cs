/*
 * Starts the built application as a separate process, lets it quit after 30 frames and judges the
 * screenshot it leaves behind. The attribute skips the test when neither display variable is set,
 * since a real window is opened. Exit code, file, size and colour count are checked in that order,
 * so the earliest failure is reported with the child's output.
 */
using System.Diagnostics;

namespace Tessera.Desktop.Tests.Hosting;

/// <summary>A fact that runs only where an X display is available (a desktop session or Xvfb).</summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    public NeedsDisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display: run under xvfb-run to open the real window.";
    }
}

public sealed class WindowSmokeTests
{
    [NeedsDisplayFact]
    public void The_window_draws_the_loading_screen_and_writes_a_screenshot()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tessera-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "shot.png");
        try
        {
            var exe = Path.Combine(AppContext.BaseDirectory, "Tessera.Desktop.dll");
            // The data folder is the temporary one too, so the run does not touch a player's saved
            // data.
            var psi = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { exe, "--frames", "30", "--screenshot", shot, "--data-dir", dir, "--mute" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = dir,
            };
            using var p = Process.Start(psi)!;
            // Both pipes are drained while the child runs; otherwise a full pipe buffer could
            // block it and the wait would time out.
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the window did not quit after --frames");
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}{stdout.Result}");
            Assert.True(File.Exists(shot), "no screenshot written: " + stderr.Result);

            var (w, h, colors) = PngImage.Read(shot);
            Assert.Equal((540, 960), (w, h));
            // A drawn loading screen has a glow, six block colours and text: far more than a handful of colours.
            Assert.True(colors.Count > 200, $"only {colors.Count} colours in the screenshot");
        }
        finally
        {
            // A folder that is still in use must not hide the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
