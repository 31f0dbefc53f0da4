using System.Collections;

namespace Host;

/// <summary>Keeps the running routines of one host and resumes them at their phases of the frame.</summary>
public sealed class RoutineRunner
{
    private readonly GameHost _host;
    // Room for the routines a level runs at once, so starting one mid-race does not grow the list.
    private readonly List<TimedRoutine> _running = new(64);

    internal RoutineRunner(GameHost host) => _host = host;

    public int Count => _running.Count;

    internal TimedRoutine Start(Component owner, IEnumerator steps) => Start(new TimedRoutine(owner, steps));

    /// <summary>Runs the first step of a routine made ahead (or just made) and keeps it running; a routine starts once.</summary>
    internal TimedRoutine Start(TimedRoutine routine)
    {
        if (routine.Started)
        {
            _host.Log.Error($"routine of {routine.Owner} was started a second time; a routine runs once");
            return routine;
        }
        routine.Started = true;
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
