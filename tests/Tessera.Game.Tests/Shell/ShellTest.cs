using Game;
using Manager;
using Popup;
using Tessera.Runtime.Core;
using Tessera.Runtime.Hosting;
using Tessera.Runtime.Platform;
using Tessera.Runtime.Scene;
using Tessera.Runtime.Templates;
using Tessera.Runtime.UI;

namespace Tessera.Game.Tests.Shell;

/// <summary>
/// A headless application for the shell's tests: fresh platform services, store and templates, a
/// 1080 × 1920 screen, and helpers to boot the start-up scene or just the screen manager.
/// </summary>
public abstract class ShellTest : IDisposable
{
    protected readonly HeadlessHost Host;

    /// <summary>
    /// Text fragments of the error lines a test provokes on purpose. Any other error logged during
    /// the test (an exception a frame caught, a failed load) fails it when the fixture is disposed.
    /// </summary>
    protected List<string> ExpectedErrors { get; } = new();

    protected ShellTest()
    {
        PlatformServices.ResetToDefaults();
        global::Game.ServiceLocatorLazy.Instance.Clear();
        global::Utils.EncryptedPlayerPrefs.ResetKeyMaterial();
        Templates.Clear();
        ManagerUtils.Reset();
        Log.Capture = true;
        Log.ClearCaptured();
        Host = new HeadlessHost(seed: 7);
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

    public virtual void Dispose()
    {
        MenuScene.LastPlayedType = null;
        Host.Dispose();
        ServicesInitializer.DependencyCheck = () => Task.FromResult<string?>(null);
        Templates.Clear();
        ManagerUtils.Reset();
        var unexpected = Log.Lines
            .Where(l => l.Level == LogLevel.Error && !ExpectedErrors.Any(e => l.Text.Contains(e, StringComparison.Ordinal)))
            .Select(l => l.Text).ToList();
        Log.Capture = false;
        Log.ClearCaptured();
        PlatformServices.ResetToDefaults();
        if (unexpected.Count > 0)
            throw new Xunit.Sdk.XunitException($"{unexpected.Count} unexpected error(s) logged:\n" + string.Join("\n", unexpected));
    }
}
