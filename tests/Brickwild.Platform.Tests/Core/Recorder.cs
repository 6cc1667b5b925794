using System.Collections;
using Brickwild.Platform;

namespace Brickwild.Platform.Tests.Core;

/// <summary>Shared event log of a test: each entry names the call and the frame it happened in.</summary>
public sealed class Trace
{
    public readonly List<string> Events = new();
    public void Add(string e) => Events.Add($"{e}@{Time.FrameCount}");
    public override string ToString() => string.Join(" ", Events);
}

public class Recorder : Component
{
    public Trace Trace = new();
    public string Label = "c";
    protected override void OnCreated() => Trace.Add(Label + ".created");
    protected override void OnEnabled() => Trace.Add(Label + ".enabled");
    protected override void OnDisabled() => Trace.Add(Label + ".disabled");
    protected override void OnFirstFrame() => Trace.Add(Label + ".first");
    protected override void OnUpdate() => Trace.Add(Label + ".update");
    protected override void OnLateUpdate() => Trace.Add(Label + ".late");
    protected override void OnFixedStep() => Trace.Add(Label + ".fixed");
    protected override void OnDestroyed() => Trace.Add(Label + ".destroyed");
}

/// <summary>Runs a routine given by the test and marks the frame phases around it.</summary>
public sealed class RoutineHost : Component
{
    public Trace Trace = new();
    public Func<RoutineHost, IEnumerator>? Body;
    protected override void OnFirstFrame()
    {
        if (Body != null) StartRoutine(Body(this));
    }
    protected override void OnUpdate() => Trace.Add("update");
    protected override void OnLateUpdate() => Trace.Add("late");
    protected override void OnFixedStep() => Trace.Add("fixed");
}
