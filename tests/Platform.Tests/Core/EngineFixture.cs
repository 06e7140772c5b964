/*
 * Gives the engine tests a behaviour that logs its callbacks as "id.callback" lines, and the
 * collection that keeps those tests from running in parallel.
 */
using Platform.Hosting;

namespace Platform.Tests.Core;

/// <summary>A behaviour that writes each callback it receives into a shared journal.</summary>
internal class Recorder : Behaviour
{
    /// <summary>
    /// Assign one list to several recorders to see their callbacks in a single order; by default
    /// each recorder has its own.
    /// </summary>
    public List<string> Journal { get; set; } = [];
    public string Id { get; set; } = "r";

    private void Note(string what) => Journal.Add($"{Id}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
    protected internal override void OnApplicationQuit() => Note("Quit");
}

/// <summary>
/// Classes marked with this collection run one after another, because they go through static entry
/// points such as Time, Input and SceneManager.
/// </summary>
[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineCollection;
