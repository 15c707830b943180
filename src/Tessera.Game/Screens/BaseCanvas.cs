namespace Tessera.Game.Screens;

/// <summary>Base of the screens: finds its canvas when it starts, then runs <see cref="OnStart"/>.</summary>
public class BaseCanvas : Behaviour
{
    /// <summary>Frames per second a screen asks the host for.</summary>
    public const int TARGET_FRAME_RATE = 60;

    /// <summary>The screen's canvas (on its own object), or null.</summary>
    public Canvas? mainCanvas;

    /// <summary>The frame rate the screens asked for (the host reads it).</summary>
    public static int TargetFrameRate { get; private set; } = TARGET_FRAME_RATE;

    protected override void Start()
    {
        mainCanvas = GetComponent<Canvas>();
        TargetFrameRate = TARGET_FRAME_RATE;
        OnStart();
    }

    /// <summary>The screen's own start-up work; its scene data is already set.</summary>
    protected virtual void OnStart() { }

    /// <summary>Logs a failure of a screen's button handler instead of letting it escape.</summary>
    protected void Guard(Action action, string what)
    {
        try { action(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Warning($"{GetType().Name}.{what} failed: {e.Message}"); }
    }
}

/// <summary>A screen that receives one value from whoever opened it.</summary>
public class BaseScene : BaseCanvas
{
    private object? _sceneData;

    /// <summary>The value handed over by <c>UIManager.DoShowScene</c>.</summary>
    public object? SceneData
    {
        get => _sceneData;
        set => _sceneData = value;
    }
}
