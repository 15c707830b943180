using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TouchInput = Tessera.Runtime.Input.Input;
using TextSize = Tessera.Desktop.Rendering.TextSize;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// The game window: opens it, generates the art, runs the world one frame per displayed frame,
/// maps the mouse to the first touch and the window's state to application pause and quit, draws
/// the scene letterboxed into the window, takes a shared screenshot once the frame is drawn, and honours --frames and --screenshot.
/// </summary>
public sealed class RaylibHost
{
    private readonly DesktopOptions _options;
    private readonly long _processStart;
    private readonly FrameStats _stats = new();
    private readonly WindowActivity _activity = new();

    /// <param name="mainStart">When Main started; the start-up figure counts from the process start before it.</param>
    /// <param name="servicesReady">The platform services being installed alongside the window; waited for before the first frame.</param>
    public RaylibHost(DesktopOptions options, long mainStart, Task? servicesReady = null)
    {
        _options = options;
        _servicesReady = servicesReady ?? Task.CompletedTask;
        _processStart = FrameStats.ProcessStartTimestamp(mainStart);
        _stats.RuntimeStartMs = Stopwatch.GetElapsedTime(_processStart, mainStart).TotalMilliseconds;
        _stats.Phase("command line", Stopwatch.GetElapsedTime(mainStart).TotalMilliseconds);
    }

    private readonly Task _servicesReady;

    /// <summary>Called when the player presses Esc; the game sets it (pause, back). Nothing by default.</summary>
    public static Action? EscapePressed { get; set; }

    /// <summary>Builds the first screen in the window's fresh world (the game's start-up scene).</summary>
    public static Action? FirstScreen { get; set; }

    /// <summary>
    /// The short and long side of the smallest window, 0.375 of the design screen in either
    /// orientation: the smallest captions are drawn 1.33 times larger to reach 12 px there (no more,
    /// so they keep clear of their neighbours), the banner keeps its text whole, and bold labels from
    /// 50 design pixels are still large text (18.7 px) on screen.
    /// </summary>
    public const int MIN_SHORT_SIDE = 405, MIN_LONG_SIDE = 720;

    /// <summary>The smallest window of the orientation a window of this size has (portrait unless wider than tall).</summary>
    public static (int Width, int Height) MinimumWindowFor(int width, int height) =>
        width > height ? (MIN_LONG_SIDE, MIN_SHORT_SIDE) : (MIN_SHORT_SIDE, MIN_LONG_SIDE);

    private (int Width, int Height) _minimumWindow;

    /// <summary>Keeps the window's minimum size that of its current orientation (it changes when the window turns).</summary>
    private void KeepMinimumWindow()
    {
        var min = MinimumWindowFor(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (min == _minimumWindow) return;
        _minimumWindow = min;
        Raylib.SetWindowMinSize(min.Width, min.Height);
    }

    /// <summary>Colour of the bars around the letterboxed screen.</summary>
    private static readonly Raylib_cs.Color BarColor = new(6, 8, 22, 255);

    public int Run()
    {
        Log.Sink = (level, text) => Console.Error.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: its colour and depth buffers cost megabytes at every window size, the
        // sprites carry their own soft edges, and the focus ring is antialiased by SmoothShapes.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        // Started in Main when the window was going to open; started here otherwise (tests, tools).
        // Not kept in a local: this frame lives as long as the window, and so would the painted pixels.
        WindowAssets.Begin(ArtScale.ForWindow(_options.WindowWidth, _options.WindowHeight));
        var phase = Stopwatch.StartNew();
        // Smaller windows than the minimum open at the minimum: below it captions cannot stay legible.
        var min = MinimumWindowFor(_options.WindowWidth, _options.WindowHeight);
        Raylib.InitWindow(Math.Max(_options.WindowWidth, min.Width), Math.Max(_options.WindowHeight, min.Height), "Tessera");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is a display available?).");
            return 1;
        }
        KeepMinimumWindow();
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game
        try { GamepadFeed.LoadMappings(DataFolder.Resolve(_options)); }
        catch (Exception e) { Log.Warning($"Gamepad mappings not looked for: {e.Message}"); }
        Raylib.SetTargetFPS(60);
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        _stats.Phase("window", phase.Elapsed.TotalMilliseconds);
        phase.Restart();
        _servicesReady.GetAwaiter().GetResult();
        _stats.Phase("wait for services", phase.Elapsed.TotalMilliseconds);
        AudioHost.Open(_options);

        (_atlas, _fonts) = UploadArt();
        // The art's CPU-side pixels are on the GPU now and start-up's garbage is dead: hand those pages back before play.
        ManagedHeap.HandBackFreedPages();
        try
        {
            RunLoop();
        }
        finally
        {
            // GPU resources go before the window: their context dies with it.
            _fonts.Dispose();
            _atlas.Dispose();
            SmoothShapes.Unload();
            AudioHost.Close();
            Raylib.CloseWindow();
        }
        if (_options.Stats) Console.WriteLine(_stats.Report());
        return 0;
    }

    /// <summary>
    /// Uploads the prepared art and forgets the preparation. A method of its own so that nothing of
    /// the preparation stays in <see cref="Run"/>'s frame, which lives as long as the window.
    /// </summary>
    private (SpriteAtlas, GameFonts) UploadArt()
    {
        var assets = WindowAssets.Begin(ArtScale.ForWindow(_options.WindowWidth, _options.WindowHeight));
        var phase = Stopwatch.StartNew();
        var (preparedAtlas, preparedFonts) = assets.Wait();
        // The window repaints only when it wants another scale than the one painted for it.
        _artScale.Painted(preparedAtlas.Scale);
        _stats.Phase("wait for art", phase.Elapsed.TotalMilliseconds);
        _stats.Phase("art on a worker", assets.ArtMilliseconds);
        phase.Restart();
        var atlas = SpriteAtlas.Upload(preparedAtlas);
        SetIcon(preparedAtlas.Icon);
        var fonts = GameFonts.Load(preparedFonts);
        _stats.Phase("upload", phase.Elapsed.TotalMilliseconds);
        WindowAssets.Forget();
        return (atlas, fonts);
    }

    private SpriteAtlas _atlas = null!;
    private GameFonts _fonts = null!;
    private readonly ArtScale _artScale = new();
    private Task<(PreparedAtlas Atlas, PreparedFonts Fonts, float Scale)>? _repaint;
    private readonly Stopwatch _repaintClock = new();

    /// <summary>
    /// Keeps the art and the glyphs painted for the window's real scale: when the window settles at
    /// a scale the art in use does not fit, paints and rasterises both again on a worker from the
    /// procedural painters and the font files, then swaps them in between two frames.
    /// </summary>
    private void KeepArtSharp(SceneRenderer renderer, Letterbox box)
    {
        if (_repaint is { IsCompleted: true } done)
        {
            _repaint = null;
            try
            {
                var (preparedAtlas, preparedFonts, scale) = done.GetAwaiter().GetResult();
                var atlas = SpriteAtlas.Upload(preparedAtlas);
                var fonts = GameFonts.Load(preparedFonts);
                renderer.Use(atlas, fonts);
                _fonts.Dispose();
                _atlas.Dispose();
                (_atlas, _fonts) = (atlas, fonts);
                _artScale.Painted(scale);
                // The repaint's managed atlas pixels (tens of MB at scale 2) are garbage now: hand them back at once.
                ManagedHeap.HandBackFreedPages();
                Log.Info($"Art and glyphs repainted for scale {scale:0.##} in {_repaintClock.Elapsed.TotalMilliseconds:F0} ms.");
            }
            catch (Exception e)
            {
                // The art in use stays; it is not tried again at this scale.
                Log.Error($"Repainting the art for the window's size failed: {e.Message}");
                _artScale.Painted(ArtScale.For(box.Scale));
            }
        }
        if (_repaint != null || box.Scale <= 0) return;
        var dpi = Raylib.GetWindowScaleDPI().X;
        if (_artScale.Update(box.Scale * (dpi > 0 ? dpi : 1f), Raylib.GetTime()) is not { } target) return;
        var assetsDir = WindowAssets.AssetsDir;
        _repaintClock.Restart();
        _repaint = Task.Run(() => (SpriteAtlas.Prepare(() => ProceduralArt.Build(target)), GameFonts.Prepare(assetsDir, target), target));
    }

    private void RunLoop()
    {
        var renderer = new SceneRenderer(_atlas, _fonts) { AssetsDir = WindowAssets.AssetsDir };
        // The game breaks and fits its labels by the fonts the window draws them with.
        TextFit.Use(renderer.MeasureLine);
        var renderList = new RenderList();

        using var world = new World();
        if (_options.Seed is { } seed) GameRandom.Seed(seed);
        world.Draw = w =>
        {
            renderList.Build(w);
            renderer.Draw(renderList, Camera.Main);
        };
        FirstScreen?.Invoke();
        // GLFW reports touch screens as the mouse too; a lifted piece is held the mouse's way.
        TouchInput.IsMousePointer = true;

        long frame = 0;
        var sw = new Stopwatch();
        while (true)
        {
            // The close button quits as the game's own quit does: it may ask first when progress
            // could not be saved (raylib reports the button for one frame, so the loop goes on).
            if (Raylib.WindowShouldClose())
            {
                Log.Info("The window's close button: quitting.");
                RequestQuit(world);
            }
            else HandleKeys(world);
            if (world.QuitRequested) break;

            var minimised = Raylib.IsWindowMinimized();
            UpdatePause(world, minimised);

            // A window wider than tall gets the landscape design screen; screens re-place their groups when it turns.
            var box = DesignScreen.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (!minimised)
            {
                KeepMinimumWindow();
                KeepArtSharp(renderer, box);
            }
            renderer.WindowScale = box.Scale;
            if (box.Scale > 0) TextFit.SmallestDrawn = TextSize.MIN_PIXELS / box.Scale;
            if (minimised || box.Scale <= 0) UIScreen.Set(0, 0);
            else UIScreen.Set(box.DesignWidth, box.DesignHeight);

            var mouse = Raylib.GetMousePosition();
            TouchInput.PointerPresent = Raylib.IsCursorOnScreen();
            FeedTouch(box, mouse, minimised || world.IsPaused);
            GamepadFeed.Feed(minimised || world.IsPaused);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(BarColor);
            // The clock starts after the clear: a software GL driver makes the clear wait until the
            // previous frame is rasterised, which is the GPU's time, not this frame's CPU work.
            sw.Restart();
            var gcBefore = GC.CollectionCount(0);
            if (!minimised && box.Scale > 0)
            {
                var origin = box.Origin;
                var size = box.ViewportSize;
                Raylib.BeginScissorMode((int)MathF.Round(origin.X), (int)MathF.Round(origin.Y), (int)MathF.Round(size.X), (int)MathF.Round(size.Y));
                Raylib.BeginMode2D(new Camera2D(origin, Vector2.Zero, 0, box.Scale));
                world.Tick(Raylib.GetFrameTime());
                Raylib.EndMode2D();
                Raylib.EndScissorMode();
            }
            var tickMs = sw.Elapsed.TotalMilliseconds;
            CaptureShared();
            UpdateCursor();
            var overlaysMs = sw.Elapsed.TotalMilliseconds - tickMs;
            AudioHost.Update();
            sw.Stop();
            frame++;
            if (GameController.Current is { SetupDone: true }) _stats.PlayScreenOpened();
            // Every frame's time is kept for the --stats report only: kept always, the lists grew by 1 MB every quarter hour of play.
            if (frame > 1 && _options.Stats)
            {
                var ms = sw.Elapsed.TotalMilliseconds;
                _stats.AddFrame(ms, new FrameStats.FrameParts(tickMs, overlaysMs, ms - tickMs - overlaysMs, GC.CollectionCount(0) - gcBefore, world.BehaviourCount));
            }
            else _stats.Phase("first frame", sw.Elapsed.TotalMilliseconds);
            _stats.FirstFrameDrawn(_processStart);

            var last = _options.Frames is { } n && frame >= n;
            if (last && _options.Stats) _stats.CaptureMemory();
            if (last && _options.ScreenshotPath != null) SaveScreenshot(_options.ScreenshotPath);
            Raylib.EndDrawing();
            if (last) { world.Quit(); break; }
        }
    }

    /// <summary>
    /// The left mouse button is the first touch. A minimised window or one
    /// in the background cancels a touch in progress (no click, no drop) and starts no new one.
    /// </summary>
    private static void FeedTouch(Letterbox box, Vector2 mouse, bool background)
    {
        var design = box.WindowToDesign(mouse) ?? Vector2.Zero;
        if (background)
        {
            TouchInput.Cancel();
            TouchInput.Feed(false, design);
            return;
        }
        TouchInput.Feed(Raylib.IsMouseButtonDown(MouseButton.Left), design);
    }

    /// <summary>The keys the game plays with, as the runtime names them.</summary>
    private static readonly (KeyboardKey Raylib, Key Game)[] GameKeys =
    {
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Kp1, Key.Digit1), (KeyboardKey.Kp2, Key.Digit2), (KeyboardKey.Kp3, Key.Digit3), (KeyboardKey.R, Key.R),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.F12, Key.F12), (KeyboardKey.H, Key.H),
    };

    /// <summary>Quits the game's way (saving first, asking when that fails); the world alone when the game cannot.</summary>
    private static void RequestQuit(World world)
    {
        try { if (!ApplicationQuit.Quit()) world.Quit(); }
        catch (Exception e)
        {
            Log.Error($"Quitting failed: {e}");
            world.Quit();
        }
    }

    /// <summary>Ctrl+Q quits from anywhere, saving first; the loop ends once the world has quit.</summary>
    private static void HandleKeys(World world)
    {
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.Q))
        {
            Log.Info("Ctrl+Q: quitting.");
            RequestQuit(world);
            return;
        }
        Keyboard.Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        // Key repeat: a held arrow keeps stepping, as in any desktop list.
        foreach (var (rk, key) in GameKeys)
            if (!ctrl && (Raylib.IsKeyPressed(rk) || Raylib.IsKeyPressedRepeat(rk))) Keyboard.Press(key);
        if (ctrl && (Raylib.IsKeyPressed(KeyboardKey.Z) || Raylib.IsKeyPressedRepeat(KeyboardKey.Z))) Keyboard.Press(Key.Undo);
        if (ctrl && (Raylib.IsKeyPressed(KeyboardKey.Y) || Raylib.IsKeyPressedRepeat(KeyboardKey.Y))) Keyboard.Press(Key.Redo);
        TypeText(ctrl);
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
            try { GameSettings.FullscreenChangedByWindow(IsFullscreen); }
            catch (Exception e) { Log.Error($"Storing the fullscreen setting failed: {e.Message}"); }
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            try { EscapePressed?.Invoke(); }
            catch (Exception e) { Log.Error($"Esc handler failed: {e}"); }
        }
    }

    /// <summary>
    /// The characters typed this frame go to the game's text fields; Ctrl+V types the clipboard's
    /// text, as a paste into any text field does.
    /// </summary>
    private static void TypeText(bool ctrl)
    {
        var typed = new System.Text.StringBuilder();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            try { typed.Append(PlatformServices.Clipboard.GetText() ?? ""); }
            catch (Exception e) { Log.Warning($"Paste failed: {e.Message}"); }
        }
        if (typed.Length > 0) Keyboard.Type(typed.ToString());
    }

    /// <summary>Pauses or resumes the application when the window goes to or comes back from the background.</summary>
    private void UpdatePause(World world, bool minimised)
    {
        var background = _activity.Update(minimised, Raylib.IsWindowFocused());
        if (background != world.IsPaused) world.SetApplicationPaused(background);
    }

    /// <summary>A screenshot the game asked to share is taken once its frame is drawn, of what the player sees.</summary>
    private static void CaptureShared()
    {
        try { (PlatformServices.Share as ScreenshotShareService)?.CaptureIfRequested(); }
        catch (Exception e) { Log.Error($"Sharing the screenshot failed: {e}"); }
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Puts the window in or out of borderless fullscreen (the settings dialog's switch).</summary>
    public static void SetFullscreen(bool on)
    {
        if (!Raylib.IsWindowReady() || IsFullscreen == on) return;
        Raylib.ToggleBorderlessWindowed();
    }

    private static bool _handCursor;

    /// <summary>The pointing hand over buttons and pickable pieces.</summary>
    private static void UpdateCursor()
    {
        var hand = PointerCursor.WantsHand;
        if (hand == _handCursor) return;
        _handCursor = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    private static void SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // everything queued this frame must reach the framebuffer first
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) Log.Info($"Screenshot written to {path}");
            else Log.Error($"Could not write the screenshot to {path}");
        }
        catch (Exception e) { Log.Error($"Screenshot failed: {e.Message}"); }
    }

    /// <summary>The window's icon: the application icon drawn from the block art.</summary>
    private static unsafe void SetIcon(byte[]? pixels)
    {
        if (pixels == null) return;
        const int size = PreparedAtlas.ICON_SIZE;
        var image = Raylib.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        Marshal.Copy(pixels, 0, (IntPtr)image.Data, pixels.Length);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
