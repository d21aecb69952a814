/*
 * Sends its lifecycle calls through one method, which journals them under the component's name and
 * then hands them to an optional callback, so a test can change the scene in the middle of a call.
 */
namespace Tovenrik.Runtime.Tests.Core;

/// <summary>A component that writes each moment it receives to a shared journal.</summary>
internal class Recorder : Component
{
    public List<string> Journal { get; set; } = new();

    public Action<Recorder, string>? OnMoment { get; set; }

    private void Note(string moment)
    {
        Journal.Add($"{Name}.{moment}");
        // Called after the entry is written, so whatever the callback triggers is journaled later,
        // and a callback that throws still leaves its entry.
        OnMoment?.Invoke(this, moment);
    }

    protected internal override void OnCreate() => Note("Create");
    protected internal override void OnEnabled() => Note("Enabled");
    protected internal override void OnStart() => Note("Start");
    protected internal override void OnUpdate() => Note("Update");
    protected internal override void OnLateUpdate() => Note("Late");
    protected internal override void OnPhysicsStep() => Note("Physics");
    protected internal override void OnDisabled() => Note("Disabled");
    protected internal override void OnDestroyed() => Note("Destroyed");
}
