using System.Collections;

namespace Host;

/// <summary>Keeps the running routines of one host and resumes them at their phases of the frame.</summary>
public sealed class RoutineRunner
{
    private readonly GameHost _host;
    private readonly List<TimedRoutine> _running = new();

    internal RoutineRunner(GameHost host) => _host = host;

    public int Count => _running.Count;

    internal TimedRoutine Start(Component owner, IEnumerator steps)
    {
        var routine = new TimedRoutine(owner, steps);
        if (routine.Advance(_host.Time)) _running.Add(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _running)
            if (r.Owner == owner) r.Stop();
    }

    /// <summary>Routine phase: resumes every routine whose time, next-frame or condition wait is over.</summary>
    internal void ResumeDue()
    {
        var time = _host.Time;
        // Routines started while resuming are appended and not resumed again this frame (their wait began now).
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r.WaitKind == Wait.Kind.EndOfFrame) continue;
            if (r.IsDue(time)) r.Advance(time);
        }
        Compact();
    }

    /// <summary>End of the frame: resumes routines that wait for it.</summary>
    internal void ResumeEndOfFrame()
    {
        var time = _host.Time;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsRunning && r.WaitKind == Wait.Kind.EndOfFrame && r.WaitFrame <= time.FrameCount) r.Advance(time);
        }
        Compact();
    }

    private void Compact() => _running.RemoveAll(static r => !r.IsRunning || !r.Owner.IsLive());

    internal void EndRoutinesOf(SceneObject destroyed)
    {
        foreach (var r in _running)
            if (r.Owner.Owner == destroyed) r.Stop();
    }
}
