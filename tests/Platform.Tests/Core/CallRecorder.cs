/*
 * Turns the lifecycle callbacks of a component into journal lines that tests compare in order.
 * Recorders given the same list interleave their entries, so the list shows the order of calls
 * across components. Two hooks let a test run its own code from inside a frame or creation call.
 */
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Core;

/// <summary>A component that writes every callback it receives into a shared journal, as "name.Callback".</summary>
public sealed class CallRecorder : Component, IFrameUpdate, ILateFrameUpdate, IPhysicsStep
{
    public CallRecorder(string name, List<string> journal, bool recordPhysics = false)
    {
        Name = name;
        Journal = journal;
        RecordPhysics = recordPhysics;
    }

    public string Name { get; }

    public List<string> Journal { get; }

    public bool RecordPhysics { get; }

    /// <summary>Runs inside the next per-frame call, once.</summary>
    public Action? OnNextFrame { get; set; }

    /// <summary>Runs inside the creation call.</summary>
    public Action<CallRecorder>? WhenCreated { get; set; }

    public void OnFrame()
    {
        Journal.Add($"{Name}.Frame");
        // The hook is cleared before it runs, so an action that sets OnNextFrame again queues a
        // successor for the following frame instead of having it wiped.
        var action = OnNextFrame;
        OnNextFrame = null;
        action?.Invoke();
    }

    public void OnLateFrame() => Journal.Add($"{Name}.LateFrame");

    public void OnPhysicsStep()
    {
        // One frame may hold no physics step or several, so these entries appear only on request.
        if (RecordPhysics)
        {
            Journal.Add($"{Name}.Physics");
        }
    }

    protected override void OnCreated()
    {
        Journal.Add($"{Name}.Created");
        WhenCreated?.Invoke(this);
    }

    protected override void OnEnabled() => Journal.Add($"{Name}.Enabled");

    protected override void OnDisabled() => Journal.Add($"{Name}.Disabled");

    protected override void OnStart() => Journal.Add($"{Name}.Start");

    protected override void OnDestroyed() => Journal.Add($"{Name}.Destroyed");
}
