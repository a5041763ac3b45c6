using Snackwick.Engine;

namespace Snackwick.Engine.Tests.Core;

/// <summary>A behaviour that writes every handler call into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    public List<string>? Journal;
    public string Tag = "p";
    public Action<Probe>? OnUpdate;

    private void Note(string what) => Journal?.Add($"{Tag}.{what}@{Time.frameCount}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Creates a headless engine for one test and disposes it.</summary>
internal sealed class EngineFixture : IDisposable
{
    public EngineFixture(EngineOptions? options = null) => Engine = new Engine(options);
    public Engine Engine { get; }
    public void Dispose() => Engine.Dispose();
}
