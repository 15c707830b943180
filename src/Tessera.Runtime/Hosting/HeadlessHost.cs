using System.Numerics;
using System.Runtime.CompilerServices;
using TouchInput = Tessera.Runtime.Input.Input;

namespace Tessera.Runtime.Hosting;

/// <summary>A <see cref="HeadlessHost.RunUntil"/> condition that did not hold within its frame limit.</summary>
public sealed class FrameLimitExceededException(string message) : TimeoutException(message);

/// <summary>
/// Runs a world without a window, as fast as the CPU allows: a fixed frame step, a set screen size,
/// a manual wall clock that moves with the frames, an optional random seed, and scripted touches in
/// <see cref="UIScreen"/> pixels (origin bottom-left, y up).
/// Be aware:
/// <list type="bullet">
/// <item>Touch calls are queued and fed one per frame, so a down and an up called back to back still
/// give a Began frame and an Ended frame. Between queued events the last button state is held.</item>
/// <item><see cref="Tap"/> and <see cref="Drag"/> run the frames they need; the other touch calls do not.</item>
/// <item>World-point variants convert through <see cref="Camera.Main"/>.</item>
/// </list>
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly Queue<(bool Down, Vector2 Position)> _touches = new();
    private readonly IWallClock _previousClock;
    private readonly (float Width, float Height, UIRect SafeArea) _previousScreen;
    private bool _down;
    private Vector2 _position;
    private bool _disposed;

    /// <param name="screenWidth">Screen width in pixels.</param>
    /// <param name="screenHeight">Screen height in pixels.</param>
    /// <param name="frameStep">Seconds per frame (default 1/60; at most <see cref="Time.MaxDeltaTime"/>).</param>
    /// <param name="seed">Seeds <see cref="GameRandom"/> when given.</param>
    /// <param name="clock">The wall clock to use (a new <see cref="ManualClock"/> when null).</param>
    public HeadlessHost(float screenWidth = 1080, float screenHeight = 1920,
        float frameStep = 1f / 60f, int? seed = null, ManualClock? clock = null)
    {
        if (!(frameStep > 0 && frameStep <= Time.MaxDeltaTime))
            throw new ArgumentOutOfRangeException(nameof(frameStep), $"A frame step must be in (0, {Time.MaxDeltaTime}] seconds.");
        FrameStep = frameStep;
        _previousScreen = (UIScreen.Width, UIScreen.Height, UIScreen.SafeArea);
        UIScreen.Set(screenWidth, screenHeight);
        if (seed is { } s) GameRandom.Seed(s);
        Clock = clock ?? new ManualClock();
        _previousClock = Core.Clock.Current;
        Core.Clock.Current = Clock;
        World = new World();
    }

    /// <summary>The world being run (current while the host runs frames).</summary>
    public World World { get; }

    /// <summary>The wall clock, moved forward by <see cref="FrameStep"/> with every frame.</summary>
    public ManualClock Clock { get; }

    /// <summary>Seconds per frame.</summary>
    public float FrameStep { get; }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Touch events still waiting for a frame.</summary>
    public int PendingTouches => _touches.Count;

    /// <summary>Runs one frame: feeds the next touch event (or the held state), advances the clock, ticks.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_touches.TryDequeue(out var t)) (_down, _position) = t;
        TouchInput.Feed(_down, _position);
        Gamepad.Feed(PadConnected, _padHeld);
        Clock.Advance(TimeSpan.FromSeconds(FrameStep));
        World.Tick(FrameStep);
        Frames++;
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of frame time (rounded up to whole frames).</summary>
    public void RunSeconds(float seconds) => RunFrames((int)Math.Ceiling(seconds / FrameStep - 1e-4));

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame) or
    /// <paramref name="maxFrames"/> have run. Returns whether it held.
    /// </summary>
    public bool TryRunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; ; i++)
        {
            if (condition()) return true;
            if (i >= maxFrames) return false;
            RunFrame();
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds; a hang becomes a failure.
    /// </summary>
    /// <exception cref="FrameLimitExceededException">Names the condition when it did not hold within <paramref name="maxFrames"/>.</exception>
    public void RunUntil(Func<bool> condition, int maxFrames = 600,
        [CallerArgumentExpression(nameof(condition))] string? description = null)
    {
        if (TryRunUntil(condition, maxFrames)) return;
        throw new FrameLimitExceededException($"Condition `{description}` still false after {maxFrames} frames ({maxFrames * FrameStep:0.###} s).");
    }

    /// <summary>Queues a press at a screen point (pixels, origin bottom-left, y up).</summary>
    public void TouchDown(Vector2 screenPoint) => _touches.Enqueue((true, screenPoint));

    /// <summary>Queues a move of the pressed touch to a screen point.</summary>
    public void TouchMove(Vector2 screenPoint) => _touches.Enqueue((true, screenPoint));

    /// <summary>Queues a release, at a screen point or where the touch last was.</summary>
    public void TouchUp(Vector2? screenPoint = null) => _touches.Enqueue((false, screenPoint ?? LastQueuedPosition));

    /// <summary>Queues a press at a world point (through the main camera).</summary>
    public void TouchDownWorld(Vector3 worldPoint) => TouchDown(ToScreen(worldPoint));

    /// <summary>Queues a move to a world point (through the main camera).</summary>
    public void TouchMoveWorld(Vector3 worldPoint) => TouchMove(ToScreen(worldPoint));

    /// <summary>Queues a release at a world point (through the main camera).</summary>
    public void TouchUpWorld(Vector3 worldPoint) => TouchUp(ToScreen(worldPoint));

    /// <summary>Presses and releases at a screen point, running the two frames and every queued one before.</summary>
    public void Tap(Vector2 screenPoint)
    {
        TouchDown(screenPoint);
        TouchUp(screenPoint);
        FlushTouches();
    }

    /// <summary>Taps at a world point (through the main camera).</summary>
    public void TapWorld(Vector3 worldPoint) => Tap(ToScreen(worldPoint));

    /// <summary>
    /// Presses at <paramref name="from"/>, moves in <paramref name="steps"/> even steps (one per frame)
    /// to <paramref name="to"/> and releases there; runs those frames (steps + 2) and any queued before.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        steps = Math.Max(1, steps);
        TouchDown(from);
        for (var i = 1; i <= steps; i++) TouchMove(Vector2.Lerp(from, to, i / (float)steps));
        TouchUp(to);
        FlushTouches();
    }

    /// <summary>Drags between world points (through the main camera).</summary>
    public void DragWorld(Vector3 from, Vector3 to, int steps = 10) => Drag(ToScreen(from), ToScreen(to), steps);

    /// <summary>Runs frames until every queued touch event has been fed.</summary>
    public void FlushTouches()
    {
        while (_touches.Count > 0) RunFrame();
    }

    /// <summary>Presses a key (with Shift held when asked) and runs the frame that sees it.</summary>
    public void PressKey(Key key, bool shift = false)
    {
        Keyboard.Shift = shift;
        Keyboard.Press(key);
        RunFrame();
        Keyboard.Shift = false;
    }

    private readonly HashSet<PadButton> _padHeld = new();

    /// <summary>Whether the fake gamepad is plugged in (off by default; pressing a pad button plugs it in).</summary>
    public bool PadConnected { get; set; }

    /// <summary>Holds (true) or lets go of (false) a button of the fake gamepad; no frame runs.</summary>
    public void HoldPad(PadButton button, bool down = true)
    {
        PadConnected = true;
        if (down) _padHeld.Add(button);
        else _padHeld.Remove(button);
    }

    /// <summary>Presses a button of the fake gamepad for one frame and lets go in the next (two frames run).</summary>
    public void PressPad(PadButton button)
    {
        HoldPad(button);
        RunFrame();
        HoldPad(button, false);
        RunFrame();
    }

    /// <summary>Types <paramref name="text"/> (as a keyboard or a paste would) and runs the frame that sees it.</summary>
    public void TypeText(string text)
    {
        Keyboard.Type(text);
        RunFrame();
    }

    /// <summary>Sends the application to the background (true) or back (false).</summary>
    public void SetPaused(bool paused) => World.SetApplicationPaused(paused);

    /// <summary>Tells the world the application quits.</summary>
    public void Quit() => World.Quit();

    private Vector2 LastQueuedPosition => _touches.Count > 0 ? _touches.Last().Position : _position;

    private static Vector2 ToScreen(Vector3 world)
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("No main camera: world-point touches need an enabled Camera.");
        return cam.WorldToScreenPoint(world);
    }

    /// <summary>Disposes the world, forgets touches and puts the previous wall clock and screen back.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        World.Dispose();
        TouchInput.Reset();
        Keyboard.Reset();
        Gamepad.Reset();
        if (ReferenceEquals(Core.Clock.Current, Clock)) Core.Clock.Current = _previousClock;
        UIScreen.Set(_previousScreen.Width, _previousScreen.Height, _previousScreen.SafeArea);
    }
}
