/*
 * Turns each lifecycle callback it overrides into an entry in the shared `CallRecorder`, so tests
 * can compare call order across several components.
 */
namespace Engine.Tests.Core;

/// <summary>Writes each lifecycle call as "label.Moment".</summary>
internal class Recorder : Behaviour
{
    /// <summary>
    /// Read when a callback runs, so a label set after `Awake` leaves that first entry as ".Awake".
    /// </summary>
    public string label = "";

    protected override void Awake() => CallRecorder.Add(label + ".Awake");
    protected override void OnEnable() => CallRecorder.Add(label + ".OnEnable");
    protected override void Start() => CallRecorder.Add(label + ".Start");
    protected override void FixedUpdate() => CallRecorder.Add(label + ".FixedUpdate");
    protected override void Update() => CallRecorder.Add(label + ".Update");
    protected override void LateUpdate() => CallRecorder.Add(label + ".LateUpdate");
    protected override void OnDisable() => CallRecorder.Add(label + ".OnDisable");
    protected override void OnDestroy() => CallRecorder.Add(label + ".OnDestroy");
    /// <summary>
    /// A bool is joined as "True" or "False", giving entries such as "a.Pause(True)".
    /// </summary>
    protected override void OnApplicationPause(bool paused) => CallRecorder.Add(label + ".Pause(" + paused + ")");
    protected override void OnApplicationFocus(bool focused) => CallRecorder.Add(label + ".Focus(" + focused + ")");
    protected override void OnApplicationQuit() => CallRecorder.Add(label + ".Quit");
}
