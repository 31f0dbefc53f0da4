using System.Collections;
using Host;

namespace Host.Tests.Core;

/// <summary>A shared call log that components and frame phases write to, for order assertions.</summary>
public sealed class CallLog
{
    public List<string> Calls { get; } = new();
    public void Add(string call) => Calls.Add(call);

    /// <summary>Records the host's frame phases into this log.</summary>
    public void Watch(GameHost host) => host.PhaseStarted += p => Add($"[{p}]");
}

/// <summary>A component that writes every moment it receives to a <see cref="CallLog"/>.</summary>
public class Recorder : Component
{
    public CallLog Calls { get; set; } = new();
    public string Label { get; set; } = "r";
    public Func<Recorder, IEnumerator>? StartRoutineOnStart { get; set; }

    protected override void OnCreate() => Calls.Add($"{Label}.create");
    protected override void OnEnabled() => Calls.Add($"{Label}.enable");
    protected override void OnStart()
    {
        Calls.Add($"{Label}.start");
        if (StartRoutineOnStart != null) StartRoutine(StartRoutineOnStart(this));
    }
    protected override void OnFrame() => Calls.Add($"{Label}.frame");
    protected override void OnDisabled() => Calls.Add($"{Label}.disable");
    protected override void OnDestroyed() => Calls.Add($"{Label}.destroy");

    public void Ping() => Calls.Add($"{Label}.ping");
}
