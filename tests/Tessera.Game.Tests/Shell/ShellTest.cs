namespace Tessera.Game.Tests.Shell;

/// <summary>
/// A headless application for the shell's tests: fresh platform services, store and templates, a
/// 1080 × 1920 screen, and helpers to boot the start-up scene or just the screen manager.
/// </summary>
public abstract class ShellTest : IDisposable
{
    protected readonly HeadlessHost Host;

    protected ShellTest()
    {
        PlatformServices.ResetToDefaults();
        ServiceLocatorLazy.Instance.Clear();
        EncryptedPlayerPrefs.ResetKeyMaterial();
        Templates.Clear();
        ManagerUtils.Reset();
        Log.Capture = true;
        Log.ClearCaptured();
        Host = new HeadlessHost(seed: 7);
        // A fresh store would open each first-time tip over the game; the tests that are about tips ask for them.
        TipMemory.MarkAllSeen();
    }

    protected static InMemoryAnalyticsSink Analytics => (InMemoryAnalyticsSink)PlatformServices.Analytics;

    protected UIManager UI => UIManager.Instance ?? throw new InvalidOperationException("no screen manager");

    /// <summary>A stand-in play screen (a canvas with the <see cref="GameScene"/> component) when the real one is not registered.</summary>
    protected static void RegisterStandInPlayScreen()
    {
        if (Templates.Contains("Prefabs/Scene/GameScene")) return;
        Templates.Register("Prefabs/Scene/GameScene", parent =>
        {
            var go = new GameObject("GameScene", parent);
            go.AddComponent<Canvas>();
            go.AddComponent<RectTransform>().Stretch();
            go.AddComponent<GameScene>();
            return go;
        });
    }

    /// <summary>Only the screen manager and the shell's templates (no managers, no loading screen).</summary>
    protected UIManager BareScreenManager()
    {
        ShellTemplates.Register();
        Templates.Register("Prefabs/Scene/LoadingScene", p => new GameObject("Blank", p));
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        Host.RunUntil(() => !ui.IsChangingScene && ui.GetCurrentScene() != null, 200);
        return ui;
    }

    /// <summary>Opens a screen and runs until its change has finished.</summary>
    protected GameObject Show(string scene, object? data = null)
    {
        UI.DoShowScene(scene, null, null, data);
        Host.RunUntil(() => !UI.IsChangingScene, 200);
        return UI.GetCurrentScene()!;
    }

    /// <summary>The live object's component of the current screen.</summary>
    protected T Current<T>() where T : class =>
        UI.GetCurrentScene()?.GetComponentInChildren<T>(true) ?? throw new InvalidOperationException($"no {typeof(T).Name} on screen");

    /// <summary>Clicks the button on a named child (path) of an object, as a tap on its rectangle does.</summary>
    protected void Tap(GameObject root, string path)
    {
        var t = root.Transform.Find(path) ?? throw new InvalidOperationException($"no '{path}' under {root.Name}");
        var rect = t.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        Host.Tap(rect.Center);
    }

    /// <summary>
    /// Waits until a level's play screen is set up and takes touches: the start panel holds the
    /// touch until its targets have landed in the bar.
    /// </summary>
    protected GameController WaitForLevelPlay()
    {
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponentInChildren<GameController>() is { SetupDone: true } && !UI.IsChangingScene, 60 * 20);
        var c = Current<GameController>();
        var panel = Current<StartGameTargetPanel>();
        Host.RunUntil(() => !panel.HoldsTouch && c.TouchEnabled && !c.IsWaitingForSpawn, 60 * 10);
        return c;
    }

    /// <summary>Counts analytics events of a name.</summary>
    protected static int EventCount(string name) => Analytics.Events.Count(e => e.Name == name);

    private readonly List<string> _expectedErrors = new();

    /// <summary>An error line starting with <paramref name="prefix"/> is part of what the test provokes: it does not fail the test.</summary>
    protected void ExpectError(string prefix) => _expectedErrors.Add(prefix);

    /// <summary>Closes the application; fails the test when an error was logged that it did not expect.</summary>
    public virtual void Dispose()
    {
        List<string> unexpected;
        try
        {
            MenuScene.LastPlayedType = null;
            Host.Dispose();
        }
        finally
        {
            unexpected = Log.Lines.Where(l => l.Level == LogLevel.Error && !_expectedErrors.Any(e => l.Text.StartsWith(e, StringComparison.Ordinal)))
                .Select(l => l.Text).ToList();
            ServicesInitializer.DependencyCheck = () => Task.FromResult<string?>(null);
            Templates.Clear();
            ManagerUtils.Reset();
            Log.Capture = false;
            Log.ClearCaptured();
            PlatformServices.ResetToDefaults();
        }
        if (unexpected.Count > 0)
            throw new Xunit.Sdk.XunitException($"{unexpected.Count} unexpected error(s) logged:\n" + string.Join("\n", unexpected));
    }
}
