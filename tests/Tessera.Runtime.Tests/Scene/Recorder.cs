namespace Tessera.Runtime.Tests.Scene;

/// <summary>Writes "name.Callback" for every lifecycle call into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>The journal; tests clear it in their constructor.</summary>
    public static readonly List<string> Journal = new();

    /// <summary>Set by the creator after AddComponent; Start must already see it.</summary>
    public string? FieldSetByCreator;

    public Action? OnStart, OnUpdate;

    private void Note(string what) => Journal.Add($"{Name}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start()
    {
        Note(FieldSetByCreator == null ? "Start" : $"Start({FieldSetByCreator})");
        OnStart?.Invoke();
    }
    protected internal override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke();
    }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected internal override void OnApplicationQuit() => Note("Quit");
}

/// <summary>A recorder that runs after the default order.</summary>
[ExecutionOrder(100)]
public sealed class LateRecorder : Recorder;
