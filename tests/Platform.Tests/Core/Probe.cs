/*
 * Records the component callbacks an engine raises as "Label.Callback" lines, so a test can
 * compare their order with an expected list.
 */
using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Tests.Core;

/// <summary>A component that writes every callback it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Settable so that several probes can be given one list, which then shows the order of
    /// callbacks across components.
    /// </summary>
    public List<string> Journal { get; set; } = [];
    public string Label { get; set; } = "p";
    public Action<Probe>? OnStartDo { get; set; }
    public Action<Probe>? OnUpdateDo { get; set; }

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");

    protected override void Start()
    {
        Note("Start");
        // Runs after the note, so whatever the hook causes is journalled behind "Start".
        OnStartDo?.Invoke(this);
    }

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void Update()
    {
        Note("Update");
        OnUpdateDo?.Invoke(this);
    }

    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    public void Ping() => Note("Ping");
}
